using Velkas.App;
using Velkas.Engine.Graph;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The menu graph: a state per menu section, entered through "MainMenuSection"; buttons reach it as "Application"
/// events whose value names the action, and the controller's "ResumeSection" restores the section a match left.
/// The online road: the login choice stores the connection type, the connection checklist goes online, and the
/// table map follows; going back from the checklist or the map closes the connection.
/// </summary>
public static class MainMenuGraph
{
    public const string OFFLINE_PANEL = "OfflinePanel";
    public const string OFFLINE_SETUP_INDEX = "offlineSetupIndex";
    public const string ROUTE = "Route";

    // actions carried by "Application" events
    public const string OFFLINE = "offline", ONLINE = "online", TUTORIAL = "tutorial", BACK = "backButton",
        PRACTISE_PANEL = "practise_panel", CHANCES = "chances", PRACTISE_CHOICE = "practise_choice", PRACTISE = "practise", CAMPAIGN_PANEL = "campaign_panel",
        RESUME_SECTION = "ResumeSection",
        LOGIN_BASIC = "login_basic", LOGIN_PLATFORM = "login_platform", LOGIN_FACEBOOK = "login_facebook", LOGIN_APPLE = "login_apple",
        QUICK_PLAY = "quick_play", PLAY_WITH_FRIENDS = "play_with_friends", JOIN_BY_CODE = "join_by_code", START_EARLY = "start_early";

    /// <summary>The state of the waiting room, shown in place of the sections.</summary>
    public const string WAITING_ROOM = "WaitingRoom";

    /// <summary>The action of a lobby page's play button: a seat at a table of that page's kind.</summary>
    public static string playTable(int page) => "play_table_" + page.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The action of a lobby page's tables button: the room browser of that page's kind.</summary>
    public static string browseTables(int page) => "browse_tables_" + page.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static readonly BTMainMenuSections[] Sections =
    [
        BTMainMenuSections.TitleScreen, BTMainMenuSections.OfflineMenu, BTMainMenuSections.OnlineOptions,
        BTMainMenuSections.OnlineCheckList, BTMainMenuSections.OnlineMenu, BTMainMenuSections.RollTheDice,
    ];

    public static Blackboard newBoard()
    {
        var board = new Blackboard();
        board.Add(CheckAndResumeToSection.MAIN_MENU_SECTION, BTMainMenuSections.TitleScreen);
        board.Add(CheckAndResumeToSection.ONLINE_MENU_SECTION, BTOnlineMenuSections.PlayerProfile);
        board.Add(OFFLINE_SETUP_INDEX, 1);
        board.Add("diceCostume", 0);
        board.Add("autoroll", false);
        board.Add(OFFLINE_PANEL, MainMenuView.OFFLINE_MENU);
        OnlineProfileStates.addVariables(board);
        return board;
    }

    private static Func<GraphEvent, bool> action(string value) => e => e.ValueIs(value);

    private static bool holdsRoom() => DataLoader.player.online.group is not null || DataLoader.player.online.current_group_id != 0;

    private static NavigateMenuSection<BTMainMenuSections> goTo(BTMainMenuSections section) => new()
    {
        valueA = BlackboardParam.Bind<BTMainMenuSections>(CheckAndResumeToSection.MAIN_MENU_SECTION),
        valueB = section,
    };

    private static GameSectionMode modeOf(BTMainMenuSections section) => section switch
    {
        BTMainMenuSections.TitleScreen => GameSectionMode.TITLE_SCREEN_MAIN_MENU,
        BTMainMenuSections.OfflineMenu or BTMainMenuSections.RollTheDice => GameSectionMode.OFFLINE,
        _ => GameSectionMode.ONLINE,
    };

