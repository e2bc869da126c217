/*
 * Answers the player's lottery requests and reports prizes won. onLotteryPackage comes last in
 * onShopPackage's chain and picks a handler by package class and type. The handlers keep nothing
 * in the session: they read or change the store, then send sums and times clamped to the width of
 * their wire field. Tickets and results go out row by row with a closing package after them, so
 * the order of the sends matters.
 */
using System.Globalization;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Store;
using static Velkas.Net.RequestFactory;

namespace Velkas.Server;

// The lottery's requests: the pot, buying a ticket, the own tickets, the last results; and the prizes paid.
internal sealed partial class PlayerSession
{
    /// <summary>
    /// False means that no lottery request matched, and onShopPackage hands that answer on to its
    /// own caller. Class and type must both fit.
    /// </summary>
    private bool onLotteryPackage(ClientPackage p)
    {
        switch (p)
        {
            case EmptyPackage { type: PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED }: sendLotteryPot(); return true;
            case AmountPackage { type: PACKAGE_TYPE_BUY_RUVORUDI_TICKET } buy: onBuyLotteryTicket(buy.amount); return true;
            case EmptyPackage { type: PACKAGE_TYPE_GET_RUVORUDI_TICKETS }: sendLotteryTickets(); return true;
            case EmptyPackage { type: PACKAGE_TYPE_GET_RUVORUDI_RESULTS }: sendLotteryResults(); return true;
        }
        return false;
    }

    private void sendLotteryPot()
    {
        var state = ctx.store.GetLotteryState();
        // Rounded up, so 0.2 seconds left is sent as 1, and 0 appears once the draw time is
        // reached. The field is a ushort: a wait beyond 65535 seconds, a little over 18 hours, is
        // sent as 65535.
        long seconds = (long)Math.Ceiling(Math.Max(0, (state.NextDrawUtc - utcNow).TotalSeconds));
        // The pot uses the unclamped ticket count, so it keeps growing past 65535 tickets while
        // the count sent beside it stops there.
        long accumulated = state.Accumulated + state.TicketsSold * LotteryRules.POT_PER_TICKET;
        send(ServerPackages.GET_RUVORUDI_ACCUMULATED((ushort)Math.Clamp(state.TicketsSold, 0, ushort.MaxValue),
            (ushort)Math.Clamp(seconds, 0, ushort.MaxValue), clampUint(accumulated)));
    }

    private void onBuyLotteryTicket(uint ticket)
    {
        byte result;
        if (!LotteryRules.isValidTicket(ticket)) result = LotteryRules.BAD_NUMBER;
        else
        {
            try
            {
                result = ctx.store.BuyLotteryTicket(playerId, ticket, LotteryRules.TICKET_PRICE, LotteryRules.MAX_TICKETS_PER_DRAW,
                        PlayerCounters.LOTTERY_TICKETS_WON, utcNow) switch
                    {
                        LotteryBuyResult.Bought => LotteryRules.BOUGHT,
                        LotteryBuyResult.AlreadyBought => LotteryRules.ALREADY_BOUGHT,
                        LotteryBuyResult.TooMany => LotteryRules.MAX_TICKETS,
                        LotteryBuyResult.NotEnough => LotteryRules.NOT_ENOUGH_GEMS,
                        _ => LotteryRules.BAD_PLAYER,
                    };
            }
            catch (System.Data.Common.DbException)
            {
                // A database failure in the purchase becomes a result code, so the client still
                // gets an answer for its ticket.
                result = LotteryRules.SERVER_ERROR;
            }
        }
        send(ServerPackages.BUY_RUVORUDI_TICKET(result, ticket));
        // Read afresh and sent after refusals too, so the client shows the diamonds the store
        // holds whatever the result was.
        if (ctx.store.FindPlayer(playerId) is { } player)
            send(ServerPackages.PLAYER_PROFILE_DOUBLE(PLAYER_PROFILE_CURRENT_DIAMONDS, player.Diamonds));
    }

    /// <summary>
    /// A time later than the clock gives 0 rather than a negative age.
    /// </summary>
    private uint secondsAgo(DateTime then) => clampUint((long)Math.Max(0, (utcNow - then).TotalSeconds));

    private void sendLotteryTickets()
    {
        foreach (var t in ctx.store.GetLotteryTickets(playerId))
            send(ServerPackages.RUVORUDI_TICKET_NUMBER(t.Ticket, secondsAgo(t.BoughtUtc)));
        // Closes the list, and is the whole answer when there are no tickets.
        send(ServerPackages.GET_RUVORUDI_TICKETS());
    }

    private void sendLotteryResults()
    {
        var draw = ctx.store.GetLastLotteryDraw();
        // The separator must not occur inside a field: the nickname "A|B" would turn four fields
        // into five, so it is sent as "A B".
        if (draw is not null)
            foreach (var t in draw.Tickets)
                send(ServerPackages.RUVORUDI_TICKET_RESULT(t.Ticket, secondsAgo(t.BoughtUtc),
                    string.Join('|', t.PlayerId, t.CountryCode, "0", t.Nickname.Replace('|', ' '))));
        // Winning ticket, prize and seconds since the draw, or three zeros before there is a draw
        // to report.
        string summary = draw is null ? "0|0|0" : string.Join('|', draw.Ticket.ToString(CultureInfo.InvariantCulture),
            clampUint(draw.Prize).ToString(CultureInfo.InvariantCulture), secondsAgo(draw.DrawnUtc).ToString(CultureInfo.InvariantCulture));
        send(ServerPackages.GET_RUVORUDI_RESULTS(summary));
    }

    /// <summary>Each prize paid and not yet told: the prize popup's record, then the balance it raised.</summary>
    private void tellLotteryPrizes()
    {
        var prizes = ctx.store.TakeLotteryNotices(playerId);
        if (prizes.Count == 0) return;
        foreach (var prize in prizes) send(ServerPackages.WON_RUVORUDI_ACCUMULATED(prize.Ticket, clampUint(prize.Prize)));
        // One balance after all the records is enough, because it is read once the prizes have
        // been paid.
        if (ctx.store.FindPlayer(playerId) is { } player) send(ServerPackages.PLAYER_PROFILE_DOUBLE(PLAYER_PROFILE_CURRENT_COINS, player.Coins));
    }
}
