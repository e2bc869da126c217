/*
 * Drives a hosted turns-mode table through HostHarness and checks skips, rerolls, direction
 * changes and the rejections they can meet. Each harness call sends one action for a seat and
 * returns the packages sent in answer, which tests compare first by type number and then by
 * content. Turn order matters throughout: a bid or skip hands the turn on, while a reroll or
 * direction change leaves it where it is. The class shares the DiceRNGCollection with other dice
 * tests because the DiceRNG seed is static, and xUnit does not run tests of one collection in
 * parallel.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.VHost.HostHarness;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.VHost;

[Collection(nameof(DiceRNGCollection))]
public class ActionTests
{
    private static DieFace[][] ThreeSeats() => Hands(Hand(TWO, THREE, FOUR), Hand(FIVE, SIX, ONE), Hand(TWO, TWO, SIX));

    /// <summary>
    /// The seat is compared with the turn field of the rejection. For skips, rerolls and challenges
    /// that is the seat that asked, but for direction changes it is the seat holding the turn.
    /// </summary>
    private static void Expect(byte seat, byte reason, List<Received> answer)
    {
        var rejection = Rejection(answer);
        Assert.Equal(reason, rejection.reason);
        Assert.Equal(seat, rejection.turn);
    }

    [Fact]
    public void A_skip_shows_the_dice_and_passes_the_turn()
    {
        var harness = Create(ThreeSeats());
        harness.Bid(0, 2, THREE);

        var answer = harness.Skip(1);

        Assert.Equal([137, 138, 16], Types(answer));
        var skip = answer[0].As<DrelPlayerRerollDiceDTO>();
        // Three skips are allowed, so the counter shows 2 left; the bid and the skip make two
        // decisions.
        Assert.Equal((1, 2, 2), (skip.turn, skip.counter, skip.decisions_made));
        var reveal = answer[1].As<DrelRevealPlayerDiceDTO>();
        Assert.Equal(1, reveal.slot);
        Assert.Equal(ThreeSeats()[1], reveal.dice);
        Assert.Equal(2, answer[2].As<DrelSetTurnDTO>().turn);
        Assert.True(harness.table.diceRevealed[1]);
    }

    [Fact]
    public void Skip_rejections_come_in_order_and_name_the_seat()
    {
        // Seat 2 has no dice, so the turn goes from seat 1 straight to seat 3.
        var harness = Create(Hands(Hand(TWO, THREE), Hand(FIVE, SIX), [], Hand(TWO)), turn: 0);

        // Seat 1 breaks two rules here, being out of turn with no bid on the table, and the turn
        // check answers first.
        Expect(1, RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN, harness.Skip(1));
        Expect(0, RequestFactory.DECISION_REJECTED_REASON_15_THERE_ARENT_DECISIONS_MADE, harness.Skip(0));
        harness.Bid(0, 1, TWO);
        harness.Bid(1, 1, THREE);
        // seat 3 holds the turn; seat 0 asks out of turn
        Expect(0, RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN, harness.Skip(0));
        Assert.Equal([137, 138, 16], Types(harness.Skip(3)));
        Assert.Equal(0, harness.table.turn);
        Assert.Equal([137, 138, 16], Types(harness.Skip(0)));
        // both others skipped: the turn comes back to the bidder, whose decision is the last one
        Assert.Equal(1, harness.table.turn);
        Expect(1, RequestFactory.DECISION_REJECTED_REASON_16_YOU_CANNOT_SKIP_YOUR_OWN_BID, harness.Skip(1));
    }

    [Fact]
    public void The_bidder_the_turn_comes_back_to_may_raise_but_not_challenge_the_own_bid()
    {
        var harness = Create(Hands(Hand(TWO, THREE), Hand(FIVE, SIX)), turn: 0);
        harness.Bid(0, 1, TWO);
        harness.Skip(1);
        Assert.Equal(0, harness.table.turn);

        // Seat 0 holds the turn again, yet the last bid is its own, so both kinds of challenge are
        // refused. The refusals leave the turn alone, and the raise after them is accepted.
        Expect(0, RequestFactory.DECISION_REJECTED_REASON_5_DECISION_BY_SAME_PLAYER, harness.Challenge(0));
        Expect(0, RequestFactory.DECISION_REJECTED_REASON_5_DECISION_BY_SAME_PLAYER, harness.Challenge(0, calza: true));
        Assert.Equal([14, 16], Types(harness.Bid(0, 2, TWO)));
        // The challenge is followed by the reveal (79), one 96 for each of the two seats still in
        // play, and the new roll (81).
        Assert.Equal([14, 79, 96, 96, 81], Types(harness.Challenge(1)));
    }

    [Fact]
    public void With_two_seats_the_other_seat_cannot_skip_back()
    {
        var harness = Create(Hands(Hand(TWO, THREE), Hand(FIVE, SIX)), turn: 0);
        harness.Bid(0, 1, TWO);

        Assert.Equal(0, harness.Skip(1)[2].As<DrelSetTurnDTO>().turn);
        Expect(0, RequestFactory.DECISION_REJECTED_REASON_16_YOU_CANNOT_SKIP_YOUR_OWN_BID, harness.Skip(0));
    }

    [Fact]
    public void A_seat_may_skip_three_times_a_game()
    {
        var harness = Create(Hands(Hand(TWO, THREE, FOUR), Hand(FIVE, SIX, SIX)), turn: 0);
        for (byte round = 1; round <= 3; round++)
        {
            // Each bid must top the one before, so a round climbs through the faces at one amount:
            // 1 TWO, 1 THREE, 1 FOUR, then 2 TWO. Seat 1's skip returns the turn to seat 0, and
            // the last two bids bring it round to seat 0 for the next pass.
            harness.Bid(0, round, TWO);
            var skip = harness.Skip(1)[0].As<DrelPlayerRerollDiceDTO>();
            Assert.Equal(3 - round, skip.counter);
            harness.Bid(0, round, THREE);
            harness.Bid(1, round, FOUR);
        }
        harness.Bid(0, 4, TWO);

        Expect(1, RequestFactory.DECISION_REJECTED_REASON_14_MAX_LIMIT_REACHED, harness.Skip(1));
        // The table counts skips used, and the refused fourth one does not raise the count.
        Assert.Equal(3, harness.table.skipCounter[1]);
        // the statistics report the skips left
        harness.host.sendAllPlayersStats();
        var seat1 = harness.ReadAll().Select(a => a.As<DrelUpdatePlayerStatsDTO>()).Single(s => s.slot == 1);
        Assert.Equal(0, seat1.data.skipCounter);
    }

    [Fact]
    public void A_reroll_draws_new_faces_hides_the_hand_and_keeps_the_turn()
    {
        // A fixed seed makes the drawn faces repeatable.
        DiceRNG.setSeed(3);
        var harness = Create(ThreeSeats(), turn: 0);
        harness.Bid(0, 1, TWO);
        harness.Skip(1);

        var answer = harness.Reroll(2);

        Assert.Equal([97, 98], Types(answer));
        var roll = answer[0].As<DrelRollDiceDTO>();
        Assert.Equal(2, roll.turn);
        Assert.Equal(harness.table.dice_animation, roll.animation);
        Assert.InRange(roll.animation, 0, 99);
        Assert.Equal(harness.table.players_dice[2], roll.dice);
        // Counts the valid faces instead of the array length, so the check holds for a three-dice
        // hand whatever the size of the array.
        Assert.Equal(3, roll.dice.Count(d => d is >= ONE and <= SIX));
        var rerolled = answer[1].As<DrelPlayerRerollDiceDTO>();
        // Five rerolls are allowed, so 4 remain; bid, skip and reroll make three decisions.
        Assert.Equal((2, 4, 3), (rerolled.turn, rerolled.counter, rerolled.decisions_made));
        Assert.Equal(2, harness.table.turn);
        // Seat 1 rerolls while seat 2 holds the turn, so a reroll does not need the turn. It also
        // hides the hand that seat 1's skip had revealed.
        Assert.Equal([97, 98], Types(harness.Reroll(1)));
        Assert.False(harness.table.diceRevealed[1]);
    }

    [Fact]
    public void Reroll_rejections_name_the_seat()
    {
        var harness = Create(Hands(Hand(TWO, THREE), Hand(FIVE, SIX)), turn: 0);

        // Seat 3 was dealt no dice, which makes it a spectator.
        Expect(3, RequestFactory.DECISION_REJECTED_REASON_12_PLAYER_IS_SPECTATOR, harness.Reroll(3));
        harness.Bid(0, 1, TWO);
        Expect(0, RequestFactory.DECISION_REJECTED_REASON_11_PLAYER_ALREADY_BIDED, harness.Reroll(0));
        for (int i = 0; i < 5; i++)
            Assert.Equal([97, 98], Types(harness.Reroll(1)));
        Expect(1, RequestFactory.DECISION_REJECTED_REASON_14_MAX_LIMIT_REACHED, harness.Reroll(1));
        // One bid and five accepted rerolls; the three refused ones add nothing.
        Assert.Equal(6, harness.table.decisions_made);
    }

    [Fact]
    public void Skip_and_reroll_need_their_rules_only_where_the_table_enforces_them()
    {
        var offline = Create(Hands(Hand(TWO, THREE), Hand(FIVE, SIX)));
        var online = Create(Hands(Hand(TWO, THREE), Hand(FIVE, SIX)));
        online.table.enforceSkipAndRerollRules = true;
        var onlineWithRules = Create(Hands(Hand(TWO, THREE), Hand(FIVE, SIX)), rules: TableRules.SKIP | TableRules.REROLL);
        onlineWithRules.table.enforceSkipAndRerollRules = true;

        // Rerolls are tried before the bid and skips after it, because a skip needs a decision on
        // the table. The flag and the table rules vary separately: without enforcement both
        // actions pass with no rule set, and with it they need SKIP and REROLL.
        Assert.Equal([97, 98], Types(offline.Reroll(1)));
        Expect(1, RequestFactory.DECISION_REJECTED_REASON_10_INVALID_TABLE_STAKE, online.Reroll(1));
        Assert.Equal([97, 98], Types(onlineWithRules.Reroll(1)));
        foreach (var h in new[] { offline, online, onlineWithRules }) h.Bid(0, 1, TWO);
        Assert.Equal([137, 138, 16], Types(offline.Skip(1)));
        Expect(1, RequestFactory.DECISION_REJECTED_REASON_10_INVALID_TABLE_STAKE, online.Skip(1));
        Assert.Equal([137, 138, 16], Types(onlineWithRules.Skip(1)));
    }

    [Fact]
    public void The_opener_may_turn_the_direction_round()
    {
        // The table starts with three decisions already counted, so the direction change reports
        // the fourth.
        var harness = Create(ThreeSeats(), turn: 0, rules: TableRules.REVERSE, edit: r => r.total_decisions_made = 3);

        var answer = harness.Direction(0, 1);

        Assert.Equal([91], Types(answer));
        var set = answer[0].As<DrelPlayerSetDirectionDTO>();
        Assert.Equal((0, false, 4), (set.turn, set.clockwise, set.decisions_made));
        Assert.Equal(-1, harness.table.direction);
        Assert.Equal(0, harness.table.turn);
        // Play now runs downwards: from seat 0 it wraps past the empty seats 4 and 3 to seat 2.
        Assert.Equal(2, harness.Bid(0, 1, TWO)[1].As<DrelSetTurnDTO>().turn);
    }

    [Fact]
    public void Direction_rejections_name_the_turn()
    {
        var noRule = Create(ThreeSeats(), turn: 0);
        var harness = Create(ThreeSeats(), turn: 0, rules: TableRules.REVERSE);

        Expect(0, RequestFactory.DECISION_REJECTED_REASON_10_INVALID_TABLE_STAKE, noRule.Direction(0, 1));
        // Seat 1 asks, but the rejection names seat 0, which holds the turn.
        Expect(0, RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN, harness.Direction(1, 1));
        // Value 0 keeps play clockwise and is accepted as well. No bid has been made yet; after
        // the next one the change is refused even to the seat holding the turn.
        Assert.Equal([91], Types(harness.Direction(0, 0)));
        Assert.Equal(1, harness.table.direction);
        harness.Bid(0, 1, TWO);
        Expect(1, RequestFactory.DECISION_REJECTED_REASON_8_THERE_ARE_ALREADY_DECISIONS, harness.Direction(1, 1));
    }

    [Fact]
    public void Every_accepted_action_counts_once()
    {
        var harness = Create(ThreeSeats(), turn: 0, rules: TableRules.REVERSE);
        harness.Direction(0, 0);
        harness.Reroll(1);
        harness.Bid(0, 1, TWO);
        harness.Skip(1);
        Assert.Equal([80], Types(harness.Bid(1, 9, TWO))); // out of turn: not counted
        harness.Bid(2, 2, THREE);

        // Direction, reroll, bid, skip and bid make five; the challenge then reports itself as the
        // sixth.
        Assert.Equal(5, harness.table.decisions_made);
        var answer = harness.Challenge(0);
        Assert.Equal(6, answer[0].As<DrelPlayerDecisionDTO>().decisions_made);
    }
}
