/*
 * Simulates sound output by time alone. Play records a clip under a new voice number, Update moves
 * each voice forward and removes those that reach their clip's end, and IsPlaying only asks
 * whether the number is still in the table. Streams opened here are drained by the same Update, so
 * nothing ends or empties until it is called.
 */
using Velkas.Engine.Audio;

namespace Velkas.Engine.Backends;

/// <summary>Plays nothing aloud but keeps time: a voice lasts its clip's length (over the pitch), so tests can follow queues.</summary>
public sealed class HeadlessAudio : IAudioDevice
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public float Position, Pitch, Volume;
        public bool Loop;
    }

    private readonly Dictionary<int, Voice> voices = [];
    /// <summary>
    /// Starts at 1 because voice 0 means that nothing is playing.
    /// </summary>
    private int nextId = 1;

    public bool IsAvailable => true;
    /// <summary>Names of every clip started, in order.</summary>
    public List<string> Played { get; } = [];
    public IReadOnlyCollection<string> PlayingNow => voices.Values.Select(v => v.Clip.Name).ToArray();
    public float VolumeOf(string clip) => voices.Values.FirstOrDefault(v => v.Clip.Name == clip)?.Volume ?? 0f;
    public List<HeadlessStream> Streams { get; } = [];

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = nextId++;
        // A pitch of zero or less would never reach the clip's end, so it counts as 1.
        voices[id] = new Voice { Clip = clip, Pitch = pitch <= 0 ? 1 : pitch, Volume = volume, Loop = loop };
        Played.Add(clip.Name);
        return id;
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void Stop(int voice) => voices.Remove(voice);

    public IAudioStreamVoice? OpenStream(int sampleRate, int channels)
    {
        var s = new HeadlessStream(sampleRate, channels);
        Streams.Add(s);
        return s;
    }

    public void Update(float deltaTime)
    {
        foreach (var (id, v) in voices.ToArray())
        {
            // Position is in clip seconds: at pitch 2 a 1-second clip ends after 0.5 seconds.
            v.Position += deltaTime * v.Pitch;
            if (v.Position < v.Clip.Length) continue;
            // Keeps the overshoot, so a 1-second loop at 1.25 goes on from 0.25. An empty clip is
            // removed even when looping, as a remainder by zero would give NaN.
            if (v.Loop && v.Clip.Length > 0) v.Position %= v.Clip.Length;
            else voices.Remove(id);
        }
        foreach (var s in Streams) s.Consume(deltaTime);
    }

    public void Dispose() => voices.Clear();
}

/// <summary>A stream that takes about a tenth of a second of samples ahead and drains in step with time.</summary>
public sealed class HeadlessStream(int sampleRate, int channels) : IAudioStreamVoice
{
    private float buffered;

    public int SampleRate { get; } = sampleRate;
    public int Channels { get; } = channels;
    public long Written { get; private set; }
    public float Volume { get; set; } = 1f;
    public bool Closed { get; private set; }
    /// <summary>
    /// Room for a tenth of a second: 48000 Hz mono allows 4800 samples, less those still buffered.
    /// </summary>
    public int FreeSamples => Closed ? 0 : Math.Max(0, SampleRate * Channels / 10 - (int)buffered);

    public void Write(ReadOnlySpan<float> samples)
    {
        Written += samples.Length;
        buffered += samples.Length;
    }

    /// <summary>
    /// One frame of 1/60 second at 48000 Hz mono takes 800 samples; the level stops at 0 when the
    /// writer falls behind.
    /// </summary>
    internal void Consume(float seconds) => buffered = MathF.Max(0, buffered - seconds * SampleRate * Channels);

    public void Dispose() => Closed = true;
}
