/*
 * Feeds encoded voice to a MicrophoneControl and checks the speaker marks and glows that
 * VoiceIndicators derives from it. The frame helper plays one table frame in order: hand over a
 * voice frame if one is due, update the control, mix, then run the indicators, which write into
 * marks and shown. The last test leaves the control out and steps a single MicGlowing by hand.
 */
using Concentus;
using Concentus.Enums;
using Velkas.Engine.Audio;
using Velkas.Engine.Core;
using Velkas.Voice;

namespace Velkas.Tests.Voice;

/// <summary>The seats' speaker marks and glows follow the voice a seat plays, and fade once it stops.</summary>
[Collection(Velkas.Tests.Match.TableSceneCollection.Name)]
public sealed class VoiceIndicatorTests : IDisposable
{
    private const int OUT_RATE = 48000;
    private const float FRAME = 1f / 60f;
    private readonly GameObject canvas = new("Canvas");
    private readonly IOpusEncoder encoder = OpusCodecFactory.CreateEncoder(24000, 1, OpusApplication.OPUS_APPLICATION_VOIP);
    private readonly MicrophoneControl mic = new(new FakeVoiceTable { place = (77u, 0) }, new FakeMicrophone(), OUT_RATE);
    private readonly MicGlowing[] glows = MicGlowing.five();
    private readonly SpeakerMark[] marks = new SpeakerMark[5];
    private readonly float[] shown = new float[5];
    /// <summary>
    /// Runs on across voice frames to keep the sine continuous. One frame holds 220 * 960 / 24000 =
    /// 8.8 cycles, so restarting at zero would make the phase jump at every frame border.
    /// </summary>
    private long sample;

    // the marks are scene objects: they live on the collection's one engine
    public VoiceIndicatorTests(Velkas.Tests.Match.TableScene scene)
    {
        _ = scene;
        encoder.ForceMode = OpusMode.MODE_CELT_ONLY;
        for (int i = 0; i < 5; i++) marks[i] = SpeakerMark.build(canvas.Transform, default, default, 20);
    }

    public void Dispose()
    {
        mic.Dispose();
        EngineObject.Destroy(canvas);
    }

    private byte[] voiceFrame(double loudness)
    {
        var pcm = new short[960];
        // A loudness of 0.8 gives a peak of 12800, about 0.39 of the 16-bit full scale.
        for (int i = 0; i < pcm.Length; i++, sample++) pcm[i] = (short)(loudness * 16000 * Math.Sin(2 * Math.PI * 220 * sample / 24000.0));
        var output = new byte[1276];
        return output[..encoder.Encode(pcm, 960, output, output.Length)];
    }

    /// <summary>One frame of the table: voice frames for <paramref name="seat"/> every 40 ms while talking, the mix, the indicators.</summary>
    private void frame(int index, int seat, bool talking)
    {
        if (talking && index % 2 == 0) mic.responsePlayerMicrophone(MicrophoneControlTests.record((byte)seat, voiceFrame(0.8)));
        mic.Update(FRAME);
        // The block holds 800 samples for each of two channels, 1600 values. Mixing has to go on
        // after the talking stops, since it is what uses up the queued voice.
        mic.Mix(new float[(int)(OUT_RATE * FRAME) * 2], 2);
        VoiceIndicators.frame(mic, glows, FRAME, k => marks[k], (k, b) => shown[k] = b);
    }

    [Fact]
    public void A_talking_seat_shows_its_speaker_and_a_glow_that_follows_its_loudness_and_only_that_seat()
    {
        for (int i = 0; i < 120; i++) frame(i, 2, talking: true);
        Assert.True(marks[2].shown);
        Assert.InRange(shown[2], 0.3f, 1f);
        Assert.InRange(marks[2].amplitude!.FillAmount, 0.3f, 1f);
        Assert.True(glows[2].animating);
        for (int k = 0; k < 5; k++)
            if (k != 2)
            {
                Assert.False(marks[k].shown);
                Assert.Equal(0f, shown[k]);
            }
    }

    [Fact]
    public void A_seat_whose_voice_stops_hides_its_speaker_fades_its_glow_to_nothing_and_stops_animating()
    {
        for (int i = 0; i < 120; i++) frame(i, 3, talking: true);
        // Kept to prove that the glow had risen; otherwise the zero checks below would also pass
        // for a seat that never lit up.
        float talkingGlow = shown[3];
        // Counts the frames since the voice stopped. The limit of 600, ten seconds, ends the loop
        // if the glow never settles.
        int frames = 0;
        while (glows[3].animating && frames++ < 600) frame(frames, 3, talking: false);
        Assert.False(glows[3].animating);
        Assert.False(marks[3].shown);
        Assert.Equal(0f, shown[3]);
        Assert.Equal(0f, marks[3].amplitude!.FillAmount);
        Assert.True(talkingGlow > 0.3f);
        // the fall at the rate factor 10 a second takes about a second, after the queue has played out
        Assert.InRange(frames, 30, 240);
    }

    [Fact]
    public void The_glow_rises_at_ten_times_the_gap_a_second_and_falls_back_between_voice_frames_while_the_voice_goes_on()
    {
        var g = new MicGlowing();
        g.hear(true, 0.5f);
        // The gap is 0.5, so 0.01 s at ten times the gap a second moves the glow by 0.5 * 10 *
        // 0.01 = 0.05.
        Assert.Equal(0.05f, g.step(0.01f)!.Value, 4);
        // With the glow already at its target, the step clears maxAmplitude, so the glow falls
        // until the next voice frame raises the target again.
        g.amplitude = 0.5f;
        g.hear(true, 0.5f);
        g.step(0.01f);
        Assert.Equal(0f, g.maxAmplitude);
        Assert.True(g.animating);
        g.hear(false, 0f);
        // A tenth off 0.0005 would leave 0.00045, but a rest this small snaps to exactly 0 and
        // ends the animation. The step after that returns null, as there is nothing left to show.
        g.amplitude = 0.0005f;
        Assert.Equal(0f, g.step(0.01f));
        Assert.False(g.animating);
        Assert.Null(g.step(0.01f));
    }
}
