using Velkas.App.Platform;
using Velkas.Engine.Diagnostics;

namespace Velkas.App.Rewards;

/// <summary>The kinds of reward, as their type byte.</summary>
public static class RewardType
{
    public const byte REWARD_TYPE_WATCH_VIDEO = 2;
    public const byte REWARD_TYPE_INVITE_SENT = 4;
    public const byte REWARD_TYPE_SHARE = 5;
    public const byte REWARD_TYPE_INTERSTITIAL = 11;
    public const byte REWARD_TYPE_BEGINNER_TABLE_TICKET = 17;
}

/// <summary>What a payout touches besides the player's coins: the section, sounds, the reward notice, the ad-reward event and the menu graph.</summary>
public interface IRewardHost
{
    /// <summary>The game server keeps the balance (the online section).</summary>
    bool isOnline { get; }
    void playSound(string eventName);
    void showRewardedVideoPopup(uint amount);
    void trackRewardedAd(string placement, long amount, string currency);
    /// <summary>Sends the "Application" event to the running menu graph; false when none runs.</summary>
    bool sendMenuEvent(string message);
}

/// <summary>The video counter of the offline shop: videos watched towards the next offline payout, kept across restarts.</summary>
public interface IVideoCounter
{
    int value { get; set; }
}

/// <summary>
/// Pays for a watched video, a closed interstitial, sent invitations and a shared link. Outside the online section
/// the coins are granted on the device and saved at once; online the game server keeps the balance and only the
/// notice and the events are the device's.
/// </summary>
public sealed class RewardPayout : IRewardPayout
{
    public const long COINS_PER_THIRD_VIDEO = 100, COINS_PER_SHARE = 350, COINS_OTHER = 50;
    public const int VIDEOS_PER_PAYOUT = 3;
    public const uint ONLINE_VIDEO_REWARD = 150;
    public const string COIN_SOUND = "endResult-coinEnd";
    public const string BEGINNER_TABLE_EVENT = "enter_beginner_table_after_ad";

    private readonly Func<PlayerData> player;
    private readonly IRewardHost host;
    private readonly IVideoCounter videos;

    public RewardPayout(Func<PlayerData> player, IRewardHost host, IVideoCounter videos)
    {
        this.player = player;
        this.host = host;
        this.videos = videos;
    }

    public bool isAvailable => true;

    /// <summary>Pays one reward; <paramref name="amount"/> (recipients of an invitation) changes no amount.</summary>
    /// <returns>the coins granted on the device</returns>
    public long processReward(byte type, bool rewardCoins, uint amount)
    {
        _ = amount;
        if (host.isOnline)
        {
            onlineReward(type, rewardCoins);
            return 0;
        }
        var p = player();
        long granted = 0;
        switch (type)
        {
            case RewardType.REWARD_TYPE_WATCH_VIDEO:
                var watched = videos.value + 1;
                if (watched >= VIDEOS_PER_PAYOUT)
                {
                    granted = COINS_PER_THIRD_VIDEO;
                    videos.value = 0;
                    host.trackRewardedAd("rewarded_video", 10, "coins");
                }
                else videos.value = watched;
                break;
            case RewardType.REWARD_TYPE_SHARE:
                granted = COINS_PER_SHARE;
                break;
            default:
                granted = COINS_OTHER;
                break;
        }
        if (granted > 0)
        {
            p.addCoins(granted);
            host.playSound(COIN_SOUND);
        }
        else p.save();
        Log.Info("reward " + type + " paid " + granted + " coins on the device");
        return granted;
    }

    private void onlineReward(byte type, bool rewardCoins)
    {
        if (type == RewardType.REWARD_TYPE_INTERSTITIAL) host.trackRewardedAd("interstitial", 1, "coins");
        if (type == RewardType.REWARD_TYPE_WATCH_VIDEO && rewardCoins)
        {
            host.showRewardedVideoPopup(ONLINE_VIDEO_REWARD);
            host.trackRewardedAd("rewarded_video", ONLINE_VIDEO_REWARD, "coins");
        }
        if (type == RewardType.REWARD_TYPE_BEGINNER_TABLE_TICKET) host.sendMenuEvent(BEGINNER_TABLE_EVENT);
    }

    public long processAdWatched(bool rewardCoins, bool beginnerTableTicket) => beginnerTableTicket
        ? processReward(RewardType.REWARD_TYPE_BEGINNER_TABLE_TICKET, false, 1)
        : processReward(RewardType.REWARD_TYPE_WATCH_VIDEO, rewardCoins, 1);

    public long processAdInterstitial() => processReward(RewardType.REWARD_TYPE_INTERSTITIAL, true, 1);

    public long processInviteSent(uint amount) => processReward(RewardType.REWARD_TYPE_INVITE_SENT, true, amount);

    public long processShareSent() => processReward(RewardType.REWARD_TYPE_SHARE, true, 1);
}

/// <summary>The payout's host in the application.</summary>
public sealed class ApplicationRewardHost(Func<VelkasApplication> application) : IRewardHost
{
    private VelkasApplication app => application();

    public bool isOnline => app.gameSectionMode == GameSectionMode.ONLINE;

    public void playSound(string eventName) => SoundManagerX.instance?.play(eventName);

    public void showRewardedVideoPopup(uint amount) => app.showRewardedVideoPopup(amount);

    public void trackRewardedAd(string placement, long amount, string currency)
    {
        Log.Info("ad reward: " + placement + ", " + amount + " " + currency);
        app.facebook?.TrackRewardedAd(placement, amount, currency);
    }

    public bool sendMenuEvent(string message)
    {
        if (app.currentBehaviourTree is not { } graph) return false;
        graph.SendEvent("Application", message);
        return true;
    }
}
