/*
 * Plays whole or partial games on a server started by the test itself, with test clients talking
 * to it over connections. Both classes go through the same order of steps: identify the clients,
 * let the first one create the room, seat everyone, vote and start, and only then wait for game
 * records. One class sends the decisions itself, while the other sends none and leaves the turn
 * timer to move the game on. Each test has its own server and clients, so no room or balance
 * passes between them.
 */
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Server.Tests;

public sealed class AuctionTests
{
    [Fact]
    public async Task In_auction_mode_every_seat_decides_at_once_and_the_best_bid_is_played()
    {
        await using var t = await TestServer.StartAsync();
        var clients = new List<TestClient> { await t.identifiedAsync("au0"), await t.identifiedAsync("au1") };
        try
        {
            uint room = await TableSetup.CreateRoomAsync(clients[0], mode: 51);
            var seats = new byte[2];
            for (int i = 0; i < 2; i++) seats[i] = await TableSetup.EnterAsync(clients[i], room, (byte)i);
            var states = await TableSetup.VoteAndStartAsync(clients);
            Assert.True(states[0].isAuctionMode());

            // The fields start with the number of dice and the face, so this bids one TWO. No turn
            // record is awaited first, since every seat may decide at once in this mode.
            await clients[0].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)1,
                Dice.dieFaceToNum(DieFace.TWO), (byte)0, (byte)0));
            // The other client waits for this state, which shows that it is broadcast. A zero
            // entry marks a seat that has not decided yet, so the round must still be open here.
            var state = Assert.IsType<DrelAuctionModeDecisionsStateDTO>((await clients[1].WaitForAsync(RequestFactory.PACKAGE_TYPE_AUCTION_DECISIONS_STATE)).record);
            Assert.NotEqual(0, state.slots[seats[0]]);
            Assert.Equal(0, state.slots[seats[1]]);

            // Two THREEs beat one TWO, and this is the last decision missing, so the result can
            // now be announced. The seat byte is 0 for both clients, yet the winning record must
            // carry seats[1].
            await clients[1].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)2,
                Dice.dieFaceToNum(DieFace.THREE), (byte)0, (byte)0));
            foreach (var c in clients)
            {
                var made = Assert.IsType<DrelPlayerDecisionDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION)).record);
                Assert.Equal(seats[1], made.turn);
                Assert.Equal(2, made.bid.amount);
                Assert.Equal(DieFace.THREE, made.bid.die);
            }
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}

public sealed class AutoPlayGameTests
{
    [Theory]
    [InlineData((byte)52, 1)]
    [InlineData((byte)51, 1)]
    [InlineData((byte)32, 8)]
    public async Task Idle_players_are_played_for_until_the_game_is_over(byte mode, ushort buyin)
    {
        // No client sends a decision, so a turn can end only when its 50 ms run out and the server
        // plays for the seat.
        await using var t = await TestServer.StartAsync(o => o.TurnSeconds = 0.05);
        var clients = new List<TestClient> { await t.identifiedAsync("ap0"), await t.identifiedAsync("ap1"), await t.identifiedAsync("ap2") };
        try
        {
            uint room = await TableSetup.CreateRoomAsync(clients[0], mode, buyin);
            // seats 1 and 3 only: the table plays on although its seat 0 is empty
            await TableSetup.EnterAsync(clients[0], room, 1);
            await TableSetup.EnterAsync(clients[1], room, 3);
            await TableSetup.EnterAsync(clients[2], room, 4);
            await TableSetup.VoteAndStartAsync(clients);
            foreach (var c in clients)
            {
                var over = Assert.IsType<DrelVelkasGameOverDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_GAMEOVER)).record);
                Assert.Contains(over.pack.winnerSlot, new byte[] { 1, 3, 4 });
                // The position array is indexed by seat and holds places counted from 1, so the
                // winner's own entry must be 1.
                Assert.Equal(1, over.pack.position[over.pack.winnerSlot]);
            }
            // Waiting for a record leaves it in the snapshot, so First finds the game over seen
            // above. If seat 3 won, seats 1 and 4 remain as losers.
            var losers = new byte[] { 1, 3, 4 }.Where(s => s != clients[0].snapshot().Select(r => r.record).OfType<DrelVelkasGameOverDTO>().First().pack.winnerSlot);
            var final = clients[0].snapshot().Select(r => r.record).OfType<DrelVelkasGameOverDTO>().First().pack;
            // every loser got a place behind the winner (in auction mode two may share one)
            Assert.All(losers, s => Assert.InRange(final.position[s], 2, 3));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
