/*
 * Measures how fast DiceRNG hands out dice, first on one thread and then under contention, and how
 * fast PlayerBid compares. Draw and Compare hold the loops, Measure times them, and each is run at
 * a tenth of its size first as a warm-up. There is no goal, so the exit code is 0.
 */
using System.Diagnostics;
using Velkas.Rules;

namespace Velkas.Bench;

/// <summary>Dice draws through the locked face pile (one thread and eight contending) and bid comparisons.</summary>
public sealed class DiceBench : IBench
{
    public string Name => "dice";
    public string Description => "DiceRNG draws/s on 1 and 8 threads, PlayerBid comparisons/s [draws] [comparisons]";

    public int Run(string[] args)
    {
        long draws = args.Length > 0 && long.TryParse(args[0], out var d) ? d : 4_000_000;
        long comparisons = args.Length > 1 && long.TryParse(args[1], out var c) ? c : 100_000_000;

        DiceRNG.setSeed(1);
        Draw(draws / 10); // warm-up

        var single = Measure(() => Draw(draws));
        Figures.figure("randomDie on 1 thread", draws / single.TotalSeconds, "draws per s", 0);

        const int threads = 8;
        // The degree of parallelism is an upper limit: the thread pool may run the eight shares on
        // fewer threads.
        var contended = Measure(() => Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, _ => Draw(draws / threads)));
        // Counts what was really drawn, since the division drops a remainder: 100 draws make 8
        // shares of 12, or 96.
        long total = draws / threads * threads;
        Figures.figure("randomDie on " + threads + " threads", total / contended.TotalSeconds, "draws per s", 0);

        var bids = MakeBids(1024);
        Compare(bids, comparisons / 10); // warm-up
        long higher = 0;
        // The result is kept and printed, so the comparisons cannot be dropped as dead code.
        var compare = Measure(() => higher = Compare(bids, comparisons));
        Figures.figure("PlayerBid > and ==", comparisons / compare.TotalSeconds, "comparisons per s", 0);
        Figures.count("higher", higher);
        return 0;
    }

    private static TimeSpan Measure(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed;
    }

    private static long Draw(long count)
    {
        long sum = 0;
        for (long i = 0; i < count; i++) sum += DiceRNG.randomDie();
        return sum;
    }

    private static PlayerBid[] MakeBids(int count)
    {
        var random = new Random(3);
        return Enumerable.Range(0, count).Select(_ => new PlayerBid((byte)random.Next(1, 26), (DieFace)random.Next(0, 6))).ToArray();
    }

    // each comparison is one > and one == (the checks a new bid of a round goes through)
    private static long Compare(PlayerBid[] bids, long count)
    {
        long higher = 0;
        // Works as a cheap modulo only while the length is a power of two, as 1024 is (mask 1023).
        int mask = bids.Length - 1;
        for (long i = 0; i < count; i++)
        {
            var a = bids[(int)(i & mask)];
            // Pairs index 0 with 3, 1 with 10, and so on; the indexes differ by 6i + 3, which is
            // odd, so no element meets itself.
            var b = bids[(int)((i * 7 + 3) & mask)];
            if (a > b && a != b) higher++;
        }
        return higher;
    }
}
