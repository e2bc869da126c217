/*
 * Checks the painted die texture against the layout that DieSetup uses to find its cells. The
 * tests decode the committed image once per test, let updateUV move points to a costume's cells
 * and read the pixels there through At. They compare body, pip and face colours, look at the
 * picture costumes pixel by pixel, and check that the painter gives the same result twice.
 */
using SkiaSharp;
using Velkas.DiceRolls;
using Velkas.Match.View;

namespace Velkas.Tests.Match.View;

public sealed class DieAtlasTests : IDisposable
{
    private readonly SKBitmap atlas = SKBitmap.Decode(Path.Combine(RecordingFiles.RepositoryAssets(), DieAtlasLayout.TEXTURE + ".png"));

    public void Dispose() => atlas.Dispose();

    /// <summary>
    /// Texture coordinates count upwards from the bottom, bitmap rows downwards from the top, so V
    /// is turned over: V = 0.75 reads the row a quarter of the way down. U must stay below 1 and V
    /// above 0 to hit a pixel.
    /// </summary>
    private SKColor At(System.Numerics.Vector2 uv) =>
        atlas.GetPixel((int)(uv.X * atlas.Width), (int)((1 - uv.Y) * atlas.Height));

    private static double Luminance(SKColor c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.Red) + 0.7152 * Channel(c.Green) + 0.0722 * Channel(c.Blue);
    }

    /// <summary>
    /// Gives 1 for equal colours and 21 for black on white, whichever comes first; the 0.05 keeps
    /// the division defined for black.
    /// </summary>
    private static double Contrast(SKColor a, SKColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_atlas_is_the_square_texture_the_layout_addresses()
    {
        Assert.Equal(DieAtlasLayout.SIZE, atlas.Width);
        Assert.Equal(DieAtlasLayout.SIZE, atlas.Height);
    }

    [Fact]
    public void Every_pip_costume_shows_opaque_body_and_faces_with_pips_that_stand_out()
    {
        // Weak contrasts are collected instead of asserted one by one, so a single run names each
        // costume concerned.
        var faults = new List<string>();
        for (int costume = 0; costume <= 56; costume++)
        {
            // The results keep the order of the points passed in: body, pip, face.
            var shown = DieSetup.updateUV([DieAtlasLayout.BODY.centre, DieAtlasLayout.PIP.centre, DieAtlasLayout.FACE.centre], costume, false)!;
            Assert.True(At(shown.uvs[0]).Alpha == 255, $"costume {costume}: body colour");
            // Picture costumes have no separate pips to compare.
            if (shown.mapping.type != DieSetup.DieType.FACE_ONE) continue;
            var pip = At(shown.uvs[1]);
            var face = At(shown.uvs[2]);
            Assert.True(pip.Alpha == 255 && face.Alpha == 255, $"costume {costume}: painted");
            if (Contrast(pip, face) < 2.5) faults.Add($"costume {costume}: pips {pip} on face {face}");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void A_hidden_die_reads_its_blank_faces_from_the_body_colour()
    {
        for (int costume = 0; costume <= 56; costume++)
        {
            var hidden = DieSetup.updateUV([DieAtlasLayout.BODY.centre, DieAtlasLayout.FACE.centre], costume, true)!;
            Assert.Equal(At(hidden.uvs[0]), At(hidden.uvs[1]));
        }
    }

    [Theory]
    [InlineData(39)]
    [InlineData(40)]
    [InlineData(41)]
    [InlineData(51)]
    public void A_picture_costume_has_six_different_painted_pictures(int costume)
    {
        var pictures = new HashSet<string>();
        for (int face = 1; face <= 6; face++)
        {
            var cell = DieAtlasPainter.PictureCell(costume, face);
            var samples = new List<SKColor>();
            // The top pixel row comes from the cell's upper edge, max.Y, because V runs upwards.
            int x0 = (int)(cell.min.X * atlas.Width), y0 = (int)((1 - cell.max.Y) * atlas.Height);
            int size = (int)(cell.size.X * atlas.Width);
            for (int y = y0; y < y0 + size; y++)
                for (int x = x0; x < x0 + size; x++)
                    samples.Add(atlas.GetPixel(x, y));
            Assert.All(samples, s => Assert.Equal(255, s.Alpha));
            // The joined colours serve as the picture's key, so two identical pictures would leave
            // fewer than six entries in the set.
            pictures.Add(string.Join(",", samples));
        }
        Assert.Equal(6, pictures.Count);
    }

    [Fact]
    public void Painting_again_gives_the_same_image()
    {
        Assert.Equal(DieAtlasPainter.Paint(), DieAtlasPainter.Paint());
    }
}
