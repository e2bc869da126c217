/*
 * Checks how the end of an offline game is booked: whether it counts as a campaign level, the
 * stars it marks, the coins it costs and the progression record it leaves on disk. Each booking
 * test sets the static OfflineTables.current and the game's level index, calls OfflineGameRecords
 * over the fixture's own player and levels, then reads the player and the pending record files
 * back. Levels are marked before the record is submitted, since the record carries the marked
 * stars. The last two tests cover the corner code: its given completions stay out of the records,
 * and its taps are compared nine at a time.
 */
using Velkas.App;
using Velkas.App.Progression;
using Velkas.Engine.IO;
using Velkas.Lobby;
using Velkas.Rules;
using Velkas.Tests.App;
using Xunit;

namespace Velkas.Tests.Lobby;

/// <summary>
/// OfflineTables.current, Prefs and the data folder are shared by the whole process, so these tests
/// must not run in parallel with others that use them; xUnit runs the tests of one collection one
/// after another.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class OfflineGameRecordsTests : AppDataFolder
{
    private readonly GameData game = new();
    private readonly PlayerData player = new() { coins = 500 };
    private readonly List<LevelData> levels = [OfflineRoomsTests.level(0, [2, 2, 0, 0, 0], ["PPPLOCAL", "bot01", "", "", ""]),
        OfflineRoomsTests.level(1, [2, 2, 0, 0, 0], ["PPPLOCAL", "bot01", "", "", ""])];

    private readonly DeviceData device = new() { ID = "device-abc", lang = "en" };
    private int reminderChecks;

    /// <summary>
    /// Each read builds a new instance, but the lambdas hand out the fixture's fields, so progress
    /// made through one instance is seen by the next. Anything that must last between two reads has
    /// to live in the player, the game or Prefs.
    /// </summary>
    private OfflineGameRecords records => new(() => game, () => player, () => levels,
        () => new ProgressionRecorder(player, device, game, new ProgressionUploader()), () => reminderChecks++);

    public OfflineGameRecordsTests()
    {
        // The corner code remembers its grants in Prefs, so grants left by another test would
        // change the results here.
        Prefs.DeleteAll();
    }

    /// <summary>The progression records written, as "level|s0|s1|s2" by record number.</summary>
    private static List<string> written() =>
        [.. ProgressionFiles.Pending().Select(f => File.ReadAllLines(f).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]))
            .Select(r => r["level"] + "|" + r["s0"] + "|" + r["s1"] + "|" + r["s2"])];

    [Fact]
    public void The_demonstration_deal_changes_no_progress_and_costs_nothing()
    {
        OfflineTables.current = OfflineGameKind.Demo;
        // Level 1 exists in the list, so it is the Demo kind alone that must stop the calls below
        // from having an effect.
        game.levelIndex = 1;
        var r = records;
        Assert.False(r.isCampaignLevel);
        r.markLevelCompleted(true, true, true);
        r.substractCoins(100);
        r.submitProgression();
        Assert.Equal(0, player.getLevelProgression(1).completed_counter);
        Assert.Equal(500, player.coins);
        Assert.Empty(written());
        Assert.Equal(0, reminderChecks);
    }

    [Fact]
    public void A_campaign_level_marks_its_stars_costs_a_ride_and_hands_on_its_record()
    {
        OfflineTables.current = OfflineGameKind.Campaign;
        game.levelIndex = 1;
        // Goals are a bit set. Bits 0 and 2 are set and bit 1 is not, which gives the true, false,
        // true read below and the record "1|1|0|1": level 1, then its three stars.
        game.goals = GameData.GOAL_0_WIN_LEVEL | GameData.GOAL_2_COMPLETED_WITH_2_DICE;
        var r = records;
        Assert.True(r.isCampaignLevel);
        Assert.True(r.isLevelGoalReached(0));
        Assert.False(r.isLevelGoalReached(1));
        Assert.True(r.isLevelGoalReached(2));
        r.markLevelCompleted(true, false, true);
        r.substractCoins(100);
        r.submitProgression();
        Assert.Equal(1, player.getLevelProgression(1).completed_counter);
        Assert.Equal(400, player.coins);
        Assert.Equal(["1|1|0|1"], written());
        Assert.Equal(1, reminderChecks);
    }

    [Fact]
    public void A_practice_game_is_no_campaign_level()
    {
        OfflineTables.current = OfflineGameKind.Practise;
        // No level in the list has this index; it must reach the record as it is, without a
        // lookup.
        game.levelIndex = 132;
        Assert.False(records.isCampaignLevel);
        records.submitProgression();
        // a practice game's record names the saved game's level index and earns no star
        Assert.Equal(["132|0|0|0"], written());
    }

    [Fact]
    public void Completions_given_by_the_corner_code_are_never_uploaded_as_earned()
    {
        OfflineTables.current = OfflineGameKind.Campaign;
        game.levelIndex = 0;
        player.getLevelProgression(0);
        player.getLevelProgression(1);
        CornerCode.apply(player);
        Assert.Equal(1200, player.coins);
        Assert.True(CornerCode.balanceGranted);
        records.markLevelCompleted(true, false, false);
        records.submitProgression();
        // One completion was given by the code and one was earned by markLevelCompleted. The
        // single record below names level 0 with its earned first star, and level 1, completed by
        // the code alone, has none.
        Assert.Equal(2, player.getLevelProgression(0).completed_counter);
        Assert.Equal(["0|1|0|0"], written());
        // remembered across a restart
        Prefs.Reload();
        Assert.Equal(1, CornerCode.boostedLevels()[1]);
    }

    [Fact]
    public void Eight_taps_never_compare_and_the_ninth_compares_and_empties_the_sequence()
    {
        var corner = new CornerCode();
        // null means undecided: the taps are gathered and not compared until the ninth, which
        // answers true or false and empties the sequence either way.
        foreach (var c in CornerCode.code[..8]) Assert.Null(corner.tap(c));
        Assert.True(corner.tap(CornerCode.code[8]));
        Assert.Equal("", corner.konami_code);
        // Differs from the code in its first character alone, whichever letter that is, so the
        // comparison has to cover the whole sequence and the mistake shows no earlier than the
        // ninth tap.
        var wrong = (CornerCode.code[0] == 'L' ? "R" : "L") + CornerCode.code[1..];
        foreach (var c in wrong[..8]) Assert.Null(corner.tap(c));
        Assert.False(corner.tap(wrong[8]));
        Assert.Equal("", corner.konami_code);
    }
}
