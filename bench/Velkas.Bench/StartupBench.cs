using System.Diagnostics;
using System.Globalization;
using Velkas.App;
using Velkas.Net;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;

namespace Velkas.Bench;

/// <summary>
/// Time from process start to the first frame of the main-menu scene. Each run is a fresh process of this program
/// (the start-up runs once per process), headless and, when a display or xvfb-run is there, in a window.
/// </summary>
public sealed class StartupBench : IBench
{
    private const string ChildFlag = "--child";
    private const string ResultPrefix = "STARTUP_MS=";

    public string Name => "startup";
    public string Description => "median ms from process start to the main menu's first frame, headless and windowed [runs]";

    public int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == ChildFlag) return RunChild(args[1]);
        var runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 7;
        var status = 0;
        using (var service = new StartupService())
        {
            // a local web service answers the start-up request
            status |= Report("headless with the service", Measure(runs, "headless", xvfb: false, service.Endpoint));
            var windowed = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
                ? Measure(runs, "window", xvfb: false, service.Endpoint)
                : HasXvfb() ? Measure(runs, "window", xvfb: true, service.Endpoint) : null;
            if (!HasXvfb() && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) Figures.note("window with the service", "skipped (no DISPLAY and no xvfb-run)");
            else status |= Report("window with the service", windowed, goalMs: 1000);
        }
        // headless frames take no real time, so the 2 s pause after the refused request is only real in a window
        // with no service the loading screen shows the refused request's message for its 2 s before the menu
        var hasDisplay = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        if (hasDisplay || HasXvfb())
            status |= Report("window without a service", Measure(Math.Min(runs, 3), "window", xvfb: !hasDisplay, ClosedEndpoint()),
                goalMs: 1000 + DrelTCPClient.STARTUP_FAILURE_PAUSE_SECONDS * 1000);
        return status;
    }

    private static int Report(string label, List<double>? times, double goalMs = 0)
    {
        if (times is null || times.Count == 0)
        {
            Figures.note(label, "failed");
            return 1;
        }
        times.Sort();
        double median = times[times.Count / 2];
        Figures.figure(label + " median", median, "ms");
        Figures.figure(label + " min", times[0], "ms");
        Figures.figure(label + " max", times[^1], "ms");
        Figures.count(label + " runs", times.Count);
        if (goalMs <= 0) return 0;
        return Figures.goal(label, median <= goalMs, string.Create(CultureInfo.InvariantCulture, $"within {goalMs:F0} ms")) ? 0 : 1;
    }

    private static bool HasXvfb() => File.Exists("/usr/bin/xvfb-run");

    private static List<double>? Measure(int runs, string mode, bool xvfb, string endpoint)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var times = new List<double>();
        var data = Path.Combine(Path.GetTempPath(), "velkas-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int i = 0, failures = 0; i < runs; i++)
            {
                var info = xvfb ? new ProcessStartInfo("xvfb-run") : new ProcessStartInfo(self);
                if (xvfb)
                {
                    info.ArgumentList.Add("-a");
                    info.ArgumentList.Add(self);
                }
                // a dll run through the dotnet host needs its path first
                if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
                info.ArgumentList.Add("startup");
                info.ArgumentList.Add(ChildFlag);
                info.ArgumentList.Add(mode);
                info.RedirectStandardOutput = true;
                info.RedirectStandardError = true;
                info.Environment["VELKAS_DATA_DIR"] = data;
                info.Environment["VELKAS_TRACKING"] = "off";
                info.Environment["VELKAS_WEB_ENDPOINT"] = endpoint;
                using var p = Process.Start(info)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(60_000))
                {
                    p.Kill(true);
                    return null;
                }
                var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
                // xvfb-run now and then loses the race for a display number; such a run is tried again
                if (line is null && xvfb && ++failures <= 3)
                {
                    i--;
                    continue;
                }
                if (line is null)
                {
                    Console.Error.WriteLine($"{mode} run {i + 1} failed (exit {p.ExitCode}): " + string.Join(" | ", (stderr.Result + stdout.Result).Split('\n').Where(l => l.Length > 0 && !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(5)));
                    return null;
                }
                // the first run also writes the saved files; it counts like any other
                times.Add(double.Parse(line[ResultPrefix.Length..], CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return times;
    }

    private static string ClosedEndpoint()
    {
        using var socket = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        socket.Start();
        return $"http://127.0.0.1:{((System.Net.IPEndPoint)socket.LocalEndpoint).Port}/";
    }

    /// <summary>Answers every post with a short start-up reply.</summary>
    private sealed class StartupService : IDisposable
    {
        private readonly System.Net.HttpListener listener = new();

        public StartupService()
        {
            Endpoint = ClosedEndpoint();
            listener.Prefixes.Add(Endpoint);
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    System.Net.HttpListenerContext c;
                    try { c = await listener.GetContextAsync(); }
                    catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                    c.Response.OutputStream.Write("ip=127.0.0.1&cc=ES"u8);
                    c.Response.Close();
                }
            });
        }

        public string Endpoint { get; }

        public void Dispose() => listener.Close();
    }

    private static int RunChild(string mode)
    {
        Log.WriteToConsole = false;
        // as the desktop program does: the runs after the first compile their start on the other cores, and the
        // start-up's pictures decode while the window opens
        if (AppFiles.CheckDataFolder() is null) StartupProfile.begin(AppFiles.DataFolder);
        GameEntry.DecodeAhead();
        var phases = new List<string>();
        void Mark(string phase) => phases.Add(phase + " " + (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture));
        Mark("main");
        GameHost host = mode == "window" ? new RaylibHost(new WindowOptions("Velkas", 1280, 720, Resizable: false)) : new HeadlessHost();
        using (host)
        {
            double? reached = null;
            SceneManager.SceneStarted += scene =>
            {
                if (scene.Name != SceneNames.MAIN_MENU) return;
                reached ??= 0;
                // the window host draws this frame and then stops
                if (host is RaylibHost) Application.Quit();
            };
            Mark("host");
            SceneManager.SceneLoaded += s => Mark("scene " + s.Name);
            GameEntry.Start();
            Mark("loading-scene-built");
            var limit = Stopwatch.StartNew();
            switch (host)
            {
                case HeadlessHost headless:
                    while (reached is null && limit.Elapsed < TimeSpan.FromSeconds(30)) headless.Step();
                    headless.Step();
                    break;
                case RaylibHost window:
                    window.Run(maxFrames: 3000);
                    break;
            }
            if (reached is null) return 1;
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            if (Environment.GetEnvironmentVariable("VELKAS_BENCH_PHASES") == "1") Console.Error.WriteLine(string.Join(", ", phases));
            Console.WriteLine(ResultPrefix + sinceStart.TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture));
        }
        return 0;
    }
}
