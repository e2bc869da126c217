/*
 * Checks the recorded game that a replay reads from: how a DecisionEntry packs and unpacks five
 * dice, how the GameHistory cursor moves, and how both are turned into text. History builds a
 * short list of events for the cursor and storage tests, while the dice tests work on packed
 * values directly. GetEvent takes an event or peeks at it according to its first argument, and the
 * second decides whether the status line is shown.
 */
using Velkas.Rules;
using static Velkas.Rules.DieFace;
using static Velkas.Rules.GameData;

namespace Velkas.Net.Tests.Offline;

public class GameHistoryTests
{
    /// <summary>
    /// Entry 0 gets tag 2 and stands for the roll, and the others get tag 1. Owners run 0 to 4 and
    /// start again, and the counter equals the index, so each entry can be told apart.
    /// </summary>
    private static GameHistory History(int events)
    {
        var history = new GameHistory { id = "g1" };
        for (int i = 0; i < events; i++)
            history.decisions.Add(new DecisionEntry { tag = i == 0 ? 2u : 1u, owner = (uint)(i % 5), counter = (uint)i });
        return history;
    }

    [Fact]
    public void Five_missing_dice_unpack_to_five_INVALID()
    {
        Assert.Equal([INVALID, INVALID, INVALID, INVALID, INVALID], DecisionEntry.GetDice(DecisionEntry.InvalidDice));
        Assert.Equal(DecisionEntry.InvalidDice, (uint)GameUtils.get5DiceHandInUShort([INVALID, INVALID, INVALID, INVALID, INVALID]));
    }

    /// <summary>
    /// Packing does not keep the order of the dice: FIVE, ONE, ONE, THREE comes back in ascending
    /// order. CopyDiceTo fills just the length of its target, so with three places the FIVE is cut
    /// off.
    /// </summary>
    [Fact]
    public void Unpacked_dice_are_sorted_with_missing_dice_last()
    {
        uint packed = GameUtils.get5DiceHandInUShort([FIVE, ONE, ONE, THREE, INVALID]);

        Assert.Equal([ONE, ONE, THREE, FIVE, INVALID], DecisionEntry.GetDice(packed));
        var target = new DieFace[3];
        DecisionEntry.CopyDiceTo(packed, ref target);
        Assert.Equal([ONE, ONE, THREE], target);
    }

    /// <summary>
    /// Slots 0 to 4 map to p0 to p4. A slot outside that range gives InvalidDice instead of
    /// throwing, tried with 5 as the first one past the end and 255 as the largest byte.
    /// </summary>
    [Theory]
    [InlineData(0, 10u)]
    [InlineData(4, 14u)]
    [InlineData(5, DecisionEntry.InvalidDice)]
    [InlineData(255, DecisionEntry.InvalidDice)]
    public void The_packed_hand_of_a_slot(byte slot, uint expected)
    {
        var entry = new DecisionEntry { p0 = 10, p1 = 11, p2 = 12, p3 = 13, p4 = 14 };
        Assert.Equal(expected, entry.GetDiceValue(ref slot));
    }

    /// <summary>
    /// The end is reached as soon as the last event has been taken, not at the next attempt. After
    /// that both a take and a peek give null, while the total still counts all three.
    /// </summary>
    [Fact]
    public void Taking_the_last_event_reaches_the_end_and_a_further_take_gives_none()
    {
        var history = History(3);
        history.GetEvent(true, false);
        history.GetEvent(true, false);

        var last = history.GetEvent(true, false);

        Assert.Same(history.decisions[2], last);
        Assert.True(history.EndOfEventsReached());
        Assert.Null(history.GetEvent(true, false));
        Assert.Null(history.GetEvent(false, false));
        Assert.Equal(3, history.GetTotalEvents());
    }

    [Fact]
    public void A_peek_leaves_the_cursor_and_the_status_line_shows_where_the_replay_is()
    {
        var history = History(4);
        var lines = new List<string>();
        history.showStatusText = lines.Add;

        var peeked = history.GetEvent(false, true);
        var taken = history.GetEvent(true, true);

        Assert.Same(peeked, taken);
        // The peek reports 0 and the take reports 1, so the status line is written with the
        // cursor's position after the call.
        Assert.Equal(["REPLAY game: g1\nevent: 0 of 4", "REPLAY game: g1\nevent: 1 of 4"], lines);
    }

    /// <summary>
    /// GetFirstEventSlot also moves the cursor: the peek below already returns entry 1. Code that
    /// needs the roll itself must read it before calling this.
    /// </summary>
    [Fact]
    public void The_first_event_slot_is_the_owner_of_the_event_after_the_roll()
    {
        var history = History(4);
        history.decisions[1].owner = 3;

        Assert.Equal(3, history.GetFirstEventSlot());
        Assert.Same(history.decisions[1], history.GetEvent(false, false));
    }

    /// <summary>
    /// The cursor is a position in a running replay and not part of the record, so it is left out
    /// of the JSON and a loaded history starts at 0. Comparing the JSON of both histories covers
    /// the stored fields in one step.
    /// </summary>
    [Fact]
    public void The_stored_form_is_percent_encoded_json_with_the_fields_by_name()
    {
        var history = History(2);
        history.start_date = "01/17/2026 20:04:31";
        history.slots = ["a", "b", "c", "d", "e"];
        history.decisions[1].datetime = 1768680271.25;
        history.decisions[1].p2 = GameUtils.get5DiceHandInUShort([SIX, TWO, INVALID, INVALID, INVALID]);

        string stored = history.ToPercentEncoded();
        string json = Uri.UnescapeDataString(stored);
        var back = GameHistory.FromPercentEncoded(stored)!;

        // The quotes of the JSON must be escaped, so none may show up in the stored text.
        Assert.DoesNotContain("\"", stored);
        Assert.Contains("\"start_date\":\"01/17/2026 20:04:31\"", json);
        Assert.Contains("\"datetime\":1768680271.25", json);
        Assert.DoesNotContain("decisionIndex", json);
        Assert.DoesNotContain("cursor", json);
        Assert.Equal(history.ToJson(), back.ToJson());
        Assert.Equal(0, back.cursor);
    }

    /// <summary>
    /// The owner selects which packed hand is printed, so owner 1 shows p1, sorted. Owner 9 has no
    /// hand and prints five INVALID, whereas a packed value of 0 prints none.
    /// </summary>
    [Fact]
    public void An_event_reads_as_its_tag_counter_wave_time_dice_and_owner_hand()
    {
        var entry = new DecisionEntry { tag = 4, counter = 12, wave = 3, datetime = 1.5, dice = 20, owner = 1, p1 = GameUtils.get5DiceHandInUShort([TWO, ONE, INVALID, INVALID, INVALID]) };
        var nobody = new DecisionEntry { owner = 9 };
        var empty = new DecisionEntry { owner = 0, p0 = 0 };

        Assert.Equal("TAG:4, counter:12(wave:3), datetime:1.5, total_table_dice:20, owner_remote_slot:1, owner_dice: ONE, TWO, INVALID, INVALID, INVALID", entry.ToString());
        Assert.EndsWith("owner_dice: INVALID, INVALID, INVALID, INVALID, INVALID", nobody.ToString());
        Assert.EndsWith("owner_dice: none", empty.ToString());
    }
}
