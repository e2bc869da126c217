using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// Places the heads-up pieces that belong to the tray where the tokens camera shows it in this window: the bid
/// picker's button where it was laid out when that is right of the tray's end, else over the tray's right end just
/// above the tokens; the hint bubble over the middle of the tokens, between them and the player's own dice on the
/// table where it fits there (else above the dice), left of the picker's button or above it. Canvas units throughout.
/// </summary>
public sealed class TrayHudPlacement : Component
{
    public Camera? camera;

    /// <summary>The tray (the pieces stay where it rests while it slides in or out) and half its width.</summary>
    public TokensHolder? tray;
    public float trayHalfWidth;

    /// <summary>The tokens, and the point above each that is the top of its die as the camera sees it.</summary>
    public Transform[] tokens = [];
    public Vector3 tokenTop;

    public RectTransform? picker, hint;

    /// <summary>The local player's dice on the table, as the table camera sees them: the hint never hides them.</summary>
    public Camera? tableCamera;
    public Transform[] ownDice = [];
    public float dieHalfEdge = 0.5f;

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
        var atRest = tray.upPosition - tray.Transform.Position;
        Vector2? units(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world + atRest);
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
        if (units(Vector3.Transform(new Vector3(trayHalfWidth, 0, 0), tray.Transform.LocalToWorldMatrix)) is not { } trayEnd) return;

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
            float centre = (left + right) / 2;
            bool across(Rect box) => centre - s.X / 2 < box.XMax && box.X < centre + s.X / 2;
            // the lowest edge it may have: over the tokens; where the picker's button sits over the tray, left of it
            // when the window leaves room, else over it too
            float ceiling = top;
            if (pickerBox is { } pb && picker!.GameObject.ActiveInHierarchy && across(pb))
            {
                float leftOfPicker = pb.X - gap - s.X / 2;
                if (leftOfPicker - s.X / 2 >= 0) centre = leftOfPicker;
                else ceiling = MathF.Min(ceiling, pb.Y);
            }
            float bottom = ceiling - gap - hintBob;
            // between the player's own dice and the tokens where it fits there, else above the dice
            if (ownDiceBox(origin, scale) is { } dice && across(dice) && dice.YMax > bottom - s.Y - hintBob)
            {
                float room = ceiling - dice.YMax;
                bottom = room >= s.Y + 2 * hintBob + 4 ? dice.YMax + (room + s.Y) / 2 : dice.Y - gap - hintBob;
            }
            hint.AnchorMin = hint.AnchorMax = Vector2.Zero;
            hint.Pivot = new Vector2(0.5f, 1f);
            hint.AnchoredPosition = new Vector2(centre, bottom);
        }
    }

    /// <summary>The box round the shown dice of the local player, in canvas units; null when none shows.</summary>
    private Rect? ownDiceBox(Vector2 origin, float scale)
    {
        if (tableCamera is null) return null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var die in ownDice)
        {
            if (!die.GameObject.ActiveInHierarchy) continue;
            var world = die.LocalToWorldMatrix;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1) * dieHalfEdge;
                var p = tableCamera.WorldToScreenPoint(Vector3.Transform(corner, world));
                if (p.Z <= 0) continue;
                var u = (new Vector2(p.X, p.Y) - origin) / scale;
                minX = MathF.Min(minX, u.X);
                minY = MathF.Min(minY, u.Y);
                maxX = MathF.Max(maxX, u.X);
                maxY = MathF.Max(maxY, u.Y);
            }
        }
        return minX > maxX ? null : new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
