/*
 * Handles timed rewards, diamond conversion and costumes. CollectReward and ConvertDiamonds hand
 * their work to Timed, which takes the cool-down mark, runs the work and commits only on Done;
 * BuyCostume follows the same pattern without a cool-down. The status thus decides between commit
 * and rollback, and the outcome returned also carries the player's balances. Spend is the shared
 * way to take diamonds, used by the lottery's ticket purchase as well.
 */
using System.Data.Common;

namespace Velkas.Store;

// The game server's shop: each operation is one transaction that checks, pays and books its ledger entries.
internal sealed partial class SqlStore
{
    /// <summary>
    /// Timed raises this counter with its own statement rather than through AddToCounter, so no
    /// score row is refreshed.
    /// </summary>
    public const string COLLECT_COUNTER = "collect_counter";

    /// <summary>
    /// A reward of 0 coins books nothing but still takes the mark and raises the counter.
    /// </summary>
    public ShopOutcome CollectReward(string playerId, long coins, DateTime nowUtc, TimeSpan interval) =>
        Timed(playerId, "reward:" + playerId, nowUtc, interval, (c, t) =>
        {
            if (coins != 0)
            {
                Execute(c, t, "UPDATE players SET coins = coins + @p1 WHERE id = @p0", playerId, coins);
                AddEntry(c, t, playerId, false, coins);
            }
            return ShopStatus.Done;
        }, counter: COLLECT_COUNTER);

    /// <summary>
    /// Its key differs from the reward's, so the two cool-downs run separately. When the diamonds
    /// are short the mark is rolled back, and the player may try again at once.
    /// </summary>
    public ShopOutcome ConvertDiamonds(string playerId, long diamonds, long coins, DateTime nowUtc, TimeSpan interval) =>
        Timed(playerId, "convert:" + playerId, nowUtc, interval, (c, t) =>
        {
            if (!Spend(c, t, playerId, diamonds)) return ShopStatus.NotEnough;
            Execute(c, t, "UPDATE players SET coins = coins + @p1 WHERE id = @p0", playerId, coins);
            AddEntry(c, t, playerId, false, coins);
            return ShopStatus.Done;
        });

