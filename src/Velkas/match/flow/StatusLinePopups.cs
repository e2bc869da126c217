using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Match.Flow;

/// <summary>
/// The popups of a table that runs on its own, without the application's popups: an information or status text goes
/// to the table's status line, a confirmation takes its cancel answer, every other popup shows nothing.
/// </summary>
public sealed class StatusLinePopups(GameView view) : IPopupInterface
{
    public T? open<T>(Action<T>? setup = null) where T : class => null;
    public T? open<T>(int index, Action<T>? setup = null) where T : class => null;
    public bool isPopupOpen() => false;
    public GameObject? getCurrentPopup() => null;
    public void dismissPopup() { }
    public void dismissStatusPopup() { }
    public void dismissPopupAfterSystemBackButton() { }

    public void showInfoPopup(string title, string content, Action? onOk, string captionKey)
    {
        view.ShowStatusText(content);
        onOk?.Invoke();
    }

    public void showErrorPopup(string title, string content) => view.ShowStatusText(content);

    public void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey) =>
        onCancel?.Invoke();

    public void showStatusPopup(string text) => view.ShowStatusText(text);
    public void showYouWonPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) { }
    public void showRulesPopup() { }
    public void showAuctionRulesPopup() { }
    public void showNotEnoughMoneyPopup(ulong amountNeeded) { }
    public void showConvertDiamondsPopup(ulong amountNeeded) { }
    public void showGetFreeCoinsPopup(ulong amountNeeded) { }
    public void showGoalsStarsPopup(LevelData level, bool[] stars) { }
    public void showOfflineResultsPopup(LevelData level, bool[] stars) { }
    public void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel) { }
    public void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) { }
    public void refreshPrizeTablePopupIfOpen(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) { }
    public void showRewardedVideoPopup(uint total) { }
    public void showAdsConsentPopup() { }
    public void showDiscordPopup() { }
    public void showAvailablePopup(DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel) { }
}
