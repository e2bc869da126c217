using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// Places the heads-up pieces that belong to the tray where the tokens camera shows it in this window: the bid
/// picker's button where it was laid out when that is right of the tray's end, else over the tray's right end just
/// above the tokens; the hint bubble centred just above the tokens, and above the picker's button where they would
/// meet. Canvas units throughout.
/// </summary>
public sealed class TrayHudPlacement : Component
{
    public Camera? camera;

    /// <summary>The tray's centre and half its width along its own X axis.</summary>
    public Transform? tray;
    public float trayHalfWidth;

    /// <summary>The tokens, and the point above each that is the top of its die as the camera sees it.</summary>
    public Transform[] tokens = [];
    public Vector3 tokenTop;

    public RectTransform? picker, hint;

    /// <summary>Room kept between the pieces and the tokens (the hint's bob comes on top for the hint).</summary>
    public float gap = 8, hintBob;

    /// <summary>The side buttons' column at the right edge, kept clear.</summary>
    public float rightMargin;

    /// <summary>Whether the picker's button sits over the tray, the window leaving no room right of it.</summary>
    public bool pickerOverTray { get; private set; }

    private (Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position)? pickerHome;

    protected override void LateUpdate() => place();

    public void place()
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (camera is null || canvas is null || tray is null || tokens.Length == 0) return;
        float scale = MathF.Max(canvas.ScaleFactor, 1e-3f);
        var origin = canvas.Rect.Min;
        var size = canvas.Rect.Size / scale;
        Vector2? units(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return p.Z <= 0 ? null : (new Vector2(p.X, p.Y) - origin) / scale;
        }
        float top = float.MaxValue, left = float.MaxValue, right = float.MinValue;
        foreach (var t in tokens)
        {
            if (units(t.Position + tokenTop) is not { } u) return;
            top = MathF.Min(top, u.Y);
            left = MathF.Min(left, u.X);
            right = MathF.Max(right, u.X);
        }
        if (units(Vector3.Transform(new Vector3(trayHalfWidth, 0, 0), tray.LocalToWorldMatrix)) is not { } trayEnd) return;

        Rect? pickerBox = null;
        if (picker is not null)
        {
            pickerHome ??= (picker.AnchorMin, picker.AnchorMax, picker.Pivot, picker.AnchoredPosition);
            var home = pickerHome.Value;
            var s = picker.SizeDelta;
            // where it was laid out, in canvas units from the top left
            var homeAnchor = home.anchorMin * size + home.position - home.pivot * s;
            pickerOverTray = homeAnchor.X < trayEnd.X + gap;
            if (!pickerOverTray)
            {
                picker.AnchorMin = home.anchorMin;
                picker.AnchorMax = home.anchorMax;
                picker.Pivot = home.pivot;
                picker.AnchoredPosition = home.position;
            }
            else
            {
                float rightEdge = MathF.Min(trayEnd.X, size.X - rightMargin);
                float bottom = top - gap;
                picker.AnchorMin = picker.AnchorMax = Vector2.Zero;
                picker.Pivot = Vector2.One;
                picker.AnchoredPosition = new Vector2(rightEdge, bottom);
                pickerBox = new Rect(rightEdge - s.X, bottom - s.Y, s.X, s.Y);
            }
        }

        if (hint is not null)
        {
            var s = hint.SizeDelta;
            float centre = (left + right) / 2, bottom = top - gap - hintBob;
            if (pickerBox is { } box && picker!.GameObject.ActiveInHierarchy && centre - s.X / 2 < box.XMax && box.X < centre + s.X / 2)
                bottom = MathF.Min(bottom, box.Y - gap - hintBob);
            hint.AnchorMin = hint.AnchorMax = Vector2.Zero;
            hint.Pivot = new Vector2(0.5f, 1f);
            hint.AnchoredPosition = new Vector2(centre, bottom);
        }
    }
}
