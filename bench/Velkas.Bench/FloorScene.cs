using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velkas.Engine.Backends;
using Velkas.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Velkas.Bench;

/// <summary>
/// The floor the window benchmarks measure against: a bare raylib program in the same kind of window (size and
/// multisampling chosen as the game chooses them) drawing a table, five cubes and a line of text, uncapped. Its
/// frame time is what this machine's GL costs for the least a table scene could draw.
/// </summary>
public sealed class FloorScene : IBench
{
    public const string ResultPrefix = "floor frames: ";

    public string Name => "frame-floor";
    public string Description => "frame-floor [FRAMES]: the bare table the window benchmarks compare with (run by them)";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 10 ? n : 600;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var quality = RaylibWindow.Open(new WindowOptions("Velkas floor", 1280, 720, Resizable: false),
            GraphicsQuality.FromSetting(Environment.GetEnvironmentVariable("VELKAS_MSAA")));
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("frame-floor: the window could not open");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        var camera = new Camera3D(new Vector3(0, 13, 15), new Vector3(0, 0, 1), Vector3.UnitY, 45, CameraProjection.Perspective);
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            watch.Restart();
            float t = i / 60f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(16, 18, 22, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawCylinder(new Vector3(0, -1, 0), 9, 9, 1, 96, new Color(30, 90, 60, 255));
            for (int d = 0; d < 5; d++)
            {
                var at = new Vector3(-4 + d * 2, 0.5f + MathF.Abs(MathF.Sin(t * 3 + d)) * 1.5f, 3);
                Raylib.DrawCube(at, 1, 1, 1, new Color(235, 235, 225, 255));
                Raylib.DrawCubeWires(at, 1, 1, 1, new Color(40, 40, 40, 255));
            }
            Raylib.EndMode3D();
            Raylib.DrawText("5 Fours", 560, 40, 32, Color.White);
            Raylib.EndDrawing();
            if (i >= 3) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        Raylib.CloseWindow();
        times.Sort();
        Console.WriteLine(quality.Describe());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ResultPrefix}median {times[times.Count / 2]:F3} ms, p99 {times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))]:F3} ms over {times.Count} frames"));
        return 0;
    }
}
