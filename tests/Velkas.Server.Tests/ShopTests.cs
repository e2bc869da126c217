/*
 * Sends shop requests through an identified TestClient and checks both the record that comes back
 * and what the store holds afterwards. The reply is awaited first, so the store is read only after
 * the server has acted. Several tests also compare the balance with the sum of the ledger entries,
 * which must agree after payments and refusals alike. The remaining tests check ShopPrices
 * directly, without a server.
 */
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Server.Tests;

/// <summary>The online shop with the server as the judge: collects, conversions and dice costumes, and their refusals.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// The type code alone is not enough: the collect counter, the costume mask and the worn
    /// costume all arrive as PLAYER_PROFILE_UINT, so the record's class and the optional condition
    /// select the right one.
    /// </summary>
    private static async Task<T> lastAsync<T>(TestClient c, byte type, Func<T, bool>? match = null) where T : DrelServerPackageBaseDTO =>
        Assert.IsType<T>((await c.WaitForAsync(type, r => r.record is T t && (match?.Invoke(t) ?? true))).record);

    private static Task<DrelServerInfoMessageDTO> refusalAsync(TestClient c) =>
        lastAsync<DrelServerInfoMessageDTO>(c, RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE);

    [Fact]
    public async Task A_collect_pays_its_coins_once_moves_the_counter_and_a_second_one_is_refused_until_the_countdown_ran_out()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("collector", 1000);
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_COLLECT_REWARD));
        await lastAsync<DrelCollectCounterDTO>(c, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, r => r.amount == 1);
        // With no collect made before, the pay is 1400, so the balance becomes 2400.
        Assert.Equal(1000 + ShopPrices.collectCoins(0), t.store.FindPlayer("collector")!.Coins);

        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_COLLECT_REWARD));
        Assert.Equal(ServerRefusals.NOT_READY, (await refusalAsync(c)).message);
        // The refusal is followed by the counter again, still at 1, and the balance below has not
        // moved.
        await lastAsync<DrelCollectCounterDTO>(c, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, r => r.amount == 1);
        Assert.Equal(1000 + ShopPrices.collectCoins(0), t.store.FindPlayer("collector")!.Coins);
        // The ledger also covers the initial 1000, because TestServer creates players with no
        // starting coins.
        Assert.Equal(t.store.FindPlayer("collector")!.Coins, t.store.SumLedgerEntries("collector").Coins);
    }

    /// <summary>
    /// The argument counts the collects already made, so 4 means the fifth. 9 pays 10,000 as well,
    /// which shows that the cycle repeats every five.
    /// </summary>
    [Theory]
    [InlineData(0, 1400)]
    [InlineData(3, 1400)]
    [InlineData(4, 10_000)]
    [InlineData(9, 10_000)]
    public void The_fifth_collect_of_a_cycle_pays_four_times_the_second_daily_value(long before, long coins) =>
        Assert.Equal(coins, ShopPrices.collectCoins(before));

    /// <summary>
    /// The first row holds exactly the amount asked for, the second is one diamond short.
    /// </summary>
    [Theory]
    [InlineData(120_000, 120_000, true)]
    [InlineData(600_000, 599_999, false)]
    public async Task Diamonds_become_coins_only_with_the_diamonds_in_hand(uint amount, long diamonds, bool converted)
    {
        await using var t = await TestServer.StartAsync();
        // Stored before identifying, so identifiedAsync finds the credential and does not add a
        // player with its default coins.
        t.addPlayer("converter", 100);
        t.store.AddDiamonds("converter", diamonds);
        await using var c = await t.identifiedAsync("converter");
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CONVERT_TICKETS, amount));
        if (converted)
        {
            await lastAsync<DrelCoinsDTO>(c, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, r => r.amount == 100 + ShopPrices.convertCoins(amount));
            Assert.Equal(0, t.store.FindPlayer("converter")!.Diamonds);
            // the next one waits for the countdown
            t.store.AddDiamonds("converter", amount);
            await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CONVERT_TICKETS, amount));
            Assert.Equal(ServerRefusals.NOT_READY, (await refusalAsync(c)).message);
        }
        else
        {
            Assert.Equal(ServerRefusals.NOT_ENOUGH_DIAMONDS, (await refusalAsync(c)).message);
            // A refusal must leave both balances untouched, with no partial conversion.
            Assert.Equal(100, t.store.FindPlayer("converter")!.Coins);
            Assert.Equal(diamonds, t.store.FindPlayer("converter")!.Diamonds);
        }
        var totals = t.store.SumLedgerEntries("converter");
        var player = t.store.FindPlayer("converter")!;
        Assert.Equal((player.Coins, player.Diamonds), (totals.Coins, totals.Diamonds));
    }

    [Fact]
    public async Task An_amount_the_shop_does_not_offer_is_refused()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("odd", 100);
        // With a million diamonds in hand, the refusal of 5 can only be about the amount itself.
        t.store.AddDiamonds("odd", 1_000_000);
        await using var c = await t.identifiedAsync("odd");
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CONVERT_TICKETS, 5u));
        Assert.Equal(ServerRefusals.NOT_AVAILABLE, (await refusalAsync(c)).message);
        Assert.Equal(1_000_000, t.store.FindPlayer("odd")!.Diamonds);
    }

    [Fact]
    public async Task A_costume_is_bought_once_for_its_diamonds_equipped_and_worn_at_the_table_a_poor_buyer_is_refused_and_keeps_everything()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("dresser", TestServer.START_COINS);
        // Exactly the price of costume 5, so the purchase leaves zero and the next one cannot be
        // paid.
        t.store.AddDiamonds("dresser", 30_000);
        await using var c = await t.identifiedAsync("dresser");
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_BUY_DIE, (byte)5));
        // Waits for a mask that is not zero, passing over any sent before a costume was owned.
        var mask = await lastAsync<DrelData1DTO>(c, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, r => r.amount != 0);
        Assert.Equal(ShopPrices.costumeBit(5, true), mask.amount);
        Assert.Equal(0, t.store.FindPlayer("dresser")!.Diamonds);

        // a second costume without the diamonds: refused, nothing changes
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_BUY_DIE, (byte)6));
        Assert.Equal(ServerRefusals.NOT_ENOUGH_DIAMONDS, (await refusalAsync(c)).message);
        // The list still holds only costume 5, so the refused purchase added nothing.
        Assert.Equal([5], t.store.GetCostumes("dresser"));
        Assert.Equal(0, t.store.FindPlayer("dresser")!.Diamonds);

        // a costume neither bought nor unlocked cannot be worn
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_EQUIP_DIE, (byte)6));
        Assert.Equal(ServerRefusals.NOT_AVAILABLE, (await refusalAsync(c)).message);
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_EQUIP_DIE, (byte)5));
        await lastAsync<DrelTagDTO>(c, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, r => r.amount == 5);
        // The choice is stored as well as reported, and the table reads it when the player takes a
        // seat.
        Assert.Equal(5, t.store.GetEquippedCostume("dresser"));

        // the other player at the table sees the costume on the seat
        await using var other = await t.identifiedAsync("watcher-of-dice");
        uint room = await TableSetup.CreateRoomAsync(c);
        await TableSetup.EnterAsync(c, room, 0);
        await other.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)1));
        var granted = Assert.IsType<DrelVelkasRoomInfoDTO>((await other.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED)).record);
        // The room state granted to the second player carries the costume of the seat already
        // taken.
        Assert.Equal(5, granted.slots.Single(s => s.id == "dresser").dice_costume);
        var totals = t.store.SumLedgerEntries("dresser");
        Assert.Equal(t.store.FindPlayer("dresser")!.Diamonds, totals.Diamonds);
    }

    /// <summary>
    /// 0 and 31 are free, 49 is the Halloween die and 57 lies beyond the set; 1 shows that an
    /// ordinary die is sold.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(31, false)]
    [InlineData(49, false)]
    [InlineData(57, false)]
    [InlineData(1, true)]
    public void Free_dice_the_Halloween_die_and_dice_beyond_the_set_are_not_sold(int die, bool forSale) =>
        Assert.Equal(forSale, ShopPrices.isForSale(die));

    /// <summary>
    /// The rows stand on both edges of the period: 29 October is the first day and 1 November the
    /// last. The date is passed in, so the result does not depend on when the test runs.
    /// </summary>
    [Theory]
    [InlineData(10, 28, false)]
    [InlineData(10, 29, true)]
    [InlineData(11, 1, true)]
    [InlineData(11, 2, false)]
    public void The_Halloween_die_follows_the_given_date(int month, int day, bool wearable) =>
        Assert.Equal(wearable, ShopPrices.mayWear(49, 500, false, new DateTime(2026, month, day, 12, 0, 0, DateTimeKind.Utc)));
}
