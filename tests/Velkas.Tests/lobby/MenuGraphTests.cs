/*
 * Checks how the main menu's graph moves between sections, and tests some of its tasks alone on a
 * small blackboard. The graph tests call menu for a started owner and view, send an action as the
 * menu controller's application event and advance the graph with frames before reading the result.
 * FakeCurtain stands in for both loading curtains, so a test decides when a change of section may
 * go on. App's static fields carry the section to resume, so tests set them before sending the
 * action.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Lobby;
using Velkas.Tests.App.Core;
using Xunit;

namespace Velkas.Tests.Lobby;

/// <summary>A curtain whose readiness the test sets.</summary>
internal sealed class FakeCurtain : ILoadingIntro, ILoadingOutro
{
    /// <summary>
    /// Starts as true, so a fresh curtain holds nothing up. This class never sets it to false
    /// itself; the code being tested or a test does.
    /// </summary>
    public bool ready { get; set; } = true;
    public int intros;

    /// <summary>The outro this intro hands over to at once; none keeps the overlay up.</summary>
    public FakeCurtain? handsOverTo;

    /// <summary>
    /// Ignores executeLoader and finishes at once: it counts the call and raises the outro's ready
    /// flag if one is linked.
    /// </summary>
    public void playIntro(bool executeLoader)
    {
        intros++;
        handsOverTo?.resetAndPlay();
    }

    public void resetAndPlay() => ready = true;
}

[Collection(EndToEndCollection.NAME)]
public sealed class MenuGraphTests : AppHarness, IDisposable
{
    private readonly FakeCurtain intro = new(), outro = new();

    public MenuGraphTests()
    {
        App.loading_intro = intro;
        App.loading_outro = outro;
        // Links the curtains so that changes of section pass by default; a test that wants to hold
        // one up sets the link to null.
        intro.handsOverTo = outro;
    }

    public new void Dispose() => base.Dispose();

    /// <summary>
    /// Gives every section of the graph an empty object, since the view switches these on and off.
    /// The owner is started before it is returned, so the title section can be checked after no
    /// more than the first frames.
    /// </summary>
    private (GraphOwner owner, MainMenuView view) menu()
    {
        var board = MainMenuGraph.newBoard();
        var view = new MainMenuView();
        foreach (var s in MainMenuGraph.Sections) view.sections[s] = new GameObject(s.ToString());
        var owner = new GraphOwner("MainMenu", MainMenuGraph.build(view, board), board);
        App.currentBehaviourTree = owner;
        owner.Start();
        return (owner, view);
    }

    private static void send(GraphOwner owner, string action) => owner.SendEvent(MainMenuController.EVENT_APPLICATION, action);

    private static void frames(GraphOwner owner, int n = 3)
    {
        for (var i = 0; i < n; i++) owner.Update(1f / 60);
    }

    /// <summary>
    /// The saved section differs from the board's on purpose: without setMainMenu it must be
    /// ignored, so TitleScreen stays.
    /// </summary>
    [Fact]
    public void CheckAndResumeToSection_without_the_flag_changes_nothing_and_succeeds()
    {
        var board = MainMenuGraph.newBoard();
        App.setMainMenu = false;
        App.mainMenuSection = BTMainMenuSections.OnlineMenu;
        Assert.Equal(Status.Success, new CheckAndResumeToSection().RunNow(board));
        Assert.Equal(BTMainMenuSections.TitleScreen, board.Get<BTMainMenuSections>(CheckAndResumeToSection.MAIN_MENU_SECTION));
    }

    [Fact]
    public void ResumeSection_opens_the_section_the_match_left_and_clears_the_flag()
    {
        var (owner, view) = menu();
        App.setMainMenu = true;
        App.mainMenuSection = BTMainMenuSections.OnlineMenu;
        App.mainMenuOnlineSection = BTOnlineMenuSections.SelectBar;
        send(owner, MainMenuGraph.RESUME_SECTION);
        frames(owner);
        // The flag is used up by resuming; left set, it would send the player to the same section
        // again at the next check.
        Assert.False(App.setMainMenu);
        Assert.Equal(BTMainMenuSections.OnlineMenu, view.shown);
        Assert.Equal(BTOnlineMenuSections.SelectBar, owner.Blackboard.Get<BTOnlineMenuSections>(CheckAndResumeToSection.ONLINE_MENU_SECTION));
        Assert.True(view.sections[BTMainMenuSections.OnlineMenu].ActiveSelf);
        Assert.False(view.sections[BTMainMenuSections.TitleScreen].ActiveSelf);
    }

    [Fact]
    public void Going_offline_waits_for_both_curtains_and_the_back_button_closes_a_panel_before_the_section()
    {
        var (owner, view) = menu();
        Assert.Equal(BTMainMenuSections.TitleScreen, view.shown);
        Assert.Equal(GameSectionMode.TITLE_SCREEN_MAIN_MENU, App.gameSectionMode);
        // Without the link nobody raises the outro's ready flag again after the change has lowered
        // it, so the title must still be shown ten frames later.
        intro.handsOverTo = null;
        send(owner, MainMenuGraph.OFFLINE);
        frames(owner, 10);
        Assert.Equal(1, intro.intros);
        Assert.False(outro.ready);
        Assert.Equal(BTMainMenuSections.TitleScreen, view.shown);
        // Raising the flag by hand lets the waiting change finish, and restoring the link lets the
        // later way back to the title pass unaided.
        outro.ready = true;
        intro.handsOverTo = outro;
        frames(owner);
        Assert.Equal(BTMainMenuSections.OfflineMenu, view.shown);
        Assert.Equal(GameSectionMode.OFFLINE, App.gameSectionMode);

        send(owner, MainMenuGraph.PRACTISE_PANEL);
        frames(owner);
        Assert.Equal(MainMenuView.OFFLINE_PRACTISE, owner.Blackboard.Get<int>(MainMenuGraph.OFFLINE_PANEL));
        // Opening the panel directly, without a size choice, leaves the set-up index at 1.
        Assert.Equal(1, owner.Blackboard.Get<int>(MainMenuGraph.OFFLINE_SETUP_INDEX));
        // Back works from the inside out: the first one returns the panel to OFFLINE_MENU within
        // the section, and the second leaves the section.
        send(owner, MainMenuGraph.BACK);
        frames(owner);
        Assert.Equal(MainMenuView.OFFLINE_MENU, owner.Blackboard.Get<int>(MainMenuGraph.OFFLINE_PANEL));
        Assert.Equal(BTMainMenuSections.OfflineMenu, view.shown);
        send(owner, MainMenuGraph.BACK);
        frames(owner, 5);
        Assert.Equal(BTMainMenuSections.TitleScreen, view.shown);
    }

    [Fact]
    public void The_online_entry_shows_its_section_and_leads_back_to_the_title()
    {
        var (owner, view) = menu();
        send(owner, MainMenuGraph.ONLINE);
        frames(owner, 5);
        Assert.Equal(BTMainMenuSections.OnlineOptions, view.shown);
        send(owner, MainMenuGraph.BACK);
        frames(owner, 5);
        Assert.Equal(BTMainMenuSections.TitleScreen, view.shown);
    }

    /// <summary>
    /// Opens the protected event handler to the test, so an event can be handed over without an
    /// owner or a running graph.
    /// </summary>
    private sealed class GameRunningProbe : CheckForGameRunning
    {
        public void hear(GraphEvent e) => OnGraphEvent(e);
    }

    /// <summary>
    /// The stored value is the opposite of the event's: an event with true sets running to false.
    /// Each case starts the board at the opposite of its expected end value, so a handler that did
    /// nothing would be noticed.
    /// </summary>
    [Theory]
    [InlineData("GameRunning", true, false)]
    [InlineData("gAmErUnNiNg", false, true)]
    public void CheckForGameRunning_reacts_to_its_event_whatever_the_letter_case(string eventName, bool value, bool running)
    {
        var board = new Blackboard();
        board.Add("running", !running);
        var check = new GameRunningProbe { running = BlackboardParam.Bind<bool>("running"), eventName = "GAMERUNNING" };
        Assert.Equal(!running, check.CheckNow(board));
        // An event of another name carries the same value but must leave the board alone.
        check.hear(new GraphEvent("other", value));
        Assert.Equal(!running, board.Get<bool>("running"));
        check.hear(new GraphEvent(eventName, value));
        Assert.Equal(running, board.Get<bool>("running"));
    }

    [Fact]
    public void ShowPractisePopup_stores_option_zero_as_one_and_announces_practise()
    {
        var board = new Blackboard();
        board.Add(MainMenuGraph.OFFLINE_SETUP_INDEX, 0);
        var popups = new RecordingPractisePopup();
        Velkas.UI.Popups.ui = popups;
        try
        {
            var task = new ShowPractisePopup { option = BlackboardParam.Bind<int>(MainMenuGraph.OFFLINE_SETUP_INDEX) };
            var owner = new GraphOwner("p", Nodes.Action(task), board);
            owner.Start();
            // The task stays running while the popup is open, as its end depends on the player's
            // answer.
            Assert.True(task.IsRunning);
            // The answer is stored and the task ended inside the callback itself: no update runs
            // between this call and the checks. Option 0 replaces the stored 0 by 1.
            popups.choose!(0);
            Assert.Equal(1, board.Get<int>(MainMenuGraph.OFFLINE_SETUP_INDEX));
            Assert.False(task.IsRunning);
            Assert.Equal(Status.Success, task.Result);
        }
        finally
        {
            // Restored in finally because the popup interface is static and Dispose of this class
            // does not reset it.
            Velkas.UI.Popups.ui = new Velkas.UI.ApplicationPopups();
        }
    }
}

/// <summary>A popup interface that only keeps the practice popup's callback.</summary>
internal sealed class RecordingPractisePopup : Velkas.Match.Flow.NoPopups
{
    public Action<int>? choose;

    public override void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel) => choose = onSelectedOption;
}
