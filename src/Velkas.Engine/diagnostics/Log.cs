namespace Velkas.Engine.Diagnostics;

public enum LogType { Log, Warning, Error, Assert, Exception }

/// <summary>
/// The engine's debug log. Entries go to the console and to every subscriber of <see cref="MessageReceived"/>
/// (message, stack trace, type). Rich-text colour tags stay in the message.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Whether entries are also written to the console (tests switch it off to keep output short).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(message, "", LogType.Log);
    public static void Warning(string message) => Write(message, "", LogType.Warning);
    public static void Error(string message) => Write(message, Environment.StackTrace, LogType.Error);

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(message, Environment.StackTrace, LogType.Assert);
    }

    public static void Exception(Exception e) =>
        Write(e.GetType().Name + ": " + e.Message, e.StackTrace ?? "", LogType.Exception);

    public static void Write(string message, string stackTrace, LogType type)
    {
        if (WriteToConsole)
        {
            lock (Gate)
                (type == LogType.Log ? Console.Out : Console.Error).WriteLine(type == LogType.Log ? message : $"[{type}] {message}");
        }
        try
        {
            MessageReceived?.Invoke(message, stackTrace, type);
        }
        catch (Exception e) when (type != LogType.Exception)
        {
            // a failing subscriber must not take the caller down with it
            if (WriteToConsole) Console.Error.WriteLine("[Exception] log subscriber failed: " + e.Message);
        }
    }
}
