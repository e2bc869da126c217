/*
 * Runs MainGame against fake clients and services and checks what the server's records do to the
 * graph's blackboard, the model and the calls to the application. Most tests build a Table, which
 * starts the game, and then call Deliver, which passes records to the game's listener. Decisions
 * wait in the model's comm_packs until the graph drains them, so tests that need them played also
 * run frames. A few tests use the virtual host instead, where a decision travels to the host and
 * back as a record.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.TableShot;
using Velkas.Tests.Rules;
using static Velkas.Tests.Match.Flow.Records;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.Flow;

/// <summary>
/// Tests of one xUnit collection run one after another, which these need: they share the engine
/// host behind scene, with its objects and its keyboard input, and static state such as
/// MainGame.theme.
/// </summary>
[Collection(TableSceneCollection.Name)]
public class MainGameTests(TableScene scene)
{
    /// <summary>
    /// One game with its fakes, already started when the constructor returns, so a test must pass
    /// whatever the start reads as constructor arguments.
    /// </summary>
    private sealed class Table
    {
        public readonly FakeTableClient client = new();
        public readonly FakeTableServices services = new();
        public readonly VelkasGameModel model;
        public readonly MainGame game;
        /// <summary>
        /// Set by the graph factory, so it is null until the game builds its graph.
        /// </summary>
        public MatchGraph? graph;

        /// <summary>
        /// Passing a model opens the table over what an earlier table left in it; without one the
        /// table gets a new model.
        /// </summary>
        public Table(DrelVelkasRoomInfoDTO? room = null, bool setup = true, GameSectionMode section = GameSectionMode.ONLINE, bool initialized = true,
            VelkasGameModel? model = null)
        {
            this.model = model ?? NewModel();
            services.room = room ?? Room();
            services.section = section;
            services.initialized = initialized;
            this.model.mainMenuSetup = setup;
            game = new GameObject("MainGame").AddComponent(new MainGame { client = client, services = services, table = services.table(this.model) });
            // The factory has to be in place before startTable. It points the drain at the fake
            // client and at this game's own forceResynch, so that a resynchronisation shows up in
            // the client's counters.
            game.graphFactory = mg =>
            {
                graph = new MatchGraph(mg.table);
                graph.drain.client = () => client;
                graph.drain.forceResynch = mg.forceResynch;
                return graph.Owner(null);
            };
            game.startTable();
        }

        public Blackboard board => game.bt!.Blackboard;

        /// <summary>
        /// Queues all the records first and handles them in one call, as if they had arrived within
        /// one frame. It runs no frame itself, so decisions are still in comm_packs when it
        /// returns.
        /// </summary>
        public void Deliver(params DrelServerPackageBaseDTO[] records)
        {
            foreach (var r in records) client.incoming.Enqueue(r);
            client.processCallback();
        }
    }

    [Fact]
    public void The_start_fills_the_graph_variables_and_registers_the_listener()
    {
        // The graph counts seats from the local player. With the local player in slot 2, the turn
        // of slot 4 is two places on, which is Bot2, and the disabled slot 0 is (0 - 2 + 5) % 5 =
        // 3, which is Bot3 with an empty hand.
        var room = Room(playerSlot: 2);
        room.currentTurn = 4;
        // INVALID fills the places of lost dice and must not reach the graph: three of the five
        // entries are left.
        room.playerHandDice = [DieFace.TWO, DieFace.SIX, DieFace.ONE, DieFace.INVALID, DieFace.INVALID];
        for (int i = 0; i < 5; i++) room.slots[i].total_dice = 3;
        room.slots[0].enabled = false;                          // seat 3

        var t = new Table(room);

        Assert.Contains(t.game.listener, t.client.listeners);
        Assert.Equal(MainGame.LISTENER_NAME, t.game.listener.description);
        Assert.Equal(BTPlayers.Bot2, t.board.Get<BTPlayers>("startingPlayer"));
        Assert.Equal(BTGameType.TurnsMode, t.board.Get<BTGameType>("GameType"));
        Assert.Equal([BTDieFaces.Two, BTDieFaces.Six, BTDieFaces.One], t.board.Get<List<BTDieFaces>>("localPlayerDiceDef"));
        Assert.Equal(3, t.board.Get<List<BTDieFaces>>("bot1DiceDef").Count);
        Assert.Empty(t.board.Get<List<BTDieFaces>>("bot3DiceDef"));
        Assert.NotNull(t.client.onDisconnected);
    }

    [Fact]
    public void Without_the_set_up_flag_no_listener_is_registered()
    {
        // The flag decides only about the listener; the graph is built all the same.
        var t = new Table(setup: false);
        Assert.Empty(t.client.listeners);
        Assert.NotNull(t.game.bt);
    }

    [Fact]
    public void An_application_that_is_not_initialised_leaves_the_scene_inert()
    {
        // This stops the start earlier than a missing set-up flag does: there is no graph either,
        // so bt stays null.
        var t = new Table(initialized: false);
        Assert.Empty(t.client.listeners);
        Assert.Null(t.game.bt);
    }

    [Fact]
    public void Decisions_of_one_frame_are_queued_in_arrival_order_for_the_graph()
    {
        var t = new Table();
        // A running graph would take the records out of the queue that the assertions look at.
        t.game.bt!.Pause();
        var own = Bid(0, 2, DieFace.TWO, 1);
        var next = Bid(1, 3, DieFace.TWO, 2);
        // Raised by hand, as after sending a decision. The arrival of the records lowers it,
        // before the graph has drained them.
        t.model.waiting_for_server_resposne = true;
        t.Deliver(own, next);
        Assert.Equal([own, next], t.model.comm_packs);
        Assert.False(t.model.waiting_for_server_resposne);
    }

    [Fact]
    public void The_graph_drains_each_decision_event_into_the_round()
    {
        var t = new Table();
        TableScene.AttachDice(t.model.view);
        StartWithDice(t.model, 5, 5, 5, 5, 5);
        t.Deliver(Bid(0, 2, DieFace.TWO, 1), Bid(1, 3, DieFace.TWO, 2));
        // the round's camera, roll and sorting come first
        for (int i = 0; i < 1500 && t.model.comm_packs.Count > 0; i++) t.game.frame(0.02f);
        // The loop stops at the first empty queue or after 1500 frames of 0.02 s, which is 30 s of
        // game time, so a graph that never gets to the bids fails here.
        Assert.Empty(t.model.comm_packs);
        Assert.Equal([BTPlayers.LocalPlayer, BTPlayers.Bot1], t.model.bids.Select(b => b.owner));
        // A forced resynchronisation would disconnect the client, so zero shows that both bids
        // were drained without one.
        Assert.Equal(0, t.client.disconnects);
    }

    [Fact]
    public void A_pause_with_undrained_game_play_packages_forces_the_resynchronisation()
    {
        var t = new Table();
        // The argument false means the return from a pause; with nothing undrained it does
        // nothing.
        t.game.pause(false);
        Assert.Equal(0, t.client.disconnects);

        // The flag stands for a package that was received but not drained. Entering the pause with
        // it changes nothing; the return clears and disconnects once each and lowers the flag.
        t.client.gamePlayPackageReceived = true;
        t.game.pause(true);
        Assert.Equal(0, t.client.disconnects);
        t.game.pause(false);
        Assert.Equal((1, 1), (t.client.clears, t.client.disconnects));
        Assert.False(t.client.gamePlayPackageReceived);
    }

    [Fact]
    public void A_rejected_decision_resynchronises_at_once_and_the_popup_only_informs()
    {
        var t = new Table();
        t.Deliver(Rejected(0));
        // No frame has run since the record came in, so the disconnection does not wait for the
        // graph or for the player to close the popup.
        Assert.Equal(1, t.client.disconnects);
        Assert.Contains("info generic.popup.decision_rejected_title", t.services.calls);
        // The popup gets no callback, so closing it cannot start a second resynchronisation.
        Assert.Null(t.services.lastInfoOk);
        Assert.Single(t.model.comm_packs);
    }

    [Fact]
    public void A_new_table_over_the_same_model_does_not_play_what_an_earlier_table_left_undrained()
    {
        // the earlier table was left with a rejection that named the local seat still queued
        var earlier = new Table();
        earlier.Deliver(Rejected(0));
        Assert.Single(earlier.model.comm_packs);
        // Only the scene object goes; the model lives on with the rejection in its queue and is
        // handed to the next table.
        EngineObject.Destroy(earlier.game.GameObject);

        var room = Room();
        // A seat other than the local one, so that a replayed rejection would be noticed in the
        // turn and in the last acting player.
        room.currentTurn = 4;
        var t = new Table(room, model: earlier.model);
        TableScene.AttachDice(t.model.view);
        StartWithDice(t.model, 1, 0, 0, 0, 1);
        for (int i = 0; i < 1500 && t.board.Get<int>("MatchState") != (int)BTGameMatchStates.AllPlayersBidding; i++) t.game.frame(0.02f);
        Assert.Equal((int)BTGameMatchStates.AllPlayersBidding, t.board.Get<int>("MatchState"));
        // These extra frames give the graph time to drain a leftover record, had one survived the
        // start.
        for (int i = 0; i < 20; i++) t.game.frame(0.02f);

        // the new round opens with the seat its room names, not the local seat of the stale rejection
        Assert.Empty(t.model.comm_packs);
        Assert.Equal(4, room.currentTurn);
        Assert.Equal(BTPlayers.Bot4, t.board.Get<BTPlayers>(PlayTasks.LAST_PLAYER_ACTING));
        Assert.Equal(0, t.client.disconnects);
    }

    [Fact]
    public void An_offline_resynchronisation_keeps_the_records_and_takes_the_host_count()
    {
        var room = Room();
        var host = new VirtualHost(room, [.. Enumerable.Range(0, 5).Select(_ => Hand(DieFace.ONE, DieFace.TWO))]);
        // The host's count is set to four by hand. The resynchronisation has to copy it into the
        // room record and leave the queued skip where it is.
        host.table.decisions_made = 4;
        var services = new FakeTableServices { room = room, section = GameSectionMode.OFFLINE };
        // startTable is not called, so there is no graph that could drain the skip; forceResynch
        // works from the client, the services and the table alone.
        var game = new GameObject("offline").AddComponent(new MainGame { client = new VirtualHostTableClient(host), services = services, table = services.table(NewModel()) });
        game.model.comm_packs.Add(Skip(1, 4));

        game.forceResynch();

        Assert.Equal(4, room.total_decisions_made);
        Assert.Single(game.model.comm_packs);
    }

    [Fact]
    public void Only_a_new_round_forgets_the_game_over_record()
    {
        var t = new Table();
        var over = GameOver(0, 0);
        t.model.game_over_dto = over;
        // A reroll happens within a round and must leave the very same record in place; only the
        // roll that opens a round sets it to null.
        t.Deliver(Roll(RequestFactory.PACKAGE_TYPE_REROLLING_DICE));
        Assert.Same(over, t.model.game_over_dto);
        t.Deliver(Roll(RequestFactory.PACKAGE_TYPE_ROLLING_DICE));
        Assert.Null(t.model.game_over_dto);
    }

    [Fact]
    public void Another_seats_reroll_leaves_the_own_hand_and_the_turn_alone()
    {
        var t = new Table(Room(playerSlot: 2));
        // The local player sits in slot 2, so a reroll of seat 3 must not be stored as the own
        // hand; the same record for seat 2 is.
        t.Deliver(Roll(RequestFactory.PACKAGE_TYPE_REROLLING_DICE, seat: 3));
        Assert.Null(t.model.carry_on_dto);

        var own = Roll(RequestFactory.PACKAGE_TYPE_REROLLING_DICE, seat: 2);
        t.Deliver(own);
        Assert.Same(own, t.model.carry_on_dto);
    }

    /// <summary>
    /// One second less 0.25 s of latency leaves 0.75 s. A latency of 1.5 s would give -0.5 s, so
    /// the full second is kept.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5f, 1f)]
    [InlineData(1, 0.25f, 0.75f)]
    public void Turn_seconds_take_off_the_latency_only_when_it_is_smaller(byte seconds, float latency, float expected)
    {
        var t = new Table();
        t.client.latency = latency;
        // A value other than zero, to show that the record restarts the running timer.
        t.model.timer_running = 3;
        t.Deliver(Seconds(seconds));
        Assert.Equal(expected, t.model.server_seconds_left, 3);
        Assert.Equal(0, t.model.timer_running);
    }

    [Fact]
    public void A_game_over_with_two_players_left_changes_no_graph_variable()
    {
        var t = new Table();
        // Set by hand, so that any write by the game over would show. The record itself is still
        // kept in the model.
        t.board.Set("MatchState", (int)BTGameMatchStates.AllPlayersBidding);
        t.Deliver(GameOver(0, 1));
        Assert.Equal((int)BTGameMatchStates.AllPlayersBidding, t.board.Get<int>("MatchState"));
        Assert.NotNull(t.model.game_over_dto);
    }

    [Fact]
    public void The_servers_break_status_is_the_tables_until_the_room_is_granted_again()
    {
        var t = new Table();
        var on = BreakTime(1, 45);
        t.Deliver(on);
        Assert.Same(on, t.game.table.breakTime);

        // after a reconnection the server announces a break that still runs right after the grant
        t.Deliver(Granted());
        // The grant drops the old status, so a break that ended while the client was away does not
        // stay on the table.
        Assert.Null(t.game.table.breakTime);
    }

    [Fact]
    public void The_rematch_count_is_kept_as_the_server_counts_it()
    {
        var t = new Table();
        // Each record replaces the count instead of adding to it: 1 and then 3 gives 3, not 4, and
        // a later 0 takes it back to zero.
        t.Deliver(PlayAgain(1), PlayAgain(3));
        Assert.Equal(3, t.model.confirmedPlayAgain);
        t.Deliver(PlayAgain(0));
        Assert.Equal(0, t.model.confirmedPlayAgain);
    }

    [Fact]
    public void Without_a_rematch_vote_the_waiting_room_records_change_nothing()
    {
        var t = new Table(Room(playerSlot: 2));
        // Both records name the local seat, so the missing rematch vote is the only thing that
        // keeps them from being stored.
        t.Deliver(WildDice(2), TicketsWon(2, 0));
        Assert.Empty(t.services.kept);
        Assert.DoesNotContain(t.services.calls, c => c.StartsWith("menu", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_rematch_vote_the_own_records_are_kept_and_the_tickets_record_opens_the_waiting_room()
    {
        var t = new Table(Room(playerSlot: 2));
        t.model.rematch = true;
        var dice = WildDice(2);
        var tickets = TicketsWon(2, 4);
        // The records of seat 3 are passed over, the tickets one included; the own dice record is
        // kept but does not open the waiting room yet.
        t.Deliver(WildDice(3), dice, TicketsWon(3, 1));
        Assert.Equal([dice], t.services.kept);
        Assert.DoesNotContain(t.services.calls, c => c.StartsWith("menu", StringComparison.Ordinal));

        t.Deliver(tickets);
        Assert.Equal([dice, tickets], t.services.kept);
        // The filter leaves only these two kinds of call, so this also fixes their order: popups
        // are dismissed before the menu section is set.
        Assert.Equal(["dismiss", "menu OnlineMenu MatchMaking"], t.services.calls.Where(c => c is "dismiss" || c.StartsWith("menu", StringComparison.Ordinal)));
        // on the way to the waiting room the back button no longer asks to leave
        StartWithDice(t.model, 5, 5, 5, 5, 5);
        t.game.backToMainMenu();
        Assert.DoesNotContain(t.services.calls, c => c.StartsWith("confirm", StringComparison.Ordinal));
    }

    [Fact]
    public void A_skip_for_a_seat_beyond_the_table_is_queued_but_touches_no_seat()
    {
        var t = new Table();
        // Seat 9 lies beyond the five seats, so using it as an index into skippedTurn without a
        // check would fail. The record is still queued for the graph.
        t.Deliver(Skip(9, 1));
        Assert.Single(t.model.comm_packs);
        Assert.DoesNotContain(true, t.model.skippedTurn);
    }

    [Fact]
    public void Holding_escape_asks_to_leave_once()
    {
        var t = new Table();
        StartWithDice(t.model, 5, 5, 5, 5, 5);
        // The key stays down for ten frames, and the question may come up only once, not once a
        // frame.
        scene.Host.Input.KeyDown(Key.Escape);
        scene.Host.StepFrames(10);
        scene.Host.Input.KeyUp(Key.Escape);
        Assert.Single(t.services.calls, c => c.StartsWith("confirm", StringComparison.Ordinal));

        // staying re-arms the back button
        t.services.lastConfirmOk!();
        t.game.backToMainMenu();
        // The count covers the whole test: the question from the held key and the one after
        // staying.
        Assert.Equal(2, t.services.calls.Count(c => c.StartsWith("confirm", StringComparison.Ordinal)));
    }

    [Fact]
    public void After_the_game_over_escape_leaves_the_online_table_without_asking()
    {
        var t = new Table();
        StartWithDice(t.model, 5, 0, 0, 0, 0);
        t.Deliver(GameOver(0, 0));
        scene.Host.Input.KeyDown(Key.Escape);
        scene.Host.Input.KeyUp(Key.Escape);

        Assert.DoesNotContain(t.services.calls, c => c.StartsWith("confirm", StringComparison.Ordinal));
        Assert.Single(t.client.sentTypes, RequestFactory.PACKAGE_TYPE_LEAVE_ROOM);
        // Leaving takes two steps: the request goes out once, and the server's confirmation then
        // leads to the menu.
        t.Deliver(Package(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS));
        Assert.Contains("menu OnlineMenu SelectBar", t.services.calls);
    }

    [Fact]
    public void Leaving_an_unfinished_offline_game_costs_the_charge_once()
    {
        var t = new Table(section: GameSectionMode.OFFLINE);
        // The second call must not charge again: one charge takes 1000 coins to 900, two would
        // leave 800.
        t.game.backToBars();
        t.game.backToBars();
        Assert.Equal(900, t.services.coins);
        Assert.Contains("menu TitleScreen PlayerProfile", t.services.calls);
    }

    [Fact]
    public void Leaving_an_online_table_keeps_the_saved_offline_game()
    {
        var t = new Table();
        // A spectator's leave request goes out at once, even though the game is unfinished; a
        // seated player would be asked first.
        t.client.AsSpectator = true;
        StartWithDice(t.model, 5, 5, 5, 5, 5);
        t.game.backToMainMenu();
        Assert.Contains(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM, t.client.sentTypes);

        t.Deliver(Package(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS));

        // The saved game and the coins belong to offline play, so leaving online must touch
        // neither; only the room record is dropped.
        Assert.DoesNotContain("clear saved game", t.services.calls);
        Assert.True(t.services.savedGameOnDisk);
        Assert.Equal(1000, t.services.coins);
        Assert.Contains("menu OnlineMenu SelectBar", t.services.calls);
        Assert.Null(t.services.room);
    }

    /// <summary>
    /// The last two values are the expected colour index and whether it comes from the
    /// configuration. With host set, plain games give 1, auction 4 and reverse 3. Without it the
    /// buy-in decides: 5 gives 1, 30 gives 2, 286 gives 7, and 4 gives no choice.
    /// </summary>
    [Theory]
    [InlineData(true, false, (ushort)1, false, false, false, 1, true)]
    [InlineData(true, true, (ushort)1, false, false, false, 4, true)]
    [InlineData(true, false, (ushort)1, true, false, false, 3, true)]
    [InlineData(false, false, (ushort)5, false, false, false, 1, false)]
    [InlineData(false, false, (ushort)30, false, false, false, 2, false)]
    [InlineData(false, false, (ushort)286, false, false, false, 7, true)]
    [InlineData(false, false, (ushort)4, false, false, false, -1, false)]
    public void The_table_colour_follows_the_game(bool host, bool auction, ushort buyin, bool reverse, bool palifico, bool tutorial,
        int index, bool fromConfig)
    {
        var room = Room(buyin: buyin, mode: auction ? (byte)51 : (byte)52);
        var choice = MainGame.tableBackground(host, !host, room, auction, reverse, palifico, tutorial);
        // An index of -1 stands for null, because an attribute cannot carry a tuple.
        Assert.Equal(index < 0 ? null : (index, fromConfig), choice);
    }

    [Fact]
    public void The_demo_table_deals_rolls_and_lands_every_die_on_its_dealt_face()
    {
        var game = TableSceneDemo.Build(Velkas.Match.View.TableLook.Tokio, seed: 3);
        // Bidding opens after the roll, so waiting for this state lets the dice come to rest
        // before their faces are read.
        Assert.True(scene.Host.StepUntil(() => game.bt?.Blackboard.Get<int>("MatchState") == (int)BTGameMatchStates.AllPlayersBidding, seconds: 20));

        var client = Assert.IsType<VirtualHostTableClient>(game.client);
        Assert.Contains(game.listener, client.registered);
        var view = game.model.view;
        var hand = game.model.localPlayer.dice;
        Assert.Equal(5, hand.Count);
        for (int i = 0; i < hand.Count; i++)
        {
            // The face is read from the die's rotation in the scene, not from the model, so a die
            // that shows something other than the dealt hand fails. The tilt limit rules out a die
            // left leaning.
            var die = view.localPlayerDiceView[i];
            Assert.Equal(Dice.dieFaceToNum(hand[i]), DieOrientation.FaceUp(die.Transform.Rotation));
            Assert.True(DieOrientation.TiltDegrees(die.Transform.Rotation) < 2f);
        }
        Assert.Equal(BoardThemeType.TOKIO, MainGame.theme);
        Assert.NotNull(view.rulesTop!.Transform.Find("palifico"));
        Assert.NotNull(GameObject.Find("HUD/StatusText"));
        Assert.True(view.isBidAreaVisible());
    }

    [Fact]
    public void A_bid_sent_to_the_virtual_host_comes_back_and_is_drained_with_the_counts_agreeing()
    {
        var game = TableSceneDemo.Build(Velkas.Match.View.TableLook.Wood, seed: 5);
        Assert.True(scene.Host.StepUntil(() => game.bt?.Blackboard.Get<int>("MatchState") == (int)BTGameMatchStates.AllPlayersBidding, seconds: 20));
        var client = (VirtualHostTableClient)game.client!;

        // Two fives, sent the way a player's decision is. Nothing is written to the model here, so
        // the bid can appear there only through the host's answer and the drain.
        client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)2, Dice.dieFaceToNum(DieFace.FIVE), (byte)0, (byte)0), true);
        scene.Host.StepFrames(3);

        var bid = Assert.Single(game.model.bids);
        Assert.Equal((2, DieFace.FIVE, BTPlayers.LocalPlayer), (bid.amount, bid.die, bid.owner));
        // The room has to count the decision when it is drained; the zero resynchronisations below
        // show that the counts agreed.
        Assert.Equal(1, game.services.room!.total_decisions_made);
        Assert.Empty(game.model.comm_packs);
        Assert.Equal(0, game.forcedResynchronisations);
        // Left raised, this flag would force a resynchronisation at the next return from a pause.
        Assert.False(client.gamePlayPackageReceived);
    }

    [Fact]
    public void The_prize_buttons_show_the_prize_table_of_the_room()
    {
        // The mode and the buy-in have to reach the popup call unchanged: 51 comes first, and 43
        // after the flag.
        var t = new Table(Room(buyin: 43, mode: 51));
        t.game.showPrizeTablePopup();
        Assert.Contains("prizes 51 True 43 5", t.services.calls);
    }
}
