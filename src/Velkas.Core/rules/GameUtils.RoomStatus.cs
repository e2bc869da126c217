/*
 * Defines the status byte of a room and sorts its values into phases through simple predicates.
 * The phases are not a full partition: STATUS_INSUFICIENT_PLAYERS satisfies none of the
 * predicates, and a new status value must be added to the right one by hand.
 */
namespace Velkas.Rules;

public static partial class GameUtils
{
    // the status byte of the room records
    public const byte STATUS_IDLE = 0;
    public const byte STATUS_WAITING_FOR_PLAYERS = 1;
    public const byte STATUS_WAITING_FOR_ACTION = 2;
    public const byte STATUS_WINNER_SHOW = 3;
    public const byte STATUS_NEW_GAME_STARTED = 4;
    public const byte STATUS_STARTING_A_NEW_GAME = 5;
    public const byte STATUS_INSUFICIENT_PLAYERS = 6;
    public const byte STATUS_DESTROYED = 7;
    public const byte STATUS_ROLLING_DICE = 8;
    public const byte STATUS_BREAK_TIME = 9;

    public static bool isGameRunning(byte status) =>
        status is STATUS_WAITING_FOR_ACTION or STATUS_NEW_GAME_STARTED or STATUS_ROLLING_DICE or STATUS_BREAK_TIME;

    public static bool isGameFinished(byte status) => status is STATUS_WINNER_SHOW or STATUS_DESTROYED;

    public static bool isGameStarting(byte status) => status == STATUS_STARTING_A_NEW_GAME;

    public static bool isGameWaitingToStart(byte status) => status is STATUS_IDLE or STATUS_WAITING_FOR_PLAYERS;

    /// <summary>
    /// Rolling also counts as running, so code that treats it apart must test it before
    /// isGameRunning.
    /// </summary>
    public static bool isGameRollingDice(byte status) => status == STATUS_ROLLING_DICE;
}
