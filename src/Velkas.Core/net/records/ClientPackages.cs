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
[FromClient<RequestBase>(PACKAGE_TYPE_LEAVE_ROOM, VirtualHost = true)]
[FromClient<RequestBase>(PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN)]
[FromClient<RequestBase>(PACKAGE_TYPE_SET_WILD_DICE)]
[FromClient<RequestBase>(PACKAGE_TYPE_TOPUP_ROLLS)]
[FromClient<RequestBase>(PACKAGE_TYPE_FORCE_TO_START)]
[FromClient<RequestBase>(PACKAGE_TYPE_GET_ONLINE_PLAYERS)]
[FromClient<RequestBase>(PACKAGE_TYPE_TURN_SECONDS_LEFT, VirtualHost = true)]
[FromClient<RequestBase>(PACKAGE_TYPE_SECONDS_LEFT_TO_WEEKEND_TABLE)]
[FromClient<RequestBase>(PACKAGE_TYPE_COLLECT_REWARD)]
[FromClient<RequestBase>(PACKAGE_TYPE_FOLLOW_LISTS)]
[FromClient<RequestBase>(PACKAGE_TYPE_GET_RUVORUDI_TICKETS)]
[FromClient<RequestBase>(PACKAGE_TYPE_GET_RUVORUDI_RESULTS)]
[FromClient<RequestBase>(PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED)]
[FromClient<RequestBase>(PACKAGE_TYPE_DICE_ANIMATION_ENDED, VirtualHost = true)]
[FromClient<RequestBase>(PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED)]
public sealed record EmptyPackage : ClientPackage;

/// <summary>
/// A text: chat line, ping, nickname, address, e-mail, device id, a player id (poke, profile, unfollow,
/// remove follower), a search or a clip reference.
/// </summary>
[FromClient<RequestString>(PACKAGE_TYPE_SEND_TEXT, Cap = 512)]
[FromClient<RequestString>(PACKAGE_TYPE_PING, VirtualHost = true, Cap = 64)]
[FromClient<RequestString>(PACKAGE_TYPE_NICKNAME, Cap = 128)]
[FromClient<RequestString>(PACKAGE_TYPE_ADDRESS, VirtualHost = true, Cap = 64)]
[FromClient<RequestString>(PACKAGE_TYPE_EMAIL)]
[FromClient<RequestString>(PACKAGE_TYPE_POKE_PLAYER)]
[FromClient<RequestString>(PACKAGE_TYPE_SUBMIT_DEVICE_ID, Cap = 128)]
[FromClient<RequestString>(PACKAGE_TYPE_GET_PLAYER_INFO)]
[FromClient<RequestString>(PACKAGE_TYPE_UNFOLLOW_PLAYER)]
[FromClient<RequestString>(PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER)]
[FromClient<RequestString>(PACKAGE_TYPE_SEARCH_STR)]
[FromClient<RequestString>(PACKAGE_TYPE_VIDEOCLIP, Cap = ClipAddresses.MAX_LENGTH)]
public sealed record TextPackage(string text) : ClientPackage;

/// <summary>IDENTIFY: the protocol version, then the player id (first) or the digest (second).</summary>
[FromClient<RequestByteAndString>(PACKAGE_TYPE_IDENTIFY, Cap = 1 + 96)]
public sealed record IdentifyPackage(byte version, string text) : ClientPackage;

/// <summary>PLAYER_MADE_DECISION: amount (0: challenge), face number (8 for a challenge), own seat, calza flag.</summary>
[FromClient<Request4Byte>(PACKAGE_TYPE_PLAYER_MADE_DECISION, VirtualHost = true)]
public sealed record DecisionPackage(byte amount, byte face, byte seat, byte calza) : ClientPackage;

/// <summary>SET_DIRECTION: own seat and the direction flag (1: clockwise).</summary>
[FromClient<Request2Byte>(PACKAGE_TYPE_SET_DIRECTION, VirtualHost = true)]
public sealed record DirectionPackage(byte seat, byte clockwise) : ClientPackage;

/// <summary>REROLL_INGAME_DICE and SKIP_TURN: own seat.</summary>
[FromClient<Request1Byte>(PACKAGE_TYPE_REROLL_INGAME_DICE, VirtualHost = true)]
[FromClient<Request1Byte>(PACKAGE_TYPE_SKIP_TURN, VirtualHost = true)]
public sealed record SeatPackage(byte seat) : ClientPackage;

/// <summary>AUTO_PLAY: on (1) or off (0).</summary>
[FromClient<Request1Byte>(PACKAGE_TYPE_AUTO_PLAY)]
public sealed record AutoPlayPackage(byte active) : ClientPackage;

