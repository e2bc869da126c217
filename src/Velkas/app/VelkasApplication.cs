using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>
/// The process-wide application controller: built on first use, it owns the platform managers and the game-server
/// client, keeps the game section mode and carries state across scene changes. Main thread only.
/// </summary>
public sealed partial class VelkasApplication
{
    public const int VERSION_HIGH = 1;
    public const int VERSION_LOW = 64;

    private static VelkasApplication? _instance;

    /// <summary>How the managers are made; replace factories before the first use of <see cref="instance"/>.</summary>
    public static AppServices services { get; set; } = new();

    public static bool initialized { get; private set; }
    public static bool push_initialized { get; private set; }

    public GameSectionMode gameSectionMode = GameSectionMode.TITLE_SCREEN_MAIN_MENU;
    public IAdsManager? adsManager;
    public PlatformManager? platformManager;
    public AppleLoginManager? appleLoginManager;
    public IRewardPayout? rewardPayout;

    /// <summary>The reminders this device schedules itself.</summary>
    public Velkas.App.Progression.ILocalNotifications? localNotifications;
    public FacebookManager? facebook;
    public IVelkasAnalytics? analytics;
    public IGameServerClient? tcp_client;
    public HttpManager? httpManager;
    public IPushNotifications? pushNotifications;
    public IConsentRegion? consentRegion;
    public IMatchEntry matchEntry = MatchEntryValues.instance;

    public DrelLeaderboardDTO? topPlayersDTO, playerPositionDTO, friendsPositionDTO;
    public DrelLeaderboardDTO? topPlayersTournamentDTO, playerPositionTournamentDTO, friendsPositionTournamentDTO;
    public DrelLeaderboardDTO? topPlayersMillionairesDTO, playerPositionMillionairesDTO, friendsPositionMillionairesDTO;

    public bool showInterstitial;
    public bool notify_friends_new_table;
    public uint table_from_notification;
    public bool require_process_notification;
    public bool require_process_local_notification;

    public Template?[] popup_templates = [];
    public GameObject? current_popup;
    public bool canClosePopupFromSystemBackButton;

    public bool setMainMenu;
    public BTMainMenuSections mainMenuSection = BTMainMenuSections.TitleScreen;
    public BTOnlineMenuSections mainMenuOnlineSection = BTOnlineMenuSections.PlayerProfile;
    public Dictionary<string, Texture> country_flags = new(StringComparer.Ordinal);
    public ILoadingIntro? loading_intro;
    public ILoadingOutro? loading_outro;
    public Component? menu_controller;
    public GraphOwner? currentBehaviourTree;
    public bool won_last_game;

    private VelkasApplication()
    {
    }

    /// <summary>The controller; the first use builds it and its managers.</summary>
    public static VelkasApplication instance
    {
        get
        {
            if (_instance is not null) return _instance;
            // stored before the managers are built: code they reach sees the half-built controller
            _instance = new VelkasApplication();
            Log.Info("VelkasApplication created.");
            _instance.SetupManagers();
            return _instance;
        }
    }

    /// <summary>Whether the controller has been built in this process.</summary>
    public static bool exists => _instance is not null;

    /// <summary>Builds the managers in their fixed order.</summary>
    private void SetupManagers()
    {
        var s = services;
        s.configureScreen();
        s.loadData();
        pushNotifications = s.createPushNotifications();
        pushNotifications.registerCallbacks();
        localNotifications = s.createLocalNotifications();
        PlayerData.cancelLocalNotifications = localNotifications.cancelAll;
        if (string.IsNullOrEmpty(s.pushToken())) pushNotifications.handleDeliveredNotifications();
        else initializePushNotifications();
        httpManager = s.createHttpManager();
        analytics = s.createAnalytics();
        analytics.LogEvent("StartUp", "Counter", "LocalPlayer", s.startUpCounter());
        platformManager = s.createPlatformManager();
        var games = platformManager;
        PlayerData.reportDiceCollected = dice => games.reportDiceCollected(dice);
        appleLoginManager = s.findAppleLoginManager();
        adsManager = s.createAdsManager();
        facebook = s.createFacebookManager();
        tcp_client = s.createGameServerClient();
        rewardPayout = s.createRewardPayout();
        consentRegion = s.createConsentRegion();
        matchEntry = s.matchEntry();
        s.attachNeighbours(this);
    }

    public void initializePushNotifications()
    {
        push_initialized = true;
        pushNotifications?.initializePushNotifications();
    }

    /// <summary>Only the first call counts; it marks the controller initialized even without templates.</summary>
    public void init(Template?[]? templates)
    {
        if (initialized) return;
        if (templates is not null) popup_templates = templates;
        initialized = true;
    }

    public void SetGameSectionMode(GameSectionMode mode)
    {
        gameSectionMode = mode;
        Log.Info("GameSectionMode:" + mode);
    }

    public bool isTutorial => gameSectionMode == GameSectionMode.TUTORIAL;

    /// <summary>The flag of an upper-case country code; none (logged) for a code not in the table.</summary>
    public Texture? getCountryFlag(string country_code)
    {
        if (country_flags.TryGetValue(country_code ?? "", out var flag)) return flag;
        Log.Info("COUNTRY FLAG NOT FOUND [" + country_code + "]");
        return null;
    }

    /// <summary>
    /// A saved offline game in progress whose level exists (or a practice game); a saved game naming a campaign
    /// level that does not exist is cleared.
    /// </summary>
    public bool hasPendingLocalGame
    {
        get
        {
            var game = DataLoader.game;
            if (!game.valid || game.gameState <= 0 || game.unsaved) return false;
            var index = game.levelIndex;
            if (index >= GameData.PRACTICE_LEVEL_INDEX) return true;
            if (index >= 0 && index < DataLoader.offline_campaign.levels.Count) return true;
            game.clear();
            return false;
        }
    }

    public bool IsConnectedAsSpectator => tcp_client is { isSpectator: true };

    public int GetTotalSpectators => tcp_client?.spectators?.total ?? 0;

    /// <summary>Clears the leaderboards of the normal and tournament rankings; the millionaires' stay.</summary>
    public void flushAllSessionData()
    {
        topPlayersDTO = playerPositionDTO = friendsPositionDTO = null;
        topPlayersTournamentDTO = playerPositionTournamentDTO = friendsPositionTournamentDTO = null;
    }

    /// <summary>Ends the game-server client (application quit).</summary>
    public void destroy() => tcp_client?.destroy();

    /// <summary>Forgets the controller so that the next use builds a new one (tests and benchmarks).</summary>
    internal static void resetForTests()
    {
        _instance = null;
        initialized = false;
        push_initialized = false;
    }
}
