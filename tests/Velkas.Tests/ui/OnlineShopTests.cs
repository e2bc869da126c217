/*
 * Opens the online shop from prepared static data and checks the texts, ticks and balances it
 * builds from them. The player's online record and PopUpShop.ruvorudiAccDTO have to be filled
 * before open, except where a test changes a balance on purpose to watch it move.
 */
using Velkas.App;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>The online shop without a server: the collect's tick row and amount, the lottery's pot, the balances, a conversion short of diamonds.</summary>
[Collection(AppDataCollection.Name)]
public sealed class OnlineShopTests : UiHost
{
    /// <summary>
    /// Both values are static, so a fresh record and a cleared pot keep one test's numbers out of
    /// the next.
    /// </summary>
    public OnlineShopTests()
    {
        DataLoader.player.online = new OnlinePlayerData();
        PopUpShop.ruvorudiAccDTO = null;
    }

    protected override void Finish() => PopUpShop.ruvorudiAccDTO = null;

    private PopUpShop open()
    {
        popups.open<PopUpShop>(PopupIndex.SHOP);
        host.Step();
        return popupOf<PopUpShop>();
    }

    /// <summary>
    /// Ticks run in cycles of five. A counter of 9 leaves 4 after one full cycle, so the fifth tick
    /// is current and pays the second value; a counter of 2 makes the third current.
    /// </summary>
    [Theory]
    [InlineData(9u, 5, ShopPrices.DAILY_COLLECT_2)]
    [InlineData(2u, 3, ShopPrices.DAILY_COLLECT_1)]
    public void The_tick_row_shows_the_collects_of_the_cycle_and_the_fifth_pays_the_second_value(uint counter, int shownTicks, long daily)
    {
        DataLoader.player.online.collect_counter = counter;
        var shop = open();
        Assert.Equal(shownTicks, shop.watchTicks.Count(t => t!.ActiveSelf));
        Assert.Same(shop.watchTicks[shownTicks - 1], shop.lastTick);
        // The amount shown is four times the daily value.
        Assert.Equal(UiText.get("menu.matching.amount_coins", UiText.n0(4 * daily)), shop.collectAmount!.Text);
    }

    /// <summary>
    /// 250,000 is raised to the floor of a million, while a larger pot is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(250_000u, "1,000,000")]
    [InlineData(3_456_789u, "3,456,789")]
    public void The_pot_shows_at_least_a_million(uint accumulated, string shown)
    {
        var record = LotteryReplies.emptyPot();
        record.accumulated = accumulated;
        PopUpShop.ruvorudiAccDTO = record;
        var shop = open();
        Assert.Equal(UiText.get("menu.matching.amount_coins", shown), shop.ruvorudiAccumulatedText!.Text);
    }

    [Fact]
    public void Converting_without_the_diamonds_asks_instead_naming_the_missing_ones()
    {
        DataLoader.player.online.diamonds = 100_000;
        var shop = open();
        // Asking for 120,000 while holding 100,000 leaves 20,000 missing, and the confirm popup
        // names that difference instead of converting.
        shop.onConvertDiamondsClick(120_000);
        host.Step();
        var question = popupOf<PopUpConfirm>();
        Assert.Equal(UiText.get("generic.popup.not_enough_diamonds_missing", UiText.n0(20_000)), question.confirm_description!.Text);
    }

    [Fact]
    public void The_balances_count_up_when_they_grow_and_fall_at_once()
    {
        DataLoader.player.online.coins = 1000;
        var shop = open();
        var balance = shop.GetComponentInChildren<OnlinePlayerBalanceUI>()!;
        host.Step();
        Assert.Equal("1,000", balance.coinsBalance!.field!.Text);
        DataLoader.player.online.coins = 1500;
        host.Step();
        host.Step();
        // A rise from 1,000 to 1,500 is still counting after two steps and has arrived after 60
        // more.
        Assert.True(balance.coinsBalance.isCountingAnimationInProgress());
        for (int i = 0; i < 60; i++) host.Step();
        Assert.Equal("1,500", balance.coinsBalance.field.Text);
        // A drop is not animated: 200 must be on screen after the same two steps that left the
        // rise unfinished.
        DataLoader.player.online.coins = 200;
        host.Step();
        host.Step();
        Assert.Equal("200", balance.coinsBalance.field.Text);
    }
}
