using Tmds.DBus;
using Velkas.App.Progression;
using Velkas.Engine.Diagnostics;

namespace Velkas.App.Notifications;

/// <summary>The desktop's notification service: shows one notification now, or takes one down.</summary>
public interface IDesktopNotificationService
{
    /// <returns>the id the service gave the notification</returns>
    Task<uint> showAsync(string summary, string body, IReadOnlyDictionary<string, string> data);

    Task closeAsync(uint id);
}

/// <summary>
/// Local notifications on the desktop: a scheduled notification is held by a timer of this process and shown through
/// the desktop's notification service when it fires. Where the desktop has no such service, scheduling is skipped and
/// reports why; nothing else happens.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    public const string NoService = "no desktop notification service";

    private readonly Func<IDesktopNotificationService?> connect;
    private readonly Func<TimeSpan, Action, IDisposable> after;
    private readonly object gate = new();
    private readonly List<IDisposable> pending = [];
    private readonly List<uint> shown = [];
    private IDesktopNotificationService? service;
    private bool looked;

    /// <param name="connect">finds the desktop's service; null where it has none (asked once, at the first schedule)</param>
    /// <param name="after">runs an action once after a delay; disposing it cancels</param>
    public DesktopNotifications(Func<IDesktopNotificationService?> connect, Func<TimeSpan, Action, IDisposable> after)
    {
        this.connect = connect;
        this.after = after;
    }

    /// <summary>The application's: the freedesktop service on the session bus, timers of the thread pool.</summary>
    public static DesktopNotifications application => _application ??= new(FreedesktopNotifications.TryConnect, Later);
    private static DesktopNotifications? _application;

    private static IDisposable Later(TimeSpan delay, Action action) =>
        new Timer(_ => action(), null, delay, Timeout.InfiniteTimeSpan);

    /// <summary>Whether the desktop has a notification service (looked up at the first schedule).</summary>
    public bool available
    {
        get
        {
            lock (gate) return service is not null;
        }
    }

    public void cancelAll()
    {
        IDesktopNotificationService? s;
        uint[] ids;
        lock (gate)
        {
            foreach (var timer in pending) timer.Dispose();
            pending.Clear();
            ids = [.. shown];
            shown.Clear();
            s = service;
        }
        if (s is null) return;
        foreach (var id in ids) _ = closeQuietly(s, id);
    }

    public void schedule(LocalNotification notification, Action<string?> completed)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentNullException.ThrowIfNull(completed);
        var s = find();
        if (s is null)
        {
            completed(NoService);
            return;
        }
        var delay = TimeSpan.FromSeconds(Math.Max(0, notification.Seconds));
        IDisposable? timer = null;
        timer = after(delay, () =>
        {
            lock (gate)
            {
                if (timer is null || !pending.Remove(timer)) return;
            }
            _ = show(s, notification);
        });
        lock (gate) pending.Add(timer);
        completed(null);
    }

    private IDesktopNotificationService? find()
    {
        lock (gate)
        {
            if (looked) return service;
            looked = true;
        }
        IDesktopNotificationService? found = null;
        try
        {
            found = connect();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info(NoService + ": " + e.Message);
        }
        if (found is null) Log.Info(NoService + ": reminders are not shown");
        lock (gate) service = found;
        return found;
    }

    private async Task show(IDesktopNotificationService s, LocalNotification n)
    {
        try
        {
            var id = await s.showAsync(n.Title, n.Body, n.UserData).ConfigureAwait(false);
            lock (gate) shown.Add(id);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("the desktop notification could not be shown: " + e.Message);
        }
    }

    private static async Task closeQuietly(IDesktopNotificationService s, uint id)
    {
        try
        {
            await s.closeAsync(id).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("the desktop notification " + id + " could not be closed: " + e.Message);
        }
    }

    public void Dispose() => cancelAll();
}

/// <summary>The freedesktop notification interface as the session bus offers it.</summary>
[DBusInterface(FreedesktopNotifications.Interface)]
public interface IFreedesktopNotifications : IDBusObject
{
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions,
        IDictionary<string, object> hints, int expireTimeout);

    Task CloseNotificationAsync(uint id);
}

/// <summary>The freedesktop notification service reached over the session bus.</summary>
public sealed class FreedesktopNotifications : IDesktopNotificationService, IDisposable
{
    public const string Interface = "org.freedesktop.Notifications";
    public const string Service = "org.freedesktop.Notifications";
    public static readonly ObjectPath Path = new("/org/freedesktop/Notifications");
    public const string AppName = "Velkas";
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    private readonly Connection connection;
    private readonly IFreedesktopNotifications proxy;

    private FreedesktopNotifications(Connection connection)
    {
        this.connection = connection;
        proxy = connection.CreateProxy<IFreedesktopNotifications>(Service, Path);
    }

    /// <summary>The service on the bus at <paramref name="address"/> (the session bus when none); null where there is no bus or no service on it.</summary>
    public static FreedesktopNotifications? TryConnect(string? address)
    {
        address ??= Address.Session;
        if (string.IsNullOrEmpty(address)) return null;
        var connection = new Connection(address);
        try
        {
            if (!connection.ConnectAsync().Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not answer");
            var active = connection.IsServiceActiveAsync(Service);
            var activatable = connection.ListActivatableServicesAsync();
            if (!Task.WhenAll(active, activatable).Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not answer");
            if (active.Result || activatable.Result.Contains(Service)) return new FreedesktopNotifications(connection);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("session bus: " + (e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message));
        }
        connection.Dispose();
        return null;
    }

    public static IDesktopNotificationService? TryConnect() => TryConnect(null);

    public Task<uint> showAsync(string summary, string body, IReadOnlyDictionary<string, string> data)
    {
        var hints = new Dictionary<string, object>();
        foreach (var (key, value) in data) hints["x-velkas-" + key] = value;
        return proxy.NotifyAsync(AppName, 0, "", summary, body, [], hints, -1);
    }

    public Task closeAsync(uint id) => proxy.CloseNotificationAsync(id);

    public void Dispose() => connection.Dispose();
}
