/*
 * Stores client reports of a few known kinds. The handler refuses an unusable device id or key,
 * cuts long texts to size, and lets the store decide whether the device is still under its limit
 * for the hour.
 */
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>
/// POST "/track/": a loading or application error, a connection outcome, a table's critical error or a batch of analytics events, stored within a
/// per-device hourly limit.
/// </summary>
public static class TrackEndpoint
{
    /// <summary>
    /// A report whose "key" is not listed here, compared case-sensitively, is refused with 400, so
    /// a new kind must be added first.
    /// </summary>
    public static readonly string[] Keys = ["loading_error", "app_error", "online_connect", "critical_error", "analytics"];

    public static void Map(WebApplication app) => app.MapPost("/track/", HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IVelkasStore store, IOptions<WebServiceOptions> options,
        TimeProvider clock, ILogger<TrackingEntry> log)
    {
        var o = options.Value;
        var form = await FormBody.ReadAsync(http.Request, http.RequestAborted);
        var device = form["did"];
        var key = form["key"];
        if (device.Length is 0 or > RenewOperation.MaxIdLength || !Keys.Contains(key))
            return new KeyValueReply().Add("r", "refused").ToResult(StatusCodes.Status400BadRequest);

        var description = form["desc"];
        // Long text is shortened, not refused: with the default limit, 20000 characters are stored
        // as the first 16000.
        if (description.Length > o.MaxTrackingDescription) description = description[..o.MaxTrackingDescription];
        var entry = new TrackingEntry(device, key, Cut(form["value"], 64), description, Cut(form["version"], 256), Cut(form["model"], 256));
        // The limit is per device and shared by all keys, 30 an hour by default.
        var stored = store.TryAddTracking(entry, clock.GetUtcNow().UtcDateTime, TimeSpan.FromHours(1), o.TrackingPerDevicePerHour);
        if (!stored) log.LogInformation("Tracking from {DeviceId} over its hourly limit", device);
        else log.LogInformation("Tracking {Key} from {DeviceId}", key, device);
        // Status and "r" change together: 200 with "0" when stored, 429 with "limited" when not.
        return new KeyValueReply().Add("r", stored ? "0" : "limited").ToResult(stored ? StatusCodes.Status200OK : StatusCodes.Status429TooManyRequests);
    }

    private static string Cut(string text, int max) => text.Length > max ? text[..max] : text;
}
