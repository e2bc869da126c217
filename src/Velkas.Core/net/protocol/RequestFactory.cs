/*
 * Maps one-byte package type codes to parser objects that are reused, and holds the protocol's
 * numbers. PackageTable owns the array; its two subclasses, one per direction, fill it from their
 * constructors through registerDeclared. For each incoming package, pointToRequestObject finds the
 * parser, clears it and marks it with the code, while getParser and getSizeType look it up without
 * changing it. Because parsers are shared and mutable, what one has read lasts only until it is
 * handed out again. RequestFactory also builds a static array of code names by reflection over its
 * own constants.
 */
using System.Reflection;

namespace Velkas.Net;

/// <summary>
/// A per-direction table of payload parsers indexed by type code. One parser object per layout is stored at
/// every code that uses it; objects are reused for every package, so a table belongs to one byte parser.
/// </summary>
public abstract class PackageTable : IRequestFactory
{
    /// <summary>
    /// Indexed by type code, with null meaning that the code is not accepted. The length is 255, so
    /// the indexes run from 0 to 254 and code 255 has no entry; getParser compares with the length
    /// for that reason and returns null for it.
    /// </summary>
    private readonly IRequest?[] reqs = new IRequest?[RequestFactory.MAX_REQUEST_TYPE];

    /// <summary>
    /// Hands out the parser ready for the first payload byte, or null, with nothing changed, when
    /// the code has no entry. Two codes with one layout yield the same object, so asking for the
    /// second wipes what was read for the first; use or copy the values before that.
    /// </summary>
    public IRequest? pointToRequestObject(byte type)
    {
        var req = getParser(type);
        if (req is null)
            return null;
        // Parsers keep their position between calls to populate, so a new package must start from
        // a cleared one. Without this, RequestLeaderboard would still have its counter at 9 from
        // the last package and would take the new rank for row bytes.
        req.reset();
        // One object can serve several codes, so the code has to be set for each package;
        // getTypeCode then tells which one is being read. RequestBase.reset leaves the type alone,
        // and setting it after the reset holds even for an override that clears it.
        req.setTypeCode(type);
        return req;
    }

    /// <summary>The parser registered for <paramref name="type"/>, untouched; null when none.</summary>
    public IRequest? getParser(byte type) => type < reqs.Length ? reqs[type] : null;

    /// <summary>How packages of <paramref name="type"/> are framed in this direction; null when not accepted.</summary>
    public RequestSizeType? getSizeType(byte type) => getParser(type)?.getSizeType();

    /// <summary>Codes that have a parser, in ascending order.</summary>
    public IEnumerable<byte> registeredTypes()
    {
        // The loop runs lazily: entries are looked at while the caller enumerates, and a second
        // enumeration starts again from 0. The index ends at 254, so the cast to byte loses
        // nothing.
        for (int i = 0; i < reqs.Length; i++)
            if (reqs[i] is not null)
                yield return (byte)i;
    }

    /// <summary>
    /// Stores one parser at each given code; with no codes the table stays as it is. A code that is
    /// already taken is overwritten without notice, so the last registration wins. Code 255 throws
    /// IndexOutOfRangeException, because the table ends at 254.
    /// </summary>
    protected void register(IRequest parser, params ReadOnlySpan<byte> codes)
    {
        // The entries share a reference, not copies: register(p, 35, 36) makes both codes return
        // p, with one set of fields and one size type between them.
        foreach (byte code in codes)
            reqs[code] = parser;
    }
}

/// <summary>
/// The protocol's numbering and the parsers of packages the server sends (what the client reads).
/// </summary>
public sealed partial class RequestFactory : PackageTable
{
    /// <summary>Protocol version sent first in the identification package.</summary>
    public const byte DIALOG_SERVER_VERSION = 26;

    /// <summary>Size of the per-type tables.</summary>
    public const byte MAX_REQUEST_TYPE = 255;

