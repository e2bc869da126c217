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

    /// <summary>The GL draw calls of each frame, beside <see cref="FrameSeconds"/> (0 for a frame not drawn).</summary>
    public List<int> FrameDrawCalls { get; } = [];

    /// <summary>
    /// A frame that would draw exactly what the window already shows is not drawn again: the input is read and the
    /// frame's time waited out, so a screen where nothing moves costs little. The picture is still drawn again a few
    /// times a second, and always when the window changes size. Off while <see cref="GameHost.Uncapped"/>.
    /// </summary>
    public bool SkipsStillFrames { get; set; } = true;

    private const double STILL_REDRAW_SECONDS = 0.25;

    /// <summary>Runs frames; <paramref name="maxFrames"/> 0 runs until quit. Saves the last frame to <paramref name="screenshotPath"/>.</summary>
    public void Run(int maxFrames = 0, string? screenshotPath = null)
    {
        var frames = 0;
        var watch = new Stopwatch();
        var sinceLastFrame = new Stopwatch();
        var sinceDrawn = Stopwatch.StartNew();
        int drawnSignature = 0;
        (int, int) drawnSize = (0, 0);
        while (true)
        {
            watch.Restart();
            float delta = frames == 0 ? 1f / Math.Max(1, TargetFrameRate) : (float)sinceLastFrame.Elapsed.TotalSeconds;
            sinceLastFrame.Restart();
            RunFrame(delta);
            frames++;
            var last = QuitRequested || Backend.CloseRequested || maxFrames > 0 && frames >= maxFrames;
            if (last && screenshotPath is not null) raylib.SaveScreenshot(screenshotPath);
            bool draw = true;
            if (SkipsStillFrames && !Uncapped && TargetFrameRate > 0 && !last)
            {
                int signature = FrameSignatureValue();
                var size = (Backend.Width, Backend.Height);
                draw = signature != drawnSignature || size != drawnSize || sinceDrawn.Elapsed.TotalSeconds >= STILL_REDRAW_SECONDS;
                drawnSignature = signature;
                drawnSize = size;
            }
            if (draw)
            {
                DrawFrame();
                sinceDrawn.Restart();
            }
            else
            {
                WaitOutFrame(watch.Elapsed.TotalSeconds);
            }
            FrameSeconds.Add(watch.Elapsed.TotalSeconds);
            FrameDrawCalls.Add(draw ? raylib.RaylibRenderer.DrawCalls : 0);
            if (last) break;
        }
        if (!QuitRequested) RequestQuit();
    }

    /// <summary>What drawing would have done besides drawing: read the input, then wait for the frame rate.</summary>
    private void WaitOutFrame(double spentSeconds)
    {
        Raylib.PollInputEvents();
        double left = 1.0 / TargetFrameRate - spentSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }
}
