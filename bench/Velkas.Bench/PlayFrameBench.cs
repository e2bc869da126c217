using System.Diagnostics;
using System.Globalization;

namespace Velkas.Bench;

/// <summary>
/// Frame time of a practice game while the seats bid and while the dice are revealed, in a real 1280×720 window
/// (under Xvfb when there is no display): the median and 99th percentile of each phase's frames, goal: median within
/// 8 ms. Runs the table screenshot tool's practice game with the local seat on autoplay (build tools/Velkas.TableShot
/// in Release first).
/// </summary>
public sealed class PlayFrameBench : IBench
{
    public const double MEDIAN_GOAL_MS = 8.0;

    public string Name => "frame-play";
    public string Description => "median and p99 frame time of a practice game while bidding and revealing (raylib, 1280x720)";

    public int Run(string[] args)
    {
        var logic = HeadlessPhases();
        foreach (var (phase, median, p99, n) in logic)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"practice table, headless (scene logic, no drawing): {phase} frames median {median:F3} ms, p99 {p99:F3} ms over {n} frames"));
        var dll = Find();
        if (dll is null)
        {
            Console.Error.WriteLine("frame-play: Velkas.TableShot.dll not found (dotnet build tools/Velkas.TableShot -c Release)");
            return 1;
        }
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display) psi.FileName = "dotnet";
        else
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        var data = Path.Combine(Path.GetTempPath(), "velkas-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        psi.Environment["VELKAS_DATA_DIR"] = data;
        foreach (var a in new[] { dll, "--practice", "--autoplay", "--seed", "3", "--frames", "3000", "--timing" }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(240_000))
            {
                p.Kill(true);
                Console.Error.WriteLine("frame-play: timed out");
                return 1;
            }
            var lines = output.Result.Split('\n').Select(l => l.Trim())
                .Where(l => l.StartsWith("bidding frames", StringComparison.Ordinal) || l.StartsWith("reveal frames", StringComparison.Ordinal)).ToList();
            string where = display ? "raylib" : "raylib under Xvfb";
            foreach (var l in lines) Console.WriteLine("practice table, " + where + ": " + l);
            if (lines.Count < 2 || p.ExitCode != 0)
            {
                Console.Error.WriteLine("frame-play: the run reported no bidding or no reveal frames");
                return 1;
            }
            bool met = lines.All(l => double.Parse(l.Split("median ")[1].Split(' ')[0], CultureInfo.InvariantCulture) <= MEDIAN_GOAL_MS);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal: median within {MEDIAN_GOAL_MS} ms in both phases: {(met ? "met" : "missed")}"));
            return met ? 0 : 1;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine("frame-play: could not start " + psi.FileName + ": " + e.Message);
            return 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The same game without drawing: what the scene's own work costs per frame in each phase.</summary>
    private static List<(string phase, double median, double p99, int n)> HeadlessPhases()
    {
        Velkas.Engine.Diagnostics.Log.WriteToConsole = false;
        var data = Path.Combine(Path.GetTempPath(), "velkas-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var previous = Environment.GetEnvironmentVariable("VELKAS_DATA_DIR");
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", data);
        Velkas.Engine.IO.AppFiles.Reset();
        Velkas.App.SavedFiles.install();
        var samples = new Dictionary<string, List<double>> { ["bidding"] = [], ["reveal"] = [] };
        try
        {
            using var host = new Velkas.Engine.Backends.HeadlessHost();
            var table = Velkas.Match.Flow.PracticeTable.Build(new Velkas.Match.Flow.PracticeTable.Options(seed: 3));
            table.GameObject.AddComponent<Velkas.Match.Flow.PracticeAutoPlayer>();
            var view = table.table.view;
            var watch = new Stopwatch();
            for (int i = 0; i < 6000; i++)
            {
                watch.Restart();
                host.Step();
                double ms = watch.Elapsed.TotalMilliseconds;
                if (view.revealCounter is { } c && c.GameObject.ActiveSelf) samples["reveal"].Add(ms);
                else if (table.bt?.Blackboard.TryGet("MatchState", out int state) == true && state == 4) samples["bidding"].Add(ms);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", previous);
            Velkas.Engine.IO.AppFiles.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return [.. samples.Where(kv => kv.Value.Count > 0).Select(kv =>
        {
            var v = kv.Value.Order().ToList();
            return (kv.Key, v[v.Count / 2], v[Math.Min(v.Count - 1, (int)(v.Count * 0.99))], v.Count);
        })];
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
