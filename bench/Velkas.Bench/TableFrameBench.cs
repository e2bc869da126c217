using System.Diagnostics;

namespace Velkas.Bench;

/// <summary>
/// Frame time of the table scene while the local dice roll, in a real 1280×720 window (an Xvfb of its own when
/// there is no display), next to the floor scene: the medians and their ratio, goal within 3× the floor. Runs the
/// table screenshot tool (build tools/Velkas.TableShot in Release first). Arguments: the theme, "--pairs N".
/// </summary>
public sealed class TableFrameBench : IBench
{
    public string Name => "frame-table";
    public string Description => "frame-table [THEME] [--pairs N]: the table scene during a roll next to the floor scene (raylib, 1280x720)";

    public int Run(string[] args)
    {
        var logic = HeadlessRollFrame();
        Figures.figure("headless roll frame median", logic.median, "ms", 3);
        Figures.figure("headless roll frame p99", logic.p99, "ms", 3);
        var dll = WindowRuns.Find("Velkas.TableShot");
        if (dll is null)
        {
            Console.Error.WriteLine("frame-table: Velkas.TableShot.dll not found (dotnet build tools/Velkas.TableShot -c Release)");
            return 1;
        }
        var theme = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "wood";
        var drawCalls = new Dictionary<string, List<double>>();
        bool met = FloorComparison.Run("table " + theme, FloorComparison.Pairs(args), runs =>
        {
            var lines = runs.Run(dll, ["--frames", "1500", "--rolls", "8", "--timing", "--theme", theme], TimeSpan.FromMinutes(3));
            WindowRuns.DrawCalls(lines, drawCalls);
            var line = lines?.FirstOrDefault(l => l.StartsWith("roll frames", StringComparison.Ordinal));
            return line is null ? null : new Dictionary<string, double> { ["roll"] = WindowRuns.Median(line) };
        });
        WindowRuns.PrintDrawCalls("table " + theme, drawCalls);
        return met ? 0 : 1;
    }

    private static (double median, double p99) HeadlessRollFrame()
    {
        Velkas.Engine.Diagnostics.Log.WriteToConsole = false;
        using var host = new Velkas.Engine.Backends.HeadlessHost();
        Velkas.TableShot.TableSceneDemo.rollFrames.Clear();
        Velkas.TableShot.TableSceneDemo.extraRolls = 3;
        Velkas.TableShot.TableSceneDemo.Register("wood");
        Velkas.Engine.Core.SceneManager.LoadScene(Velkas.TableShot.TableSceneDemo.SCENE);
        var samples = new List<double>();
        var watch = new Stopwatch();
        for (int i = 0; i < 600; i++)
        {
            watch.Restart();
            host.Step();
            if (Velkas.TableShot.TableSceneDemo.rollFrames.Contains(Velkas.Engine.Core.Time.FrameCount)) samples.Add(watch.Elapsed.TotalMilliseconds);
        }
        samples.Sort();
        return samples.Count == 0 ? (0, 0) : (samples[samples.Count / 2], samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.99))]);
    }
}
