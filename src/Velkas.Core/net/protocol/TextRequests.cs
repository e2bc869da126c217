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

// The text parsers, one a line: the fields before the text are the leading values in wire order, and their
// byte routing follows from them ([LayoutParser]).

[LayoutParser] public sealed partial class RequestString : TextRequestBase;
[LayoutParser] public sealed partial class RequestByteAndString : TextRequestBase { public byte byteValue; }
[LayoutParser] public sealed partial class RequestShortAndString : TextRequestBase { public ushort shortValue; }
[LayoutParser] public sealed partial class RequestByteShortAndString : TextRequestBase { public byte byteValue; public ushort shortValue; }

/// <summary>u8 mode, u16 buy-in, u32 room id and a text: the client's room creation and search.</summary>
[LayoutParser]
public sealed partial class RequestByteShortUintAndString : TextRequestBase
{
    public byte byteValue;
    public ushort shortValue;
    public uint uintValue;
}

[LayoutParser] public sealed partial class RequestUintAndString : TextRequestBase { public uint uintValue; }
[LayoutParser] public sealed partial class RequestUintUintAndString : TextRequestBase { public uint uintValue1, uintValue2; }
[LayoutParser] public sealed partial class RequestDoubleAndString : TextRequestBase { public double doubleValue; }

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
