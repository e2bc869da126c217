using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Velkas.Rules;

public static partial class GameUtils
{
    private const long KB = 1L << 10, MB = 1L << 20, GB = 1L << 30, TB = 1L << 40;
    /// <summary>
    /// The Utc kind matters: AddSeconds keeps it, so converted timestamps come out marked as UTC.
    /// </summary>
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static string formatThousands(long value, bool showDecimals = false) => FormatGrouped(value, showDecimals);

    public static string formatThousands(ulong value, bool showDecimals = false) => FormatGrouped(value, showDecimals);

    public static string formatThousands(double value, bool showDecimals = false) => FormatGrouped(value, showDecimals);

    // two decimals named, not the culture's count (three for some cultures' own data)
    private static string FormatGrouped(object value, bool showDecimals) =>
        string.Format(CultureInfo.CurrentCulture, showDecimals ? "{0:n2}" : "{0:n0}", value);

    /// <summary>A byte count with its unit: 1024B, 1.00KB, 3.50MB (strict comparisons).</summary>
    public static string memoryFormat(long amount)
    {
        var culture = CultureInfo.CurrentCulture;
        // Units are tried from largest to smallest, so the first match wins. 1536 gives 1.50KB,
        // while exactly 1048576 is not above MB and gives 1024.00KB. Zero and negative amounts
        // fail each test and end as plain bytes.
        if (amount > TB) return ((double)amount / TB).ToString("0.00", culture) + "TB";
        if (amount > GB) return ((double)amount / GB).ToString("0.00", culture) + "GB";
        if (amount > MB) return ((double)amount / MB).ToString("0.00", culture) + "MB";
        if (amount > KB) return ((double)amount / KB).ToString("0.00", culture) + "KB";
        return amount.ToString(culture) + "B";
    }

    /// <summary>"1D 1H 1M 1S", "1H 0M 0S", "2M 5S" or "59s", each part floored.</summary>
    public static string secondsToTime(double seconds)
    {
        long total = (long)Math.Floor(seconds);
        // The remainders strip what the larger units already hold: 90061 seconds give 1 day, 25 %
        // 24 = 1 hour, 1501 % 60 = 1 minute and 1 second.
        long days = total / 86400, hours = total / 3600 % 24, minutes = total / 60 % 60, secs = total % 60;
        var culture = CultureInfo.CurrentCulture;
        if (days >= 1) return string.Format(culture, "{0}D {1}H {2}M {3}S", days, hours, minutes, secs);
        if (total >= 3600) return string.Format(culture, "{0}H {1}M {2}S", hours, minutes, secs);
        if (total >= 60) return string.Format(culture, "{0}M {1}S", minutes, secs);
        return string.Format(culture, "{0}s", secs);
    }

    /// <summary>Seconds with one decimal and always a "." (2.5, 0.3, 12.2): tenths rounded half to even.</summary>
    public static string toSecs(float time)
    {
        // Working in whole tenths fixes the rounding before any text is made: 0.25 becomes 2.5
        // tenths, rounds to 2 and reads 0.2.
        var tenths = (long)MathF.Round(time * 10f, MidpointRounding.ToEven);
        var digits = Math.Abs(tenths).ToString(CultureInfo.InvariantCulture);
        // Keeps a digit in front of the point: 3 tenths become 03, then 0.3.
        if (digits.Length == 1) digits = "0" + digits;
        var text = digits[..^1] + "." + digits[^1];
        // The sign comes from the rounded tenths, so -0.04 reads 0.0 without a minus.
        return tenths < 0 ? "-" + text : text;
    }

    public static string IntTo2Digits(int i) =>
        i is >= 0 and <= 9 ? "0" + i.ToString(CultureInfo.CurrentCulture) : i.ToString(CultureInfo.CurrentCulture);

    /// <summary>1970-01-01 00:00:00 plus the seconds, without time-zone conversion; out-of-range values end at the bounds.</summary>
    public static DateTime UnixTimeStampToDateTime(double unixTimeStamp)
    {
        // NaN compares false with both bounds, so the range checks below would let it through to
        // AddSeconds.
        if (double.IsNaN(unixTimeStamp)) return UnixEpoch;
        double maxSeconds = (DateTime.MaxValue - UnixEpoch).TotalSeconds;
        double minSeconds = (DateTime.MinValue - UnixEpoch).TotalSeconds;
        // DateTime.MaxValue has an unspecified kind; marking it keeps the result UTC like the
        // normal path.
        if (unixTimeStamp >= maxSeconds) return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        if (unixTimeStamp <= minSeconds) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        return UnixEpoch.AddSeconds(unixTimeStamp);
    }

    /// <summary>
    /// Milliseconds with a fraction, whereas UnixTimeStampToDateTime takes seconds: divide by 1000
    /// before passing this value there.
    /// </summary>
    public static double GetUTCMilliSeconds() => (DateTime.UtcNow - UnixEpoch).TotalMilliseconds;

    /// <summary>
    /// The range pattern compares numeric enum values, so a bot is named only while its value lies
    /// between Bot1 and Bot5.
    /// </summary>
    public static string getDebugPlayerName(BTPlayers p) => p switch
    {
        BTPlayers.LocalPlayer => "LocalPlayer",
        >= BTPlayers.Bot1 and <= BTPlayers.Bot5 => p.ToString(),
        _ => "-Invalid-",
    };

    public static string getDebugBotColour(BTPlayers p) => "<color=" + DebugColour((int)p) + ">" + getDebugPlayerName(p) + "</color>:";

    /// <summary>
    /// Takes the index as it is, without a name lookup: 2 gives a blue BOT[2], and 7 a black
    /// BOT[7].
    /// </summary>
    public static string getDebugBotColour(byte index) =>
        "<color=" + DebugColour(index) + ">BOT[" + index.ToString(CultureInfo.InvariantCulture) + "]</color>:";

    private static string DebugColour(int seat) => seat switch
    {
        0 => "gray",
        1 => "green",
        2 => "blue",
        3 => "purple",
        4 => "orange",
        5 => "red",
        6 => "pink",
        _ => "black",
    };

    public static string EscapeDoubleQuotes(string str) => str.Replace("\"", "\\\"", StringComparison.Ordinal);

    /// <summary>Replaces every \uXXXX escape by its UTF-16 character; anything else stays.</summary>
    public static string decodeEncodedNonAsciiCharacters(string value) =>
        UnicodeEscape().Replace(value, m => ((char)int.Parse(m.Groups[1].ValueSpan, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)).ToString());

    /// <summary>
    /// Exactly four hex digits are captured, so the parse cannot fail and the value fits a char. A
    /// fifth digit stays as text, and a surrogate pair is rebuilt from its two neighbouring
    /// escapes.
    /// </summary>
    [GeneratedRegex(@"\\u([0-9a-fA-F]{4})")]
    private static partial Regex UnicodeEscape();

    /// <summary>A colour (x = red, y = green, z = blue, w = alpha, each 0..1) from 0xRRGGBBAA.</summary>
    public static Vector4 HexToColor(uint hex) => new(
        ((hex >> 24) & 0xFF) / 255f,
        ((hex >> 16) & 0xFF) / 255f,
        ((hex >> 8) & 0xFF) / 255f,
        (hex & 0xFF) / 255f);
}
