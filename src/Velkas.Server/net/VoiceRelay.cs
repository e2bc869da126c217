using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Velkas.Net;
using static Velkas.Net.RequestFactory;

namespace Velkas.Server;

/// <summary>
/// The UDP side channel: binds each UDP end point to one identified session and passes that player's voice frames
/// to the others in the player's room. A datagram is trusted for nothing it claims: the end point it comes from
/// names the session, the session names the room and the seat. Only voice is taken by UDP; every other package
/// type is dropped.
/// </summary>
/// <remarks>
/// An end point proves its session with the keep-alive (a voice package holding only the room id) that the client
/// sends with each TCP ping: it is bound when exactly one identified session of the same address, sitting in the
/// room the keep-alive names, pinged over TCP within <see cref="PROOF_WINDOW_MS"/> of it.
/// </remarks>
internal sealed class VoiceRelay(ServerContext ctx, ILogger<VoiceRelay> log) : IAsyncDisposable
{
    public const long PROOF_WINDOW_MS = 2000;

    // room id (4) + seat (1) + the largest Opus frame
    private const int LARGEST_VOICE_PAYLOAD = 5 + 1276;

    private Socket? socket;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<IPEndPoint, PlayerSession> bound = new();
    private readonly ConcurrentDictionary<PlayerSession, long> pings = new();
    private readonly ConcurrentDictionary<IPEndPoint, (uint room, long at)> keepAlives = new();
    private readonly object binding = new();

    public long datagrams, relayed, dropped;

    public IPEndPoint? endPoint => socket?.LocalEndPoint as IPEndPoint;

    public void Start()
    {
        if (ctx.options.UdpPort < 0) return;
        var address = ListenAddress.resolve(ctx.options.Host);
        socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(address, ctx.options.UdpPort));
        log.LogInformation("Game server listening on {EndPoint} (UDP)", socket.LocalEndPoint);
        _ = Task.Run(ReceiveLoopAsync);
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[4096];
        EndPoint any = new IPEndPoint(socket!.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        var processor = new RequestProcessor(new ServerPackageTable());
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                var got = await socket.ReceiveFromAsync(buffer, SocketFlags.None, any, stopping.Token).ConfigureAwait(false);
                Interlocked.Increment(ref datagrams);
                if (got.RemoteEndPoint is IPEndPoint from) onDatagram(processor, buffer.AsSpan(0, got.ReceivedBytes), from);
            }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { }
            catch (Exception e)
            {
                log.LogError(e, "Voice relay failed on a datagram");
            }
        }
    }

    /// <summary>Parses one datagram from <paramref name="from"/>; a package left unfinished is dropped with it.</summary>
    internal void onDatagram(RequestProcessor processor, ReadOnlySpan<byte> datagram, IPEndPoint from)
    {
        // datagrams are independent: nothing of one completes a package of another sender
        processor.reset();
        byte offset = ctx.options.WireOffset;
        foreach (byte b in datagram)
        {
            if (processor.execute((byte)(b - offset)) != RequestProcessor.Status.READY || processor.req is null) continue;
            var req = ServerPackageTable.unwrap(processor.req, out bool overflowed);
            if (overflowed || req.getTypeCode() != PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP || req is not RequestBytes voice)
            {
                Interlocked.Increment(ref dropped);
                continue;
            }
            onVoicePackage(voice.bytes, from);
        }
    }

    private void onVoicePackage(ReadOnlySpan<byte> payload, IPEndPoint from)
    {
        if (payload.Length < 4)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        uint roomId = BinaryPrimitives.ReadUInt32BigEndian(payload);
        if (payload.Length == 4)
        {
            keepAlive(from, roomId);
            return;
        }
        if (payload.Length < 6 || payload.Length > LARGEST_VOICE_PAYLOAD
            || !bound.TryGetValue(from, out var session) || session.voiceRoute is not { } route)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        // the room and seat the datagram names are ignored: the session's own place counts
        route.room.Tell(new VoiceFrame(route.playerId, payload[5..].ToArray()));
    }

    // ---- binding ----

    /// <summary>The session's TCP ping: the half of the proof that comes by the identified connection.</summary>
    public void sawPing(PlayerSession session)
    {
        if (socket is null) return;
        long now = Environment.TickCount64;
        pings[session] = now;
        if (session.voiceRoute is not { } route || session.remoteAddress is not { } address) return;
        lock (binding)
        {
            IPEndPoint? only = null;
            int count = 0;
            foreach (var (point, seen) in keepAlives)
            {
                if (now - seen.at > PROOF_WINDOW_MS || seen.room != route.room.id || !sameAddress(point.Address, address)) continue;
                if (bound.TryGetValue(point, out var owner) && owner != session) continue;
                only = point;
                count++;
            }
            if (count == 1) bind(only!, session);
        }
    }

    private void keepAlive(IPEndPoint from, uint roomId)
    {
        long now = Environment.TickCount64;
        keepAlives[from] = (roomId, now);
        lock (binding)
        {
            if (bound.TryGetValue(from, out var owner) && owner.voiceRoute?.room.id == roomId) return;
            PlayerSession? only = null;
            int count = 0;
            foreach (var (session, at) in pings)
            {
                if (now - at > PROOF_WINDOW_MS || session.voiceRoute?.room.id != roomId) continue;
                if (session.remoteAddress is not { } address || !sameAddress(address, from.Address)) continue;
                only = session;
                count++;
            }
            if (count == 1) bind(from, only!);
        }
        foreach (var (point, seen) in keepAlives)
            if (now - seen.at > PROOF_WINDOW_MS * 4) keepAlives.TryRemove(point, out _);
    }

    private void bind(IPEndPoint point, PlayerSession session)
    {
        if (session.udpEndPoint is { } old && !old.Equals(point)) bound.TryRemove(new KeyValuePair<IPEndPoint, PlayerSession>(old, session));
        bound[point] = session;
        session.udpEndPoint = point;
        log.LogDebug("UDP {EndPoint} bound to {PlayerId}", point, session.id);
    }

    /// <summary>The session is over: its end point is free.</summary>
    public void forget(PlayerSession session)
    {
        pings.TryRemove(session, out _);
        if (session.udpEndPoint is { } point) bound.TryRemove(new KeyValuePair<IPEndPoint, PlayerSession>(point, session));
        session.udpEndPoint = null;
    }

    private static bool sameAddress(IPAddress a, IPAddress b) =>
        (a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a).Equals(b.IsIPv4MappedToIPv6 ? b.MapToIPv4() : b);

    // ---- sending ----

    /// <summary>Sends a package (without wire offset, as the clients expect on UDP) to a bound end point.</summary>
    public void sendTo(IPEndPoint point, byte[] frame)
    {
        var s = socket;
        if (s is null) return;
        try
        {
            s.SendTo(frame, SocketFlags.None, point);
            Interlocked.Increment(ref relayed);
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    public ValueTask DisposeAsync()
    {
        stopping.Cancel();
        socket?.Dispose();
        return ValueTask.CompletedTask;
    }
}
