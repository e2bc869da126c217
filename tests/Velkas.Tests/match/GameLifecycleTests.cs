/*
 * Checks the start of a game and the move to its next round: dealt hands, player and dice counts,
 * cleared round state, analytics and the table's bars. startNewGame takes one definition list per
 * seat, local player first, and deals each hand from it; continueGame deals again from the lists
 * the model still holds, so a test removes dice by editing those lists between the two calls.
 * Scores survive continueGame but not startNewGame. View objects and recorders are attached before
 * the call that should update them.
 */
using Velkas.App.Services;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match;

[Collection(TableSceneCollection.Name)]
public class GameLifecycleTests
{
    [Fact]
    public void Definitions_deal_random_and_fixed_faces_sorted()
    {
        var m = NewModel();
        m.startNewGame(BTGameType.TurnsMode, Defs(BTDieFaces.RANDOM, BTDieFaces.RANDOM, BTDieFaces.Three),
            Defs(BTDieFaces.Six, BTDieFaces.One), [], [], []);
        // The two RANDOM dice can be anything, so only the size, the fixed THREE and the sorted
        // order can be asserted for this hand.
        var hand = m.localPlayer.dice;
        Assert.Equal(3, hand.Count);
        Assert.Contains(DieFace.THREE, hand);
        Assert.Equal(hand.OrderBy(f => f), hand);
        Assert.Equal([DieFace.ONE, DieFace.SIX], m.bots[0].dice);
        Assert.Equal(5, m.totalDice);
    }

    [Fact]
    public void New_game_without_local_dice_counts_the_four_opponents()
    {
        var m = NewModel();
        // An empty local list is a valid start: the player holds no dice and is left out of the
        // active count, so four hands of five give 20 dice.
        m.startNewGame(BTGameType.TurnsMode, [], Random(5), Random(5), Random(5), Random(5));
        Assert.Equal(4, m.totalActivePlayers);
        Assert.Equal(4, m.totalActiveBots);
        Assert.Equal(4, m.totalPlayersWith2DiceOrMore);
        Assert.Equal(20, m.totalDice);
        Assert.Empty(m.localPlayer.dice);
    }

    [Fact]
    public void New_game_holds_the_given_lists_and_starts_the_first_round_clean()
    {
        var m = NewModel();
        StartWithDice(m, 5, 5, 5, 5, 5);
        // From here each piece of round state is given a value a fresh game must not have, so that
        // the assertions below fail if startNewGame forgets to reset one.
        m.setRule(VelkasGameModel.RULE_PALIFICO);
        m.addBid(2, DieFace.FOUR, BTPlayers.Bot1);
        m.addPlayerDecision(BTPlayers.Bot1, false, false, m.getLastBid());
        m.localPlayer.score = 7;
        m.wave = 4;
        m.revealCounter = 3;
        m.timer_running = 12;
        m.server_seconds_left = 2;
        m.notifyCalza = true;
        m.palifico = DieFace.TWO;

        var local = Random(2);
        var bot3 = Defs(BTDieFaces.Five);
        m.startNewGame(BTGameType.TurnsMode, local, Random(1), [], bot3, []);

        // The model keeps the caller's list itself, not a copy. A later change through either
        // reference is seen by both.
        Assert.Same(local, m.localPlayerDiceDef);
        Assert.Same(bot3, m.bot3DiceDef);
        Assert.Empty(m.bids);
        Assert.Empty(m.playersDecisions);
        // Waves count from 1, so the 4 set above has to fall back to 1, not to 0.
        Assert.Equal(1, m.wave);
        Assert.Equal(0, m.localPlayer.score);
        Assert.Equal(0, m.revealCounter);
        Assert.Equal(-1, m.timer_running);
        Assert.Equal(VelkasGameModel.TURN_SECONDS, m.server_seconds_left);
        Assert.False(m.notifyCalza);
        Assert.Equal(DieFace.INVALID, m.palifico);
        Assert.Equal(BTPlayers.InvalidPlayer, m.lastRoundActingPlayer);
        Assert.Equal(BTBotTimings.FAST, m.botActingTime);
        // The lists hold 2, 1, 0, 1 and 0 dice: three seats are active and only the local one has
        // two or more.
        Assert.Equal(3, m.totalActivePlayers);
        Assert.Equal(1, m.totalPlayersWith2DiceOrMore);
    }

