/*
 * Checks the offline campaign from three sides: the line parser on small inputs, the shipped
 * levels file, and the link between a goal's index and its bit in GameData.goals. A line has the
 * form key=value, and its key decides whether it defines a character, goal, rule or level. A level
 * has seven fields separated by bars and names its characters, goals and rules by key. These names
 * are looked up while the level line is read, so definitions must come first.
 */
using System.Globalization;
using Velkas.App;
using Velkas.Rules;

namespace Velkas.Tests.App;

public class OfflineLevelsDataTests
{
    private static OfflineLevelsData Parse(params string[] lines)
    {
        var data = new OfflineLevelsData();
        foreach (var line in lines) data.loadLine(line);
        return data;
    }

    /// <summary>
    /// The first three fields of a character are velka, follower and id.
    /// </summary>
    private const string Local = "local=0.25|0.5|PPPLOCAL|ES|campaign.characters.you";
    private const string Bot = "bot_a=0.3|0.6|bot01|AR|campaign.characters.a";
    private const string Goal = "goal_win=0|campaign.goals.win|Win the level";

    [Fact]
    public void A_level_takes_its_characters_goals_and_rules_from_earlier_lines()
    {
        // The level's fields are id, type, characters, dice per seat, goals, rules and message.
        // Dice 5,5,0,3,0 give three players, because seats with dice are counted and not the two
        // named characters; the highest count is 5. The goal with index 0 is found by id 1. The
        // undefined rule_x comes out as PALIFICO.
        var d = Parse(Local, Bot, Goal, "rule_c=calza", "level_0=0|auction|local,bot_a|5,5,0,3,0|goal_win|rule_c,rule_x|campaign.messages.m");
        var level = Assert.Single(d.levels);
        Assert.Equal((0, GAME_TYPE.AUCTION, "campaign.messages.m"), (level.id, level.type, level.popup_message));
        Assert.Equal("PPPLOCAL", level.players[0]!.id);
        Assert.Equal("bot01", level.players[1]!.id);
        Assert.Equal(0, level.getGoalByID(1)!.index);
        Assert.Equal([GAME_RULES.CALZA, GAME_RULES.PALIFICO], level.rules);
        Assert.Equal(3, level.getTotalPlayers());
        Assert.Equal(5, level.getHighestDicePerPlayer());
    }

    /// <summary>
    /// The lookup happens once, at the level line, so the slot stays null even though goal_late
    /// follows.
    /// </summary>
    [Fact]
    public void A_goal_defined_after_its_level_is_missing_there()
    {
        var d = Parse("level_0=0|turns|local|1|goal_late|none|none", "goal_late=3|k|text");
        Assert.Null(d.levels[0].goals[0]);
        Assert.Null(d.levels[0].getGoalByID(GameData.getGoalID(3)));
        Assert.False(d.levels[0].hasPopupMessage);
    }

    [Fact]
    public void The_first_definition_of_a_key_wins()
    {
        var d = Parse(Bot, "bot_a=0.9|0.9|other|XX|k");
        Assert.Equal("bot01", d.bots["bot_a"].id);
    }

    /// <summary>
    /// The key contains both goal and level, and the test for level comes first. Its value is no
    /// valid level, yet an entry is still added.
    /// </summary>
    [Fact]
    public void A_key_with_level_in_it_defines_a_level_first()
    {
        var d = Parse("goal_level3=1|k|t");
        Assert.Single(d.levels);
        Assert.Empty(d.goals);
    }

    /// <summary>
    /// The cases are too few fields, an id that is no number, and a dice count that is no number.
    /// Nothing is half filled: the last case names a valid field for its type but still has no
    /// players. Keeping the entry preserves the positions of later levels.
    /// </summary>
    [Theory]
    [InlineData("level_0=0|turns|local")]
    [InlineData("level_0=x|turns|local|1|g|r|m")]
    [InlineData("level_0=0|turns|local|1,y|g|r|m")]
    public void A_broken_level_still_takes_its_place_with_nothing_set(string line)
    {
        var level = Assert.Single(Parse(line).levels);
        Assert.Empty(level.players);
        Assert.Equal(0, level.getHighestDicePerPlayer());
        Assert.Equal(0, level.getTotalPlayers());
    }

