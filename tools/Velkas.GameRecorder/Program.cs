using System.Globalization;
using System.Text;
using Velkas.Diagnostics;
using Velkas.GameRecorder;

// Writes the built-in recorded game "offline/replay":
// `dotnet run --project tools/Velkas.GameRecorder -- [--seed N] [--rounds R] [output path]`
// (default assets/offline/replay.txt under the current folder). Without a seed it takes the first seed from 1 on
// whose game holds every kind of event (roll, bid, direction, reroll, challenge, exact call, skip) and lasts at
// least R rounds (default 20).
var inv = CultureInfo.InvariantCulture;
int? seed = null;
int minRounds = 20;
string output = Path.Combine("assets", "offline", "replay.txt");
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], inv);
    else if (args[i] == "--rounds" && i + 1 < args.Length) minRounds = int.Parse(args[++i], inv);
    else output = args[i];
}

// the host logs every step of every game tried
CoreLog.Written += (level, message, _) =>
{
    if (level >= CoreLogLevel.Error) Console.Error.WriteLine(message);
};

var start = new DateTime(2026, 1, 17, 20, 4, 31, DateTimeKind.Utc);
Velkas.Rules.GameData.GameHistory? history = null;
int used = 0;
for (int candidate = seed ?? 1; candidate <= (seed ?? 10_000); candidate++)
{
    var recorded = new GameRecorder(candidate, start).record();
    if (recorded is null) continue;
    if (seed is null && (!GameRecorder.holdsEveryKind(recorded) || recorded.total_waves < minRounds)) continue;
    history = recorded;
    used = candidate;
    break;
}
if (history is null)
{
    Console.Error.WriteLine("no game recorded");
    return 1;
}

var folder = Path.GetDirectoryName(Path.GetFullPath(output));
if (folder is not null) Directory.CreateDirectory(folder);
File.WriteAllText(output, history.ToPercentEncoded(), new UTF8Encoding(false));
Console.WriteLine(string.Create(inv,
    $"{output}: seed {used}, {history.decisions.Count} events, {history.total_waves} rounds, {history.decisions_made} decisions, every kind: {GameRecorder.holdsEveryKind(history)}"));
return 0;
