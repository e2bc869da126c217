namespace Velkas.App.Platform;

/// <summary>The set-up values that the next match scene reads when it starts.</summary>
public interface IMatchEntry
{
    int mainMenuTotalPlayers { get; set; }
    int mainMenuDicePerPlayer { get; set; }
    /// <summary>True: turns mode; false: auction mode.</summary>
    bool mainMenuTurnsMode { get; set; }
    /// <summary>The next match scene starts a new game from these values.</summary>
    bool mainMenuSetup { get; set; }
    int tutorialCounter { get; set; }
}

/// <summary>A plain holder of the set-up values, in place until the match model takes them.</summary>
public sealed class MatchEntryValues : IMatchEntry
{
    public static readonly MatchEntryValues instance = new();

    public int mainMenuTotalPlayers { get; set; } = 5;
    public int mainMenuDicePerPlayer { get; set; } = 5;
    public bool mainMenuTurnsMode { get; set; } = true;
    public bool mainMenuSetup { get; set; }
    public int tutorialCounter { get; set; }
}
