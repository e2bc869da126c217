/*
 * Measures how many whole seeded games finish per second, first in a plain loop on one thread and
 * then in a parallel loop over the cores. An untimed warm-up comes first, then both timed passes
 * call the same method that plays one game to its end, and the counters of each finished game are
 * summed. The per-game and per-round figures come from the single-thread pass, while stalled games
 * are counted from both. The exit code is 0 only when the speed goal and the scaling goal are met
 * and no game stalled.
 */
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

        /// <summary>
        /// Takes one game after play has stopped; a game that stopped without being over counts as
        /// stalled. The additions are plain, so an instance must belong to one thread or be guarded
        /// by a lock.
        /// </summary>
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
        // A missing, unreadable, zero or negative count falls back to 5000, so "simulate auction"
        // plays 5000 auction games.
        int count = args.Length > 0 && int.TryParse(args[0], inv, out int n) && n > 0 ? n : 5000;
        bool turns = !args.Contains("auction", StringComparer.OrdinalIgnoreCase);
        // The first argument is skipped because it is the count: "simulate 2000 auction 7" gives
        // rules 7. Mapping unreadable words to null keeps an explicit 0 apart from no number at
        // all, which selects TableRules.ALL.
        uint rules = args.Skip(1).Select(a => uint.TryParse(a, inv, out uint r) ? r : (uint?)null).FirstOrDefault(r => r is not null)
            ?? TableRules.ALL;

        // the host and the table log every step: keep that out of the timing
        Action<CoreLogLevel, string, string?> silent = (_, _, _) => { };
        CoreLog.Written += silent;
        try
        {
            // Up to 200 games are played and dropped so that first-call costs such as JIT
            // compilation stay mostly outside the timed passes.
            for (int i = 0; i < Math.Min(200, count); i++) Play(i, turns, rules);

            var single = new Totals();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < count; i++) single.add(Play(i, turns, rules));
            wall.Stop();
            double oneCore = count / wall.Elapsed.TotalSeconds;

            int cores = Environment.ProcessorCount;
            var all = new Totals();
            var parallel = Stopwatch.StartNew();
            // Each worker fills its own Totals and takes the lock only when merging at its end, so
            // counting adds no contention per game. Indexes start at count, so with 5000 games
            // this pass plays seeds 5000 to 9999 and the first pass 0 to 4999.
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = cores }, () => new Totals(),
                (i, _, local) => { local.add(Play(count + i, turns, rules)); return local; },
                local => { lock (all) all.add(local); });
            parallel.Stop();
            double allCores = count / parallel.Elapsed.TotalSeconds;

            // The divisor g is at least 1 because count is; judged rounds can be zero, hence the
            // floor of 1 for the percentages.
            double g = single.games, judged = Math.Max(1, single.judged);
            Figures.note("games", string.Create(inv, $"{count} ({(turns ? "turns" : "auction")} mode, rules {rules}, 5 seats of 5 dice)"));
            Figures.count("stalled", single.stalled + all.stalled);
            Figures.figure("one core", oneCore, "games/s", 0);
            Figures.figure("all cores", allCores, "games/s", 0);
            Figures.count("cores", cores);
            Figures.ratio("all cores to one", allCores / oneCore);
            Figures.figure("rounds per game", single.rounds / g, "");
            Figures.figure("decisions per game", single.decisions / g, "");
            Figures.figure("skips per game", single.skips / g, "", 2);
            Figures.figure("rerolls per game", single.rerolls / g, "", 2);
            Figures.figure("direction changes per game", single.directions / g, "", 2);
            Figures.figure("rejections per game", single.rejections / g, "", 2);
            Figures.figure("rounds decided by a challenge", 100.0 * single.challenges / judged, "%");
            Figures.figure("rounds decided by an exact call", 100.0 * single.exactCalls / judged, "%");
            Figures.figure("rounds with a skip", 100.0 * single.roundsWithSkip / judged, "%");
            bool perCore = Figures.goal("one core", oneCore >= TargetGamesPerSecondPerCore, string.Create(inv, $">= {TargetGamesPerSecondPerCore} games/s"));
            // With fewer than 15 cores this goal counts as met. On 16 cores, 1200 games/s on one
            // core calls for 12000 on all.
            bool scaling = Figures.goal("all cores", cores < 15 || allCores >= 10 * oneCore, "at least 10x one core on 15 cores");
            return perCore && scaling && single.stalled + all.stalled == 0 ? 0 : 1;
        }
        finally
        {
            CoreLog.Written -= silent;
        }
    }

    // each game draws from a source of its own, as the game server's rooms do, so parallel games share no lock
    private static OfflineGameSimulation Play(int index, bool turns, uint rules)
    {
        // The index seeds both the dice and the game options, so a given index asks for the same
        // game each time. The dice source is installed before the game is built and released on
        // return, when only the counters are still read.
        using var dice = DiceRNG.use(new DiceRNG(new Random(index)));
        var game = new OfflineGameSimulation(new OfflineGameSimulation.Options(index, turns, rules, quiet: true));
        game.playToEnd();
        return game;
    }
}
