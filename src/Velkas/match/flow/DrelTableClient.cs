/*
 * Lets a table talk to the game server through the ITableClient interface by passing calls on to a
 * DrelTCPClient. Listeners are the only part with state: adding one builds a client-side listener
 * that forwards packages to it, and the dictionary remembers the pair so that removal can find it.
 */
using Velkas.Net;

namespace Velkas.Match.Flow;

/// <summary>The game-server client as a table uses it: each table listener rides on a listener of the client.</summary>
public sealed class DrelTableClient(DrelTCPClient client) : ITableClient
{
    private readonly Dictionary<TableListener, DrelVelkasListener> registered = [];

    public DrelTCPClient client { get; } = client;

    public void processCallback() => client.processCallback();

    public void addListener(TableListener listener)
    {
        // Adding a listener twice changes nothing, so packages are not delivered to it twice.
        if (registered.ContainsKey(listener)) return;
        var drel = new DrelVelkasListener(listener.description);
        for (int code = 0; code < TableListener.SLOTS; code++)
        {
            // Asked only once, at registration: a code the listener starts to handle later is not
            // forwarded.
            if (!listener.handles((byte)code)) continue;
            drel.setFunc(code, pack =>
            {
                // A package of another type is dropped without notice.
                if (pack is DrelServerPackageBaseDTO record) listener.deliver(record);
            });
        }
        registered[listener] = drel;
        client.addListener(drel);
    }

    public void removeListener(TableListener listener)
    {
        // Removing an unknown listener does nothing.
        if (!registered.Remove(listener, out var drel)) return;
        client.removeListener(drel);
    }

    public bool addToWriteBuffer(byte[] package, bool ifFailsTryToReconnect) => client.addToWriteBuffer(package, ifFailsTryToReconnect);
    public void clearAllCallbackPacks() => client.clearAllCallbackPacks();
    public void disconnect(bool reconnect) => client.disconnect(reconnect);

    public bool gamePlayPackageReceived
    {
        get => client.gamePlayPackageReceived;
        set => client.gamePlayPackageReceived = value;
    }

    public float getLastPackageLatency() => client.getLastPackageLatency();
    public bool AsSpectator => client.AsSpectator;
    public int totalSpectators => client.spectators?.total ?? 0;
    public VirtualHost? vhost => client.virtualHost;

    public Action? onDisconnected
    {
        get => client.callback.onDisconnected;
        set => client.callback.onDisconnected = value;
    }

    public Action? onRejoiningGame
    {
        get => client.callback.onRejoiningGame;
        set => client.callback.onRejoiningGame = value;
    }
}
