using System.Globalization;
using System.Text;

namespace Velkas.Server;

/// <summary>Checks and cleans the texts a client sends that other players' slot lines and lists carry.</summary>
public static class PlayerTexts
{
    public const int MAX_PLAYER_ID_LENGTH = 48;
    public const int MAX_CHAT_LENGTH = 200;
    public const string DEFAULT_NICKNAME = "Player";

    /// <summary>
    /// A player id travels inside "|"-separated slot lines and ","-separated id lists: printable ASCII without
    /// either separator, and not too long.
    /// </summary>
    public static bool isValidPlayerId(string id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MAX_PLAYER_ID_LENGTH) return false;
        foreach (char c in id)
            if (c is < '!' or > '~' or '|' or ',') return false;
        return true;
    }

    /// <summary>The nickname without separators and control characters, trimmed and cut to whole characters.</summary>
    public static string cleanNickname(string? text, int maxLength)
    {
        string cleaned = strip(text, removeSeparators: true).Trim();
        cleaned = cut(cleaned, maxLength).Trim();
        return cleaned.Length == 0 ? DEFAULT_NICKNAME : cleaned;
    }

    /// <summary>A chat line without control characters, cut to <see cref="MAX_CHAT_LENGTH"/>.</summary>
    public static string cleanChat(string? text) => cut(strip(text, removeSeparators: false).Trim(), MAX_CHAT_LENGTH);

    private static string strip(string? text, bool removeSeparators)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == 0xFFFD) continue; // a byte sequence that was not UTF-8
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned)
                continue;
            if (removeSeparators && rune.Value is '|' or ',') continue;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    // cut at a whole text element so that no surrogate pair or combined character is split
    private static string cut(string text, int maxLength)
    {
        if (maxLength <= 0) return string.Empty;
        var elements = StringInfo.GetTextElementEnumerator(text);
        var sb = new StringBuilder();
        int count = 0;
        while (elements.MoveNext() && count < maxLength)
        {
            sb.Append(elements.GetTextElement());
            count++;
        }
        return sb.ToString();
    }
}
