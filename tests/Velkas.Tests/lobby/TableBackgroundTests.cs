/*
 * Checks how a table background animates and takes its set-up, by stepping it with a fixed frame
 * time and reading the shader values back from the material. withMaterial builds a background with
 * one real material and selects it without a config, then run feeds it frames until the asked time
 * has passed. The tests pick moments inside an animation and after its end, so the checks rest on
 * summed time and not on a count of calls.
 */
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Lobby;
using Velkas.Match.View;
using Velkas.Tests.App;
using Xunit;

namespace Velkas.Tests.Lobby;

// the table's renderer is a scene object of the one process-wide host
[Collection(AppDataCollection.Name)]
public sealed class TableBackgroundTests
{
    private static TableBackground withMaterial(out Material material)
    {
        material = new Material(Color.White);
        var renderer = new GameObject("Table").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var t = new TableBackground { tableRenderer = renderer, spriteTables = [material] };
        t.swapTableBackground(0, false);
        return t;
    }

    /// <summary>
    /// The small tolerance stops rounding in the summed time from adding a frame: 1.4 s is meant to
    /// be 84 steps of 1/60 s.
    /// </summary>
    private static void run(TableBackground t, float seconds)
    {
        const float dt = 1f / 60;
        for (var elapsed = 0f; elapsed < seconds - 1e-4f; elapsed += dt) t.update(dt);
    }

    [Fact]
    public void A_hue_animation_dips_and_is_back_at_the_initial_hue_after_three_seconds()
    {
        var t = withMaterial(out var m);
        t.AnimateHUE();
        run(t, 1.4f);
        Assert.True(m.GetFloat("_Hue") < -50);
        run(t, 1.7f);
        Assert.False(t._animateHUE);
        Assert.Equal(0, m.GetFloat("_Hue"));
    }

    [Fact]
    public void A_hue_animation_started_twice_restarts_from_the_initial_value()
    {
        var t = withMaterial(out _);
        t.AnimateHUE();
        run(t, 1f);
        t.AnimateHUE();
        Assert.Equal(0, t._hue);
        Assert.Equal(0, t._hueTimer);
        Assert.True(t._animateHUE);
    }

    [Fact]
    public void Contrast_peaks_at_most_one_and_three_quarters_and_saturation_returns_after_one_second()
    {
        var t = withMaterial(out var m);
        t.AnimateContrast();
        t.AnimateSaturation();
        run(t, 0.5f);
        Assert.InRange(m.GetFloat("_Saturation"), 0.45f, 0.55f);
        // Now 1.5 s have passed: saturation is over, contrast is near its peak. The last run ends
        // at 3.1 s, where contrast is back at 1.
        run(t, 1.0f);
        Assert.Equal(1, m.GetFloat("_Saturation"));
        Assert.InRange(m.GetFloat("_Contrast"), 1.4f, 1.75f);
        run(t, 1.6f);
        Assert.Equal(1, m.GetFloat("_Contrast"));
    }

    [Fact]
    public void An_index_outside_the_materials_changes_nothing_and_without_a_config_nothing_animates()
    {
        var t = withMaterial(out var m);
        t.swapTableBackground(3, true);
        Assert.Same(m, t._tableMaterial);
        // Index 0 is valid, but taking values from a config that is absent leaves no material, so
        // the hue animation below does not start.
        t.swapTableBackground(0, true);
        Assert.Null(t._tableMaterial);
        t.AnimateHUE();
        Assert.False(t._animateHUE);
    }

    [Fact]
    public void A_background_from_the_config_takes_its_four_values()
    {
        var t = withMaterial(out var m);
        t.config = new GameViewConfig { tableHUE = [30], tableBrightness = [0.1f], tableContrast = [1.2f], tableSaturation = [0.8f] };
        t.swapTableBackground(0, true);
        Assert.Equal(30, m.GetFloat("_Hue"));
        Assert.Equal(0.1f, m.GetFloat("_Brightness"));
        Assert.Equal(1.2f, t._initContrast);
        Assert.Equal(0.8f, t._initSaturation);
    }
}
