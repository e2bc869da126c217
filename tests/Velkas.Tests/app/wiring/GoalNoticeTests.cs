/*
 * Reports a goal of the first campaign level to a game and checks the outcome: in the offline
 * section the game keeps it and the banner shows it, in the online section neither happens. The
 * constructor records sound names, builds an inactive banner and enters a fresh table whose view
 * holds it. Both tests set the section mode before they create the game. The sound event and the
 * current table are static, so Dispose puts both back.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Match;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.App.Core;
using Velkas.UI;

namespace Velkas.Tests.App.Wiring;

/// <summary>A goal reached in a campaign game, from the saved game to the banner over the table.</summary>
[Collection(AppDataCollection.Name)]
public sealed class GoalNoticeTests : AppHarness, IDisposable
{
    private readonly List<string> sounds = [];
    /// <summary>
    /// Kept in a field because unsubscribing needs the delegate that was added; a new lambda in
    /// Dispose would leave this one attached.
    /// </summary>
    private readonly Action<string, float, float> record;
    /// <summary>
    /// Field initialisers run before the constructor bodies, so this holds the table that was
    /// current before the constructor enters its own.
    /// </summary>
    private readonly TableContext previousTable = TableContext.current;
    private readonly GoalNotification banner;

    public GoalNoticeTests()
    {
        record = (name, _, _) => sounds.Add(name);
        UiSound.Played += record;
        campaign.load();
        LocalizationManager.instance.load("en");
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("goal_notification", canvas.Transform);
        banner = go.AddComponent(new GoalNotification { description = new GameObject("Text", go.Transform).AddComponent(new Label()) });
        go.SetActive(false);
        var table = new TableContext(new VelkasGameModel(), new Velkas.Match.Flow.NoPopups()).enter();
        table.view.goal_notification = banner;
        host.Step();
    }

    /// <summary>
    /// Naming IDisposable again on the class makes the interface call land here instead of on the
    /// base method, so the base has to be called by hand.
    /// </summary>
    public new void Dispose()
    {
        UiSound.Played -= record;
        previousTable.enter();
        base.Dispose();
    }

    private readonly OfflineLevelsData campaign = new();

    private GameData campaignGame(int level) => new() { context = new GameDataContext(campaign), levelIndex = level };

    [Fact]
    public void A_goal_of_the_level_reached_in_an_offline_game_is_kept_and_shown_once_then_the_banner_goes()
    {
        App.SetGameSectionMode(GameSectionMode.OFFLINE);
        var game = campaignGame(0);
        var goal = campaign.levels[0].goals[0]!;

        game.reportGoalAchieved(GameData.getGoalID(goal.index), true);
        // The same goal a second time: the single sound and the single hiding of the ads below
        // show that it is not announced again.
        game.reportGoalAchieved(GameData.getGoalID(goal.index), true);

        Assert.True(game.hasGoalAchieved(goal));
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue(goal.description), banner.description!.Text);
        Assert.Equal([GoalNotification.SOUND], sounds);
        Assert.Equal(1, ads.hidden);

        host.Advance(GoalNotification.FADE_IN_SECONDS + GoalNotification.SHOWN_SECONDS + GoalNotification.FADE_OUT_SECONDS + 0.5f);
        Assert.False(banner.GameObject.ActiveSelf);
    }

    [Fact]
    public void Outside_the_offline_section_no_goal_is_kept_or_shown()
    {
        App.SetGameSectionMode(GameSectionMode.ONLINE);
        var game = campaignGame(0);
        var goal = campaign.levels[0].goals[0]!;

        game.reportGoalAchieved(GameData.getGoalID(goal.index), true);

        Assert.False(game.hasGoalAchieved(goal));
        Assert.False(banner.GameObject.ActiveSelf);
        Assert.Empty(sounds);
    }
}
