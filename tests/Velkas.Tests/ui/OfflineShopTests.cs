/*
 * Covers the offline shop popup: the row of watched videos, the close button, and the free coins
 * button with its claim, countdown and hidden states. The popup reads static state, namely the
 * player's coins and schedule time, the video counter, and the clock and collect hooks of
 * CollectTimeLeftUI. A test therefore sets these values first and calls open afterwards. The
 * constructor installs a fixed clock and a counting collect, and Finish puts the previous hooks
 * back.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// static hooks and player data are changed.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class OfflineShopTests : UiHost
{
    /// <summary>
    /// A fixed clock keeps the countdown text exact however long a test takes.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 26, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field capture the
    /// hooks before they are replaced.
    /// </summary>
    private readonly Func<DateTime> previousNow = CollectTimeLeftUI.utcNow;
    private readonly Action previousCollect = CollectTimeLeftUI.startCollect;
    private int collects;

    /// <summary>
    /// Zero coins and a schedule time of 0, which lies in 1970, make the free coins claimable
    /// unless a test changes one of them.
    /// </summary>
    public OfflineShopTests()
    {
        CollectTimeLeftUI.utcNow = () => Now;
        CollectTimeLeftUI.startCollect = () => collects++;
        DataLoader.player.coins = 0;
        DataLoader.player.collect_schedule_time = 0;
    }

    protected override void Finish()
    {
        CollectTimeLeftUI.utcNow = previousNow;
        CollectTimeLeftUI.startCollect = previousCollect;
    }

    /// <summary>
    /// Whole seconds since the Unix epoch, the form in which collect_schedule_time is compared with
    /// the clock.
    /// </summary>
    private static uint unix(DateTime t) => (uint)(t - DateTime.UnixEpoch).TotalSeconds;

    private PopUpShopOffline open()
    {
        App.showOfflineShopPopup();
        host.Step();
        return popupOf<PopUpShopOffline>();
    }

    /// <summary>
    /// Searched again at each use, and valid only while the shop is open.
    /// </summary>
    private CollectTimeLeftUI collect => popup!.GetComponentInChildren<CollectTimeLeftUI>()!;

    [Fact]
    public void The_shop_shows_the_rides_and_two_watched_videos_with_the_last_tick_blinking()
    {
        DataLoader.player.coins = 150;
        // Two watched videos light three ticks: two steady ones and a blinking third for the video
        // to come.
        PopUpShopOffline.ads_counter = 2;
        var shop = open();
        Assert.Equal("Rides: 1", textOf("Rides"));
        Assert.All(shop.watchTicks, t => Assert.True(t!.ActiveSelf));
        Assert.Same(shop.watchTicks[2], shop.lastTick);
        // The blinking tick is off at 0.3 seconds and on again by 0.55, while its neighbour stays
        // lit.
        host.Advance(0.3f);
        Assert.False(shop.watchTicks[2]!.ActiveSelf);
        Assert.True(shop.watchTicks[1]!.ActiveSelf);
        host.Advance(0.25f);
        Assert.True(shop.watchTicks[2]!.ActiveSelf);
    }

    [Fact]
    public void With_no_video_watched_only_the_first_tick_shows()
    {
        PopUpShopOffline.ads_counter = 0;
        var shop = open();
        Assert.Equal([true, false, false], shop.watchTicks.Select(t => t!.ActiveSelf));
        Assert.Same(shop.watchTicks[0], shop.lastTick);
    }

    [Fact]
    public void Watching_a_video_where_none_can_be_shown_pays_nothing_and_says_so()
    {
        PopUpShopOffline.ads_counter = 1;
        open();
        click("WatchAdButton");
        host.Step();
        // The attempt leaves the counter at 1 and the coins at 0, so a video that was not shown is
        // never counted.
        Assert.Equal("No videos are available right now. Try again later.", textOf("Description"));
        Assert.Equal(0, DataLoader.player.coins);
        Assert.Equal(1, PopUpShopOffline.ads_counter);
    }

    [Fact]
    public void Closing_plays_the_close_sound_and_closes_the_shop()
    {
        open();
        // Removes the opening sound, so the list compared below holds the closing one alone.
        sounds.Clear();
        click("CloseButton");
        Assert.False(popups.isPopupOpen());
        Assert.Equal(["ui-popUpClose"], soundNames);
    }

    [Fact]
    public void Free_coins_are_hidden_from_100_coins_on()
    {
        // 100 is the first amount that hides the button, although the schedule time has already
        // passed.
        DataLoader.player.coins = 100;
        open();
        Assert.False(collect.button!.GameObject.ActiveSelf);
        Assert.False(collect.glow!.ActiveSelf);
    }

    [Fact]
    public void At_99_coins_with_the_time_passed_the_claim_shows_and_a_click_starts_one_collect_and_hides_the_button_for_5_seconds()
    {
        DataLoader.player.coins = 99;
        // One second in the past is just enough to claim, and 99 coins is the highest amount that
        // still allows it.
        DataLoader.player.collect_schedule_time = unix(Now) - 1;
        open();
        Assert.True(collect.claim_text!.GameObject.ActiveSelf);
        Assert.False(collect.seconds_text!.GameObject.ActiveSelf);
        Assert.True(collect.token_anim!.ActiveSelf);
        Assert.Equal("Collect 100 free coins", collect.claim_text.Text);

        click("CollectButton");
        Assert.Equal(1, collects);
        Assert.False(collect.button!.GameObject.ActiveSelf);
        // Checks at 4.5 and 5.5 seconds bracket the 5 second pause. The replaced collect leaves
        // the coins alone, so the button can return.
        host.Advance(4.5f);
        Assert.False(collect.button.GameObject.ActiveSelf);
        host.Advance(1f);
        Assert.True(collect.button.GameObject.ActiveSelf);
    }

    [Fact]
    public void Before_the_time_the_button_counts_down_and_a_click_only_says_the_coins_are_not_ready()
    {
        // 3000 seconds are 50 minutes and 0 seconds. Coins are 0 from the constructor, so only the
        // time holds the claim back.
        DataLoader.player.collect_schedule_time = unix(Now) + 3000;
        open();
        Assert.False(collect.claim_text!.GameObject.ActiveSelf);
        Assert.Equal("Free coins in 50M 0S", collect.seconds_text!.Text);
        Assert.False(collect.token_anim!.ActiveSelf);
        click("CollectButton");
        host.Step();
        Assert.Equal(0, collects);
        Assert.Equal("Your free coins are not ready yet.", textOf("Description"));
    }
}
