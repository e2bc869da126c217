using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Velkas.App;
using Velkas.Rules;
using EngineLog = Velkas.Engine.Diagnostics.Log;

namespace Velkas.Net;

/// <summary>
/// The one client of the game server: the TCP connection, three background threads ("ThreadTimer" pings,
/// flushes the send queue and watches for silence; "TCPSocketThread" connects, reads and runs the handlers;
/// "UDP Receiver Thread" for the side channel), the send queue, the handler table, the identification state and
/// what the server reports. In offline games the same bytes go to and come from a <see cref="VirtualHost"/>.
/// </summary>
/// <remarks>
/// Lock order: the callback lock (<see cref="callback"/>) first; under it the send-queue lock, <see cref="clientLock"/>
/// or the chat lock; the send-queue lock may be taken inside <see cref="clientLock"/>.
/// </remarks>
public sealed partial class DrelTCPClient
{
    public enum Status
    {
        IDLE = 0,
        CONNECTING = 1,
        CONNECTED = 2,
        DISCONNECTED = 3,
    }

    /// <summary>Why the connection was last closed; every value above <see cref="Disconnect"/> asks for a reconnection.</summary>
    public enum DestroyClientReason
    {
        Disconnect = 0,
        Retry = 1,
        ConnectionError = 2,
        WritingUnavailable = 3,
        WritingError = 4,
        ReadingEmpty = 5,
        ReadingError = 6,
        ServerError = 7,
    }

    public delegate void DrelClientProcessResponse(IRequest package);

    public const int MAX_BUFF_SIZE = 10240;
    public const double WAIT_TO_RECONNECT = 1.0;
    public const double WAIT_TO_PING = 8.0;
    public const double WAIT_TO_DISCONNECT_AND_RECONNECT = 11.0;
    public const byte BYTES_SHIFTED = PackageFormatter.BYTES_SHIFTED;
    public const int SOCKET_BUFFER_SIZE = 51200;
    public const string PING_TEXT = "hi";

    private const int MAX_LAST_ERROR = 65000;

    public readonly DrelClientSettings settings;

    /// <summary>The popups, toasts, social login and session the client calls.</summary>
    public readonly DrelClientServices services = new();

    private volatile DestroyClientReason _destroyedReason = DestroyClientReason.Disconnect;
    public volatile DrelVelkasBasicRoomInfoDTO? existing_room;
    private readonly List<byte> outgoing_package = [];
    public string external_address = "";
    public string server_info = "";
    public readonly DrelResponseCallback callback;

    /// <summary>Where friend-online toasts go; null until the main menu hands over its holder (the reports wait).</summary>
    public IDrelFriendOnlineToasts? onlineFriendNotificationHolder;

    private readonly List<FriendOnline> newFriendsOnline = [];
    public volatile string server = "";
    public volatile int port;
    public volatile string ID = "";
    public volatile string nickname = "";
    private volatile bool running;
    private volatile bool identified;
    private volatile bool connected;
    private volatile bool connecting;
    private volatile bool tryToConnect;
    private volatile bool _tryToReconnect;
    private volatile bool identifying;
    private ulong bytesReceived, bytesSent;
    private volatile VirtualHost? vhost;
    private volatile bool _asSpectator;
    private readonly DrelClientProcessResponse?[] responseCases = new DrelClientProcessResponse?[DrelVelkasListener.SLOTS];
    private volatile TcpClient? client;
    private volatile NetworkStream? stream;
    private Thread? _udpThread, _thread, _threadTimer;
    private readonly RequestProcessor processor, udpProcessor;
    public readonly object clientLock = new();
    private int sizeRead;
    private readonly byte[] bytesFrom = new byte[MAX_BUFF_SIZE];
    private bool calculatingLatency;
    private double lastDisconnection, lastPackageSent, lastPackageReceived;
    private float latency;
    public bool addressSent, deviceIDSent, emailSent;
    private volatile bool notifyDisconnection;
    private volatile int connectionFailToConnect;
    private volatile int remotePort;
    public volatile string switch_server = "";
    public volatile int switch_port;
    private volatile byte _lastPackageTypeSent;
    private readonly object lastErrorLock = new();
    private string _lastError = "";
    private List<IPAddress> _addressList = [];
    private bool _tryIPV6;
    private volatile string _connectionInfo = "";
    private uint _tryConnectCounter;
    private UdpClient? _udp;

