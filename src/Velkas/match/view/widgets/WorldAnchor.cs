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
        rt.AnchoredPosition = new Vector2(p.X, p.Y) / MathF.Max(scale, 1e-3f);
    }
}
