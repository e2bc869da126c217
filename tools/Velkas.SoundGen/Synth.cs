namespace Velkas.SoundGen;

/// <summary>A small mono synthesiser: tones, bells, plucks, noise bursts and clicks mixed into one buffer.</summary>
public sealed class Synth
{
    public const int Rate = 22050;

    private readonly float[] buffer;
    private readonly Random random;

    public Synth(float seconds, int seed)
    {
        buffer = new float[Math.Max(1, (int)(seconds * Rate))];
        random = new Random(seed);
    }

    public Random Random => random;
    public float Seconds => (float)buffer.Length / Rate;

    /// <summary>A sine partial with an exponential decay and a soft attack.</summary>
    public Synth Tone(float start, float freq, float length, float gain, float decay = 6f, float attack = 0.004f, float vibrato = 0f)
    {
        var n0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        double phase = 0;
        for (var i = 0; i < n && n0 + i < buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-t * decay) * Fade(i, n);
            var f = freq * (1f + vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t));
            phase += 2 * Math.PI * f / Rate;
            buffer[n0 + i] += (float)Math.Sin(phase) * env * gain;
        }
        return this;
    }

    /// <summary>A tone that glides from one frequency to another.</summary>
    public Synth Glide(float start, float from, float to, float length, float gain, float decay = 4f)
    {
        var n0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        double phase = 0;
        for (var i = 0; i < n && n0 + i < buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var f = from * MathF.Pow(to / from, t / length);
            var env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * decay) * Fade(i, n);
            phase += 2 * Math.PI * f / Rate;
            buffer[n0 + i] += (float)Math.Sin(phase) * env * gain;
        }
        return this;
    }

    /// <summary>A bell: inharmonic partials that fade at different speeds.</summary>
    public Synth Bell(float start, float freq, float length, float gain)
    {
        Tone(start, freq, length, gain, 3.5f);
        Tone(start, freq * 2.76f, length * 0.6f, gain * 0.35f, 7f);
        Tone(start, freq * 5.4f, length * 0.3f, gain * 0.15f, 12f);
        return this;
    }

    /// <summary>A marimba-like note: fundamental with a quickly dying fourth harmonic.</summary>
    public Synth Marimba(float start, float freq, float length, float gain)
    {
        Tone(start, freq, length, gain, 9f, 0.002f);
        Tone(start, freq * 4f, length * 0.25f, gain * 0.3f, 30f, 0.001f);
        Tone(start, freq * 10f, 0.02f, gain * 0.1f, 120f, 0.0005f);
        return this;
    }

    /// <summary>A plucked string (Karplus-Strong).</summary>
    public Synth Pluck(float start, float freq, float length, float gain)
    {
        var period = Math.Max(2, (int)(Rate / freq));
        var ring = new float[period];
        for (var i = 0; i < period; i++) ring[i] = random.NextSingle() * 2 - 1;
        var n0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && n0 + i < buffer.Length; i++)
        {
            var j = i % period;
            var next = (j + 1) % period;
            var v = ring[j];
            ring[j] = 0.498f * (ring[j] + ring[next]);
            buffer[n0 + i] += v * gain * Fade(i, n);
        }
        return this;
    }

    /// <summary>Band-limited noise: a burst whose brightness follows <paramref name="tone"/> (0 dark to 1 bright).</summary>
    public Synth Noise(float start, float length, float gain, float tone, float decay = 20f, float attack = 0.001f)
    {
        var n0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        float low = 0, band = 0;
        var f = 2f * MathF.Sin(MathF.PI * Math.Clamp(200f + tone * 6000f, 50f, 4000f) / Rate);
        for (var i = 0; i < n && n0 + i < buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var x = random.NextSingle() * 2 - 1;
            low += f * band;
            var high = x - low - 0.6f * band;
            band += f * high;
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-t * decay) * Fade(i, n);
            buffer[n0 + i] += band * env * gain;
        }
        return this;
    }

    /// <summary>A swelling or falling noise sweep (whooshes and slides).</summary>
    public Synth Sweep(float start, float length, float gain, float fromTone, float toTone)
    {
        var n0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        float low = 0, band = 0;
        for (var i = 0; i < n && n0 + i < buffer.Length; i++)
        {
            var u = (float)i / n;
            var tone = fromTone + (toTone - fromTone) * u;
            var f = 2f * MathF.Sin(MathF.PI * Math.Clamp(200f + tone * 6000f, 50f, 4000f) / Rate);
            var x = random.NextSingle() * 2 - 1;
            low += f * band;
            var high = x - low - 0.5f * band;
            band += f * high;
            var env = MathF.Sin(MathF.PI * u);
            buffer[n0 + i] += band * env * env * gain;
        }
        return this;
    }

    /// <summary>A short wooden knock (a die on the table).</summary>
    public Synth Knock(float start, float gain, float pitch = 1f)
    {
        Noise(start, 0.05f, gain * 0.9f, 0.55f * pitch, 70f);
        Tone(start, 380f * pitch, 0.08f, gain * 0.7f, 45f, 0.0008f);
        Tone(start, 1150f * pitch, 0.04f, gain * 0.25f, 80f, 0.0005f);
        return this;
    }

    /// <summary>Many small clicks spread over a span (dice rattling in a cup).</summary>
    public Synth Rattle(float start, float length, int clicks, float gain)
    {
        for (var i = 0; i < clicks; i++)
        {
            var t = start + length * MathF.Pow(random.NextSingle(), 0.8f);
            Knock(t, gain * (0.4f + 0.6f * random.NextSingle()), 1.4f + random.NextSingle() * 0.9f);
        }
        Sweep(start, length, gain * 0.25f, 0.3f, 0.45f);
        return this;
    }

    private static float Fade(int i, int n)
    {
        const int edge = 64;
        var left = n - i;
        return left < edge ? left / (float)edge : 1f;
    }

    /// <summary>The mix, trimmed of trailing silence and scaled to the peak.</summary>
    public float[] Render(float peak = 0.8f)
    {
        if (!buffer.All(float.IsFinite)) throw new InvalidOperationException("the mix ran away (not a finite sample)");
        var max = buffer.Max(MathF.Abs);
        // the tail below about -50 dB of the peak is cut, with a short fade
        var last = buffer.Length - 1;
        while (last > 0 && MathF.Abs(buffer[last]) < max * 0.003f) last--;
        var output = buffer[..(last + 1)];
        var fade = Math.Min(256, output.Length);
        for (var i = 0; i < fade; i++) output[output.Length - 1 - i] *= i / (float)fade;
        if (max > 0) for (var i = 0; i < output.Length; i++) output[i] *= peak / max;
        return output;
    }

    /// <summary>The frequency of a note <paramref name="semitones"/> above A4.</summary>
    public static float Note(float semitones) => 440f * MathF.Pow(2f, semitones / 12f);
}
