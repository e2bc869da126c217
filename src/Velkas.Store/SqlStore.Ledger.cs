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
        var refused = new List<bool>(batch.Balances.Count);
        foreach (var change in batch.Balances)
        {
            // the column is one of two fixed names, never outside input
            var column = change.Diamonds ? "diamonds" : "coins";
            object? value;
            if (change.Amount == 0)
                value = Scalar(c, t, $"SELECT {column} FROM players WHERE id = @p0", change.PlayerId);
            else if (change.OnlyIfCovered)
                value = Scalar(c, t, $"UPDATE players SET {column} = {column} + @p1 WHERE id = @p0 AND {column} + @p1 >= 0 RETURNING {column}",
                    change.PlayerId, change.Amount);
            else
                value = Scalar(c, t, $"UPDATE players SET {column} = {column} + @p1 WHERE id = @p0 RETURNING {column}", change.PlayerId, change.Amount);
            bool refusal = change.Amount != 0 && change.OnlyIfCovered && value is null;
            if (refusal) value = Scalar(c, t, $"SELECT {column} FROM players WHERE id = @p0", change.PlayerId);
            else if (change.Amount != 0 && value is not null) AddEntry(c, t, change.PlayerId, change.Diamonds, change.Amount);
            balances.Add(value is null ? null : Long(value));
            refused.Add(refusal && value is not null);
        }
        t.Commit();
        return new LedgerResult(counters, balances) { Refused = refused };
    }

    // every change of a balance leaves an entry: the balance is always the sum of its player's entries
    private static void AddEntry(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? t, string playerId, bool diamonds, long amount) =>
        Execute(c, t, "INSERT INTO ledger_entries (player_id, diamonds, amount, created_ms) VALUES (@p0, @p1, @p2, @p3)",
            playerId, diamonds ? 1 : 0, amount, Ms(DateTime.UtcNow));

    public LedgerTotals SumLedgerEntries(string playerId)
    {
        using var c = Open();
        return new LedgerTotals(
            Long(Scalar(c, null, "SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE player_id = @p0 AND diamonds = 0", playerId)),
            Long(Scalar(c, null, "SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE player_id = @p0 AND diamonds = 1", playerId)));
    }
}
