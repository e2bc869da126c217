using Velkas.Net;

namespace Velkas.Match.Flow;

/// <summary>What the match tasks need of the game-server client (or of the virtual host behind it offline).</summary>
public interface IMatchClient
{
    bool addToWriteBuffer(byte[] package, bool ifFailsTryToReconnect);
    bool isReady();
    bool isSpectator { get; }

    /// <summary>A decision, direction, reroll or skip package arrived that the graph has not drained yet.</summary>
    bool gamePlayPackageReceived { get; set; }

    void clearAllCallbackPacks();
    void disconnect(bool reconnect);

    /// <summary>The virtual host of an offline, tutorial or replay game; none online.</summary>
    VirtualHost? vhost { get; }

    void setReversa(bool clockwise);
}
