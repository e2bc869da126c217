using Velkas.Engine.Diagnostics;

namespace Velkas.App.Progression;

/// <summary>
/// When a match starts with fewer than 100 coins: a reminder notification after the collect interval, and the
/// moment from which free coins may be collected.
/// </summary>
public sealed class ZeroBalanceReminder
{
    public const string NotificationId = "notiId";
    public const string DescriptionKey = "local.notification.description";

    private readonly PlayerData player;
    private readonly ILocalNotifications notifications;
    private readonly TimeProvider clock;
    private readonly Func<string, string> localize;

    public ZeroBalanceReminder(PlayerData player, ILocalNotifications notifications, TimeProvider clock, Func<string, string> localize)
    {
        this.player = player;
        this.notifications = notifications;
        this.clock = clock;
        this.localize = localize;
    }

    /// <summary>The application's: the loaded profile and the controller's local notifications.</summary>
    public static ZeroBalanceReminder application => new(DataLoader.player,
        VelkasApplication.exists && VelkasApplication.instance.localNotifications is { } n ? n : LoggingLocalNotifications.instance,
        TimeProvider.System, LocalizationManager.instance.GetLocalizedValue);

    public void checkForZeroBalance()
    {
        if (player.coins >= 100) return;
        var reminder = new LocalNotification(NotificationId, "Title", localize(DescriptionKey), PlayerData.COLLECT_INTERVAL, false,
            new Dictionary<string, string> { ["data"] = "collect" }, "noti.mp3");
        notifications.cancelAll();
        notifications.schedule(reminder, error => Log.Info(error is null
            ? "Request to schedule notification finished successfully."
            : "Request to schedule notification failed with error. Error: " + error));
        player.collect_schedule_time = (uint)(clock.GetUtcNow().ToUnixTimeSeconds() + PlayerData.COLLECT_INTERVAL);
        player.save();
    }
}
