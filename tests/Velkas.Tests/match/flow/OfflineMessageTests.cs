/*
 * Exercises ShowOfflineMessage, which shows a campaign level's hint in a bubble until a touch or a
 * timeout. The constructor loads the real campaign data, builds a hidden bubble in a headless
 * scene and replaces the touch input with the `touching` field. Each test picks a level before
 * `start`, because the decision to show the message is made as the graph starts, and then moves
 * time on with `run`.
 */
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.UI;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.App;

namespace Velkas.Tests.Match.Flow;

[Collection(AppDataCollection.Name)]
public sealed class OfflineMessageTests : AppDataFolder, IDisposable
{
    private const float Frame = 1f / 60;
    private readonly HeadlessHost host = new();
    private readonly TutorialUIBubble bubble;
    private readonly TableContext table = new(new VelkasGameModel(), new NoPopups());
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the original delegate
    /// before it is replaced.
    /// </summary>
    private readonly Func<bool> previousTouched = ShowOfflineMessage.touched;
    private bool touching;

    public OfflineMessageTests()
    {
        DataLoader.loadAll();
        LocalizationManager.instance.load("en");
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("offlineMessage", canvas.Transform);
        bubble = go.AddComponent(new TutorialUIBubble { description = new GameObject("Text", go.Transform).AddComponent(new Label()) });
        go.SetActive(false);
        table.isOfflineSection = true;
        ShowOfflineMessage.touched = () => touching;
        DataLoader.game.clear();
        DataLoader.game.replay = false;
    }

    /// <summary>
    /// Hides the base method, and naming IDisposable again on the class makes the interface call
    /// arrive here. The base must therefore be called explicitly, or its cleanup would be skipped.
    /// </summary>
    public new void Dispose()
    {
        ShowOfflineMessage.touched = previousTouched;
        host.Dispose();
        base.Dispose();
    }

    private (ShowOfflineMessage task, GraphOwner owner) start()
    {
        var task = new ShowOfflineMessage();
        var board = new Blackboard();
        board.Add(TableContext.VARIABLE, table);
        var owner = new GraphOwner("test", Nodes.Action(task), board);
        owner.Start();
        return (task, owner);
    }

    private static void run(GraphOwner owner, ShowOfflineMessage task, float seconds)
    {
        // The small margin absorbs float rounding: 0.1 s should be six frames, and a sum falling
        // just short of it would otherwise add a seventh.
        for (var t = 0f; t < seconds - 1e-4f && task.IsRunning; t += Frame) owner.Update(Frame);
    }

    private static int levelWithMessage(bool message) =>
        DataLoader.offline_campaign.levels.FindIndex(l => l.hasPopupMessage == message);

    [Fact]
    public void A_campaign_level_shows_its_message_which_a_touch_after_a_fifth_of_a_second_dismisses()
    {
        int level = levelWithMessage(true);
        DataLoader.game.levelIndex = level;
        var (task, owner) = start();

        Assert.True(task.IsRunning);
        Assert.True(bubble.GameObject.ActiveSelf);
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue(DataLoader.offline_campaign.levels[level].popup_message), bubble.description!.Text);

        // The touch is held from the first frame, yet 0.1 s is too soon to count. The second call
        // brings the total to 0.3 s, past the threshold of a fifth of a second.
        touching = true;
        run(owner, task, 0.1f);
        Assert.True(task.IsRunning);
        run(owner, task, 0.2f);
        Assert.False(task.IsRunning);
        Assert.False(bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_untouched_message_goes_by_itself_after_ten_seconds()
    {
        DataLoader.game.levelIndex = levelWithMessage(true);
        var (task, owner) = start();
        run(owner, task, 9.9f);
        Assert.True(task.IsRunning);
        run(owner, task, 0.2f);
        Assert.False(task.IsRunning);
        Assert.False(bubble.GameObject.ActiveSelf);
    }

    public static TheoryData<string> NoMessage => new() { "none", "practice", "online", "tutorial", "replay" };

    [Theory]
    [MemberData(nameof(NoMessage))]
    public void Without_a_message_of_an_offline_campaign_level_the_task_ends_at_once(string game)
    {
        // Only "none" starts from a level without a message. The other cases start from one that
        // has a message, so the single change made in the switch is what must stop it.
        DataLoader.game.levelIndex = levelWithMessage(game == "none" ? false : true);
        switch (game)
        {
            case "practice": DataLoader.game.levelIndex = GameData.PRACTICE_LEVEL_INDEX + 11; break;
            case "online": table.isOfflineSection = false; break;
            case "tutorial": table.model.tutorialMode = true; break;
            case "replay": DataLoader.game.replay = true; break;
        }
        var (task, _) = start();
        Assert.False(task.IsRunning);
        Assert.Equal(Status.Success, task.Result);
        Assert.False(bubble.GameObject.ActiveSelf);
    }
}
