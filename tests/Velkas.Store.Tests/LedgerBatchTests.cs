/*
 * Checks that a ledger batch applies its changes in list order and answers the value after each
 * one. The checks live in one static class that takes a store and a name suffix, and two test
 * classes run them, one on a database file in a temporary folder and one on PostgreSQL. Expected
 * balances are worked out from the coins read before the batch, and the stored balance is compared
 * with the sum of the ledger entries afterwards.
 */
using Velkas.Store;

namespace Velkas.Store.Tests;

/// <summary>What a ledger batch must answer on either database; players are named with a prefix of the run's own.</summary>
internal static class LedgerBatchChecks
{
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public static void Repeated_changes_answer_the_value_after_each_in_order(IVelkasStore store, string run)
    {
        string ana = "ana" + run, bo = "bo" + run;
        store.CreatePlayer(ana, "dev-a", "Ana", Noon);
        store.CreatePlayer(bo, "dev-b", "Bo", Noon);
        // Read rather than assumed, so the expected values hold for whatever starting balance the
        // store was opened with.
        long startAna = store.FindPlayer(ana)!.Coins, startBo = store.FindPlayer(bo)!.Coins;
        store.AddToCounter(ana, "wins", 2);

        var result = store.ApplyLedger(new LedgerBatch(
            [new CounterDelta(ana, "wins", 1), new CounterDelta(bo, "wins", 4), new CounterDelta(ana, "wins", 5), new CounterDelta(ana, "losses", 1)], 0, 0,
            [new BalanceDelta(ana, false, 300), new BalanceDelta(bo, false, 0), new BalanceDelta(ana, false, -100), new BalanceDelta(ana, false, 0),
             new BalanceDelta(ana, true, 7), new BalanceDelta(bo, false, 5), new BalanceDelta(ana, false, 40)]));

        // Ana's wins stand at 2 before the batch, so +1 answers 3 and the later +5 answers 8; Bo's
        // +4 between them does not disturb the count.
        Assert.Equal([3L, 4L, 8L, 1L], result.Counters);
        // Ana's coins go +300, -100, 0, +40, which gives 300, 200, 200 and 240 above the start.
        // Her diamonds change once, so the value read after the batch is also the value after that
        // change.
        Assert.Equal([startAna + 300, startBo, startAna + 200, startAna + 200, store.FindPlayer(ana)!.Diamonds, startBo + 5, startAna + 240],
            result.Balances);
        Assert.All(result.Refused, Assert.False);
        Assert.Equal(startAna + 240, store.FindPlayer(ana)!.Coins);
        Assert.Equal((8L, 1L), (store.GetCounter(ana, "wins"), store.GetCounter(ana, "losses")));
        foreach (var id in new[] { ana, bo })
        {
            var player = store.FindPlayer(id)!;
            // The entries must add up to the whole balance, starting coins and diamonds included,
            // so the opening grant has to be in the ledger too.
            Assert.Equal(new LedgerTotals(player.Coins, player.Diamonds), store.SumLedgerEntries(id));
        }
    }

    public static void A_purchase_sees_the_changes_before_it_and_none_after(IVelkasStore store, string run)
    {
        string cy = "cy" + run;
        store.CreatePlayer(cy, "dev-c", "Cy", Noon);
        long start = store.FindPlayer(cy)!.Coins;

        // The first change empties the account, which makes the rest independent of the starting
        // coins: 0, 50, 20, refused at 20, 120, then 0.
        var result = store.ApplyLedger(new LedgerBatch([], 0, 0,
            [new BalanceDelta(cy, false, -start), new BalanceDelta(cy, false, 50),
             // covered by the 50 before it
             new BalanceDelta(cy, false, -30, OnlyIfCovered: true),
             // 20 left: refused, the balance unchanged
             new BalanceDelta(cy, false, -25, OnlyIfCovered: true),
             new BalanceDelta(cy, false, 100), new BalanceDelta("ghost" + run, false, 10),
             new BalanceDelta(cy, false, -120, OnlyIfCovered: true)]));

        // The unknown player answers null and is not marked refused; refusal is kept for a
        // purchase the balance does not cover.
        Assert.Equal([0L, 50L, 20L, 20L, 120L, null, 0L], result.Balances);
        Assert.Equal([false, false, false, true, false, false, false], result.Refused);
        Assert.Equal(0, store.FindPlayer(cy)!.Coins);
        Assert.Equal(new LedgerTotals(0, store.FindPlayer(cy)!.Diamonds), store.SumLedgerEntries(cy));
        Assert.Equal(new LedgerTotals(0, 0), store.SumLedgerEntries("ghost" + run));
    }

