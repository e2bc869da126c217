using System.Diagnostics;
using System.Globalization;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;

namespace Velkas.Bench;

/// <summary>
/// Frame cost: the median frame of the first scene in a real window (the desktop program, under Xvfb when there is
/// no display), and one headless frame with 1,000 idle components (goal: well under 1 ms).
/// </summary>
public sealed class FrameBench : IBench
{
    public string Name => "frame";
    public string Description => "median frame time of the first scene (raylib) and of 1,000 idle components (headless)";

    private sealed class Idle : Component
    {
        protected override void Update() { }
    }

    public int Run(string[] args)
    {
        var headless = HeadlessIdleFrame(1000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless frame, 1,000 idle components: median {headless * 1000:F4} ms (goal < 1 ms)"));
        var windowed = WindowedFirstScene();
        return headless < 0.001 && windowed ? 0 : 1;
    }

    private static double HeadlessIdleFrame(int count)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        for (var i = 0; i < count; i++) new GameObject("Idle" + i).AddComponent<Idle>();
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

    private static bool WindowedFirstScene()
    {
        var dll = FindDesktop();
        if (dll is null)
        {
            Console.Error.WriteLine("first scene: Velkas.Desktop.dll not found (build the solution in Release first)");
            return false;
        }
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay)
        {
            psi.FileName = "dotnet";
        }
        else
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { dll, "--frames", "400", "--timing" }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); Console.Error.WriteLine("first scene: timed out"); return false; }
            var line = output.Result.Split('\n').FirstOrDefault(l => l.StartsWith("median frame", StringComparison.Ordinal));
            Console.WriteLine("first scene, raylib backend" + (hasDisplay ? "" : " under Xvfb") + ": " + (line ?? "no timing reported").Trim());
            return p.ExitCode == 0 && line is not null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine("first scene: could not start " + psi.FileName + ": " + e.Message);
            return false;
        }
    }

    private static string? FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Velkas.Desktop", "bin", "Release", "net10.0", "Velkas.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
