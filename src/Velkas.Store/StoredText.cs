using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Velkas.Store;

/// <summary>The checks every text a player sends passes before either server stores or relays it.</summary>
public static partial class StoredText
{
    // a rich-text tag such as <b>, </color> or <color=#f00>; a lone "<3" is no tag
    [GeneratedRegex(@"<\s*/?\s*[A-Za-z#][^<>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex Tag();

    public static bool HasMarkup(string text) => Tag().IsMatch(text);

    /// <summary>A byte sequence that was not UTF-8 reads as the replacement character.</summary>
    public static bool IsBrokenUtf8(string text) => text.Contains('\uFFFD', StringComparison.Ordinal);

    /// <summary>Control, format or line-separating characters, except the line breaks <paramref name="allowLineBreaks"/> lets through.</summary>
    public static bool HasControl(string text, bool allowLineBreaks = false)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (allowLineBreaks && rune.Value == '\n') continue;
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return true;
        }
        return false;
    }

    /// <summary>The length as a reader counts it: an emoji or a letter with its marks is one.</summary>
    public static int Characters(string text) => new StringInfo(text).LengthInTextElements;
}
