using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Velkas.Rules;

namespace Velkas.Net;

// One builder per payload layout, all named make and told apart by their argument types. Every call returns
// a new, finished package (the sender adds the wire offset in place). Values are not range-checked: each
// field is written as the low bytes of its argument, integers big-endian, doubles least significant first.
public static partial class PackageFormatter
{
    // every fixed-size payload of the protocol is short enough for a two-byte checksum
    private const byte FIXED_CHECKSUM_SIZE = 2;

    /// <summary>EMPTY package: marker and type only, no checksum.</summary>
    public static byte[] make(byte type)
    {
        var bytes = new byte[HEADER_SIZE];
        addMarker(bytes);
        bytes[4] = type;
        return bytes;
    }

    /// <summary>One u8.</summary>
    public static byte[] make(byte type, byte value)
    {
        var bytes = StartFixed(type, 1);
        bytes[5] = value;
        return FinishFixed(bytes);
    }

    /// <summary>Two u8.</summary>
    public static byte[] make(byte type, byte value, byte value2)
    {
        var bytes = StartFixed(type, 2);
        bytes[5] = value;
        bytes[6] = value2;
        return FinishFixed(bytes);
    }

    /// <summary>Three u8.</summary>
    public static byte[] make(byte type, byte value, byte extra1, byte extra2)
    {
        var bytes = StartFixed(type, 3);
        bytes[5] = value;
        bytes[6] = extra1;
        bytes[7] = extra2;
        return FinishFixed(bytes);
    }

    /// <summary>Four u8 (the client's decision).</summary>
    public static byte[] make(byte type, byte value, byte extra1, byte extra2, byte extra3)
    {
        var bytes = StartFixed(type, 4);
        bytes[5] = value;
        bytes[6] = extra1;
        bytes[7] = extra2;
        bytes[8] = extra3;
        return FinishFixed(bytes);
    }

    /// <summary>Five u8.</summary>
    public static byte[] make(byte type, byte value1, byte value2, byte value3, byte value4, byte value5)
    {
        var bytes = StartFixed(type, 5);
        bytes[5] = value1;
        bytes[6] = value2;
        bytes[7] = value3;
        bytes[8] = value4;
        bytes[9] = value5;
        return FinishFixed(bytes);
    }

