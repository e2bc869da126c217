/*
 * Keeps the player rows and what hangs directly on them: balances, named counters, credentials and
 * avatars, along with the table fee totals and the list of used nonces. Methods open their own
 * connection, and those that must change several tables together also open a transaction, which is
 * undone unless Commit is reached. Balance changes here are paired with a ledger entry through
 * AddEntry. Counters that feed a ranking also refresh the player's score row, so the leaderboards
 * can read stored scores.
 */
namespace Velkas.Store;

internal sealed partial class SqlStore
{
    /// <summary>
    /// ReadPlayer reads these by position, so order and count must change in both places.
    /// FindPlayerWithCounters appends its two columns after these seven, at positions 7 and 8. The
    /// names carry no table prefix, so a joined table must not share one of them.
    /// </summary>
    private const string PlayerColumns = "id, device_id, nickname, coins, diamonds, avatar_kind, created_ms";

    public PlayerRecord? FindPlayer(string playerId)
    {
        using var c = Open();
        return Query(c, null, $"SELECT {PlayerColumns} FROM players WHERE id = @p0", ReadPlayer, playerId).FirstOrDefault();
    }

    public PlayerWithCounters? FindPlayerWithCounters(string playerId)
    {
        using var c = Open();
        // one row per counter, or a single row with no counter
        var rows = Query(c, null,
            $"""
            SELECT {PlayerColumns}, pc.name, pc.value FROM players
            LEFT JOIN player_counters pc ON pc.player_id = players.id
            WHERE players.id = @p0
            """,
            r => (player: ReadPlayer(r), name: r.IsDBNull(7) ? null : r.GetString(7), value: r.IsDBNull(8) ? 0 : Long(r.GetValue(8))),
            playerId);
        // No rows means no such player: the left join still gives a player without counters one
        // row, whose counter name is null.
        if (rows.Count == 0) return null;
        var counters = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var row in rows)
            if (row.name is not null) counters[row.name] = row.value;
        // The player's columns repeat on each joined row, so the first row is enough.
        return new PlayerWithCounters(rows[0].player, counters);
    }

    private static PlayerRecord ReadPlayer(System.Data.Common.DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), Long(r.GetValue(3)), Long(r.GetValue(4)), r.GetString(5), FromMs(Long(r.GetValue(6))));

    /// <summary>
    /// Returns false when the id is taken, and then writes nothing, so an existing player's
    /// balances are not granted again. The avatar kind is not listed in the insert and is left to
    /// the column's default.
    /// </summary>
    public bool CreatePlayer(string playerId, string deviceId, string nickname, DateTime nowUtc)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        if (Execute(c, t,
            """
            INSERT INTO players (id, device_id, nickname, coins, diamonds, created_ms) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)
            ON CONFLICT (id) DO NOTHING
            """,
            playerId, deviceId, nickname, starting.Coins, starting.Diamonds, Ms(nowUtc)) != 1) return false;
        // Two of the leaderboards read player_scores, so a new player needs a row there before any
        // score counter has moved.
        Execute(c, t, "INSERT INTO player_scores (player_id) VALUES (@p0) ON CONFLICT (player_id) DO NOTHING", playerId);
        // the starting balances are the first entries
        if (starting.Coins != 0) AddEntry(c, t, playerId, false, starting.Coins);
        if (starting.Diamonds != 0) AddEntry(c, t, playerId, true, starting.Diamonds);
        t.Commit();
        return true;
    }

    public bool SetNickname(string playerId, string nickname)
    {
        using var c = Open();
        return Execute(c, null, "UPDATE players SET nickname = @p1 WHERE id = @p0", playerId, nickname) == 1;
    }

    public long? AddCoins(string playerId, long amount) => AddToColumn(playerId, "coins", amount);

    public long? AddDiamonds(string playerId, long amount) => AddToColumn(playerId, "diamonds", amount);

    /// <summary>
    /// Returns the new balance, or null when no such player exists. A negative amount is subtracted
    /// with no balance check of its own; Spend is the route that checks diamonds first. An amount
    /// of 0 reads the balance back without booking an entry.
    /// </summary>
    private long? AddToColumn(string playerId, string column, long amount)
    {
        // column is one of two fixed names, never outside input
        using var c = Open();
        using var t = c.BeginTransaction();
        var value = Scalar(c, t, $"UPDATE players SET {column} = {column} + @p1 WHERE id = @p0 RETURNING {column}", playerId, amount);
        if (value is null) return null;
        if (amount != 0) AddEntry(c, t, playerId, column == "diamonds", amount);
        t.Commit();
        return Long(value);
    }

    /// <summary>
    /// Adds to a single running total in row 1 and returns the sums after the addition. Single
    /// throws if that row is missing, so it has to exist beforehand.
    /// </summary>
    public TableFees AddTableFees(long coins, long diamonds)
    {
        using var c = Open();
        return Query(c, null, "UPDATE table_fees SET coins = coins + @p0, diamonds = diamonds + @p1 WHERE id = 1 RETURNING coins, diamonds",
            r => new TableFees(Long(r.GetValue(0)), Long(r.GetValue(1))), coins, diamonds).Single();
    }

    public TableFees GetTableFees()
    {
        using var c = Open();
        return Query(c, null, "SELECT coins, diamonds FROM table_fees WHERE id = 1",
            r => new TableFees(Long(r.GetValue(0)), Long(r.GetValue(1)))).Single();
    }

    public long GetCounter(string playerId, string name)
    {
        using var c = Open();
        return Long(Scalar(c, null, "SELECT value FROM player_counters WHERE player_id = @p0 AND name = @p1", playerId, name));
    }

    /// <summary>
    /// Creates the counter with delta as its value, or adds delta to what is there, and returns the
    /// result: 5 with a delta of 3 gives 8. A negative delta lowers it.
    /// </summary>
    public long AddToCounter(string playerId, string name, long delta)
    {
        using var c = Open();
        // Only counters that feed a ranking need the transaction: there the counter and the score
        // row must change together. Others are a single statement.
        using var t = IsScore(name) ? c.BeginTransaction() : null;
        long value = Long(Scalar(c, t,
            """
            INSERT INTO player_counters (player_id, name, value) VALUES (@p0, @p1, @p2)
            ON CONFLICT (player_id, name) DO UPDATE SET value = player_counters.value + excluded.value
            RETURNING value
            """, playerId, name, delta));
        if (t is not null)
        {
            // Must follow the counter's write on the same transaction, since it recomputes the
            // score from the stored counters.
            RefreshScore(c, t, playerId);
            t.Commit();
        }
        return value;
    }

    /// <summary>
    /// A player holds one credential at a time, so a new digest replaces the former one and its
    /// expiry. An unknown player is passed over silently.
    /// </summary>
    public void SetCredential(string playerId, string digest, DateTime expiresUtc)
    {
        using var c = Open();
        Execute(c, null, "UPDATE players SET credential_digest = @p1, credential_expires_ms = @p2 WHERE id = @p0",
            playerId, digest, Ms(expiresUtc));
    }

    /// <summary>
    /// Expiry is not tested here; the time is returned for the caller to judge, whereas
    /// FindPlayerByCredential leaves expired ones out.
    /// </summary>
    public PlayerCredential? GetCredential(string playerId)
    {
        using var c = Open();
        return Query(c, null,
            "SELECT id, credential_digest, credential_expires_ms FROM players WHERE id = @p0 AND credential_digest <> ''",
            r => new PlayerCredential(r.GetString(0), r.GetString(1), FromMs(Long(r.GetValue(2)))), playerId).FirstOrDefault();
    }

    public string? FindPlayerByCredential(string digest, DateTime nowUtc)
    {
        if (string.IsNullOrEmpty(digest)) return null;
        using var c = Open();
        // A credential expiring exactly at nowUtc no longer matches.
        return Scalar(c, null, "SELECT id FROM players WHERE credential_digest = @p0 AND credential_expires_ms > @p1",
            digest, Ms(nowUtc)) as string;
    }

    /// <summary>
    /// True means the nonce was not in use and is now recorded until expiresUtc; false means it is
    /// still held by an unexpired entry. The insert itself decides, so of two calls with the same
    /// nonce only one gets the row.
    /// </summary>
    public bool TryUseNonce(string nonce, DateTime expiresUtc, DateTime nowUtc)
    {
        using var c = Open();
        // Clears out expired entries once in 256 calls, when the count is 1, 257, 513 and so on,
        // so the table stays bounded without a full purge each time.
        if (Interlocked.Increment(ref nonceWrites) % 256 == 1)
            Execute(c, null, "DELETE FROM used_nonces WHERE expires_ms <= @p0", Ms(nowUtc));
        // an expired entry of the same value no longer counts
        Execute(c, null, "DELETE FROM used_nonces WHERE nonce = @p0 AND expires_ms <= @p1", nonce, Ms(nowUtc));
        return Execute(c, null, "INSERT INTO used_nonces (nonce, expires_ms) VALUES (@p0, @p1) ON CONFLICT (nonce) DO NOTHING",
            nonce, Ms(expiresUtc)) == 1;
    }

    /// <summary>
    /// Picture and kind sit in different tables, so they are written in one transaction and a
    /// reader does not find a new kind with an old picture.
    /// </summary>
    public void SetAvatar(string playerId, byte[] jpeg, string kind, DateTime nowUtc)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        Execute(c, t,
            """
            INSERT INTO avatars (player_id, jpeg, updated_ms) VALUES (@p0, @p1, @p2)
            ON CONFLICT (player_id) DO UPDATE SET jpeg = excluded.jpeg, updated_ms = excluded.updated_ms
            """, playerId, jpeg, Ms(nowUtc));
        Execute(c, t, "UPDATE players SET avatar_kind = @p1 WHERE id = @p0", playerId, kind);
        t.Commit();
    }

    public byte[]? GetAvatar(string playerId)
    {
        using var c = Open();
        // Null when the player has no stored picture.
        return Scalar(c, null, "SELECT jpeg FROM avatars WHERE player_id = @p0", playerId) as byte[];
    }
}
