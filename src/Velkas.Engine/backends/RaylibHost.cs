using System.Diagnostics;
using Raylib_cs;
using Velkas.Engine.Core;

namespace Velkas.Engine.Backends;

/// <summary>Runs the game in a real window until it quits, the window is closed, or a frame limit is reached.</summary>
public sealed class RaylibHost : GameHost
{
    private readonly RaylibBackend raylib;

    public RaylibHost(WindowOptions? options = null) : this(new RaylibBackend(options ?? new WindowOptions())) { }

    private RaylibHost(RaylibBackend backend) : base(backend) => raylib = backend;

    /// <summary>Seconds each frame took from its start until the picture was shown (including any wait for the frame rate).</summary>
    public List<double> FrameSeconds { get; } = [];

    /// <summary>Runs frames; <paramref name="maxFrames"/> 0 runs until quit. Saves the last frame to <paramref name="screenshotPath"/>.</summary>
    public void Run(int maxFrames = 0, string? screenshotPath = null)
    {
        var frames = 0;
        var watch = new Stopwatch();
        while (true)
        {
            watch.Restart();
            RunFrame(frames == 0 ? 1f / Math.Max(1, TargetFrameRate) : Raylib.GetFrameTime());
            frames++;
            var last = QuitRequested || Backend.CloseRequested || maxFrames > 0 && frames >= maxFrames;
            if (last && screenshotPath is not null) raylib.SaveScreenshot(screenshotPath);
            DrawFrame();
            FrameSeconds.Add(watch.Elapsed.TotalSeconds);
            if (last) break;
        }
        if (!QuitRequested) RequestQuit();
    }
}
