/*
 * Recomputes the panel texture of MenuArt.rounded pixel by pixel from a distance formula and
 * compares all four colour channels as bytes.
 */
using System.Numerics;
using Velkas.Engine.Rendering;
using Velkas.Lobby;
using Xunit;

namespace Velkas.Tests.Lobby;

public class MenuArtTests
{
    [Theory]
    [InlineData(4, 4, 1)]
    [InlineData(33, 17, 8)]
    [InlineData(720, 68, 14)]
    [InlineData(110, 110, 22)]
    [InlineData(41, 9, 30)]
    public void A_rounded_panel_is_white_with_its_corners_smoothed_over_one_pixel(int w, int h, int radius)
    {
        var texture = MenuArt.rounded(w, h, radius);
        // The radius is capped at half the shorter side in whole numbers: 41 by 9 with radius 30
        // gives 9 / 2 = 4.
        float r = Math.Clamp(radius, 1, Math.Min(w, h) / 2);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // the distance from the pixel's centre to the rectangle shrunk by the radius
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var inner = new Vector2(Math.Clamp(p.X, r, w - r), Math.Clamp(p.Y, r, h - r));
                // For 4 by 4 with radius 1, the corner pixel lies 0.707 from (1, 1), so its alpha
                // is 1 - 0.707 + 0.5 = 0.793.
                var expected = new Color(1, 1, 1, Math.Clamp(r - Vector2.Distance(p, inner) + 0.5f, 0f, 1f));
                var got = texture.GetPixel(x, y);
                Assert.Equal((expected.R8, expected.G8, expected.B8, expected.A8), (got.R8, got.G8, got.B8, got.A8));
            }
        Assert.True(texture.GetPixel(0, 0).A8 < texture.GetPixel(w / 2, h / 2).A8);
    }
}
