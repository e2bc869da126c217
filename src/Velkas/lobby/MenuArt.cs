using System.Numerics;
using Velkas.Engine.Rendering;

namespace Velkas.Lobby;

/// <summary>The menu's own pictures, drawn once in code: the felt, rounded panels and die faces.</summary>
public static class MenuArt
{
    public static readonly Color Felt = Color.FromHex("#0F5132");
    public static readonly Color FeltDark = Color.FromHex("#062A1A");
    public static readonly Color Panel = new(0.07f, 0.11f, 0.15f, 0.86f);

    private static Texture? _felt, _die;
    private static readonly Texture?[] faces = new Texture?[7];

    /// <summary>A green felt lit from the middle, darker towards the edges.</summary>
    public static Texture felt => _felt ??= Texture.Create(320, 180, (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x / 320f, y / 180f), new Vector2(0.5f, 0.42f)) * 1.5f;
        var t = Math.Clamp(d, 0, 1);
        t = t * t;
        // a faint weave keeps the felt from looking flat
        var weave = ((x + y) % 4 == 0 ? 0.015f : 0f) - ((x - y) % 5 == 0 ? 0.01f : 0f);
        return new Color(lerp(Felt.R, FeltDark.R, t) + weave, lerp(Felt.G, FeltDark.G, t) + weave, lerp(Felt.B, FeltDark.B, t) + weave, 1);
    }, "felt");

    private static readonly Dictionary<(int, int, int), Texture> roundedBySize = [];

    /// <summary>A white rounded rectangle of this size in pixels, to tint.</summary>
    public static Texture rounded(int w, int h, int radius)
    {
        var key = (Math.Max(4, w), Math.Max(4, h), Math.Clamp(radius, 1, Math.Min(w, h) / 2));
        if (!roundedBySize.TryGetValue(key, out var t))
            roundedBySize[key] = t = roundedRect(key.Item1, key.Item2, key.Item3, "rounded");
        return t;
    }

    /// <summary>A white rounded square, the body of a die.</summary>
    public static Texture dieBody => _die ??= roundedRect(96, 96, 18, "die");

    /// <summary>A die face with its pips, 1 to 6; any other number gives a blank face.</summary>
    public static Texture dieFace(int pips)
    {
        var i = Math.Clamp(pips, 0, 6);
        return faces[i] ??= Texture.Create(96, 96, (x, y) =>
        {
            var body = corner(x, y, 96, 96, 18);
            if (body <= 0) return new Color(0, 0, 0, 0);
            var px = new Vector2(x + 0.5f, y + 0.5f);
            foreach (var p in pipsOf(i))
            {
                var d = Vector2.Distance(px, p * 96);
                if (d < 9.5f) return new Color(0.12f, 0.12f, 0.14f, body);
                if (d < 10.5f) return new Color(0.5f, 0.5f, 0.52f, body);
            }
            // a soft shade towards the bottom edge
            var shade = 1f - 0.12f * (y / 96f);
            return new Color(0.98f * shade, 0.97f * shade, 0.93f * shade, body);
        }, "die" + i);
    }

    private static Texture? _tick, _cross, _ring;

    /// <summary>A white check mark on a transparent square, to tint.</summary>
    public static Texture tick => _tick ??= strokes(64, [(new(14, 34), new(27, 47)), (new(27, 47), new(51, 19))], 5.5f, "tick");

    /// <summary>A white cross on a transparent square, to tint.</summary>
    public static Texture cross => _cross ??= strokes(64, [(new(17, 17), new(47, 47)), (new(47, 17), new(17, 47))], 5.5f, "cross");

    /// <summary>A white ring on a transparent square, to tint: a step still waiting.</summary>
    public static Texture ring => _ring ??= Texture.Create(64, 64, (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
        return new Color(1, 1, 1, Math.Clamp(3.5f - MathF.Abs(d - 22) + 0.5f, 0f, 1f));
    }, "ring");

    private static Texture strokes(int size, (Vector2 a, Vector2 b)[] lines, float halfWidth, string name) =>
        Texture.Create(size, size, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var d = lines.Min(l => distanceToSegment(p, l.a, l.b));
            return new Color(1, 1, 1, Math.Clamp(halfWidth - d + 0.5f, 0f, 1f));
        }, name);

    private static float distanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }

    private static IEnumerable<Vector2> pipsOf(int n)
    {
        const float a = 0.26f, m = 0.5f, b = 0.74f;
        return n switch
        {
            1 => [new(m, m)],
            2 => [new(a, a), new(b, b)],
            3 => [new(a, a), new(m, m), new(b, b)],
            4 => [new(a, a), new(b, a), new(a, b), new(b, b)],
            5 => [new(a, a), new(b, a), new(m, m), new(a, b), new(b, b)],
            6 => [new(a, a), new(b, a), new(a, m), new(b, m), new(a, b), new(b, b)],
            _ => [],
        };
    }

    // only the corners are partly covered, so the rest is filled at once: the menu makes a panel of every size it
    // shows while it starts
    private static Texture roundedRect(int w, int h, float r, string name)
    {
        var t = new Texture(w, h, name);
        t.Pixels.AsSpan().Fill(255);
        int reach = Math.Min((int)MathF.Ceiling(r), Math.Min(w, h));
        for (var y = 0; y < reach; y++)
            for (var x = 0; x < reach; x++)
            {
                foreach (var (cx, cy) in (ReadOnlySpan<(int, int)>)[(x, y), (w - 1 - x, y), (x, h - 1 - y), (w - 1 - x, h - 1 - y)])
                    t.SetPixel(cx, cy, new Color(1, 1, 1, corner(cx, cy, w, h, r)));
            }
        return t;
    }

    // coverage of a rounded rectangle at a pixel, smoothed over one pixel
    private static float corner(int x, int y, int w, int h, float r)
    {
        var px = x + 0.5f;
        var py = y + 0.5f;
        var cx = Math.Clamp(px, r, w - r);
        var cy = Math.Clamp(py, r, h - r);
        var d = Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy));
        return Math.Clamp(r - d + 0.5f, 0f, 1f);
    }

    private static float lerp(float a, float b, float t) => a + (b - a) * t;
}
