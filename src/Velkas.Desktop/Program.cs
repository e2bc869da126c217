using System.Globalization;
using Velkas.Desktop;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;

// Options for automation: --frames N (quit after N frames), --screenshot FILE (save the last frame as PNG),
// --timing (no frame-rate cap; print the median frame time).
int frames = 0;
string? screenshot = null;
var timing = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
            frames = n;
            i++;
            break;
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i];
            break;
        case "--timing":
            timing = true;
            break;
        default:
            Console.Error.WriteLine($"Velkas: unknown or incomplete option \"{args[i]}\"; use --frames N, --screenshot FILE, --timing");
            return 2;
    }
}

RaylibHost host;
try
{
    host = new RaylibHost(new WindowOptions("Velkas", 1280, 720, Resizable: true));
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine("Velkas cannot start: " + e.Message);
    return 3;
}

using (host)
{
    host.TargetFrameRate = timing ? 0 : 60;
    FirstScene.Register();
    SceneManager.LoadScene(FirstScene.Name);
    host.Run(frames, screenshot);
    if (timing)
    {
        var times = host.FrameSeconds.Skip(Math.Min(10, host.FrameSeconds.Count / 4)).Order().ToList();
        var median = times.Count == 0 ? 0 : times[times.Count / 2] * 1000;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median frame: {median:F3} ms over {times.Count} frames"));
    }
}
if (screenshot is not null && !File.Exists(screenshot))
{
    Console.Error.WriteLine("Velkas: the screenshot was not written: " + screenshot);
    return 1;
}
return 0;
