using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

/// <summary>
/// PLAYER_ENTER_ROOM, SPECTATOR_ENTER_ROOM, MUTE_PLAYER and MUTED_PLAYER: a seat (or spectator row) and the
/// player in it. Listeners tell the four apart by the type code.
/// </summary>
[FromServer<RequestByteAndString>(PACKAGE_TYPE_PLAYER_ENTER_ROOM)]
[FromServer<RequestByteAndString>(PACKAGE_TYPE_MUTE_PLAYER)]
[FromServer<RequestByteAndString>(PACKAGE_TYPE_MUTED_PLAYER)]
[FromServer<RequestByteAndString>(PACKAGE_TYPE_SPECTATOR_ENTER_ROOM)]
public sealed partial class DrelPlayerEnterDTO : DrelServerPackageBaseDTO
{
    public byte slot;

    /// <summary>The enter line as sent.</summary>
    public string raw;

    /// <summary>The player; not enabled when the line was malformed.</summary>
    [Derived] public RequestPlayerSlot data;

    private void derive()
    {
        bool wellFormed = RequestPlayerSlot.ParseOrWarn(raw, SlotLineKind.Enter, out data);
        data.enabled = wellFormed;
        data.removed = false;
    }
}

/// <summary>UPDATE_PLAYER_STATS: the new state of one seat, from a room line.</summary>
[FromServer<RequestByteAndString>(PACKAGE_TYPE_UPDATE_PLAYER_STATS)]
public sealed partial class DrelUpdatePlayerStatsDTO : DrelServerPackageBaseDTO
{
    public byte slot;

    /// <summary>The room line as sent.</summary>
    public string raw;

    /// <summary>The seat; enabled while it holds dice.</summary>
    [Derived] public RequestPlayerSlot data;

    private void derive()
    {
        RequestPlayerSlot.ParseOrWarn(raw, SlotLineKind.Room, out data);
        data.enabled = data.total_dice != 0;
        if (data.enabled) data.removed = false;
    }
}

/// <summary>SPECTATOR_ROOM_LIST: the spectators of the room.</summary>
[FromServer<RequestVelkasSpectatorList>(PACKAGE_TYPE_SPECTATOR_ROOM_LIST)]
public sealed class DrelSpectatorListDTO : DrelServerPackageBaseDTO
{
    private const int FULL_SPECTATOR_LINE_FIELDS = 4;

    /// <summary>The receiving player's seat (0 to 4), spectator row, or 255 for none.</summary>
    public byte slot;

    /// <summary>Rows that hold a spectator.</summary>
    public ushort total;

    /// <summary>One entry per row the server announced; spectators are never enabled.</summary>
    public RequestPlayerSlot[] rows;

    public DrelSpectatorListDTO(RequestVelkasSpectatorList r) : base(r)
    {
        slot = r.slot;
        var lines = r.spectators;
        rows = new RequestPlayerSlot[r.total];
        ushort complete = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = RequestPlayerSlot.Empty;
            string? line = i < lines.Count ? lines[i] : null;
            if (string.IsNullOrEmpty(line)) continue;
            if (RequestPlayerSlot.ParseOrWarn(line, SlotLineKind.Spectator, out rows[i])
                && line.Split(RequestPlayerSlot.SEPARATOR).Length >= FULL_SPECTATOR_LINE_FIELDS)
                complete++;
            rows[i].enabled = false;
        }
        total = complete;
    }

    /// <summary>Recounts <see cref="total"/> as the rows that hold a player id.</summary>
    public void RefreshTotal() => total = (ushort)rows.Count(row => !string.IsNullOrEmpty(row.id));
}

/// <summary>FIND_ANY_ROOM: a room the player may join, or none.</summary>
[FromServer<RequestFindAnyRoom>(PACKAGE_TYPE_FIND_ANY_ROOM)]
public sealed partial class DrelFindAnyRoomDTO : DrelServerPackageBaseDTO
{
    [Derived] public uint id;
    public ushort entryFee;
    public byte status, mode, totalPlayers, totalSpectators, totalPlayersStarted, totalTableDice, wave;
    [Derived] public ushort decisionsMade;
    [Derived] public RequestPlayerSlot[] slots = [];

    private void derive(RequestFindAnyRoom r)
    {
        id = r.roomID;
        decisionsMade = r.decisions;
        slots = new RequestPlayerSlot[r.slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            string line = r.slots[i];
            if (string.IsNullOrEmpty(line))
            {
                slots[i] = RequestPlayerSlot.Empty;
                continue;
            }
            bool wellFormed = RequestPlayerSlot.ParseOrWarn(line, SlotLineKind.FindRoom, out var seat);
            seat.enabled = wellFormed;
            slots[i] = seat;
        }
    }

    /// <summary>True when the answer names no room.</summary>
    public bool IsEmpty() => id == 0 && status == 0 && totalPlayers == 0 && totalTableDice == 0;
}
