/*
 * Drives VelkaDiceAI.BotDecide over whole tables and checks that each answer is complete and that
 * a raise is legal. Small hand-built tables pin single decisions, while an exhaustive loop and
 * RandomTable cover many more, with IsLegalRaise over a fresh Precompute as the judge. RandomTable
 * returns the table as the deciding seat sees it together with the revealed round, which goes to
 * OnRoundRevealed after the decision so that the engine learns between tables. The second class
 * checks the challenge floor and counts random draws through ScriptedRandom.
 */
using Velkas.Rules;
using static Velkas.Core.Tests.Rules.Ai.BotTestKit;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Core.Tests.Rules.Ai;

public class BotDecideTests
{
    [Fact]
    public void A_seat_without_a_hand_challenges_with_no_bid()
    {
        var engine = NeutralEngine();
        // Seat 3 does not exist on a table of two hands, so the engine finds no hand to read. The
        // same state is then reused with a valid seat whose hand is null, and last comes a state
        // with nothing set.
        var s = State(3, "12", "34").WithBids(Bid(1, DieFace.TWO, 0));
        engine.BotDecide(s, out var outside);
        Assert.Equal(AIActionType.VELKA, outside.action);
        Assert.Null(outside.bid);

        s.currentBotIndex = 1;
        s.dice![1] = null!;
        engine.BotDecide(s, out var noHand);
        Assert.Equal(AIActionType.VELKA, noHand.action);
        Assert.Null(noHand.bid);

        engine.BotDecide(new CurrentGameState(), out var noTable);
        Assert.Equal(AIActionType.VELKA, noTable.action);
    }

    [Fact]
    public void Own_bid_without_a_legal_raise_is_challenged_instead_of_refused()
    {
        // my five sixes on a five-dice table: nothing above it fits, so the one-more fallback would be refused
        var s = State(0, "666", "??").WithBids(Bid(5, DieFace.SIX, 0));
        var engine = NeutralEngine();
        engine.BotDecide(s, out var decision);
        Assert.Equal(AIActionType.VELKA, decision.action);
        Assert.Null(decision.bid);
    }

    [Fact]
    public void Own_bid_with_room_is_raised_legally()
    {
        var s = State(0, "666", "?????", "?????").WithBids(Bid(3, DieFace.SIX, 0));
        // Several seeds, since the engine makes its own random choices; the raise must be legal
        // whichever way they fall.
        for (int seed = 0; seed < 20; seed++)
        {
            new VelkaDiceAI(seed).BotDecide(s, out var decision);
            Assert.Equal(AIActionType.BID, decision.action);
            Assert.True(IsLegalRaise(Precompute(s), s, s.bids![^1], decision.bid));
        }
    }

    [Fact]
    public void One_die_bot_facing_a_doubtful_bid_skips_while_it_can()
    {
        // pAt of four fives from eight unseen ≈ 0.26: below the floor, above 0.12
        var s = State(0, "2", "????", "????").WithSkips(1, 1, 1).WithBids(Bid(4, DieFace.FIVE, 1));
        var engine = NeutralEngine();
        engine.BotDecide(s, out var decision);
        Assert.Equal(AIActionType.SKIP, decision.action);
        Assert.Null(decision.bid);

        // WithSkips changes s itself, so this is the same table with seat 0's one skip spent. The
        // skips left to the other seats must not count for it.
        engine.BotDecide(s.WithSkips(0, 1, 1), out decision);
        Assert.NotEqual(AIActionType.SKIP, decision.action);
    }

    [Fact]
    public void Challenge_when_the_last_bid_cannot_hold()
    {
        // The hand shows neither a five nor a one and four dice are unseen, so five fives would
        // need five hits from four dice: the chance is zero.
        var s = State(0, "23", "??", "??").WithBids(Bid(5, DieFace.FIVE, 1));
        NeutralEngine().BotDecide(s, out var decision);
        Assert.Equal(AIActionType.VELKA, decision.action);
    }

    [Fact]
    public void A_seeded_engine_repeats_its_decisions()
    {
        var first = PlaySequence(new VelkaDiceAI(1234));
        var second = PlaySequence(new VelkaDiceAI(1234));
        Assert.Equal(first, second);
        // Guards the equality above, which would also hold for an engine that ignored its seed.
        Assert.NotEqual(first, PlaySequence(new VelkaDiceAI(99)));
    }

