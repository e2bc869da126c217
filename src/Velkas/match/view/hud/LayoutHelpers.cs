using System.Globalization;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>Keeps an object looking at the point 5 units above its parent, with the world's forward as its up.</summary>
public class PointUp : Component
{
    protected override void Update()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        Transform.LookAt(parent.Position + new Vector3(0, 5, 0), -Vector3.UnitZ);
    }
}

/// <summary>Scales the canvas with the screen width: 1 at 1080 pixels.</summary>
public class AutoAdjustScaleFactor : Component
{
    public float TARGET_WIDTH = 1080;
    public float factor = 1;
    public int lastScreenWidth;

    protected override void Start() => apply();

    protected override void Update()
    {
        if (Screen.Width != lastScreenWidth) apply();
    }

    private void apply()
    {
        lastScreenWidth = Screen.Width;
        factor = Screen.Width / TARGET_WIDTH;
        // the engine's canvas scales by height: this reference height gives the same factor
        if (GetComponent<Canvas>() is { } canvas && factor > 0) canvas.ReferenceHeight = Screen.Height / factor;
    }
}

/// <summary>Moves a panel out of the screen's unsafe area once, then disables itself.</summary>
public class IPhoneXScreen : Component
{
    public RectTransform? Panel;
    public Rect LastSafeArea;
    public bool ConformX = true;
    public bool ConformY = true;

    /// <summary>The screen's safe area; the whole screen where the platform has no notch.</summary>
    public static Func<Rect> safeArea { get; set; } = () => Screen.SafeArea;

    protected override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        if (Panel is not null) return;
        Log.Error("Cannot apply safe area - no RectTransform found on " + Name);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (Panel is null) return;
        var area = safeArea();
        if (area == LastSafeArea) return;
        apply(area);
    }

    private void apply(Rect r)
    {
        LastSafeArea = r;
        float w = Screen.Width, h = Screen.Height;
        if (!ConformX) r = r with { X = 0, Width = w };
        if (!ConformY) r = r with { Y = 0, Height = h };
        var b = (h - r.Height) * 0.5f * (1136f / h);
        // the offsets move down the screen (y grows downwards here)
        Panel!.AnchoredPosition += new Vector2(0, b);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            Name, r.X, r.Y, r.Width, r.Height, w, h));
        Enabled = false;
    }
}
