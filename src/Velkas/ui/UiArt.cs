using System.Numerics;
using Velkas.Engine.Rendering;

namespace Velkas.UI;

/// <summary>Shapes drawn once in code: a five-pointed star and a disc, white so that images tint them.</summary>
public static class UiArt
{
    private static Texture? _star, _disc;

    public static Texture star => _star ??= Texture.Create(64, 64, (x, y) => insideStar(x + 0.5f, y + 0.5f) ? Color.White : new Color(1, 1, 1, 0), "star");

    public static Texture disc => _disc ??= Texture.Create(64, 64, (x, y) =>
        Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) <= 30 ? Color.White : new Color(1, 1, 1, 0), "disc");

    private static readonly Vector2[] starPoints = Enumerable.Range(0, 10).Select(i =>
    {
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
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
