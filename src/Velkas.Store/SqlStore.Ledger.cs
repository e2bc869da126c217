/*
 * Applies batches of counter, fee and balance changes in one transaction and keeps the ledger
 * entries that explain the balances. A batch goes through counters, then the scores derived from
 * them, then fees, then balances, and last the entries gathered while the balances changed. Rows
 * are grouped into statements of limited size, yet the results are given per change, in the
 * batch's order, as if the changes had been made one after another. The players table holds the
 * running balance and ledger_entries its history, so a change to one must come with the other in
 * the same transaction.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Velkas.Store;

internal sealed partial class SqlStore
{
    // rows one statement carries: SQLite finds each parameter by name in a list, so a statement's binding grows with
    // the square of its parameters; a few dozen rows still share one statement's preparation
    internal const int LEDGER_ROWS_PER_STATEMENT = 32;

    /// <summary>
    /// Nothing is kept unless the commit is reached, so a failure part way leaves neither balances
    /// without entries nor scores without counters. A balance in the result is null when the player
    /// does not exist; Refused marks purchases the balance did not cover, which do not stop the
    /// rest of the batch.
    /// </summary>
    public LedgerResult ApplyLedger(LedgerBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        using var c = Open();
        using var t = c.BeginTransaction();
        var counters = AddCounters(c, t, batch.Counters);
        // the leaderboards' scores follow the counters they come from
        RefreshScores(c, t, [.. batch.Counters.Where(change => IsScore(change.Name)).Select(change => change.PlayerId).Distinct(StringComparer.Ordinal)]);
        if (batch.FeeCoins != 0 || batch.FeeDiamonds != 0)
            Execute(c, t, "UPDATE table_fees SET coins = coins + @p0, diamonds = diamonds + @p1 WHERE id = 1", batch.FeeCoins, batch.FeeDiamonds);
        var balances = new long?[batch.Balances.Count];
        var refused = new bool[batch.Balances.Count];
        // Collects the changes that really took effect, across plain runs and purchases, to be
        // written together at the end.
        var entries = new List<BalanceDelta>(batch.Balances.Count);
        long now = Ms(DateTime.UtcNow);
        // plain changes are summed per balance and written together; a purchase, which depends on the balance
        // before it, is written alone in its place
        int from = 0;
        // Runs one step past the last change so that a trailing run of plain changes is written
        // too. With plain, plain, purchase, plain, step 2 writes changes 0 and 1 and then the
        // purchase, and step 4 writes change 3.
        for (int i = 0; i <= batch.Balances.Count; i++)
        {
            if (i < batch.Balances.Count && !batch.Balances[i].OnlyIfCovered) continue;
            // Must come before the purchase, which has to see the changes ahead of it: with 50
            // coins, a gain of 60 and then a price of 100 is covered and leaves 10.
            AddBalances(c, t, batch.Balances, from, i, balances, entries);
            if (i < batch.Balances.Count) Purchase(c, t, batch.Balances[i], out balances[i], out refused[i], entries);
            from = i + 1;
        }
        AddEntries(c, t, entries, now);
        t.Commit();
        return new LedgerResult(counters, balances) { Refused = refused };
    }

    // each counter's value after its change, in the batch's order
    private static long[] AddCounters(DbConnection c, DbTransaction t, IReadOnlyList<CounterDelta> changes)
    {
        var values = new long[changes.Count];
        var chunk = new List<int>(LEDGER_ROWS_PER_STATEMENT);
        var keys = new HashSet<(string, string)>();
        // The extra last step flushes what is left in the chunk. In the flush test the end check
        // stands first, because changes[i] does not exist on that step.
        for (int i = 0; i <= changes.Count; i++)
        {
            // a statement writes each row once: a counter changed again starts the next statement
            bool flush = i == changes.Count || chunk.Count == LEDGER_ROWS_PER_STATEMENT || keys.Contains((changes[i].PlayerId, changes[i].Name));
            if (flush && chunk.Count > 0)
            {
                var args = new object?[chunk.Count * 3];
                for (int k = 0; k < chunk.Count; k++)
                {
                    var change = changes[chunk[k]];
                    (args[3 * k], args[3 * k + 1], args[3 * k + 2]) = (change.PlayerId, change.Name, change.Delta);
                }
                var after = new Dictionary<(string, string), long>(chunk.Count);
                // A counter not yet stored starts at its delta; a stored one has the delta added.
                // With A at 10 and the changes A+5, B+1, A+2, the first statement carries A and B
                // and gives 15 for A, the second gives 17, so each change gets its own value.
                Execute(c, t, $"""
                    INSERT INTO player_counters (player_id, name, value) VALUES {Rows(chunk.Count, 3)}
                    ON CONFLICT (player_id, name) DO UPDATE SET value = player_counters.value + excluded.value
                    """, args);
                // read back: cheaper than the insert's own RETURNING
                object?[] players = [.. chunk.Select(k => changes[k].PlayerId).Distinct(StringComparer.Ordinal)];
                // Fetches all counters of the chunk's players, which may be more than were
                // changed; the lookup by player and name below picks the right ones. Reading
                // before the next chunk is written is what keeps the intermediate values of a
                // repeated counter.
                foreach (var (player, name, value) in Query(c, t, $"SELECT player_id, name, value FROM player_counters WHERE player_id IN ({Parameters(0, players.Length)})",
                    r => (r.GetString(0), r.GetString(1), r.GetInt64(2)), players))
                    after[(player, name)] = value;
                foreach (int k in chunk) values[k] = after[(changes[k].PlayerId, changes[k].Name)];
                chunk.Clear();
                keys.Clear();
            }
            if (i == changes.Count) break;
            chunk.Add(i);
            keys.Add((changes[i].PlayerId, changes[i].Name));
        }
        return values;
    }

    /// <summary>
    /// Splits the players into statements of limited size: 70 players make 32, 32 and 6. Callers
    /// pass distinct ids, and an empty array runs nothing.
    /// </summary>
    private static void RefreshScores(DbConnection c, DbTransaction t, string[] players)
    {
        for (int at = 0; at < players.Length; at += LEDGER_ROWS_PER_STATEMENT)
        {
            int count = Math.Min(LEDGER_ROWS_PER_STATEMENT, players.Length - at);
            Execute(c, t, RefreshScoresSql(count), ScoreArgs([.. players.AsSpan(at, count)]));
        }
    }

    /// <summary>
    /// The plain changes from <paramref name="from"/> to before <paramref name="to"/>: one sum per balance, then
    /// each change's balance after it, worked back from the balance after the last.
    /// </summary>
    private static void AddBalances(DbConnection c, DbTransaction t, IReadOnlyList<BalanceDelta> changes, int from, int to,
        long?[] balances, List<BalanceDelta> entries)
    {
        // An empty run is normal, as when two purchases follow each other or a batch starts with
        // one.
        if (from >= to) return;
        var sums = new Dictionary<(string player, bool diamonds), long>();
        for (int i = from; i < to; i++)
        {
            var key = (changes[i].PlayerId, changes[i].Diamonds);
            sums[key] = sums.GetValueOrDefault(key) + changes[i].Amount;
        }
        // Holds the balance after the whole run at first, and is then wound back change by change
        // below. A player without a row never gets in here.
        var after = new Dictionary<(string player, bool diamonds), long>(sums.Count);
        foreach (bool diamonds in (ReadOnlySpan<bool>)[false, true])
        {
            string column = diamonds ? "diamonds" : "coins";
            // Sums that come to zero need no UPDATE, but their balances must still be reported, so
            // those are read instead.
            var added = sums.Where(s => s.Key.diamonds == diamonds && s.Value != 0).ToList();
            var read = sums.Where(s => s.Key.diamonds == diamonds && s.Value == 0).Select(s => s.Key.player).ToList();
            for (int at = 0; at < added.Count; at += LEDGER_ROWS_PER_STATEMENT)
            {
                var part = added.GetRange(at, Math.Min(LEDGER_ROWS_PER_STATEMENT, added.Count - at));
                var args = new object?[part.Count * 2];
                for (int k = 0; k < part.Count; k++) (args[2 * k], args[2 * k + 1]) = (part[k].Key.player, part[k].Value);
                // column1 and column2 are the names both databases give the columns of a bare
                // VALUES list. No test for a negative result is made here; only purchases have
                // one.
                string sql = $"UPDATE players SET {column} = {column} + v.column2 FROM (VALUES {Rows(part.Count, 2)}) AS v WHERE id = v.column1 RETURNING id, {column}";
                foreach (var (player, value) in Query(c, t, sql, r => (r.GetString(0), r.GetInt64(1)), args)) after[(player, diamonds)] = value;
            }
            for (int at = 0; at < read.Count; at += LEDGER_ROWS_PER_STATEMENT)
            {
                var part = read.GetRange(at, Math.Min(LEDGER_ROWS_PER_STATEMENT, read.Count - at));
                string sql = $"SELECT id, {column} FROM players WHERE id IN ({Parameters(0, part.Count)})";
                foreach (var (player, value) in Query(c, t, sql, r => (r.GetString(0), r.GetInt64(1)), [.. part])) after[(player, diamonds)] = value;
            }
        }
        // from the last change back: the balance before a change is the one after it less its amount
        for (int i = to - 1; i >= from; i--)
        {
            var key = (changes[i].PlayerId, changes[i].Diamonds);
            if (!after.TryGetValue(key, out long value)) continue;
            balances[i] = value;
            after[key] = value - changes[i].Amount;
        }
        // Entries follow the single changes, not the sums: +50 and -50 leave the player row alone
        // but still write two entries. Zero amounts and unknown players write none.
        for (int i = from; i < to; i++)
            if (changes[i].Amount != 0 && balances[i] is not null) entries.Add(changes[i]);
    }

    // a purchase the balance does not cover changes nothing and answers the balance as it is
    private static void Purchase(DbConnection c, DbTransaction t, BalanceDelta change, out long? balance, out bool refused, List<BalanceDelta> entries)
    {
        // The amount is added, so a price comes in as a negative number. The cover test sits
        // inside the UPDATE, making check and change one step: at 100 coins, -100 leaves 0, while
        // -101 matches no row. An amount of 0 only reads the balance and is never refused.
        string column = change.Diamonds ? "diamonds" : "coins";
        object? value = change.Amount == 0
            ? Scalar(c, t, $"SELECT {column} FROM players WHERE id = @p0", change.PlayerId)
            : Scalar(c, t, $"UPDATE players SET {column} = {column} + @p1 WHERE id = @p0 AND {column} + @p1 >= 0 RETURNING {column}", change.PlayerId, change.Amount);
        refused = false;
        if (change.Amount != 0 && value is null)
        {
            // No row from the UPDATE means either an uncovered price or an unknown player; this
            // read tells them apart, as only an existing player gives a balance and counts as
            // refused.
            value = Scalar(c, t, $"SELECT {column} FROM players WHERE id = @p0", change.PlayerId);
            refused = value is not null;
        }
        else if (change.Amount != 0)
        {
            entries.Add(change);
        }
        balance = value is null ? null : Long(value);
    }

    /// <summary>
    /// Writes the entries in the order they were gathered, all with the same time; an empty list
    /// runs no statement.
    /// </summary>
    private static void AddEntries(DbConnection c, DbTransaction t, List<BalanceDelta> entries, long now)
    {
        for (int at = 0; at < entries.Count; at += LEDGER_ROWS_PER_STATEMENT)
        {
            int count = Math.Min(LEDGER_ROWS_PER_STATEMENT, entries.Count - at);
            var args = new object?[count * 4];
            for (int k = 0; k < count; k++)
            {
                var e = entries[at + k];
                (args[4 * k], args[4 * k + 1], args[4 * k + 2], args[4 * k + 3]) = (e.PlayerId, e.Diamonds ? 1 : 0, e.Amount, now);
            }
            Execute(c, t, $"INSERT INTO ledger_entries (player_id, diamonds, amount, created_ms) VALUES {Rows(count, 4)}", args);
        }
    }

    // "(@p0, @p1), (@p2, @p3), ...": rows of parameters named in order
    private static string Rows(int rows, int columns)
    {
        // The capacity is only an estimate to spare regrowth; the builder grows if the names need
        // more.
        var sql = new StringBuilder(rows * columns * 7);
        for (int r = 0; r < rows; r++)
        {
            if (r > 0) sql.Append(", ");
            sql.Append('(').Append(Parameters(r * columns, columns)).Append(')');
        }
        return sql.ToString();
    }

    private static string Parameters(int first, int count) =>
        string.Join(", ", Enumerable.Range(first, count).Select(i => "@p" + i.ToString(CultureInfo.InvariantCulture)));

    private const string AddEntrySql = "INSERT INTO ledger_entries (player_id, diamonds, amount, created_ms) VALUES (@p0, @p1, @p2, @p3)";

    // every change of a balance leaves an entry: the balance is always the sum of its player's entries
    private static void AddEntry(DbConnection c, DbTransaction? t, string playerId, bool diamonds, long amount) =>
        Execute(c, t, AddEntrySql, playerId, diamonds ? 1 : 0, amount, Ms(DateTime.UtcNow));

    /// <summary>
    /// Adds up the entries for coins first and diamonds second, without reading the balances in
    /// players, so the two can be compared. A player without entries gets 0 for both.
    /// </summary>
    public LedgerTotals SumLedgerEntries(string playerId)
    {
        using var c = Open();
        return new LedgerTotals(
            Long(Scalar(c, null, "SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE player_id = @p0 AND diamonds = 0", playerId)),
            Long(Scalar(c, null, "SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE player_id = @p0 AND diamonds = 1", playerId)));
    }
}
