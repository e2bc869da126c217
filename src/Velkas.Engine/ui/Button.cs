using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.UI;

/// <summary>
/// A clickable element. Put it on an object with a <see cref="Graphic"/> (its <see cref="TargetGraphic"/>, tinted by state).
/// <see cref="OnClick"/> fires on release over the button after a press on it, when it and its groups are interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IPointerEnterHandler
{
    private bool pressed, hovered;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Signal OnClick { get; private set; } = new();
    public Signal OnPointerDownEvent { get; private set; } = new();
    public Signal OnPointerUpEvent { get; private set; } = new();
    public Signal OnPointerExitEvent { get; private set; } = new();

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.Tint = !IsInteractable ? DisabledColor : pressed ? PressedColor : hovered ? HighlightedColor : NormalColor;
    }

    /// <summary>Clicks the button from code, as a tap would (nothing happens when it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        pressed = true;
        OnPointerDownEvent.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!pressed) return;
        pressed = false;
        OnPointerUpEvent.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnPointerEnter(PointerEventData e) => hovered = true;

    public void OnPointerExit(PointerEventData e)
    {
        hovered = false;
        if (pressed) OnPointerExitEvent.Invoke();
    }

    protected override void OnDisable() => pressed = hovered = false;

    protected override void OnCloned()
    {
        OnClick = new();
        OnPointerDownEvent = new();
        OnPointerUpEvent = new();
        OnPointerExitEvent = new();
        pressed = hovered = false;
    }
}
