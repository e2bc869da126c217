/*
 * Draws one of the face patterns in the accent colour over a base that PaintFace has already laid
 * down. Draw picks the case and sets up one paint and one random generator for the call; Noise and
 * Twinkle supply the cloudy textures and the star shape. It relies on the caller's clip, since
 * many cases start or end outside the cell. Sizes given as plain numbers are pixels and stay the
 * same if the cell size changes, while those taken from r scale with it.
 */
using SkiaSharp;

namespace Velkas.DiceRolls;

/// <summary>The patterns drawn over a face cell's base colour (the cell is already clipped).</summary>
internal static class FacePatterns
{
    public static void Draw(SKCanvas canvas, SKRect r, FaceLook look, int seed)
    {
        // Seeded by cell, so a repaint gives the same picture. The cases take numbers in a fixed
        // order; an extra call to rng shifts every value after it and changes the look of that
        // cell.
        var rng = new Random(1000 + seed);
        var accent = Colour(look.accent);
        // Cases may change style, width and colour freely, because the paint lives for this call
        // only.
        using var paint = new SKPaint { Color = accent, IsAntialias = true };
        switch (look.pattern)
        {
            case FacePattern.Plain:
                break;
            case FacePattern.Stripes:
                for (float y = r.Top + 4; y < r.Bottom; y += 16) canvas.DrawRect(r.Left, y, r.Width, 6, paint);
                break;
            case FacePattern.Diagonal:
                paint.StrokeWidth = 7;
                // A line leaving the top at d meets the bottom one cell height further left, so d
                // must run to about twice the width to fill the bottom right corner.
                for (float d = -r.Width; d < r.Width * 2; d += 18)
                    canvas.DrawLine(r.Left + d, r.Top, r.Left + d - r.Height, r.Bottom, paint);
                break;
            case FacePattern.Dots:
                for (float y = r.Top + 8; y < r.Bottom; y += 16)
                    for (float x = r.Left + ((int)((y - r.Top) / 16) % 2 == 0 ? 8 : 16); x < r.Right; x += 16)
                        canvas.DrawCircle(x, y, 3f, paint);
                break;
            case FacePattern.Checker:
                for (int i = 0; i < 4; i++)
                    for (int j = 0; j < 4; j++)
                        if ((i + j) % 2 == 1) canvas.DrawRect(r.Left + i * r.Width / 4, r.Top + j * r.Height / 4, r.Width / 4, r.Height / 4, paint);
                break;
            case FacePattern.Marble:
                Noise(canvas, r, accent, 0.035f, 0.035f, 3, seed, 150);
                break;
            case FacePattern.Wood:
                // The frequency down is twelve times the one across, which stretches the noise
                // into horizontal streaks.
                Noise(canvas, r, accent, 0.01f, 0.12f, 2, seed, 170);
                break;
            case FacePattern.Carbon:
                // Sixteen steps of 8 pixels cover 128 pixels each way whatever the size of r; each
                // tile is 6 wide, which leaves a 2 pixel gap of base colour.
                for (int i = 0; i < 16; i++)
                    for (int j = 0; j < 16; j++)
                    {
                        paint.Color = (i + j) % 2 == 0 ? accent : accent.WithAlpha(90);
                        canvas.DrawRect(r.Left + i * 8 + 1, r.Top + j * 8 + 1, 6, 6, paint);
                    }
                break;
            case FacePattern.Sparkles:
                for (int i = 0; i < 26; i++)
                {
                    float x = r.Left + rng.NextSingle() * r.Width, y = r.Top + rng.NextSingle() * r.Height;
                    float s = 1.5f + rng.NextSingle() * 3.5f;
                    // Next(135) gives at most 134, so the alpha ends at 254 and fits the byte.
                    paint.Color = accent.WithAlpha((byte)(120 + rng.Next(135)));
                    canvas.DrawPath(Twinkle(x, y, s), paint);
                }
                break;
            case FacePattern.Frost:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 1.5f;
                for (int i = 0; i < 9; i++)
                {
                    float x = r.Left + rng.NextSingle() * r.Width, y = r.Top + rng.NextSingle() * r.Height;
                    float len = 10 + rng.NextSingle() * 16;
                    paint.Color = accent.WithAlpha((byte)(110 + rng.Next(100)));
                    // Six arms 60 degrees apart, each with two barbs that leave it at 55 percent
                    // of its length, 0.7 radians to either side.
                    for (int k = 0; k < 6; k++)
                    {
                        float a = MathF.PI * k / 3;
                        var end = new SKPoint(x + len * MathF.Cos(a), y + len * MathF.Sin(a));
                        canvas.DrawLine(x, y, end.X, end.Y, paint);
                        var mid = new SKPoint(x + len * 0.55f * MathF.Cos(a), y + len * 0.55f * MathF.Sin(a));
                        canvas.DrawLine(mid.X, mid.Y, mid.X + 5 * MathF.Cos(a + 0.7f), mid.Y + 5 * MathF.Sin(a + 0.7f), paint);
                        canvas.DrawLine(mid.X, mid.Y, mid.X + 5 * MathF.Cos(a - 0.7f), mid.Y + 5 * MathF.Sin(a - 0.7f), paint);
                    }
                }
                break;
            case FacePattern.Veins:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 3;
                paint.Color = accent.WithAlpha(120);
                for (int i = 1; i < 5; i++)
                {
                    using var path = new SKPath();
                    float x = r.Left + r.Width * i / 5;
                    path.MoveTo(r.MidX, r.Top - 4);
                    // The control point lies 1.8 times as far from the middle as x, and a
                    // quadratic curve reaches half of that. For i = 1, x is 0.3 widths left of the
                    // middle, the control point 0.54 and the vein's widest point 0.27.
                    path.QuadTo(x + (x - r.MidX) * 0.8f, r.MidY, r.MidX, r.Bottom + 4);
                    canvas.DrawPath(path, paint);
                }
                break;
            case FacePattern.Shine:
                // Two bands of light across the diagonal, peaking at 0.38 and 0.62 of the way from
                // top left to bottom right, the second one weaker.
                using (var gloss = new SKPaint
                {
                    Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
                        [SKColors.Transparent, accent.WithAlpha(200), SKColors.Transparent, accent.WithAlpha(120), SKColors.Transparent],
                        [0.2f, 0.38f, 0.5f, 0.62f, 0.75f], SKShaderTileMode.Clamp),
                })
                    canvas.DrawRect(r, gloss);
                break;
            case FacePattern.Facets:
                for (int k = 0; k < 8; k++)
                {
                    using var path = new SKPath();
                    // Wedges of 45 degrees reach a full width out, beyond the corners at about
                    // 0.71 widths, so that together they cover the cell once clipped.
                    float a0 = MathF.Tau * k / 8, a1 = MathF.Tau * (k + 1) / 8, far = r.Width;
                    path.MoveTo(r.MidX, r.MidY);
                    path.LineTo(r.MidX + far * MathF.Cos(a0), r.MidY + far * MathF.Sin(a0));
                    path.LineTo(r.MidX + far * MathF.Cos(a1), r.MidY + far * MathF.Sin(a1));
                    path.Close();
                    paint.Color = k % 2 == 0 ? accent.WithAlpha(150) : SKColors.White.WithAlpha(90);
                    canvas.DrawPath(path, paint);
                }
                break;
            case FacePattern.Flames:
                for (int k = 0; k < 5; k++)
                {
                    using var path = new SKPath();
                    // Five flames centred at 0.1, 0.3, 0.5, 0.7 and 0.9 of the width, each 45 to
                    // 70 percent of the cell high.
                    float x = r.Left + r.Width * (k + 0.5f) / 5, h = r.Height * (0.45f + 0.25f * rng.NextSingle());
                    path.MoveTo(x - 14, r.Bottom);
                    path.CubicTo(x - 16, r.Bottom - h * 0.5f, x + 6, r.Bottom - h * 0.6f, x, r.Bottom - h);
                    path.CubicTo(x + 14, r.Bottom - h * 0.55f, x + 16, r.Bottom - h * 0.3f, x + 14, r.Bottom);
                    path.Close();
                    paint.Color = accent.WithAlpha(200);
                    canvas.DrawPath(path, paint);
                }
                break;
            case FacePattern.Waves:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 4;
                // Runs 10 pixels past the bottom because a wave centred just below the edge still
                // shows its crests.
                for (float y = r.Top + 10; y < r.Bottom + 10; y += 20)
                {
                    using var path = new SKPath();
                    path.MoveTo(r.Left, y);
                    // Two whole periods fit the width, so each line meets the left and right edges
                    // at the same height.
                    for (float x = r.Left; x <= r.Right; x += 4) path.LineTo(x, y + 4 * MathF.Sin((x - r.Left) / r.Width * MathF.Tau * 2));
                    canvas.DrawPath(path, paint);
                }
                break;
            case FacePattern.Brushed:
                for (float y = r.Top; y < r.Bottom; y += 2)
                {
                    // The upper bound is exclusive: alpha runs from 30 to 109, and the untouched
                    // row between two lines shows the base.
                    paint.Color = accent.WithAlpha((byte)rng.Next(30, 110));
                    canvas.DrawRect(r.Left, y, r.Width, 1, paint);
                }
                break;
        }
    }

    private static SKColor Colour(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static void Noise(SKCanvas canvas, SKRect r, SKColor tint, float fx, float fy, int octaves, int seed, byte alpha)
    {
        using var noise = SKShader.CreatePerlinNoiseTurbulence(fx, fy, octaves, seed);
        // SrcIn keeps the tint's colour and multiplies its alpha by that of the noise, so the
        // noise only decides where and how strongly the tint shows; its own colours are lost.
        using var tinted = SKShader.CreateColorFilter(noise, SKColorFilter.CreateBlendMode(tint.WithAlpha(alpha), SKBlendMode.SrcIn));
        using var paint = new SKPaint { Shader = tinted };
        canvas.DrawRect(r, paint);
    }

    /// <summary>
    /// A four-pointed star around (x, y): the tips lie 2 * s out and the notches 0.4 * s along each
    /// axis, so s = 5 spans 20 pixels.
    /// </summary>
    private static SKPath Twinkle(float x, float y, float s)
    {
        var path = new SKPath();
        path.MoveTo(x, y - s * 2);
        path.LineTo(x + s * 0.4f, y - s * 0.4f);
        path.LineTo(x + s * 2, y);
        path.LineTo(x + s * 0.4f, y + s * 0.4f);
        path.LineTo(x, y + s * 2);
        path.LineTo(x - s * 0.4f, y + s * 0.4f);
        path.LineTo(x - s * 2, y);
        path.LineTo(x - s * 0.4f, y - s * 0.4f);
        path.Close();
        return path;
    }
}
