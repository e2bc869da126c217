using Velkas.Diagnostics;
using Velkas.Engine.Diagnostics;

namespace Velkas.App;

/// <summary>
/// Hands every entry of the engine-free code's log to the engine log, so that its errors reach error tracking
/// like the client's own. Installed once per process at start-up.
/// </summary>
public static class CoreLogForwarding
{
    private static int installed;

    public static bool isInstalled => Volatile.Read(ref installed) == 1;

    public static void install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        CoreLog.Written += forward;
    }

    /// <summary>Stops forwarding (tests that check who installs it).</summary>
    internal static void resetForTests()
    {
        if (Interlocked.Exchange(ref installed, 0) == 1) CoreLog.Written -= forward;
    }

    public static LogType typeOf(CoreLogLevel level) => level switch
    {
        CoreLogLevel.Warning => LogType.Warning,
        CoreLogLevel.Error => LogType.Error,
        CoreLogLevel.Exception => LogType.Exception,
        _ => LogType.Log,
    };

    private static void forward(CoreLogLevel level, string message, string? stackTrace) =>
        Log.Write(message, stackTrace ?? "", typeOf(level));
}
