/*
 * Stands in for the popup interface in tests by showing nothing. The queries answer as if no popup
 * existed, with null or false, and the show and dismiss methods return at once. Callbacks passed
 * in are dropped, so code that waits for an answer gets none unless a test overrides the method.
 * InfoPopups does that for the information popup and passes its texts to a delegate.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Tests.Match;

/// <summary>A popup interface that shows nothing; a test overrides the popups it watches.</summary>
internal class NoPopups : IPopupInterface
{
    /// <summary>
    /// The setup callback does not run, since there is no popup to hand it; a caller has to cope
    /// with null.
    /// </summary>
    public virtual T? open<T>(Action<T>? setup = null) where T : class => null;
    public virtual T? open<T>(int index, Action<T>? setup = null) where T : class => null;
    public virtual bool isPopupOpen() => false;
    public virtual GameObject? getCurrentPopup() => null;
    public virtual void dismissPopup() { }
    public virtual void dismissStatusPopup() { }
    public virtual void dismissPopupAfterSystemBackButton() { }
    public virtual void showInfoPopup(string title, string content, Action? onOk, string captionKey) { }
    public virtual void showErrorPopup(string title, string content) { }
    /// <summary>
    /// Neither onOk nor onCancel is invoked, so the question stays unanswered.
    /// </summary>
    public virtual void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey) { }
    public virtual void showStatusPopup(string text) { }
    public virtual void showYouWonPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) { }
    public virtual void showRulesPopup() { }
    public virtual void showAuctionRulesPopup() { }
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
    public virtual void showAvailablePopup(DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel) { }
}

/// <summary>The popups of a test table: the information popups go to <see cref="info"/> (title and text).</summary>
internal sealed class InfoPopups : NoPopups
{
    /// <summary>
    /// Starts as an empty action, so a test that never sets it can still trigger the popup.
    /// </summary>
    public Action<string, string> info = (_, _) => { };

    /// <summary>
    /// Only title and content are forwarded; onOk is not called, so what depends on the
    /// confirmation does not run.
    /// </summary>
    public override void showInfoPopup(string title, string content, Action? onOk, string captionKey) => info(title, content);
}
