/*
 * Adapts the TCP client to the interface the application core works with. Each member forwards to
 * the wrapped client and nothing is cached, so every read shows its present state.
 */
using System.Collections;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.App.Platform;

/// <summary>The game-server client as the application core uses it; the start-up request is the client's own.</summary>
public sealed class DrelGameServerClient : IGameServerClient
{
    /// <summary>
    /// Public for code that needs more than the interface offers: FacebookManager writes packages
    /// through it, and AppServices.attachNeighbours fills its services.
    /// </summary>
    public readonly DrelTCPClient client;

    public DrelGameServerClient(DrelTCPClient client)
    {
        this.client = client;
        // Fills the holder only when it is empty, so one set on the client before it is wrapped
        // here is kept.
        client.onlineFriendNotificationHolder ??= new Velkas.UI.FriendOnlineToasts();
    }

    public bool startupProcessed => client.startupProcessed;
    public string startupStatus => client.startupStatus;
    public bool isSpectator => client.isConnectedAsSpectator;
    public DrelSpectatorListDTO? spectators => client.spectators;

    public bool isReady() => client.isReady();

    public IEnumerator getExternalIPAddress() => client.getExternalIPAddress();

    public void showServerInfo() => client.showServerInfo();
    public void forceInmediateReconnectionIfDisconnected() => client.forceInmediateReconnectionIfDisconnected();
    public void resetVHost() => client.resetVHost();
    public void createVirtualHost(DrelVelkasRoomInfoDTO room, DieFace[][] hands) => client.createVirtualHost(room, hands);
    public void clearAllCallbackPacks() => client.clearAllCallbackPacks();
    public void disconnect(bool reconnect) => client.disconnect(reconnect);
    public void requestMyRuvorudiTickets() => client.GetMyRuvorudiTicketsNumbers();
    public void requestRuvorudiResults() => client.GetRuvorudiResults();
    public void destroy() => client.destroy();
}
