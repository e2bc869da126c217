namespace Velkas.Engine.Audio;

/// <summary>
/// A backend's sound input. A capture writes into a looping clip of mono samples (-1 to 1) whose write position
/// the caller follows, as a recorder that never stops until it is ended.
/// </summary>
public interface IMicrophone : IDisposable
{
    /// <summary>False when no capture device could be opened: nothing records.</summary>
    bool IsAvailable { get; }

    string[] Devices { get; }

    /// <summary>The lowest and highest capture rates of a device (null: the default one); 0 when unknown.</summary>
    (int min, int max) GetDeviceCaps(string? device);

    /// <summary>Starts a capture into a new looping clip of <paramref name="seconds"/>; null when nothing records.</summary>
    MicrophoneClip? Start(string? device, int seconds, int frequency);

    void End(string? device);

    bool IsRecording(string? device);

    /// <summary>The next sample the running capture will write; 0 without one.</summary>
    int GetPosition(string? device);

    /// <summary>Main thread, once a frame: moves what the device captured into the clip.</summary>
    void Update(float deltaTime);
}

/// <summary>The looping clip of a capture: mono samples written at <see cref="Position"/>, wrapping round.</summary>
public sealed class MicrophoneClip(int frequency, int length)
{
    private readonly float[] samples = new float[Math.Max(1, length)];

    public int Frequency { get; } = frequency;
    public int Channels => 1;
    public int Length => samples.Length;
    public int Position { get; private set; }

    /// <summary>Appends captured samples at the write position, wrapping round the clip.</summary>
    public void Append(ReadOnlySpan<float> captured)
    {
        foreach (float s in captured)
        {
            samples[Position] = s;
            Position = (Position + 1) % samples.Length;
        }
    }

    /// <summary>Copies <paramref name="target"/>'s length of samples starting at <paramref name="offset"/>, wrapping round.</summary>
    public void GetData(Span<float> target, int offset)
    {
        int at = ((offset % samples.Length) + samples.Length) % samples.Length;
        for (int i = 0; i < target.Length; i++)
        {
            target[i] = samples[at];
            at = (at + 1) % samples.Length;
        }
    }
}

/// <summary>No capture device: the push-to-talk button says so and nothing records.</summary>
public sealed class NoMicrophone : IMicrophone
{
    public static readonly NoMicrophone Instance = new();
    public bool IsAvailable => false;
    public string[] Devices => [];
    public (int min, int max) GetDeviceCaps(string? device) => (0, 0);
    public MicrophoneClip? Start(string? device, int seconds, int frequency) => null;
    public void End(string? device) { }
    public bool IsRecording(string? device) => false;
    public int GetPosition(string? device) => 0;
    public void Update(float deltaTime) { }
    public void Dispose() { }
}

/// <summary>
/// The headless backend's microphone: it "hears" the samples a test gives it (a WAV's or any), in step with the
/// frame clock, and silence once they run out.
/// </summary>
public sealed class FakeMicrophone : IMicrophone
{
    private readonly object gate = new();
    private MicrophoneClip? clip;
    private float[] source = [];
    private int sourceRate = 44100;
    private double cursor;
    private double owed;

    public int Rate { get; set; } = 44100;
    public bool IsAvailable { get; set; } = true;
    public string[] Devices => IsAvailable ? ["Fake microphone"] : [];

    /// <summary>What the microphone hears from now on, at <paramref name="rate"/> samples a second.</summary>
    public void Hear(ReadOnlySpan<float> samples, int rate)
    {
        lock (gate)
        {
            source = samples.ToArray();
            sourceRate = rate;
            cursor = 0;
        }
    }

    /// <summary>Hears a 16-bit PCM WAV file (its first channel).</summary>
    public void HearWav(string path)
    {
        var clip = AudioClip.FromWav(Path.GetFileName(path), File.ReadAllBytes(path)) ?? throw new InvalidDataException("not a 16-bit PCM WAV file: " + path);
        var data = new float[clip.Samples.Length / clip.Channels];
        for (int i = 0; i < data.Length; i++) data[i] = clip.Samples[i * clip.Channels];
        Hear(data, clip.SampleRate);
    }

    /// <summary>All of what it was given has been heard.</summary>
    public bool Exhausted
    {
        get { lock (gate) return cursor >= source.Length; }
    }

    public (int min, int max) GetDeviceCaps(string? device) => IsAvailable ? (Rate, Rate) : (0, 0);

    public MicrophoneClip? Start(string? device, int seconds, int frequency)
    {
        if (!IsAvailable) return null;
        lock (gate)
        {
            clip = new MicrophoneClip(frequency, seconds * frequency);
            owed = 0;
            return clip;
        }
    }

    public void End(string? device)
    {
        lock (gate) clip = null;
    }

    public bool IsRecording(string? device)
    {
        lock (gate) return clip is not null;
    }

    public int GetPosition(string? device)
    {
        lock (gate) return clip?.Position ?? 0;
    }

    public void Update(float deltaTime)
    {
        lock (gate)
        {
            if (clip is null) return;
            owed += deltaTime * clip.Frequency;
            int n = (int)owed;
            if (n <= 0) return;
            owed -= n;
            // never more than the clip holds in one frame, as a real device would overrun
            n = Math.Min(n, clip.Length - 1);
            var heard = new float[n];
            double step = (double)sourceRate / clip.Frequency;
            for (int i = 0; i < n; i++)
            {
                int at = (int)cursor;
                heard[i] = at < source.Length ? source[at] : 0f;
                cursor += step;
            }
            clip.Append(heard);
        }
    }

    public void Dispose() => End(null);
}
