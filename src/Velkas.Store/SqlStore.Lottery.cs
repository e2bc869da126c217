/*
 * Runs a repeating ticket lottery from one state row, id 1, which holds the open draw's number,
 * its due time and the amount carried over. Purchases are filed under the number in that row, so
 * once RunLotteryDraw raises it, later purchases fall into the next draw. The closed draw's result
 * goes to lottery_draws, from which GetLastLotteryDraw and TakeLotteryNotices read.
 * ScheduleLottery has to set a first due time before a draw can run, because RunLotteryDraw does
 * not claim a draw whose time is 0.
 */
using System.Data.Common;

namespace Velkas.Store;

// The lottery: tickets kept per draw, the draw claimed by one statement (so two servers never draw twice), the prize
// paid in the draw's own transaction, and the winner's notice kept until it was given.
internal sealed partial class SqlStore
{
    public LotteryState GetLotteryState()
    {
        using var c = Open();
        return State(c, null);
    }

    private static LotteryState State(DbConnection c, DbTransaction? t)
    {
        var (draw, next, carry) = Query(c, t, "SELECT draw, next_ms, carry FROM lottery_state WHERE id = 1",
            r => (Long(r.GetValue(0)), Long(r.GetValue(1)), Long(r.GetValue(2)))).Single();
        int sold = (int)Long(Scalar(c, t, "SELECT COUNT(*) FROM lottery_tickets WHERE draw = @p0", draw));
        return new LotteryState(draw, FromMs(next), sold, carry);
    }

    /// <summary>
    /// A next_ms of 0 means no time is set yet, and the update touches the row only then. A later
    /// call, such as after a restart, leaves the running schedule alone and returns the time
    /// already stored.
    /// </summary>
    public DateTime ScheduleLottery(DateTime nowUtc, TimeSpan interval)
    {
        using var c = Open();
        Execute(c, null, "UPDATE lottery_state SET next_ms = @p0 WHERE id = 1 AND next_ms = 0", Ms(nowUtc + interval));
        return State(c, null).NextDrawUtc;
    }

