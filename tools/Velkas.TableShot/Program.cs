using System.Globalization;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Match.Flow;
using Velkas.TableShot;

// Opens the table scene in a window and plays a game start against the virtual host.
//   --frames N         quit after N frames      --screenshot FILE   save the last frame as PNG
//   --theme NAME       wood, tokio, jungle, sand --seed N           the dealt hands
//   --timing           no frame-rate cap; print the median and 99th-percentile frame times of the frames of the roll
//   --rolls N          throw the dice N times in a row
//   --break N          the server's break of N seconds runs: its clock counts down under the top bar
//   --picker           the local turn opens the flat bid picker
//   --fov DEGREES      the table camera's zoom, as if the player had pinched it there (55 to 80)
//   --tint H,B,C,S     the table cloth's hue (degrees), brightness, contrast and saturation
//   --costume N        every seat's dice wear costume N (0 to 56)
//   --signal MS        the connection bars show a round trip of MS milliseconds
//   --social           an online table: the emote list open, emote bubbles at three seats and a seat's box open
//   --practice         a whole practice game against four bots instead, with --auction, --rules BITS (1 palifico,
//                      2 reverse, 4 calza, 8 reroll, 16 skip), --dice N, --autoplay (the local seat plays by itself) and
//                      --moments FOLDER (screenshots of a bid in flight, the current bid bright and dim, a reveal, a verdict); --timing then prints the
//                      bidding and reveal frames; --clip keeps a shipped clip playing at a bot's seat (with
//                      --moments, two of its frames are saved too)
// Under a headless machine: xvfb-run -a -s "-screen 0 1280x720x24" dotnet Velkas.TableShot.dll --frames 240 --screenshot table.png
int frames = 0, seed = 7;
string? screenshot = null;
string theme = "wood";
bool timing = false;
var practice = false;
var autoplay = false;
var clip = false;
var voice = false;
string? moments = null;
var practiceOptions = new PracticeTable.Options();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
            frames = n; i++; break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var s):
            seed = s; i++; break;
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i]; break;
        case "--theme" when i + 1 < args.Length:
            theme = args[++i]; break;
        case "--timing":
            timing = true; break;
        case "--social":
            TableSceneDemo.social = true; break;
        case "--practice":
            practice = true; break;
        case "--auction":
            practiceOptions = practiceOptions with { auction = true }; break;
        case "--clip":
            clip = true; break;
        case "--voice":
            voice = true; break;
        case "--autoplay":
            autoplay = true; break;
        case "--moments" when i + 1 < args.Length:
            moments = args[++i]; break;
        case "--rules" when i + 1 < args.Length && uint.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var bits) && bits < 32:
            practiceOptions = practiceOptions with { rules = bits }; i++; break;
        case "--dice" when i + 1 < args.Length && byte.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var dice) && dice is >= 1 and <= 5:
            practiceOptions = practiceOptions with { dicePerPlayer = dice }; i++; break;
        case "--break" when i + 1 < args.Length && uint.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var pause):
            TableSceneDemo.breakSeconds = pause; i++; break;
        case "--picker":
            TableSceneDemo.picker = true; break;
        case "--fov" when i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var fov):
            Velkas.App.DataLoader.device.fov = fov; i++; break;
        case "--tint" when i + 1 < args.Length && args[i + 1].Split(',') is { Length: 4 } tint
                           && tint.All(v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out _)):
            TableSceneDemo.tint = [.. tint.Select(v => float.Parse(v, CultureInfo.InvariantCulture))]; i++; break;
        case "--costume" when i + 1 < args.Length && byte.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var costume) && costume < Velkas.Match.View.DieSetup.COSTUMES:
            TableSceneDemo.costume = costume; i++; break;
        case "--signal" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var ms):
            TableSceneDemo.signalMilliseconds = ms; i++; break;
        case "--rolls" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var r):
            TableSceneDemo.extraRolls = Math.Max(0, r - 1); i++; break;
        default:
            Console.Error.WriteLine($"TableShot: unknown or incomplete option \"{args[i]}\"");
            return 2;
    }
}

RaylibHost host;
try
{
    host = new RaylibHost(new WindowOptions("Velkas table", 1280, 720));
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine("TableShot cannot start: " + e.Message);
    return 3;
}
using (host)
{
    host.TargetFrameRate = timing ? 0 : 60;
    if (practice)
    {
        PracticeScene.Register(practiceOptions with { look = theme, seed = seed }, autoplay, moments, clip, voice);
        SceneManager.LoadScene(PracticeTable.SCENE);
    }
    else
    {
        TableSceneDemo.Register(theme, seed);
        SceneManager.LoadScene(TableSceneDemo.SCENE);
    }
    host.Run(frames, screenshot);
    if (timing && practice)
    {
        // frame i of the run is the engine's frame i + 1
        foreach (var phase in new[] { "bidding", "reveal" })
        {
            var frameIndices = Enumerable.Range(0, host.FrameSeconds.Count).Where(i => PracticeScene.phases.GetValueOrDefault(i + 1) == phase).ToList();
            var of = frameIndices.Select(i => host.FrameSeconds[i] * 1000).Order().ToList();
            if (of.Count == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{phase} frames: median {of[of.Count / 2]:F3} ms, p99 {of[Math.Min(of.Count - 1, (int)(of.Count * 0.99))]:F3} ms over {of.Count} frames"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase} draw calls: median {DrawCalls(frameIndices)}"));
        }
    }
    else if (timing)
    {
        // frame i of the list is engine frame i + 1; the first frames load the scene and are left out
        var times = host.FrameSeconds.Where((_, i) => i >= 3 && TableSceneDemo.rollFrames.Contains(i + 1)).Order().ToList();
        double at(double q) => times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(q * times.Count))] * 1000;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"roll frames: median {at(0.5):F3} ms, p99 {at(0.99):F3} ms over {times.Count} frames"));
        var rolled = Enumerable.Range(3, Math.Max(0, host.FrameSeconds.Count - 3)).Where(i => TableSceneDemo.rollFrames.Contains(i + 1)).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"roll draw calls: median {DrawCalls(rolled)}"));
    }
}
// the median draw calls of the frames at these indices that were drawn
int DrawCalls(List<int> frameIndices)
{
    var calls = frameIndices.Select(i => host.FrameDrawCalls[i]).Where(n => n > 0).Order().ToList();
    return calls.Count == 0 ? 0 : calls[calls.Count / 2];
}

if (screenshot is not null && !File.Exists(screenshot))
{
    Console.Error.WriteLine("TableShot: the screenshot was not written: " + screenshot);
    return 1;
}
return 0;
