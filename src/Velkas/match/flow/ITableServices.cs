using Velkas.App;
using Velkas.Net;

namespace Velkas.Match.Flow;

/// <summary>
/// What the in-match controller reaches of the application: its state and scene changes, the popups, the saved
/// data, sounds and analytics. <see cref="ApplicationTableServices"/> is the application's own; tests record calls.
/// </summary>
public interface ITableServices
{
    bool initialized { get; }
    GameSectionMode section { get; }

    /// <summary>The player's current room record, or none.</summary>
    DrelVelkasRoomInfoDTO? room { get; set; }

    uint current_group_id { get; set; }

    string localize(string key);

    void showInfoPopup(string title, string content, Action? onOk, string captionKey);
    void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey);
    void showStatusPopup(string text);
    void dismissPopup();
    void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers);

    void play(string sound);
    void play(string sound, float value);
    void playVoice(string voice, float delay, float gap);
    bool voiceOn { get; }

    void logEvent(string category, string action, string label, long value);
    void hideGamePlayBanner();

    /// <summary>Sets where the menu opens and loads it.</summary>
    void returnToMenu(BTMainMenuSections section, BTOnlineMenuSections onlineSection);

    /// <summary>Forgets the saved offline game; true when its file was there and was deleted.</summary>
    bool clearSavedGame();

    void substractCoins(long amount);
    void savePlayer();

    /// <summary>The first steps of an offline table: the zero-balance reminder and the interstitial for later levels.</summary>
    void prepareOfflineTable();

    void increaseReversaCounter();
}

/// <summary>The application's services as the table uses them.</summary>
public sealed class ApplicationTableServices : ITableServices
{
    private static VelkasApplication app => VelkasApplication.instance;

    public bool initialized => VelkasApplication.initialized;
    public GameSectionMode section => app.gameSectionMode;

    public DrelVelkasRoomInfoDTO? room
    {
        get => DataLoader.player.online.group;
        set => DataLoader.player.online.group = value;
    }

    public uint current_group_id
    {
        get => DataLoader.player.online.current_group_id;
        set => DataLoader.player.online.current_group_id = value;
    }

    public string localize(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    public void showInfoPopup(string title, string content, Action? onOk, string captionKey) =>
        app.showInfoPopup(title, content, onOk, captionKey);

    public void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey) =>
        app.showConfirmPopup(title, content, onOk, onCancel, okCaptionKey, cancelCaptionKey);

    public void showStatusPopup(string text) => app.showStatusPopup(text);

    public void dismissPopup() => app.dismissPopup();

    public void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) =>
        app.showPrizeTablePopup(gameMode, auctionMode, multiplier, totalPlayers);

    public void play(string sound) => SoundManagerX.instance?.play(sound);
    public void play(string sound, float value) => SoundManagerX.instance?.play(sound, value);
    public void playVoice(string voice, float delay, float gap) => SoundManagerX.instance?.playVoice(voice, delay, gap);
    public bool voiceOn => DataLoader.device.voice;

    public void logEvent(string category, string action, string label, long value) => app.analytics?.LogEvent(category, action, label, value);

    public void hideGamePlayBanner()
    {
        app.adsManager?.HideBanner();
        if (app.adsManager is { } ads) ads.bannerShowing = false;
    }

    public void returnToMenu(BTMainMenuSections section, BTOnlineMenuSections onlineSection)
    {
        app.mainMenuSection = section;
        app.mainMenuOnlineSection = onlineSection;
        app.setMainMenu = true;
        app.loadMainMenu();
    }

    public bool clearSavedGame() => DataLoader.game.clear();
    public void substractCoins(long amount) => DataLoader.player.substractCoins(amount);
    public void savePlayer() => DataLoader.player.save();

    public void prepareOfflineTable()
    {
        if (DataLoader.game.levelIndex >= 2) app.showInterstitial = true;
    }

    public void increaseReversaCounter() => DataLoader.game.increaseReversaCounter();
}
