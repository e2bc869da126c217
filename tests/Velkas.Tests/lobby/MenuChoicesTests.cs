/*
 * Runs the main menu's graph without its scene and checks the choices and links that hang on it.
 * menu builds a board, a view with bare objects as sections and a started owner; enter and send
 * then feed it a section or an action, and frames lets the graph react. Results are read from the
 * view, the blackboard and App. The curtains and the popup interface are shared static state, so
 * the constructor puts test doubles there before any graph starts. The last tests need no graph
 * and call App or a single task directly.
 */
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Tests.App.Core;
using Xunit;

namespace Velkas.Tests.Lobby;

/// <summary>A popup interface that keeps the practice popup's callbacks.</summary>
internal sealed class ChoicePopups : Velkas.Match.Flow.NoPopups
{
    public Action<int>? choose;
    public Action? cancel;

    /// <summary>
    /// Shows nothing and answers nothing: the graph stays waiting until the test calls one of the
    /// two kept callbacks itself.
    /// </summary>
    public override void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel)
    {
        choose = onSelectedOption;
        cancel = onCancel;
    }
}

/// <summary>The menu graph's small choices and links: the practice size, the online pages, the links' addresses.</summary>
[Collection(EndToEndCollection.NAME)]
public sealed class MenuChoicesTests : AppHarness, IDisposable
{
    private readonly FakeCurtain intro = new(), outro = new();
    private readonly ChoicePopups popups = new();

    public MenuChoicesTests()
    {
        App.loading_intro = intro;
        App.loading_outro = outro;
        // The intro hands over to the outro at once, so a change of section is not held up by a
        // curtain in these tests.
        intro.handsOverTo = outro;
        Velkas.UI.Popups.ui = popups;
    }

    public new void Dispose()
    {
        // Popups.ui outlives the test, so a later one would otherwise still reach this test's
        // silent double.
        Velkas.UI.Popups.ui = new Velkas.UI.ApplicationPopups();
        base.Dispose();
    }

    /// <summary>
    /// Builds and starts a graph whose sections are empty named objects, enough to check which is
    /// active. The profile page must be registered as well, as its test reads it from onlinePages.
    /// The owner also becomes App.currentBehaviourTree before it starts, so code that goes through
    /// App reaches this same graph.
    /// </summary>
    private (GraphOwner owner, MainMenuView view) menu()
    {
        var board = MainMenuGraph.newBoard();
        var view = new MainMenuView();
        foreach (var s in MainMenuGraph.Sections) view.sections[s] = new GameObject(s.ToString());
        view.onlinePages[BTOnlineMenuSections.PlayerProfile] = new GameObject("PlayerProfile");
        var owner = new GraphOwner("MainMenu", MainMenuGraph.build(view, board), board);
        App.currentBehaviourTree = owner;
        owner.Start();
        return (owner, view);
    }

    private static void send(GraphOwner owner, string action) => owner.SendEvent(MainMenuController.EVENT_APPLICATION, action);

    /// <summary>
    /// Advances the graph by hand in steps of 1/60 s; nothing else updates it here. Sent actions
    /// and blackboard changes are given a few steps to pass through the states.
    /// </summary>
    private static void frames(GraphOwner owner, int n = 3)
    {
        for (var i = 0; i < n; i++) owner.Update(1f / 60);
    }

    /// <summary>
    /// Goes straight to a section by writing it to the blackboard, which the graph picks up in the
    /// next frames without a button action.
    /// </summary>
    private static void enter(GraphOwner owner, BTMainMenuSections section)
    {
        owner.Blackboard.Set(CheckAndResumeToSection.MAIN_MENU_SECTION, section);
        frames(owner);
    }

