/*
 * Checks how the frame cap is read from text: missing, empty or non-numeric values give 60, and
 * numbers are clamped, so 1 becomes 10 and 100000 becomes 240.
 */
using Velkas.App.Platform;

namespace Velkas.Tests.App.Platform;

public sealed class FrameRateSettingTests
{
    [Theory]
    [InlineData(null, 60)]
    [InlineData("", 60)]
    [InlineData("fast", 60)]
    [InlineData("30", 30)]
    [InlineData("144", 144)]
    [InlineData("1", 10)]
    [InlineData("100000", 240)]
    public void The_frame_cap_is_the_settings_number_within_10_and_240_and_60_otherwise(string? value, int expected) =>
        Assert.Equal(expected, AppServices.FrameRateSetting(value));
}
