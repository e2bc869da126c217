/*
 * Checks two parts of GameData that work in memory: counters that turn into goal bits and notices,
 * and the rebuilding of a room record from saved fields. Both reach the outside through the
 * context, which the Context class here replaces with fixed answers and a list of the notices
 * shown. Campaign prepares the goal tests, and TurnsGame prepares a practice table for the turn
 * tests. Level index 100 selects practice, where goals are not recorded and no campaign level is
 * needed.
 */
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules.Saved;

public class GameDataGoalsAndRestoreTests
{
    /// <summary>
    /// Knows characters for seats 0 to 2 only, and a goal has a description only when a test adds
    /// its key.
    /// </summary>
    private sealed class Level : ISavedGameLevel
    {
        public Dictionary<uint, string> goalKeys = [];

        public SavedSeatCharacter? getSeatCharacter(int seat) =>
            seat < 3 ? new SavedSeatCharacter("id" + seat, "name" + seat, "C" + seat) : null;

        public string? getGoalDescriptionKey(uint goalId) => goalKeys.GetValueOrDefault(goalId);
    }

    /// <summary>
    /// Wraps names in angle brackets when localizing, so an expected text shows that a key went
    /// through localize. Its own level methods forward to the same Level object that
    /// getCampaignLevel returns, so both routes see the same goal keys.
    /// </summary>
    private sealed class Context : ISavedGameLevel, IGameDataContext
    {
        public bool offline = true;
        public readonly Level level = new();
        public readonly List<string> notices = [];

        public bool isOfflineSectionMode => offline;
        public int campaignLevelCount => 10;
        /// <summary>
        /// Levels 0 to 9 exist; a higher index gives null, which the test for a missing level uses.
        /// </summary>
        public ISavedGameLevel? getCampaignLevel(int levelIndex) => levelIndex < 10 ? level : null;
        public string localCountryCode => "ES";
        public string localize(string key) => "<" + key + ">";
        public string localize(string key, string arg0) => "<" + key + ":" + arg0 + ">";
        public void showGoalNotification(string text) => notices.Add(text);
        public SavedSeatCharacter? getSeatCharacter(int seat) => level.getSeatCharacter(seat);
        public string? getGoalDescriptionKey(uint goalId) => level.getGoalDescriptionKey(goalId);
    }

    /// <summary>
    /// Lists just two goals on level 3. Other goals can still be set, but they produce no notice.
    /// </summary>
    private static (GameData game, Context ctx) Campaign()
    {
        var ctx = new Context();
        ctx.level.goalKeys[GameData.GOAL_19_USE_REVERSA_ONCE] = "goal.reversa1";
        ctx.level.goalKeys[GameData.GOAL_14_USE_REVERSA_3_TIMES] = "goal.reversa3";
        return (new GameData { context = ctx, levelIndex = 3 }, ctx);
    }

    /// <summary>
    /// The first call brings the first notice, the second adds none because the level lists no
    /// further goal at that count, and the third adds the second notice. A notice already given is
    /// not repeated.
    /// </summary>
    [Fact]
    public void Reversa_three_times_reports_once_twice_then_three_times()
    {
        var (g, ctx) = Campaign();
        g.increaseReversaCounter();
        g.increaseReversaCounter();
        Assert.Equal(["<goal.reversa1>"], ctx.notices);
        g.increaseReversaCounter();
        Assert.Equal(["<goal.reversa1>", "<goal.reversa3>"], ctx.notices);
        Assert.True(g.hasGoalAchieved(GameData.GOAL_19_USE_REVERSA_ONCE | GameData.GOAL_14_USE_REVERSA_3_TIMES));
    }

    [Fact]
    public void A_goal_the_level_does_not_list_is_set_without_a_notice()
    {
        var (g, ctx) = Campaign();
        g.increaseKnockoutCounter();
        Assert.Empty(ctx.notices);
        Assert.True(g.hasGoalAchieved(GameData.GOAL_1_KNOCK_PLAYER_OUT));
    }

    /// <summary>
    /// Two separate conditions block a goal: first the mode is not offline, then it is offline but
    /// the level index is 100. In both cases neither the bit nor the notice may appear.
    /// </summary>
    [Fact]
    public void Goals_are_not_reported_online_or_in_practice()
    {
        var (g, ctx) = Campaign();
        ctx.offline = false;
        g.reportGoalAchieved(GameData.GOAL_19_USE_REVERSA_ONCE, true);
        Assert.Equal(0u, g.goals);
        ctx.offline = true;
        g.levelIndex = 100;
        g.reportGoalAchieved(GameData.GOAL_19_USE_REVERSA_ONCE, true);
        Assert.Equal(0u, g.goals);
        Assert.Empty(ctx.notices);
    }

