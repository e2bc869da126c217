/*
 * Times VelkaDiceAI.BotDecide on 4,096 tables that MidGameTable builds up front, so building them
 * stays out of the figures. Run warms the engine up, times each decision on its own for the median
 * and p99, then repeats the same number of decisions under one stopwatch for the rate. The passes
 * share one engine and walk the same tables in order, wrapping round. The exit code is 0 only when
 * the median is under the target.
 */
using System.Diagnostics;
using System.Globalization;
using Velkas.Rules;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Bench;

/// <summary>Cost of one bot decision on mid-game tables of five seats and 25 dice.</summary>
public sealed class BotsBench : IBench
{
    private const double TargetMedianMicroseconds = 20;

    public string Name => "ai";
    public string Description => "median and p99 of one BotDecide on 5-seat, 25-dice tables; decisions per second on one core";

    public int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count becomes 200,000, so count is at least 1
        // and the percentile indexes stay inside the array.
        int count = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 200_000;
        var random = new Random(2024);
        var states = Enumerable.Range(0, 4096).Select(i => MidGameTable(random, (ushort)i)).ToArray();
        var engine = new VelkaDiceAI(7);
        engine.SetBotPersonalities(Enumerable.Range(0, 5).Select(i => new BotPersonality(0.0, 1.0, "VelkasGPT-" + i)).ToArray());

        // warm-up, then one timing per decision
        for (int i = 0; i < 20_000; i++) engine.BotDecide(states[i % states.Length], out _);
        var ticks = new long[count];
        // Indexed by the action's numeric value, here and in the report loop: an AIActionType
        // member numbered 7 or higher would throw.
        var actions = new int[7];
        for (int i = 0; i < count; i++)
        {
            var s = states[i % states.Length];
            long start = Stopwatch.GetTimestamp();
            engine.BotDecide(s, out var decision);
            ticks[i] = Stopwatch.GetTimestamp() - start;
            actions[(int)decision.action]++;
        }
        Array.Sort(ticks);
        double toMicro = 1e6 / Stopwatch.Frequency;
        // With 200,000 sorted timings the median is index 100,000 and p99 is index 198,000.
        double median = ticks[count / 2] * toMicro, p99 = ticks[(int)(count * 0.99)] * toMicro;

        // No timestamps are taken around the calls in this pass, so their cost does not lower the
        // rate.
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) engine.BotDecide(states[i % states.Length], out _);
        wall.Stop();

        Figures.note("decisions", string.Create(CultureInfo.InvariantCulture, $"{count} on {states.Length} tables (5 seats, 25 dice, 1-4 bids)"));
        Figures.figure("decision median", median, "us", 2);
        Figures.figure("decision p99", p99, "us", 2);
        Figures.figure("one core", count / wall.Elapsed.TotalSeconds, "decisions per s", 0);
        foreach (var a in Enum.GetValues<AIActionType>()) Figures.count("action " + a, actions[(int)a]);
        return Figures.goal("decision median", median < TargetMedianMicroseconds,
            string.Create(CultureInfo.InvariantCulture, $"under {TargetMedianMicroseconds} us")) ? 0 : 1;
    }

    // every seat with five dice, the deciding seat's own visible, a short run of rising bids, all rules on
    private static CurrentGameState MidGameTable(Random random, ushort counter)
    {
        const int seats = 5;
        int me = random.Next(seats);
        var hands = new DieFace[seats][];
        for (int i = 0; i < seats; i++)
            hands[i] = Enumerable.Range(0, 5).Select(_ => i == me ? (DieFace)random.Next(6) : DieFace.HIDDEN).ToArray();
        var bids = new HistoricBids();
        int owner = (me + 1) % seats;
        // Opens with 4 to 10 dice on a face from 1 to 5, owned by the seat after the deciding one.
        var last = new PlayerBid((byte)random.Next(4, 11), (DieFace)random.Next(1, 6), (BTPlayers)owner);
        bids.Add(last);
        // Up to three raises follow, so the owners run from me + 1 to me + 4 and the deciding seat
        // has no bid of its own yet.
        for (int b = random.Next(0, 4); b > 0; b--)
        {
            owner = (owner + 1) % seats;
            if (owner == me) owner = (owner + 1) % seats;
            var next = random.Next(3) == 0
                ? new PlayerBid((byte)(last.amount + 1), last.die, (BTPlayers)owner)
                : new PlayerBid(last.amount, (DieFace)Math.Min(5, (int)last.die + 1), (BTPlayers)owner);
            // Ends the run early when a raise fails: on face 5 the face cannot go up, so the same
            // bid comes back and is not higher; 12 dice raised to 13 passes the cap.
            if (!(next > last) || next.amount > 12) break;
            bids.Add(next);
            last = next;
        }
        return new CurrentGameState
        {
            decisionsCounter = counter,
            bids = bids,
            currentBotIndex = (byte)me,
            turnDirectionClockwise = true,
            processPalifico = true,
            processReversa = true,
            processCalza = true,
            processReroll = true,
            processSkip = true,
            playerRerollsLeft = Enumerable.Range(0, seats).Select(_ => random.Next(0, 6)).ToArray(),
            playerSkipsLeft = Enumerable.Range(0, seats).Select(_ => random.Next(0, 4)).ToArray(),
            dice = hands,
        };
    }
}
