/*
 * Builds a throwaway store, fills it with N players and times the store's leaderboard queries on
 * it. The order matters: the first open creates the tables, seed writes rows straight into the
 * file, and the second open gives the store that is queried, with its scores brought up to date.
 * The follows are added after that, through the store itself. It sets no goal: the exit code is 0
 * once the queries have run, and 2 for an N below 100.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velkas.Store;

namespace Velkas.Bench;

/// <summary>
/// The leaderboard queries of the store on a SQLite file holding N players with their score counters: the top
/// list, the rows around a player in the middle, the friends of a player following 50 others and a nickname
/// search, each the median and the slowest of a number of runs.
/// </summary>
public sealed class LeaderboardBench : IBench
{
    /// <summary>
    /// An odd number, so the median is a real sample: index 7 of the 15 sorted times.
    /// </summary>
    private const int RUNS = 15;

    public string Name => "leaderboard";
    public string Description => "leaderboard N: the store's leaderboard queries over N players (default 100 000); median and slowest in ms";

    public int Run(string[] args)
    {
        // Text that is not a number throws here; only a number below 100 reaches the usage
        // message.
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
        if (count < 100)
        {
            Console.Error.WriteLine("usage: leaderboard N with N >= 100");
            return 2;
        }
        string folder = Path.Combine(Path.GetTempPath(), "velkas-leaderboard-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Opened only to create the database and its tables, which seed needs; the returned
            // store is not kept.
            StoreFactory.Open(new StoreOptions { DataFolder = folder });
            var seeding = Stopwatch.StartNew();
            seed(Path.Combine(folder, StoreOptions.DatabaseFileName), count);
            Figures.figure("seeded " + count + " players in", seeding.ElapsedMilliseconds, "ms", 0);
            // opening again scores the players seeded past the store, as it does for a database of an older version
            var opening = Stopwatch.StartNew();
            var store = StoreFactory.Open(new StoreOptions { DataFolder = folder });
            Figures.figure("scored them on opening in", opening.ElapsedMilliseconds, "ms", 0);
            // All queries ask on behalf of this player, whose id comes from the middle of the
            // seeding order; the scores are random, so its rank need not be in the middle.
            string middle = id(count / 2);
            var now = DateTime.UtcNow;
            // Steps of 97 spread the followed players out, and the modulo wraps past the end: with
            // 100,000 players, player 50000 follows 50097, 50194 and so on up to 54850.
            for (int i = 1; i <= 50; i++) store.Follow(middle, id((count / 2 + i * 97) % count), true, now);

            measure("top 50", () => store.GetLeaderboard(new LeaderboardQuery(middle, LeaderboardScore.Experience, LeaderboardScope.Top, 50)));
            measure("around, 21", () => store.GetLeaderboard(new LeaderboardQuery(middle, LeaderboardScore.Experience, LeaderboardScope.AroundPlayer, 21)));
            measure("friends", () => store.GetLeaderboard(new LeaderboardQuery(middle, LeaderboardScore.Experience, LeaderboardScope.Friends, 100)));
            // A player with exactly this number exists only when N is at least 4,243, as the
            // numbering starts at 0.
            measure("search", () => store.GetLeaderboard(new LeaderboardQuery(middle, LeaderboardScore.Experience, LeaderboardScope.Search, 50, "player 4242")));
            measure("coins top", () => store.GetLeaderboard(new LeaderboardQuery(middle, LeaderboardScore.Coins, LeaderboardScope.Top, 50)));
            return 0;
        }
        finally
        {
            // Pooled connections keep the database file open, and on Windows an open file cannot
            // be deleted, so the pools are emptied first.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The one place that forms a player id; seed, the follows and the queries must agree on it.
    /// </summary>
    private static string id(int i) => "lb" + i.ToString(CultureInfo.InvariantCulture);

    // one transaction of prepared inserts: the store's own calls would each be a transaction of their own
    private static void seed(string file, int count)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file }.ToString());
        c.Open();
        using var t = c.BeginTransaction();
        using var player = c.CreateCommand();
        player.Transaction = t;
        // The player's id also serves as its device id, which keeps both unique.
        player.CommandText = "INSERT INTO players (id, device_id, nickname, coins, diamonds, created_ms) VALUES ($id, $id, $nick, $coins, 0, 0)";
        var pid = player.Parameters.Add("$id", SqliteType.Text);
        var pnick = player.Parameters.Add("$nick", SqliteType.Text);
        var pcoins = player.Parameters.Add("$coins", SqliteType.Integer);
        using var counter = c.CreateCommand();
        counter.Transaction = t;
        counter.CommandText = "INSERT INTO player_counters (player_id, name, value) VALUES ($id, $name, $value)";
        var cid = counter.Parameters.Add("$id", SqliteType.Text);
        var cname = counter.Parameters.Add("$name", SqliteType.Text);
        var cvalue = counter.Parameters.Add("$value", SqliteType.Integer);
        // A fixed seed gives the same balances and counters for the same N, so runs can be
        // compared.
        var random = new Random(42);
        for (int i = 0; i < count; i++)
        {
            // The commands and their parameters are reused for each row; only the values change,
            // and cid keeps the player's id for both counter inserts below.
            pid.Value = cid.Value = id(i);
            pnick.Value = "Player " + i.ToString(CultureInfo.InvariantCulture);
            pcoins.Value = random.Next(0, 2_000_000);
            player.ExecuteNonQuery();
            cname.Value = ScoreCounters.COINS_EARNED;
            cvalue.Value = random.Next(0, 1_000_000);
            counter.ExecuteNonQuery();
            cname.Value = ScoreCounters.DICE_COLLECTED;
            cvalue.Value = random.Next(0, 60_000);
            counter.ExecuteNonQuery();
        }
        // Without this, disposing the transaction would roll all the rows back.
        t.Commit();
    }

    /// <summary>
    /// Runs the query once untimed and then RUNS times; the printed rows and total come from the
    /// last run, the times from all the timed ones.
    /// </summary>
    private static void measure(string label, Func<LeaderboardPage> query)
    {
        var page = query(); // the first run warms the caches
        var times = new double[RUNS];
        for (int i = 0; i < RUNS; i++)
        {
            var watch = Stopwatch.StartNew();
            page = query();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Figures.count(label + " rows", page.Rows.Count);
        Figures.count(label + " of", page.Total);
        Figures.figure(label + " median", times[RUNS / 2], "ms");
        Figures.figure(label + " slowest", times[^1], "ms");
    }
}
