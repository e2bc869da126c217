/*
 * Answers popup requests at a table that has no popup windows. NoPopups implements the whole
 * interface with empty bodies, nulls and false, so a subclass overrides only the requests it wants
 * to answer. StatusLinePopups does so for information, error and status texts, which it writes to
 * the GameView it was given, and for confirmations, which it cancels. Its answers come
 * synchronously, inside the call that asked.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Match.Flow;

/// <summary>The popups of a table that shows none; a table on its own overrides the ones it answers.</summary>
public class NoPopups : IPopupInterface
{
    /// <summary>
    /// Returns null without running setup, so a caller has to cope with getting no popup and must
    /// not rely on side effects of its setup callback.
    /// </summary>
    public virtual T? open<T>(Action<T>? setup = null) where T : class => null;
    public virtual T? open<T>(int index, Action<T>? setup = null) where T : class => null;
    public virtual bool isPopupOpen() => false;
    public virtual GameObject? getCurrentPopup() => null;
    public virtual void dismissPopup() { }
    public virtual void dismissStatusPopup() { }
    public virtual void dismissPopupAfterSystemBackButton() { }
    /// <summary>
    /// The callbacks are dropped here and in the methods below: neither onOk nor onCancel nor
    /// onClose runs. A flow that waits for one needs an override.
    /// </summary>
    public virtual void showInfoPopup(string title, string content, Action? onOk, string captionKey) { }
    public virtual void showErrorPopup(string title, string content) { }
    public virtual void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey) { }
    public virtual void showStatusPopup(string text) { }
    public virtual void showYouWonPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) { }
    public virtual void showYouLostPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) { }
    public virtual void showRulesPopup() { }
    public virtual void showAuctionRulesPopup() { }
    public virtual void showSettingsPopup() { }
    public virtual void showSoundSettingsPopup(Action? onClose) { }
    public virtual void showNotEnoughMoneyPopup(ulong amountNeeded) { }
    public virtual void showConvertDiamondsPopup(ulong amountNeeded) { }
    public virtual void showGetFreeCoinsPopup(ulong amountNeeded) { }
    public virtual void showGoalsStarsPopup(LevelData level, bool[] stars) { }
    public virtual void showOfflineResultsPopup(LevelData level, bool[] stars) { }
    public virtual void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel) { }
    public virtual void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) { }
    public virtual void refreshPrizeTablePopupIfOpen(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) { }
    public virtual void showRewardedVideoPopup(uint total) { }
    public virtual void showAdsConsentPopup() { }
    public virtual void showDiscordPopup() { }
    public virtual void showPlayVideoPopup(Action<string>? onSendURL) { }
    public virtual void showAvailablePopup(DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel) { }
}

/// <summary>
/// The popups of a table that runs on its own, without the application's popups: an information or status text goes
/// to the table's status line and a confirmation takes its cancel answer.
/// </summary>
public sealed class StatusLinePopups(GameView view) : NoPopups
{
    /// <summary>
    /// Shows only the content; title and caption are ignored. onOk runs at once, as if the popup
    /// had been confirmed, so a flow that continues from it is not held up.
    /// </summary>
    public override void showInfoPopup(string title, string content, Action? onOk, string captionKey)
    {
        view.ShowStatusText(content);
        onOk?.Invoke();
    }

    public override void showErrorPopup(string title, string content) => view.ShowStatusText(content);

    /// <summary>
    /// onCancel runs before this call returns and onOk is not used, so an action behind a
    /// confirmation is not carried out at such a table.
    /// </summary>
    public override void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey,
        string cancelCaptionKey) => onCancel?.Invoke();

    public override void showStatusPopup(string text) => view.ShowStatusText(text);
}
