namespace Velkas.Net;

/// <summary>
/// Where the web service is and what both sides share. The endpoint and the secret are deployment settings:
/// $VELKAS_WEB_ENDPOINT and $VELKAS_WEB_SECRET, else the local development values.
/// </summary>
public static class WebServiceSettings
{
    public const string LocalEndpoint = "http://127.0.0.1:5080/";
    public const string LocalSecret = "velkas-local";

    private static HttpClient client = NewClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    /// <summary>The service's base address, ending in "/".</summary>
    public static string Endpoint { get; set; } = WithSlash(Environment.GetEnvironmentVariable("VELKAS_WEB_ENDPOINT") ?? LocalEndpoint);

    /// <summary>The twelve ASCII characters shared with the service; enter every form's "pass".</summary>
    public static string Secret { get; set; } = Environment.GetEnvironmentVariable("VELKAS_WEB_SECRET") ?? LocalSecret;

    public static TimeSpan OperationTimeout { get; set; } = TimeSpan.FromSeconds(15);
    public static TimeSpan StartupTimeout { get; set; } = TimeSpan.FromSeconds(10);
    public static TimeSpan PictureTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Replies and pictures larger than these are refused as data-processing errors.</summary>
    public static int MaxReplyBytes { get; set; } = 4 * 1024 * 1024;
    public static int MaxPictureBytes { get; set; } = 2 * 1024 * 1024;

    public static HttpClient Client => client;

    /// <summary>Sends every later exchange through <paramref name="handler"/> (a proxy, a test certificate check).</summary>
    public static void UseHandler(HttpMessageHandler handler) => client = NewClient(handler);

    public static Uri Address(string path) => new(new Uri(WithSlash(Endpoint)), path);

    private static HttpClient NewClient(HttpMessageHandler handler) =>
        // each exchange carries its own time-out
        new(handler) { Timeout = Timeout.InfiniteTimeSpan };

    private static string WithSlash(string address) => address.EndsWith('/') ? address : address + "/";
}