    public LotteryBuyResult BuyLotteryTicket(string playerId, uint ticket, long diamonds, int maxTickets, string freeTicketCounter, DateTime nowUtc)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        // Every return before the commit disposes the open transaction and so undoes what was
        // written up to there.
        if (Scalar(c, t, "SELECT 1 FROM players WHERE id = @p0", playerId) is null) return LotteryBuyResult.UnknownPlayer;
        long draw = Long(Scalar(c, t, "SELECT draw FROM lottery_state WHERE id = 1"));
        if (Execute(c, t, "INSERT INTO lottery_tickets (draw, player_id, ticket, bought_ms) VALUES (@p0, @p1, @p2, @p3) ON CONFLICT DO NOTHING",
                draw, playerId, (long)ticket, Ms(nowUtc)) == 0)
            return LotteryBuyResult.AlreadyBought;
        // Counted after the insert, so the new ticket is included: with a limit of 3, a fourth
        // ticket makes the count 4 and its insert is rolled back.
        if (Long(Scalar(c, t, "SELECT COUNT(*) FROM lottery_tickets WHERE draw = @p0 AND player_id = @p1", draw, playerId)) > maxTickets)
            return LotteryBuyResult.TooMany;
        // a ticket won at the dice is used before diamonds
        bool free = Execute(c, t, "UPDATE player_counters SET value = value - 1 WHERE player_id = @p0 AND name = @p1 AND value > 0",
            playerId, freeTicketCounter) == 1;
        // Payment comes last, once the ticket is known to be new and within the limit. If Spend
        // refuses, the inserted ticket goes with the rollback.
        if (!free && !Spend(c, t, playerId, diamonds)) return LotteryBuyResult.NotEnough;
        t.Commit();
        return LotteryBuyResult.Bought;
    }

    public IReadOnlyList<LotteryTicket> GetLotteryTickets(string playerId)
    {
        using var c = Open();
        // The nickname and country stay blank because these are the caller's own tickets; Tickets
        // looks both up for a whole draw.
        return Query(c, null,
            """
            SELECT ticket, bought_ms FROM lottery_tickets
            WHERE draw = (SELECT draw FROM lottery_state WHERE id = 1) AND player_id = @p0 ORDER BY ticket
            """, r => new LotteryTicket((uint)Long(r.GetValue(0)), playerId, "", "", FromMs(Long(r.GetValue(1)))), playerId);
    }

    public LotteryDraw? RunLotteryDraw(DateTime nowUtc, TimeSpan interval, Func<IReadOnlyList<(string player, uint ticket)>, uint> winner,
        Func<long, long> prize, long potPerTicket)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        long now = Ms(nowUtc);
        // one statement claims the draw
        if (Execute(c, t, "UPDATE lottery_state SET draw = draw + 1, next_ms = @p0 WHERE id = 1 AND next_ms <> 0 AND next_ms <= @p1",
                Ms(nowUtc + interval), now) != 1)
            return null;
        // The claim has already raised the number, so the draw being closed is one less: if 7 was
        // due, the row now says 8 and this reads 7.
        var (draw, carry) = Query(c, t, "SELECT draw - 1, carry FROM lottery_state WHERE id = 1", r => (Long(r.GetValue(0)), Long(r.GetValue(1)))).Single();
        var tickets = Tickets(c, t, draw);
        // A carry of 500 and 3 tickets at 100 each give 800.
        long accumulated = carry + tickets.Count * potPerTicket;
        // Number 0 stands for no winner. The callback is asked only when there are tickets, and
        // may itself answer 0.
        uint number = tickets.Count == 0 ? 0 : winner([.. tickets.Select(x => (x.PlayerId, x.Ticket))]);
        // The number has to be one of the tickets: First throws otherwise, and the claim is rolled
        // back with the rest. Tickets sorts equal numbers by purchase time, so the earliest buyer
        // would win.
        string winnerId = number == 0 ? "" : tickets.First(x => x.Ticket == number).PlayerId;
        long paid = number == 0 ? 0 : prize(accumulated);
        Execute(c, t, "INSERT INTO lottery_draws (draw, drawn_ms, ticket, winner_id, prize, announced) VALUES (@p0, @p1, @p2, @p3, @p4, 0)",
            draw, now, (long)number, winnerId, paid);
        if (paid > 0)
        {
            Execute(c, t, "UPDATE players SET coins = coins + @p1 WHERE id = @p0", winnerId, paid);
            AddEntry(c, t, winnerId, false, paid);
        }
        // Without a winner the whole accumulated amount moves on to the next draw; after a win the
        // carry restarts at 0, whatever prize returned.
        Execute(c, t, "UPDATE lottery_state SET carry = @p0 WHERE id = 1", number == 0 ? accumulated : 0);
        t.Commit();
        return new LotteryDraw(draw, nowUtc, number, winnerId, paid, tickets);
    }

    public LotteryDraw? GetLastLotteryDraw()
    {
        using var c = Open();
        var last = Query(c, null, "SELECT draw, drawn_ms, ticket, winner_id, prize FROM lottery_draws ORDER BY draw DESC LIMIT 1",
            r => (draw: Long(r.GetValue(0)), ms: Long(r.GetValue(1)), ticket: (uint)Long(r.GetValue(2)), winner: r.GetString(3), prize: Long(r.GetValue(4))))
            .FirstOrDefault();
        // On an empty table FirstOrDefault yields the default tuple, with draw 0 and a null
        // winner. A stored row has a non-null winner, since GetString does not return null.
        if (last.draw == 0 && last.winner is null) return null;
        return new LotteryDraw(last.draw, FromMs(last.ms), last.ticket, last.winner, last.prize, Tickets(c, null, last.draw));
    }

    public IReadOnlyList<LotteryPrize> TakeLotteryNotices(string playerId)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        // Read before the update, which changes the very flag this filters on. Both share a
        // transaction, so the notices are marked as given once they are handed out and a later
        // call does not repeat them.
        var prizes = Query(c, t, "SELECT draw, ticket, prize FROM lottery_draws WHERE winner_id = @p0 AND announced = 0 ORDER BY draw",
            r => new LotteryPrize(Long(r.GetValue(0)), (uint)Long(r.GetValue(1)), Long(r.GetValue(2))), playerId);
        Execute(c, t, "UPDATE lottery_draws SET announced = 1 WHERE winner_id = @p0 AND announced = 0", playerId);
        t.Commit();
        return prizes;
    }

    private static List<LotteryTicket> Tickets(DbConnection c, DbTransaction? t, long draw) =>
        Query(c, t,
            """
            SELECT lt.ticket, lt.player_id, COALESCE(p.nickname, ''), COALESCE(pp.country_code, ''), lt.bought_ms FROM lottery_tickets lt
            LEFT JOIN players p ON p.id = lt.player_id
            LEFT JOIN player_profiles pp ON pp.player_id = lt.player_id
            WHERE lt.draw = @p0 ORDER BY lt.ticket, lt.bought_ms
            """, r => new LotteryTicket((uint)Long(r.GetValue(0)), r.GetString(1), r.GetString(2), r.GetString(3), FromMs(Long(r.GetValue(4)))), draw);
}
