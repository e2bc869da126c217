/*
 * Parses reply fields independently of the device's culture, with 0 standing for both a real zero
 * and unreadable or out-of-range text.
 */
using System.Globalization;

namespace Velkas.Net;

/// <summary>Numbers of a reply; a value that does not parse reads as 0.</summary>
internal static class WebNumbers
{
    public static uint UInt(string text) => uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", " 7" and "256" all give 0.
    /// </summary>
    public static byte Byte(string text) => byte.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : (byte)0;
    public static long Long(string text) => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    public static double Double(string text) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
