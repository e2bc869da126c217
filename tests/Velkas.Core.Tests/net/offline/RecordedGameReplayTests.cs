/*
 * Replays the recording from the assets folder through a fresh host and checks that the host
 * accepts it event by event and ends where the recording ends. RecordingText finds the file,
 * StartReplay deals the opening hands and hands the rest to the host, and NextStep plays one event
 * at a time. Host and test share the same GameHistory and its cursor, so an event taken by one is
 * gone for the other.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Rules.GameData;

namespace Velkas.Net.Tests.Offline;

/// <summary>The built-in recording, replayed through a fresh host as the practice menu and the match flow drive it.</summary>
[Collection(nameof(DiceRNGCollection))]
public class RecordedGameReplayTests
{
    /// <summary>
    /// Walks up from the test's output folder until a parent contains the file, so the test does
    /// not depend on how deep the build output lies. It throws when the root is reached without a
    /// match.
    /// </summary>
    internal static string RecordingText()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "offline", "replay.txt");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("assets/offline/replay.txt");
    }

    /// <summary>A host set up from the first event with all five rules, replaying the rest.</summary>
    internal static OfflineClient StartReplay(GameHistory history)
    {
        // The roll has to be peeked before GetFirstEventSlot is called below, because that call
        // moves the cursor past it.
        var first = history.GetEvent(false, false)!;
        var hands = new DieFace[5][];
        for (byte seat = 0; seat < 5; seat++)
        {
            // GetDiceValue takes its slot by reference, so it gets a copy and the loop counter
            // stays out of its reach.
            byte slot = seat;
            hands[seat] = DecisionEntry.GetDice(first.GetDiceValue(ref slot));
        }
        byte turn = history.GetFirstEventSlot();
        var client = OfflineClient.Create(hands, turn, TableRules.ALL);
        client.host.startReplay(history);
        return client;
    }

    // the match flow's bot task: a recorded direction change at the start of a round is sent by the client
    internal static List<OfflineGameSimulation.Received> NextStep(OfflineClient client, GameHistory history)
    {
        var next = history.GetEvent(false, false);
        // An empty list of table decisions marks the start of a round. A direction change recorded
        // later in a round is left to the host, like the other events.
        if (next is { tag: GameHistory.TAG_DIRECTION } && client.table.decisions.Count == 0)
        {
            // Taken off the history before sending, otherwise the host would find the same event
            // at the cursor and replay it again.
            history.GetEvent(true, false);
            return client.Send(new VirtualHost.SeatRequest(RequestFactory.PACKAGE_TYPE_SET_DIRECTION, client.table.turn, (byte)next.amount));
        }
        client.host.AITakesAction(0);
        return client.ReadAll();
    }

    [Fact]
    public void The_built_in_recording_is_a_five_seat_turns_game_that_opens_with_a_roll_and_holds_every_kind_of_event()
    {
        var history = GameHistory.FromPercentEncoded(RecordingText())!;

        Assert.Equal(52u, history.mode);
        Assert.Equal(5u, history.total_players_started);
        Assert.Equal(GameHistory.TAG_ROLL, history.decisions[0].tag);
        for (byte seat = 0; seat < 5; seat++)
        {
            byte slot = seat;
            Assert.Equal(5, DecisionEntry.GetDice(history.decisions[0].GetDiceValue(ref slot)).Count(f => f != DieFace.INVALID));
        }
        foreach (uint tag in new uint[] { 1, 2, 3, 4, 5, 6, 7 })
            Assert.Contains(history.decisions, e => e.tag == tag);
        // Rolls are not decisions: the stored count covers the other events, and the number of
        // waves equals the number of rolls.
        Assert.Equal(history.decisions_made, (uint)history.decisions.Count(e => e.tag != GameHistory.TAG_ROLL));
        Assert.Equal(history.total_waves, (uint)history.decisions.Count(e => e.tag == GameHistory.TAG_ROLL));
        // An event expires 90 days after its time, which is 7,776,000 seconds, with one second of
        // tolerance.
        Assert.All(history.decisions, e => Assert.Equal(e.datetime + 90 * 24 * 3600, e.expire, 1.0));
        Assert.Equal(5, history.slots.Length);
        Assert.Equal(5, history.nicknames.Length);
        Assert.Equal(5, history.country_codes.Length);
    }

    [Fact]
    public void Replaying_the_built_in_recording_accepts_every_decision_and_ends_the_game_as_recorded()
    {
        DiceRNG.setSeed(99);
        var history = GameHistory.FromPercentEncoded(RecordingText())!;
        var recorded = history.decisions;
        var client = StartReplay(history);
        var table = client.table;

        // Starts at 1 because StartReplay has already dealt the opening roll, which the two queues
        // skip as well.
        int rollsSeen = 1, accepted = 0;
        DrelVelkasGameOverDTO? over = null;
        // the decisions in the order the host must accept them
        var expected = new Queue<DecisionEntry>(recorded.Skip(1).Where(e => e.tag != GameHistory.TAG_ROLL));
        // Rolls wait in a queue of their own, so a deal is matched against the next recorded roll
        // wherever it falls between decisions.
        var rolls = new Queue<DecisionEntry>(recorded.Skip(1).Where(e => e.tag == GameHistory.TAG_ROLL));
        // The limit of 5000 steps turns a replay that never finishes into a failure at the check
        // for the game over record.
        for (int step = 0; step < 5000 && over is null; step++)
        {
            foreach (var p in NextStep(client, history))
            {
                Assert.NotEqual(RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED, p.type);
                switch (p.record)
                {
                    case DrelPlayerDecisionDTO d:
                        var e = expected.Dequeue();
                        // A calza also has doubt set, so calza is looked at within the doubt
                        // branch: doubt with calza, doubt alone and no doubt give the three tags.
                        Assert.Equal(e.tag, d.doubt ? (d.calza ? GameHistory.TAG_CALZA : GameHistory.TAG_CHALLENGE) : GameHistory.TAG_BID);
                        Assert.Equal(e.owner, d.turn);
                        Assert.Equal(e.counter, d.decisions_made);
                        if (!d.doubt)
                        {
                            Assert.Equal(e.amount, d.bid.amount);
                            Assert.Equal(e.face, Dice.dieFaceToNum(d.bid.die));
                        }
                        accepted++;
                        break;
                    case DrelPlayerRerollDiceDTO r:
                        // Skips and rerolls arrive in the same record, so the package type has to
                        // tell them apart.
                        var expectedTag = p.type == RequestFactory.PACKAGE_TYPE_SKIP_TURN ? GameHistory.TAG_SKIP : GameHistory.TAG_REROLL;
                        var a = expected.Dequeue();
                        Assert.Equal(expectedTag, a.tag);
                        Assert.Equal(a.owner, r.turn);
                        Assert.Equal(a.counter, r.decisions_made);
                        accepted++;
                        break;
                    case DrelPlayerSetDirectionDTO s:
                        var dir = expected.Dequeue();
                        Assert.Equal(GameHistory.TAG_DIRECTION, dir.tag);
                        Assert.Equal(dir.owner, s.turn);
                        // The recorded amount holds the direction, with 0 for clockwise.
                        Assert.Equal(dir.amount == 0, s.clockwise);
                        Assert.Equal(dir.counter, s.decisions_made);
                        accepted++;
                        break;
                    // A reroll also sends a DrelRollDiceDTO. The check on the type keeps it from
                    // using up a recorded deal.
                    case DrelRollDiceDTO roll when p.type == RequestFactory.PACKAGE_TYPE_ROLLING_DICE:
                        var dealt = rolls.Dequeue();
                        byte zero = 0;
                        // The package is compared with slot 0 of the recorded roll, the hand of
                        // the local seat.
                        Assert.Equal(DecisionEntry.GetDice(dealt.GetDiceValue(ref zero)), roll.dice);
                        Assert.Equal(dealt.owner, roll.turn);
                        rollsSeen++;
                        break;
                    case DrelVelkasGameOverDTO g:
                        over = g;
                        break;
                }
            }
        }

        Assert.NotNull(over);
        // Both queues must be empty, otherwise the game ended while recorded events were still
        // waiting.
        Assert.Empty(expected);
        Assert.Empty(rolls);
        Assert.True(history.EndOfEventsReached());
        Assert.Equal((int)history.decisions_made, accepted);
        Assert.Equal(history.decisions_made, table.decisions_made);
        Assert.Equal(history.total_waves, (uint)rollsSeen);
        Assert.Equal(history.total_players_completed, (uint)table.getTotalPlayersWithAtLeastOneDie());
        // The last event stores the table's dice before its own verdict. That verdict costs one
        // die, so the final table holds one fewer.
        Assert.Equal(recorded[^1].dice - 1, (uint)table.getTableTotalDice());
    }
}
