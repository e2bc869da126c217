/*
 * Tells a starting client where to connect and what to show, built from the options and the
 * connection; the form itself is only logged.
 */
using System.Net;
using Microsoft.Extensions.Options;

namespace Velkas.WebService;

/// <summary>POST "/startup/": the device's address, the game server to use, the information text and the country code.</summary>
public static class StartupEndpoint
{
    public static void Map(WebApplication app) => app.MapPost("/startup/", HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IOptions<WebServiceOptions> options, ILogger<WebServiceOptions> log)
    {
        var o = options.Value;
        var form = await FormBody.ReadAsync(http.Request, http.RequestAborted);
        // An IPv4 client on a dual-stack socket appears as an IPv6-mapped address and is turned
        // back to plain IPv4. Without a remote address the text of IPAddress.None is sent.
        var address = http.Connection.RemoteIpAddress is { } ip ? (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip) : IPAddress.None;
        log.LogInformation("Start-up of device {DeviceId}, version {Version}", form["did"], form["version"]);

        var reply = new KeyValueReply().Add("ip", address.ToString());
        // Unset options are left out of the reply instead of being sent empty.
        if (o.GameServerHost.Length > 0) reply.Add("server", o.GameServerHost);
        if (o.GameServerPort > 0) reply.Add("port", o.GameServerPort);
        if (o.ServerInfo.Length > 0) reply.Add("info", o.ServerInfo);
        if (o.RequireUpdate) reply.Add("update", 1);
        if (o.CountryCode.Length > 0) reply.Add("cc", o.CountryCode);
        return reply.ToResult();
    }
}
