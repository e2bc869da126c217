namespace Velkas.App.Services;

/// <summary>
/// The saved offline game and the player's profile as the end of an offline game needs them: the campaign
/// level's stars, the coins an offline game costs, and the saves.
/// </summary>
public interface IOfflineGameRecords
{
    /// <summary>The saved game is a campaign level (not a practice game).</summary>
    bool isCampaignLevel { get; }

    /// <summary>The game is the replay of the built-in recorded game.</summary>
    bool isReplay { get; }

    /// <summary>Whether goal 0, 1 or 2 of the level was reached in this game.</summary>
    bool isLevelGoalReached(int goal);

    /// <summary>Marks the level's progress record completed with these stars.</summary>
    void markLevelCompleted(bool star1, bool star2, bool star3);

    /// <summary>Takes coins from the player; the balance never goes below 0.</summary>
    void substractCoins(long amount);

    /// <summary>Submits the progress of this game: the level's record for a campaign level, none for a practice game.</summary>
    void submitProgression();

    void savePlayer();

    void clearSavedGame();
}

/// <summary>Records nothing; in place until the saved data is attached.</summary>
public sealed class NoOfflineGameRecords : IOfflineGameRecords
{
    public static readonly NoOfflineGameRecords instance = new();

    public bool isCampaignLevel => false;
    public bool isReplay => false;
    public bool isLevelGoalReached(int goal) => false;

    public void markLevelCompleted(bool star1, bool star2, bool star3)
    {
    }

    public void substractCoins(long amount)
    {
    }

    public void submitProgression()
    {
    }

    public void savePlayer()
    {
    }

    public void clearSavedGame()
    {
    }
}
