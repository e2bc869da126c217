/*
 * Drives a test server with real client connections and cuts one of them while its player is still
 * seated in the waiting room. TableSetup seats the players first, then each test drops a
 * connection and follows the messages that reach the client in seat zero of the array. The three
 * outcomes are a return in time, a seat freed once the reconnect time runs out, and a countdown
 * that ends without the absent player. Coins are read from the server's store to see who paid.
 */
using Velkas.Net;

namespace Velkas.Server.Tests;

/// <summary>A connection lost in the waiting room: the seat waits, the player is told where it sits and comes back.</summary>
public sealed class WaitingRoomTests
{
    [Fact]
    public async Task A_player_cut_off_in_the_waiting_room_finds_its_seat_again()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, room, seats) = await TableSetup.SeatedAsync(t, "wr0", "wr1");
        // Keeps hold of the dropped connection, because clients[1] is later replaced by the new
        // one.
        await using var cut = clients[1];
        try
        {
            cut.Cut();
            Assert.Equal(seats[1], Assert.IsType<DrelPlayerDisconnectedDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_DISCONNECTED)).record).slot);

            await using var back = await t.identifiedAsync("wr1");
            var pending = Assert.IsType<DrelVelkasBasicRoomInfoDTO>((await back.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM)).record);
            Assert.Equal(room, pending.id);
            Assert.True(pending.reconnecting);
            await back.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_REENTER_ROOM, room, (byte)0));
            var granted = Assert.IsType<DrelVelkasRoomInfoDTO>((await back.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED)).record);
            Assert.Equal(seats[1], granted.playerSlot);
            // The other player saw a disconnect but must not have seen a leave, or the seat would
            // have been given up in between.
            Assert.DoesNotContain(clients[0].snapshot(), r => r.type == RequestFactory.PACKAGE_TYPE_PLAYER_LEAVE_ROOM);

            // both vote: the game starts with the player who came back
            clients[1] = back;
            await TableSetup.VoteAndStartAsync(clients);
        }
        finally
        {
            await clients[0].DisposeAsync();
        }
    }

    [Fact]
    public async Task A_seat_whose_player_does_not_come_back_is_freed_and_never_charged()
    {
        // Half a second to reconnect, so the seat is freed while the test waits.
        await using var t = await TestServer.StartAsync(o => o.ReconnectSeconds = 0.5);
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "gone0", "gone1");
        await using var cut = clients[1];
        try
        {
            cut.Cut();
            var left = Assert.IsType<DrelPlayerLeaveDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_LEAVE_ROOM)).record);
            Assert.Equal(seats[1], left.slot);
            Assert.Null(t.server.context.rooms.roomOf("gone1"));
            Assert.Equal(TestServer.START_COINS, t.store.FindPlayer("gone1")!.Coins);
        }
        finally
        {
            await clients[0].DisposeAsync();
        }
    }

    [Fact]
    public async Task A_countdown_that_ends_while_a_player_is_away_starts_without_charging_it()
    {
        await using var t = await TestServer.StartAsync(o => o.CountdownSeconds = 1);
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "cd0", "cd1", "cd2");
        try
        {
            foreach (var c in clients) await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START));
            // The cut must come after the countdown has begun; earlier, it would test an ordinary
            // waiting room.
            await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN);
            clients[2].Cut();
            var started = Assert.IsType<DrelVelkasRoomInfoDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED)).record);
            // Two of the three seated players remain, so the total is 2 and the third slot is
            // disabled.
            Assert.Equal(2, started.total_player_buyin);
            Assert.False(started.slots[seats[2]].enabled);
            // Waiting for the charge on cd0 first gives the check on cd2 its meaning: by then
            // charging has happened.
            await Eventually.HoldsAsync(() => t.store.FindPlayer("cd0")!.Coins == TestServer.START_COINS - TablePrice.entryPrice(52, 1));
            Assert.Equal(TestServer.START_COINS, t.store.FindPlayer("cd2")!.Coins);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
