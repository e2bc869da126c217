/*
 * Checks how a player gets from the table map to a seat or a spectator's place, with the test
 * itself answering for the server. A click starts a join, waitFor picks up the request the client
 * sent, and game.Send or seat gives the answer that moves the join on. Entering takes two
 * exchanges: a create request answered with a room id, then an enter request that is granted or
 * rejected. The tests stop that path at its various points and check the popup, the packages sent
 * and the return to the map.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>Sitting down from the table map by clicks: a page's table, a friend's code, a private table, the room browser.</summary>
[Collection(AppDataCollection.Name)]
public sealed class JoiningTests : SittingDownHarness
{
    /// <summary>
    /// The create request carries the mode in its byte, the buy-in in its number and the wanted
    /// room in roomId. Here roomId is 0, as the player has no particular table in mind.
    /// </summary>
    [Fact]
    public void Play_on_the_basic_page_asks_for_a_five_dice_table_enters_it_and_opens_the_waiting_room()
    {
        reachMap();
        click("PlayButton", "Page2");
        var create = waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        Assert.NotNull(create);
        Assert.Equal((byte)52, create.byteValue);
        Assert.Equal(1u, create.uintValue);
        Assert.Equal(0u, create.roomId);
        Assert.Equal("", create.text);

        seat(100_001, seat: 3);
        Assert.True(inWaitingRoom(), "no waiting room:\n" + tail());
        Assert.Equal(100_001u, DataLoader.player.online.current_group_id);
        Assert.Equal((byte)3, DataLoader.player.online.group!.playerSlot);
        Assert.Equal(L("menu.matching.basic_rules") + MatchmakingView.TITLE_SEPARATOR + string.Format(L("menu.matching.dice_per_player"), 5), labelText("WaitingRoom", "TableTitle"));
        // A table reached from a page is public, so the code is masked; the tests of private
        // tables expect the digits instead.
        Assert.Equal(Matchmaking.HIDDEN_CODE, labelText("WaitingRoom", "RoomCode"));
        Assert.Equal(L("menu.matching.waiting_for_players"), labelText("WaitingRoom", "Status"));
        Assert.False(App.isPopupOpen());
    }

    /// <summary>
    /// A row gives the page and the mode and buy-in its request must carry; page 4, for example,
    /// must ask for mode 32 with buy-in 5. The million coins keep the dearer pages from stopping at
    /// the coin check.
    /// </summary>
    [Theory]
    [InlineData(3, 52, 8)]
    [InlineData(4, 32, 5)]
    [InlineData(5, 52, 3)]
    [InlineData(7, 52, 43)]
    public void A_page_asks_for_its_own_kind_of_table(int page, byte mode, ushort buyin)
    {
        reachMap(coins: 1_000_000);
        goToPage(page);
        click("PlayButton", "Page" + page);
        var create = waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        Assert.NotNull(create);
        Assert.Equal((mode, (uint)buyin), (create.byteValue, create.uintValue));
    }

    /// <summary>
    /// The popup must name the difference and not the price: 350 - 100 = 250.
    /// </summary>
    [Fact]
    public void Too_few_coins_send_nothing_and_say_how_many_are_missing()
    {
        // a seat at the basic table costs 350
        reachMap(coins: 100);
        click("PlayButton", "Page2");
        Assert.True(live(() => App.getCurrentPopup()?.GetComponent<PopUpNotEnoughCoins>() is not null, 5), tail());
        Assert.Equal(250ul, App.getCurrentPopup()!.GetComponent<PopUpNotEnoughCoins>()!.amount_needed);
        // Gives a request sent by mistake time to arrive before the count is checked to be 0.
        liveFor(0.3f);
        Assert.Equal(0, count(RequestFactory.PACKAGE_TYPE_CREATE_ROOM));
        Assert.True(backAtMap());
        Assert.Equal(0u, DataLoader.player.online.current_group_id);
    }

    /// <summary>
    /// With 14,999 diamonds the player is one short of 15,000, so the message names "1" as missing.
    /// The coins stay at 0 throughout, so the second click succeeds on diamonds alone.
    /// </summary>
    [Fact]
    public void The_diamond_table_asks_for_diamonds_and_not_for_coins()
    {
        reachMap(coins: 0, diamonds: 14_999);
        goToPage(1);
        click("PlayButton", "Page1");
        Assert.True(live(() => App.isPopupOpen(), 5), tail());
        Assert.Equal((L("generic.popup.not_enough_diamonds_title"), string.Format(L("generic.popup.not_enough_diamonds_desc"), "1")), popupTexts());
        Assert.Equal(0, count(RequestFactory.PACKAGE_TYPE_CREATE_ROOM));
        click("CancelButton");

        // with exactly the price the coins are not looked at
        DataLoader.player.online.diamonds = 15_000;
        click("PlayButton", "Page1");
        var create = waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        Assert.NotNull(create);
        Assert.Equal(13u, create.uintValue);
    }

    /// <summary>
    /// The refusal comes at the second exchange: the room was opened, but entering it is rejected.
    /// The reason travels as one byte, and its enum name ends the key of the text shown.
    /// </summary>
    [Fact]
    public void A_full_table_is_refused_with_the_servers_reason_and_the_map_stays_usable()
    {
        reachMap();
        click("PlayButton", "Page2");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM));
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, 100_002u));
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_ENTER_ROOM));
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED,
            (byte)DrelJoinGameRejectedDTO.RejectionReason.MAX_CAPACITY_REACHED));

        Assert.True(live(() => App.isPopupOpen(), 5), tail());
        Assert.Equal((L("generic.popup.error_joining_game_title"), string.Format(L("generic.popup.error_joining_game_desc"),
            L("generic.popup.rejected_MAX_CAPACITY_REACHED"))), popupTexts());
        // A rejected join must not leave the client believing that it sits in a room.
        Assert.Equal(0u, DataLoader.player.online.current_group_id);
        click("OkButton");
        Assert.True(backAtMap());
        // the map goes on: another table may be asked for
        click("PlayButton", "Page2");
        // Counts to two because the first request of this type has already been recorded.
        Assert.True(live(() => count(RequestFactory.PACKAGE_TYPE_CREATE_ROOM) == 2, 5), tail());
    }

    /// <summary>
    /// The enter request is left unanswered on purpose. Besides showing the message, the client
    /// must send LEAVE_ROOM, since the server may have given it a seat whose answer never arrived.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_times_out_with_a_message_and_gives_the_seat_up()
    {
        reachMap();
        click("PlayButton", "Page2");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM));
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, 100_003u));
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_ENTER_ROOM));

        Assert.True(live(() => App.isPopupOpen(), 5), "no time-out:\n" + tail());
        Assert.Equal((L("generic.popup.error_joining_game_title"), L("generic.popup.error_joining_game_timeout")), popupTexts());
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
        Assert.Equal(0u, DataLoader.player.online.current_group_id);
        click("OkButton");
        Assert.True(backAtMap());
    }

    /// <summary>
    /// A room id of 0 in the create answer means that no room was opened, so the join must end
    /// there and no enter request may follow.
    /// </summary>
    [Fact]
    public void A_room_the_server_cannot_open_says_so()
    {
        reachMap();
        click("PlayButton", "Page2");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM));
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, 0u));
        Assert.True(live(() => App.isPopupOpen(), 5), tail());
        Assert.Equal((L("generic.popup.error_joining_game_title"), L("generic.popup.error_creating_game_desc")), popupTexts());
        Assert.Equal(0, count(RequestFactory.PACKAGE_TYPE_ENTER_ROOM));
    }

    [Fact]
    public void A_closed_connection_refuses_the_join_at_once()
    {
        reachMap();
        game.answerPings = false;
        game.CloseCurrent();
        // The click must come after the client has noticed the closed connection; before that it
        // would still count as identified and start a normal join.
        Assert.True(live(() => !tcp.isIdentified, 5), tail());
        click("PlayButton", "Page2");
        Assert.True(live(() => popupTexts().text == L("generic.popup.error_joining_game_offline"), 5), tail());
        Assert.True(backAtMap());
    }

    /// <summary>
    /// Presses one key of the pad per character, so "0042" presses 0, 0, 4 and 2, leading zeros
    /// included.
    /// </summary>
    private void type(string code)
    {
        foreach (var c in code) click("Key" + c, "PopUpJoinRoom");
    }

    [Fact]
    public void A_friends_code_is_looked_up_joined_with_the_saved_settings_and_shown_in_the_waiting_room()
    {
        reachMap();
        goToPage(0);
        click("JoinByCodeButton", "Page0");
        Assert.True(live(() => App.getCurrentPopup()?.GetComponent<PopUpJoinRoom>() is not null, 5), tail());
        type("0042");
        // The lookup goes out once the digits are typed, with no further click. The code is sent
        // as a number, so "0042" arrives as 42.
        var lookup = waitFor(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO);
        Assert.NotNull(lookup);
        Assert.Equal(42u, lookup.uintValue);
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO,
            new RequestVelkasBasicRoomInfo { empty = false, id = 42, buyin = 1, mode = 52, status = GameUtils.STATUS_WAITING_FOR_PLAYERS, total_players = 1 }));
        // The pad must have taken in the answer before the join button can lead anywhere, hence
        // the wait for available.
        Assert.True(live(() => App.getCurrentPopup()?.GetComponent<PopUpJoinRoom>() is { available: true }, 5), labelText("PopUpJoinRoom", "Status") + "\n" + tail());
        click("JoinButton", "PopUpJoinRoom");

        var create = waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        Assert.NotNull(create);
        // The looked-up room's id goes along in roomId, which asks for that very table, where 0
        // would name none.
        Assert.Equal(((byte)52, 1u, 42u), (create.byteValue, create.uintValue, create.roomId));
        Assert.Equal(42, DataLoader.player.join_code);
        seat(42, seat: 1, isPublic: false, others: (0, player("friend-1", "Ana")));
        Assert.True(inWaitingRoom(), tail());
        // The room number is padded to four digits for display: 42 becomes "0042", the form a
        // friend types in.
        Assert.Equal("0042", labelText("WaitingRoom", "RoomCode"));
        Assert.Equal(L("menu.matching.table_code"), labelText("WaitingRoom", "CodeCaption"));
    }

    [Fact]
    public void A_wrong_code_finds_no_table_and_the_pad_says_the_game_is_not_available()
    {
        reachMap();
        goToPage(0);
        click("JoinByCodeButton", "Page0");
        type("9876");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO));
        // a code nobody holds, or a private table of strangers: the same empty answer
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, new RequestVelkasBasicRoomInfo { empty = true }));
        // Lets the client process the empty answer first, so that the click is judged by it and
        // not by a lookup still running.
        liveFor(0.3f);
        click("JoinButton", "PopUpJoinRoom");
        Assert.Equal(L("menu.joingame.game_not_available"), labelText("PopUpJoinRoom", "Status"));
        Assert.Equal(0, count(RequestFactory.PACKAGE_TYPE_CREATE_ROOM));

        // the pad holds the join without a time-out until the player goes back
        liveFor(2f);
        Assert.NotNull(App.getCurrentPopup()?.GetComponent<PopUpJoinRoom>());
        click("BackButton", "PopUpJoinRoom");
        Assert.True(backAtMap());
        Assert.False(App.isPopupOpen());
    }

    /// <summary>
    /// The list of players followed is static and may hold entries from another test, so it is
    /// emptied before the map is reached.
    /// </summary>
    [Fact]
    public void A_private_table_without_friends_to_invite_is_not_opened()
    {
        DataLoader.following.Clear();
        reachMap();
        goToPage(0);
        click("WithFriendsButton", "Page0");
        Assert.True(live(() => App.isPopupOpen(), 5), tail());
        Assert.Equal((L("generic.popup.facebook_title"), L("generic.popup.facebook_friends_needed")), popupTexts());
        Assert.Equal(0, count(RequestFactory.PACKAGE_TYPE_CREATE_ROOM));
    }

    [Fact]
    public void A_private_table_is_opened_for_the_players_followed_and_its_code_shown()
    {
        DataLoader.following.Clear();
        DataLoader.following.Add("friend-1", false);
        DataLoader.following.Add("friend-2", false);
        reachMap();
        goToPage(0);
        click("WithFriendsButton", "Page0");
        Assert.True(live(() => App.getCurrentPopup()?.GetComponent<PopUpWithFriends>() is not null, 5), tail());
        click("CreateButton", "PopUpWithFriends");
        var create = waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        Assert.NotNull(create);
        // The ids of the players followed go into the request's text, joined by commas, so the
        // server knows who is invited.
        Assert.Equal("friend-1,friend-2", create.text);
        Assert.Equal(0u, create.roomId);
        seat(731, isPublic: false);
        Assert.True(inWaitingRoom(), tail());
        Assert.Equal("0731", labelText("WaitingRoom", "RoomCode"));
    }

    [Fact]
    public void The_private_table_set_up_closed_goes_back_to_the_map_without_a_request()
    {
        DataLoader.following.Clear();
        DataLoader.following.Add("friend-1", false);
        reachMap();
        goToPage(0);
        click("WithFriendsButton", "Page0");
        click("BackButton", "PopUpWithFriends");
        Assert.True(backAtMap());
        // Waits on at the map, so that a late popup or request of the abandoned join would still
        // be caught.
        liveFor(2f);
        Assert.False(App.isPopupOpen());
        Assert.Equal(0, count(RequestFactory.PACKAGE_TYPE_CREATE_ROOM));
    }

    /// <summary>
    /// Answers the browser's search with one table of two players. The five slots are text lines in
    /// seat order, and an empty line is a free seat; the dice total of 10 is two players with five
    /// each.
    /// </summary>
    private void browserShows(byte status, uint roomId = 100_010)
    {
        var found = new RequestFindAnyRoom
        {
            roomID = roomId, entryFee = 1, status = status, mode = 52, totalPlayers = 2, totalTableDice = 10,
            slots = [PackageFormatter.makeFindRoomLine(player("p-1", "Ana")), PackageFormatter.makeFindRoomLine(player("p-2", "Bo")), "", "", ""],
        };
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM, found));
    }

    /// <summary>
    /// Watching follows the same two exchanges as sitting down, but with the spectator types of the
    /// create, enter and granted packages. The search started from page 2 carries that page's mode
    /// and buy-in.
    /// </summary>
    [Fact]
    public void Watching_a_table_from_the_room_browser_enters_it_as_a_spectator()
    {
        reachMap();
        click("TablesButton", "Page2");
        var find = waitFor(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM);
        Assert.NotNull(find);
        Assert.Equal(((byte)52, 1u), (find.byteValue, find.uintValue));
        browserShows(GameUtils.STATUS_WAITING_FOR_PLAYERS);
        click("SpectateButton", "PopUpRoom");

        var create = waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR);
        Assert.NotNull(create);
        Assert.Equal(100_010u, create.roomId);
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, 100_010u));
        var enter = waitFor(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR);
        Assert.NotNull(enter);
        Assert.Equal(100_010u, enter.uintValue);
        game.Send(roomState(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED, 5, seated: false,
            others: [(0, player("p-1", "Ana")), (1, player("p-2", "Bo"))]));

        // no seat records follow a spectator's grant: it is a success all the same
        Assert.True(inWaitingRoom(), tail());
        Assert.True(App.IsConnectedAsSpectator);
        Assert.True(shown("SpectatorBanner"));
        Assert.False(shown("StartEarlyButton"));
        Assert.True(shown("SpectatorNoVote"));
        liveFor(2f);
        Assert.False(App.isPopupOpen());
    }

    /// <summary>
    /// The status decides where a spectator lands: a table still waiting for players opens the
    /// waiting room, while a running game loads the table scene and sets the flag to resume it.
    /// </summary>
    [Fact]
    public void Watching_a_running_game_loads_the_table_and_never_times_out()
    {
        reachMap();
        click("TablesButton", "Page2");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM));
        browserShows(GameUtils.STATUS_WAITING_FOR_ACTION);
        click("SpectateButton", "PopUpRoom");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR));
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, 100_010u));
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR));
        game.Send(roomState(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED, 5, status: GameUtils.STATUS_WAITING_FOR_ACTION, seated: false,
            others: [(0, player("p-1", "Ana")), (1, player("p-2", "Bo"))]));

        Assert.True(live(() => Loading.loadSceneName == SceneNames.TABLE_WOOD, 5), tail());
        Assert.True(VelkasGameModel.instance.doResumeOnlineGame);
        Assert.Equal(GameSectionMode.ONLINE, App.gameSectionMode);
        // The join has left the map for another scene, so the log is searched to show that no
        // time-out was reported meanwhile.
        Assert.Equal(0, logged("no answer from the server"));
    }

    [Fact]
    public void The_room_browser_closed_without_a_choice_leaves_the_join_at_once()
    {
        reachMap();
        click("QuickPlayButton");
        var find = waitFor(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM);
        Assert.NotNull(find);
        // any table of any kind
        Assert.Equal(((byte)0, 0u), (find.byteValue, find.uintValue));
        // Closing the browser must end the join itself; otherwise it would go on waiting and could
        // raise a popup during the pause below.
        click("CloseButton", "PopUpRoom");
        Assert.True(backAtMap());
        liveFor(2f);
        Assert.False(App.isPopupOpen());
    }

    [Fact]
    public void A_seat_taken_in_the_room_browser_ends_in_the_waiting_room()
    {
        reachMap();
        click("QuickPlayButton");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM));
        browserShows(GameUtils.STATUS_WAITING_FOR_PLAYERS);
        click("PlayButton", "PopUpRoom");
        var create = waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        Assert.NotNull(create);
        Assert.Equal(100_010u, create.roomId);
        // Seats 0 and 1 belong to the two players the browser listed, so the player gets seat 2.
        seat(100_010, seat: 2, others: [(0, player("p-1", "Ana")), (1, player("p-2", "Bo"))]);
        Assert.True(inWaitingRoom(), tail());
    }
}
