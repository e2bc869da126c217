/*
 * Drives the lobby through connected test clients: asking for a room, entering it, looking rooms
 * up, leaving and voting a game to start. Each test starts its own TestServer, signs players in,
 * sends packages and checks the record inside the answer. Sitting down takes two steps:
 * CREATE_ROOM answers with a room id, where 0 stands for no room, and entering that id takes the
 * seat. TableSetup does both for the tests that need seated players and hands back open clients,
 * which those tests must dispose themselves.
 */
using Velkas.Net;

namespace Velkas.Server.Tests;

public sealed class LobbyTests
{
    /// <summary>
    /// The second player asks only after the first has sat down, so an open public room with free
    /// seats already exists. Getting the same id twice shows that the request was matched to that
    /// room instead of opening another.
    /// </summary>
    [Fact]
    public async Task Quick_requests_fill_an_open_public_room_before_making_another()
    {
        await using var t = await TestServer.StartAsync();
        await using var a = await t.identifiedAsync("qa");
        await using var b = await t.identifiedAsync("qb");
        uint first = await TableSetup.CreateRoomAsync(a);
        await TableSetup.EnterAsync(a, first, 0);
        uint second = await TableSetup.CreateRoomAsync(b);
        Assert.Equal(first, second);
        Assert.True(first >= RoomDirectory.FIRST_PUBLIC_ROOM_ID);
    }

