namespace Velkas.Net;

// The room status groups the room records answer with (the status numbers are GameUtils' STATUS_*).
internal static class RoomStatus
{
    private const byte WAITING_FOR_ACTION = 2;
    private const byte NEW_GAME_STARTED = 4;
    private const byte ROLLING_DICE = 8;
    private const byte BREAK_TIME = 9;

    public static bool isRunning(byte status) =>
        status is WAITING_FOR_ACTION or NEW_GAME_STARTED or ROLLING_DICE or BREAK_TIME;

    public static bool isWaitingToStart(byte status) => status < WAITING_FOR_ACTION;

    public static bool isRollingDice(byte status) => status == ROLLING_DICE;
}
