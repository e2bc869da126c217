/*
 * Checks two choices that decide how much drawing work is done: whether a renderer's name marks it
 * as software, and what a setting's text says about multisampling. Both are plain calls with no
 * engine host behind them.
 */
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Tests.Rendering;

public sealed class GraphicsQualityTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    public void A_renderer_is_software_by_its_name(string renderer, bool software)
    {
        // Multisampling is passed as the opposite of software, so Describe must report 4x for the
        // hardware rows. The Radeon row has LLVM in its name and is still hardware, so that word
        // alone must not decide.
        var quality = new GraphicsQuality(renderer, GraphicsQuality.IsSoftwareRenderer(renderer), !software);
        Assert.Equal(software, quality.Software);
        Assert.Equal(software, quality.ReducedFill);
        Assert.Contains(software ? "no multisampling" : "4x multisampling", quality.Describe());
        Assert.Equal(software, quality.Describe().Contains("fewer triangles", StringComparison.Ordinal));
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, as " OFF " shows; null and unknown words fall back
    /// to Auto.
    /// </summary>
    [Theory]
    [InlineData("on", Antialiasing.On)]
    [InlineData(" OFF ", Antialiasing.Off)]
    [InlineData("0", Antialiasing.Off)]
    [InlineData("auto", Antialiasing.Auto)]
    [InlineData(null, Antialiasing.Auto)]
    [InlineData("maybe", Antialiasing.Auto)]
    public void The_setting_forces_multisampling_on_or_off_and_anything_else_lets_the_machine_choose(string? value, Antialiasing expected) =>
        Assert.Equal(expected, GraphicsQuality.FromSetting(value));
}
