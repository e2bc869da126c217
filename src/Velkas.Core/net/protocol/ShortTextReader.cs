namespace Velkas.Net;

/// <summary>
/// Reads a text preceded by its byte length as u8, one byte at a time, inside a composite payload.
/// </summary>
public sealed class ShortTextReader
{
    private readonly PayloadBuffer buffer = new();
    private int length = -1;

    /// <summary>True while a length has been read and its bytes are still arriving.</summary>
    public bool isReading => length >= 0;

    /// <summary>The bytes of the text completed by the last <see cref="feed"/> that returned true.</summary>
    public ReadOnlySpan<byte> bytes => buffer.Span;

    public string text => buffer.DecodeUtf8();

    /// <summary>Takes the next byte; true when it completes the text (at once for a length of 0).</summary>
    public bool feed(byte b)
    {
        if (length < 0)
        {
            buffer.Clear();
            length = b;
        }
        else
        {
            buffer.Add(b);
        }
        if (buffer.Count < length)
            return false;
        length = -1;
        return true;
    }

    public void reset()
    {
        buffer.Clear();
        length = -1;
    }
}

/// <summary>Collects the eight bytes of a little-endian double.</summary>
internal struct DoubleCollector
{
    private ulong bits;
    private int count;

    /// <summary>Takes the next byte; true when the eighth has arrived and <paramref name="value"/> is set.</summary>
    public bool feed(byte b, out double value)
    {
        bits |= (ulong)b << (8 * count++);
        value = 0;
        if (count < 8)
            return false;
        value = BitConverter.UInt64BitsToDouble(bits);
        reset();
        return true;
    }

    public void reset() => (bits, count) = (0, 0);
}
