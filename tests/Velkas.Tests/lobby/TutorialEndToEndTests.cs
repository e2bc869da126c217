/*
 * Plays the tutorial from application start-up back to the menu with injected input, then compares
 * what was seen with the loaded script. The long test is a polling loop: each pass reads the
 * model, records new bids, answers a waiting bubble or makes the player's move, and advances the
 * host by a tenth of a second. Captured log messages serve twice, as the record of the bubbles
 * shown and as the tail printed when an assertion fails. The constructor puts the device into its
 * first-run state before the application starts, and Dispose clears the static tutorial state a
 * run leaves behind.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.App.Core;
using Xunit;

namespace Velkas.Tests.Lobby;

/// <summary>
/// "How to play" from the title screen to the end of the tutorial and back at the menu, by injected clicks and keys
/// only: the bubbles come in the script's order, the opponents make the script's decisions, the player's moves are
/// the ones the bubbles ask for.
/// </summary>
[Collection(EndToEndCollection.NAME)]
public sealed class TutorialEndToEndTests : AppHarness, IDisposable
{
    /// <summary>
    /// Filled by the log event and read by the tests, so each access takes the lock on the list
    /// itself; a new reader must do the same.
    /// </summary>
    private readonly List<string> log = [];
    private static VelkasGameModel m => VelkasGameModel.instance;

    public TutorialEndToEndTests()
    {
        Log.MessageReceived += record;
        VelkasApplication.services.matchEntry = () => new Velkas.App.Platform.ModelMatchEntry();
        Velkas.UI.Popups.ui = new Velkas.UI.ApplicationPopups();
        // The first-run question that both tests answer depends on this state; the long test also
        // checks at its end that the flag was cleared.
        DataLoader.device.firstTime = true;
        DataLoader.device.startUpCounter = 0;
    }

    private void record(string message, string stack, LogType type)
    {
        lock (log) log.Add(message);
    }

    /// <summary>
    /// Hides the base method rather than overriding it. Because the class names IDisposable again,
    /// a call through the interface lands here; a call through a reference typed as AppHarness
    /// would skip this clean-up.
    /// </summary>
    public new void Dispose()
    {
        Log.MessageReceived -= record;
        // These statics outlive the test instance, so the next test would otherwise start with
        // this run's last step and tutorial mode.
        ShowNextTutorialStep.lastStepInstance = null;
        TutorialStep.lastStep = null;
        VelkasGameModel.instance.tutorialMode = false;
        base.Dispose();
    }

    private string tail()
    {
        lock (log) return string.Join("\n", log.TakeLast(40));
    }

    private void click(string name)
    {
        Button? target = null;
        Assert.True(host.StepUntil(() =>
        {
            // A positive width is required because the click goes to the centre of the rectangle,
            // which means nothing before layout has given the button a size.
            target = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy
                && b.IsInteractable && b.GetComponent<RectTransform>() is { Rect: { Width: > 0 } });
            return target is not null;
        }, 5f), "no button " + name + ":\n" + tail());
        host.Input.Click(target!.GetComponent<RectTransform>()!.Rect.Center);
        host.Step();
    }

    // a held key fires on the real clock
    private void hold(Key key)
    {
        host.Input.KeyDown(key);
        liveFor(0.3f);
        host.Input.KeyUp(key);
        host.Step();
    }

    /// <summary>
    /// True only when a key press can become a move: the length is tested before token 0 is read,
    /// and the pattern on the holder rejects a missing holder as well as a running animation.
    /// </summary>
    private static bool localMayAct =>
        m.view.isBidAreaVisible() && m.view.biddingTokens.Length > 0 && m.view.biddingTokens[0].capturesTouch
        && m.view.tokensHolder is { animating: 0 } && !m.waiting_for_server_resposne;

    /// <summary>
    /// The reference alone proves nothing, since a destroyed controller can still be referenced;
    /// hence the alive check and the active title screen.
    /// </summary>
    private bool menuIsUp => App.menu_controller is MainMenuController { stopped: false } c && EngineObject.IsAlive(c)
                             && GameObject.Find("TitleScreen") is { ActiveInHierarchy: true };

    [Fact]
    public void How_to_play_walks_through_the_scripted_game_and_returns_to_the_menu()
    {
        var script = TutorialScript.load();
        Assert.Empty(script.errors);
        GameEntry.Start();
        Assert.True(host.StepUntil(() => menuIsUp, 30f), "the menu did not open:\n" + tail());
        // the first run asks about the tutorial: no, then the title screen's "How to play"
        click("CancelButton");
        click("TutorialButton");
        Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<MainGame>() is { } t && t.bt is { IsRunning: true }
                                         && t.GameObject.Scene?.Name == SceneNames.TUTORIAL, 20f), "the tutorial did not open:\n" + tail());
        Assert.Equal(GameSectionMode.TUTORIAL, App.gameSectionMode);

        var bids = new List<string>();
        var seenPerWave = 0;
        var wave = -1;
        DieFace[]? secondRoundHand = null;
        var moves = new List<string>();
        // Bounds the loop in engine time. Running out is not reported here but by the menu
        // assertion after the loop.
        var limit = Time.ElapsedTime + 600;
        while (!menuIsUp && Time.ElapsedTime < limit)
        {
            if (m.wave != wave)
            {
                // The count starts again with each wave. Left at the nine bids of the first, it
                // would hide the single bid of the next, "Bot4 6 THREE".
                wave = m.wave;
                seenPerWave = 0;
            }
            while (m.bids.Count > seenPerWave)
            {
                var b = m.bids[seenPerWave++];
                bids.Add(b.owner + " " + b.amount + " " + b.die);
            }
            if (m.tutorialCounter == 17 && secondRoundHand is null) secondRoundHand = [.. m.localPlayer.dice.Order()];

            // Tested before the player's turn, so no move is made while a bubble still waits to be
            // dismissed.
            if (ShowNextTutorialStep.lastStepInstance is { IsRunning: true, waitForTouch: true, time: >= 0.5f })
            {
                host.Input.KeyDown(Key.N);
                host.Input.KeyUp(Key.N);
            }
            else if (m.tutorialMode && localMayAct)
            {
                // Both values are copied before the key press, because the wait below detects the
                // move by a change in either. The first plus key changes only the offset, which is
                // why counter 8 appears twice in the moves.
                var counter = m.tutorialCounter;
                var offset = m.view.biddingOffSet;
                moves.Add(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
                switch (counter)
                {
                    case 8:
                        // the plus key: twice takes the amounts two above the last bid
                        hold(Key.Equal);
                        break;
                    case 9:
                        // The last bid was 6 FOUR, so two presses of the plus key bring the amount
                        // offered on the FIVE token to 6 + 2 = 8.
                        Assert.Equal(new PlayerBid(8, DieFace.FIVE), m.view.biddingTokens[(int)DieFace.FIVE].bid);
                        hold(Key.D5);
                        break;
                    case 14:
                        hold(Key.Space);
                        break;
                    case 17:
                        hold(Key.C);
                        var panel = EngineObject.FindObjectsOfType<GameplayConfirmPanel>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy);
                        Assert.NotNull(panel);
                        host.Input.Click(panel!.ruleConfirmYesButton!.GetComponent<RectTransform>()!.Rect.Center);
                        host.Step();
                        break;
                    default:
                        Assert.Fail("a turn the tutorial does not ask for, at counter " + counter + ":\n" + tail());
                        break;
                }
                // the token flies to the table before its bid goes out
                Assert.True(host.StepUntil(() => m.tutorialCounter != counter || m.view.biddingOffSet != offset || m.waiting_for_server_resposne, 5f),
                    "nothing came of the move at counter " + counter + ":\n" + tail());
            }
            host.Advance(0.1f);
        }
        Assert.True(menuIsUp, "the tutorial did not return to the menu at counter " + m.tutorialCounter + ", offset " + m.view.biddingOffSet
            + ", moves " + string.Join(" ", moves) + ", bid area " + m.view.isBidAreaVisible() + ", tokens " + (m.view.tokensHolder?.animating ?? -1) + ":\n" + tail());

        string[] shown;
        lock (log) shown = [.. log.Where(l => l.StartsWith("TUTORIAL STEP: ", StringComparison.Ordinal)).Select(l => l["TUTORIAL STEP: ".Length..])];
        var texts = LocalizationManager.instance;
        // Comparing whole sequences makes a missing, repeated or reordered bubble fail alike.
        Assert.Equal(script.steps.Select(s => texts.GetLocalizedValue(s.key)), shown);
        Assert.Equal(
        [
            "Bot1 3 TWO", "Bot2 4 TWO", "Bot3 4 FIVE", "Bot4 6 FOUR", "LocalPlayer 8 FIVE",
            "Bot1 8 SIX", "Bot2 9 TWO", "Bot3 9 THREE", "Bot4 10 SIX",
            "Bot4 6 THREE",
        ], bids);
        // the player acted only where the bubbles asked: the plus key twice, the bid, the challenge, the exact call
        Assert.Equal(["8", "8", "9", "14", "17"], moves);
        Assert.Equal(script.roundHands[2][0].Order(), secondRoundHand);
        lock (log)
        {
            // the challenge proved the last bid wrong; the exact call was right
            Assert.Contains(log, l => l.Contains("LOSE! 9 of 10 Sixes", StringComparison.Ordinal));
            Assert.Contains(log, l => l.Contains("CALZA!? 6 == 6 ? True", StringComparison.Ordinal));
        }
        Assert.False(DataLoader.device.firstTime);
    }

    [Fact]
    public void Escape_in_the_middle_of_the_tutorial_goes_back_to_the_menu_at_once_at_no_cost()
    {
        GameEntry.Start();
        Assert.True(host.StepUntil(() => menuIsUp, 30f), "the menu did not open:\n" + tail());
        click("OkButton");
        Assert.True(host.StepUntil(() => ShowNextTutorialStep.lastStepInstance is { IsRunning: true, waitForTouch: true }, 30f),
            "no tutorial bubble:\n" + tail());
        var coins = DataLoader.player.coins;
        host.Input.KeyDown(Key.Escape);
        // The step between press and release gives the application a frame in which the key is
        // down.
        host.Step();
        host.Input.KeyUp(Key.Escape);
        Assert.True(host.StepUntil(() => menuIsUp, 30f), "Escape did not leave the tutorial:\n" + tail());
        Assert.False(App.isPopupOpen());
        Assert.Equal(coins, DataLoader.player.coins);
        Assert.False(File.Exists(PathOf(GameData.fileName)));
    }
}
