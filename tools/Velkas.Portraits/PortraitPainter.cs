/*
 * Paints a bot's portrait as PNG bytes. Paint seeds a random generator with StableHash of the id,
 * picks colours and features from it, then lets the character key force some of them. The shapes
 * go onto one canvas from back to front, so the order of the drawing steps decides what hides
 * what. The order of the random draws matters as well: adding, removing or moving one changes the
 * later choices for existing ids. Shade derives lighter and darker tones from the chosen colours.
 */
using SkiaSharp;

namespace Velkas.Portraits;

/// <summary>
/// A bot's portrait from simple shapes: a coloured ground, shoulders, a face with hair, eyes and mouth, and now and
/// then glasses, a beard or a cap. The id seeds every choice, so a bot always looks the same.
/// </summary>
public static class PortraitPainter
{
    /// <summary>
    /// The shapes in Paint use fixed pixel positions meant for 128. Changing this alone resizes the
    /// bitmap and its ground but leaves the figure where it is.
    /// </summary>
    public const int SIZE = 128;

    /// <summary>
    /// The picks depend on the length and order of these palettes, so adding, removing or moving a
    /// colour can change the look of existing bots.
    /// </summary>
    private static readonly SKColor[] Grounds =
        [new(0x3A, 0x6E, 0xA5), new(0x8E, 0x44, 0xAD), new(0x27, 0xAE, 0x60), new(0xD3, 0x54, 0x00), new(0x16, 0xA0, 0x85),
         new(0xC0, 0x39, 0x2B), new(0x2C, 0x3E, 0x50), new(0xB7, 0x95, 0x0B)];
    private static readonly SKColor[] Skins =
        [new(0xFF, 0xDB, 0xB5), new(0xF1, 0xC2, 0x7D), new(0xE0, 0xAC, 0x69), new(0xC6, 0x86, 0x42), new(0x8D, 0x55, 0x24), new(0x6B, 0x3E, 0x1E)];
    private static readonly SKColor[] Hairs =
        [new(0x2B, 0x1B, 0x0E), new(0x5A, 0x38, 0x25), new(0x8B, 0x5A, 0x2B), new(0xD8, 0xB0, 0x5E), new(0x1A, 0x1A, 0x1A), new(0xA5, 0x2A, 0x2A)];
    private static readonly SKColor[] Shirts =
        [new(0xE7, 0x4C, 0x3C), new(0xF3, 0x9C, 0x12), new(0x34, 0x98, 0xDB), new(0x9B, 0x59, 0xB6), new(0x1A, 0xBC, 0x9C), new(0xEC, 0xF0, 0xF1),
         new(0x2E, 0xCC, 0x71), new(0x34, 0x49, 0x5E)];

    /// <summary>
    /// Compared exactly with the character key, which BotIds.Read returns without its "bot_"
    /// prefix.
    /// </summary>
    private static readonly HashSet<string> LongHair = ["lucia", "marta", "ines", "elena", "sofia", "carmen", "valeria"];

