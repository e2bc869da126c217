/*
 * Builds signed form posts by hand and parses the replies, so that tests can send any field, time
 * or signature. Add collects fields in order, Signed appends the standard ones with the digest,
 * and PostAsync sends the result.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velkas.WebService.Tests;

/// <summary>A hand-made signed form, for the cases the client classes would never send.</summary>
internal sealed class RawForm
{
    private readonly List<KeyValuePair<string, string>> fields = [];

    /// <summary>
    /// Order matters, because the digest runs over the values in the order they were added;
    /// repeated names are kept.
    /// </summary>
    public RawForm Add(string name, string value)
    {
        fields.Add(new(name, value));
        return this;
    }

    /// <summary>Appends "env", "_rad", "_ts" and a "pass" over all values and the secret.</summary>
    public List<KeyValuePair<string, string>> Signed(string secret, string? rad = null, DateTimeOffset? at = null, string? pass = null)
    {
        // Works on a copy, so one form can be signed several times with different arguments.
        var all = new List<KeyValuePair<string, string>>(fields)
        {
            new("env", "pro"),
            new("_rad", rad ?? RandomNumberGenerator.GetInt32(int.MaxValue).ToString(CultureInfo.InvariantCulture)),
            new("_ts", (at ?? DateTimeOffset.UtcNow).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)),
        };
        var text = new StringBuilder();
        // Values are joined without names or separators: "a" and "b" give "abpro", then the "_rad"
        // and "_ts" values and the secret.
        foreach (var (_, value) in all) text.Append(value);
        all.Add(new("pass", pass ?? AsciiDigest.Of(text + secret)));
        return all;
    }

    public static async Task<Dictionary<string, string>> PostAsync(HttpClient http, string path, IEnumerable<KeyValuePair<string, string>> form)
    {
        using var response = await http.PostAsync(path, new FormUrlEncodedContent(form));
        var text = await response.Content.ReadAsStringAsync();
        var reply = new Dictionary<string, string>();
        foreach (var piece in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // A piece without "=" gets an empty value, and a repeated name keeps its last value.
            var parts = piece.Split('=');
            reply[parts[0]] = parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : "";
        }
        return reply;
    }
}
