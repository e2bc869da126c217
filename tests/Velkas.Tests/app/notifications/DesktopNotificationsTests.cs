/*
 * Checks how DesktopNotifications schedules, shows and cancels reminders, with a recording service
 * and hand-fired timers in place of a real bus and clock. The constructor takes two delegates: one
 * looks up the service, the other starts a timer. Scheduling leaves a delayed action in the timer
 * list, the test runs that action itself, and the service's call list then shows what reached the
 * desktop. The last two tests cover unusable bus addresses and the zero-balance reminder, which
 * stores its collect time even when there is no service.
 */
using Velkas.App;
using Velkas.App.Notifications;
using Velkas.App.Progression;

namespace Velkas.Tests.App.Notifications;

[Collection(AppDataCollection.Name)]
public sealed class DesktopNotificationsTests : AppDataFolder
{
    private static readonly LocalNotification Reminder = new("notiId", "Title", "Your free coins are ready", 10800, false,
        new Dictionary<string, string> { ["data"] = "collect" }, "noti.mp3");

    /// <summary>A notification service that records what it is asked.</summary>
    private sealed class FakeService : IDesktopNotificationService
    {
        public readonly List<string> calls = [];
        /// <summary>
        /// Raised before it is returned, so the first notification gets id 41, the number the
        /// closing call must carry.
        /// </summary>
        private uint next = 40;

        public Task<uint> showAsync(string summary, string body, IReadOnlyDictionary<string, string> data)
        {
            calls.Add("show " + summary + " / " + body + " / " + string.Join(",", data.Select(d => d.Key + "=" + d.Value)));
            return Task.FromResult(++next);
        }

        public Task closeAsync(uint id)
        {
            calls.Add("close " + id);
            return Task.CompletedTask;
        }
    }

    /// <summary>Timers that fire only when the test says so.</summary>
    private sealed class ManualTimers
    {
        public readonly List<(TimeSpan delay, Action action, Cancel handle)> started = [];

        public sealed class Cancel : IDisposable
        {
            public bool disposed;
            public void Dispose() => disposed = true;
        }

        public IDisposable after(TimeSpan delay, Action action)
        {
            var handle = new Cancel();
            // The handle is checked when the action runs, not when it is listed, so a test can
            // invoke a cancelled timer and see that nothing follows.
            started.Add((delay, () => { if (!handle.disposed) action(); }, handle));
            return handle;
        }
    }

    [Fact]
    public void Without_a_notification_service_scheduling_is_skipped_and_says_why_and_the_service_is_looked_for_once()
    {
        var looked = 0;
        var timers = new ManualTimers();
        var notifications = new DesktopNotifications(() => { looked++; return null; }, timers.after);
        var results = new List<string?>();

        notifications.schedule(Reminder, results.Add);
        notifications.schedule(Reminder, results.Add);
        notifications.cancelAll();

        Assert.Equal([DesktopNotifications.NoService, DesktopNotifications.NoService], results);
        // Two schedules and a cancel cause a single lookup, so a null answer has to be remembered
        // just like a found service.
        Assert.Equal(1, looked);
        Assert.Empty(timers.started);
        Assert.False(notifications.available);
    }

    [Fact]
    public void A_failing_lookup_counts_as_no_service()
    {
        var notifications = new DesktopNotifications(() => throw new InvalidOperationException("no bus"), new ManualTimers().after);
        string? result = "";
        notifications.schedule(Reminder, r => result = r);
        Assert.Equal(DesktopNotifications.NoService, result);
    }

    [Fact]
    public void A_scheduled_reminder_is_shown_when_its_time_comes_and_cancelling_takes_it_down()
    {
        var service = new FakeService();
        var timers = new ManualTimers();
        var notifications = new DesktopNotifications(() => service, timers.after);
        // Starts as a text because null is the success answer: the null asserted after scheduling
        // then proves that the callback ran.
        string? result = "unset";

        notifications.schedule(Reminder, r => result = r);
        Assert.Null(result);
        var (delay, fire, _) = Assert.Single(timers.started);
        Assert.Equal(TimeSpan.FromSeconds(10800), delay);
        Assert.Empty(service.calls);

        fire();
        Assert.Equal(["show Title / Your free coins are ready / data=collect"], service.calls);
        // firing twice shows it once
        fire();
        Assert.Single(service.calls);

        notifications.cancelAll();
        Assert.Equal("close 41", service.calls[^1]);
    }

    [Fact]
    public void Cancelling_before_the_time_comes_shows_nothing()
    {
        var service = new FakeService();
        var timers = new ManualTimers();
        var notifications = new DesktopNotifications(() => service, timers.after);
        notifications.schedule(Reminder, _ => { });
        notifications.cancelAll();
        Assert.True(timers.started[0].handle.disposed);
        // Runs the entry by hand although its handle is disposed; the wrapper in ManualTimers
        // drops the call, as a stopped timer would.
        timers.started[0].action();
        Assert.Empty(service.calls);
    }

    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/velkas-test-bus")]
    public void No_session_bus_or_an_unreachable_one_gives_no_service(string address)
    {
        Assert.Null(FreedesktopNotifications.TryConnect(address));
    }

    [Fact]
    public void The_zero_balance_reminder_without_a_service_still_stores_when_coins_may_be_collected()
    {
        var player = new PlayerData { coins = 0 };
        var notifications = new DesktopNotifications(() => null, new ManualTimers().after);
        var now = DateTimeOffset.UtcNow;
        new ZeroBalanceReminder(player, notifications, TimeProvider.System, k => k).checkForZeroBalance();
        // The clock is read before the check runs, so the stored time may lie slightly later:
        // 10800 seconds are expected and two more are allowed for a slow run.
        Assert.InRange(player.collect_schedule_time, (uint)(now.ToUnixTimeSeconds() + 10800), (uint)(now.ToUnixTimeSeconds() + 10802));
    }
}
