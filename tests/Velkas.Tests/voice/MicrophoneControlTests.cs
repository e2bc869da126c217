/*
 * Drives MicrophoneControl from button press to mixed output, with a fake microphone as input and
 * FakeVoiceTable recording what the control sends, sets and plays. On the speaking side, speak
 * runs the frames and the packages gather in sent. On the listening side, opusOf takes the Opus
 * bytes out of a package, record wraps them again under a chosen seat, and
 * responsePlayerMicrophone hands them to a second control. The play helper then draws the sound
 * out, calling playbackRemoteMic before Mix in every frame. Some tests skip parts of this chain
 * and write to remoteMics directly.
 */
using Velkas.Engine.Audio;
using Velkas.Net;
using Velkas.Voice;

namespace Velkas.Tests.Voice;

/// <summary>A table as the voice chat sees it: the place, the settings, and what it sent and set.</summary>
internal sealed class FakeVoiceTable : IVoiceTable
{
    /// <summary>
    /// Tests that set no place speak from room 77, seat 1. Listeners therefore take seat 0 when
    /// they must hear seat 1, since a control drops the voice of its own seat.
    /// </summary>
    public (uint room, byte seat)? place { get; set; } = (77u, 1);
    public bool isSpectator { get; set; }
    public bool voiceOn { get; set; } = true;
    public HashSet<string> muted { get; } = [];
    public List<byte[]> sent { get; } = [];
    public List<float> volumes { get; } = [];
    public List<string> sounds { get; } = [];

    public bool isMutedPlayer(string playerID) => muted.Contains(playerID);

    public bool sendUdp(byte[] package)
    {
        // The array is kept by reference, not copied, so the tests read the very bytes the control
        // handed over. The true result tells the control that the package went out.
        sent.Add(package);
        return true;
    }

    public void setMasterVolume(float volume) => volumes.Add(volume);
    public void playSound(string soundEvent) => sounds.Add(soundEvent);
}