    // a run of decisions over varied tables, learning between them
    private static List<string> PlaySequence(VelkaDiceAI engine)
    {
        engine.SetBotPersonalities(Enumerable.Range(0, 5).Select(i => new BotPersonality(0.0, 1.0, "VelkasGPT-" + i)).ToArray());
        // Seeded afresh on each call, so the engines meet the same 300 tables and differ just by
        // their own seed.
        var random = new Random(5);
        var decisions = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            var (decision, reveal) = RandomTable(random, (ushort)i);
            engine.BotDecide(decision, out var result);
            decisions.Add(result.ToString());
            // Learning follows the decision at i = 9, 19 and so on, 30 times in the run, so the
            // repeat covers the engine's memory as well as its draws.
            if (i % 10 == 9) engine.OnRoundRevealed(reveal);
        }
        return decisions;
    }

    // a random table seen from a random seat, with a round of bids in order, and its revealed twin
    internal static (CurrentGameState decision, CurrentGameState reveal) RandomTable(Random random, ushort counter, int maxDice = 5)
    {
        int seats = 5;
        var faces = Enumerable.Range(0, seats)
            .Select(_ => Enumerable.Range(0, random.Next(0, maxDice + 1)).Select(_ => (DieFace)random.Next(6)).ToArray())
            .ToArray();
        int me = random.Next(seats);
        // An empty hand for the deciding seat is replaced by one die. This must come before the
        // total is summed, because the total caps the bids and has to include that die.
        if (faces[me].Length == 0) faces[me] = [(DieFace)random.Next(6)];
        int total = faces.Sum(f => f.Length);
        var bids = new HistoricBids();
        int bidCount = random.Next(0, 6);
        PlayerBid? last = null;
        for (int b = 0; b < bidCount; b++)
        {
            // The owner is drawn freely, not in turn order, so the last bid may belong to the
            // deciding seat itself.
            var next = RandomRaise(random, last, total, random.Next(seats));
            if (next is null) break;
            bids.Add(next);
            last = next;
        }
        // Five independent rule switches in one number from 0 to 31: 19 is 16 + 2 + 1, which turns
        // on skip, reversa and palifico and leaves calza and reroll off.
        var rules = random.Next(32);
        // The initializers run from top to bottom and draw from the same random, so moving one
        // changes the tables that a seed gives. An allowance is zero when its rule is off. Another
        // seat's hand is shown about one time in eight and otherwise becomes as many HIDDEN dice,
        // so the number of dice stays true.
        var decision = new CurrentGameState
        {
            decisionsCounter = counter,
            bids = bids,
            currentBotIndex = (byte)me,
            palificoFace = random.Next(4) == 0 && bids.Count > 0 ? bids[0].die : DieFace.INVALID,
            turnDirectionClockwise = random.Next(2) == 0,
            processPalifico = (rules & 1) != 0,
            processReversa = (rules & 2) != 0,
            processCalza = (rules & 4) != 0,
            processReroll = (rules & 8) != 0,
            processSkip = (rules & 16) != 0,
            playerRerollsLeft = Enumerable.Range(0, seats).Select(_ => (rules & 8) != 0 ? random.Next(0, 6) : 0).ToArray(),
            playerSkipsLeft = Enumerable.Range(0, seats).Select(_ => (rules & 16) != 0 ? random.Next(0, 4) : 0).ToArray(),
            dice = faces.Select((hand, i) => i == me || random.Next(8) == 0 ? hand : hand.Select(_ => DieFace.HIDDEN).ToArray()).ToArray(),
        };
        // Shares the bids list and the hands with the decision state instead of copying them, so a
        // bid added through one state shows in the other.
        var reveal = new CurrentGameState { bids = bids, dice = faces, currentBotIndex = (byte)me };
        return (decision, reveal);
    }

    private static PlayerBid? RandomRaise(Random random, PlayerBid? last, int total, int owner)
    {
        // Tries up to 20 random bids and keeps the first that fits the table and beats the last
        // one. Null means that none came up, which ends the round of bids; it does not prove that
        // no raise exists.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var face = (DieFace)random.Next(6);
            int amount = random.Next(1, Math.Max(2, total + 1));
            var bid = new PlayerBid((byte)amount, face, (BTPlayers)owner);
            if (amount <= total && (last is null || bid > last)) return bid;
        }
        return null;
    }

    [Fact]
    public void Every_bid_over_small_tables_is_a_legal_raise()
    {
        // every hand of up to two dice per seat over three seats, with every last bid on the table, from each seat
        var engine = NeutralEngine();
        var hands = new List<DieFace[]> { Array.Empty<DieFace>() };
        for (int a = 0; a < 6; a++)
        {
            hands.Add([(DieFace)a]);
            // Starts at a, so a pair is listed once whatever its order: 1 empty hand, 6 single
            // dice and 21 pairs make 28 hands.
            for (int b = a; b < 6; b++) hands.Add([(DieFace)a, (DieFace)b]);
        }
        int checkedBids = 0;
        // The loops build 149,472 states, more than a ushort can count, so this wraps past 65,535
        // to 0 twice. That relies on unchecked arithmetic, the C# default.
        ushort counter = 0;
        foreach (var mine in hands.Where(h => h.Length > 0))
        foreach (var other in hands)
        foreach (var third in new[] { Array.Empty<DieFace>(), [DieFace.HIDDEN], [DieFace.HIDDEN, DieFace.HIDDEN] })
        {
            int total = mine.Length + other.Length + third.Length;
            for (int amount = 0; amount <= total; amount++)
            for (int face = 0; face < 6; face++)
            foreach (bool palifico in new[] { false, true })
            {
                // The hand in other reaches the engine as HIDDEN dice, so just its length matters.
                // Reversa is on only while there is no bid.
                var s = new CurrentGameState
                {
                    decisionsCounter = counter++,
                    currentBotIndex = 0,
                    dice = [mine, other.Select(_ => DieFace.HIDDEN).ToArray(), third],
                    bids = new HistoricBids(),
                    processCalza = true,
                    processSkip = true,
                    processReroll = true,
                    processReversa = amount == 0,
                    processPalifico = palifico,
                    palificoFace = palifico ? (DieFace)face : DieFace.INVALID,
                    playerSkipsLeft = [1, 1, 1],
                    playerRerollsLeft = [1, 1, 1],
                };
                // The owner is seat 1 for an even amount and seat 2 for an odd one, never the
                // deciding seat 0. Amount 0 leaves the table without a bid, so the engine decides
                // as the opener.
                if (amount > 0) s.bids.Add(new PlayerBid((byte)amount, (DieFace)face, (BTPlayers)(1 + amount % 2)));
                engine.BotDecide(s, out var decision);
                Assert.NotEqual(AIActionType.INVALID, decision.action);
                Assert.Equal(decision.action == AIActionType.BID, decision.bid is not null);
                if (decision.action != AIActionType.BID) continue;
                checkedBids++;
                Assert.InRange(decision.bid!.amount, 1, total);
                if (amount > 0) Assert.True(IsLegalRaise(Precompute(s), s, s.bids[^1], decision.bid), decision.bid + " after " + s.bids[^1]);
            }
        }
        // Without this the loop would also pass for an engine that never bids.
        Assert.True(checkedBids > 1000);
    }

    [Fact]
    public void Random_mid_game_tables_always_get_a_complete_decision()
    {
        var engine = NeutralEngine();
        var random = new Random(77);
        for (int i = 0; i < 3000; i++)
        {
            var (s, reveal) = RandomTable(random, (ushort)i);
            engine.BotDecide(s, out var decision);
            Assert.NotEqual(AIActionType.INVALID, decision.action);
            Assert.Equal(decision.action == AIActionType.BID, decision.bid is not null);
            if (decision.action == AIActionType.BID && s.bids!.Count > 0)
                Assert.True(IsLegalRaise(Precompute(s), s, s.bids[^1], decision.bid));
            // A seat may not call its own bid exact, and the random owners make that case turn up
            // here.
            if (decision.action == AIActionType.CALZA) Assert.NotEqual(s.currentBotIndex, (int)s.bids![^1].owner);
            if (i % 7 == 0) engine.OnRoundRevealed(reveal);
        }
    }
}

