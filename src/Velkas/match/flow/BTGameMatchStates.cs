namespace Velkas.Match.Flow;

/// <summary>The steps of one round in the match graph's "MatchState".</summary>
public enum BTGameMatchStates
{
    MoveCameraToDropPosition = 0,
    RollDiceAnimation = 1,
    SortDicePositions = 2,
    MoveCameraToBiddingPosition = 3,
    AllPlayersBidding = 4,
    RevealDiceResults = 5,
    CheckEndOfGame = 6,
    GameOverCeremony = 7,
}

/// <summary>"GameState" of a finished game, beside <see cref="Velkas.Rules.BTGameStates"/>.</summary>
public static class GameStateValues
{
    public const int FINISHED = 3;
}