    /// <summary>
    /// Type codes have to mean the same to both ends of a connection, so a number in use must keep
    /// its meaning. As constants they are compiled into the code that uses them, and another
    /// assembly sees a changed value only once it is rebuilt. A new code must be unique and at most
    /// 254 to fit the parser table.
    /// </summary>
    public const byte PACKAGE_TYPE_ENTER_ROOM = 2;
    public const byte PACKAGE_TYPE_LEAVE_ROOM = 3;
    public const byte PACKAGE_TYPE_IDENTIFY = 4;
    public const byte PACKAGE_TYPE_SEND_TEXT = 5;
    public const byte PACKAGE_TYPE_GET_DIE_RESULT = 6;
    public const byte PACKAGE_TYPE_GET_ROOM_STATE = 7;
    public const byte PACKAGE_TYPE_SERVER_STATUS = 8;
    public const byte PACKAGE_TYPE_ENTER_ROOM_GRANTED = 9;
    public const byte PACKAGE_TYPE_ENTER_ROOM_REJECTED = 10;
    public const byte PACKAGE_TYPE_LEAVE_ROOM_SUCCESS = 11;
    public const byte PACKAGE_TYPE_PLAYER_ENTER_ROOM = 12;
    public const byte PACKAGE_TYPE_PLAYER_LEAVE_ROOM = 13;
    public const byte PACKAGE_TYPE_PLAYER_MADE_DECISION = 14;
    public const byte PACKAGE_TYPE_NEWGAME_STARTED = 15;
    public const byte PACKAGE_TYPE_SET_TURN = 16;
    public const byte PACKAGE_TYPE_PING = 17;
    public const byte PACKAGE_TYPE_PLAYER_DISCONNECTED = 18;
    public const byte PACKAGE_TYPE_NOTIFY_ERROR = 19;
    public const byte PACKAGE_TYPE_ROOM_KICKED_OUT = 20;
    public const byte PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN = 21;
    public const byte PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN = 22;
    public const byte PACKAGE_TYPE_SET_WILD_DICE = 23;
    public const byte PACKAGE_TYPE_GET_WILD_DICE = 24;
    public const byte PACKAGE_TYPE_TOPUP_ROLLS = 25;
    public const byte PACKAGE_TYPE_GET_BIRTH_TIME = 26;
    public const byte PACKAGE_TYPE_NICKNAME = 27;
    /// <summary>
    /// The numbering has gaps, here at 28. Each value is written out, so a gap shifts nothing; a
    /// number without a PACKAGE_TYPE_ constant gets null from getPackageName.
    /// </summary>
    public const byte PACKAGE_TYPE_FORCE_TO_START = 29;
    public const byte PACKAGE_TYPE_TAKE_ONE_OUT_FROM_JAIL = 30;
    public const byte PACKAGE_TYPE_GAMEOVER = 31;
    public const byte PACKAGE_TYPE_IDENTIFIED = 32;
    public const byte PACKAGE_TYPE_EMOTION_ICON = 33;
    public const byte PACKAGE_TYPE_PLAYING_ALONE = 34;
    public const byte PACKAGE_TYPE_ACHIEVEMENTS_1 = 35;
    public const byte PACKAGE_TYPE_ACHIEVEMENTS_2 = 36;
    public const byte PACKAGE_TYPE_SERVER_STATUS_SIMPLE = 40;
    public const byte PACKAGE_TYPE_ACHIVEMENT_GROUP1_GRANTED = 41;
    public const byte PACKAGE_TYPE_ACHIVEMENT_GROUP2_GRANTED = 42;
    public const byte PACKAGE_TYPE_CREATE_ROOM = 43;
    public const byte PACKAGE_TYPE_REFRESH_PLAYER_PROFILE = 44;
    public const byte PACKAGE_TYPE_SET_SERVER_TOO_BUSY = 45;
    public const byte PACKAGE_TYPE_UPDATE_ROOM_ENTRY = 46;
    public const byte PACKAGE_TYPE_GET_ONLINE_PLAYERS = 47;
    public const byte PACKAGE_TYPE_GET_EXISTING_ROOM = 49;
    public const byte PACKAGE_TYPE_SET_PLAYER_PROGRESS_LEVEL = 50;
    public const byte PACKAGE_TYPE_POWERUPS_MENU = 51;
    public const byte PACKAGE_TYPE_ACQUIRE_POWERUP = 52;
    public const byte PACKAGE_TYPE_ACTIVATE_POWERUP = 53;
    public const byte PACKAGE_TYPE_FACEBOOK_FRIEND = 54;
    public const byte PACKAGE_TYPE_ROOM_AVAILABILITY = 55;
    public const byte PACKAGE_TYPE_TOTAL_ROOMS_AVAILABLE_TO_JOIN = 57;
    public const byte PACKAGE_TYPE_GAME_BRIDGE_REQUEST = 58;
    public const byte PACKAGE_TYPE_GAME_BRIDGE_RESPONSE = 59;
    public const byte PACKAGE_TYPE_GET_PLAYER_DATA_FROM_MASTER = 60;
    public const byte PACKAGE_TYPE_REFRESH_PLAYER_DATA_FROM_DATABASE = 61;
    public const byte PACKAGE_TYPE_REFRESH_PLAYER_DATA_FROM_CACHE = 63;
    public const byte PACKAGE_TYPE_FRIEND_ONLINE = 64;
    public const byte PACKAGE_TYPE_SET_SERVER_PARTY = 65;
    public const byte PACKAGE_TYPE_SET_MACHINE_LEARNING_RECORDING = 66;
    public const byte PACKAGE_TYPE_POWERUPS_MOVES_COUNTERS = 67;
    public const byte PACKAGE_TYPE_BUY_SKIP_TURN = 68;
    public const byte PACKAGE_TYPE_ADDRESS = 75;
    public const byte PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS = 77;
    public const byte PACKAGE_TYPE_TICKETS_WON_IN_GAME = 78;
    public const byte PACKAGE_TYPE_REVEAL_ALL_DICE = 79;
    public const byte PACKAGE_TYPE_PLAYER_DECISION_REJECTED = 80;
    public const byte PACKAGE_TYPE_ROLLING_DICE = 81;
    public const byte PACKAGE_TYPE_CONVERT_TICKETS = 84;
    public const byte PACKAGE_TYPE_EMAIL = 85;
    public const byte PACKAGE_TYPE_LEADERBOARD = 88;
    public const byte PACKAGE_TYPE_POKE_PLAYER = 89;
    public const byte PACKAGE_TYPE_LEADERBOARD_PLAYER_POSITION = 90;
    public const byte PACKAGE_TYPE_SET_DIRECTION = 91;
    public const byte PACKAGE_TYPE_TURN_SECONDS_LEFT = 92;
    public const byte PACKAGE_TYPE_ADD_DIE_TO_PLAYER = 93;
    public const byte PACKAGE_TYPE_SWITCH_SERVER_ENDPOINT = 94;
    public const byte PACKAGE_TYPE_REROLL_INGAME_DICE = 95;
    public const byte PACKAGE_TYPE_UPDATE_PLAYER_STATS = 96;
    public const byte PACKAGE_TYPE_REROLLING_DICE = 97;
    public const byte PACKAGE_TYPE_PLAYER_REROLLED_DICE = 98;
    public const byte PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA = 99;
    public const byte PACKAGE_TYPE_FORCE_REFRESH_FACEBOOK_PROFILE = 100;
    public const byte PACKAGE_TYPE_GET_ROOM_INFO = 101;
    public const byte PACKAGE_TYPE_AUCTION_DECISIONS_STATE = 102;
    public const byte PACKAGE_TYPE_EQUIP_DIE = 107;
    public const byte PACKAGE_TYPE_BUY_DIE = 108;
    public const byte PACKAGE_TYPE_SECONDS_LEFT_TO_WEEKEND_TABLE = 109;
    public const byte PACKAGE_TYPE_COLLECT_REWARD = 111;
    public const byte PACKAGE_TYPE_FACEBOOK_FRIEND_UINT64 = 113;
    public const byte PACKAGE_TYPE_SUBMIT_DEVICE_ID = 114;
    /// <summary>
    /// This code and the next three share one index list, the PLAYER_PROFILE_ constants below, so a
    /// change to that list affects all four packages.
    /// </summary>
    public const byte PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE = 117;
    public const byte PACKAGE_TYPE_PLAYER_PROFILE_UINT = 118;
    public const byte PACKAGE_TYPE_PLAYER_PROFILE_BYTE = 119;
    public const byte PACKAGE_TYPE_PLAYER_PROFILE_STR = 120;
    public const byte PACKAGE_TYPE_GAME_SPEC_UINT = 121;
    public const byte PACKAGE_TYPE_SERVER_INFO_MESSAGE = 122;
    public const byte PACKAGE_TYPE_PLAYER_MICROPHONE = 123;
    public const byte PACKAGE_TYPE_FOLLOW_PLAYER = 124;
    public const byte PACKAGE_TYPE_FOLLOW_LISTS = 125;
    public const byte PACKAGE_TYPE_GET_PLAYER_INFO = 126;
    public const byte PACKAGE_TYPE_UNFOLLOW_PLAYER = 127;
    public const byte PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER = 128;
    public const byte PACKAGE_TYPE_NEW_FOLLOWER_NOTIFICATION = 129;
    public const byte PACKAGE_TYPE_POPUP_DIE = 130;
    public const byte PACKAGE_TYPE_OFFLINE_MESSAGE = 132;
    public const byte PACKAGE_TYPE_BREAK_TIME_STATUS = 133;
    public const byte PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS = 134;
    public const byte PACKAGE_TYPE_AUTO_PLAY = 135;
    public const byte PACKAGE_TYPE_MUTE_PLAYER = 136;
    public const byte PACKAGE_TYPE_SKIP_TURN = 137;
    public const byte PACKAGE_TYPE_REVEAL_PLAYER_DICE = 138;
    public const byte PACKAGE_TYPE_REENTER_ROOM = 139;
    public const byte PACKAGE_TYPE_SKIP_TURN_STATE = 140;
    public const byte PACKAGE_TYPE_MUTED_PLAYER = 141;
    public const byte PACKAGE_TYPE_SEARCH_STR = 142;
    public const byte PACKAGE_TYPE_CONNECTION_TOKEN = 143;
    public const byte PACKAGE_TYPE_VIDEOCLIP = 144;
    public const byte PACKAGE_TYPE_BUY_RUVORUDI_TICKET = 145;
    public const byte PACKAGE_TYPE_GET_RUVORUDI_TICKETS = 146;
    public const byte PACKAGE_TYPE_GET_RUVORUDI_RESULTS = 147;
    public const byte PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED = 148;
    public const byte PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED = 149;
    public const byte PACKAGE_TYPE_RUVORUDI_TICKET_NUMBER = 150;
    public const byte PACKAGE_TYPE_RUVORUDI_TICKET_RESULT = 151;
    public const byte PACKAGE_TYPE_CUSTOM_MESSAGE = 152;
    public const byte PACKAGE_TYPE_DICE_ANIMATION_ENDED = 153;
    public const byte PACKAGE_TYPE_NOTIFY_OFFLINE_CHAT = 154;
    public const byte PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR = 155;
    public const byte PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED = 156;
    public const byte PACKAGE_TYPE_SPECTATOR_ENTER_ROOM = 157;
    public const byte PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM = 158;
    public const byte PACKAGE_TYPE_SPECTATOR_ROOM_LIST = 159;
    public const byte PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR = 160;
    public const byte PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR = 161;
    public const byte PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED = 162;
    public const byte PACKAGE_TYPE_FIND_ANY_ROOM = 163;
    /// <summary>
    /// The highest number in this list. A value of 256 would not compile as a byte; 255 would
    /// compile and get a name, but could not be registered.
    /// </summary>
    public const byte PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP = 164;

