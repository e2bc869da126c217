using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Tests.App.Platform;

/// <summary>
/// The headless host and a fresh data folder, with the process's player and device records cleared of every login and picture an earlier
/// test left, and the log lines of the test.
/// </summary>
public abstract class PlatformFixture : Velkas.Tests.App.Core.AppHarness, IDisposable
{
    protected readonly List<string> logLines = [];

    protected PlatformFixture()
    {
        clearRecords();
        Log.MessageReceived += record;
    }

    private void record(string message, string stack, LogType type)
    {
        lock (logLines) logLines.Add(message);
    }

    protected bool logged(string text)
    {
        lock (logLines) return logLines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    private static void clearRecords()
    {
        var player = DataLoader.player;
        player.fb_name = player.fb_id = player.fb_email = player.fb_friends = player.fb_friends_name = "";
        player.apple_name = player.apple_id = player.apple_email = "";
        player.online.email = "";
        player.connectionType = PlayerConnectionType.NONE;
        player.valid = false;
        player.updated = false;
        DataLoader.device.avatar_hash = "";
        DataLoader.device.avatar_size = 0;
        Prefs.DeleteAll();
    }

    /// <summary>The value of a key in the saved player file.</summary>
    protected string savedPlayer(string key) => savedValue("player.dat", key);

    protected string savedDevice(string key) => savedValue("device.dat", key);

    private string savedValue(string file, string key)
    {
        var path = PathOf(file);
        if (!File.Exists(path)) return "<no file>";
        var line = File.ReadAllLines(path).FirstOrDefault(l => l.StartsWith(key + "=", StringComparison.Ordinal));
        return line is null ? "<no key>" : line[(key.Length + 1)..];
    }

    /// <summary>Reads packages queued for the game server: the type and the request parsed from it.</summary>
    protected static IRequest parse(byte[] package)
    {
        var parser = new RequestProcessor(new RequestFactoryFromClient());
        ReadOnlySpan<byte> span = package;
        Assert.True(parser.TryParse(ref span), "not one whole package");
        Assert.True(span.IsEmpty, "bytes after the package");
        return parser.req!;
    }

    /// <summary>A small picture file's bytes (PNG) of one colour.</summary>
    protected static byte[] png(byte red)
    {
        using var bitmap = new SkiaSharp.SKBitmap(8, 8);
        bitmap.Erase(new SkiaSharp.SKColor(red, 40, 90));
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public new void Dispose()
    {
        Log.MessageReceived -= record;
        clearRecords();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
