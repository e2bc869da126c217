using Velkas.Net;

namespace Velkas.App;

/// <summary>
/// When error reports may leave the device: never in a development or test run, at most
/// <see cref="MaxPostsPerSession"/> per process, and never with a secret in them.
/// </summary>
public static class TrackingPolicy
{
    public const int MaxPostsPerSession = 10;
    public const string Redacted = "[redacted]";

    private static int _posts;
    private static readonly object Gate = new();

    /// <summary>Whether posts are allowed at all in this run; $VELKAS_TRACKING ("on"/"off") decides over the default.</summary>
    public static bool enabled { get; set; } = DefaultEnabled();

    /// <summary>Secrets that must never appear in a report (the web service's shared secret, the session token).</summary>
    public static Func<IEnumerable<string>> secrets { get; set; } = () => [WebServiceSettings.Secret, HttpTokenRequest.TOKEN];

    public static int postsThisSession { get { lock (Gate) return _posts; } }

    /// <summary>Takes one post from the session's allowance; false when posts are off or the allowance is spent.</summary>
    public static bool TryTakePost()
    {
        if (!enabled) return false;
        lock (Gate)
        {
            if (_posts >= MaxPostsPerSession) return false;
            _posts++;
            return true;
        }
    }

    /// <summary>The text with every known secret replaced.</summary>
    public static string Redact(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        foreach (var secret in secrets())
            if (!string.IsNullOrEmpty(secret) && secret.Length >= 4) text = text.Replace(secret, Redacted, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Starts a new session's allowance (tests).</summary>
    public static void ResetSession()
    {
        lock (Gate) _posts = 0;
    }

    private static bool DefaultEnabled()
    {
        var setting = Environment.GetEnvironmentVariable("VELKAS_TRACKING");
        if (string.Equals(setting, "on", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(setting, "off", StringComparison.OrdinalIgnoreCase)) return false;
#if DEBUG
        return false;
#else
        var env = Environment.GetEnvironmentVariable("VELKAS_ENV") ?? Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") ?? "";
        if (env.Equals("Development", StringComparison.OrdinalIgnoreCase) || env.Equals("Test", StringComparison.OrdinalIgnoreCase)) return false;
        // a test runner in the process
        return !AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name is { } n && (n.StartsWith("xunit", StringComparison.Ordinal) || n.StartsWith("testhost", StringComparison.Ordinal)));
#endif
    }
}
