namespace Velkas.Rules;

public static partial class GameUtils
{
    /// <summary>Whether the dice costume <paramref name="die"/> may be equipped after <paramref name="games_completed"/> games, today.</summary>
    public static bool canBeEquip(byte die, int games_completed) => canBeEquip(die, games_completed, DateTime.Now);

    /// <summary>The unlock rule on a given date (the server judges by its own).</summary>
    public static bool canBeEquip(byte die, int games_completed, DateTime localDate)
    {
        switch (die)
        {
            case 0 or 31 or 34 or 50 or 54 or 56:
                return true;
            case 49:
                // the Halloween costume: only from October 29 to November 1
                return (localDate.Month == 10 && localDate.Day >= 29) || (localDate.Month == 11 && localDate.Day == 1);
            case >= 57:
                return false;
        }
        return games_completed >= GamesToUnlock(die);
    }

    private static int GamesToUnlock(byte die) => die switch
    {
        <= 2 => 5,
        <= 8 => 10,
        <= 16 => 20,
        <= 23 => 30,
        <= 30 => 50,
        <= 38 => 70,
        <= 43 => 90,
        <= 47 => 100,
        _ => 120,
    };
}
