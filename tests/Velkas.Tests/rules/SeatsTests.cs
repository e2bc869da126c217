/*
 * Checks how the model names a seat in its different forms: seat number, server slot, bot index
 * and player object. With a room, the local player's server slot shifts the numbering; without
 * one, seats and slots are equal. Further tests use those seats to count dice, look up auction
 * decisions, draw a starting player and clear skipped turns.
 */
using Velkas.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Rules;

public class SeatsTests
{
    /// <summary>
    /// Covers all 25 pairs of own slot and seat. The slot is counted from the own one and wraps at
    /// five: own slot 3 with seat 4 gives (3 + 4) % 5 = 2.
    /// </summary>
    public static TheoryData<byte, int, int> SeatsAndSlots()
    {
        var data = new TheoryData<byte, int, int>();
        for (byte own = 0; own < 5; own++)
            for (int seat = 0; seat < 5; seat++)
                data.Add(own, seat, (own + seat) % 5);
        return data;
    }

    [Theory]
    [MemberData(nameof(SeatsAndSlots))]
    public void Seat_and_server_slot_map_both_ways_for_every_own_slot(byte ownSlot, int seat, int serverSlot)
    {
        var m = NewModel(new TestSession { currentRoom = Room(playerSlot: ownSlot) });
        Assert.Equal(serverSlot, m.seatToServerSlot(seat));
        Assert.Equal(seat, m.serverSlotToSeat(serverSlot));
    }

    [Fact]
    public void Without_a_room_seats_and_slots_coincide()
    {
        var m = NewModel();
        Assert.False(m.isOnlineAndGroupAvailable());
        for (int s = 0; s < 5; s++)
        {
            Assert.Equal(s, m.seatToServerSlot(s));
            Assert.Equal(s, m.serverSlotToSeat(s));
        }
    }

    /// <summary>
    /// The local seat already uses -1, so values outside the five seats need a different answer,
    /// -2.
    /// </summary>
    [Theory]
    [InlineData(BTPlayers.LocalPlayer, -1)]
    [InlineData(BTPlayers.Bot1, 0)]
    [InlineData(BTPlayers.Bot4, 3)]
    [InlineData(BTPlayers.Bot5, -2)]
    [InlineData(BTPlayers.RemotePlayer1, -2)]
    [InlineData(BTPlayers.InvalidPlayer, -2)]
    public void Player_index_is_seat_minus_one_for_the_five_seats(BTPlayers seat, int expected) =>
        Assert.Equal(expected, NewModel().getPlayerIndex(seat));

    [Fact]
    public void Seat_objects_and_seat_numbers_map_both_ways()
    {
        var m = NewModel();
        Assert.Same(m.localPlayer, m.getPlayer(BTPlayers.LocalPlayer));
        for (int s = 1; s < 5; s++)
        {
            var bot = (VelkaBot)m.getPlayer((BTPlayers)s)!;
            Assert.Equal(s - 1, bot.index);
            Assert.Equal((BTPlayers)s, m.getPlayer(bot));
        }
        Assert.Equal(BTPlayers.LocalPlayer, m.getPlayer(m.localPlayer));
        Assert.Null(m.getPlayer(BTPlayers.Bot5));
        Assert.Null(m.getPlayer(BTPlayers.InvalidPlayer));
        Assert.Equal(BTPlayers.InvalidPlayer, m.getPlayer((VelkaPlayer?)null));
        // The lookup goes by the objects at the table: a newly made bot does not belong to it and
        // yields no seat.
        Assert.Equal(BTPlayers.InvalidPlayer, m.getPlayer(new VelkaBot(1)));
    }

    /// <summary>
    /// An empty definition list counts as 0, and so does a value that is no seat.
    /// </summary>
    [Fact]
    public void Dice_by_definition_counts_the_seat_definitions()
    {
        var m = NewModel();
        m.startNewGame(BTGameType.TurnsMode, Random(2), Random(5), [], Random(1), Random(3));
        Assert.Equal(2, m.getTotalPlayerDiceByDef(BTPlayers.LocalPlayer));
        Assert.Equal(0, m.getTotalPlayerDiceByDef(BTPlayers.Bot2));
        Assert.Equal(3, m.getTotalPlayerDiceByDef(BTPlayers.Bot4));
        Assert.Equal(0, m.getTotalPlayerDiceByDef(BTPlayers.InvalidPlayer));
    }

    [Fact]
    public void Auction_decision_is_looked_up_by_the_seat_server_slot()
    {
        var m = NewModel(new TestSession { currentRoom = Room(playerSlot: 3) });
        // Before decisions are assigned, the answer is false for a valid seat.
        Assert.False(m.alreadySubmitedAuctionModeDecision(1));
        // Indexed by server slot, not by seat; only slot 4 is marked.
        m.auction_pending_decisions = [0, 0, 0, 0, 1];
        Assert.True(m.alreadySubmitedAuctionModeDecision(1));   // seat 1 is server slot 4
        Assert.False(m.alreadySubmitedAuctionModeDecision(0));  // seat 0 is server slot 3
        Assert.False(m.alreadySubmitedAuctionModeDecision(7));
    }

    [Fact]
    public void Starting_player_is_drawn_only_among_seats_holding_dice()
    {
        var m = NewModel();
        StartWithDice(m, 2, 0, 0, 0, 3);
        var seen = new HashSet<BTPlayers>();
        // With two eligible seats, 400 draws make it practically certain that both appear, while a
        // wrongly drawn empty seat would add a third entry to the set.
        for (int i = 0; i < 400; i++) seen.Add(m.getStartingPlayer());
        Assert.Equal(new HashSet<BTPlayers> { BTPlayers.LocalPlayer, BTPlayers.Bot4 }, seen);
    }

    [Fact]
    public void Starting_player_is_nobody_when_no_seat_holds_dice()
    {
        var m = NewModel();
        StartWithDice(m, 0, 0, 0, 0, 0);
        Assert.Equal(BTPlayers.InvalidPlayer, m.getStartingPlayer());
    }

    [Fact]
    public void Reset_skipped_turn_clears_all_five_seats()
    {
        var m = NewModel();
        m.skippedTurn[2] = true;
        m.ResetSkippedTurn();
        // Compares element by element, so the array must also still have five entries.
        Assert.Equal(new bool[5], m.skippedTurn);
    }
}
