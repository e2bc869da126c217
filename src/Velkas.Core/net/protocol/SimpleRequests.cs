/*
 * Declares the fixed-size payload shapes as plain fields, with no parsing logic written by hand.
 * Declaration order and field type are the wire format, so reordering, inserting or retyping a
 * field moves the offset of what follows it. RequestByteAndUint and RequestUintAndByte hold the
 * same two values yet are not interchangeable. Parsers are reused between packages, so the record
 * classes copy the values out, and what a field means depends on the package code that the record
 * is declared for.
 */
namespace Velkas.Net;

// Fixed runs of integers and doubles, one parser a line: the fields are the payload in wire order, and the
// byte routing follows from them ([LayoutParser]). Multi-byte integers arrive most significant byte first,
// doubles least significant byte first.

[LayoutParser] public sealed partial class Request1Byte : RequestBase { public byte byteValue; }
[LayoutParser] public sealed partial class Request2Byte : RequestBase { public byte byteValue, byteValue2; }
[LayoutParser] public sealed partial class Request3Byte : RequestBase { public byte byteValue, byteValue2, byteValue3; }
[LayoutParser] public sealed partial class Request4Byte : RequestBase { public byte byteValue, byteValue2, byteValue3, byteValue4; }
[LayoutParser] public sealed partial class Request5Byte : RequestBase { public byte byteValue, byteValue2, byteValue3, byteValue4, byteValue5; }
[LayoutParser] public sealed partial class Request1Short : RequestBase { public ushort ushortValue; }
[LayoutParser] public sealed partial class Request2ByteAndShort : RequestBase { public byte byteValue, byteValue2; public ushort shortValue; }
[LayoutParser] public sealed partial class Request3ByteAndShort : RequestBase { public byte byteValue, byteValue2, byteValue3; public ushort shortValue; }

[LayoutParser]
public sealed partial class Request4ByteAndShort : RequestBase
{
    /// <summary>
    /// Payload offsets 0 to 3. DrelPlayerDecisionDTO reads them as amount, face, seat and calza
    /// flag, where amount 0 marks a challenge.
    /// </summary>
    public byte byteValue, byteValue2, byteValue3, byteValue4;
    /// <summary>
    /// Offsets 4 and 5, high byte first: 0x01 then 0x2C gives 300. It ends a 6-byte payload.
    /// </summary>
    public ushort shortValue;
}

[LayoutParser] public sealed partial class Request5Short : RequestBase { public ushort shortValue1, shortValue2, shortValue3, shortValue4, shortValue5; }
[LayoutParser] public sealed partial class RequestByteShort : RequestBase { public byte byteValue; public ushort ushortValue; }
[LayoutParser] public sealed partial class RequestByteByteAndShort : RequestBase { public byte byteValue, byte2Value; public ushort shortValue; }
[LayoutParser] public sealed partial class RequestByteShortAndShort : RequestBase { public byte byteValue; public ushort shortValue1, shortValue2; }

[LayoutParser]
public sealed partial class RequestByteShortShortAndShort : RequestBase
{
    /// <summary>
    /// Offset 0, which leaves the 16-bit values after it at odd offsets.
    /// </summary>
    public byte byteValue;
    /// <summary>
    /// Offsets 1-2, 3-4 and 5-6, for 7 payload bytes in total; swapping two names here would
    /// silently swap their values.
    /// </summary>
    public ushort shortValue1, shortValue2, shortValue3;
}

[LayoutParser] public sealed partial class RequestByteAndUint : RequestBase { public byte byteValue; public uint uintValue; }
[LayoutParser] public sealed partial class RequestUintAndByte : RequestBase { public uint uintValue; public byte byteValue; }
[LayoutParser] public sealed partial class RequestUint : RequestBase { public uint uintValue; }
[LayoutParser] public sealed partial class RequestUintUint : RequestBase { public uint uintValue1, uintValue2; }
[LayoutParser] public sealed partial class RequestShortShortAndUint : RequestBase { public ushort shortValue1, shortValue2; public uint uintValue; }

/// <summary>A u64, for the social-network friend id sent by the client.</summary>
[LayoutParser] public sealed partial class RequestUlong : RequestBase { public ulong ulongValue; }

[LayoutParser] public sealed partial class RequestDouble : RequestBase { public double doubleValue; }
[LayoutParser] public sealed partial class RequestByteAndDouble : RequestBase { public byte byteValue; public double doubleValue; }
