using System.Net;
using System.Net.Sockets;

namespace Velkas.Net;

public sealed partial class DrelTCPClient
{
    private void timerLoop()
    {
        while (running)
        {
            try
            {
                timerCycle();
            }
            catch (Exception e)
            {
                // nothing may end the timer thread
                Log("<color=#AA3366>(Exception timer)</color> " + e.Message + "\n" + e.StackTrace);
            }
            Thread.Sleep(settings.timerPeriodMilliseconds);
        }
        Log("<b>Timer thread ended.</b>");
    }

    /// <summary>One pass of the timer thread: the ping, the flush and the receive watchdog.</summary>
    internal void timerCycle()
    {
        double now = clockNow;
        if (isClientAvailable() && identified && now - lastPackageSent >= settings.waitToPing.TotalSeconds)
            sendPing();
        sendOutgoingPackage();
        // an attempt under way has its own time limits: the watchdog waits for its end
        if (!connecting && clockNow - lastPackageReceived >= settings.waitToDisconnectAndReconnect.TotalSeconds
            && DestroyedReason > DestroyClientReason.Disconnect)
            disconnect(true);
    }

    private void readerLoop()
    {
        while (running)
        {
            try
            {
                if (isClientAvailable()) readCycle();
                else reconnectCycle();
            }
            catch (Exception e)
            {
                Log("<color=#AA3366>(Exception reader)</color> " + e.Message + "\n" + e.StackTrace);
            }
            Thread.Sleep(settings.readerPeriodMilliseconds);
        }
        Log("<b>Communication thread ended.</b>");
    }

    private void udpLoop()
    {
        while (running)
        {
            var socket = Volatile.Read(ref _udp);
            if (socket is null)
            {
                Thread.Sleep(50);
                continue;
            }
            try
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                byte[] datagram = socket.Receive(ref from);
                // only the game server speaks on this channel: a datagram from any other sender is dropped unread
                if (datagram.Length > 0 && isFromServer(from)) HandleUDPPacket(datagram);
                else if (datagram.Length > 0) Interlocked.Increment(ref udpForeignDatagrams);
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
            catch (Exception e)
            {
                Log("<color=#AA3366>(Exception udp)</color> " + e.Message);
            }
        }
    }

    private long udpForeignDatagrams;

    /// <summary>Datagrams dropped because they did not come from the game server's UDP end point.</summary>
    public long foreignDatagrams => Interlocked.Read(ref udpForeignDatagrams);

    private bool isFromServer(IPEndPoint from)
    {
        if (Volatile.Read(ref udpServer) is not { } server) return false;
        var address = from.Address.IsIPv4MappedToIPv6 ? from.Address.MapToIPv4() : from.Address;
        var expected = server.Address.IsIPv4MappedToIPv6 ? server.Address.MapToIPv4() : server.Address;
        return from.Port == server.Port && address.Equals(expected);
    }

    /// <summary>Parses one datagram (sent without the wire offset) and runs the handlers of what it completes.</summary>
    public void HandleUDPPacket(byte[] datagram)
    {
        ArgumentNullException.ThrowIfNull(datagram);
        foreach (byte b in datagram)
            if (udpProcessor.execute(b) == RequestProcessor.Status.READY && udpProcessor.req is { } req)
                processServerResponse(req);
    }

    /// <summary>Reader thread, on identification: a new socket to the server's UDP port replaces any old one.</summary>
    private void openUDP()
    {
        ReleaseUDP();
        try
        {
            // an offline table has no server to talk to, and never waits on a name lookup
            if (vhost is not null || client?.Client.RemoteEndPoint is not IPEndPoint remote) return;
            // the address the TCP connection reached, so both channels go to the same machine
            var address = remote.Address;
            var target = new IPEndPoint(address, settings.udpPort);
            var socket = new UdpClient(address.AddressFamily);
            socket.Connect(target);
            Volatile.Write(ref udpServer, target);
            Volatile.Write(ref _udp, socket);
            Log("Connecting UDP socket... " + server);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException or ObjectDisposedException)
        {
            Log("<color=#AA3366>(Exception udp open)</color> " + e.Message);
        }
    }

    private IPEndPoint? udpServer;

    /// <summary>Closes and forgets the UDP socket, when there is one.</summary>
    public void ReleaseUDP()
    {
        var socket = Interlocked.Exchange(ref _udp, null);
        if (socket is null) return;
        try
        {
            socket.Close();
            socket.Dispose();
        }
        catch (SocketException)
        {
        }
    }

    public bool hasUDPSocket => Volatile.Read(ref _udp) is not null;

    /// <summary>The local end of the UDP socket, or null without one.</summary>
    public IPEndPoint? udpLocalEndPoint
    {
        get
        {
            try
            {
                return Volatile.Read(ref _udp)?.Client.LocalEndPoint as IPEndPoint;
            }
            catch (ObjectDisposedException)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// Sends one package at once as one datagram, with the wire offset added in place; false without a socket.
    /// </summary>
    public bool addToUDPWriteBuffer(byte[] package)
    {
        ArgumentNullException.ThrowIfNull(package);
        var socket = Volatile.Read(ref _udp);
        if (socket is null) return false;
        PackageFormatter.addWireOffset(package);
        try
        {
            socket.Send(package, package.Length);
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>The keep-alive that goes with every ping while the player is in a room: the room id alone.</summary>
    public void SendPingUDP()
    {
        uint room = services.session?.currentGroupId ?? 0;
        if (room == 0) return;
        var payload = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(payload, room);
        addToUDPWriteBuffer(ClientPackages.PLAYER_MICROPHONE_OPUS_UDP(payload));
    }
}
