namespace Velkas.App.Services;

/// <summary>What the match reports to analytics: the start and end of a match and the screens it passes.</summary>
public interface IMatchAnalytics
{
    /// <param name="gameType">"NewTurnsMode" or "NewAuctionMode".</param>
    void StartSession(string gameType, byte totalActivePlayers, int totalDice, bool isOnline);

    void StopSession(bool success);

    void LogScreen(string title);
}

/// <summary>Reports nothing; in place until the analytics service is attached.</summary>
public sealed class NoMatchAnalytics : IMatchAnalytics
{
    public static readonly NoMatchAnalytics instance = new();

    public void StartSession(string gameType, byte totalActivePlayers, int totalDice, bool isOnline)
    {
    }

    public void StopSession(bool success)
    {
    }

    public void LogScreen(string title)
    {
    }
}
