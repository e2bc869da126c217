namespace Velkas.Portraits;

/// <summary>The bots that need a portrait: the campaign's characters and the practice table's seats 1 to 4.</summary>
public static class BotIds
{
    public static readonly string[] Practice = ["PPP1", "PPP2", "PPP3", "PPP4"];

    /// <summary>
    /// The character ids of the campaign table's "bot…" lines with the character's key ("bot_abuela" → "abuela"),
    /// then the practice bots (no key), without repeats.
    /// </summary>
    public static List<(string id, string character)> Read(IEnumerable<string> levelLines)
    {
        var ids = new List<(string id, string character)>();
        foreach (var line in levelLines)
        {
            int eq = line.IndexOf('=');
            if (eq <= 0 || !line[..eq].Contains("bot", StringComparison.Ordinal)) continue;
            var parts = line[(eq + 1)..].Split('|');
            var key = line[..eq];
            if (parts.Length == 5 && parts[2].Length > 0 && !ids.Exists(b => b.id == parts[2]))
                ids.Add((parts[2], key.StartsWith("bot_", StringComparison.Ordinal) ? key[4..] : ""));
        }
        foreach (var id in Practice)
            if (!ids.Exists(b => b.id == id)) ids.Add((id, ""));
        return ids;
    }
}
