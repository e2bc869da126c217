/*
 * Drives the local player's turn task directly and checks which packages reach a recording client,
 * what becomes of the bidding offset and which seat may act. The constructor builds a new table
 * through PlayKit, makes it the current one and hangs the client on it, so each test starts with
 * five seats of five dice, no bid and an empty package queue. A test then stages bids, rules or
 * waiting packages on the model, taps or drops through the turn task and reads the result from the
 * client or the view. The table and the game data are static state, so the class belongs to the
 * collection that keeps such tests from running side by side.
 */
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Rules;

namespace Velkas.Tests.Match.Play;

[Collection(TableSceneCollection.Name)]
public class LocalTurnTests
{
    private readonly RecordingClient client = new();
    private readonly LocalPlayerPlaceBid turn = new();
    private readonly VelkasGameModel m;

    public LocalTurnTests()
    {
        // The turn task gets no table as an argument, so it has to work against the one entered
        // here; this must come before any tap.
        var table = PlayKit.Table();
        m = table.model;
        table.client = client;
    }

    [Fact]
    public void A_dropped_bid_higher_than_the_last_is_sent_as_a_decision_package()
    {
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot4);
        Assert.True(turn.playerDropTokenOnTable(new PlayerBid(4, DieFace.TWO)));
        var p = Assert.Single(client.sent);
        // The type byte follows four marker bytes, so the payload starts at index 5: here amount
        // 4, then face 2, then two zero bytes.
        Assert.Equal(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, p[4]);
        Assert.Equal(new byte[] { 4, 2, 0, 0 }, p[5..9]);
        Assert.True(m.waiting_for_server_resposne);
        Assert.Equal(-1, m.timer_running);
    }

    [Fact]
    public void A_dropped_bid_equal_to_the_last_is_refused_and_the_offset_goes_back_to_zero()
    {
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot4);
        // Starts from a value other than zero, so that the assertion below proves the refusal
        // resets the offset.
        m.view.biddingOffSet = 2;
        Assert.False(turn.playerDropTokenOnTable(new PlayerBid(3, DieFace.FOUR)));
        Assert.Empty(client.sent);
        Assert.Equal(0, m.view.biddingOffSet);
    }

    [Fact]
    public void Drops_are_refused_while_a_game_play_package_waits()
    {
        // No bid stands that the drop would have to beat; the queued package is what blocks it.
        m.comm_packs.Add(MatchTestKit.Package(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION));
        Assert.False(turn.playerDropTokenOnTable(new PlayerBid(1, DieFace.TWO)));
        Assert.Empty(client.sent);
    }

    [Fact]
    public void A_challenge_and_a_calza_carry_no_face_and_the_calza_flag()
    {
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot4);
        m.setRule(VelkasGameModel.RULE_CALZA);
        turn.onDoubtTap();
        turn.onCalzaTap();
        Assert.Equal(2, client.sent.Count);
        // Amount 0 with 8 in the face byte marks a package without a bid. Only the last byte tells
        // the calza from the plain challenge.
        Assert.Equal(new byte[] { 0, 8, 0, 0 }, client.sent[0][5..9]);
        Assert.Equal(new byte[] { 0, 8, 0, 1 }, client.sent[1][5..9]);
    }

    [Fact]
    public void The_challenge_does_nothing_without_a_bid_and_skip_says_why()
    {
        string? shown = null;
        PlayKit.Popups.info = (_, text) => shown = text;
        turn.onDoubtTap();
        turn.onSkipTap();
        Assert.Empty(client.sent);
        Assert.Equal(Velkas.App.LocalizationManager.instance.GetLocalizedValue("generic.popup.skip_no_bids"), shown);
    }

    /// <summary>
    /// Each name selects one obstacle in the switch below; "pending" is the one that reaches its
    /// default branch.
    /// </summary>
    public static TheoryData<string> Gates => new() { "replay", "spectator", "pending" };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Reroll_and_skip_have_the_gates_of_a_bid(string gate)
    {
        // The rules, the counters and a standing bid are all in place, so the gate alone can keep
        // the two taps from sending.
        m.setRule(VelkasGameModel.RULE_REROLL | VelkasGameModel.RULE_SKIP);
        m.session.currentRoom!.slots[0].rollAgainCounter = 3;
        m.session.currentRoom!.slots[0].skipCounter = 3;
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot4);
        switch (gate)
        {
            case "replay": Velkas.App.DataLoader.game.replay = true; break;
            case "spectator": client.spectator = true; break;
            default: m.comm_packs.Add(MatchTestKit.Package(RequestFactory.PACKAGE_TYPE_SKIP_TURN)); break;
        }
        turn.onRerollTap();
        turn.onSkipTap();
        // Put back before the assertion, because a failing one would otherwise leave the shared
        // game data in replay.
        Velkas.App.DataLoader.game.replay = false;
        Assert.Empty(client.sent);
    }

    [Fact]
    public void Skip_and_reroll_are_sent_when_the_table_allows_them()
    {
        m.setRule(VelkasGameModel.RULE_REROLL | VelkasGameModel.RULE_SKIP);
        m.session.currentRoom!.slots[0].rollAgainCounter = 3;
        m.session.currentRoom!.slots[0].skipCounter = 3;
        // A skip needs a bid on the table and a reroll does not, so the bid is placed between the
        // two taps.
        turn.onRerollTap();
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot4);
        turn.onSkipTap();
        Assert.Equal([RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE, RequestFactory.PACKAGE_TYPE_SKIP_TURN], client.types);
    }

    [Fact]
    public void Reroll_is_refused_once_the_local_player_has_bid_in_the_round()
    {
        m.setRule(VelkasGameModel.RULE_REROLL);
        m.session.currentRoom!.slots[0].rollAgainCounter = 3;
        // The owner is what matters here: the same bid made by a bot does not use up the local
        // player's chance to reroll.
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.LocalPlayer);
        string? shown = null;
        PlayKit.Popups.info = (_, text) => shown = text;
        turn.onRerollTap();
        Assert.Empty(client.sent);
        Assert.Equal(Velkas.App.LocalizationManager.instance.GetLocalizedValue("generic.popup.reroll_no_bids"), shown);
    }

    [Fact]
    public void Plus_stops_at_two_in_auction_mode_and_at_the_table_limit()
    {
        m.gameType = BTGameType.AuctionMode;
        for (int i = 0; i < 5; i++) turn.onPlusTap();
        Assert.Equal(2, m.view.biddingOffSet);
        m.gameType = BTGameType.TurnsMode;
        // Five seats of five dice make 25. With 24 already bid only one step is left, so five taps
        // take the offset from 0 to 1 and no further.
        PlayKit.Bid(m, 24, DieFace.FOUR, BTPlayers.Bot1);
        m.view.biddingOffSet = 0;
        for (int i = 0; i < 5; i++) turn.onPlusTap();
        Assert.Equal(1, m.view.biddingOffSet);
        // Two taps from 1 show that the offset stops at 0 instead of going negative.
        turn.onMinusTap();
        turn.onMinusTap();
        Assert.Equal(0, m.view.biddingOffSet);
    }

    [Fact]
    public void The_turn_ends_when_the_decision_comes_back()
    {
        var board = PlayKit.Board();
        var owner = new Velkas.Engine.Graph.GraphOwner("t", turn, board);
        owner.Start();
        owner.Update(0.1f);
        Assert.True(turn.IsRunning);
        // The update before this one left the task running, so it is the event, handled by the
        // next update, that ends it.
        owner.SendEvent("PlayerDecision");
        owner.Update(0.1f);
        Assert.False(turn.IsRunning);
    }

    [Theory]
    [InlineData(BTPlayers.LocalPlayer, true)]
    [InlineData(BTPlayers.Bot1, false)]
    public void In_turns_mode_the_first_seat_acts_on_an_open_round(BTPlayers seat, bool can)
    {
        var board = PlayKit.Board();
        board.Set("lastPlayerActing", BTPlayers.LocalPlayer);
        Assert.Equal(can, new CanPlayerBid { player = seat }.CheckNow(board));
    }

    [Fact]
    public void With_a_bid_the_room_turn_decides_who_acts()
    {
        var board = PlayKit.Board();
        board.Set("lastPlayerActing", BTPlayers.LocalPlayer);
        PlayKit.Bid(m, 2, DieFace.TWO, BTPlayers.LocalPlayer);
        // Room turns count seats from the local player at 0, so 1 is Bot1. The blackboard still
        // names the local player as the last to act, and the room's turn prevails.
        m.session.currentRoom!.currentTurn = 1;
        Assert.True(new CanPlayerBid { player = BTPlayers.Bot1 }.CheckNow(board));
        Assert.False(new CanPlayerBid { player = BTPlayers.LocalPlayer }.CheckNow(board));
        // A decision still waiting in the queue may change the turn, so even the seat whose turn
        // it is has to hold back.
        m.comm_packs.Add(MatchTestKit.Package(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION));
        Assert.False(new CanPlayerBid { player = BTPlayers.Bot1 }.CheckNow(board));
    }

    [Fact]
    public void Set_token_values_forces_a_resynchronisation_when_a_package_slipped_past_the_drain()
    {
        // The flag is up while the queue is empty, which means a package arrived that the round
        // never applied. The task reconnects once and lowers the flag.
        client.gamePlayPackageReceived = true;
        PlayKit.Run(new SetTokenValues(), PlayKit.Board());
        Assert.Equal(1, client.resyncs);
        Assert.False(client.gamePlayPackageReceived);
    }
}
