/*
 * Checks the audio sample conversions and the interpolation and easing curves. Samples go from
 * floats to bytes and back, either as 16-bit values, which lose precision, or as full floats,
 * which do not. The curve tests use points and positions whose results can be worked out by hand,
 * and compare them to five decimals.
 */
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

public class GameUtilsAudioTests
{
    [Fact]
    public void Half_samples_round_trip_within_one_step()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, -0.25f, 0.123456f];
        var bytes = GameUtils.ToByteArray(samples, true);
        Assert.Equal(samples.Length * 2, bytes.Length);
        Assert.Equal(new byte[] { 0xFF, 0x7F }, bytes[2..4]); // 32767, little-endian
        var back = GameUtils.ToFloatArray(bytes, true);
        // Scaling to whole 16-bit steps drops a fraction, for example 0.123456 × 32767 is about
        // 4045.3, so a difference of up to one step is accepted.
        for (int i = 0; i < samples.Length; i++) Assert.InRange(back[i], samples[i] - 1 / 32767f, samples[i] + 1 / 32767f);
    }

    [Fact]
    public void Full_samples_round_trip_exactly()
    {
        float[] samples = [0f, 1f, -1f, 0.1f, float.Epsilon];
        var bytes = GameUtils.ToByteArray(samples, false);
        Assert.Equal(samples.Length * 4, bytes.Length);
        // Compared without tolerance: the four-byte form must keep the exact value, even for the
        // smallest positive float.
        Assert.Equal(samples, GameUtils.ToFloatArray(bytes, false));
    }

    [Fact]
    public void Samples_out_of_range_saturate()
    {
        var shorts = GameUtils.BytesToShorts(GameUtils.ToByteArray([2f, -2f], true));
        // Values beyond the range stop at its ends instead of wrapping round. The low end is
        // -32768, one step further than 1f reaches on the other side.
        Assert.Equal(new short[] { short.MaxValue, short.MinValue }, shorts);
    }

    [Fact]
    public void Shorts_and_bytes_convert_with_offsets()
    {
        short[] samples = [1, -2, 300, short.MinValue];
        var bytes = GameUtils.ShortsToBytes(samples);
        // Low byte first: 300 is 0x012C and gives 2C 01, and -2 is 0xFFFE and gives FE FF.
        Assert.Equal(new byte[] { 1, 0, 0xFE, 0xFF, 0x2C, 0x01, 0x00, 0x80 }, bytes);
        Assert.Equal(samples, GameUtils.BytesToShorts(bytes));
        // Offset and count are in bytes here, so 2 and 4 select the second and third samples.
        // ShortsToBytes below takes both in samples, so 2 and 1 select just 300.
        Assert.Equal(new short[] { -2, 300 }, GameUtils.BytesToShorts(bytes, 2, 4));
        Assert.Equal(new byte[] { 0x2C, 0x01 }, GameUtils.ShortsToBytes(samples, 2, 1));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Interpolations_pass_through_the_inner_points(float mu)
    {
        // on a straight line every form gives the line
        float expected = 1 + mu;
        Assert.Equal(expected, GameUtils.LinearInterpolate(1, 2, mu), 5);
        Assert.Equal(expected, GameUtils.HermiteInterpolate(0, 1, 2, 3, mu, 0, 0), 5);
    }

    [Fact]
    public void Cubic_runs_from_the_second_point_to_the_third()
    {
        // The curve runs between the two middle arguments. The outer ones, 7 and 5, shape it but
        // must not move its ends.
        Assert.Equal(4f, GameUtils.CubicInterpolate(7, 4, -2, 5, 0), 5);
        Assert.Equal(-2f, GameUtils.CubicInterpolate(7, 4, -2, 5, 1), 5);
    }

    [Fact]
    public void Hermite_tension_and_bias_shape_the_curve()
    {
        // full tension flattens the tangents: at the midpoint only the endpoints count
        Assert.Equal(2.5f, GameUtils.HermiteInterpolate(0, 0, 5, 0, 0.5f, 1, 0), 5);
        // The points rise by 1, 3 and 5, so favouring one side's slope changes the curve. On
        // evenly spaced points bias would have no effect.
        Assert.NotEqual(
            GameUtils.HermiteInterpolate(0, 1, 4, 9, 0.25f, 0, 1),
            GameUtils.HermiteInterpolate(0, 1, 4, 9, 0.25f, 0, -1));
    }

    [Theory]
    [InlineData(-0.5f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(2f, 20f)]
    public void Ease_clamps_its_value(float value, float expected)
    {
        // A position below 0 or above 1 gives the nearer end; 0.5 gives the middle, 15.
        Assert.Equal(expected, GameUtils.Ease(10, 20, value), 5);
    }

    [Fact]
    public void Cubic_easings_reach_their_ends()
    {
        Assert.Equal(10f, GameUtils.easeInCubic(10, 20, 0), 5);
        Assert.Equal(20f, GameUtils.easeInCubic(10, 20, 1), 5);
        // 0.5 cubed is 0.125, so easing in has covered 1.25 of the 10. Easing out mirrors it and
        // has 1.25 left to go, giving 18.75.
        Assert.Equal(11.25f, GameUtils.easeInCubic(10, 20, 0.5f), 5);
        Assert.Equal(18.75f, GameUtils.easeOutCubic(10, 20, 0.5f), 5);
        Assert.Equal(20f, GameUtils.easeOutCubic(10, 20, 1), 5);
    }
}
