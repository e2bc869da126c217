using System.Globalization;
using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

/// <summary>
/// The values of one package from a client, copied out of the reused parser so that it can travel as a
/// message: what the game server's sessions and rooms handle. One record per meaning, declared below with
/// the codes that carry it; the client builds the same packages with <see cref="ClientPackages"/>.
/// </summary>
public abstract partial record ClientPackage
{
    /// <summary>The package type code.</summary>
    public byte type { get; init; }

    /// <summary>The record of a completed parser; null for a package without one (voice frames).</summary>
    public static partial ClientPackage? from(IRequest req);

    public sealed override string ToString() => getPackageName(type) ?? type.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A package without payload: a request, a confirmation or a vote.</summary>
[FromClient(PACKAGE_TYPE_LEAVE_ROOM, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_SET_WILD_DICE, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_FORCE_TO_START, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_GET_ONLINE_PLAYERS, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_TURN_SECONDS_LEFT, typeof(RequestBase), VirtualHost = true)]
[FromClient(PACKAGE_TYPE_SECONDS_LEFT_TO_WEEKEND_TABLE, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_COLLECT_REWARD, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_FOLLOW_LISTS, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_GET_RUVORUDI_TICKETS, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_GET_RUVORUDI_RESULTS, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED, typeof(RequestBase))]
[FromClient(PACKAGE_TYPE_DICE_ANIMATION_ENDED, typeof(RequestBase), VirtualHost = true)]
[FromClient(PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED, typeof(RequestBase))]
public sealed record EmptyPackage : ClientPackage;

/// <summary>
/// A text: chat line, ping, nickname, address, e-mail, device id, a player id (poke, profile, unfollow,
/// remove follower), a search or a clip reference.
/// </summary>
[FromClient(PACKAGE_TYPE_SEND_TEXT, typeof(RequestString), Cap = 512)]
[FromClient(PACKAGE_TYPE_PING, typeof(RequestString), VirtualHost = true, Cap = 64)]
[FromClient(PACKAGE_TYPE_NICKNAME, typeof(RequestString), Cap = 128)]
[FromClient(PACKAGE_TYPE_ADDRESS, typeof(RequestString), VirtualHost = true, Cap = 64)]
[FromClient(PACKAGE_TYPE_EMAIL, typeof(RequestString))]
[FromClient(PACKAGE_TYPE_POKE_PLAYER, typeof(RequestString))]
[FromClient(PACKAGE_TYPE_SUBMIT_DEVICE_ID, typeof(RequestString), Cap = 128)]
[FromClient(PACKAGE_TYPE_GET_PLAYER_INFO, typeof(RequestString))]
[FromClient(PACKAGE_TYPE_UNFOLLOW_PLAYER, typeof(RequestString))]
[FromClient(PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER, typeof(RequestString))]
[FromClient(PACKAGE_TYPE_SEARCH_STR, typeof(RequestString))]
[FromClient(PACKAGE_TYPE_VIDEOCLIP, typeof(RequestString))]
public sealed record TextPackage(string text) : ClientPackage;

/// <summary>IDENTIFY: the protocol version, then the player id (first) or the digest (second).</summary>
[FromClient(PACKAGE_TYPE_IDENTIFY, typeof(RequestByteAndString), Cap = 1 + 96)]
public sealed record IdentifyPackage(byte version, string text) : ClientPackage;

/// <summary>PLAYER_MADE_DECISION: amount (0: challenge), face number (8 for a challenge), own seat, calza flag.</summary>
[FromClient(PACKAGE_TYPE_PLAYER_MADE_DECISION, typeof(Request4Byte), VirtualHost = true)]
public sealed record DecisionPackage(byte amount, byte face, byte seat, byte calza) : ClientPackage;

/// <summary>SET_DIRECTION: own seat and the direction flag (1: clockwise).</summary>
[FromClient(PACKAGE_TYPE_SET_DIRECTION, typeof(Request2Byte), VirtualHost = true)]
public sealed record DirectionPackage(byte seat, byte clockwise) : ClientPackage;

/// <summary>REROLL_INGAME_DICE and SKIP_TURN: own seat.</summary>
[FromClient(PACKAGE_TYPE_REROLL_INGAME_DICE, typeof(Request1Byte), VirtualHost = true)]
[FromClient(PACKAGE_TYPE_SKIP_TURN, typeof(Request1Byte), VirtualHost = true)]
public sealed record SeatPackage(byte seat) : ClientPackage;

/// <summary>AUTO_PLAY: on (1) or off (0).</summary>
[FromClient(PACKAGE_TYPE_AUTO_PLAY, typeof(Request1Byte))]
public sealed record AutoPlayPackage(byte active) : ClientPackage;

/// <summary>A choice by number: the leaderboard kind, a die to equip or buy, the offline-chat notice (0).</summary>
[FromClient(PACKAGE_TYPE_LEADERBOARD, typeof(Request1Byte))]
[FromClient(PACKAGE_TYPE_EQUIP_DIE, typeof(Request1Byte))]
[FromClient(PACKAGE_TYPE_BUY_DIE, typeof(Request1Byte))]
[FromClient(PACKAGE_TYPE_NOTIFY_OFFLINE_CHAT, typeof(Request1Byte))]
public sealed record ChoicePackage(byte index) : ClientPackage;

/// <summary>EMOTION_ICON: the icon and an extra byte (0).</summary>
[FromClient(PACKAGE_TYPE_EMOTION_ICON, typeof(Request2Byte))]
public sealed record EmotionPackage(byte icon, byte extra) : ClientPackage;

/// <summary>ROOM_AVAILABILITY: the tables of one mode and buy-in.</summary>
[FromClient(PACKAGE_TYPE_ROOM_AVAILABILITY, typeof(RequestByteShort))]
public sealed record AvailabilityPackage(byte mode, ushort buyin) : ClientPackage;

/// <summary>GET_ROOM_INFO: a room by id.</summary>
[FromClient(PACKAGE_TYPE_GET_ROOM_INFO, typeof(RequestUint))]
public sealed record RoomInfoPackage(uint room_id) : ClientPackage;

/// <summary>CONVERT_TICKETS and BUY_RUVORUDI_TICKET: an amount or a ticket number.</summary>
[FromClient(PACKAGE_TYPE_CONVERT_TICKETS, typeof(RequestUint))]
[FromClient(PACKAGE_TYPE_BUY_RUVORUDI_TICKET, typeof(RequestUint))]
public sealed record AmountPackage(uint amount) : ClientPackage;

/// <summary>ENTER_ROOM, REENTER_ROOM and ENTER_ROOM_AS_SPECTATOR: the room id and the seat wished for.</summary>
[FromClient(PACKAGE_TYPE_ENTER_ROOM, typeof(RequestUintAndByte))]
[FromClient(PACKAGE_TYPE_REENTER_ROOM, typeof(RequestUintAndByte))]
[FromClient(PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR, typeof(RequestUintAndByte))]
public sealed record EnterRoomPackage(uint room_id, byte seat) : ClientPackage;

/// <summary>FACEBOOK_FRIEND_UINT64: a friend's social-network id.</summary>
[FromClient(PACKAGE_TYPE_FACEBOOK_FRIEND_UINT64, typeof(RequestUlong))]
public sealed record FriendPackage(ulong friend_id) : ClientPackage;

/// <summary>PLAYER_EXTRA_PROFILE_DATA: a PLAYER_EXTRA_* index and its value.</summary>
[FromClient(PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA, typeof(RequestByteAndString))]
public sealed record ProfileDataPackage(byte index, string value) : ClientPackage;

/// <summary>FOLLOW_PLAYER and MUTE_PLAYER: a flag (1: on) and the other player's id.</summary>
[FromClient(PACKAGE_TYPE_FOLLOW_PLAYER, typeof(RequestByteAndString))]
[FromClient(PACKAGE_TYPE_MUTE_PLAYER, typeof(RequestByteAndString))]
public sealed record PlayerFlagPackage(byte active, string player_id) : ClientPackage;

/// <summary>
/// CREATE_ROOM, CREATE_ROOM_AS_SPECTATOR and FIND_ANY_ROOM: mode and buy-in (0 and 0: any), a room id (for
/// FIND_ANY_ROOM the page), and a text (the invited friends' ids, comma-separated, or empty).
/// </summary>
[FromClient(PACKAGE_TYPE_CREATE_ROOM, typeof(RequestByteShortUintAndString), Cap = RequestFactoryFromClient.LARGEST_CAP)]
[FromClient(PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, typeof(RequestByteShortUintAndString), Cap = RequestFactoryFromClient.LARGEST_CAP)]
[FromClient(PACKAGE_TYPE_FIND_ANY_ROOM, typeof(RequestByteShortUintAndString), Cap = RequestFactoryFromClient.LARGEST_CAP)]
public sealed record RoomRequestPackage(byte mode, ushort buyin, uint room_id, string text) : ClientPackage;

/// <summary>
/// The typed builders of the packages the client sends, one per declared code, named after it:
/// <c>ClientPackages.PLAYER_MADE_DECISION(amount, face, seat, calza)</c>. The packages declared here have
/// no record on the game server.
/// </summary>
[FromClient(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, typeof(RequestBytes), "bytes", Cap = 2048)]
public static partial class ClientPackages;
