/*
 * Plays short, hand-made event lists through a host in replay mode, one event for each
 * AITakesAction call, and checks what the client receives. Replay builds the history and the host
 * from the same opening hands, and the tests differ in the events they pass. A reroll follows the
 * seat named in its event, while bids, skips and calls are made by the seat in turn.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.Offline.OfflineClient;
using static Velkas.Rules.DieFace;
using static Velkas.Rules.GameData;

namespace Velkas.Net.Tests.Offline;

/// <summary>Recorded decisions played back through the host.</summary>
[Collection(nameof(DiceRNGCollection))]
public class ReplayTests
{
    private static readonly DieFace[][] Opening =
    [
        Hand(TWO, THREE, FOUR, FIVE, SIX), Hand(ONE, TWO, THREE, FOUR, FIVE), Hand(SIX, SIX, ONE, TWO, TWO),
        Hand(THREE, THREE, FIVE, ONE, FOUR), Hand(FIVE, FIVE, SIX, TWO, ONE),
    ];

    private static uint Packed(params DieFace[] faces) => GameUtils.get5DiceHandInUShort(Hand(faces));

    private static DecisionEntry Event(uint tag, uint owner, uint amount = 0, uint face = 0) =>
        new() { tag = tag, owner = owner, amount = amount, face = face };

    /// <summary>
    /// The history starts with a roll owned by the opening seat, since GetFirstEventSlot expects
    /// one ahead of the first decision. The hands themselves come from Opening through Create.
    /// </summary>
    private static (OfflineClient client, GameHistory history) Replay(byte turn, params DecisionEntry[] events)
    {
        var history = new GameHistory { id = "t" };
        history.decisions.Add(Event(GameHistory.TAG_ROLL, turn));
        history.decisions.AddRange(events);
        var client = Create(Opening, turn, TableRules.ALL);
        // Called for its effect on the cursor, which moves past the roll, so the host starts at
        // the first event passed in. The returned slot is not needed because the turn is already
        // known.
        history.GetFirstEventSlot();
        client.host.startReplay(history);
        return (client, history);
    }

    [Fact]
    public void A_replayed_reroll_announces_the_recorded_hand()
    {
        var reroll = Event(GameHistory.TAG_REROLL, 1);
        // Stored in p1 because the owner is seat 1. Unpacking sorts the dice, so both the
        // announcement and the table show ONE, TWO, SIX, SIX, SIX.
        reroll.p1 = Packed(SIX, ONE, SIX, TWO, SIX);
        var (client, _) = Replay(1, reroll);

        client.host.AITakesAction(0);
        var answer = client.ReadAll();

        Assert.Equal([97, 98], Types(answer));
        var announced = Assert.IsType<DrelRollDiceDTO>(answer[0].record);
        Assert.Equal([ONE, TWO, SIX, SIX, SIX], announced.dice);
        Assert.Equal([ONE, TWO, SIX, SIX, SIX], client.table.players_dice[1]);
    }

    /// <summary>
    /// Seat 1 is in turn but the event names seat 3. The new hand and the reroll count must go to
    /// seat 3, while seat 1 keeps its dice and the turn.
    /// </summary>
    [Fact]
    public void A_replayed_reroll_belongs_to_the_seat_the_event_names_even_out_of_turn()
    {
        var reroll = Event(GameHistory.TAG_REROLL, 3);
        reroll.p3 = Packed(TWO, TWO, TWO, TWO, TWO);
        var (client, _) = Replay(1, reroll);

        client.host.AITakesAction(0);
        var answer = client.ReadAll();

        Assert.Equal(3, Assert.IsType<DrelPlayerRerollDiceDTO>(answer[1].record).turn);
        Assert.Equal(1, client.table.rollAgainCounter[3]);
        Assert.Equal(0, client.table.rollAgainCounter[1]);
        Assert.Equal([TWO, TWO, TWO, TWO, TWO], client.table.players_dice[3]);
        Assert.Equal(Opening[1], client.table.players_dice[1]);
        Assert.Equal(1, client.table.turn);
    }

    /// <summary>
    /// The last two events name seats 0 and 4, but play runs 2, 3, 4, 0. The second bid is
    /// therefore made by seat 4 and the calza by seat 0, which shows that the recorded owner is not
    /// used here.
    /// </summary>
    [Fact]
    public void Replayed_decisions_are_played_for_the_seat_in_turn()
    {
        var (client, history) = Replay(2,
            Event(GameHistory.TAG_BID, 2, 3, Dice.dieFaceToNum(FOUR)),
            Event(GameHistory.TAG_SKIP, 3),
            Event(GameHistory.TAG_BID, 0, 4, Dice.dieFaceToNum(FOUR)),
            Event(GameHistory.TAG_CALZA, 4));

        client.host.AITakesAction(0);
        var bid = Assert.IsType<DrelPlayerDecisionDTO>(client.ReadAll()[0].record);
        client.host.AITakesAction(0);
        var skip = client.ReadAll();
        client.host.AITakesAction(0);
        var second = Assert.IsType<DrelPlayerDecisionDTO>(client.ReadAll()[0].record);
        client.host.AITakesAction(0);
        var calza = client.ReadAll();

        Assert.Equal((2, 3, FOUR), (bid.turn, bid.bid.amount, bid.bid.die));
        // A skip still passes the turn, hence the 16 at the end, and that brings seat 4 in turn
        // for the next bid.
        Assert.Equal([137, 138, 16], Types(skip));
        Assert.Equal((4, 4, FOUR), (second.turn, second.bid.amount, second.bid.die));
        var call = Assert.IsType<DrelPlayerDecisionDTO>(calza[0].record);
        Assert.True(call.doubt && call.calza);
        Assert.Equal(0, call.turn);
        Assert.Equal(79, calza[1].type);
        Assert.True(history.EndOfEventsReached());
    }

    /// <summary>
    /// The first call uses up the single event, the second finds none left and sends the game over,
    /// and the third must send nothing, so the end is not announced twice.
    /// </summary>
    [Fact]
    public void A_replay_that_runs_out_of_events_ends_with_the_game_over_once()
    {
        var (client, _) = Replay(1, Event(GameHistory.TAG_BID, 1, 2, Dice.dieFaceToNum(THREE)));

        client.host.AITakesAction(0);
        Assert.Equal([14, 16], Types(client.ReadAll()));
        client.host.AITakesAction(0);
        var end = client.ReadAll();
        client.host.AITakesAction(0);

        Assert.Equal([31], Types(end));
        Assert.Empty(client.ReadAll());
    }

    /// <summary>
    /// Tag 9 is none of the tags the tests otherwise replay, and it ends up as a doubt followed by
    /// the type 79 package. An opening bid comes first so that there is something to challenge.
    /// </summary>
    [Fact]
    public void An_unknown_tag_is_submitted_as_a_challenge()
    {
        var (client, _) = Replay(1, Event(GameHistory.TAG_BID, 1, 2, Dice.dieFaceToNum(THREE)), Event(9, 2));
        client.host.AITakesAction(0);
        client.ReadAll();

        client.host.AITakesAction(0);
        var answer = client.ReadAll();

        Assert.True(Assert.IsType<DrelPlayerDecisionDTO>(answer[0].record).doubt);
        Assert.Equal(79, answer[1].type);
    }

    /// <summary>
    /// Seat 0 holds a TWO, so its bid stands and it keeps five dice for the next round. The five
    /// SIXes must then come from the recorded roll and not from the generator.
    /// </summary>
    [Fact]
    public void The_next_round_deals_the_recorded_roll()
    {
        var roll = Event(GameHistory.TAG_ROLL, 1);
        roll.p0 = Packed(SIX, SIX, SIX, SIX, SIX);
        var (client, _) = Replay(0,
            Event(GameHistory.TAG_BID, 0, 1, Dice.dieFaceToNum(TWO)),
            Event(GameHistory.TAG_CHALLENGE, 1),
            roll);

        client.host.AITakesAction(0);
        client.ReadAll();
        client.host.AITakesAction(0);
        var answer = client.ReadAll();

        // Single also fails if the verdict led to more than one deal.
        var dealt = Assert.IsType<DrelRollDiceDTO>(answer.Single(p => p.type == 81).record);
        Assert.Equal([SIX, SIX, SIX, SIX, SIX], dealt.dice);
        Assert.Equal(1, client.table.wave);
    }
}