    /// <summary>u8, u16.</summary>
    public static byte[] make(byte type, byte value, ushort extra)
    {
        var bytes = StartFixed(type, 3);
        bytes[5] = value;
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(6), extra);
        return FinishFixed(bytes);
    }

    /// <summary>Two u8, u16.</summary>
    public static byte[] make(byte type, byte value1, byte value2, ushort extra)
    {
        var bytes = StartFixed(type, 4);
        bytes[5] = value1;
        bytes[6] = value2;
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(7), extra);
        return FinishFixed(bytes);
    }

    /// <summary>Four u8, u16.</summary>
    public static byte[] make(byte type, byte value1, byte value2, byte value3, byte value4, ushort extra)
    {
        var bytes = StartFixed(type, 6);
        bytes[5] = value1;
        bytes[6] = value2;
        bytes[7] = value3;
        bytes[8] = value4;
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(9), extra);
        return FinishFixed(bytes);
    }

    /// <summary>Five u16.</summary>
    public static byte[] make(byte type, ushort value1, ushort value2, ushort value3, ushort value4, ushort value5)
    {
        var bytes = StartFixed(type, 10);
        var payload = bytes.AsSpan(5);
        BinaryPrimitives.WriteUInt16BigEndian(payload, value1);
        BinaryPrimitives.WriteUInt16BigEndian(payload[2..], value2);
        BinaryPrimitives.WriteUInt16BigEndian(payload[4..], value3);
        BinaryPrimitives.WriteUInt16BigEndian(payload[6..], value4);
        BinaryPrimitives.WriteUInt16BigEndian(payload[8..], value5);
        return FinishFixed(bytes);
    }

    /// <summary>One u32.</summary>
    public static byte[] make(byte type, uint value)
    {
        var bytes = StartFixed(type, 4);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(5), value);
        return FinishFixed(bytes);
    }

    /// <summary>u32, u8 (room id and seat).</summary>
    public static byte[] make(byte type, uint value, byte slot)
    {
        var bytes = StartFixed(type, 5);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(5), value);
        bytes[9] = slot;
        return FinishFixed(bytes);
    }

    /// <summary>One u64, exact over its whole range (account ids).</summary>
    public static byte[] make(byte type, ulong value)
    {
        var bytes = StartFixed(type, 8);
        BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(5), value);
        return FinishFixed(bytes);
    }

    /// <summary>One f64, least significant byte first.</summary>
    public static byte[] make(byte type, double value)
    {
        var bytes = StartFixed(type, 8);
        BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(5), value);
        return FinishFixed(bytes);
    }

    /// <summary>Text to the end of the payload.</summary>
    public static byte[] make(byte type, string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        int length = Encoding.UTF8.GetByteCount(s);
        var bytes = StartDynamic(type, length);
        Encoding.UTF8.GetBytes(s, bytes.AsSpan(DYNAMIC_HEADER_SIZE));
        return FinishDynamic(bytes, length);
    }

    /// <summary>u8, then text to the end of the payload.</summary>
    public static byte[] make(byte type, byte slot, string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        int length = 1 + Encoding.UTF8.GetByteCount(s);
        var bytes = StartDynamic(type, length);
        bytes[DYNAMIC_HEADER_SIZE] = slot;
        Encoding.UTF8.GetBytes(s, bytes.AsSpan(DYNAMIC_HEADER_SIZE + 1));
        return FinishDynamic(bytes, length);
    }

    /// <summary>u8 mode, u16 buy-in, u32 suggested room id, then text to the end of the payload.</summary>
    public static byte[] make(byte type, byte mode, ushort value, uint sugested_room_id, string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        int length = 7 + Encoding.UTF8.GetByteCount(str);
        var bytes = StartDynamic(type, length);
        var payload = bytes.AsSpan(DYNAMIC_HEADER_SIZE);
        payload[0] = mode;
        BinaryPrimitives.WriteUInt16BigEndian(payload[1..], value);
        BinaryPrimitives.WriteUInt32BigEndian(payload[3..], sugested_room_id);
        Encoding.UTF8.GetBytes(str, payload[7..]);
        return FinishDynamic(bytes, length);
    }

    /// <summary>Raw bytes as the whole payload of a DYNAMIC package.</summary>
    public static byte[] make(byte type, byte[] buffer) => make(type, buffer, true);

    /// <summary>
    /// Raw bytes as the whole payload: with <paramref name="addDynamicSize"/> a DYNAMIC package with a length
    /// field, without it a FIXEDSIZE package whose size is the array's length.
    /// </summary>
    public static byte[] make(byte type, byte[] bytes, bool addDynamicSize)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (addDynamicSize)
        {
            var package = StartDynamic(type, bytes.Length);
            bytes.CopyTo(package, DYNAMIC_HEADER_SIZE);
            return FinishDynamic(package, bytes.Length);
        }
        byte width = calculateCheckSumSize((uint)bytes.Length + 1);
        var fixedPackage = new byte[HEADER_SIZE + bytes.Length + width];
        addMarker(fixedPackage);
        fixedPackage[4] = type;
        bytes.CopyTo(fixedPackage, HEADER_SIZE);
        addCheckSum(fixedPackage, width);
        return fixedPackage;
    }

    // Layouts only the server side sends (the game server and the offline server answer with them).

    /// <summary>u8, u32.</summary>
    public static byte[] make(byte type, byte value, uint extra)
    {
        var bytes = StartFixed(type, 5);
        bytes[5] = value;
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(6), extra);
        return FinishFixed(bytes);
    }

    /// <summary>u8, three u16.</summary>
    public static byte[] make(byte type, byte value, ushort extra1, ushort extra2, ushort extra3)
    {
        var bytes = StartFixed(type, 7);
        bytes[5] = value;
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(6), extra1);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(8), extra2);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(10), extra3);
        return FinishFixed(bytes);
    }

    /// <summary>Two u16, u32.</summary>
    public static byte[] make(byte type, ushort value1, ushort value2, uint extra)
    {
        var bytes = StartFixed(type, 8);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(5), value1);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(7), value2);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(9), extra);
        return FinishFixed(bytes);
    }

    /// <summary>Two u32.</summary>
    public static byte[] make(byte type, uint value1, uint value2)
    {
        var bytes = StartFixed(type, 8);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(5), value1);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(9), value2);
        return FinishFixed(bytes);
    }

    /// <summary>u8, f64.</summary>
    public static byte[] make(byte type, byte value, double extra)
    {
        var bytes = StartFixed(type, 9);
        bytes[5] = value;
        BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(6), extra);
        return FinishFixed(bytes);
    }

    /// <summary>u16, then text to the end of the payload.</summary>
    public static byte[] make(byte type, ushort value, string s)
    {
        var (bytes, text) = StartWithText(type, 2, s);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(DYNAMIC_HEADER_SIZE), value);
        return FinishDynamic(bytes, 2 + text);
    }

    /// <summary>u32, then text to the end of the payload.</summary>
    public static byte[] make(byte type, uint value, string s)
    {
        var (bytes, text) = StartWithText(type, 4, s);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(DYNAMIC_HEADER_SIZE), value);
        return FinishDynamic(bytes, 4 + text);
    }

    /// <summary>Two u32, then text to the end of the payload.</summary>
    public static byte[] make(byte type, uint value1, uint value2, string s)
    {
        var (bytes, text) = StartWithText(type, 8, s);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(DYNAMIC_HEADER_SIZE), value1);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(DYNAMIC_HEADER_SIZE + 4), value2);
        return FinishDynamic(bytes, 8 + text);
    }

    /// <summary>
    /// f64, then text to the end of the payload. A double holds integers exactly only up to 2^53: ids above
    /// that arrive rounded.
    /// </summary>
    public static byte[] make(byte type, double value, string s)
    {
        var (bytes, text) = StartWithText(type, 8, s);
        BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(DYNAMIC_HEADER_SIZE), value);
        return FinishDynamic(bytes, 8 + text);
    }

    // a dynamic package of leading fields and a text; the text is written, the fields are left to the caller
    private static (byte[] bytes, int textLength) StartWithText(byte type, int leading, string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        int text = Encoding.UTF8.GetByteCount(s);
        var bytes = StartDynamic(type, leading + text);
        Encoding.UTF8.GetBytes(s, bytes.AsSpan(DYNAMIC_HEADER_SIZE + leading));
        return (bytes, text);
    }

    // Composite layouts of the server: the plain values of their parsers written back into a package.
    // Texts inside them carry a one-byte length, so a text longer than 255 bytes is cut at the last whole
    // character that fits instead of corrupting the rest of the payload.

    /// <summary>Room state: header, the round's decisions, then five seat records with room lines.</summary>
    public static byte[] make(byte type, RequestVelkasRoomInfo room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var w = new CompositeWriter();
        w.u8(room.playerSlot).u8(room.currentTurn).u8(room.status).u8(room.mode).u8(room.animation)
            .u16(room.total_decisions_made).u16(room.playerHand).u16(room.buyin).u8(room.public_access)
            .u8(room.total_player_buyin).u8(room.wave).u8(room.direction).u8((byte)room.decisions.Count);
        foreach (var decision in room.decisions)
            w.u8(decision.amount).u8(decision.data);
        for (int i = 0; i < TableLimits.SEATS; i++)
        {
            var seat = i < room.slots.Length ? room.slots[i] : RequestPlayerSlot.Empty;
            w.seat(seat.enabled ? makeRoomLine(seat) : null);
        }
        return w.finish(type);
    }

    /// <summary>Basic room; an empty room gives an empty payload.</summary>
    public static byte[] make(byte type, RequestVelkasBasicRoomInfo room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var w = new CompositeWriter();
        if (!room.empty)
            w.u32(room.id).u16(room.buyin).u8(room.status).u8(room.mode).u8(room.total_players)
                .text(room.name).text(room.facebook_ids);
        return w.finish(type);
    }

    /// <summary>Game over: the fixed 68-byte payload.</summary>
    public static byte[] make(byte type, RequestVelkasGameOver over)
    {
        ArgumentNullException.ThrowIfNull(over);
        var w = new CompositeWriter();
        w.u8(over.mode).u8(over.totalPlayersBuyIn).u16(over.buyin).u16(over.extraRollsCounter).u8(over.slot).u8(over.winnerSlot);
        foreach (var values in new[] { over.position, over.knockout })
            for (int i = 0; i < TableLimits.SEATS; i++) w.u8(values[i]);
        foreach (var values in new[] { over.tickets_collected, over.velka, over.honesty, over.follower, over.dice_collected })
            for (int i = 0; i < TableLimits.SEATS; i++) w.u16(values[i]);
        return make(type, w.payload(), false);
    }

    /// <summary>Leaderboard: own rank, ranked players, then the rows.</summary>
    public static byte[] make(byte type, RequestLeaderboard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var w = new CompositeWriter();
        w.u32(board.position).u32(board.total).u8((byte)board.rows.Count);
        foreach (var row in board.rows)
            w.text(row.id).f64(row.score).code(row.country_code).u32(row.pokes).text(row.nickname);
        return w.finish(type);
    }

    /// <summary>Follow lists: the followers block, then the following block.</summary>
    public static byte[] make(byte type, RequestFollowPlayerLists lists)
    {
        ArgumentNullException.ThrowIfNull(lists);
        var w = new CompositeWriter();
        writeFollowBlock(w, RequestFollowPlayerLists.KIND_FOLLOWERS, lists.followers);
        writeFollowBlock(w, RequestFollowPlayerLists.KIND_FOLLOWERS + 1, lists.following);
        return w.finish(type);
    }

    /// <summary>Another player's public profile.</summary>
    public static byte[] make(byte type, RequestPublicPlayerProfile p)
    {
        ArgumentNullException.ThrowIfNull(p);
        var w = new CompositeWriter();
        w.u8(p.active ? (byte)1 : (byte)0).text(p.id).f64(p.score).code(p.country_code)
            .u32(p.likes).u32(p.games_played).u32(p.games_completed).u32(p.games_won).u32(p.dice_collected)
            .u32(p.total_followers).u32(p.total_following).u32(p.total_friends).u32(p.create_date).u32(p.last_update)
            .u32(p.knockout).code(p.locale_code).u8(0).u8(0).text(p.os).text(p.nickname).u32(p.crown_wins);
        return w.finish(type);
    }

    /// <summary>
    /// Spectator list: the receiving player's seat code as sent (0 to 4 a seat, 5 and above a spectator row,
    /// 255 none), then one row per entry, an empty or missing text being an empty row.
    /// </summary>
    public static byte[] make(byte type, byte seatCode, IReadOnlyList<string?> spectatorLines)
    {
        ArgumentNullException.ThrowIfNull(spectatorLines);
        var w = new CompositeWriter();
        w.u8(seatCode).u16((ushort)spectatorLines.Count);
        foreach (var line in spectatorLines)
            w.seat(string.IsNullOrEmpty(line) ? null : line);
        return w.finish(type);
    }

    /// <summary>Find-room answer: the header, then a seat record per seat text (empty: no player).</summary>
    public static byte[] make(byte type, RequestFindAnyRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var w = new CompositeWriter();
        w.u32(room.roomID).u16(room.entryFee).u8(room.status).u8(room.mode).u8(room.totalPlayers)
            .u8(room.totalSpectators).u8(room.totalPlayersStarted).u8(room.totalTableDice).u8(room.wave).u16(room.decisions);
        foreach (var line in room.slots)
            w.seat(string.IsNullOrEmpty(line) ? null : line);
        return w.finish(type);
    }

    /// <summary>The room line of a seat (room states, player stats); the status number is written as 0.</summary>
    public static string makeRoomLine(RequestPlayerSlot s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.id}|{s.total_dice}|{s.dice_costume}|{s.follower}|{s.velka}|{s.honesty}|{s.country_code}|{s.nickname}|0|{s.points}|{s.rollAgainCounter}|{s.skipCounter}|{s.winStreak}|{s.createDate}");

    /// <summary>The find-room line of a seat: the room line without the creation date.</summary>
    public static string makeFindRoomLine(RequestPlayerSlot s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.id}|{s.total_dice}|{s.dice_costume}|{s.follower}|{s.velka}|{s.honesty}|{s.country_code}|{s.nickname}|0|{s.points}|{s.rollAgainCounter}|{s.skipCounter}|{s.winStreak}");

    /// <summary>The enter line of a player (entering, muted players); the status number is written as 0.</summary>
    public static string makeEnterLine(RequestPlayerSlot s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.id}|{s.follower}|{s.velka}|{s.honesty}|{s.country_code}|{s.nickname}|0|{s.points}|{s.rollAgainCounter}|{s.skipCounter}|{s.winStreak}|{s.create_date}");

    /// <summary>The spectator line of a player; the status number is written as 0.</summary>
    public static string makeSpectatorLine(RequestPlayerSlot s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.id}|{s.country_code}|{s.nickname}|0|{s.create_date}");

    private static void writeFollowBlock(CompositeWriter w, byte kind, List<FollowPlayerData> rows)
    {
        w.u8(kind).u8((byte)rows.Count);
        foreach (var row in rows)
            w.text(row.id).f64(row.score).u8(row.active ? (byte)1 : (byte)0).code(row.country_code).u32(row.pokes).text(row.nickname);
    }

    private sealed class CompositeWriter
    {
        private const int MAX_TEXT = byte.MaxValue;
        private readonly List<byte> bytes = new(128);

        public CompositeWriter u8(byte v) { bytes.Add(v); return this; }

        public CompositeWriter u16(ushort v) { bytes.Add((byte)(v >> 8)); bytes.Add((byte)v); return this; }

        public CompositeWriter u32(uint v)
        {
            for (int shift = 24; shift >= 0; shift -= 8) bytes.Add((byte)(v >> shift));
            return this;
        }

        public CompositeWriter f64(double v)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteDoubleLittleEndian(b, v);
            foreach (byte x in b) bytes.Add(x);
            return this;
        }

        // a two-letter code is two single-byte characters; a missing letter is written as 0
        public CompositeWriter code(string s)
        {
            bytes.Add(s.Length > 0 ? (byte)s[0] : (byte)0);
            bytes.Add(s.Length > 1 ? (byte)s[1] : (byte)0);
            return this;
        }

        public CompositeWriter text(string s)
        {
            byte[] utf8 = Encoding.UTF8.GetBytes(s);
            int length = utf8.Length;
            if (length > MAX_TEXT)
            {
                length = MAX_TEXT;
                while (length > 0 && (utf8[length] & 0xC0) == 0x80) length--; // never split a character
            }
            bytes.Add((byte)length);
            for (int i = 0; i < length; i++) bytes.Add(utf8[i]);
            return this;
        }

        // flag 1 with a text for an occupied seat or row, flag 0 for an empty one
        public CompositeWriter seat(string? line) => line is null ? u8(0) : u8(1).text(line);

        public byte[] payload() => [.. bytes];

        public byte[] finish(byte type) => make(type, payload(), true);
    }

    private static byte[] StartFixed(byte type, int payloadSize)
    {
        var bytes = new byte[HEADER_SIZE + payloadSize + FIXED_CHECKSUM_SIZE];
        addMarker(bytes);
        bytes[4] = type;
        return bytes;
    }

    private static byte[] FinishFixed(byte[] bytes)
    {
        addCheckSum(bytes, FIXED_CHECKSUM_SIZE);
        return bytes;
    }

    private static byte[] StartDynamic(byte type, int payloadLength)
    {
        byte width = calculateCheckSumSize((uint)payloadLength + 5);
        var bytes = new byte[DYNAMIC_HEADER_SIZE + payloadLength + width];
        addMarker(bytes);
        bytes[4] = type;
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(5), (uint)payloadLength);
        return bytes;
    }

    private static byte[] FinishDynamic(byte[] bytes, int payloadLength)
    {
        addCheckSum(bytes, calculateCheckSumSize((uint)payloadLength + 5));
        return bytes;
    }
}
