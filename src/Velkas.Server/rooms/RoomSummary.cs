using static Velkas.Rules.TableLimits;

namespace Velkas.Server;

/// <summary>An immutable picture of a room that the room publishes for look-ups, matchmaking and reconnection.</summary>
public sealed record RoomSummary(
    uint id,
    byte mode,
    ushort buyin,
    byte status,
    bool isPublic,
    string name,
    string[] playerIds,
    byte seated,
    byte spectators,
    byte playersStarted,
    byte tableDice,
    byte wave,
    ushort decisions,
    string[] findLines)
{

    public bool isWaiting => Velkas.Rules.GameUtils.isGameWaitingToStart(status) || Velkas.Rules.GameUtils.isGameStarting(status);

    public bool hasFreeSeat => seated < SEATS;
}
