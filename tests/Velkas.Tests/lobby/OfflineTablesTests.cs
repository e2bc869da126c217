/*
 * Checks how OfflineTables starts campaign, practice, recorded and demonstration games and how it
 * resumes a saved one. It acts through IOfflineTableServices, here a fake that keeps the room,
 * hands, rules and load arguments it is given, so a start can be examined without opening a table.
 * State outside the fake matters too: the static OfflineTables.current and the saved game file in
 * the test's data folder. A typical test prepares the fake's saved game, makes one call, and
 * compares the returned success flag with what the fake and the file then hold.
 */
using Velkas.App;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App;
using Xunit;

namespace Velkas.Tests.Lobby;

/// <summary>Records what starting an offline table asks of the application.</summary>
internal sealed class FakeTableServices : IOfflineTableServices
{
    public long rides = 12;
    public readonly GameData saved = new();
    /// <summary>
    /// Holds the popups, host creation, replay starts and rule resets in order. Loading, group,
    /// resume and skip requests go to their own fields instead, so their place in the order is not
    /// seen here.
    /// </summary>
    public readonly List<string> calls = [];
    public readonly List<uint> rules = [];
    public DrelVelkasRoomInfoDTO? group, hostRoom;
    public DieFace[][]? hands;
    /// <summary>
    /// Stays null until a table is loaded, which is how the tests prove that nothing was started.
    /// </summary>
    public (int players, int dice, bool auction)? loaded;
    public bool resume;
    public byte[] skipSlots = [];

    public long ridesLeft => rides;
    public GameData game => saved;
    public string playerCountry => "ES";
    public string localCharacterCountry => "AR";
    public string localize(string key) => key;
    public string localize(string key, int number) => key + number;
    public void showInfoPopup(string title, string content, string captionKey) => calls.Add("info " + content);
    public void showOfflineShopPopup() => calls.Add("shop");
    public void setGroup(DrelVelkasRoomInfoDTO room) => group = room;

    public void createVirtualHost(DrelVelkasRoomInfoDTO room, DieFace[][] dealt)
    {
        hostRoom = room;
        hands = dealt;
        calls.Add("host");
    }

    public void startReplay(GameData.GameHistory history) => calls.Add("replay " + history.id);

    /// <summary>
    /// Empties the list as well as logging the call, so rules holds the bits set since the last
    /// reset; a reset that came after setRule would lose them and fail the order checks.
    /// </summary>
    public void resetModelRules()
    {
        rules.Clear();
        calls.Add("reset rules");
    }

    public void setRule(uint bit) => rules.Add(bit);
    public void setDoResumeOnlineGame(bool value) => resume = value;
    public void setTestSkipSlots(byte[] seats) => skipSlots = seats;
    public void loadGame(int totalPlayers, int dicePerPlayer, bool auction) => loaded = (totalPlayers, dicePerPlayer, auction);
}

[Collection(AppDataCollection.Name)]
public sealed class OfflineTablesTests : AppDataFolder
{
    private readonly FakeTableServices s = new();
    /// <summary>
    /// Builds a new instance on each read; what must last between calls lives in the shared fake,
    /// the static kind or the file.
    /// </summary>
    private OfflineTables tables => new(s);

    /// <summary>
    /// The local player and two bots have two dice each. REVERSA is listed before PALIFICO, so the
    /// expected bits 2, 1 show that the level's order is kept and not sorted.
    /// </summary>
    private static LevelData campaignLevel(bool available = true, int id = 3)
    {
        var l = OfflineRoomsTests.level(id, [2, 2, 2, 0, 0], [BotCharacterData.LOCAL_ID, "bot01", "bot02", "PPPEMPTY", "PPPEMPTY"],
            GAME_TYPE.AUCTION, GAME_RULES.REVERSA, GAME_RULES.PALIFICO);
        l.available = available;
        return l;
    }

    [Fact]
    public void A_locked_level_says_so_and_starts_nothing()
    {
        Assert.False(tables.startCampaign(campaignLevel(available: false)));
        // The popup is the one entry, so neither a rule reset nor a host creation took place.
        Assert.Equal(["info generic.popup.complete_previous_level"], s.calls);
        Assert.Null(s.loaded);
    }

    [Fact]
    public void Without_a_ride_the_shop_opens_and_nothing_starts()
    {
        s.rides = 0;
        Assert.False(tables.startCampaign(campaignLevel()));
        Assert.False(tables.startPractise(new PractiseSettings { bots = { [0] = true } }));
        Assert.Equal(["shop", "shop"], s.calls);
        Assert.Null(s.loaded);
        // A start refused for want of a ride must not leave a save behind that could be resumed
        // later.
        Assert.False(File.Exists(PathOf(GameData.fileName)));
    }

