/*
 * Stores offline chat messages and reads them back as a list of conversations or as one
 * conversation. A message is one row shared by both sides: it starts unseen, counts as unread for
 * its receiver, and stops counting once that receiver marks it seen. Conversations are not stored
 * themselves but worked out from the message rows on each read.
 */
namespace Velkas.Store;

internal sealed partial class SqlStore
{
    /// <summary>
    /// RETURNING hands back the id the database gave the new row, in the same statement as the
    /// insert. Neither player is looked up first.
    /// </summary>
    public long AddChatMessage(string senderId, string receiverId, string text, DateTime nowUtc)
    {
        using var c = Open();
        return Long(Scalar(c, null,
            "INSERT INTO chat_messages (sender_id, receiver_id, text, created_ms, seen) VALUES (@p0, @p1, @p2, @p3, 0) RETURNING id",
            senderId, receiverId, text, Ms(nowUtc)));
    }

    /// <summary>
    /// Each message is first assigned to the other side as partner, then grouped: the highest id
    /// picks the last message, and the sums count unread and sent ones. If the partner sent three
    /// messages, one of them seen, and the player never answered, unread is 2 and sent is 0, which
    /// makes it a chat request. The LEFT JOINs keep a conversation whose partner has no player or
    /// profile row, with empty texts instead.
    /// </summary>
    public IReadOnlyList<ChatPeer> GetChatPeers(string playerId, int max)
    {
        using var c = Open();
        return Query(c, null,
            """
            SELECT s.partner, COALESCE(p.nickname, ''), m.sender_id, m.text, m.created_ms, s.unread, s.sent, COALESCE(pp.country_code, '')
            FROM (
                SELECT partner, MAX(id) AS last_id,
                       SUM(CASE WHEN receiver_id = @p0 AND seen = 0 THEN 1 ELSE 0 END) AS unread,
                       SUM(CASE WHEN sender_id = @p0 THEN 1 ELSE 0 END) AS sent
                FROM (SELECT id, sender_id, receiver_id, seen,
                             CASE WHEN sender_id = @p0 THEN receiver_id ELSE sender_id END AS partner
                      FROM chat_messages WHERE sender_id = @p0 OR receiver_id = @p0) mine
                GROUP BY partner) s
            JOIN chat_messages m ON m.id = s.last_id
            LEFT JOIN players p ON p.id = s.partner
            LEFT JOIN player_profiles pp ON pp.player_id = s.partner
            ORDER BY m.created_ms DESC, m.id DESC
            LIMIT @p1
            """,
            r => new ChatPeer(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), FromMs(Long(r.GetValue(4))),
                (int)Long(r.GetValue(5)), Long(r.GetValue(6)) == 0, r.GetString(7)),
            playerId, max);
    }

    /// <summary>
    /// Matches both directions of the pair and returns at most max messages, oldest first.
    /// </summary>
    public IReadOnlyList<ChatMessage> GetConversation(string playerId, string partnerId, int max)
    {
        using var c = Open();
        var newestFirst = Query(c, null,
            """
            SELECT id, sender_id, receiver_id, text, created_ms, seen FROM chat_messages
            WHERE (sender_id = @p0 AND receiver_id = @p1) OR (sender_id = @p1 AND receiver_id = @p0)
            ORDER BY created_ms DESC, id DESC
            LIMIT @p2
            """,
            r => new ChatMessage(Long(r.GetValue(0)), r.GetString(1), r.GetString(2), r.GetString(3), FromMs(Long(r.GetValue(4))), Long(r.GetValue(5)) != 0),
            playerId, partnerId, max);
        // The query has to sort newest first so that LIMIT keeps the latest messages. With
        // messages 1, 2, 3 and max 2 it yields 3, 2, and the reversal makes that 2, 3.
        newestFirst.Reverse();
        return newestFirst;
    }

    /// <summary>
    /// Returns how many messages went from unseen to seen. Ids that are unknown, already seen,
    /// repeated or addressed to someone else match no row and add nothing to the count.
    /// </summary>
    public int MarkChatMessagesSeen(string receiverId, IReadOnlyCollection<long> messageIds)
    {
        if (messageIds.Count == 0) return 0;
        using var c = Open();
        using var t = c.BeginTransaction();
        var changed = 0;
        foreach (var id in messageIds)
            changed += Execute(c, t, "UPDATE chat_messages SET seen = 1 WHERE id = @p0 AND receiver_id = @p1 AND seen = 0", id, receiverId);
        t.Commit();
        return changed;
    }
}