    [Theory]
    [InlineData("no equals sign")]
    [InlineData("other_key=1")]
    public void Lines_that_define_nothing_are_skipped(string line)
    {
        var d = Parse(line);
        Assert.Empty(d.levels);
        Assert.Empty(d.bots);
    }

    /// <summary>
    /// A broken record falls back as a whole: bot_b has two readable numbers, 1 and 2, but still
    /// gets 0.25 and 0.5.
    /// </summary>
    [Fact]
    public void Broken_characters_and_goals_get_their_fallback_values()
    {
        var d = Parse("bot_b=1|2", "goal_b=x");
        Assert.Equal((0.25f, 0.5f, ""), (d.bots["bot_b"].velka, d.bots["bot_b"].follower, d.bots["bot_b"].id));
        Assert.Equal((0, "ERROR", "ERROR"), (d.goals["goal_b"].index, d.goals["goal_b"].description, d.goals["goal_b"].englishDescription));
    }

    [Theory]
    [InlineData("palifico", GAME_RULES.PALIFICO)]
    [InlineData("reversa", GAME_RULES.REVERSA)]
    [InlineData("calza", GAME_RULES.CALZA)]
    [InlineData("none", GAME_RULES.NONE)]
    public void Rule_values_map_to_their_rule(string value, GAME_RULES rule)
    {
        Assert.Equal(rule, Parse("rule_k=" + value).rules["rule_k"]);
    }

    /// <summary>
    /// Spanish uses a comma as its decimal sign, so parsing with the current culture would not read
    /// 0.3 as intended.
    /// </summary>
    [Fact]
    public void Character_numbers_use_a_period_under_a_decimal_comma_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("es-ES");
            var bot = Parse(Bot).bots["bot_a"];
            Assert.Equal((0.3f, 0.6f), (bot.velka, bot.follower));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}

/// <summary>The campaign shipped with the game.</summary>
[Collection(AppDataCollection.Name)]
public class ShippedCampaignTests : AppDataFolder
{
    /// <summary>
    /// Keeps the raw lines, because order and repeated keys can no longer be seen in a loaded
    /// OfflineLevelsData. This is filled once for the class and not per test, so LoadLines calls
    /// SavedFiles.install itself.
    /// </summary>
    private static readonly string[] Lines = LoadLines();

    private static string[] LoadLines()
    {
        SavedFiles.install();
        return [.. GameUtils.LoadTextFile(OfflineLevelsData.levelsFile, true) ?? []];
    }

    private static OfflineLevelsData Campaign()
    {
        var d = new OfflineLevelsData();
        d.load();
        return d;
    }

    [Fact]
    public void It_holds_at_least_30_levels_whose_ids_are_their_positions()
    {
        var levels = Campaign().levels;
        Assert.True(levels.Count >= 30);
        for (var i = 0; i < levels.Count; i++) Assert.Equal(i, levels[i].id);
    }

