using System.Globalization;

namespace Velkas.Net;

/// <summary>NICKNAME: the nickname the server holds for the player.</summary>
public sealed class DrelNicknameDTO : DrelServerPackageBaseDTO
{
    public string nickname;

    public DrelNicknameDTO(RequestString r) : base(r) => nickname = r.utfString;

    public override string getName() => "DrelNicknameDTO(" + nickname + ")";
}

/// <summary>SERVER_INFO_MESSAGE and GET_RUVORUDI_RESULTS: a text from the server.</summary>
public sealed class DrelServerInfoMessageDTO : DrelServerPackageBaseDTO
{
    public string message;

    public DrelServerInfoMessageDTO(RequestString r) : base(r) => message = r.utfString;

    public override string getName() => "DrelServerInfoMessageDTO(" + message + ")";
}

/// <summary>GET_ONLINE_PLAYERS: the number of players online.</summary>
public sealed class DrelOnlinePlayersDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public int amount;

    /// <exception cref="FormatException">The text is not a decimal number.</exception>
    public DrelOnlinePlayersDTO(RequestByteAndString r) : base(r)
    {
        slot = r.byteValue;
        amount = int.Parse(r.utfString, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}

/// <summary>ROOM_AVAILABILITY: tables of one mode and buy-in, available and in all.</summary>
public sealed class DrelGamesAvailabilityDTO : DrelServerPackageBaseDTO
{
    public byte mode;
    public ushort buyin;
    public ushort available;
    public ushort total;

    public DrelGamesAvailabilityDTO(RequestByteShortShortAndShort r) : base(r)
    {
        mode = r.byteValue;
        buyin = r.shortValue1;
        available = r.shortValue2;
        total = r.shortValue3;
    }
}

/// <summary>CREATE_ROOM and CREATE_ROOM_AS_SPECTATOR: the room id, 0 when not created.</summary>
public sealed class DrelRoomCreatedDTO : DrelServerPackageBaseDTO
{
    public uint amount;

    public DrelRoomCreatedDTO(RequestUint r) : base(r) => amount = r.uintValue;
}

/// <summary>POKE_PLAYER: the pokes received.</summary>
public sealed class DrelPokePlayerDTO : DrelServerPackageBaseDTO
{
    public uint amount;

    public DrelPokePlayerDTO(RequestUint r) : base(r) => amount = r.uintValue;
}

/// <summary>NOTIFY_ERROR: a connection error reported by the server.</summary>
public sealed class DrelErrorDTO : DrelServerPackageBaseDTO
{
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

    public byte code;

    /// <summary>The error's name; empty for a code without one.</summary>
    public string description;

    public DrelErrorDTO(Request1Byte r) : base(r)
    {
        code = r.byteValue;
        description = Enum.IsDefined((ConnectionError)code) ? ((ConnectionError)code).ToString() : "";
    }

    public override string getName() => "DrelErrorDTO(" + description + ")";
}

/// <summary>ENTER_ROOM_REJECTED: why the server refused to seat the player.</summary>
public sealed class DrelJoinGameRejectedDTO : DrelServerPackageBaseDTO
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
    public string description;

    public DrelJoinGameRejectedDTO(Request1Byte r) : base(r)
    {
        code = r.byteValue;
        string? key = localizationKey(code);
        description = key is null ? "" : Localize(key);
    }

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

/// <summary>Defined for completeness of the record family; no package builds it.</summary>
public sealed class DrelIdentifyBackDTO : DrelServerPackageBaseDTO
{
    public string str;

    public DrelIdentifyBackDTO(RequestString r) : base(r) => str = r.utfString;
}

/// <summary>Defined for completeness of the record family; no package builds it.</summary>
public sealed class DrelTicketsDTO : DrelServerPackageBaseDTO
{
    public double amount;

    public DrelTicketsDTO(RequestByteAndDouble r) : base(r) => amount = r.doubleValue;
}

/// <summary>Defined for completeness of the record family; no package builds it.</summary>
public sealed class DrelTicketsWonDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public byte amount;

    public DrelTicketsWonDTO(Request2Byte r) : base(r)
    {
        slot = r.byteValue;
        amount = r.byteValue2;
    }
}
