using Velkas.App;
using Velkas.Engine.Graph;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The menu graph's states of the player's profile page and of the table map while the window is minimised: the
/// map leads to the profile and back behind the loading overlay, the profile's link buttons each run their task
/// beside the page's refresh, and a minimised table map stops asking the server until the window is back.
/// </summary>
public static class OnlineProfileStates
{
    public const string PROFILE = "PlayerProfile", GO_PROFILE = "GoProfile", GO_BARS = "GoBars", MAP_PAUSED = "MapPaused";

    /// <summary>The menu graph's flag of a window that is not minimised, and the event that changes it.</summary>
    public const string GAME_RUNNING = "gameRunning", PAUSE_EVENT = "OnApplicationPause";

    public static void addVariables(Blackboard board) => board.Add(GAME_RUNNING, true);

    private static Func<GraphEvent, bool> action(string value) => e => e.ValueIs(value);

    private static NavigateMenuSection<BTOnlineMenuSections> goTo(BTOnlineMenuSections page) => new()
    {
        valueA = BlackboardParam.Bind<BTOnlineMenuSections>(CheckAndResumeToSection.ONLINE_MENU_SECTION),
        valueB = page,
    };

    public static void add(StateMachineBuilder m, MainMenuView view)
    {
        ArgumentNullException.ThrowIfNull(m);
        ArgumentNullException.ThrowIfNull(view);
        const string app = MainMenuController.EVENT_APPLICATION;
        var map = BTMainMenuSections.OnlineMenu.ToString();
        var p = view.profile;
        var refresh = new RefreshPlayerProfile
        {
            profilePanel = p.root,
            slot = p.slot,
            coinsTxt = p.coins,
            ticketsTxt = p.diamonds,
            coinsEarnedTxt = p.experience,
            diceCollectedTxt = p.dice,
            gamesWonTxt = p.gamesWon,
            gamesCompletedTxt = p.gamesCompleted,
            opponentKnockedOutTxt = p.knockouts,
            onlinePlayersTxt = p.likes,
        };
        m.State(GO_PROFILE, goTo(BTOnlineMenuSections.PlayerProfile));
        m.State(PROFILE, Nodes.Sequence(PROFILE,
            new SetGameMode { mode = GameSectionMode.ONLINE },
            new ShowOnlinePage(BTOnlineMenuSections.PlayerProfile, view),
            Nodes.Parallel("Profile page", ParallelPolicy.FirstFailure, refresh, Nodes.SubGraph("Profile links", links(p)))));
        m.State(GO_BARS, goTo(BTOnlineMenuSections.SelectBar));
        m.OnEvent(map, app, GO_PROFILE, accept: action(ProfileScreen.PROFILE));
        m.OnFinish(GO_PROFILE, PROFILE);
        m.OnEvent(PROFILE, app, GO_BARS, accept: e => e.ValueIs(RefreshPlayerProfile.SELECT_BARS) || e.ValueIs(MainMenuGraph.BACK));
        m.OnFinish(GO_BARS, map);

        // a minimised map waits, asking nothing, until the window is back; then it starts again
        m.State(MAP_PAUSED, Nodes.Sequence(MAP_PAUSED,
            Nodes.Do("gameRunning = false", b => b.Set(GAME_RUNNING, false)),
            Nodes.RepeatUntil(Status.Success, new CheckForGameRunning { running = BlackboardParam.Bind<bool>(GAME_RUNNING), eventName = PAUSE_EVENT })));
        m.OnEvent(map, PAUSE_EVENT, MAP_PAUSED, accept: e => e.BoolValue);
        m.OnFinish(MAP_PAUSED, map);
    }

    /// <summary>The link buttons of the profile page: one state per button, back to waiting when its task ends.</summary>
    private static Node links(ProfileViews p)
    {
        const string app = MainMenuController.EVENT_APPLICATION, idle = "Idle";
        var m = new StateMachineBuilder("ProfileLinks");
        m.State(idle);
        m.Start(idle);
        // the history link takes a moment: its button rests meanwhile
        m.State("History", Nodes.Sequence("History",
            new EnableButton { button = p.historyButton, enabled = false },
            new SetImageColor { button = p.historyButton, color = ProfileScreen.BusyColor },
            new SeeAccountHistory()));
        m.State("HistoryDone", Nodes.Sequence("HistoryDone",
            new EnableButton { button = p.historyButton, enabled = true },
            new SetImageColor { button = p.historyButton, color = ProfileScreen.LinkColor }));
        m.OnEvent(idle, app, "History", accept: action(ProfileScreen.HISTORY));
        m.OnFinish("History", "HistoryDone");
        m.OnFinish("HistoryDone", idle);
        foreach (var (value, state, task) in new (string, string, Node)[]
                 {
                     (ProfileScreen.WEBSITE, "Website", new GoToWebsite()),
                     (ProfileScreen.SUPPORT, "Support", new SendSupportEmail()),
                     (ProfileScreen.COMMUNITY, "Community", new SendDiscordInvite()),
                     (ProfileScreen.INVITE, "Invite", new InviteFriends()),
                     (ProfileScreen.GET_COINS, "GetCoins", new ShowNotEnoughCoinsPopup { amount_neeeded = 0 }),
                 })
        {
            m.State(state, task);
            m.OnEvent(idle, app, state, accept: action(value));
            m.OnFinish(state, idle);
        }
        return m.Build();
    }
}

/// <summary>Shows one page of the online menu in place of the sections.</summary>
public class ShowOnlinePage : ActionTask
{
    private readonly BTOnlineMenuSections page;
    private readonly MainMenuView view;

    public ShowOnlinePage(BTOnlineMenuSections page, MainMenuView view)
    {
        this.page = page;
        this.view = view;
    }

    public override string Label => "Show " + page;

    protected override void OnExecute()
    {
        view.showOnlinePage(page);
        EndAction(true);
    }
}
