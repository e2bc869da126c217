using System.Collections;

namespace Velkas.Net;

/// <summary>
/// A key=value reply of the web service. When the text holds "?", only what follows its first "?" counts; pieces
/// are split at "&amp;" and at "="; a piece of exactly two parts gives key and value, any other its first part with
/// an empty value. Keys keep the order of their first appearance; a key given twice has its values joined by ",".
/// Values stay URL-encoded; <see cref="Decode"/> decodes one.
/// </summary>
public sealed class WebReply : IEnumerable<KeyValuePair<string, string>>
{
    public static readonly WebReply Empty = new([]);

    private readonly List<KeyValuePair<string, string>> pairs;

    private WebReply(List<KeyValuePair<string, string>> pairs) => this.pairs = pairs;

    public int Count => pairs.Count;

    public static WebReply Parse(string? text)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(text)) return new WebReply(list);
        var question = text.IndexOf('?');
        if (question >= 0) text = text[(question + 1)..];
        foreach (var piece in text.Split('&'))
        {
            var parts = piece.Split('=');
            var key = parts[0];
            var value = parts.Length == 2 ? parts[1] : "";
            var at = list.FindIndex(p => p.Key == key);
            if (at < 0) list.Add(new(key, value));
            else list[at] = new(key, list[at].Value + "," + value);
        }
        return new WebReply(list);
    }

    /// <summary>The value as it arrived, or null.</summary>
    public string? Get(string key)
    {
        foreach (var pair in pairs)
            if (pair.Key == key) return pair.Value;
        return null;
    }

    public bool Has(string key) => Get(key) is not null;

    /// <summary>Every %XX sequence becomes its character (UTF-8); a plus sign stays a plus sign.</summary>
    public static string Decode(string value)
    {
        try
        {
            return Uri.UnescapeDataString(value);
        }
        catch (UriFormatException)
        {
            return value;
        }
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => pairs.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
