using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.UI;

/// <summary>
/// Scrolls its <see cref="Content"/> inside its own rectangle (which clips it): drag with inertia, clamped at the ends,
/// mouse wheel, and <see cref="ScrollToEnd"/>. Position 0 is the top (or left) end, 1 the bottom (or right) end.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    internal bool PendingEnd { get; set; }

    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float WheelStep { get; set; } = 60f;

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();
    public Vector2 Velocity => velocity;

    /// <summary>How far the content can move: its size beyond the view, in unscaled units.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var view = RectTransform.Rect.Size;
            var content = Content.Rect.Size;
            var scale = Scale;
            return Vector2.Max(Vector2.Zero, (content - view) / scale);
        }
    }

    private float Scale => GetComponentInParent<Canvas>()?.ScaleFactor is { } s && s > 0 ? s : 1f;

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get => ScrollRange.Y <= 0 ? 0 : Math.Clamp(-(Content?.AnchoredPosition.Y ?? 0) / ScrollRange.Y, 0, 1);
        set => SetOffset(new Vector2(Content?.AnchoredPosition.X ?? 0, -Math.Clamp(value, 0, 1) * ScrollRange.Y));
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalPosition
    {
        get => ScrollRange.X <= 0 ? 0 : Math.Clamp(-(Content?.AnchoredPosition.X ?? 0) / ScrollRange.X, 0, 1);
        set => SetOffset(new Vector2(-Math.Clamp(value, 0, 1) * ScrollRange.X, Content?.AnchoredPosition.Y ?? 0));
    }

    /// <summary>Shows the last rows (bottom, or right for a horizontal view) and stops any coasting.</summary>
    public void ScrollToEnd()
    {
        velocity = Vector2.Zero;
        PendingEnd = true;
        if (Vertical) VerticalPosition = 1;
        if (Horizontal) HorizontalPosition = 1;
    }

    public void ScrollToStart()
    {
        velocity = Vector2.Zero;
        if (Vertical) VerticalPosition = 0;
        if (Horizontal) HorizontalPosition = 0;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Content is null) return;
        var delta = e.Delta / Scale;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        PendingEnd = false;
        SetOffset(Content.AnchoredPosition + delta);
        var dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        velocity = Vector2.Lerp(velocity, delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        dragging = false;
        if (!Inertia) velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData e, float delta)
    {
        if (Content is null) return;
        var step = -delta * WheelStep;
        SetOffset(Content.AnchoredPosition + (Vertical ? new Vector2(0, -step) : new Vector2(-step, 0)));
    }

    protected override void Update()
    {
        if (dragging || Content is null || velocity == Vector2.Zero) return;
        var dt = Time.UnscaledDeltaTime;
        SetOffset(Content.AnchoredPosition + velocity * dt);
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.Length() < 1f) velocity = Vector2.Zero;
    }

    private void SetOffset(Vector2 offset)
    {
        if (Content is null) return;
        var range = ScrollRange;
        var clamped = new Vector2(Math.Clamp(offset.X, -range.X, 0), Math.Clamp(offset.Y, -range.Y, 0));
        if (clamped.X != offset.X) velocity.X = 0;
        if (clamped.Y != offset.Y) velocity.Y = 0;
        Content.AnchoredPosition = clamped;
    }
}
