using Microsoft.Extensions.Logging.Abstractions;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>
/// A server that dies in the middle of a burst of balance changes leaves every balance at the sum of a whole first
/// part of its changes: a batch is stored entirely or not at all, and in the order the changes were told.
/// </summary>
public sealed class LedgerKillTests() : EmptyLedgerStore("ledger-kill")
{
    [Fact]
    public async Task A_server_killed_mid_burst_leaves_each_balance_at_a_whole_prefix_of_its_changes()
    {
        const int tellers = 4, playersEach = 10;
        var now = DateTime.UtcNow;
        var ids = Enumerable.Range(0, tellers * playersEach).Select(i => "k" + i).ToArray();
        foreach (var id in ids) store.CreatePlayer(id, "device-" + id, "nick-" + id, now);
        int dead = 0;
        // a dead server writes nothing more: every store call from then on fails
        var seenByServer = StoreDecorator.Wrap(store, _ =>
        {
            if (Volatile.Read(ref dead) == 1) throw new IOException("the server is gone");
        });
        var ledger = new Ledger(seenByServer, NullLogger<Ledger>.Instance);
        var told = ids.ToDictionary(id => id, _ => new List<long>());

        // each teller owns its players, so each player's changes are told in a known order
        var bursts = Enumerable.Range(0, tellers).Select(k => Task.Run(() =>
        {
            var random = new Random(k);
            for (int n = 0; Volatile.Read(ref dead) == 0 || n < 200; n++)
            {
                var id = ids[k * playersEach + random.Next(playersEach)];
                long amount = random.Next(1, 10);
                told[id].Add(amount);
                ledger.Tell(BalanceChange.coins(id, amount, null));
            }
        })).ToArray();
        await Eventually.HoldsAsync(() => ids.Sum(id => store.FindPlayer(id)!.Coins) > 5_000, 20);
        Volatile.Write(ref dead, 1);
        await Task.WhenAll(bursts);
        await ledger.drainAsync();

        long written = 0, lost = 0;
        foreach (var id in ids)
        {
            long stored = store.FindPlayer(id)!.Coins;
            var prefixes = told[id].Aggregate(new List<long> { 0 }, (sums, amount) => { sums.Add(sums[^1] + amount); return sums; });
            Assert.Contains(stored, prefixes);
            written += stored;
            lost += prefixes[^1] - stored;
        }
        Assert.True(written > 5_000);
        Assert.True(lost > 0, "the kill came after the burst; nothing was in flight");
    }
}
