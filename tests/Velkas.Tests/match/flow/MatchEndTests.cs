/*
 * Checks what happens once a match is over: the pause with its sounds, the goals, the results or
 * winner banner, the popup buttons and the way back to the menu. FakeMatchEnd stands for both the
 * services and the popups and records each request, while `run` hosts one task in a small graph
 * and advances its clock by hand. A test first sets the section, level index and game_over_dto,
 * then calls `run`, because starting the graph already executes the task. Assertions then read the
 * recorded calls, sent packages, stars, popup and menu.
 */
using Velkas.App;
using Velkas.Engine.Graph;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Lobby;
using Velkas.Tests.Rules;
using Xunit;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.Flow;

/// <summary>Records what closing a game asks of the application and of the table's popups.</summary>
internal sealed class FakeMatchEnd : NoPopups, IMatchEndServices
{
    public GameSectionMode section { get; set; } = GameSectionMode.OFFLINE;
    public bool isSpectator { get; set; }
    public DrelVelkasRoomInfoDTO? room { get; set; } = Room();
    public GameData game { get; } = new();
    /// <summary>
    /// The list holds a single level at index 0, so tests that use level index 132 or 3 have no
    /// entry here to fall back on.
    /// </summary>
    public List<LevelData> campaign = [OfflineRoomsTests.level(0, [2, 2, 0, 0, 0], ["PPPLOCAL", "bot01", "", "", ""])];
    public IReadOnlyList<LevelData> levels => campaign;
    public readonly Dictionary<int, LevelProgression> progress = [];
    /// <summary>
    /// Creates the record on first request and stores it, so a star a test sets beforehand sits on
    /// the same object the task reads later.
    /// </summary>
    public LevelProgression progressionOf(int levelId) => progress.TryGetValue(levelId, out var p) ? p : progress[levelId] = new LevelProgression(levelId);
    public bool isDemo { get; set; }
    public readonly List<string> calls = [];
    public readonly List<byte> sent = [];
    /// <summary>
    /// Stays null until the offline results popup is asked for, which lets a test prove that the
    /// popup was skipped.
    /// </summary>
    public bool[]? stars;
    /// <summary>The online result popup shown ("won" or "lost") and its two actions.</summary>
    public (string popup, Action back, Action rematch)? results;
    /// <summary>
    /// Null means that nobody has asked for the menu yet, so the table has not been left; a second
    /// request would overwrite the first.
    /// </summary>
    public (bool remember, BTMainMenuSections section, BTOnlineMenuSections online)? menu;

    public void play(string sound) => calls.Add("sound " + sound);
    public void vibrate() => calls.Add("vibrate");
    public void logEvent(string category, string action, string label, long value) => calls.Add("event " + action);

    /// <summary>
    /// Keeps just the byte at index 4, which the tests compare with the PACKAGE_TYPE constants of
    /// RequestFactory. A package shorter than five bytes would throw here. The answer is true each
    /// time, so callers take the path of a successful send.
    /// </summary>
    public bool send(byte[] package)
    {
        sent.Add(package[4]);
        return true;
    }

    public void hideMatchGraph() => calls.Add("hide graph");
    public override void showOfflineResultsPopup(LevelData level, bool[] s) => stars = s;
    /// <summary>
    /// The actions are stored without being invoked, so a test presses a button by calling `back`
    /// or `rematch` itself. The `!` only quiets the null check of the language; a missing action
    /// would show up when the test calls it.
    /// </summary>
    public override void showYouWonPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) => results = ("won", onBack!, onRematch!);
    public override void showYouLostPopup(RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) => results = ("lost", onBack!, onRematch!);
    public void clearRoom() => calls.Add("clear room");
    public void loadMainMenu(bool remember, BTMainMenuSections s, BTOnlineMenuSections online) => menu = (remember, s, online);
}

