namespace Velkas.WebService;

/// <summary>The digest that closes a progression record: its first nine values joined by the separator.</summary>
public static class ProgressionDigest
{
    public static readonly string[] SignedKeys = ["id", "os", "cc", "counter", "balance", "level", "s0", "s1", "s2"];

    public static string Of(IEnumerable<string> values, string separator) => AsciiDigest.Of(string.Join(separator, values));
}
