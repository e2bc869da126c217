/*
 * Renders the costume atlas in memory and encodes it as PNG. Paint walks the tables of
 * CostumePalette, asks DieAtlasLayout (or, for pictures, the UV mapping of DieSetup) for each
 * cell's rectangle, turns it into pixels and hands it to the matching painter. Faces and pictures
 * are built in layers within a clip: base gradient, then pattern or marks, then the rim from
 * Finish. Rectangles arrive with y pointing up while Skia's y points down, so all of them must go
 * through Pixels.
 */
using System.Numerics;
using SkiaSharp;
using Velkas.Match.View;

namespace Velkas.DiceRolls;

/// <summary>
/// Paints the dice costume atlas in the layout the costume mapping addresses: body colours, pip colours, the face
/// cell of every pip costume and the six pictures of every picture costume, placed where the mapping sends them.
/// </summary>
public static class DieAtlasPainter
{
    /// <summary>
    /// Write does not add this name; the path given to it must already end in a file name.
    /// </summary>
    public const string FILE_NAME = "dice_costumes.png";
    /// <summary>
    /// Side of the square atlas in pixels, and so the factor from UV fractions to pixels.
    /// </summary>
    private const int S = DieAtlasLayout.SIZE;

    /// <summary>Writes the atlas as PNG; returns its size in bytes.</summary>
    public static long Write(string path)
    {
        // Making the path absolute first gives a bare file name the current directory as its
        // folder; otherwise the folder would be an empty string, which CreateDirectory rejects.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        // Painting finishes before the file is opened, so an exception while painting leaves an
        // existing atlas as it was.
        var bytes = Paint();
        File.WriteAllBytes(path, bytes);
        return bytes.Length;
    }

    /// <summary>The atlas as PNG bytes.</summary>
    public static byte[] Paint()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(S, S, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            // Cells without a palette entry keep this transparency in the PNG.
            canvas.Clear(SKColors.Transparent);
            foreach (var ((col, row), colour) in CostumePalette.Bodies)
                Fill(canvas, Pixels(DieAtlasLayout.FillCell(col, row)), colour);
            foreach (var (c, colour) in CostumePalette.Pips)
                PaintPip(canvas, Pixels(DieAtlasLayout.PipCell(c)), colour);
            for (int g = 0; g < CostumePalette.Faces.Length; g++)
                PaintFace(canvas, Pixels(DieAtlasLayout.FaceCell(g)), CostumePalette.Faces[g], g);
            foreach (var look in CostumePalette.Pictures)
                for (int face = 1; face <= 6; face++)
                    PaintPicture(canvas, Pixels(PictureCell(look.costume, face)), look, face);
        }
        // Encoded only after the canvas has been disposed, when all drawing has reached the
        // bitmap.
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The cell where the picture mesh's face <paramref name="face"/> of costume <paramref name="costume"/> reads its picture.</summary>
    public static AtlasRect PictureCell(int costume, int face)
    {
        // Sends the centre of the mesh's face through the same UV mapping the dice use, so the
        // painted cell follows the mapping if it changes. The centre is used rather than a corner
        // because a small rounding error there cannot tip the result into a neighbouring cell.
        var centre = DieAtlasLayout.Picture(face).centre;
        var moved = DieSetup.updateUV([centre], costume, false)!.uvs[0];
        // The cast drops the fraction, which gives the cell on a 16 by 16 grid: (0.34, 0.72)
        // becomes 5.44 and 11.52, so column 5, row 11.
        int col = (int)(moved.X * 16), row = (int)(moved.Y * 16);
        return new AtlasRect(new Vector2(col, row) / 16f, new Vector2(col + 1, row + 1) / 16f);
    }

    /// <summary>
    /// Flips y, so the rectangle's max.Y becomes the top: a cell with y from 0.75 to 1 covers pixel
    /// rows 0 to S / 4.
    /// </summary>
    private static SKRect Pixels(AtlasRect r) => new(r.min.X * S, (1 - r.max.Y) * S, r.max.X * S, (1 - r.min.Y) * S);

