using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Velkas.Server;
using Velkas.Store;

namespace Velkas.Bench;

/// <summary>
/// The game server's ledger over a SQLite store of its own, told what game ends tell it at a stated rate (the
/// counters, balances and fees of five seats, then the mark a game over waits for): how many changes a second it
/// writes, how many wait, and how long a game end waits for its changes to be stored.
/// </summary>
public sealed class LedgerBench : IBench
{
    public string Name => "ledger";
    public string Description => "ledger [changes per second] [seconds]: the ledger's write rate, backlog and a game end's wait for its changes at an offered load";

    private static readonly string[] Counters = [PlayerCounters.GAMES_PLAYED, PlayerCounters.GAMES_COMPLETED, PlayerCounters.KNOCKOUT,
        ScoreCounters.DICE_COLLECTED, ScoreCounters.COINS_EARNED];

    public int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        double offered = args.Length > 0 ? double.Parse(args[0], inv) : 24_000;
        double seconds = args.Length > 1 ? double.Parse(args[1], inv) : 10;
        string folder = Path.Combine(Path.GetTempPath(), "velkas-ledger-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = StoreFactory.Open(new StoreOptions { DataFolder = folder, StartingCoins = 0 });
            const int players = 2000;
            var now = DateTime.UtcNow;
            for (int i = 0; i < players; i++) store.CreatePlayer("l" + i.ToString(inv), "d" + i.ToString(inv), "n" + i.ToString(inv), now);
            var ledger = new Ledger(store, NullLogger<Ledger>.Instance);
            var clock = Stopwatch.StartNew();
            long told = 0, peak = 0;
            var random = new Random(1);
            // how long each game end waited for its changes to be stored: added on the ledger's thread only
            var stored = new List<double>();
            // one game end: five seats, each with its counters and its balance
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                long due = (long)(clock.Elapsed.TotalSeconds * offered);
                while (told < due)
                {
                    int first = random.Next(players - 5);
                    for (int seat = 0; seat < 5; seat++)
                    {
                        string id = "l" + (first + seat).ToString(inv);
                        foreach (var name in Counters) ledger.Tell(new CounterChange(id, name, 1));
                        ledger.Tell(BalanceChange.coins(id, random.Next(0, 400), null));
                        told += Counters.Length + 1;
                    }
                    ledger.Tell(new FeeChange(Currency.Coins, 10));
                    told++;
                    // as a room does: the game over waits for this mark
                    long markedAt = Stopwatch.GetTimestamp();
                    ledger.Tell(new LedgerMark(() => stored.Add(Stopwatch.GetElapsedTime(markedAt).TotalMilliseconds)));
                }
                peak = Math.Max(peak, ledger.backlog);
                Thread.Sleep(5);
            }
            double window = clock.Elapsed.TotalSeconds;
            long waiting = ledger.backlog;
            long written = told - waiting;
            ledger.drainAsync().Wait(TimeSpan.FromMinutes(2));
            Figures.figure("offered", offered, "changes per s", 0);
            Figures.figure("written", written / window, "changes per s", 0);
            Figures.count("backlog at the end", waiting, "changes");
            Figures.count("peak backlog", peak, "changes");
            Figures.figure("peak backlog", peak / offered, "s of changes", 2);
            Figures.count("batches", ledger.batchesWritten);
            Figures.figure("changes per batch", (double)told / Math.Max(1, ledger.batchesWritten), "", 0);
            Figures.figure("store time per batch", ledger.storeTime.TotalMilliseconds / Math.Max(1, ledger.batchesWritten), "ms", 2);
            var waits = stored.Order().ToArray();
            Figures.figure("game end stored p50", ServerBench.percentile(waits, 0.5), "ms", 2);
            Figures.figure("game end stored p99", ServerBench.percentile(waits, 0.99), "ms", 2);
            return Figures.goal("ledger backlog", peak < offered, "under one second of changes") ? 0 : 1;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
