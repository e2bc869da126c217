using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

// The records of the table: one declaration a line where the record only copies its package's values.

/// <summary>SET_TURN: the seat to play.</summary>
[FromServer<Request1Byte>(PACKAGE_TYPE_SET_TURN)] public sealed partial class DrelSetTurnDTO : DrelServerPackageBaseDTO { public byte turn; }

/// <summary>ADD_DIE_TO_PLAYER: the seat that gets a die back.</summary>
[FromServer<Request1Byte>(PACKAGE_TYPE_ADD_DIE_TO_PLAYER)] public sealed partial class DrelAddDieToPlayerDTO : DrelServerPackageBaseDTO { public byte slot; }

/// <summary>PLAYER_DISCONNECTED: the seat whose player lost the connection.</summary>
[FromServer<Request1Byte>(PACKAGE_TYPE_PLAYER_DISCONNECTED)] public sealed partial class DrelPlayerDisconnectedDTO : DrelServerPackageBaseDTO { public byte slot; }

/// <summary>PLAYER_LEAVE_ROOM and SPECTATOR_LEAVE_ROOM: the seat or spectator row left.</summary>
[FromServer<Request1Byte>(PACKAGE_TYPE_PLAYER_LEAVE_ROOM)]
[FromServer<Request1Byte>(PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM)]
public sealed partial class DrelPlayerLeaveDTO : DrelServerPackageBaseDTO { public byte slot; }

/// <summary>PLAYER_CONFIRM_PLAY_AGAIN: players who confirmed.</summary>
[FromServer<Request1Byte>(PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN)] public sealed partial class DrelConfirmPlayAgainDTO : DrelServerPackageBaseDTO { public byte total; }

/// <summary>STARTING_NEWGAME_COUNTDOWN: seconds before the match starts.</summary>
[FromServer<Request1Byte>(PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN)] public sealed partial class DrelStartingGameCountDownDTO : DrelServerPackageBaseDTO { public byte seconds; }

/// <summary>TURN_SECONDS_LEFT: seconds left in the turn.</summary>
[FromServer<Request1Byte>(PACKAGE_TYPE_TURN_SECONDS_LEFT)] public sealed partial class DrelSecondsLeftDTO : DrelServerPackageBaseDTO { public byte seconds; }

/// <summary>AUTO_PLAY: a seat's automatic play switched on or off.</summary>
[FromServer<Request2Byte>(PACKAGE_TYPE_AUTO_PLAY)] public sealed partial class DrelAutoPlayDTO : DrelServerPackageBaseDTO { public byte slot; public byte active; }

/// <summary>FORCE_TO_START: a seat asked to force the start; total of such requests.</summary>
[FromServer<Request2Byte>(PACKAGE_TYPE_FORCE_TO_START)] public sealed partial class DrelForceStartDTO : DrelServerPackageBaseDTO { public byte slot; public byte total; }

/// <summary>PLAYER_DECISION_REJECTED: whose turn it is and why (DECISION_REJECTED_REASON_*).</summary>
[FromServer<Request2Byte>(PACKAGE_TYPE_PLAYER_DECISION_REJECTED)] public sealed partial class DrelDecisionRejectedDTO : DrelServerPackageBaseDTO { public byte turn; public byte reason; }

/// <summary>POPUP_DIE: a die popping up at a seat.</summary>
[FromServer<Request2Byte>(PACKAGE_TYPE_POPUP_DIE)] public sealed partial class DrelPopupDieDTO : DrelServerPackageBaseDTO { public byte slot; public byte die; }

/// <summary>EMOTION_ICON: an emote shown by a seat.</summary>
[FromServer<Request3Byte>(PACKAGE_TYPE_EMOTION_ICON)] public sealed partial class DrelEmoticonDTO : DrelServerPackageBaseDTO { public byte slot; public byte icon; public byte extra; }

/// <summary>PLAYER_REROLLED_DICE and SKIP_TURN: the seat, its rerolls or skips left, decisions made.</summary>
[FromServer<Request2ByteAndShort>(PACKAGE_TYPE_PLAYER_REROLLED_DICE)]
[FromServer<Request2ByteAndShort>(PACKAGE_TYPE_SKIP_TURN)]
public sealed partial class DrelPlayerRerollDiceDTO : DrelServerPackageBaseDTO { public byte turn; public byte counter; public ushort decisions_made; }

/// <summary>TICKETS_WON_IN_GAME: tickets a seat won in the match.</summary>
[FromServer<RequestByteShort>(PACKAGE_TYPE_TICKETS_WON_IN_GAME)] public sealed partial class DrelTicketsWonInGameDTO : DrelServerPackageBaseDTO { public byte slot; public ushort total; }

/// <summary>BREAK_TIME_STATUS: break status and its seconds.</summary>
[FromServer<RequestByteAndUint>(PACKAGE_TYPE_BREAK_TIME_STATUS)] public sealed partial class DrelBreakTimeStatusDTO : DrelServerPackageBaseDTO { public byte status; public uint seconds; }

/// <summary>VIDEOCLIP: a clip reference shown by a seat.</summary>
[FromServer<RequestByteAndString>(PACKAGE_TYPE_VIDEOCLIP)] public sealed partial class DrelVideoClipDTO : DrelServerPackageBaseDTO { public byte slot; public string url; }

/// <summary>AUCTION_DECISIONS_STATE: one state byte per seat 0 to 4.</summary>
[FromServer<Request5Byte>(PACKAGE_TYPE_AUCTION_DECISIONS_STATE, "slot0", "slot1", "slot2", "slot3", "slot4")]
public sealed class DrelAuctionModeDecisionsStateDTO : DrelServerPackageBaseDTO
{
    public byte[] slots;

    public DrelAuctionModeDecisionsStateDTO(Request5Byte r) : base(r) =>
        slots = [r.byteValue, r.byteValue2, r.byteValue3, r.byteValue4, r.byteValue5];

    public override string getName() => "DrelAuctionModeDecisionsState";
}

/// <summary>SET_DIRECTION: the seat, the new play direction (0: clockwise), decisions made.</summary>
[FromServer<Request2ByteAndShort>(PACKAGE_TYPE_SET_DIRECTION, "turn", "direction", "decisions_made")]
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

/// <summary>PLAYER_MICROPHONE_OPUS and its UDP form: a seat's voice frame.</summary>
[FromServer<RequestByteArray>(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS)]
[FromServer<RequestByteArray>(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP)]
public sealed partial class DrelPlayerMicrophoneDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public byte[] buffer;

    public override string getName() => "DrelPlayerMicrophoneDTO(" + buffer.Length + ")";
}
