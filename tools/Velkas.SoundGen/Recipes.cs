/*
 * Builds the samples of a sound effect from nothing but its clip name. Make takes a seed, a
 * trailing number and a variant from the name, then walks a chain of prefix and exact tests; the
 * first match sets up a Synth, adds its notes and noises and returns what Render gives. Emote
 * handles the numbered emote clips, and a name that matches no test gets a chime drawn from its
 * seed. There is no shared changing state, so clips can be made in any order. Where one prefix
 * contains another, the longer one has to be tested first.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velkas.SoundGen;

/// <summary>How each non-voice clip sounds, chosen by its name: dice rattles, clicks, chimes, coins and motifs.</summary>
public static partial class Recipes
{
    // a major pentatonic from C5 upwards, in semitones above A4
    private static readonly int[] Pentatonic = [3, 5, 7, 10, 12, 15, 17, 19, 22, 24, 27, 29, 31, 34, 36, 39, 41, 43];

    /// <summary>
    /// The index is held inside the table, so recipes may add offsets to a clip's number freely:
    /// anything below 0 gives the first note and anything above 17 the last.
    /// </summary>
    private static float Penta(int i) => Synth.Note(Pentatonic[Math.Clamp(i, 0, Pentatonic.Length - 1)]);

    /// <summary>A stable seed from a name.</summary>
    public static int Seed(string name)
    {
        // The start value is too large for an int, so the constant cast compiles only in an
        // unchecked context; the multiplications also rely on wrapping.
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in name) h = (h ^ c) * 16777619;
            // The mask clears the sign bit, so the seed is never negative.
            return h & 0x7FFFFFFF;
        }
    }

    /// <summary>
    /// Only the word "minus" makes a number negative; a plain hyphen is a separator. So "-002" is
    /// read as 2 and "-minus02" as −2.
    /// </summary>
    [GeneratedRegex(@"(-?minus)?(\d+)$")]
    private static partial Regex TrailingNumber();

    /// <summary>The trailing number of a name ("..._07" gives 7, "...-minus02" gives −2); 0 without one.</summary>
    public static int NumberOf(string name)
    {
        var m = TrailingNumber().Match(name);
        if (!m.Success) return 0;
        // Leading zeros do no harm, but a run of digits too long for an int throws
        // OverflowException.
        var n = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return m.Groups[1].Success ? -n : n;
    }

    /// <summary>
    /// Returns the samples for one clip. The tests are case-sensitive and run from top to bottom,
    /// so a new recipe must stand above any broader prefix that would catch its name.
    /// </summary>
    public static float[] Make(string name)
    {
        var seed = Seed(name);
        var n = NumberOf(name);
        // A name ending in "-001" or without such an ending is variant 0. The same digits also
        // land in n, so for "-002" n is 2 while variant is 1; a recipe should use the one that
        // suits its naming.
        var variant = name.EndsWith("-002", StringComparison.Ordinal) ? 1 : name.EndsWith("-003", StringComparison.Ordinal) ? 2 : 0;
        // Each recipe starts from a fresh Synth with the name's seed, and only the length differs.
        Synth S(float seconds) => new(seconds, seed);

        // Clip numbers count from 1 and the table from 0, hence n − 1: number 1 gets the first
        // note, 3 semitones above A4.
        if (name.StartsWith("bidding-bid-start_", StringComparison.Ordinal)) return S(0.5f).Marimba(0, Penta(n - 1), 0.5f, 0.7f).Render(0.7f);
        if (name.StartsWith("bidding-bid-low_", StringComparison.Ordinal)) return S(0.6f).Tone(0, Penta(n - 1) / 2, 0.6f, 0.6f, 5f).Tone(0, Penta(n - 1), 0.4f, 0.2f, 8f).Render(0.6f);
        // Starts four steps further up than the first bid: number 1 takes index 4, which is 12
        // semitones. From number 13 on, the clamp in Penta gives the same top note.
        if (name.StartsWith("bidding-bid-high_", StringComparison.Ordinal)) return S(0.6f).Bell(0, Penta(n + 4), 0.6f, 0.5f).Render(0.5f);
        // The two notes stay 7 semitones apart while the variant lifts both by 2: 15 and 22, then
        // 17 and 24, then 19 and 26.
        if (name.StartsWith("bidding-wild", StringComparison.Ordinal)) return S(0.5f).Bell(0, Synth.Note(15 + variant * 2), 0.45f, 0.5f).Bell(0.07f, Synth.Note(22 + variant * 2), 0.4f, 0.4f).Render(0.6f);
        if (name.StartsWith("bidding-auctionRing_", StringComparison.Ordinal)) return S(0.6f).Bell(0, Penta(n + 2), 0.6f, 0.6f).Bell(0.1f, Penta(n + 4), 0.5f, 0.3f).Render(0.6f);
        // The variant moves both ends of the glide by a semitone, so its span stays at 7.
        if (name.StartsWith("bidding-riskUp", StringComparison.Ordinal)) return S(0.35f).Glide(0, Synth.Note(0 + variant), Synth.Note(7 + variant), 0.3f, 0.5f).Render(0.5f);
        // The same two notes in opposite order: 10 then 5 when the name contains "Anti", otherwise
        // 5 then 10.
        if (name.StartsWith("bidding-pointer", StringComparison.Ordinal))
            return name.Contains("Anti", StringComparison.Ordinal)
                ? S(0.3f).Marimba(0, Synth.Note(10), 0.2f, 0.6f).Marimba(0.08f, Synth.Note(5), 0.2f, 0.5f).Render(0.6f)
                : S(0.3f).Marimba(0, Synth.Note(5), 0.2f, 0.6f).Marimba(0.08f, Synth.Note(10), 0.2f, 0.5f).Render(0.6f);

        // The note climbs one step of the scale with the count: 1 gives index 4 and 2 gives index
        // 5, until the table ends.
        if (name.StartsWith("accusation-countGood-", StringComparison.Ordinal)) return S(0.45f).Marimba(0, Penta(n + 3), 0.45f, 0.7f).Tone(0, Penta(n + 3) * 2, 0.3f, 0.15f, 10f).Render(0.7f);
        if (name.StartsWith("accusation-countNeutral-", StringComparison.Ordinal)) return S(0.35f).Knock(0, 0.8f, 1.2f + n * 0.05f).Tone(0, Penta(n + 1), 0.25f, 0.3f, 14f).Render(0.65f);
        // Works in plain semitones, not on the scale, so no clamp applies. A count of 1 gives −7
        // and −4, and each further one lifts both by 2, keeping them 3 apart.
        if (name.StartsWith("accusation-countBad-", StringComparison.Ordinal)) return S(0.45f).Tone(0, Synth.Note(-9 + n * 2), 0.45f, 0.6f, 7f).Tone(0, Synth.Note(-6 + n * 2), 0.45f, 0.35f, 7f).Render(0.6f);
        if (name.StartsWith("accusation-reveal", StringComparison.Ordinal)) return S(0.3f).Sweep(0, 0.15f, 0.6f, 0.2f, 0.7f).Knock(0.12f, 0.8f, 1.1f + variant * 0.1f).Render(0.6f);
        // The underscore keeps the numbered clips apart from the plain "accusation-velka", which
        // is matched by its full name in the next test.
        if (name.StartsWith("accusation-velka_", StringComparison.Ordinal)) return S(0.7f).Tone(0, Synth.Note(-14 + n * 2), 0.7f, 0.6f, 3f).Noise(0, 0.2f, 0.4f, 0.3f, 12f).Knock(0, 0.8f, 0.7f).Render(0.75f);
        if (name == "accusation-velka" || name == "accusation-calza" || name == "accusation-palifico")
        {
            // One chord shape serves the three calls, and only the root tells them apart: 7 for
            // calza, 10 for palifico and 3 for the remaining name.
            var root = name.EndsWith("calza", StringComparison.Ordinal) ? 7 : name.EndsWith("palifico", StringComparison.Ordinal) ? 10 : 3;
            // Root, root + 4 and root + 7 form a major triad; for calza that is 7, 11 and 14.
            return S(0.8f).Bell(0, Synth.Note(root), 0.8f, 0.5f).Bell(0.12f, Synth.Note(root + 4), 0.7f, 0.4f).Bell(0.24f, Synth.Note(root + 7), 0.6f, 0.4f).Render(0.7f);
        }
        if (name.StartsWith("accusation-dieDestroy", StringComparison.Ordinal))
        {
            // Both kinds fall to −20, but "Lose" starts at −12 and the rest at 0, so the losing
            // sound has the shorter drop.
            var s = S(0.5f).Noise(0, 0.4f, 0.7f, 0.5f, 9f).Glide(0, Synth.Note(name.Contains("Lose", StringComparison.Ordinal) ? -12 : 0), Synth.Note(-20), 0.35f, 0.35f, 6f);
            // The return value is dropped here and in the loops further down, so the code depends
            // on Synth's methods adding to s itself.
            if (name.EndsWith("odd", StringComparison.Ordinal)) s.Tone(0, Synth.Note(7), 0.2f, 0.15f, 20f);
            if (name.EndsWith("even", StringComparison.Ordinal)) s.Tone(0, Synth.Note(5), 0.2f, 0.15f, 20f);
            return s.Render(0.6f);
        }
        if (name == "accusation-dieRegain") return S(0.5f).Glide(0, Synth.Note(0), Synth.Note(12), 0.4f, 0.5f).Bell(0.2f, Synth.Note(15), 0.3f, 0.3f).Render(0.6f);
        if (name.StartsWith("accusation-end", StringComparison.Ordinal))
        {
            // The ending picks the tune: rising for "Win", falling for "Lose", and up and back
            // down for any other name with this prefix.
            int[] notes = name.EndsWith("Win", StringComparison.Ordinal) ? [3, 7, 10, 15] : name.EndsWith("Lose", StringComparison.Ordinal) ? [3, 0, -2, -5] : [3, 5, 3];
            var s = S(0.9f);
            for (var i = 0; i < notes.Length; i++) s.Marimba(i * 0.11f, Synth.Note(notes[i]), 0.5f, 0.6f);
            return s.Render(0.65f);
        }

        if (name.StartsWith("roundStart-diceShake-", StringComparison.Ordinal))
        {
            // The number of dice is read from the two characters right after the prefix, not from
            // n, which would pick up a trailing variant number instead. Both must be digits, or
            // Parse throws; a name that ends sooner makes Substring throw.
            var dice = int.Parse(name.Substring("roundStart-diceShake-".Length, 2), CultureInfo.InvariantCulture);
            // More dice make a busier rattle: one passes 11 to Rattle, and five pass 35.
            return S(0.75f).Rattle(0, 0.6f, 5 + dice * 6, 0.6f).Render(0.7f);
        }
        // Uses the trailing number, so a name without one has n = 0 and keeps the base value of
        // 0.85.
        if (name.StartsWith("roundStart-dieImpact", StringComparison.Ordinal)) return S(0.2f).Knock(0, 1f, 0.85f + n * 0.07f).Render(0.75f);
        if (name.StartsWith("roundStart-dieSlideIn", StringComparison.Ordinal)) return S(0.35f).Sweep(0, 0.3f, 0.7f, 0.15f + variant * 0.05f, 0.35f).Render(0.5f);
        if (name.StartsWith("roundStart-dieToBoard", StringComparison.Ordinal)) return S(0.3f).Sweep(0, 0.15f, 0.5f, 0.4f, 0.2f).Knock(0.14f, 0.8f, 1f + variant * 0.1f).Render(0.6f);
        if (name.StartsWith("roundStart-dieFlyUp", StringComparison.Ordinal)) return S(0.35f).Sweep(0, 0.3f, 0.6f, 0.2f, 0.8f + variant * 0.05f).Glide(0, Synth.Note(0), Synth.Note(12 + variant), 0.25f, 0.2f).Render(0.5f);
        // "Up" and the other direction are the same sweep with its last two values swapped.
        if (name.StartsWith("roundStart-camera", StringComparison.Ordinal))
            return name.EndsWith("Up", StringComparison.Ordinal) ? S(0.6f).Sweep(0, 0.55f, 0.5f, 0.1f, 0.5f).Render(0.4f) : S(0.6f).Sweep(0, 0.55f, 0.5f, 0.5f, 0.1f).Render(0.4f);
        if (name.StartsWith("roundStart-roundBegin", StringComparison.Ordinal))
        {
            var s = S(0.8f).Bell(0, Synth.Note(3), 0.6f, 0.5f).Bell(0.1f, Synth.Note(10), 0.6f, 0.4f);
            // The first round adds a third bell on top of the usual 3 and 10.
            if (name.EndsWith("First", StringComparison.Ordinal)) s.Bell(0.2f, Synth.Note(15), 0.6f, 0.4f);
            return s.Render(0.6f);
        }

        if (name.StartsWith("turn-tileLift", StringComparison.Ordinal)) return S(0.2f).Knock(0, 0.6f, 1.5f + variant * 0.1f).Glide(0, Synth.Note(5), Synth.Note(10), 0.1f, 0.2f, 20f).Render(0.5f);
        if (name.StartsWith("turn-tileReplace", StringComparison.Ordinal)) return S(0.2f).Knock(0, 0.8f, 1.2f + variant * 0.1f).Render(0.55f);
        if (name == "turn-tileBid") return S(0.2f).Knock(0, 0.9f, 1f).Tone(0, Synth.Note(3), 0.15f, 0.3f, 25f).Render(0.6f);
        // The timer variants differ only in the knock's last value: 2, 2.15 and 2.3.
        if (name.StartsWith("turn-timer", StringComparison.Ordinal)) return S(0.12f).Knock(0, 0.8f, 2f + variant * 0.15f).Render(0.55f);
        if (name == "turn-buttonDown") return S(0.1f).Knock(0, 0.8f, 1.7f).Render(0.5f);
        if (name == "turn-buttonUp") return S(0.1f).Knock(0, 0.6f, 2.1f).Render(0.4f);
        // A higher note for raising the bid and a lower one, 5, for reducing it, with all else
        // equal.
        if (name == "turn-bidIncrease") return S(0.2f).Marimba(0, Synth.Note(10), 0.2f, 0.6f).Render(0.55f);
        if (name == "turn-bidDecrease") return S(0.2f).Marimba(0, Synth.Note(5), 0.2f, 0.6f).Render(0.55f);
        if (name == "turn-bidReject") return S(0.35f).Tone(0, Synth.Note(-5), 0.3f, 0.5f, 9f).Tone(0.08f, Synth.Note(-9), 0.25f, 0.5f, 9f).Render(0.55f);
        // Two glides back to back, 12 down to 0 and up to 12 again, make one dip; the second is
        // placed at 0.25, the length given to the first.
        if (name == "turn-reversa" || name == "turn-palifico") return S(0.6f).Glide(0, Synth.Note(12), Synth.Note(0), 0.25f, 0.4f).Glide(0.25f, Synth.Note(0), Synth.Note(12), 0.25f, 0.4f).Render(0.5f);
        if (name.StartsWith("turn-holder", StringComparison.Ordinal))
            return name.EndsWith("Enter", StringComparison.Ordinal) ? S(0.35f).Sweep(0, 0.3f, 0.5f, 0.2f, 0.5f).Render(0.45f) : S(0.35f).Sweep(0, 0.3f, 0.5f, 0.5f, 0.2f).Render(0.45f);

        if (name.StartsWith("ui-popUpLong-", StringComparison.Ordinal)) return S(0.4f).Marimba(0, Synth.Note(3 + variant * 2), 0.3f, 0.5f).Marimba(0.09f, Synth.Note(10 + variant * 2), 0.3f, 0.5f).Render(0.5f);
        if (name.StartsWith("ui-popUp-", StringComparison.Ordinal)) return S(0.25f).Glide(0, Synth.Note(5 + variant * 2), Synth.Note(17 + variant * 2), 0.12f, 0.5f, 12f).Render(0.45f);
        // Mirrors the pop-up glide: it runs from the high note to the low one, and the variant
        // lowers it where the pop-up's variant raises it.
        if (name.StartsWith("ui-popDown-", StringComparison.Ordinal)) return S(0.25f).Glide(0, Synth.Note(17 - variant * 2), Synth.Note(5 - variant * 2), 0.12f, 0.5f, 12f).Render(0.45f);
        if (name == "ui-popError") return S(0.45f).Tone(0, Synth.Note(-9), 0.2f, 0.5f, 6f).Tone(0.15f, Synth.Note(-14), 0.3f, 0.5f, 6f).Tone(0, Synth.Note(-2), 0.4f, 0.15f, 8f).Render(0.55f);
        if (name.StartsWith("ui-genericButton", StringComparison.Ordinal)) return S(0.08f).Knock(0, 0.7f, name.EndsWith("Up", StringComparison.Ordinal) ? 2.3f : 1.9f).Render(0.4f);
        if (name.StartsWith("ui-scroll", StringComparison.Ordinal)) return S(0.06f).Knock(0, 0.6f, 2.4f + variant * 0.2f).Render(0.35f);
        // Must stay above the general "ui-emotes-" test. That one would also match these names and
        // send them to Emote, which would fail trying to read "po" as a number.
        if (name.StartsWith("ui-emotes-pop", StringComparison.Ordinal))
            return name.Contains("In", StringComparison.Ordinal)
                ? S(0.2f).Glide(0, Synth.Note(10 + variant), Synth.Note(22 + variant), 0.1f, 0.5f, 18f).Render(0.4f)
                : S(0.2f).Glide(0, Synth.Note(22 - variant), Synth.Note(10 - variant), 0.1f, 0.5f, 18f).Render(0.4f);
        if (name.StartsWith("ui-emotes-", StringComparison.Ordinal)) return Emote(name, variant, seed);
        if (name == "ui-emoteAppears") return S(0.3f).Bell(0, Synth.Note(15), 0.3f, 0.5f).Render(0.45f);
        // The note falls as the number rises: 1 gives index 6, 2 gives 4 and 4 gives 0. Larger
        // numbers stay on the lowest note through the clamp.
        if (name.StartsWith("ui-startEarly_", StringComparison.Ordinal)) return S(0.4f).Bell(0, Penta(8 - n * 2), 0.4f, 0.5f).Render(0.5f);
        if (name == "ui-goalPopUp") return S(0.8f).Bell(0, Synth.Note(7), 0.6f, 0.4f).Bell(0.1f, Synth.Note(11), 0.6f, 0.4f).Bell(0.2f, Synth.Note(14), 0.6f, 0.4f).Render(0.6f);

        // The closing hyphen keeps "endResult-coinEnd" out of this recipe; it has its own below.
        if (name.StartsWith("endResult-coin-", StringComparison.Ordinal)) return S(0.25f).Bell(0, Synth.Note(27 + variant * 2), 0.22f, 0.5f).Tone(0, Synth.Note(34 + variant * 2), 0.15f, 0.2f, 25f).Render(0.45f);
        if (name == "endResult-coinEnd")
        {
            var s = S(0.9f);
            // The remainder repeats three pitches, 27, 31 and 35, so the seven bells run through
            // them twice and end on 27.
            for (var i = 0; i < 7; i++) s.Bell(i * 0.06f, Synth.Note(27 + (i % 3) * 4), 0.3f, 0.4f);
            return s.Render(0.55f);
        }
        if (name == "marimba_note") return S(0.4f).Marimba(0, Synth.Note(3), 0.4f, 0.7f).Render(0.6f);
        if (name == "gameEnd-win")
        {
            var s = S(1.4f);
            int[] notes = [3, 7, 10, 15, 19, 22];
            // Six rising bells are placed 0.1 apart, the last at 0.5, so the two closing marimba
            // notes at 0.6 follow as the next beat. Those notes, 15 and 3, are an octave apart.
            for (var i = 0; i < notes.Length; i++) s.Bell(i * 0.1f, Synth.Note(notes[i]), 0.8f, 0.4f);
            s.Marimba(0.6f, Synth.Note(15), 0.8f, 0.5f).Marimba(0.6f, Synth.Note(3), 0.8f, 0.4f);
            return s.Render(0.7f);
        }
        if (name == "gameEnd-gameOver")
        {
            var s = S(1.2f);
            int[] notes = [7, 3, 0, -2, -5];
            // The falling notes are spaced at 0.16, wider than the 0.1 of the winning tune; the
            // last one is placed at 0.64.
            for (var i = 0; i < notes.Length; i++) s.Marimba(i * 0.16f, Synth.Note(notes[i]), 0.5f, 0.6f);
            return s.Render(0.6f);
        }

        // The variants pass 12, 15 and 18 to Rattle, so they differ in more than the seed.
        if (name.StartsWith("minigame-roll", StringComparison.Ordinal)) return S(0.6f).Rattle(0, 0.45f, 12 + variant * 3, 0.6f).Render(0.65f);
        if (name.StartsWith("minigame-dieSpinStopOnHold_", StringComparison.Ordinal)) return S(0.5f).Knock(0, 0.8f).Bell(0.02f, Penta(n + 3), 0.45f, 0.5f).Render(0.6f);
        if (name.StartsWith("minigame-wildDecreaseHold", StringComparison.Ordinal)) return S(0.3f).Glide(0, Synth.Note(10 - variant), Synth.Note(3 - variant), 0.25f, 0.5f, 8f).Render(0.5f);
        if (name == "minigame-wonTicket") return S(0.9f).Bell(0, Synth.Note(15), 0.6f, 0.4f).Bell(0.1f, Synth.Note(19), 0.6f, 0.4f).Bell(0.2f, Synth.Note(22), 0.6f, 0.4f).Bell(0.3f, Synth.Note(27), 0.6f, 0.4f).Render(0.6f);
        if (name == "minigame-noRollsLeft") return S(0.5f).Tone(0, Synth.Note(-2), 0.2f, 0.5f, 8f).Tone(0.15f, Synth.Note(-7), 0.3f, 0.5f, 8f).Render(0.5f);

        if (name.StartsWith("online-", StringComparison.Ordinal))
        {
            // The last arm takes any other "online-" name, so a new one gets this sweep and bell
            // and never reaches the chime at the end.
            return name switch
            {
                "online-playerJoin" => S(0.5f).Marimba(0, Synth.Note(3), 0.3f, 0.5f).Marimba(0.1f, Synth.Note(10), 0.4f, 0.5f).Render(0.55f),
                "online-playerLeave" => S(0.5f).Marimba(0, Synth.Note(10), 0.3f, 0.5f).Marimba(0.1f, Synth.Note(3), 0.4f, 0.5f).Render(0.5f),
                _ => S(0.6f).Sweep(0, 0.3f, 0.4f, 0.2f, 0.6f).Bell(0.2f, Synth.Note(10), 0.4f, 0.4f).Render(0.5f),
            };
        }
        if (name == "teleport_end") return S(0.6f).Sweep(0, 0.35f, 0.5f, 0.8f, 0.2f).Bell(0.3f, Synth.Note(15), 0.3f, 0.4f).Render(0.5f);
        if (name == "skip_turn_sound") return S(0.4f).Glide(0, Synth.Note(3), Synth.Note(15), 0.15f, 0.4f, 10f).Glide(0.15f, Synth.Note(3), Synth.Note(15), 0.15f, 0.4f, 10f).Render(0.5f);

        // anything else: a soft two-note chime whose notes follow the name
        var rnd = new Random(seed);
        // Arguments are evaluated from left to right, so the first draw sets the first note and
        // the second draw the second. Their indexes run from 0 to 7 and from 2 to 9, all inside
        // the table.
        return S(0.5f).Bell(0, Penta(rnd.Next(8)), 0.4f, 0.5f).Bell(0.1f, Penta(rnd.Next(8) + 2), 0.35f, 0.35f).Render(0.5f);
    }

    /// <summary>
    /// Expects two digits right after "ui-emotes-", because a variant ending may follow them; other
    /// text there makes the parse throw.
    /// </summary>
    private static float[] Emote(string name, int variant, int seed)
    {
        // each emote its own little motif, the variants a step apart
        var emote = int.Parse(name.Substring("ui-emotes-".Length, 2), CultureInfo.InvariantCulture);
        var s = new Synth(0.6f, seed);
        // Semitone steps, one row entry per emote. The position is what ties a motif to its emote
        // number, so inserting one in the middle changes the sound of those after it.
        var motifs = new[]
        {
            new[] { 3, 7, 10 }, new[] { 0, -1, -3 }, new[] { 3, 15, 22 }, new[] { 10, 7, 10, 7 }, new[] { 3, 10, 7 }, new[] { 12, 13, 12 },
            new[] { 7, 5, 3, 0 }, new[] { 3, 8, 12 }, new[] { -2, -2, -9 }, new[] { 0, -5, -3 }, new[] { 5, 5 }, new[] { 10, 15 },
        };
        // Emote numbers start at 1. The remainder wraps past the twelve motifs, so 12 takes the
        // last and 13 the first again; 00 would give index −1 and throw.
        var motif = motifs[(emote - 1) % motifs.Length];
        // Notes are placed 0.09 apart, and the variant lifts the whole motif by 2 semitones a
        // step: the first motif, 3, 7, 10, becomes 7, 11, 14 for "-003".
        for (var i = 0; i < motif.Length; i++)
            s.Marimba(i * 0.09f, Synth.Note(motif[i] + variant * 2), 0.3f, 0.55f);
        return s.Render(0.55f);
    }
}
