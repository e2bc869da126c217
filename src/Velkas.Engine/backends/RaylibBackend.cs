using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velkas.Engine.Audio;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Backends;

/// <param name="Antialiasing">Multisampling; by default chosen by the machine ("VELKAS_MSAA" on or off forces it).</param>
public sealed record WindowOptions(string Title = "Velkas", int Width = 1280, int Height = 720, bool Resizable = true,
    Antialiasing? Antialiasing = null);

/// <summary>The window could not open because there is no display.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>A real window with OpenGL drawing and sound, through raylib.</summary>
public sealed class RaylibBackend : IBackend
{
    private static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    private readonly RaylibRenderer renderer;
    private readonly IAudioDevice audio;
    private bool disposed;

    public RaylibBackend(WindowOptions options)
    {
        // On Linux either variable is enough to go on; with neither set there is nothing to
        // connect to.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display: set DISPLAY, or run it under Xvfb (xvfb-run)");
        // The X server is probed only when X11 is the sole choice; a set WAYLAND_DISPLAY skips the
        // probe.
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !X11DisplayOpens())
            throw new NoDisplayException($"no display: cannot connect to DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} " +
                                         "(set DISPLAY to a running X server, or run it under Xvfb)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // An explicit option wins over the environment variable.
        var quality = RaylibWindow.Open(options,
            options.Antialiasing ?? GraphicsQuality.FromSetting(Environment.GetEnvironmentVariable("VELKAS_MSAA")));
        // Catches what the checks above cannot foresee, before anything needs the window.
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException("no display: the window could not open on DISPLAY=" +
                                         Environment.GetEnvironmentVariable("DISPLAY") + " (set DISPLAY, or run it under Xvfb)");
        Log.Info(quality.Describe());
        // raylib closes on Escape by default; with no exit key, Escape reaches the game as an
        // ordinary key.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Must follow the window, which brings the OpenGL context that drawing resources need.
        renderer = new RaylibRenderer();
        audio = (IAudioDevice?)RaylibAudio.TryOpen() ?? new SilentAudioDevice();
        microphone = (IMicrophone?)OpenAlCapture.TryOpen() ?? NoMicrophone.Instance;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    // the window library crashes rather than fails when the X server is gone, so look first
    private static bool X11DisplayOpens()
    {
        try
        {
            // A null name makes Xlib read DISPLAY itself. The connection is only a test and is
            // closed at once.
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without a usable libX11 the answer is also no, and the constructor throws
            // NoDisplayException.
            return false;
        }
    }

    public string Name => "raylib";
    public bool IsHeadless => false;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public IRenderer Renderer => renderer;
    internal RaylibRenderer RaylibRenderer => renderer;
    public IAudioDevice Audio => audio;
    public IMicrophone Microphone => microphone;
    private readonly IMicrophone microphone;

    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }

    /// <summary>
    /// Buttons, pointers, wheel and keys are replaced at each call, while text and dropped files
    /// are only added to, so whoever reads those two must also empty them.
    /// </summary>
    public void PollInput(RawInput input)
    {
        var mouse = Raylib.GetMousePosition();
        input.Buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        input.Buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        // the mouse is the first touch
        input.Pointers[0] = (input.Buttons[0], mouse);
        // Lifts the second touch again, so a finished pinch does not stay held down.
        input.Pointers[1] = (false, Vector2.Zero);
        // where the system reports fingers, two of them are the two touches (a pinch)
        if (Raylib.GetTouchPointCount() >= 2)
        {
            input.Pointers[0] = (true, Raylib.GetTouchPosition(0));
            input.Pointers[1] = (true, Raylib.GetTouchPosition(1));
        }
        input.Wheel = Raylib.GetMouseWheelMove();
        // The set is rebuilt from the keys held now, so a released key drops out without a
        // separate event.
        input.Keys.Clear();
        foreach (var (key, rl) in KeyMap)
            if (Raylib.IsKeyDown(rl)) input.Keys.Add(key);
        // Several characters can arrive between two polls, so the queue is read until it gives 0.
        // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, hence the ranges;
        // 0x1F600 passes and adds two UTF-16 units.
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.Text.Append(char.ConvertFromUtf32(ch));
        if (Raylib.IsFileDropped()) TakeDroppedFiles(input.DroppedFiles);
    }

    private static unsafe void TakeDroppedFiles(List<string> into)
    {
        // The list belongs to raylib: paths are copied into managed strings, then it is released
        // even if copying throws.
        var files = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < files.Count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)files.Paths[i]) is { Length: > 0 } path) into.Add(path);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
        }
    }

    /// <summary>
    /// Negative rates become 0, which raylib takes as no limit.
    /// </summary>
    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public bool OpenUrl(string url)
    {
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            // Passed as a single argument with no shell between, so spaces or "&" in the address
            // do not split it.
            psi.ArgumentList.Add(url);
            using var opener = Process.Start(psi);
            // True means that the opener started, not that a page was shown.
            return opener is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Reached, for example, when the opener program is not installed.
            Log.Warning("could not open link: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Hands the request to the renderer; RaylibHost.Run makes it before drawing its last frame.
    /// </summary>
    public bool SaveScreenshot(string path) => renderer.RequestCapture(path);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The renderer must go while the window's OpenGL context still exists, so the window
        // closes last.
        microphone.Dispose();
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Relies on both enums numbering their letters in a row: i = 2 pairs C with C. The digits
        // below need the same.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.D0 + i, KeyboardKey.Zero + i));
            list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        // Keys without such a run are paired by hand. PollInput checks only what is in this table,
        // so a key missing here is never reported.
        list.AddRange([
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
        ]);
        return [.. list];
    }
}