public sealed class MicrophoneControlTests
{
    /// <summary>
    /// At 48000 samples a second and 60 frames a second, one frame is 800 samples, which is the
    /// block length used with Mix below.
    /// </summary>
    private const int OUT_RATE = 48000;
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// The sample count is truncated to a whole number: 0.2 s at 44100 gives 8820 samples. The peak
    /// of 0.2 is what the loudness thresholds in the tests are measured against.
    /// </summary>
    internal static float[] sine(int rate, double seconds, double hz = 330, float amplitude = 0.2f) =>
        Enumerable.Range(0, (int)(rate * seconds)).Select(i => amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate)).ToArray();

    /// <summary>The voice record a package of the side channel becomes: the seat and the Opus frame.</summary>
    internal static DrelPlayerMicrophoneDTO record(byte seat, ReadOnlySpan<byte> opus)
    {
        var frame = PackageFormatter.frame(RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, RequestSizeType.DYNAMIC, [seat, .. opus]);
        var processor = new RequestProcessor(new RequestFactory());
        // The bytes go in one at a time and the first READY ends the loop, so a frame that never
        // completes falls through to the exception instead of returning null.
        foreach (byte b in frame)
            if (processor.execute(b) == RequestProcessor.Status.READY)
                return (DrelPlayerMicrophoneDTO)DrelRecordFactory.create(processor.req!, "me")!;
        throw new InvalidOperationException("no package");
    }

    /// <summary>The Opus frames of a sent voice package, after the room id and the seat.</summary>
    internal static byte[] opusOf(byte[] package)
    {
        // Sent packages travel from client to server, so they need the client-side factory, unlike
        // record above. The five bytes cut off are four for the uint room and one for the seat.
        var processor = new RequestProcessor(new RequestFactoryFromClient());
        foreach (byte b in package)
            if (processor.execute(b) == RequestProcessor.Status.READY)
                return ((RequestBytes)processor.req!).bytes[5..].ToArray();
        throw new InvalidOperationException("no package");
    }

    /// <summary>Holds the button while the fake microphone hears <paramref name="samples"/>, then lets go.</summary>
    internal static void speak(MicrophoneControl mic, FakeMicrophone device, float[] samples, int rate)
    {
        device.Hear(samples, rate);
        mic.micButtonDown();
        // The cap ends the loop even if the device is never read to its end. Half a second at
        // 48000 gives 30 + 10 = 40 frames; without the cast to double, 24000 / 48000 would be 0.
        int frames = 0, most = (int)((double)samples.Length / rate * 60) + 10;
        while ((!device.Exhausted || frames < 2) && frames < most)
        {
            // The device advances before the control, so the control's update runs after this
            // frame's samples have come in.
            device.Update(FRAME);
            mic.Update(FRAME);
            frames++;
        }
        mic.micButtonReleased();
        // One more update with the button up lets the control finish the utterance; the callers
        // look at the sent packages straight after this returns.
        mic.Update(FRAME);
    }

    /// <summary>
    /// Collects one channel of output, 800 samples a frame. Asking for 0.6 s runs 36 frames and
    /// returns 28800 samples.
    /// </summary>
    private static float[] play(MicrophoneControl mic, double seconds)
    {
        var output = new List<float>();
        var block = new float[800];
        for (int i = 0; i < seconds * 60; i++)
        {
            mic.playbackRemoteMic(FRAME);
            // The same block serves every frame, so anything Mix left untouched would otherwise
            // still hold the previous frame's samples.
            Array.Clear(block);
            mic.Mix(block, 1);
            output.AddRange(block);
        }
        return [.. output];
    }

    [Fact]
    public void The_encoder_makes_celt_frames_of_forty_milliseconds_that_decode_to_960_samples()
    {
        var table = new FakeVoiceTable();
        var device = new FakeMicrophone { Rate = 48000 };
        using var mic = new MicrophoneControl(table, device, OUT_RATE);
        speak(mic, device, sine(48000, 0.5), 48000);
        // Half a second is 12.5 frames of 40 ms, so twelve whole frames and a padded one are
        // expected, with one frame of tolerance either way.
        Assert.InRange(table.sent.Count, 12, 14);
        // One decoder serves the whole run because Opus decoding carries state from packet to
        // packet. At 24000 samples a second, 40 ms is 960 samples.
        var decoder = Concentus.OpusCodecFactory.CreateDecoder(24000, 1);
        var pcm = new short[960];
        foreach (var package in table.sent)
        {
            var opus = opusOf(package);
            Assert.InRange(opus.Length, 1, MicrophoneControl.MAX_ENCODED_BYTES);
            Assert.Equal(Concentus.Enums.OpusMode.MODE_CELT_ONLY, Concentus.Structs.OpusPacketInfo.GetEncoderMode(opus));
            Assert.Equal(960, decoder.Decode(opus, pcm, 960, false));
        }
    }

    [Fact]
    public void A_spoken_clip_plays_back_at_another_seat_like_the_source()
    {
        var speaker = new FakeVoiceTable { place = (5u, 2) };
        var device = new FakeMicrophone { Rate = 44100 };
        using var mic = new MicrophoneControl(speaker, device, OUT_RATE);
        var source = sine(44100, 1.2, 300);
        speak(mic, device, source, 44100);
        var listener = new FakeVoiceTable { place = (5u, 0) };
        using var other = new MicrophoneControl(listener, new FakeMicrophone(), OUT_RATE);
        // The whole utterance is queued before any playback, so the listener's timing does not
        // depend on when packages arrive.
        foreach (var package in speaker.sent) other.responsePlayerMicrophone(record(2, opusOf(package)));
        Assert.True(other.GetRemoteMicAmplitude(2) > 0.1f);
        // Playing 0.6 s stops halfway through the 1.2 s clip, when the seat must still count as
        // playing. The further 1.4 s brings the total to 2 s, well past the end.
        var output = play(other, 0.6);
        Assert.True(other.isRemoteMicPlaying(2));
        Assert.True(other.HadUsedMicrophone(2));
        output = [.. output, .. play(other, 1.4)];
        Assert.False(other.isRemoteMicPlaying(2));
        // The clip was spoken at 44100 and heard at 48000, so its 52920 samples become 57600
        // before the two can be compared. The lag search of up to half a second absorbs the delay
        // of buffering and codec.
        var expected = VoiceSignal.resample(source, 44100, OUT_RATE);
        var (corr, _) = VoiceSignal.bestCorrelation(expected, output, maxLag: OUT_RATE / 2);
        Assert.True(corr > 0.9, "correlation " + corr);
        Assert.All(output, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void An_utterance_shorter_than_the_pre_buffer_still_plays()
    {
        var speaker = new FakeVoiceTable();
        var device = new FakeMicrophone();
        using var mic = new MicrophoneControl(speaker, device, OUT_RATE);
        // A clip of 0.2 s makes only about five voice frames, and no later package comes to fill
        // the queue further.
        speak(mic, device, sine(44100, 0.2), 44100);
        Assert.NotEmpty(speaker.sent);
        using var other = new MicrophoneControl(new FakeVoiceTable { place = (77u, 0) }, new FakeMicrophone(), OUT_RATE);
        foreach (var package in speaker.sent) other.responsePlayerMicrophone(record(1, opusOf(package)));
        var output = play(other, 1.0);
        Assert.True(output.Max() > 0.1f);
    }

    [Fact]
    public void The_last_part_of_an_utterance_is_sent_padded_and_a_tap_sends_nothing()
    {
        var table = new FakeVoiceTable();
        var device = new FakeMicrophone { Rate = 24000 };
        using var mic = new MicrophoneControl(table, device, OUT_RATE);
        // 2.5 frames of voice: two whole frames and a half one
        speak(mic, device, sine(24000, 2.5 * 960 / 24000.0), 24000);
        Assert.Equal(3, table.sent.Count);
        // Emptied so that the next check sees only the tap. Its 0.02 s is half a frame, 480
        // samples, and sends nothing, although the same half frame after two whole ones was sent
        // above.
        table.sent.Clear();
        speak(mic, device, sine(24000, 0.02), 24000);
        Assert.Empty(table.sent);
    }

    [Fact]
    public void Stale_decoded_voice_is_dropped_after_three_silent_seconds()
    {
        using var other = new MicrophoneControl(new FakeVoiceTable { place = (77u, 0) }, new FakeMicrophone(), OUT_RATE);
        var speaker = new FakeVoiceTable();
        var device = new FakeMicrophone();
        using var mic = new MicrophoneControl(speaker, device, OUT_RATE);
        speak(mic, device, sine(44100, 0.3), 44100);
        // opusOf drops the seat the voice was sent from, so the frames can be replayed here as
        // seat 3.
        foreach (var package in speaker.sent) other.responsePlayerMicrophone(record(3, opusOf(package)));
        // no mixing happens (no output), so the decoded voice waits until it is too old
        for (int i = 0; i < 4 * 60; i++) other.playbackRemoteMic(FRAME);
        // The 240 calls add up to 4 s, one second past the limit, and no Mix has drained the queue
        // in between.
        Assert.Empty(other.remoteMics[3].decodedSamples);
        var block = new float[800];
        other.Mix(block, 1);
        Assert.All(block, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_spectator_press_plays_the_error_sound_and_sends_nothing()
    {
        var table = new FakeVoiceTable { isSpectator = true };
        var device = new FakeMicrophone();
        using var mic = new MicrophoneControl(table, device, OUT_RATE);
        speak(mic, device, sine(44100, 0.5), 44100);
        Assert.Contains("ui-popError", table.sounds);
        Assert.Empty(table.sent);
        Assert.False(device.IsRecording(null));
    }

    /// <summary>
    /// Only the first row is audible. Each other row changes one input from it: voice switched off,
    /// the seat muted, or a player ID on the table's muted list.
    /// </summary>
    [Theory]
    [InlineData(true, false, "", false)]
    [InlineData(false, false, "", true)]
    [InlineData(true, true, "", true)]
    [InlineData(true, false, "blocked", true)]
    public void The_mute_rule(bool voiceOn, bool seatMuted, string playerID, bool expected)
    {
        var table = new FakeVoiceTable { voiceOn = voiceOn };
        table.muted.Add("blocked");
        using var mic = new MicrophoneControl(table, new FakeMicrophone(), OUT_RATE);
        mic.setMuteRemoteMic(2, seatMuted);
        mic.setPLayerID(2, playerID);
        Assert.Equal(expected, mic.IsRemoteMicMuted(2));
        // Seat 5 was given neither a setting nor an ID, yet counts as muted in every row, even the
        // one where seat 2 is audible.
        Assert.True(mic.IsRemoteMicMuted(5));
    }

    [Fact]
    public void A_muted_seat_and_the_own_seat_are_decoded_and_dropped_but_a_spectator_hears_its_own()
    {
        var speaker = new FakeVoiceTable();
        var device = new FakeMicrophone();
        using var mic = new MicrophoneControl(speaker, device, OUT_RATE);
        speak(mic, device, sine(44100, 0.3), 44100);
        var listener = new FakeVoiceTable { place = (77u, 1) };
        using var other = new MicrophoneControl(listener, new FakeMicrophone(), OUT_RATE);
        // The toggle returns the new state, true for muted here and false when it is called again
        // below.
        Assert.True(other.toggleMuteRemoteMic(3));
        foreach (var package in speaker.sent)
        {
            other.responsePlayerMicrophone(record(3, opusOf(package)));
            other.responsePlayerMicrophone(record(1, opusOf(package)));
        }
        Assert.Empty(other.remoteMics[3].decodedSamples);
        Assert.Empty(other.remoteMics[1].decodedSamples);
        // The flag changes on a table already in use, so this also shows that the control reads it
        // anew rather than once at construction.
        listener.isSpectator = true;
        Assert.False(other.toggleMuteRemoteMic(3));
        other.responsePlayerMicrophone(record(1, opusOf(speaker.sent[0])));
        other.responsePlayerMicrophone(record(3, opusOf(speaker.sent[0])));
        // Exactly one frame of 960 samples shows that nothing from the earlier, dropped packages
        // was left in the queue.
        Assert.Equal(960, other.remoteMics[1].decodedSamples.Count);
        Assert.Equal(960, other.remoteMics[3].decodedSamples.Count);
    }

    [Fact]
    public void Loud_voices_of_two_seats_are_clamped_and_the_game_sounds_are_ducked_then_restored()
    {
        var table = new FakeVoiceTable { place = (1u, 0) };
        using var mic = new MicrophoneControl(table, new FakeMicrophone(), OUT_RATE);
        for (int seat = 1; seat <= 2; seat++)
        {
            // The buffers are filled directly, without the codec, so the levels are exact: 0.9 +
            // 0.9 = 1.8, which must come out as 1. The 2000 samples are more than one block uses.
            mic.remoteMics[seat].buffer.AddRange(Enumerable.Repeat(0.9f, 2000));
            // Set by hand because playbackRemoteMic is not called in this test.
            mic.remoteMics[seat].readingDecoded = true;
        }
        var block = new float[800];
        mic.Mix(block, 2);
        Assert.All(block, v => Assert.Equal(1f, v));
        // The volume is set from Update, not from Mix, so the ducking shows only after this call.
        // The 60 updates that follow, one second without mixing, must bring it back to exactly 1.
        mic.Update(FRAME);
        Assert.Equal(MicrophoneControl.DUCKED_VOLUME, table.volumes[^1]);
        for (int i = 0; i < 60; i++) mic.Update(FRAME);
        Assert.Equal(1f, table.volumes[^1]);
    }

    [Fact]
    public void Hiding_the_button_while_talking_waits_for_the_release()
    {
        var table = new FakeVoiceTable();
        var device = new FakeMicrophone();
        using var mic = new MicrophoneControl(table, device, OUT_RATE);
        var button = new Button { active = true };
        mic.toggleButtonWhenRecording(button, hide: false);
        device.Hear(sine(44100, 1), 44100);
        mic.micButtonDown();
        // Twenty frames are a third of the one-second clip, so the control is still recording when
        // the hide request comes.
        for (int i = 0; i < 20; i++)
        {
            device.Update(FRAME);
            mic.Update(FRAME);
        }
        mic.toggleButtonWhenRecording(button, hide: true);
        Assert.True(button.active);
        mic.micButtonReleased();
        mic.Update(FRAME);
        Assert.False(button.active);
        Assert.Equal(1, button.released);
        Assert.NotEmpty(table.sent);
    }

    private sealed class Button : IPushToTalkButton
    {
        public bool active { get; set; }
        /// <summary>
        /// Only counted, not passed on to the control; the test releases the microphone itself.
        /// </summary>
        public int released;
        public void releaseHeldPress() => released++;
    }
}
