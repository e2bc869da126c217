/*
 * Pins what RewardPayout pays, saves, plays and tracks, offline and online. Offline, coins are
 * added to the player on the device and written to disk; online, the host is only told and the
 * balance stays put. The tests call a payout and then compare its return value, the player, the
 * saved file and the ordered list of host calls. The count of watched videos is static and stored
 * in Prefs, so it outlives a single payout object.
 */
using Velkas.App;
using Velkas.App.Rewards;
using Velkas.Engine.IO;
using Velkas.UI;

namespace Velkas.Tests.App.Rewards;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because Prefs and ads_counter are shared statics.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class RewardPayoutTests : AppDataFolder
{
    private readonly PlayerData player = new() { coins = 40 };
    private readonly Host host = new();

    private sealed class Host : IRewardHost
    {
        public bool online;
        /// <summary>
        /// Becomes the return value of sendMenuEvent; the tests here leave it true.
        /// </summary>
        public bool graph = true;
        public readonly List<string> calls = [];
        public bool isOnline => online;
        public void playSound(string eventName) => calls.Add("sound " + eventName);
        public void showRewardedVideoPopup(uint amount) => calls.Add("popup " + amount);
        public void trackRewardedAd(string placement, long amount, string currency) => calls.Add("track " + placement + " " + amount);

        public bool sendMenuEvent(string message)
        {
            calls.Add("event " + message);
            return graph;
        }
    }

    /// <summary>
    /// Clears the stored video count, so that each test starts at zero whatever ran before it.
    /// </summary>
    public RewardPayoutTests() => Prefs.DeleteAll();

    /// <summary>
    /// Builds a new RewardPayout on each access. Whatever carries over between two calls must
    /// therefore live in player, host or the video counter.
    /// </summary>
    private RewardPayout payout => new(() => player, host, PopUpShopOffline.videoCounter);

    /// <summary>
    /// Loads a second PlayerData from disk, so a change made only in memory would not pass.
    /// </summary>
    private static long savedCoins()
    {
        var p = new PlayerData();
        p.load();
        return p.coins;
    }

    [Fact]
    public void Offline_every_third_video_pays_100_coins_and_each_video_is_saved()
    {
        Assert.Equal(0, payout.processAdWatched(true, false));
        Assert.Equal(1, PopUpShopOffline.ads_counter);
        // The first video pays nothing, yet the unchanged 40 coins are already on disk.
        Assert.Equal(40, savedCoins());
        Assert.Equal(0, payout.processAdWatched(true, false));
        Assert.Empty(host.calls);
        Assert.Equal(100, payout.processAdWatched(true, false));
        Assert.Equal(140, player.coins);
        Assert.Equal(140, savedCoins());
        // The payout puts the counter back to 0, so the next reward needs three more videos.
        Assert.Equal(0, PopUpShopOffline.ads_counter);
        Assert.Equal(["track rewarded_video 10", "sound endResult-coinEnd"], host.calls);
    }

    [Fact]
    public void The_video_counter_survives_a_restart()
    {
        payout.processAdWatched(true, false);
        payout.processAdWatched(true, false);
        // a new run reads the store from its file
        Prefs.Reload();
        Assert.Equal(2, PopUpShopOffline.ads_counter);
        Assert.Equal(100, payout.processAdWatched(true, false));
    }

    [Theory]
    [InlineData(RewardType.REWARD_TYPE_SHARE, 1u, 350)]
    [InlineData(RewardType.REWARD_TYPE_INVITE_SENT, 4u, 50)]
    [InlineData(RewardType.REWARD_TYPE_INTERSTITIAL, 1u, 50)]
    [InlineData(RewardType.REWARD_TYPE_BEGINNER_TABLE_TICKET, 1u, 50)]
    public void Offline_shares_invitations_and_other_rewards_pay_their_fixed_amount(byte type, uint amount, long coins)
    {
        Assert.Equal(coins, payout.processReward(type, true, amount));
        Assert.Equal(40 + coins, player.coins);
        Assert.Equal(40 + coins, savedCoins());
        Assert.Equal(["sound endResult-coinEnd"], host.calls);
        Assert.Equal(0, PopUpShopOffline.ads_counter);
    }

    [Fact]
    public void Online_a_watched_video_shows_150_and_grants_nothing_on_the_device()
    {
        host.online = true;
        Assert.Equal(0, payout.processAdWatched(true, false));
        Assert.Equal(40, player.coins);
        Assert.Equal(["popup 150", "track rewarded_video 150"], host.calls);
        Assert.Equal(0, PopUpShopOffline.ads_counter);
    }

    [Fact]
    public void Online_an_interstitial_is_tracked_and_a_beginner_ticket_tells_the_menu()
    {
        host.online = true;
        payout.processAdInterstitial();
        payout.processAdWatched(false, true);
        Assert.Equal(["track interstitial 1", "event " + RewardPayout.BEGINNER_TABLE_EVENT], host.calls);
        Assert.Equal(40, player.coins);
    }
}
