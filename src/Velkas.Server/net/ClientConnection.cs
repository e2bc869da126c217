using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Velkas.Net;

namespace Velkas.Server;

/// <summary>Why a connection ended.</summary>
public enum CloseReason { ClientClosed, Idle, BadInput, ServerClosed, Error }

/// <summary>
/// One client socket: the reading loop parses packages and tells them to the session, the writing loop sends
/// queued packages in order, at most one write outstanding. Packages already offset on the wire both ways.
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
    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(
        new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = false });
    private readonly CancellationTokenSource closing = new();
    private int closed;

    public long connectionId { get; }
    public EndPoint? remote { get; }

    /// <summary>Receives every package and, once, the end of the connection.</summary>
    public Action<ClientPackage>? onPackage;
    public Action<CloseReason>? onClosed;

    public ClientConnection(long id, Socket socket, byte wireOffset, TimeSpan idle, ILogger log)
    {
        connectionId = id;
        this.socket = socket;
        this.wireOffset = wireOffset;
        this.idle = idle;
        this.log = log;
        remote = socket.RemoteEndPoint;
        socket.NoDelay = true;
    }

    public void Start()
    {
        _ = Task.Run(WriteLoopAsync);
        _ = Task.Run(ReadLoopAsync);
    }

    public void Send(byte[] frame)
    {
        if (Volatile.Read(ref closed) == 0)
            outgoing.Writer.TryWrite(frame);
    }

    public void Close() => outgoing.Writer.TryComplete();

    /// <summary>Sends one last package (an error), then closes.</summary>
    public void CloseWith(byte[] frame)
    {
        outgoing.Writer.TryWrite(frame);
        outgoing.Writer.TryComplete();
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
                    if (package is not null) onPackage?.Invoke(package);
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
        var reader = outgoing.Reader;
        var block = new byte[WRITE_BLOCK];
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                int used = 0;
                while (used < WRITE_BLOCK && reader.TryPeek(out var frame))
                {
                    if (frame.Length > WRITE_BLOCK - used)
                    {
                        if (used > 0) break;
                        // a package larger than the block goes alone
                        reader.TryRead(out _);
                        var copy = (byte[])frame.Clone();
                        PackageFormatter.addWireOffset(copy, wireOffset);
                        await socket.SendAsync(copy, SocketFlags.None).ConfigureAwait(false);
                        continue;
                    }
                    reader.TryRead(out _);
                    frame.CopyTo(block, used);
                    PackageFormatter.addWireOffset(block.AsSpan(used, frame.Length), wireOffset);
                    used += frame.Length;
                }
                int sent = 0;
                while (sent < used)
                    sent += await socket.SendAsync(block.AsMemory(sent, used - sent), SocketFlags.None).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            log.LogDebug("Connection {ConnectionId} stopped writing: {Error}", connectionId, e.Message);
        }
        finally
        {
            shutdown();
        }
    }

    private void shutdown()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        outgoing.Writer.TryComplete();
        try { socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        closing.Cancel();
        socket.Dispose();
    }

    /// <summary>Closes at once without sending what is queued (server stop).</summary>
    public void Abort() => shutdown();
}
