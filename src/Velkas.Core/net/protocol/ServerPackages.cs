using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

/// <summary>
/// The typed builders of the packages the server sends (the game server and the offline server), one per
/// declared code, named after it: <c>ServerPackages.SET_TURN(turn)</c>. The packages declared here have no
/// record: the client's handler reads their parser, or drops them.
/// </summary>
[FromServer<RequestByteAndString>(PACKAGE_TYPE_IDENTIFY, "version", "text")]
[FromServer<RequestByteAndString>(PACKAGE_TYPE_SEND_TEXT, "seat", "text")]
[FromServer<RequestString>(PACKAGE_TYPE_SERVER_STATUS, "text")]
[FromServer<RequestString>(PACKAGE_TYPE_PING, "text")]
[FromServer<RequestBase>(PACKAGE_TYPE_GET_BIRTH_TIME)]
[FromServer<Request1Byte>(PACKAGE_TYPE_TAKE_ONE_OUT_FROM_JAIL, "value")]
[FromServer<RequestBase>(PACKAGE_TYPE_IDENTIFIED)]
[FromServer<RequestString>(PACKAGE_TYPE_SERVER_STATUS_SIMPLE, "text")]
[FromServer<RequestString>(PACKAGE_TYPE_REFRESH_PLAYER_PROFILE, "text")]
[FromServer<Request1Byte>(PACKAGE_TYPE_SET_SERVER_TOO_BUSY, "value")]
[FromServer<Request1Byte>(PACKAGE_TYPE_SET_PLAYER_PROGRESS_LEVEL, "value")]
[FromServer<Request2Byte>(PACKAGE_TYPE_ACQUIRE_POWERUP, "value", "value2")]
[FromServer<RequestUintAndString>(PACKAGE_TYPE_GAME_BRIDGE_RESPONSE, "value", "text")]
[FromServer<RequestByteAndString>(PACKAGE_TYPE_GET_PLAYER_DATA_FROM_MASTER, "value", "text")]
[FromServer<RequestBase>(PACKAGE_TYPE_REFRESH_PLAYER_DATA_FROM_DATABASE)]
[FromServer<RequestDoubleAndString>(PACKAGE_TYPE_FRIEND_ONLINE, "friend_id", "nickname")]
[FromServer<Request1Byte>(PACKAGE_TYPE_SET_SERVER_PARTY, "value")]
[FromServer<Request1Byte>(PACKAGE_TYPE_SET_MACHINE_LEARNING_RECORDING, "value")]
[FromServer<RequestBase>(PACKAGE_TYPE_BUY_SKIP_TURN)]
[FromServer<RequestShortAndString>(PACKAGE_TYPE_SWITCH_SERVER_ENDPOINT, "port", "host")]
[FromServer<RequestBase>(PACKAGE_TYPE_FORCE_REFRESH_FACEBOOK_PROFILE)]
[FromServer<RequestByteAndUint>(PACKAGE_TYPE_GAME_SPEC_UINT, "key", "value")]
[FromServer<RequestBase>(PACKAGE_TYPE_NEW_FOLLOWER_NOTIFICATION)]
[FromServer<RequestString>(PACKAGE_TYPE_CONNECTION_TOKEN, "text")]
[FromServer<RequestUintUint>(PACKAGE_TYPE_RUVORUDI_TICKET_NUMBER, "ticket", "seconds_ago")]
[FromServer<RequestUintUintAndString>(PACKAGE_TYPE_RUVORUDI_TICKET_RESULT, "ticket", "seconds_ago", "text")]
[FromServer<RequestBase>(PACKAGE_TYPE_DICE_ANIMATION_ENDED)]
[FromServer<RequestBase>(PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED)]
public static partial class ServerPackages
{
    // the spectator list is written from its lines, not from a parser's values
    /// <summary>SPECTATOR_ROOM_LIST (159). Received as <see cref="DrelSpectatorListDTO"/>.</summary>
    public static byte[] SPECTATOR_ROOM_LIST(byte seatCode, IReadOnlyList<string?> spectatorLines) =>
        PackageFormatter.make(PACKAGE_TYPE_SPECTATOR_ROOM_LIST, seatCode, spectatorLines);
}