    /// <summary>
    /// In the expected text, 3 and 9 follow from three hands of three dice, and the last word is
    /// True for the ONLINE row and False for the OFFLINE one.
    /// </summary>
    [Theory]
    [InlineData(BTGameType.TurnsMode, MatchSectionMode.ONLINE, "start NewTurnsMode 3 9 True")]
    [InlineData(BTGameType.AuctionMode, MatchSectionMode.OFFLINE, "start NewAuctionMode 3 9 False")]
    public void New_game_starts_an_analytics_session(BTGameType type, MatchSectionMode mode, string expected)
    {
        var analytics = new RecordingAnalytics();
        var m = NewModel(new TestSession { currentRoom = Room(), sectionMode = mode });
        // The recorder has to be in place before startNewGame, because the session start is
        // reported from within that call.
        m.analytics = analytics;
        m.startNewGame(type, Random(3), Random(3), Random(3), [], []);
        Assert.Equal([expected], analytics.calls);
    }

    [Fact]
    public void Continue_deals_the_next_round_from_the_reduced_definitions_and_keeps_scores()
    {
        var analytics = new RecordingAnalytics();
        var m = NewModel();
        m.analytics = analytics;
        StartWithDice(m, 3, 3, 3, 0, 0);
        m.addBid(2, DieFace.FOUR, BTPlayers.Bot1);
        m.localPlayer.score = 120;
        m.bots[1].score = 60;
        // Losing a die means shortening the definition list; the hand dealt for the current round
        // is not what the next deal reads.
        m.localPlayerDiceDef.RemoveAt(0);
        m.bot2DiceDef.Clear();
        m.revealCounter = 4;

        m.continueGame();

        Assert.Equal(2, m.wave);
        Assert.Empty(m.bids);
        Assert.Equal(0, m.revealCounter);
        Assert.Equal(2, m.localPlayer.dice.Count);
        Assert.Empty(m.bots[1].dice);
        Assert.Equal(120, m.localPlayer.score);
        Assert.Equal(60, m.bots[1].score);
        // Two local dice plus Bot1's three make 5, and the emptied Bot2 drops out of the active
        // counts.
        Assert.Equal(5, m.totalDice);
        Assert.Equal(2, m.totalActivePlayers);
        Assert.Equal(1, m.totalActiveBots);
        Assert.Contains("screen Wave2_LocalTurnsGame", analytics.calls);
    }

    [Fact]
    public void Continue_online_applies_the_pending_roll_and_drops_slots_no_longer_in_the_game()
    {
        var room = Room(playerSlot: 1);
        var m = NewModel(new TestSession { currentRoom = room, sectionMode = MatchSectionMode.ONLINE });
        StartWithDice(m, 5, 5, 5, 5, 5);
        m.bots[2].score = 60;
        // With playerSlot 1, slot 4 is (4 - 1 + 5) % 5 = seat 3, which is bots[2]. Disabling the
        // slot is how the room says that the player has left.
        room.slots[4].enabled = false;            // seat 3
        m.carry_on_dto = Roll(DieFace.SIX, DieFace.TWO, DieFace.ONE);
        // A leftover package must not reach the next round, so the list is expected to be empty
        // after continueGame.
        m.comm_packs.Add(Package(14));

        m.continueGame();

        Assert.Equal([DieFace.ONE, DieFace.TWO, DieFace.SIX], m.localPlayer.dice);
        // The roll replaces the five local definitions with its three dice, in rolled order,
        // before the hand is dealt and sorted.
        Assert.Equal([BTDieFaces.Six, BTDieFaces.Two, BTDieFaces.One], m.localPlayerDiceDef);
        Assert.Empty(m.bots[2].dice);
        Assert.Empty(m.bot3DiceDef);
        Assert.Equal(0, m.bots[2].score);
        // The slot gets marked as removed once its seat has been cleared out; slot 0 is still
        // enabled and stays unmarked.
        Assert.True(room.slots[4].removed);
        Assert.False(room.slots[0].removed);
        Assert.Null(m.carry_on_dto);
        Assert.Empty(m.comm_packs);
        Assert.Equal(4, m.totalActivePlayers);
        // Three rolled dice plus five for each of the three remaining opponents make 18.
        Assert.Equal(18, m.totalDice);
    }

