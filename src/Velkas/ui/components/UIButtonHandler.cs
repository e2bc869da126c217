/*
 * Resizes a button while it is held, plays a sound for press, release and cancel, and reports a
 * click through onTap. Start records the normal and pressed sizes, the pointer events switch
 * between them, and state_down ties a release to an earlier press.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>A tap button that shrinks to 92.5 % while pressed.</summary>
public class UIButtonHandler : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public delegate void OnTapFunc();

    public OnTapFunc? onTap;
    public RectTransform? rect;
    public Vector2 scaleUp;
    public Vector2 scaleDown;
    public bool state_down;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect is not null) scaleUp = rect.SizeDelta;
        scaleDown = scaleUp * 0.925f;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (rect is not null) rect.SizeDelta = scaleDown;
        UiSound.play("ui-genericButtonDown");
        state_down = true;
    }

    public void OnPointerUp(PointerEventData e) => release("ui-genericButtonUp");

    public void OnPointerExit(PointerEventData e) => release("ui-genericButtonCancel");

    private void release(string sound)
    {
        // A pointer that merely crosses the button, or leaves it after the release, finds
        // state_down false, so neither size nor sound changes.
        if (!state_down) return;
        if (rect is not null) rect.SizeDelta = scaleUp;
        UiSound.play(sound);
        state_down = false;
    }

    public void OnPointerClick(PointerEventData e) => onTap?.Invoke();
}
