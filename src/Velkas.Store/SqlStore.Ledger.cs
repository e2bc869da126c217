namespace Velkas.Store;

internal sealed partial class SqlStore
{
    public LedgerResult ApplyLedger(LedgerBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        using var c = Open();
        using var t = c.BeginTransaction();
        var counters = new List<long>(batch.Counters.Count);
        foreach (var change in batch.Counters)
            counters.Add(Long(Scalar(c, t,
                """
                INSERT INTO player_counters (player_id, name, value) VALUES (@p0, @p1, @p2)
                ON CONFLICT (player_id, name) DO UPDATE SET value = player_counters.value + excluded.value
                RETURNING value
                """, change.PlayerId, change.Name, change.Delta)));
        // the leaderboards' scores follow the counters they come from
        foreach (var player in batch.Counters.Where(change => IsScore(change.Name)).Select(change => change.PlayerId).Distinct(StringComparer.Ordinal))
            RefreshScore(c, t, player);
        if (batch.FeeCoins != 0 || batch.FeeDiamonds != 0)
            Execute(c, t, "UPDATE table_fees SET coins = coins + @p0, diamonds = diamonds + @p1 WHERE id = 1", batch.FeeCoins, batch.FeeDiamonds);
        var balances = new List<long?>(batch.Balances.Count);
        foreach (var change in batch.Balances)
        {
            // the column is one of two fixed names, never outside input
            var column = change.Diamonds ? "diamonds" : "coins";
            var value = change.Amount != 0
                ? Scalar(c, t, $"UPDATE players SET {column} = {column} + @p1 WHERE id = @p0 RETURNING {column}", change.PlayerId, change.Amount)
                : Scalar(c, t, $"SELECT {column} FROM players WHERE id = @p0", change.PlayerId);
            balances.Add(value is null ? null : Long(value));
        }
        t.Commit();
        return new LedgerResult(counters, balances);
    }
}
