/*
 * Drives a five-seat VirtualHost through OfflineClient and checks what its bots do when
 * AITakesAction is called. A test builds hands and a table with Create, may send bids or set table
 * fields directly, makes the call, then compares the returned packages and the table state. Tests
 * whose outcome hangs on a bot's choice seed DiceRNG first, and the shared xUnit collection keeps
 * classes that use that generator from running in parallel. The feed and logging tests instead
 * capture CoreLog messages and turn the JSON inside them back into the engine's input.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velkas.Core.Tests.Rules;
using Velkas.Diagnostics;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.Offline.OfflineClient;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.Offline;

/// <summary>The host's bots: who acts, what reaches the table, the retry after a refusal, the memory feed.</summary>
[Collection(nameof(DiceRNGCollection))]
public class BotTests
{
    /// <summary>
    /// Builds new arrays on each call, so a test may replace a hand without changing what another
    /// test sees.
    /// </summary>
    private static DieFace[][] FullHands() =>
    [
        Hand(TWO, THREE, FOUR, FIVE, SIX), Hand(ONE, TWO, THREE, FOUR, FIVE), Hand(SIX, SIX, ONE, TWO, TWO),
        Hand(THREE, THREE, FIVE, ONE, FOUR), Hand(FIVE, FIVE, SIX, TWO, ONE),
    ];

    private static VirtualHost.SeatRequest Bid(byte seat, byte amount, DieFace face) =>
        VirtualHost.SeatRequest.Bid(new PlayerBid(amount, face), seat);

    [Fact]
    public void A_bot_in_turn_opens_the_round_with_an_accepted_bid_of_its_own_seat()
    {
        DiceRNG.setSeed(3);
        var client = Create(FullHands(), turn: 2, rules: 0);

        client.host.AITakesAction(0);
        var answer = client.ReadAll();

        // Type 14 carries the decision record and type 16 the new turn, so the decision has to
        // reach the client before the turn moves from seat 2 to seat 3.
        Assert.Equal([14, 16], Types(answer));
        var decision = Assert.IsType<DrelPlayerDecisionDTO>(answer[0].record);
        Assert.Equal(2, decision.turn);
        Assert.False(decision.doubt);
        Assert.Equal(3, client.table.turn);
    }

    /// <summary>
    /// The two cases fail to act for different reasons: seat 0 holds five dice but is the local
    /// seat, while seat 2 is a bot seat whose hand is emptied below.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void No_bot_acts_for_the_local_seat_or_for_a_seat_without_dice(byte turn)
    {
        var hands = FullHands();
        hands[2] = Hand();
        var client = Create(hands, turn, rules: 0);

        client.host.AITakesAction(0);

        Assert.Empty(client.ReadAll());
        Assert.Equal(0, client.table.decisions_made);
        Assert.Equal(turn, client.table.turn);
    }

    /// <summary>
    /// Seats 0 and 3 are ruled out, which leaves 1, 2 and 4. One run shows a single choice, so
    /// forty seeds are tried and the seats that acted are gathered in a set.
    /// </summary>
    [Fact]
    public void In_an_auction_the_owner_of_the_last_bid_and_the_local_seat_are_never_chosen()
    {
        var chosen = new HashSet<byte>();
        for (int seed = 0; seed < 40; seed++)
        {
            DiceRNG.setSeed(seed);
            var client = Create(FullHands(), turn: 0, rules: 0, turns: false);
            // Seat 3's two FIVEs stay the last bid although seat 4 sends one SIX afterwards, so
            // the owner of the last bid is not simply the last sender.
            foreach (var (seat, amount, face) in new (byte, byte, DieFace)[] { (0, 1, TWO), (1, 1, THREE), (2, 1, FOUR), (3, 2, FIVE), (4, 1, SIX) })
                client.Send(Bid(seat, amount, face));
            Assert.True(client.table.doesLastBidBelongToSlot(3));

            client.host.AITakesAction(0);
            var answer = client.ReadAll();

            var state = Assert.IsType<DrelAuctionModeDecisionsStateDTO>(answer[0].record).slots;
            // The acting seat is the first index whose state is 1. If no seat had that state,
            // IndexOf would give -1 and the cast 255, which passes the two checks below but breaks
            // the final set comparison.
            byte acted = (byte)Array.IndexOf(state, (byte)1);
            Assert.NotEqual(3, acted);
            Assert.NotEqual(0, acted);
            chosen.Add(acted);
        }
        Assert.Equal(new byte[] { 1, 2, 4 }, chosen.Order().ToArray());
    }

    /// <summary>
    /// Each call lets one bot decide, so four calls use up seats 1 to 4. The fifth finds just the
    /// local seat undecided and must leave both the output and the count of decisions unchanged.
    /// </summary>
    [Fact]
    public void In_an_auction_nothing_happens_when_only_the_local_seat_still_has_to_decide()
    {
        DiceRNG.setSeed(5);
        var client = Create(FullHands(), turn: 0, rules: 0, turns: false);
        for (int i = 0; i < 4; i++)
        {
            client.host.AITakesAction(0);
            Assert.Equal(102, client.ReadAll()[0].type);
        }
        Assert.Equal(4, client.table.auction_decisions.Count);

        client.host.AITakesAction(0);

        Assert.Empty(client.ReadAll());
        Assert.Equal(4, client.table.auction_decisions.Count);
        Assert.False(client.host.hasSubmittedAuctionDecision(0));
    }

    /// <summary>
    /// One call must yield both the direction change and the bid. Seat 1 has five dice ahead of it
    /// at seat 2 and one die behind it at seat 0; after the reversal the direction is -1, so the
    /// turn passes from 1 to 0.
    /// </summary>
    [Fact]
    public void A_bot_that_reverses_the_direction_decides_again_at_once_still_holding_the_turn()
    {
        DiceRNG.setSeed(1);
        // the next seat clockwise is far stronger than the one behind: the bot turns the order round
        var hands = FullHands();
        hands[0] = Hand(TWO);
        hands[3] = Hand(FIVE);
        hands[4] = Hand(SIX);
        var client = Create(hands, turn: 1, rules: TableRules.REVERSE);

        client.host.AITakesAction(0);
        var answer = client.ReadAll();

        Assert.Equal([91, 14, 16], Types(answer));
        Assert.Equal(1, Assert.IsType<DrelPlayerSetDirectionDTO>(answer[0].record).turn);
        Assert.Equal(1, Assert.IsType<DrelPlayerDecisionDTO>(answer[1].record).turn);
        Assert.Equal(-1, client.table.direction);
        Assert.Equal(0, Assert.IsType<DrelSetTurnDTO>(answer[2].record).turn);
    }

    [Fact]
    public void A_refused_bot_decision_is_followed_by_an_accepted_one_of_the_same_seat()
    {
        // the face is locked without the palifico rule, so the engine is not told and its raises on other faces are refused
        int refused = 0;
        for (int seed = 0; seed < 30; seed++)
        {
            DiceRNG.setSeed(seed);
            var client = Create(FullHands(), turn: 0, rules: 0);
            client.Send(Bid(0, 2, TWO));
            client.table.palifico = TWO;
            // Taken after seat 0's bid, so the check for exactly one more decision shows that
            // refused attempts are not counted.
            ushort before = client.table.decisions_made;

            client.host.AITakesAction(0);
            var answer = client.ReadAll();

            Assert.Equal(before + 1, client.table.decisions_made);
            var accepted = Assert.IsType<DrelPlayerDecisionDTO>(answer.Single(p => p.type == 14).record);
            Assert.Equal(1, accepted.turn);
            // With the face locked on TWO, an accepted decision is either a challenge or a raise
            // that stays on TWO.
            Assert.True(accepted.doubt || accepted.bid.die == TWO);
            if (answer[0].type == 80) refused++;
        }
        // Without this check the test would also pass if no seed ever led to a refusal, and the
        // retry would go untested.
        Assert.True(refused > 0, "some first decisions were refused");
    }

    /// <summary>
    /// There are four dice in all, two at seat 0 and two at seat 1, so a bid of four is already the
    /// whole table.
    /// </summary>
    [Fact]
    public void A_bot_that_can_do_nothing_legal_gives_up_after_its_fallbacks()
    {
        // its own bid of every die on ones stands and nobody else may act: every action is refused
        var hands = new[] { Hand(TWO, TWO), Hand(THREE, THREE), Hand(), Hand(), Hand() };
        var client = Create(hands, turn: 1, rules: 0);
        client.Send(Bid(1, 4, ONE));
        // The accepted bid moved the turn on, so it is set back by hand to make the bidder act
        // against its own bid.
        client.table.turn = 1;

        client.host.AITakesAction(0);
        var answer = client.ReadAll();

        Assert.NotEmpty(answer);
        // The retries must be bounded: a single call may produce at most four refusals. The count
        // of decisions stays at 1, which is the bid sent above.
        Assert.True(answer.Count <= 4);
        Assert.All(answer, p => Assert.Equal(80, p.type));
        Assert.Equal(1, client.table.decisions_made);
    }

    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, and the converter lets
    /// faces be read from their names.
    /// </summary>
    private static readonly JsonSerializerOptions StateJson = new() { IncludeFields = true, Converters = { new JsonStringEnumConverter() } };

    /// <summary>
    /// Runs the given play and returns the game states logged as memory feeds while it ran. A
    /// message logged by other code in that time would be collected too, so callers pick out their
    /// own feed by its hands.
    /// </summary>
    private static List<VelkaDiceAI.CurrentGameState> Feeds(Action play)
    {
        var lines = new List<string>();
        Action<CoreLogLevel, string, string?> sink = (_, message, _) =>
        {
            // The handler runs on whichever thread logs, so adding to the list and reading it
            // below use the same lock.
            lock (lines) lines.Add(message);
        };
        CoreLog.Written += sink;
        try
        {
            play();
        }
        finally
        {
            // Unsubscribing in the finally block keeps the handler from staying attached when play
            // throws on a failed assertion.
            CoreLog.Written -= sink;
        }
        const string marker = "BotFeedMemoryTable:\n";
        lock (lines)
        {
            // The JSON starts right after the marker and ends at the last closing brace, which
            // drops any text that the logger put after it. ToList runs the query while the lock is
            // still held.
            return lines.Where(l => l.Contains(marker, StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..])
                .Select(json => json[..(json.LastIndexOf('}') + 1)])
                .Select(json => JsonSerializer.Deserialize<VelkaDiceAI.CurrentGameState>(json, StateJson)!)
                .ToList();
        }
    }

    /// <summary>
    /// Seat 0 really holds a TWO, so its bid of one stands and the challenger, seat 1, drops from
    /// five dice to four. The feed pairs the hands as they were at the verdict with the dice counts
    /// after the loss.
    /// </summary>
    [Fact]
    public void After_a_verdict_that_leads_to_a_next_round_the_engine_learns_the_hands_as_revealed()
    {
        var hands = new[] { Hand(SIX, SIX, SIX, FOUR, TWO), Hand(FIVE, FIVE, FIVE, THREE, ONE), Hand(), Hand(), Hand(FOUR, FOUR, FOUR, FOUR, FOUR) };
        OfflineClient? client = null;
        var feeds = Feeds(() =>
        {
            client = Create(hands, turn: 0, rules: 0);
            client.Send(Bid(0, 1, TWO));
            client.Send(VirtualHost.SeatRequest.Challenge(1));
        });

        var feed = Assert.Single(feeds, f => f.revealedDice is { } r && r[4].SequenceEqual([FOUR, FOUR, FOUR, FOUR, FOUR]) && r[0][0] == SIX);
        Assert.Equal([SIX, SIX, SIX, FOUR, TWO], feed.revealedDice![0]);
        Assert.Equal([FIVE, FIVE, FIVE, THREE, ONE], feed.revealedDice[1]);
        // Hand() pads a seat without dice with INVALID, but the feed must give that seat an empty
        // hand.
        Assert.Empty(feed.revealedDice[2]);
        // the challenger lost a die; the bids of the round are still there
        Assert.Equal(4, feed.dice![1].Length);
        Assert.DoesNotContain(HIDDEN, feed.dice.SelectMany(h => h));
        Assert.Equal(1, Assert.Single(feed.bids!).amount);
        Assert.Equal(1, client!.table.wave);
    }

    /// <summary>
    /// Seat 1 challenges a true bid with its last die, so seat 0 is left alone and the game ends
    /// with type 31. No captured feed may contain these two hands.
    /// </summary>
    [Fact]
    public void The_verdict_that_ends_the_game_feeds_nothing()
    {
        var hands = new[] { Hand(SIX, SIX, SIX, THREE, TWO), Hand(THREE), Hand(), Hand(), Hand() };
        var feeds = Feeds(() =>
        {
            var client = Create(hands, turn: 0, rules: 0);
            client.Send(Bid(0, 1, THREE));
            Assert.Contains((byte)31, Types(client.Send(VirtualHost.SeatRequest.Challenge(1))));
        });

        Assert.DoesNotContain(feeds, f => f.revealedDice is { } r && r[0].SequenceEqual([SIX, SIX, SIX, THREE, TWO]) && r[1].SequenceEqual([THREE]));
    }

    [Fact]
    public void Every_bot_decision_logs_the_engine_input_as_json_with_faces_by_name()
    {
        var lines = new List<string>();
        Action<CoreLogLevel, string, string?> sink = (_, message, _) =>
        {
            lock (lines) lines.Add(message);
        };
        DiceRNG.setSeed(4);
        var client = Create(FullHands(), turn: 4, rules: TableRules.CALZA);
        // Subscribed after Create, so messages from setting up the table are not collected.
        CoreLog.Written += sink;
        try
        {
            client.host.AITakesAction(0);
        }
        finally
        {
            CoreLog.Written -= sink;
        }

        string line;
        // Both the marker and the bot index are matched, so a decision logged for another seat is
        // not taken by mistake.
        lock (lines) line = lines.First(l => l.Contains("BotDecide:\n", StringComparison.Ordinal) && l.Contains("\"currentBotIndex\":4", StringComparison.Ordinal));
        string json = line[(line.IndexOf('{'))..(line.LastIndexOf('}') + 1)];
        var state = JsonSerializer.Deserialize<VelkaDiceAI.CurrentGameState>(json, StateJson)!;
        // Checked on the raw text because JsonStringEnumConverter also accepts numbers when
        // reading, so deserializing alone would not prove that names were written.
        Assert.Contains("\"palificoFace\":\"INVALID\"", json);
        Assert.Equal(FullHands()[4], state.dice![4]);
        // The engine may see the acting seat's own dice, but those of seats 0 to 3 must arrive as
        // HIDDEN.
        Assert.All(state.dice.Take(4), hand => Assert.All(hand, f => Assert.Equal(HIDDEN, f)));
        Assert.True(state.processCalza);
        // The table has CALZA alone, so skipping is off and each seat has zero skips left.
        Assert.False(state.processSkip);
        Assert.Equal([0, 0, 0, 0, 0], state.playerSkipsLeft!);
        lock (lines) Assert.Contains(lines, l => l.Contains("BOT RESULT: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first argument is the amount and not the seat. The bid of 3 comes from seat 3, which is
    /// in turn, and moves the turn on, so the call with amount 0 becomes a challenge by seat 4.
    /// </summary>
    [Fact]
    public void A_scripted_tutorial_decision_bids_for_the_seat_in_turn_and_amount_zero_challenges()
    {
        var client = Create(FullHands(), turn: 3, rules: 0);

        client.host.tutorialFixedDecision(3, FOUR);
        var bid = Assert.IsType<DrelPlayerDecisionDTO>(client.ReadAll()[0].record);
        client.host.tutorialFixedDecision(0, SIX);
        var challenge = client.ReadAll();

        Assert.Equal((3, 3, FOUR), (bid.turn, bid.bid.amount, bid.bid.die));
        // The slice ignores whatever follows the verdict, as this test looks just at the decision
        // and the type 79 after it.
        Assert.Equal([14, 79], Types(challenge)[..2]);
        var doubt = Assert.IsType<DrelPlayerDecisionDTO>(challenge[0].record);
        Assert.True(doubt.doubt);
        Assert.Equal(4, doubt.turn);
    }
}
