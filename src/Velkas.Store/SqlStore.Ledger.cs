using System.Data.Common;

namespace Velkas.Store;

internal sealed partial class SqlStore
{
    public LedgerResult ApplyLedger(LedgerBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        using var c = Open();
        using var t = c.BeginTransaction();
        // each statement is prepared once for the whole batch and run with every row's values
        using var addCounter = new RepeatedCommand(c, t,
            """
            INSERT INTO player_counters (player_id, name, value) VALUES (@p0, @p1, @p2)
            ON CONFLICT (player_id, name) DO UPDATE SET value = player_counters.value + excluded.value
            RETURNING value
            """, 3);
        var counters = new List<long>(batch.Counters.Count);
        foreach (var change in batch.Counters)
            counters.Add(Long(addCounter.Scalar(change.PlayerId, change.Name, change.Delta)));
        // the leaderboards' scores follow the counters they come from
        using (var refresh = new RepeatedCommand(c, t, RefreshScoreSql, 4))
        {
            foreach (var player in batch.Counters.Where(change => IsScore(change.Name)).Select(change => change.PlayerId).Distinct(StringComparer.Ordinal))
                refresh.Scalar(ScoreArgs(player));
        }
        if (batch.FeeCoins != 0 || batch.FeeDiamonds != 0)
            Execute(c, t, "UPDATE table_fees SET coins = coins + @p0, diamonds = diamonds + @p1 WHERE id = 1", batch.FeeCoins, batch.FeeDiamonds);
        using var coins = new BalanceCommands(c, t, "coins");
        using var diamonds = new BalanceCommands(c, t, "diamonds");
        using var addEntry = new RepeatedCommand(c, t, AddEntrySql, 4);
        var balances = new List<long?>(batch.Balances.Count);
        var refused = new List<bool>(batch.Balances.Count);
        foreach (var change in batch.Balances)
        {
            var column = change.Diamonds ? diamonds : coins;
            object? value;
            if (change.Amount == 0) value = column.read.Scalar(change.PlayerId);
            else if (change.OnlyIfCovered) value = column.addIfCovered.Scalar(change.PlayerId, change.Amount);
            else value = column.add.Scalar(change.PlayerId, change.Amount);
            bool refusal = change.Amount != 0 && change.OnlyIfCovered && value is null;
            if (refusal) value = column.read.Scalar(change.PlayerId);
            else if (change.Amount != 0 && value is not null) addEntry.Scalar(change.PlayerId, change.Diamonds ? 1 : 0, change.Amount, Ms(DateTime.UtcNow));
            balances.Add(value is null ? null : Long(value));
            refused.Add(refusal && value is not null);
        }
        t.Commit();
        return new LedgerResult(counters, balances) { Refused = refused };
    }

    private const string AddEntrySql = "INSERT INTO ledger_entries (player_id, diamonds, amount, created_ms) VALUES (@p0, @p1, @p2, @p3)";

    // every change of a balance leaves an entry: the balance is always the sum of its player's entries
    private static void AddEntry(DbConnection c, DbTransaction? t, string playerId, bool diamonds, long amount) =>
        Execute(c, t, AddEntrySql, playerId, diamonds ? 1 : 0, amount, Ms(DateTime.UtcNow));

    public LedgerTotals SumLedgerEntries(string playerId)
    {
        using var c = Open();
        return new LedgerTotals(
            Long(Scalar(c, null, "SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE player_id = @p0 AND diamonds = 0", playerId)),
            Long(Scalar(c, null, "SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE player_id = @p0 AND diamonds = 1", playerId)));
    }

    /// <summary>The three statements on one balance column (one of two fixed names, never outside input).</summary>
    private sealed class BalanceCommands(DbConnection c, DbTransaction t, string column) : IDisposable
    {
        public readonly RepeatedCommand read = new(c, t, $"SELECT {column} FROM players WHERE id = @p0", 1);
        public readonly RepeatedCommand add = new(c, t, $"UPDATE players SET {column} = {column} + @p1 WHERE id = @p0 RETURNING {column}", 2);
        public readonly RepeatedCommand addIfCovered = new(c, t,
            $"UPDATE players SET {column} = {column} + @p1 WHERE id = @p0 AND {column} + @p1 >= 0 RETURNING {column}", 2);

        public void Dispose()
        {
            read.Dispose();
            add.Dispose();
            addIfCovered.Dispose();
        }
    }

    /// <summary>One statement run many times in a transaction with new values for its parameters @p0, @p1, ...</summary>
    private sealed class RepeatedCommand : IDisposable
    {
        private readonly DbCommand command;

        public RepeatedCommand(DbConnection connection, DbTransaction transaction, string sql, int parameters)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            command.Transaction = transaction;
            for (int i = 0; i < parameters; i++)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = "@p" + i;
                command.Parameters.Add(parameter);
            }
        }

        public object? Scalar(params object?[] args)
        {
            for (int i = 0; i < args.Length; i++) command.Parameters[i].Value = args[i] ?? DBNull.Value;
            var value = command.ExecuteScalar();
            return value is DBNull ? null : value;
        }

        public void Dispose() => command.Dispose();
    }
}
