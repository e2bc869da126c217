/*
 * Checks what GameView shows round the table: the bids offered on the six tokens, the bidding
 * area, rule notices, the waiting notice, seat avatars and countdowns, and the face icon. Most
 * tests build a model, hang bare objects on its view, change the model's state and call one
 * refresh or show method. Seats are numbered from 0, the local player, with the bots after it, and
 * arrays of slots and colours follow that order. Tokens and offers run from ONE to SIX, so index 0
 * is ONE.
 */
using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.View;

[Collection(TableSceneCollection.Name)]
public class GameViewBidTests
{
    /// <summary>
    /// After five FOURs, a higher face needs 5 again, the same or a lower face 6, and ONEs 5 / 2 +
    /// 1 = 3 in whole numbers. After three ONEs the other faces start at 6. The offset is added to
    /// each offer, so 2 turns 3, 6, 5 into 5, 8, 7. The table dice cap the result: after six FIVEs
    /// on a table of 6, the 7 for TWO to FIVE becomes 6.
    /// </summary>
    public static TheoryData<int, int, DieFace, int, int[]> Offers => new()
    {
        // table dice, last bid (amount 0: none), offset → ONEs, TWO..SIX
        { 20, 5, DieFace.FOUR, 0, [3, 6, 6, 6, 5, 5] },
        { 20, 3, DieFace.ONE, 0, [4, 6, 6, 6, 6, 6] },
        { 20, 0, DieFace.INVALID, 0, [1, 1, 1, 1, 1, 1] },
        { 20, 5, DieFace.FOUR, 2, [5, 8, 8, 8, 7, 7] },
        { 20, 5, DieFace.SIX, 0, [3, 6, 6, 6, 6, 6] },
        { 6, 6, DieFace.FIVE, 0, [4, 6, 6, 6, 6, 6] },
        { 20, 0, DieFace.INVALID, 3, [4, 4, 4, 4, 4, 4] },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_tokens_offer_the_next_bids_never_above_the_table_dice(int tableDice, int amount, DieFace face, int offset, int[] expected)
    {
        var last = amount == 0 ? null : new PlayerBid((byte)amount, face);
        var options = GameView.bidOptions(last, (byte)offset, (byte)tableDice);
        Assert.Equal(expected, options.Select(o => (int)o.amount));
        Assert.Equal([DieFace.ONE, DieFace.TWO, DieFace.THREE, DieFace.FOUR, DieFace.FIVE, DieFace.SIX], options.Select(o => o.die));
    }

    /// <summary>
    /// The numbers are dice per seat, the local player's first. The tokens are attached after the
    /// game starts, so they hold no offer until a test calls refreshBidOptions.
    /// </summary>
    private static (VelkasGameModel m, Token[] tokens) WithTokens(params int[] dice)
    {
        var m = NewModel(new TestSession { currentRoom = Room() });
        TableScene.AttachDice(m.view);
        StartWithDice(m, dice);
        var tokens = Enumerable.Range(0, 6).Select(i => new GameObject("token" + i).AddComponent<Token>()).ToArray();
        m.view.biddingTokens = tokens;
        return (m, tokens);
    }

    [Theory]
    [InlineData(2, new[] { false, false, false, true, false, false })]
    [InlineData(1, new[] { true, true, true, true, true, true })]
    public void Under_palifico_only_the_fixed_face_is_offered_unless_the_player_holds_one_die(int localDice, bool[] shown)
    {
        var (m, tokens) = WithTokens(localDice, 5, 5, 5, 5);
        m.palifico = DieFace.FOUR;
        // The last argument forces the refresh. FOUR is the fixed face, so only index 3 stays
        // shown; with a single die in the local player's hand the limit is lifted.
        m.view.refreshBidOptions(false, false, true);
        Assert.Equal(shown, tokens.Select(t => t.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_moving_token_keeps_its_offer_unless_forced()
    {
        var (m, tokens) = WithTokens(5, 5, 5, 5, 5);
        m.addBid(3, DieFace.TWO, BTPlayers.Bot1);
        tokens[2].dragging = true;
        m.view.refreshBidOptions(false, false, false);
        // The dragged token still has its empty bid, while TWO, the face just bid, goes from 3 to
        // 4. Once forced, THREE gets 3, because a higher face may repeat the amount.
        Assert.Equal(0, tokens[2].bid.amount);
        Assert.Equal(4, tokens[1].bid.amount);
        m.view.refreshBidOptions(false, false, true);
        Assert.Equal(3, tokens[2].bid.amount);
    }

    [Fact]
    public void Opening_the_bidding_area_twice_changes_nothing_the_second_time()
    {
        var (m, _) = WithTokens(5, 5, 5, 5, 5);
        var area = new GameObject("bidAreaUI");
        area.SetActive(false);
        m.view.bidAreaUI = area;
        m.view.biddingOffSet = 2;
        // The result tells whether the area changed state, so a caller can act on a real opening
        // only.
        Assert.True(m.view.toggleBidAreaUI(true));
        Assert.False(m.view.toggleBidAreaUI(true));
        // Closing the object directly makes the next call a real opening, which sets the offset
        // back to 0. The call after it finds the area open and must keep the 1 that the player may
        // have reached.
        area.SetActive(false);
        m.view.toggleBiddingUI(true);
        Assert.Equal(0, m.view.biddingOffSet);
        m.view.biddingOffSet = 1;
        m.view.toggleBiddingUI(true);
        Assert.Equal(1, m.view.biddingOffSet);
        m.view.toggleBiddingUI(false);
        Assert.False(m.view.isBidAreaVisible());
    }

    /// <summary>
    /// Five seats share the circle, so a seat is turned by 72 degrees times its number: 3 gives 216
    /// and 4 gives 288.
    /// </summary>
    [Theory]
    [InlineData(3, "rulesTop", 216f)]
    [InlineData(4, "rulesBottom", 288f)]
    [InlineData(0, "rulesBottom", 0f)]
    public void A_rule_notice_shows_on_the_board_of_the_seat_turned_towards_it(byte seat, string board, float degrees)
    {
        var v = new GameView();
        v.rulesTop = Board("rulesTop");
        v.rulesBottom = Board("rulesBottom");
        v.showRuleNotification(seat, GameView.RulesNotification.CALZA);
        var shown = board == "rulesTop" ? v.rulesTop : v.rulesBottom;
        var other = board == "rulesTop" ? v.rulesBottom : v.rulesTop;
        var calza = shown.Transform.Find("calza")!.GameObject;
        Assert.True(calza.ActiveSelf);
        Assert.True(calza.GetComponent<Animator>()!.GetBool("state"));
        // Every notice on the other board must be off, or the same rule could be read twice.
        Assert.All(other.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, shown.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void A_rule_notice_hides_itself_after_its_animation_each_time_it_is_shown()
    {
        using var host = new Velkas.Engine.Backends.HeadlessHost();
        var o = TableSceneBuilder.Build(TableLook.ByName("wood"));
        try
        {
            var v = new GameView { rulesTop = o.rulesTop, rulesBottom = o.rulesBottom };
            var calza = o.rulesBottom.Transform.Find("calza")!.GameObject;
            // The second round proves that a notice can be shown again after it has hidden itself.
            // It is checked at 0.5 s, while it should show, and at 3 s, when it should be gone.
            for (int time = 0; time < 2; time++)
            {
                v.showRuleNotification(1, GameView.RulesNotification.CALZA);
                host.Advance(0.5f);
                Assert.True(calza.ActiveSelf, "the notice did not show, time " + time);
                host.Advance(2.5f);
                Assert.False(calza.ActiveSelf, "the notice stayed on the table, time " + time);
            }
        }
        finally
        {
            // The scene is removed even when a check throws, and while the host still exists,
            // since the host is disposed only when the method ends.
            EngineObject.Destroy(o.root);
            EngineObject.Destroy(o.hud);
        }
    }

    /// <summary>
    /// The children carry the names that notices are looked up by, and start inactive so that an
    /// active one must have been switched on by the view. The Animator holds the "state" flag that
    /// the test reads.
    /// </summary>
    private static GameObject Board(string name)
    {
        var board = new GameObject(name);
        foreach (var child in new[] { "palifico", "reversa", "calza", "reroll", "skip" })
        {
            var go = new GameObject(child, board.Transform);
            go.AddComponent<Animator>();
            go.SetActive(false);
        }
        return board;
    }

    [Fact]
    public void The_waiting_notice_shows_only_in_turns_mode_for_another_acting_seat()
    {
        var (m, _) = WithTokens(5, 5, 5, 5, 5);
        var notice = new GameObject("waitForOthers");
        notice.SetActive(false);
        m.view.waitForOthers = notice;
        m.view.showWaitingForOthersMessage(true, BTPlayers.Bot2);
        Assert.True(notice.ActiveSelf);
        m.view.showWaitingForOthersMessage(true, BTPlayers.LocalPlayer);
        Assert.False(notice.ActiveSelf);
        m.gameType = BTGameType.AuctionMode;
        // Bot2 was shown above, so only the change to auction mode can hide the notice now.
        m.view.showWaitingForOthersMessage(true, BTPlayers.Bot2);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void An_empty_seat_shows_the_empty_colour_and_no_auto_play_marker()
    {
        var room = Room();
        room.slots[3].id = "";
        room.slots[1].id = "P1";
        room.slots[1].nickname = "Marisol";
        var m = NewModel(new TestSession { currentRoom = room });
        var v = m.view;
        // Indices 0 to 4 are the seats' own colours and 5 is the one for an empty seat.
        var colours = Enumerable.Range(0, 6).Select(i => new Velkas.Engine.Rendering.Material(TableColours.Slots[i])).ToArray();
        v.defaultPlayerSegmentColours = colours;
        v.playerColours = [.. Enumerable.Range(0, 5).Select(i => new GameObject("band" + i).AddComponent<Velkas.Engine.Rendering.MeshRenderer>())];
        v.playerAvatarSlots = [.. Enumerable.Range(0, 5).Select(i => new GameObject("slot" + i).AddComponent<UIPlayerSlot>())];
        var marker = new GameObject("auto");
        v.playerAvatarSlots[3]!.autoPlayMarker = marker;
        // Auto-play is switched on for the empty seat on purpose: the marker must stay hidden in
        // spite of it.
        v.autoPlayEnabled[3] = true;

        v.refreshPlayersAvatars();

        Assert.Same(colours[5], v.playerColours[3]!.SharedMaterial);
        Assert.False(marker.ActiveSelf);
        Assert.Same(colours[1], v.playerColours[1]!.SharedMaterial);
        Assert.Equal("Marisol", v.playerAvatarSlots[1]!.nickname);
    }

    [Fact]
    public void In_auction_mode_the_last_bidder_and_the_decided_and_challenging_seats_show_no_countdown()
    {
        var room = Room(mode: 51);
        var m = NewModel(new TestSession { currentRoom = room });
        TableScene.AttachDice(m.view);
        m.startNewGame(BTGameType.AuctionMode, Random(5), Random(5), Random(5), Random(5), Random(5));
        var slots = Enumerable.Range(0, 5).Select(i =>
        {
            var s = new GameObject("slot" + i).AddComponent<UIPlayerSlot>();
            s.timer = new GameObject("timer" + i);
            s.timer.SetActive(false);
            return s;
        }).ToArray();
        m.view.playerAvatarSlots = slots;
        m.addBid(2, DieFace.THREE, BTPlayers.Bot1);
        m.bots[1].doubt = true;                                  // seat 2
        m.auction_pending_decisions = [0, 0, 0, 1, 0];           // seat 3 decided

        m.view.showCurrentTurnTimer(7);

        // Seat 1 made the last bid, seat 2 has doubted and seat 3 has decided, so only seats 0 and
        // 4 still have a choice to make.
        Assert.Equal([true, false, false, false, true], slots.Select(s => s.isTimerShown));
    }

    [Fact]
    public void The_face_switcher_shows_one_child_and_none_for_no_face()
    {
        var icon = new GameObject("die").AddComponent<DieFaceSwitcher>();
        for (int i = 0; i < 7; i++) new GameObject("face" + i, icon.Transform);
        icon.setFace(DieFace.THREE);
        // The child's index is the face's value less one, so THREE shows child 2 and TOTAL child
        // 6. The order of the children under the icon therefore matters.
        Assert.Equal([false, false, true, false, false, false, false], icon.Transform.Children.Select(c => c.GameObject.ActiveSelf));
        icon.setFace(DieFace.TOTAL);
        Assert.True(icon.Transform.Children[6].GameObject.ActiveSelf);
        icon.setFace(DieFace.INVALID);
        Assert.All(icon.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
    }
}
