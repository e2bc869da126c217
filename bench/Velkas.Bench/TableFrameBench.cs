using System.Diagnostics;
using System.Globalization;

namespace Velkas.Bench;

/// <summary>
/// Frame time of the table scene while the local dice roll, in a real 1280×720 window (under Xvfb when there is no
/// display): the median and the 99th percentile of the roll's frames, goal: median within 8 ms. Runs the table
/// screenshot tool (build tools/Velkas.TableShot in Release first); optional argument: the theme.
/// </summary>
public sealed class TableFrameBench : IBench
{
    public const double MEDIAN_GOAL_MS = 8.0;

    public string Name => "frame-table";
    public string Description => "median and p99 frame time of the table scene during a roll (raylib, 1280x720)";

    public int Run(string[] args)
    {
        var logic = HeadlessRollFrame();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"table scene, headless (scene logic, no drawing): roll frames median {logic.median:F3} ms, p99 {logic.p99:F3} ms"));
        var dll = Find();
        if (dll is null)
        {
            Console.Error.WriteLine("frame-table: Velkas.TableShot.dll not found (dotnet build tools/Velkas.TableShot -c Release)");
            return 1;
        }
        var theme = args.Length > 0 ? args[0] : "wood";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display) psi.FileName = "dotnet";
        else
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { dll, "--frames", "1500", "--rolls", "8", "--timing", "--theme", theme }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
            {
                p.Kill(true);
                Console.Error.WriteLine("frame-table: timed out");
                return 1;
            }
            var line = output.Result.Split('\n').FirstOrDefault(l => l.StartsWith("roll frames", StringComparison.Ordinal))?.Trim();
            Console.WriteLine("table scene (" + theme + "), raylib" + (display ? "" : " under Xvfb") + ": " + (line ?? "no timing reported"));
            if (line is null || p.ExitCode != 0) return 1;
            var median = double.Parse(line.Split("median ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal: median within {MEDIAN_GOAL_MS} ms: {(median <= MEDIAN_GOAL_MS ? "met" : "missed")}"));
            return median <= MEDIAN_GOAL_MS ? 0 : 1;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine("frame-table: could not start " + psi.FileName + ": " + e.Message);
            return 1;
        }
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

    private static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "Velkas.TableShot", "bin", "Release", "net10.0", "Velkas.TableShot.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
