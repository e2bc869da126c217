namespace Velkas.Net;

/// <summary>SET_TURN: the seat to play.</summary>
public sealed class DrelSetTurnDTO : DrelServerPackageBaseDTO
{
    public byte turn;

    public DrelSetTurnDTO(Request1Byte r) : base(r) => turn = r.byteValue;
}

/// <summary>ADD_DIE_TO_PLAYER: the seat that gets a die back.</summary>
public sealed class DrelAddDieToPlayerDTO : DrelServerPackageBaseDTO
{
    public byte slot;

    public DrelAddDieToPlayerDTO(Request1Byte r) : base(r) => slot = r.byteValue;
}

/// <summary>PLAYER_DISCONNECTED: the seat whose player lost the connection.</summary>
public sealed class DrelPlayerDisconnectedDTO : DrelServerPackageBaseDTO
{
    public byte slot;

    public DrelPlayerDisconnectedDTO(Request1Byte r) : base(r) => slot = r.byteValue;
}

/// <summary>PLAYER_LEAVE_ROOM and SPECTATOR_LEAVE_ROOM: the seat or spectator row left.</summary>
public sealed class DrelPlayerLeaveDTO : DrelServerPackageBaseDTO
{
    public byte slot;

    public DrelPlayerLeaveDTO(Request1Byte r) : base(r) => slot = r.byteValue;
}

/// <summary>PLAYER_CONFIRM_PLAY_AGAIN: players who confirmed.</summary>
public sealed class DrelConfirmPlayAgainDTO : DrelServerPackageBaseDTO
{
    public byte total;

    public DrelConfirmPlayAgainDTO(Request1Byte r) : base(r) => total = r.byteValue;
}

/// <summary>STARTING_NEWGAME_COUNTDOWN: seconds before the match starts.</summary>
public sealed class DrelStartingGameCountDownDTO : DrelServerPackageBaseDTO
{
    public byte seconds;

    public DrelStartingGameCountDownDTO(Request1Byte r) : base(r) => seconds = r.byteValue;
}

/// <summary>TURN_SECONDS_LEFT: seconds left in the turn.</summary>
public sealed class DrelSecondsLeftDTO : DrelServerPackageBaseDTO
{
    public byte seconds;

    public DrelSecondsLeftDTO(Request1Byte r) : base(r) => seconds = r.byteValue;
}

/// <summary>AUTO_PLAY: a seat's automatic play switched on or off.</summary>
public sealed class DrelAutoPlayDTO : DrelServerPackageBaseDTO
{
    public byte active;
    public byte slot;

    public DrelAutoPlayDTO(Request2Byte r) : base(r)
    {
        active = r.byteValue2;
        slot = r.byteValue;
    }
}

/// <summary>FORCE_TO_START: a seat asked to force the start; total of such requests.</summary>
public sealed class DrelForceStartDTO : DrelServerPackageBaseDTO
{
    public byte total;
    public byte slot;

    public DrelForceStartDTO(Request2Byte r) : base(r)
    {
        total = r.byteValue2;
        slot = r.byteValue;
    }
}

/// <summary>PLAYER_DECISION_REJECTED: whose turn it is and why (DECISION_REJECTED_REASON_*).</summary>
public sealed class DrelDecisionRejectedDTO : DrelServerPackageBaseDTO
{
    public byte turn;
    public byte reason;

    public DrelDecisionRejectedDTO(Request2Byte r) : base(r)
    {
        turn = r.byteValue;
        reason = r.byteValue2;
    }
}

/// <summary>POPUP_DIE: a die popping up at a seat.</summary>
public sealed class DrelPopupDieDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public byte die;

    public DrelPopupDieDTO(Request2Byte r) : base(r)
    {
        slot = r.byteValue;
        die = r.byteValue2;
    }
}

/// <summary>EMOTION_ICON: an emote shown by a seat.</summary>
public sealed class DrelEmoticonDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public byte icon;
    public byte extra;

    public DrelEmoticonDTO(Request3Byte r) : base(r)
    {
        slot = r.byteValue;
        icon = r.byteValue2;
        extra = r.byteValue3;
    }
}

/// <summary>AUCTION_DECISIONS_STATE: one state byte per seat 0 to 4.</summary>
public sealed class DrelAuctionModeDecisionsStateDTO : DrelServerPackageBaseDTO
{
    public byte[] slots;

    public DrelAuctionModeDecisionsStateDTO(Request5Byte r) : base(r) =>
        slots = [r.byteValue, r.byteValue2, r.byteValue3, r.byteValue4, r.byteValue5];

    public override string getName() => "DrelAuctionModeDecisionsState";
}

/// <summary>PLAYER_REROLLED_DICE and SKIP_TURN: the seat, its rerolls or skips left, decisions made.</summary>
public sealed class DrelPlayerRerollDiceDTO : DrelServerPackageBaseDTO
{
    public byte turn;
    public byte counter;
    public ushort decisions_made;

    public DrelPlayerRerollDiceDTO(Request2ByteAndShort r) : base(r)
    {
        turn = r.byteValue;
        counter = r.byteValue2;
        decisions_made = r.shortValue;
    }
}

/// <summary>SET_DIRECTION: the seat, the new play direction, decisions made.</summary>
public sealed class DrelPlayerSetDirectionDTO : DrelServerPackageBaseDTO
{
    public byte turn;
    public bool clockwise;
    public ushort decisions_made;

    public DrelPlayerSetDirectionDTO(Request2ByteAndShort r) : base(r)
    {
        turn = r.byteValue;
        clockwise = r.byteValue2 == 0;
        decisions_made = r.shortValue;
    }
}

/// <summary>TICKETS_WON_IN_GAME: tickets a seat won in the match.</summary>
public sealed class DrelTicketsWonInGameDTO : DrelServerPackageBaseDTO
{
    public ushort total;
    public byte slot;

    public DrelTicketsWonInGameDTO(RequestByteShort r) : base(r)
    {
        total = r.ushortValue;
        slot = r.byteValue;
    }
}

/// <summary>BREAK_TIME_STATUS: break status and its seconds.</summary>
public sealed class DrelBreakTimeStatusDTO : DrelServerPackageBaseDTO
{
    public byte status;
    public uint seconds;

    public DrelBreakTimeStatusDTO(RequestByteAndUint r) : base(r)
    {
        status = r.byteValue;
        seconds = r.uintValue;
    }
}

/// <summary>VIDEOCLIP: a clip reference shown by a seat.</summary>
public sealed class DrelVideoClipDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public string url;

    public DrelVideoClipDTO(RequestByteAndString r) : base(r)
    {
        slot = r.byteValue;
        url = r.utfString;
    }
}

/// <summary>PLAYER_MICROPHONE_OPUS and its UDP form: a seat's voice frame.</summary>
public sealed class DrelPlayerMicrophoneDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public byte[] buffer;

    public DrelPlayerMicrophoneDTO(RequestByteArray r) : base(r)
    {
        slot = r.byteValue;
        buffer = [.. r.bytes];
    }

    public override string getName() => "DrelPlayerMicrophoneDTO(" + buffer.Length + ")";
}
