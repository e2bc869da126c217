/*
 * Clears both display variables, builds the backend and expects an exception whose message helps
 * the user, on Linux only. The old values go back in a finally block, because the environment
 * belongs to the whole process and a failed assert must not leave it changed.
 */
using Velkas.Engine.Backends;

namespace Velkas.Engine.Tests.Backends;

public class RaylibBackendTests
{
    [Fact]
    public void Without_a_display_the_window_refuses_with_a_message_naming_the_cause()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var e = Assert.Throws<NoDisplayException>(() => new RaylibBackend(new WindowOptions()));
            Assert.Contains("DISPLAY", e.Message);
            Assert.Contains("Xvfb", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
