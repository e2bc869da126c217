using System.Globalization;
using Velkas.Engine.Diagnostics;

namespace Velkas.Net;

/// <summary>The device values of the start-up form.</summary>
public sealed record StartupDevice(
    string Version,
    string DeviceId,
    int DeviceType,
    string Model,
    int ScreenWidth,
    int ScreenHeight,
    long StartUpCounter,
    string Language,
    string PushToken);

/// <summary>What the start-up reply said; a key that was absent leaves its field empty (or 0, false).</summary>
public sealed record StartupReply(string? Ip, string? Server, int Port, string? Info, bool RequireUpdate, string? CountryCode)
{
    public static StartupReply From(WebReply reply)
    {
        string? ip = null, server = null, info = null, cc = null;
        var port = 0;
        var update = false;
        foreach (var (key, value) in reply)
        {
            switch (key)
            {
                case "ip": ip = value; break;
                case "server": server = value; break;
                // a port that is no whole number leaves the configured one
                case "port": port = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535 ? p : 0; break;
                case "info": info = WebReply.Decode(value); break;
                case "update": update = true; break;
                case "cc": cc = value; break;
            }
        }
        return new StartupReply(ip, server, port, info, update, cc);
    }
}

/// <summary>
/// The start-up post to "/startup/" (10 s). Start it, step it once a frame; when <see cref="Update"/> returns true,
/// <see cref="Reply"/> holds the parsed reply, or null when the request failed.
/// </summary>
public sealed class StartupRequest
{
    public const string Path = "startup/";

    private readonly StartupDevice device;
    private WebExchange? exchange;

    public StartupRequest(StartupDevice device) => this.device = device;

    public bool IsRunning => exchange is not null && !IsDone;
    public bool IsDone { get; private set; }
    public WebResult Result { get; private set; } = WebResult.InProgress;
    public string Error { get; private set; } = "";
    public string RawReply { get; private set; } = "";
    public StartupReply? Reply { get; private set; }

    public IReadOnlyList<KeyValuePair<string, string>> Form()
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("version", device.Version),
            new("did", device.DeviceId),
            new("device", device.DeviceType.ToString(CultureInfo.InvariantCulture)),
            new("model", device.Model),
            new("sw", device.ScreenWidth.ToString(CultureInfo.InvariantCulture)),
            new("sh", device.ScreenHeight.ToString(CultureInfo.InvariantCulture)),
            new("vh", "1"),
            new("vl", "64"),
            new("sc", device.StartUpCounter.ToString(CultureInfo.InvariantCulture)),
            new("lang", device.Language),
        };
        if (device.PushToken.Length > 0) form.Add(new("push", device.PushToken));
        form.Add(new("env", "pro"));
        return form;
    }

    /// <summary>Starts the post; does nothing while it runs or after it has ended.</summary>
    public void Start()
    {
        if (exchange is not null) return;
        Log.Info("Loading https startup...");
        var request = new HttpRequestMessage(HttpMethod.Post, WebServiceSettings.Address(Path)) { Content = new FormUrlEncodedContent(Form()) };
        exchange = WebExchange.Start(request, WebServiceSettings.StartupTimeout, WebServiceSettings.MaxReplyBytes);
    }

    public bool Update()
    {
        if (IsDone) return true;
        if (exchange is null) Start();
        if (!exchange!.IsDone) return false;
        Result = exchange.Result;
        Error = exchange.Error;
        IsDone = true;
        if (Result.IsFailure())
        {
            Log.Info("WWW Error: " + Error);
            return true;
        }
        RawReply = exchange.Text;
        Log.Info("WaitForRequest, RAW: " + RawReply);
        Reply = StartupReply.From(WebReply.Parse(RawReply));
        exchange.Dispose();
        return true;
    }
}
