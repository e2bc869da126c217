/*
 * Covers the relations between players (follows, likes, blocks), their profile values and public
 * numbers, the leaderboards and the notice about unread chat. Ranking scores come from three
 * counters: RefreshScore stores them in player_scores whenever AddToCounter moves one, and
 * GetLeaderboard reads the stored rows, while the follow lists compute the same experience live.
 * Shared SQL fragments refer to parameters by fixed position, so a method must pass its arguments
 * in the order its fragments expect. Profile writes create the player's row on demand, one column
 * at a time.
 */
using System.Globalization;
using System.Text;

namespace Velkas.Store;

internal sealed partial class SqlStore
{
    // the counters a ranking joins in, named by parameters @p0 to @p2
    private const string ScoreJoins =
        """
        LEFT JOIN player_counters ce ON ce.player_id = p.id AND ce.name = @p0
        LEFT JOIN player_counters dc ON dc.player_id = p.id AND dc.name = @p1
        LEFT JOIN player_counters cw ON cw.player_id = p.id AND cw.name = @p2
        """;

    /// <summary>
    /// Relies on the aliases ce and dc from ScoreJoins. A missing counter counts as 0, and the
    /// casts keep the division fractional: 100 and 90 give 100 + 1.5 = 101.5. Stored rows hold the
    /// result, so after a change to this formula they keep the old score until they are refreshed.
    /// </summary>
    internal const string ExperienceScore =
        "CAST(COALESCE(ce.value, 0) AS DOUBLE PRECISION) + CAST(COALESCE(dc.value, 0) AS DOUBLE PRECISION) / 60.0";

    /// <summary>Where a ranking reads its scores: the rows, the indexed order column, its tie-break and the score.</summary>
    private static (string from, string order, string key, string score) SourceOf(LeaderboardScore score) => score switch
    {
        LeaderboardScore.Tournament => ("player_scores s JOIN players p ON p.id = s.player_id", "s.crowns", "s.player_id", "CAST(s.crowns AS DOUBLE PRECISION)"),
        LeaderboardScore.Coins => ("players p", "p.coins", "p.id", "CAST(p.coins AS DOUBLE PRECISION)"),
        _ => ("player_scores s JOIN players p ON p.id = s.player_id", "s.experience", "s.player_id", "s.experience"),
    };

    /// <summary>
    /// Must name the same counters ScoreArgs binds. One missing here would still enter the formula,
    /// but changing it would not refresh the stored score.
    /// </summary>
    private static bool IsScore(string counter) =>
        counter is ScoreCounters.COINS_EARNED or ScoreCounters.DICE_COLLECTED or ScoreCounters.CROWN_WINS;

    // the score row follows the player's counters
    private static void RefreshScore(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? t, string playerId) =>
        Execute(c, t, RefreshScoresSql(1), ScoreArgs(playerId));

    // the score rows of the players named by @p3 onwards
    private static string RefreshScoresSql(int players) =>
        $"""
        INSERT INTO player_scores (player_id, experience, crowns)
        SELECT p.id, {ExperienceScore}, COALESCE(cw.value, 0) FROM players p
        {ScoreJoins}
        WHERE p.id IN ({Parameters(3, players)})
        ON CONFLICT (player_id) DO UPDATE SET experience = excluded.experience, crowns = excluded.crowns
        """;

    private static object[] ScoreArgs(params object[] more) =>
        [ScoreCounters.COINS_EARNED, ScoreCounters.DICE_COLLECTED, ScoreCounters.CROWN_WINS, .. more];

    // ---- follows ----

