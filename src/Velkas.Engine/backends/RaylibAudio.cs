/*
 * Plays clips as numbered voices and feeds streamed sound to raylib. Play converts a clip once,
 * stores the result on the clip and starts an alias of it; the returned id is the key for later
 * volume, stop and query calls. Update has to run regularly, because it restarts loops, frees
 * finished voices and refills the streams. Streams sit in a list shared with RaylibStream, and
 * each takes itself out when disposed.
 */
using Raylib_cs;
using Velkas.Engine.Audio;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Backends;

/// <summary>Sound through raylib's mixer: each play is an alias of the clip's sound, so clips overlap.</summary>
internal sealed unsafe class RaylibAudio : IAudioDevice
{
    private sealed class Voice
    {
        public Sound Alias;
        public bool Loop;
    }

    /// <summary>
    /// An entry lives until Stop removes it, so having a key here is what counts as playing.
    /// </summary>
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<Sound> sounds = [];
    private readonly List<RaylibStream> streams = [];
    /// <summary>
    /// Ids are not handed back by Stop, so an old id finds no voice instead of another sound.
    /// </summary>
    private int nextId = 1;

    private RaylibAudio() { }

    /// <summary>Opens the default output; null (and a warning) when there is none, so the game runs silent.</summary>
    public static RaylibAudio? TryOpen()
    {
        // looking for a device where there is none makes the sound libraries print dozens of lines: one warning is ours
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool quiet = AlsaErrors.silence();
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            // Runs even when opening throws, and only undoes a silencing that took effect.
            if (quiet) AlsaErrors.restore();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("no audio device: sounds are silent");
        return null;
    }

    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var baseSound = SoundOf(clip);
        var alias = Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, pitch <= 0 ? 1f : pitch);
        Raylib.PlaySound(alias);
        var id = nextId++;
        voices[id] = new Voice { Alias = alias, Loop = loop };
        return id;
    }

    private Sound SoundOf(AudioClip clip)
    {
        // Later plays of the clip reuse the stored sound; only the first pays for the conversion.
        if (clip.BackendHandle is Sound s) return s;
        var pcm = new short[clip.Samples.Length];
        // 1 becomes 32767 and -0.5 becomes -16383, as the cast drops the fraction.
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767);
        Sound sound;
        // The wave holds a raw pointer, so the array must not move until raylib has copied the
        // samples.
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Length / clip.Channels), // frames, despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds.Add(sound);
        clip.BackendHandle = sound;
        return sound;
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void Stop(int voice)
    {
        // Removing first makes an unknown or already stopped id do nothing, so no alias is
        // unloaded twice.
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public IAudioStreamVoice? OpenStream(int sampleRate, int channels)
    {
        var s = new RaylibStream(sampleRate, channels, streams);
        streams.Add(s);
        return s;
    }

    public void Update(float deltaTime)
    {
        // Walks a copy, because Stop removes entries during the loop.
        foreach (var (id, v) in voices.ToArray())
        {
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            // Looping happens here, so a repeat starts at the first Update that finds the sound
            // finished.
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else Stop(id);
        }
        // Walks the live list: Pump must not dispose a stream, as that would change the list under
        // the loop.
        foreach (var s in streams) s.Pump();
    }

    public void Dispose()
    {
        // Aliases share the sample data of their base sounds, so they go first; the device closes
        // after everything that plays on it.
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var s in streams.ToArray()) s.Dispose();
        foreach (var s in sounds) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// Queues interleaved samples from Write until Pump hands them to raylib in chunks of fixed size.
/// </summary>
internal sealed unsafe class RaylibStream : IAudioStreamVoice
{
    private const int FramesPerBuffer = 1024;
    private readonly AudioStream stream;
    private readonly int channels;
    private readonly Queue<float> pending = new();
    private readonly short[] chunk;
    private readonly List<RaylibStream> owner;
    private bool closed;

    public RaylibStream(int sampleRate, int channels, List<RaylibStream> owner)
    {
        this.channels = channels;
        this.owner = owner;
        chunk = new short[FramesPerBuffer * channels];
        // Applies to streams loaded afterwards, so it must come before the load; Pump sends this
        // same number of frames.
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>
    /// Counts single samples, not frames. Stereo allows 1024 * 2 * 3 = 6144, so 2000 waiting leave
    /// 4144. Write does not enforce the limit, hence the floor at zero.
    /// </summary>
    public int FreeSamples => closed ? 0 : Math.Max(0, FramesPerBuffer * channels * 3 - pending.Count);

    public float Volume
    {
        get;
        set
        {
            // Keeps the value as given; only what raylib receives is clamped.
            field = value;
            if (!closed) Raylib.SetAudioStreamVolume(stream, Math.Clamp(value, 0f, 1f));
        }
    } = 1f;

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples) pending.Enqueue(s);
    }

    internal void Pump()
    {
        if (closed) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            // A short queue is padded with silence: 500 samples waiting for a stereo chunk of 2048
            // leave 1548 zeros.
            for (var i = 0; i < chunk.Length; i++)
                chunk[i] = pending.Count > 0 ? (short)(Math.Clamp(pending.Dequeue(), -1f, 1f) * 32767) : (short)0;
            fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        // Leaves the shared list so that Update no longer pumps this stream.
        owner.Remove(this);
        Raylib.UnloadAudioStream(stream);
    }
}
