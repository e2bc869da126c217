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
/// room the keep-alive names, pinged over TCP within <see cref="PROOF_WINDOW_MS"/> of it (of all its keep-alives,
/// when several sessions of one address ping together).
/// </remarks>
internal sealed class VoiceRelay(ServerContext ctx, ILogger<VoiceRelay> log) : IAsyncDisposable
{
    public const long PROOF_WINDOW_MS = 500;

    // room id (4) + seat (1) + the largest Opus frame
    private const int LARGEST_VOICE_PAYLOAD = 5 + 1276;

    private Socket? socket;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<IPEndPoint, PlayerSession> bound = new();
    // recent TCP ping moments per session, under the binding lock
    private readonly Dictionary<PlayerSession, List<long>> pings = [];
    private readonly ConcurrentDictionary<IPEndPoint, (uint room, long at)> keepAlives = new();
    private readonly object binding = new();

    public long datagrams, relayed, dropped;

    public IPEndPoint? endPoint => socket?.LocalEndPoint as IPEndPoint;

    public void Start()
    {
        if (ctx.options.UdpPort < 0) return;
        var address = ListenAddress.resolve(ctx.options.Host);
        socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Bind(new IPEndPoint(address, ctx.options.UdpPort));
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            socket.Dispose();
            socket = null;
            throw new PortInUseException($"UDP port {ctx.options.UdpPort} on {address} is in use: is another game server running on this machine?", e);
        }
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
        settle();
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
        lock (binding)
        {
            if (!pings.TryGetValue(session, out var times)) pings[session] = times = [];
            times.RemoveAll(at => now - at > PROOF_WINDOW_MS * 4);
            times.Add(now);
        }
        settle();
    }

    private void keepAlive(IPEndPoint from, uint roomId)
    {
        long now = Environment.TickCount64;
        lock (binding)
        {
            // the end point already speaks for a session in that room: nothing to prove
            if (bound.TryGetValue(from, out var owner) && owner.voiceRoute?.room.id == roomId) return;
            if (!keepAlives.ContainsKey(from)) keepAlives[from] = (roomId, now);
        }
        settle();
    }

    /// <summary>
    /// Judges every keep-alive whose window has closed: the sessions of its address and room that pinged within the
    /// window are its candidates, narrowed by the candidates of the end point's earlier keep-alives; one left is bound.
    /// Judging only closed windows keeps a ping that comes just before the true one from winning alone.
    /// </summary>
    private void settle()
    {
        if (keepAlives.IsEmpty) return;
        long now = Environment.TickCount64;
        lock (binding)
        {
            foreach (var (point, seen) in keepAlives)
            {
                if (now - seen.at <= PROOF_WINDOW_MS) continue;
                keepAlives.TryRemove(point, out _);
                var candidates = new HashSet<PlayerSession>();
                foreach (var (session, times) in pings)
                {
                    if (!times.Exists(at => Math.Abs(at - seen.at) <= PROOF_WINDOW_MS) || session.voiceRoute?.room.id != seen.room) continue;
                    if (session.remoteAddress is not { } address || !sameAddress(address, point.Address)) continue;
                    if (session.udpEndPoint is { } other && !other.Equals(point)) continue;
                    candidates.Add(session);
                }
                if (suspects.TryGetValue(point, out var earlier) && earlier.room == seen.room)
                {
                    var narrowed = new HashSet<PlayerSession>(candidates);
                    narrowed.IntersectWith(earlier.sessions);
                    if (narrowed.Count > 0) candidates = narrowed;
                }
                suspects[point] = (seen.room, candidates);
                if (candidates.Count == 1)
                {
                    bind(point, candidates.First());
                    suspects.TryRemove(point, out _);
                }
            }
            foreach (var (session, times) in pings)
                if (times.Count == 0 || now - times[^1] > PROOF_WINDOW_MS * 4) pings.Remove(session);
        }
    }

    private readonly ConcurrentDictionary<IPEndPoint, (uint room, HashSet<PlayerSession> sessions)> suspects = new();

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
        lock (binding)
        {
            pings.Remove(session);
            foreach (var (_, seen) in suspects) seen.sessions.Remove(session);
        }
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
