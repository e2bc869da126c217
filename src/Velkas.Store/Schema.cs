/*
 * Lists the SQL that builds the store's tables and indexes and fills the rows the rest of the
 * store counts on. The statements are meant to run from first to last: a table comes before its
 * indexes, and the inserts that copy from players and player_counters come at the end, once the
 * tables they read and write exist. A second run over the same database changes nothing that is
 * already in place, because creation uses IF NOT EXISTS and the inserts skip rows already there.
 * SQLite and PostgreSQL share the text, apart from the id and blob column types taken from the
 * dialect.
 */
namespace Velkas.Store;

/// <summary>
/// IF NOT EXISTS looks only at the name, so editing a column inside one of these CREATE texts has
/// no effect on a database that already has the table; such a change needs a statement of its own
/// that can also be repeated. Flags are kept as INTEGER 0 or 1, since both databases take that. In
/// ledger_entries the diamonds column is such a flag, telling which balance the amount belongs to,
/// while in players and table_fees a column of the same name holds an amount.
/// </summary>
internal static class Schema
{
    /// <summary>
    /// Seeds row 1 of table_fees and lottery_state; without the first, the fee UPDATE with id = 1
    /// would match no row and the fees would be lost. Opening entries keep balances equal to their
    /// sums: a player with 500 coins and no coin entry gets one entry of 500, and the next run
    /// finds it and adds none. A zero balance needs no entry, as an empty sum is 0 too. The score
    /// insert fills only players without a score row and does not recompute existing ones; its
    /// aliases p, ce, dc and cw are the names the inserted ExperienceScore expression can use.
    /// </summary>
    public static IEnumerable<string> Statements(SqlDialect d) =>
    [
        """
        CREATE TABLE IF NOT EXISTS players (
            id TEXT PRIMARY KEY,
            device_id TEXT NOT NULL,
            nickname TEXT NOT NULL,
            coins BIGINT NOT NULL DEFAULT 0,
            diamonds BIGINT NOT NULL DEFAULT 0,
            credential_digest TEXT NOT NULL DEFAULT '',
            credential_expires_ms BIGINT NOT NULL DEFAULT 0,
            avatar_kind TEXT NOT NULL DEFAULT '',
            created_ms BIGINT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS players_credential ON players (credential_digest)",
        """
        CREATE TABLE IF NOT EXISTS player_counters (
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            value BIGINT NOT NULL,
            PRIMARY KEY (player_id, name))
        """,
        """
        CREATE TABLE IF NOT EXISTS used_nonces (
            nonce TEXT PRIMARY KEY,
            expires_ms BIGINT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS used_nonces_expiry ON used_nonces (expires_ms)",
        $"""
        CREATE TABLE IF NOT EXISTS avatars (
            player_id TEXT PRIMARY KEY,
            jpeg {d.BlobType} NOT NULL,
            updated_ms BIGINT NOT NULL)
        """,
        $"""
        CREATE TABLE IF NOT EXISTS chat_messages (
            id {d.IdColumn},
            sender_id TEXT NOT NULL,
            receiver_id TEXT NOT NULL,
            text TEXT NOT NULL,
            created_ms BIGINT NOT NULL,
            seen INTEGER NOT NULL DEFAULT 0)
        """,
        "CREATE INDEX IF NOT EXISTS chat_by_sender ON chat_messages (sender_id, receiver_id)",
        "CREATE INDEX IF NOT EXISTS chat_by_receiver ON chat_messages (receiver_id, sender_id)",
        """
        CREATE TABLE IF NOT EXISTS vouchers (
            player_id TEXT PRIMARY KEY,
            code TEXT NOT NULL UNIQUE)
        """,
        """
        CREATE TABLE IF NOT EXISTS voucher_redemptions (
            player_id TEXT PRIMARY KEY,
            code TEXT NOT NULL,
            redeemed_ms BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS progression (
            device_id TEXT NOT NULL,
            counter BIGINT NOT NULL,
            os TEXT NOT NULL,
            country_code TEXT NOT NULL,
            balance BIGINT NOT NULL,
            level TEXT NOT NULL,
            stars INTEGER NOT NULL,
            player_id TEXT NOT NULL,
            social_id TEXT NOT NULL,
            lang TEXT NOT NULL,
            received_ms BIGINT NOT NULL,
            PRIMARY KEY (device_id, counter))
        """,
        """
        CREATE TABLE IF NOT EXISTS collects (
            collect_key TEXT PRIMARY KEY,
            last_ms BIGINT NOT NULL)
        """,
        $"""
        CREATE TABLE IF NOT EXISTS tracking (
            id {d.IdColumn},
            device_id TEXT NOT NULL,
            track_key TEXT NOT NULL,
            value TEXT NOT NULL,
            description TEXT NOT NULL,
            version TEXT NOT NULL,
            model TEXT NOT NULL,
            received_ms BIGINT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS tracking_by_device ON tracking (device_id, received_ms)",
        """
        CREATE TABLE IF NOT EXISTS table_fees (
            id INTEGER PRIMARY KEY,
            coins BIGINT NOT NULL DEFAULT 0,
            diamonds BIGINT NOT NULL DEFAULT 0)
        """,
        "INSERT INTO table_fees (id, coins, diamonds) VALUES (1, 0, 0) ON CONFLICT (id) DO NOTHING",
        """
        CREATE TABLE IF NOT EXISTS follows (
            follower_id TEXT NOT NULL,
            followed_id TEXT NOT NULL,
            notify INTEGER NOT NULL,
            created_ms BIGINT NOT NULL,
            PRIMARY KEY (follower_id, followed_id))
        """,
        "CREATE INDEX IF NOT EXISTS follows_by_followed ON follows (followed_id, follower_id)",
        """
        CREATE TABLE IF NOT EXISTS likes (
            liker_id TEXT NOT NULL,
            liked_id TEXT NOT NULL,
            created_ms BIGINT NOT NULL,
            PRIMARY KEY (liker_id, liked_id))
        """,
        "CREATE INDEX IF NOT EXISTS likes_by_liked ON likes (liked_id)",
        """
        CREATE TABLE IF NOT EXISTS blocks (
            blocker_id TEXT NOT NULL,
            blocked_id TEXT NOT NULL,
            created_ms BIGINT NOT NULL,
            PRIMARY KEY (blocker_id, blocked_id))
        """,
        """
        CREATE TABLE IF NOT EXISTS player_profiles (
            player_id TEXT PRIMARY KEY,
            country_code TEXT NOT NULL DEFAULT '',
            locale_code TEXT NOT NULL DEFAULT '',
            os TEXT NOT NULL DEFAULT '',
            public_profile INTEGER NOT NULL DEFAULT 1,
            last_seen_ms BIGINT NOT NULL DEFAULT 0,
            chat_notice_ms BIGINT NOT NULL DEFAULT 0)
        """,
        $"""
        CREATE TABLE IF NOT EXISTS player_numbers (
            number {d.IdColumn},
            player_id TEXT NOT NULL UNIQUE)
        """,
        "CREATE INDEX IF NOT EXISTS counters_by_name ON player_counters (name, value)",
        // the leaderboards' scores, kept with the counters they come from, and one row per player
        """
        CREATE TABLE IF NOT EXISTS player_scores (
            player_id TEXT PRIMARY KEY,
            experience DOUBLE PRECISION NOT NULL DEFAULT 0,
            crowns BIGINT NOT NULL DEFAULT 0)
        """,
        "CREATE INDEX IF NOT EXISTS scores_by_experience ON player_scores (experience DESC, player_id)",
        "CREATE INDEX IF NOT EXISTS scores_by_crowns ON player_scores (crowns DESC, player_id)",
        "CREATE INDEX IF NOT EXISTS players_by_coins ON players (coins DESC, id)",
        // one row per change of a balance; a player's balances are the sums of its rows
        $"""
        CREATE TABLE IF NOT EXISTS ledger_entries (
            id {d.IdColumn},
            player_id TEXT NOT NULL,
            diamonds INTEGER NOT NULL,
            amount BIGINT NOT NULL,
            created_ms BIGINT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS ledger_entries_by_player ON ledger_entries (player_id, diamonds)",
        """
        CREATE TABLE IF NOT EXISTS player_costumes (
            player_id TEXT NOT NULL,
            die INTEGER NOT NULL,
            PRIMARY KEY (player_id, die))
        """,
        """
        CREATE TABLE IF NOT EXISTS lottery_state (
            id INTEGER PRIMARY KEY,
            draw BIGINT NOT NULL,
            next_ms BIGINT NOT NULL,
            carry BIGINT NOT NULL)
        """,
        "INSERT INTO lottery_state (id, draw, next_ms, carry) VALUES (1, 1, 0, 0) ON CONFLICT (id) DO NOTHING",
        """
        CREATE TABLE IF NOT EXISTS lottery_tickets (
            draw BIGINT NOT NULL,
            player_id TEXT NOT NULL,
            ticket BIGINT NOT NULL,
            bought_ms BIGINT NOT NULL,
            PRIMARY KEY (draw, player_id, ticket))
        """,
        """
        CREATE TABLE IF NOT EXISTS lottery_draws (
            draw BIGINT PRIMARY KEY,
            drawn_ms BIGINT NOT NULL,
            ticket BIGINT NOT NULL,
            winner_id TEXT NOT NULL,
            prize BIGINT NOT NULL,
            announced INTEGER NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS equipped_costumes (
            player_id TEXT PRIMARY KEY,
            die INTEGER NOT NULL)
        """,
        // balances from before the entries were kept open with one entry each
        """
        INSERT INTO ledger_entries (player_id, diamonds, amount, created_ms)
        SELECT p.id, 0, p.coins, 0 FROM players p
        WHERE p.coins <> 0 AND NOT EXISTS (SELECT 1 FROM ledger_entries e WHERE e.player_id = p.id AND e.diamonds = 0)
        """,
        """
        INSERT INTO ledger_entries (player_id, diamonds, amount, created_ms)
        SELECT p.id, 1, p.diamonds, 0 FROM players p
        WHERE p.diamonds <> 0 AND NOT EXISTS (SELECT 1 FROM ledger_entries e WHERE e.player_id = p.id AND e.diamonds = 1)
        """,
        $"""
        INSERT INTO player_scores (player_id, experience, crowns)
        SELECT p.id, {SqlStore.ExperienceScore}, COALESCE(cw.value, 0) FROM players p
        LEFT JOIN player_counters ce ON ce.player_id = p.id AND ce.name = '{ScoreCounters.COINS_EARNED}'
        LEFT JOIN player_counters dc ON dc.player_id = p.id AND dc.name = '{ScoreCounters.DICE_COLLECTED}'
        LEFT JOIN player_counters cw ON cw.player_id = p.id AND cw.name = '{ScoreCounters.CROWN_WINS}'
        WHERE NOT EXISTS (SELECT 1 FROM player_scores s WHERE s.player_id = p.id)
        ON CONFLICT (player_id) DO NOTHING
        """,
    ];
}
