/*
 * Checks the record built from a basic room answer: the copied fields, the split player ids and
 * the flags derived from them. Room writes a payload, Parse frames it, runs it through the package
 * parser and builds the record for a given local id. The tests then vary status, ids and room id
 * one at a time.
 */
using Velkas.Net;
using Velkas.Net.Tests;

namespace Velkas.Core.Tests.Net.Records;

public class BasicRoomRecordTests
{
    private static DrelVelkasBasicRoomInfoDTO Parse(byte[] payload, string localId, byte code = 49) =>
        new((RequestVelkasBasicRoomInfo)SamplePackages.Parse(new RequestFactory(),
            PackageFormatter.frame(code, RequestSizeType.DYNAMIC, payload)), localId);

    /// <summary>
    /// The write order is the wire layout: id, buy-in, status, mode, total players, name, then the
    /// comma-separated ids.
    /// </summary>
    private static byte[] Room(uint id, byte status, string ids) =>
        new Wire.Payload().U32(id).U16(3).U8(status).U8(31).U8(2).Text("mesa").Text(ids).ToArray();

    [Fact]
    public void An_empty_answer_keeps_the_defaults()
    {
        var record = Parse([], "5");

        Assert.True(record.empty);
        Assert.Equal(0u, record.id);
        Assert.Empty(record.players_ids);
        Assert.False(record.reconnecting);
    }

    [Fact]
    public void A_room_copies_its_fields_and_splits_the_ids()
    {
        var record = Parse(Room(123456, 2, "5,,77"), "9", 101);

        Assert.False(record.empty);
        Assert.Equal(101, record.getTypeCode());
        Assert.Equal(123456u, record.id);
        Assert.Equal(3, record.buyin);
        Assert.Equal(31, record.mode);
        Assert.Equal(2, record.total_players);
        Assert.Equal("mesa", record.name);
        Assert.Equal(["5", "", "77"], record.players_ids);
        Assert.True(record.containsID("77"));
        // Ids match as whole items, so 7 is not found inside 77.
        Assert.False(record.containsID("7"));
        Assert.True(record.isGameRunning());
    }

    /// <summary>
    /// Player 42 is listed in each case, so the status alone decides the result.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(8, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(7, false)]
    public void The_local_player_reconnects_to_a_running_or_waiting_room(byte status, bool reconnecting)
    {
        Assert.Equal(reconnecting, Parse(Room(150000, status, "4,42"), "42").reconnecting);
    }

    [Fact]
    public void A_room_without_the_local_player_is_no_reconnection()
    {
        Assert.False(Parse(Room(150000, 2, "4,43"), "42").reconnecting);
    }

    /// <summary>
    /// Splitting an empty text on commas gives one empty item, which would equal the empty local id
    /// if only the items were compared.
    /// </summary>
    [Fact]
    public void An_empty_local_id_never_matches_an_empty_id_item()
    {
        Assert.False(Parse(Room(150000, 2, ""), "").reconnecting);
    }

    [Theory]
    [InlineData(99999u, true)]
    [InlineData(100000u, false)]
    public void Rooms_below_100000_are_private(uint id, bool isPrivate)
    {
        Assert.Equal(isPrivate, Parse(Room(id, 1, "1"), "2").isPrivate());
    }
}
