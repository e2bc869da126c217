using System.Buffers.Binary;

namespace Velkas.Net;

// Fixed runs of integers. Multi-byte integers arrive most significant byte first.

public sealed class Request1Byte : RequestBase
{
    public byte byteValue;

    public Request1Byte() : base(RequestSizeType.FIXEDSIZE, 1) => reset();

    public override void populate(byte b) => byteValue = b;

    public override void reset() => byteValue = 0;
}

public sealed class Request2Byte : RequestBase
{
    public byte byteValue, byteValue2;
    private byte counter;

    public Request2Byte() : base(RequestSizeType.FIXEDSIZE, 2) => reset();

    public override void populate(byte b)
    {
        if (counter++ == 0) byteValue = b; else byteValue2 = b;
    }

    public override void reset() => (counter, byteValue, byteValue2) = (0, 0, 0);
}

public sealed class Request3Byte : RequestBase
{
    public byte byteValue, byteValue2, byteValue3;
    private byte counter;

    public Request3Byte() : base(RequestSizeType.FIXEDSIZE, 3) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0: byteValue = b; break;
            case 1: byteValue2 = b; break;
            default: byteValue3 = b; break;
        }
    }

    public override void reset() => (counter, byteValue, byteValue2, byteValue3) = (0, 0, 0, 0);
}

public sealed class Request4Byte : RequestBase
{
    public byte byteValue, byteValue2, byteValue3, byteValue4;
    private byte counter;

    public Request4Byte() : base(RequestSizeType.FIXEDSIZE, 4) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0: byteValue = b; break;
            case 1: byteValue2 = b; break;
            case 2: byteValue3 = b; break;
            default: byteValue4 = b; break;
        }
    }

    public override void reset() => (counter, byteValue, byteValue2, byteValue3, byteValue4) = (0, 0, 0, 0, 0);
}

public sealed class Request5Byte : RequestBase
{
    public byte byteValue, byteValue2, byteValue3, byteValue4, byteValue5;
    private byte counter;

    public Request5Byte() : base(RequestSizeType.FIXEDSIZE, 5) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0: byteValue = b; break;
            case 1: byteValue2 = b; break;
            case 2: byteValue3 = b; break;
            case 3: byteValue4 = b; break;
            default: byteValue5 = b; break;
        }
    }

    public override void reset() =>
        (counter, byteValue, byteValue2, byteValue3, byteValue4, byteValue5) = (0, 0, 0, 0, 0, 0);
}

public sealed class Request1Short : RequestBase
{
    public ushort ushortValue;

    public Request1Short() : base(RequestSizeType.FIXEDSIZE, 2) => reset();

    public override void populate(byte b) => ushortValue = shiftIn(ushortValue, b);

    public override void reset() => ushortValue = 0;
}

public sealed class Request2ByteAndShort : RequestBase
{
    public byte byteValue, byteValue2;
    public ushort shortValue;
    private byte counter;

    public Request2ByteAndShort() : base(RequestSizeType.FIXEDSIZE, 4) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0: byteValue = b; break;
            case 1: byteValue2 = b; break;
            default: shortValue = shiftIn(shortValue, b); break;
        }
    }

    public override void reset() => (counter, byteValue, byteValue2, shortValue) = (0, 0, 0, 0);
}

public sealed class Request3ByteAndShort : RequestBase
{
    public byte byteValue, byteValue2, byteValue3;
    public ushort shortValue;
    private byte counter;

    public Request3ByteAndShort() : base(RequestSizeType.FIXEDSIZE, 5) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0: byteValue = b; break;
            case 1: byteValue2 = b; break;
            case 2: byteValue3 = b; break;
            default: shortValue = shiftIn(shortValue, b); break;
        }
    }

    public override void reset() => (counter, byteValue, byteValue2, byteValue3, shortValue) = (0, 0, 0, 0, 0);
}

