using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;

namespace Velkas.Engine.Core;

/// <summary>The running application: frame rate, focus, pause, quit.</summary>
public static class Application
{
    public static int TargetFrameRate
    {
        get => GameHost.Current.TargetFrameRate;
        set => GameHost.Current.TargetFrameRate = value;
    }

    public static bool IsFocused => GameHost.Current.IsFocused;
    public static bool IsPaused => GameHost.Current.IsPaused;
    public static bool IsHeadless => GameHost.Current.Backend.IsHeadless;
    public static string PersistentDataPath => AppFiles.DataFolder;
    public static string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>Asks the host to stop after this frame; components get OnApplicationQuit.</summary>
    public static void Quit() => GameHost.Current.RequestQuit();
}

/// <summary>Screen size and the safe area (the whole window on desktop).</summary>
public static class Screen
{
    public static int Width => GameHost.Current.Backend.Width;
    public static int Height => GameHost.Current.Backend.Height;
    public static Rect SafeArea => new(0, 0, Width, Height);

    public const int NeverSleep = -1;

    /// <summary>Screen dimming timeout; the desktop never dims for a game, so this is only kept.</summary>
    public static int SleepTimeout { get; set; } = NeverSleep;
}

/// <summary>Facts about the device and small services: language, vibration, clipboard, opening links.</summary>
public static class Device
{
    /// <summary>The system language as an English name ("German", "English"), from LC_ALL, LC_MESSAGES or LANG.</summary>
    public static string SystemLanguage
    {
        get
        {
            var code = LanguageCode;
            try { return CultureInfo.GetCultureInfo(code).EnglishName.Split(' ')[0]; }
            catch (CultureNotFoundException) { return "English"; }
        }
    }

    /// <summary>Two-letter language code of the system ("de"); "en" when the environment names none.</summary>
    public static string LanguageCode
    {
        get
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
            {
                var value = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrEmpty(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
                var code = value.Split('_', '.', '-', ':', '@')[0].ToLowerInvariant();
                if (code.Length is 2 or 3) return code;
            }
            return "en";
        }
    }

    public static string DeviceModel => Environment.MachineName;

    /// <summary>The desktop has no vibration motor: the request is only logged.</summary>
    public static void Vibrate() => Log.Info("vibrate");

    public static string Clipboard
    {
        get => GameHost.Current.Backend.ClipboardText;
        set => GameHost.Current.Backend.ClipboardText = value ?? "";
    }

    /// <summary>
    /// Opens a web or mail link in the system's handler; other schemes are refused with a warning. False when refused
    /// or when the system has no handler to run.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning("refused to open link: " + url);
            return false;
        }
        return GameHost.Current.Backend.OpenUrl(uri.AbsoluteUri);
    }
}
