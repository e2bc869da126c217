/*
 * Checks when a player short of coins gets a local notification and a stored collect time. Each
 * test builds a ZeroBalanceReminder through Reminder, from a PlayerData, a recording fake and a
 * fixed clock, and calls checkForZeroBalance once. The results are then read from the fake, the
 * player object and player.dat.
 */
using Velkas.App;
using Velkas.App.Progression;

namespace Velkas.Tests.App.Progression;

[Collection(AppDataCollection.Name)]
public sealed class ZeroBalanceReminderTests : AppDataFolder
{
    /// <summary>
    /// A fixed instant makes the stored time exact: 08:00 UTC plus 10800 seconds is 11:00 UTC, or
    /// Unix time 1798282800, which fits in a uint.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 26, 8, 0, 0, TimeSpan.Zero);

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private sealed class RecordingNotifications(string? error) : ILocalNotifications
    {
        public List<string> Calls { get; } = [];
        public LocalNotification? Scheduled { get; private set; }

        public void cancelAll() => Calls.Add("cancel");

        public void schedule(LocalNotification notification, Action<string?> completed)
        {
            Calls.Add("schedule");
            Scheduled = notification;
            // Runs the callback before schedule returns, so the tests need no waiting. Null means
            // success, a text means failure.
            completed(error);
        }
    }

    private static ZeroBalanceReminder Reminder(PlayerData player, ILocalNotifications notifications) =>
        new(player, notifications, new FixedClock(Now), key => "text of " + key);

    [Fact]
    public void Fewer_than_100_coins_replace_the_reminder_and_store_when_coins_may_be_collected()
    {
        // 99 is the highest balance that still triggers the reminder; the test with 100 covers the
        // other side of the limit.
        var player = new PlayerData { coins = 99 };
        var notifications = new RecordingNotifications(null);

        Reminder(player, notifications).checkForZeroBalance();

        // The order matters: a cancel after the schedule would remove the new reminder too.
        Assert.Equal(["cancel", "schedule"], notifications.Calls);
        var n = notifications.Scheduled!;
        Assert.Equal(("notiId", "Title", "text of local.notification.description", 10800.0, false, "noti.mp3"),
            (n.Identifier, n.Title, n.Body, n.Seconds, n.Repeats, n.SoundFile));
        Assert.Equal(new Dictionary<string, string> { ["data"] = "collect" }, n.UserData);
        var expected = (uint)(Now.ToUnixTimeSeconds() + 10800);
        Assert.Equal(expected, player.collect_schedule_time);
        Assert.Contains("collect_schedule_time=" + expected, File.ReadAllLines(PathOf("player.dat")));
    }

    [Fact]
    public void A_failed_schedule_still_stores_the_collect_time()
    {
        var player = new PlayerData { coins = 0 };

        Reminder(player, new RecordingNotifications("denied")).checkForZeroBalance();

        Assert.Equal((uint)(Now.ToUnixTimeSeconds() + 10800), player.collect_schedule_time);
    }

    [Fact]
    public void With_100_coins_nothing_happens()
    {
        var player = new PlayerData { coins = 100 };
        var notifications = new RecordingNotifications(null);

        Reminder(player, notifications).checkForZeroBalance();

        Assert.Empty(notifications.Calls);
        Assert.Equal(0u, player.collect_schedule_time);
        // No file means that the check did not even save the player.
        Assert.False(File.Exists(PathOf("player.dat")));
    }
}
