/*
 * Draws video frames as raw RGBA bytes, computing each pixel on its own from its position and the
 * time. The program asks draw for one frame at a time and pipes the bytes to ffmpeg. draw hands
 * every pixel centre to the scene of that clip, which starts from a background and paints shapes
 * over it, so later shapes cover earlier ones. Shapes are signed distances in pixels, negative
 * inside, which cover turns into soft edges. Nothing is kept between calls, so frames can be drawn
 * in any order.
 */
namespace Velkas.VideoGen;

/// <summary>
/// The nine clips, each a function of the pixel and the time: a tumbling die, a crowd of cheering dice, a bid sign,
/// a challenge mark, a wild one, a cup lifted off the dice, a spinning coin, a beating heart and fireworks of pips.
/// </summary>
internal static class Scenes
{
    /// <summary>
    /// FRAMES / RATE gives the length, 45 / 15 = 3 s. The program loops up to COUNT, so a new clip
    /// needs both a higher COUNT and its own case in draw.
    /// </summary>
    public const int W = 160, H = 120, RATE = 15, FRAMES = 45, COUNT = 9;

    private readonly record struct Rgb(float r, float g, float b);

    private static readonly Rgb Felt = new(0.05f, 0.32f, 0.2f), Ivory = new(0.96f, 0.94f, 0.88f), Pip = new(0.1f, 0.1f, 0.12f),
        Gold = new(1f, 0.78f, 0.2f), Red = new(0.86f, 0.16f, 0.16f), Sky = new(0.05f, 0.05f, 0.15f);

