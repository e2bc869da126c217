/*
 * Plays single bids and challenges against fixed hands and checks the verdict: who loses or gains
 * a die, which packages answer, who opens the next round and when the game ends. Each test creates
 * a harness from known hands, bids, challenges, then compares the package types in order and the
 * table's own counters. The harness answers as seat 0 sees the table, so a roll package carries
 * seat 0's hand. ONE counts towards a bid on another face, which the expected counts rely on.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.VHost.HostHarness;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.VHost;

/// <summary>
/// The seed of DiceRNG is static, and xUnit doesn't run tests of one collection in parallel, so no
/// test here can reseed it under another.
/// </summary>
[Collection(nameof(DiceRNGCollection))]
public class VerdictTests
{
    // two dice show FIVE or ONE: seat 0's FIVE and seat 1's ONE
    private static DieFace[][] TwoFives() => Hands(Hand(FIVE, TWO, THREE), Hand(ONE, THREE, FOUR), Hand(SIX, SIX));

    /// <summary>
    /// The count of FIVE is 2 in each row. A plain challenge to a bid of 3 costs the bidder a die,
    /// 3 to 2, and credits the challenger with 60; bids of 2 or 1 are met, so the challenger pays
    /// instead. An exact call wins only at 2, where the caller goes from 3 dice to 4; at 3 it costs
    /// the caller a die although the bid was too high.
    /// </summary>
    public static TheoryData<byte, bool, byte, byte, int[], int[]> Verdicts => new()
    {
        // amount, exact call, seat losing (255 none), next turn, dice after, dice_collected after
        { 3, false, 0, 0, [2, 3, 2], [0, 60, 0] },
        { 2, false, 1, 1, [3, 2, 2], [60, 0, 0] },
        { 1, false, 1, 1, [3, 2, 2], [60, 0, 0] },
        { 3, true, 1, 1, [3, 2, 2], [60, 0, 0] },
        { 2, true, 255, 1, [3, 4, 2], [0, 0, 0] },
        { 1, true, 1, 1, [3, 2, 2], [60, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Challenge_and_exact_call_judge_the_count_against_the_bid(byte amount, bool calza, byte loser, byte next, int[] dice, int[] collected)
    {
        DiceRNG.setSeed(7);
        var harness = Create(TwoFives(), rules: TableRules.CALZA);
        harness.Bid(0, amount, FIVE);

        var answer = harness.Challenge(1, calza);

        // A won exact call inserts 93 for the added die. The three 96 packages are one for each
        // seat still holding dice.
        byte[] expected = loser == 255 ? [14, 79, 93, 96, 96, 96, 81] : [14, 79, 96, 96, 96, 81];
        Assert.Equal(expected, Types(answer));
        var challenge = answer[0].As<DrelPlayerDecisionDTO>();
        Assert.True(challenge.doubt);
        Assert.Equal(calza, challenge.calza);
        // The bid was decision 1, so the challenge carries 2.
        Assert.Equal(2, challenge.decisions_made);
        // The reveal must show the hands as dealt, not the new round's roll, so it is compared
        // with a fresh TwoFives(). Seat 4 has no dice and shows an empty hand.
        var reveal = answer[1].As<DrelRevealDiceDTO>();
        Assert.Equal(TwoFives()[1], reveal.player_dice[1]);
        Assert.Equal(Hand(), reveal.player_dice[4]);
        if (loser == 255)
            Assert.Equal(1, answer[2].As<DrelAddDieToPlayerDTO>().slot);
        var stats = answer.Where(a => a.type == 96).Select(a => a.As<DrelUpdatePlayerStatsDTO>()).ToArray();
        Assert.Equal(dice, stats.Select(s => (int)s.data.total_dice));
        var roll = answer[^1].As<DrelRollDiceDTO>();
        Assert.Equal(next, roll.turn);
        Assert.Equal(harness.table.dice_animation, roll.animation);
        Assert.Equal(harness.table.players_dice[0], roll.dice);
        // Unused places in a hand hold INVALID, so counting the others gives the number of dice.
        Assert.Equal(dice[0], roll.dice.Count(d => d != INVALID));
        Assert.Equal(dice, harness.table.dice_num.Take(3).Select(n => (int)n));
        Assert.Equal(collected, harness.table.dice_collected.Take(3).Select(n => (int)n));
        // By the time the answer is complete the next round has begun, so the bids and decisions
        // of the judged one are gone.
        Assert.Equal(1, harness.host.getWave());
        Assert.Empty(harness.host.getBids());
        Assert.Empty(harness.host.getDecisions());
    }

    [Fact]
    public void An_exact_call_at_a_table_without_the_rule_is_a_plain_challenge()
    {
        var harness = Create(TwoFives());
        harness.Bid(0, 2, FIVE);

        // The bid of 2 is exactly met, so with the rule seat 1 would rise to 4 dice. Without it
        // the flag is ignored and the met bid costs the challenger a die, 3 to 2.
        var answer = harness.Challenge(1, calza: true);

        Assert.Equal([14, 79, 96, 96, 96, 81], Types(answer));
        Assert.Equal(2, harness.table.dice_num[1]);
    }

    [Fact]
    public void A_won_exact_call_with_five_dice_gives_no_sixth_die()
    {
        // One FIVE and one ONE make the exact count of 2, with the caller already at five dice.
        // The win therefore sends no 93, yet the caller still opens the next round.
        var hands = Hands(Hand(FIVE, TWO), Hand(ONE, THREE, FOUR, SIX, SIX));
        var harness = Create(hands, rules: TableRules.CALZA);
        harness.Bid(0, 2, FIVE);

        var answer = harness.Challenge(1, calza: true);

        Assert.Equal([14, 79, 96, 96, 81], Types(answer));
        Assert.Equal(5, harness.table.dice_num[1]);
        Assert.Equal(1, answer[^1].As<DrelRollDiceDTO>().turn);
    }

    [Fact]
    public void A_knocked_out_seat_takes_the_place_behind_the_seats_left()
    {
        var hands = Hands(Hand(TWO, TWO), Hand(THREE), Hand(FOUR), Hand(SIX, SIX));
        var harness = Create(hands, turn: 1);
        // Only one THREE is on the table, so seat 1 loses its last die. Three seats remain, which
        // gives it place 4, and the challenger is credited with the knockout and takes the turn.
        harness.Bid(1, 3, THREE);

        var answer = harness.Challenge(2);

        Assert.Equal([14, 79, 96, 96, 96, 81], Types(answer));
        Assert.Equal(0, harness.table.dice_num[1]);
        Assert.Equal(4, harness.table.position[1]);
        Assert.Equal(1, harness.table.knockout[2]);
        Assert.Equal(2, answer[^1].As<DrelRollDiceDTO>().turn);
        Assert.DoesNotContain(answer.Where(a => a.type == 96), a => a.As<DrelUpdatePlayerStatsDTO>().slot == 1);
    }

    [Fact]
    public void A_challenger_who_loses_the_last_die_is_knocked_out_by_the_bidder()
    {
        var hands = Hands(Hand(TWO, TWO), Hand(THREE), Hand(FOUR, THREE));
        var harness = Create(hands, turn: 0);
        // Seats 1 and 2 show a THREE each, so the bid of 2 is met and the challenger loses its
        // only die. Two seats remain, hence place 3, and the bidder opens since the loser is out.
        harness.Bid(0, 2, THREE);

        var answer = harness.Challenge(1);

        Assert.Equal(3, harness.table.position[1]);
        Assert.Equal(1, harness.table.knockout[0]);
        Assert.Equal(0, answer[^1].As<DrelRollDiceDTO>().turn);
    }

    [Fact]
    public void The_local_player_losing_the_last_die_ends_the_game_with_the_game_over_layout()
    {
        var hands = Hands(Hand(TWO), Hand(THREE, THREE), [], Hand(FOUR));
        var harness = Create(hands, turn: 0, edit: r => r.total_decisions_made = 20);
        harness.table.rollAgainCounter[0] = 2;
        harness.table.dice_collected[3] = 120;
        // The bid fails and seat 0 goes out. Seats 1 and 3 still hold dice, but the game ends at
        // once, so 31 takes the place of the stats and the roll.
        harness.Bid(0, 3, FIVE);

        var answer = harness.Challenge(1);

        Assert.Equal([14, 79, 31], Types(answer));
        var over = answer[2].As<DrelVelkasGameOverDTO>().pack;
        Assert.Equal(52, over.mode);
        Assert.Equal(0, over.totalPlayersBuyIn);
        Assert.Equal(3, over.buyin);
        Assert.Equal(2, over.extraRollsCounter);
        Assert.Equal(0, over.slot);
        Assert.Equal(3, over.winnerSlot);
        // Both seats still holding dice get place 1, seat 0 gets the place behind them, and the
        // empty seats stay at 0.
        Assert.Equal(new byte[] { 3, 1, 0, 1, 0 }, over.position);
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0 }, over.knockout);
        Assert.Equal(new ushort[] { 0, 60, 0, 120, 0 }, over.dice_collected);
        Assert.Equal(new ushort[5], over.tickets_collected);
        Assert.Equal(new ushort[5], over.velka);
        Assert.Equal(new ushort[5], over.honesty);
        Assert.Equal(new ushort[5], over.follower);
    }

    [Fact]
    public void The_game_over_package_is_68_bytes_of_payload()
    {
        var host = Create(Hands(Hand(TWO), Hand(THREE))).host;
        var package = host.table.getEndGamePackage(0, 1, new byte[5], new byte[5], new ushort[5], new ushort[5], new ushort[5], new ushort[5]);

        // Five bytes stand ahead of the payload, the last of them the type, and two follow it.
        Assert.Equal(5 + 68 + 2, package.Length);
        Assert.Equal(RequestFactory.PACKAGE_TYPE_GAMEOVER, package[4]);
    }

    [Fact]
    public void The_last_seat_holding_dice_wins()
    {
        var harness = Create(Hands(Hand(TWO, TWO), Hand(THREE)), turn: 1);
        // One THREE against a bid of 3 takes seat 1's only die, so seat 0 is the last one left and
        // wins.
        harness.Bid(1, 3, THREE);

        var answer = harness.Challenge(0);

        Assert.Equal([14, 79, 31], Types(answer));
        var over = answer[2].As<DrelVelkasGameOverDTO>().pack;
        Assert.Equal(0, over.winnerSlot);
        Assert.Equal(new byte[] { 1, 2, 0, 0, 0 }, over.position);
        Assert.Equal(1, over.knockout[0]);
    }

    [Fact]
    public void The_host_still_answers_after_the_game_over()
    {
        var harness = Create(Hands(Hand(TWO), Hand(THREE, THREE)));
        harness.Bid(0, 3, FIVE);
        harness.Challenge(1);

        // Messages of type 17 are still answered once the game is over, while a bid is met with a
        // rejection.
        Assert.Equal([17], Types(harness.Send(PackageFormatter.make(17, "after"))));
        Assert.Equal([80], Types(harness.Bid(0, 1, TWO)));
    }

    [Fact]
    public void A_new_round_rolls_every_seat_holding_dice_from_the_dice_source()
    {
        DiceRNG.setSeed(99);
        var first = Create(TwoFives());
        first.Bid(0, 3, FIVE);
        var firstAnswer = first.Challenge(1);
        // The hands are copied so that the comparison keeps the values of the first table.
        var firstHands = first.table.players_dice.Select(h => h.ToArray()).ToArray();

        // The first game has moved the dice source along, so it must be seeded again for the
        // second to draw the same dice.
        DiceRNG.setSeed(99);
        var second = Create(TwoFives());
        second.Bid(0, 3, FIVE);
        var secondAnswer = second.Challenge(1);

        Assert.Equal(firstHands, second.table.players_dice);
        Assert.Equal(firstAnswer[^1].As<DrelRollDiceDTO>().dice, secondAnswer[^1].As<DrelRollDiceDTO>().dice);
        for (int seat = 0; seat < 5; seat++)
        {
            // Dice fill a hand from the front, and a seat with a count of 0 must have INVALID in
            // all its places.
            int count = second.table.dice_num[seat];
            Assert.All(second.table.players_dice[seat].Take(count), d => Assert.InRange(d, ONE, SIX));
            Assert.All(second.table.players_dice[seat].Skip(count), d => Assert.Equal(INVALID, d));
        }
    }
}
