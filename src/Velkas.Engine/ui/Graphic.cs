using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.UI;

/// <summary>A drawn UI element. It needs a <see cref="RectTransform"/>, which it adds when missing.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointer events stop at this element (and so do not reach what lies behind it).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>A multiplier set by buttons for their pressed and disabled looks.</summary>
    internal Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;

    internal abstract void Draw(IRenderer r, in UIDrawItem item);

    internal Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }
}

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>A coloured rectangle or a sprite (an atlas cell or a whole picture), with a fill amount for bars.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public Texture? Texture { set => Sprite = value is null ? null : Sprite.Whole(value); }
    public FillMethod FillMethod { get; set; }
    /// <summary>0..1 of the image shown, from the left (horizontal) or the bottom (vertical).</summary>
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }

    internal override void Draw(IRenderer r, in UIDrawItem item)
    {
        var rect = item.Rect;
        var color = FinalColor(item.Alpha);
        if (color.A <= 0) return;
        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (Sprite is { } s)
        {
            if (PreserveAspect && s.Height > 0 && rect.Height > 0)
            {
                var aspect = s.Width / s.Height;
                var w = MathF.Min(rect.Width, rect.Height * aspect);
                var h = w / aspect;
                rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
            }
            var src = new Rect(s.X, s.Y, s.Width, s.Height);
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    src = src with { Width = src.Width * fill };
                    rect = rect with { Width = rect.Width * fill };
                    break;
                case FillMethod.Vertical:
                    src = new Rect(src.X, src.Y + src.Height * (1 - fill), src.Width, src.Height * fill);
                    rect = new Rect(rect.X, rect.Y + rect.Height * (1 - fill), rect.Width, rect.Height * fill);
                    break;
            }
            r.DrawTexture(s.Texture, src, rect, color);
        }
        else
        {
            rect = FillMethod switch
            {
                FillMethod.Horizontal => rect with { Width = rect.Width * fill },
                FillMethod.Vertical => new Rect(rect.X, rect.Y + rect.Height * (1 - fill), rect.Width, rect.Height * fill),
                _ => rect,
            };
            r.DrawRect(rect, color);
        }
    }
}

/// <summary>A plain coloured background.</summary>
public sealed class Panel : Image
{
    public Panel() => Color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
}