    /// <summary>
    /// Returns a new buffer of W * H * 4 bytes, rows from the top. Any clip number without its own
    /// case gets the fireworks.
    /// </summary>
    public static byte[] draw(int clip, int frame)
    {
        float t = frame / (float)RATE;
        var pixels = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var c = clip switch
                {
                    0 => tumble(x + 0.5f, y + 0.5f, t),
                    1 => crowd(x + 0.5f, y + 0.5f, t),
                    2 => bidSign(x + 0.5f, y + 0.5f, t),
                    3 => challenge(x + 0.5f, y + 0.5f, t),
                    4 => wildOne(x + 0.5f, y + 0.5f, t),
                    5 => cup(x + 0.5f, y + 0.5f, t),
                    6 => coin(x + 0.5f, y + 0.5f, t),
                    7 => heart(x + 0.5f, y + 0.5f, t),
                    _ => fireworks(x + 0.5f, y + 0.5f, t),
                };
                int i = (y * W + x) * 4;
                pixels[i] = b(c.r);
                pixels[i + 1] = b(c.g);
                pixels[i + 2] = b(c.b);
                pixels[i + 3] = 255;
            }
        return pixels;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128; the clamp keeps colours
    /// outside 0 to 1 from wrapping round.
    /// </summary>
    private static byte b(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Rgb mix(Rgb a, Rgb c, float k) => new(a.r + (c.r - a.r) * k, a.g + (c.g - a.g) * k, a.b + (c.b - a.b) * k);

    /// <summary>
    /// Share of a pixel covered by a shape whose edge is d away: 1 at -0.5, 0.5 on the edge, 0 at
    /// 0.5.
    /// </summary>
    private static float cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Signed distance to a rounded square of half side <paramref name="h"/> turned by <paramref name="a"/>.</summary>
    private static float square(float x, float y, float cx, float cy, float h, float a, out float u, out float v)
    {
        float dx = x - cx, dy = y - cy, cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Rotates the point into the square's own axes; die places its pips with u and v so they
        // turn with the body.
        u = dx * cos + dy * sin;
        v = -dx * sin + dy * cos;
        float r = h * 0.25f;
        // Measures to a square shrunk by r, then takes r off the result, which rounds the corners.
        float qx = MathF.Abs(u) - h + r, qy = MathF.Abs(v) - h + r;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>
    /// Indexed by face from 0, so face 5 shows six pips. Positions are in units of half the die's
    /// half side.
    /// </summary>
    private static readonly (float x, float y)[][] pips =
    [
        [(0, 0)], [(-1, -1), (1, 1)], [(-1, -1), (0, 0), (1, 1)], [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)], [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    ];

    /// <summary>A die of <paramref name="face"/> drawn over <paramref name="under"/>.</summary>
    private static Rgb die(Rgb under, float x, float y, float cx, float cy, float h, float a, int face, Rgb body)
    {
        float d = square(x, y, cx, cy, h, a, out float u, out float v);
        // Past the soft edge nothing of the die shows, so the pip loop is skipped.
        if (d > 1) return under;
        var c = body;
        foreach (var (px, py) in pips[face])
        {
            float pd = MathF.Sqrt((u - px * h * 0.5f) * (u - px * h * 0.5f) + (v - py * h * 0.5f) * (v - py * h * 0.5f)) - h * 0.16f;
            c = mix(c, body == Red ? Ivory : Pip, cover(pd));
        }
        return mix(under, c, cover(d));
    }

    private static Rgb disc(Rgb under, float x, float y, float cx, float cy, float r, Rgb c) =>
        mix(under, c, cover(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r));

    private static Rgb tumble(float x, float y, float t)
    {
        // y grows downwards, so bounce is subtracted from the die's height; the shadow stays at
        // 100 and shrinks from 16 to about 10 as the die rises.
        float cx = 20 + t * 40, bounce = MathF.Abs(MathF.Sin(t * 4.2f)) * 38;
        var c = mix(Felt, new Rgb(0, 0.2f, 0.12f), y / H);
        c = disc(c, x, y, cx, 100, 16 - bounce * 0.15f, new Rgb(0.02f, 0.18f, 0.1f));
        return die(c, x, y, cx, 86 - bounce, 15, t * 5.5f, (int)(t * 4) % 6, Ivory);
    }

    private static Rgb crowd(float x, float y, float t)
    {
        var c = mix(new Rgb(0.25f, 0.05f, 0.3f), Sky, y / H);
        for (int k = 0; k < 5; k++)
        {
            // The negative half of the sine is cut to 0, so each die rests on the ground between
            // jumps; k * 1.3 staggers them.
            float jump = MathF.Max(0, MathF.Sin(t * 7 + k * 1.3f)) * 26;
            c = die(c, x, y, 18 + k * 31, 92 - jump, 12, MathF.Sin(t * 6 + k) * 0.3f, (k * 2 + (int)(t * 3)) % 6, k % 2 == 0 ? Ivory : Red);
        }
        return c;
    }

    private static Rgb bidSign(float x, float y, float t)
    {
        var c = new Rgb(0.1f, 0.12f, 0.2f);
        float pop = 1 + 0.15f * MathF.Sin(t * 9);
        var board = square(x, y, 80, 56, 46 * pop, 0, out _, out _);
        c = mix(c, Gold, cover(board));
        c = mix(c, new Rgb(0.45f, 0.3f, 0.1f), cover(MathF.Abs(x - 80) - 4) * (y > 96 ? 1 : 0));
        // Steps every half second from 1 to 5, then starts again at 1 for t from 2.5.
        int count = 1 + (int)(t * 2) % 5;
        for (int k = 0; k < count; k++) c = disc(c, x, y, 52 + k * 9, 26, 3.2f, Red);
        return die(c, x, y, 80, 62, 18 * pop, 0, 5, Ivory);
    }

    private static Rgb challenge(float x, float y, float t)
    {
        bool flash = (int)(t * 4) % 2 == 0;
        var c = flash ? Red : new Rgb(0.35f, 0.05f, 0.05f);
        float bar = MathF.Max(MathF.Abs(x - 80) - 7, MathF.Abs(y - 48) - 30);
        c = mix(c, Ivory, cover(bar));
        c = disc(c, x, y, 80, 96, 8, Ivory);
        // Distance to a thin circle that grows from radius 20 to 90 at 60 pixels a second, then
        // restarts.
        float ring = MathF.Abs(MathF.Sqrt((x - 80) * (x - 80) + (y - 60) * (y - 60)) - (20 + (t * 60) % 70)) - 2;
        return mix(c, Gold, cover(ring) * 0.7f);
    }

    private static Rgb wildOne(float x, float y, float t)
    {
        var c = Sky;
        float a = MathF.Atan2(y - 60, x - 80) + t * 2;
        // The absolute value doubles the six sine waves into twelve rays.
        float ray = MathF.Abs(MathF.Sin(a * 6));
        c = mix(c, Gold, ray > 0.85f ? 0.6f : 0f);
        return die(c, x, y, 80, 60, 26 + 3 * MathF.Sin(t * 6), t * 0.8f, 0, Red);
    }

    private static Rgb cup(float x, float y, float t)
    {
        var c = mix(Felt, new Rgb(0, 0.15f, 0.1f), y / H);
        for (int k = 0; k < 3; k++) c = die(c, x, y, 50 + k * 30, 92, 11, k * 0.4f, (k * 2 + 1) % 6, Ivory);
        // The cup is up only while the sine is positive, until about 1.5 s, then covers the dice
        // for the rest of the clip.
        float lift = MathF.Max(0, MathF.Sin(t * 2.1f)) * 70;
        float top = 40 - lift, bottom = 104 - lift;
        // Measured from the moving top, so the cup keeps its shape: half width 24 at the top, 40
        // at the bottom.
        float half = 24 + (y - top) * 0.25f;
        bool inside = y > top && y < bottom && MathF.Abs(x - 80) < half;
        return inside ? mix(new Rgb(0.5f, 0.25f, 0.1f), new Rgb(0.3f, 0.12f, 0.05f), MathF.Abs(x - 80) / half) : c;
    }

    private static Rgb coin(float x, float y, float t)
    {
        var c = new Rgb(0.08f, 0.2f, 0.3f);
        // The added 0.05 keeps the divisions below away from zero when the coin is edge-on.
        float squeeze = MathF.Abs(MathF.Cos(t * 5)) + 0.05f;
        float d = MathF.Sqrt((x - 80) * (x - 80) / (squeeze * squeeze) + (y - 60) * (y - 60)) - 34;
        // Dividing x by squeeze stretched the distance, so multiplying by it brings the side edges
        // back to about pixel scale.
        c = mix(c, Gold, cover(d * squeeze));
        float inner = MathF.Sqrt((x - 80) * (x - 80) / (squeeze * squeeze) + (y - 60) * (y - 60)) - 24;
        return mix(c, new Rgb(0.85f, 0.6f, 0.1f), cover(inner * squeeze) * 0.8f);
    }

    private static Rgb heart(float x, float y, float t)
    {
        var c = new Rgb(0.2f, 0.05f, 0.1f);
        float s = 1 + 0.18f * MathF.Pow(MathF.Abs(MathF.Sin(t * 4)), 4);
        float u = (x - 80) / (34 * s), v = -(y - 62) / (34 * s);
        // Implicit heart curve, negative inside; v is flipped above because y grows downwards.
        float f = MathF.Pow(u * u + v * v - 1, 3) - u * u * v * v * v;
        return mix(c, Red, f < 0 ? 1f : 0f);
    }

    private static Rgb fireworks(float x, float y, float t)
    {
        var c = Sky;
        for (int burst = 0; burst < 3; burst++)
        {
            // Bursts run one second apart and repeat every 3 s, the clip's length, so the end
            // leads back into the start.
            float age = (t + burst * 1f) % 3f;
            float bx = 40 + burst * 40, by = 40 + (burst % 2) * 20;
            for (int k = 0; k < 10; k++)
            {
                float a = k * MathF.PI / 5 + burst;
                float r = age * 30;
                var colour = burst switch { 0 => Gold, 1 => Red, _ => Ivory };
                // Dots fly out evenly, sink with the square of age, and shrink towards nothing
                // before the burst restarts.
                c = disc(c, x, y, bx + MathF.Cos(a) * r, by + MathF.Sin(a) * r + age * age * 4, 2.6f * (1 - age / 3), colour);
            }
        }
        return c;
    }
}
