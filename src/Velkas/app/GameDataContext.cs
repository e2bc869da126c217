using Velkas.Match;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>What the saved offline game reads of the application: the campaign, the texts and the goal notice.</summary>
public class GameDataContext : IGameDataContext
{
    private readonly OfflineLevelsData campaign;

    /// <summary>Whether the application plays offline now (the game section mode).</summary>
    public static Func<bool> offlineSectionMode { get; set; } = () =>
        VelkasApplication.exists && VelkasApplication.instance.gameSectionMode == GameSectionMode.OFFLINE;

    /// <summary>Shows a reached goal in the current table's view.</summary>
    public static Action<string> goalNotification { get; set; } = text =>
        TableContext.current.view.goal_notification?.showNotification(text);

    public GameDataContext(OfflineLevelsData campaign)
    {
        this.campaign = campaign;
    }

    public bool isOfflineSectionMode => offlineSectionMode();
    public int campaignLevelCount => campaign.levels.Count;
    public ISavedGameLevel? getCampaignLevel(int levelIndex) => campaign.getLevel(levelIndex);
    public string localCountryCode => campaign.bots.TryGetValue("local", out var local) ? local.country_code : "";
    public string localize(string key) => LocalizationManager.instance.GetLocalizedValue(key);
    public string localize(string key, string arg0) => LocalizationManager.instance.GetLocalizedValue(key, arg0);
    public void showGoalNotification(string text) => goalNotification(text);
}
