using Velkas.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Rules;

public class TurnOrderTests
{
    private const int NOBODY = -1;

    /// <summary>
    /// <paramref name="dice"/>: one digit per seat, the dice it holds; <paramref name="skipped"/> and
    /// <paramref name="removed"/>: seats that skipped this round and slots the room marks removed.
    /// </summary>
    private static VelkasGameModel Table(string dice, string skipped = "", string removed = "", bool clockwise = true)
    {
        var room = Room(clockwise: clockwise);
        foreach (var c in removed) room.slots[c - '0'].removed = true;
        var m = NewModel(new TestSession { currentRoom = room });
        StartWithDice(m, [.. dice.Select(c => c - '0')]);
        foreach (var c in skipped) m.skippedTurn[c - '0'] = true;
        return m;
    }

    private static int SeatOf(VelkasGameModel m, VelkaPlayer? p) => p is null ? NOBODY : (int)m.getPlayer(p);

    [Theory]
    // gaps: only the local seat and seat 3 hold dice
    [InlineData("10010", "", "", true, 0, false, false, 3)]
    [InlineData("10010", "", "", true, 3, false, false, 0)]
    // a full table, around the end
    [InlineData("55555", "", "", true, 2, false, false, 3)]
    [InlineData("55555", "", "", true, 4, false, false, 0)]
    // a skipped seat is passed over only when asked
    [InlineData("55555", "1", "", true, 0, false, true, 2)]
    [InlineData("55555", "1", "", true, 0, false, false, 1)]
    // a slot the room marks removed never plays
    [InlineData("55555", "", "2", true, 1, false, false, 3)]
    // nobody else holds dice: from the local seat the local seat, from an opponent seat the first active one
    [InlineData("10000", "", "", true, 0, false, false, 0)]
    [InlineData("10000", "", "", true, 2, false, false, 0)]
    [InlineData("00000", "", "", true, 0, false, false, 0)]
    [InlineData("00000", "", "", true, 2, false, false, NOBODY)]
    // counter-clockwise, asked with the direction: the seats are walked backwards (2, 1, 0)
    [InlineData("10010", "", "", false, 3, true, false, 0)]
    [InlineData("11011", "", "", false, 3, true, false, 1)]
    [InlineData("11011", "", "", false, 3, false, false, 4)]
    [InlineData("11011", "", "", true, 3, true, false, 4)]
    // walking backwards always passes skipped seats over
    [InlineData("55555", "2", "", false, 3, true, false, 1)]
    public void Next_active_player(string dice, string skipped, string removed, bool clockwise, int current,
        bool checkDirection, bool processSkipped, int expected)
    {
        var m = Table(dice, skipped, removed, clockwise);
        Assert.Equal(expected, SeatOf(m, m.whoIsNextActivePlayer((BTPlayers)current, checkDirection, processSkipped)));
    }

    [Theory]
    [InlineData("10010", "", "", true, 0, false, false, 3)]
    [InlineData("10010", "", "", true, 3, false, false, 0)]
    [InlineData("55555", "", "", true, 0, false, false, 4)]
    [InlineData("55555", "", "", true, 1, false, false, 0)]
    [InlineData("55555", "3", "", true, 4, false, true, 2)]
    [InlineData("55555", "3", "", true, 4, false, false, 3)]
    [InlineData("55555", "", "1", true, 2, false, false, 0)]
    [InlineData("00000", "", "", true, 0, false, false, 0)]
    [InlineData("00000", "", "", true, 3, false, false, NOBODY)]
    // counter-clockwise, asked with the direction: the previous seat is the next one clockwise
    [InlineData("11011", "", "", false, 3, true, false, 4)]
    [InlineData("11011", "", "", false, 3, false, false, 1)]
    [InlineData("55555", "4", "", false, 3, true, false, 0)]
    public void Previous_active_player(string dice, string skipped, string removed, bool clockwise, int current,
        bool checkDirection, bool processSkipped, int expected)
    {
        var m = Table(dice, skipped, removed, clockwise);
        Assert.Equal(expected, SeatOf(m, m.whoIsPreviousActivePlayer((BTPlayers)current, checkDirection, processSkipped)));
    }

    [Theory]
    [InlineData(BTPlayers.Bot5)]
    [InlineData(BTPlayers.RemotePlayer2)]
    [InlineData(BTPlayers.InvalidPlayer)]
    public void A_value_that_is_no_seat_has_no_neighbour(BTPlayers current)
    {
        var m = Table("55555");
        Assert.Null(m.whoIsNextActivePlayer(current, true, true));
        Assert.Null(m.whoIsPreviousActivePlayer(current, true, true));
    }

    [Fact]
    public void Without_a_room_direction_is_clockwise_and_no_slot_is_removed()
    {
        var m = NewModel();
        StartWithDice(m, 1, 0, 1, 0, 0);
        Assert.Equal(BTPlayers.Bot2, m.getPlayer(m.whoIsNextActivePlayer(BTPlayers.LocalPlayer, true, true)));
        Assert.Equal(BTPlayers.LocalPlayer, m.getPlayer(m.whoIsNextActivePlayer(BTPlayers.Bot2, true, true)));
    }
}