    /// <summary>
    /// The popup counts its options from 0 while the stored set-up index starts at 1, so option 2
    /// must be stored as 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void The_chosen_table_size_is_the_practice_preset_and_opens_the_set_up(int option, int setupIndex)
    {
        var (owner, view) = menu();
        enter(owner, BTMainMenuSections.OfflineMenu);
        send(owner, MainMenuGraph.PRACTISE_CHOICE);
        frames(owner);
        Assert.NotNull(popups.choose);
        // Asking for the size must not change the panel yet; that waits for the answer.
        Assert.Equal(MainMenuView.OFFLINE_MENU, owner.Blackboard.Get<int>(MainMenuGraph.OFFLINE_PANEL));
        popups.choose!(option);
        frames(owner);
        Assert.Equal(setupIndex, owner.Blackboard.Get<int>(MainMenuGraph.OFFLINE_SETUP_INDEX));
        Assert.Equal(MainMenuView.OFFLINE_PRACTISE, owner.Blackboard.Get<int>(MainMenuGraph.OFFLINE_PANEL));
        // The practice set-up is a panel inside the offline section, so the shown section stays
        // the same while OFFLINE_PANEL changes.
        Assert.Equal(BTMainMenuSections.OfflineMenu, view.shown);
    }

    [Fact]
    public void The_chance_calculator_opens_from_the_offline_menu_and_back_returns_there()
    {
        var (owner, view) = menu();
        enter(owner, BTMainMenuSections.OfflineMenu);
        send(owner, MainMenuGraph.CHANCES);
        frames(owner, 5);
        Assert.Equal(BTMainMenuSections.RollTheDice, view.shown);
        Assert.True(view.sections[BTMainMenuSections.RollTheDice].ActiveSelf);
        // The calculator has a section of its own but still counts as offline play, so the mode
        // must not change with the section.
        Assert.Equal(GameSectionMode.OFFLINE, App.gameSectionMode);
        send(owner, MainMenuGraph.BACK);
        frames(owner, 5);
        Assert.Equal(BTMainMenuSections.OfflineMenu, view.shown);
        Assert.Equal(MainMenuView.OFFLINE_MENU, owner.Blackboard.Get<int>(MainMenuGraph.OFFLINE_PANEL));
    }

    [Fact]
    public void Cancelling_the_size_keeps_the_offline_menu()
    {
        var (owner, view) = menu();
        enter(owner, BTMainMenuSections.OfflineMenu);
        send(owner, MainMenuGraph.PRACTISE_CHOICE);
        frames(owner);
        popups.cancel!();
        frames(owner);
        Assert.Equal(MainMenuView.OFFLINE_MENU, owner.Blackboard.Get<int>(MainMenuGraph.OFFLINE_PANEL));
        // With no size chosen the index is 1, the same value that option 0 would store.
        Assert.Equal(1, owner.Blackboard.Get<int>(MainMenuGraph.OFFLINE_SETUP_INDEX));
        // the menu goes on as before: the back key leads to the title
        send(owner, MainMenuGraph.BACK);
        frames(owner, 5);
        Assert.Equal(BTMainMenuSections.TitleScreen, view.shown);
    }

    [Fact]
    public void The_profile_page_opens_behind_the_curtain_and_back_returns_to_the_tables()
    {
        var (owner, view) = menu();
        enter(owner, BTMainMenuSections.OnlineMenu);
        Assert.Equal(BTMainMenuSections.OnlineMenu, view.shown);
        // Entering the online menu may already have played the intro, so the count is taken here
        // and only the difference is checked.
        var intros = intro.intros;
        send(owner, ProfileScreen.PROFILE);
        frames(owner);
        Assert.Equal(intros + 1, intro.intros);
        Assert.Equal(BTOnlineMenuSections.PlayerProfile, view.shownPage);
        Assert.True(view.onlinePages[BTOnlineMenuSections.PlayerProfile].ActiveSelf);
        Assert.False(view.sections[BTMainMenuSections.OnlineMenu].ActiveSelf);
        // The blackboard has to follow the page, because this entry tells which online page is
        // current; going back must set it to SelectBar again.
        Assert.Equal(BTOnlineMenuSections.PlayerProfile, owner.Blackboard.Get<BTOnlineMenuSections>(CheckAndResumeToSection.ONLINE_MENU_SECTION));
        Assert.Equal(GameSectionMode.ONLINE, App.gameSectionMode);

        send(owner, MainMenuGraph.BACK);
        frames(owner);
        Assert.Equal(BTMainMenuSections.OnlineMenu, view.shown);
        Assert.False(view.onlinePages[BTOnlineMenuSections.PlayerProfile].ActiveSelf);
        Assert.Equal(BTOnlineMenuSections.SelectBar, owner.Blackboard.Get<BTOnlineMenuSections>(CheckAndResumeToSection.ONLINE_MENU_SECTION));
    }

