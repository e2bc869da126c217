using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Match.Flow;

/// <summary>What closing a game needs of the application: the section, the room, the popups, the way back to the menu.</summary>
public interface IMatchEndServices
{
    GameSectionMode section { get; }
    bool isSpectator { get; }
    DrelVelkasRoomInfoDTO? room { get; }
    GameData game { get; }
    IReadOnlyList<LevelData> levels { get; }
    LevelProgression progressionOf(int levelId);

    /// <summary>The demonstration deal is on the table (it counts as no campaign level).</summary>
    bool isDemo { get; }

    void play(string sound);
    void vibrate();
    void logEvent(string category, string action, string label, long value);

    /// <summary>Queues a package for the game server; false when it could not be queued.</summary>
    bool send(byte[] package);

    /// <summary>Hides the container of the match graph; the graph stops with it.</summary>
    void hideMatchGraph();

    void showOfflineResults(LevelData level, bool[] stars);
    void showYouWon(RequestVelkasGameOver gameOver, Action onBack, Action onRematch);

    /// <summary>Forgets the player's room and room id.</summary>
    void clearRoom();

    /// <summary>Loads the menu; with <paramref name="remember"/> it opens at the given sections.</summary>
    void loadMainMenu(bool remember, BTMainMenuSections section, BTOnlineMenuSections online);
}

/// <summary>The application's own services.</summary>
public sealed class ApplicationMatchEndServices : IMatchEndServices
{
    public static readonly ApplicationMatchEndServices instance = new();

    private static VelkasApplication app => VelkasApplication.instance;

    public GameSectionMode section => app.gameSectionMode;
    public bool isSpectator => app.IsConnectedAsSpectator;
    public DrelVelkasRoomInfoDTO? room => DataLoader.player.online.group;
    public GameData game => DataLoader.game;
    public IReadOnlyList<LevelData> levels => DataLoader.offline_campaign.levels;
    public LevelProgression progressionOf(int levelId) => DataLoader.player.getLevelProgression(levelId);
    public bool isDemo => Lobby.OfflineTables.current == Lobby.OfflineGameKind.Demo;

    public void play(string sound) => SoundManagerX.instance?.play(sound);
    public void vibrate() => SoundManagerX.instance?.vibrate();
    public void logEvent(string category, string action, string label, long value) => app.analytics?.LogEvent(category, action, label, value);

    public bool send(byte[] package) =>
        EngineObject.FindObjectOfType<MainGame>()?.client?.addToWriteBuffer(package, true) ?? false;

    public void hideMatchGraph() => VelkasGameModel.instance.view.BTContainer?.SetActive(false);

    public void showOfflineResults(LevelData level, bool[] stars) => Popups.ui.showOfflineResultsPopup(level, stars);

    public void showYouWon(RequestVelkasGameOver gameOver, Action onBack, Action onRematch) => Popups.ui.showYouWonPopup(gameOver, onBack, onRematch);

    public void clearRoom()
    {
        DataLoader.player.online.group = null;
        DataLoader.player.online.current_group_id = 0;
    }

    public void loadMainMenu(bool remember, BTMainMenuSections section, BTOnlineMenuSections online)
    {
        app.setMainMenu = remember;
        if (remember)
        {
            app.mainMenuSection = section;
            app.mainMenuOnlineSection = online;
        }
        app.loadMainMenu();
    }
}
