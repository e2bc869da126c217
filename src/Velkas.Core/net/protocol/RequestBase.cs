namespace Velkas.Net;

/// <summary>
/// Base of every payload parser; used as it is for packages without payload.
/// </summary>
public class RequestBase : IRequest
{
    public byte type;
    public uint target_size;
    public RequestSizeType stype;

    public RequestBase() : this(RequestSizeType.EMPTY, 0) { }

    protected RequestBase(RequestSizeType sizeType, uint targetSize)
    {
        stype = sizeType;
        target_size = targetSize;
    }

    public virtual void populate(byte b) { }

    public virtual void seal() { }

    public virtual void reset() { }

    public byte getTypeCode() => type;

    public void setTypeCode(byte b) => type = b;

    public uint getTargetSize() => target_size;

    public RequestSizeType getSizeType() => stype;

    /// <summary>value = (value &lt;&lt; 8) | b.</summary>
    protected static ushort shiftIn(ushort value, byte b) => (ushort)((value << 8) | b);

    /// <summary>value = (value &lt;&lt; 8) | b.</summary>
    protected static uint shiftIn(uint value, byte b) => (value << 8) | b;
}
