/*
 * Ties one server's lifetime to the generic host. The constructor builds the shared ServerContext
 * and a gateway over it, and StartAsync starts the gateway, the voice relay and the lottery.
 * StopAsync first ends those three, then closes the rooms, then drains the ledger, so work stops
 * coming in before the rooms go. DisposeAsync runs the same shutdown.
 */
using System.Net;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Velkas.Diagnostics;
using Velkas.Store;

namespace Velkas.Server;

/// <summary>The game server as a hosted service: opens the store, listens, and closes every room on stop.</summary>
public sealed class GameServer : IHostedService, IAsyncDisposable
{
    private readonly ILoggerFactory loggers;
    private readonly ILogger<GameServer> log;
    private readonly ServerContext ctx;
    private readonly TcpGateway gateway;
    private int stopped;

    public GameServer(IOptions<GameServerOptions> options, IVelkasStore store, ILoggerFactory loggers, TimeProvider? time = null)
    {
        this.loggers = loggers;
        log = loggers.CreateLogger<GameServer>();
        ctx = new ServerContext(options.Value, store, loggers, time ?? TimeProvider.System);
        gateway = new TcpGateway(ctx, loggers.CreateLogger<TcpGateway>());
    }

    /// <summary>The TCP end points, once started (the configured port first).</summary>
    public IReadOnlyList<IPEndPoint> tcpEndPoints => gateway.endPoints;

    public IPEndPoint? udpEndPoint => ctx.voice.endPoint;

    public int connectionCount => gateway.connectionCount;

    public int roomCount => ctx.rooms.count;

    internal ServerContext context => ctx;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // CoreLog.Written is static and keeps this server reachable until StopAsync removes the
        // handler. Subscribing first lets core messages logged during the starts below come
        // through.
        CoreLog.Written += forwardCoreLog;
        gateway.Start();
        ctx.voice.Start();
        ctx.lottery.Start();
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        // The host's stop and the container's disposal both lead here. Only the first caller gets
        // 0 back and does the work; a later one returns at once, without waiting for the first to
        // finish.
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        await gateway.DisposeAsync().ConfigureAwait(false);
        await ctx.voice.DisposeAsync().ConfigureAwait(false);
        await ctx.lottery.DisposeAsync().ConfigureAwait(false);
        // One snapshot serves both lines below, so the rooms told to close are the ones waited
        // for.
        var rooms = ctx.rooms.all.ToList();
        foreach (var room in rooms) room.Tell(new CloseRoom());
        // Waits at most five seconds, less if the host cancels. WhenAny does not throw when the
        // delay is cancelled, so the ledger is still drained; with no rooms it completes
        // immediately.
        await Task.WhenAny(Task.WhenAll(rooms.Select(r => r.Completion)), Task.Delay(TimeSpan.FromSeconds(5), cancellationToken)).ConfigureAwait(false);
        await ctx.ledger.drainAsync().ConfigureAwait(false);
        CoreLog.Written -= forwardCoreLog;
        if (ctx.trace is { } trace)
        {
            try { log.LogInformation("Decision times: {Count} written", trace.write()); }
            catch (IOException e) { log.LogWarning("Decision times not written: {Error}", e.Message); }
        }
        log.LogInformation("Game server stopped; collections gen0 {Gen0}, gen1 {Gen1}, gen2 {Gen2}, paused {Paused:F0} ms in all",
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds);
    }

    public async ValueTask DisposeAsync() => await StopAsync(CancellationToken.None).ConfigureAwait(false);

    /// <summary>
    /// Core Info is lowered to Debug; a level other than Info or Warning is logged as an error.
    /// </summary>
    private void forwardCoreLog(CoreLogLevel level, string message, string? stack)
    {
        var logger = loggers.CreateLogger("Velkas.Core");
        switch (level)
        {
            case CoreLogLevel.Info: logger.LogDebug("{Message}", message); break;
            case CoreLogLevel.Warning: logger.LogWarning("{Message}", message); break;
            default: logger.LogError("{Message}", message); break;
        }
    }
}
