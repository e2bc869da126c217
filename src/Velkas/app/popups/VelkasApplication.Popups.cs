/*
 * Opens, refreshes and closes the application's popups. Most show operations go through open() to
 * show(), which closes the current popup, instantiates a numbered template under the scene's
 * canvas, lets a callback set up its component, and records the result. That record is
 * current_popup, openedTemplate and the back-button flag, and the later operations rely on it.
 * Refresh operations look up the open popup's component by interface and do nothing when a
 * different popup, or none, is open. The template table popup_templates has to be filled before
 * anything can be shown.
 */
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
    /// <summary>
    /// This key and the next are the ones GDPRFlow uses, so both classes refer to the same stored
    /// entries.
    /// </summary>
    public const string PREF_TARGETED_ADS_SHOWN = GDPRFlow.POPUP_SHOWN_KEY;
    public const string PREF_CONSENT_GIVEN = GDPRFlow.CONSENT_GIVEN_KEY;

    private static string L(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    /// <summary>
    /// A null sound means silence, which is how openingOf marks templates that get no opening sound
    /// from here.
    /// </summary>
    private static void playSound(string? sound)
    {
        if (sound is not null) SoundManagerX.instance?.play(sound);
    }

    /// <summary>
    /// A number outside the table and an empty slot are treated alike: a warning in the log and
    /// null, so callers need only the null test.
    /// </summary>
    private Template? templateAt(int index)
    {
        var template = index >= 0 && index < popup_templates.Length ? popup_templates[index] : null;
        if (template is null) Log.Warning("popup template " + index + " is not registered");
        return template;
    }

    /// <summary>
    /// Whether the system back button may close the popup of each template, and the sound played once it is in
    /// place, as its show operation opens it.
    /// </summary>
    private static (bool back, string? sound) openingOf(int index) => index switch
    {
        PopupIndex.YOU_WON or PopupIndex.YOU_LOST or PopupIndex.OFFLINE_RESULTS => (false, SoundEvents.POPUP_RESULTS_SCREEN),
        PopupIndex.PLAY_WITH_FRIENDS or PopupIndex.JOIN_ROOM => (false, SoundEvents.POPUP_OPEN),
        PopupIndex.NOT_ENOUGH_MONEY or PopupIndex.CONVERT_DIAMONDS or PopupIndex.GET_FREE_COINS => (false, SoundEvents.POPUP_OPEN_LONG),
        PopupIndex.STATUS => (false, null),
        PopupIndex.CONFIRM => (true, SoundEvents.POPUP_CONFIRM),
        PopupIndex.SHOP or PopupIndex.OFFLINE_SHOP => (true, SoundEvents.POPUP_SHOP),
        PopupIndex.ADS_CONSENT or PopupIndex.AVAILABLE or PopupIndex.SEARCH => (true, SoundEvents.POPUP_OPEN_LONG),
        PopupIndex.INFO or PopupIndex.RULES or PopupIndex.SETTINGS or PopupIndex.AUCTION_RULES or PopupIndex.PRACTISE
            or PopupIndex.PRIZE_TABLE or PopupIndex.CHAT or PopupIndex.PLAYER_INFO or PopupIndex.DISCORD or PopupIndex.RUVORUDI
            or PopupIndex.MY_RUVORUDI_TICKETS or PopupIndex.RUVORUDI_RESULTS or PopupIndex.CHAT_OFFLINE => (true, SoundEvents.POPUP_OPEN),
        // the goals sheet, the reward notices, the video clips and the spectator list play their own sound
        _ => (true, null),
    };

    /// <summary>
    /// Opens template <paramref name="index"/> under the canvas as its show operation does and hands its component
    /// to <paramref name="setup"/>; null when nothing was shown.
    /// </summary>
    public T? open<T>(int index, Action<T>? setup = null) where T : class => show(index, setup);

    /// <summary>Opens the one template whose component is <typeparamref name="T"/> (see <see cref="PopupTemplateAttribute"/>).</summary>
    public T? open<T>(Action<T>? setup = null) where T : class
    {
        // Works only while T points to a single template number. An interface shared by several
        // templates gives -1 and shows nothing; those popups have to be opened by number, as the
        // three using IPopUpNotEnoughCoins are.
        var index = PopupTemplates.indexOf(typeof(T));
        if (index >= 0) return show(index, setup);
        Log.Warning("no single popup template has a " + typeof(T).Name);
        return null;
    }

    /// <summary>The common steps: close, find the canvas, instantiate, set up, record, sound.</summary>
    private T? show<T>(int index, Action<T>? setup, string? sound = null, Action? onCanvasFound = null) where T : class
    {
        // Looked up before anything is closed, so an unregistered number leaves the open popup
        // alone. The canvas is checked only after dismissPopup(), so a scene without one ends with
        // no popup at all.
        var template = templateAt(index);
        if (template is null) return null;
        dismissPopup();
        var canvas = getCanvas();
        if (canvas is null) return null;
        // Runs after the old popup is gone and before the new one exists, and is skipped when
        // there is no canvas. The match result popups use it to flush the session data.
        onCanvasFound?.Invoke();
        var popup = template.Instantiate(canvas.Transform);
        // Activated before set-up, so the setup callback works on an active object.
        popup.SetActive(true);
        var component = componentOf<T>(popup);
        // A template that lacks the component is still shown and recorded as open, only without
        // its set-up, and the caller gets null.
        if (component is null) Log.Warning("popup template " + index + " lacks its " + typeof(T).Name);
        else setup?.Invoke(component);
        var (back, opening) = openingOf(index);
        // Recorded only after set-up: while the setup callback runs, current_popup is still null
        // and isPopupOpen() answers false.
        opened(popup, index, back);
        // A sound given by the caller replaces the template's own. The INFO template normally
        // plays POPUP_OPEN, but showErrorPopup passes POPUP_ERROR.
        playSound(sound ?? opening);
        return component;
    }

    /// <summary>
    /// The first test serves open&lt;GameObject&gt;, used for popups that need no set-up: the
    /// object itself is the answer. Otherwise the popup's root is searched first and then its
    /// children, inactive ones included.
    /// </summary>
    private static T? componentOf<T>(GameObject popup) where T : class =>
        popup as T ?? popup.GetComponent<T>() ?? popup.GetComponentInChildren<T>(true);

    /// <summary>
    /// Keeps the object together with its number, because dismissPopup() clears only current_popup.
    /// The number counts only while the object here is still current_popup, so a leftover number
    /// cannot match a later popup.
    /// </summary>
    private (GameObject? popup, int index) openedTemplate = (null, -1);

    private void opened(GameObject popup, int index, bool back)
    {
        current_popup = popup;
        openedTemplate = (popup, index);
        canClosePopupFromSystemBackButton = back;
    }

    /// <summary>Whether the open popup was made from template <paramref name="index"/>.</summary>
    public bool isPopupOpen(int index) => isPopupOpen() && openedTemplate.index == index && ReferenceEquals(openedTemplate.popup, current_popup);

    /// <summary>
    /// Gives null when no popup is open or the open one has no such component. The refresh
    /// operations build on this, so an answer that comes after its popup has closed is dropped
    /// quietly.
    /// </summary>
    private T? openComponent<T>() where T : class => isPopupOpen() ? componentOf<T>(current_popup!) : null;

    /// <summary>
    /// The caption is a localisation key and is looked up here, while title and content are shown
    /// as passed, so callers must localise those two themselves.
    /// </summary>
    public void showInfoPopup(string title, string content, Action? onOk, string button_caption) =>
        open<IPopUpInfo>(PopupIndex.INFO, p =>
        {
            p.setup(title, content, L(button_caption));
            p.onOk = onOk;
        });

    /// <summary>
    /// Shares the INFO template with showInfoPopup but calls show() directly, since open() has no
    /// way to pass a sound. The OK button gets no callback.
    /// </summary>
    public void showErrorPopup(string title, string content) =>
        show<IPopUpInfo>(PopupIndex.INFO, p =>
        {
            p.setup(title, content, L("generic.buttons.ok"));
            p.onOk = null;
        }, SoundEvents.POPUP_ERROR);

    /// <summary>
    /// Both captions are localisation keys. onCancel also runs when the system back button closes
    /// this popup, because that path goes through OnButtonCancelClick().
    /// </summary>
    public void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string button_ok_caption, string button_cancel_caption) =>
        open<IPopUpConfirm>(PopupIndex.CONFIRM, p =>
        {
            p.setup(title, content, L(button_ok_caption), L(button_cancel_caption));
            p.onOk = onOk;
            p.onCancel = onCancel;
        });

    /// <summary>
    /// The session data is flushed once a canvas is found, so dto must carry all that the popup
    /// needs from the match.
    /// </summary>
    public void showYouWonPopup(RequestVelkasGameOver dto, Action? onBack, Action? onRematch) =>
        show<IPopUpYouWon>(PopupIndex.YOU_WON, p =>
        {
            p.setup(dto);
            p.onBack = onBack;
            p.onRematch = onRematch;
        }, onCanvasFound: flushAllSessionData);

    /// <summary>The end of an online match the player did not win; the texts come from the game-over record.</summary>
    public void showYouLostPopup(RequestVelkasGameOver dto, Action? onBack, Action? onRematch) =>
        show<IPopUpYouLost>(PopupIndex.YOU_LOST, p =>
        {
            var (pot, tickets) = Velkas.UI.PopUpYouLost.textsOf(dto);
            // The callbacks are set before setup(), because setup() starts the rematch countdown
            // and they should be in place by then.
            p.onBack = onBack;
            p.onRematch = onRematch;
            p.setup(pot, tickets);
        }, onCanvasFound: flushAllSessionData);

    public void showPlayWithFriendsPopup(Action<bool>? onCreate) =>
        open<IPopUpWithFriends>(PopupIndex.PLAY_WITH_FRIENDS, p => p.onCreatePrivateRoom = onCreate);

    /// <summary>An open status popup only gets the new text.</summary>
    public void showStatusPopup(string content)
    {
        if (openComponent<IPopUpStatus>() is { } status)
        {
            status.setup(content);
            return;
        }
        open<IPopUpStatus>(PopupIndex.STATUS, p => p.setup(content));
    }

    public void showShopPopup(bool showTicketOption)
    {
        _ = showTicketOption;
        // An open shop is kept as it is, neither rebuilt nor sounded again.
        if (isPopupOpen(PopupIndex.SHOP)) return;
        // Tested ahead of dismissPopup(), so a missing template does not cost the player the popup
        // already open.
        if (templateAt(PopupIndex.SHOP) is null) return;
        dismissPopup();
        // In online mode the shop needs an identified client, and a null client counts as not
        // ready. The previous popup is already closed at this point, so the player is left with
        // none.
        if (gameSectionMode == GameSectionMode.ONLINE && tcp_client?.isReady() != true) return;
        open<GameObject>(PopupIndex.SHOP);
    }

    public void showJoinRoomPopup(Action<int>? onEnterNumber) =>
        open<IPopUpJoinRoom>(PopupIndex.JOIN_ROOM, p => p.onEnterNumber = onEnterNumber);

    public void showRulesPopup() => open<GameObject>(PopupIndex.RULES);

    public void showNotEnoughMoneyPopup(ulong amount_needed) =>
        open<IPopUpNotEnoughCoins>(PopupIndex.NOT_ENOUGH_MONEY, p => p.amount_needed = amount_needed);

    public void showSettingsPopup() => open<GameObject>(PopupIndex.SETTINGS);

    /// <summary>The goals popup plays its own opening sound.</summary>
    public void showGoalsStarsPopup(LevelData level, bool[] stars) =>
        open<IPopUpGoalsStarsInfo>(PopupIndex.GOALS_STARS, p => p.setup(level, stars));

    public void showOfflineShopPopup()
    {
        // Returning early keeps an open offline shop in place; going on would destroy it and build
        // another.
        if (isPopupOpen(PopupIndex.OFFLINE_SHOP)) return;
        open<GameObject>(PopupIndex.OFFLINE_SHOP);
    }

    public void showOfflineResultsPopup(LevelData level, bool[] stars) =>
        open<IPopUpOfflineResults>(PopupIndex.OFFLINE_RESULTS, p => p.setup(level, stars));

    public void showAuctionRulesPopup() => open<GameObject>(PopupIndex.AUCTION_RULES);

    /// <summary>
    /// Same component interface as showNotEnoughMoneyPopup and showGetFreeCoinsPopup; only the
    /// template number tells the three apart.
    /// </summary>
    public void showConvertDiamondsPopup(ulong amount_needed) =>
        open<IPopUpNotEnoughCoins>(PopupIndex.CONVERT_DIAMONDS, p => p.amount_needed = amount_needed);

    public void showGetFreeCoinsPopup(ulong amount_needed) =>
        open<IPopUpNotEnoughCoins>(PopupIndex.GET_FREE_COINS, p => p.amount_needed = amount_needed);

    public void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel) =>
        open<IPopUpPractise>(PopupIndex.PRACTISE, p =>
        {
            p.onOk = onSelectedOption;
            p.onCancel = onCancel;
        });

    public void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int total_players) =>
        open<IPopUpPrizeTable>(PopupIndex.PRIZE_TABLE, p => p.setup(gameMode, auctionMode, multiplier, total_players));

    /// <summary>
    /// Two nulls select the table chat; showChatOfflinePopup passes a peer instead and uses a
    /// different template.
    /// </summary>
    public void showChatPopup() => open<IPopUpChat>(PopupIndex.CHAT, p => p.setup(null, null));

    public void showPlayerInfoPopup(DrelPublicPlayerProfileDTO dto) =>
        open<IPopupPlayerInfo>(PopupIndex.PLAYER_INFO, p => p.setup(dto));

    public void showRewardedVideoPopup(uint total) =>
        open<IPopUpRewaredVideo>(PopupIndex.REWARDED_VIDEO, p => p.setup(total));

    /// <summary>
    /// A player whose country is known and outside the consent region is not asked: the question counts as settled
    /// and "not required" is noted, apart from the answer. A country not known yet is asked like one inside.
    /// </summary>
    public void showAdsConsentPopup()
    {
        // Falls back to the rule of GDPRFlow when no region has been set.
        var region = consentRegion ?? new EeaConsentRegion();
        var country = DataLoader.player.country_code;
        if (GDPRFlow.IsCountryKnown(country) && !region.IsEEAUser(country))
        {
            GDPRFlow.SaveTargetedAdsPopupShown(true);
            GDPRFlow.SaveConsentNotRequired();
            // Comes after both saves, so the ads service is handed the state just stored.
            adsManager?.RefreshConsent();
            return;
        }
        open<IPopUpTargetedAds>(PopupIndex.ADS_CONSENT, p => p.setup());
    }

    public void showDiscordPopup()
    {
        // A missing entry reads as 0 and lets the popup open; from 1 upwards it stays closed. The
        // entry is only read here, not written.
        if (Prefs.GetInt(PREF_DISCORD_SHOWN, 0) > 0) return;
        open<IPopUpDiscord>(PopupIndex.DISCORD, p => p.setup());
    }

    /// <summary>An invitation never interrupts a chat.</summary>
    public void showAvailablePopup(DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel)
    {
        // The first test covers the table chat and the one-to-one chat, which share IPopUpChat;
        // the second covers the list of peers. When the invitation is held back, neither onOk nor
        // onCancel runs.
        if (openComponent<IPopUpChat>() is not null || openComponent<IPopUpOfflineChatPeers>() is not null) return;
        open<IPopUpAvailable>(PopupIndex.AVAILABLE, p =>
        {
            p.setup(room);
            p.onOk = onOk;
            p.onCancel = onCancel;
        });
    }

    public void showSearchPopup(string previousStr, Action<string>? onOk, Action? onCancel) =>
        open<IPopUpSearch>(PopupIndex.SEARCH, p =>
        {
            p.setup(previousStr);
            p.onOk = onOk;
            p.onCancel = onCancel;
        });

    public void showRuvorudiPopup(DrelRuvorudiAccumulatedDTO ruvorudiAccDto) =>
        open<IPopUpRuvorudiBuyTicket>(PopupIndex.RUVORUDI, p => p.setup(ruvorudiAccDto));

    public void showMyRuvorudiTicketsPopup() =>
        open<IPopUpRuvorudiMyTickets>(PopupIndex.MY_RUVORUDI_TICKETS, p => p.setup());

    public void showRuvorudiResultsPopup(uint ticket, uint pot, uint seconds) =>
        open<IPopUpRuvorudiResults>(PopupIndex.RUVORUDI_RESULTS, p => p.setup(ticket, pot, seconds));

    public void showRuvorudiWonPrizePopup(uint dtoTicket, uint dtoPrize) =>
        open<IPopUpWonRuvorudiPrize>(PopupIndex.RUVORUDI_WON_PRIZE, p => p.setup(dtoTicket, dtoPrize));

    /// <summary>The video-clip popup is kept: an existing one under the canvas is shown again.</summary>
    public void showPlayVideoPopup(Action<string>? onSendURL)
    {
        // Repeats the steps of show() instead of calling it, because show() instantiates a new
        // object each time and this popup is reused.
        var template = templateAt(PopupIndex.PLAY_VIDEO);
        if (template is null) return;
        dismissPopup();
        var canvas = getCanvas();
        if (canvas is null) return;
        // Inactive objects must be included: dismissPopup() only hides this popup, and a search of
        // active ones would miss it and add a second copy under the canvas.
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
            // Assigned on each showing, so a reused popup reports to the present caller and not to
            // the previous one.
            existing.onSendURL = onSendURL;
            existing.setup();
        }
        // Only the back flag is taken from openingOf; no sound is played here.
        opened(popup, PopupIndex.PLAY_VIDEO, openingOf(PopupIndex.PLAY_VIDEO).back);
    }

    public void showOfflineChatPeersPopup() =>
        open<IPopUpOfflineChatPeers>(PopupIndex.OFFLINE_CHAT_PEERS, p => p.setup());

    public void showReferralVoucherCodePopup(string code) =>
        open<IPopUpGetVoucherCode>(PopupIndex.REFERRAL_VOUCHER_CODE, p => p.setup(code));

    public void showRedeemReferralVoucherCodePopup() =>
        open<IPopUpRedeemVoucherCode>(PopupIndex.REDEEM_REFERRAL_VOUCHER_CODE, p => p.setup());

    /// <summary>An open chat only reloads its offline messages.</summary>
    public void showChatOfflinePopup(string with, string withName)
    {
        // Any open chat counts, the table chat as well. In that case with and withName are not
        // passed on.
        if (openComponent<IPopUpChat>() is { } chat)
        {
            chat.loadOfflineMessagesFromResponse();
            return;
        }
        open<IPopUpChat>(PopupIndex.CHAT_OFFLINE, p => p.setup(with, withName));
    }

    public void showSpectatorsPopup() => open<IPopUpSpectatorList>(PopupIndex.SPECTATORS, p => p.setup());

    public void showRoomPopup(uint mode, uint dicePerPlayer, uint buyin) =>
        open<IPopUpRoom>(PopupIndex.ROOM, p => p.setup(mode, dicePerPlayer, buyin));

    public void showSoundSettingsPopup(Action? onClose) =>
        open<IPopUpSoundSettings>(PopupIndex.SOUND_SETTINGS, p => p.setup(onClose));

    public void showProfilePicturePopup(Action? onClose) =>
        open<IPopupProfilePicture>(PopupIndex.PROFILE_PICTURE, p => p.setup(onClose));

    // ---------------- closing and state ----------------

    /// <summary>Closes the open popup; the video-clip popup is only hidden. The back flag stays.</summary>
    public void dismissPopup()
    {
        // A popup destroyed together with its scene is skipped, but the reference is still cleared
        // below. Closing this way runs none of the popup's callbacks, such as onCancel; code that
        // needs them has to go through the popup's own cancel method.
        if (current_popup is { } popup && EngineObject.IsAlive(popup))
        {
            popup.SetActive(false);
            if (popup.GetComponentInChildren<IPopUpPlayVideoClip>(true) is null) EngineObject.Destroy(popup);
        }
        current_popup = null;
    }

    public void dismissStatusPopup()
    {
        // Closes nothing but a status popup, so a late call cannot take away another popup that
        // has replaced it.
        if (openComponent<IPopUpStatus>() is not null) dismissPopup();
    }

    /// <summary>A popup destroyed with its scene counts as closed.</summary>
    public bool isPopupOpen() => current_popup is { } p && EngineObject.IsAlive(p) && p.ActiveSelf;

    /// <summary>
    /// Gives null for a popup that is hidden or already destroyed, even while current_popup still
    /// refers to it.
    /// </summary>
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
        // Both tests are needed: the flag keeps its value after a popup closes, and an open popup
        // may refuse the button, as the status popup does.
        if (!isPopupOpen() || !canClosePopupFromSystemBackButton) return;
        // Popups with a closing routine of their own are asked to use it, so that their cancel
        // callbacks and sounds run; a plain dismissPopup() would skip these. Other popups are
        // simply dismissed.
        if (openComponent<IPopUpPractise>() is { } practise) practise.OnButtonCancelClick();
        else if (openComponent<IPopUpConfirm>() is { } confirm) confirm.OnButtonCancelClick();
        else if (openComponent<IPopUpChat>() is { } chat) chat.closePopUp();
        else dismissPopup();
    }

    public void refreshPrizeTablePopupIfOpen(uint gameMode, bool auctionMode, uint multiplier, int total_players)
    {
        // Updates the open table in place and replays animation and sound as if it had just been
        // opened. A closed table stays closed.
        if (openComponent<IPopUpPrizeTable>() is not { } table) return;
        table.setup(gameMode, auctionMode, multiplier, total_players);
        table.restartAnimation();
        playSound(SoundEvents.POPUP_OPEN);
    }

    /// <summary>
    /// The false turns off the tick for this refresh.
    /// </summary>
    public void refreshRuvorudiAccumulated(DrelRuvorudiAccumulatedDTO ruvorudiAccDto) =>
        openComponent<IPopUpRuvorudiBuyTicket>()?.RefreshAccumulated(ruvorudiAccDto, false);

    public void buyRuvorudiTicket(DrelBuyRuvorudiTicketDTO dto) => openComponent<IPopUpRuvorudiBuyTicket>()?.BuyTicketResult(dto);

    public void getMyRuvorudiTickets()
    {
        // Closing first means the status popup is built anew, even when one is already open. It
        // ignores the system back button, so it stays until other code dismisses or replaces it.
        dismissPopup();
        showStatusPopup(L("generic.popup.status_loading"));
        tcp_client?.requestMyRuvorudiTickets();
    }

    public void getRuvorudiResults()
    {
        // Follows the same steps as getMyRuvorudiTickets: close, show the loading text, then send
        // the request.
        dismissPopup();
        showStatusPopup(L("generic.popup.status_loading"));
        tcp_client?.requestRuvorudiResults();
    }

    /// <summary>
    /// Fills in the room popup opened earlier by showRoomPopup; if the player has closed it
    /// meanwhile, the answer is ignored.
    /// </summary>
    public void populateRoomPopup(DrelFindAnyRoomDTO dto) => openComponent<IPopUpRoom>()?.PopulateTableInfo(dto);

    /// <summary>Hands the answer to a table-code lookup to the open code pad; otherwise nothing.</summary>
    public void refreshJoinRoomPopup(DrelVelkasBasicRoomInfoDTO? room) => openComponent<IPopUpJoinRoom>()?.refreshStatus(room);

    public void populateProfilePictureStatus(string err) => openComponent<IPopupProfilePicture>()?.SetStatus(err);

    /// <summary>
    /// Goes to the nickname's own status text, apart from the one set by
    /// populateProfilePictureStatus.
    /// </summary>
    public void populateProfilePictureNicknameStatus(string err) => openComponent<IPopupProfilePicture>()?.SetNicknameStatus(err);
}