public class BotDecideFloorAndDrawTests
{
    /// <summary>
    /// The expected floors fit 0.25 × risk, lowered to 0.28 for a single die and to 0.24 heads up,
    /// then shifted by 0.12 × (0.5 − trust). In the last row 0.25 × 0.8 = 0.2 is already under
    /// 0.24, and trust 0.9 takes off 0.048, which leaves 0.152.
    /// </summary>
    [Theory]
    [InlineData(1.0, 5, false, 0.5, 0.25)]
    [InlineData(1.35, 5, false, 0.5, 0.3375)]
    [InlineData(1.35, 1, false, 0.5, 0.28)]
    [InlineData(1.35, 2, false, 0.5, 0.3375)]
    [InlineData(1.0, 5, true, 0.5, 0.24)]
    [InlineData(1.0, 5, false, 0.9, 0.25 - 0.8 * 0.06)]
    [InlineData(1.0, 5, false, 0.1, 0.25 + 0.8 * 0.06)]
    [InlineData(0.8, 5, true, 0.9, 0.152)]
    public void Challenge_floor_follows_risk_stack_table_and_bidder_trust(double risk, int myDice, bool headsUp, double trust, double expected)
    {
        var engine = NeutralEngine();
        var s = State(0, "2", "?", "?");
        engine.ResetTableMemory(3, trust);
        Assert.Equal(expected, engine.VelkaFloor(s, Bid(2, DieFace.FIVE, 1), risk, myDice, headsUp), 12);
    }

