/*
 * Renders all emote sprites into one atlas picture and writes the list of their names beside it.
 * Write sorts the keys from SpriteSwap, gives each a square cell in that order and calls Paint
 * with the cell's corner as origin. Paint turns the progress t into positions, sizes and colours,
 * and composes the picture from the small shape helpers. Those helpers leave the canvas transform
 * as they found it, so the order of calls decides only what covers what. Picture and name list
 * belong together: the line number of a name is the number of its cell.
 */
using SkiaSharp;
using Velkas.Match.View;

namespace Velkas.EmoteSprites;

/// <summary>
/// Paints the twelve emotes frame by frame: a sprite "NN_FFFF" is emote NN at frame FFFF, drawn at the point of its
/// animation that the frame number gives (the emote's highest frame is its end).
/// </summary>
public static class EmotePainter
{
    public const int COLUMNS = 20;
    /// <summary>
    /// Sets the cell size and the clip only; the drawings use fixed pixel coordinates with faces
    /// centred at (48, 50), so they do not scale with it.
    /// </summary>
    private const int C = SpriteSwap.CELL;

    public static (string png, int names) Write(string folder)
    {
        Directory.CreateDirectory(folder);
        // Ordinal order does not depend on the machine's culture, which keeps cell numbers stable
        // for the same set of keys.
        var keys = SpriteSwap.allKeys().OrderBy(k => k, StringComparer.Ordinal).ToList();
        // The highest frame number of each emote, found under its two-digit prefix; the frame
        // digits start after the underscore, at index 3.
        var last = keys.GroupBy(k => k[..2]).ToDictionary(g => g.Key, g => g.Max(k => int.Parse(k[3..])));
        // Rounds up so that a part-filled row still gets its space: 41 keys give 60 / 20 = 3 rows.
        int rows = (keys.Count + COLUMNS - 1) / COLUMNS;
        using var bitmap = new SKBitmap(new SKImageInfo(COLUMNS * C, rows * C, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            for (int n = 0; n < keys.Count; n++)
            {
                int emote = int.Parse(keys[n][..2]), frame = int.Parse(keys[n][3..]);
                canvas.Save();
                // Evaluated from left to right, with whole-number division for the row: n = 43
                // lands in column 3 of row 2.
                canvas.Translate(n % COLUMNS * C, n / COLUMNS * C);
                // Some drawings start or drift beyond their cell; the clip keeps them out of the
                // neighbouring sprites.
                canvas.ClipRect(new SKRect(0, 0, C, C));
                // Progress follows the frame number, not the count of sprites, so gaps in the
                // numbering keep their timing: frame 30 of an emote ending at 60 gives 0.5.
                Paint(canvas, emote, frame / (float)last[keys[n][..2]], frame);
                canvas.Restore();
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var png = Path.Combine(folder, "emotes.png");
        File.WriteAllBytes(png, data.ToArray());
        // Must be written from the same sorted list as the cells, or names would point at the
        // wrong pictures.
        File.WriteAllLines(Path.Combine(folder, "emote_names.txt"), keys);
        return (png, keys.Count);
    }

    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width past each end, so a line of width 4 looks 4 pixels longer
    /// than its coordinates.
    /// </summary>
    private static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round };

    private static readonly SKColor Yellow = new(255, 205, 60), Edge = new(170, 110, 20), Dark = new(60, 40, 30), Red = new(220, 50, 50),
        Blue = new(80, 160, 240), White = SKColors.White;

    /// <summary>Emote <paramref name="emote"/> at <paramref name="t"/> (0 start, 1 end) of its animation.</summary>
    public static void Paint(SKCanvas g, int emote, float t, int frame)
    {
        // Two full swings over the animation, back at zero at both ends; where only the absolute
        // value is used, that makes four equal bounces or beats.
        float wave = MathF.Sin(t * MathF.PI * 4);
        switch (emote)
        {
            case 1: // laughing: eyes squeezed, mouth wide, bouncing
                Face(g, Yellow, 0, -4 * MathF.Abs(wave));
                Arc(g, 34, 40, true); Arc(g, 62, 40, true);
                Mouth(g, 48, 62 - 4 * MathF.Abs(wave), 26, 10 + 8 * t, true);
                if (t > 0.5f) Drop(g, 20, 50 + 20 * (t - 0.5f), Blue, 5);
                break;
            case 2: // angry: red, frowning brows, shaking
                // Fully red from t = 0.5 on. The limit of 1 is needed because Lerp does not clamp:
                // at 2 the green channel would come to 205 - 310, outside a byte.
                Face(g, Lerp(Yellow, Red, Math.Min(1, t * 2)), 4 * wave, 0);
                // Face undoes its own shift, so brows, eyes and mouth must each add the same 4 *
                // wave to shake along with it.
                g.DrawLine(26 + 4 * wave, 32, 42 + 4 * wave, 40, Stroke(Dark, 4));
                g.DrawLine(70 + 4 * wave, 32, 54 + 4 * wave, 40, Stroke(Dark, 4));
                Eyes(g, 4 * wave, 46, 4);
                Arc(g, 48 + 4 * wave, 70, false, 18);
                break;
            case 3: // wink: one eye closes
                Face(g, Yellow, 0, 0);
                g.DrawCircle(34, 42, 5, Fill(Dark));
                // Falls from 1 to 0 at mid-animation and rises again; the oval below keeps a
                // half-height of at least 1, so the closed eye remains as a thin line.
                float open = MathF.Abs(MathF.Cos(t * MathF.PI));
                g.DrawOval(62, 42, 6, 1 + 5 * open, Fill(Dark));
                Arc(g, 48, 60, true, 20);
                break;
            case 4: // thumbs up, rising and settling
                Thumb(g, 48, 56 - 10 * MathF.Sin(t * MathF.PI), 1 + 0.15f * MathF.Sin(t * MathF.PI));
                break;
            case 5: // crying: tears run down
                Face(g, Yellow, 0, 0);
                Arc(g, 34, 44, false, 8); Arc(g, 62, 44, false, 8);
                Arc(g, 48, 72, false, 16);
                // The right tear runs half a cycle apart from the left: at t = 0.75 the left is at
                // y 75.5 and the right, wrapped to 0.25, at 58.5.
                Drop(g, 30, 50 + 34 * t, Blue, 6); Drop(g, 66, 50 + 34 * ((t + 0.5f) % 1), Blue, 6);
                break;
            case 6: // heart beating
                Heart(g, 48, 50, 30 * (1 + 0.18f * MathF.Abs(wave)), Red);
                break;
            case 7: // surprised: eyes and mouth grow
                Face(g, Yellow, 0, 0);
                g.DrawCircle(34, 40, 4 + 4 * t, Fill(White)); g.DrawCircle(62, 40, 4 + 4 * t, Fill(White));
                g.DrawCircle(34, 40, 3, Fill(Dark)); g.DrawCircle(62, 40, 3, Fill(Dark));
                g.DrawOval(48, 66, 5 + 5 * t, 6 + 7 * t, Fill(Dark));
                break;
            case 8: // sunglasses slide down
                Face(g, Yellow, 0, 0);
                Arc(g, 48, 62, true, 18);
                // Starts at -10, which puts the glasses wholly above the cell, and stops at 42
                // once t passes about 0.71, leaving a pause at the end.
                float y = -10 + 52 * Math.Min(1, t * 1.4f);
                g.DrawRoundRect(20, y - 8, 24, 14, 4, 4, Fill(Dark)); g.DrawRoundRect(52, y - 8, 24, 14, 4, 4, Fill(Dark));
                g.DrawLine(44, y - 3, 52, y - 3, Stroke(Dark, 3));
                break;
            case 9: // a die tumbling through its faces
                // The angle makes one full turn with t, but the face comes from the frame number,
                // so successive frames show successive faces: frame 8 gives 8 % 6 + 1 = 3.
                Die(g, 48, 48, 28 + 4 * MathF.Abs(wave), t * 360, frame % 6 + 1);
                break;
            case 10: // thinking, a question mark rising
                Face(g, Yellow, 0, 0);
                Eyes(g, 4, 40, 4);
                g.DrawLine(38, 66, 58, 62, Stroke(Dark, 4));
                using (var font = new SKFont(SKTypeface.Default, 30))
                    g.DrawText("?", 66, 36 - 10 * t, font, Fill(new SKColor(90, 70, 200)));
                break;
            case 11: // sleeping, letters drifting up
                Face(g, Yellow, 0, 0);
                g.DrawLine(28, 44, 40, 44, Stroke(Dark, 3)); g.DrawLine(56, 44, 68, 44, Stroke(Dark, 3));
                g.DrawOval(48, 66, 6, 4, Fill(Dark));
                using (var font = new SKFont(SKTypeface.Default, 14 + 10 * t))
                    g.DrawText("z", 66 + 8 * t, 30 - 16 * t, font, Fill(new SKColor(60, 90, 200)));
                break;
            // Takes any number outside 1 to 11, so a new emote shows the kiss until it has a case
            // of its own.
            default: // a kiss with a small heart flying off
                Face(g, Yellow, 0, 0);
                Arc(g, 34, 42, true, 8); Arc(g, 62, 42, true, 8);
                g.DrawOval(48, 66, 6, 5, Fill(Red));
                Heart(g, 62 + 20 * t, 60 - 40 * t, 8 + 6 * t, Red);
                break;
        }
    }

    /// <summary>
    /// Blends each channel and drops the fraction; t must stay within 0 to 1. Halfway from Yellow
    /// to Red is (237, 127, 55).
    /// </summary>
    private static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t));

