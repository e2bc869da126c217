/*
 * Plays complete games with random but seeded moves and checks each answer on the way as well as
 * the final standing. PlayTurnsGame and the auction test choose a move from the table's state,
 * send it through the harness and hand the answer to a Referee. The Referee remembers the running
 * decision count, the stream of package types and the game over record, and it ends the loop by
 * setting over. Dice come from DiceRNG and moves from a separate Random, so both must be seeded
 * for a game to repeat.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.VHost.HostHarness;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.VHost;

/// <summary>Whole games through the byte path, every seat played by a seeded policy, checked package by package.</summary>
[Collection(nameof(DiceRNGCollection))]
public class WholeGameTests
{
    /// <summary>
    /// Bounds the loop, so a game that never ends fails the check on over instead of hanging the
    /// run.
    /// </summary>
    private const int STEP_LIMIT = 5000;

    private static DieFace[][] FiveSeats() => Hands(
        Hand(TWO, THREE, FOUR, FIVE, SIX), Hand(ONE, TWO, THREE, FOUR, FIVE), Hand(SIX, SIX, ONE, TWO, TWO),
        Hand(THREE, THREE, FIVE, ONE, FOUR), Hand(FIVE, FIVE, SIX, TWO, ONE));

    /// <summary>
    /// Holds state for one game, so each game needs a new one. Answers must reach Check in the
    /// order they were produced, or the decision count no longer rises by one.
    /// </summary>
    private sealed class Referee(HostHarness harness)
    {
        public int accepted;
        /// <summary>
        /// Starts at 0, so the first accepted decision must carry 1.
        /// </summary>
        public ushort lastCount;
        public bool over;
        public DrelVelkasGameOverDTO? gameOver;
        public readonly List<byte> stream = [];

        /// <summary>Checks one answer against the sequences the table may send and returns it.</summary>
        public List<Received> Check(List<Received> answer, string action)
        {
            stream.AddRange(Types(answer));
            // A lone 80 is a rejection: its type stays in the stream, but the decision count must
            // not move.
            if (answer.Count == 1 && answer[0].type == 80) return answer;
            foreach (var p in answer)
            {
                ushort? count = p.record switch
                {
                    DrelPlayerDecisionDTO d => d.decisions_made,
                    DrelPlayerRerollDiceDTO r => r.decisions_made,
                    DrelPlayerSetDirectionDTO s => s.decisions_made,
                    _ => null,
                };
                // Across packages and rounds the count rises by exactly one: after 7 only 8 is
                // accepted, and a gap or a repeat fails.
                if (count is { } c)
                {
                    Assert.Equal(lastCount + 1, c);
                    lastCount = c;
                    accepted++;
                }
                // Type 81 opens a round; a roll record sent under another type is not held to
                // these rules.
                if (p.record is DrelRollDiceDTO roll && p.type == 81)
                {
                    Assert.Equal(harness.table.players_dice[0], roll.dice);
                    Assert.Equal(harness.table.turn, roll.turn);
                    Assert.True(harness.table.dice_num[roll.turn] > 0, "the round opens at a seat holding dice");
                }
                if (p.record is DrelVelkasGameOverDTO g)
                {
                    over = true;
                    gameOver = g;
                }
            }
            var types = Types(answer);
            // Labels without a case, such as "auction" and "rejected", get only the checks above.
            switch (action)
            {
                case "bid" when harness.table.isTurnsMode:
                    Assert.Equal([14, 16], types);
                    break;
                case "skip":
                    Assert.Equal([137, 138, 16], types);
                    break;
                case "reroll":
                    Assert.Equal([97, 98], types);
                    break;
                case "direction":
                    Assert.Equal([91], types);
                    break;
                case "challenge" when harness.table.isTurnsMode:
                    // What lies between differs with the verdict, so only the two opening types
                    // and the last one are fixed: 81 for another round, 31 for the end.
                    Assert.Equal([14, 79], types[..2]);
                    Assert.True(types[^1] is 81 or 31);
                    break;
            }
            return answer;
        }
    }

    /// <summary>
    /// Runs one game with all the optional rules listed here. The order in which policy is drawn
    /// from is part of the outcome: an added or moved draw changes the game that a seed gives.
    /// </summary>
    private static (Referee referee, HostHarness harness) PlayTurnsGame(int seed)
    {
        DiceRNG.setSeed(seed);
        var policy = new Random(seed);
        var harness = Create(FiveSeats(), turn: 0,
            rules: TableRules.PALIFICO | TableRules.CALZA | TableRules.REVERSE | TableRules.SKIP | TableRules.REROLL);
        var referee = new Referee(harness);
        var table = harness.table;
        for (int step = 0; step < STEP_LIMIT && !referee.over; step++)
        {
            byte seat = table.turn;
            // Picks the move: below 5 a reroll, 5 to 9 a direction change, 10 to 19 a skip where
            // the conditions hold, and otherwise a raise or a challenge.
            int roll = policy.Next(100);
            int diceBefore = table.getTableTotalDice();
            bool ownBid = table.doesLastBidBelongToSlot(seat);
            // Chosen on each step even if another move is played, so its draw is made in those
            // steps too.
            var raise = NextBid(table, seat, policy);
            if (roll < 5)
            {
                byte who = (byte)policy.Next(5);
                // Worked out before the request, because an accepted reroll changes the counter. A
                // seat may reroll while it has dice, has not yet decided this round and is below
                // the limit.
                bool may = table.dice_num[who] > 0 && !table.decisions.Exists(d => (byte)d.owner == who) && table.rollAgainCounter[who] < VelkasTable.REROLL_LIMIT;
                var answer = harness.Reroll(who);
                if (may) referee.Check(answer, "reroll");
                else Assert.Equal([80], Types(answer));
            }
            else if (roll < 10)
            {
                referee.Check(harness.Direction(seat, (byte)policy.Next(2)), table.decisions.Count == 0 ? "direction" : "rejected");
            }
            else if (roll < 20 && table.decisions.Count > 0 && !ownBid && table.bids.Count > 0 && table.bids[^1].amount * 2 < table.getTableTotalDice())
            {
                // The policy skips only over another seat's bid that asks for less than half the
                // dice: with 25 on the table, 12 passes and 13 does not.
                referee.Check(harness.Skip(seat), table.skipCounter[seat] < VelkasTable.SKIP_LIMIT ? "skip" : "rejected");
            }
            else if (ownBid)
            {
                // every other seat skipped: the bidder may only raise
                Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_5_DECISION_BY_SAME_PLAYER, Rejection(harness.Challenge(seat)).reason);
                // The raise was chosen before the refused challenge, so it is still valid only if
                // the rejection left the table as it was.
                Assert.NotNull(raise);
                referee.Check(harness.Bid(seat, raise.amount, raise.die), "bid");
            }
            else if (raise is not null && (table.bids.Count == 0 || roll < 65))
            {
                // With no bid yet there is nothing to challenge, so a raise is made whatever the
                // roll. Later a roll of 65 or more challenges, as does a seat without a possible
                // raise.
                referee.Check(harness.Bid(seat, raise.amount, raise.die), "bid");
            }
            else
            {
                // Every third roll value asks for an exact call: 66 does, 65 and 67 do not.
                referee.Check(harness.Challenge(seat, calza: roll % 3 == 0), "challenge");
                int change = table.getTableTotalDice() - diceBefore;
                // A lost die gives -1, a won exact call +1, and one won by a seat at its full five
                // dice gives 0.
                Assert.True(change is -1 or 0 or 1, "a verdict moves one die at most");
            }
        }
        return (referee, harness);
    }

    // one of the three lowest bids above the round's last that the seat may make; null when there is none
    private static PlayerBid? NextBid(VelkasTable table, byte seat, Random policy)
    {
        var last = table.bids.Count == 0 ? null : table.bids[^1];
        // Once a palifico round has its first decision, a seat with more than one die must keep
        // the face of the last bid; a seat with one die may change it.
        bool locked = table.palifico != INVALID && table.dice_num[seat] > 1 && table.decisions.Count > 0;
        var candidates = new List<PlayerBid>();
        for (byte amount = 1; amount <= table.getTableTotalDice(); amount++)
            for (var face = ONE; face <= SIX; face++)
            {
                var bid = new PlayerBid(amount, face);
                if ((last is null || bid > last) && (!locked || face == last!.die)) candidates.Add(bid);
            }
        if (candidates.Count == 0) return null;
        candidates.Sort((a, b) => a > b ? 1 : a < b ? -1 : 0);
        // The upper bound of Next is exclusive, so the index is 0 to 2, or less with fewer
        // candidates. Small raises let a round gather several bids.
        return candidates[policy.Next(Math.Min(3, candidates.Count))];
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_seeded_turns_game_runs_to_its_end_by_the_rules(int seed)
    {
        var (referee, harness) = PlayTurnsGame(seed);
        var table = harness.table;

        Assert.True(referee.over, "the game ended");
        // Equality shows that no accepted decision was missing from the answers.
        Assert.Equal(table.decisions_made, referee.lastCount);
        Assert.True(referee.stream.Count(t => t == 79) >= 2, "several rounds were judged");
        // Each judged round except the last is followed by a roll, so 12 reveals go with 11 rolls.
        Assert.Equal(referee.stream.Count(t => t == 79) - 1, referee.stream.Count(t => t == 81));
        var over = referee.gameOver!.pack;
        // The game ends when seat 0 is out or when only one seat holds dice.
        Assert.True(table.dice_num[0] == 0 || table.getTotalPlayersWithAtLeastOneDie() == 1);
        for (int seat = 0; seat < 5; seat++)
        {
            Assert.Equal(table.position[seat], over.position[seat]);
            // Place 1 belongs to exactly the seats that still hold dice, so several seats can
            // share it.
            Assert.Equal(table.dice_num[seat] > 0 ? 1 : 0, over.position[seat] == 1 ? 1 : 0);
            Assert.True(over.position[seat] >= 1, "every seat has a place");
            Assert.True(table.rollAgainCounter[seat] <= VelkasTable.REROLL_LIMIT);
            Assert.True(table.skipCounter[seat] <= VelkasTable.SKIP_LIMIT);
        }
        // The highest seat with dice is named winner: counts of 0, 2, 0, 1, 0 map to -1, 1, -1, 3,
        // -1, so seat 3 wins.
        Assert.Equal(table.dice_num.Select((n, s) => n > 0 ? s : -1).Max(), over.winnerSlot);
        Assert.Equal(table.rollAgainCounter[0], over.extraRollsCounter);
        // knockouts given equal the seats knocked out
        Assert.True(over.position.Count(p => p > 1) == over.knockout.Sum(k => k), string.Join(",", over.position) + " / " + string.Join(",", over.knockout));
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var (first, firstHarness) = PlayTurnsGame(11);
        var (second, secondHarness) = PlayTurnsGame(11);

        Assert.Equal(first.stream, second.stream);
        // Makes sure that this seed's game contains skips and rerolls, so the comparison covers
        // them too.
        Assert.Contains((byte)137, first.stream);
        Assert.Contains((byte)97, first.stream);
        Assert.Equal(firstHarness.table.position, secondHarness.table.position);
        Assert.Equal(firstHarness.table.dice_collected, secondHarness.table.dice_collected);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void A_seeded_auction_game_runs_to_its_end_by_the_rules(int seed)
    {
        DiceRNG.setSeed(seed);
        var policy = new Random(seed);
        var harness = Create(FiveSeats(), kind: AUCTION);
        var referee = new Referee(harness);
        var table = harness.table;
        int exchanges = 0;
        for (int step = 0; step < STEP_LIMIT && !referee.over; step++)
        {
            // In an auction there is no single turn, so the next seat is drawn from those that
            // still have to decide. An empty list would mean a stalled table.
            var deciding = Enumerable.Range(0, 5).Select(s => (byte)s).Where(table.hasToDecide).ToList();
            Assert.NotEmpty(deciding);
            byte seat = deciding[policy.Next(deciding.Count)];
            // Read before sending, since the request that completes an exchange empties the list.
            int filledBefore = table.auction_decisions.Count;
            bool challenge = table.bids.Count > 0 && policy.Next(100) < 45;
            List<Received> answer;
            if (challenge)
            {
                answer = referee.Check(harness.Challenge(seat), "auction");
            }
            else
            {
                var last = table.bids.Count == 0 ? null : table.bids[^1];
                // The first bid of a round asks for 1 or 2 dice; later ones repeat the last amount
                // or add one, so 4 leads to 4 or 5, capped at the dice on the table. The face is
                // random, so a bid need not beat the last one.
                byte amount = (byte)Math.Min(table.getTableTotalDice(), (last?.amount ?? 0) + policy.Next(0, 2) + (last is null ? 1 : 0));
                answer = referee.Check(harness.Bid(seat, Math.Max((byte)1, amount), (DieFace)policy.Next(0, 6)), "auction");
            }
            Assert.Equal(102, answer[0].type);
            var state = answer[0].As<DrelAuctionModeDecisionsStateDTO>().slots;
            // The slot holds the seat's place in the order of deciding: with two decisions in, the
            // next seat reads 3.
            Assert.Equal(filledBefore + 1, state[seat]);
            // More than the state package means that this decision completed the exchange, so the
            // collected decisions must be gone.
            if (answer.Count > 1)
            {
                exchanges++;
                Assert.Empty(table.auction_decisions);
                Assert.All(answer.Skip(1), p => Assert.Contains(p.type, new byte[] { 14, 80, 79, 96, 16, 81, 31 }));
                // IndexOf gives -1 when the exchange was settled without a reveal; only a judged
                // round must end in a roll or the game over.
                int reveal = Types(answer).ToList().IndexOf(79);
                if (reveal >= 0)
                    Assert.True(answer[^1].type is 81 or 31);
            }
        }

        Assert.True(referee.over, "the game ended");
        Assert.True(exchanges > 1);
        Assert.Equal(table.decisions_made, referee.lastCount);
        var over = referee.gameOver!.pack;
        Assert.All(over.position, p => Assert.True(p >= 1));
        Assert.Equal(51, over.mode);
    }
}
