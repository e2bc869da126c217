namespace Velkas.Net;

/// <summary>
/// The addresses a video clip may come from: an allow-list of prefixes shared by the client and the game server,
/// so that a clip sent to a table can only make its members fetch from the configured store.
/// </summary>
public static class ClipAddresses
{
    /// <summary>Longest address a clip package may carry.</summary>
    public const int MAX_LENGTH = 300;

    /// <summary>The address is absolute, http, https or file, carries no user name, and starts with an allowed prefix.</summary>
    public static bool isAllowed(string? url, IEnumerable<string> prefixes)
    {
        ArgumentNullException.ThrowIfNull(prefixes);
        if (url is null || url.Length > MAX_LENGTH) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0) return false;
        if (uri.Scheme is not ("http" or "https" or "file")) return false;
        // the parsed form has its dot segments resolved, so "/pictures/../secret" does not pass for "/pictures/"
        string address = uri.AbsoluteUri;
        foreach (var p in prefixes)
        {
            if (!Uri.TryCreate(p, UriKind.Absolute, out var prefix)) continue;
            string start = prefix.AbsoluteUri;
            if (!start.EndsWith('/')) start += "/";
            if (address.Length > start.Length && address.StartsWith(start, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
