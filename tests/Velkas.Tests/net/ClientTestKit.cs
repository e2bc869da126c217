using System.Collections.Concurrent;
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Net;
using Velkas.Tests.App;

namespace Velkas.Tests.Net;

/// <summary>Server packages as the client's reader parses them.</summary>
internal static class Packages
{
    /// <summary>The parsed form of one framed server package (a fresh parser each time).</summary>
    public static IRequest Parse(byte[] package)
    {
        var parser = new RequestProcessor(new RequestFactory());
        ReadOnlySpan<byte> bytes = package;
        Assert.True(parser.TryParse(ref bytes));
        return parser.req!;
    }

    /// <summary>Parses and handles each package as the reader thread does.</summary>
    public static void Receive(DrelTCPClient client, params byte[][] packages)
    {
        foreach (var package in packages) client.processServerResponse(Parse(package));
    }

    public static byte[] BasicRoom(uint id, byte status, string players, byte type = RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM) =>
        PackageFormatter.make(type, new RequestVelkasBasicRoomInfo
        {
            empty = false, id = id, buyin = 5, status = status, mode = 52, total_players = 2, name = "table", facebook_ids = players,
        });
}

/// <summary>Popups the client asked for, in order.</summary>
internal sealed class RecordingPopups : IDrelClientPopups
{
    public readonly ConcurrentQueue<(string title, string description)> shown = new();

    public void showInfoPopup(string title, string description, string button, Action? onOk) => shown.Enqueue((title, description));

    /// <summary>The questions asked, with their OK actions.</summary>
    public readonly List<(string title, string description, Action? onOk)> asked = [];

    public void showConfirmPopup(string title, string description, Action? onOk, Action? onCancel, string okButton, string cancelButton) =>
        asked.Add((title, description, onOk));
}

/// <summary>Toasts placed, in order.</summary>
internal sealed class RecordingToasts : IDrelFriendOnlineToasts
{
    public readonly List<(string id, string nickname)> placed = [];

    public void showFriendOnline(string playerID, string nickname) => placed.Add((playerID, nickname));
}

/// <summary>A session whose current room the test sets.</summary>
internal sealed class TestSession : IDrelClientSession
{
    public DrelVelkasRoomInfoDTO? currentRoom { get; set; }
    public bool isConnectedAsSpectator { get; set; }
    public uint currentGroupId { get; set; }
}

/// <summary>
/// A fresh data folder, saved lists and online profile for each test, the client's log captured, and helpers
/// that wait for the network threads (the time limits only guard against a hang; nothing asserts a duration).
/// </summary>
[Collection(AppDataCollection.Name)]
public abstract class ClientTestKit : AppDataFolder, IDisposable
{
    protected const int GUARD_MS = 8000;

    private readonly List<DrelTCPClient> clients = [];
    private readonly List<ScriptedServer> servers = [];
    protected readonly ConcurrentQueue<string> logLines = new();
    protected readonly ConcurrentQueue<(string message, string? thread)> threadLines = new();
    private readonly Action<string, string, LogType> capture;
    private readonly Action<Velkas.Diagnostics.CoreLogLevel, string, string?> coreCapture = (_, message, _) => Log.Info(message);

    protected ClientTestKit()
    {
        capture = (message, _, _) =>
        {
            logLines.Enqueue(message);
            threadLines.Enqueue((message, Thread.CurrentThread.Name));
        };
        Log.MessageReceived += capture;
        Velkas.Diagnostics.CoreLog.Written += coreCapture;
        DataLoader.blocked.Clear();
        DataLoader.following.Clear();
        DataLoader.mute.Clear();
        DataLoader.player.online = new OnlinePlayerData();
    }

    internal static DrelClientSettings FastSettings(int alternativePort = 1080) => new()
    {
        alternativePort = alternativePort,
        waitToReconnect = TimeSpan.FromMilliseconds(100),
        connectTimeout = TimeSpan.FromSeconds(2),
        dnsTimeout = TimeSpan.FromSeconds(2),
        joinTimeout = TimeSpan.FromSeconds(2),
    };

    internal DrelTCPClient NewClient(DrelClientSettings? settings = null, bool threads = true)
    {
        var client = new DrelTCPClient(settings ?? FastSettings(), threads);
        clients.Add(client);
        return client;
    }

    internal ScriptedServer NewServer(int port = 0)
    {
        var server = new ScriptedServer(port);
        servers.Add(server);
        return server;
    }

    /// <summary>A client connected to <paramref name="server"/> and identified as "p1".</summary>
    internal DrelTCPClient Identified(ScriptedServer server, DrelClientSettings? settings = null)
    {
        var client = NewClient(settings);
        client.connect("127.0.0.1", server.port, "p1", "Ana");
        Assert.True(WaitUntil(client.isReady), "identified");
        return client;
    }

    internal static bool WaitUntil(Func<bool> condition, int milliseconds = GUARD_MS)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs the client's per-frame pump on this thread until the condition holds.</summary>
    internal static bool PumpUntil(DrelTCPClient client, Func<bool> condition, int milliseconds = GUARD_MS)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (true)
        {
            client.processCallback();
            if (condition()) return true;
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(2);
        }
    }

    /// <summary>The ports of the connection attempts logged so far, in order.</summary>
    protected List<int> AttemptedPorts() => logLines
        .Where(l => l.Contains("connecting... 127.0.0.1:", StringComparison.Ordinal))
        .Select(l => int.Parse(l.Split("connecting... 127.0.0.1:")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    public new void Dispose()
    {
        foreach (var client in clients) client.destroy();
        foreach (var server in servers) server.Dispose();
        Log.MessageReceived -= capture;
        Velkas.Diagnostics.CoreLog.Written -= coreCapture;
        base.Dispose();
    }
}
