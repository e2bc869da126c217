using Velkas.App;
using Velkas.App.Progression;
using Velkas.App.Services;
using Velkas.Rules;

namespace Velkas.Lobby;

/// <summary>
/// The end of an offline game as the saved data records it. Only a campaign level marks progress; the replay and the
/// demonstration deal cost nothing and leave no progression record; the progress a record carries is only what was
/// earned by play.
/// </summary>
public sealed class OfflineGameRecords : IOfflineGameRecords
{
    private readonly Func<GameData> game;
    private readonly Func<PlayerData> player;
    private readonly Func<IReadOnlyList<LevelData>> levels;

    private readonly Func<ProgressionRecorder> recorder;
    private readonly Action checkForZeroBalance;

    public OfflineGameRecords(Func<GameData> game, Func<PlayerData> player, Func<IReadOnlyList<LevelData>> levels,
        Func<ProgressionRecorder> recorder, Action checkForZeroBalance)
    {
        this.game = game;
        this.player = player;
        this.levels = levels;
        this.recorder = recorder;
        this.checkForZeroBalance = checkForZeroBalance;
    }

    public static OfflineGameRecords application =>
        new(() => DataLoader.game, () => DataLoader.player, () => DataLoader.offline_campaign.levels, () => ProgressionRecorder.instance,
            () => ZeroBalanceReminder.application.checkForZeroBalance());

    private LevelData? level
    {
        get
        {
            var g = game();
            var all = levels();
            return g.levelIndex >= 0 && g.levelIndex < all.Count ? all[g.levelIndex] : null;
        }
    }

    private static bool isDemo => OfflineTables.current == OfflineGameKind.Demo;

    public bool isCampaignLevel => !isDemo && !isReplay && game().isChallengeLevelIndex() && level is not null;

    public bool isReplay => OfflineTables.current == OfflineGameKind.Replay || game().replay;

    public bool isLevelGoalReached(int goal)
    {
        var l = level;
        if (l is null || goal < 0 || goal >= l.goals.Length || l.goals[goal] is not { } g) return false;
        return game().hasGoalAchieved(g);
    }

    public void markLevelCompleted(bool star1, bool star2, bool star3)
    {
        if (isCampaignLevel && level is { } l) player().getLevelProgression(l.id).markAsCompleted(star1, star2, star3);
    }

    public void substractCoins(long amount)
    {
        if (!isDemo) player().substractCoins(amount);
    }

    /// <summary>
    /// Writes the game's progression record (a campaign level's earned stars, none for a practice game) and, when the
    /// game left the player without a ride, schedules the free-coins reminder.
    /// </summary>
    public void submitProgression()
    {
        if (isDemo || isReplay) return;
        var earned = isCampaignLevel && level is { } l ? CornerCode.earned(player().getLevelProgression(l.id)) : null;
        recorder().submitProgression(earned);
        checkForZeroBalance();
    }

    public void savePlayer() => player().save();

    public void clearSavedGame() => game().clear();
}
