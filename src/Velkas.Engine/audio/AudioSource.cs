/*
 * Plays clips and sample streams through the backend's audio device. Components add themselves to
 * AudioSystem's lists in Register and leave them in Unregister; each frame AudioSystem.Tick
 * advances the device and then ticks them. An AudioSource keeps the device's voice numbers, and
 * its Tick notices ended voices, starts the next queued clip and passes on volume changes. An
 * AudioOutputStream holds an open device stream only while registered and feeds it from Fill or
 * Write.
 */
using Velkas.Engine.Core;

namespace Velkas.Engine.Audio;

/// <summary>Plays clips: the main clip (optionally looping), one-shots over it, and a queue played one after another.</summary>
public sealed class AudioSource : Component
{
    private int voice;
    /// <summary>
    /// The volume here is the scale given to PlayOneShot, not the final level, so Tick can
    /// recompute the level when Gain changes.
    /// </summary>
    private readonly List<(int voice, float volume)> oneShots = [];
    private Queue<AudioClip> queue = new();
    /// <summary>
    /// The gain last sent to the device; -1 lies outside the normal range, so the first comparison
    /// in Tick sees a change.
    /// </summary>
    private float appliedGain = -1;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    private IAudioDevice Device => GameHost.Current.Backend.Audio;
    private float Gain => Mute ? 0 : Volume * AudioListener.Gain;

    /// <summary>
    /// One-shots do not count. A waiting queue does, which covers the gap between one clip's end
    /// and the Tick that starts the next.
    /// </summary>
    public bool IsPlaying => voice != 0 && Device.IsPlaying(voice) || queue.Count > 0;

    public int QueuedCount => queue.Count;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        // Stops before the null check, so playing a null clip silences the main voice. The queue
        // and the one-shots are left alone.
        StopMain();
        if (Clip is null) return;
        voice = Device.Play(Clip, Gain, Pitch, Loop);
        appliedGain = Gain;
    }

    public void Play(AudioClip? clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Plays a clip once over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        var v = Device.Play(clip, Gain * volumeScale, Pitch, false);
        if (v != 0) oneShots.Add((v, volumeScale));
    }

    /// <summary>Plays the clip after the main clip and the clips queued before it have ended.</summary>
    public void Enqueue(AudioClip? clip)
    {
        if (clip is null) return;
        queue.Enqueue(clip);
        // Starts at once when the main voice is idle; otherwise Tick does it after the current
        // clip ends. A looping main clip therefore holds the queue back.
        if (voice == 0 || !Device.IsPlaying(voice)) PlayNextQueued();
    }

    public void Stop()
    {
        queue.Clear();
        StopMain();
        foreach (var (v, _) in oneShots) Device.Stop(v);
        oneShots.Clear();
    }

    private void StopMain()
    {
        if (voice != 0) Device.Stop(voice);
        voice = 0;
    }

    /// <summary>
    /// Replaces Clip with the queued one and plays it without looping, whatever Loop says. Clips
    /// for which the device returns 0 are skipped, so a device that plays nothing empties the queue
    /// in one call.
    /// </summary>
    private void PlayNextQueued()
    {
        while (queue.Count > 0)
        {
            var clip = queue.Dequeue();
            Clip = clip;
            voice = Device.Play(clip, Gain, Pitch, false);
            appliedGain = Gain;
            if (voice != 0) return;
        }
    }

    internal void Tick()
    {
        // Ended voices are cleared first, so the next queued clip starts in this same frame and
        // the volume step below reaches only voices still in use.
        if (voice != 0 && !Device.IsPlaying(voice)) voice = 0;
        if (voice == 0 && queue.Count > 0) PlayNextQueued();
        oneShots.RemoveAll(o => !Device.IsPlaying(o.voice));
        // Compares the combined gain, so a change to Volume, Mute or the AudioListener reaches
        // voices already playing, while an unchanged gain costs no device calls.
        if (MathF.Abs(Gain - appliedGain) > 1e-4f)
        {
            appliedGain = Gain;
            if (voice != 0) Device.SetVolume(voice, Gain);
            foreach (var (v, scale) in oneShots) Device.SetVolume(v, Gain * scale);
        }
    }

    protected override void OnCloned()
    {
        // The clone forgets the voice without stopping it, since that number belongs to the source
        // it was cloned from. The queue is replaced rather than cleared for the same reason.
        voice = 0;
        queue = new Queue<AudioClip>();
    }

    internal override void Register(GameHost host) => host.AudioSystem.Sources.Add(this);

    internal override void Unregister(GameHost host)
    {
        host.AudioSystem.Sources.Remove(this);
        Stop();
    }
}

/// <summary>
/// A stream of samples a component fills (voice playback): <see cref="Write"/> queues samples, or
/// <see cref="Fill"/> is asked each frame for as many as the device wants.
/// </summary>
public sealed class AudioOutputStream : Component
{
    private IAudioStreamVoice? stream;
    private float[] buffer = [];

    public int SampleRate { get; set; } = 48000;
    public int Channels { get; set; } = 1;
    public float Volume { get; set; } = 1f;
    /// <summary>Called with a buffer to fill completely; samples interleaved, -1..1.</summary>
    public Action<float[]>? Fill { get; set; }
    public bool IsOpen => stream is not null;

    public void Write(ReadOnlySpan<float> samples) => stream?.Write(samples);

    internal void Tick()
    {
        if (stream is null) return;
        stream.Volume = Volume * AudioListener.Gain;
        var free = stream.FreeSamples;
        if (Fill is null || free <= 0) return;
        // Fill gets the whole array and must fill all of it, so the length has to equal the free
        // count exactly; the array is reused while that count stays the same.
        if (buffer.Length != free) buffer = new float[free];
        // Whatever Fill leaves unwritten plays as silence instead of repeating the previous frame.
        Array.Clear(buffer);
        Fill(buffer);
        stream.Write(buffer);
    }

    internal override void Register(GameHost host)
    {
        // The rate and channel count are read only here, so later changes do not affect an open
        // stream. A device without streams returns null, and Tick and Write then do nothing.
        stream = host.Backend.Audio.OpenStream(SampleRate, Channels);
        host.AudioSystem.Streams.Add(this);
    }

    internal override void Unregister(GameHost host)
    {
        host.AudioSystem.Streams.Remove(this);
        stream?.Dispose();
        stream = null;
    }

    protected override void OnCloned()
    {
        stream = null;
        buffer = [];
    }
}

internal sealed class AudioSystem
{
    public readonly List<AudioSource> Sources = [];
    public readonly List<AudioOutputStream> Streams = [];

    public void Tick(IAudioDevice device, float dt)
    {
        // The device goes first, so voices that end in this frame are already gone when the
        // sources check them.
        device.Update(dt);
        // Iterates over a copy, because code run during a tick may register or unregister
        // components.
        foreach (var s in Sources.ToArray()) s.Tick();
        foreach (var s in Streams.ToArray()) s.Tick();
    }

    public void Shutdown()
    {
        Sources.Clear();
        Streams.Clear();
    }
}