    [Fact]
    public void Continue_without_a_room_leaves_a_pending_roll_alone()
    {
        var m = NewModel();
        StartWithDice(m, 2, 2, 0, 0, 0);
        var roll = Roll(DieFace.SIX);
        m.carry_on_dto = roll;
        m.continueGame();
        // The roll is used only when there is a room. Without one it stays pending, as the same
        // object, and the hand comes from the two definitions.
        Assert.Same(roll, m.carry_on_dto);
        Assert.Equal(2, m.localPlayer.dice.Count);
    }

    [Fact]
    public void Empty_definitions_leave_the_seat_inactive_with_all_its_dice_hidden()
    {
        var m = NewModel();
        TableScene.AttachDice(m.view);
        m.startNewGame(BTGameType.TurnsMode, Random(5), Random(2), [], Random(5), Random(5));
        Assert.Empty(m.bots[1].dice);
        // Turn order skips a seat without dice: after Bot1 comes Bot3, because Bot2 was dealt
        // nothing.
        Assert.Equal(BTPlayers.Bot3, m.getPlayer(m.whoIsNextActivePlayer(BTPlayers.Bot1, false, false)));
        Assert.Equal(0, m.view.howManyDiceVisible(m.view.bot2DiceView));
        // Each seat shows as many views as it has dice, so a hand of two leaves three of the five
        // views hidden.
        Assert.Equal(2, m.view.howManyDiceVisible(m.view.bot1DiceView));
        Assert.Equal(5, m.view.howManyDiceVisible(m.view.localPlayerDiceView));
        Assert.False(m.isLocalSlotAvailableToPlay(2));
        Assert.True(m.isLocalSlotAvailableToPlay(1));
    }

    [Fact]
    public void Top_bar_of_an_online_turns_table_shows_the_prizes()
    {
        var room = Room(buyin: 20);
        var m = NewModel(new TestSession { currentRoom = room, sectionMode = MatchSectionMode.ONLINE });
        var v = m.view;
        v.turnsTopBar = new GameObject("turns");
        v.auctionTopBar = new GameObject("auction");
        v.turns1stPlacePrize = new GameObject("1st").AddComponent<Label>();
        v.turns1stPlacePrizeCoins = new GameObject("1st coins").AddComponent<Label>();
        v.turns2ndPlacePrize = new GameObject("2nd").AddComponent<Label>();
        v.tableDiceUI = new GameObject("dice").AddComponent<Label>();
        v.starsButton = new GameObject("stars");
        v.connectionSignalPanel = new GameObject("signal");
        // Switched off first, so that finding it active later proves the refresh turned it on. The
        // stars button is left on for the opposite reason.
        v.connectionSignalPanel.SetActive(false);

        StartWithDice(m, 5, 5, 5, 5, 5);

        Assert.True(v.turnsTopBar.ActiveSelf);
        Assert.False(v.auctionTopBar.ActiveSelf);
        Assert.Equal(GameUtils.formatThousands(room.getTablePotDiamonds1stPlace()), v.turns1stPlacePrize.Text);
        Assert.Equal(GameUtils.formatThousands(7000L), v.turns1stPlacePrizeCoins.Text);
        Assert.Equal(GameUtils.formatThousands(room.getTablePotDiamonds2ndPlace()), v.turns2ndPlacePrize.Text);
        // The label shows the dice of the whole table: five seats with five dice each.
        Assert.Equal("x25", v.tableDiceUI.Text);
        Assert.False(v.starsButton.ActiveSelf);
        Assert.True(v.connectionSignalPanel.ActiveSelf);
    }

