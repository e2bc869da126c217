using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>Keeps a heads-up element over a point of the 3D table, as the given camera sees it.</summary>
public class WorldAnchor : Component
{
    public Transform? target;
    public Vector3 offset;
    public Camera? camera;

    /// <summary>Keeps the element inside the screen, <see cref="topMargin"/> below its top edge, wherever its target is.</summary>
    public bool keepOnScreen;
    public float topMargin, rightMargin;

    protected override void LateUpdate()
    {
        var cam = camera ?? Camera.Main;
        if (target is null || cam is null) return;
        var p = cam.WorldToScreenPoint(target.Position + offset);
        var canvas = GameObject.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        var rt = GameObject.GetOrAddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var at = new Vector2(p.X, p.Y) / MathF.Max(scale, 1e-3f);
        if (keepOnScreen && canvas is not null)
        {
            // the whole element stays inside the canvas, below the top bar
            var half = rt.SizeDelta / 2;
            var size = canvas.Rect.Size / MathF.Max(scale, 1e-3f);
            at = new Vector2(Math.Clamp(at.X, half.X, MathF.Max(half.X, size.X - rightMargin - half.X)),
                Math.Clamp(at.Y, topMargin + half.Y, MathF.Max(topMargin + half.Y, size.Y - half.Y)));
        }
        rt.AnchoredPosition = at;
    }
}
