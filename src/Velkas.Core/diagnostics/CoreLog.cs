namespace Velkas.Diagnostics;

public enum CoreLogLevel { Info, Warning, Error, Exception }

/// <summary>
/// The log of the engine-free code. The client forwards it to the engine log, the servers to their
/// own logger; with nobody listening it writes to the console.
/// </summary>
public static class CoreLog
{
    /// <summary>Receives every entry: level, message (rich-text tags kept), stack trace or null.</summary>
    public static event Action<CoreLogLevel, string, string?>? Written;

    public static void Info(string message) => Write(CoreLogLevel.Info, message, null);
    public static void Warning(string message) => Write(CoreLogLevel.Warning, message, null);
    public static void Error(string message) => Write(CoreLogLevel.Error, message, Environment.StackTrace);
    public static void Exception(Exception e) => Write(CoreLogLevel.Exception, e.GetType().Name + ": " + e.Message, e.StackTrace);

    private static void Write(CoreLogLevel level, string message, string? stack)
    {
        var sink = Written;
        if (sink is null)
        {
            (level == CoreLogLevel.Info ? Console.Out : Console.Error).WriteLine(message);
            return;
        }
        sink(level, message, stack);
    }
}
