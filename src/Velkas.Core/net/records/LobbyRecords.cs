using System.Globalization;
using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

/// <summary>NICKNAME: the nickname the server holds for the player.</summary>
[FromServer<RequestString>(PACKAGE_TYPE_NICKNAME)]
public sealed partial class DrelNicknameDTO : DrelServerPackageBaseDTO
{
    public string nickname;

    public override string getName() => "DrelNicknameDTO(" + nickname + ")";
}

/// <summary>SERVER_INFO_MESSAGE and GET_RUVORUDI_RESULTS: a text from the server.</summary>
[FromServer<RequestString>(PACKAGE_TYPE_SERVER_INFO_MESSAGE)]
[FromServer<RequestString>(PACKAGE_TYPE_GET_RUVORUDI_RESULTS)]
public sealed partial class DrelServerInfoMessageDTO : DrelServerPackageBaseDTO
{
    public string message;

    public override string getName() => "DrelServerInfoMessageDTO(" + message + ")";
}

/// <summary>GET_ONLINE_PLAYERS: the number of players online, sent as decimal text.</summary>
[FromServer<RequestByteAndString>(PACKAGE_TYPE_GET_ONLINE_PLAYERS, "slot", "amount")]
public sealed partial class DrelOnlinePlayersDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    [Derived] public int amount;

    /// <exception cref="FormatException">The text is not a decimal number.</exception>
    private void derive(RequestByteAndString r) => amount = int.Parse(r.utfString, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

/// <summary>ROOM_AVAILABILITY: tables of one mode and buy-in, available and in all.</summary>
[FromServer<RequestByteShortShortAndShort>(PACKAGE_TYPE_ROOM_AVAILABILITY)]
public sealed partial class DrelGamesAvailabilityDTO : DrelServerPackageBaseDTO { public byte mode; public ushort buyin; public ushort available; public ushort total; }

/// <summary>CREATE_ROOM and CREATE_ROOM_AS_SPECTATOR: the room id, 0 when not created.</summary>
[FromServer<RequestUint>(PACKAGE_TYPE_CREATE_ROOM)]
[FromServer<RequestUint>(PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR)]
public sealed partial class DrelRoomCreatedDTO : DrelServerPackageBaseDTO { public uint amount; }

/// <summary>POKE_PLAYER: the pokes received.</summary>
[FromServer<RequestUint>(PACKAGE_TYPE_POKE_PLAYER)] public sealed partial class DrelPokePlayerDTO : DrelServerPackageBaseDTO { public uint amount; }

/// <summary>NOTIFY_ERROR: a connection error reported by the server.</summary>
[FromServer<Request1Byte>(PACKAGE_TYPE_NOTIFY_ERROR)]
public sealed partial class DrelErrorDTO : DrelServerPackageBaseDTO
{
    public byte code;

    /// <summary>The error's name; empty for a code without one.</summary>
    [Derived] public string description = "";

    private void derive() => description = Enum.IsDefined((ConnectionError)code) ? ((ConnectionError)code).ToString() : "";

    public enum ConnectionError : byte
    {
        INACTIVITY_TIMEOUT = 1,
        IDENTIFY_TIMEOUT = 2,
        ALREADY_EXISTING = 3,
        LOWER_VERSION = 4,
        HIGHER_VERSION = 5,
        INVALID_PACKAGE = 6,
        PACKAGE_WITHOUT_ID = 7,
        INVALID_REQUEST = 8,
        SERVER_TOO_BUSY = 9,
        DATABASE_ERROR = 10,
        PLAYER_ID_EMPTY = 11,
        ACCOUNT_SUSPENDED = 13,
    }

    public override string getName() => "DrelErrorDTO(" + description + ")";
}

/// <summary>ENTER_ROOM_REJECTED: why the server refused to seat the player.</summary>
[FromServer<Request1Byte>(PACKAGE_TYPE_ENTER_ROOM_REJECTED)]
public sealed partial class DrelJoinGameRejectedDTO : DrelServerPackageBaseDTO
{
    public enum RejectionReason : byte
    {
        ROOM_ID_NOT_FOUND = 1,
        CLIENT_ALREADY_EXISTS = 2,
        GAME_RUNNING_CLIENT_DIDNT_MATCH = 3,
        MAX_CAPACITY_REACHED = 4,
        INSUFFICIENT_FUNDS = 5,
        UNABLE_TO_FIND_SLOT = 6,
        MARKED_TO_BE_REMOVED = 7,
        EXCEED_TOURNAMENT_MATCHES_LIMIT = 8,
        PLAYERS_MUTED_YOU = 10,
        PLAYERS_YOU_MUTED = 11,
        ENTER_ROOM_REJECTED_EXCEED_SPECTATORS_LIMIT = 12,
    }

    /// <summary>
    /// Turns a localisation key into the text shown; the client sets it to its localisation at start-up.
    /// Without one the key itself is the text.
    /// </summary>
    public static Func<string, string> Localize { get; set; } = key => key;

    public byte code;

    /// <summary>The localized reason; empty for a reason without a text.</summary>
    [Derived] public string description = "";

    private void derive() => description = localizationKey(code) is { } key ? Localize(key) : "";

    /// <summary>The localisation key of a rejection reason, null when the reason has no text.</summary>
    public static string? localizationKey(byte code) => (RejectionReason)code switch
    {
        RejectionReason.ROOM_ID_NOT_FOUND => "generic.popup.rejected_ROOM_ID_NOT_FOUND",
        RejectionReason.CLIENT_ALREADY_EXISTS => "generic.popup.rejected_CLIENT_ALREADY_EXISTS",
        RejectionReason.GAME_RUNNING_CLIENT_DIDNT_MATCH => "generic.popup.rejected_GAME_RUNNING_CLIENT_DIDNT_MATCH",
        RejectionReason.MAX_CAPACITY_REACHED => "generic.popup.rejected_MAX_CAPACITY_REACHED",
        RejectionReason.INSUFFICIENT_FUNDS => "generic.popup.rejected_INSUFFICIENT_FUNDS",
        RejectionReason.UNABLE_TO_FIND_SLOT => "generic.popup.rejected_UNABLE_TO_FIND_SLOT",
        RejectionReason.MARKED_TO_BE_REMOVED => "generic.popup.rejected_MARKED_TO_BE_REMOVED",
        RejectionReason.EXCEED_TOURNAMENT_MATCHES_LIMIT => "generic.popup.rejected_EXCEED_TOURNAMENT_MATCHES_LIMIT",
        RejectionReason.ENTER_ROOM_REJECTED_EXCEED_SPECTATORS_LIMIT => "generic.popup.rejected_EXCEED_SPECTATORS_LIMIT",
        _ => null,
    };

    public override string getName() => "DrelJoinGameRejectedDTO(" + description + ")";
}

// Defined for completeness of the record family; no package builds them.
[FromServer<RequestString>] public sealed partial class DrelIdentifyBackDTO : DrelServerPackageBaseDTO { public string str; }
[FromServer<RequestByteAndDouble>(Index = 0)] public sealed partial class DrelTicketsDTO : DrelServerPackageBaseDTO { public double amount; }
[FromServer<Request2Byte>] public sealed partial class DrelTicketsWonDTO : DrelServerPackageBaseDTO { public byte slot; public byte amount; }
