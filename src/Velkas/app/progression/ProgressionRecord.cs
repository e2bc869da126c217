using System.Globalization;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.App.Progression;

/// <summary>
/// One offline game's progress as the web service is told it: device, country, balance, level and stars, closed
/// by a digest over the first nine values.
/// </summary>
public sealed record ProgressionRecord(
    string DeviceId,
    string CountryCode,
    uint Counter,
    long Balance,
    int Level,
    bool Star0,
    bool Star1,
    bool Star2,
    string PlayerId,
    string SocialId,
    string Language)
{
    public static readonly string[] SignedKeys = ["id", "os", "cc", "counter", "balance", "level", "s0", "s1", "s2"];

    public string Os => GameUtils.getOSPlatform();

    /// <summary>The signed values in their order, as texts.</summary>
    public string[] SignedValues() =>
    [
        DeviceId, Os, CountryCode, Counter.ToString(CultureInfo.InvariantCulture), Balance.ToString(CultureInfo.InvariantCulture),
        Level.ToString(CultureInfo.InvariantCulture), Flag(Star0), Flag(Star1), Flag(Star2),
    ];

    public string Digest() => DigestOf(SignedValues());

    public static string DigestOf(IEnumerable<string> signedValues) =>
        WebDigest.Md5Ascii(string.Join(ProgressionSettings.Separator, signedValues));

    /// <summary>The record's file lines, in the order the service reads them.</summary>
    public List<string> ToLines()
    {
        var lines = new List<string>();
        var values = SignedValues();
        for (var i = 0; i < SignedKeys.Length; i++) GameUtils.addToTextLines(lines, SignedKeys[i], values[i]);
        GameUtils.addToTextLines(lines, "pid", PlayerId);
        GameUtils.addToTextLines(lines, "fid", SocialId);
        GameUtils.addToTextLines(lines, "lang", Language);
        GameUtils.addToTextLines(lines, "hash", DigestOf(values));
        return lines;
    }

    private static string Flag(bool star) => star ? "1" : "0";
}
