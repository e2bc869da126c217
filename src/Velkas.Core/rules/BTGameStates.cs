/*
 * Names the match states; an unset variable reads as StartNewGame, value 0.
 */
namespace Velkas.Rules;

public enum BTGameStates
{
    StartNewGame = 0,
    MatchCicle = 1,
}
