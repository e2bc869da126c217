using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

/// <summary>
/// The typed builders of the packages the server sends (the game server and the offline server), one per
/// declared code, named after it: <c>ServerPackages.SET_TURN(turn)</c>. The packages declared here have no
/// record: the client's handler reads their parser, or drops them.
/// </summary>
[FromServer(PACKAGE_TYPE_IDENTIFY, typeof(RequestByteAndString), "version", "text")]
[FromServer(PACKAGE_TYPE_SEND_TEXT, typeof(RequestByteAndString), "seat", "text")]
[FromServer(PACKAGE_TYPE_SERVER_STATUS, typeof(RequestString), "text")]
[FromServer(PACKAGE_TYPE_PING, typeof(RequestString), "text")]
[FromServer(PACKAGE_TYPE_GET_BIRTH_TIME, typeof(RequestBase))]
[FromServer(PACKAGE_TYPE_TAKE_ONE_OUT_FROM_JAIL, typeof(Request1Byte), "value")]
[FromServer(PACKAGE_TYPE_IDENTIFIED, typeof(RequestBase))]
[FromServer(PACKAGE_TYPE_SERVER_STATUS_SIMPLE, typeof(RequestString), "text")]
[FromServer(PACKAGE_TYPE_REFRESH_PLAYER_PROFILE, typeof(RequestString), "text")]
[FromServer(PACKAGE_TYPE_SET_SERVER_TOO_BUSY, typeof(Request1Byte), "value")]
[FromServer(PACKAGE_TYPE_SET_PLAYER_PROGRESS_LEVEL, typeof(Request1Byte), "value")]
[FromServer(PACKAGE_TYPE_ACQUIRE_POWERUP, typeof(Request2Byte), "value", "value2")]
[FromServer(PACKAGE_TYPE_GAME_BRIDGE_RESPONSE, typeof(RequestUintAndString), "value", "text")]
[FromServer(PACKAGE_TYPE_GET_PLAYER_DATA_FROM_MASTER, typeof(RequestByteAndString), "value", "text")]
[FromServer(PACKAGE_TYPE_REFRESH_PLAYER_DATA_FROM_DATABASE, typeof(RequestBase))]
[FromServer(PACKAGE_TYPE_FRIEND_ONLINE, typeof(RequestDoubleAndString), "friend_id", "nickname")]
[FromServer(PACKAGE_TYPE_SET_SERVER_PARTY, typeof(Request1Byte), "value")]
[FromServer(PACKAGE_TYPE_SET_MACHINE_LEARNING_RECORDING, typeof(Request1Byte), "value")]
[FromServer(PACKAGE_TYPE_BUY_SKIP_TURN, typeof(RequestBase))]
[FromServer(PACKAGE_TYPE_SWITCH_SERVER_ENDPOINT, typeof(RequestShortAndString), "port", "host")]
[FromServer(PACKAGE_TYPE_FORCE_REFRESH_FACEBOOK_PROFILE, typeof(RequestBase))]
[FromServer(PACKAGE_TYPE_GAME_SPEC_UINT, typeof(RequestByteAndUint), "key", "value")]
[FromServer(PACKAGE_TYPE_NEW_FOLLOWER_NOTIFICATION, typeof(RequestBase))]
[FromServer(PACKAGE_TYPE_CONNECTION_TOKEN, typeof(RequestString), "text")]
[FromServer(PACKAGE_TYPE_RUVORUDI_TICKET_NUMBER, typeof(RequestUintUint), "ticket", "seconds_ago")]
[FromServer(PACKAGE_TYPE_RUVORUDI_TICKET_RESULT, typeof(RequestUintUintAndString), "ticket", "seconds_ago", "text")]
[FromServer(PACKAGE_TYPE_DICE_ANIMATION_ENDED, typeof(RequestBase))]
[FromServer(PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED, typeof(RequestBase))]
public static partial class ServerPackages
{
    // the spectator list is written from its lines, not from a parser's values
    /// <summary>SPECTATOR_ROOM_LIST (159). Received as <see cref="DrelSpectatorListDTO"/>.</summary>
    public static byte[] SPECTATOR_ROOM_LIST(byte seatCode, IReadOnlyList<string?> spectatorLines) =>
        PackageFormatter.make(PACKAGE_TYPE_SPECTATOR_ROOM_LIST, seatCode, spectatorLines);
}
