/*
 * Runs complete games and single table events through a server and checks what each client
 * receives and what the store holds. Most tests seat their clients with TableSetup, start the game
 * by vote, and then either send single packages or let ScriptedPlayer objects play to the end. The
 * arrays of clients, seats, start states and results share one index, while records from the
 * server name seats, so the tests translate between the two. A scripted player must be restored
 * from a room state before it plays. Clients are disposed before the server they are connected to.
 */
using Velkas.Net;
using Velkas.Rules;
using Velkas.Store;

namespace Velkas.Server.Tests;

public sealed class GameTests
{
    /// <summary>
    /// The order matters: the player at index i belongs to clients[i] and seats[i], and the store
    /// is later asked by these ids.
    /// </summary>
    private static readonly string[] FIVE = ["p0", "p1", "p2", "p3", "p4"];

    [Fact]
    public async Task Five_players_join_vote_play_a_whole_game_and_are_paid()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, room, seats) = await TableSetup.SeatedAsync(t, FIVE);
        try
        {
            Assert.Equal(new byte[] { 0, 1, 2, 3, 4 }, seats);
            // the first player saw every later one arrive
            for (int i = 1; i < 5; i++)
                await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_ENTER_ROOM, r => r.value == i);

            // Each client gets its own copy of the start state, with its own seat and hand, so
            // states[i] must be used only for player i.
            var states = await TableSetup.VoteAndStartAsync(clients);
            await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN);
            for (int i = 0; i < 5; i++)
            {
                Assert.Equal(seats[i], states[i].playerSlot);
                Assert.True(states[i].isGameRunning());
                // A place without a die holds INVALID, so this counts the dice really dealt to the
                // receiving player.
                Assert.Equal(5, states[i].playerHandDice.Count(d => d != DieFace.INVALID));
                Assert.All(states[i].slots, s => Assert.True(s.enabled));
            }

            // the buy-in is charged at the start
            long price = TablePrice.entryPrice(52, 1);
            // Balance records may arrive for other reasons too. The predicate passes over them
            // until one shows exactly the starting coins less the price.
            foreach (var c in clients)
                await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE,
                    r => r.record is DrelCoinsDTO coins && coins.amount == TestServer.START_COINS - price);

            var players = clients.Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
            // The restore comes before any play, since a player chooses its decisions from the
            // seat and dice found in this state.
            for (int i = 0; i < 5; i++) players[i].restore(states[i]);
            // All players must run at the same time, because each one waits for the turns of the
            // others.
            var overs = await Task.WhenAll(players.Select(p => p.PlayAsync()));

            byte winner = overs[0]!.pack.winnerSlot;
            Assert.All(overs, o => Assert.Equal(winner, o!.pack.winnerSlot));
            // The winner is the same in every copy of the record, but the slot field names the
            // receiver, so the five copies must show 0 to 4 in client order.
            Assert.Equal(Enumerable.Range(0, 5).Select(i => (byte)i), overs.Select(o => o!.pack.slot));
            // Refusals are collected from all clients, and their reasons are kept so that a
            // failure shows which rule was broken.
            var reasons = clients.SelectMany(c => c.snapshot()).Select(r => r.record).OfType<DrelDecisionRejectedDTO>().Select(r => r.reason);
            Assert.Empty(reasons);

            var (first, second) = TablePrice.split(52, 1, 5);
            // The position array maps a seat to its place, so searching it for 2 gives the second
            // seat. With places 3, 1, 5, 2, 4 the winner is seat 1 and the second is seat 3.
            byte secondSeat = (byte)Array.IndexOf(overs[0]!.pack.position, (byte)2);
            for (int i = 0; i < 5; i++)
            {
                // Everyone has paid the price; the winner gets the first share, the runner-up the
                // second, and the other three get nothing back.
                long expected = TestServer.START_COINS - price + (seats[i] == winner ? first : seats[i] == secondSeat ? second : 0);
                // The client has to be told the final balance as well, and for a player without a
                // prize that is the record already received after the buy-in.
                var balance = await clients[i].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE,
                    r => r.record is DrelCoinsDTO c && c.amount == expected);
                Assert.NotNull(balance);
                Assert.Equal(expected, t.store.FindPlayer(FIVE[i])!.Coins);
                Assert.Equal(1, t.store.GetCounter(FIVE[i], PlayerCounters.GAMES_PLAYED));
            }
            // The winner is known by seat, so the seat is looked up to find the client index and
            // with it the player's id.
            Assert.Equal(1, t.store.GetCounter(FIVE[Array.IndexOf(seats, winner)], PlayerCounters.GAMES_WON));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_game_over_reaches_the_players_only_once_the_payout_is_stored()
    {
        // a slow disk: every ledger batch takes a while to commit
        await using var t = await TestServer.StartAsync(serverStore: real => StoreDecorator.Wrap(real, method =>
        {
            // Only the ledger call is slowed, by 150 ms. A game over sent without waiting for it
            // would overtake the payout, and the balances read below would be too low.
            if (method == nameof(IVelkasStore.ApplyLedger)) Thread.Sleep(150);
        }));
        string[] two = ["w0", "w1"];
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, two);
        try
        {
            var states = await TableSetup.VoteAndStartAsync(clients);
            var players = clients.Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
            for (int i = 0; i < 2; i++) players[i].restore(states[i]);
            var overs = await Task.WhenAll(players.Select(p => p.PlayAsync()));

            // the moment each player learns the game is over, the store already holds every seat's payout
            var stored = two.Select(id => t.store.FindPlayer(id)!.Coins).ToArray();
            // The balances above are read once and without a retry, since polling would hide a
            // payout that was stored late.
            var (first, second) = TablePrice.split(52, 1, 2);
            long price = TablePrice.entryPrice(52, 1);
            byte winner = overs[0]!.pack.winnerSlot;
            // With two players there is no third place, so whoever did not win receives the second
            // share.
            for (int i = 0; i < 2; i++)
                Assert.Equal(TestServer.START_COINS - price + (seats[i] == winner ? first : second), stored[i]);
            Assert.Equal(1, t.store.GetCounter(two[Array.IndexOf(seats, winner)], PlayerCounters.GAMES_WON));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task Statistics_of_a_new_round_name_the_seated_players()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "ann", "bob");
        try
        {
            var states = await TableSetup.VoteAndStartAsync(clients);
            // The turn is given as a seat and is turned into a client index. With two clients the
            // other index is 1 - opener: if client 1 opens, the other is 0.
            int opener = Array.IndexOf(seats, states[0].currentTurn), other = 1 - opener;
            await clients[opener].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION,
                (byte)1, Dice.dieFaceToNum(DieFace.TWO), seats[opener], (byte)0));
            // The second player must not answer before the turn has reached its seat, or the
            // decision would be refused as out of turn.
            await clients[other].WaitForAsync(RequestFactory.PACKAGE_TYPE_SET_TURN, r => r.value == seats[other]);
            // An amount of 0 with no valid face is not a bid but the answer that ends the round,
            // after which the statistics are sent.
            await clients[other].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION,
                (byte)0, Dice.dieFaceToNum(DieFace.INVALID), seats[other], (byte)0));

            foreach (var c in clients)
            {
                for (int i = 0; i < 2; i++)
                {
                    // Every client receives one record per seat, and the predicate picks the one
                    // for seat i whatever order they come in.
                    var stats = Assert.IsType<DrelUpdatePlayerStatsDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_UPDATE_PLAYER_STATS,
                        r => ((DrelUpdatePlayerStatsDTO)r.record!).slot == seats[i])).record);
                    string id = i == 0 ? "ann" : "bob";
                    Assert.Equal((id, "nick-" + id), (stats.data.id, stats.data.nickname));
                    // Both began with five dice and the round costs its loser one. The dice are
                    // random, so either player may be the one with 4.
                    Assert.InRange(stats.data.total_dice, 4, 5);
                }
            }
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task Join_records_end_with_the_tickets_record_after_the_grant()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("solo");
        uint room = await TableSetup.CreateRoomAsync(c);
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)3));
        // The tickets record is the last one expected, so once it is here the snapshot holds the
        // whole join sequence.
        await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME);
        // Records from before the grant, such as those from identifying and creating the room, are
        // cut off so that the comparison starts at the join itself.
        var order = c.snapshot().Select(r => r.type).SkipWhile(type => type != RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED).ToList();
        Assert.Equal(new byte[]
        {
            RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, RequestFactory.PACKAGE_TYPE_GET_WILD_DICE,
            RequestFactory.PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS, RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME,
        }, order);
        var granted = Assert.IsType<DrelVelkasRoomInfoDTO>(c.snapshot().First(r => r.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED).record);
        // The client asked for seat 3, and the grant must name that seat although the lower ones
        // are free.
        Assert.Equal(3, granted.playerSlot);
        Assert.Equal("solo", granted.slots[3].id);
    }

    [Fact]
    public async Task A_decision_for_another_players_seat_is_refused()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "a", "b");
        try
        {
            var states = await TableSetup.VoteAndStartAsync(clients);
            byte turn = states[0].currentTurn;
            // This is the index of the client that is not on turn. If seats[0] has the turn, idle
            // is 1 and active is 0.
            int idle = seats[0] == turn ? 1 : 0;
            int active = 1 - idle;
            // the seat byte names the player on turn, but the sender is the other one
            await clients[idle].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)1,
                Dice.dieFaceToNum(DieFace.THREE), turn, (byte)0));
            var rejected = await clients[idle].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED);
            var reason = Assert.IsType<DrelDecisionRejectedDTO>(rejected.record);
            // The seat named in the package was the right one, so this reason shows that the
            // server judges by the sender and not by that byte.
            Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN, reason.reason);
            // The refusal names the seat whose turn it still is, so the refused package has not
            // moved the turn.
            Assert.Equal(turn, reason.turn);

            // the player on turn still decides, and every seat sees it counted as the round's first decision
            await clients[active].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)1,
                Dice.dieFaceToNum(DieFace.THREE), (byte)0, (byte)0));
            // The seat byte sent here is 0 whichever seat is on turn, and the broadcast must still
            // name the true one. A count of 1 shows that the refused decision was not counted.
            foreach (var c in clients)
            {
                var made = Assert.IsType<DrelPlayerDecisionDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION)).record);
                Assert.Equal(turn, made.turn);
                Assert.Equal(1, made.decisions_made);
            }
            Assert.DoesNotContain(clients[active].snapshot(), r => r.type == RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_cut_connection_reconnects_is_restored_and_finishes_the_game()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, room, seats) = await TableSetup.SeatedAsync(t, "r0", "r1", "r2");
        var states = await TableSetup.VoteAndStartAsync(clients);
        var players = clients.Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
        for (int i = 0; i < 3; i++) players[i].restore(states[i]);

        // play a little, then cut the third player's socket
        var early = players.Take(2).Select(p => p.PlayAsync()).ToList();
        // The other two players are already running, because ToList started their tasks. Without
        // them the turn might never reach the third player, and this wait for its one decision
        // would not end.
        await players[2].PlayAsync(stopAfter: 1);
        clients[2].Cut();
        // The test waits until the table has noticed the loss, so that the new connection does not
        // arrive while the old one still counts as present.
        await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_DISCONNECTED, r => r.value == seats[2]);

        await using var back = await t.identifiedAsync("r2");
        // The test has not asked for this record: after the same player identifies again, the
        // server reports the room that is still waiting.
        var pending = Assert.IsType<DrelVelkasBasicRoomInfoDTO>((await back.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM)).record);
        Assert.False(pending.empty);
        Assert.Equal(room, pending.id);
        Assert.True(pending.reconnecting);

        // The seat byte is 0, but the player must get the old seat back, as the check against
        // seats[2] shows.
        await back.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_REENTER_ROOM, pending.id, (byte)0));
        var restored = Assert.IsType<DrelVelkasRoomInfoDTO>((await back.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED)).record);
        Assert.Equal(seats[2], restored.playerSlot);
        Assert.True(restored.isGameRunning());
        Assert.Equal("r2", restored.slots[seats[2]].id);

        // A new scripted player is needed, since the old one is tied to the cut client. It starts
        // from the restored state because states[2] dates from the start of the game.
        var again = new ScriptedPlayer(back, seats[2]);
        again.restore(restored);
        // The returning player is appended last, so its result is overs[2], in line with seats[2].
        var overs = await Task.WhenAll(early.Append(again.PlayAsync()));
        Assert.All(overs, o => Assert.NotNull(o));
        Assert.Equal(overs[0]!.pack.winnerSlot, overs[2]!.pack.winnerSlot);
        Assert.Equal(seats[2], overs[2]!.pack.slot);
        foreach (var c in clients.Take(2)) await c.DisposeAsync();
        await clients[2].DisposeAsync();
    }

    [Fact]
    public async Task A_player_who_leaves_mid_game_keeps_the_seat_and_is_played_for()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "l0", "l1", "l2");
        try
        {
            var states = await TableSetup.VoteAndStartAsync(clients);
            await clients[2].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
            await clients[2].WaitForAsync(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS);
            // The remaining players are told that the seat is now played for; active is 1 when
            // automatic play is switched on.
            var auto = Assert.IsType<DrelAutoPlayDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_AUTO_PLAY)).record);
            Assert.Equal(seats[2], auto.slot);
            Assert.Equal(1, auto.active);

            // Only two players are scripted, so the game can end only if the server decides for
            // the third seat.
            var players = clients.Take(2).Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
            for (int i = 0; i < 2; i++) players[i].restore(states[i]);
            var overs = await Task.WhenAll(players.Select(p => p.PlayAsync()));
            Assert.All(overs, o => Assert.NotNull(o));
            // the seat stayed in the game until its end: it got a place
            Assert.NotEqual(0, overs[0]!.pack.position[seats[2]]);
            // The records are cut at the game over, because the leaver's seat may be given up
            // after it. Until then nobody may be told that the player left.
            Assert.DoesNotContain(clients[0].snapshot().TakeWhile(r => r.type != RequestFactory.PACKAGE_TYPE_GAMEOVER),
                r => r.type == RequestFactory.PACKAGE_TYPE_PLAYER_LEAVE_ROOM);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_spectator_sees_the_table_but_cannot_decide()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, room, _) = await TableSetup.SeatedAsync(t, "s0", "s1");
        await using var watcher = await t.identifiedAsync("watcher");
        try
        {
            await watcher.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR, room, (byte)0));
            var granted = Assert.IsType<DrelVelkasRoomInfoDTO>((await watcher.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED)).record);
            // Seats 0 to 4 belong to players, so a spectator's number starts at 5 and cannot be
            // confused with a seat.
            Assert.True(granted.playerSlot >= 5);
            await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_SPECTATOR_ENTER_ROOM);

            var states = await TableSetup.VoteAndStartAsync(clients);
            // The decision has to fall in a running game; sent earlier, it could be refused for
            // another reason than the one tested.
            await watcher.WaitForAsync(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED);
            // The package names the seat that is on turn, so the turn itself gives no ground for a
            // refusal and the spectator role must be the reason.
            await watcher.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)1,
                Dice.dieFaceToNum(DieFace.TWO), states[0].currentTurn, (byte)0));
            var rejected = Assert.IsType<DrelDecisionRejectedDTO>((await watcher.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED)).record);
            Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_12_PLAYER_IS_SPECTATOR, rejected.reason);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_seat_whose_time_runs_out_is_played_for()
    {
        // Nobody sends a decision in this test, so the first turn runs out after 0.2 s.
        await using var t = await TestServer.StartAsync(o => o.TurnSeconds = 0.2);
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "t0", "t1");
        try
        {
            var states = await TableSetup.VoteAndStartAsync(clients);
            byte turn = states[0].currentTurn;
            // The notice comes for the seat that was on turn at the start, and the decision made
            // for it must carry the same seat, as if its player had sent it.
            var auto = Assert.IsType<DrelAutoPlayDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_AUTO_PLAY)).record);
            Assert.Equal(turn, auto.slot);
            var made = Assert.IsType<DrelPlayerDecisionDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION)).record);
            Assert.Equal(turn, made.turn);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task Chat_and_emotes_reach_the_room_with_the_senders_seat()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "c0", "c1");
        try
        {
            // The text contains the control character U+0001, which the server has to remove:
            // "hello", U+0001, " there" must arrive as "hello there".
            await clients[1].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SEND_TEXT, "hello\u0001 there"));
            var line = await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_SEND_TEXT);
            // The sender supplied only text, so the seat in the relayed line comes from the
            // server.
            Assert.Equal(seats[1], line.value);
            Assert.Equal("hello there", line.text);

            // The bytes sent are 4 and 0. The icon comes back unchanged as 4, while the slot in
            // the relayed record must be the sender's seat.
            await clients[1].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_EMOTION_ICON, (byte)4, (byte)0));
            var emote = Assert.IsType<DrelEmoticonDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_EMOTION_ICON)).record);
            Assert.Equal(seats[1], emote.slot);
            Assert.Equal(4, emote.icon);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
