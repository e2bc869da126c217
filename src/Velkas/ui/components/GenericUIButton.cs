using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>A press-and-hold button: press and release events with their sounds; sliding off counts as a cancelled release.</summary>
public class GenericUIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public bool state_down;
    public Signal onPress = new();
    public Signal onRelease = new();

    public void OnPointerDown(PointerEventData e)
    {
        onPress.Invoke();
        UiSound.play("ui-genericButtonDown");
        state_down = true;
    }

    public void OnPointerUp(PointerEventData e) => releaseIfHold();

    public void OnPointerExit(PointerEventData e)
    {
        if (!state_down) return;
        onRelease.Invoke();
        UiSound.play("ui-genericButtonCancel");
        state_down = false;
    }

    /// <summary>Ends a hold from code as a release would.</summary>
    public void releaseIfHold()
    {
        if (!state_down) return;
        onRelease.Invoke();
        UiSound.play("ui-genericButtonUp");
        state_down = false;
    }

    protected override void OnCloned()
    {
        onPress = new();
        onRelease = new();
        state_down = false;
    }
}
