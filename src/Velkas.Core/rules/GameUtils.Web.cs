using System.Collections.Specialized;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;

namespace Velkas.Rules;

public static partial class GameUtils
{
    /// <summary>
    /// The name/value pairs of a reply or query (after its first "?" when there is one). Nothing is unescaped;
    /// names are looked up ignoring case, and a name given twice reads as its values joined with ",".
    /// </summary>
    public static NameValueCollection parseKeyValueURL(string url_vars)
    {
        var result = new NameValueCollection(StringComparer.OrdinalIgnoreCase);
        var text = url_vars ?? string.Empty;
        int question = text.IndexOf('?', StringComparison.Ordinal);
        if (question >= 0) text = text[(question + 1)..];
        foreach (var piece in text.Split('&'))
        {
            var parts = piece.Split('=');
            result.Add(parts[0], parts.Length == 2 ? parts[1] : string.Empty);
        }
        return result;
    }

    /// <summary>URL escaping with spaces as "%20".</summary>
    public static string EscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>True for the web request results connection error (2), protocol error (3) and data-processing error (4).</summary>
    public static bool checkForWebResultErrors(int wwwResult) => wwwResult is 2 or 3 or 4;

    /// <summary>The operating system the game runs on, in lower case: "linux", "windows", "osx", "android" or "ios".</summary>
    public static string getOSPlatform() =>
        OperatingSystem.IsAndroid() ? "android"
        : OperatingSystem.IsIOS() ? "ios"
        : OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsMacOS() ? "osx"
        : "linux";

    public static string getOSVersion() => RuntimeInformation.OSDescription;

    /// <summary>A numeric player id (an unsigned decimal number other than 0) belongs to a social network account.</summary>
    public static bool isFacebookAccount(string id) =>
        ulong.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n != 0;

    /// <summary>The folder of the resources shipped with the program, followed by "/".</summary>
    public static string platformPath() => Path.Combine(AppContext.BaseDirectory, "assets").Replace('\\', '/') + "/";
}
