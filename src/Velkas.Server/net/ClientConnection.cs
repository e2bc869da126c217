using System.Buffers;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Velkas.Net;

namespace Velkas.Server;

/// <summary>Why a connection ended.</summary>
public enum CloseReason { ClientClosed, Idle, BadInput, ServerClosed, Error }

/// <summary>
/// One client socket: the reading loop parses packages and tells them to the session. Packages to the client are
/// written at once while the socket takes them, else queued in order for the writing loop (one write outstanding).
/// Every byte carries the wire offset both ways.
/// </summary>
internal sealed class ClientConnection : IPeer
{
    private const int READ_BLOCK = 10_240;
    private const int WRITE_BLOCK = 64 * 1024;

    // packages dropped for bad framing before the connection counts as hostile
    private const int MAX_BAD_PACKAGES = 16;

    private readonly Socket socket;
    private readonly byte wireOffset;
    private readonly TimeSpan idle;
    private readonly ILogger log;
    // sending: written at once while the socket takes it; otherwise queued in order for the writing loop
    private readonly object sendLock = new();
    private readonly Queue<byte[]> backlog = new();
    private readonly SemaphoreSlim wake = new(0);
    private byte[] scratch = new byte[512];
    private bool writerActive;
    private bool closeRequested;
    private readonly CancellationTokenSource closing = new();
    private int closed;

    public long connectionId { get; }
    public EndPoint? remote { get; }

    /// <summary>Receives every package and, once, the end of the connection.</summary>
    public Action<ClientPackage>? onPackage;
    public Action<CloseReason>? onClosed;

    /// <summary>
    /// Where the session sends the player's table packages (decisions, chat, votes): straight to its room's
    /// mailbox, without a stop at the session. Set and cleared by the session only.
    /// </summary>
    public volatile RoomRoute? route;

    public ClientConnection(long id, Socket socket, byte wireOffset, TimeSpan idle, ILogger log)
    {
        connectionId = id;
        this.socket = socket;
        this.wireOffset = wireOffset;
        this.idle = idle;
        this.log = log;
        remote = socket.RemoteEndPoint;
        socket.NoDelay = true;
        // writes never wait on the socket: what it cannot take at once goes to the writing loop
        socket.Blocking = false;
    }

    public void Start()
    {
        _ = Task.Run(WriteLoopAsync);
        _ = Task.Run(ReadLoopAsync);
    }

    public void Send(byte[] frame) => Send(frame.AsSpan());

    public void Send(ReadOnlySpan<byte> frames)
    {
        lock (sendLock)
        {
            if (closed != 0 || closeRequested) return;
            if (!writerActive && backlog.Count == 0)
            {
                if (scratch.Length < frames.Length) scratch = new byte[Math.Max(frames.Length, scratch.Length * 2)];
                frames.CopyTo(scratch);
                PackageFormatter.addWireOffset(scratch.AsSpan(0, frames.Length), wireOffset);
                int sent = trySend(scratch.AsSpan(0, frames.Length));
                if (sent == frames.Length) return;
                if (sent < 0) return;
                backlog.Enqueue(scratch.AsSpan(sent, frames.Length - sent).ToArray());
            }
            else
            {
                var copy = frames.ToArray();
                PackageFormatter.addWireOffset(copy, wireOffset);
                backlog.Enqueue(copy);
            }
            if (!writerActive)
            {
                writerActive = true;
                wake.Release();
            }
        }
    }

    // a write that never waits: the bytes the socket took now, -1 when the connection is gone
    private int trySend(ReadOnlySpan<byte> bytes)
    {
        try
        {
            int n = socket.Send(bytes, SocketFlags.None, out SocketError error);
            if (error == SocketError.Success) return n;
            if (error == SocketError.WouldBlock) return 0;
        }
        catch (ObjectDisposedException) { }
        Task.Run(shutdown);
        return -1;
    }

    public void Close()
    {
        lock (sendLock)
        {
            closeRequested = true;
            if (!writerActive)
            {
                writerActive = true;
                wake.Release();
            }
        }
    }

    /// <summary>Sends one last package (an error), then closes.</summary>
    public void CloseWith(byte[] frame)
    {
        Send(frame);
        Close();
    }

