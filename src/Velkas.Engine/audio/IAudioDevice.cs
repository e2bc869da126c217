namespace Velkas.Engine.Audio;

/// <summary>A backend's sound output. Voices are numbered; 0 means "nothing is playing".</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no output device opened: everything plays silently.</summary>
    bool IsAvailable { get; }
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    IAudioStreamVoice? OpenStream(int sampleRate, int channels);
    void Update(float deltaTime);
}

/// <summary>An output stream fed with interleaved samples from -1 to 1.</summary>
public interface IAudioStreamVoice : IDisposable
{
    /// <summary>How many more samples the stream wants now.</summary>
    int FreeSamples { get; }
    void Write(ReadOnlySpan<float> samples);
    float Volume { get; set; }
}

/// <summary>No output: plays nothing and reports nothing as playing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => 0;
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }
    public IAudioStreamVoice? OpenStream(int sampleRate, int channels) => null;
    public void Update(float deltaTime) { }
    public void Dispose() { }
}
