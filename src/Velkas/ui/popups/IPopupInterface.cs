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
    /// <summary>
    /// Opens the popup whose template <typeparamref name="T"/> registers (<see cref="PopupTemplateAttribute"/>), with
    /// the back flag and sound of its template's show operation, and hands it to <paramref name="setup"/>; null when
    /// nothing was shown. A popup with no show operation on this interface opens this way, e.g.
    /// <c>Popups.ui.open&lt;PopUpRewaredVideo&gt;(p => p.setup(150))</c>.
    /// </summary>
    T? open<T>(Action<T>? setup = null) where T : class;

    /// <summary>Opens template <paramref name="index"/> and hands its <typeparamref name="T"/> to <paramref name="setup"/>.</summary>
    T? open<T>(int index, Action<T>? setup = null) where T : class;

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

    /// <summary>The end of an online match the player did not win, with back and rematch.</summary>
    void showYouLostPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) =>
        open<IPopUpYouLost>(PopupIndex.YOU_LOST, p =>
        {
            var (pot, tickets) = PopUpYouLost.textsOf(gameOver);
            p.onBack = onBack;
            p.onRematch = onRematch;
            p.setup(pot, tickets);
        });

    void showRulesPopup();
    void showAuctionRulesPopup();

    /// <summary>The menu's settings: sound, voice, language, privacy and terms.</summary>
    void showSettingsPopup() => open<PopUpSettings>(PopupIndex.SETTINGS);

    /// <summary>The table's sound settings; <paramref name="onClose"/> runs as the popup closes.</summary>
    void showSoundSettingsPopup(Action? onClose) => open<IPopUpSoundSettings>(PopupIndex.SOUND_SETTINGS, p => p.setup(onClose));
    void showNotEnoughMoneyPopup(ulong amountNeeded);
    void showConvertDiamondsPopup(ulong amountNeeded);
    void showGetFreeCoinsPopup(ulong amountNeeded);
    void showGoalsStarsPopup(LevelData level, bool[] stars);
    void showOfflineResultsPopup(LevelData level, bool[] stars);
    void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel);
    void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers);
    void refreshPrizeTablePopupIfOpen(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers);
    void showRewardedVideoPopup(uint total);
    void showAdsConsentPopup();
    void showDiscordPopup();

    /// <summary>The clip chooser, kept between openings; Send hands the chosen clip's address to <paramref name="onSendURL"/>.</summary>
    void showPlayVideoPopup(Action<string>? onSendURL) { }
    void showAvailablePopup(DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel);

    // The room popups. Their default bodies open the numbered template as the application does; the
    // application's own interface forwards to its operations.

    /// <summary>The private table set-up; <paramref name="onCreate"/> gets true to open the table, false when cancelled.</summary>
    void showPlayWithFriendsPopup(Action<bool>? onCreate) =>
        open<IPopUpWithFriends>(PopupIndex.PLAY_WITH_FRIENDS, p => p.onCreatePrivateRoom = onCreate);

    /// <summary>The table-code pad; <paramref name="onEnterNumber"/> gets the code to join, 0 when cancelled.</summary>
    void showJoinRoomPopup(Action<int>? onEnterNumber) =>
        open<IPopUpJoinRoom>(PopupIndex.JOIN_ROOM, p => p.onEnterNumber = onEnterNumber);

    /// <summary>Hands the answer to a table-code lookup (GET_ROOM_INFO) to the open code pad; otherwise nothing.</summary>
    void refreshJoinRoomPopup(DrelVelkasBasicRoomInfoDTO? room) => currentOf<IPopUpJoinRoom>()?.refreshStatus(room);

    /// <summary>The room browser of one mode and buy-in, from its first page.</summary>
    void showRoomPopup(uint mode, uint dicePerPlayer, uint buyin) =>
        open<IPopUpRoom>(PopupIndex.ROOM, p => p.setup(mode, dicePerPlayer, buyin));

    /// <summary>Hands a find-room reply (FIND_ANY_ROOM) to the open room browser; otherwise nothing.</summary>
    void populateRoomPopup(DrelFindAnyRoomDTO findRoomReply) => currentOf<IPopUpRoom>()?.PopulateTableInfo(findRoomReply);

    /// <summary>The spectators of the current table, from the client's last spectator list.</summary>
    void showSpectatorsPopup() => open<IPopUpSpectatorList>(PopupIndex.SPECTATORS, p => p.setup());

    /// <summary>The player search's text input, showing <paramref name="previousText"/>.</summary>
    void showSearchPopup(string previousText, Action<string>? onOk, Action? onCancel) =>
        open<IPopUpSearch>(PopupIndex.SEARCH, p =>
        {
            p.setup(previousText);
            p.onOk = onOk;
            p.onCancel = onCancel;
        });

    private T? currentOf<T>() where T : class =>
        getCurrentPopup() is { } popup ? popup as T ?? popup.GetComponent<T>() ?? popup.GetComponentInChildren<T>(true) : null;
}

