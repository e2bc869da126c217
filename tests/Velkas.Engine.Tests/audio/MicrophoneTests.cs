/*
 * Tests recording without hardware: first the ring buffer that holds the samples, then a fake
 * microphone that feeds it as Update is given time. No engine host is needed, because the tests
 * pass the elapsed seconds in themselves.
 */
using Velkas.Engine.Audio;

namespace Velkas.Engine.Tests.Audio;

public sealed class MicrophoneTests
{
    [Fact]
    public void The_clip_wraps_its_writes_and_reads_round_its_end()
    {
        var clip = new MicrophoneClip(10, 10);
        clip.Append(Enumerable.Range(1, 13).Select(i => (float)i).ToArray());
        // Thirteen samples in a ring of ten leave the write position at 13 - 10 = 3. Slots 0 to 2
        // now hold 11 to 13, so a read of five from slot 8 gives 9 and 10, then wraps.
        Assert.Equal(3, clip.Position);
        var read = new float[5];
        clip.GetData(read, 8);
        Assert.Equal([9f, 10f, 11f, 12f, 13f], read);
    }

    [Fact]
    public void The_fake_microphone_hears_its_samples_in_step_with_time_then_silence()
    {
        var mic = new FakeMicrophone { Rate = 100 };
        mic.Hear([.. Enumerable.Repeat(0.5f, 30)], 100);
        Assert.Equal((100, 100), mic.GetDeviceCaps(null));
        var clip = mic.Start(null, 1, 100)!;
        mic.Update(0.2f);
        Assert.Equal(20, mic.GetPosition(null));
        mic.Update(0.2f);
        Assert.Equal(40, mic.GetPosition(null));
        // The 30 samples last 0.3 s at 100 Hz, so after 0.4 s they are used up and the last ten
        // slots are silence.
        Assert.True(mic.Exhausted);
        var read = new float[40];
        clip.GetData(read, 0);
        Assert.All(read[..30], v => Assert.Equal(0.5f, v));
        Assert.All(read[30..], v => Assert.Equal(0f, v));
        mic.End(null);
        Assert.False(mic.IsRecording(null));
    }

    [Fact]
    public void Without_a_device_nothing_records()
    {
        var mic = new FakeMicrophone { IsAvailable = false };
        Assert.Null(mic.Start(null, 1, 44100));
        Assert.Empty(mic.Devices);
        Assert.Null(NoMicrophone.Instance.Start(null, 1, 44100));
        Assert.False(NoMicrophone.Instance.IsAvailable);
    }
}
