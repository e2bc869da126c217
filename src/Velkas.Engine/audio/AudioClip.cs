/*
 * Turns sound data into clips of float samples and holds the named sounds and global volume that
 * playback uses. Load reads a resource's bytes and hands them to FromWav, which walks the RIFF
 * chunks, passes the data chunk to DecodeSamples and wraps the result in an AudioClip. Synthesize
 * and Tone build mono clips from a function instead. Sounds is a static table that has to be
 * filled with Register before Get finds anything, and AudioListener supplies the gain that sources
 * and streams multiply into their own volume.
 */
using System.Buffers.Binary;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;

namespace Velkas.Engine.Audio;

/// <summary>A sound as interleaved samples from -1 to 1, loaded from a WAV file or synthesised in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        // FromWav relies on this check too: a file that declares six channels or a rate of 0 ends
        // here, and the exception is caught there and becomes null.
        if (sampleRate <= 0 || channels is < 1 or > 2) throw new ArgumentException("sample rate must be positive and channels 1 or 2");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// Seconds, not samples: 88200 interleaved samples in 2 channels at 44100 Hz last 1 second.
    /// </summary>
    public float Length => (float)Samples.Length / Channels / SampleRate;
    internal object? BackendHandle { get; set; }

    /// <summary>A mono clip whose sample at time t (seconds) is <paramref name="wave"/>(t).</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int sampleRate = 44100)
    {
        // At least one sample, so a duration of zero or less still gives a clip that is not empty.
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(wave((float)i / sampleRate), -1f, 1f);
        return new AudioClip(name, s, sampleRate, 1);
    }

    /// <summary>A short tone with a soft attack and decay.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f) =>
        Synthesize(name, seconds, t =>
        {
            // The attack rises linearly to full level in 5 ms (t * 200 reaches 1 at 0.005), which
            // avoids a click at the start. The decay is scaled by the duration, so any tone has
            // fallen to e^-4, about 2 percent, at its end.
            var env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 4f / seconds);
            return MathF.Sin(2 * MathF.PI * frequency * t) * env * volume;
        });

    /// <summary>Decodes a PCM WAV file (8, 16 or 32-bit float); null with a warning when it is not one.</summary>
    public static AudioClip? FromWav(string name, byte[] data)
    {
        try
        {
            var span = data.AsSpan();
            if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
                throw new FormatException("not a RIFF/WAVE file");
            int channels = 0, rate = 0, bits = 0, format = 0;
            // Chunks start after the 12 header bytes; each has a 4-byte id, a 4-byte size and then
            // its body.
            var pos = 12;
            while (pos + 8 <= span.Length)
            {
                var id = span.Slice(pos, 4);
                var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
                // Checked before slicing; a size with its top bit set reads as negative and is
                // refused as well.
                if (size < 0 || pos + 8 + size > span.Length) throw new FormatException("chunk runs past the end");
                var body = span.Slice(pos + 8, size);
                if (id.SequenceEqual("fmt "u8))
                {
                    // Fixed offsets within the chunk: format 0, channels 2, rate 4, bits 14. A
                    // body shorter than 16 bytes makes one of these reads throw, which the catch
                    // below turns into null.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                }
                else if (id.SequenceEqual("data"u8))
                {
                    if (channels == 0) throw new FormatException("data before format");
                    // The first data chunk ends the walk, so chunks after it are not read.
                    return new AudioClip(name, DecodeSamples(body, format, bits), rate, channels);
                }
                // Chunk bodies are padded to an even length and the size leaves the pad byte out:
                // a size of 5 advances 8 + 5 + 1 = 14 bytes.
                pos += 8 + size + (size & 1);
            }
            throw new FormatException("no data chunk");
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            Log.Warning($"not a sound: {name} ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Picks the decoder by format tag and bit depth together. The integer divisions drop trailing
    /// bytes that do not fill a sample: 5 bytes of 16-bit data give 2 samples.
    /// </summary>
    private static float[] DecodeSamples(ReadOnlySpan<byte> body, int format, int bits)
    {
        switch (format, bits)
        {
            // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
            case (1, 16):
                var s16 = new float[body.Length / 2];
                for (var i = 0; i < s16.Length; i++) s16[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                return s16;
            // 8-bit WAV samples are unsigned with silence at 128, so 0 becomes -1 and 255 becomes
            // about 0.992.
            case (1, 8):
                var s8 = new float[body.Length];
                for (var i = 0; i < s8.Length; i++) s8[i] = (body[i] - 128) / 128f;
                return s8;
            // Float samples are taken as stored, without clamping to -1..1.
            case (3, 32):
                var f = new float[body.Length / 4];
                for (var i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
                return f;
            default:
                throw new FormatException($"unsupported WAV encoding {format}/{bits}");
        }
    }

    /// <summary>Loads a WAV resource by path without extension; null with a warning when missing.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        var bytes = AppFiles.ReadResourceBytes(resourcePath);
        // The resource path also becomes the clip's name, the key Sounds.Register would file it
        // under.
        return bytes is null ? null : FromWav(resourcePath, bytes);
    }
}

/// <summary>Named sounds ("ui-popUpOpen") the game registers once and plays by name.</summary>
public static class Sounds
{
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    /// <summary>
    /// A second clip with the same name replaces the first. Names are compared ordinally, so case
    /// matters.
    /// </summary>
    public static void Register(AudioClip clip) => Clips[clip.Name] = clip;
    public static bool Has(string name) => Clips.ContainsKey(name);

    /// <summary>The sound by name; null with a warning when none has that name.</summary>
    public static AudioClip? Get(string name)
    {
        if (Clips.TryGetValue(name, out var c)) return c;
        Log.Warning("missing sound: " + name);
        return null;
    }

    public static void Clear() => Clips.Clear();
}

/// <summary>The global volume and mute switch.</summary>
public static class AudioListener
{
    public static bool Mute { get; set; }
    public static float Volume { get; set; } = 1f;
    /// <summary>
    /// Mute leaves Volume untouched, so unmuting brings the old level back. Clamping happens on
    /// reading: a Volume of 1.5 counts as 1.
    /// </summary>
    internal static float Gain => Mute ? 0f : Math.Clamp(Volume, 0f, 1f);
}