    [Fact]
    public void Offline_campaign_table_hides_the_prize_bars_and_shows_the_stars()
    {
        var m = NewModel(new TestSession { currentRoom = Room(), sectionMode = MatchSectionMode.OFFLINE });
        m.offlineRecords = new RecordingOfflineRecords { isCampaignLevel = true };
        var v = m.view;
        v.turnsTopBar = new GameObject("turns");
        v.auctionTopBar = new GameObject("auction");
        v.starsButton = new GameObject("stars");
        // Starts hidden, so only the campaign refresh can make it visible, while the bars and the
        // signal panel start visible and must be hidden.
        v.starsButton.SetActive(false);
        v.connectionSignalPanel = new GameObject("signal");

        StartWithDice(m, 5, 5, 0, 0, 0);

        Assert.False(v.turnsTopBar.ActiveSelf);
        Assert.False(v.auctionTopBar.ActiveSelf);
        Assert.True(v.starsButton.ActiveSelf);
        Assert.False(v.connectionSignalPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Turn_direction_sprite_is_mirrored_for_a_counter_clockwise_room(bool clockwise, bool mirrored)
    {
        var m = NewModel(new TestSession { currentRoom = Room(clockwise: clockwise) });
        m.view.turnDirection = new GameObject("direction");
        StartWithDice(m, 5, 5, 0, 0, 0);
        Assert.Equal(mirrored, m.view.isTurnDirectionMirrored);
        // The direction is checked again after the next round starts, since mirroring has to be
        // set to a fixed side; flipping it on each round would fail here.
        m.continueGame();
        Assert.Equal(mirrored, m.view.isTurnDirectionMirrored);
    }

    [Fact]
    public void Auction_start_forgets_the_step_decisions_and_hides_the_circles()
    {
        var m = NewModel();
        var circle = new GameObject("circle");
        // The null entry stands for a seat without a circle; hiding the circles has to step over
        // it.
        m.view.auctionPlayerCircles = [circle, null];
        m.view.turnArrowCompass = new GameObject("compass");
        // Pending decisions and the dropped bid belong to one auction step. Left in place, they
        // would be carried into the new game.
        m.auction_pending_decisions = [1, 0, 0, 0, 0];
        m.last_decisions_bid_dropped = new PlayerBid(2, DieFace.SIX);

        m.startNewGame(BTGameType.AuctionMode, Random(5), Random(5), [], [], []);

        Assert.Null(m.auction_pending_decisions);
        Assert.Null(m.last_decisions_bid_dropped);
        Assert.False(circle.ActiveSelf);
        Assert.False(m.view.turnArrowCompass.ActiveSelf);
    }

    [Fact]
    public void Top_bar_refresh_gives_every_token_the_local_hand()
    {
        var m = NewModel();
        var chance = new GameObject("chance").AddComponent<WinningChance>();
        var token = new GameObject("token").AddComponent<Token>();
        token.chance = chance;
        // The second token has no chance component and must be skipped without an exception.
        m.view.biddingTokens = [token, new GameObject("bare").AddComponent<Token>()];
        m.startNewGame(BTGameType.TurnsMode, Defs(BTDieFaces.One, BTDieFaces.Four, BTDieFaces.Four), [], [], [], []);
        Assert.Equal(3, chance.hand_dice);
        // A ONE counts towards every face, so ONE, FOUR, FOUR gives 3 for FOUR (two plus one) and
        // 1 for TWO.
        Assert.Equal(3, chance.counters[(int)DieFace.FOUR]);
        Assert.Equal(1, chance.counters[(int)DieFace.TWO]);
        Assert.Equal(1, chance.counters[(int)DieFace.ONE]);
    }
}
