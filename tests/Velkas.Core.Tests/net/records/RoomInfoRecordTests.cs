/*
 * Checks what DrelVelkasRoomInfoDTO derives from a RequestVelkasRoomInfo: the seat mapping, game
 * type and dice per player, pot and prizes, and the bids and challenges rebuilt from past
 * decisions. Tests either build the request with Room or parse a framed package, which also ties
 * the record to the byte layout on the wire. In both cases the request is complete before it is
 * wrapped in the record, and the assertions then read the record alone.
 */
using Velkas.Net;
using Velkas.Net.Tests;
using Velkas.Rules;

namespace Velkas.Core.Tests.Net.Records;

public class RoomInfoRecordTests
{
    /// <summary>
    /// The defaults give a complete room, so a test names just the arguments it depends on. The
    /// decision list starts empty, and tests that need a history replace it before wrapping the
    /// room.
    /// </summary>
    private static RequestVelkasRoomInfo Room(byte mode = 52, ushort buyin = 1, byte paying = 5, byte own = 0, byte status = 2)
    {
        var room = new RequestVelkasRoomInfo
        {
            mode = mode, buyin = buyin, total_player_buyin = paying, playerSlot = own, status = status,
            decisions = [],
        };
        room.setTypeCode(7);
        return room;
    }