    [Fact]
    public async Task A_room_for_friends_is_private_and_found_by_its_code()
    {
        await using var t = await TestServer.StartAsync();
        await using var host = await t.identifiedAsync("host");
        await using var friend = await t.identifiedAsync("friend");
        uint room = await TableSetup.CreateRoomAsync(host, friends: "friend,456");
        // Private rooms take their ids from below FIRST_PUBLIC_ROOM_ID, so the id alone tells the
        // two kinds apart. The range begins at 1 because 0 would mean that no room was made.
        Assert.InRange(room, 1u, RoomDirectory.FIRST_PUBLIC_ROOM_ID - 1);
        await TableSetup.EnterAsync(host, room, 0);

        // joining by code: the suggested id names the room
        await friend.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)52, (ushort)1, room, ""));
        // CREATE_ROOM with a room id in its fourth field answers with that id when the room
        // exists. It does not seat the player: the room info read next still counts one player,
        // the host.
        Assert.Equal(room, Assert.IsType<DrelRoomCreatedDTO>((await friend.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM)).record).amount);
        await friend.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, room));
        var info = Assert.IsType<DrelVelkasBasicRoomInfoDTO>((await friend.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO)).record);
        Assert.False(info.empty);
        Assert.True(info.isPrivate());
        Assert.Equal(1, info.total_players);
        Assert.Contains("host", info.players_ids);

        // a code nobody uses gives no room
        await friend.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)52, (ushort)1, 99_998u, ""));
        Assert.Equal(0u, Assert.IsType<DrelRoomCreatedDTO>((await friend.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM)).record).amount);
    }

    /// <summary>
    /// A refused request is answered with room id 0, and roomCount must stay 0 too, so a refusal
    /// may not leave an empty room behind. The player owns 1000 coins; the cases vary the mode and
    /// the buy-in, with a buy-in of 0 and one of 100 both refused in mode 52.
    /// </summary>
    [Theory]
    [InlineData(53, 1)]
    [InlineData(52, 0)]
    [InlineData(52, 100)]
    public async Task Rooms_the_player_cannot_have_are_not_created(byte mode, ushort buyin)
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("poor", coins: 1000);
        Assert.Equal(0u, await TableSetup.CreateRoomAsync(c, mode, buyin));
        Assert.Equal(0, t.server.roomCount);
    }

    [Fact]
    public async Task Availability_and_find_any_room_describe_the_public_rooms()
    {
        await using var t = await TestServer.StartAsync();
        await using var a = await t.identifiedAsync("fa");
        uint room = await TableSetup.CreateRoomAsync(a);
        await TableSetup.EnterAsync(a, room, 2);

        await a.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY, (byte)52, (ushort)1));
        var availability = Assert.IsType<DrelGamesAvailabilityDTO>((await a.WaitForAsync(RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY)).record);
        Assert.Equal(1, availability.total);
        // One player sits in a room of five seats, so the room counts both in the total and among
        // those still available.
        Assert.Equal(1, availability.available);

        // The third field works as a position among the matching public rooms. With one such room,
        // position 0 returns it and position 1, asked below, finds nothing and answers with id 0.
        await a.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM, (byte)52, (ushort)1, 0u, ""));
        var found = Assert.IsType<DrelFindAnyRoomDTO>((await a.WaitForAsync(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM)).record);
        Assert.Equal(room, found.id);
        Assert.Equal(1, found.totalPlayers);
        // Slots are indexed by seat number: the player entered at seat 2, so the id stands at
        // index 2 although only one player is present.
        Assert.Equal("fa", found.slots[2].id);

        await a.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM, (byte)52, (ushort)1, 1u, ""));
        Assert.Equal(0u, Assert.IsType<DrelFindAnyRoomDTO>((await a.WaitForAsync(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM)).record).id);
    }

    [Fact]
    public async Task A_full_room_refuses_the_sixth_player_and_a_running_game_refuses_newcomers()
    {
        // The long countdown keeps the full room from moving on to its game while the sixth player
        // is still being turned away.
        await using var t = await TestServer.StartAsync(o => o.CountdownSeconds = 30);
        var (clients, room, _) = await TableSetup.SeatedAsync(t, "f0", "f1", "f2", "f3", "f4");
        await using var late = await t.identifiedAsync("late");
        try
        {
            // five seats: the countdown starts without votes
            await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN);
            await late.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)0));
            var rejected = Assert.IsType<DrelJoinGameRejectedDTO>((await late.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED)).record);
            Assert.Equal(DrelJoinGameRejectedDTO.RejectionReason.MAX_CAPACITY_REACHED, (DrelJoinGameRejectedDTO.RejectionReason)rejected.code);
        }
        finally
        {
            // SeatedAsync returns clients that no using statement owns, so they are closed here
            // even when an assertion fails.
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task Leaving_the_waiting_room_frees_the_seat_and_the_last_one_out_closes_the_room()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, room, seats) = await TableSetup.SeatedAsync(t, "w0", "w1");
        try
        {
            await clients[1].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
            // Waiting for the success answer makes sure the server has handled the departure
            // before the next step relies on it.
            await clients[1].WaitForAsync(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS);
            var left = Assert.IsType<DrelPlayerLeaveDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_LEAVE_ROOM)).record);
            Assert.Equal(seats[1], left.slot);

            await clients[0].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
            await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS);
            await clients[0].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, room));
            // The room's id can still be asked for after the last player has gone. The answer is
            // then a record marked empty, not an error or silence.
            Assert.True(Assert.IsType<DrelVelkasBasicRoomInfoDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO)).record).empty);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task One_vote_of_two_players_does_not_start_and_both_do()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "v0", "v1");
        try
        {
            await clients[0].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START));
            var vote = Assert.IsType<DrelForceStartDTO>((await clients[1].WaitForAsync(RequestFactory.PACKAGE_TYPE_FORCE_TO_START)).record);
            Assert.Equal(seats[0], vote.slot);
            Assert.Equal(1, vote.total);
            // Checked only after this client has received the first vote, so the server has
            // already counted it. One vote of two must not have brought a countdown by then.
            Assert.DoesNotContain(clients[1].snapshot(), r => r.type == RequestFactory.PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN);

            await clients[1].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START));
            // The filter on total == 2 passes over a report of the first vote, which this client
            // may also have received with a total of 1.
            Assert.Equal(2, Assert.IsType<DrelForceStartDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_FORCE_TO_START, r => ((DrelForceStartDTO)r.record!).total == 2)).record).total);
            await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN);
            await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// Two rounds run on the same connections and seats. The second can only begin if the room went
    /// back to accepting votes after the first game ended.
    /// </summary>
    [Fact]
    public async Task After_a_game_votes_start_the_next_one()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "n0", "n1");
        try
        {
            for (int game = 0; game < 2; game++)
            {
                var states = await TableSetup.VoteAndStartAsync(clients);
                var players = clients.Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
                // The player must take over the state of the started game before PlayAsync runs.
                // States and players share one index, as clients and seats do.
                for (int i = 0; i < 2; i++) players[i].restore(states[i]);
                // Both players have to run at the same time, since they sit in one game and each
                // needs the other's moves to reach its end.
                var overs = await Task.WhenAll(players.Select(p => p.PlayAsync()));
                Assert.All(overs, o => Assert.NotNull(o));
            }
            // counters are written behind the game, in order: wait for the second one
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (t.store.GetCounter("n0", PlayerCounters.GAMES_PLAYED) < 2 && DateTime.UtcNow < deadline) await Task.Delay(20);
            // The loop above ends either at two games or after ten seconds, so this check decides
            // which it was.
            Assert.Equal(2, t.store.GetCounter("n0", PlayerCounters.GAMES_PLAYED));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
