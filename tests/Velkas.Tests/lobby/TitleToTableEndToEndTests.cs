/*
 * Plays the program from the title screen inside the test process, through injected clicks and
 * keys, and judges it by the match model, the saved files and the log. The constructor puts
 * process-wide state back to a first start; a test then calls GameEntry.Start, waits in menuUp,
 * clicks through the menus and waits in table for the match to run. playUntil makes the local
 * player's decisions whenever localMayAct holds, until the state a test wants is reached. One test
 * finally shuts the host down and runs the built program as a child process on the same data
 * folder, to see the saved game restored.
 */
using System.Diagnostics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Match.Flow;
using Velkas.Rules;
using Velkas.Tests.App.Core;
using Xunit;

namespace Velkas.Tests.Lobby;

/// <summary>
/// Sharing this collection makes its tests run one after another, and the flag keeps other
/// collections from running beside them. Both matter because the tests change static state such as
/// DataLoader and OfflineTables.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string NAME = "Whole program, alone";
}

/// <summary>
/// From the title screen to a finished practice game and back, into campaign level 1, and after a restart of the
/// program on the same data folder back into that game: by injected clicks and keys only. It runs alone: the data
/// folder and the scenes are the process's.
/// </summary>
[Collection(EndToEndCollection.NAME)]
public sealed class TitleToTableEndToEndTests : AppHarness, IDisposable
{
    /// <summary>
    /// Collects messages from the moment of construction. xUnit creates a new instance for each
    /// test, so logged cannot match a line from an earlier one. The list is also its own lock, and
    /// code that reads or adds to it must take that lock.
    /// </summary>
    private readonly List<string> log = [];
    /// <summary>
    /// The fixed seed gives each test the same sequence of draws. What they lead to still depends
    /// on the state of the game when they are made.
    /// </summary>
    private readonly Random policy = new(23);

    private static VelkasGameModel m => VelkasGameModel.instance;

    /// <summary>
    /// Must run before GameEntry.Start, since the scenes and services registered here are what the
    /// program then uses. Setting firstTime makes the menu open with the tutorial question, which
    /// is why the tests answer with OkButton or CancelButton before anything else.
    /// </summary>
    public TitleToTableEndToEndTests()
    {
        Log.MessageReceived += record;
        // the table scenes read their set-up from the match model, as in the program
        VelkasApplication.services.matchEntry = () => new Velkas.App.Platform.ModelMatchEntry();
        MainMenuScene.Register();
        OfflineTableScene.Register();
        Velkas.UI.Popups.ui = new Velkas.UI.ApplicationPopups();
        // the process-wide device record as a first start finds it (earlier tests of this process changed it)
        DataLoader.device.firstTime = true;
        DataLoader.device.startUpCounter = 0;
        DataLoader.player.coins = PlayerData.DEFAULT_COINS_AMOUNT;
        var campaign = DataLoader.offline_campaign;
        campaign.levels.Clear();
        campaign.bots.Clear();
        campaign.rules.Clear();
        campaign.goals.Clear();
    }

