using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Net;

namespace Velkas.App;

/// <summary>One popup at a time: every show operation closes the open popup first.</summary>
public sealed partial class VelkasApplication
{
    public const string PREF_DISCORD_SHOWN = "DiscordPopupShown";
    public const string PREF_TARGETED_ADS_SHOWN = "IsTargetedAdsPopupShown";
    public const string PREF_CONSENT_GIVEN = "IsConsentGiven";

    private static string L(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    private static void playSound(string? sound)
    {
        if (sound is not null) SoundManagerX.instance?.play(sound);
    }

    private Template? templateAt(int index)
    {
        var template = index >= 0 && index < popup_templates.Length ? popup_templates[index] : null;
        if (template is null) Log.Warning("popup template " + index + " is not registered");
        return template;
    }

    /// <summary>The common steps: close, find the canvas, instantiate, set up, record, sound.</summary>
    private T? show<T>(int index, bool back, string? sound, Action<T>? setup, Action? onCanvasFound = null) where T : class
    {
        var template = templateAt(index);
        if (template is null) return null;
        dismissPopup();
        var canvas = getCanvas();
        if (canvas is null) return null;
        onCanvasFound?.Invoke();
        var popup = template.Instantiate(canvas.Transform);
        popup.SetActive(true);
        var component = popup as T ?? popup.GetComponent<T>() ?? popup.GetComponentInChildren<T>(true);
        if (component is null) Log.Warning("popup template " + index + " lacks its " + typeof(T).Name);
        else setup?.Invoke(component);
        current_popup = popup;
        canClosePopupFromSystemBackButton = back;
        playSound(sound);
        return component;
    }

    private T? openComponent<T>() where T : class =>
        isPopupOpen() ? current_popup!.GetComponent<T>() ?? current_popup.GetComponentInChildren<T>(true) : null;

    public void showInfoPopup(string title, string content, Action? onOk, string button_caption) =>
        show<IPopUpInfo>(PopupIndex.INFO, true, SoundEvents.POPUP_OPEN, p =>
        {
            p.setup(title, content, L(button_caption));
            p.onOk = onOk;
        });

    public void showErrorPopup(string title, string content) =>
        show<IPopUpInfo>(PopupIndex.INFO, true, SoundEvents.POPUP_ERROR, p =>
        {
            p.setup(title, content, L("generic.buttons.ok"));
            p.onOk = null;
        });

    public void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string button_ok_caption, string button_cancel_caption) =>
        show<IPopUpConfirm>(PopupIndex.CONFIRM, true, SoundEvents.POPUP_CONFIRM, p =>
        {
            p.setup(title, content, L(button_ok_caption), L(button_cancel_caption));
            p.onOk = onOk;
            p.onCancel = onCancel;
        });

    public void showYouWonPopup(RequestVelkasGameOver dto, Action? onBack, Action? onRematch) =>
        show<IPopUpYouWon>(PopupIndex.YOU_WON, false, SoundEvents.POPUP_RESULTS_SCREEN, p =>
        {
            p.setup(dto);
            p.onBack = onBack;
            p.onRematch = onRematch;
        }, flushAllSessionData);

    public void showPlayWithFriendsPopup(Action<bool>? onCreate) =>
        show<IPopUpWithFriends>(PopupIndex.PLAY_WITH_FRIENDS, false, SoundEvents.POPUP_OPEN, p => p.onCreatePrivateRoom = onCreate);

    /// <summary>An open status popup only gets the new text.</summary>
    public void showStatusPopup(string content)
    {
        if (openComponent<IPopUpStatus>() is { } open)
        {
            open.setup(content);
            return;
        }
        show<IPopUpStatus>(PopupIndex.STATUS, false, null, p => p.setup(content));
    }

    public void showShopPopup(bool showTicketOption)
    {
        _ = showTicketOption;
        if (openComponent<IPopUpShop>() is not null) return;
        if (templateAt(PopupIndex.SHOP) is null) return;
        dismissPopup();
        if (gameSectionMode == GameSectionMode.ONLINE && tcp_client?.isReady() != true) return;
        show<IPopUpShop>(PopupIndex.SHOP, true, SoundEvents.POPUP_SHOP, null);
    }