    private async Task ReadLoopAsync()
    {
        var reason = CloseReason.ClientClosed;
        var processor = new RequestProcessor(new ServerPackageTable(), ServerPackageTable.LARGEST_CAP);
        var buffer = ArrayPool<byte>.Shared.Rent(READ_BLOCK);
        long lastPackage = Environment.TickCount64;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
        try
        {
            while (true)
            {
                // only whole packages count as life: a stream of garbage is closed like silence
                var left = idle - TimeSpan.FromMilliseconds(Environment.TickCount64 - lastPackage);
                if (left <= TimeSpan.Zero)
                {
                    reason = CloseReason.Idle;
                    break;
                }
                deadline.CancelAfter(left);
                int n = await socket.ReceiveAsync(buffer.AsMemory(0, READ_BLOCK), SocketFlags.None, deadline.Token).ConfigureAwait(false);
                if (n == 0) break;
                long readAt = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < n; i++)
                {
                    if (processor.execute((byte)(buffer[i] - wireOffset)) != RequestProcessor.Status.READY || processor.req is null)
                        continue;
                    lastPackage = Environment.TickCount64;
                    var req = ServerPackageTable.unwrap(processor.req, out bool overflowed);
                    if (overflowed)
                    {
                        log.LogWarning("Connection {ConnectionId} sent {Type} over its length cap", connectionId, req.getTypeCode());
                        reason = CloseReason.BadInput;
                        goto done;
                    }
                    var package = ClientPackage.from(req);
                    if (package is null) continue;
                    // the room handles a table package on this thread when it is idle: no hop to the pool on the way to the broadcast
                    if (route is { } r && RoomRoute.carries(package.type)) r.room.TellInline(new PlayerAction(r.playerId, this, package, readAt));
                    else onPackage?.Invoke(package);
                }
                if (processor.oversizePackages > 0 || processor.invalidChecksums + processor.unknownTypes > MAX_BAD_PACKAGES)
                {
                    log.LogWarning("Connection {ConnectionId} sent malformed packages (oversize {Oversize}, checksum {Checksum}, unknown {Unknown})",
                        connectionId, processor.oversizePackages, processor.invalidChecksums, processor.unknownTypes);
                    reason = CloseReason.BadInput;
                    break;
                }
            }
        done:;
        }
        catch (OperationCanceledException) when (!closing.IsCancellationRequested)
        {
            reason = CloseReason.Idle;
        }
        catch (OperationCanceledException)
        {
            reason = CloseReason.ServerClosed;
        }
        catch (SocketException)
        {
            reason = CloseReason.ClientClosed;
        }
        catch (ObjectDisposedException)
        {
            reason = CloseReason.ServerClosed;
        }
        catch (Exception e)
        {
            log.LogError(e, "Connection {ConnectionId} failed while reading", connectionId);
            reason = CloseReason.Error;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        onClosed?.Invoke(reason);
    }

    private async Task WriteLoopAsync()
    {
        // taken only while a backlog is written: most connections never need one
        byte[]? block = null;
        try
        {
            while (true)
            {
                await wake.WaitAsync(closing.Token).ConfigureAwait(false);
                block ??= ArrayPool<byte>.Shared.Rent(WRITE_BLOCK);
                while (true)
                {
                    int used = 0;
                    byte[]? large = null;
                    bool finish;
                    lock (sendLock)
                    {
                        while (backlog.Count > 0 && used + backlog.Peek().Length <= WRITE_BLOCK)
                        {
                            var next = backlog.Dequeue();
                            next.CopyTo(block, used);
                            used += next.Length;
                        }
                        if (used == 0 && backlog.Count > 0) large = backlog.Dequeue();
                        finish = used == 0 && large is null;
                        if (finish)
                        {
                            writerActive = false;
                            if (closeRequested)
                            {
                                ArrayPool<byte>.Shared.Return(block);
                                block = null;
                                return;
                            }
                        }
                    }
                    if (finish)
                    {
                        ArrayPool<byte>.Shared.Return(block);
                        block = null;
                        break;
                    }
                    var bytes = large is not null ? large.AsMemory() : block.AsMemory(0, used);
                    int sent = 0;
                    while (sent < bytes.Length)
                        sent += await socket.SendAsync(bytes[sent..], SocketFlags.None, closing.Token).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or OperationCanceledException)
        {
            log.LogDebug("Connection {ConnectionId} stopped writing: {Error}", connectionId, e.Message);
        }
        finally
        {
            if (block is not null) ArrayPool<byte>.Shared.Return(block);
            shutdown();
        }
    }

    private void shutdown()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        try { socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        closing.Cancel();
        socket.Dispose();
    }

    /// <summary>Closes at once without sending what is queued (server stop).</summary>
    public void Abort() => shutdown();
}

/// <summary>The room a session's table packages go to, and as whom.</summary>
internal sealed record RoomRoute(Room room, string playerId)
{
    /// <summary>Packages the room handles by itself; everything else goes to the session.</summary>
    public static bool carries(byte type) => type is RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION
        or RequestFactory.PACKAGE_TYPE_SET_DIRECTION or RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE
        or RequestFactory.PACKAGE_TYPE_SKIP_TURN or RequestFactory.PACKAGE_TYPE_SEND_TEXT
        or RequestFactory.PACKAGE_TYPE_EMOTION_ICON or RequestFactory.PACKAGE_TYPE_FORCE_TO_START
        or RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT or RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED
        or RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED or RequestFactory.PACKAGE_TYPE_AUTO_PLAY
        or RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN or RequestFactory.PACKAGE_TYPE_VIDEOCLIP;
}
