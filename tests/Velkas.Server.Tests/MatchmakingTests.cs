/*
 * Tests quick play when many players ask at once, and follows the coins and diamonds of the games
 * that result. A quick play request gives out a room id and holds a seat there for a limited time;
 * the player must then enter the room to take it. The first test seats full rooms, plays them to
 * the end and compares the store's balances with the house's table fees. The other two set the
 * hold time to see who may enter while a seat is promised and after the promise has lapsed.
 */
using Velkas.Net;

namespace Velkas.Server.Tests;

/// <summary>Quick play under players asking at the same moment, and where the coins of their games go.</summary>
public sealed class MatchmakingTests
{
    /// <summary>
    /// Mode, buy-in and room id are all 0, so the player names no wish. The sums in the first test
    /// expect the rooms to be played in the default mode at a buy-in of 1.
    /// </summary>
    private static byte[] quickPlay => PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)0, (ushort)0, 0u, "");

    [Theory]
    [InlineData(10)]
    [InlineData(50)]
    public async Task Players_asking_at_once_are_all_seated_five_to_a_room_and_their_games_keep_every_coin(int players)
    {
        // a long break: full rooms would start their next game right after it
        await using var t = await TestServer.StartAsync(o => o.BreakSeconds = 60);
        var ids = Enumerable.Range(0, players).Select(i => "mm" + i).ToArray();
        var clients = new List<TestClient>();
        try
        {
            foreach (var id in ids) clients.Add(await t.identifiedAsync(id));
            // Players and house are added together, so coins may move between them but the sum
            // must not change.
            long before = coinsOfAll(t, ids) + t.store.GetTableFees().Coins;
            long diamondsBefore = diamondsOfAll(t, ids) + t.store.GetTableFees().Diamonds;

            // Holds the players back until they are all waiting, then releases them together.
            // Without asynchronous continuations SetResult could run them one after another on
            // this thread, and the requests would not compete.
            var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var asking = clients.Select(async c =>
            {
                await go.Task;
                await c.SendAsync(quickPlay);
                uint room = Assert.IsType<DrelRoomCreatedDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM)).record).amount;
                // Random seat wishes collide on purpose. Entry must be granted all the same, so
                // the seat really given is read from the answer.
                await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)Random.Shared.Next(5)));
                // Waiting for either answer lets a rejection fail the test at once instead of as a
                // timeout.
                var answer = await c.WaitForAnyAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED);
                Assert.Equal(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, answer.type);
                return (room, seat: ((DrelVelkasRoomInfoDTO)answer.record!).playerSlot);
            }).ToList();
            // The ToList above has already started the tasks, so they now stand at the gate. A
            // lazy query would start them only at WhenAll.
            go.SetResult();
            // WhenAll keeps the order of its tasks, so seated[i] belongs to clients[i]; the game
            // below relies on this.
            var seated = await Task.WhenAll(asking);

            var rooms = seated.GroupBy(s => s.room).ToList();
            // Rooms must be filled completely: 50 players give 10 rooms, and a half-filled one
            // would raise the count.
            Assert.Equal(players / 5, rooms.Count);
            Assert.All(rooms, r => Assert.Equal(5, r.Select(s => s.seat).Distinct().Count()));

            // full rooms start at once; every seat plays its game to the end
            var overs = await Task.WhenAll(clients.Select(async (c, i) =>
            {
                var state = Assert.IsType<DrelVelkasRoomInfoDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED)).record);
                var player = new ScriptedPlayer(c, seated[i].seat);
                player.restore(state);
                return await player.PlayAsync();
            }));
            Assert.All(overs, o => Assert.NotNull(o));

            long fees = rooms.Count * TablePrice.fee(RoomMode.DEFAULT, 1, 5);
            Assert.True(fees > 0);
            // Balances may be written after the players see the game end, so the check is repeated
            // until both conditions hold together.
            await Eventually.HoldsAsync(() => t.store.GetTableFees().Coins == fees && coinsOfAll(t, ids) + fees == before);
            // the gem pots the players won are the diamonds the house paid
            long gemPots = rooms.Count * Enumerable.Range(1, 5).Sum(place => TablePrice.gemPrize(RoomMode.DEFAULT, 1, 5, place));
            Assert.True(gemPots > 0);
            // The house pays the gem pots, so its diamonds go below zero by the same amount the
            // players gain.
            await Eventually.HoldsAsync(() => t.store.GetTableFees().Diamonds == -gemPots && diamondsOfAll(t, ids) - gemPots == diamondsBefore);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_seat_handed_out_is_kept_for_its_player_until_the_hold_runs_out()
    {
        await using var t = await TestServer.StartAsync(o =>
        {
            o.SeatHoldSeconds = 1.5;
            // a full room counts down instead of starting, so a latecomer finds it full
            o.CountdownSeconds = 30;
        });
        // Four seated players leave one free seat, so a single promise is enough to make the room
        // count as full.
        var (clients, room, _) = await TableSetup.SeatedAsync(t, "h0", "h1", "h2", "h3");
        await using var holder = await t.identifiedAsync("holder");
        await using var other = await t.identifiedAsync("other");
        try
        {
            await holder.SendAsync(quickPlay);
            Assert.Equal(room, Assert.IsType<DrelRoomCreatedDTO>((await holder.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM)).record).amount);

            // the fifth seat is promised: a player coming by the room's id finds the room full
            await other.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)4));
            var refused = Assert.IsType<DrelJoinGameRejectedDTO>((await other.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED)).record);
            Assert.Equal(DrelJoinGameRejectedDTO.RejectionReason.MAX_CAPACITY_REACHED, (DrelJoinGameRejectedDTO.RejectionReason)refused.code);

            // once the hold has run out the seat is anyone's
            await Task.Delay(TimeSpan.FromSeconds(1.8));
            await other.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)4));
            await other.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);
            // The lapsed promise gives no later claim: the other player now sits in the fifth
            // seat, and the former holder is refused like any newcomer.
            await holder.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)4));
            var late = Assert.IsType<DrelJoinGameRejectedDTO>((await holder.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED)).record);
            Assert.Equal(DrelJoinGameRejectedDTO.RejectionReason.MAX_CAPACITY_REACHED, (DrelJoinGameRejectedDTO.RejectionReason)late.code);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_room_whose_last_player_left_waits_for_the_player_it_promised_a_seat()
    {
        // The hold must outlast the steps between the second player's request and entry.
        await using var t = await TestServer.StartAsync(o => o.SeatHoldSeconds = 5);
        await using var first = await t.identifiedAsync("first");
        await using var second = await t.identifiedAsync("second");
        await first.SendAsync(quickPlay);
        uint room = Assert.IsType<DrelRoomCreatedDTO>((await first.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM)).record).amount;
        await TableSetup.EnterAsync(first, room, 0);
        await second.SendAsync(quickPlay);
        Assert.Equal(room, Assert.IsType<DrelRoomCreatedDTO>((await second.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM)).record).amount);

        // No one is seated after this, and a room without a promised seat would close. The second
        // player's entry below shows that the promise kept it open.
        await first.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
        await first.WaitForAsync(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS);
        Assert.Equal(1, await TableSetup.EnterAsync(second, room, 1));
    }

    /// <summary>
    /// Reads the balances from the store, not from the clients. The ids must belong to existing
    /// players, as a missing one would throw.
    /// </summary>
    private static long diamondsOfAll(TestServer t, IEnumerable<string> ids) => ids.Sum(id => t.store.FindPlayer(id)!.Diamonds);

    private static long coinsOfAll(TestServer t, IEnumerable<string> ids) => ids.Sum(id => t.store.FindPlayer(id)!.Coins);
}
