/*
 * Checks how server packages change the state of a client that runs without network threads. A
 * test builds its client with NewClient(threads: false) and feeds it through Packages.Receive,
 * which parses and handles the packages on the test's own thread. Chat, spectator rows and lottery
 * results have changed when Receive returns, while listener records, friend toasts and the social
 * refresh wait for processCallback, so several tests assert on both sides of that call.
 * DataLoader, DrelGameSpec and VelkasGameModel hold static state that outlives a test, so changes
 * the base class does not reset are undone in a finally block.
 */
using Velkas.App;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Tests.Net;

public class ClientStateTests : ClientTestKit
{
    /// <summary>
    /// The seat byte comes before the text and names the sender. Spectators are numbered on from
    /// the seats: in the tests below the first spectator row answers to 5 and the second to 6.
    /// </summary>
    private static byte[] Chat(byte seat, string text) => PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SEND_TEXT, seat, text);

    [Fact]
    public void The_chat_buffer_keeps_at_most_301_lines_dropping_the_oldest()
    {
        var client = NewClient(threads: false);
        for (int i = 0; i < 302; i++) Packages.Receive(client, Chat(1, "line " + i));

        var lines = client.GetChatMessages();
        Assert.Equal(301, lines.Length);
        Assert.Equal("line 1", lines[0].message);
        Assert.Equal("line 301", lines[^1].message);
        // The lines were already fetched above, so this also shows that GetChatMessages leaves the
        // flag raised.
        Assert.True(client.new_text_message_arrived);
    }

    /// <summary>
    /// The same room body goes out under four type bytes, so only the type can decide whether the
    /// chat survives. The line received first matters: without it the chat would be empty in the
    /// two false cases as well.
    /// </summary>
    [Theory]
    [InlineData(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, true)]
    [InlineData(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED, true)]
    [InlineData(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE, false)]
    [InlineData(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED, false)]
    public void Entering_a_room_empties_the_chat_but_a_room_state_does_not(byte type, bool empties)
    {
        var client = NewClient(threads: false);
        Packages.Receive(client, Chat(1, "hello"));

        Packages.Receive(client, PackageFormatter.make(type, new RequestVelkasRoomInfo { mode = 52 }));

        Assert.Equal(empties, client.areChatMessagesEmpty());
    }

    [Fact]
    public void Leaving_a_room_queues_the_plain_record_and_empties_the_chat()
    {
        var client = NewClient(threads: false);
        var got = new List<IDrelServerPackage>();
        var listener = new DrelVelkasListener("room");
        listener.setFunc(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS, got.Add);
        // The listener has to be in place before processCallback, which hands out the queued
        // records.
        client.addListener(listener);
        Packages.Receive(client, Chat(1, "bye"), PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS));

        client.processCallback();

        Assert.True(client.areChatMessagesEmpty());
        // IsType wants the exact class, so a derived record would fail here, and Single fails if
        // the package queued two records or none.
        Assert.IsType<DrelServerPackageBaseDTO>(Assert.Single(got));
    }

    /// <summary>
    /// The hook must run between two deliveries of one pump. The game over record sets kept again,
    /// the room state then calls dropKeptGameOver, and only after that may its own record reach the
    /// listener, which must find null.
    /// </summary>
    [Fact]
    public void A_room_state_drops_the_kept_game_over_on_the_main_thread_just_before_its_record()
    {
        var client = NewClient(threads: false);
        // Starts as a text and not as null, so that the final null proves the room listener really
        // ran.
        object? keptWhenRoomArrived = "unset";
        object? kept = "game over";
        client.dropKeptGameOver = () => kept = null;
        var listener = new DrelVelkasListener("match");
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GAMEOVER, _ => kept = "game over");
        listener.setFunc(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED, _ => keptWhenRoomArrived = kept);
        client.addListener(listener);

        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GAMEOVER, new RequestVelkasGameOver()),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED, new RequestVelkasRoomInfo { mode = 52 }));
        // Both packages are handled by now, yet kept is untouched: Receive only queues the drop,
        // and it runs in the pump.
        Assert.Equal("game over", kept);

        client.processCallback();

        Assert.Null(keptWhenRoomArrived);
        Assert.Null(kept);
    }

    /// <summary>
    /// Here dropKeptGameOver is left as the client sets it. The model is a singleton, so the test
    /// plants a game over in it directly and checks that it outlives Receive and goes in the pump.
    /// </summary>
    [Fact]
    public void By_default_the_room_state_clears_the_match_models_game_over()
    {
        var client = NewClient(threads: false);
        var model = VelkasGameModel.instance;
        model.game_over_dto = new DrelVelkasGameOverDTO((RequestVelkasGameOver)Packages.Parse(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GAMEOVER, new RequestVelkasGameOver())));

        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE, new RequestVelkasRoomInfo { mode = 52 }));
        Assert.NotNull(model.game_over_dto);
        client.processCallback();

        Assert.Null(model.game_over_dto);
    }

    [Fact]
    public void A_chat_line_of_a_muted_spectator_counts_as_muted_and_one_from_a_missing_row_does_not()
    {
        var client = NewClient(threads: false);
        client.services.session = new TestSession { currentRoom = VirtualHostGameTests.Room() };
        DataLoader.mute.Add("spy", false);
        // A list with one row makes seat 5 the spectator "spy", whose id is in the mute list. The
        // mute is found through this row, as the chat package carries only a seat.
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST, (byte)255, [PackageFormatter.makeSpectatorLine(new RequestPlayerSlot { id = "spy", nickname = "Spy", country_code = "ZZ" })]));

        Packages.Receive(client, Chat(5, "psst"));
        Assert.True(client.lastChatMessagePlayerIsMuted());
        Assert.False(client.lastChatMessageWasLocalPlayer());

        // Seat 6 has no row, so there is no id to look up and the line counts as not muted. It
        // also shows that the answer follows the newest line and does not stick from the one
        // before.
        Packages.Receive(client, Chat(6, "who?"));
        Assert.False(client.lastChatMessagePlayerIsMuted());
    }

    [Fact]
    public void Spectators_entering_and_leaving_change_their_rows()
    {
        var client = NewClient(threads: false);
        // Two null rows give seats 5 and 6 an empty place each, so the total starts at zero and
        // seat 6 can be filled by the enter package.
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST, (byte)255, [null, null]));

        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SPECTATOR_ENTER_ROOM, (byte)6, PackageFormatter.makeEnterLine(new RequestPlayerSlot { id = "s2", nickname = "Bea", country_code = "ZZ" })));
        Assert.Equal("s2", client.GetSpectator(6).id);
        Assert.Equal(1, client.spectators!.total);

        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM, (byte)6));
        Assert.Equal("", client.GetSpectator(6).id);
        Assert.Equal(0, client.spectators.total);
        // Seat 9 lies past the two rows and still yields a spectator with an empty id, so callers
        // can ask for a seat without checking its range first.
        Assert.Equal("", client.GetSpectator(9).id);
    }

    [Fact]
    public void Profile_values_are_stored_by_index_and_only_the_listed_ones_queue_records()
    {
        var client = NewClient(threads: false);
        // Taken before the packages arrive, so the asserts hold only if the client writes into
        // this same object and does not replace it.
        var online = DataLoader.player.online;
        Packages.Receive(client,
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_COINS, 2.5),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_TICKETS, 9.0),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, RequestFactory.PLAYER_PROFILE_GAMES_WON, 12u),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, RequestFactory.PLAYER_PROFILE_SECONDS_LEFT_TO_WEEKEND_TABLE, 5u),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, RequestFactory.PLAYER_PROFILE_SECONDS_LEFT_TO_COLLECT_REWARD, 100u),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, RequestFactory.PLAYER_PROFILE_SECONDS_LEFT_TO_ENABLE_CONVERT, 200u),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_BYTE, RequestFactory.PLAYER_PROFILE_WALLET, (byte)3),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_BYTE, RequestFactory.PLAYER_PROFILE_PUBLIC_PROFILE, (byte)1),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_STR, RequestFactory.PLAYER_PROFILE_COUNTRY_CODE, "CL"));
        // Nine packages go in and five names come out, in order of arrival. Tickets, the two
        // countdowns for reward and convert, and the public profile are handled without a record.
        var types = new List<string>();
        var listener = new DrelVelkasListener("profile");
        foreach (byte code in new byte[] { 117, 118, 119, 120 }) listener.setFunc(code, p => types.Add(p.getName()));
        client.addListener(listener);

        client.processCallback();

        // The coins travel as a double and are kept as a whole number: 2.5 ends as 2.
        Assert.Equal(2ul, online.coins);
        Assert.Equal(12u, online.games_won);
        Assert.Equal(3, online.wallet);
        Assert.Equal(1, online.public_profile);
        Assert.Equal("CL", online.country_code);
        Assert.Equal(100u, client.secondsLeftTillCollectReward);
        Assert.Equal(200u, client.secondsLeftTillEnableConvert);
        Assert.Equal(["DrelCoinsDTO", "DrelGamesWonDTO", "DrelSecondsLeftTillWeekendTableDTO", "DrelWalletDTO", "DrelCountryCodeDTO"], types);
    }

    /// <summary>
    /// The index picks the target: 100 lands in the first dice price and 1 in the coins per share.
    /// None of the three packages may leave a record pending for the main thread.
    /// </summary>
    [Fact]
    public void Shop_values_and_dice_prices_follow_their_index()
    {
        var client = NewClient(threads: false);
        try
        {
            Packages.Receive(client,
                PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GAME_SPEC_UINT, (byte)100, 4321u),
                PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GAME_SPEC_UINT, (byte)1, 999u),
                PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GAME_SPEC_UINT, (byte)50, 7u));

            Assert.Equal(4321u, DrelGameSpec.DICE_PRICES[0]);
            Assert.Equal(999u, DrelGameSpec.shop_coins_per_share);
            Assert.Equal(0, client.callback.pendingCount);
        }
        finally
        {
            // The specs are static, so the defaults must come back even when an assert fails, or
            // later tests would see a price of 4321.
            DrelGameSpec.restoreDefaults();
        }
    }

    [Fact]
    public void A_smaller_lottery_pot_drops_the_cached_results_so_a_new_request_goes_out()
    {
        var client = NewClient(threads: false);
        client.createVirtualHost(null, null);
        Packages.Receive(client,
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED, (ushort)3, (ushort)10, 5000u),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_RUVORUDI_TICKET_RESULT, 11u, 60u, "Ana"),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_RUVORUDI_TICKET_RESULT, 12u, 70u, ""),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_RESULTS, "done"));
        // The second ticket arrived with an empty name and took over the name of the ticket before
        // it.
        Assert.Equal(["Ana", "Ana"], client.ruvorudi_results.Select(r => r.extra));

        // With results cached the call sends nothing, which is why the queue is still empty.
        client.GetRuvorudiResults();
        Assert.Empty(client.queuedBytes());

        // The last value falls from 5000 to 1000, which empties the cache, so the next call has to
        // ask the server again.
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED, (ushort)0, (ushort)10, 1000u));
        Assert.Empty(client.ruvorudi_results);
        client.GetRuvorudiResults();
        // Compares the whole queue, so a second request or any other package in it would fail too.
        Assert.Equal(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_RESULTS), client.queuedBytes());
    }

    [Fact]
    public void Friends_online_wait_for_the_holder_and_then_each_gets_a_toast()
    {
        var client = NewClient(threads: false);
        Packages.Receive(client,
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FRIEND_ONLINE, 1234567.0, "Bea"),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FRIEND_ONLINE, 42.5, "Cid"));
        client.processCallback();
        // The pump ran without a holder and kept both friends instead of losing them.
        Assert.Equal(2, client.pendingFriendsOnline);

        var toasts = new RecordingToasts();
        client.onlineFriendNotificationHolder = toasts;
        client.processCallback();

        // Ids travel as doubles and are shown as whole numbers, so 42.5 becomes "42".
        Assert.Equal([("1234567", "Bea"), ("42", "Cid")], toasts.placed);
        Assert.Equal(0, client.pendingFriendsOnline);
    }

    [Fact]
    public void A_pending_room_report_keeps_the_room_and_the_spectator_role()
    {
        var client = NewClient(threads: false);
        client.ID = "p1";
        Packages.Receive(client, Packages.BasicRoom(31, 2, "p1", RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR));
        Assert.True(client.AsSpectator);
        Assert.True(client.existing_room!.AsSpectator && client.existing_room.reconnecting);

        // The second report has the plain type, so it must replace room 31 and also take back the
        // spectator role the first one set.
        Packages.Receive(client, Packages.BasicRoom(32, 2, "p1"));
        Assert.False(client.AsSpectator);
        Assert.Equal(32u, client.existing_room.id);
    }

    [Fact]
    public void Game_play_packages_raise_the_flag_and_a_room_info_clears_it()
    {
        var client = NewClient(threads: false);
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)1, (byte)2, (byte)3, (byte)0, (ushort)1));
        Assert.True(client.gamePlayPackageReceived);

        Packages.Receive(client, Packages.BasicRoom(9, 2, "p2", RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO));
        Assert.False(client.gamePlayPackageReceived);
    }

    [Fact]
    public void A_social_profile_refresh_runs_on_the_main_thread()
    {
        var client = NewClient(threads: false);
        var social = new RecordingSocial();
        client.services.social = social;
        DataLoader.player.connectionType = PlayerConnectionType.FACEBOOK;
        try
        {
            Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_REFRESH_FACEBOOK_PROFILE));
            Assert.Equal(0, social.calls);

            client.processCallback();
            Assert.Equal(1, social.calls);
        }
        finally
        {
            // ClientTestKit renews player.online for each test but not connectionType, so it is
            // put back here.
            DataLoader.player.connectionType = PlayerConnectionType.NONE;
        }
    }

    private sealed class RecordingSocial : IDrelSocialLogin
    {
        /// <summary>
        /// A plain counter is enough, as Receive and processCallback both run on the test's thread.
        /// </summary>
        public int calls;

        public void loginAndUploadFriendList() => calls++;
    }
}