    [Fact]
    public void A_campaign_start_saves_a_resumable_game_sets_the_level_rules_in_order_and_loads_five_by_five()
    {
        var level = campaignLevel();
        Assert.True(tables.startCampaign(level));
        // The group and the virtual host must be given the same room object, not two equal ones.
        Assert.Same(s.group, s.hostRoom);
        Assert.Equal([2u, 1u], s.rules);
        // The table is loaded for five seats of five dice although the level has three players
        // with two each; those true numbers go into the saved game, checked below.
        Assert.Equal((5, 5, true), s.loaded);
        Assert.Equal(OfflineGameKind.Campaign, OfflineTables.current);
        // Loading into a fresh GameData proves that the values reached the file and are not merely
        // in memory.
        var reread = new GameData();
        reread.load();
        Assert.Equal(level.id, reread.levelIndex);
        Assert.Equal(1, reread.gameState);
        Assert.Equal(3, s.saved.totalPlayersStarted);
        Assert.Equal(2, s.saved.totalDicePerPlayerStarted);
        Assert.Equal(1, s.saved.gameState);
        Assert.Equal(level.id, s.saved.levelIndex);
        Assert.True(s.saved.clockwise);
        Assert.True(File.Exists(PathOf(GameData.fileName)));
    }

    [Fact]
    public void A_practice_start_saves_its_level_index_and_rules_and_sets_the_rules_palifico_reverse_calza()
    {
        // Dice index 2 means three dice, and bots 1 and 3 take seats 2 and 4, so three players
        // start. The mask 4 | 1 is saved as 5 and set as bits 1 and then 4.
        var p = new PractiseSettings { diceIndex = 2, gameModeIndex = PractiseSettings.TURNS, rules = 4 | 1 };
        p.bots[1] = p.bots[3] = true;
        Assert.True(tables.startPractise(p));
        Assert.Equal([1u, 4u], s.rules);
        Assert.Equal(132, s.saved.levelIndex);
        Assert.Equal(5, s.saved.rules);
        Assert.Equal(3, s.saved.totalPlayersStarted);
        Assert.Equal(3, s.saved.totalDicePerPlayerStarted);
        Assert.Equal((5, 5, false), s.loaded);
        Assert.Equal([3, 0, 3, 0, 3], s.hands!.Select(OfflineDeals.diceOf));
    }

    [Fact]
    public void The_recorded_game_starts_with_all_five_rules_and_its_seats()
    {
        Assert.True(tables.startReplay());
        Assert.True(s.saved.replay);
        // The recorded game gets the five bits whatever its history says, unlike campaign and
        // practice starts, which set the rules chosen for them.
        Assert.Equal([1u, 2u, 4u, 8u, 16u], s.rules);
        Assert.NotNull(s.saved.history);
        Assert.Equal(s.saved.history!.slots[1], s.group!.slots[1].id);
        Assert.Equal(OfflineGameKind.Replay, OfflineTables.current);
        Assert.NotNull(s.loaded);
    }

    [Fact]
    public void A_recorded_game_without_decisions_starts_nothing_and_leaves_the_saved_game()
    {
        // A valid history with no decisions in it. The replay flag is cleared first, so the check
        // below would catch a start that marked the saved game before refusing.
        s.saved.gameJSON = new GameData.GameHistory { id = "empty", mode = 52 }.ToPercentEncoded();
        s.saved.replay = false;
        Assert.False(tables.startReplay());
        Assert.False(s.saved.replay);
        Assert.Null(s.loaded);
    }

    [Fact]
    public void The_demonstration_deal_resumes_mid_round_with_seat_three_skipped_and_saves_nothing()
    {
        tables.startDemo();
        // The demonstration begins in the middle of a round, so the table must resume a game
        // rather than open a new one.
        Assert.True(s.resume);
        Assert.Equal([(byte)3], s.skipSlots);
        Assert.Equal([4u, 1u, 2u], s.rules);
        Assert.Equal((5, 5, false), s.loaded);
        Assert.Equal(OfflineGameKind.Demo, OfflineTables.current);
        Assert.False(File.Exists(PathOf(GameData.fileName)));
    }

