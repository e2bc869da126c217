/*
 * Checks the camera shake and the light pulse of PinchZoom by calling step with a fixed frame
 * time, so no host has to run. The shake and pulse tests start an effect, step until the
 * component's own flag drops, and compare what moved with its starting value. Both loops also stop
 * at a time cap, so an effect that never ends fails the range check on the elapsed time instead of
 * hanging.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Match.View;

namespace Velkas.Tests.Match.View;

[Collection(TableSceneCollection.Name)]
public class PinchZoomTests
{
    private const float Frame = 1f / 60;

    private static PinchZoom camera(Light? light, Vector3 at)
    {
        var go = new GameObject("Main Camera");
        go.Transform.LocalPosition = at;
        return go.AddComponent(new PinchZoom { light = light });
    }

    [Fact]
    public void A_shake_with_no_settings_lasts_half_a_second_within_its_radius_and_ends_exactly_where_it_began()
    {
        var start = new Vector3(0, 27.5f, 18.8f);
        var zoom = camera(null, start);
        // Zero and negative arguments select the defaults, which the tuple below reads back.
        zoom.Shake(0, -1, -1, null);
        Assert.Equal((PinchZoom.defaultDuration, PinchZoom.defaultAmplitude, PinchZoom.defaultFinalAmplitude), (zoom.duration, zoom.amplitude, zoom.finalAmplitude));

        bool moved = false;
        float elapsed = 0;
        while (zoom.shaking && elapsed < 2)
        {
            // Read before the step, because the step uses up remaining time. Once none is left the
            // radius is 0, so that last step must put the camera back on its start.
            float radius = zoom.remainingTime > 0 ? MathF.Max(zoom.amplitude, zoom.finalAmplitude) : 0;
            zoom.step(Frame);
            elapsed += Frame;
            float off = Vector3.Distance(start, zoom.Transform.LocalPosition);
            Assert.True(off <= radius + 1e-4f, $"{off} beyond {radius}");
            moved |= off > 0;
        }
        Assert.True(moved);
        Assert.InRange(elapsed, 0.5f, 0.5f + 2 * Frame);
        Assert.Equal(start, zoom.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_pulse_moves_the_light_by_at_most_a_quarter_and_brings_it_back_by_its_end(float length)
    {
        var light = new GameObject("Light").AddComponent(new Light { Intensity = 1f });
        var zoom = camera(light, Vector3.Zero);
        zoom.AnimateLight(length);
        float farthest = 0, elapsed = 0;
        while (zoom.animateLight && elapsed < 3)
        {
            zoom.step(Frame);
            elapsed += Frame;
            // The sign folds both directions into one range: for a length of -1, an intensity of
            // 0.75 gives -0.25 times -1, a change of 0.25.
            float change = (light.Intensity - 1f) * MathF.Sign(length);
            Assert.True(change >= -1e-5f && change <= 0.25f + 1e-5f, $"intensity {light.Intensity}");
            farthest = MathF.Max(farthest, change);
        }
        Assert.InRange(farthest, 0.24f, 0.25f + 1e-5f);
        Assert.InRange(elapsed, 1f, 1f + 2 * Frame);
        Assert.Equal(1f, light.Intensity);
    }

    [Fact]
    public void Without_a_light_a_pulse_does_nothing()
    {
        // Removes lights left in the shared scene, inactive ones too, so the result cannot depend
        // on them. The list is copied before its objects are destroyed.
        foreach (var l in EngineObject.FindObjectsOfType<Light>(true).ToList()) EngineObject.DestroyImmediate(l.GameObject);
        var zoom = camera(null, Vector3.Zero);
        zoom.AnimateLight(1);
        Assert.False(zoom.animateLight);
    }
}
