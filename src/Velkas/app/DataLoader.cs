using Velkas.Rules;

namespace Velkas.App;

/// <summary>The process-wide holder of every saved-data object, built on first use and loaded once at start-up.</summary>
public static class DataLoader
{
    public static readonly DeviceData device;
    public static readonly GameData game;
    public static readonly PlayerData player;
    public static readonly MainMenuData mainMenu;
    public static readonly OfflineLevelsData offline_campaign;
    public static readonly DataList following;
    public static readonly DataList mute;
    public static readonly DataList blocked;
    public static readonly DataList likes;

    static DataLoader()
    {
        SavedFiles.install();
        device = new DeviceData();
        game = new GameData();
        player = new PlayerData();
        mainMenu = new MainMenuData();
        offline_campaign = new OfflineLevelsData();
        following = new DataList("followers");
        mute = new DataList("mute");
        blocked = new DataList("blocked");
        likes = new DataList("likes");
        game.context = new GameDataContext(offline_campaign);
    }

    /// <summary>
    /// Device first (it picks the language), then profile (given its player id at the first start), saved game, menu,
    /// campaign and the lists.
    /// </summary>
    public static void loadAll()
    {
        SavedFiles.install();
        SavedDataNotice.whileLoading(() =>
        {
            device.load();
            player.load();
            player.ensurePlayerId(device);
            game.load();
            mainMenu.load();
            offline_campaign.load();
            following.load();
            mute.load();
            blocked.load();
            likes.load();
        });
    }
}
