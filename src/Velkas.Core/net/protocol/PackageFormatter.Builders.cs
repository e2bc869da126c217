using System.Buffers.Binary;
using System.Text;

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
