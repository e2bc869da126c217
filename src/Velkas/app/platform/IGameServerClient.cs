using System.Collections;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.App.Platform;

/// <summary>
/// What the application core uses of the game-server client: the start-up request and its status, offline mode
/// through the local virtual host, and the few requests the popups make.
/// </summary>
public interface IGameServerClient
{
    /// <summary>The start-up request has ended (successfully or not); never cleared.</summary>
    bool startupProcessed { get; }

    /// <summary>The start-up request's state for the loading screen; empty while there is nothing to say.</summary>
    string startupStatus { get; }

    /// <summary>The client is identified and can send.</summary>
    bool isReady();

    /// <summary>The client sits in its room as a spectator.</summary>
    bool isSpectator { get; }

    /// <summary>The last spectator list the server sent, or none.</summary>
    DrelSpectatorListDTO? spectators { get; }

    /// <summary>The start-up request as a per-frame routine.</summary>
    IEnumerator getExternalIPAddress();

    /// <summary>Shows the start-up reply's information text, once (every frame of a menu).</summary>
    void showServerInfo();

    /// <summary>On regained focus: when identified on a real connection, pings and forces a reconnect.</summary>
    void forceInmediateReconnectionIfDisconnected();

    /// <summary>Leaves offline mode: drops the virtual host and clears the identified and connected marks.</summary>
    void resetVHost();

    /// <summary>Switches to a local virtual host built from the room record and the five hands.</summary>
    void createVirtualHost(DrelVelkasRoomInfoDTO room, DieFace[][] hands);

    /// <summary>Drops every received record not yet delivered.</summary>
    void clearAllCallbackPacks();

    /// <summary>Closes the connection; <paramref name="reconnect"/> false keeps it closed.</summary>
    void disconnect(bool reconnect);

    void requestMyRuvorudiTickets();
    void requestRuvorudiResults();

    /// <summary>Stops the threads and closes the connection (application quit).</summary>
    void destroy();
}