    /// <summary>What a section does while it is shown, after showing its panels; none for a section that only shows.</summary>
    private static Node? sectionWork(BTMainMenuSections s, OnlineViews online) => s switch
    {
        BTMainMenuSections.OnlineOptions => new SetupOnlineOptions
        {
            basicButton = online.basicButton,
            platformButton = online.platformButton,
            facebookButton = online.facebookButton,
            signinAppleButton = online.signinAppleButton,
        },
        BTMainMenuSections.OnlineCheckList => new ConnectToServer { checkList = online.checkList, retryButton = online.retryButton },
        BTMainMenuSections.OnlineMenu => new OnlineMapSection
        {
            barsPanel = online.barsPanel,
            scroller = online.scroller,
            secondsLeftText = online.weekendCountdown,
            secondsLeft2Text = online.weekendCountdown2,
            secondsLeft3Text = online.weekendCountdown3,
            auctionButton = online.auctionButton,
            x30Button = online.x30Button,
            x286Button = online.x286Button,
            coinsText = online.coins,
            diamondsText = online.diamonds,
        },
        _ => null,
    };

    /// <summary>The joins the table map starts, each a node of its own kind, by the action that starts it.</summary>
    public static IEnumerable<(string action, CreateGameRoom join)> joins(OnlineViews online)
    {
        ArgumentNullException.ThrowIfNull(online);
        yield return (OnlineMapSection.JOIN_GAME, new CreateGameRoom { createGameType = CreateGameType.SERVER_NOTIFICATION_GAME });
        // every kind of table, in the browser of the pages' owner
        yield return (QUICK_PLAY, new CreateGameRoom
        {
            createGameType = CreateGameType.QUICK_GAME,
            openRoomBrowser = () =>
            {
                if (online.barsPanel?.GetComponent<BarsOnlineView>() is { } bars) bars.OnQuickPlayClick();
                else Popups.ui.showRoomPopup(0, 0, 0);
            },
        });
        yield return (PLAY_WITH_FRIENDS, new CreateGameRoom { createGameType = CreateGameType.FACEBOOK });
        yield return (JOIN_BY_CODE, new CreateGameRoom { createGameType = CreateGameType.JOIN_GAME });
        for (var page = 1; page < OnlineScreens.Pages.Length; page++)
        {
            var (_, dice, turns, buyin) = OnlineScreens.Pages[page];
            yield return (playTable(page), new CreateGameRoom { createGameType = CreateGameType.RULES_GAME, buyinX = buyin, auctionMode = !turns });
            yield return (browseTables(page), new CreateGameRoom
            {
                createGameType = CreateGameType.QUICK_GAME,
                browseMode = CreateGameRoom.roomMode(dice, !turns),
                browseDice = (byte)dice,
                browseBuyin = buyin,
            });
        }
    }

    // from the table map to a seat, the waiting room, and back to the map
    private static void sittingDown(StateMachineBuilder m, MainMenuView view, string map, string checklist)
    {
        const string app = MainMenuController.EVENT_APPLICATION;
        const string result = CreateGameRoom.JOIN_GROUP_RESULT;
        m.State(WAITING_ROOM, Nodes.Sequence(WAITING_ROOM, new ShowWaitingRoom(view), new Matchmaking { view = view.online.waitingRoom }));
        m.OnEvent(WAITING_ROOM, Matchmaking.LEAVE_GROUP_RESULT, map);
        // a spectator has no vote
        m.State("StartEarly", Nodes.Selector("StartEarly", Nodes.Condition(new IsSpectator()), new StartEarlyOption()));
        m.OnEvent(WAITING_ROOM, app, "StartEarly", accept: action(START_EARLY));
        m.OnFinish("StartEarly", WAITING_ROOM);
        // back into a room already held: the checklist rejoined one that has not started, or a table voted for a
        // rematch; the view is rebuilt for it, and the map is what comes after it
        const string back = "BackToWaitingRoom";
        m.State(back, Nodes.Do("rebuild the waiting room", b =>
        {
            Matchmaking.initialize = true;
            b.Set(CheckAndResumeToSection.ONLINE_MENU_SECTION, BTOnlineMenuSections.SelectBar);
        }));
        m.OnFinish(back, WAITING_ROOM);
        m.OnEvent(checklist, app, back, accept: action(ConnectToServer.RESUME_MATCHMAKING));
        m.When(map, "OnlineMenuSection == MatchMaking", b => b.Get<BTOnlineMenuSections>(CheckAndResumeToSection.ONLINE_MENU_SECTION)
            == BTOnlineMenuSections.MatchMaking && DataLoader.player.online.group is not null, back);
        // a seat or a spectator's place the map itself was granted
        m.OnEvent(map, result, WAITING_ROOM, accept: action(CreateGameRoom.SUCCESS));
        foreach (var (value, join) in joins(view.online))
        {
            var state = "Join " + value;
            m.State(state, join);
            m.OnEvent(map, app, state, accept: action(value));
            m.OnEvent(state, result, WAITING_ROOM, accept: action(CreateGameRoom.SUCCESS));
            m.OnEvent(state, result, map, accept: action(CreateGameRoom.FAILED));
        }
    }

