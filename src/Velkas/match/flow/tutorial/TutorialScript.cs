using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// The tutorial table's script as its data file gives it: the bubbles in order, the counter raises at the places of
/// a round, the opponents' fixed decisions and the hands of the later rounds. A line that cannot be read is logged
/// and left out.
/// </summary>
public sealed class TutorialScript
{
    public const string RESOURCE = "tutorial/script";
    public const string NONE = "-";

    /// <summary>The places of a round where the tutorial looks for due steps.</summary>
    public const string CAMERA_UP = "camera-up", BID = "bid", TURN = "turn", REVEAL = "reveal";

    public sealed record StepLine(int trigger, bool touch, string key, string instruction, string? mask, string? hide, string? hide2);

    public sealed record Raise(string place, int at, int amount);

    public readonly List<StepLine> steps = [];
    public readonly List<Raise> raises = [];
    public readonly List<PlayerBid> botDecisions = [];

    /// <summary>The dice of each later round by its number (2 on), seat 0 first.</summary>
    public readonly Dictionary<int, DieFace[][]> roundHands = [];

    /// <summary>The lines that could not be read, with their numbers.</summary>
    public readonly List<string> errors = [];

    public static TutorialScript load() => parse(Resources.LoadText(RESOURCE) ?? "");

    public static TutorialScript parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var script = new TutorialScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!script.read(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            {
                var error = "line " + (n + 1).ToString(CultureInfo.InvariantCulture) + ": " + line;
                script.errors.Add(error);
                Log.Warning("tutorial script, unreadable " + error);
            }
        }
        return script;
    }

    private bool read(string[] f)
    {
        switch (f[0])
        {
            case "step" when f.Length == 8 && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var trigger)
                                           && f[2] is "touch" or NONE && f[3] != NONE:
                steps.Add(new StepLine(trigger, f[2] == "touch", f[3], name(f[4]) ?? "", name(f[5]), name(f[6]), name(f[7])));
                return true;
            case "raise" when f.Length == 4 && f[1] is CAMERA_UP or BID or TURN or REVEAL
                                            && int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var at)
                                            && int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount):
                raises.Add(new Raise(f[1], at, amount));
                return true;
            case "bot" when f.Length == 3 && byte.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var bidAmount)
                                          && face(f[2]) is { } bidFace:
                botDecisions.Add(new PlayerBid(bidAmount, bidFace));
                return true;
            case "hands" when f.Length == 2 + TableLimits.SEATS
                              && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var round) && round >= 2:
                var hands = new DieFace[TableLimits.SEATS][];
                for (int s = 0; s < TableLimits.SEATS; s++)
                {
                    var faces = f[2 + s].Split(',').Select(face).ToArray();
                    if (faces.Length > 5 || faces.Any(x => x is null)) return false;
                    hands[s] = [.. faces.Select(x => x!.Value)];
                }
                roundHands[round] = hands;
                return true;
            default:
                return false;
        }
    }

    private static string? name(string field) => field == NONE ? null : field;

    private static DieFace? face(string word) =>
        Enum.TryParse<DieFace>(word, false, out var f) && f is >= DieFace.ONE and <= DieFace.SIX or DieFace.INVALID ? f : null;

    /// <summary>
    /// The steps as records of the table: each shows in <paramref name="dialog"/>, its overlay and hidden objects found
    /// by name through <paramref name="find"/> (a name the table lacks is skipped).
    /// </summary>
    public List<TutorialStep> buildSteps(TutorialUIBubble? dialog, Func<string, GameObject?> find)
    {
        ArgumentNullException.ThrowIfNull(find);
        GameObject? at(string? objectName) => objectName is null ? null : find(objectName);
        return [.. steps.Select(s => new TutorialStep
        {
            counterTrigger = s.trigger,
            requiresTouch = s.touch,
            description_key = s.key,
            instruction_key = s.instruction,
            dialog = dialog,
            mask = at(s.mask),
            hideObject = at(s.hide),
            hideObject2 = at(s.hide2),
        })];
    }

    /// <summary>The counter raise due at <paramref name="place"/> for the counter <paramref name="counter"/>, if any.</summary>
    public int raiseAt(string place, int counter) => raises.Where(r => r.place == place && r.at == counter).Sum(r => r.amount);
}
