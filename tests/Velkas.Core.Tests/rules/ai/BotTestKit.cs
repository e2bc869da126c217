/*
 * Gives the bot tests short ways to build a table and an engine with known random draws. A test
 * makes a state with State and chains the With methods, which change that same state and return
 * it. ScriptedRandom takes the place of the engine's random source, so a test can steer the
 * chance-driven steps and count them.
 */
using Velkas.Rules;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Core.Tests.Rules.Ai;

/// <summary>Builds engine states from short texts: a hand "11356" (faces by number), "?" for a hidden die.</summary>
internal static class BotTestKit
{
    /// <summary>
    /// '1' becomes value 0 and '6' value 5. Other characters are not refused, so a text must keep
    /// to 1 to 6 and "?".
    /// </summary>
    public static DieFace[] Hand(string text) =>
        text.Select(c => c == '?' ? DieFace.HIDDEN : (DieFace)(c - '1')).ToArray();

    public static PlayerBid Bid(int amount, DieFace face, int owner) => new((byte)amount, face, (BTPlayers)owner);

    /// <summary>
    /// palificoFace is written out because value 0 is a real face and cannot mean that none is
    /// locked.
    /// </summary>
    public static CurrentGameState State(int me, params string[] hands) => new()
    {
        currentBotIndex = (byte)me,
        dice = hands.Select(Hand).ToArray(),
        bids = new HistoricBids(),
        playerRerollsLeft = new int[hands.Length],
        playerSkipsLeft = new int[hands.Length],
        palificoFace = DieFace.INVALID,
        turnDirectionClockwise = true,
    };

    public static CurrentGameState WithBids(this CurrentGameState s, params PlayerBid[] bids)
    {
        s.bids = new HistoricBids();
        s.bids.AddRange(bids);
        return s;
    }

    /// <summary>
    /// Turns the rule on even when the allowances are zero; give one number per hand.
    /// </summary>
    public static CurrentGameState WithSkips(this CurrentGameState s, params int[] left)
    {
        s.processSkip = true;
        s.playerSkipsLeft = left;
        return s;
    }

    public static CurrentGameState WithRerolls(this CurrentGameState s, params int[] left)
    {
        s.processReroll = true;
        s.playerRerollsLeft = left;
        return s;
    }

    public static VelkaDiceAI Engine(params double[] draws) => new(new ScriptedRandom(draws));

    public static VelkaDiceAI NeutralEngine(params double[] draws)
    {
        var engine = Engine(draws);
        engine.SetBotPersonalities(Enumerable.Range(0, 5).Select(i => new BotPersonality(0.0, 1.0, "VelkasGPT-" + i)).ToArray());
        return engine;
    }
}

/// <summary>
/// Gives the listed draws in order, then 0.999 (no chance-driven branch is taken). An integer draw takes the next
/// listed value v as the position ⌊v × (hi − lo)⌋ in [lo, hi).
/// </summary>
internal sealed class ScriptedRandom(IEnumerable<double> draws) : Random
{
    private readonly Queue<double> queue = new(draws);

    public int DoubleDraws { get; private set; }
    public int IntDraws { get; private set; }

    private double Next01() => queue.Count > 0 ? queue.Dequeue() : 0.999;

    public override double NextDouble()
    {
        DoubleDraws++;
        return Next01();
    }

    /// <summary>
    /// Takes from the same queue as NextDouble: a listed 0.5 over [0, 6) gives 3, and the fallback
    /// 0.999 gives 5. Listed values must stay below 1, since 1.0 would return maxValue itself. An
    /// empty range takes nothing from the queue but is still counted.
    /// </summary>
    public override int Next(int minValue, int maxValue)
    {
        IntDraws++;
        return maxValue <= minValue ? minValue : minValue + (int)(Next01() * (maxValue - minValue));
    }

    public override int Next(int maxValue) => Next(0, maxValue);
}