    [Fact]
    public void A_minimised_map_waits_for_the_window_and_then_runs_again()
    {
        var (owner, _) = menu();
        enter(owner, BTMainMenuSections.OnlineMenu);
        // Digs the map task out of the graph: the state named after the section is a Sequence
        // whose last child is the action holding the map. Adding a step after it or wrapping it in
        // another node makes these casts fail.
        var map = (OnlineMapSection)((ActionNode)((Sequence)((StateMachine)owner.Graph).NodeOf(BTMainMenuSections.OnlineMenu.ToString())!).ChildNodes[^1]).Task;
        Assert.True(map.IsRunning);
        // The pause event carries true for paused, the opposite of GAME_RUNNING: true stops the
        // map and sets the entry to false, false does the reverse.
        owner.SendEvent(OnlineProfileStates.PAUSE_EVENT, true);
        frames(owner, 10);
        Assert.False(map.IsRunning);
        Assert.False(owner.Blackboard.Get<bool>(OnlineProfileStates.GAME_RUNNING));
        // other events leave it waiting
        owner.SendEvent("Unrelated", false);
        frames(owner, 5);
        Assert.False(map.IsRunning);
        owner.SendEvent(OnlineProfileStates.PAUSE_EVENT, false);
        frames(owner);
        Assert.True(owner.Blackboard.Get<bool>(OnlineProfileStates.GAME_RUNNING));
        Assert.True(map.IsRunning);
    }

    [Fact]
    public void The_links_escape_the_player_id_as_one_part_of_their_address()
    {
        // The id holds characters that would split a query or a path. Escaped it reads
        // a%20b%26c%3Dd%3Fe%2Ff, so the & cannot begin a second parameter.
        DataLoader.player.platformID = "a b&c=d?e/f";
        Assert.True(App.gotoWebSite("news/"));
        Assert.True(App.sendSupportEmail());
        var escaped = Uri.EscapeDataString("a b&c=d?e/f");
        Assert.Equal(LinkSettings.WebSite + "news/?id=" + escaped, host.Headless.OpenedUrls[0]);
        Assert.Equal("mailto:" + LinkSettings.SupportAddress + "?subject=" + LinkSettings.SUPPORT_SUBJECT + "&body=CustomerID:" + escaped,
            host.Headless.OpenedUrls[1]);
    }

    [Fact]
    public void Without_the_social_network_the_invitation_says_it_is_not_available()
    {
        App.facebook = new FacebookManager(new DesktopSocialNetwork());
        // The templates are registered before App.init is handed their table, as the invitation's
        // message is opened from it.
        PopupTemplates.register();
        App.init(PopupTemplates.table);
        new GameObject("Canvas").AddComponent(new Canvas { ReferenceHeight = 720 });
        // The task reports success even though no invitation can be sent, so a graph running it
        // carries on; the player learns of it from the popup.
        Assert.Equal(Status.Success, new InviteFriends().RunNow(new Blackboard()));
        var text = LocalizationManager.instance.GetLocalizedValue("generic.popup.invite_not_available");
        Assert.Contains(App.getCurrentPopup()!.GetComponentsInChildren<Label>(), l => l.Text == text);
    }

    [Fact]
    public void SetImageColor_recolours_the_image_of_its_object_and_names_it()
    {
        var go = new GameObject("HistoryButton");
        var image = go.AddComponent(new Image { Color = Color.White });
        var button = go.AddComponent<Button>();
        var task = new SetImageColor { button = button, color = Color.FromHex("#2B3A4D") };
        Assert.Equal("SetImageColor(HistoryButton)", task.Label);
        Assert.Equal(Status.Success, task.RunNow(new Blackboard()));
        Assert.Equal(Color.FromHex("#2B3A4D"), image.Color);
        Assert.Equal("SetImageColor(n/a)", new SetImageColor().Label);
        // A task without a button must do nothing and still succeed, and its label falls back to
        // n/a.
        Assert.Equal(Status.Success, new SetImageColor().RunNow(new Blackboard()));
    }
}
