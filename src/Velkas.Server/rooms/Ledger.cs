using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Server;

internal interface ILedgerMessage;

/// <summary>
/// Coins or diamonds in (positive) or out; the player's connection, when given, is told the new balance. A purchase
/// (<paramref name="answer"/> given) is made only when the balance covers it; the answer hears whether it was made and
/// the balance after it, after the connection was told.
/// </summary>
internal sealed record BalanceChange(string playerId, Currency currency, long amount, IPeer? peer, Action<bool, long>? answer = null) : ILedgerMessage
{
    public static BalanceChange coins(string playerId, long amount, IPeer? peer) => new(playerId, Currency.Coins, amount, peer);

    /// <summary>A payment of <paramref name="price"/> that only a balance covering it makes.</summary>
    public static BalanceChange purchase(string playerId, Currency currency, long price, IPeer? peer, Action<bool, long> answer) =>
        new(playerId, currency, -Math.Abs(price), peer, answer);
}

internal sealed record CounterChange(string playerId, string name, long delta, IPeer? peer = null, byte profileIndex = 0) : ILedgerMessage;

/// <summary>The part of the seats' prices that the table keeps (negative: given back).</summary>
internal sealed record FeeChange(Currency currency, long amount) : ILedgerMessage;

/// <summary>Runs <paramref name="written"/> once every change told before it is stored (or was refused by the store).</summary>
internal sealed record LedgerMark(Action written) : ILedgerMessage;

