using System.Buffers.Binary;

namespace Velkas.Net;

/// <summary>
/// Builds framed packages: marker, type byte, length field for dynamic types, payload and checksum.
/// The builders for each payload layout are the <c>make</c> overloads; this file holds the framing they share.
/// </summary>
public static partial class PackageFormatter
{
    /// <summary>The four marker bytes FF FD FD FF read big-endian.</summary>
    public const uint MARKER = 0xFFFDFDFF;

    /// <summary>Marker and type byte.</summary>
    public const int HEADER_SIZE = 5;

    /// <summary>Marker, type byte and the four-byte length of a dynamic package.</summary>
    public const int DYNAMIC_HEADER_SIZE = 9;

    /// <summary>
    /// Added to every byte of a package on the TCP connection (modulo 256) and removed by the receiver.
    /// The game server, the client and the offline server share this value.
    /// </summary>
    public const byte BYTES_SHIFTED = 0x5A;

    /// <summary>Writes the marker into bytes 0 to 3.</summary>
    public static void addMarker(byte[] bytes) => addMarker(bytes.AsSpan());

    /// <summary>Writes the marker into bytes 0 to 3.</summary>
    public static void addMarker(Span<byte> bytes) => BinaryPrimitives.WriteUInt32BigEndian(bytes, MARKER);

    /// <summary>
    /// Width of the checksum over <paramref name="size"/> summed bytes: the fewest bytes that hold 255 × size.
    /// </summary>
    public static byte calculateCheckSumSize(uint size) => size switch
    {
        0 => 0,
        1 => 1,
        <= 257 => 2,
        <= 65_793 => 3,
        _ => 4,
    };

    /// <summary>
    /// Sums bytes 4 to (length − width − 1) and writes the low <paramref name="checkSumSize"/> bytes of the sum,
    /// most significant first, into the last bytes. Writes nothing for a width outside 1 to 4 or a too short array.
    /// </summary>
    public static void addCheckSum(byte[] bytes, byte checkSumSize) => addCheckSum(bytes.AsSpan(), checkSumSize);

    /// <inheritdoc cref="addCheckSum(byte[], byte)"/>
    public static void addCheckSum(Span<byte> bytes, byte checkSumSize)
    {
        if (checkSumSize is < 1 or > 4 || bytes.Length < checkSumSize + HEADER_SIZE)
            return;
        int end = bytes.Length - checkSumSize;
        uint sum = checkSum(bytes[4..end]);
        for (int i = bytes.Length - 1; i >= end; i--)
        {
            bytes[i] = (byte)sum;
            sum >>= 8;
        }
    }

    /// <summary>The plain unsigned 32-bit sum of the bytes.</summary>
    public static uint checkSum(ReadOnlySpan<byte> bytes)
    {
        uint sum = 0;
        foreach (byte b in bytes)
            sum += b;
        return sum;
    }

    /// <summary>Full length of a package of the given kind with a payload of <paramref name="payloadLength"/> bytes.</summary>
    public static int getPackageSize(RequestSizeType kind, int payloadLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(payloadLength);
        return kind switch
        {
            RequestSizeType.EMPTY => HEADER_SIZE,
            RequestSizeType.FIXEDSIZE => HEADER_SIZE + payloadLength + calculateCheckSumSize((uint)payloadLength + 1),
            _ => checked(DYNAMIC_HEADER_SIZE + payloadLength + calculateCheckSumSize((uint)payloadLength + 5)),
        };
    }

    /// <summary>A new array holding the whole package of <paramref name="type"/> around <paramref name="payload"/>.</summary>
    public static byte[] frame(byte type, RequestSizeType kind, ReadOnlySpan<byte> payload)
    {
        var bytes = new byte[getPackageSize(kind, kind == RequestSizeType.EMPTY ? 0 : payload.Length)];
        writeFrame(bytes, type, kind, payload);
        return bytes;
    }

    /// <summary>
    /// Writes the whole package of <paramref name="type"/> around <paramref name="payload"/> at the start of
    /// <paramref name="destination"/>; returns its length. An empty package ignores the payload.
    /// </summary>
    public static int writeFrame(Span<byte> destination, byte type, RequestSizeType kind, ReadOnlySpan<byte> payload)
    {
        int size = getPackageSize(kind, kind == RequestSizeType.EMPTY ? 0 : payload.Length);
        var bytes = destination[..size];
        addMarker(bytes);
        bytes[4] = type;
        if (kind == RequestSizeType.EMPTY)
            return size;
        int start = HEADER_SIZE;
        if (kind == RequestSizeType.DYNAMIC)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes[HEADER_SIZE..], (uint)payload.Length);
            start = DYNAMIC_HEADER_SIZE;
        }
        payload.CopyTo(bytes[start..]);
        addCheckSum(bytes, checkSumWidth(kind, payload.Length));
        return size;
    }

    /// <summary>
    /// Starts a package in a new array and hands back the payload area for the caller to fill; finish it with
    /// <see cref="sealFrame"/>.
    /// </summary>
    public static byte[] beginFrame(byte type, RequestSizeType kind, int payloadLength, out Span<byte> payload)
    {
        var bytes = new byte[getPackageSize(kind, kind == RequestSizeType.EMPTY ? 0 : payloadLength)];
        addMarker(bytes);
        bytes[4] = type;
        if (kind == RequestSizeType.EMPTY)
        {
            payload = Span<byte>.Empty;
            return bytes;
        }
        int start = HEADER_SIZE;
        if (kind == RequestSizeType.DYNAMIC)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(HEADER_SIZE), (uint)payloadLength);
            start = DYNAMIC_HEADER_SIZE;
        }
        payload = bytes.AsSpan(start, payloadLength);
        return bytes;
    }

    /// <summary>Writes the checksum of a package started with <see cref="beginFrame"/> once its payload is filled.</summary>
    public static void sealFrame(byte[] bytes, RequestSizeType kind)
    {
        if (kind == RequestSizeType.EMPTY)
            return;
        int payloadLength = kind == RequestSizeType.DYNAMIC
            ? (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(HEADER_SIZE))
            : fixedPayloadLength(bytes.Length);
        addCheckSum(bytes, checkSumWidth(kind, payloadLength));
    }

    /// <summary>Adds the wire offset to every byte, in place.</summary>
    public static void addWireOffset(Span<byte> bytes, byte offset = BYTES_SHIFTED)
    {
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] += offset;
    }

    /// <summary>Removes the wire offset from every byte, in place.</summary>
    public static void removeWireOffset(Span<byte> bytes, byte offset = BYTES_SHIFTED)
    {
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] -= offset;
    }

    private static int fixedPayloadLength(int packageLength)
    {
        for (byte width = 1; width <= 4; width++)
        {
            int payloadLength = packageLength - HEADER_SIZE - width;
            if (payloadLength >= 0 && calculateCheckSumSize((uint)payloadLength + 1) == width)
                return payloadLength;
        }
        throw new ArgumentException("not the length of a fixed-size package", nameof(packageLength));
    }

    private static byte checkSumWidth(RequestSizeType kind, int payloadLength) =>
        calculateCheckSumSize((uint)payloadLength + (kind == RequestSizeType.DYNAMIC ? 5u : 1u));
}