public sealed class Request4ByteAndShort : RequestBase
{
    public byte byteValue, byteValue2, byteValue3, byteValue4;
    public ushort shortValue;
    private byte counter;

    public Request4ByteAndShort() : base(RequestSizeType.FIXEDSIZE, 6) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0: byteValue = b; break;
            case 1: byteValue2 = b; break;
            case 2: byteValue3 = b; break;
            case 3: byteValue4 = b; break;
            default: shortValue = shiftIn(shortValue, b); break;
        }
    }

    public override void reset() =>
        (counter, byteValue, byteValue2, byteValue3, byteValue4, shortValue) = (0, 0, 0, 0, 0, 0);
}

public sealed class Request5Short : RequestBase
{
    public ushort shortValue1, shortValue2, shortValue3, shortValue4, shortValue5;
    private byte counter;

    public Request5Short() : base(RequestSizeType.FIXEDSIZE, 10) => reset();

    public override void populate(byte b)
    {
        switch (counter++ >> 1)
        {
            case 0: shortValue1 = shiftIn(shortValue1, b); break;
            case 1: shortValue2 = shiftIn(shortValue2, b); break;
            case 2: shortValue3 = shiftIn(shortValue3, b); break;
            case 3: shortValue4 = shiftIn(shortValue4, b); break;
            default: shortValue5 = shiftIn(shortValue5, b); break;
        }
    }

    public override void reset() =>
        (counter, shortValue1, shortValue2, shortValue3, shortValue4, shortValue5) = (0, 0, 0, 0, 0, 0);
}

public sealed class RequestByteShort : RequestBase
{
    public byte byteValue;
    public ushort ushortValue;
    private byte counter;

    public RequestByteShort() : base(RequestSizeType.FIXEDSIZE, 3) => reset();

    public override void populate(byte b)
    {
        if (counter++ == 0) byteValue = b; else ushortValue = shiftIn(ushortValue, b);
    }

    public override void reset() => (counter, byteValue, ushortValue) = (0, 0, 0);
}

public sealed class RequestByteByteAndShort : RequestBase
{
    public byte byteValue, byte2Value;
    public ushort shortValue;
    private byte counter;

    public RequestByteByteAndShort() : base(RequestSizeType.FIXEDSIZE, 4) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0: byteValue = b; break;
            case 1: byte2Value = b; break;
            default: shortValue = shiftIn(shortValue, b); break;
        }
    }

    public override void reset() => (counter, byteValue, byte2Value, shortValue) = (0, 0, 0, 0);
}

public sealed class RequestByteShortAndShort : RequestBase
{
    public byte byteValue;
    public ushort shortValue1, shortValue2;
    private byte counter;

    public RequestByteShortAndShort() : base(RequestSizeType.FIXEDSIZE, 5) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0: byteValue = b; break;
            case 1 or 2: shortValue1 = shiftIn(shortValue1, b); break;
            default: shortValue2 = shiftIn(shortValue2, b); break;
        }
    }

    public override void reset() => (counter, byteValue, shortValue1, shortValue2) = (0, 0, 0, 0);
}

public sealed class RequestByteShortShortAndShort : RequestBase
{
    public byte byteValue;
    public ushort shortValue1, shortValue2, shortValue3;
    private byte counter;

    public RequestByteShortShortAndShort() : base(RequestSizeType.FIXEDSIZE, 7) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0: byteValue = b; break;
            case 1 or 2: shortValue1 = shiftIn(shortValue1, b); break;
            case 3 or 4: shortValue2 = shiftIn(shortValue2, b); break;
            default: shortValue3 = shiftIn(shortValue3, b); break;
        }
    }

    public override void reset() => (counter, byteValue, shortValue1, shortValue2, shortValue3) = (0, 0, 0, 0, 0);
}

public sealed class RequestByteAndUint : RequestBase
{
    public byte byteValue;
    public uint uintValue;
    private byte counter;

    public RequestByteAndUint() : base(RequestSizeType.FIXEDSIZE, 5) => reset();

