using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Velkas.Net;

namespace Velkas.Tests.Net;

/// <summary>
/// One package the scripted server read from the client, with the values the tests look at; for the room requests
/// (create, watch, find) <paramref name="uintValue"/> is the buy-in and <paramref name="roomId"/> the room or page.
/// </summary>
internal sealed record ClientPackage(byte type, byte byteValue, uint uintValue, string text, int connection, uint roomId = 0);

/// <summary>
/// A small game server on loopback: it accepts one connection at a time, parses what the client sends (wire offset
/// removed), answers the identification handshake unless told not to, and sends whatever a test scripts.
/// </summary>
internal sealed class ScriptedServer : IDisposable
{
    public const string SERVER_TIME = "1700000000";

    private readonly TcpListener listener;
    private readonly Thread acceptThread;
    private volatile bool running = true;
    private volatile Socket? current;
    private int connections;

    // the reading side answers pings while a test sends: whole writes never interleave
    private static readonly object sendGate = new();

    public readonly BlockingCollection<ClientPackage> received = new();
    public readonly ConcurrentQueue<ClientPackage> all = new();

    /// <summary>Answers the client's IDENTIFY packages (time, then IDENTIFIED).</summary>
    public volatile bool answerHandshake = true;

    /// <summary>Answers every PING with a PING.</summary>
    public volatile bool answerPings = true;

    /// <summary>The digest the second IDENTIFY must carry; null accepts any.</summary>
    public volatile string? expectedDigest;

    /// <summary>Closes a connection whose digest did not match instead of identifying it.</summary>
    public int refusedDigests;

    public ScriptedServer(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        acceptThread = new Thread(acceptLoop) { IsBackground = true, Name = "scripted server" };
        acceptThread.Start();
    }

    public int port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public int acceptedConnections => Volatile.Read(ref connections);

    /// <summary>A port on loopback where nothing listens.</summary>
    public static int closedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

    private void acceptLoop()
    {
        while (running)
        {
            Socket socket;
            try
            {
                socket = listener.AcceptSocket();
            }
            catch (Exception)
            {
                return;
            }
            int number = Interlocked.Increment(ref connections);
            current = socket;
            new Thread(() => readLoop(socket, number)) { IsBackground = true, Name = "scripted connection " + number }.Start();
        }
    }

    private void readLoop(Socket socket, int number)
    {
        var parser = new RequestProcessor(new RequestFactoryFromClient());
        var buffer = new byte[4096];
        int identifies = 0;
        while (running)
        {
            int n;
            try
            {
                n = socket.Receive(buffer);
            }
            catch (Exception)
            {
                return;
            }
            if (n <= 0) return;
            ReadOnlySpan<byte> bytes = buffer.AsSpan(0, n);
            while (parser.TryParse(ref bytes, PackageFormatter.BYTES_SHIFTED))
            {
                var package = snapshot(parser.req!, number);
                all.Enqueue(package);
                received.Add(package);
                if (package.type == RequestFactory.PACKAGE_TYPE_IDENTIFY && answerHandshake)
                {
                    identifies++;
                    if (identifies == 1)
                    {
                        send(socket, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, (byte)0, SERVER_TIME));
                    }
                    else if (expectedDigest is { } digest && digest != package.text)
                    {
                        Interlocked.Increment(ref refusedDigests);
                        send(socket, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR, (byte)2));
                    }
                    else
                    {
                        send(socket, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFIED));
                    }
                }
                if (package.type == RequestFactory.PACKAGE_TYPE_PING && answerPings)
                    send(socket, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, package.text));
            }
        }
    }

    private static ClientPackage snapshot(IRequest r, int connection) => r switch
    {
        RequestByteAndString p => new ClientPackage(r.getTypeCode(), p.byteValue, 0, p.utfString, connection),
        RequestString p => new ClientPackage(r.getTypeCode(), 0, 0, p.utfString, connection),
        RequestUintAndByte p => new ClientPackage(r.getTypeCode(), p.byteValue, p.uintValue, "", connection),
        Request4Byte p => new ClientPackage(r.getTypeCode(), p.byteValue, p.byteValue2, "", connection),
        RequestByteShort p => new ClientPackage(r.getTypeCode(), p.byteValue, p.ushortValue, "", connection),
        RequestByteShortUintAndString p => new ClientPackage(r.getTypeCode(), p.byteValue, p.shortValue, p.utfString, connection, p.uintValue),
        RequestUint p => new ClientPackage(r.getTypeCode(), 0, p.uintValue, "", connection),
        _ => new ClientPackage(r.getTypeCode(), 0, 0, "", connection),
    };

    /// <summary>Sends packages to the current connection, offset as on the wire, in one write.</summary>
    public void Send(params byte[][] packages)
    {
        var socket = current ?? throw new InvalidOperationException("no connection");
        send(socket, packages.SelectMany(p => p).ToArray());
    }

    private static void send(Socket socket, byte[] package)
    {
        var bytes = (byte[])package.Clone();
        PackageFormatter.addWireOffset(bytes);
        try
        {
            lock (sendGate) socket.Send(bytes);
        }
        catch (Exception)
        {
            // the client went away; the test sees it on the client's side
        }
    }

    /// <summary>Sends one package in two writes split after <paramref name="at"/> bytes, with a pause between them.</summary>
    public void SendSplit(byte[] package, int at)
    {
        var socket = current ?? throw new InvalidOperationException("no connection");
        var bytes = (byte[])package.Clone();
        PackageFormatter.addWireOffset(bytes);
        lock (sendGate)
        {
            socket.Send(bytes, 0, at, SocketFlags.None);
            Thread.Sleep(50);
            socket.Send(bytes, at, bytes.Length - at, SocketFlags.None);
        }
    }

    /// <summary>Closes the current connection (the client reads an empty read).</summary>
    public void CloseCurrent()
    {
        var socket = current;
        current = null;
        socket?.Close();
    }

    /// <summary>Waits for the next package of the client that matches; null when none came in time.</summary>
    public ClientPackage? WaitFor(Func<ClientPackage, bool> match, int milliseconds = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (true)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return null;
            if (received.TryTake(out var package, left) && match(package)) return package;
        }
    }

    public ClientPackage? WaitFor(byte type, int milliseconds = 5000) => WaitFor(p => p.type == type, milliseconds);

    public void Dispose()
    {
        running = false;
        listener.Stop();
        CloseCurrent();
        acceptThread.Join(1000);
    }
}
