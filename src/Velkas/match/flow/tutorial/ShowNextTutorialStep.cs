using Velkas.Engine.Graph;
using Velkas.Match.View;

namespace Velkas.Match.Flow;

/// <summary>
/// Shows the tutorial's due steps in order: a step is due once the tutorial counter has reached its trigger; a step
/// that asks for a touch holds the task until a tap or key after half a second. With nothing left it ends the
/// tutorial when told to, and returns to the menu.
/// </summary>
public class ShowNextTutorialStep : ActionTask
{
    public const string STEPS = "tutorialSteps";
    public const float TOUCH_AFTER_SECONDS = 0.5f;

    public BlackboardParam<List<TutorialStep>> steps = BlackboardParam.Bind<List<TutorialStep>>(STEPS);
    public bool terminateTutorialIfEmpty = true;

    public float time;
    public bool waitForTouch;
    public int ending = -1;
    public TutorialStep? lastStepShown;

    /// <summary>The task that started last; the player's turn reaches the tutorial through it.</summary>
    public static ShowNextTutorialStep? lastStepInstance;

    /// <summary><see cref="lastStepInstance"/> when it belongs to the table in play; a task of a table left behind is none.</summary>
    public static ShowNextTutorialStep? ofCurrentTable =>
        lastStepInstance is { Joined: true } s && ReferenceEquals(TableContext.of(s), TableContext.current) ? s : null;

    /// <summary>Whether a key or button went down this frame or a finger is on the screen.</summary>
    public static Func<bool> touched = () => ShowOfflineMessage.touched();

    /// <summary>Closes the tutorial: the match graph stops, the end is reported and the menu loads.</summary>
    public static Action<TableContext> endTutorial = TutorialEnd.application;

    public override string Label => "<color=#FF22EE>ShowNextTutorialStep</color>";

    private TableContext table => TableContext.of(this);

    protected override void OnExecute()
    {
        begin();
        if (!table.model.tutorialMode) EndAction(true);
    }

    private void begin()
    {
        lastStepInstance = this;
        time = 0;
        ending = -1;
        waitForTouch = false;
    }

    /// <summary>Starts again at once and takes one frame's turn; for a counter raised outside the graph.</summary>
    public void forceShowNextStep()
    {
        begin();
        frame(0);
    }

    /// <summary>Wobbles the step shown last again and plays its sound, when one was shown.</summary>
    public void forceRecallLastStep()
    {
        lastStepShown?.playWobbleAnimation();
        lastStepShown?.playSound();
    }

    protected override void OnUpdate() => frame(DeltaTime);

    private void frame(float deltaTime)
    {
        if (ending > 0)
        {
            ending--;
            if (ending == 0) EndAction(true);
            return;
        }
        if (!waitForTouch)
        {
            processNextStep();
            return;
        }
        time += deltaTime;
        if (time >= TOUCH_AFTER_SECONDS && touched())
        {
            TutorialStep.hideLastStep();
            processNextStep();
        }
    }

    /// <summary>The first pending step when the counter has reached its trigger; none otherwise.</summary>
    public TutorialStep? nextDueStep()
    {
        var list = steps.Value;
        if (!table.model.tutorialMode || list is null || list.Count == 0) return null;
        return table.model.tutorialCounter >= list[0].counterTrigger ? list[0] : null;
    }

    private void processNextStep()
    {
        time = 0;
        waitForTouch = false;
        if (nextDueStep() is { } step)
        {
            steps.Value!.RemoveAt(0);
            step.show();
            lastStepShown = step;
            if (step.requiresTouch)
            {
                waitForTouch = true;
                return;
            }
            if (nextDueStep() is not null) return;
        }
        else if (terminateTutorialIfEmpty && steps.Value is not { Count: > 0 } && table.model.tutorialMode)
        {
            endTutorial(table);
        }
        ending = 3;
    }
}

/// <summary>The end of the tutorial in the application.</summary>
public static class TutorialEnd
{
    public static void application(TableContext table)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.view.BTContainer?.SetActive(false);
        table.objects?.graphObject.SetActive(false);
        // the table is going: nothing may reach its steps any more
        ShowNextTutorialStep.lastStepInstance = null;
        var app = Velkas.App.VelkasApplication.instance;
        app.analytics?.LogTutorialEnd();
        app.adsManager?.trackTutorialCompleted();
        app.facebook?.TrackEventTutorialComplete();
        app.loadMainMenu();
    }
}
