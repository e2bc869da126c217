using Velkas.Engine.Diagnostics;

namespace Velkas.App.Progression;

/// <summary>A local notification fired once after <see cref="Seconds"/>.</summary>
public sealed record LocalNotification(
    string Identifier,
    string Title,
    string Body,
    double Seconds,
    bool Repeats,
    IReadOnlyDictionary<string, string> UserData,
    string SoundFile);

/// <summary>The platform's local notifications.</summary>
public interface ILocalNotifications
{
    void cancelAll();

    /// <summary>Schedules the notification; <paramref name="completed"/> gets null on success, else the error text.</summary>
    void schedule(LocalNotification notification, Action<string?> completed);
}

/// <summary>No notification service on this device: scheduling is logged and reports an error.</summary>
public sealed class LoggingLocalNotifications : ILocalNotifications
{
    public static readonly LoggingLocalNotifications instance = new();

    public void cancelAll() => Log.Info("local notifications: cancel all (no notification service)");

    public void schedule(LocalNotification notification, Action<string?> completed)
    {
        Log.Info("local notifications: " + notification.Identifier + " in " + notification.Seconds + " s (no notification service)");
        completed("no notification service");
    }
}
