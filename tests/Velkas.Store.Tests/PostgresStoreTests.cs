/*
 * Runs the store's general statements against a real PostgreSQL server, and defines the attribute
 * that skips such tests when no server is configured. The test is one long sequence: accounts,
 * credentials, nonces, vouchers, balances, counters, fees, chat, avatars and tracking. The order
 * matters, because later figures build on the coins and counters of earlier steps. Keys carry a
 * random suffix so that a database used before does not get in the way.
 */
using Velkas.Store;

namespace Velkas.Store.Tests;

/// <summary>Runs only with $VELKAS_TEST_POSTGRES set to the connection string of a scratch database.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "VELKAS_TEST_POSTGRES";

    /// <summary>
    /// Runs when xUnit reads the attribute, before any test body. A Skip text makes the test count
    /// as skipped, so the connection string can be read without a check inside the tests.
    /// </summary>
    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = "set " + Variable + " to a PostgreSQL connection string";
    }
}

public sealed class PostgresStoreTests
{
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [PostgresFact]
    public void Every_statement_runs_on_postgresql()
    {
        var store = StoreFactory.Open(new StoreOptions
        {
            Provider = StoreProvider.PostgreSql,
            ConnectionString = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)!,
            StartingCoins = 0,
        });
        var run = Guid.NewGuid().ToString("N")[..8];
        // The quote and comment mark show that ids reach the database as values and not as
        // statement text.
        string ana = "ana" + run, bo = "bo'; --" + run;

        Assert.True(store.CreatePlayer(ana, "dev-a", "Ana", Noon));
        Assert.True(store.CreatePlayer(bo, "dev-b", "Bo", Noon));
        Assert.False(store.CreatePlayer(ana, "dev-x", "Again", Noon));
        Assert.True(store.SetNickname(bo, "B'o"));
        Assert.Equal("B'o", store.FindPlayer(bo)!.Nickname);

        var digest = Credentials.Digest("tok" + run);
        store.SetCredential(ana, digest, Noon.AddHours(6));
        Assert.Equal(ana, store.FindPlayerByCredential(digest, Noon));
        Assert.Equal(Noon.AddHours(6), store.GetCredential(ana)!.ExpiresUtc);

        Assert.True(store.TryUseNonce("n" + run, Noon.AddMinutes(10), Noon));
        Assert.False(store.TryUseNonce("n" + run, Noon.AddMinutes(10), Noon));

        Assert.True(store.TryCollect("c" + run, Noon, TimeSpan.FromHours(3)));
        Assert.False(store.TryCollect("c" + run, Noon.AddHours(1), TimeSpan.FromHours(3)));
        // The interval is met at exactly three hours; the refused attempt after one hour did not
        // restart it.
        Assert.True(store.TryCollect("c" + run, Noon.AddHours(3), TimeSpan.FromHours(3)));

        var code = store.GetOrCreateVoucherCode(ana, () => "V" + run);
        Assert.Equal(VoucherRedeemResult.OwnCode, store.RedeemVoucher(ana, code, 10, Noon));
        Assert.Equal(VoucherRedeemResult.Redeemed, store.RedeemVoucher(bo, code, 10, Noon));
        Assert.Equal(VoucherRedeemResult.AlreadyRedeemed, store.RedeemVoucher(bo, code, 10, Noon));
        // Bo started with 0 coins and has 10 from the voucher, redeemed once, so 5 more make 15.
        Assert.Equal(15, store.AddCoins(bo, 5));
        Assert.Equal(2, store.AddDiamonds(bo, 2));
        Assert.Equal(4, store.AddToCounter(bo, "wins", 4));
        Assert.Equal(4, store.GetCounter(bo, "wins"));
        Assert.Equal(4, store.FindPlayerWithCounters(bo)!.Counter("wins"));
        // The fee account is shared by all runs on this database, so the expected sum starts from
        // what it holds now.
        var fees = store.GetTableFees();
        Assert.Equal(fees with { Coins = fees.Coins + 7, Diamonds = fees.Diamonds + 3 }, store.AddTableFees(7, 3));
        // Continues from the values above: wins go from 4 to 5 and coins from 15 to 20.
        var ledger = store.ApplyLedger(new LedgerBatch([new CounterDelta(bo, "wins", 1)], 1, 0, [new BalanceDelta(bo, false, 5)]));
        Assert.Equal([5L], ledger.Counters);
        Assert.Equal([20L], ledger.Balances);

        var first = store.AddChatMessage(ana, bo, "hi", Noon);
        Assert.Equal(new ChatPeer(ana, "Ana", ana, "hi", Noon, 1, true), Assert.Single(store.GetChatPeers(bo, 10)));
        Assert.Equal(1, store.MarkChatMessagesSeen(bo, [first]));
        Assert.True(Assert.Single(store.GetConversation(ana, bo, 10)).Seen);

        store.SetAvatar(ana, [1, 2, 3], "custom", Noon);
        store.SetAvatar(ana, [4, 5], "auto", Noon);
        Assert.Equal(new byte[] { 4, 5 }, store.GetAvatar(ana));

        Assert.True(store.StoreProgression(new ProgressionRecord("dev" + run, 1, "android", "ES", 5, "1", 0, ana, "", "en"), Noon));
        // Sending the same record again is answered as stored, so a device may repeat it.
        Assert.True(store.StoreProgression(new ProgressionRecord("dev" + run, 1, "android", "ES", 5, "1", 0, ana, "", "en"), Noon));
        var entry = new TrackingEntry("dev" + run, "app_error", "False", "d", "v", "m");
        Assert.True(store.TryAddTracking(entry, Noon, TimeSpan.FromHours(1), 1));
        // The limit is one entry per hour for this device, and the first entry has used it.
        Assert.False(store.TryAddTracking(entry, Noon, TimeSpan.FromHours(1), 1));
    }
}
