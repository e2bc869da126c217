using Velkas.Net;

namespace Velkas.Match.Flow;

/// <summary>
/// What a table scene uses of the game-server client: the main-thread pump, its listeners, the send queue, the
/// forced reconnection and the flag the reader thread raises for undrained game-play packages.
/// </summary>
public interface ITableClient
{
    /// <summary>Delivers every record received since the last call to the listeners, in arrival order.</summary>
    void processCallback();

    void addListener(TableListener listener);
    void removeListener(TableListener listener);

    /// <summary>Queues a framed package; false when the client cannot send now.</summary>
    bool addToWriteBuffer(byte[] package, bool ifFailsTryToReconnect);

    /// <summary>Drops every received record not yet delivered.</summary>
    void clearAllCallbackPacks();

    /// <summary>Closes the connection; with <paramref name="reconnect"/> it is rebuilt.</summary>
    void disconnect(bool reconnect);

    /// <summary>Set by the reader thread for every game-play package; read and cleared with volatile access.</summary>
    bool gamePlayPackageReceived { get; set; }

    /// <summary>Half of the last measured round trip, in seconds.</summary>
    float getLastPackageLatency();

    bool AsSpectator { get; }

    int totalSpectators { get; }

    /// <summary>The local game server of an offline table; none online.</summary>
    VirtualHost? vhost { get; }

    Action? onDisconnected { get; set; }
    Action? onRejoiningGame { get; set; }
}
