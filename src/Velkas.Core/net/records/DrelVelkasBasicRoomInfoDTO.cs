using Velkas.Rules;

namespace Velkas.Net;

/// <summary>
/// A room the player may join or re-join (GET_EXISTING_ROOM, GET_ROOM_INFO,
/// GET_EXISTING_ROOM_AS_SPECTATOR).
/// </summary>
[FromServer<RequestVelkasBasicRoomInfo>(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM)]
[FromServer<RequestVelkasBasicRoomInfo>(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO)]
[FromServer<RequestVelkasBasicRoomInfo>(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR)]
public sealed class DrelVelkasBasicRoomInfoDTO : DrelServerPackageBaseDTO
{
    // rooms below this id are private tables
    private const uint FIRST_PUBLIC_ROOM_ID = 100_000;

    /// <summary>The answer carried no room; the other fields keep their defaults.</summary>
    public bool empty;

    public uint id;
    public ushort buyin;
    public byte status;
    public byte mode;
    public byte total_players;
    public string name = "";

    /// <summary>Account ids of the room's players.</summary>
    public string[] players_ids = [];

    /// <summary>The local player sits in the room and it is running or waiting to start.</summary>
    public bool reconnecting;

    /// <summary>Set by the client for the spectator answer.</summary>
    public bool AsSpectator;

    public DrelVelkasBasicRoomInfoDTO(RequestVelkasBasicRoomInfo r, string playerID) : base(r)
    {
        reconnecting = false;
        empty = r.empty;
        if (empty) return;
        name = r.name;
        id = r.id;
        buyin = r.buyin;
        status = r.status;
        mode = r.mode;
        total_players = r.total_players;
        players_ids = r.facebook_ids.Split(',');
        // an empty local id (no account yet) is nobody, even against an empty id list
        reconnecting = !string.IsNullOrEmpty(playerID) && containsID(playerID) && (GameUtils.isGameRunning(status) || GameUtils.isGameWaitingToStart(status));
    }

    public bool containsID(string ID) => Array.IndexOf(players_ids, ID) >= 0;

    public bool isGameRunning() => GameUtils.isGameRunning(status);

    public bool isPrivate() => id < FIRST_PUBLIC_ROOM_ID;
}
