/*
 * Answers whether a device may collect now, leaving the comparison with its last collect to the
 * store.
 */
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>POST "/collect/": "r" = "0" when the device's last collect lies a whole interval back, else "1".</summary>
public static class CollectEndpoint
{
    public static void Map(WebApplication app) => app.MapPost("/collect/", HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IVelkasStore store, IOptions<WebServiceOptions> options,
        TimeProvider clock, ILogger<StoreOptions> log)
    {
        var form = await FormBody.ReadAsync(http.Request, http.RequestAborted);
        var device = form["id"];
        // An empty or overlong id gets the same "1" as a collect that comes too early.
        if (device.Length is 0 or > RenewOperation.MaxIdLength) return new KeyValueReply().Add("r", "1").ToResult();
        // The "device:" prefix is part of the stored key, so changing it would lose the devices'
        // earlier collects. The default interval of 10800 seconds is three hours.
        var confirmed = store.TryCollect("device:" + device, clock.GetUtcNow().UtcDateTime, TimeSpan.FromSeconds(options.Value.CollectIntervalSeconds));
        log.LogInformation("Collect for {DeviceId}: {Confirmed}", device, confirmed);
        return new KeyValueReply().Add("r", confirmed ? "0" : "1").ToResult();
    }
}
