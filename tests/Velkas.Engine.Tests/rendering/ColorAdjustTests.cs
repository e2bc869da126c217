/*
 * Checks the hue, brightness, contrast and saturation settings of a material from the arithmetic
 * to the drawing. ColorAdjust.Apply is compared with colours worked out by hand, and Material must
 * build its settings from the floats set on it. Drawing tests step the host and read AdjustedDraws
 * from the headless renderer, which lists only meshes whose settings are not neutral. The last
 * test works on shader source as text and needs no graphics device.
 */
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Tests.Rendering;

public class ColorAdjustTests : EngineTest
{
    /// <summary>
    /// Compares to three decimals, since the hue rotation and the grey weights leave small rounding
    /// errors.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void A_material_without_settings_is_neutral_and_keeps_its_colour()
    {
        var m = new Material(new Color(0.2f, 0.5f, 0.8f, 0.7f));
        Assert.Equal(ColorAdjust.Neutral, m.ColorAdjust);
        Assert.True(m.ColorAdjust.IsNeutral);
        Near(m.Color, m.ColorAdjust.Apply(m.Color));
    }

    /// <summary>
    /// A third of a turn carries red to green and two thirds to blue; -120 ends where 240 does, and
    /// 360 returns the colour unchanged.
    /// </summary>
    [Theory]
    [InlineData(120f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(240f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(-120f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(360f, 0.3f, 0.6f, 0.9f, 0.3f, 0.6f, 0.9f)]
    public void The_hue_turns_the_colour_around_the_grey_axis(float hue, float r, float g, float b, float er, float eg, float eb)
    {
        Near(new Color(er, eg, eb), new ColorAdjust(hue, 1, 1, 1).Apply(new Color(r, g, b)));
    }

    [Fact]
    public void A_full_turn_of_the_hue_counts_as_neutral_and_half_a_turn_does_not()
    {
        Assert.True(new ColorAdjust(360, 1, 1, 1).IsNeutral);
        Assert.False(new ColorAdjust(180, 1, 1, 1).IsNeutral);
        Assert.False(new ColorAdjust(-45, 1, 1, 1).IsNeutral);
    }

    [Fact]
    public void Brightness_scales_contrast_spreads_from_mid_grey_and_saturation_blends_with_the_grey()
    {
        Near(new Color(0.1f, 0.2f, 0.4f), new ColorAdjust(0, 0.5f, 1, 1).Apply(new Color(0.2f, 0.4f, 0.8f)));
        // Contrast moves each channel away from 0.5: 0.4 becomes 0.5 - 0.1 * 2 = 0.3, and 0.7
        // becomes 0.9.
        Near(new Color(0.3f, 0.5f, 0.9f), new ColorAdjust(0, 1, 2, 1).Apply(new Color(0.4f, 0.5f, 0.7f)));
        var c = new Color(0.9f, 0.3f, 0.1f);
        // The weighted sum is about 0.457, and saturation 0 puts all three channels there.
        float grey = 0.299f * 0.9f + 0.587f * 0.3f + 0.114f * 0.1f;
        Near(new Color(grey, grey, grey), new ColorAdjust(0, 1, 1, 0).Apply(c));
        // stronger than the colour itself, and limited to the displayable range
        Near(new Color(1, 0, 0), new ColorAdjust(0, 1, 1, 3).Apply(c));
    }

    [Fact]
    public void Setting_a_value_after_reading_the_settings_changes_them()
    {
        var m = new Material(Color.White);
        // Reading first matters: a value remembered from this read would show up as stale after
        // the floats change.
        Assert.True(m.ColorAdjust.IsNeutral);
        m.SetFloat("_Hue", -45);
        m.SetFloat("_Saturation", 0.5f);
        Assert.Equal(new ColorAdjust(-45, 1, 1, 0.5f), m.ColorAdjust);
        // The copy must carry the floats along, not just the base colour.
        Assert.Equal(new ColorAdjust(-45, 1, 1, 0.5f), m.Copy().ColorAdjust);
        m.SetFloat("_Hue", 0);
        m.SetFloat("_Saturation", 1);
        Assert.True(m.ColorAdjust.IsNeutral);
    }

    [Fact]
    public void A_material_that_takes_no_colour_settings_draws_its_own_colour_whatever_its_brightness()
    {
        var renderer = Assert.IsType<HeadlessRenderer>(Host.Headless.Renderer);
        new GameObject("Camera").AddComponent<Camera>();
        var glow = new Material(Color.Red) { TakesColorSettings = false };
        // Brightness 0 would turn the band black if it were heeded, so a neutral result shows the
        // flag wins over the stored value.
        glow.SetFloat("_Brightness", 0);
        new GameObject("Band").AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Disc(1), SharedMaterial = glow });
        Host.Step();
        Assert.True(glow.ColorAdjust.IsNeutral);
        Assert.True(glow.Copy().ColorAdjust.IsNeutral);
        Assert.Empty(renderer.AdjustedDraws);

        // The stored brightness was kept while the flag was off, so switching it on is enough to
        // bring it into effect.
        glow.TakesColorSettings = true;
        Host.Step();
        Assert.Equal(0, Assert.Single(renderer.AdjustedDraws).Adjust.Brightness);
    }

    [Fact]
    public void The_headless_renderer_records_the_settings_of_the_meshes_it_was_given()
    {
        var renderer = Assert.IsType<HeadlessRenderer>(Host.Headless.Renderer);
        new GameObject("Camera").AddComponent<Camera>();
        var cloth = new Material(Color.Green);
        new GameObject("Cloth").AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Disc(1), SharedMaterial = cloth });
        new GameObject("Rim").AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Disc(2), SharedMaterial = new Material(Color.Red) });
        Host.Step();
        Assert.Empty(renderer.AdjustedDraws);

        cloth.SetFloat("_Hue", 30);
        cloth.SetFloat("_Contrast", 1.5f);
        Host.Step();
        // Two meshes are drawn but only the cloth has settings, so a single entry is expected.
        var (material, adjust) = Assert.Single(renderer.AdjustedDraws);
        Assert.Same(cloth, material);
        Assert.Equal(new ColorAdjust(30, 1, 1.5f, 1), adjust);

        // Putting both values back to neutral must take the mesh off the list again in the next
        // frame.
        cloth.SetFloat("_Hue", 0);
        cloth.SetFloat("_Contrast", 1);
        Host.Step();
        Assert.Empty(renderer.AdjustedDraws);
    }

    [Fact]
    public void The_window_shader_applies_the_settings_to_the_material_colour_before_the_light()
    {
        // The source is only searched and edited as text, never compiled, so it can use texture0
        // and fragTexCoord without declaring them.
        const string lit = """
            #version 330
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main() {
                vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
                finalColor = base;
            }
            """;
        var derived = RaylibColorAdjustPass.Derive(lit);
        Assert.NotNull(derived);
        Assert.StartsWith("#version 330", derived);
        int function = derived.IndexOf("vec3 adjustColour(vec3 c)", StringComparison.Ordinal);
        int main = derived.IndexOf("void main()", StringComparison.Ordinal);
        int applied = derived.IndexOf("base.rgb = adjustColour(base.rgb);", StringComparison.Ordinal);
        int used = derived.IndexOf("finalColor = base;", StringComparison.Ordinal);
        // The positions prove the order: the function is defined before main, and the colour is
        // adjusted before finalColor takes it. The derived source is the failure message.
        Assert.True(function > 0 && function < main && main < applied && applied < used, derived);
        // Without the multiplication by colDiffuse there is no place to insert the adjustment, and
        // Derive answers null.
        Assert.Null(RaylibColorAdjustPass.Derive(lit.Replace(" * colDiffuse", "", StringComparison.Ordinal)));
    }
}