    [Fact]
    public void The_demonstration_deal_played_and_saved_by_its_table_leaves_the_saved_campaign_game_and_is_never_resumed()
    {
        // a campaign game saved before
        var before = s.saved;
        // Leaves a campaign game on disk and keeps its text, to which the file is compared after
        // each step of the demonstration.
        before.levelIndex = 0;
        before.gameState = 3;
        before.save();
        var file = File.ReadAllText(PathOf(GameData.fileName));

        tables.startDemo();
        // The demonstration has put its own level index in memory while the file still holds level
        // 0, so from here a write would destroy the campaign save.
        Assert.Equal(1, s.saved.levelIndex);
        // the table saves its state as it plays
        s.saved.gameState = 3;
        s.saved.valid = true;
        // save() reports false because it wrote nothing. The state and valid flag set above make
        // the game look resumable, yet the resume below must still refuse it and take no coins.
        Assert.False(s.saved.save());
        Assert.Equal(file, File.ReadAllText(PathOf(GameData.fileName)));
        long taken = 0;
        Assert.False(tables.resumeLocalGame([], n => taken += n, () => { }));
        Assert.Equal(0, taken);

        // its end clears only the memory; a campaign start afterwards saves again
        Assert.False(s.saved.clear());
        Assert.Equal(file, File.ReadAllText(PathOf(GameData.fileName)));
        // Clearing also lifts the block on saving, without which the campaign start below could
        // not write its game.
        Assert.False(s.saved.unsaved);
        Assert.True(tables.startCampaign(campaignLevel()));
        Assert.NotEqual(file, File.ReadAllText(PathOf(GameData.fileName)));
    }

    [Fact]
    public void A_practice_save_with_rule_bits_8_and_16_resumes_without_them()
    {
        var g = s.saved;
        g.levelIndex = 152;
        g.gameState = 3;
        // The saved mask is 25, of which only bit 1 may reach the model.
        g.rules = 1 | 8 | 16;
        g.totalPlayersStarted = 2;
        g.totalDicePerPlayerStarted = 5;
        g.localPlayerDiceDef.AddRange([BTDieFaces.One, BTDieFaces.Two]);
        g.bot1DiceDef.AddRange([BTDieFaces.Three]);
        long taken = 0;
        Assert.True(tables.resumeLocalGame([], n => taken += n, () => { }));
        Assert.Equal([1u], s.rules);
        Assert.True(s.resume);
        Assert.Equal(0, s.group!.playerSlot);
        // The numbers come from the start of the game, two players with five dice, not from the
        // two dice and one die still in hand.
        Assert.Equal((2, 5, false), s.loaded);
        Assert.Equal(0, taken);
    }

    [Fact]
    public void A_campaign_save_resumes_with_the_level_rules()
    {
        var g = s.saved;
        // The saved index 0 leads to the level with id 0, whose rules, REVERSA and then PALIFICO,
        // are set; the save itself names none here.
        g.levelIndex = 0;
        g.gameState = 3;
        g.localPlayerDiceDef.Add(BTDieFaces.Six);
        g.bot1DiceDef.Add(BTDieFaces.Three);
        g.gameType = BTGameType.AuctionMode;
        g.totalPlayersStarted = 3;
        g.totalDicePerPlayerStarted = 2;
        var campaign = new OfflineLevelsData();
        campaign.levels.Add(campaignLevel(id: 0));
        g.context = new GameDataContext(campaign);
        Assert.True(tables.resumeLocalGame(campaign.levels, _ => { }, () => { }));
        Assert.Equal([2u, 1u], s.rules);
        Assert.Equal((3, 2, true), s.loaded);
        Assert.Equal(OfflineGameKind.Campaign, OfflineTables.current);
    }

    [Fact]
    public void A_save_whose_local_player_has_no_dice_is_deleted_and_costs_one_ride()
    {
        var g = s.saved;
        g.levelIndex = 140;
        g.gameState = 3;
        // A bot still has a die and the local player has none, so the game is already lost. The
        // resume settles it: one ride is taken, the save callback runs once and the file is
        // deleted.
        g.bot1DiceDef.Add(BTDieFaces.One);
        g.save();
        long taken = 0;
        var saves = 0;
        Assert.False(tables.resumeLocalGame([], n => taken += n, () => saves++));
        Assert.Equal(OfflineTables.OFFLINE_RIDE, taken);
        Assert.Equal(1, saves);
        Assert.False(File.Exists(PathOf(GameData.fileName)));
        Assert.Null(s.loaded);
    }

    [Fact]
    public void Without_a_save_file_a_dead_save_costs_nothing()
    {
        // The same dead state without a file must be free. As settling a lost game deletes its
        // file, this also keeps a second resume from charging the ride again.
        s.saved.levelIndex = 140;
        long taken = 0;
        Assert.False(tables.resumeLocalGame([], n => taken += n, () => { }));
        Assert.Equal(0, taken);
    }
}