    // one write on the stream at a time, in order
    private readonly object writeGate = new();
    private Task? pendingWrite;

    // the reader thread starts the parser afresh on a new connection or host
    private volatile bool resetParser;

    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>
    /// A client with the production settings or <paramref name="settings"/>. Its threads start at once when
    /// <paramref name="startThreads"/> is set (the running game); without them the client only queues and delivers.
    /// </summary>
    public DrelTCPClient(DrelClientSettings? settings = null, bool startThreads = true)
    {
        this.settings = settings ?? new DrelClientSettings();
        callback = new DrelResponseCallback(this);
        double now = clockNow;
        lastDisconnection = lastPackageSent = lastPackageReceived = now;
        secondsLeftTillCollectPackageTime = secondsLeftTillEnableConvertPackageTime = now;
        processor = new RequestProcessor(new RequestFactory());
        udpProcessor = new RequestProcessor(new RequestFactory());
        initResponseCases();
        if (!startThreads) return;
        running = true;
        _threadTimer = startThread("ThreadTimer", timerLoop);
        _thread = startThread("TCPSocketThread", readerLoop);
        _udpThread = startThread("UDP Receiver Thread", udpLoop);
    }

    private static Thread startThread(string name, ThreadStart body)
    {
        var thread = new Thread(body) { Name = name, IsBackground = true };
        thread.Start();
        return thread;
    }

    /// <summary>Seconds on the client's monotonic clock.</summary>
    public double clockNow => clock.Elapsed.TotalSeconds;

    public DestroyClientReason DestroyedReason
    {
        get => _destroyedReason;
        set => _destroyedReason = value;
    }

    public bool AsSpectator
    {
        get => _asSpectator;
        set => _asSpectator = value;
    }

    public bool tryToReconnect
    {
        get => _tryToReconnect;
        set
        {
            if (_tryToReconnect != value) Log(">>>>>>>> _tryToReconnect: " + (value ? "True" : "False"));
            _tryToReconnect = value;
        }
    }

    public bool isIdentified => identified;

    /// <summary>The player is in his room as a spectator, as the application sees it.</summary>
    public bool isConnectedAsSpectator => services.session?.isConnectedAsSpectator ?? AsSpectator;

    public VirtualHost? virtualHost => vhost;

    public string lastError
    {
        get { lock (lastErrorLock) return _lastError; }
    }

    // ---- sending ----

    public static bool isImportantPackage(byte type) => type is RequestFactory.PACKAGE_TYPE_CREATE_ROOM
        or RequestFactory.PACKAGE_TYPE_CONVERT_TICKETS or RequestFactory.PACKAGE_TYPE_LEADERBOARD
        or RequestFactory.PACKAGE_TYPE_EQUIP_DIE or RequestFactory.PACKAGE_TYPE_BUY_DIE
        or RequestFactory.PACKAGE_TYPE_COLLECT_REWARD or RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR;

    /// <summary>
    /// Queues a finished package for the next flush (within 10 ms). Refused (false, dropped) while the link is
    /// down, and before the identification handshake has completed.
    /// </summary>
    public bool addToWriteBuffer(byte[] package, bool ifFailsTryToReconnect)
    {
        ArgumentNullException.ThrowIfNull(package);
        byte type = package.Length > 4 ? package[4] : (byte)0;
        _lastPackageTypeSent = type;
        bool available = isClientAvailable();
        if (!available && isImportantPackage(type))
            showConnectionLost();
        if (!available && ifFailsTryToReconnect)
        {
            tryToReconnect = DestroyedReason > DestroyClientReason.Disconnect;
            return false;
        }
        if (!identified) return false;
        lock (outgoing_package) outgoing_package.AddRange(package);
        return true;
    }

    public void sendPing()
    {
        addToWriteBuffer(ClientPackages.PING(PING_TEXT), false);
        SendPingUDP();
    }

    /// <summary>Timer thread: takes the whole queue as one block and writes it, unless the last write is still under way.</summary>
    public void sendOutgoingPackage()
    {
        if (!isClientAvailable() || !identified) return;
        if (writeOutstanding) return;
        byte[] block;
        lock (outgoing_package)
        {
            if (outgoing_package.Count == 0) return;
            block = [.. outgoing_package];
            outgoing_package.Clear();
        }
        sendBytesInmediatelly(block);
    }

