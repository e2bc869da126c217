using System.Globalization;
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Desktop;
using Velkas.Engine.Core;
using Velkas.Match.Flow;

// Options for automation: --frames N (quit after N frames), --screenshot FILE (save the last frame as PNG),
// --timing (no frame-rate cap; print the median frame time).
// Development entry until the menus come: --practice starts a practice game against four bots, with
// --auction, --rules BITS (1 palifico, 2 reverse, 4 calza, 8 reroll, 16 skip), --dice N, --look NAME, --seed N and
// --autoplay (the local seat plays by itself) and --moments FOLDER (screenshots of a bid in flight, a reveal, a verdict).
int frames = 0;
string? screenshot = null;
var timing = false;
var practice = false;
var practiceOptions = new PracticeTable.Options();
var autoplay = false;
string? moments = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--practice":
            practice = true;
            break;
        case "--auction":
            practiceOptions = practiceOptions with { auction = true };
            break;
        case "--autoplay":
            autoplay = true;
            break;
        case "--moments" when i + 1 < args.Length:
            moments = args[++i];
            break;
        case "--rules" when i + 1 < args.Length && uint.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var bits) && bits < 32:
            practiceOptions = practiceOptions with { rules = bits };
            i++;
            break;
        case "--dice" when i + 1 < args.Length && byte.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var dice) && dice is >= 1 and <= 5:
            practiceOptions = practiceOptions with { dicePerPlayer = dice };
            i++;
            break;
        case "--look" when i + 1 < args.Length:
            practiceOptions = practiceOptions with { look = args[++i] };
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var seed) && seed > 0:
            practiceOptions = practiceOptions with { seed = seed };
            i++;
            break;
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
            Console.Error.WriteLine($"Velkas: unknown or incomplete option \"{args[i]}\"; use --frames N, --screenshot FILE, --timing, " +
                "--practice [--auction] [--rules BITS] [--dice N] [--look wood|tokio|jungle|sand] [--seed N] [--autoplay] [--moments FOLDER]");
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
    if (practice)
    {
        PracticeScene.Register(practiceOptions, autoplay, moments);
        SceneManager.LoadScene(PracticeTable.SCENE);
    }
    else
    {
        GameEntry.Start();
    }
    host.Run(frames, screenshot);
    if (timing)
    {
        var times = host.FrameSeconds.Skip(Math.Min(10, host.FrameSeconds.Count / 4)).Order().ToList();
        var median = times.Count == 0 ? 0 : times[times.Count / 2] * 1000;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median frame: {median:F3} ms over {times.Count} frames"));
        if (practice)
        {
            // frame i of the run is the engine's frame i + 1
            foreach (var phase in new[] { "bidding", "reveal" })
            {
                var of = host.FrameSeconds.Select((s, i) => (s, i)).Where(f => PracticeScene.phases.GetValueOrDefault(f.i + 1) == phase)
                    .Select(f => f.s * 1000).Order().ToList();
                if (of.Count == 0) continue;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{phase} frames: median {of[of.Count / 2]:F3} ms, p99 {of[Math.Min(of.Count - 1, (int)(of.Count * 0.99))]:F3} ms over {of.Count} frames"));
            }
        }
    }
}
if (screenshot is not null && !File.Exists(screenshot))
{
    Console.Error.WriteLine("Velkas: the screenshot was not written: " + screenshot);
    return 1;
}
return 0;