    /// <summary>The PNG bytes of the portrait of <paramref name="id"/>; <paramref name="character"/> (may be empty) shapes it.</summary>
    public static byte[] Paint(string id, string character)
    {
        var rng = new Random(StableHash(id));
        var ground = Grounds[rng.Next(Grounds.Length)];
        var skin = Skins[rng.Next(Skins.Length)];
        var hair = Hairs[rng.Next(Hairs.Length)];
        var shirt = Shirts[rng.Next(Shirts.Length)];
        // The draw happens only for an empty character, so a practice bot has one chance in three
        // of long hair, and a bot with a key uses up no number here.
        bool longHair = LongHair.Contains(character) || (character.Length == 0 && rng.Next(3) == 0);
        bool elder = character == "abuela";
        bool captain = character == "capitan";
        // A forced feature skips its draw through the short-circuit, and so do the tests on the
        // next lines. The numbers that follow therefore depend on the character as well as the id.
        bool glasses = elder || rng.Next(4) == 0;
        bool beard = captain || (!longHair && rng.Next(4) == 0);
        bool cap = captain || (!longHair && !elder && rng.Next(6) == 0);
        // The hair colour was drawn above and is replaced only now, so this choice doesn't shift
        // the later draws. The brows, and a beard if there is one, take the new colour too.
        if (elder) hair = new SKColor(0xD5, 0xD5, 0xD5);
        if (captain) hair = new SKColor(0xEE, 0xEE, 0xEE);

        using var bitmap = new SKBitmap(SIZE, SIZE, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, SIZE),
                       [Shade(ground, 1.25f), Shade(ground, 0.75f)], SKShaderTileMode.Clamp))
            {
                fill.Shader = shader;
                canvas.DrawRect(0, 0, SIZE, SIZE, fill);
                // A shader takes the place of the paint's colour, so it must be cleared before the
                // same paint fills the plain shapes, and before the shader is disposed.
                fill.Shader = null;
            }
            // long hair falls behind the shoulders
            if (longHair)
            {
                fill.Color = hair;
                canvas.DrawRoundRect(new SKRect(32, 38, 96, 104), 20, 20, fill);
            }
            fill.Color = shirt;
            // The oval runs down to 160, past the lower edge, so only its top shows, as shoulders.
            canvas.DrawOval(new SKRect(14, 92, 114, 160), fill);
            // The neck is a little darker than the face to stand apart from it; the face, drawn
            // later, covers its upper end.
            fill.Color = Shade(skin, 0.9f);
            canvas.DrawRect(54, 78, 20, 20, fill);
            fill.Color = skin;
            // The ears come before the face, which hides their inner parts: the left one spans 34
            // to 44, and the face begins at 40.
            canvas.DrawOval(new SKRect(34, 58, 44, 74), fill);
            canvas.DrawOval(new SKRect(84, 58, 94, 74), fill);
            canvas.DrawOval(new SKRect(40, 32, 88, 92), fill);

            fill.Color = hair;
            if (elder)
            {
                canvas.DrawCircle(64, 26, 11, fill);
                // Arc angles run clockwise from the right, so 180 with a sweep of 180 fills the
                // upper half of the oval, here from 28 down to 49. The other half arcs for hair
                // and cap work the same way.
                canvas.DrawArc(new SKRect(38, 28, 90, 70), 180, 180, true, fill);
            }
            else if (longHair) canvas.DrawArc(new SKRect(36, 26, 92, 76), 180, 180, true, fill);
            else
            {
                switch (rng.Next(3))
                {
                    case 0:
                        canvas.DrawArc(new SKRect(39, 28, 89, 68), 180, 180, true, fill);
                        break;
                    case 1:
                        // Five overlapping circles from x = 44 to 84, every other one 3 pixels
                        // lower, make a curly outline.
                        for (int i = 0; i < 5; i++) canvas.DrawCircle(44 + i * 10, 38 + (i % 2) * 3, 9, fill);
                        break;
                    default:
                        canvas.DrawArc(new SKRect(40, 30, 88, 62), 200, 140, true, fill);
                        break;
                }
            }
            if (beard)
            {
                fill.Color = hair;
                // Starting at 0, the half turn fills the lower half. The skin oval then clears
                // room for the mouth, which is drawn later.
                canvas.DrawArc(new SKRect(42, 56, 86, 96), 0, 180, true, fill);
                fill.Color = skin;
                canvas.DrawOval(new SKRect(54, 72, 74, 82), fill);
            }

            // eyes, brows and mouth
            fill.Color = SKColors.White;
            canvas.DrawOval(new SKRect(48, 55, 60, 63), fill);
            canvas.DrawOval(new SKRect(68, 55, 80, 63), fill);
            fill.Color = new SKColor(0x22, 0x22, 0x22);
            // The upper bound is exclusive, so a pupil moves by −1, 0 or 1. Each eye draws its own
            // number, and the two may differ.
            canvas.DrawCircle(54 + rng.Next(-1, 2), 59, 3, fill);
            canvas.DrawCircle(74 + rng.Next(-1, 2), 59, 3, fill);
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, StrokeCap = SKStrokeCap.Round };
            line.Color = Shade(hair, 0.8f);
            // Only the outer ends move, between 49 and 53, while the inner ends stay at 50. A
            // larger value lowers them, because y grows downwards.
            float brow = rng.Next(-2, 3);
            canvas.DrawLine(47, 51 + brow, 60, 50, line);
            canvas.DrawLine(68, 50, 81, 51 + brow, line);
            line.Color = new SKColor(0x8E, 0x2F, 0x2F);
            // The control point lies 4 to 8 pixels below the corners. The curve reaches half that
            // depth, so the smile is 2 to 4 pixels deep.
            float smile = 4 + rng.Next(5);
            using (var mouth = new SKPath())
            {
                mouth.MoveTo(56, 74);
                mouth.QuadTo(64, 74 + smile, 72, 74);
                canvas.DrawPath(mouth, line);
            }
            if (glasses)
            {
                line.Color = new SKColor(0x20, 0x20, 0x20);
                line.StrokeWidth = 2;
                canvas.DrawCircle(54, 59, 8, line);
                canvas.DrawCircle(74, 59, 8, line);
                // The lenses have radius 8 around 54 and 74, so the bridge fills the gap from 62
                // to 66.
                canvas.DrawLine(62, 59, 66, 59, line);
            }
            if (cap)
            {
                // Painted after the hair to cover its top; except for the captain, the cap takes
                // the shirt's colour.
                fill.Color = captain ? new SKColor(0x1F, 0x2A, 0x44) : shirt;
                canvas.DrawArc(new SKRect(38, 22, 90, 62), 180, 180, true, fill);
                canvas.DrawRoundRect(new SKRect(34, 38, 94, 46), 3, 3, fill);
                if (captain)
                {
                    fill.Color = new SKColor(0xF1, 0xC4, 0x0F);
                    canvas.DrawCircle(64, 33, 5, fill);
                }
            }
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Clamping stops a bright channel from wrapping in the cast: 211 × 1.25 = 263.75 becomes 255.
    /// Fractions are cut off, and the result is opaque whatever the alpha of c.
    /// </summary>
    private static SKColor Shade(SKColor c, float f) =>
        new((byte)Math.Clamp(c.Red * f, 0, 255), (byte)Math.Clamp(c.Green * f, 0, 255), (byte)Math.Clamp(c.Blue * f, 0, 255));

    /// <summary>FNV-1a of the id: the same seed on every machine and run.</summary>
    public static int StableHash(string id)
    {
        // The multiplication is meant to wrap at 32 bits. string.GetHashCode would not do here,
        // since .NET varies it from one run to the next.
        uint h = 2166136261;
        foreach (char c in id) h = (h ^ c) * 16777619;
        // Dropping the top bit keeps the seed from being negative.
        return (int)(h & 0x7FFFFFFF);
    }
}
