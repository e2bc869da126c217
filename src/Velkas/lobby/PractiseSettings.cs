using Velkas.Rules;

namespace Velkas.Lobby;

/// <summary>
/// The choices of the practice set-up: bots on, dice per player, game mode and rules. At least one bot is always
/// on, and auction mode never carries rules.
/// </summary>
public sealed class PractiseSettings
{
    public const int BOTS = 4;
    public const int TURNS = 0, AUCTION = 1;
    public const int ALL_RULES = (int)(VelkasGameModel.RULE_PALIFICO | VelkasGameModel.RULE_REVERSE | VelkasGameModel.RULE_CALZA);

    /// <summary>Presets by "offlineSetupIndex": bots and dice per player by position.</summary>
    public static (int[] bots, int[] dice) presetsFor(int setupIndex) => setupIndex switch
    {
        < 2 => ([1, 1, 1, 2, 2, 2, 3, 4, 2, 3, 4], [2, 3, 5, 1, 2, 3, 2, 5, 4, 3, 2]),
        2 => ([2, 2, 3, 3, 4, 4, 3, 4, 3], [4, 5, 3, 4, 2, 3, 4, 4, 5]),
        _ => ([3, 4, 4], [5, 5, 5]),
    };

    public int setupindex;
    public int diceIndex;
    public int gameModeIndex;
    public int rules;
    public readonly bool[] bots = new bool[BOTS];

    public bool isAuction => gameModeIndex == AUCTION;

    public int getBotsAmount() => bots.Count(b => b);

    /// <summary>
    /// A fresh preset: all bots off, a preset of the table drawn with <paramref name="random"/>, turns mode, and all
    /// three rules with probability one half.
    /// </summary>
    public void drawPreset(int setupIndex, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        setupindex = setupIndex;
        Array.Fill(bots, false);
        rules = 0;
        var (presetBots, presetDice) = presetsFor(setupIndex);
        var k = random.Next(presetBots.Length);
        setBotsAtRandom(presetBots[k], random);
        diceIndex = presetDice[k] - 1;
        gameModeIndex = TURNS;
        if (random.Next(2) == 0) rules = ALL_RULES;
    }

    /// <summary>Switches on <paramref name="amount"/> distinct bots: a drawn bot that is on passes to the next one.</summary>
    public void setBotsAtRandom(int amount, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        amount = Math.Clamp(amount, 0, BOTS);
        for (var n = 0; n < amount; n++)
        {
            var i = random.Next(BOTS);
            while (bots[i]) i = (i + 1) % BOTS;
            bots[i] = true;
        }
    }

    public void diceClick(int index) => diceIndex = Math.Clamp(index, 0, 4);

    public void gameModeClick(int index)
    {
        gameModeIndex = index == AUCTION ? AUCTION : TURNS;
        if (isAuction) rules = 0;
    }

    /// <summary>Ignored in auction mode; toggles the rule bit otherwise.</summary>
    public void rulesClick(int rule)
    {
        if (isAuction) return;
        rules ^= rule;
    }

    /// <summary>False (nothing changes) when it would switch off the last bot that is on.</summary>
    public bool toggleBotOnOff(int index)
    {
        if (index is < 0 or >= BOTS) return false;
        if (bots[index] && getBotsAmount() == 1) return false;
        bots[index] = !bots[index];
        return true;
    }

    /// <summary>Minutes: bots × dice, × 0.8 rounded down in auction mode, × 1.1 rounded half to even with calza.</summary>
    public int estimatedTime()
    {
        float time = getBotsAmount() * (diceIndex + 1);
        if (isAuction) time = MathF.Floor(time * 0.8f);
        if ((rules & (int)VelkasGameModel.RULE_CALZA) != 0) time = MathF.Round(time * 1.1f, MidpointRounding.ToEven);
        return (int)time;
    }

    /// <summary>The saved level index of the game: 111 + 10 × dice index, plus 1 in turns mode.</summary>
    public int levelIndex() => 100 + generateGameCode();

    public int generateGameCode() => 11 + 10 * diceIndex + (isAuction ? 0 : 1);
}
