/*
 * Checks what gameOver records for lost, won, practice and replayed games, and in which order.
 * OfflineGame starts a three-player game with recorders attached, and each test then ends it and
 * reads the recorded calls. Offline records are touched only in OFFLINE mode, where a loss costs
 * coins unless the game is a replay; analytics hear of the end in the other modes too.
 */
using Velkas.App.Services;
using Velkas.Rules;
using Velkas.Tests.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match;

public class GameOverTests
{
    private static (VelkasGameModel, RecordingOfflineRecords, RecordingAnalytics) OfflineGame(
        bool campaign, bool replay = false, MatchSectionMode mode = MatchSectionMode.OFFLINE)
    {
        var records = new RecordingOfflineRecords { isCampaignLevel = campaign, isReplay = replay, coins = 60 };
        var analytics = new RecordingAnalytics();
        var m = NewModel(new TestSession { currentRoom = Room(), sectionMode = mode });
        m.offlineRecords = records;
        m.analytics = analytics;
        StartWithDice(m, 5, 5, 5, 0, 0);
        // Starting the game has already reported to analytics; clearing leaves only the calls made
        // by gameOver.
        analytics.calls.Clear();
        return (m, records, analytics);
    }

    [Fact]
    public void Lost_campaign_game_marks_the_stars_charges_and_saves()
    {
        var (m, records, analytics) = OfflineGame(campaign: true);
        records.goalsReached = [true, false, true];
        m.game_over_dto = GameOver(0, 2);

        m.gameOver(false);

        Assert.Equal((true, false, true), records.markedStars);
        Assert.Equal(0, records.coins);
        // The order matters as well as the set: stars and coins are settled before submit and
        // save, and clear comes last.
        Assert.Equal(["mark", "coins", "submit", "save", "clear"], records.calls);
        Assert.Equal(["screen OnlineTurnsGameEnd", "stop False"], analytics.calls);
    }

    [Fact]
    public void Practice_game_marks_no_level()
    {
        var (m, records, _) = OfflineGame(campaign: false);
        // No game_over_dto is set here, so gameOver must also cope without one. A practice loss is
        // still charged.
        m.gameOver(false);
        Assert.Null(records.markedStars);
        Assert.Equal(["coins", "submit", "save", "clear"], records.calls);
    }

    [Fact]
    public void Won_game_costs_nothing()
    {
        var (m, records, _) = OfflineGame(campaign: true);
        m.game_over_dto = GameOver(0, 0);
        m.gameOver(true);
        Assert.Equal(60, records.coins);
        Assert.DoesNotContain("coins", records.calls);
    }

    [Fact]
    public void Replay_of_the_recorded_game_costs_nothing()
    {
        var (m, records, _) = OfflineGame(campaign: false, replay: true);
        m.game_over_dto = GameOver(0, 3);
        m.gameOver(false);
        // A loss normally takes the coins, as above; the replay flag alone keeps the 60 in place.
        Assert.Equal(60, records.coins);
        Assert.Equal(["submit", "save", "clear"], records.calls);
    }

    [Theory]
    [InlineData(MatchSectionMode.ONLINE)]
    [InlineData(MatchSectionMode.TUTORIAL)]
    public void Outside_offline_play_only_analytics_hear_of_it(MatchSectionMode mode)
    {
        var (m, records, analytics) = OfflineGame(campaign: true, mode: mode);
        m.gameOver(true);
        Assert.Empty(records.calls);
        // The screen name is the same in each mode tested; the value after stop is the flag passed
        // to gameOver.
        Assert.Equal(["screen OnlineTurnsGameEnd", "stop True"], analytics.calls);
    }
}
