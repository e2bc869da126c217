using System.Diagnostics;
using Tmds.DBus;
using Velkas.App.Notifications;

namespace Velkas.Tests.App.Notifications;

/// <summary>
/// The reminder's notification calls over a real session bus: a private bus daemon of this test, with a stand-in
/// notification service registered on it.
/// </summary>
public sealed class SessionBusNotificationsTests : IDisposable
{
    private readonly Process daemon;
    private readonly string address;

    /// <summary>A notification service that keeps what it is told.</summary>
    private sealed class StandInService : IFreedesktopNotifications
    {
        public readonly List<string> calls = [];
        public ObjectPath ObjectPath => FreedesktopNotifications.Path;

        public Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions,
            IDictionary<string, object> hints, int expireTimeout)
        {
            // Calls from the bus may arrive on another thread than the test's, so the list is
            // locked here and again where it is asserted.
            lock (calls) calls.Add($"notify {appName} {summary} / {body} / {string.Join(",", hints.Select(h => h.Key + "=" + h.Value))}");
            return Task.FromResult(7u);
        }

        public Task CloseNotificationAsync(uint id)
        {
            lock (calls) calls.Add("close " + id);
            return Task.CompletedTask;
        }
    }

    public SessionBusNotificationsTests()
    {
        // Without forking, the daemon stays the child process held here, so Dispose can kill it;
        // its address goes to the redirected standard output.
        daemon = Process.Start(new ProcessStartInfo("dbus-daemon", ["--session", "--nofork", "--nopidfile", "--print-address=1"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("dbus-daemon did not start");
        address = daemon.StandardOutput.ReadLine()?.Trim() ?? throw new InvalidOperationException("dbus-daemon gave no address");
    }

    public void Dispose()
    {
        try
        {
            daemon.Kill();
            // The wait is limited to five seconds so that a daemon slow to exit cannot hang the
            // test run.
            daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        daemon.Dispose();
    }

    [Fact]
    public async Task A_bus_without_the_service_gives_none_and_one_with_it_shows_and_closes_the_reminder()
    {
        Assert.Null(FreedesktopNotifications.TryConnect(address));

        using var serviceSide = new Connection(address);
        await serviceSide.ConnectAsync();
        var service = new StandInService();
        // The object is registered before the name, so whoever sees the name can already reach the
        // object.
        await serviceSide.RegisterObjectAsync(service);
        await serviceSide.RegisterServiceAsync(FreedesktopNotifications.Service);

        using var client = FreedesktopNotifications.TryConnect(address);
        Assert.NotNull(client);
        var id = await client.showAsync("Title", "Your free coins are ready", new Dictionary<string, string> { ["data"] = "collect" });
        await client.closeAsync(id);

        // The service answers 7 to each notification; the same number must come back in the close
        // call.
        Assert.Equal(7u, id);
        lock (service.calls)
            Assert.Equal(["notify Velkas Title / Your free coins are ready / x-velkas-data=collect", "close 7"], service.calls);
    }
}
