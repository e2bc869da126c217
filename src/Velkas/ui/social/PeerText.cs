using System.Globalization;
using System.Text;

namespace Velkas.UI;

/// <summary>Texts that come from other players, made safe to show: whole characters only, no control characters.</summary>
public static class PeerText
{
    /// <summary>At most <paramref name="max"/> characters as a reader counts them (an emoji or an accented letter is one), with "..." when cut.</summary>
    public static string cut(string? text, int max)
    {
        text = clean(text);
        var e = StringInfo.GetTextElementEnumerator(text);
        int count = 0, end = 0;
        while (e.MoveNext())
        {
            if (count == max) return text[..end] + "...";
            count++;
            end = e.ElementIndex + ((string)e.Current).Length;
        }
        return text;
    }

    /// <summary>The text without control characters; line breaks become spaces.</summary>
    public static string clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (ch is '\n' or '\r' or '\t') sb.Append(' ');
            else if (!char.IsControl(ch)) sb.Append(ch);
        }
        return sb.ToString();
    }
}