    private static void Face(SKCanvas g, SKColor colour, float dx, float dy)
    {
        g.Translate(dx, dy);
        g.DrawCircle(48, 50, 38, Fill(colour));
        g.DrawCircle(48, 50, 38, Stroke(Edge, 3));
        g.Translate(-dx, -dy);
    }

    private static void Eyes(SKCanvas g, float dx, float y, float r)
    {
        g.DrawCircle(34 + dx, y, r, Fill(Dark));
        g.DrawCircle(62 + dx, y, r, Fill(Dark));
    }

    /// <summary>A smile (up) or a frown (down) centred at x, y.</summary>
    private static void Arc(SKCanvas g, float x, float y, bool up, float half = 8)
    {
        using var path = new SKPath();
        path.MoveTo(x - half, y);
        // As y grows downwards, up places the control point below the ends and bends the line into
        // a smile. The curve reaches only half as far as that point: 3.2 pixels for a half-width
        // of 8.
        path.QuadTo(x, y + (up ? -1 : 1) * -half * 0.8f, x + half, y);
        g.DrawPath(path, Stroke(Dark, 4));
    }

    private static void Mouth(SKCanvas g, float x, float y, float w, float h, bool open)
    {
        var rect = new SKRect(x - w / 2, y - h / 2, x + w / 2, y + h / 2);
        // A sweep of 180 degrees from the right passes through the bottom, so only the lower half
        // of the rectangle is filled: y is the mouth's flat upper edge and h = 18 shows 9 pixels.
        g.DrawArc(rect, 0, 180, true, Fill(open ? new SKColor(150, 30, 40) : Dark));
    }

