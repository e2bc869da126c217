/*
 * Checks that one loadAll call fills the static DataLoader holder from the data folder, and that a
 * saved game uses the campaign through its GameDataContext. Files are written before loading,
 * because the holder takes what it finds at that moment. The context tests load the campaign and
 * the English table first, since seat names and goal texts are looked up in them.
 */
using Velkas.App;
using Velkas.Rules;

namespace Velkas.Tests.App;

/// <summary>
/// loadAll replaces state shared by the whole process, so this class must not overlap with others
/// in the collection.
/// </summary>
[Collection(AppDataCollection.Name)]
public class DataLoaderTests : AppDataFolder
{
    [Fact]
    public void Loading_everything_fills_the_holder_from_the_data_folder()
    {
        File.WriteAllLines(PathOf("mute.dat"), ["m1", "m2"]);
        File.WriteAllLines(PathOf("likes.dat"), ["l1"]);
        var saved = new GameData { gameState = 2, levelIndex = 4 };
        saved.localPlayerDiceDef.Add(BTDieFaces.Two);
        saved.save();
        new PlayerData { coins = 77 }.save();

        DataLoader.loadAll();

        // No device file was prepared: loading the device writes it.
        Assert.True(File.Exists(PathOf("device.dat")));
        // The language table follows the device data, so the device has to be loaded before the
        // localisation.
        Assert.Equal(DataLoader.device.lang, LocalizationManager.instance.lang_code);
        Assert.Equal(77, DataLoader.player.coins);
        Assert.True(DataLoader.player.IsValid());
        Assert.True(DataLoader.game.valid);
        // A saved level index must fit the campaign: index 4 lies within the 30 or more levels
        // checked below.
        Assert.True(DataLoader.game.isResumable(DataLoader.offline_campaign.levels.Count));
        Assert.Equal(1, DataLoader.mainMenu.version);
        Assert.True(DataLoader.offline_campaign.levels.Count >= 30);
        Assert.Equal(["m1", "m2"], DataLoader.mute.GetList());
        Assert.Equal(["l1"], DataLoader.likes.GetList());
        Assert.Empty(DataLoader.blocked.GetList());
        // The property is called following, but its file is followers.dat.
        Assert.Equal("followers.dat", DataLoader.following.deviceFileName);
    }
}

[Collection(AppDataCollection.Name)]
public class GameDataContextTests : AppDataFolder
{
    [Fact]
    public void A_resumed_campaign_game_names_its_seats_after_the_level_characters()
    {
        var campaign = new OfflineLevelsData();
        campaign.load();
        LocalizationManager.instance.load("en");
        // The context gives the game its campaign; level 0 then supplies the characters for the
        // seats.
        var g = new GameData { context = new GameDataContext(campaign), levelIndex = 0 };
        g.localPlayerDiceDef.AddRange([BTDieFaces.RANDOM, BTDieFaces.RANDOM]);
        g.bot1DiceDef.AddRange([BTDieFaces.RANDOM, BTDieFaces.RANDOM]);
        var room = g.restoreReqFromData()!;
        // Player and slot positions match: character 1 of the level takes slot 1.
        var bot = campaign.levels[0].players[1]!;
        Assert.Equal(bot.id, room.slots[1].id);
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue(bot.name), room.slots[1].nickname);
        // The character's name is a localisation key. Differing from it shows that the text was
        // really translated, as a lookup that merely returned the key would pass the check above.
        Assert.NotEqual(bot.name, room.slots[1].nickname);
    }

    [Fact]
    public void A_reached_goal_of_the_level_shows_its_english_text_offline()
    {
        var campaign = new OfflineLevelsData();
        campaign.load();
        LocalizationManager.instance.load("en");
        var shown = new List<string>();
        // Both hooks are static, so they are saved here and put back in the finally block;
        // otherwise a failed check would leave them set for later tests.
        var previousMode = GameDataContext.offlineSectionMode;
        var previousNotice = GameDataContext.goalNotification;
        GameDataContext.offlineSectionMode = () => true;
        GameDataContext.goalNotification = shown.Add;
        try
        {
            var g = new GameData { context = new GameDataContext(campaign), levelIndex = 0 };
            // GOAL_0_WIN_LEVEL leads to goals[0] of the current level, and the notice carries that
            // goal's English description.
            g.reportGoalAchieved(GameData.GOAL_0_WIN_LEVEL, true);
            Assert.Equal([campaign.levels[0].goals[0]!.englishDescription], shown);
        }
        finally
        {
            GameDataContext.offlineSectionMode = previousMode;
            GameDataContext.goalNotification = previousNotice;
        }
    }
}