    /// <summary>
    /// One row for each seat from 0 to 4, so the mapping is tried with the own seat in every
    /// position.
    /// </summary>
    public static TheoryData<byte> OwnSeats => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(OwnSeats))]
    public void Seat_mapping_puts_the_own_seat_at_local_zero_and_round_trips(byte own)
    {
        var record = new DrelVelkasRoomInfoDTO(Room(own: own));

        Assert.Equal(0, record.slotRemoteToLocal(own));
        Assert.Equal(own, record.slotLocalToRemote(0));
        for (byte remote = 0; remote < 5; remote++)
        {
            byte local = record.slotRemoteToLocal(remote);
            // Adding 5 keeps the dividend from going negative, because % in C# takes the sign of
            // the dividend. With own seat 3, remote seat 0 gives (0 - 3 + 5) % 5 = 2, while -3 % 5
            // would give -3.
            Assert.Equal((remote - own + 5) % 5, local);
            Assert.Equal(remote, record.slotLocalToRemote(local));
        }
    }

    /// <summary>
    /// Fixed numbers that do not depend on the formula in the test above: with own seat 3, local
    /// seat 4 is remote seat (4 + 3) % 5 = 2.
    /// </summary>
    [Fact]
    public void Seat_mapping_with_own_seat_3()
    {
        var record = new DrelVelkasRoomInfoDTO(Room(own: 3));

        Assert.Equal(3, record.slotLocalToRemote(0));
        Assert.Equal(2, record.slotLocalToRemote(4));
        Assert.Equal(0, record.slotRemoteToLocal(3));
        Assert.Equal(2, record.slotRemoteToLocal(0));
    }

    /// <summary>
    /// The rows read the mode byte as two decimal digits: the tens are the dice per player and the
    /// units the game type, 2 for turns and 1 for auction. So 52 is turns with five dice, and 40
    /// still reports four dice although its type is invalid.
    /// </summary>
    [Theory]
    [InlineData(52, BTGameType.TurnsMode, false, 5)]
    [InlineData(31, BTGameType.AuctionMode, true, 3)]
    [InlineData(40, BTGameType.InvalidMode, false, 4)]
    [InlineData(12, BTGameType.TurnsMode, false, 1)]
    public void Mode_byte_gives_game_type_and_dice_per_player(byte mode, BTGameType type, bool auction, int dice)
    {
        var record = new DrelVelkasRoomInfoDTO(Room(mode: mode));

        Assert.Equal(type, record.getGameType());
        Assert.Equal(auction, record.isAuctionMode());
        Assert.Equal(dice, record.getDicePerPlayer());
    }

    /// <summary>
    /// The full prize is not the sum of the two places: in the second row 16 + 5 is 21, yet the
    /// full prize is 22. A buy-in of 0 makes the pot and all prizes 0 even with five paying
    /// players.
    /// </summary>
    [Theory]
    [InlineData(52, 1, 5, 1500, 22, 8, 30)]
    [InlineData(31, 2, 3, 1080, 16, 5, 22)]
    [InlineData(52, 0, 5, 0, 0, 0, 0)]
    public void Pot_and_diamond_prizes(byte mode, ushort buyin, byte paying, int pot, int first, int second, int full)
    {
        var record = new DrelVelkasRoomInfoDTO(Room(mode, buyin, paying));

        Assert.Equal(pot, record.getPot());
        Assert.Equal(first, record.getTablePotDiamonds1stPlace());
        Assert.Equal(second, record.getTablePotDiamonds2ndPlace());
        Assert.Equal(full, record.getTablePotDiamondsFull());
    }

    [Fact]
    public void Decisions_rebuild_the_bids_and_mark_challenges()
    {
        var room = Room();
        // The second value packs the face minus one above the low three bits, which hold the seat:
        // (4 - 1) << 3 | 1 is 25, FOUR by seat 1. An amount of 0 marks a challenge, here by seat
        // 2.
        room.decisions = [new RequestHistoricDecision(3, (4 - 1) << 3 | 1), new RequestHistoricDecision(0, 2)];

        var record = new DrelVelkasRoomInfoDTO(room);

        var bid = Assert.Single(record.bids);
        Assert.Equal(3, bid.amount);
        Assert.Equal(DieFace.FOUR, bid.die);
        Assert.Equal(BTPlayers.Bot1, bid.owner);
        Assert.Equal([false, false, true, false, false], record.doubt);
        Assert.Equal(2, record.decisions.Length);
    }

    /// <summary>
    /// Order matters here: seat 3 first challenges and then bids, so replaying the list must drop
    /// its mark again.
    /// </summary>
    [Fact]
    public void A_later_bid_clears_the_seats_challenge_mark()
    {
        var room = Room();
        room.decisions = [new RequestHistoricDecision(0, 3), new RequestHistoricDecision(2, (6 - 1) << 3 | 3)];

        var record = new DrelVelkasRoomInfoDTO(room);

        Assert.False(record.doubt[3]);
        Assert.Equal(DieFace.SIX, Assert.Single(record.bids).die);
    }

    [Fact]
    public void A_parsed_room_state_becomes_its_record()
    {
        // Seed 2 fixes the numbers below: the hand is 0x1234 + 2, and the occupied seats 0 and 2
        // carry the lines for seeds 2 and 3, hence the ids 200 and 300.
        var parsed = (RequestVelkasRoomInfo)SamplePackages.Parse(new RequestFactory(),
            SamplePackages.For(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, 2));

        var record = new DrelVelkasRoomInfoDTO(parsed);

        Assert.Equal(9, record.getTypeCode());
        Assert.Equal(2, record.playerSlot);
        Assert.Equal(3, record.currentTurn);
        Assert.Equal(52, record.mode);
        Assert.True(record.clockwise);
        Assert.True(record.public_access);
        Assert.Equal(0x1236, record.playerHand);
        Assert.Equal(DiceHand.unpack(0x1236), record.playerHandDice);
        Assert.Equal(5, record.slots.Length);
        Assert.True(record.slots[0].enabled);
        Assert.Equal("200", record.slots[0].id);
        Assert.Equal("nick2", record.slots[0].nickname);
        Assert.False(record.slots[1].enabled);
        Assert.Equal("300", record.slots[2].id);
        Assert.Equal(2, record.GetRemoteSlot("300"));
        // An unknown id yields 255, which lies outside the seat range 0 to 4.
        Assert.Equal(255, record.GetRemoteSlot("nobody"));
        Assert.False(record.AsSpectator);
    }

    [Fact]
    public void An_empty_room_state_has_five_empty_seats_and_no_decisions()
    {
        // Same layout as SamplePackages.RoomState, but with a decision count of 0 followed by one
        // zero byte for each of the five empty seats. The hand 0x7FFF unpacks to INVALID dice.
        var payload = new Wire.Payload().U8(0).U8(0).U8(1).U8(52).U8(0).U16(0).U16(0x7FFF).U16(1)
            .U8(1).U8(0).U8(0).U8(1).U8(0).U8(0).U8(0).U8(0).U8(0).U8(0).ToArray();
        var parsed = (RequestVelkasRoomInfo)SamplePackages.Parse(new RequestFactory(),
            PackageFormatter.frame(7, RequestSizeType.DYNAMIC, payload));

        var record = new DrelVelkasRoomInfoDTO(parsed);

        Assert.Empty(record.decisions);
        Assert.Empty(record.bids);
        Assert.All(record.slots, s => Assert.False(s.enabled));
        Assert.False(record.clockwise);
        Assert.All(record.playerHandDice, d => Assert.Equal(DieFace.INVALID, d));
    }

    [Fact]
    public void Counting_paying_players_counts_the_occupied_seats()
    {
        // Starting from 0 payers shows that the 2 comes from the enabled seats and not from the
        // request.
        var room = Room(paying: 0);
        room.slots[1].enabled = true;
        room.slots[4].enabled = true;
        var record = new DrelVelkasRoomInfoDTO(room);

        record.refreshTotalPlayersBuyinMatchmaking();

        Assert.Equal(2, record.total_player_buyin);
    }

    /// <summary>
    /// Status 8 is the one row that counts as both running and rolling; 2, 4 and 9 are running
    /// without rolling.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    [InlineData(4, true, false)]
    [InlineData(5, false, false)]
    [InlineData(8, true, true)]
    [InlineData(9, true, false)]
    public void Running_and_rolling_follow_the_room_status(byte status, bool running, bool rolling)
    {
        var record = new DrelVelkasRoomInfoDTO(Room(status: status));

        Assert.Equal(running, record.isGameRunning());
        Assert.Equal(rolling, record.isGameRollingDice());
    }
}