[Collection(Velkas.Tests.App.AppDataCollection.Name)]
public sealed class MatchEndTests : Velkas.Tests.App.AppDataFolder
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so recorded calls and model
    /// state do not leak from one case to the next.
    /// </summary>
    private readonly FakeMatchEnd s = new();
    private readonly VelkasGameModel model = NewModel(new TestSession { currentRoom = Room() });

    private GraphOwner? owner;

    /// <summary>
    /// Starts the task if it is new and then lets up to `seconds` of game time pass. With the
    /// default of 0 the loop body is never entered, and the result is whatever starting the graph
    /// produced.
    /// </summary>
    private Status run(ActionTask task, float seconds = 0)
    {
        // The same task instance continues in its existing graph, so the times of successive calls
        // add up; a different instance gets a new graph and a clean blackboard.
        if (owner?.Graph is not ActionNode node || !ReferenceEquals(node.Task, task))
        {
            // The table context must be on the blackboard before Start, since the task may run
            // during that call.
            var board = new Blackboard();
            board.Add(TableContext.VARIABLE, new TableContext(model, s));
            owner = new GraphOwner("test", Nodes.Action(task), board);
            owner.Start();
        }
        // Advances in frames of a sixtieth of a second and stops early once the task has finished,
        // so a generous time does no harm.
        for (var t = 0f; t < seconds && task.IsRunning; t += 1f / 60) owner.Update(1f / 60);
        return task.Result;
    }

    [Theory]
    [InlineData(GameSectionMode.OFFLINE, 1f)]
    [InlineData(GameSectionMode.ONLINE, 3f)]
    public void The_game_over_pause_is_one_second_offline_and_three_online(GameSectionMode section, float delay)
    {
        s.section = section;
        var task = new ReportGameOver { model = model, services = s };
        StartWithDice(model, 2, 0, 0, 0, 0);
        model.game_over_dto = GameOver(0, 0);
        // The two calls bracket the limit: offline the task still runs at 0.9 s and is done by 1.2
        // s, online the same holds at 2.9 s and 3.2 s. The exact value is checked through
        // DelayLimit below.
        run(task, delay - 0.1f);
        Assert.True(task.IsRunning);
        run(task, 0.3f);
        Assert.False(task.IsRunning);
        Assert.Equal(delay, task.DelayLimit);
        Assert.Contains("sound minigame-noRollsLeft", s.calls);
        Assert.Contains("sound gameEnd-win", s.calls);
    }

    [Fact]
    public void Goals_two_to_five_are_reported_together_with_five_dice_left()
    {
        var campaign = new OfflineLevelsData();
        campaign.levels.Add(s.campaign[0]);
        // offlineSectionMode is static and would affect other tests, so the old delegate is put
        // back in the finally block even if reportGoals throws.
        var previous = GameDataContext.offlineSectionMode;
        GameDataContext.offlineSectionMode = () => true;
        var g = new GameData { levelIndex = 0, context = new GameDataContext(campaign) };
        // One press of the plus button is enough to lose GOAL_23, while the other goals are
        // unaffected.
        g.plus_btn_counter = 1;
        try
        {
            // Five dice left satisfy the goals for two, three, four and five dice at once: the
            // thresholds are cumulative, not exact matches. GOAL_24 is earned as well because this
            // game data has no bid on ones.
            ReportGameOver.reportGoals(g, 5);
        }
        finally
        {
            GameDataContext.offlineSectionMode = previous;
        }
        foreach (var goal in new[] { GameData.GOAL_0_WIN_LEVEL, GameData.GOAL_2_COMPLETED_WITH_2_DICE, GameData.GOAL_3_COMPLETED_WITH_3_DICE,
                     GameData.GOAL_4_COMPLETED_WITH_4_DICE, GameData.GOAL_5_COMPLETED_WITH_5_DICE, GameData.GOAL_24_DO_NOT_BID_ONES })
            Assert.True(g.hasGoalAchieved(goal));
        Assert.False(g.hasGoalAchieved(GameData.GOAL_23_DO_NOT_PRESS_PLUS_BUTTON));
    }

    [Fact]
    public void A_practice_game_ends_straight_in_the_title_screen_section()
    {
        // Index 132 is treated as a practice game, which has a winner banner but no level results
        // with stars.
        s.game.levelIndex = 132;
        model.game_over_dto = GameOver(0, 0);
        Assert.Equal(Status.Success, run(new ShowGameOverResults { model = model, services = s }, ShowGameOverResults.WINNER_SECONDS + 0.2f));
        Assert.Equal((true, BTMainMenuSections.TitleScreen, BTOnlineMenuSections.PlayerProfile), s.menu);
        // The collection must match exactly, so one leave-room package and nothing else is sent,
        // even though the section is offline.
        Assert.Equal([RequestFactory.PACKAGE_TYPE_LEAVE_ROOM], s.sent);
    }

    [Fact]
    public void The_demonstration_deal_shows_no_level_results()
    {
        // Level 0 is a real campaign level that would normally bring up the stars popup, so only
        // the demo flag can be what suppresses it. The task then has no button to wait for and
        // goes to the menu by itself.
        s.game.levelIndex = 0;
        s.isDemo = true;
        model.game_over_dto = GameOver(0, 0);
        run(new ShowGameOverResults { model = model, services = s }, ShowGameOverResults.WINNER_SECONDS + 0.2f);
        Assert.Null(s.stars);
        Assert.NotNull(s.menu);
    }

    [Fact]
    public void A_practice_game_says_who_won_before_it_leaves_the_table()
    {
        s.game.levelIndex = 132;
        // The banner starts hidden and has a child called Text with a Label, giving the view
        // somewhere to write the verdict.
        var banner = new Velkas.Engine.Core.GameObject("verdict");
        new Velkas.Engine.Core.GameObject("Text", banner.Transform).AddComponent(new Velkas.Engine.UI.Label());
        banner.SetActive(false);
        model.view.verdict = banner;
        model.game_over_dto = GameOver(0, 0);
        var task = new ShowGameOverResults { model = model, services = s };
        // Stops one second before the banner time ends; the 1.2 s further down carries the same
        // task 0.2 s past it. In between the verdict is visible and the menu has not been
        // requested.
        run(task, ShowGameOverResults.WINNER_SECONDS - 1f);
        Assert.True(task.IsRunning);
        Assert.Null(s.menu);
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("table.over.you_won"), model.view.verdictShown);
        run(task, 1.2f);
        Assert.NotNull(s.menu);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_winners_seat_is_lit_while_the_table_says_who_won(byte winnerSlot)
    {
        s.game.levelIndex = 132;
        var banner = new Velkas.Engine.Core.GameObject("verdict");
        new Velkas.Engine.Core.GameObject("Text", banner.Transform).AddComponent(new Velkas.Engine.UI.Label());
        banner.SetActive(false);
        model.view.verdict = banner;
        // Five lights in table order: index 0 is the local player and 1 to 4 are the bots,
        // matching the split into the two view fields below.
        var glows = Enumerable.Range(0, 5).Select(i => new Velkas.Engine.Core.GameObject("glow" + i)).ToArray();
        foreach (var g in glows) g.SetActive(false);
        model.view.localPlayerAvatarGlow = glows[0];
        model.view.botsAvatarsGlow = glows[1..];
        // the last reveal left the light on its loser
        model.view.showAvatarGlow(BTPlayers.Bot3);
        model.game_over_dto = GameOver(0, winnerSlot);
        var task = new ShowGameOverResults { model = model, services = s };
        run(task, 1f);
        Assert.NotNull(model.view.verdictShown);
        // The record names the winner by the server's seat number, while the lights are in local
        // order, so the slot has to be translated before comparing.
        int winner = model.session.currentRoom!.slotRemoteToLocal(winnerSlot);
        // Comparing all five lights also proves that the one left on for Bot3 has gone out, not
        // just that the winner's came on.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == winner).ToArray(), glows.Select(g => g.ActiveSelf).ToArray());
    }

    [Fact]
    public void A_star_once_earned_stays_on_in_the_results()
    {
        s.game.levelIndex = 0;
        s.game.goals = GameData.GOAL_0_WIN_LEVEL;
        // The third star comes from earlier progress and the first from this game's goal. Neither
        // source gives the second, hence true, false, true.
        s.progressionOf(0).stars[2] = true;
        model.game_over_dto = GameOver(0, 0);
        var task = new ShowGameOverResults { model = model, services = s };
        run(task);
        Assert.Equal([true, false, true], s.stars!);
        // With the stars popup open the task keeps running until the player acts.
        Assert.True(task.IsRunning);
    }

    [Fact]
    public void Without_a_game_over_record_the_results_fall_back_to_the_menu()
    {
        // No record means no winner to announce, so the task succeeds during Start and asks for
        // the menu without any pause.
        model.game_over_dto = null;
        Assert.Equal(Status.Success, run(new ShowGameOverResults { model = model, services = s }));
        Assert.NotNull(s.menu);
    }

    [Fact]
    public void A_spectator_goes_back_to_the_online_menu_without_a_popup()
    {
        s.section = GameSectionMode.ONLINE;
        s.isSpectator = true;
        // Seats 0 and 1 differ, which would give a seated player the lost popup; the spectator
        // flag is checked ahead of that.
        model.game_over_dto = GameOver(0, 1);
        run(new ShowGameOverResults { model = model, services = s });
        Assert.Null(s.results);
        Assert.Equal((true, BTMainMenuSections.OnlineMenu, BTOnlineMenuSections.SelectBar), s.menu);
    }

    [Fact]
    public void The_online_back_button_keeps_the_saved_offline_game()
    {
        s.section = GameSectionMode.ONLINE;
        s.game.levelIndex = 3;
        s.game.gameState = 3;
        // Writes the offline save first, so the file check after `back` shows that leaving an
        // online table does not delete it.
        s.game.save();
        model.game_over_dto = GameOver(0, 1);
        run(new ShowGameOverResults { model = model, services = s });
        s.results!.Value.back();
        Assert.True(File.Exists(PathOf(GameData.fileName)));
        Assert.Contains("clear room", s.calls);
        Assert.Equal((true, BTMainMenuSections.OnlineMenu, BTOnlineMenuSections.SelectBar), s.menu);
    }

    [Theory]
    [InlineData(2, "won")]
    [InlineData(1, "lost")]
    public void Online_the_winner_sees_the_won_popup_and_the_others_the_lost_one(byte winner, string popup)
    {
        s.section = GameSectionMode.ONLINE;
        // Both numbers being equal makes it a win for the local player: 2 and 2 give the won
        // popup, 2 and 1 the lost one.
        model.game_over_dto = GameOver(2, winner);
        var task = new ShowGameOverResults { model = model, services = s };
        run(task);
        Assert.Equal(popup, s.results!.Value.popup);
        // the popup's buttons leave the table; the task waits for them
        Assert.True(task.IsRunning);
        Assert.Null(s.menu);
    }

    [Fact]
    public void Rematch_asks_the_server_and_marks_the_model()
    {
        s.section = GameSectionMode.ONLINE;
        model.game_over_dto = GameOver(0, 1);
        run(new ShowGameOverResults { model = model, services = s });
        s.results!.Value.rematch();
        Assert.True(model.rematch);
        // Only the play-again confirmation goes out. No leave-room package may accompany it, or
        // the seat would be given up before the rematch.
        Assert.Equal([RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN], s.sent);
        Assert.Null(s.menu);
    }

    [Theory]
    [InlineData(GameSectionMode.ONLINE, true)]
    [InlineData(GameSectionMode.OFFLINE, false)]
    public void ReturnToMainMenu_gives_up_an_online_seat_and_remembers_no_section(GameSectionMode section, bool leaves)
    {
        s.section = section;
        // Unlike the results of a practice game, this task sends the leave-room package only in
        // the online section. It stays running after asking for the menu.
        var task = new ReturnToMainMenu { services = s };
        run(task);
        Assert.Equal(leaves, s.sent.Contains(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
        Assert.False(s.menu!.Value.remember);
        Assert.True(task.IsRunning);
    }

    [Fact]
    public void DidLocalPlayerWin_is_false_before_the_record_and_for_a_spectator()
    {
        var session = new TestSession { currentRoom = Room() };
        var m = NewModel(session);
        var win = new DidLocalPlayerWin { model = m };
        Assert.False(win.CheckNow(new Blackboard()));
        m.game_over_dto = GameOver(2, 2);
        Assert.True(win.CheckNow(new Blackboard()));
        // Spectating overrides a record that would otherwise count as a win, yet CheckForEndOfGame
        // still holds because it depends on the record being there.
        session.isConnectedAsSpectator = true;
        Assert.False(win.CheckNow(new Blackboard()));
        Assert.True(new CheckForEndOfGame { model = m }.CheckNow(new Blackboard()));
    }

    [Fact]
    public void HasDiceAmount_zero_is_always_true_and_one_fails_without_dice()
    {
        // The local seat has no dice while the next one has two, so the failing check for one die
        // shows that only the local player's dice count.
        StartWithDice(model, 0, 2, 0, 0, 0);
        Assert.True(new HasDiceAmount { amountRequired = 0, model = model, online = () => false }.CheckNow(new Blackboard()));
        Assert.False(new HasDiceAmount { amountRequired = 1, model = model, online = () => false }.CheckNow(new Blackboard()));
    }
}