    /// <summary>
    /// The parser accepts a late or repeated definition without complaint, leaving a null goal or
    /// keeping the first value, so such mistakes in the file show up here.
    /// </summary>
    [Fact]
    public void Every_key_is_defined_before_use_and_once()
    {
        var defined = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in Lines)
        {
            Assert.True(GameUtils.splitKeyValue(line, out var key, out var value), line);
            var parts = value.Split('|');
            if (key.Contains("level", StringComparison.Ordinal))
            {
                Assert.Equal(7, parts.Length);
                // Fields 2, 4 and 5 hold the characters, goals and rules. Splitting an empty rules
                // field gives one empty string, which the length filter removes, so a level may
                // have no rules.
                foreach (var used in parts[2].Split(',').Concat(parts[4].Split(',')).Concat(parts[5].Split(',').Where(r => r.Length > 0)))
                    Assert.True(defined.Contains(used), key + " uses " + used + " before it is defined");
            }
            else
            {
                Assert.True(defined.Add(key), key + " is defined twice");
            }
        }
    }

    [Fact]
    public void Every_level_has_five_seats_the_local_player_first_and_three_known_goals()
    {
        var campaign = Campaign();
        foreach (var level in campaign.levels)
        {
            Assert.Equal(5, level.players.Length);
            Assert.Equal(5, level.total_dice_per_players.Length);
            Assert.Equal(BotCharacterData.LOCAL_ID, level.players[0]!.id);
            Assert.All(level.players, p => Assert.NotNull(p));
            Assert.InRange(level.getTotalPlayers(), 2, 5);
            Assert.InRange(level.getHighestDicePerPlayer(), 1, 5);
            // A seat has zero dice exactly when its character is the empty one; either condition
            // without the other fails.
            for (var s = 0; s < 5; s++)
                Assert.Equal(level.total_dice_per_players[s] == 0, level.players[s]!.id == BotCharacterData.EMPTY_ID);
            Assert.Equal(3, level.goals.Length);
            Assert.All(level.goals, g => Assert.NotNull(g));
            // Goal indexes select bits, as CampaignGoalTests shows, so 0 to 31 spans 32 of them.
            // The indexes within a level must also differ, or two goals would share a bit.
            Assert.All(level.goals, g => Assert.InRange(g!.index, 0, 31));
            Assert.Equal(0, level.goals[0]!.index);
            Assert.Equal(3, level.goals.Select(g => g!.index).Distinct().Count());
            Assert.DoesNotContain(GAME_RULES.NONE, level.rules);
        }
    }

    [Fact]
    public void Goals_that_need_a_rule_appear_only_where_the_rule_is_played()
    {
        // Maps a goal's index to the rule it depends on. A new goal that depends on a rule needs
        // an entry here, or its levels go unchecked.
        var needs = new Dictionary<int, GAME_RULES>
        {
            [10] = GAME_RULES.PALIFICO, [16] = GAME_RULES.PALIFICO, [17] = GAME_RULES.PALIFICO, [29] = GAME_RULES.PALIFICO,
            [22] = GAME_RULES.CALZA, [25] = GAME_RULES.CALZA, [26] = GAME_RULES.CALZA, [28] = GAME_RULES.CALZA, [27] = GAME_RULES.CALZA,
            [14] = GAME_RULES.REVERSA, [19] = GAME_RULES.REVERSA,
        };
        foreach (var level in Campaign().levels)
        {
            foreach (var goal in level.goals)
            {
                if (needs.TryGetValue(goal!.index, out var rule)) Assert.Contains(rule, level.rules);
                // For goals 2 to 5 the index is also the number of dice needed: goal 4 requires a
                // level where some player has at least 4.
                if (goal.index is >= 2 and <= 5) Assert.True(level.getHighestDicePerPlayer() >= goal.index, "level " + level.id + " goal " + goal.index);
            }
            if (level.rules.Contains(GAME_RULES.REVERSA)) Assert.True(level.getTotalPlayers() >= 3, "reversa needs three players");
        }
    }

    [Fact]
    public void Difficulty_rises_from_the_first_to_the_last_level()
    {
        var levels = Campaign().levels;
        // Weighs a level by players times highest dice, plus 4 for each rule and 4 for an auction.
        // Five players with 5 dice, two rules and an auction give 25 + 8 + 4 = 37.
        static int weight(LevelData l) => l.getTotalPlayers() * l.getHighestDicePerPlayer() + 4 * l.rules.Length + (l.type == GAME_TYPE.AUCTION ? 4 : 0);
        var firstThird = levels.Take(levels.Count / 3).Average(weight);
        // With 31 levels the first group has 10 and this one skips 20 and takes 11; averages keep
        // the unequal sizes comparable.
        var lastThird = levels.Skip(2 * levels.Count / 3).Average(weight);
        Assert.True(lastThird > 2 * firstThird);
        Assert.Empty(levels[0].rules);
        Assert.Contains(levels, l => l.type == GAME_TYPE.AUCTION);
        Assert.Equal(5, levels[^1].getTotalPlayers());
        Assert.True(levels[0].hasPopupMessage);
    }
}

public class CampaignGoalTests
{
    [Fact]
    public void A_campaign_goal_is_reached_when_its_bit_is_set()
    {
        // Index 9 must match the GOAL_9 constant, and index 8 must not, which would reveal a shift
        // by one between index and bit.
        var goal = new GoalData { index = 9 };
        var game = new GameData { goals = GameData.GOAL_9_TAKE_5_DICE_FROM_PLAYERS };
        Assert.True(game.hasGoalAchieved(goal));
        Assert.False(game.hasGoalAchieved(new GoalData { index = 8 }));
    }
}