    /// <summary>
    /// Goals add up as the counter passes 2, 3 and 5. Four dice still give only the first two
    /// goals, which shows that the last one waits for the fifth.
    /// </summary>
    [Theory]
    [InlineData(2, GameData.GOAL_15_TAKE_2_DICE_FROM_PLAYERS)]
    [InlineData(4, GameData.GOAL_15_TAKE_2_DICE_FROM_PLAYERS | GameData.GOAL_8_TAKE_3_DICE_FROM_PLAYERS)]
    [InlineData(5, GameData.GOAL_15_TAKE_2_DICE_FROM_PLAYERS | GameData.GOAL_8_TAKE_3_DICE_FROM_PLAYERS | GameData.GOAL_9_TAKE_5_DICE_FROM_PLAYERS)]
    public void Dice_taken_report_their_goals(int times, uint expected)
    {
        var (g, _) = Campaign();
        for (var i = 0; i < times; i++) g.increaseDiceCollected();
        Assert.Equal(expected, g.goals);
    }

    /// <summary>
    /// One calza win sets nothing, the second and third each set a bit, and palifico counts from
    /// the first time. The goals are compared before the last three counters move, so for those
    /// only the counts are checked.
    /// </summary>
    [Fact]
    public void Calza_and_palifico_counters_report_their_goals()
    {
        var (g, _) = Campaign();
        g.increaseCalzaWonCounter();
        Assert.Equal(0u, g.goals);
        g.increaseCalzaWonCounter();
        g.increaseCalzaWonCounter();
        g.increasePalificoCounter();
        g.increasePalificoCounter();
        Assert.Equal(GameData.GOAL_25_WIN_CALZA_X2 | GameData.GOAL_26_WIN_CALZA_X3 | GameData.GOAL_16_BE_PALIFICO_ONCE | GameData.GOAL_17_BE_PALIFICO_TWICE, g.goals);
        g.increaseCalzaCounter();
        g.increasePlusBtnCounter();
        g.increaseOnesCounter();
        Assert.Equal((1u, 1u, 1u), (g.calza_counter, g.plus_btn_counter, g.ones_counter));
    }

    /// <summary>
    /// Index 31 gives the top bit, 2147483648. Outside 0 to 31 the result must be 0, which a plain
    /// shift would not give: C# uses only the low five bits of the shift count, so 32 would act as
    /// 0 and -1 as 31.
    /// </summary>
    [Theory]
    [InlineData(0, 1u)]
    [InlineData(31, 2147483648u)]
    [InlineData(32, 0u)]
    [InlineData(-1, 0u)]
    public void Goal_ids_are_one_bit_per_index(int index, uint expected)
    {
        Assert.Equal(expected, GameData.getGoalID(index));
    }

    /// <summary>
    /// Only seats 0 and 4 get dice, so seats 1 to 3 are skipped when the turn is worked out.
    /// </summary>
    private static GameData TurnsGame(Context ctx, bool clockwise, params PlayerBid[] bids)
    {
        var g = new GameData { context = ctx, levelIndex = 100, clockwise = clockwise, totalDicePerPlayerStarted = 3, totalPlayersStarted = 2 };
        g.localPlayerDiceDef.AddRange([BTDieFaces.One, BTDieFaces.Two, BTDieFaces.RANDOM]);
        g.bot4DiceDef.AddRange([BTDieFaces.Six]);
        g.bidsHistory.AddRange(bids);
        return g;
    }

    /// <summary>
    /// Going up from seat 4 wraps round to seat 0.
    /// </summary>
    [Fact]
    public void After_the_last_bid_the_turn_passes_to_the_next_seat_that_plays()
    {
        var room = TurnsGame(new Context(), true, new PlayerBid(2, DieFace.THREE, BTPlayers.Bot4)).restoreReqFromData()!;
        Assert.Equal(0, room.currentTurn);
    }

    /// <summary>
    /// A bid with amount 0 and face INVALID stands for a challenge. Without it the turn would move
    /// on from seat 4 to seat 0, as in the test above.
    /// </summary>
    [Fact]
    public void With_a_challenge_among_the_bids_the_turn_stays_with_the_last_owner()
    {
        var room = TurnsGame(new Context(), true, new PlayerBid(2, DieFace.THREE, BTPlayers.LocalPlayer), new PlayerBid(0, DieFace.INVALID, BTPlayers.Bot4)).restoreReqFromData()!;
        Assert.Equal(4, room.currentTurn);
    }

    /// <summary>
    /// Going down from seat 0 wraps to seat 4, the next seat with dice.
    /// </summary>
    [Fact]
    public void Counter_clockwise_the_turn_goes_down()
    {
        var room = TurnsGame(new Context(), false, new PlayerBid(2, DieFace.THREE, BTPlayers.LocalPlayer)).restoreReqFromData()!;
        Assert.Equal(4, room.currentTurn);
    }