    private static void Drop(SKCanvas g, float x, float y, SKColor c, float r)
    {
        using var path = new SKPath();
        // The tip is 2 r above y and the round end r below it, so a drop is 3 r tall.
        path.MoveTo(x, y - 2 * r);
        path.QuadTo(x + r * 1.2f, y, x, y + r);
        path.QuadTo(x - r * 1.2f, y, x, y - 2 * r);
        g.DrawPath(path, Fill(c));
    }

    private static void Heart(SKCanvas g, float x, float y, float s, SKColor c)
    {
        using var path = new SKPath();
        path.MoveTo(x, y + s * 0.9f);
        path.CubicTo(x - s * 1.4f, y - s * 0.1f, x - s * 0.6f, y - s * 1.1f, x, y - s * 0.35f);
        path.CubicTo(x + s * 0.6f, y - s * 1.1f, x + s * 1.4f, y - s * 0.1f, x, y + s * 0.9f);
        g.DrawPath(path, Fill(c));
    }

    private static void Thumb(SKCanvas g, float x, float y, float s)
    {
        g.Save();
        g.Translate(x, y);
        g.Scale(s);
        // a fist seen from the side, the thumb up at its left, leaning outwards
        g.Save();
        // Leans the thumb to the left about a point near its base. The inner Save and Restore keep
        // fist and cuff upright, and the fist is drawn later so that it hides the joint.
        g.RotateDegrees(-18, -16, -4);
        g.DrawRoundRect(-26, -34, 15, 34, 7, 7, Fill(Yellow));
        g.DrawRoundRect(-26, -34, 15, 34, 7, 7, Stroke(Edge, 3));
        g.Restore();
        g.DrawRoundRect(-20, -6, 38, 34, 8, 8, Fill(Yellow));
        g.DrawRoundRect(-20, -6, 38, 34, 8, 8, Stroke(Edge, 3));
        // Three lines, at y 2.5, 11 and 19.5, part the fist into four fingers.
        for (int k = 1; k < 4; k++) g.DrawLine(2, -6 + k * 8.5f, 18, -6 + k * 8.5f, Stroke(Edge, 2.5f));
        g.DrawRect(18, -4, 10, 30, Fill(Blue));
        g.Restore();
    }

    private static void Die(SKCanvas g, float x, float y, float half, float angle, int face)
    {
        g.Save();
        g.Translate(x, y);
        // Turns about the die's centre, now the origin, so the pips placed below turn with the
        // body.
        g.RotateDegrees(angle);
        g.DrawRoundRect(-half, -half, 2 * half, 2 * half, 8, 8, Fill(White));
        g.DrawRoundRect(-half, -half, 2 * half, 2 * half, 8, 8, Stroke(new SKColor(120, 120, 130), 3));
        float p = half * 0.5f;
        (float, float)[] pips = face switch
        {
            1 => [(0, 0)],
            2 => [(-p, -p), (p, p)],
            3 => [(-p, -p), (0, 0), (p, p)],
            4 => [(-p, -p), (p, -p), (-p, p), (p, p)],
            5 => [(-p, -p), (p, -p), (0, 0), (-p, p), (p, p)],
            _ => [(-p, -p), (p, -p), (-p, 0), (p, 0), (-p, p), (p, p)],
        };
        foreach (var (px, py) in pips) g.DrawCircle(px, py, half * 0.16f, Fill(face == 1 ? Red : Dark));
        g.Restore();
    }
}