    public void showJoinRoomPopup(Action<int>? onEnterNumber) =>
        show<IPopUpJoinRoom>(PopupIndex.JOIN_ROOM, false, SoundEvents.POPUP_OPEN, p => p.onEnterNumber = onEnterNumber);

    public void showRulesPopup() => show<GameObject>(PopupIndex.RULES, true, SoundEvents.POPUP_OPEN, null);

    public void showNotEnoughMoneyPopup(ulong amount_needed) =>
        show<IPopUpNotEnoughCoins>(PopupIndex.NOT_ENOUGH_MONEY, false, SoundEvents.POPUP_OPEN_LONG, p => p.amount_needed = amount_needed);

    public void showSettingsPopup() => show<IPopUpSettings>(PopupIndex.SETTINGS, true, SoundEvents.POPUP_OPEN, null);

    /// <summary>The goals popup plays its own opening sound.</summary>
    public void showGoalsStarsPopup(LevelData level, bool[] stars) =>
        show<IPopUpGoalsStarsInfo>(PopupIndex.GOALS_STARS, true, null, p => p.setup(level, stars));

    public void showOfflineShopPopup()
    {
        if (openComponent<IPopUpShopOffline>() is not null) return;
        show<IPopUpShopOffline>(PopupIndex.OFFLINE_SHOP, true, SoundEvents.POPUP_SHOP, null);
    }

    public void showOfflineResultsPopup(LevelData level, bool[] stars) =>
        show<IPopUpOfflineResults>(PopupIndex.OFFLINE_RESULTS, false, SoundEvents.POPUP_RESULTS_SCREEN, p => p.setup(level, stars));

    public void showAuctionRulesPopup() => show<GameObject>(PopupIndex.AUCTION_RULES, true, SoundEvents.POPUP_OPEN, null);

    public void showConvertDiamondsPopup(ulong amount_needed) =>
        show<IPopUpNotEnoughCoins>(PopupIndex.CONVERT_DIAMONDS, false, SoundEvents.POPUP_OPEN_LONG, p => p.amount_needed = amount_needed);

    public void showGetFreeCoinsPopup(ulong amount_needed) =>
        show<IPopUpNotEnoughCoins>(PopupIndex.GET_FREE_COINS, false, SoundEvents.POPUP_OPEN_LONG, p => p.amount_needed = amount_needed);

