using System.Buffers.Binary;

namespace Velkas.Net;

/// <summary>
/// A dynamic payload of a few leading fields followed by text that runs to the end of the payload.
/// The text bytes are kept in a reused buffer and decoded on first read of <see cref="utfString"/>.
/// </summary>
public abstract class TextRequestBase : RequestBase
{
    private readonly int leadingSize;
    private readonly PayloadBuffer text = new();
    private string? decoded;
    private int counter;

    protected TextRequestBase(int leadingSize) : base(RequestSizeType.DYNAMIC, 0) => this.leadingSize = leadingSize;

    /// <summary>The UTF-8 bytes of the text.</summary>
    public ReadOnlySpan<byte> chars => text.Span;

    /// <summary>The text; empty after <see cref="reset"/>.</summary>
    public string utfString
    {
        get => decoded ??= text.DecodeUtf8();
        set => decoded = value;
    }

    public sealed override void populate(byte b)
    {
        if (counter < leadingSize)
            populateLeading(counter++, b);
        else
            text.Add(b);
    }

    public sealed override void reset()
    {
        counter = 0;
        text.Clear();
        decoded = string.Empty;
        resetLeading();
    }

    public sealed override void seal() => decoded = null;

    /// <summary>Byte <paramref name="k"/> of the leading fields.</summary>
    protected abstract void populateLeading(int k, byte b);

    protected abstract void resetLeading();
}

public sealed class RequestString : TextRequestBase
{
    public RequestString() : base(0) => reset();

    protected override void populateLeading(int k, byte b) { }

    protected override void resetLeading() { }
}

public sealed class RequestByteAndString : TextRequestBase
{
    public byte byteValue;

    public RequestByteAndString() : base(1) => reset();

    protected override void populateLeading(int k, byte b) => byteValue = b;

    protected override void resetLeading() => byteValue = 0;
}

public sealed class RequestShortAndString : TextRequestBase
{
    public ushort shortValue;

    public RequestShortAndString() : base(2) => reset();

    protected override void populateLeading(int k, byte b) => shortValue = shiftIn(shortValue, b);

    protected override void resetLeading() => shortValue = 0;
}

public sealed class RequestByteShortAndString : TextRequestBase
{
    public byte byteValue;
    public ushort shortValue;

    public RequestByteShortAndString() : base(3) => reset();

    protected override void populateLeading(int k, byte b)
    {
        if (k == 0) byteValue = b; else shortValue = shiftIn(shortValue, b);
    }

    protected override void resetLeading() => (byteValue, shortValue) = (0, 0);
}

/// <summary>u8 mode, u16 buy-in, u32 room id and a text: the client's room creation and search.</summary>
public sealed class RequestByteShortUintAndString : TextRequestBase
{
    public byte byteValue;
    public ushort shortValue;
    public uint uintValue;

    public RequestByteShortUintAndString() : base(7) => reset();

    protected override void populateLeading(int k, byte b)
    {
        switch (k)
        {
            case 0: byteValue = b; break;
            case 1 or 2: shortValue = shiftIn(shortValue, b); break;
            default: uintValue = shiftIn(uintValue, b); break;
        }
    }

    protected override void resetLeading() => (byteValue, shortValue, uintValue) = (0, 0, 0);
}

public sealed class RequestUintAndString : TextRequestBase
{
    public uint uintValue;

    public RequestUintAndString() : base(4) => reset();

    protected override void populateLeading(int k, byte b) => uintValue = shiftIn(uintValue, b);

    protected override void resetLeading() => uintValue = 0;
}

public sealed class RequestUintUintAndString : TextRequestBase
{
    public uint uintValue1, uintValue2;

    public RequestUintUintAndString() : base(8) => reset();

    protected override void populateLeading(int k, byte b)
    {
        if (k < 4) uintValue1 = shiftIn(uintValue1, b); else uintValue2 = shiftIn(uintValue2, b);
    }

    protected override void resetLeading() => (uintValue1, uintValue2) = (0, 0);
}

public sealed class RequestDoubleAndString : TextRequestBase
{
    public double doubleValue;
    private readonly byte[] doubleBytes = new byte[8];

    public RequestDoubleAndString() : base(8) => reset();

    protected override void populateLeading(int k, byte b)
    {
        doubleBytes[k] = b;
        if (k == 7) doubleValue = BinaryPrimitives.ReadDoubleLittleEndian(doubleBytes);
    }

    protected override void resetLeading() => doubleValue = 0;
}

/// <summary>A seat byte followed by raw bytes (voice frames), kept as they arrive.</summary>
public sealed class RequestByteArray : RequestBase
{
    public byte byteValue;
    private readonly PayloadBuffer data = new(256);
    private int counter;

    public RequestByteArray() : base(RequestSizeType.DYNAMIC, 0) => reset();

    /// <summary>The bytes after the seat byte.</summary>
    public ReadOnlySpan<byte> bytes => data.Span;

    public override void populate(byte b)
    {
        if (counter++ == 0) byteValue = b; else data.Add(b);
    }

    public override void reset()
    {
        counter = 0;
        byteValue = 0;
        data.Clear();
    }
}

/// <summary>The whole payload as raw bytes (a voice frame or UDP ping from the client).</summary>
public sealed class RequestBytes : RequestBase
{
    private readonly PayloadBuffer data = new(256);

    public RequestBytes() : base(RequestSizeType.DYNAMIC, 0) => reset();

    public ReadOnlySpan<byte> bytes => data.Span;

    public override void populate(byte b) => data.Add(b);

    public override void reset() => data.Clear();
}
