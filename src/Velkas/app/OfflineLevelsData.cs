using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.App;

public enum GAME_RULES { PALIFICO = 0, REVERSA = 1, CALZA = 2, NONE = 3 }

public enum GAME_TYPE { TURNS = 0, AUCTION = 1 }

/// <summary>A seat's occupant in the campaign: the local player, a bot character or an empty seat.</summary>
public class BotCharacterData
{
    public const string LOCAL_ID = "PPPLOCAL";
    public const string EMPTY_ID = "PPPEMPTY";

    public float velka = 0.25f;
    public float follower = 0.5f;
    public string id = "";
    public string country_code = "";
    public string name = "";
}

/// <summary>A goal of the campaign: its bit number, its text key and its English text.</summary>
public class GoalData
{
    public int index;
    public string description = "ERROR";
    public string englishDescription = "ERROR";
}

/// <summary>The campaign table "offline/levels": characters, rules and goals by key, and the levels in order.</summary>
public class OfflineLevelsData
{
    public const string levelsFile = "offline/levels";

    public readonly Dictionary<string, BotCharacterData> bots = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GAME_RULES> rules = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GoalData> goals = new(StringComparer.Ordinal);
    public readonly List<LevelData> levels = [];

    public void load()
    {
        Log.Info("Loading Levels data");
        var lines = GameUtils.LoadTextFile(levelsFile, true);
        if (lines is null) return;
        Log.Info("Levels data loaded " + lines.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var line in lines) loadLine(line);
    }

    /// <summary>Enters one "key=value" definition; the key's words decide what it defines.</summary>
    public void loadLine(string line)
    {
        if (!GameUtils.splitKeyValue(line, out var key, out var value)) return;
        if (key.Contains("level", StringComparison.Ordinal)) levels.Add(parseLevel(value));
        else if (key == "local" || key == "empty" || key.Contains("bot", StringComparison.Ordinal)) bots.TryAdd(key, parseCharacter(value));
        else if (key.Contains("rule", StringComparison.Ordinal)) rules.TryAdd(key, parseRule(value));
        else if (key.Contains("goal", StringComparison.Ordinal)) goals.TryAdd(key, parseGoal(value));
    }

    public LevelData? getLevel(int index) => index >= 0 && index < levels.Count ? levels[index] : null;

    private static BotCharacterData parseCharacter(string value)
    {
        var parts = value.Split('|');
        var character = new BotCharacterData();
        if (parts.Length != 5) return character;
        // decimal points in the resource are periods whatever the device's language (en-US)
        if (!float.TryParse(parts[0], NumberStyles.Float, GameUtils.Culture, out character.velka)) character.velka = 0.25f;
        if (!float.TryParse(parts[1], NumberStyles.Float, GameUtils.Culture, out character.follower)) character.follower = 0.5f;
        character.id = parts[2];
        character.country_code = parts[3];
        character.name = parts[4];
        return character;
    }

    private static GAME_RULES parseRule(string value) => value switch
    {
        "palifico" => GAME_RULES.PALIFICO,
        "reversa" => GAME_RULES.REVERSA,
        "calza" => GAME_RULES.CALZA,
        _ => GAME_RULES.NONE,
    };

    private static GoalData parseGoal(string value)
    {
        var parts = value.Split('|');
        if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            return new GoalData();
        return new GoalData { index = index, description = parts[1], englishDescription = parts[2] };
    }

    private LevelData parseLevel(string value)
    {
        var level = new LevelData();
        var parts = value.Split('|');
        if (parts.Length != 7) return level;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            // a level whose id is not a number keeps its place with nothing set
            Log.Warning("Campaign level with a bad id: " + value);
            return level;
        }
        var dice = new List<int>();
        foreach (var piece in splitList(parts[3]))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count < 0)
            {
                Log.Warning("Campaign level with a bad dice count: " + value);
                return level;
            }
            dice.Add(count);
        }
        level.id = id;
        level.type = parts[1] == "auction" ? GAME_TYPE.AUCTION : GAME_TYPE.TURNS;
        level.players = [.. splitList(parts[2]).Select(k => bots.GetValueOrDefault(k))];
        level.total_dice_per_players = [.. dice];
        level.goals = [.. splitList(parts[4]).Select(k => goals.GetValueOrDefault(k))];
        level.rules = [.. splitList(parts[5]).Select(k => rules.GetValueOrDefault(k, GAME_RULES.PALIFICO))];
        level.popup_message = parts[6];
        return level;
    }

    private static string[] splitList(string text) => text.Length == 0 ? [] : text.Split(',');
}

/// <summary>One campaign level, addressed by its position in the campaign.</summary>
public class LevelData : ISavedGameLevel
{
    public int id;
    public bool available;
    public GAME_TYPE type;
    public BotCharacterData?[] players = [];
    public int[] total_dice_per_players = [];
    public GoalData?[] goals = [];
    public GAME_RULES[] rules = [];
    public string popup_message = "";

    /// <summary>Whether the level shows a message when its match starts.</summary>
    public bool hasPopupMessage => popup_message.Length > 0 && popup_message != "none";

    public int getTotalPlayers() => total_dice_per_players.Count(d => d > 0);

    public int getHighestDicePerPlayer() => total_dice_per_players.Length == 0 ? 0 : total_dice_per_players.Max();

    /// <summary>The first goal of the level whose bit equals <paramref name="id"/>.</summary>
    public GoalData? getGoalByID(uint id) => goals.FirstOrDefault(g => g is not null && GameData.getGoalID(g.index) == id);

    public SavedSeatCharacter? getSeatCharacter(int seat)
    {
        if (seat < 0 || seat >= players.Length || players[seat] is not { } c) return null;
        return new SavedSeatCharacter(c.id, c.name, c.country_code);
    }

    public string? getGoalDescriptionKey(uint goalId) => getGoalByID(goalId)?.description;
}

/// <summary>The saved game's goal test for a campaign goal.</summary>
public static class GameDataGoals
{
    /// <summary>Whether the bit of the goal's number is set in the saved game's goals.</summary>
    public static bool hasGoalAchieved(this GameData game, GoalData goal) => game.hasGoalAchievedIndex(goal.index);
}