    public void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel) =>
        show<IPopUpPractise>(PopupIndex.PRACTISE, true, SoundEvents.POPUP_OPEN, p =>
        {
            p.onOk = onSelectedOption;
            p.onCancel = onCancel;
        });

    public void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int total_players) =>
        show<IPopUpPrizeTable>(PopupIndex.PRIZE_TABLE, true, SoundEvents.POPUP_OPEN, p => p.setup(gameMode, auctionMode, multiplier, total_players));

    public void showChatPopup() => show<IPopUpChat>(PopupIndex.CHAT, true, SoundEvents.POPUP_OPEN, p => p.setup(null, null));

    public void showPlayerInfoPopup(DrelPublicPlayerProfileDTO dto) =>
        show<IPopupPlayerInfo>(PopupIndex.PLAYER_INFO, true, SoundEvents.POPUP_OPEN, p => p.setup(dto));

    public void showRewardedVideoPopup(uint total) =>
        show<IPopUpRewaredVideo>(PopupIndex.REWARDED_VIDEO, true, null, p => p.setup(total));

    /// <summary>Outside the consent region the question counts as asked and answered yes, and nothing is shown.</summary>
    public void showAdsConsentPopup()
    {
        var region = consentRegion ?? new EeaConsentRegion();
        if (!region.IsEEAUser(DataLoader.player.country_code))
        {
            Prefs.SetInt(PREF_TARGETED_ADS_SHOWN, 1);
            Prefs.SetInt(PREF_CONSENT_GIVEN, 1);
            Prefs.Save();
            adsManager?.RefreshConsent();
            return;
        }
        show<IPopUpTargetedAds>(PopupIndex.ADS_CONSENT, true, SoundEvents.POPUP_OPEN_LONG, p => p.setup());
    }

    public void showDiscordPopup()
    {
        if (Prefs.GetInt(PREF_DISCORD_SHOWN, 0) > 0) return;
        show<IPopUpDiscord>(PopupIndex.DISCORD, true, SoundEvents.POPUP_OPEN, p => p.setup());
    }

    /// <summary>An invitation never interrupts a chat.</summary>
    public void showAvailablePopup(DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel)
    {
        if (openComponent<IPopUpChat>() is not null || openComponent<IPopUpOfflineChatPeers>() is not null) return;
        show<IPopUpAvailable>(PopupIndex.AVAILABLE, true, SoundEvents.POPUP_OPEN_LONG, p =>
        {
            p.setup(room);
            p.onOk = onOk;
            p.onCancel = onCancel;
        });
    }

    public void showSearchPopup(string previousStr, Action<string>? onOk, Action? onCancel) =>
        show<IPopUpSearch>(PopupIndex.SEARCH, true, SoundEvents.POPUP_OPEN_LONG, p =>
        {
            p.setup(previousStr);
            p.onOk = onOk;
            p.onCancel = onCancel;
        });

    public void showRuvorudiPopup(DrelRuvorudiAccumulatedDTO ruvorudiAccDto) =>
        show<IPopUpRuvorudiBuyTicket>(PopupIndex.RUVORUDI, true, SoundEvents.POPUP_OPEN, p => p.setup(ruvorudiAccDto));

    public void showMyRuvorudiTicketsPopup() =>
        show<IPopUpRuvorudiMyTickets>(PopupIndex.MY_RUVORUDI_TICKETS, true, SoundEvents.POPUP_OPEN, p => p.setup());

    public void showRuvorudiResultsPopup(uint ticket, uint pot, uint seconds) =>
        show<IPopUpRuvorudiResults>(PopupIndex.RUVORUDI_RESULTS, true, SoundEvents.POPUP_OPEN, p => p.setup(ticket, pot, seconds));

    public void showRuvorudiWonPrizePopup(uint dtoTicket, uint dtoPrize) =>
        show<IPopUpWonRuvorudiPrize>(PopupIndex.RUVORUDI_WON_PRIZE, true, null, p => p.setup(dtoTicket, dtoPrize));

    /// <summary>The video-clip popup is kept: an existing one under the canvas is shown again.</summary>
    public void showPlayVideoPopup(Action<string>? onSendURL)
    {
        var template = templateAt(PopupIndex.PLAY_VIDEO);
        if (template is null) return;
        dismissPopup();
        var canvas = getCanvas();
        if (canvas is null) return;
        var existing = canvas.GameObject.GetComponentsInChildren<IPopUpPlayVideoClip>(true).FirstOrDefault();
        GameObject popup;
        if (existing is Component c)
        {
            popup = c.GameObject;
            popup.SetActive(true);
        }
        else
        {
            popup = template.Instantiate(canvas.Transform);
            popup.SetActive(true);
            existing = popup.GetComponentInChildren<IPopUpPlayVideoClip>(true);
        }
        if (existing is not null)
        {
            existing.onSendURL = onSendURL;
            existing.setup();
        }
        current_popup = popup;
        canClosePopupFromSystemBackButton = true;
    }

    public void showOfflineChatPeersPopup() =>
        show<IPopUpOfflineChatPeers>(PopupIndex.OFFLINE_CHAT_PEERS, true, null, p => p.setup());

    public void showReferralVoucherCodePopup(string code) =>
        show<IPopUpGetVoucherCode>(PopupIndex.REFERRAL_VOUCHER_CODE, true, null, p => p.setup(code));

    public void showRedeemReferralVoucherCodePopup() =>
        show<IPopUpRedeemVoucherCode>(PopupIndex.REDEEM_REFERRAL_VOUCHER_CODE, true, null, p => p.setup());

    /// <summary>An open chat only reloads its offline messages.</summary>
    public void showChatOfflinePopup(string with, string withName)
    {
        if (openComponent<IPopUpChat>() is { } chat)
        {
            chat.loadOfflineMessagesFromResponse();
            return;
        }
        show<IPopUpChat>(PopupIndex.CHAT_OFFLINE, true, SoundEvents.POPUP_OPEN, p => p.setup(with, withName));
    }

    public void showSpectatorsPopup() => show<IPopUpSpectatorList>(PopupIndex.SPECTATORS, true, null, p => p.setup());

    public void showRoomPopup(uint mode, uint dicePerPlayer, uint buyin) =>
        show<IPopUpRoom>(PopupIndex.ROOM, true, null, p => p.setup(mode, dicePerPlayer, buyin));

    public void showSoundSettingsPopup(Action? onClose) =>
        show<IPopUpSoundSettings>(PopupIndex.SOUND_SETTINGS, true, null, p => p.setup(onClose));

    public void showProfilePicturePopup(Action? onClose) =>
        show<IPopupProfilePicture>(PopupIndex.PROFILE_PICTURE, true, null, p => p.setup(onClose));

    // ---------------- closing and state ----------------

    /// <summary>Closes the open popup; the video-clip popup is only hidden. The back flag stays.</summary>
    public void dismissPopup()
    {
        if (current_popup is { } popup && EngineObject.IsAlive(popup))
        {
            popup.SetActive(false);
            if (popup.GetComponentInChildren<IPopUpPlayVideoClip>(true) is null) EngineObject.Destroy(popup);
        }
        current_popup = null;
    }

    public void dismissStatusPopup()
    {
        if (openComponent<IPopUpStatus>() is not null) dismissPopup();
    }

    /// <summary>A popup destroyed with its scene counts as closed.</summary>
    public bool isPopupOpen() => current_popup is { } p && EngineObject.IsAlive(p) && p.ActiveSelf;

    public GameObject? getCurrentPopup() => isPopupOpen() ? current_popup : null;

    /// <summary>The canvas on the first root object of the active scene that has one (children are not searched).</summary>
    public Canvas? getCanvas()
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects)
            if (root.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>The system back button while a popup is open.</summary>
    public void dismissPopupAfterSystemBackButton()
    {
        if (!isPopupOpen() || !canClosePopupFromSystemBackButton) return;
        if (openComponent<IPopUpPractise>() is { } practise) practise.OnButtonCancelClick();
        else if (openComponent<IPopUpConfirm>() is { } confirm) confirm.OnButtonCancelClick();
        else if (openComponent<IPopUpChat>() is { } chat) chat.closePopUp();
        else dismissPopup();
    }

    public void refreshPrizeTablePopupIfOpen(uint gameMode, bool auctionMode, uint multiplier, int total_players)
    {
        if (openComponent<IPopUpPrizeTable>() is not { } table) return;
        table.setup(gameMode, auctionMode, multiplier, total_players);
        table.restartAnimation();
        playSound(SoundEvents.POPUP_OPEN);
    }

    public void refreshRuvorudiAccumulated(DrelRuvorudiAccumulatedDTO ruvorudiAccDto) =>
        openComponent<IPopUpRuvorudiBuyTicket>()?.RefreshAccumulated(ruvorudiAccDto, false);

    public void buyRuvorudiTicket(DrelBuyRuvorudiTicketDTO dto) => openComponent<IPopUpRuvorudiBuyTicket>()?.BuyTicketResult(dto);

    public void getMyRuvorudiTickets()
    {
        dismissPopup();
        showStatusPopup(L("generic.popup.status_loading"));
        tcp_client?.requestMyRuvorudiTickets();
    }

    public void getRuvorudiResults()
    {
        dismissPopup();
        showStatusPopup(L("generic.popup.status_loading"));
        tcp_client?.requestRuvorudiResults();
    }

    public void populateRoomPopup(DrelFindAnyRoomDTO dto) => openComponent<IPopUpRoom>()?.PopulateTableInfo(dto);

    public void populateProfilePictureStatus(string err) => openComponent<IPopupProfilePicture>()?.SetStatus(err);

    public void populateProfilePictureNicknameStatus(string err) => openComponent<IPopupProfilePicture>()?.SetNicknameStatus(err);
}
