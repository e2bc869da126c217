/*
 * Drives the tutorial's steps and graph tasks on a headless host, without a real table, finger or
 * sound. The start helper puts a table and a list of steps on a blackboard and runs
 * ShowNextTutorialStep as the only node of a graph, which the tests then advance frame by frame.
 * Touch, sound, localization and the end of the tutorial are static hooks; the constructor
 * replaces them with recorders and Dispose restores them. The smaller tasks and conditions need no
 * graph and run once against a blackboard that holds only the table.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.App;

namespace Velkas.Tests.Match.Flow;

/// <summary>
/// Tests of one collection do not run in parallel, which matters here because the hooks and the
/// last step are static.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class TutorialStepsTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly HeadlessHost host = new();
    private readonly TableContext table = new(new VelkasGameModel(), new NoPopups());
    private readonly List<string> sounds = [];
    /// <summary>
    /// Receives each table whose tutorial is ended, so an empty list proves that a task merely
    /// finished.
    /// </summary>
    private readonly List<TableContext> ended = [];
    private readonly TutorialUIBubble bubble;
    /// <summary>
    /// The replaced touch hook reads this field at each call, so a test can put the finger down or
    /// lift it between frames.
    /// </summary>
    private bool touching;

    /// <summary>
    /// Field initialisers run before the constructor body, so these fields hold the hooks as they
    /// were before the constructor replaces them.
    /// </summary>
    private readonly Func<bool> previousTouched = ShowNextTutorialStep.touched;
    private readonly Action<TableContext> previousEnd = ShowNextTutorialStep.endTutorial;
    private readonly Func<string, string> previousLocalize = TutorialStep.localize;
    private readonly Action<string> previousSound = TutorialStep.sound;
    private readonly TableContext previousTable = TableContext.current;

    public TutorialStepsTests()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("tutorialBubble", canvas.Transform);
        bubble = go.AddComponent(new TutorialUIBubble { description = new GameObject("Text", go.Transform).AddComponent(new Label()) });
        // The bubble starts hidden, so a test that finds it active knows that a step opened it.
        go.SetActive(false);
        ShowNextTutorialStep.touched = () => touching;
        ShowNextTutorialStep.endTutorial = ended.Add;
        TutorialStep.localize = key => "text of " + key;
        TutorialStep.sound = sounds.Add;
        // Clears a static value that an earlier test may have left, or hideLastStep would act on a
        // foreign step.
        TutorialStep.lastStep = null;
        table.model.tutorialMode = true;
    }

    public void Dispose()
    {
        ShowNextTutorialStep.touched = previousTouched;
        ShowNextTutorialStep.endTutorial = previousEnd;
        TutorialStep.localize = previousLocalize;
        TutorialStep.sound = previousSound;
        TutorialStep.lastStep = null;
        ShowNextTutorialStep.lastStepInstance = null;
        // Undoes the table.enter() of a test that put its own table in play. The host goes last,
        // after the static references to this test's steps and task are dropped.
        previousTable.enter();
        host.Dispose();
    }

    private TutorialStep step(string key, int trigger = 0, bool touch = false) =>
        new() { description_key = key, counterTrigger = trigger, requiresTouch = touch, dialog = bubble };

    /// <summary>
    /// The returned list is the very one on the blackboard. The task takes a step out when it shows
    /// it, so tests read from the list what is still to come. Starting the owner already shows the
    /// first due step, before any frame is run.
    /// </summary>
    private (ShowNextTutorialStep task, GraphOwner owner, List<TutorialStep> steps) start(params TutorialStep[] steps)
    {
        var task = new ShowNextTutorialStep();
        var board = new Blackboard();
        board.Add(TableContext.VARIABLE, table);
        var list = steps.ToList();
        board.Add(ShowNextTutorialStep.STEPS, list);
        var owner = new GraphOwner("test", Nodes.Action(task), board);
        owner.Start();
        return (task, owner, list);
    }

    private static void frames(GraphOwner owner, int n)
    {
        for (var i = 0; i < n; i++) owner.Update(Frame);
    }

    /// <summary>
    /// The small margin absorbs rounding in the summed frame times: 0.4 seconds must give 24
    /// frames, and a sum just under 0.4 would otherwise add another.
    /// </summary>
    private static void run(GraphOwner owner, float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) owner.Update(Frame);
    }

    [Fact]
    public void A_step_without_a_bubble_shows_its_mask_hides_its_objects_and_plays_no_sound()
    {
        var mask = new GameObject("mask");
        mask.SetActive(false);
        var a = new GameObject("a");
        var b = new GameObject("b");
        // No dialog is set, so there is no bubble to open and no opening sound to play.
        var s = new TutorialStep { mask = mask, hideObject = a, hideObject2 = b };

        s.show();
        Assert.True(mask.ActiveSelf);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.Empty(sounds);
        Assert.Same(s, TutorialStep.lastStep);

        TutorialStep.hideLastStep();
        Assert.False(mask.ActiveSelf);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Null(TutorialStep.lastStep);
        // a second hide finds nothing to hide
        a.SetActive(false);
        TutorialStep.hideLastStep();
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void Hiding_brings_back_both_objects_even_when_the_step_never_hid_them_and_skips_destroyed_ones()
    {
        var a = new GameObject("a");
        a.SetActive(false);
        var b = new GameObject("b");
        b.SetActive(false);
        var gone = new GameObject("gone");
        // No frame is run in this test, so the object has to be destroyed at once for hide to meet
        // a dead mask.
        EngineObject.DestroyImmediate(gone);
        // hide is called without show, on objects that were inactive from the start; it activates
        // both regardless of who hid them.
        new TutorialStep { hideObject = a, hideObject2 = b, mask = gone }.hide();
        Assert.True(a.ActiveSelf && b.ActiveSelf);
    }

    [Fact]
    public void A_shown_step_writes_its_text_into_the_bubble_and_plays_the_opening_sound()
    {
        step("howto.welcome", touch: true).show();
        Assert.True(bubble.GameObject.ActiveSelf);
        Assert.Equal("text of howto.welcome", bubble.description!.Text);
        Assert.Equal([TutorialUIBubble.OPEN_SOUND], sounds);
    }

    [Fact]
    public void Outside_tutorial_mode_the_task_ends_at_once_and_shows_nothing()
    {
        table.model.tutorialMode = false;
        var (task, _, steps) = start(step("one"));
        Assert.False(task.IsRunning);
        // The step stays in the list, which shows that the task did not take it.
        Assert.Single(steps);
        Assert.False(bubble.GameObject.ActiveSelf);
        Assert.Empty(ended);
    }

    [Fact]
    public void Two_due_steps_without_touch_show_on_consecutive_frames_stay_up_and_the_task_ends_three_frames_after()
    {
        var mask = new GameObject("mask");
        mask.SetActive(false);
        var first = step("one");
        first.mask = mask;
        // The start shows "one" and the first frame "two". The task still runs after two more
        // frames and ends on the third. "later" needs the counter at 3, so it stays in the list
        // and the tutorial is not ended.
        var (task, owner, steps) = start(first, step("two"), step("later", trigger: 3));
        Assert.Same(first, task.lastStepShown);
        Assert.Equal("text of one", bubble.description!.Text);
        frames(owner, 1);
        Assert.Equal("text of two", bubble.description!.Text);
        Assert.True(mask.ActiveSelf, "the first step stays up under the second");
        Assert.Equal(TutorialStep.lastStep, task.lastStepShown);
        frames(owner, 2);
        Assert.True(task.IsRunning);
        frames(owner, 1);
        Assert.False(task.IsRunning);
        Assert.Equal(["later"], steps.Select(s => s.description_key));
        Assert.Empty(ended);
    }

    [Fact]
    public void A_touch_step_holds_the_task_a_touch_in_its_first_half_second_is_ignored_and_a_later_one_shows_the_next()
    {
        var (task, owner, steps) = start(step("one", touch: true), step("two"));
        Assert.True(task.waitForTouch);
        touching = true;
        // The finger is down for all 24 frames, yet the step stays, since 0.4 seconds is within
        // the half second in which touches are ignored. The next 0.2 seconds bring the total to
        // 0.6 and the same touch counts.
        run(owner, 0.4f);
        Assert.Equal("text of one", bubble.description!.Text);
        Assert.Single(steps);
        run(owner, 0.2f);
        Assert.Equal("text of two", bubble.description!.Text);
        Assert.Empty(steps);
    }

    [Fact]
    public void With_nothing_left_the_task_ends_the_tutorial_and_with_a_step_not_yet_due_it_only_ends()
    {
        // A counter of 2 is one short of the trigger, so the task has a step left but none to
        // show.
        table.model.tutorialCounter = 2;
        var (task, owner, _) = start(step("later", trigger: 3));
        frames(owner, 4);
        Assert.False(task.IsRunning);
        Assert.Empty(ended);

        // With an empty list the end hook is called during the start, before any frame has run.
        var (last, lastOwner, _) = start();
        Assert.Equal([table], ended);
        frames(lastOwner, 4);
        Assert.False(last.IsRunning);
    }

    [Fact]
    public void A_counter_raised_outside_the_graph_shows_its_step_at_once_and_recalling_wobbles_and_sounds_it_again()
    {
        table.model.tutorialCounter = 8;
        // At counter 8 only "plus" is due. The task then finishes with "drop" still in its list,
        // and lastStepInstance keeps the finished task reachable for the hooks used below.
        var (task, owner, _) = start(step("plus", trigger: 8), step("drop", trigger: 9));
        frames(owner, 4);
        Assert.False(task.IsRunning);
        Assert.Same(task, ShowNextTutorialStep.lastStepInstance);

        table.model.tutorialCounter = 9;
        // the task of a table that is not in play is left alone
        TutorialHooks.showNextStep();
        Assert.Equal("text of plus", bubble.description!.Text);
        // Makes this table the current one, after which the same call shows the step that it
        // refused before.
        table.enter();
        TutorialHooks.showNextStep();
        Assert.Equal("text of drop", bubble.description!.Text);
        // Drops the sounds of the two shown steps, so that the one left comes from the recall.
        sounds.Clear();
        TutorialHooks.recallStep();
        Assert.Equal([TutorialUIBubble.OPEN_SOUND], sounds);
    }

    /// <summary>
    /// The second case has the counter above the number asked for, which rules out a test for "at
    /// least".
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 4, false)]
    [InlineData(0, 0, true)]
    public void The_counter_condition_tests_equality(int counter, int asked, bool expected)
    {
        table.model.tutorialCounter = counter;
        var board = new Blackboard();
        board.Add(TableContext.VARIABLE, table);
        Assert.Equal(expected, new IsTutorialCounter { counter = asked }.CheckNow(board));
    }

    private Blackboard board()
    {
        var b = new Blackboard();
        b.Add(TableContext.VARIABLE, table);
        return b;
    }

    [Fact]
    public void The_counter_task_raises_and_with_a_negative_amount_lowers_the_counter()
    {
        table.model.tutorialCounter = 5;
        new TutorialIncreaseCounter { amount = 3 }.RunNow(board());
        Assert.Equal(8, table.model.tutorialCounter);
        // The second task works on the result of the first: 5 + 3 = 8, then 8 - 2 = 6.
        new TutorialIncreaseCounter { amount = -2 }.RunNow(board());
        Assert.Equal(6, table.model.tutorialCounter);
    }

    [Fact]
    public void Setting_the_player_dice_replaces_the_definitions_and_an_empty_list_leaves_none()
    {
        // Two definitions are there beforehand, so a task that appended would leave five instead
        // of three.
        table.model.localPlayerDiceDef.AddRange([BTDieFaces.RANDOM, BTDieFaces.RANDOM]);
        new TutorialSetPlayerDice { faces = [BTDieFaces.One, BTDieFaces.Six, BTDieFaces.Three] }.RunNow(board());
        Assert.Equal([BTDieFaces.One, BTDieFaces.Six, BTDieFaces.Three], table.model.localPlayerDiceDef);
        new TutorialSetPlayerDice().RunNow(board());
        Assert.Empty(table.model.localPlayerDiceDef);
    }

    /// <summary>
    /// Online the wait succeeds without a finger. In the tutorial a finger already resting on the
    /// screen ends it in the first frame, and without one the task keeps running.
    /// </summary>
    [Theory]
    [InlineData(GameSectionMode.ONLINE, false, true)]
    [InlineData(GameSectionMode.TUTORIAL, true, true)]
    [InlineData(GameSectionMode.TUTORIAL, false, false)]
    public void Waiting_for_a_touch_ends_in_its_first_frame_on_a_resting_finger_and_never_waits_online(GameSectionMode mode, bool finger, bool ends)
    {
        // WaitForTouch reads its own section hook and the touch hook of ShowOfflineMessage.
        // Dispose restores neither, so the finally block does, even when the assertion fails.
        var previous = WaitForTouch.section;
        WaitForTouch.section = () => mode;
        var previousTouch = ShowOfflineMessage.touched;
        ShowOfflineMessage.touched = () => finger;
        try
        {
            Assert.Equal(ends ? Status.Success : Status.Running, new WaitForTouch().RunNow(board()));
        }
        finally
        {
            WaitForTouch.section = previous;
            ShowOfflineMessage.touched = previousTouch;
        }
    }

    private static DieView die()
    {
        var go = new GameObject("die");
        go.AddComponent(new MeshRenderer { SharedMesh = DieMeshes.dice_one_mesh });
        var setup = go.AddComponent<DieSetup>();
        var view = go.AddComponent<DieView>();
        view.dieSetup = setup;
        return view;
    }

    [Fact]
    public void One_die_is_presented_face_up_at_its_place_and_takes_its_animation()
    {
        var d = die();
        var animator = d.GameObject.AddComponent<Animator>();
        // The clips do nothing when played, because the test only looks at which one is current.
        animator.AddClip(new AnimationClip("bounce", 1f, (_, _) => { }));
        animator.AddClip(new AnimationClip(DieView.SCALE_CLIP, 1f, (_, _) => { }));
        new TutorialIntro1Die { die = d, face = DieFace.FOUR, position = new Vector3(1, 2, 3) }.RunNow(board());
        Assert.Equal(DieFace.FOUR, d.face);
        Assert.Equal(new Vector3(1, 2, 3), d.Transform.LocalPosition);
        // The expected pose is the die's initial rotation followed by the one for its face. The
        // dot product is taken without its sign, since a quaternion and its negative describe the
        // same rotation.
        var up = d.initialRotation * DiceAnimationLoader.getDiceFace(Dice.dieFaceToNum(DieFace.FOUR));
        Assert.True(MathF.Abs(Quaternion.Dot(up, d.Transform.LocalRotation)) > 0.9999f);

        // With playAnimation false the clip name is only stored, and the die plays it at the next
        // animateScale. With true, as further down, the clip starts at once.
        new TutorialSetDieAnimation { die = d, animationClipName = "bounce", playAnimation = false }.RunNow(board());
        Assert.Null(animator.CurrentClip);
        d.animateScale();
        Assert.Equal("bounce", animator.CurrentClip);
        animator.Stop();
        new TutorialSetDieAnimation { die = d, animationClipName = DieView.SCALE_CLIP, playAnimation = true }.RunNow(board());
        Assert.Equal(DieView.SCALE_CLIP, animator.CurrentClip);
    }
}