    public override void populate(byte b)
    {
        if (counter++ == 0) byteValue = b; else uintValue = shiftIn(uintValue, b);
    }

    public override void reset() => (counter, byteValue, uintValue) = (0, 0, 0);
}

public sealed class RequestUintAndByte : RequestBase
{
    public uint uintValue;
    public byte byteValue;
    private byte counter;

    public RequestUintAndByte() : base(RequestSizeType.FIXEDSIZE, 5) => reset();

    public override void populate(byte b)
    {
        if (counter++ < 4) uintValue = shiftIn(uintValue, b); else byteValue = b;
    }

    public override void reset() => (counter, uintValue, byteValue) = (0, 0, 0);
}

public sealed class RequestUint : RequestBase
{
    public uint uintValue;

    public RequestUint() : base(RequestSizeType.FIXEDSIZE, 4) => reset();

    public override void populate(byte b) => uintValue = shiftIn(uintValue, b);

    public override void reset() => uintValue = 0;
}

public sealed class RequestUintUint : RequestBase
{
    public uint uintValue1, uintValue2;
    private byte counter;

    public RequestUintUint() : base(RequestSizeType.FIXEDSIZE, 8) => reset();

    public override void populate(byte b)
    {
        if (counter++ < 4) uintValue1 = shiftIn(uintValue1, b); else uintValue2 = shiftIn(uintValue2, b);
    }

    public override void reset() => (counter, uintValue1, uintValue2) = (0, 0, 0);
}

public sealed class RequestShortShortAndUint : RequestBase
{
    public ushort shortValue1, shortValue2;
    public uint uintValue;
    private byte counter;

    public RequestShortShortAndUint() : base(RequestSizeType.FIXEDSIZE, 8) => reset();

    public override void populate(byte b)
    {
        switch (counter++)
        {
            case 0 or 1: shortValue1 = shiftIn(shortValue1, b); break;
            case 2 or 3: shortValue2 = shiftIn(shortValue2, b); break;
            default: uintValue = shiftIn(uintValue, b); break;
        }
    }

    public override void reset() => (counter, shortValue1, shortValue2, uintValue) = (0, 0, 0, 0);
}

/// <summary>A u64, for the social-network friend id sent by the client.</summary>
public sealed class RequestUlong : RequestBase
{
    public ulong ulongValue;

    public RequestUlong() : base(RequestSizeType.FIXEDSIZE, 8) => reset();

    public override void populate(byte b) => ulongValue = (ulongValue << 8) | b;

    public override void reset() => ulongValue = 0;
}

// Doubles arrive least significant byte first, unlike the integers.

public sealed class RequestDouble : RequestBase
{
    public double doubleValue;
    private readonly byte[] doubleBytes = new byte[8];
    private byte counter;

    public RequestDouble() : base(RequestSizeType.FIXEDSIZE, 8) => reset();

    public override void populate(byte b)
    {
        if (counter >= 8) return;
        doubleBytes[counter++] = b;
        if (counter == 8) doubleValue = BinaryPrimitives.ReadDoubleLittleEndian(doubleBytes);
    }

    public override void reset() => (counter, doubleValue) = (0, 0);
}

public sealed class RequestByteAndDouble : RequestBase
{
    public byte byteValue;
    public double doubleValue;
    private readonly byte[] doubleBytes = new byte[8];
    private byte counter;

    public RequestByteAndDouble() : base(RequestSizeType.FIXEDSIZE, 9) => reset();

    public override void populate(byte b)
    {
        if (counter == 0)
        {
            byteValue = b;
            counter++;
            return;
        }
        if (counter > 8) return;
        doubleBytes[counter - 1] = b;
        if (counter++ == 8) doubleValue = BinaryPrimitives.ReadDoubleLittleEndian(doubleBytes);
    }

    public override void reset() => (counter, byteValue, doubleValue) = (0, 0, 0);
}
