using System.Diagnostics;
using System.Globalization;
using Velkas.Diagnostics;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Bench;

/// <summary>
/// Whole offline games headless through the virtual host: seat 0 decided by the engine and sent as client packages,
/// seats 1 to 4 the host's bots, every answer read back through the client's parser and records.
/// </summary>
public sealed class SimulateBench : IBench
{
    private const double TargetGamesPerSecondPerCore = 1000;

    public string Name => "simulate";
    public string Description => "simulate N [turns|auction] [rules]: whole seeded games per second on one core and on all cores";

    private sealed class Totals
    {
        public long games, stalled, rounds, judged, decisions, challenges, exactCalls, roundsWithSkip, skips, rerolls, directions, rejections;

        public void add(OfflineGameSimulation game)
        {
            games++;
            if (!game.isOver) stalled++;
            rounds += game.rounds;
            judged += game.roundsJudged;
            decisions += game.table.decisions_made;
            challenges += game.roundsByChallenge;
            exactCalls += game.roundsByExactCall;
            roundsWithSkip += game.roundsWithSkip;
            skips += game.skips;
            rerolls += game.rerolls;
            directions += game.directionChanges;
            rejections += game.rejections;
        }

        public void add(Totals other)
        {
            games += other.games; stalled += other.stalled; rounds += other.rounds; judged += other.judged;
            decisions += other.decisions; challenges += other.challenges; exactCalls += other.exactCalls;
            roundsWithSkip += other.roundsWithSkip; skips += other.skips; rerolls += other.rerolls;
            directions += other.directions; rejections += other.rejections;
        }
    }

    public int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int count = args.Length > 0 && int.TryParse(args[0], inv, out int n) && n > 0 ? n : 5000;
        bool turns = !args.Contains("auction", StringComparer.OrdinalIgnoreCase);
        uint rules = args.Skip(1).Select(a => uint.TryParse(a, inv, out uint r) ? r : (uint?)null).FirstOrDefault(r => r is not null)
            ?? TableRules.ALL;

        // the host and the table log every step: keep that out of the timing
        Action<CoreLogLevel, string, string?> silent = (_, _, _) => { };
        CoreLog.Written += silent;
        try
        {
            DiceRNG.setSeed(1);
            for (int i = 0; i < Math.Min(200, count); i++) Play(i, turns, rules);

            DiceRNG.setSeed(2024);
            var single = new Totals();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < count; i++) single.add(Play(i, turns, rules));
            wall.Stop();
            double oneCore = count / wall.Elapsed.TotalSeconds;

            int cores = Environment.ProcessorCount;
            var all = new Totals();
            var parallel = Stopwatch.StartNew();
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = cores }, () => new Totals(),
                (i, _, local) => { local.add(Play(count + i, turns, rules)); return local; },
                local => { lock (all) all.add(local); });
            parallel.Stop();
            double allCores = count / parallel.Elapsed.TotalSeconds;

            double g = single.games, judged = Math.Max(1, single.judged);
            Console.WriteLine(string.Create(inv, $"games: {count} ({(turns ? "turns" : "auction")} mode, rules {rules}, 5 seats of 5 dice), stalled: {single.stalled + all.stalled}"));
            Console.WriteLine(string.Create(inv, $"one core: {oneCore:F0} games/s   all {cores} cores: {allCores:F0} games/s   (target >= {TargetGamesPerSecondPerCore} per core)"));
            Console.WriteLine(string.Create(inv, $"per game: {single.rounds / g:F1} rounds, {single.decisions / g:F1} decisions, {single.skips / g:F2} skips, {single.rerolls / g:F2} rerolls, {single.directions / g:F2} direction changes, {single.rejections / g:F2} rejections"));
            Console.WriteLine(string.Create(inv, $"rounds decided by: challenge {100.0 * single.challenges / judged:F1}%, exact call {100.0 * single.exactCalls / judged:F1}%; rounds with a skip {100.0 * single.roundsWithSkip / judged:F1}%"));
            return oneCore >= TargetGamesPerSecondPerCore && single.stalled + all.stalled == 0 ? 0 : 1;
        }
        finally
        {
            CoreLog.Written -= silent;
        }
    }

    private static OfflineGameSimulation Play(int index, bool turns, uint rules)
    {
        var game = new OfflineGameSimulation(new OfflineGameSimulation.Options(index, turns, rules, quiet: true));
        game.playToEnd();
        return game;
    }
}
