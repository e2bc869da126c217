/*
 * Stands in for a server connection by calling the host directly. A package sent goes to the host
 * at once, but its answers wait there until readHost fetches them, parses them and queues the
 * records; pending, processCallback and clearAllCallbackPacks each do this first. Only
 * processCallback delivers to listeners. The game-play flag changes when a package is read, not
 * when it is delivered, so merely asking for pending can change it.
 */
using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.Match.Flow;

/// <summary>
/// The table's client for an offline game: packages go to the local <see cref="VirtualHost"/> with the wire offset,
/// its answers come back through the client's parser and records, and <see cref="processCallback"/> hands them to
/// the listeners on the main thread, in order.
/// </summary>
public sealed class VirtualHostTableClient : ITableClient
{
    private readonly RequestProcessor parser = new(new RequestFactory());
    private readonly List<TableListener> listeners = [];
    private readonly Queue<DrelServerPackageBaseDTO> received = new();
    private readonly byte[] buffer = new byte[4096];
    private volatile bool _gamePlayPackageReceived;

    public VirtualHostTableClient(VirtualHost host, string playerId = "PPPLOCAL")
    {
        vhost = host;
        this.playerId = playerId;
    }

    public VirtualHost vhost { get; }
    VirtualHost? ITableClient.vhost => vhost;

    private readonly string playerId;

    public bool AsSpectator => false;
    public int totalSpectators => 0;
    public Action? onDisconnected { get; set; }
    public Action? onRejoiningGame { get; set; }

    /// <summary>Packages queued to the host, in order (for tests and logs).</summary>
    public readonly List<byte> sentTypes = [];

    public int disconnects { get; private set; }
    public int clears { get; private set; }

    public bool gamePlayPackageReceived
    {
        get => _gamePlayPackageReceived;
        set => _gamePlayPackageReceived = value;
    }

    public IReadOnlyList<TableListener> registered => listeners;

    public int pending
    {
        get
        {
            readHost();
            return received.Count;
        }
    }

    public void addListener(TableListener listener)
    {
        // A listener added twice would otherwise get each record twice.
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void removeListener(TableListener listener) => listeners.Remove(listener);

    public bool addToWriteBuffer(byte[] package, bool ifFailsTryToReconnect)
    {
        ArgumentNullException.ThrowIfNull(package);
        // The type code is the fifth byte and is noted before the offset is applied; a shorter
        // package is sent but not noted.
        if (package.Length > 4) sentTypes.Add(package[4]);
        // The offset is applied in place, so a copy keeps the caller's array unchanged.
        var bytes = (byte[])package.Clone();
        PackageFormatter.addWireOffset(bytes);
        vhost.processPackageFromClient(bytes);
        return true;
    }

    public void processCallback()
    {
        readHost();
        while (received.Count > 0)
        {
            var record = received.Dequeue();
            // Iterates over a snapshot, since a callback may add or remove listeners; one removed
            // meanwhile still gets this record.
            foreach (var l in listeners.ToArray())
            {
                // Caught per listener, so one failing callback keeps neither the other listeners
                // nor the later records from being handled.
                try
                {
                    l.deliver(record);
                }
                catch (Exception e)
                {
                    Log.Error("package callback failed (" + l.description + "): " + e.Message);
                    Log.Exception(e);
                }
            }
        }
    }

    /// <summary>Reads what the host has answered so far, as the reader thread does.</summary>
    private void readHost()
    {
        int n;
        while ((n = vhost.Read(buffer, 0, buffer.Length)) > 0)
        {
            ReadOnlySpan<byte> bytes = buffer.AsSpan(0, n);
            while (parser.TryParse(ref bytes, PackageFormatter.BYTES_SHIFTED))
            {
                var req = parser.req!;
                byte code = req.getTypeCode();
                // The last matching package read wins: a decision followed by room info leaves the
                // flag false, the reverse order leaves it true.
                if (code is RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION or RequestFactory.PACKAGE_TYPE_SET_DIRECTION
                    or RequestFactory.PACKAGE_TYPE_PLAYER_REROLLED_DICE or RequestFactory.PACKAGE_TYPE_SKIP_TURN)
                    _gamePlayPackageReceived = true;
                else if (code == RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO)
                    _gamePlayPackageReceived = false;
                // A package that yields no record is dropped here, though it may already have
                // changed the flag.
                if (DrelRecordFactory.create(req, playerId) is { } record) received.Enqueue(record);
            }
        }
    }

    public void clearAllCallbackPacks()
    {
        clears++;
        // Reads first so that answers still waiting in the host are discarded too, instead of
        // arriving with the next processCallback.
        readHost();
        received.Clear();
    }

    public void disconnect(bool reconnect) => disconnects++;

    public float getLastPackageLatency() => 0f;
}