    public FollowResult Follow(string followerId, string followedId, bool notify, DateTime nowUtc)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        // Needed only for the answer, because the upsert below does not tell an insert from an
        // update.
        bool existed = Long(Scalar(c, t, "SELECT COUNT(*) FROM follows WHERE follower_id = @p0 AND followed_id = @p1", followerId, followedId)) > 0;
        // Following again changes just the notify flag; the time of the first follow stays.
        Execute(c, t,
            """
            INSERT INTO follows (follower_id, followed_id, notify, created_ms) VALUES (@p0, @p1, @p2, @p3)
            ON CONFLICT (follower_id, followed_id) DO UPDATE SET notify = excluded.notify
            """, followerId, followedId, notify ? 1 : 0, Ms(nowUtc));
        t.Commit();
        return existed ? FollowResult.Updated : FollowResult.Started;
    }

    public bool Unfollow(string followerId, string followedId)
    {
        using var c = Open();
        return Execute(c, null, "DELETE FROM follows WHERE follower_id = @p0 AND followed_id = @p1", followerId, followedId) == 1;
    }

    /// <summary>
    /// Here the entry's active flag says whether the player asked to be notified about the one
    /// followed.
    /// </summary>
    public IReadOnlyList<FollowEntry> GetFollowing(string playerId, int max) => FollowRows(
        "f.notify",
        "JOIN players p ON p.id = f.followed_id",
        "f.follower_id = @p3", playerId, max);

    /// <summary>
    /// Here the active flag says whether the player follows the follower back.
    /// </summary>
    public IReadOnlyList<FollowEntry> GetFollowers(string playerId, int max) => FollowRows(
        "CASE WHEN EXISTS (SELECT 1 FROM follows b WHERE b.follower_id = @p3 AND b.followed_id = p.id) THEN 1 ELSE 0 END",
        "JOIN players p ON p.id = f.follower_id",
        "f.followed_id = @p3", playerId, max);

    // the fragments are fixed texts of this class, never outside input
    private List<FollowEntry> FollowRows(string active, string join, string where, string playerId, int max)
    {
        // The inner query ranks and cuts the list first, so country and likes are looked up only
        // for the rows kept. The outer query sorts again because the order of a subquery is not
        // guaranteed to survive the join. Equal scores go by id, which keeps the cut stable, and a
        // negative max becomes 0 and yields an empty list.
        using var c = Open();
        return Query(c, null,
            $"""
            SELECT r.id, r.nickname, COALESCE(pp.country_code, ''), r.score, r.active,
                   (SELECT COUNT(*) FROM likes l WHERE l.liked_id = r.id)
            FROM (SELECT p.id AS id, p.nickname AS nickname, {ExperienceScore} AS score, {active} AS active
                  FROM follows f {join}
                  {ScoreJoins}
                  WHERE {where}
                  ORDER BY score DESC, p.id ASC
                  LIMIT @p4) r
            LEFT JOIN player_profiles pp ON pp.player_id = r.id
            ORDER BY r.score DESC, r.id ASC
            """,
            r => new FollowEntry(r.GetString(0), r.GetString(1), r.GetString(2), Double(r.GetValue(3)), Long(r.GetValue(4)) != 0, Long(r.GetValue(5))),
            ScoreArgs(playerId, Math.Max(0, max)));
    }

    public IReadOnlyList<string> GetNotifiedFollowers(string playerId)
    {
        using var c = Open();
        return Query(c, null, "SELECT follower_id FROM follows WHERE followed_id = @p0 AND notify = 1 ORDER BY follower_id",
            r => r.GetString(0), playerId);
    }

    // ---- likes and counts ----

    public bool AddLike(string likerId, string likedId, DateTime nowUtc)
    {
        using var c = Open();
        // True only for the first like of this pair; a repeat hits the conflict and changes
        // nothing.
        return Execute(c, null,
            "INSERT INTO likes (liker_id, liked_id, created_ms) VALUES (@p0, @p1, @p2) ON CONFLICT (liker_id, liked_id) DO NOTHING",
            likerId, likedId, Ms(nowUtc)) == 1;
    }

    /// <summary>
    /// The last count is of mutual follows, found by joining each follow to its reverse: if A
    /// follows B and C and only B follows back, A gets 1. The columns are passed to SocialCounts by
    /// position.
    /// </summary>
    public SocialCounts GetSocialCounts(string playerId)
    {
        using var c = Open();
        return Query(c, null,
            """
            SELECT (SELECT COUNT(*) FROM likes WHERE liked_id = @p0),
                   (SELECT COUNT(*) FROM follows WHERE followed_id = @p0),
                   (SELECT COUNT(*) FROM follows WHERE follower_id = @p0),
                   (SELECT COUNT(*) FROM follows a JOIN follows b ON b.follower_id = a.followed_id AND b.followed_id = a.follower_id
                    WHERE a.follower_id = @p0)
            """,
            r => new SocialCounts(Long(r.GetValue(0)), Long(r.GetValue(1)), Long(r.GetValue(2)), Long(r.GetValue(3))),
            playerId).Single();
    }

    // ---- blocks ----

    public bool SetBlocked(string blockerId, string blockedId, bool blocked, DateTime nowUtc)
    {
        using var c = Open();
        // The result tells whether anything changed: blocking someone already blocked, or
        // unblocking someone who is not, gives false.
        return blocked
            ? Execute(c, null,
                "INSERT INTO blocks (blocker_id, blocked_id, created_ms) VALUES (@p0, @p1, @p2) ON CONFLICT (blocker_id, blocked_id) DO NOTHING",
                blockerId, blockedId, Ms(nowUtc)) == 1
            : Execute(c, null, "DELETE FROM blocks WHERE blocker_id = @p0 AND blocked_id = @p1", blockerId, blockedId) == 1;
    }

    /// <summary>
    /// Oldest block first, with the id settling equal times so that the limit cuts at the same
    /// place on each call.
    /// </summary>
    public IReadOnlyList<string> GetBlocked(string blockerId, int max)
    {
        using var c = Open();
        return Query(c, null, "SELECT blocked_id FROM blocks WHERE blocker_id = @p0 ORDER BY created_ms, blocked_id LIMIT @p1",
            r => r.GetString(0), blockerId, Math.Max(0, max));
    }

    public bool IsBlocked(string blockerId, string blockedId)
    {
        using var c = Open();
        return Long(Scalar(c, null, "SELECT COUNT(*) FROM blocks WHERE blocker_id = @p0 AND blocked_id = @p1", blockerId, blockedId)) > 0;
    }

    // ---- profile values ----

    public void SetProfileValue(string playerId, ProfileField field, string value)
    {
        // the column is one of four fixed names, never outside input
        string column = field switch
        {
            ProfileField.CountryCode => "country_code",
            ProfileField.LocaleCode => "locale_code",
            ProfileField.Os => "os",
            ProfileField.PublicProfile => "public_profile",
            _ => throw new ArgumentOutOfRangeException(nameof(field)),
        };
        // The public flag is stored as a number, and only the text "0" switches it off; any other
        // text counts as on.
        object stored = field == ProfileField.PublicProfile ? (value == "0" ? 0 : 1) : value;
        using var c = Open();
        // Only the chosen column is written. On a new row the others take the table's defaults, on
        // an existing row they keep their values.
        Execute(c, null,
            $"""
            INSERT INTO player_profiles (player_id, {column}) VALUES (@p0, @p1)
            ON CONFLICT (player_id) DO UPDATE SET {column} = excluded.{column}
            """, playerId, stored);
    }

    public void SetLastSeen(string playerId, DateTime nowUtc)
    {
        using var c = Open();
        Execute(c, null,
            """
            INSERT INTO player_profiles (player_id, last_seen_ms) VALUES (@p0, @p1)
            ON CONFLICT (player_id) DO UPDATE SET last_seen_ms = excluded.last_seen_ms
            """, playerId, Ms(nowUtc));
    }

    public ProfileExtras GetProfileExtras(string playerId)
    {
        using var c = Open();
        // A row may have been created by SetLastSeen or AcknowledgeChatNotice alone. GetString
        // throws on a database null, so the text columns need non-null defaults for such rows to
        // be readable.
        return Query(c, null,
            "SELECT country_code, locale_code, os, public_profile, last_seen_ms FROM player_profiles WHERE player_id = @p0",
            r => new ProfileExtras(r.GetString(0), r.GetString(1), r.GetString(2), Long(r.GetValue(3)) != 0, FromMs(Long(r.GetValue(4)))),
            playerId).FirstOrDefault() ?? ProfileExtras.None;
    }

    /// <summary>
    /// Can write although it reads like a lookup: the first call inserts a row without naming a
    /// number, which leaves it to the database to assign one. Later calls hit the conflict and
    /// return that same number.
    /// </summary>
    public long GetPlayerNumber(string playerId)
    {
        using var c = Open();
        Execute(c, null, "INSERT INTO player_numbers (player_id) VALUES (@p0) ON CONFLICT (player_id) DO NOTHING", playerId);
        return Long(Scalar(c, null, "SELECT number FROM player_numbers WHERE player_id = @p0", playerId));
    }

    public string? FindPlayerByNumber(long number)
    {
        using var c = Open();
        return Scalar(c, null, "SELECT player_id FROM player_numbers WHERE number = @p0", number) as string;
    }

    // ---- leaderboards ----

    public LeaderboardPage GetLeaderboard(LeaderboardQuery query)
    {
        // Builds one query from three choices: the scope gives the filter, the score gives the
        // source and order, and the requested rows give the page size. For a board around a
        // player, the page's start is worked out first from that player's rank.
        ArgumentNullException.ThrowIfNull(query);
        string filter = query.Scope switch
        {
            LeaderboardScope.Friends => "(p.id = @p3 OR p.id IN (SELECT followed_id FROM follows WHERE follower_id = @p3))",
            LeaderboardScope.Search => "LOWER(p.nickname) LIKE @p4 ESCAPE '\\'",
            _ => "1 = 1",
        };
        // Coins are read directly from the player rows, while crowns and experience come from the
        // stored score rows. The order column stays uncast so that its index can serve the sort.
        var (from, order, key, score) = SourceOf(query.Score);
        string pattern = "%" + EscapeLike(query.Search.ToLowerInvariant()) + "%";
        int rows = Math.Max(0, query.Rows);
        object?[] args(params object[] more) => [null, null, null, query.PlayerId, pattern, .. more];

        using var c = Open();
        // Both whole scopes have the filter 1 = 1. That matters for the page, which may read
        // player_scores alone: a filter naming p would fail there.
        bool whole = query.Scope is LeaderboardScope.Top or LeaderboardScope.AroundPlayer;
        // a whole board counts its table; a filtered one is small once filtered, so it is read from the players and
        // sorted rather than walked in score order (a unary plus keeps the score index out of the plan)
        long total = whole
            ? Long(Scalar(c, null, query.Score == LeaderboardScore.Coins ? "SELECT COUNT(*) FROM players" : "SELECT COUNT(*) FROM player_scores"))
            : Long(Scalar(c, null, $"SELECT COUNT(*) FROM {from} WHERE {filter}", args()));
        string sortBy = whole ? order : "+" + order;
        // a whole board walks the scores alone and looks up only the players of its page
        string pageFrom = whole && query.Score != LeaderboardScore.Coins ? "player_scores s" : from;
        long first = 0;
        if (query.Scope == LeaderboardScope.AroundPlayer)
        {
            // The value is kept as the database returned it, so that the equality test for ties
            // compares like with like. A player without a row leaves the page at the top of the
            // board.
            var mine = Query(c, null, $"SELECT {order} FROM {pageFrom} WHERE {key} = @p3", r => r.GetValue(0), args()).FirstOrDefault();
            if (mine is not null)
            {
                // the players ranked above: a better score, or the same score and an id before
                long rank = Long(Scalar(c, null,
                    $"SELECT (SELECT COUNT(*) FROM {pageFrom} WHERE {order} > @p5) + (SELECT COUNT(*) FROM {pageFrom} WHERE {order} = @p5 AND {key} < @p3)",
                    args(mine)));
                // The rank counts the players above, and half a page is kept before the player.
                // With 20 rows of 55, rank 50 gives min(40, 35) = 35, so the last page is full,
                // and rank 3 gives -7, raised to 0. A board shorter than a page also starts at 0.
                first = Math.Max(0, Math.Min(rank - rows / 2, total - rows));
            }
        }
        var page = Query(c, null,
            $"""
            SELECT r.id, p.nickname, COALESCE(pp.country_code, ''), r.score,
                   (SELECT COUNT(*) FROM likes l WHERE l.liked_id = r.id)
            FROM (SELECT {key} AS id, {score} AS score, {order} AS rank_value FROM {pageFrom}
                  WHERE {filter} ORDER BY {sortBy} DESC, {key} ASC LIMIT @p5 OFFSET @p6) r
            JOIN players p ON p.id = r.id
            LEFT JOIN player_profiles pp ON pp.player_id = r.id
            ORDER BY r.rank_value DESC, r.id ASC
            """,
            r => new LeaderboardRow(r.GetString(0), r.GetString(1), r.GetString(2), Double(r.GetValue(3)), Long(r.GetValue(4))),
            args(rows, first));
        // The start is a zero-based offset: a page whose first is 35 opens with place 36.
        return new LeaderboardPage(first, total, page);
    }

    // the search text matches itself: its wildcards and the escape character lose their meaning
    private static string EscapeLike(string text)
    {
        // The backslash has to match the ESCAPE character in the search filter. For example, 50%_a
        // becomes 50\%\_a, which finds only that literal text.
        var sb = new StringBuilder(text.Length);
        foreach (char ch in text)
        {
            if (ch is '%' or '_' or '\\') sb.Append('\\');
            sb.Append(ch);
        }
        return sb.ToString();
    }

    // ---- the offline chat's notice ----

    public bool HasChatNotice(string playerId)
    {
        using var c = Open();
        // Looks for unseen messages newer than the last acknowledgement. A player who has not
        // acknowledged anything, or has no profile row, is compared with 0, so any unseen message
        // with a later time counts.
        return Long(Scalar(c, null,
            """
            SELECT COUNT(*) FROM chat_messages
            WHERE receiver_id = @p0 AND seen = 0
              AND created_ms > COALESCE((SELECT chat_notice_ms FROM player_profiles WHERE player_id = @p0), 0)
            """, playerId)) > 0;
    }

    /// <summary>
    /// Moves only the time mark and leaves the messages unseen. The notice returns when a message
    /// with a later time arrives.
    /// </summary>
    public void AcknowledgeChatNotice(string playerId, DateTime nowUtc)
    {
        using var c = Open();
        Execute(c, null,
            """
            INSERT INTO player_profiles (player_id, chat_notice_ms) VALUES (@p0, @p1)
            ON CONFLICT (player_id) DO UPDATE SET chat_notice_ms = excluded.chat_notice_ms
            """, playerId, Ms(nowUtc));
    }

    /// <summary>
    /// Converts whichever numeric type the database provider returns, independently of the server's
    /// regional settings.
    /// </summary>
    private static double Double(object? value) => value is null ? 0 : Convert.ToDouble(value, CultureInfo.InvariantCulture);
}
