using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Match.View;
using Velkas.UI;

namespace Velkas;

/// <summary>
/// One bubble of the tutorial: its text, the overlay shown and the objects hidden while it is up, the counter value
/// from which it may be shown, and whether a touch must follow it. Only the step shown last is remembered.
/// </summary>
public class TutorialStep
{
    public bool requiresTouch;
    public int counterTrigger;
    public string description_key = "";
    public string instruction_key = "";
    public TutorialUIBubble? dialog;
    public GameObject? mask;
    public GameObject? hideObject, hideObject2;

    /// <summary>The step shown last and not hidden since.</summary>
    public static TutorialStep? lastStep;

    /// <summary>Turns a key into the text shown; the table's texts when a tutorial table is up.</summary>
    public static Func<string, string> localize = key => Velkas.App.LocalizationManager.instance.GetLocalizedValue(key);

    public static Action<string> sound = UiSound.play;

    public void show()
    {
        setActive(mask, true);
        if (alive(dialog))
        {
            dialog!.GameObject.SetActive(true);
            var text = localize(description_key);
            if (dialog.description is { } d) d.Text = text;
            dialog.showTouchHint(requiresTouch);
            Log.Info("TUTORIAL STEP: " + text);
            playWobbleAnimation();
            playSound();
        }
        setActive(hideObject, false);
        setActive(hideObject2, false);
        lastStep = this;
    }

    public void hide()
    {
        setActive(mask, false);
        if (alive(dialog)) dialog!.GameObject.SetActive(false);
        setActive(hideObject, true);
        setActive(hideObject2, true);
        lastStep = null;
    }

    public static void hideLastStep() => lastStep?.hide();

    public void playWobbleAnimation()
    {
        if (alive(dialog)) dialog!.playWobbleAnimation();
    }

    public void playSound()
    {
        if (alive(dialog)) sound(TutorialUIBubble.OPEN_SOUND);
    }

    private static bool alive(Component? c) => c is not null && EngineObject.IsAlive(c);

    private static void setActive(GameObject? o, bool active)
    {
        if (o is not null && EngineObject.IsAlive(o)) o.SetActive(active);
    }
}
