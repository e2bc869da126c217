/*
 * Tests the dice game first on MiniDiceGame alone, then through a server with seated clients. The
 * dice come from a function that returns a face index, so a test can fix the result: 0 gives a
 * one, 1 a two and 3 a four. On the server that function is set on the room, and rollAsync sends a
 * roll and waits for the matching answer. Ones are held for a number of rolls, five ones win a
 * ticket, and bought rolls are charged to the player's coins in the store.
 */
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Server.Tests;

/// <summary>The waiting room's dice game as the server plays it: rolls, holds, tickets and bought rolls.</summary>
public sealed class MiniGameTests
{
    /// <summary>
    /// Neither request carries a seat or a count, so the server has to work out whose dice are
    /// meant from the connection.
    /// </summary>
    private static readonly byte[] ROLL = PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_WILD_DICE);
    private static readonly byte[] TOPUP = PackageFormatter.make(RequestFactory.PACKAGE_TYPE_TOPUP_ROLLS);

    /// <summary>
    /// The filter on seat and rolls left skips dice messages about other seats or earlier rolls.
    /// The caller passes the count expected after this roll, so the first roll of a full budget
    /// expects ROLL_BUDGET - 1.
    /// </summary>
    private static async Task<DrelWildDiceDTO> rollAsync(TestClient c, byte seat, int rollsLeft)
    {
        await c.SendAsync(ROLL);
        return Assert.IsType<DrelWildDiceDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE,
            r => r.record is DrelWildDiceDTO d && d.slot == seat && d.rolls_left == rollsLeft)).record);
    }

    [Fact]
    public void A_one_is_held_for_four_more_rolls_and_five_ones_win_a_ticket_and_free_the_dice()
    {
        var game = new MiniDiceGame();
        // die 0 shows one, the others two
        Assert.True(game.roll(_ => 1, out _));
        game.faces[0] = DieFace.ONE;
        game.holds[0] = MiniDiceGame.HOLD;
        int rolls = 0;
        // Each roll would give a two, so the one survives only because its die is held. The loop
        // stops at counter 1, the last value before the die is free.
        while (game.holds[0] > 1)
        {
            game.roll(_ => 1, out _);
            rolls++;
            Assert.Equal(DieFace.ONE, game.faces[0]);
        }
        Assert.Equal(4, rolls);
        // its counter 1 frees it at the next roll: it is rolled again
        game.roll(_ => 3, out _);
        Assert.Equal(DieFace.FOUR, game.faces[0]);

        // No die is held now, so all five are rolled and show ones.
        Assert.True(game.roll(_ => 0, out bool won));
        Assert.True(won);
        Assert.Equal(1, game.ticketsWon);
        Assert.All(game.holds, h => Assert.Equal(0, h));
        // Seven rolls were made: the first, four under the hold, the one that freed the die and
        // the winning one.
        Assert.Equal(MiniDiceGame.ROLL_BUDGET - 7, game.rollsLeft);
    }

    [Fact]
    public void With_no_roll_left_a_roll_changes_nothing_and_a_top_up_only_then_gives_the_budget()
    {
        var game = new MiniDiceGame();
        Assert.False(game.topUp());
        while (game.rollsLeft > 0) game.roll(_ => 2, out _);
        // A copy is needed, since comparing the live array with itself would hide a change.
        var faces = game.faces.ToArray();
        // Had this roll counted, it would have shown five ones and won, so an unchanged result
        // proves that it did nothing.
        Assert.False(game.roll(_ => 0, out bool won));
        Assert.False(won);
        Assert.Equal(faces, game.faces);
        Assert.True(game.topUp());
        Assert.Equal(MiniDiceGame.ROLL_BUDGET, game.rollsLeft);
    }

    [Fact]
    public async Task The_server_rolls_for_the_seat_tells_the_table_and_a_ticket_is_counted_for_the_player()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, room, seats) = await TableSetup.SeatedAsync(t, "mg0", "mg1");
        await using var a = clients[0];
        await using var b = clients[1];
        var join = Assert.IsType<DrelWildDiceDTO>((await a.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE)).record);
        Assert.Equal(MiniDiceGame.ROLL_BUDGET, join.rolls_left);

        // Must be set before the roll is sent, or the server would use its usual dice.
        t.server.context.rooms.find(room)!.miniGameFaces = _ => 0;
        var rolled = await rollAsync(a, seats[0], MiniDiceGame.ROLL_BUDGET - 1);
        Assert.All(rolled.dice, d => Assert.Equal(DieFace.ONE, d));
        Assert.Equal(5, rolled.wildCounter);
        var tickets = Assert.IsType<DrelTicketsWonInGameDTO>((await a.WaitForAsync(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME,
            r => r.record is DrelTicketsWonInGameDTO w && w.total == 1)).record);
        Assert.Equal(seats[0], tickets.slot);
        // the other seat sees the roll beside the seat
        var seen = Assert.IsType<DrelWildDiceDTO>((await b.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE,
            r => r.record is DrelWildDiceDTO d && d.slot == seats[0])).record);
        Assert.Equal(rolled.amount, seen.amount);
        // The counter can reach the store after the client has its message, so the check is
        // repeated until it holds.
        await Eventually.HoldsAsync(() => t.store.GetCounter("mg0", PlayerCounters.LOTTERY_TICKETS_WON) == 1);

        // a two holds nothing: every counter is free
        t.server.context.rooms.find(room)!.miniGameFaces = _ => 1;
        await rollAsync(a, seats[0], MiniDiceGame.ROLL_BUDGET - 2);
        var counters = Assert.IsType<DrelWildDiceHoldCountersDTO>((await a.WaitForAsync(RequestFactory.PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS,
            r => r.record is DrelWildDiceHoldCountersDTO h && h.slot == seats[0] && h.counters.All(c => c == 0))).record);
        Assert.Equal(5, counters.counters.Length);
    }

    /// <summary>
    /// The price is 350 at a buy-in of 1. The cases cover plenty of coins, exactly enough, which
    /// leaves 0, and one coin too few.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, true)]
    [InlineData(350, true)]
    [InlineData(349, false)]
    public async Task More_rolls_cost_the_buy_in_times_350_coins_and_a_balance_short_of_it_is_refused_with_nothing_changed(long coins, bool bought)
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("topup");
        uint room = await TableSetup.CreateRoomAsync(c, buyin: 1);
        byte seat = await TableSetup.EnterAsync(c, room, 0);
        // seated, the player spends all but the coins the case gives
        t.store.AddCoins("topup", coins - TestServer.START_COINS);
        long price = MiniDiceGame.topUpPrice(1);
        Assert.Equal(350, price);

        // a top-up before the rolls are used up is not charged
        await c.SendAsync(TOPUP);
        // The count has to run down to 0 without a jump. Had the early top-up been granted, the
        // expected numbers would not follow one another.
        for (int left = MiniDiceGame.ROLL_BUDGET - 1; left >= 0; left--) await rollAsync(c, seat, left);
        Assert.Equal(coins, t.store.FindPlayer("topup")!.Coins);

        await c.SendAsync(TOPUP);
        if (bought)
        {
            await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE,
                r => r.record is DrelWildDiceDTO d && d.rolls_left == MiniDiceGame.ROLL_BUDGET);
            await Eventually.HoldsAsync(() => t.store.FindPlayer("topup")!.Coins == coins - price);
            await rollAsync(c, seat, MiniDiceGame.ROLL_BUDGET - 1);
        }
        else
        {
            var refusal = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE);
            Assert.Equal(ServerRefusals.NOT_ENOUGH_COINS, Assert.IsType<DrelServerInfoMessageDTO>(refusal.record).message);
            Assert.Equal(coins, t.store.FindPlayer("topup")!.Coins);
            // A roll is still answered, with 0 rolls left, so the refusal gave nothing away.
            await rollAsync(c, seat, 0);
        }
        var totals = t.store.SumLedgerEntries("topup");
        Assert.Equal(t.store.FindPlayer("topup")!.Coins, totals.Coins);
    }
}
