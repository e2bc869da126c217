/*
 * Checks the server's rules for tables from the client side: who is let in, what is charged, paid
 * out or given back, and what is announced. Each test starts its own server, identifies clients,
 * sends them through the real packet types, and waits for the typed answers. Many then read the
 * store or the room count, because a correct answer alone does not prove that nothing was charged
 * or opened. Tests that need a finished game seat the clients, vote, restore each scripted player
 * from its start state and play all seats together. Clients kept in a list are disposed in a
 * finally block, before the server declared ahead of them.
 */
using Velkas.Net;
using Velkas.Store;
using Rejection = Velkas.Net.DrelJoinGameRejectedDTO.RejectionReason;

namespace Velkas.Server.Tests;

/// <summary>The server decides who may sit where and what it costs; refusals carry their reason and charge nothing.</summary>
public sealed class TableAuthorityTests
{
    /// <summary>
    /// With roomId left at 0 the request asks for a new table; with the id of an existing one it
    /// looks that table up, and the answer repeats the id.
    /// </summary>
    private static byte[] create(byte mode, ushort buyin, uint roomId = 0, string friends = "") =>
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, mode, buyin, roomId, friends);

    private static byte[] enter(uint roomId, byte seat = 0) => PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, roomId, seat);

    /// <summary>
    /// A refused create is reported with the same rejection packet as a refused entry, so this
    /// helper serves both kinds of request.
    /// </summary>
    private static async Task<Rejection> refusalAsync(TestClient c) =>
        (Rejection)Assert.IsType<DrelJoinGameRejectedDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED)).record).code;

    /// <summary>
    /// The amount in this answer is the room id, and 0 means that no room was opened or found. A
    /// refused create sends this packet as well as the rejection, which is why tests read both.
    /// </summary>
    private static async Task<uint> createdAsync(TestClient c) =>
        Assert.IsType<DrelRoomCreatedDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM)).record).amount;

    [Fact]
    public async Task A_private_table_has_a_four_digit_code_and_is_not_there_for_strangers()
    {
        await using var t = await TestServer.StartAsync();
        await using var host = await t.identifiedAsync("host");
        await using var pal = await t.identifiedAsync("pal");
        await using var stranger = await t.identifiedAsync("stranger");
        // The list mixes a usable name with an entry holding a separator character. The table must
        // still open, and pal must be let in by name despite the space and the odd neighbour.
        uint code = await TableSetup.CreateRoomAsync(host, friends: "pal, bad|id");
        Assert.InRange(code, 1u, 9_999u);
        await TableSetup.EnterAsync(host, code, 0);

        await stranger.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, code));
        // A look-up of a hidden table is answered with a record marked empty, not with a
        // rejection, so a stranger sees the same thing as for a table that does not exist.
        Assert.True(Assert.IsType<DrelVelkasBasicRoomInfoDTO>((await stranger.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO)).record).empty);
        await stranger.SendAsync(create(52, 1, code));
        Assert.Equal(Rejection.ROOM_ID_NOT_FOUND, await refusalAsync(stranger));
        Assert.Equal(0u, await createdAsync(stranger));
        await stranger.SendAsync(enter(code));
        Assert.Equal(Rejection.ROOM_ID_NOT_FOUND, await refusalAsync(stranger));
        // The spectator route has its own look-up and entry packets, so the same refusal is
        // checked there too; otherwise a private table could be watched by anyone who had its
        // code.
        await stranger.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, (byte)52, (ushort)1, code, ""));
        Assert.Equal(Rejection.ROOM_ID_NOT_FOUND, await refusalAsync(stranger));
        Assert.Equal(0u, Assert.IsType<DrelRoomCreatedDTO>((await stranger.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR)).record).amount);
        await stranger.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR, code, (byte)0));
        Assert.Equal(Rejection.ROOM_ID_NOT_FOUND, await refusalAsync(stranger));

        // The same requests now come from the invited player, which shows that the refusals above
        // depend on who asks and not on the code.
        await pal.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, code));
        Assert.False(Assert.IsType<DrelVelkasBasicRoomInfoDTO>((await pal.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO)).record).empty);
        await pal.SendAsync(create(52, 1, code));
        Assert.Equal(code, await createdAsync(pal));
        await TableSetup.EnterAsync(pal, code, 1);
        // The stranger was turned away four times, on create, enter and both spectator requests,
        // and must still hold the full starting balance.
        Assert.Equal(TestServer.START_COINS, t.store.FindPlayer("stranger")!.Coins);
    }

    [Fact]
    public async Task A_friends_list_that_names_nobody_creates_no_table()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("lonely");
        // Blanks and separators leave no name once the list is split. The answer must be 0,
        // because opening the table anyway would give either one nobody can join or one open to
        // all.
        Assert.Equal(0u, await TableSetup.CreateRoomAsync(c, friends: " , |,"));
        Assert.Equal(0, t.server.roomCount);
    }

    /// <summary>
    /// The two rows sit on either side of the price of a 52-card-mode table with buy-in 1: a
    /// balance of 350 is enough, 349 is one short.
    /// </summary>
    [Theory]
    [InlineData(349, false)]
    [InlineData(350, true)]
    public async Task The_price_is_checked_on_creating_and_on_entering_and_a_refusal_charges_nothing(long coins, bool enough)
    {
        await using var t = await TestServer.StartAsync();
        await using var rich = await t.identifiedAsync("rich");
        await using var c = await t.identifiedAsync("counted", coins);
        uint room = await TableSetup.CreateRoomAsync(rich);
        // The first player takes seat 0, so the tested player asks for seat 1 and money is the
        // only thing that can decide the answer.
        await TableSetup.EnterAsync(rich, room, 0);

        await c.SendAsync(enter(room, 1));
        // Either answer may come, so the wait accepts both types and the next line compares the
        // one received with the expected outcome.
        var answer = await c.WaitForAnyAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED);
        Assert.Equal(enough, answer.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);
        if (!enough)
        {
            Assert.Equal(Rejection.INSUFFICIENT_FUNDS, (Rejection)((DrelJoinGameRejectedDTO)answer.record!).code);
            await c.SendAsync(create(52, 1));
            Assert.Equal(Rejection.INSUFFICIENT_FUNDS, await refusalAsync(c));
            Assert.Equal(0u, await createdAsync(c));
            // The one room counted is the one the rich player opened; the refused create must not
            // leave a second one behind.
            Assert.Equal(1, t.server.roomCount);
        }
        // This holds for the granted row too: taking a seat only checks the balance, and 350 coins
        // are still 350 afterwards. The price is taken when the game starts.
        Assert.Equal(coins, t.store.FindPlayer("counted")!.Coins);
    }

    [Theory]
    [InlineData(14_999, false)]
    [InlineData(15_000, true)]
    public async Task The_gems_table_asks_for_diamonds_and_not_coins(long diamonds, bool enough)
    {
        await using var t = await TestServer.StartAsync();
        // With no coins at all, the row with 15,000 diamonds can pass only if the coin balance is
        // not consulted.
        t.addPlayer("gem", coins: 0);
        t.store.AddDiamonds("gem", diamonds);
        await using var c = await t.identifiedAsync("gem");
        await c.SendAsync(create(52, TableKind.GEMS_BUYIN_TABLE));
        if (enough)
        {
            uint room = await createdAsync(c);
            Assert.NotEqual(0u, room);
            await TableSetup.EnterAsync(c, room, 0);
        }
        else
        {
            Assert.Equal(Rejection.INSUFFICIENT_FUNDS, await refusalAsync(c));
            Assert.Equal(0u, await createdAsync(c));
        }
        // As with coins, sitting down takes nothing, so 15,000 diamonds remain 15,000 even after
        // the seat is granted.
        Assert.Equal(diamonds, t.store.FindPlayer("gem")!.Diamonds);
    }

    [Fact]
    public async Task A_gems_game_is_paid_in_diamonds_and_keeps_every_diamond()
    {
        await using var t = await TestServer.StartAsync(o => o.BreakSeconds = 60);
        string[] ids = ["ga", "gb"];
        foreach (var id in ids)
        {
            t.addPlayer(id, coins: 500);
            t.store.AddDiamonds(id, 20_000);
        }
        var clients = new List<TestClient>();
        try
        {
            foreach (var id in ids) clients.Add(await t.identifiedAsync(id));
            uint room = await TableSetup.CreateRoomAsync(clients[0], 52, TableKind.GEMS_BUYIN_TABLE);
            var seats = new byte[2];
            for (int i = 0; i < 2; i++) seats[i] = await TableSetup.EnterAsync(clients[i], room, (byte)i);
            var states = await TableSetup.VoteAndStartAsync(clients);
            // Each player starts with 20,000 diamonds and the price is 15,000, so a reported
            // balance of 5,000 shows that the charge has been made. The amount is part of the
            // filter because balances sent earlier use the same packet type.
            foreach (var c in clients)
                await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, r => r.record is DrelDiamondsDTO d && d.amount == 5_000);
            var players = clients.Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
            // The start states are in client order. Each player must be given its own before play
            // begins, since the game is already running by then.
            for (int i = 0; i < 2; i++) players[i].restore(states[i]);
            var overs = await Task.WhenAll(players.Select(p => p.PlayAsync()));

            var (first, second) = TablePrice.split(52, TableKind.GEMS_BUYIN_TABLE, 2);
            // The winner is reported by seat, while ids and clients are held by index, so the seat
            // is looked up first. With two players the other index is simply 1 - winner.
            int winner = Array.IndexOf(seats, overs[0]!.pack.winnerSlot);
            // The payout can reach the store after the clients have heard that the game is over,
            // so the balances are polled instead of read once.
            await Eventually.HoldsAsync(() => t.store.FindPlayer(ids[winner])!.Diamonds == 5_000 + first
                && t.store.FindPlayer(ids[1 - winner])!.Diamonds == 5_000 + second);
            Assert.All(ids, id => Assert.Equal(500, t.store.FindPlayer(id)!.Coins));
            // Two prices of 15,000 make a pot of 30,000, and whatever the prizes leave must be
            // booked as the diamond fee. Together with the balances above this accounts for all
            // 40,000 diamonds; the first fee stays 0 because no coins were played for.
            Assert.Equal(new TableFees(0, 30_000 - first - second), t.store.GetTableFees());
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_tournament_counts_games_and_refuses_a_player_past_its_limit()
    {
        await using var t = await TestServer.StartAsync(o => o.BreakSeconds = 60);
        t.addPlayer("tour");
        // One below the limit leaves room for exactly one more game, so a single start takes this
        // player from allowed to refused.
        t.store.AddToCounter("tour", PlayerCounters.TOURNAMENT_GAMES, TableKind.TOURNAMENT_GAMES_LIMIT - 1);
        var clients = new List<TestClient>();
        try
        {
            clients.Add(await t.identifiedAsync("tour"));
            clients.Add(await t.identifiedAsync("mate"));
            // The stored count is sent without being asked for. The filter on the record type is
            // needed because other unsigned profile values share this packet type.
            var told = await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, r => r.record is DrelTournamentCounterDTO);
            Assert.Equal((uint)TableKind.TOURNAMENT_GAMES_LIMIT - 1, ((DrelTournamentCounterDTO)told.record!).amount);

            uint room = await TableSetup.CreateRoomAsync(clients[0], 52, TableKind.TOURNAMENT_BUYIN_TABLE);
            var seats = new byte[2];
            for (int i = 0; i < 2; i++) seats[i] = await TableSetup.EnterAsync(clients[i], room, (byte)i);
            var states = await TableSetup.VoteAndStartAsync(clients);
            // The count goes up when the game starts, not when it ends: no move has been played at
            // this point.
            var counted = await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT,
                r => r.record is DrelTournamentCounterDTO d && d.amount == TableKind.TOURNAMENT_GAMES_LIMIT);
            Assert.NotNull(counted);
            // The other player began at 0, so a count of 1 shows that each player at the table is
            // counted, not just the one who opened it.
            await Eventually.HoldsAsync(() => t.store.GetCounter("mate", PlayerCounters.TOURNAMENT_GAMES) == 1);

            // The same player connects a second time, so the refusal must come from the count kept
            // in the store and not from anything held by one connection.
            await using var again = await t.identifiedAsync("tour");
            await again.SendAsync(create(52, TableKind.TOURNAMENT_BUYIN_TABLE));
            Assert.Equal(Rejection.EXCEED_TOURNAMENT_MATCHES_LIMIT, await refusalAsync(again));
            Assert.Equal(0u, await createdAsync(again));
            // Entering is checked apart from creating, at a table another player opens with the
            // second tournament buy-in; both buy-ins must fall under the same limit.
            uint other = await TableSetup.CreateRoomAsync(clients[1], 52, TableRuleSet.TOURNAMENT_BUYIN_TABLE_EXTRA_RULES);
            await again.SendAsync(enter(other));
            Assert.Equal(Rejection.EXCEED_TOURNAMENT_MATCHES_LIMIT, await refusalAsync(again));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_weekend_countdown_is_answered_and_weekend_tables_open_only_at_the_weekend()
    {
        var now = DateTimeOffset.UtcNow;
        // Finds noon on a Wednesday 7 to 13 days ahead, whatever today is. On a Friday (5) the sum
        // is (3 - 5 + 7) % 7 + 7 = 12 days, and Friday plus 12 days is a Wednesday. Adding 7
        // before the remainder keeps it from going negative.
        var wednesday = now.Date.AddDays(((int)DayOfWeek.Wednesday - (int)now.DayOfWeek + 7) % 7 + 7).AddHours(12);
        var saturday = wednesday.AddDays(3);
        foreach (var (at, open) in new[] { (wednesday, false), (saturday, true) })
        {
            // The offset is the distance from now to the chosen moment, so the server's clock
            // starts there and keeps running.
            var clock = new ShiftedTime(new DateTimeOffset(at, TimeSpan.Zero) - now);
            await using var t = await TestServer.StartAsync(time: clock);
            // The balance is the same on both days, so only the day can explain why the table
            // opens on one and not on the other.
            t.addPlayer("weekender", coins: 100_000);
            // The digest is written back unchanged and only the date moves, to one day after the
            // shifted moment. A date set near the real today would lie days behind the server's
            // clock.
            t.store.SetCredential("weekender", t.store.GetCredential("weekender")!.Digest, at.AddDays(1));
            await using var c = await t.identifiedAsync("weekender");

            await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SECONDS_LEFT_TO_WEEKEND_TABLE));
            // Two and a half days are 2.5 * 86,400 = 216,000 seconds. The clock runs on while the
            // client connects and asks, so the answer may be up to 60 lower; at the weekend it
            // must be exactly 0.
            var left = Assert.IsType<DrelSecondsLeftTillWeekendTableDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT,
                r => r.record is DrelSecondsLeftTillWeekendTableDTO)).record);
            // Wednesday noon is two and a half days before Saturday begins
            Assert.InRange(left.amount, open ? 0u : 216_000u - 60, open ? 0u : 216_000u);

            // CreateRoomAsync gives 0 when no table was opened, so the comparison turns its result
            // into the open or closed answer expected for the day.
            Assert.Equal(open, await TableSetup.CreateRoomAsync(c, 52, TableKind.WEEKEND_BUYIN_TABLE) != 0);
            Assert.Equal(open ? 1 : 0, t.server.roomCount);
        }
    }

    [Fact]
    public async Task The_break_after_a_game_is_announced_with_its_seconds_and_its_end()
    {
        await using var t = await TestServer.StartAsync(o => o.BreakSeconds = 2);
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "br0", "br1");
        try
        {
            await playOneGameAsync(clients, seats);
            foreach (var c in clients)
            {
                var on = Assert.IsType<DrelBreakTimeStatusDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_BREAK_TIME_STATUS)).record);
                // The break opens with status 1 and its full length of 2 seconds, and closes with
                // status 0 and 0 seconds. The second wait takes the next packet of the same type,
                // so the order of the two is checked as well.
                Assert.Equal((1, 2u), (on.status, on.seconds));
                var off = Assert.IsType<DrelBreakTimeStatusDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_BREAK_TIME_STATUS)).record);
                Assert.Equal((0, 0u), (off.status, off.seconds));
            }
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Players_who_leave_or_drop_during_the_break_do_not_stop_it_and_the_room_closes_after_it(bool leave)
    {
        await using var t = await TestServer.StartAsync(o => o.BreakSeconds = 1);
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "lb0", "lb1");
        try
        {
            await playOneGameAsync(clients, seats);
            // Both clients must have seen the break begin before either goes, or a departure could
            // fall into the end of the game instead of the break.
            foreach (var c in clients) await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_BREAK_TIME_STATUS);
            foreach (var c in clients)
            {
                if (leave)
                {
                    // Leaving is a request the server confirms; cutting the connection gives it no
                    // notice. Both ways must free the seat once the break is over.
                    await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
                    await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS);
                }
                else c.Cut();
            }
            // the break runs out, the seats of the players who are gone are freed and the empty room goes
            await Eventually.HoldsAsync(() => t.server.roomCount == 0, 10);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_rematch_vote_after_the_game_is_counted_for_everyone_and_sends_the_voter_back_to_the_waiting_room()
    {
        // A 60 second break keeps the table in its after-game state while the votes are cast one
        // after the other.
        await using var t = await TestServer.StartAsync(o => o.BreakSeconds = 60);
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "rm0", "rm1");
        try
        {
            await playOneGameAsync(clients, seats);
            foreach (var c in clients) await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_BREAK_TIME_STATUS);

            await clients[0].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN));
            // The running total goes to both clients, including the one who has not voted, so each
            // must read 1 after the first vote.
            foreach (var c in clients)
            {
                var votes = Assert.IsType<DrelConfirmPlayAgainDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN)).record);
                Assert.Equal(1, votes.total);
            }
            // The voter's return to the waiting room shows in these two records, and both must
            // carry the voter's own seat.
            var dice = Assert.IsType<DrelWildDiceDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE)).record);
            var tickets = Assert.IsType<DrelTicketsWonInGameDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME)).record);
            Assert.Equal((seats[0], seats[0]), (dice.slot, tickets.slot));

            await clients[1].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN));
            var both = Assert.IsType<DrelConfirmPlayAgainDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN)).record);
            Assert.Equal(2, both.total);
            // A ticket record names the seat it is about, and this client may also be sent the one
            // for the other seat, so the filter waits for its own.
            var second = Assert.IsType<DrelTicketsWonInGameDTO>((await clients[1].WaitForAsync(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME,
                r => r.record is DrelTicketsWonInGameDTO w && w.slot == seats[1])).record);
            Assert.Equal(seats[1], second.slot);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(TableKind.TOURNAMENT_BUYIN_TABLE)]
    public async Task A_game_cut_short_by_the_server_stopping_gives_every_price_back(ushort buyin)
    {
        await using var t = await TestServer.StartAsync();
        string[] ids = ["st0", "st1"];
        var clients = new List<TestClient>();
        try
        {
            foreach (var id in ids) clients.Add(await t.identifiedAsync(id));
            uint room = await TableSetup.CreateRoomAsync(clients[0], 52, buyin);
            for (int i = 0; i < 2; i++) await TableSetup.EnterAsync(clients[i], room, (byte)i);
            await TableSetup.VoteAndStartAsync(clients);
            // Stopping must wait until the charge has been reported. Without this the balances
            // below could be right merely because nothing had been taken yet.
            await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE,
                r => r.record is DrelCoinsDTO c && c.amount == TestServer.START_COINS - TablePrice.entryPrice(52, buyin));
            await t.server.StopAsync(CancellationToken.None);
            // The store is read once, without polling, so all refunds must be written by the time
            // StopAsync completes.
            Assert.All(ids, id => Assert.Equal(TestServer.START_COINS, t.store.FindPlayer(id)!.Coins));
            // This matters for the tournament row, where starting a game raises the count: a game
            // that is called off must not use up one of the player's games.
            Assert.All(ids, id => Assert.Equal(0, t.store.GetCounter(id, PlayerCounters.TOURNAMENT_GAMES)));
            // No fee may remain either, since the full prices went back to the players.
            Assert.Equal(new TableFees(0, 0), t.store.GetTableFees());
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task Availability_counts_the_players_at_tables_of_a_kind_and_those_still_waiting()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, _) = await TableSetup.SeatedAsync(t, "av0", "av1");
        try
        {
            // Asks about one kind of table, given by its mode and buy-in, and returns both numbers
            // so that the same question can be put before and after the start.
            async Task<(ushort available, ushort total)> askAsync()
            {
                await clients[0].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY, (byte)52, (ushort)1));
                var a = Assert.IsType<DrelGamesAvailabilityDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY)).record);
                return (a.available, a.total);
            }
            // Two seated players are both waiting and both counted, giving (2, 2). After the start
            // nobody waits but they still sit there, giving (0, 2).
            Assert.Equal(((ushort)2, (ushort)2), await askAsync());
            await TableSetup.VoteAndStartAsync(clients);
            Assert.Equal(((ushort)0, (ushort)2), await askAsync());
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task Watching_goes_through_the_look_up_and_the_grant_and_everyone_gets_the_spectator_list()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, room, seats) = await TableSetup.SeatedAsync(t, "sl0", "sl1");
        await using var watcher = await t.identifiedAsync("watcher");
        try
        {
            // Watching takes two steps: the look-up returns the room id, as it does for a player,
            // and only the second request gives the watcher a place.
            await watcher.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, (byte)52, (ushort)1, room, ""));
            Assert.Equal(room, Assert.IsType<DrelRoomCreatedDTO>((await watcher.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR)).record).amount);
            await watcher.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR, room, (byte)0));
            var granted = Assert.IsType<DrelVelkasRoomInfoDTO>((await watcher.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED)).record);
            // For a watcher the slot in the grant is a spectator code, counted from
            // FIRST_SPECTATOR_CODE, and not a seat at the table.
            byte code = granted.playerSlot;

            var own = Assert.IsType<DrelSpectatorListDTO>((await watcher.WaitForAsync(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST)).record);
            // In the list, a watcher's own slot is the zero-based position: the code less the
            // first code. A player's copy carries the seat instead, and the same subtraction finds
            // the watcher's row in it.
            Assert.Equal(code - RequestVelkasSpectatorList.FIRST_SPECTATOR_CODE, own.slot);
            for (int i = 0; i < 2; i++)
            {
                var list = Assert.IsType<DrelSpectatorListDTO>((await clients[i].WaitForAsync(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST)).record);
                Assert.Equal(seats[i], list.slot);
                Assert.Equal(1, list.total);
                Assert.Equal("watcher", list.rows[code - RequestVelkasSpectatorList.FIRST_SPECTATOR_CODE].id);
            }

            await watcher.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
            await watcher.WaitForAsync(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS);
            // The leave notice carries the full spectator code, not the position used in the list.
            // A fresh list with a total of 0 goes with it.
            Assert.Equal(code, Assert.IsType<DrelPlayerLeaveDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM)).record).slot);
            Assert.Equal(0, Assert.IsType<DrelSpectatorListDTO>((await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST)).record).total);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
    /// <summary>The seated clients vote, the game starts and each plays its seat to the game over.</summary>
    private static async Task playOneGameAsync(IReadOnlyList<TestClient> clients, IReadOnlyList<byte> seats)
    {
        var states = await TableSetup.VoteAndStartAsync(clients);
        var players = clients.Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
        // Each scripted player takes the start state of its own client, so clients, seats and
        // states must be in the same order.
        for (int i = 0; i < players.Count; i++) players[i].restore(states[i]);
        // The seats have to be played at the same time: each player handles only its own seat, so
        // awaiting them one by one would leave the others unplayed.
        await Task.WhenAll(players.Select(p => p.PlayAsync()));
    }

}

/// <summary>The system clock moved by an offset; timers still run in real time.</summary>
public sealed class ShiftedTime(TimeSpan offset) : TimeProvider
{
    /// <summary>
    /// Only the reading of the date and time is moved. A wait of one second therefore still takes
    /// one second, and a clock shifted by ten days runs at normal speed from there.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + offset;
}
