using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Net;

namespace Velkas.App;

/// <summary>The device values every tracking post carries.</summary>
public sealed record TrackingDevice(
    string DeviceId,
    string DeviceType,
    string Model,
    string Version,
    int ScreenWidth,
    int ScreenHeight,
    long StartUpCounter,
    string Platform,
    string Language)
{
    /// <summary>The values of this device as the saved settings and the engine give them.</summary>
    public static TrackingDevice Current()
    {
        var device = DataLoader.device;
        return new TrackingDevice(
            device.ID,
            device.type.ToString(),
            device.model,
            VelkasApplication.VERSION_HIGH.ToString(CultureInfo.InvariantCulture) + "." + VelkasApplication.VERSION_LOW.ToString(CultureInfo.InvariantCulture) + ", " + System.Runtime.InteropServices.RuntimeInformation.OSDescription,
            Screen.Width,
            Screen.Height,
            device.startUpCounter,
            PlatformName(),
            device.lang);
    }

    /// <summary>The platform the game runs on, in lower case ("linux", "windows", "osx").</summary>
    public static string PlatformName() => Application.Platform.ToLowerInvariant();
}

/// <summary>The form of a post to the tracking endpoint "/track/", fields in their fixed order.</summary>
public static class TrackingForm
{
    public const string Path = "track/";

    /// <summary>The form of one report; <paramref name="success"/> is its "value" (an error report is never a success).</summary>
    public static List<KeyValuePair<string, string>> Build(TrackingDevice d, string key, string desc, bool success = false) =>
    [
        new("did", d.DeviceId),
        new("device", d.DeviceType),
        new("model", d.Model),
        new("version", d.Version),
        new("sw", d.ScreenWidth.ToString(CultureInfo.InvariantCulture)),
        new("sh", d.ScreenHeight.ToString(CultureInfo.InvariantCulture)),
        new("vh", VelkasApplication.VERSION_HIGH.ToString(CultureInfo.InvariantCulture)),
        new("vl", VelkasApplication.VERSION_LOW.ToString(CultureInfo.InvariantCulture)),
        new("sc", d.StartUpCounter.ToString(CultureInfo.InvariantCulture)),
        new("plat", d.Platform),
        new("lang", d.Language),
        new("key", key),
        new("value", success ? "True" : "False"),
        new("desc", TrackingPolicy.Redact(desc)),
    ];

    /// <summary>Starts the post (15 s); poll the exchange once a frame.</summary>
    public static WebExchange Post(IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, WebServiceSettings.Address(Path)) { Content = new FormUrlEncodedContent(form) };
        return WebExchange.Start(request, WebServiceSettings.OperationTimeout, WebServiceSettings.MaxReplyBytes);
    }
}
