/*
 * Opens a listening TCP socket per configured port and runs an accept loop for it on the thread
 * pool. An accepted client under the connection limit gets an id, a ClientConnection and a
 * PlayerSession, and stays in the shared connections table until its session completes. endPoints
 * is empty until Start has run. DisposeAsync stops the loops through the shared token and aborts
 * the connections still in the table.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Velkas.Server;

/// <summary>Accepts client connections on every configured TCP port and gives each its session.</summary>
internal sealed class TcpGateway(ServerContext ctx, ILogger<TcpGateway> log) : IAsyncDisposable
{
    private readonly List<Socket> listeners = [];
    private readonly CancellationTokenSource stopping = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, ClientConnection> connections = new();
    private long nextConnectionId;

    public IReadOnlyList<IPEndPoint> endPoints => listeners.Select(l => (IPEndPoint)l.LocalEndPoint!).ToList();

    public int connectionCount => connections.Count;

    public void Start()
    {
        var address = ListenAddress.resolve(ctx.options.Host);
        // The first port is kept even when it is 0, which lets the system pick a free one. The
        // fallback counts only above 0, and Distinct avoids binding one port twice: 5000 and 0
        // give 5000 alone.
        foreach (int port in new[] { ctx.options.Port, ctx.options.FallbackPort }.Where((p, i) => i == 0 || p > 0).Distinct())
        {
            // no address reuse: it would let a second server share the port and split the clients between the two
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(address, port));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                socket.Dispose();
                throw new PortInUseException($"TCP port {port} on {address} is in use: is another game server running on this machine?", e);
            }
            socket.Listen(1024);
            listeners.Add(socket);
            log.LogInformation("Game server listening on {EndPoint} (TCP)", socket.LocalEndPoint);
            _ = Task.Run(() => AcceptLoopAsync(socket));
        }
    }

    private async Task AcceptLoopAsync(Socket listener)
    {
        var idle = TimeSpan.FromSeconds(ctx.options.IdleSeconds);
        while (!stopping.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException e)
            {
                log.LogWarning("Accept failed: {Error}", e.SocketErrorCode);
                continue;
            }
            // Checked before an id or a session exists: with a limit of 100 and 100 open, the next
            // client is just closed.
            if (connections.Count >= ctx.options.MaxConnections)
            {
                client.Dispose();
                continue;
            }
            long id = Interlocked.Increment(ref nextConnectionId);
            var connection = new ClientConnection(id, client, ctx.options.WireOffset, idle, ctx.loggers.CreateLogger<ClientConnection>());
            var session = new PlayerSession(ctx, connection);
            connections[id] = connection;
            // Attached after the entry is stored, so even a session that has already completed
            // gets its entry removed.
            _ = session.Completion.ContinueWith(_ => connections.TryRemove(id, out ClientConnection? _), TaskScheduler.Default);
            connection.Start();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelled first, so that a loop woken by its closed socket also finds the stop set.
        stopping.Cancel();
        foreach (var l in listeners) l.Dispose();
        foreach (var c in connections.Values) c.Abort();
        await Task.CompletedTask;
    }
}