/// <summary>Where the popups find the popup interface: the application controller's, unless replaced.</summary>
public static class Popups
{
    private static IPopupInterface? _ui;

    public static IPopupInterface ui
    {
        get => _ui ??= new ApplicationPopups();
        set => _ui = value;
    }
}

/// <summary>The popup interface of <see cref="VelkasApplication"/>.</summary>
public sealed class ApplicationPopups : IPopupInterface
{
    private static VelkasApplication app => VelkasApplication.instance;

    public T? open<T>(Action<T>? setup = null) where T : class => app.open(setup);
    public T? open<T>(int index, Action<T>? setup = null) where T : class => app.open(index, setup);
    public bool isPopupOpen() => app.isPopupOpen();
    public GameObject? getCurrentPopup() => app.getCurrentPopup();
    public void dismissPopup() => app.dismissPopup();
    public void dismissStatusPopup() => app.dismissStatusPopup();
    public void dismissPopupAfterSystemBackButton() => app.dismissPopupAfterSystemBackButton();
    public void showInfoPopup(string title, string content, Action? onOk, string captionKey) => app.showInfoPopup(title, content, onOk, captionKey);
    public void showErrorPopup(string title, string content) => app.showErrorPopup(title, content);

    public void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey) =>
        app.showConfirmPopup(title, content, onOk, onCancel, okCaptionKey, cancelCaptionKey);

    public void showStatusPopup(string text) => app.showStatusPopup(text);
    public void showYouWonPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) => app.showYouWonPopup(gameOver, onBack, onRematch);
    public void showYouLostPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) => app.showYouLostPopup(gameOver, onBack, onRematch);
    public void showRulesPopup() => app.showRulesPopup();
    public void showSettingsPopup() => app.showSettingsPopup();
    public void showSoundSettingsPopup(Action? onClose) => app.showSoundSettingsPopup(onClose);
    public void showAuctionRulesPopup() => app.showAuctionRulesPopup();
    public void showNotEnoughMoneyPopup(ulong amountNeeded) => app.showNotEnoughMoneyPopup(amountNeeded);
    public void showConvertDiamondsPopup(ulong amountNeeded) => app.showConvertDiamondsPopup(amountNeeded);
    public void showGetFreeCoinsPopup(ulong amountNeeded) => app.showGetFreeCoinsPopup(amountNeeded);
    public void showGoalsStarsPopup(LevelData level, bool[] stars) => app.showGoalsStarsPopup(level, stars);
    public void showOfflineResultsPopup(LevelData level, bool[] stars) => app.showOfflineResultsPopup(level, stars);
    public void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel) => app.showPractisePopup(onSelectedOption, onCancel);

    public void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) =>
        app.showPrizeTablePopup(gameMode, auctionMode, multiplier, totalPlayers);

    public void refreshPrizeTablePopupIfOpen(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) =>
        app.refreshPrizeTablePopupIfOpen(gameMode, auctionMode, multiplier, totalPlayers);

    public void showRewardedVideoPopup(uint total) => app.showRewardedVideoPopup(total);
    public void showAdsConsentPopup() => app.showAdsConsentPopup();
    public void showDiscordPopup() => app.showDiscordPopup();
    public void showPlayVideoPopup(Action<string>? onSendURL) => app.showPlayVideoPopup(onSendURL);
    public void showAvailablePopup(DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel) => app.showAvailablePopup(room, onOk, onCancel);
    public void showPlayWithFriendsPopup(Action<bool>? onCreate) => app.showPlayWithFriendsPopup(onCreate);
    public void showJoinRoomPopup(Action<int>? onEnterNumber) => app.showJoinRoomPopup(onEnterNumber);
    public void refreshJoinRoomPopup(DrelVelkasBasicRoomInfoDTO? room) => app.refreshJoinRoomPopup(room);
    public void showRoomPopup(uint mode, uint dicePerPlayer, uint buyin) => app.showRoomPopup(mode, dicePerPlayer, buyin);
    public void populateRoomPopup(DrelFindAnyRoomDTO findRoomReply) => app.populateRoomPopup(findRoomReply);
    public void showSpectatorsPopup() => app.showSpectatorsPopup();
    public void showSearchPopup(string previousText, Action<string>? onOk, Action? onCancel) => app.showSearchPopup(previousText, onOk, onCancel);
}
