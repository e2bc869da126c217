/*
 * Connects the match code to the running application, so that a table can be played without
 * knowing the application's own classes. One part builds the table context and the server client,
 * another answers the in-match controller, and the last answers the closing of a game on one given
 * table. They keep no game state of their own: room, coins and saved game live in DataLoader,
 * while menu, ads and analytics live in the VelkasApplication instance. What one service writes
 * there, such as the current room, the other therefore sees at once.
 */
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.App;

/// <summary>
/// The application's side of a table: the context of a table it shows (its popups, sound and texts), its game-server
/// client, and the services the in-match controller and the end of a game ask of it.
/// </summary>
public static class ApplicationTable
{
    /// <summary>A table over <paramref name="model"/> with the application's popups, sound, texts and analytics.</summary>
    public static TableContext context(VelkasGameModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        // A table can be built with no application present, so exists is tested before instance is
        // touched. If the analytics object does not implement IMatchAnalytics, the model keeps
        // what it had.
        if (VelkasApplication.exists && VelkasApplication.instance.analytics is Services.IMatchAnalytics analytics) model.analytics = analytics;
        return new(model, new ApplicationPopups());
    }

    /// <summary>The application's game-server client as a table uses it, or none when it has none.</summary>
    public static DrelTableClient? client() =>
        VelkasApplication.instance.tcp_client is DrelGameServerClient drel ? new DrelTableClient(drel.client) : null;
}

/// <summary>The application's services as the in-match controller uses them.</summary>
public sealed class ApplicationTableServices : ITableServices
{
    /// <summary>
    /// Looked up at each use and not stored, so this object holds no reference to an application
    /// instance.
    /// </summary>
    private static VelkasApplication app => VelkasApplication.instance;

    public bool initialized => VelkasApplication.initialized;
    public GameSectionMode section => app.gameSectionMode;

    /// <summary>
    /// This is the same record that ApplicationMatchEndServices reads and that its clearRoom sets
    /// to null, together with current_group_id.
    /// </summary>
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

    /// <summary>
    /// Without a sound manager the sound calls do nothing, so callers need no check of their own.
    /// </summary>
    public void play(string sound) => SoundManagerX.instance?.play(sound);
    public void play(string sound, float value) => SoundManagerX.instance?.play(sound, value);
    public void playVoice(string voice, float delay, float gap) => SoundManagerX.instance?.playVoice(voice, delay, gap);
    public bool voiceOn => DataLoader.device.voice;

    public void logEvent(string category, string action, string label, long value) => app.analytics?.LogEvent(category, action, label, value);

    public void hideGamePlayBanner()
    {
        app.adsManager?.HideBanner();
        // The flag is written apart from the HideBanner call; with no ads manager neither step
        // happens.
        if (app.adsManager is { } ads) ads.bannerShowing = false;
    }

    /// <summary>
    /// The target sections and setMainMenu are stored before loadMainMenu is called. The effect
    /// equals ApplicationMatchEndServices.loadMainMenu with remember set.
    /// </summary>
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
        // Level indexes 0 and 1 leave the flag as it was, and index 2 is the first to raise it.
        // Nothing is lowered here; returnToWaitingRoom does that.
        if (DataLoader.game.levelIndex >= 2) app.showInterstitial = true;
    }

    public void increaseReversaCounter() => DataLoader.game.increaseReversaCounter();

    public void keepWaitingRoomRecord(DrelServerPackageBaseDTO record)
    {
        var online = DataLoader.player.online;
        // The record's runtime type picks the field, and a newer record replaces the earlier one
        // of its kind. Records of other types are ignored.
        switch (record)
        {
            case DrelWildDiceDTO dice: online.group_wild_dice = dice; break;
            case DrelWildDiceHoldCountersDTO counters: online.group_wild_dice_coutners = counters; break;
            case DrelTicketsWonInGameDTO tickets: online.group_tickets_won = tickets; break;
        }
    }

    public void returnToWaitingRoom()
    {
        // Cleared before the menu loads, so that a request left by prepareOfflineTable does not
        // carry over into the waiting room.
        app.showInterstitial = false;
        returnToMenu(BTMainMenuSections.OnlineMenu, BTOnlineMenuSections.MatchMaking);
    }
}

/// <summary>What closing a game on <paramref name="table"/> needs of the application.</summary>
public sealed class ApplicationMatchEndServices(TableContext table) : IMatchEndServices
{
    private static VelkasApplication app => VelkasApplication.instance;

    public GameSectionMode section => app.gameSectionMode;
    public bool isSpectator => app.IsConnectedAsSpectator;
    public DrelVelkasRoomInfoDTO? room => DataLoader.player.online.group;
    public GameData game => DataLoader.game;
    public IReadOnlyList<LevelData> levels => DataLoader.offline_campaign.levels;
    public LevelProgression progressionOf(int levelId) => DataLoader.player.getLevelProgression(levelId);
    /// <summary>
    /// Taken from the kind of offline table now set in the lobby, not from the table passed to this
    /// object.
    /// </summary>
    public bool isDemo => Lobby.OfflineTables.current == Lobby.OfflineGameKind.Demo;

    /// <summary>
    /// Sound and vibration go through the table's own context, whereas ApplicationTableServices
    /// speaks to the sound manager directly.
    /// </summary>
    public void play(string sound) => table.sound.play(sound);
    public void vibrate() => table.sound.vibrate();
    public void logEvent(string category, string action, string label, long value) => app.analytics?.LogEvent(category, action, label, value);

    /// <summary>
    /// False when the table has no client, otherwise the answer of addToWriteBuffer. True therefore
    /// tells nothing about the package having reached the server.
    /// </summary>
    public bool send(byte[] package) => table.client?.addToWriteBuffer(package, true) ?? false;

    public void hideMatchGraph() => table.view.BTContainer?.SetActive(false);

    public void clearRoom()
    {
        // Record and id are reset as a pair, so no id remains that points to a room whose record
        // is gone.
        DataLoader.player.online.group = null;
        DataLoader.player.online.current_group_id = 0;
    }

    public void loadMainMenu(bool remember, BTMainMenuSections section, BTOnlineMenuSections online)
    {
        // With remember false the two section arguments are ignored and the application keeps the
        // sections it had. For example, (false, OnlineMenu, MatchMaking) changes setMainMenu and
        // loads the menu, nothing more.
        app.setMainMenu = remember;
        if (remember)
        {
            app.mainMenuSection = section;
            app.mainMenuOnlineSection = online;
        }
        app.loadMainMenu();
    }
}
