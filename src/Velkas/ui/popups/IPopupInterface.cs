using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Net;

namespace Velkas.UI;

/// <summary>
/// The one-popup interface the popups of this folder plug into: at most one popup is open, every show closes the
/// open one first. <see cref="Popups.ui"/> holds the implementation in use.
/// </summary>
public interface IPopupInterface
{
    bool isPopupOpen();
    GameObject? getCurrentPopup();
    void dismissPopup();
    void dismissStatusPopup();
    void dismissPopupAfterSystemBackButton();

    void showInfoPopup(string title, string content, Action? onOk, string captionKey);
    void showErrorPopup(string title, string content);
    void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey);
    void showStatusPopup(string text);
    void showYouWonPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch);
    void showRulesPopup();
    void showAuctionRulesPopup();
    void showNotEnoughMoneyPopup(ulong amountNeeded);
    void showConvertDiamondsPopup(ulong amountNeeded);
    void showGetFreeCoinsPopup(ulong amountNeeded);
    void showGoalsStarsPopup(LevelData level, bool[] stars);
    void showOfflineResultsPopup(LevelData level, bool[] stars);
    void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel);
    void showPrizeTablePopup(byte gameMode, bool auctionMode, ushort multiplier, byte totalPlayers);
    void refreshPrizeTablePopupIfOpen(byte gameMode, bool auctionMode, ushort multiplier, byte totalPlayers);
    void showRewardedVideoPopup(uint total);
    void showAdsConsentPopup();
    void showDiscordPopup();
    void showAvailablePopup(DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel);
}

/// <summary>Where the popups find the popup interface.</summary>
public static class Popups
{
    private static IPopupInterface? _ui;

    public static IPopupInterface ui
    {
        get => _ui ??= new PopupService(PopupTemplates.create());
        set => _ui = value;
    }
}
