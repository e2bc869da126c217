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

    // the side channel is opened by a later part of the client; until then the thread only waits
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
                var from = new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0);
                byte[] datagram = socket.Receive(ref from);
                if (datagram.Length > 0) HandleUDPPacket(datagram);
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

    /// <summary>Parses one datagram (sent without the wire offset) and runs the handlers of what it completes.</summary>
    public void HandleUDPPacket(byte[] datagram)
    {
        ArgumentNullException.ThrowIfNull(datagram);
        foreach (byte b in datagram)
            if (udpProcessor.execute(b) == RequestProcessor.Status.READY && udpProcessor.req is { } req)
                processServerResponse(req);
    }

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

    /// <summary>The UDP keep-alive goes with every ping once the side channel exists.</summary>
    public void SendPingUDP()
    {
    }
}
