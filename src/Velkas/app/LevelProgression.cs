using System.Globalization;

namespace Velkas.App;

/// <summary>One campaign level's progress: its three stars and how often it was completed.</summary>
public class LevelProgression
{
    public int id;
    public bool[] stars = new bool[3];
    public int completed_counter;

    public LevelProgression(int id)
    {
        this.id = id;
    }

    /// <summary>From "id|yes|no|no|count"; a text of fewer parts, or with a part that is not a number, gives level 0.</summary>
    public LevelProgression(string text)
    {
        var parts = string.IsNullOrEmpty(text) ? [] : text.Split('|');
        if (parts.Length < 5) return;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsedId) ||
            !int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            return;
        id = parsedId;
        for (var k = 0; k < 3; k++) stars[k] = parts[k + 1] == "yes";
        completed_counter = count;
    }

    /// <summary>Counts a completion; stars once earned stay. Nothing happens without the first star.</summary>
    public void markAsCompleted(bool star1, bool star2, bool star3)
    {
        if (!star1) return;
        completed_counter++;
        stars[0] = true;
        stars[1] |= star2;
        stars[2] |= star3;
    }

    public string convertToString() => string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}|{4}",
        id, yesNo(stars[0]), yesNo(stars[1]), yesNo(stars[2]), completed_counter);

    private static string yesNo(bool star) => star ? "yes" : "no";
}
