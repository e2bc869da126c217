/*
 * Binds a UDP port, if one above 0 is configured, and reads datagrams in a background loop that
 * counts them and ignores their content. Start opens the socket the loop reads from; DisposeAsync
 * cancels the pending receive and closes that socket.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Velkas.Server;

/// <summary>The UDP side channel's port: datagrams are taken and dropped until the voice relay is built.</summary>
internal sealed class UdpSink(ServerContext ctx, ILogger<UdpSink> log) : IAsyncDisposable
{
    private Socket? socket;
    private readonly CancellationTokenSource stopping = new();

    public long datagrams;

    /// <summary>
    /// Null until Start has made a socket, so it stays null with a UdpPort of 0 or below.
    /// </summary>
    public IPEndPoint? endPoint => socket?.LocalEndPoint as IPEndPoint;

    public void Start()
    {
        if (ctx.options.UdpPort <= 0) return;
        var address = ListenAddress.resolve(ctx.options.Host);
        socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(address, ctx.options.UdpPort));
        log.LogInformation("Game server listening on {EndPoint} (UDP)", socket.LocalEndPoint);
        _ = Task.Run(ReceiveLoopAsync);
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[2048];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!stopping.IsCancellationRequested && socket is not null)
        {
            // Cancellation or a closed socket ends the loop. Another socket error costs just that
            // receive, which is not counted, and the loop goes on.
            try
            {
                await socket.ReceiveFromAsync(buffer, SocketFlags.None, any, stopping.Token).ConfigureAwait(false);
                Interlocked.Increment(ref datagrams);
            }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { }
        }
    }

    public ValueTask DisposeAsync()
    {
        stopping.Cancel();
        socket?.Dispose();
        return ValueTask.CompletedTask;
    }
}
