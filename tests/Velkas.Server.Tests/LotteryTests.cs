/*
 * Checks the lottery at three levels: the pure rule that picks the winning number, the requests a
 * client sends, and the store's own handling of tickets, schedule and notices. In the server tests
 * buyAsync buys through the network while the store is read directly to compare balances, counters
 * and ledger. The store test needs no server: it passes its own clock values and opens the same
 * folder twice to stand for a restart. A draw follows a fixed order: schedule, sell tickets, draw
 * when due, pay, then hand the notice over once.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>The lottery on the server: tickets sold for diamonds or a ticket won, the draw on its schedule, the prize paid once.</summary>
public sealed class LotteryTests
{
    /// <summary>
    /// Request and answer share one package type and are matched by that type alone, so a client
    /// should make one purchase at a time. The caller reads the outcome from the result code, since
    /// refusals come back in the same record.
    /// </summary>
    private static async Task<DrelBuyRuvorudiTicketDTO> buyAsync(TestClient c, uint ticket)
    {
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_BUY_RUVORUDI_TICKET, ticket));
        return Assert.IsType<DrelBuyRuvorudiTicketDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_BUY_RUVORUDI_TICKET)).record);
    }

    /// <summary>
    /// Numbers held more than once drop out and the lowest remaining one wins. In the first case 7
    /// is held by two players, which leaves 9 and 12, so 9 wins. With 5 held twice nothing is left
    /// and the answer is 0, meaning no winner.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 7, 7, 9, 12 }, new[] { "a", "b", "a", "c" }, 9u)]
    [InlineData(new uint[] { 5, 5 }, new[] { "a", "b" }, 0u)]
    [InlineData(new uint[] { 3 }, new[] { "a" }, 3u)]
    public void The_lowest_number_only_one_player_holds_wins(uint[] tickets, string[] players, uint winner) =>
        Assert.Equal(winner, LotteryRules.winningNumber(players.Zip(tickets)));

    /// <summary>
    /// The buyer can pay for exactly three tickets: one with the ticket won and two with diamonds.
    /// The order of purchases matters, because each check depends on what the earlier ones used up.
    /// </summary>
    [Fact]
    public async Task Tickets_cost_diamonds_a_ticket_won_at_the_dice_is_used_first_and_each_refusal_has_its_code()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("buyer", 100);
        t.store.AddDiamonds("buyer", LotteryRules.TICKET_PRICE * 2);
        t.store.AddToCounter("buyer", PlayerCounters.LOTTERY_TICKETS_WON, 1);
        await using var c = await t.identifiedAsync("buyer");

        Assert.Equal(LotteryRules.BOUGHT, (await buyAsync(c, 123_456)).result);
        // The diamonds are untouched and the counter has dropped from 1 to 0, so the won ticket
        // paid for this purchase.
        Assert.Equal(LotteryRules.TICKET_PRICE * 2, t.store.FindPlayer("buyer")!.Diamonds);
        Assert.Equal(0, t.store.GetCounter("buyer", PlayerCounters.LOTTERY_TICKETS_WON));
        Assert.Equal(LotteryRules.ALREADY_BOUGHT, (await buyAsync(c, 123_456)).result);
        // The two bad numbers lie just outside the allowed range at either end, while 1 is
        // accepted below. Neither refusal costs anything, as the next two purchases still go
        // through.
        Assert.Equal(LotteryRules.BAD_NUMBER, (await buyAsync(c, 1_000_000)).result);
        Assert.Equal(LotteryRules.BAD_NUMBER, (await buyAsync(c, 0)).result);
        Assert.Equal(LotteryRules.BOUGHT, (await buyAsync(c, 1)).result);
        Assert.Equal(LotteryRules.BOUGHT, (await buyAsync(c, 2)).result);
        Assert.Equal(LotteryRules.NOT_ENOUGH_GEMS, (await buyAsync(c, 3)).result);
        Assert.Equal(0, t.store.FindPlayer("buyer")!.Diamonds);
        Assert.Equal(3, t.store.GetLotteryTickets("buyer").Count);
        var totals = t.store.SumLedgerEntries("buyer");
        // The ledger must add up to the balance: two ticket prices came in and two went out, which
        // leaves 0.
        Assert.Equal(0, totals.Diamonds);

        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED));
        var pot = Assert.IsType<DrelRuvorudiAccumulatedDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED)).record);
        Assert.Equal(3, pot.tickets);
        // The ticket paid for with a won one adds to the pot like the two bought with diamonds.
        Assert.Equal(3 * LotteryRules.POT_PER_TICKET, pot.accumulated);
        Assert.InRange(pot.seconds, 1, ushort.MaxValue);
    }

    /// <summary>
    /// Number 10 is lower but both players hold it, so 40 wins. The players start with 0 coins,
    /// which lets the prize be read straight from the balance.
    /// </summary>
    [Fact]
    public async Task The_draw_runs_on_its_schedule_pays_the_winner_once_tells_him_and_shows_its_results()
    {
        // The short interval lets the draw come within the test, but the three purchases must be
        // finished before it falls due.
        await using var t = await TestServer.StartAsync(o => o.LotteryDrawSeconds = 2);
        t.addPlayer("lucky", 0);
        t.addPlayer("sharer", 0);
        t.store.AddDiamonds("lucky", 1000);
        t.store.AddDiamonds("sharer", 1000);
        await using var lucky = await t.identifiedAsync("lucky");
        await using var sharer = await t.identifiedAsync("sharer");
        Assert.Equal(LotteryRules.BOUGHT, (await buyAsync(lucky, 40)).result);
        Assert.Equal(LotteryRules.BOUGHT, (await buyAsync(lucky, 10)).result);
        Assert.Equal(LotteryRules.BOUGHT, (await buyAsync(sharer, 10)).result);

        var won = Assert.IsType<DrelWonRuvorudiDrawDTO>((await lucky.WaitForAsync(RequestFactory.PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED)).record);
        Assert.Equal(40u, won.ticket);
        Assert.Equal(LotteryRules.POT_FLOOR, won.prize);
        Assert.Equal(LotteryRules.POT_FLOOR, t.store.FindPlayer("lucky")!.Coins);
        Assert.Equal(0, t.store.FindPlayer("sharer")!.Coins);
        Assert.Equal(t.store.FindPlayer("lucky")!.Coins, t.store.SumLedgerEntries("lucky").Coins);

        // the results: every ticket with its buyer, and the draw's summary
        await sharer.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_RESULTS));
        var summary = Assert.IsType<DrelServerInfoMessageDTO>((await sharer.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_RESULTS)).record);
        Assert.StartsWith("40|" + LotteryRules.POT_FLOOR + "|", summary.message, StringComparison.Ordinal);
        // The ticket rows are counted once the summary has arrived, so they have to be sent ahead
        // of it.
        var rows = sharer.snapshot().Where(r => r.type == RequestFactory.PACKAGE_TYPE_RUVORUDI_TICKET_RESULT).ToList();
        Assert.Equal(3, rows.Count);

        // the winner is told once: a later connection hears nothing more, and later draws pay nobody twice
        await Task.Delay(2500);
        await using var again = await t.identifiedAsync("lucky");
        await again.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED));
        // This answer gives the new connection time to receive a notice sent at sign-in, so that
        // its absence from the snapshot means something.
        await again.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED);
        Assert.DoesNotContain(again.snapshot(), r => r.type == RequestFactory.PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED);
        Assert.Equal(LotteryRules.POT_FLOOR, t.store.FindPlayer("lucky")!.Coins);
    }

    [Fact]
    public void Tickets_and_the_schedule_are_kept_by_the_store_across_a_restart_and_an_offline_winner_hears_of_the_prize_later()
    {
        // A fresh folder name for each run keeps tickets of earlier or parallel runs out of the
        // store.
        var folder = Path.Combine(Path.GetTempPath(), "velkas-lottery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // With no starting coins, the balance after the draw is the prize alone.
            var options = new StoreOptions { DataFolder = folder, StartingCoins = 0, StartingDiamonds = 0 };
            var store = StoreFactory.Open(options);
            var now = new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);
            store.CreatePlayer("keeper", "device", "Keeper", now);
            store.AddDiamonds("keeper", 500);
            var next = store.ScheduleLottery(now, TimeSpan.FromHours(1));
            Assert.Equal(LotteryBuyResult.Bought, store.BuyLotteryTicket("keeper", 77, 100, 10, PlayerCounters.LOTTERY_TICKETS_WON, now));

            var reopened = StoreFactory.Open(options);
            // The stored time wins over a newly worked out one: five minutes later the answer is
            // still the first time, not one hour from the new moment.
            Assert.Equal(next, reopened.ScheduleLottery(now.AddMinutes(5), TimeSpan.FromHours(1)));
            Assert.Equal([77u], reopened.GetLotteryTickets("keeper").Select(x => x.Ticket));
            // Half an hour into the one-hour interval the draw is not due, so null comes back and
            // the ticket stays in play for the next call.
            Assert.Null(reopened.RunLotteryDraw(now.AddMinutes(30), TimeSpan.FromHours(1), LotteryRules.winningNumber, LotteryRules.prize, 1));
            var draw = reopened.RunLotteryDraw(now.AddHours(1), TimeSpan.FromHours(1), LotteryRules.winningNumber, LotteryRules.prize, 1);
            Assert.Equal(77u, draw!.Ticket);
            // a second server asking at the same moment finds the draw taken
            Assert.Null(store.RunLotteryDraw(now.AddHours(1), TimeSpan.FromHours(1), LotteryRules.winningNumber, LotteryRules.prize, 1));
            Assert.Equal(LotteryRules.POT_FLOOR, reopened.FindPlayer("keeper")!.Coins);
            // Taking the notices also removes them, so the second call finds none. That is what
            // lets an absent winner be told later, yet only once.
            Assert.Equal([77u], reopened.TakeLotteryNotices("keeper").Select(p => p.Ticket));
            Assert.Empty(reopened.TakeLotteryNotices("keeper"));
            Assert.Empty(reopened.GetLotteryTickets("keeper"));
        }
        finally
        {
            // Failing to delete the temporary folder, for instance because a file is still in use,
            // must not fail the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
