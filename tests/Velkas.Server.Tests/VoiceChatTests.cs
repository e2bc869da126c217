/*
 * Measures whether speech survives the trip from one client's microphone to another client's
 * output. Three real clients are seated and bound to the server's UDP side, and each gets a small
 * table object through which its microphone control sends. A loop of 60 frames a second on the
 * wall clock then drives capture, hands over received voice records and collects the mixed output.
 * The source clip is resampled to the output rate and slid along that output to find the delay
 * with the best correlation. The muted seat runs the same path and must stay silent.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Velkas.Engine.Audio;
using Velkas.Net;
using Velkas.Store;
using Velkas.Voice;
using Xunit.Abstractions;

namespace Velkas.Server.Tests;

/// <summary>
/// Voice end to end through the real server: a WAV heard by one client's fake microphone is spoken with push-to-talk,
/// relayed, decoded and mixed at another seat, and compared with the source.
/// </summary>
[Collection(RealClientCollection.NAME)]
public sealed class VoiceChatTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// Differs from the WAV rate, so the source has to be resampled before it can be compared with
    /// the output.
    /// </summary>
    private const int OUT_RATE = 48000;
    private const int WAV_RATE = 44100;
    private const float FRAME = 1f / 60f;

    private SeatedRoom seated = null!;
    private TestServer t => seated.t;
    /// <summary>
    /// The random part keeps test runs from sharing a file; deleting it is harmless when the test
    /// stopped before writing it.
    /// </summary>
    private readonly string wav = Path.Combine(Path.GetTempPath(), "velkas-voice-" + Guid.NewGuid().ToString("N") + ".wav");

    public async Task InitializeAsync() => seated = await SeatedRoom.StartAsync();

    public async Task DisposeAsync()
    {
        await seated.DisposeAsync();
        File.Delete(wav);
    }

    /// <summary>
    /// The least a microphone control needs from a table: a place and a way to send through the
    /// player's real client. It reports nobody as muted, so the silence at the third seat comes
    /// from setMuteRemoteMic alone.
    /// </summary>
    private sealed class Seat(RealPlayer player) : IVoiceTable
    {
        public uint room;
        public byte seat;
        public (uint room, byte seat)? place => (room, seat);
        public bool isSpectator => false;
        public bool voiceOn => true;
        public bool isMutedPlayer(string playerID) => false;
        public bool sendUdp(byte[] package) => player.client.addToUDPWriteBuffer(package);
        public void setMasterVolume(float volume) { }
        public void playSound(string soundEvent) { }
    }

    private Task<RealPlayer> playerAsync(string id) => seated.playerAsync(id);

    /// <summary>
    /// Sets the room and then pings every 100 ms until the server knows the player's UDP end point.
    /// Repeating matters because a datagram can be lost, and the room comes first because a client
    /// in no room sends no keep-alive.
    /// </summary>
    private async Task bindAsync(RealPlayer p, uint room)
    {
        p.session.roomId = room;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (t.server.context.players.find(p.id)?.udpEndPoint is null)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(p.id + " was never bound");
            p.client.sendPing();
            await Task.Delay(100);
        }
    }

    /// <summary>A known voice-like clip: a gliding tone with a slower second one, shaped by syllable-like swells.</summary>
    private static float[] knownClip(int rate, double seconds)
    {
        var s = new float[(int)(rate * seconds)];
        double phase1 = 0, phase2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double time = (double)i / rate;
            // The phase is summed sample by sample while the frequency glides between 100 and 340
            // Hz, which keeps the wave free of jumps.
            phase1 += 2 * Math.PI * (220 + 120 * Math.Sin(2 * Math.PI * 0.7 * time)) / rate;
            phase2 += 2 * Math.PI * 560 / rate;
            // Swings between 0.2 and 1.0 three times a second. With the factor 0.16 and both tones
            // at their peak, a sample stays within 0.224, far from clipping.
            double envelope = 0.6 + 0.4 * Math.Sin(2 * Math.PI * 3 * time);
            s[i] = (float)(0.16 * envelope * (Math.Sin(phase1) + 0.4 * Math.Sin(phase2)));
        }
        return s;
    }

    private static void writeWav(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 header bytes plus two per sample. The
        // 1.5 second clip has 66150 samples, giving 132336.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        // Clamping first keeps the scaled value within a 16-bit sample.
        foreach (float v in samples) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767));
    }

    [Fact]
    public async Task A_WAV_spoken_at_one_seat_is_heard_at_another_and_not_at_a_seat_that_muted_the_speaker()
    {
        var a = await playerAsync("sa");
        var b = await playerAsync("sb");
        var c = await playerAsync("sc");
        a.client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)52, (ushort)1, 0u, ""), true);
        uint room = (await a.NextAsync<DrelRoomCreatedDTO>()).amount;
        var tables = new Dictionary<RealPlayer, Seat>();
        foreach (var (p, wish) in new[] { (a, (byte)0), (b, (byte)1), (c, (byte)2) })
        {
            p.client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, wish), true);
            // The seat is read from the grant, not assumed from the wish, because muting later
            // goes by seat.
            byte seat = (await p.NextAsync<DrelVelkasRoomInfoDTO>(r => r.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED)).playerSlot;
            tables[p] = new Seat(p) { room = room, seat = seat };
            await bindAsync(p, room);
        }

        var source = knownClip(WAV_RATE, 1.5);
        writeWav(wav, source, WAV_RATE);
        var microphone = new FakeMicrophone { Rate = WAV_RATE };
        microphone.HearWav(wav);
        using var speaker = new MicrophoneControl(tables[a], microphone, OUT_RATE);
        using var hearer = new MicrophoneControl(tables[b], new FakeMicrophone(), OUT_RATE);
        using var muter = new MicrophoneControl(tables[c], new FakeMicrophone(), OUT_RATE);
        muter.setMuteRemoteMic(tables[a].seat, true);

        // every client's frame runs on one wall clock: the index of an output sample is the time it was played
        var heard = new List<float>();
        var mutedOutput = new List<float>();
        // 800 samples, one sixtieth of a second; each frame appends exactly one block, which ties
        // sample index to time.
        var block = new float[OUT_RATE / 60];
        var clock = Stopwatch.StartNew();
        speaker.micButtonDown();
        // How many voice records each listener's control has been given. The snapshot returns the
        // history so far, so each frame skips that many and passes on only the new ones.
        var offered = new Dictionary<RealPlayer, int> { [b] = 0, [c] = 0 };
        // 180 frames are three seconds: the 1.5 second clip and as much again for the delay and
        // the tail.
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            microphone.Update(FRAME);
            if (microphone.Exhausted) speaker.micButtonReleased();
            speaker.Update(FRAME);
            foreach (var (listener, control, into) in new[] { (b, hearer, heard), (c, muter, mutedOutput) })
            {
                var voices = listener.snapshot().OfType<DrelPlayerMicrophoneDTO>().ToList();
                foreach (var voice in voices.Skip(offered[listener])) control.responsePlayerMicrophone(voice);
                offered[listener] = voices.Count;
                control.Update(FRAME);
                // The block is reused for both listeners and every frame, so old samples must not
                // leak into the next mix.
                Array.Clear(block);
                control.Mix(block, 1);
                into.AddRange(block);
            }
            // Measured from the start of the clock, so small delays do not add up; a late frame
            // skips the wait and catches up.
            var wait = TimeSpan.FromSeconds((frame + 1) * FRAME) - clock.Elapsed;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
        }

        int delivered = offered[b];
        Assert.True(delivered >= 30, "frames heard: " + delivered);
        // the muted seat was sent the frames too: it decoded and dropped them
        Assert.Equal(delivered, offered[c]);
        var expected = resample(source, WAV_RATE, OUT_RATE);
        var (correlation, lag) = bestCorrelation(expected, [.. heard], OUT_RATE);
        output.WriteLine($"correlation {correlation:F3}, capture-to-output delay {lag * 1000.0 / OUT_RATE:F0} ms, frames {delivered}");
        Assert.True(correlation > 0.9, "correlation " + correlation);
        Assert.All(mutedOutput, v => Assert.Equal(0f, v));
    }

    private static float[] resample(float[] input, int from, int to)
    {
        // The product needs a long: 66150 times 48000 is over three billion, beyond an int. The
        // result here is 72000 samples.
        var o = new float[(int)((long)input.Length * to / from)];
        for (int i = 0; i < o.Length; i++)
        {
            // The position in the input, blended linearly between two neighbours: output sample 1
            // lies at 0.91875, mostly input sample 1. The last neighbour is clamped to the end of
            // the input.
            double x = (double)i * from / to;
            int j = (int)x;
            float p = input[Math.Min(j, input.Length - 1)], q = input[Math.Min(j + 1, input.Length - 1)];
            o[i] = (float)(p + (q - p) * (x - j));
        }
        return o;
    }

    private static (double, int) bestCorrelation(float[] source, float[] heard, int maxLag)
    {
        // A coarse pass tries every fourth lag up to maxLag, then a fine pass tries each lag
        // within four of the winner. The clip's tones stay at or below 560 Hz, about 86 samples a
        // period at 48000, so steps of four do not jump over a peak.
        int best = 0;
        double bestValue = double.MinValue;
        for (int lag = 0; lag <= maxLag; lag += 4)
        {
            double c = correlate(source, heard, lag);
            if (c > bestValue) (bestValue, best) = (c, lag);
        }
        // Kept apart from best, which the fine pass may change while its bounds still depend on
        // the centre.
        int centre = best;
        for (int lag = Math.Max(0, centre - 4); lag <= centre + 4; lag++)
        {
            double c = correlate(source, heard, lag);
            if (c > bestValue) (bestValue, best) = (c, lag);
        }
        return (bestValue, best);
    }

    private static double correlate(float[] source, float[] heard, int lag)
    {
        int n = Math.Min(source.Length, heard.Length - lag);
        // The loop below leaves out 1920 samples, 40 ms at 48000, at each end. An overlap that
        // leaves nothing gets the lowest value, so it cannot win.
        if (n <= 3840) return double.MinValue;
        double sxy = 0, sxx = 0, syy = 0;
        for (int i = 1920; i < n - 1920; i++)
        {
            double x = source[i], y = heard[i + lag];
            sxy += x * y;
            sxx += x * x;
            syy += y * y;
        }
        // Dividing by both energies makes the result independent of loudness, between -1 and 1.
        // Silence on either side gives 0 instead of a division by zero.
        return sxx <= 0 || syy <= 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }
}
