/*
 * Checks how the application controller is built and how it handles templates, saved games,
 * session data, country flags and its own end. Reading App for the first time runs the factories
 * installed by the harness, and the tests look at the names they left in the built list or at the
 * fakes they returned. Anything that should affect the build, such as the push token or a replaced
 * factory, must therefore be set before App is read.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Tests.App.Core;

[Collection(AppDataCollection.Name)]
public sealed class ControllerTests : AppHarness
{
    [Fact]
    public void First_use_builds_the_managers_once_in_their_order()
    {
        // Two reads and one exact list together prove the single build: a second round would
        // repeat the names. The delivered notifications are handled straight after the callbacks
        // because the token is empty here.
        var first = App;
        var second = App;

        Assert.Same(first, second);
        Assert.Equal(
            ["screen", "data", "push", "push.callbacks", "push.delivered", "http", "analytics", "platform", "apple", "ads", "facebook", "client", "reward"],
            built);
        Assert.Equal(GameSectionMode.TITLE_SCREEN_MAIN_MENU, first.gameSectionMode);
        Assert.Same(client, first.tcp_client);
    }

    [Theory]
    [InlineData("", "push.delivered")]
    [InlineData("token-1", "push.initialize")]
    public void A_stored_push_token_initialises_notifications_else_the_delivered_ones_are_handled(string token, string expected)
    {
        pushToken = token;
        // The value is dropped; the read itself is what builds the controller.
        _ = App;
        Assert.Equal(expected, built[built.IndexOf("push.callbacks") + 1]);
        Assert.Equal(token.Length > 0, VelkasApplication.push_initialized);
    }

    [Fact]
    public void Analytics_logs_the_start_up_with_the_counter()
    {
        _ = App;
        // The 7 is what the harness returns from startUpCounter.
        Assert.Equal(["StartUp/Counter/LocalPlayer/7"], analytics.events);
    }

    [Fact]
    public void The_managers_see_the_half_built_controller()
    {
        VelkasApplication? seen = null;
        var make = VelkasApplication.services.createAdsManager;
        // The factory is replaced before App is read, and the old one is kept to make the real
        // fake. Reading instance inside it must return the controller under construction rather
        // than start another build. The client is still null there because it is made after the
        // ads manager.
        VelkasApplication.services.createAdsManager = () =>
        {
            seen = VelkasApplication.instance;
            Assert.Null(seen.tcp_client);
            return make();
        };
        var app = App;
        Assert.Same(app, seen);
    }

    [Fact]
    public void Init_keeps_the_first_template_array()
    {
        // The two arrays differ in length and content, and the check is by reference, so copying
        // or merging them would fail too.
        Template?[] first = [Template.FromFactory("a", p => new GameObject("a", p))];
        Template?[] second = [null, null];
        App.init(first);
        App.init(second);
        Assert.Same(first, App.popup_templates);
    }

    [Fact]
    public void Init_without_templates_still_marks_the_controller_initialized()
    {
        var before = App.popup_templates;
        // Null leaves the current array in place but still sets the initialized flag.
        App.init(null);
        Assert.True(VelkasApplication.initialized);
        Assert.Same(before, App.popup_templates);
    }

    /// <summary>
    /// With 3 levels, indexes 0 to 2 exist and 3 does not. Indexes from 100 up are accepted
    /// whatever the count, as 100 with no levels shows, while 99 is still measured against it.
    /// State 0 means no game in progress.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, 3, true)]
    [InlineData(true, 1, 2, 3, true)]
    [InlineData(true, 1, 100, 0, true)]
    [InlineData(true, 1, 150, 3, true)]
    [InlineData(true, 1, 3, 3, false)]
    [InlineData(true, 1, 99, 3, false)]
    [InlineData(true, 0, 1, 3, false)]
    [InlineData(false, 1, 1, 3, false)]
    public void A_saved_game_is_pending_when_valid_in_progress_and_on_an_existing_level(bool valid, int state, int level, int levels, bool pending)
    {
        var app = App;
        var campaign = DataLoader.offline_campaign.levels;
        campaign.Clear();
        for (var i = 0; i < levels; i++) campaign.Add(new LevelData());
        var game = DataLoader.game;
        game.valid = valid;
        game.gameState = state;
        game.levelIndex = level;

        // This read is also what clears a game on a missing level, so it has to come before the
        // check of game.valid.
        Assert.Equal(pending, app.hasPendingLocalGame);
        // a game in progress on a level that does not exist is cleared
        var cleared = valid && state > 0 && !pending;
        // Level 3 of 3 turns valid to false. A valid game with state 0 is not pending either, yet
        // it keeps its flag.
        Assert.Equal(valid && !cleared, game.valid);
    }

    [Fact]
    public void Flushing_the_session_keeps_the_millionaires_leaderboards()
    {
        var app = App;
        var board = new DrelLeaderboardDTO(new RequestLeaderboard());
        // One board fills all nine fields, so afterwards six must be null and the three for
        // millionaires must still hold that same object.
        app.topPlayersDTO = app.playerPositionDTO = app.friendsPositionDTO = board;
        app.topPlayersTournamentDTO = app.playerPositionTournamentDTO = app.friendsPositionTournamentDTO = board;
        app.topPlayersMillionairesDTO = app.playerPositionMillionairesDTO = app.friendsPositionMillionairesDTO = board;

        app.flushAllSessionData();

        Assert.All(new[] { app.topPlayersDTO, app.playerPositionDTO, app.friendsPositionDTO, app.topPlayersTournamentDTO, app.playerPositionTournamentDTO, app.friendsPositionTournamentDTO }, Assert.Null);
        Assert.All(new[] { app.topPlayersMillionairesDTO, app.playerPositionMillionairesDTO, app.friendsPositionMillionairesDTO }, b => Assert.Same(board, b));
    }

    [Fact]
    public void An_unknown_flag_is_none_and_its_code_is_logged_in_brackets()
    {
        var lines = new List<string>();
        // A named local function lets the finally block remove the same handler it added; the
        // event is static and would otherwise keep it after the test.
        void OnLog(string m, string s, LogType t) => lines.Add(m);
        Log.MessageReceived += OnLog;
        try
        {
            Assert.Null(App.getCountryFlag("XX"));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        Assert.Contains("COUNTRY FLAG NOT FOUND [XX]", lines);
    }

    [Fact]
    public void Two_flags_with_the_same_first_letters_in_any_case_keep_the_first()
    {
        var table = new Dictionary<string, Texture>();
        var es = new Texture(1, 1, "es");
        var other = new Texture(1, 1, "ES_old");
        // "es" and "ES_old" both shorten to the key ES, so the later one is ignored and "de"
        // becomes DE. The keys are sorted before comparing because a dictionary promises no order.
        CountryFlags.add(table, [("es", () => es), ("ES_old", () => other), ("de", () => new Texture(1, 1, "de"))]);

        Assert.Same(es, table["ES"]);
        Assert.Equal(["DE", "ES"], table.Keys.Order());
    }

    [Fact]
    public void Section_mode_and_the_tutorial_test()
    {
        App.SetGameSectionMode(GameSectionMode.TUTORIAL);
        Assert.True(App.isTutorial);
        App.SetGameSectionMode(GameSectionMode.OFFLINE);
        Assert.False(App.isTutorial);
    }

    [Fact]
    public void Destroy_ends_the_client()
    {
        // Checked before the harness is disposed, so the count of 1 comes from this call alone.
        App.destroy();
        Assert.Equal(1, client.destroyed);
    }
}