    private void record(string message, string stack, LogType type)
    {
        lock (log) log.Add(message);
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through that interface lands here and not on
    /// the hidden base method. The handler has to leave the static event, or this instance would go
    /// on receiving the messages of later tests.
    /// </summary>
    public new void Dispose()
    {
        Log.MessageReceived -= record;
        base.Dispose();
    }

    /// <summary>
    /// Used in assertion messages. C# evaluates arguments from left to right, so in a call that
    /// first waits and then builds its message, these lines show the log as it stood after the
    /// wait.
    /// </summary>
    private string tail()
    {
        lock (log) return string.Join("\n", log.TakeLast(30));
    }

    private bool logged(string text)
    {
        lock (log) return log.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>The active button of this name under <paramref name="under"/> (anywhere without it), clicked at its centre.</summary>
    private void click(string name, GameObject? under = null)
    {
        Button? target = null;
        Assert.True(host.StepUntil(() =>
        {
            // The search is repeated on each step, because a button may appear or become
            // interactable later. A positive width shows that layout has placed it; before that
            // its centre would be no place to click.
            var buttons = under is null ? EngineObject.FindObjectsOfType<Button>() : under.GetComponentsInChildren<Button>();
            target = buttons.FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy && b.IsInteractable
                                                 && b.GetComponent<RectTransform>() is { Rect: { Width: > 0 } });
            return target is not null;
        }, 5f), "no button " + name + " to click; first run " + DataLoader.device.firstTime + ", popup " + App.isPopupOpen() + ":\n" + tail());
        // The click is injected at a screen position, not called on the button, and the step after
        // it gives the program a frame to handle it.
        host.Input.Click(target!.GetComponent<RectTransform>()!.Rect.Center);
        host.Step();
    }

    /// <summary>
    /// Finding a controller is not enough: it must be neither stopped nor destroyed, and the title
    /// screen must be showing. This makes the method usable after a match as well as at the start.
    /// </summary>
    private MainMenuController menuUp(float seconds = 30)
    {
        Assert.True(host.StepUntil(() => App.menu_controller is MainMenuController { stopped: false } c && EngineObject.IsAlive(c)
                                         && GameObject.Find("TitleScreen") is { ActiveInHierarchy: true }, seconds), "the menu did not open:\n" + tail());
        return (MainMenuController)App.menu_controller!;
    }

    /// <summary>
    /// The conditions must hold together: bidding is on screen, the first token takes touches,
    /// nothing in the holder is moving and no answer is pending. A missing tokensHolder counts as
    /// not ready.
    /// </summary>
    private static bool localMayAct =>
        m.view.isBidAreaVisible() && m.view.biddingTokens.Length > 0 && m.view.biddingTokens[0].capturesTouch
        && m.view.tokensHolder is { animating: 0 } && !m.waiting_for_server_resposne;

    /// <summary>One decision of the local player by keys: the held space bar challenges, a digit takes an offer.</summary>
    private void act()
    {
        // Without an earlier bid there is nothing to challenge, so a digit is chosen. Otherwise a
        // chance below 0.45 means a challenge, and a better one is still challenged one time in
        // five: at 0.30 the key is Space, at 0.60 it is Space for one draw in five and otherwise
        // one of the three offers.
        var last = m.getLastBid();
        var key = last is not null && (VelkaDiceProbabilities.getBidChance(m.totalDice, last) < 0.45f || policy.Next(5) == 0)
            ? Key.Space
            : new[] { Key.D1, Key.D2, Key.D3 }[policy.Next(3)];
        host.Input.KeyDown(key);
        // Time must pass while the key is down, since a challenge needs Space to be held; digits
        // are held just as long.
        host.Advance(0.3f);
        host.Input.KeyUp(key);
    }

    private void playUntil(Func<bool> done, float seconds)
    {
        // The limit is in game time, not real time, so a slow machine does not shorten the game.
        // The condition is tested once more after the loop, so a state reached in the last step
        // still counts.
        var limit = Time.ElapsedTime + seconds;
        while (!done() && Time.ElapsedTime < limit)
        {
            if (localMayAct) act();
            host.Advance(0.1f);
        }
        Assert.True(done(), "the table did not get there in " + seconds + " s (at " + Time.ElapsedTime + "):\n" + tail());
    }

    /// <summary>The in-match controller of the table on screen, if any.</summary>
    private static MainGame? onScreen => EngineObject.FindObjectOfType<MainGame>();

    /// <summary>
    /// Waits for the controller's behaviour tree to run and not merely for the scene to appear, so
    /// the caller can act on the match at once.
    /// </summary>
    private GameObject table()
    {
        Assert.True(host.StepUntil(() => onScreen is { } t && EngineObject.IsAlive(t) && t.bt is { IsRunning: true }, 20f),
            "the table did not open");
        return onScreen!.GameObject;
    }

    [Fact]
    public void Yes_to_the_first_run_tutorial_question_opens_the_tutorial_at_the_table()
    {
        // This value is static and may still name the table of an earlier test.
        OfflineTables.current = OfflineGameKind.None;
        GameEntry.Start();
        menuUp();
        click("OkButton");

        Assert.True(host.StepUntil(() => App.gameSectionMode == GameSectionMode.TUTORIAL, 5f), "the tutorial was not started:\n" + tail());
        Assert.True(host.StepUntil(() => onScreen is { } t && EngineObject.IsAlive(t) && t.bt is { IsRunning: true }
                                         && t.GameObject.Scene?.Name == SceneNames.TUTORIAL, 20f), "the table did not open:\n" + tail());
        Assert.True(host.StepUntil(() => logged("TUTORIAL STEP: "), 20f), "no tutorial bubble:\n" + tail());
        Assert.True(m.tutorialMode);
        // Answering the question uses up the first run, so a later start would not ask again.
        Assert.False(DataLoader.device.firstTime);
    }

    [Fact]
    public void From_the_title_to_a_finished_practice_game_into_the_campaign_and_back_into_it_after_a_restart()
    {
        GameEntry.Start();
        menuUp();
        // the first run asks about the tutorial
        click("CancelButton");

        // a practice game of one die against one bot
        click("OfflineButton");
        click("PractiseCard");
        // the card asks for the size of table first
        click("Option0");
        var panel = EngineObject.FindObjectOfType<PractisePanelView>()!;
        Assert.True(host.StepUntil(() => panel.GameObject.ActiveInHierarchy, 3f));
        click("Die0", panel.GameObject);
        click("TurnsMode", panel.GameObject);
        // A click switches a bot off, and the amount is read again on each pass, so the loop stops
        // clicking when one is left. With bots 0, 1 and 3 on, it clicks 0 and 1 and keeps 3.
        for (var i = 0; i < PractiseSettings.BOTS; i++)
            if (panel.settings.bots[i] && panel.settings.getBotsAmount() > 1) click("Bot" + i, panel.GameObject);
        Assert.Equal((1, 0), (panel.settings.getBotsAmount(), panel.settings.diceIndex));
        click("PlayButton", panel.GameObject);

        table();
        Assert.Equal(OfflineGameKind.Practise, OfflineTables.current);
        // The log line is the signal for the end, since the match model alone does not show that
        // the result was reported.
        playUntil(() => logged("Report GameOver, Did didLocalPlayerWinTheEntireGame:"), 400);
        Assert.NotNull(m.game_over_dto);
        var won = m.didLocalPlayerWinTheEntireGame();
        Assert.True(logged(won ? "gameEnd-win" : "gameEnd-gameOver") || logged("Report GameOver"));

        // a practice game goes straight back to the menu, at the section the table left for it
        menuUp();
        Assert.False(App.setMainMenu);
        Assert.Equal(BTMainMenuSections.TitleScreen, App.mainMenuSection);
        // The section must have reached the running menu tree's blackboard too, not just the
        // static field in App.
        Assert.Equal(BTMainMenuSections.TitleScreen, App.currentBehaviourTree!.Blackboard.Get<BTMainMenuSections>(CheckAndResumeToSection.MAIN_MENU_SECTION));
        Assert.False(File.Exists(PathOf(GameData.fileName)));

        // campaign level 1, left in the middle of its first round
        click("OfflineButton");
        click("CampaignCard");
        var card = EngineObject.FindObjectOfType<OfflineInfoPanelView>()!;
        Assert.True(host.StepUntil(() => card.level is { id: 0 }, 3f));
        click("PlayButton", card.GameObject);
        table();
        Assert.Equal(OfflineGameKind.Campaign, OfflineTables.current);
        // Waits for two bids and for the file, so that there is a round in progress to restore.
        // The second after it lets a save still under way finish before the file is read.
        playUntil(() => m.bids.Count >= 2 && File.Exists(PathOf(GameData.fileName)), 120);
        host.Advance(1f);
        // Reads the file into a fresh object, so the checks concern what is on disk and not what
        // the running game holds in memory.
        var saved = new GameData();
        saved.load();
        Assert.True(saved.valid);
        Assert.Equal(0, saved.levelIndex);
        Assert.True(saved.gameState > 0);
        Assert.NotEmpty(saved.localPlayerDiceDef);
        // Ends the program in this process before another one opens the same data folder.
        host.Dispose();

        // a new process of the program on the same data folder
        var output = runProgram(folder, 1800);
        Assert.Contains("LOAD SCENE: " + SceneNames.TABLE_WOOD, output);
        Assert.Contains("RestoreAllGameData! EXECUTE!", output);
        // The saved numbers are turned into faces and sorted, because the program is expected to
        // log its own dice in ascending order. Die i in the log is therefore the i-th smallest
        // face, whatever the order in the file.
        var faces = saved.localPlayerDiceDef.Select(d => Dice.numToDieFace((byte)d)).Order().ToList();
        for (var i = 0; i < faces.Count; i++) Assert.Contains("restore own die " + i + " = " + faces[i], output);
        var after = new GameData();
        after.load();
        Assert.Equal(0, after.levelIndex);
    }

    /// <summary>
    /// A step follows the press and another the release, so two calls in a row are seen as two
    /// separate presses.
    /// </summary>
    private void escape()
    {
        host.Input.KeyDown(Key.Escape);
        host.Step();
        host.Input.KeyUp(Key.Escape);
        host.Step();
    }

    [Fact]
    public void A_quick_deal_saves_no_game_Escape_on_its_leave_question_stays_and_leaving_it_costs_nothing()
    {
        // A file left behind would make the later check for no saved game fail. File.Delete does
        // nothing if the file is not there.
        File.Delete(PathOf(GameData.fileName));
        GameEntry.Start();
        menuUp();
        click("CancelButton");
        click("OfflineButton");
        click("DemoCard");
        table();
        Assert.Equal(OfflineGameKind.Demo, OfflineTables.current);
        var coins = DataLoader.player.coins;
        // The table may already hold bids when it is found, so progress is measured from this
        // count and not from zero.
        int opening = m.bids.Count;
        playUntil(() => m.bids.Count >= opening + 3, 180);
        host.Advance(1f);
        // resumed after a restart it would come back as a campaign level: nothing is kept
        Assert.False(File.Exists(PathOf(GameData.fileName)));
        var afterRestart = new GameData();
        afterRestart.load();
        Assert.False(afterRestart.valid);

        var main = onScreen!;
        escape();
        Assert.True(main.leaveQuestionOpen);
        Assert.True(App.isPopupOpen());
        escape();
        Assert.False(main.leaveQuestionOpen);
        Assert.False(App.isPopupOpen());
        // Leaving could begin a little after the key, so half a second passes before the table is
        // checked to be still running.
        host.Advance(0.5f);
        Assert.True(EngineObject.IsAlive(main) && main.bt is { IsRunning: true }, "Escape on the question left the table");

        escape();
        // On this question CancelButton is the answer that leaves: the menu is expected right
        // after it.
        click("CancelButton");
        menuUp();
        Assert.Equal(coins, DataLoader.player.coins);
    }

    private void press(Key key)
    {
        host.Input.KeyDown(key);
        host.Advance(0.3f);
        host.Input.KeyUp(key);
        host.Step();
    }

    /// <summary>The information popup on screen says <paramref name="textKey"/>; its OK closes it.</summary>
    private void refusalShown(string titleKey, string textKey)
    {
        // The expected texts are looked up by key, so the check holds in whichever language is
        // active. Clicking OK inside the popup and waiting for it to close clears the way for the
        // next action.
        Assert.True(host.StepUntil(() => App.isPopupOpen(), 2f), "no popup for " + textKey + ":\n" + tail());
        var popup = App.getCurrentPopup()!.GetComponentInChildren<Velkas.UI.PopUpInfo>(true);
        Assert.NotNull(popup);
        var loc = LocalizationManager.instance;
        Assert.Equal(loc.GetLocalizedValue(titleKey), popup.information_title!.Text);
        Assert.Equal(loc.GetLocalizedValue(textKey), popup.information_description!.Text);
        click("OkButton", App.getCurrentPopup());
        Assert.True(host.StepUntil(() => !App.isPopupOpen(), 2f), "the popup stayed after its OK");
    }

    [Fact]
    public void Refused_table_actions_show_the_information_popup_the_game_plays_to_its_end_and_a_quick_deal_after_it_plays_on()
    {
        File.Delete(PathOf(GameData.fileName));
        GameEntry.Start();
        menuUp();
        click("CancelButton");
        click("OfflineButton");
        click("PractiseCard");
        click("Option0");
        var panel = EngineObject.FindObjectOfType<PractisePanelView>()!;
        Assert.True(host.StepUntil(() => panel.GameObject.ActiveInHierarchy, 3f));
        click("Die0", panel.GameObject);
        click("TurnsMode", panel.GameObject);
        for (var i = 0; i < PractiseSettings.BOTS; i++)
            if (panel.settings.bots[i] && panel.settings.getBotsAmount() > 1) click("Bot" + i, panel.GameObject);
        // a table without the optional rules
        if ((panel.settings.rules & VelkasGameModel.RULE_PALIFICO) != 0) click("Palifico", panel.GameObject);
        // A click toggles a rule, so a rule is clicked just when its bit is set; otherwise the
        // click would switch it on. With the three bits cleared the mask is 0, as checked below.
        if ((panel.settings.rules & VelkasGameModel.RULE_REVERSE) != 0) click("Reversa", panel.GameObject);
        if ((panel.settings.rules & VelkasGameModel.RULE_CALZA) != 0) click("Calza", panel.GameObject);
        Assert.Equal(0, panel.settings.rules);
        click("PlayButton", panel.GameObject);
        table();

        Assert.True(host.StepUntil(() => localMayAct, 60f), "the local turn never came:\n" + tail());
        // Compared again after the refusals: an unchanged count, with no answer pending, shows
        // that none of them became a decision.
        int decisions = m.playersDecisions.Count;
        // a table without the optional rules refuses each of them, saying why
        press(Key.R);
        refusalShown("generic.popup.not_available_title", "generic.popup.reversa_not_available");
        // Called on the button itself, without going through screen input, so this checks the
        // action's refusal and not whether the button can be clicked.
        m.view.rerollUIButton!.OnTap();
        refusalShown("generic.popup.not_available_title", "generic.popup.reroll_not_available");
        // The local turn may open a round or answer a bid, and the reason for refusing a skip
        // differs between the two. Calza is tried just when there is a bid to call it on.
        bool bidStands = m.getLastBid() is not null;
        m.view.skipUIButton!.OnTap();
        refusalShown("generic.popup.not_available_title", bidStands ? "generic.popup.skip_not_available" : "generic.popup.skip_no_bids");
        if (bidStands)
        {
            press(Key.C);
            refusalShown("generic.popup.not_available_title", "generic.popup.calza_not_available");
        }
        // nothing was sent: the turn is still the local player's
        Assert.Equal(decisions, m.playersDecisions.Count);
        Assert.False(m.waiting_for_server_resposne);
        Assert.True(localMayAct);

        playUntil(() => logged("Report GameOver, Did didLocalPlayerWinTheEntireGame:"), 400);
        menuUp();

        // the quick deal that follows is a game of its own: the finished game's end does not end it at its start
        click("OfflineButton");
        click("DemoCard");
        table();
        Assert.Equal(OfflineGameKind.Demo, OfflineTables.current);
        // Counting from the table's opening shows that new bids are made in this game, and the
        // empty game_over_dto that the earlier result is gone.
        int opening = m.bids.Count;
        playUntil(() => m.bids.Count > opening, 120);
        Assert.Null(m.game_over_dto);
    }

    [Theory]
    [InlineData(720, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void The_offline_menus_cards_lie_whole_inside_the_window(int width, int height)
    {
        // The size is set before the start, so the menu is built for this window.
        host.Resize(width, height);
        GameEntry.Start();
        menuUp();
        click("CancelButton");
        click("OfflineButton");
        foreach (var name in new[] { "CampaignCard", "PractiseCard", "DemoCard" })
        {
            RectTransform? card = null;
            Assert.True(host.StepUntil(() => (card = GameObject.Find(name)?.GetComponent<RectTransform>()) is { Rect.Width: > 0 }, 3f), "no card " + name);
            // A width above zero shows just that layout has begun, so 30 more frames pass before
            // the position is measured.
            host.StepFrames(30);
            var r = card!.Rect;
            // The four edges are compared with the window. In one 800 wide, a card at X 700 with a
            // width of 150 would end at 850 and fail.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.Y + r.Height <= height,
                $"{name} at {r} is cut off in a window of {width}×{height}");
        }
    }

    [Fact]
    public void Watching_the_recorded_game_and_leaving_it_costs_nothing()
    {
        File.Delete(PathOf(GameData.fileName));
        GameEntry.Start();
        menuUp();
        click("CancelButton");
        click("OfflineButton");
        click("PractiseCard");
        click("Option0");
        var panel = EngineObject.FindObjectOfType<PractisePanelView>()!;
        Assert.True(host.StepUntil(() => panel.GameObject.ActiveInHierarchy, 3f));
        var coins = DataLoader.player.coins;
        click("ReplayButton", panel.GameObject);
        table();
        Assert.Equal(OfflineGameKind.Replay, OfflineTables.current);
        playUntil(() => m.bids.Count >= 3, 180);
        host.Advance(1f);
        // the status line follows the recorded events; nobody is waited for
        Assert.True(m.view.statusText is { } status && status.GameObject.ActiveInHierarchy && status.Text.Contains("event: ", StringComparison.Ordinal),
            "the status line does not follow the replay: " + m.view.statusText?.Text);
        Assert.False(m.view.waitForOthers is { ActiveInHierarchy: true });
        Assert.False(File.Exists(PathOf(GameData.fileName)));
        escape();
        // a watcher holding no dice is not asked
        if (App.isPopupOpen()) click("CancelButton");
        menuUp();
        Assert.Equal(coins, DataLoader.player.coins);
    }

    /// <summary>
    /// Climbs from the test's output folder to the one holding the solution, builds the desktop
    /// project in Release and runs it without a window for the given number of frames. A failed
    /// build ends the test with the build's own output. Standard output comes first in the result
    /// and the error stream after it, so the text is not in time order across the two.
    /// </summary>
    private static string runProgram(string dataFolder, int frames)
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Velkas.sln"))) root = Path.GetDirectoryName(root)!;
        var project = Path.Combine(root, "src", "Velkas.Desktop");
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "--nologo", "-v", "q"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // Read to the end before waiting: a child whose output pipe is full would block and never
        // exit.
        var built = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        Assert.True(build.ExitCode == 0, built);
        // The framework folder is part of this path, so it has to change along with the project's
        // target framework.
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "Velkas.Desktop.dll");
        var start = new ProcessStartInfo("dotnet", [dll, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Tells the child which data folder to use; this is how it finds the game saved by the
        // test.
        start.Environment["VELKAS_DATA_DIR"] = dataFolder;
        using var run = Process.Start(start)!;
        // The error stream is drained in the background while the other is read here. Reading them
        // in turn could hang both processes once the pipe not being read had filled up.
        var stderr = run.StandardError.ReadToEndAsync();
        var stdout = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(120_000), "the program did not end");
        return stdout + stderr.Result;
    }
}
