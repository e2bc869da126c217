using System.Globalization;
using System.Text;
using Velkas.Store;

namespace Velkas.Server;

/// <summary>Checks and cleans the texts a client sends that other players' slot lines and lists carry.</summary>
public static class PlayerTexts
{
    public const int MAX_SEARCH_LENGTH = 32;

    public const string CHAT_TOO_LONG = "The message is too long.";
    public const string CHAT_MARKUP = "A message cannot hold formatting tags.";
    public const string TEXT_NOT_UTF8 = "The text is not valid UTF-8.";
    public const string NICKNAME_NOT_ALLOWED = "A nickname cannot hold control characters or formatting tags.";
    public const string SEARCH_NOT_ALLOWED = "The search text is too long or holds characters that are not allowed.";

    /// <summary>Why a chat line is refused, or null when it may be relayed.</summary>
    public static string? chatRefusal(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (StoredText.IsBrokenUtf8(text)) return TEXT_NOT_UTF8;
        if (StoredText.HasMarkup(text)) return CHAT_MARKUP;
        if (new StringInfo(strip(text, removeSeparators: false).Trim()).LengthInTextElements > MAX_CHAT_LENGTH) return CHAT_TOO_LONG;
        return null;
    }

    /// <summary>Why a nickname is refused, or null when it may be stored (cleaned of separators and cut).</summary>
    public static string? nicknameRefusal(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (StoredText.IsBrokenUtf8(text)) return TEXT_NOT_UTF8;
        if (StoredText.HasControl(text)) return NICKNAME_NOT_ALLOWED;
        return text.Contains('<', StringComparison.Ordinal) || text.Contains('>', StringComparison.Ordinal) ? NICKNAME_NOT_ALLOWED : null;
    }

    /// <summary>The search text trimmed, or null when it is too long or holds what no nickname holds.</summary>
    public static string? searchText(string? text)
    {
        string trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0) return "";
        if (nicknameRefusal(trimmed) is not null) return null;
        return new StringInfo(trimmed).LengthInTextElements > MAX_SEARCH_LENGTH ? null : trimmed;
    }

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
