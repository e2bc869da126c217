using System.Diagnostics;
using System.Globalization;

namespace Velkas.Bench;

/// <summary>
/// Frame time of a practice game while the seats bid and while the dice are revealed, in a real 1280×720 window
/// (an Xvfb of its own when there is no display), next to the floor scene: each phase's median and its ratio to
/// the floor's, goal within 3× the floor. Runs the table screenshot tool's practice game with the local seat on autoplay (build tools/Velkas.TableShot
/// in Release first).
/// </summary>
public sealed class PlayFrameBench : IBench
{
    public string Name => "frame-play";
    public string Description => "frame-play [--pairs N] [--clip]: a practice game while bidding and revealing next to the floor scene (raylib, 1280x720)";

    public int Run(string[] args)
    {
        foreach (var (phase, median, p99, n) in HeadlessPhases())
        {
            Figures.figure("headless " + phase + " frame median", median, "ms", 3);
            Figures.figure("headless " + phase + " frame p99", p99, "ms", 3);
        }
        var dll = WindowRuns.Find("Velkas.TableShot");
        if (dll is null)
        {
            Console.Error.WriteLine("frame-play: Velkas.TableShot.dll not found (dotnet build tools/Velkas.TableShot -c Release)");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "velkas-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var drawCalls = new Dictionary<string, List<double>>();
            bool met = FloorComparison.Run("practice", FloorComparison.Pairs(args), runs =>
            {
                // --clip: a clip always playing at a bot's seat, to set against a run without it; the game moves by the
                // clock, so the frames must last long enough for a reveal however fast they are drawn
                string[] game = ["--practice", "--autoplay", "--seed", "3", "--frames", "6000", "--timing"];
                var lines = runs.Run(dll, args.Contains("--clip") ? [.. game, "--clip"] : game,
                    TimeSpan.FromMinutes(4), new Dictionary<string, string> { ["VELKAS_DATA_DIR"] = data });
                var phases = new Dictionary<string, double>();
                foreach (var phase in new[] { "bidding", "reveal" })
                    if (lines?.FirstOrDefault(l => l.StartsWith(phase + " frames", StringComparison.Ordinal)) is { } line)
                        phases[phase] = WindowRuns.Median(line);
                WindowRuns.DrawCalls(lines, drawCalls);
                if (phases.Count < 2) Console.Error.WriteLine("frame-play: the run reported no bidding or no reveal frames");
                return phases.Count < 2 ? null : phases;
            });
            WindowRuns.PrintDrawCalls("practice", drawCalls);
            return met ? 0 : 1;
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
}
