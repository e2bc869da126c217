/*
 * Uses a real capture device where there is one, and returns early without failing when the
 * library or the device can't be opened. The position is checked only by range, 0 to 47999, since
 * how much arrives in ten 20 ms waits depends on the machine.
 */
using Velkas.Engine.Backends;

namespace Velkas.Engine.Tests.Backends;

public sealed class OpenAlCaptureTests
{
    /// <summary>Where OpenAL Soft lists a capture device, a one-second capture opens, drains and closes.</summary>
    [Fact]
    public void A_listed_capture_device_records_into_its_clip_or_there_is_none()
    {
        using var capture = OpenAlCapture.TryOpen();
        if (capture is null) return;
        Assert.NotEmpty(capture.Devices);
        var clip = capture.Start(null, 1, 48000);
        if (clip is null) return;
        Assert.True(capture.IsRecording(null));
        Assert.Equal(48000, clip.Length);
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(20);
            capture.Update(0.02f);
        }
        Assert.InRange(capture.GetPosition(null), 0, clip.Length - 1);
        capture.End(null);
        Assert.False(capture.IsRecording(null));
    }
}
