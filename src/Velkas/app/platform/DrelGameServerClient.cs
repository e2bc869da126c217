using System.Collections;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.App.Platform;

/// <summary>
/// The game-server client as the application core uses it, with the start-up request: a form post of the device
/// data to "/startup/" whose reply may move the client to another server, gives the external address, an
/// information text, an update demand and the country code.
/// </summary>
public sealed class DrelGameServerClient : IGameServerClient
{
    public const float FAILURE_PAUSE_SECONDS = 2f;

    public readonly DrelTCPClient client;
    public bool server_require_update;
    private bool _loadingExternalIPAddress;

    /// <summary>Makes the start-up request (tests point it elsewhere).</summary>
    public Func<StartupDevice, StartupRequest> createStartupRequest { get; set; } = d => new StartupRequest(d);

    public DrelGameServerClient(DrelTCPClient client) => this.client = client;

    public bool startupProcessed { get; private set; }
    public string startupStatus { get; private set; } = "";
    public bool isSpectator => client.isConnectedAsSpectator;
    public DrelSpectatorListDTO? spectators => client.spectators;

    public bool isReady() => client.isReady();

    public IEnumerator getExternalIPAddress()
    {
        if (_loadingExternalIPAddress)
        {
            Log.Info("getExternalIPAddress still loading previous request...");
            yield break;
        }
        _loadingExternalIPAddress = true;
        StartupRequest? request = null;
        try
        {
            startupStatus = "";
            request = createStartupRequest(deviceOfThisInstallation());
            request.Start();
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or ArgumentException or HttpRequestException)
        {
            // a request that cannot even start still ends the wait of the loading screen
            Log.Info("WWW Error: " + e.Message);
            request = null;
        }
        while (request is not null && !request.Update()) yield return null;
        _loadingExternalIPAddress = false;
        startupStatus = (request?.Result ?? WebResult.ConnectionError).ToString();
        if (request?.Reply is { } reply) apply(reply);
        else yield return Wait.UnscaledSeconds(FAILURE_PAUSE_SECONDS);
        startupProcessed = true;
    }

    /// <summary>Applies the start-up reply; an absent key leaves its value alone.</summary>
    public void apply(StartupReply reply)
    {
        if (reply.Ip is not null) client.external_address = reply.Ip;
        if (reply.Server is not null) client.switch_server = reply.Server;
        if (reply.Port > 0) client.switch_port = reply.Port;
        if (reply.Info is not null) client.server_info = reply.Info;
        if (reply.RequireUpdate) server_require_update = true;
        if (reply.CountryCode is not null)
        {
            DataLoader.player.country_code = reply.CountryCode;
            if (DataLoader.offline_campaign.bots.TryGetValue("local", out var local)) local.country_code = reply.CountryCode;
        }
        if (client.isIdentified && !client.addressSent)
        {
            client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ADDRESS, client.external_address ?? ""), true);
            client.addressSent = true;
        }
    }

    private static StartupDevice deviceOfThisInstallation()
    {
        var d = DataLoader.device;
        return new StartupDevice(
            VelkasApplication.VERSION_HIGH + "." + VelkasApplication.VERSION_LOW,
            d.ID, (int)d.type, d.model, d.screenWidth, d.screenHeight, d.startUpCounter, d.lang, d.push_token);
    }

    public void forceInmediateReconnectionIfDisconnected() => client.forceInmediateReconnectionIfDisconnected();
    public void resetVHost() => client.resetVHost();
    public void createVirtualHost(DrelVelkasRoomInfoDTO room, DieFace[][] hands) => client.createVirtualHost(room, hands);
    public void clearAllCallbackPacks() => client.clearAllCallbackPacks();
    public void disconnect(bool reconnect) => client.disconnect(reconnect);
    public void requestMyRuvorudiTickets() => client.GetMyRuvorudiTicketsNumbers();
    public void requestRuvorudiResults() => client.GetRuvorudiResults();
    public void destroy() => client.destroy();
}
