/*
 * Turns each show request into one call of open with a template index, a back-button rule, a sound
 * and a setup step. The open popup and its back-button flag are kept here and copied to
 * VelkasApplication, so both are written through setCurrent and setBackFlag. Questions about the
 * open popup go through isPopupOpen, because the stored object may have been destroyed elsewhere.
 * A few requests do not open anything new: the status text and the prize table are updated in
 * place, and the consent, Discord and room offers can end early.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Net;

namespace Velkas.UI;

/// <summary>
/// The one-popup interface over a numbered template table: every show closes the open popup, builds the
/// template under the active scene's canvas, sets it up, stores its callbacks, records it as the current popup
/// with its back-button flag and plays its opening sound. Without a canvas nothing is shown.
/// </summary>
public sealed class PopupService : IPopupInterface
{
    /// <summary>
    /// Indexed by the PopupTemplates numbers. An empty entry is allowed and makes open log a
    /// warning and show nothing.
    /// </summary>
    public readonly Template?[] popup_templates;
    /// <summary>
    /// Can still refer to a destroyed object; ask isPopupOpen or getCurrentPopup instead of testing
    /// it for null.
    /// </summary>
    public GameObject? current_popup;
    /// <summary>
    /// Dismissing a popup does not reset this, so it matters only together with isPopupOpen.
    /// </summary>
    public bool canClosePopupFromSystemBackButton;

    public PopupService(Template?[] templates)
    {
        popup_templates = templates ?? [];
    }

    /// <summary>The canvas of the first root object of the active scene that has one.</summary>
    public static Canvas? getCanvas()
    {
        // Looks at the root objects themselves, not at their children, so the canvas must sit on a
        // root.
        foreach (var root in SceneManager.ActiveScene.RootObjects)
            if (EngineObject.IsAlive(root) && root.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    public bool isPopupOpen() => current_popup is not null && EngineObject.IsAlive(current_popup);

    public GameObject? getCurrentPopup() => isPopupOpen() ? current_popup : null;

    /// <summary>
    /// Searches the popup's root object only, while open also accepts the component on a child.
    /// </summary>
    private T? current<T>() where T : Component => getCurrentPopup()?.GetComponent<T>();

    /// <summary>
    /// Hides the popup before destroying it, so it is out of sight whenever the destruction takes
    /// effect. It calls none of the popup's callbacks, and with nothing open it only clears the
    /// reference.
    /// </summary>
    public void dismissPopup()
    {
        if (current_popup is { } popup && EngineObject.IsAlive(popup))
        {
            popup.SetActive(false);
            EngineObject.Destroy(popup);
        }
        setCurrent(null);
    }

    /// <summary>
    /// Closes the popup only if it is the status one, so the end of some waiting does not close a
    /// popup that has replaced it.
    /// </summary>
    public void dismissStatusPopup()
    {
        if (current<PopUpStatus>() is not null) dismissPopup();
    }

    /// <summary>
    /// Practise and confirm popups go through their own cancel handler, as if Cancel had been
    /// pressed. Others are just dismissed, and their callbacks are not run.
    /// </summary>
    public void dismissPopupAfterSystemBackButton()
    {
        if (!isPopupOpen() || !canClosePopupFromSystemBackButton) return;
        if (current<PopUpPractise>() is { } practise) practise.OnButtonCancelClick();
        else if (current<PopUpConfirm>() is { } confirm) confirm.OnButtonCancelClick();
        else dismissPopup();
    }

    private void setCurrent(GameObject? popup)
    {
        current_popup = popup;
        if (VelkasApplication.exists) VelkasApplication.instance.current_popup = popup;
    }

    private void setBackFlag(bool value)
    {
        canClosePopupFromSystemBackButton = value;
        if (VelkasApplication.exists) VelkasApplication.instance.canClosePopupFromSystemBackButton = value;
    }

    /// <summary>The common steps; <paramref name="back"/> null leaves the back-button flag as it was.</summary>
    private T? open<T>(int index, bool? back, string? sound, Action<T> setup) where T : Component
    {
        // This comes before the checks, so the previous popup is closed even when the new one
        // cannot be shown.
        dismissPopup();
        var canvas = getCanvas();
        if (canvas is null) return null;
        // An index outside the table is treated like an empty entry and reaches the same warning.
        var template = index >= 0 && index < popup_templates.Length ? popup_templates[index] : null;
        if (template is null)
        {
            Log.Warning("No popup template " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        var go = template.Instantiate(canvas.Transform);
        go.SetActive(true);
        go.Transform.SetAsLastSibling();
        var popup = go.GetComponent<T>() ?? go.GetComponentInChildren<T>();
        if (popup is null)
        {
            Log.Error("Popup template " + template.Name + " lacks " + typeof(T).Name);
            // The copy is not recorded yet, so dismissPopup could not remove it later.
            EngineObject.Destroy(go);
            return null;
        }
        // During setup no popup counts as open, so a setup step cannot find or dismiss its own
        // popup through this service.
        setup(popup);
        setCurrent(go);
        if (back is { } b) setBackFlag(b);
        if (sound is not null) UiSound.play(sound);
        return popup;
    }

    /// <summary>
    /// title and content are finished texts, while captionKey is a key that is looked up here.
    /// </summary>
    public void showInfoPopup(string title, string content, Action? onOk, string captionKey) =>
        open<PopUpInfo>(PopupTemplates.INFO, true, "ui-popUpOpen", p =>
        {
            p.setup(title, content, UiText.get(captionKey));
            p.onOk = onOk;
        });

    /// <summary>
    /// Uses the info template with its own sound and leaves onOk unset.
    /// </summary>
    public void showErrorPopup(string title, string content) =>
        open<PopUpInfo>(PopupTemplates.INFO, true, "ui-popError", p => p.setup(title, content, UiText.get("generic.buttons.ok")));

    public void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey) =>
        open<PopUpConfirm>(PopupTemplates.CONFIRM, true, "ui-popUpOpenLong", p =>
        {
            p.setup(title, content, UiText.get(okCaptionKey), UiText.get(cancelCaptionKey));
            p.onOk = onOk;
            p.onCancel = onCancel;
        });

    public void showYouWonPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch)
    {
        // Tests for a canvas as open does, so session data is not flushed when the results have
        // nowhere to appear.
        if (getCanvas() is not null && VelkasApplication.exists) VelkasApplication.instance.flushAllSessionData();
        open<PopUpYouWon>(PopupTemplates.YOU_WON, false, "ui-popUpOpenLong", p =>
        {
            p.setup(gameOver);
            p.onBack = onBack;
            p.onRematch = onRematch;
        });
    }

    public void showStatusPopup(string text)
    {
        // An open status popup only gets the new text, so a run of status messages does not
        // rebuild it each time.
        if (current<PopUpStatus>() is { } open_)
        {
            open_.setup(text);
            return;
        }
        open<PopUpStatus>(PopupTemplates.STATUS, false, null, p => p.setup(text));
    }

    public void showRulesPopup() => open<RulesPanelView>(PopupTemplates.RULES, true, "ui-popUpOpen", _ => { });

    public void showAuctionRulesPopup() => open<RulesPanelView>(PopupTemplates.AUCTION_RULES, true, "ui-popUpOpen", _ => { });

    /// <summary>
    /// The three money popups share one component and differ by template. This one passes null, so
    /// the back button keeps the rule of the last popup that set it.
    /// </summary>
    public void showNotEnoughMoneyPopup(ulong amountNeeded) =>
        open<PopUpNotEnoughCoins>(PopupTemplates.NOT_ENOUGH_COINS, null, "ui-popUpOpenLong", p => p.amount_needed = amountNeeded);

    public void showConvertDiamondsPopup(ulong amountNeeded) =>
        open<PopUpNotEnoughCoins>(PopupTemplates.CONVERT_DIAMONDS, false, "ui-popUpOpenLong", p => p.amount_needed = amountNeeded);

    public void showGetFreeCoinsPopup(ulong amountNeeded) =>
        open<PopUpNotEnoughCoins>(PopupTemplates.FREE_COINS, false, "ui-popUpOpenLong", p => p.amount_needed = amountNeeded);

    public void showGoalsStarsPopup(LevelData level, bool[] stars) =>
        open<PopUpGoalsStarsInfo>(PopupTemplates.GOALS_STARS, true, null, p => p.setup(level, stars));

    public void showOfflineResultsPopup(LevelData level, bool[] stars) =>
        open<PopUpOfflineResults>(PopupTemplates.OFFLINE_RESULTS, false, "ui-popUpOpenLong", p => p.setup(level, stars));

    public void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel) =>
        open<PopUpPractise>(PopupTemplates.PRACTISE, true, "ui-popUpOpen", p =>
        {
            p.setup();
            p.onOk = onSelectedOption;
            p.onCancel = onCancel;
        });

    public void showPrizeTablePopup(byte gameMode, bool auctionMode, ushort multiplier, byte totalPlayers) =>
        open<PopUpPrizeTable>(PopupTemplates.PRIZE_TABLE, true, "ui-popUpOpen", p => p.setup(gameMode, auctionMode, multiplier, totalPlayers));

    /// <summary>
    /// Does nothing unless the prize table is open. It runs setup again on the same popup, so that
    /// setup has to cope with repeated calls.
    /// </summary>
    public void refreshPrizeTablePopupIfOpen(byte gameMode, bool auctionMode, ushort multiplier, byte totalPlayers)
    {
        if (current<PopUpPrizeTable>() is not { } table) return;
        table.setup(gameMode, auctionMode, multiplier, totalPlayers);
        table.playRefresh();
        UiSound.play("ui-popUpOpen");
    }

    public void showRewardedVideoPopup(uint total) =>
        open<PopUpRewaredVideo>(PopupTemplates.REWARDED_VIDEO, true, null, p => p.setup(total));

    public void showAdsConsentPopup()
    {
        // Outside the consent region nobody is asked: both keys are stored as 1 first, so they are
        // in place when refreshAdsConsent runs.
        if (!UiPlatform.inConsentRegion())
        {
            UiPlatform.storeInt(PopUpTargetedAds.SHOWN_KEY, 1);
            UiPlatform.storeInt(PopUpTargetedAds.CONSENT_KEY, 1);
            UiPlatform.refreshAdsConsent();
            return;
        }
        open<PopUpTargetedAds>(PopupTemplates.ADS_CONSENT, true, "ui-popUpOpenLong", p => p.setup());
    }

    public void showDiscordPopup()
    {
        // A missing key reads as 0, so the popup is shown until a positive value has been stored.
        if (Prefs.GetInt(PopUpDiscord.SHOWN_KEY, 0) > 0) return;
        open<PopUpDiscord>(PopupTemplates.DISCORD, true, "ui-popUpOpen", p => p.setup());
    }

    public void showAvailablePopup(DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel)
    {
        // An open chat is not replaced: the room offer is dropped and neither callback runs. The
        // test uses the object's name, so renaming those popups would break it.
        if (isPopupOpen() && getCurrentPopup()!.Name is "PopUpChat" or "PopUpOfflineChatPeers") return;
        open<PopUpAvailable>(PopupTemplates.AVAILABLE, true, "ui-popUpOpenLong", p =>
        {
            p.setup(room);
            p.onOk = onOk;
            p.onCancel = onCancel;
        });
    }
}