/// <summary>
/// The one writer of balances, counters and table fees, as an actor: rooms tell it what changed and never wait
/// for the store, so a slow disk holds up no table. Counter and fee changes that queue up while it writes are
/// merged, so it keeps pace when many games end at once. What a batch leads to (the connections told their new
/// values, purchases answered, marks run) is handed in order to a second actor, so the writer does not wait on sockets.
/// </summary>
internal sealed class Ledger
{
    private readonly IVelkasStore store;
    private readonly ILogger<Ledger> log;
    private readonly Channel<ILedgerMessage> mailbox = Channel.CreateUnbounded<ILedgerMessage>(
        new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = false });
    private readonly Task loop;
    private readonly Teller teller;
    // what the batch being written leads to, in order; handed to the teller after the batch
    private List<Action> effects = [];

    // changes in one transaction: enough that the commit's cost is shared by thousands of them
    private const int BATCH_LIMIT = 4096;

    public Ledger(IVelkasStore store, ILogger<Ledger> log)
    {
        this.store = store;
        this.log = log;
        teller = new Teller(log);
        loop = Task.Run(RunAsync);
    }

    public bool Tell(ILedgerMessage message)
    {
        bool change = message is not LedgerMark;
        if (change) Interlocked.Increment(ref told);
        if (mailbox.Writer.TryWrite(message)) return true;
        if (change) Interlocked.Decrement(ref told);
        return false;
    }

    /// <summary>Changes told and not yet written: what a server killed now would lose.</summary>
    public long backlog => Interlocked.Read(ref told) - Interlocked.Read(ref written);

    /// <summary>The largest <see cref="backlog"/> seen when a batch was taken.</summary>
    public long peakBacklog => Interlocked.Read(ref peak);

    private long told, written, peak, batches, writeTicks;

    /// <summary>Batches written so far, and the time the store took for them.</summary>
    public long batchesWritten => Interlocked.Read(ref batches);

    public TimeSpan storeTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref writeTicks));

    /// <summary>Stops taking changes; completes once every queued change is written.</summary>
    public Task drainAsync()
    {
        mailbox.Writer.TryComplete();
        return loop;
    }

    private async Task RunAsync()
    {
        var reader = mailbox.Reader;
        var balances = new List<BalanceChange>();
        var counters = new Dictionary<(string player, string name), CounterChange>();
        var marks = new List<LedgerMark>();
        long feeCoins = 0, feeDiamonds = 0;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            long taken = 0;
            long waiting = backlog;
            if (waiting > Interlocked.Read(ref peak)) Interlocked.Exchange(ref peak, waiting);
            // a mark runs after the batch it was read in: what was told before it is written by then
            while (balances.Count + counters.Count < BATCH_LIMIT && reader.TryRead(out var message))
            {
                if (message is not LedgerMark) taken++;
                switch (message)
                {
                    case LedgerMark mark:
                        marks.Add(mark);
                        break;
                    case BalanceChange b:
                        balances.Add(b);
                        break;
                    case CounterChange m:
                        // the latest connection and profile index are the ones told
                        counters[(m.playerId, m.name)] = counters.TryGetValue((m.playerId, m.name), out var before)
                            ? m with { delta = before.delta + m.delta, peer = m.peer ?? before.peer }
                            : m;
                        break;
                    case FeeChange f when f.currency == Currency.Diamonds:
                        feeDiamonds += f.amount;
                        break;
                    case FeeChange f:
                        feeCoins += f.amount;
                        break;
                }
            }
            long began = System.Diagnostics.Stopwatch.GetTimestamp();
            write(counters, feeCoins, feeDiamonds, balances);
            Interlocked.Add(ref writeTicks, System.Diagnostics.Stopwatch.GetTimestamp() - began);
            Interlocked.Increment(ref batches);
            feeCoins = feeDiamonds = 0;
            Interlocked.Add(ref written, taken);
            report();
            foreach (var mark in marks)
            {
                var written = mark.written;
                effects.Add(() =>
                {
                    try { written(); }
                    catch (Exception e) { log.LogError(e, "A ledger mark failed"); }
                });
            }
            marks.Clear();
            if (effects.Count > 0)
            {
                teller.Tell(effects);
                effects = [];
            }
        }
        teller.stop();
        await teller.Completion.ConfigureAwait(false);
    }

    /// <summary>Tells connections, answers purchases and runs marks, in the order the ledger handed them over.</summary>
    private sealed class Teller : Actor<List<Action>>
    {
        private readonly ILogger log;

        public Teller(ILogger log)
        {
            this.log = log;
            StartMailbox();
        }

        public void stop() => StopMailbox();

        protected override void Receive(List<Action> message)
        {
            foreach (var effect in message) effect();
        }

        protected override void OnFailure(List<Action> message, Exception error) => log.LogError(error, "The ledger's teller failed");
    }

    // counters before balances: a client told its balance finds its counters written
    private void write(Dictionary<(string player, string name), CounterChange> counters, long feeCoins, long feeDiamonds, List<BalanceChange> balances)
    {
        var counted = counters.Values.Where(c => c.delta != 0).ToList();
        var batch = new LedgerBatch(
            [.. counted.Select(c => new CounterDelta(c.playerId, c.name, c.delta))], feeCoins, feeDiamonds,
            [.. balances.Select(b => new BalanceDelta(b.playerId, b.currency == Currency.Diamonds, b.amount, b.answer is not null))]);
        counters.Clear();
        LedgerResult result;
        try
        {
            // the whole batch in one transaction: the store keeps pace with many tables, and a batch is all or nothing
            result = store.ApplyLedger(batch);
        }
        catch (Exception e)
        {
            // one change the store refuses must not cost the others theirs: write them one by one
            log.LogWarning(e, "Ledger batch of {Count} changes not written at once; writing them one by one", counted.Count + balances.Count);
            writeEach(counted, feeCoins, feeDiamonds, balances);
            balances.Clear();
            return;
        }
        // told only once written: a failure to tell never writes a change twice
        for (int i = 0; i < counted.Count; i++) tellCounter(counted[i], result.Counters[i]);
        for (int i = 0; i < balances.Count; i++)
        {
            bool refused = i < result.Refused.Count && result.Refused[i];
            if (result.Balances[i] is { } b) tellBalance(balances[i], b);
            answer(balances[i], !refused && result.Balances[i] is not null, result.Balances[i] ?? 0);
        }
        balances.Clear();
    }

    private long reportedWritten, reportedBatches;
    private TimeSpan reportedStoreTime;
    private long reportedAt = System.Diagnostics.Stopwatch.GetTimestamp();

    // every few seconds while changes come: how fast they are written and how many wait (what a kill would lose)
    private void report()
    {
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(reportedAt);
        if (elapsed < ReportEvery) return;
        long done = Interlocked.Read(ref written);
        long batchCount = batchesWritten - reportedBatches;
        double storeMs = (storeTime - reportedStoreTime).TotalMilliseconds;
        log.LogInformation("Ledger: {Written} changes written in {Seconds:F1} s ({Rate:F0}/s), backlog {Backlog}, peak backlog {Peak}, {Batches} batches of {StoreMs:F1} ms each",
            done - reportedWritten, elapsed.TotalSeconds, (done - reportedWritten) / elapsed.TotalSeconds, backlog, peakBacklog,
            batchCount, batchCount > 0 ? storeMs / batchCount : 0);
        reportedWritten = done;
        reportedBatches = batchesWritten;
        reportedStoreTime = storeTime;
        reportedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private static readonly TimeSpan ReportEvery = TimeSpan.FromSeconds(5);

    private void writeEach(List<CounterChange> counters, long feeCoins, long feeDiamonds, List<BalanceChange> balances)
    {
        foreach (var change in counters)
        {
            try { tellCounter(change, store.AddToCounter(change.playerId, change.name, change.delta)); }
            catch (Exception e) { log.LogError(e, "Counter {Counter} of {PlayerId} not written", change.name, change.playerId); }
        }
        if (feeCoins != 0 || feeDiamonds != 0)
        {
            try { store.AddTableFees(feeCoins, feeDiamonds); }
            catch (Exception e) { log.LogError(e, "Table fees of {Coins} coins and {Diamonds} diamonds not written", feeCoins, feeDiamonds); }
        }
        foreach (var change in balances)
        {
            if (change.answer is not null)
            {
                writePurchase(change);
                continue;
            }
            try
            {
                bool diamonds = change.currency == Currency.Diamonds;
                long? balance = change.amount != 0
                    ? diamonds ? store.AddDiamonds(change.playerId, change.amount) : store.AddCoins(change.playerId, change.amount)
                    : diamonds ? store.FindPlayer(change.playerId)?.Diamonds : store.FindPlayer(change.playerId)?.Coins;
                if (balance is { } b) tellBalance(change, b);
            }
            catch (Exception e)
            {
                log.LogError(e, "{Currency} of {PlayerId} not written", change.currency, change.playerId);
            }
        }
    }

    private void writePurchase(BalanceChange change)
    {
        try
        {
            var result = store.ApplyLedger(new LedgerBatch([], 0, 0,
                [new BalanceDelta(change.playerId, change.currency == Currency.Diamonds, change.amount, OnlyIfCovered: true)]));
            if (result.Balances[0] is { } b) tellBalance(change, b);
            answer(change, result.Balances[0] is not null && !(result.Refused.Count > 0 && result.Refused[0]), result.Balances[0] ?? 0);
        }
        catch (Exception e)
        {
            log.LogError(e, "Purchase of {Amount} {Currency} by {PlayerId} not written", -change.amount, change.currency, change.playerId);
            answer(change, false, 0);
        }
    }

    private void answer(BalanceChange change, bool made, long balance)
    {
        if (change.answer is not { } reply) return;
        effects.Add(() =>
        {
            try { reply(made, balance); }
            catch (Exception e) { log.LogError(e, "The answer to a purchase of {PlayerId} failed", change.playerId); }
        });
    }

    private void tellCounter(CounterChange change, long value)
    {
        if (change.peer is not { } peer) return;
        effects.Add(() => peer.Send(ServerPackages.PLAYER_PROFILE_UINT(change.profileIndex, (uint)Math.Clamp(value, 0, uint.MaxValue))));
    }

    private void tellBalance(BalanceChange change, long balance)
    {
        if (change.peer is not { } peer) return;
        effects.Add(() => peer.Send(ServerPackages.PLAYER_PROFILE_DOUBLE(
            change.currency == Currency.Diamonds ? RequestFactory.PLAYER_PROFILE_CURRENT_DIAMONDS : RequestFactory.PLAYER_PROFILE_CURRENT_COINS,
            (double)balance)));
    }
}