    // index byte of PLAYER_EXTRA_PROFILE_DATA
    public const byte PLAYER_EXTRA_GENDER = 0;
    /// <summary>
    /// These indexes overlap the type codes: 2 is both PLAYER_EXTRA_AGE_RANGE and
    /// PACKAGE_TYPE_ENTER_ROOM. Only the position of a byte in the package tells which list
    /// applies.
    /// </summary>
    public const byte PLAYER_EXTRA_LOCALE = 1;
    public const byte PLAYER_EXTRA_AGE_RANGE = 2;
    public const byte PLAYER_EXTRA_LOCATION = 3;
    public const byte PLAYER_EXTRA_TIME_ZONE = 4;
    public const byte PLAYER_EXTRA_PUSH_TOKEN = 5;
    public const byte PLAYER_EXTRA_DEVICE = 6;
    public const byte PLAYER_EXTRA_OS = 7;
    public const byte PLAYER_EXTRA_VERSION = 8;
    public const byte PLAYER_EXTRA_LANGUAGE = 9;
    public const byte PLAYER_EXTRA_NOTIFICATIONS_ACTIVE = 10;
    public const byte PLAYER_EXTRA_PUBLIC_PROFILE = 11;

    // reason byte of PLAYER_DECISION_REJECTED
    public const byte DECISION_REJECTED_REASON_1_INVALID_TURN = 1;
    /// <summary>
    /// The names in this list repeat their values, 1 to 16, so a new reason needs the same number
    /// in both places.
    /// </summary>
    public const byte DECISION_REJECTED_REASON_2_PLAYER_DOUBT = 2;
    public const byte DECISION_REJECTED_REASON_3_HAS_NO_DICE = 3;
    public const byte DECISION_REJECTED_REASON_4_MORE_THAN_TOTAL_DICE = 4;
    public const byte DECISION_REJECTED_REASON_5_DECISION_BY_SAME_PLAYER = 5;
    public const byte DECISION_REJECTED_REASON_6_DOUBT_WITHOUT_DECISIONS = 6;
    public const byte DECISION_REJECTED_REASON_7_LOWER_BID = 7;
    public const byte DECISION_REJECTED_REASON_8_THERE_ARE_ALREADY_DECISIONS = 8;
    public const byte DECISION_REJECTED_REASON_9_PALIFICO_DIE_FACE = 9;
    public const byte DECISION_REJECTED_REASON_10_INVALID_TABLE_STAKE = 10;
    public const byte DECISION_REJECTED_REASON_11_PLAYER_ALREADY_BIDED = 11;
    public const byte DECISION_REJECTED_REASON_12_PLAYER_IS_SPECTATOR = 12;
    public const byte DECISION_REJECTED_REASON_13_INSUFICIENT_FUNDS = 13;
    public const byte DECISION_REJECTED_REASON_14_MAX_LIMIT_REACHED = 14;
    public const byte DECISION_REJECTED_REASON_15_THERE_ARENT_DECISIONS_MADE = 15;
    public const byte DECISION_REJECTED_REASON_16_YOU_CANNOT_SKIP_YOUR_OWN_BID = 16;