    public static Node build(MainMenuView view, Blackboard board)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(board);
        const string app = MainMenuController.EVENT_APPLICATION;
        var m = new StateMachineBuilder("MainMenu");
        foreach (var s in Sections)
        {
            var work = sectionWork(s, view.online);
            m.State(s.ToString(), work is null
                ? Nodes.Sequence(s.ToString(), new SetGameMode { mode = modeOf(s) }, new ShowMenuSection(s, view))
                : Nodes.Sequence(s.ToString(), new SetGameMode { mode = modeOf(s) }, new ShowMenuSection(s, view, hold: false), work));
        }
        m.State(ROUTE);
        m.Start(BTMainMenuSections.TitleScreen.ToString());
        foreach (var s in Sections)
        {
            var section = s;
            m.When(ROUTE, "MainMenuSection == " + s, b => b.Get<BTMainMenuSections>(CheckAndResumeToSection.MAIN_MENU_SECTION) == section, s.ToString());
        }
        // every write of the section, even of the same value, routes again
        m.OnVariableChange(StateMachineBuilder.AnyState, CheckAndResumeToSection.MAIN_MENU_SECTION, ROUTE, evenIfUnchanged: true);

        m.State("Resume", new CheckAndResumeToSection());
        m.OnEvent(StateMachineBuilder.AnyState, app, "Resume", accept: action(RESUME_SECTION));
        m.OnFinish("Resume", ROUTE);

        var title = BTMainMenuSections.TitleScreen.ToString();
        var offline = BTMainMenuSections.OfflineMenu.ToString();
        m.State("GoOffline", Nodes.Sequence("GoOffline", Nodes.Do("OfflinePanel = menu", b => b.Set(OFFLINE_PANEL, MainMenuView.OFFLINE_MENU)),
            goTo(BTMainMenuSections.OfflineMenu)));
        // a stored platform or social login goes straight to the checklist; otherwise the player chooses one
        m.State("GoOnline", Nodes.Selector("GoOnline",
            Nodes.Sequence(new CheckForConnectionType(), goTo(BTMainMenuSections.OnlineCheckList)),
            goTo(BTMainMenuSections.OnlineOptions)));
        m.State("GoTitle", goTo(BTMainMenuSections.TitleScreen));
        m.State("Tutorial", new LaunchTutorial());
        m.OnEvent(title, app, "GoOffline", accept: action(OFFLINE));
        m.OnEvent(title, app, "GoOnline", accept: action(ONLINE));
        m.OnEvent(title, app, "Tutorial", accept: action(TUTORIAL));
        m.OnEvent(offline, app, "Tutorial", accept: action(TUTORIAL));
        // no way back to the title: its section mode would replace the tutorial's while the table loads