    /// <summary>
    /// With no dice anywhere, the search for the next seat has nothing to find. It must end and
    /// leave the turn with the last bidder, seat 2.
    /// </summary>
    [Fact]
    public void A_table_where_no_seat_plays_restores_without_looping()
    {
        var g = new GameData { context = new Context(), levelIndex = 100 };
        g.bidsHistory.Add(new PlayerBid(2, DieFace.THREE, BTPlayers.Bot2));
        var room = g.restoreReqFromData()!;
        Assert.Equal(2, room.currentTurn);
        Assert.All(room.slots, s => Assert.False(s.enabled));
    }

    [Fact]
    public void A_practice_room_holds_mode_hand_slots_and_decisions()
    {
        var g = TurnsGame(new Context(), true, new PlayerBid(2, DieFace.THREE, BTPlayers.Bot4), new PlayerBid(0, DieFace.INVALID, BTPlayers.LocalPlayer));
        g.round = 4;
        var room = g.restoreReqFromData()!;
        Assert.Equal(32, room.mode);
        Assert.Equal(0, room.direction);
        Assert.Equal((2, 2, 4, 2), (room.decision_counter, room.total_decisions_made, room.wave, room.total_player_buyin));
        // A decision packs the seat and the face into one number as seat + 8 * face. Bot4 with
        // THREE gives 4 + 8 * 2 = 20, and a challenge by seat 0 gives 0 + 8 * 7 = 56.
        Assert.Equal(new SavedDecision(2, 4 + 8 * 2), room.decisions[0]);
        Assert.Equal(new SavedDecision(0, 0 + 8 * 7), room.decisions[1]);
        // ONE, TWO, then three missing dice (a random definition has no face yet)
        Assert.Equal(GameUtils.get5DiceHandInUShort([DieFace.ONE, DieFace.TWO, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID]), room.playerHand);
        // In practice the names come from localized menu texts, and only the local player has a
        // country code.
        Assert.Equal(("PPP0", "<menu.practice.you>", "ES", 3), (room.slots[0].id, room.slots[0].nickname, room.slots[0].country_code, (int)room.slots[0].total_dice));
        Assert.Equal(("PPP4", "<menu.practice.bot:4>", ""), (room.slots[4].id, room.slots[4].nickname, room.slots[4].country_code));
        Assert.Equal("", room.slots[1].id);
        Assert.Equal(SavedRoomRecord.STATUS_RUNNING, room.status);
    }

    /// <summary>
    /// Seat 2 has a character in the level but no dice, so its slot stays empty: dice decide who
    /// sits at the table, and the level only supplies the details.
    /// </summary>
    [Fact]
    public void A_campaign_room_takes_the_level_characters()
    {
        var ctx = new Context();
        var g = new GameData { context = ctx, levelIndex = 2, gameType = BTGameType.AuctionMode, totalDicePerPlayerStarted = 4 };
        g.localPlayerDiceDef.Add(BTDieFaces.Five);
        g.bot1DiceDef.Add(BTDieFaces.Five);
        var room = g.restoreReqFromData()!;
        Assert.Equal(41, room.mode);
        Assert.Equal(("id1", "<name1>", "C1"), (room.slots[1].id, room.slots[1].nickname, room.slots[1].country_code));
        Assert.Equal("", room.slots[2].id);
    }

    /// <summary>
    /// Index 50 is neither practice nor one of the ten levels, so the result is null and callers
    /// must check for it.
    /// </summary>
    [Fact]
    public void A_campaign_level_that_does_not_exist_cannot_be_restored()
    {
        var g = new GameData { context = new Context(), levelIndex = 50 };
        Assert.Null(g.restoreReqFromData());
    }

    /// <summary>
    /// The result has one row per seat, in seat order, each filled up to five faces. Positions are
    /// kept: the RANDOM die in the middle becomes INVALID and ONE stays third.
    /// </summary>
    [Fact]
    public void Saved_hands_become_five_faces_with_random_and_missing_dice_invalid()
    {
        var g = new GameData();
        g.bot1DiceDef.AddRange([BTDieFaces.Six, BTDieFaces.RANDOM, BTDieFaces.One]);
        var hands = g.restoreDiceFacesFromData();
        Assert.Equal(5, hands.Length);
        Assert.Equal([DieFace.SIX, DieFace.INVALID, DieFace.ONE, DieFace.INVALID, DieFace.INVALID], hands[1]);
        Assert.All(hands[0], f => Assert.Equal(DieFace.INVALID, f));
    }
}