    // index byte of the profile-value packages (PLAYER_PROFILE_DOUBLE, _UINT, _BYTE, _STR)
    public const byte PLAYER_PROFILE_CURRENT_COINS = 0;
    public const byte PLAYER_PROFILE_CURRENT_TICKETS = 1;
    public const byte PLAYER_PROFILE_CURRENT_DIAMONDS = 2;
    public const byte PLAYER_PROFILE_COINS_EARNED = 3;
    public const byte PLAYER_PROFILE_HONESTY = 4;
    public const byte PLAYER_PROFILE_VELKA = 5;
    public const byte PLAYER_PROFILE_FOLLOWER = 6;
    public const byte PLAYER_PROFILE_DICE_COLLECTED = 7;
    public const byte PLAYER_PROFILE_KNOCKOUT = 8;
    public const byte PLAYER_PROFILE_GAMES_PLAYED = 9;
    public const byte PLAYER_PROFILE_GAMES_COMPLETED = 10;
    public const byte PLAYER_PROFILE_GAMES_WON = 11;
    public const byte PLAYER_PROFILE_WALLET = 12;
    /// <summary>
    /// The index jumps from 12 to 14 here and from 25 to 27 further down; the explicit values keep
    /// the later indexes in place.
    /// </summary>
    public const byte PLAYER_PROFILE_POKES = 14;
    public const byte PLAYER_PROFILE_COUNTRY_CODE = 15;
    public const byte PLAYER_PROFILE_DATA_1 = 16;
    public const byte PLAYER_PROFILE_DATA_2 = 17;
    public const byte PLAYER_PROFILE_TAG = 18;
    public const byte PLAYER_PROFILE_SECONDS_LEFT_TO_COLLECT_REWARD = 19;
    public const byte PLAYER_PROFILE_TOURNAMENT_COUNTER = 20;
    public const byte PLAYER_PROFILE_COLLECT_COUNTER = 21;
    public const byte PLAYER_PROFILE_SECONDS_LEFT_TO_WEEKEND_TABLE = 22;
    public const byte PLAYER_PROFILE_SECONDS_LEFT_TO_ENABLE_CONVERT = 23;
    public const byte PLAYER_PROFILE_PUBLIC_PROFILE = 24;
    public const byte PLAYER_PROFILE_NOTIFICATIONS_ACTIVE = 25;
    public const byte PLAYER_PROFILE_NOTIFY_OFFLINE_CHAT = 27;
    public const byte PLAYER_PROFILE_CROWN_WINS = 28;

