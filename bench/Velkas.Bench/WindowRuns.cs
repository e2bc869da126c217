using System.Diagnostics;
using System.Globalization;

namespace Velkas.Bench;

/// <summary>
/// Runs the window programs the frame benchmarks time, each next to the floor scene on the same display: the
/// machine's display, or an Xvfb of the benchmark's own (1280×720, 24 bits) started once and stopped at the end.
/// </summary>
public sealed class WindowRuns : IDisposable
{
    private readonly Process? xvfb;
    private readonly string? display;

    public string Where => xvfb is null ? "raylib" : "raylib under Xvfb";

    public WindowRuns()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi)!;
            _ = xvfb.StandardError.ReadToEndAsync();
            var number = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
            display = ":" + number?.Trim();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or TimeoutException)
        {
            Console.Error.WriteLine("no display and no Xvfb: " + e.Message);
            xvfb = null;
        }
    }

    /// <summary>Runs <c>dotnet DLL ARGS</c> on the display; its output lines, or null when it failed or timed out.</summary>
    public List<string>? Run(string dll, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(true);
                Console.Error.WriteLine(Path.GetFileName(dll) + ": timed out");
                return null;
            }
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine(Path.GetFileName(dll) + " exited with " + p.ExitCode + ": " + errors.Result.Trim());
                return null;
            }
            return [.. output.Result.Split('\n').Select(l => l.Trim())];
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine("could not start dotnet: " + e.Message);
            return null;
        }
    }

    /// <summary>The floor scene's median frame in milliseconds, or null.</summary>
    public double? Floor(int frames = 600)
    {
        var lines = Run(typeof(FloorScene).Assembly.Location, ["frame-floor", frames.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(120));
        var line = lines?.FirstOrDefault(l => l.StartsWith(FloorScene.ResultPrefix, StringComparison.Ordinal));
        if (line is null) return null;
        if (lines!.FirstOrDefault(l => l.StartsWith("GL ", StringComparison.Ordinal)) is { } gl) Renderer = gl;
        return Median(line);
    }

    /// <summary>The GL line the floor scene printed (what the window drew with).</summary>
    public string Renderer { get; private set; } = "";

    /// <summary>The number after "median " in a timing line.</summary>
    public static double Median(string line) =>
        double.Parse(line.Split("median ")[1].Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>Adds each "PHASE draw calls: median N" line of a run to <paramref name="into"/>.</summary>
    public static void DrawCalls(List<string>? lines, Dictionary<string, List<double>> into)
    {
        const string marker = " draw calls: ";
        foreach (var line in lines ?? [])
        {
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at <= 0) continue;
            var phase = line[..at];
            if (!into.TryGetValue(phase, out var list)) into[phase] = list = [];
            list.Add(Median(line));
        }
    }

    /// <summary>"NAME PHASE draw calls: N", the median over the runs, for each phase.</summary>
    public static void PrintDrawCalls(string name, Dictionary<string, List<double>> calls)
    {
        foreach (var (phase, list) in calls)
        {
            var v = list.Order().ToList();
            Figures.count(name + " " + phase + " draw calls", (long)Math.Round(v[v.Count / 2]));
        }
    }

    /// <summary>A program built beside this repository's other projects (Release).</summary>
    public static string? Find(string project)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var folder in new[] { "src", "tools" })
            {
                var candidate = Path.Combine(dir.FullName, folder, project, "bin", "Release", "net10.0", project + ".dll");
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try { xvfb.Kill(true); } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

/// <summary>
/// A window program timed next to the floor scene: floor and program run by turns, <c>pairs</c> times, and each
/// figure is the median of its runs' medians, so a machine that gets busier in the middle moves both alike.
/// </summary>
public static class FloorComparison
{
    public const double RATIO_GOAL = 3.0;

    /// <summary>
    /// Runs and prints "NAME PHASE median", "floor median" and the ratio for each phase the program reports;
    /// false when a run failed or a phase misses the ratio goal.
    /// </summary>
    public static bool Run(string name, int pairs, Func<WindowRuns, Dictionary<string, double>?> program)
    {
        using var runs = new WindowRuns();
        var floors = new List<double>();
        var phases = new Dictionary<string, List<double>>();
        for (int i = 0; i < pairs; i++)
        {
            if (runs.Floor() is not { } floor) return false;
            floors.Add(floor);
            if (program(runs) is not { } medians || medians.Count == 0) return false;
            foreach (var (phase, ms) in medians)
            {
                if (!phases.TryGetValue(phase, out var list)) phases[phase] = list = [];
                list.Add(ms);
            }
        }
        Figures.note("window", runs.Where + ", 1280x720, " + runs.Renderer);
        double floorMedian = MedianOf(floors);
        Figures.figure("floor median", floorMedian, "ms", 3);
        bool met = true;
        foreach (var (phase, list) in phases)
        {
            double median = MedianOf(list);
            string label = name + (phase.Length > 0 ? " " + phase : "");
            Figures.figure(label + " median", median, "ms", 3);
            Figures.ratio(label, median / floorMedian);
            met &= Figures.goal(label + " to floor", median <= RATIO_GOAL * floorMedian,
                string.Create(CultureInfo.InvariantCulture, $"within {RATIO_GOAL}x the floor"));
        }
        return met;
    }

    private static double MedianOf(List<double> values)
    {
        var v = values.Order().ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>"--pairs N" among the arguments, else the default.</summary>
    public static int Pairs(string[] args, int fallback = 3)
    {
        int at = Array.IndexOf(args, "--pairs");
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
    }
}
