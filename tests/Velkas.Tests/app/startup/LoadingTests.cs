/*
 * Starts the whole game headlessly and follows it through the loading scene into the main menu. A
 * test first sets its conditions through Loading's static fields and the flags of the harness's
 * client and platform, then calls GameEntry.Start() and steps the host until the active scene has
 * the expected name. The limits given to the stepping calls turn a start that hangs into a failed
 * assertion. The scene manager, Loading's fields and TrackingPolicy are static, so the class joins
 * the AppDataCollection and does not run in parallel with the other classes in it.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Tests.App.Core;

namespace Velkas.Tests.App.Startup;

[Collection(AppDataCollection.Name)]
public sealed class LoadingTests : AppHarness
{
    /// <summary>
    /// Read from the scene manager on each use, so the conditions passed to StepUntil notice a
    /// scene change between frames.
    /// </summary>
    private string Active => SceneManager.ActiveScene.Name;

    /// <summary>
    /// Single throws unless exactly one root is called Canvas, and the status line must exist under
    /// it, so read this only while the loading scene is active.
    /// </summary>
    private string StatusText => SceneManager.ActiveScene.RootObjects.Single(r => r.Name == "Canvas")
        .Transform.Find("Status")!.GameObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// Progress is divided by 0.9 and capped, then rounded: 0.3 gives 33.3 and so 33, 0.5 gives
    /// 55.6 and so 56, and 0.95 stays at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 33)]
    [InlineData(0.45f, 50)]
    [InlineData(0.5f, 56)]
    [InlineData(0.9f, 100)]
    [InlineData(0.95f, 100)]
    [InlineData(1f, 100)]
    public void The_percentage_counts_ninety_percent_progress_as_done(float progress, int percent) =>
        Assert.Equal(percent, Velkas.App.Loading.percentOf(progress));

    /// <summary>
    /// Rounding halves upwards would give 3, 4 and 13 here, so the rows for 2.5 and 12.5 tell the
    /// two kinds of rounding apart, while 3.5 gives 4 under both.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(12.5f, 12)]
    public void A_percentage_exactly_halfway_goes_to_the_even_number(float half, int expected)
    {
        // the single-precision progress whose percentage is exactly the half
        var p = half / 100f * 0.9f;
        // Single-precision division may miss the half by a tiny amount, so p moves to the
        // neighbouring float, up when the percentage is too low and down otherwise, until it is
        // met exactly. The count of 10000 ends a search that finds no such float.
        for (var i = 0; i < 10000 && MathF.Min(0.9f, p) / 0.9f * 100f != half; i++)
            p = MathF.Min(0.9f, p) / 0.9f * 100f < half ? MathF.BitIncrement(p) : MathF.BitDecrement(p);
        // Proves that the search reached a true tie. Without it the next assertion could pass on
        // ordinary rounding.
        Assert.Equal(half, p / 0.9f * 100f);
        Assert.Equal(expected, Velkas.App.Loading.percentOf(p));
    }

    [Fact]
    public void The_game_starts_through_the_loading_scene_into_the_main_menu()
    {
        var seen = new List<string>();
        void OnScene(Scene s) => seen.Add(s.Name);
        // Subscribed before the start so that the loading scene's own load is the first name
        // recorded.
        SceneManager.SceneLoaded += OnScene;
        GameEntry.Start();
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 5f));
        SceneManager.SceneLoaded -= OnScene;

        Assert.Equal([SceneNames.LOADING, SceneNames.MAIN_MENU], seen);
        Assert.True(VelkasApplication.initialized);
        // Checks for the same array object, so a copy with equal contents would not pass.
        Assert.Same(PopupTemplates.table, App.popup_templates);
        Assert.Equal(1, client.startupRuns);
        Assert.NotNull(SoundManagerX.instance);
    }

    [Fact]
    public void Entering_the_loading_scene_again_does_not_start_up_again()
    {
        GameEntry.Start();
        // scenes that start nothing themselves: only the loading scene's start-up is counted
        StagedScene.Register(SceneNames.MAIN_MENU);
        // Both targets are staged before the first frame is stepped, so neither real scene can add
        // to the counts below.
        StagedScene.Register(SceneNames.TUTORIAL);
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 5f));
        // Taken once the first start is complete. A second start-up during the two later scene
        // changes would raise the count above this number.
        var buildsAfterFirst = built.Count;

        App.loadTutorial();
        Assert.True(host.StepUntil(() => Active == SceneNames.TUTORIAL, 5f));
        App.reloadScene();
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 5f));

        Assert.Equal(buildsAfterFirst, built.Count);
        Assert.Equal(1, client.startupRuns);
    }

    [Fact]
    public void While_the_start_up_request_runs_its_status_shows_and_no_scene_loads()
    {
        // An unprocessed request that is also held keeps the loading screen waiting. Both flags
        // must be set before the start.
        client.startupProcessed = false;
        client.holdStartup = true;
        client.startupStatus = "ConnectionError";
        GameEntry.Start();
        host.Advance(3f);

        Assert.Equal(SceneNames.LOADING, Active);
        // The status code is turned into a localized sentence, and the next assertion makes sure
        // the raw code does not appear in it.
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("generic.startup.connection_error"), StatusText);
        Assert.DoesNotContain("ConnectionError", StatusText);

        // Letting the request finish is the only change made here, so reaching the menu now shows
        // that the request was what held the scene back.
        client.holdStartup = false;
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 2f));
    }

    [Fact]
    public void An_unanswered_start_up_request_is_waited_for_only_until_its_time_out()
    {
        // With a time-out of 2 seconds the scene must still be loading after 1.5. The further
        // limit of 2 leaves the remaining half second plus time for the menu to load.
        Velkas.App.Loading.startupTimeoutSeconds = 2f;
        client.startupProcessed = false;
        client.holdStartup = true;
        GameEntry.Start();
        host.Advance(1.5f);
        Assert.Equal(SceneNames.LOADING, Active);
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 2f));
    }

    [Fact]
    public void A_start_up_request_still_running_after_the_time_out_goes_on_in_the_menu()
    {
        Velkas.App.Loading.startupTimeoutSeconds = 1f;
        client.startupProcessed = false;
        client.holdStartup = true;
        GameEntry.Start();
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 3f));
        // The menu is open although the request has not ended, so it was the time-out that ended
        // the wait and not an answer.
        Assert.False(client.startupProcessed);

        client.holdStartup = false;
        // One frame is enough to complete the released request, which shows that its routine
        // outlives the loading scene it was started from.
        host.Step();
        Assert.True(client.startupProcessed);
    }

    [Fact]
    public void A_platform_login_that_never_answers_is_waited_for_only_until_its_time_out()
    {
        // The same timing as for the start-up request: still waiting at 1.5 of 2 seconds, then
        // through to the menu although isReady stays false.
        Velkas.App.Loading.loginTimeoutSeconds = 2f;
        platform.isReady = false;
        GameEntry.Start();
        host.Advance(1.5f);
        Assert.Equal(SceneNames.LOADING, Active);
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 2f));
    }

    [Fact]
    public void A_loading_screen_without_a_target_loads_the_main_menu()
    {
        Velkas.App.Loading.loadSceneName = "";
        GameEntry.Start();
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 5f));
        // The fallback is written back to the static field, so later readers see the scene that
        // was really loaded.
        Assert.Equal(SceneNames.MAIN_MENU, Velkas.App.Loading.loadSceneName);
    }

    [Fact]
    public void A_missing_target_scene_falls_back_to_the_main_menu()
    {
        Velkas.App.Loading.loadSceneName = "NoSuchScene";
        GameEntry.Start();
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 5f));
    }

    [Fact]
    public void A_target_without_a_scene_is_refused_with_an_error_and_the_menu_loads_instead()
    {
        // Reaches the menu first, so the start-up has already run once and each refused target
        // below begins from a finished start.
        GameEntry.Start();
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 5f));
        var errors = new List<string>();
        void OnLog(string message, string _, Engine.Diagnostics.LogType type)
        {
            // The handler and the assertion below take the same lock, so a message logged from
            // another thread cannot change the list while it is searched.
            if (type == Engine.Diagnostics.LogType.Error) lock (errors) errors.Add(message);
        }
        Engine.Diagnostics.Log.MessageReceived += OnLog;
        try
        {
            // Takes the known targets that have no registered scene and adds one unknown name, so
            // the loop runs at least once even when each known target is registered.
            foreach (var name in SceneNames.Targets.Where(n => !SceneManager.IsRegistered(n)).Append("NoSuchScene"))
            {
                App.executeLoader(name);
                // The menu is still active right after the call, so waiting for it alone would
                // succeed at once. Seeing the loading scene first proves that a new load took
                // place.
                Assert.True(host.StepUntil(() => Active == SceneNames.LOADING, 2f));
                Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 5f));
                // The quotes around the name keep a longer name that merely contains it from
                // matching.
                lock (errors) Assert.Contains(errors, e => e.Contains('"' + name + '"', StringComparison.Ordinal));
            }
        }
        finally
        {
            Engine.Diagnostics.Log.MessageReceived -= OnLog;
        }
        Assert.Equal(1, client.startupRuns);
    }

    [Fact]
    public void The_loading_line_shows_the_percentage_while_the_scene_builds()
    {
        GameEntry.Start();
        StagedScene.Register(SceneNames.MAIN_MENU);
        var texts = new List<string>();
        // Stops on leaving the loading scene, or after 20 frames if the scene never changes.
        for (var i = 0; i < 20 && Active == SceneNames.LOADING; i++)
        {
            host.Step();
            // Checked again because the step just taken may have switched to the menu, where the
            // status line cannot be relied on.
            if (Active == SceneNames.LOADING) texts.Add(StatusText);
        }
        // the staged scene builds in four steps: 25, 50, 75 and 100 percent
        Assert.Equal("Cargando... 0%", texts[0]);
        Assert.Contains("Cargando... 50%", texts);
        Assert.Contains("Cargando... 75%", texts);
    }

    [Fact]
    public void Regained_focus_asks_the_client_to_reconnect_and_quitting_ends_it_also_from_the_menu()
    {
        GameEntry.Start();
        // a menu without a focus handler of its own: only the application's handler answers
        StagedScene.Register(SceneNames.MAIN_MENU);
        Assert.True(host.StepUntil(() => Active == SceneNames.MAIN_MENU, 5f));
        host.SetFocus(false);
        // Focus is lost and regained once, and a count of one shows that only one of the two
        // changes leads to a reconnect.
        host.SetFocus(true);
        Assert.Equal(1, client.reconnects);
        host.Quit();
        Assert.Equal(1, client.destroyed);
    }

    [Fact]
    public void Two_failures_of_one_loading_screen_send_one_loading_error()
    {
        using var server = new TrackingServer();
        TrackingPolicy.enabled = true;
        GameEntry.Start();
        var loading = EngineObject.FindObjectOfType<Velkas.App.Loading>()!;

        loading.sendErrorTracking("first failure");
        loading.sendErrorTracking("second failure");
        Assert.True(server.WaitForPosts(1, TimeSpan.FromSeconds(5)));
        // The wait above returns after the first post. The extra frames and the pause give a
        // second one time to arrive, so that Single can catch it.
        host.StepFrames(5);
        Thread.Sleep(100);

        var post = Assert.Single(server.posts);
        Assert.Equal("/track/", post.path);
        Assert.Equal("loading_error", post.form["key"]);
        Assert.Equal("first failure", post.form["desc"]);
        // Compares the field names and their sequence as one string, so adding, dropping or moving
        // a field fails here.
        Assert.Equal("did,device,model,version,sw,sh,vh,vl,sc,plat,lang,key,value,desc", post.form["__order"]);
        Assert.NotEqual("android", post.form["plat"]);
        Assert.Equal("device-123", post.form["did"]);
    }

    [Fact]
    public void In_a_development_or_test_run_nothing_is_posted()
    {
        using var server = new TrackingServer();
        TrackingPolicy.enabled = false;
        GameEntry.Start();
        EngineObject.FindObjectOfType<Velkas.App.Loading>()!.sendErrorTracking("failure");
        host.StepFrames(10);
        // That nothing is sent can only be seen by waiting, so frames are stepped and real time
        // passes before the server's posts are checked.
        Thread.Sleep(200);
        Assert.Empty(server.posts);
    }
}