    /// <summary>
    /// Each cast keeps the low eight bits, so 0x1B2A4A splits into 1B, 2A and 4A, and anything
    /// above 24 bits is ignored.
    /// </summary>
    private static SKColor C(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Moves each channel the given share of the way to 255 or to 0 and returns an opaque colour: a
    /// channel of 100 becomes 127 with 0.18 and 70 with -0.3.
    /// </summary>
    private static SKColor Shade(uint rgb, float by)
    {
        // by > 0 towards white, by < 0 towards black
        var c = C(rgb);
        float t = MathF.Abs(by);
        byte Mix(byte x) => (byte)Math.Clamp(by > 0 ? x + (255 - x) * t : x * (1 - t), 0, 255);
        return new SKColor(Mix(c.Red), Mix(c.Green), Mix(c.Blue));
    }

    private static void Fill(SKCanvas canvas, SKRect r, uint colour)
    {
        // Without antialiasing the cell's edge stays hard and does not mix with the neighbouring
        // cell.
        using var paint = new SKPaint { Color = C(colour), IsAntialias = false };
        canvas.DrawRect(r, paint);
    }

    private static void PaintPip(SKCanvas canvas, SKRect r, uint colour)
    {
        // a pip is a little hollow: darker towards its rim
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX - r.Width * 0.1f, r.MidY - r.Height * 0.1f), r.Width * 0.75f,
                [Shade(colour, 0.18f), C(colour), Shade(colour, -0.3f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(r, paint);
    }

    private static void PaintFace(SKCanvas canvas, SKRect r, FaceLook look, int seed)
    {
        canvas.Save();
        // Several patterns draw past the cell on purpose; the clip keeps them out of the
        // neighbours until Restore lifts it.
        canvas.ClipRect(r);
        using (var basePaint = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), r.Width * 0.72f,
                [Shade(look.colour, 0.06f), C(look.colour), C(look.pattern == FacePattern.Plain ? look.accent : look.colour)],
                [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(r, basePaint);
        FacePatterns.Draw(canvas, r, look, seed);
        // Comes after the pattern so that the rim lies over it.
        Finish(canvas, r, look.colour);
        canvas.Restore();
    }

    private static void PaintPicture(SKCanvas canvas, SKRect r, PictureLook look, int face)
    {
        canvas.Save();
        canvas.ClipRect(r);
        using (var paint = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), r.Width * 0.72f,
                [Shade(look.background, 0.1f), C(look.background), Shade(look.background, -0.15f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(r, paint);
        using var mark = new SKPaint { Color = C(look.mark), IsAntialias = true };
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 70), IsAntialias = true };
        float radius = r.Width * 0.095f;
        // Each shadow goes down just before its mark, two pixels right and below, so the mark
        // covers all but a sliver of it.
        foreach (var (px, py) in PipSpots(face))
        {
            var centre = new SKPoint(r.Left + px * r.Width, r.Top + py * r.Height);
            PictureMarks.Draw(canvas, look.shape, new SKPoint(centre.X + 2, centre.Y + 2), radius, shadow);
            PictureMarks.Draw(canvas, look.shape, centre, radius, mark);
        }
        Finish(canvas, r, look.background);
        canvas.Restore();
    }

    /// <summary>A soft rim so that every face reads as a slightly rounded square.</summary>
    private static void Finish(SKCanvas canvas, SKRect r, uint colour)
    {
        // Clear up to 0.7 of the radius, which is 0.525 of the width from the centre. The middle
        // of each edge lies at 0.5 and stays untouched, so only the corners darken.
        using var vignette = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), r.Width * 0.75f,
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 60)], [0f, 0.7f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(r, vignette);
        using var rim = new SKPaint { Color = Shade(colour, -0.25f).WithAlpha(140), Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true };
        var inner = r;
        // With the stroke 3 wide, an inset of 2.5 puts the rim between 1 and 4 pixels inside the
        // edge, so the clip does not cut it.
        inner.Inflate(-2.5f, -2.5f);
        canvas.DrawRoundRect(inner, 10, 10, rim);
    }

    /// <summary>Pip places of a face number, as fractions of the face.</summary>
    public static (float x, float y)[] PipSpots(int face)
    {
        // The outer places mirror each other about the middle (0.27 + 0.73 = 1). PaintPicture
        // measures y from the top, so faces 2 and 3 run from top left to bottom right.
        const float a = 0.27f, m = 0.5f, b = 0.73f;
        return face switch
        {
            1 => [(m, m)],
            2 => [(a, a), (b, b)],
            3 => [(a, a), (m, m), (b, b)],
            4 => [(a, a), (b, a), (a, b), (b, b)],
            5 => [(a, a), (b, a), (m, m), (a, b), (b, b)],
            6 => [(a, a), (b, a), (a, m), (b, m), (a, b), (b, b)],
            _ => throw new ArgumentOutOfRangeException(nameof(face)),
        };
    }
}
