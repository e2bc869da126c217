/*
 * Draws two white 128 by 128 textures on first read and keeps them in static fields for later
 * reads. The star's alpha is the share of sample points inside a ten-cornered polygon; the disc's
 * comes from the distance to the centre. Both shapes are laid out in 64-unit coordinates, which
 * SCALE relates to pixels.
 */
using System.Numerics;
using Velkas.Engine.Rendering;

namespace Velkas.UI;

/// <summary>Shapes drawn once in code: a five-pointed star and a disc, white so that images tint them.</summary>
public static class UiArt
{
    private static Texture? _star, _disc;

    private const int SIZE = 128;
    private const float SCALE = SIZE / 64f;

    public static Texture star => _star ??= Texture.Create(SIZE, SIZE, (x, y) => white(coverage(x, y, insideStar)), "star");

    /// <summary>
    /// The radius is 60 pixels: alpha falls from 1 at distance 59.5 to 0 at 60.5, a one-pixel soft
    /// edge.
    /// </summary>
    public static Texture disc => _disc ??= Texture.Create(SIZE, SIZE, (x, y) =>
        white(Math.Clamp(30 * SCALE - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(SIZE / 2f, SIZE / 2f)) + 0.5f, 0f, 1f)), "disc");

    private static Color white(float alpha) => new(1, 1, 1, alpha);

    // four samples a pixel smooth the star's edges
    private static float coverage(int x, int y, Func<float, float, bool> inside)
    {
        var hits = 0;
        for (var sy = 0; sy < 2; sy++)
            for (var sx = 0; sx < 2; sx++)
                if (inside((x + 0.25f + sx * 0.5f) / SCALE, (y + 0.25f + sy * 0.5f) / SCALE)) hits++;
        return hits / 4f;
    }

    private static readonly Vector2[] starPoints = Enumerable.Range(0, 10).Select(i =>
    {
        // Even corners are tips, odd ones notches; corner 0 lands at (32, 3).
        var r = i % 2 == 0 ? 30f : 12.5f;
        var a = -MathF.PI / 2 + i * MathF.PI / 5;
        return new Vector2(32 + r * MathF.Cos(a), 33 + r * MathF.Sin(a));
    }).ToArray();

    private static bool insideStar(float x, float y)
    {
        var inside = false;
        for (int i = 0, j = starPoints.Length - 1; i < starPoints.Length; j = i++)
        {
            var a = starPoints[i];
            var b = starPoints[j];
            // A horizontal edge fails the first test, so the division never meets a zero height.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
