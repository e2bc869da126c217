/*
 * Tests the waiting room from both ends: injected clicks and keys act for the player, while
 * packets sent through the scripted game server act for everyone else. Most tests begin with
 * sitDown, which goes from the map to a granted seat, then send a packet and poll labels, sounds
 * or received packets until the effect shows or a time limit passes. Packets carry the server's
 * seat numbers, but the screen counts seats from the player's own, so the expected positions are
 * shifted. A second class compares prices, prizes, table codes and backgrounds by direct calls,
 * without the harness.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>The waiting room against a scripted server: seats, votes, the countdown, the start, leaving, coming back.</summary>
[Collection(AppDataCollection.Name)]
public sealed class WaitingRoomTests : SittingDownHarness
{
    /// <summary>
    /// Lies above 99,999, so it belongs to the range whose table code is masked on screen.
    /// </summary>
    private const uint Room = 100_020;
    /// <summary>
    /// Gathers sounds from the whole test, sitting down included, so tests usually take a count
    /// first and compare with that baseline. Guarded by a lock on the list.
    /// </summary>
    private readonly List<string> sounds = [];

    public WaitingRoomTests() => UiSound.Played += heard;

    private void heard(string name, float p1, float p2)
    {
        lock (sounds) sounds.Add(name);
    }

    protected override void Finish()
    {
        // The event is static: a handler left behind would keep this instance alive and go on
        // hearing later tests. It is removed before the base class shuts down, so sounds of the
        // shutdown are not recorded.
        UiSound.Played -= heard;
        base.Finish();
    }

    private int heardCount(string name)
    {
        lock (sounds) return sounds.Count(s => s == name);
    }

    /// <summary>The map, Play on the basic page, a seat at server seat <paramref name="seatNumber"/> of a room with these others.</summary>
    private void sitDown(byte seatNumber = 3, params (byte seat, RequestPlayerSlot who)[] others)
    {
        reachMap();
        click("PlayButton", "Page2");
        seat(Room, seatNumber, others: others);
        // Checked here so that a failed entry is reported as such, with the log, and not as a
        // puzzling label mismatch later in the calling test.
        Assert.True(inWaitingRoom(), "no waiting room:\n" + tail());
    }

    /// <summary>
    /// Takes the seat as drawn, not the server's number. With five seats the drawn one is (server -
    /// own + 5) mod 5: from own seat 3, server seat 4 is drawn at 1 and server seat 0 at 2.
    /// </summary>
    private static string seatName(int local) => labelText("Seat" + local, "Nickname");

    /// <summary>
    /// Looked up afresh at each use, so an assertion reads the button that is on screen at that
    /// moment.
    /// </summary>
    private static Button startEarly => GameObject.Find("StartEarlyButton")!.GetComponent<Button>()!;

    [Fact]
    public void The_own_seat_comes_first_and_the_seats_follow_players_who_come_and_go()
    {
        sitDown(3, (0, player("p-ana", "Ana", winStreak: 4)));
        Assert.Equal("Me", seatName(0));
        Assert.True(GameObject.Find("Seat0")!.Transform.Find("YouTag")!.GameObject.ActiveSelf);
        // server seat 0 is two seats after the own seat 3
        Assert.Equal("Ana", seatName(2));
        Assert.Equal(string.Format(L("menu.matching.win_streak"), 4), labelText("Seat2", "Streak"));
        Assert.Equal(L("menu.room.free_seat"), seatName(1));
        Assert.Equal("2", labelText("WaitingRoom", "PlayersAvailable"));

        var joins = heardCount("online-playerJoin");
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_ENTER_ROOM, (byte)4, PackageFormatter.makeEnterLine(player("p-bo", "<b>Bo</b>"))));
        // The player count is the signal that the packet has been handled; the name and the sound
        // are then read without further waiting.
        Assert.True(live(() => labelText("WaitingRoom", "PlayersAvailable") == "3", 5), tail());
        // a nickname is shown as typed, never as markup
        Assert.Equal("<b>Bo</b>", seatName(1));
        Assert.False(GameObject.Find("Seat1")!.Transform.Find("Nickname")!.GameObject.GetComponent<Label>()!.RichText);
        Assert.Equal(joins + 1, heardCount("online-playerJoin"));

        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_LEAVE_ROOM, (byte)0));
        Assert.True(live(() => labelText("WaitingRoom", "PlayersAvailable") == "2", 5), tail());
        Assert.Equal(L("menu.room.free_seat"), seatName(2));
        // An absolute count, unlike the one for joins: it also shows that no leave sound was
        // played while sitting down or when Bo came in.
        Assert.Equal(1, heardCount("online-playerLeave"));
    }

    [Fact]
    public void Start_now_needs_a_second_player_sends_the_vote_and_the_seats_show_who_is_ready()
    {
        sitDown(0);
        Assert.False(startEarly.Interactable);

        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_ENTER_ROOM, (byte)1, PackageFormatter.makeEnterLine(player("p-ana", "Ana"))));
        Assert.True(live(() => startEarly.Interactable, 5), tail());
        click("StartEarlyButton");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_FORCE_TO_START));

        // The first byte is the voter's server seat and the second the server's total of votes.
        // Here the test plays the server's reply to the vote it has just received.
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START, (byte)0, (byte)1));
        Assert.True(live(() => labelText("WaitingRoom", "PlayersReady") == "1", 5), tail());
        Assert.True(GameObject.Find("Seat0")!.Transform.Find("ReadyTag")!.GameObject.ActiveSelf);
        Assert.False(startEarly.Interactable);
        Assert.Equal(L("menu.matching.voted"), labelText("StartEarlyButton", "Caption"));
        var startSounds = heardCount("ui-startEarly");

        // the server's count is what the record says; an unchanged total plays nothing but still marks the voter
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START, (byte)1, (byte)1));
        Assert.True(live(() => GameObject.Find("Seat1")!.Transform.Find("ReadyTag")!.GameObject.ActiveSelf, 5), tail());
        Assert.Equal(startSounds, heardCount("ui-startEarly"));
        // Two seats are marked now, so the label reads 2 although the packet's total was still 1.
        // The label therefore follows the marked seats, while the sound follows the total.
        Assert.Equal("2", labelText("WaitingRoom", "PlayersReady"));
    }

    [Fact]
    public void The_servers_countdown_ticks_each_second_and_a_player_coming_in_cancels_it()
    {
        sitDown(0, (1, player("p-ana", "Ana")));
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN, (byte)3));
        Assert.True(live(() => labelText("WaitingRoom", "Status") == string.Format(L("menu.matching.game_starting"), 3), 5), tail());
        // Only one countdown packet was sent, so the step from 3 to 2 has to come from the
        // client's own clock.
        Assert.True(live(() => labelText("WaitingRoom", "Status") == string.Format(L("menu.matching.game_starting"), 2), 3), tail());
        // while it runs every seated player counts as ready
        Assert.Equal("2", labelText("WaitingRoom", "PlayersReady"));

        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_ENTER_ROOM, (byte)2, PackageFormatter.makeEnterLine(player("p-bo", "Bo"))));
        Assert.True(live(() => labelText("WaitingRoom", "Status") == L("menu.matching.waiting_for_players"), 5), tail());
        // Longer than one tick, so a countdown still running unseen would have overwritten the
        // status by the time it is read again.
        liveFor(1.5f);
        Assert.Equal(L("menu.matching.waiting_for_players"), labelText("WaitingRoom", "Status"));
    }

    [Fact]
    public void The_started_game_is_confirmed_and_its_table_loads()
    {
        sitDown(0, (1, player("p-ana", "Ana")));
        game.Send(roomState(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED, 0, buyin: 30, status: GameUtils.STATUS_WAITING_FOR_ACTION,
            others: (1, player("p-ana", "Ana"))));
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED));
        Assert.True(live(() => Loading.loadSceneName == SceneNames.tableSceneForBuyin(30), 5), tail());
        // The buy-in of 30 is named only in the start packet, not when sitting down, so finding it
        // here shows that the group was updated from that packet.
        Assert.Equal((ushort)30, DataLoader.player.online.group!.buyin);
        Assert.Equal(GameSectionMode.ONLINE, App.gameSectionMode);
        // the jungle table over the game-server client
        Assert.True(live(() => EngineObject.FindObjectsOfType<Velkas.Match.Flow.MainGame>().Any(g => g.client is Velkas.Match.Flow.DrelTableClient), 20),
            "no online table:\n" + tail());
    }

    [Fact]
    public void A_basic_tables_game_opens_the_wood_table_online_not_the_offline_one()
    {
        sitDown(0, (1, player("p-ana", "Ana")));
        // No buy-in is passed, so the helper's default applies, and that leads to the wood table.
        game.Send(roomState(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED, 0, status: GameUtils.STATUS_WAITING_FOR_ACTION, others: (1, player("p-ana", "Ana"))));
        Assert.True(live(() => EngineObject.FindObjectsOfType<Velkas.Match.Flow.MainGame>().Any(g => g.client is Velkas.Match.Flow.DrelTableClient), 20),
            "no online table:\n" + tail());
        Assert.Equal(SceneNames.TABLE_WOOD, Loading.loadSceneName);
        // This message would mean that an offline table had been opened, even if an online one
        // were found as well.
        Assert.Equal(0, logged("an offline table without its game server"));
    }

    [Fact]
    public void Leaving_asks_first_the_back_key_on_the_question_stays_and_the_leave_goes_back_to_the_map()
    {
        sitDown(0);
        click("LeaveTableButton");
        Assert.True(live(() => App.isPopupOpen(), 5), tail());
        Assert.Equal((L("generic.popup.leave_game_title"), L("generic.popup.leave_game_desc")), popupTexts());

        host.Input.PressKey(Key.Escape);
        Assert.True(live(() => !App.isPopupOpen(), 5), tail());
        // Gives a key press that wrongly reached the room behind the question time to act before
        // the two checks below.
        liveFor(0.3f);
        Assert.True(shown("WaitingRoom"));
        Assert.Equal(0, count(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));

        // Escape asks the same question; its leave button leaves
        host.Input.PressKey(Key.Escape);
        Assert.True(live(() => App.isPopupOpen(), 5), tail());
        click("OkButton");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
        Assert.True(backAtMap(), tail());
        Assert.Null(DataLoader.player.online.group);
        // Leaving has to clear both the group and the room id; an id still set makes the client
        // treat the room as held, as the test of going back from the map shows.
        Assert.Equal(0u, DataLoader.player.online.current_group_id);
    }

    [Fact]
    public void A_leave_that_cannot_be_sent_keeps_the_seat_and_says_why()
    {
        sitDown(0);
        // Answers are switched off before the connection is closed; otherwise the client would
        // reconnect and identify itself again, and the leave could be sent after all.
        game.answerPings = false;
        game.answerHandshake = false;
        game.CloseCurrent();
        // Waiting for the client to notice the loss matters: a click before that would try to
        // leave over a connection it still believes in.
        Assert.True(live(() => !tcp.isIdentified, 5), tail());
        click("LeaveTableButton");
        click("OkButton");
        Assert.True(live(() => popupTexts().title == L("generic.popup.unable_to_leave_title"), 5), tail());
        Assert.True(shown("WaitingRoom"));
        Assert.NotNull(DataLoader.player.online.group);
    }

    private static Velkas.Match.View.EmoticonControl[] bubbles() => [.. EngineObject.FindObjectsOfType<Velkas.Match.View.EmoticonControl>()];

    /// <summary>
    /// Computed from the top-left corner and the size. Y grows downwards, so a smaller Y means
    /// higher on the screen in the comparisons that use this.
    /// </summary>
    private static System.Numerics.Vector2 centre(RectTransform rt) => new(rt.Rect.X + rt.Rect.Width / 2, rt.Rect.Y + rt.Rect.Height / 2);

    [Fact]
    public void An_emote_pops_up_at_the_senders_seat_before_the_game_and_a_muted_players_shows_nothing()
    {
        sitDown(3, (0, player("p-ana", "Ana")), (1, player("p-bo", "Bo")));
        var emotes = heardCount("ui-emoteAppears");
        // Ana (server seat 0) sends emote 5, which travels as 4
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_EMOTION_ICON, (byte)0, (byte)4, (byte)0));
        Assert.True(live(() => bubbles().Length == 1, 5), tail());
        var bubble = bubbles()[0];
        Assert.Equal(5, bubble.icon);
        // server seat 0 sits two seats after the own seat 3: the bubble is over that seat's picture, pointing down at it
        liveFor(0.1f);
        var avatar = GameObject.Find("Seat2")!.Transform.Find("Avatar")!.GameObject.GetComponent<RectTransform>()!;
        var at = bubble.GetComponent<RectTransform>()!;
        Assert.True(Math.Abs(centre(avatar).X - centre(at).X) < 2f, $"bubble at {centre(at)}, picture at {centre(avatar)}");
        // Two conditions: the bubble's centre is above the picture's centre, and its lower edge
        // reaches below the picture's top edge, so the two overlap instead of leaving a gap.
        Assert.True(centre(at).Y < centre(avatar).Y && at.Rect.YMax > avatar.Rect.Y, $"bubble {at.Rect}, picture {avatar.Rect}");
        Assert.Equal(180f, bubble.angle);
        Assert.Equal(emotes + 1, heardCount("ui-emoteAppears"));
        // the bubble goes by itself
        Assert.True(live(() => bubbles().Length == 0, 5), tail());

        // Muting goes by the player's id, not by seat or nickname.
        DataLoader.mute.Add("p-bo", false);
        try
        {
            // The muted player's emote is sent first on purpose. Once Ana's has appeared, Bo's
            // packet has already gone by, so a single bubble with icon 7 + 1 = 8 shows that his
            // was dropped and is not merely late.
            game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_EMOTION_ICON, (byte)1, (byte)2, (byte)0));
            game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_EMOTION_ICON, (byte)0, (byte)7, (byte)0));
            Assert.True(live(() => bubbles().Length == 1, 5), tail());
            Assert.Equal(8, bubbles()[0].icon);
            Assert.Equal(emotes + 2, heardCount("ui-emoteAppears"));
        }
        finally
        {
            // The mute list is static; clearing it in the finally block keeps Bo from staying
            // muted for later tests when an assertion fails.
            DataLoader.mute.Clear();
        }
    }

    [Fact]
    public void A_spectators_emote_pops_up_small_above_the_spectators_button_and_one_without_a_record_shows_nothing()
    {
        sitDown(0, (1, player("p-ana", "Ana")));
        var view = GameObject.Find("WaitingRoom")!.GetComponent<MatchmakingView>()!;
        // Replaces the view's lookup with one that knows only spectator slot 6, so slot 7 stands
        // for a spectator without a record.
        view.spectatorOf = seat => seat == 6 ? player("s-cy", "Cy") : RequestPlayerSlot.Empty;
        // Slot 7 goes first for the same reason as the muted player above: the one bubble must
        // show 2 + 1 = 3, the emote of slot 6.
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_EMOTION_ICON, (byte)7, (byte)1, (byte)0));
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_EMOTION_ICON, (byte)6, (byte)2, (byte)0));
        Assert.True(live(() => bubbles().Length == 1, 5), tail());
        var bubble = bubbles()[0];
        Assert.Equal(3, bubble.icon);
        liveFor(0.1f);
        var at = bubble.GetComponent<RectTransform>()!;
        var button = GameObject.Find("SpectatorsButton")!.GetComponent<RectTransform>()!;
        // The last argument is the number of decimals compared, which absorbs rounding in the
        // scaled size.
        Assert.Equal(Velkas.Match.View.EmoticonControl.SIZE * MatchmakingView.SPECTATOR_BUBBLE_SCALE, at.SizeDelta.X, 3);
        Assert.True(Math.Abs(centre(at).X - centre(button).X) < 2f && centre(at).Y < centre(button).Y, $"bubble {at.Rect}, button {button.Rect}");
        Assert.Equal(1, logged("Spectator slot:7 emote:2"));
    }

    [Fact]
    public void A_spectator_leaves_at_once()
    {
        reachMap();
        click("TablesButton", "Page2");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM));
        // The client asks in three steps: find a room, create as spectator, enter as spectator.
        // Each answer is sent only after the matching request has been seen, because the next
        // request depends on it.
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM, new RequestFindAnyRoom
        {
            roomID = Room, entryFee = 1, status = GameUtils.STATUS_WAITING_FOR_PLAYERS, mode = 52, totalPlayers = 1, totalTableDice = 5,
            slots = [PackageFormatter.makeFindRoomLine(player("p-ana", "Ana")), "", "", "", ""],
        }));
        click("SpectateButton", "PopUpRoom");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR));
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, Room));
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR));
        game.Send(roomState(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED, 5, seated: false, others: (0, player("p-ana", "Ana"))));
        Assert.True(inWaitingRoom(), tail());

        // The same key that makes a seated player face a question sends the leave here with no
        // further click.
        host.Input.PressKey(Key.Escape);
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
        Assert.True(backAtMap(), tail());
        Assert.False(App.IsConnectedAsSpectator);
    }

    [Fact]
    public void A_room_that_refuses_the_player_after_a_reconnection_sends_it_back_to_the_map()
    {
        sitDown(0);
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED, (byte)DrelJoinGameRejectedDTO.RejectionReason.ROOM_ID_NOT_FOUND));
        Assert.True(live(() => popupTexts().title == L("generic.popup.unable_to_join_title"), 5), tail());
        click("OkButton");
        // The refused client still sends a leave once the message is dismissed, and only then is
        // the map expected.
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
        Assert.True(backAtMap(), tail());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Going_back_from_the_map_with_a_room_still_held_leaves_it_before_the_connection_closes(bool serverAnswers)
    {
        reachMap();
        // Sets the held room directly instead of sitting down, which leaves the player on the map
        // with a room id that has not been given up.
        DataLoader.player.online.current_group_id = Room;
        click("BackButton");
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
        if (serverAnswers) game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS));
        // without an answer the leave that was sent counts after its time-out
        Assert.True(live(() => shown("TitleScreen"), serverAnswers ? 2 : 5), tail());
        Assert.Equal(0u, DataLoader.player.online.current_group_id);
        Assert.True(live(() => !tcp.isIdentified, 5));
    }

    [Fact]
    public void A_table_left_for_a_rematch_comes_back_to_its_waiting_room_without_asking_again()
    {
        sitDown(0, (1, player("p-ana", "Ana")));
        var entered = count(RequestFactory.PACKAGE_TYPE_ENTER_ROOM);
        // what a table does after the rematch vote
        App.mainMenuSection = BTMainMenuSections.OnlineMenu;
        App.mainMenuOnlineSection = BTOnlineMenuSections.MatchMaking;
        App.setMainMenu = true;
        App.loadMainMenu();
        // The room must be seen to disappear first; otherwise the next check could be met at once
        // by the old room still on screen.
        Assert.True(live(() => !shown("WaitingRoom"), 5), tail());
        Assert.True(inWaitingRoom(15), "not back in the waiting room:\n" + tail());
        Assert.Equal("Ana", seatName(1));
        // Leaves time for a late request to enter, which the unchanged count then rules out.
        liveFor(0.5f);
        Assert.Equal(entered, count(RequestFactory.PACKAGE_TYPE_ENTER_ROOM));
    }

    [Fact]
    public void A_dropped_connection_comes_back_into_the_waiting_room_by_itself()
    {
        sitDown(0, (1, player("p-ana", "Ana")));
        var connections = game.acceptedConnections;
        game.CloseCurrent();
        // Both parts are needed: a second connection accepted by the server, and the client
        // identified on it. Identification alone might still be that of the old connection.
        Assert.True(live(() => game.acceptedConnections > connections && tcp.isIdentified, 15), "no reconnection:\n" + tail());
        // Counted only after the reconnection, so that the increase awaited below is caused by the
        // existing-room packet.
        var before = count(RequestFactory.PACKAGE_TYPE_ENTER_ROOM);
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, new RequestVelkasBasicRoomInfo
        {
            empty = false, id = Room, buyin = 1, mode = 52, status = GameUtils.STATUS_WAITING_FOR_PLAYERS, total_players = 2, facebook_ids = me + ",p-ana",
        }));
        Assert.True(live(() => count(RequestFactory.PACKAGE_TYPE_ENTER_ROOM) > before, 5), "the room was not asked again:\n" + tail());
        Assert.Equal(Room, game.all.Last(p => p.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM).uintValue);
        // Bo is new in this state. A count of 3 therefore shows that the room was redrawn from the
        // granted state and is not still showing the two players from before.
        game.Send(roomState(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, 0, others: [(1, player("p-ana", "Ana")), (2, player("p-bo", "Bo"))]));
        Assert.True(live(() => labelText("WaitingRoom", "PlayersAvailable") == "3", 5), tail());
        Assert.True(shown("WaitingRoom"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_table_just_opened_for_friends_is_announced_to_the_social_friends_once(bool isPublic, int announcements)
    {
        reachMap();
        var manager = App.facebook!;
        (manager.isLoggedIn, manager.user_id) = (true, "5");
        manager.friends.Add(new Velkas.App.Platform.FacebookManager.FacebookFriend(new Dictionary<string, string> { ["id"] = "1" }));
        App.notify_friends_new_table = true;
        click("PlayButton", "Page2");
        seat(Room, 0, isPublic: isPublic);
        Assert.True(inWaitingRoom(), "no waiting room:\n" + tail());

        // The request is used up for a public table too, although nothing is announced there, so
        // it cannot carry over to the next table.
        Assert.False(App.notify_friends_new_table);
        Assert.Equal(announcements, social.appRequests.Count(r => r.request.message == Velkas.App.Platform.FacebookManager.PRIVATE_GAME_MESSAGE));
    }

    [Fact]
    public void A_started_game_is_reported_to_the_social_network_with_its_buy_in()
    {
        sitDown(0, (1, player("p-ana", "Ana")));
        game.Send(roomState(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED, 0, buyin: 30, status: GameUtils.STATUS_WAITING_FOR_ACTION,
            others: (1, player("p-ana", "Ana"))));
        Assert.True(live(() => social.events.Any(e => e.name == "fb_mobile_level_achieved"), 5), tail());
        // Single fails when the event was reported twice, which the wait above would let through.
        var started = social.events.Single(e => e.name == "fb_mobile_level_achieved");
        Assert.Equal(30L, Convert.ToInt64(started.parameters["fb_level"], System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>The waiting room's prizes are the ones the game server books, and its code is the table's.</summary>
public sealed class WaitingRoomFiguresTests
{
    /// <summary>
    /// Fills in only mode, buy-in and number of paying players, the values the tests below vary;
    /// the remaining fields keep their defaults.
    /// </summary>
    private static DrelVelkasRoomInfoDTO room(byte mode, ushort buyin, byte players) =>
        new(new RequestVelkasRoomInfo { mode = mode, buyin = buyin, total_player_buyin = players });

    [Theory]
    [InlineData(52, 1, 1)]
    [InlineData(52, 1, 2)]
    [InlineData(52, 1, 5)]
    [InlineData(32, 5, 3)]
    [InlineData(51, 90, 4)]
    [InlineData(52, 286, 5)]
    [InlineData(52, 13, 1)]
    [InlineData(52, 13, 2)]
    [InlineData(52, 13, 5)]
    public void The_price_and_prizes_shown_are_what_the_server_charges_and_pays(byte mode, ushort buyin, byte players)
    {
        var shown = TablePrizes.of(room(mode, buyin, players));
        // The expected values come from the server's own functions, not from literals: a price
        // changed on both sides still passes, and only a difference between client and server
        // fails.
        var (first, second) = Velkas.Server.TablePrice.split(mode, buyin, players);
        Assert.Equal(Velkas.Server.TablePrice.entryPrice(mode, buyin), shown.price);
        Assert.Equal((first, second), (shown.first, shown.second));
        Assert.Equal(Velkas.Server.TablePrice.pot(mode, buyin, players), shown.pot);
        // Of the buy-ins listed, 13 alone is priced and paid in diamonds.
        Assert.Equal(buyin == 13, shown.priceInDiamonds);
        Assert.Equal(buyin == 13, shown.prizesInDiamonds);
    }

    /// <summary>
    /// Covers both sides of the limit: 99,999 is the last code shown and 100,000 the first one
    /// masked. Short codes are padded to four digits, so 42 becomes 0042.
    /// </summary>
    [Theory]
    [InlineData(42u, "0042")]
    [InlineData(9999u, "9999")]
    [InlineData(99_999u, "99999")]
    [InlineData(100_000u, "*****")]
    [InlineData(100_020u, "*****")]
    public void A_private_tables_code_is_shown_and_a_public_ones_is_not(uint roomId, string shown) =>
        Assert.Equal(shown, MatchmakingView.codeOf(roomId));

    /// <summary>
    /// Mode counts as well as buy-in: a buy-in of 1 gives background 0 in mode 52 but 4 in mode 51.
    /// Different buy-ins can also share one, as 1 and 10 do in mode 52.
    /// </summary>
    [Theory]
    [InlineData(52, 1, 0)]
    [InlineData(51, 1, 4)]
    [InlineData(52, 3, 3)]
    [InlineData(52, 8, 4)]
    [InlineData(52, 43, 6)]
    [InlineData(52, 286, 7)]
    [InlineData(52, 30, 2)]
    [InlineData(52, 13, 5)]
    [InlineData(32, 5, 1)]
    [InlineData(52, 10, 0)]
    public void Each_kind_of_table_has_its_background(byte mode, ushort buyin, int background) =>
        Assert.Equal(background, MatchmakingView.backgroundOf(room(mode, buyin, 2)));

}