    private bool writeOutstanding
    {
        get
        {
            lock (writeGate) return pendingWrite is { IsCompleted: false };
        }
    }

    /// <summary>
    /// Writes at once, bypassing the queue; the bytes get the wire offset in place. A write that fails closes
    /// the connection with <see cref="DestroyClientReason.WritingError"/>, so that a match resynchronises.
    /// </summary>
    public bool sendBytesInmediatelly(byte[]? bytes)
    {
        if (!isClientAvailable())
        {
            tryToReconnect = DestroyedReason > DestroyClientReason.Disconnect;
            return false;
        }
        if (bytes is null || bytes.Length == 0) return true;
        try
        {
            lastPackageSent = clockNow;
            PackageFormatter.addWireOffset(bytes);
            var host = vhost;
            if (host is not null)
            {
                host.processPackageFromClient(bytes);
                return true;
            }
            var s = stream ?? throw new IOException("no stream");
            lock (writeGate)
            {
                // the handshake writes from the reader thread: it waits for the write before it
                var previous = pendingWrite;
                if (previous is { IsCompleted: false } && !previous.Wait(settings.ioTimeout))
                    throw new IOException("the previous write did not complete");
                var write = testWriter is { } writer ? writer(s, bytes) : s.WriteAsync(bytes, 0, bytes.Length);
                pendingWrite = write.ContinueWith(t => CompleteWrite(t, s), CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
            lock (clientLock) bytesSent += (ulong)bytes.Length;
            return true;
        }
        catch (Exception e)
        {
            AddToLastError("(sendBytesInmediatelly) " + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            Log("<color=#AA3366>(Exception sendBytesInmediatelly)</color> " + e.Message + "\n" + e.StackTrace);
            destroyClient(DestroyClientReason.WritingError);
            return false;
        }
    }

    private void CompleteWrite(Task write, NetworkStream written)
    {
        // a late completion of a connection already replaced says nothing about the current one
        if (!ReferenceEquals(written, stream)) return;
        if (!isClientAvailable())
        {
            destroyClient(DestroyClientReason.WritingUnavailable);
            return;
        }
        try
        {
            write.GetAwaiter().GetResult();
            Volatile.Write(ref calculatingLatency, true);
            written.Flush();
        }
        catch (Exception e)
        {
            Log("<color=#AA3366>(Exception CompleteWrite)</color> " + e.Message);
            AddToLastError("(CompleteWrite) " + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            destroyClient(DestroyClientReason.WritingError);
        }
    }

    // ---- closing ----

    /// <summary>Closes the TCP connection and empties the send queue; does nothing with a virtual host in use.</summary>
    public void destroyClient(DestroyClientReason reason)
    {
        lock (clientLock)
        {
            if (client is null || vhost is not null) return;
            DestroyedReason = reason;
            Log("disconnected. reason:" + reason);
            tryToReconnect = reason > DestroyClientReason.Disconnect;
            if (tryToReconnect) lastDisconnection = clockNow;
            lock (outgoing_package) outgoing_package.Clear();
            connecting = false;
            identifying = false;
            identified = false;
            connected = false;
            try
            {
                stream?.Close();
                client.Close();
            }
            catch (Exception e)
            {
                Log("<color=#AA3366>(Exception destroy)</color> " + e.Message);
            }
            ReleaseUDP();
            client = null;
            stream = null;
        }
    }

    public void disconnect(bool reconnect)
    {
        destroyClient(reconnect ? DestroyClientReason.Retry : DestroyClientReason.Disconnect);
        // also when the link was already gone: a client that gave up never re-arms its watchdog
        if (!reconnect && vhost is null) DestroyedReason = DestroyClientReason.Disconnect;
        tryToReconnect = reconnect && !string.IsNullOrEmpty(server);
        if (!tryToReconnect)
        {
            callback.clearAll();
            notifyDisconnection = false;
        }
    }

    /// <summary>At application end: stops the threads, closes every socket, then waits a bounded time for each thread.</summary>
    public void destroy()
    {
        running = false;
        destroyClient(DestroyClientReason.Disconnect);
        ReleaseUDP();
        foreach (var thread in new[] { _threadTimer, _thread, _udpThread })
        {
            if (thread is null || thread == Thread.CurrentThread) continue;
            if (!thread.Join(settings.joinTimeout))
                Log("<color=#AA3366>thread did not end in time:</color> " + thread.Name);
        }
    }

    // ---- status ----

    public bool isClientAvailable()
    {
        if (vhost is not null) return true;
        var c = client;
        var s = stream;
        if (c is null || s is null || !connected) return false;
        try
        {
            return c.Connected && s.CanRead && s.CanWrite;
        }
        catch (Exception e)
        {
            AddToLastError("(isClientAvailable) " + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            Log("<color=#AA3366>(Exception isAvailable)</color> " + e.Message);
            return false;
        }
    }

    public bool isReady() => isClientAvailable() && identified;

    public Status getStatus()
    {
        if (!isClientAvailable()) return Status.DISCONNECTED;
        if (connecting || identifying) return Status.CONNECTING;
        return identified ? Status.CONNECTED : Status.IDLE;
    }

    public bool isTryingToConnect() => connecting || identifying;

    public float getLastPackageLatency() => Volatile.Read(ref latency) * 0.5f;

    public ulong GetBytesSent() { lock (clientLock) return bytesSent; }

    public ulong GetBytesReceived() { lock (clientLock) return bytesReceived; }

    public string GetConnectionInfo() => _connectionInfo;

    public uint GetTryToConnectCounter() => _tryConnectCounter;

    // ---- offline ----

    /// <summary>From now on the timer thread flushes to a new host for <paramref name="room"/> and the reader reads from it.</summary>
    public VirtualHost createVirtualHost(DrelVelkasRoomInfoDTO? room, DieFace[][]? dice)
    {
        identified = true;
        resetParser = true;
        var host = new VirtualHost(room, dice);
        vhost = host;
        AsSpectator = false;
        services.breakTime.clearBreakTime();
        return host;
    }

    /// <summary>Drops the host; a TCP client left from before is no longer available and the reconnect logic takes over.</summary>
    public void resetVHost()
    {
        if (vhost is null) return;
        identified = false;
        connected = false;
        lock (clientLock) tryToConnect = false;
        vhost = null;
        resetParser = true;
    }

    /// <summary>Offline: a bot reversed the direction (with the reverse rule and more than two seats still playing).</summary>
    public void setReversa(bool clockwise)
    {
        var host = vhost;
        if (host is null || !host.hasRule(TableRules.REVERSE) || host.getTotalPlayersWithAtLeastOneDie() <= 2) return;
        addToWriteBuffer(ClientPackages.SET_DIRECTION(host.getTurn(), clockwise ? (byte)1 : (byte)0), true);
    }

    // ---- seams for the tests ----

    /// <summary>A copy of the bytes waiting in the send queue.</summary>
    internal byte[] queuedBytes()
    {
        lock (outgoing_package) return [.. outgoing_package];
    }

    internal bool testConnecting
    {
        get => connecting;
        set => connecting = value;
    }

    internal void testStampReceived(double secondsAgo) => lastPackageReceived = clockNow - secondsAgo;

    internal NetworkStream? currentStream => stream;

    /// <summary>When set, writes on the stream go through it (to delay or fail them).</summary>
    internal volatile Func<NetworkStream, byte[], Task>? testWriter;

    // ---- diagnostics ----

    public static void Log(string text) => EngineLog.Info("<color=#22AA55>DrelTCPClient:</color>  " + text);

    public void AddToLastError(string message)
    {
        lock (lastErrorLock)
        {
            if (_lastError.Length > MAX_LAST_ERROR) _lastError = "";
            _lastError = _lastError.Length == 0 ? message : _lastError + "\n" + message;
        }
    }

    private void showConnectionLost()
    {
        var texts = LocalizationManager.instance;
        services.popups.showInfoPopup(texts.GetLocalizedValue("generic.popup.connection_lost_title"),
            texts.GetLocalizedValue("generic.popup.connection_lost_desc"), texts.GetLocalizedValue("generic.buttons.ok"), null);
    }

    /// <summary>A friend reported online and not yet shown.</summary>
    private readonly record struct FriendOnline(double id, string nickname);
}