    [Fact]
    public void Exact_call_draws_for_the_trust_gamble_only_when_it_could_win()
    {
        // two ones from five unseen: pAt ≈ 0.196, pExact ≈ 0.161; a neutral bidder is no gamble and no draw is made
        var s = State(0, "234", "?????").WithBids(Bid(2, DieFace.ONE, 1));
        s.processCalza = true;
        // With an empty list each draw is 0.999, which loses the gamble. Both calls below
        // therefore return false, and the draw count is what tells a gamble not tried from one
        // tried and lost.
        var random = new ScriptedRandom([]);
        var engine = new VelkaDiceAI(random);
        var pre = Precompute(s);
        double pAt = engine.ScoreBid(pre, s.bids![^1], out _), pExact = engine.BinomialPMF(5, 1.0 / 6, 2);
        Assert.False(engine.ShouldCalza(pre, s, s.bids[^1], 0, pAt, pExact));
        Assert.Equal(0, random.DoubleDraws);
        engine.ResetTableMemory(2, 0.9);
        Assert.False(engine.ShouldCalza(pre, s, s.bids[^1], 0, pAt, pExact));
        Assert.Equal(1, random.DoubleDraws);
    }

    [Theory]
    // honest, not masked, no two ones: choice, mask, one sizing
    [InlineData("22346", new[] { 0.99, 0.99 }, 3, 0)]
    // honest and masked: choice, mask, three sizings
    [InlineData("22346", new[] { 0.99, 0.0 }, 5, 0)]
    // honest with two ones: choice, mask, the face sizing and the ones sizing
    [InlineData("11346", new[] { 0.99, 0.99 }, 4, 0)]
    // bluff onto an absent face: choice, absent draw, the face pick, one sizing
    [InlineData("22346", new[] { 0.0, 0.0, 0.0 }, 3, 1)]
    // bluff with every face held once: choice and three sizings
    [InlineData("23456", new[] { 0.0 }, 4, 0)]
    public void Opening_draws_in_a_fixed_order(string hand, double[] draws, int doubles, int ints)
    {
        // The counts matter because an extra or missing draw would shift the later ones and change
        // what a seed gives. An integer draw takes from the same list but has its own count: in
        // the absent-face row the three zeros serve two double draws and the face pick, and the
        // sizing gets 0.999.
        var random = new ScriptedRandom(draws);
        var engine = new VelkaDiceAI(random);
        engine.BotDecide(State(0, hand, "?????", "?????", "?????", "?????"), out var decision);
        Assert.Equal(AIActionType.BID, decision.action);
        Assert.Equal(doubles, random.DoubleDraws);
        Assert.Equal(ints, random.IntDraws);
    }
}
