using Microsoft.Extensions.Logging;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Store;

namespace Velkas.Server;

/// <summary>
/// Runs the lottery's draws on the schedule of the settings: the store keeps when the next one is due, so a restart
/// keeps the schedule and the tickets, and the store's claim lets only one server draw. A winner online hears of the
/// prize at once, one offline when identifying next.
/// </summary>
internal sealed class LotteryDrawer : IAsyncDisposable
{
    // a due draw is looked for at least this often, so a clock change or another server's draw is seen
    private static readonly TimeSpan LONGEST_WAIT = TimeSpan.FromSeconds(30);

    private readonly ServerContext ctx;
    private readonly ILogger log;
    private readonly object gate = new();
    private ITimer? timer;
    private bool stopped;

    public LotteryDrawer(ServerContext ctx, ILogger<LotteryDrawer> log)
    {
        this.ctx = ctx;
        this.log = log;
    }

    public TimeSpan interval => TimeSpan.FromSeconds(Math.Max(1, ctx.options.LotteryDrawSeconds));

    public void Start()
    {
        var next = ctx.store.ScheduleLottery(ctx.time.GetUtcNow().UtcDateTime, interval);
        log.LogInformation("The next lottery draw is at {Next:u}", next);
        lock (gate) timer = ctx.time.CreateTimer(_ => tick(), null, until(next), Timeout.InfiniteTimeSpan);
    }

    private TimeSpan until(DateTime next)
    {
        var wait = next - ctx.time.GetUtcNow().UtcDateTime;
        if (wait < TimeSpan.Zero) return TimeSpan.Zero;
        return wait > LONGEST_WAIT ? LONGEST_WAIT : wait;
    }

    private void tick()
    {
        try
        {
            var draw = ctx.store.RunLotteryDraw(ctx.time.GetUtcNow().UtcDateTime, interval,
                tickets => LotteryRules.winningNumber(tickets), LotteryRules.prize, LotteryRules.POT_PER_TICKET);
            if (draw is not null) announce(draw);
        }
        catch (Exception e)
        {
            log.LogError(e, "The lottery draw failed; it is tried again");
        }
        lock (gate)
        {
            if (stopped) return;
            var next = ctx.store.GetLotteryState().NextDrawUtc;
            timer?.Change(until(next), Timeout.InfiniteTimeSpan);
        }
    }

    private void announce(LotteryDraw draw)
    {
        log.LogInformation("Lottery draw {Draw}: {Tickets} tickets, winning number {Ticket}, prize {Prize} to {Winner}", draw.Draw,
            draw.Tickets.Count, draw.Ticket, draw.Prize, draw.WinnerId);
        if (draw.Ticket == 0 || ctx.players.find(draw.WinnerId) is not { } session) return;
        session.Tell(new LotteryWon());
    }

    public ValueTask DisposeAsync()
    {
        lock (gate)
        {
            stopped = true;
            timer?.Dispose();
            timer = null;
        }
        return ValueTask.CompletedTask;
    }
}