/// <summary>A choice by number: the leaderboard kind, a die to equip or buy, the offline-chat notice (0).</summary>
[FromClient<Request1Byte>(PACKAGE_TYPE_LEADERBOARD)]
[FromClient<Request1Byte>(PACKAGE_TYPE_EQUIP_DIE)]
[FromClient<Request1Byte>(PACKAGE_TYPE_BUY_DIE)]
[FromClient<Request1Byte>(PACKAGE_TYPE_NOTIFY_OFFLINE_CHAT)]
public sealed record ChoicePackage(byte index) : ClientPackage;

/// <summary>EMOTION_ICON: the icon and an extra byte (0).</summary>
[FromClient<Request2Byte>(PACKAGE_TYPE_EMOTION_ICON)]
public sealed record EmotionPackage(byte icon, byte extra) : ClientPackage;

/// <summary>ROOM_AVAILABILITY: the tables of one mode and buy-in.</summary>
[FromClient<RequestByteShort>(PACKAGE_TYPE_ROOM_AVAILABILITY)]
public sealed record AvailabilityPackage(byte mode, ushort buyin) : ClientPackage;

/// <summary>GET_ROOM_INFO: a room by id.</summary>
[FromClient<RequestUint>(PACKAGE_TYPE_GET_ROOM_INFO)]
public sealed record RoomInfoPackage(uint room_id) : ClientPackage;

/// <summary>CONVERT_TICKETS and BUY_RUVORUDI_TICKET: an amount or a ticket number.</summary>
[FromClient<RequestUint>(PACKAGE_TYPE_CONVERT_TICKETS)]
[FromClient<RequestUint>(PACKAGE_TYPE_BUY_RUVORUDI_TICKET)]
public sealed record AmountPackage(uint amount) : ClientPackage;

/// <summary>ENTER_ROOM, REENTER_ROOM and ENTER_ROOM_AS_SPECTATOR: the room id and the seat wished for.</summary>
[FromClient<RequestUintAndByte>(PACKAGE_TYPE_ENTER_ROOM)]
[FromClient<RequestUintAndByte>(PACKAGE_TYPE_REENTER_ROOM)]
[FromClient<RequestUintAndByte>(PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR)]
public sealed record EnterRoomPackage(uint room_id, byte seat) : ClientPackage;

/// <summary>FACEBOOK_FRIEND_UINT64: a friend's social-network id.</summary>
[FromClient<RequestUlong>(PACKAGE_TYPE_FACEBOOK_FRIEND_UINT64)]
public sealed record FriendPackage(ulong friend_id) : ClientPackage;

/// <summary>PLAYER_EXTRA_PROFILE_DATA: a PLAYER_EXTRA_* index and its value.</summary>
[FromClient<RequestByteAndString>(PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA)]
public sealed record ProfileDataPackage(byte index, string value) : ClientPackage;

/// <summary>FOLLOW_PLAYER and MUTE_PLAYER: a flag (1: on) and the other player's id.</summary>
[FromClient<RequestByteAndString>(PACKAGE_TYPE_FOLLOW_PLAYER)]
[FromClient<RequestByteAndString>(PACKAGE_TYPE_MUTE_PLAYER)]
public sealed record PlayerFlagPackage(byte active, string player_id) : ClientPackage;

/// <summary>
/// CREATE_ROOM, CREATE_ROOM_AS_SPECTATOR and FIND_ANY_ROOM: mode and buy-in (0 and 0: any), a room id (for
/// FIND_ANY_ROOM the page), and a text (the invited friends' ids, comma-separated, or empty).
/// </summary>
[FromClient<RequestByteShortUintAndString>(PACKAGE_TYPE_CREATE_ROOM, Cap = RequestFactoryFromClient.LARGEST_CAP)]
[FromClient<RequestByteShortUintAndString>(PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, Cap = RequestFactoryFromClient.LARGEST_CAP)]
[FromClient<RequestByteShortUintAndString>(PACKAGE_TYPE_FIND_ANY_ROOM, Cap = RequestFactoryFromClient.LARGEST_CAP)]
public sealed record RoomRequestPackage(byte mode, ushort buyin, uint room_id, string text) : ClientPackage;

/// <summary>
/// The typed builders of the packages the client sends, one per declared code, named after it:
/// <c>ClientPackages.PLAYER_MADE_DECISION(amount, face, seat, calza)</c>. The packages declared here have
/// no record on the game server.
/// </summary>
[FromClient<RequestBytes>(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, "bytes", Cap = 2048)]
public static partial class ClientPackages;