    /// <summary>
    /// Built once, when the static fields are initialised, and shared by all instances. An
    /// exception in collectNames would surface as a TypeInitializationException where the class is
    /// first used.
    /// </summary>
    private static readonly string?[] names = collectNames();

    /// <summary>The parsers of every package declared with <see cref="FromServerAttribute"/>.</summary>
    public RequestFactory() => registerDeclared();

    /// <summary>
    /// Runs from the constructor, when the base class's field initialiser has already created the
    /// table, so register can be called from here.
    /// </summary>
    private partial void registerDeclared();

    /// <summary>The name of a type code without its PACKAGE_TYPE_ prefix, or null for an unnamed code.</summary>
    public static string? getPackageName(byte type) => names[type];

    /// <summary>
    /// Takes the names from the constants themselves, so there is no second list to keep in step.
    /// PACKAGE_TYPE_PING = 17 puts "PING" at index 17. Renaming a constant therefore changes the
    /// text getPackageName returns, and of two constants with the same number only the one
    /// reflected later keeps its name.
    /// </summary>
    private static string?[] collectNames()
    {
        const string Prefix = "PACKAGE_TYPE_";
        // One entry for each possible byte, one more than the parser table has, so getPackageName
        // can index without a range check.
        var result = new string?[256];
        // The prefix test keeps the other constants out; without it PLAYER_EXTRA_AGE_RANGE, also
        // 2, could replace the name of ENTER_ROOM. The cast unboxes and needs the exact type: a
        // PACKAGE_TYPE_ constant declared as int would throw InvalidCastException even if its
        // value fits a byte.
        foreach (var field in typeof(RequestFactory).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && field.Name.StartsWith(Prefix, StringComparison.Ordinal))
                result[(byte)field.GetRawConstantValue()!] = field.Name[Prefix.Length..];
        return result;
    }
}

/// <summary>
/// The parsers of packages the client sends (what the game server reads): every package declared with
/// <see cref="FromClientAttribute"/>.
/// </summary>
public sealed partial class RequestFactoryFromClient : PackageTable
{
    /// <summary>No dynamic payload from a client may be longer than this; a declared cap never exceeds it.</summary>
    public const int LARGEST_CAP = 4096;

    /// <summary>
    /// Fills a table separate from RequestFactory's, so a code accepted in one direction may be
    /// unknown in the other although both use the same numbers.
    /// </summary>
    public RequestFactoryFromClient() => registerDeclared();

    /// <summary>The payload cap declared for a dynamic package from the client; 0 when it has none.</summary>
    public static partial int declaredCap(byte type);

    private partial void registerDeclared();
}
