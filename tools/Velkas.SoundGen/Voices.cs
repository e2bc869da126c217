/*
 * Turns the name of a voice clip into mono float samples at 16000 Hz. Speak looks up the words
 * with LineOf, has espeak-ng write them to a temporary WAV, reads that back through Wav.Decode,
 * then resamples it and finally trims and scales it. Resampling comes before shaping because the
 * trim margins are counted in samples at the output rate. An unknown clip name or a failed
 * espeak-ng run ends in an exception, not in a silent clip.
 */
using System.Diagnostics;
using System.Globalization;
using Velkas.App;

namespace Velkas.SoundGen;

/// <summary>The English lines of the voice clips, spoken by espeak-ng and cut down to small WAVs.</summary>
public static class Voices
{
    /// <summary>
    /// The index is the number spoken, so "voice_7" reads entry 7; inserting or removing an entry
    /// shifts every later number.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve", "thirteen",
        "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen", "twenty", "twenty one", "twenty two",
        "twenty three", "twenty four", "twenty five",
    ];

    private static readonly Dictionary<string, string> Lines = new(StringComparer.Ordinal)
    {
        ["voice_velka"] = "Velka!",
        ["voice_velka2"] = "I call Velka!",
        ["voice_velka3"] = "Velka, I doubt it!",
        ["voice_velka4"] = "No way. Velka!",
        ["voice_velka5"] = "Velka, show me!",
        ["voice_call"] = "I call!",
        ["voice_rolling_dice1"] = "Rolling the dice!",
        ["voice_rolling_dice2"] = "Let's roll!",
        ["voice_palifico1"] = "Palifico!",
        ["voice_rotation_changed"] = "Direction changed!",
        ["voice_skip"] = "Skip!",
        ["voice_reroll"] = "Reroll!",
        ["voice_calza1"] = "Calza!",
        ["voice_calza2"] = "Calza, exactly!",
        ["voice_wow"] = "Wow!",
        ["voice_wow2"] = "Wow, nice!",
        ["voice_wow3"] = "Whoa!",
        ["voice_ohoh"] = "Uh oh.",
        ["voice_ohoh2"] = "Oh oh!",
        ["voice_ohoh3"] = "Uh oh, risky.",
        ["voice_hmmm"] = "Hmmm.",
        ["voice_hmmm2"] = "Hmm, really?",
        ["voice_hmmm3"] = "Hmmm, let me think.",
        ["voice_hmmm4"] = "Hmm, interesting.",
        ["voice_spoton1"] = "Spot on!",
        ["voice_spoton2"] = "Exactly right!",
        ["voice_ouch1"] = "Ouch!",
        ["voice_ouch2"] = "Oh no!",
        ["voice_ouch3"] = "That hurts!",
        ["voice_ouch4"] = "Ow!",
        ["voice_ouch5"] = "Not again!",
        ["voice_ouch6"] = "Argh!",
        ["voice_come_on1"] = "Come on!",
        ["voice_come_on2"] = "Come on, hurry up!",
        ["voice_come_on3"] = "Come on, your turn!",
        ["voice_autopilot"] = "Autopilot",
        ["voice_activated"] = "activated",
        ["voice_disabled"] = "disabled",
    };

    private static readonly string[] Faces = ["one", "two", "three", "four", "five", "six"];
    private static readonly string[] FacesPlural = ["ones", "twos", "threes", "fours", "fives", "sixes"];

    /// <summary>Speech needs no more than this.</summary>
    public const int Rate = 16000;

    /// <summary>
    /// Checks only the prefix: a name that passes can still make LineOf throw.
    /// </summary>
    public static bool IsVoice(string clip) => clip.StartsWith("voice_", StringComparison.Ordinal);

    /// <summary>The words a voice clip says.</summary>
    public static string LineOf(string clip)
    {
        if (Lines.TryGetValue(clip, out var line)) return line;
        // Cuts by length alone, so the caller must pass a name that begins with the prefix, as
        // IsVoice tests.
        var rest = clip["voice_".Length..];
        // NumberStyles.None accepts digits only, which keeps the index from being negative.
        // "voice_26" is past the last entry, matches no face word either, and reaches the
        // exception.
        if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) && amount < Numbers.Length) return Numbers[amount];
        var face = Array.IndexOf(Faces, rest);
        if (face >= 0) return Faces[face];
        var plural = Array.IndexOf(FacesPlural, rest);
        if (plural >= 0) return FacesPlural[plural];
        throw new ArgumentException("no line for the voice clip " + clip);
    }

    /// <summary>Speaks the line with espeak-ng, trims the silence around it and scales it to the peak.</summary>
    public static float[] Speak(string clip, string espeak)
    {
        // The GUID gives each call its own file, so parallel calls don't overwrite each other's
        // speech.
        var wav = Path.Combine(Path.GetTempPath(), "velkas-voice-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var info = new ProcessStartInfo(espeak) { RedirectStandardError = true, RedirectStandardOutput = true };
            // ArgumentList passes each entry as one argument, so lines with spaces or apostrophes
            // need no quoting.
            foreach (var a in new[] { "-v", "en-us+m3", "-s", "150", "-p", "45", "-a", "160", "-w", wav, LineOf(clip) }) info.ArgumentList.Add(a);
            using (var p = Process.Start(info)!)
            {
                p.WaitForExit();
                if (p.ExitCode != 0) throw new InvalidOperationException("espeak-ng failed for " + clip + ": " + p.StandardError.ReadToEnd());
            }
            var (samples, rate) = Wav.Decode(File.ReadAllBytes(wav));
            return Shape(Resample(samples, rate, Rate));
        }
        finally
        {
            // Runs on failure too; File.Delete accepts a file that was never created, for example
            // when LineOf throws first.
            File.Delete(wav);
        }
    }

    /// <summary>
    /// Linear interpolation between neighbouring samples. From 22050 to 16000, output 1 lies at
    /// input position 1.378, so it is 62% of sample 1 plus 38% of sample 2.
    /// </summary>
    private static float[] Resample(float[] input, int from, int to)
    {
        if (from == to) return input;
        // The long product matters: at 16000 Hz an int would overflow beyond 134217 input samples,
        // about six seconds at 22050 Hz.
        var n = (int)((long)input.Length * to / from);
        var output = new float[n];
        for (var i = 0; i < n; i++)
        {
            var x = (double)i * from / to;
            var j = (int)x;
            var f = (float)(x - j);
            var a = input[Math.Min(j, input.Length - 1)];
            // The right-hand neighbour of the last sample would lie past the end, so that sample
            // is repeated.
            var b = input[Math.Min(j + 1, input.Length - 1)];
            output[i] = a + (b - a) * f;
        }
        return output;
    }

    private static float[] Shape(float[] s)
    {
        const float threshold = 0.01f;
        var first = Array.FindIndex(s, v => MathF.Abs(v) > threshold);
        var last = Array.FindLastIndex(s, v => MathF.Abs(v) > threshold);
        // With nothing above the threshold, or no samples at all, the input is returned unscaled;
        // this also keeps the peak division below away from zero.
        if (first < 0) return s;
        // Keeps 200 samples (12.5 ms) before the first loud one and 400 (25 ms) after the last, so
        // soft onsets and endings survive the cut.
        first = Math.Max(0, first - 200);
        last = Math.Min(s.Length - 1, last + 400);
        var cut = s[first..(last + 1)];
        var max = cut.Max(MathF.Abs);
        // A clip peaking at 0.5 is multiplied by 1.7, which brings its loudest sample to 0.85.
        for (var i = 0; i < cut.Length; i++) cut[i] *= 0.85f / max;
        return cut;
    }
}
