using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. Coordinates are pixels with y down; anchors and pivot run
/// from (0,0) top-left to (1,1) bottom-right. Without stretching anchors the element has size <see cref="SizeDelta"/>
/// at <see cref="AnchoredPosition"/> from the anchor; with them it stretches and <see cref="SizeDelta"/> is added.
/// The transform's local scale scales the element around its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle on screen after the last layout (pixels).</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> pixels on each side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset);
        return this;
    }

    /// <summary>Places a fixed-size element at an anchor point of the parent (pivot at the same point by default).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    internal Rect Compute(Rect parent, float scale)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta * scale;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition * scale;
        var s = Transform.LocalScale;
        size *= new Vector2(s.X, s.Y);
        var min = pivotPoint - size * Pivot;
        return new Rect(min.X, min.Y, MathF.Max(0, size.X), MathF.Max(0, size.Y));
    }
}

/// <summary>The root of a UI tree, drawn over the 3D world, higher <see cref="SortOrder"/> on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    /// <summary>When set, sizes and fonts scale with the window height relative to this height.</summary>
    public float ReferenceHeight { get; set; }
    /// <summary>When set with <see cref="ReferenceHeight"/>, a window narrower than this width (at that height) scales down to fit it.</summary>
    public float ReferenceWidth { get; set; }
    /// <summary>Whether the canvas fits the safe area rather than the whole window.</summary>
    public bool UseSafeArea { get; set; } = true;
    public float ScaleFactor { get; internal set; } = 1f;
    public Rect Rect { get; internal set; }

    internal override void Register(GameHost host) => host.Ui.Canvases.Add(this);
    internal override void Unregister(GameHost host) => host.Ui.Canvases.Remove(this);
}

/// <summary>Fades and locks a UI subtree: alpha multiplies down the tree; a non-interactable group disables its buttons and fields.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group on this object and above it lets input through.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
                if (g.IsActiveAndEnabled && !g.Interactable) return false;
        return true;
    }
}
