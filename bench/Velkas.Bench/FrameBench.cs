/*
 * Runs two separate checks and returns 0 only when both goals are met. HeadlessIdleFrame steps a
 * host without a window in this process; after that FloorComparison starts the desktop program
 * through the callback given to it and compares its median frame with the floor scene's. The
 * headless part comes first, so its figure is printed even when the desktop program has not been
 * built.
 */
using System.Diagnostics;
using System.Globalization;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;

namespace Velkas.Bench;

/// <summary>
/// Frame cost: the median frame of the first scene in a real window (the desktop program, on an Xvfb of its own when
/// there is no display) next to the floor scene, and one headless frame with 1,000 idle components (goal: under 1 ms).
/// </summary>
public sealed class FrameBench : IBench
{
    public string Name => "frame";
    public string Description => "frame [--pairs N]: the first scene next to the floor scene (raylib) and 1,000 idle components (headless)";

    /// <summary>
    /// The empty Update leaves only the engine's own cost per component to measure.
    /// </summary>
    private sealed class Idle : Component
    {
        protected override void Update() { }
    }

    public int Run(string[] args)
    {
        // The result is in seconds: times 1000 for the printed ms, and compared with 0.001 for the
        // goal.
        var headless = HeadlessIdleFrame(1000);
        Figures.figure("headless frame with 1000 idle components median", headless * 1000, "ms", 4);
        bool idle = Figures.goal("headless frame", headless < 0.001, "under 1 ms");
        var dll = WindowRuns.Find("Velkas.Desktop");
        if (dll is null)
        {
            Console.Error.WriteLine("frame: Velkas.Desktop.dll not found (build the solution in Release first)");
            return 1;
        }
        // A folder with a random name, handed to the desktop program as its data folder and
        // removed at the end, so runs share no data.
        var data = Path.Combine(Path.GetTempPath(), "velkas-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            bool met = FloorComparison.Run("first scene", FloorComparison.Pairs(args), runs =>
            {
                var lines = runs.Run(dll, ["--frames", "400", "--timing"], TimeSpan.FromMinutes(2),
                    new Dictionary<string, string> { ["VELKAS_DATA_DIR"] = data });
                var line = lines?.FirstOrDefault(l => l.StartsWith("median frame", StringComparison.Ordinal));
                // Rewrites the line's start to the "median ..." wording that FloorScene prints,
                // for WindowRuns.Median to read; null reports a run that printed no such line.
                return line is null ? null : new Dictionary<string, double> { [""] = WindowRuns.Median(line.Replace("median frame:", "median", StringComparison.Ordinal)) };
            });
            return idle && met ? 0 : 1;
        }
        finally
        {
            // A file still in use must not replace the benchmark's result with an exception.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double HeadlessIdleFrame(int count)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        for (var i = 0; i < count; i++) new GameObject("Idle" + i).AddComponent<Idle>();
        // 60 untimed frames let start-up work and first calls pass before the 2,000 samples.
        host.StepFrames(60);
        var samples = new double[2000];
        var watch = new Stopwatch();
        for (var i = 0; i < samples.Length; i++)
        {
            watch.Restart();
            host.Step();
            samples[i] = watch.Elapsed.TotalSeconds;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }
}
