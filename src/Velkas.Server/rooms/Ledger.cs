using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Server;

internal interface ILedgerMessage;

/// <summary>Coins in (positive) or out; the player's connection, when given, is told the new balance.</summary>
internal sealed record CoinsChange(string playerId, long amount, IPeer? peer) : ILedgerMessage;

internal sealed record CounterChange(string playerId, string name, long delta) : ILedgerMessage;

/// <summary>
/// The one writer of balances and counters, as an actor: rooms tell it what changed and never wait for the
/// store, so a slow disk holds up no table. Counter changes that queue up while it writes are merged per
/// player and counter, so it keeps pace when many games end at once.
/// </summary>
internal sealed class Ledger
{
    private readonly IVelkasStore store;
    private readonly ILogger<Ledger> log;
    private readonly Channel<ILedgerMessage> mailbox = Channel.CreateUnbounded<ILedgerMessage>(
        new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = false });
    private readonly Task loop;

    public Ledger(IVelkasStore store, ILogger<Ledger> log)
    {
        this.store = store;
        this.log = log;
        loop = Task.Run(RunAsync);
    }

    public bool Tell(ILedgerMessage message) => mailbox.Writer.TryWrite(message);

    /// <summary>Stops taking changes; completes once every queued change is written.</summary>
    public Task drainAsync()
    {
        mailbox.Writer.TryComplete();
        return loop;
    }

    private async Task RunAsync()
    {
        var reader = mailbox.Reader;
        var coins = new List<CoinsChange>();
        var counters = new Dictionary<(string player, string name), long>();
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (coins.Count + counters.Count < 1024 && reader.TryRead(out var message))
            {
                if (message is CoinsChange c) coins.Add(c);
                else if (message is CounterChange m)
                    counters[(m.playerId, m.name)] = counters.GetValueOrDefault((m.playerId, m.name)) + m.delta;
            }
            write(counters, coins);
        }
    }

    // counters before balances: a client told its balance finds its counters written
    private void write(Dictionary<(string player, string name), long> counters, List<CoinsChange> coins)
    {
        foreach (var ((player, name), delta) in counters)
        {
            try { if (delta != 0) store.AddToCounter(player, name, delta); }
            catch (Exception e) { log.LogError(e, "Counter {Counter} of {PlayerId} not written", name, player); }
        }
        counters.Clear();
        // each balance change is written and told on its own, in order
        foreach (var change in coins)
        {
            try
            {
                long? balance = change.amount != 0 ? store.AddCoins(change.playerId, change.amount) : store.FindPlayer(change.playerId)?.Coins;
                if (balance is { } b)
                    change.peer?.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE,
                        RequestFactory.PLAYER_PROFILE_CURRENT_COINS, (double)b));
            }
            catch (Exception e)
            {
                log.LogError(e, "Coins of {PlayerId} not written", change.playerId);
            }
        }
        coins.Clear();
    }
}
