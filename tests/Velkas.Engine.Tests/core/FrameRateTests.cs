/*
 * Checks that the uncapped switch changes only the rate handed to the backend, where 0 means no
 * cap, while the application still reports the 60 it asked for.
 */
using Velkas.Engine.Core;

namespace Velkas.Engine.Tests.Core;

public sealed class FrameRateTests : EngineTest
{
    [Fact]
    public void An_uncapped_host_keeps_drawing_uncapped_whatever_rate_the_game_asks_for()
    {
        Host.Uncapped = true;
        Application.TargetFrameRate = 60;

        Assert.Equal(0, Host.Headless.TargetFrameRate);
        Assert.Equal(60, Application.TargetFrameRate);

        // the rate asked for comes back with the cap
        Host.Uncapped = false;
        Assert.Equal(60, Host.Headless.TargetFrameRate);
    }
}