        m.State("OpenPractise", Nodes.Do("open practice", b =>
        {
            b.Set(OFFLINE_SETUP_INDEX, 1);
            b.Set(OFFLINE_PANEL, MainMenuView.OFFLINE_PRACTISE);
        }));
        m.State("OpenCampaign", Nodes.Do("open campaign", b => b.Set(OFFLINE_PANEL, MainMenuView.OFFLINE_CAMPAIGN)));
        m.State("ClosePanel", Nodes.Do("close panel", b => b.Set(OFFLINE_PANEL, MainMenuView.OFFLINE_MENU)));
        m.OnEvent(offline, app, "OpenPractise", accept: action(PRACTISE_PANEL));
        // the practice card asks for the size of table first; the chosen preset opens the set-up
        m.State("PractiseChoice", new ShowPractisePopup { option = BlackboardParam.Bind<int>(OFFLINE_SETUP_INDEX) });
        m.State("OpenChosenPractise", Nodes.Do("open chosen practice", b => b.Set(OFFLINE_PANEL, MainMenuView.OFFLINE_PRACTISE)));
        m.OnEvent(offline, app, "PractiseChoice", accept: action(PRACTISE_CHOICE));
        m.OnEvent("PractiseChoice", app, "OpenChosenPractise", accept: action(PRACTISE));
        m.OnFinish("PractiseChoice", offline);
        m.OnFinish("OpenChosenPractise", offline);
        m.OnEvent(offline, app, "OpenCampaign", accept: action(CAMPAIGN_PANEL));
        m.OnEvent(offline, app, "ClosePanel", accept: e => e.ValueIs(BACK) && board.Get<int>(OFFLINE_PANEL) != MainMenuView.OFFLINE_MENU);
        m.OnEvent(offline, app, "GoTitle", accept: action(BACK));
        // the chance calculator opens from the offline menu and goes back to it
        var chances = BTMainMenuSections.RollTheDice.ToString();
        m.State("GoChances", goTo(BTMainMenuSections.RollTheDice));
        m.OnEvent(offline, app, "GoChances", accept: action(CHANCES));
        m.OnEvent(chances, app, "GoOffline", accept: action(BACK));
        foreach (var s in new[] { "OpenPractise", "OpenCampaign", "ClosePanel" }) m.OnFinish(s, offline);

        // the online road: a login, the checklist, the table map
        var options = BTMainMenuSections.OnlineOptions.ToString();
        var checklist = BTMainMenuSections.OnlineCheckList.ToString();
        var map = BTMainMenuSections.OnlineMenu.ToString();
        foreach (var (value, type) in new[]
                 {
                     (LOGIN_BASIC, PlayerConnectionType.BASIC), (LOGIN_PLATFORM, PlayerConnectionType.DEVICE_PLATFORM),
                     (LOGIN_FACEBOOK, PlayerConnectionType.FACEBOOK), (LOGIN_APPLE, PlayerConnectionType.SIGNIN_APPLE),
                 })
        {
            var state = "Login " + type;
            m.State(state, Nodes.Sequence(state, new SetConnectionType { connectionType = type }, goTo(BTMainMenuSections.OnlineCheckList)));
            m.OnEvent(options, app, state, accept: action(value));
        }
        m.State("GoMap", goTo(BTMainMenuSections.OnlineMenu));
        m.OnEvent(checklist, app, "GoMap", accept: action(ConnectToServer.CONTINUE));
        sittingDown(m, view, map, checklist);
        m.State("LeaveOnline", Nodes.Sequence("LeaveOnline", new DisconnectSocket(), goTo(BTMainMenuSections.TitleScreen)));
        m.OnEvent(checklist, app, "LeaveOnline", accept: action(BACK));
        // a room still held is left before the connection closes, so its seat is free at once
        m.State("LeaveRoom", new LeaveCurrentGameRoom());
        m.OnEvent(map, app, "LeaveRoom", accept: e => e.ValueIs(BACK) && holdsRoom());
        m.OnEvent("LeaveRoom", Matchmaking.LEAVE_GROUP_RESULT, "LeaveOnline");
        m.OnEvent(map, app, "LeaveOnline", accept: action(BACK));
        OnlineProfileStates.add(m, view);
        // logging out forgets the login: the next Play online asks for one again
        m.State("Logout", Nodes.Sequence("Logout", new DisconnectSocket(), new ConnectionLogout(), goTo(BTMainMenuSections.TitleScreen)));
        m.OnEvent(OnlineProfileStates.PROFILE, app, "Logout", accept: action(ProfileScreen.LOGOUT));
        foreach (var s in Sections)
            if (s is not BTMainMenuSections.TitleScreen and not BTMainMenuSections.OfflineMenu and not BTMainMenuSections.OnlineCheckList
                and not BTMainMenuSections.OnlineMenu and not BTMainMenuSections.RollTheDice)
                m.OnEvent(s.ToString(), app, "GoTitle", accept: action(BACK));
        return m.Build();
    }
}