    public ShopOutcome BuyCostume(string playerId, int die, long diamonds)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        if (Scalar(c, t, "SELECT 1 FROM players WHERE id = @p0", playerId) is null) return new ShopOutcome(ShopStatus.UnknownPlayer, 0, 0);
        var status = ShopStatus.Done;
        // The insert doubles as the ownership test: no row inserted means the die is already
        // owned, and nothing is charged. If Spend then refuses, leaving out the commit takes the
        // costume away again.
        if (Execute(c, t, "INSERT INTO player_costumes (player_id, die) VALUES (@p0, @p1) ON CONFLICT DO NOTHING", playerId, die) == 0)
            status = ShopStatus.AlreadyOwned;
        else if (!Spend(c, t, playerId, diamonds))
            status = ShopStatus.NotEnough;
        var outcome = Balances(c, t, playerId, status);
        if (status == ShopStatus.Done) t.Commit();
        return outcome;
    }

    public IReadOnlyList<int> GetCostumes(string playerId)
    {
        using var c = Open();
        return Query(c, null, "SELECT die FROM player_costumes WHERE player_id = @p0 ORDER BY die", r => (int)Long(r.GetValue(0)), playerId);
    }

    public void SetEquippedCostume(string playerId, int die)
    {
        using var c = Open();
        Execute(c, null,
            "INSERT INTO equipped_costumes (player_id, die) VALUES (@p0, @p1) ON CONFLICT (player_id) DO UPDATE SET die = excluded.die",
            playerId, die);
    }

    public int GetEquippedCostume(string playerId)
    {
        using var c = Open();
        return (int)Long(Scalar(c, null, "SELECT die FROM equipped_costumes WHERE player_id = @p0", playerId));
    }

    // a cooled-down operation: the time mark is taken first (it holds the write lock), then the work; any refusal
    // rolls both back
    private ShopOutcome Timed(string playerId, string key, DateTime nowUtc, TimeSpan interval, Func<DbConnection, DbTransaction, ShopStatus> work,
        string? counter = null)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        // Checked first because Balances expects the player's row to exist, and so that no mark is
        // left for an unknown id.
        if (Scalar(c, t, "SELECT 1 FROM players WHERE id = @p0", playerId) is null) return new ShopOutcome(ShopStatus.UnknownPlayer, 0, 0);
        long now = Ms(nowUtc);
        long span = (long)interval.TotalMilliseconds;
        // The row count answers whether the cool-down is over: a first use inserts, a later one
        // updates only if the old mark is at least span old, and otherwise no row is touched.
        bool taken = Execute(c, t,
            """
            INSERT INTO collects (collect_key, last_ms) VALUES (@p0, @p1)
            ON CONFLICT (collect_key) DO UPDATE SET last_ms = excluded.last_ms
            WHERE collects.last_ms <= @p2
            """, key, now, now - span) == 1;
        var status = taken ? work(c, t) : ShopStatus.TooEarly;
        long value = 0;
        // The counter rises only for finished work, inside the same transaction; on a refusal it
        // is just read, so the outcome still shows the current value.
        if (status == ShopStatus.Done && counter is not null)
            value = Long(Scalar(c, t,
                """
                INSERT INTO player_counters (player_id, name, value) VALUES (@p0, @p1, 1)
                ON CONFLICT (player_id, name) DO UPDATE SET value = player_counters.value + 1
                RETURNING value
                """, playerId, counter));
        else if (counter is not null)
            value = Long(Scalar(c, t, "SELECT value FROM player_counters WHERE player_id = @p0 AND name = @p1", playerId, counter));
        long last = Long(Scalar(c, t, "SELECT last_ms FROM collects WHERE collect_key = @p0", key));
        // Adding 999 rounds up to whole seconds, so a wait is not shown as over too soon. With a
        // mark at 1,000, a span of 60,000 and now at 31,500 ms, 29,500 remain: 30,499 / 1000 gives
        // 30.
        long left = Math.Max(0, (last + span - now + 999) / 1000);
        // After success the wait has just begun, so the full interval is reported.
        var outcome = Balances(c, t, playerId, status) with { Counter = value, SecondsLeft = status == ShopStatus.Done ? (long)interval.TotalSeconds : left };
        if (status == ShopStatus.Done) t.Commit();
        return outcome;
    }

    /// <summary>
    /// Takes the complete key as it was stored, for instance "reward:" followed by the player id,
    /// and returns 0 when there is no mark. It rounds as Timed does: 1 ms left gives 1, none left
    /// gives 999 / 1000 = 0.
    /// </summary>
    public long SecondsUntil(string key, DateTime nowUtc, TimeSpan interval)
    {
        using var c = Open();
        if (Scalar(c, null, "SELECT last_ms FROM collects WHERE collect_key = @p0", key) is not { } last) return 0;
        return Math.Max(0, (Long(last) + (long)interval.TotalMilliseconds - Ms(nowUtc) + 999) / 1000);
    }

    // takes diamonds only when the player has them
    private static bool Spend(DbConnection c, DbTransaction t, string playerId, long diamonds)
    {
        // A price of 0 succeeds without an update or a ledger entry.
        if (diamonds == 0) return true;
        // Test and deduction are one statement, so the balance cannot change between them. No row
        // changed means too few diamonds or no such player.
        if (Execute(c, t, "UPDATE players SET diamonds = diamonds - @p1 WHERE id = @p0 AND diamonds >= @p1", playerId, diamonds) != 1) return false;
        AddEntry(c, t, playerId, true, -diamonds);
        return true;
    }

    /// <summary>
    /// Reads through the caller's transaction, so changes not yet committed are included. Single
    /// throws for an unknown player, which is why callers check for the player first. Counter and
    /// SecondsLeft are filled in by Timed.
    /// </summary>
    private static ShopOutcome Balances(DbConnection c, DbTransaction t, string playerId, ShopStatus status) =>
        Query(c, t, "SELECT coins, diamonds FROM players WHERE id = @p0", r => new ShopOutcome(status, Long(r.GetValue(0)), Long(r.GetValue(1))),
            playerId).Single();
}
