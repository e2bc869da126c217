/*
 * Drives one audio source through the headless host, whose audio backend records clip names,
 * volumes and stream writes instead of making sound. Playback moves on only as frames are stepped,
 * so each test pairs clip lengths with the time it advances. The mute flag and the sound registry
 * are static and outlive a test, so they are reset both before and after each one.
 */
using Velkas.Engine.Audio;
using Velkas.Engine.Core;

namespace Velkas.Engine.Tests.Audio;

public sealed class AudioTests : EngineTest
{
    private readonly AudioSource source;

    public AudioTests()
    {
        Sounds.Clear();
        AudioListener.Mute = false;
        source = new GameObject("Speaker").AddComponent<AudioSource>();
    }

    public override void Dispose()
    {
        AudioListener.Mute = false;
        Sounds.Clear();
        base.Dispose();
    }

    [Fact]
    public void Queued_clips_play_one_after_another()
    {
        source.Enqueue(AudioClip.Tone("a", 440, 0.2f));
        source.Enqueue(AudioClip.Tone("b", 660, 0.2f));
        source.Enqueue(AudioClip.Tone("c", 880, 0.2f));
        Host.Step();
        Assert.Equal(["a"], Host.Audio.Played);
        // Clip a ends at 0.2 s, so 0.25 s is enough for b to start but not to finish; the next 0.5
        // s passes the 0.6 s that all three need.
        Host.Advance(0.25f);
        Assert.Equal(["a", "b"], Host.Audio.Played);
        Host.Advance(0.5f);
        Assert.Equal(["a", "b", "c"], Host.Audio.Played);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_clip_keeps_playing_and_one_shots_overlap()
    {
        source.Clip = AudioClip.Tone("music", 220, 0.1f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioClip.Tone("ui-popUpOpen", 880, 0.05f));
        // Both voices are listed before any frame is stepped, so Play and PlayOneShot reach the
        // backend at once.
        Assert.Equal(2, Host.Audio.PlayingNow.Count);
        Host.Advance(1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(["music"], Host.Audio.PlayingNow);
        source.Stop();
        Host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_silences_what_plays_and_unmute_restores_it()
    {
        source.Volume = 0.8f;
        source.Clip = AudioClip.Tone("music", 220, 1f);
        source.Loop = true;
        source.Play();
        Assert.Equal(0.8f, Host.Audio.VolumeOf("music"), 3);
        AudioListener.Mute = true;
        // A frame must pass before a change of the mute flag reaches a clip that is already
        // playing. The source's own volume stays at 0.8, which is how unmuting can bring it back.
        Host.Step();
        Assert.Equal(0f, Host.Audio.VolumeOf("music"));
        AudioListener.Mute = false;
        Host.Step();
        Assert.Equal(0.8f, Host.Audio.VolumeOf("music"), 3);
    }

    [Fact]
    public void Named_sound_missing_gives_null_and_a_warning()
    {
        Sounds.Register(AudioClip.Tone("turn-bidIncrease", 500, 0.1f));
        Assert.NotNull(Sounds.Get("turn-bidIncrease"));
        Assert.Null(Sounds.Get("no-such-sound"));
        Assert.Contains(LogEntries, e => e.Message.Contains("no-such-sound"));
        source.PlayOneShot(Sounds.Get("no-such-sound"));
        // A missing sound can be handed straight to PlayOneShot: null plays nothing and does not
        // throw.
        Assert.Empty(Host.Audio.Played);
    }

    [Fact]
    public void Wav_bytes_decode_and_garbage_gives_null()
    {
        var wav = MakeWav([0, 16384, -16384, 32767], rate: 8000);
        var clip = AudioClip.FromWav("beep", wav)!;
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(4, clip.Samples.Length);
        // Samples are scaled by 32768, so 16384 becomes 0.5.
        Assert.Equal(0.5f, clip.Samples[1], 3);
        Assert.Null(AudioClip.FromWav("junk", [1, 2, 3, 4, 5]));
    }

    [Fact]
    public void Output_stream_is_filled_as_time_passes()
    {
        var calls = 0;
        var stream = source.GameObject.AddComponent(new AudioOutputStream
        {
            SampleRate = 16000,
            Fill = buffer => { calls++; Array.Fill(buffer, 0.1f); },
        });
        Host.Advance(1f);
        var written = Host.Audio.Streams.Single().Written;
        // One second at 16000 Hz needs at least 16000 samples; the stream may run ahead by up to
        // 1700, about 0.1 s.
        Assert.InRange(written, 16000, 16000 + 1700);
        Assert.True(calls > 1);
        Assert.True(stream.IsOpen);
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file: a 44-byte header, then two bytes per sample. The size field
    /// after RIFF leaves out the first 8 bytes, hence 36 plus the data.
    /// </summary>
    private static byte[] MakeWav(short[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }
}