    public static void A_batch_larger_than_one_statement_answers_every_change(IVelkasStore store, string run)
    {
        // 250 * 2 + 17 = 517 players, so the rows fill two groups of 250 and leave a partial one.
        int players = SqlStoreRows * 2 + 17;
        var ids = Enumerable.Range(0, players).Select(i => "p" + i + "-" + run).ToArray();
        foreach (var id in ids) store.CreatePlayer(id, "dev", "P", Noon);
        var start = ids.Select(id => store.FindPlayer(id)!.Coins).ToArray();

        // Each player has two balance changes far apart in the list. Player 3 gets +4 and later
        // +1, while players with an even index get +0 the second time.
        var result = store.ApplyLedger(new LedgerBatch(
            [.. ids.Select((id, i) => new CounterDelta(id, ScoreCounters.COINS_EARNED, i + 1))], 3, 0,
            [.. ids.Select((id, i) => new BalanceDelta(id, false, i + 1)), .. ids.Select((id, i) => new BalanceDelta(id, false, i % 2))]));

        Assert.Equal(Enumerable.Range(1, players).Select(i => (long)i), result.Counters);
        Assert.Equal([.. ids.Select((_, i) => (long?)(start[i] + i + 1)), .. ids.Select((_, i) => (long?)(start[i] + i + 1 + i % 2))], result.Balances);
        // Every 97th player is enough here, which reads six of the 517.
        for (int i = 0; i < players; i += 97)
        {
            var player = store.FindPlayer(ids[i])!;
            Assert.Equal(start[i] + i + 1 + i % 2, player.Coins);
            Assert.Equal(new LedgerTotals(player.Coins, player.Diamonds), store.SumLedgerEntries(ids[i]));
        }
        // the leaderboard's scores followed every counter
        var around = store.GetLeaderboard(new LeaderboardQuery(ids[^1], LeaderboardScore.Experience, LeaderboardScope.AroundPlayer, 3));
        // The last player earned 517 coins and has no dice, so the experience score equals the
        // number of players.
        Assert.Equal((double)players, around.Rows.Single(r => r.Id == ids[^1]).Score);
    }

    // more than one statement's rows, whatever the store's figure is
    private const int SqlStoreRows = 250;
}

public sealed class LedgerBatchTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkas-ledger-" + Guid.NewGuid().ToString("N"));
    private readonly IVelkasStore store;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one opens its own folder and can pass an
    /// empty suffix.
    /// </summary>
    public LedgerBatchTests() => store = StoreFactory.Open(new StoreOptions { DataFolder = folder, StartingCoins = 500, StartingDiamonds = 3 });

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Repeated_changes_answer_the_value_after_each_in_order() => LedgerBatchChecks.Repeated_changes_answer_the_value_after_each_in_order(store, "");

    [Fact]
    public void A_purchase_sees_the_changes_before_it_and_none_after() => LedgerBatchChecks.A_purchase_sees_the_changes_before_it_and_none_after(store, "");

    [Fact]
    public void A_batch_larger_than_one_statement_answers_every_change() => LedgerBatchChecks.A_batch_larger_than_one_statement_answers_every_change(store, "");
}

public sealed class PostgresLedgerBatchTests
{
    /// <summary>
    /// The variable is set whenever a test body gets here, because PostgresFact skips the test
    /// otherwise.
    /// </summary>
    private static IVelkasStore open() => StoreFactory.Open(new StoreOptions
    {
        Provider = StoreProvider.PostgreSql,
        ConnectionString = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)!,
        StartingCoins = 500,
        StartingDiamonds = 3,
    });

    /// <summary>
    /// The database outlives the run, so eight random hex digits keep this run's player ids apart
    /// from earlier ones.
    /// </summary>
    private static string run() => Guid.NewGuid().ToString("N")[..8];

    [PostgresFact]
    public void Repeated_changes_answer_the_value_after_each_in_order() => LedgerBatchChecks.Repeated_changes_answer_the_value_after_each_in_order(open(), run());

    [PostgresFact]
    public void A_purchase_sees_the_changes_before_it_and_none_after() => LedgerBatchChecks.A_purchase_sees_the_changes_before_it_and_none_after(open(), run());

    [PostgresFact]
    public void A_batch_larger_than_one_statement_answers_every_change() => LedgerBatchChecks.A_batch_larger_than_one_statement_answers_every_change(open(), run());
}
