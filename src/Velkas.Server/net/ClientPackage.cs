using Velkas.Net;

namespace Velkas.Server;

/// <summary>
/// The values of one package from a client, copied out of the reused parser so that it can travel as a message.
/// Fields a layout lacks stay 0 or empty.
/// </summary>
public sealed record ClientPackage(byte type, byte b1 = 0, byte b2 = 0, byte b3 = 0, byte b4 = 0,
    ushort u16 = 0, uint u32 = 0, ulong u64 = 0, string text = "")
{
    /// <summary>Copies a completed parser; null for a parser this server does not read.</summary>
    public static ClientPackage? from(IRequest req)
    {
        byte t = req.getTypeCode();
        return req switch
        {
            Request1Byte r => new ClientPackage(t, r.byteValue),
            Request2Byte r => new ClientPackage(t, r.byteValue, r.byteValue2),
            Request4Byte r => new ClientPackage(t, r.byteValue, r.byteValue2, r.byteValue3, r.byteValue4),
            RequestByteShort r => new ClientPackage(t, r.byteValue, u16: r.ushortValue),
            RequestUint r => new ClientPackage(t, u32: r.uintValue),
            RequestUintAndByte r => new ClientPackage(t, r.byteValue, u32: r.uintValue),
            RequestUlong r => new ClientPackage(t, u64: r.ulongValue),
            RequestString r => new ClientPackage(t, text: r.utfString),
            RequestByteAndString r => new ClientPackage(t, r.byteValue, text: r.utfString),
            RequestByteShortUintAndString r => new ClientPackage(t, r.byteValue, u16: r.shortValue, u32: r.uintValue, text: r.utfString),
            // voice frames are relayed over UDP only, which a later step adds
            RequestBytes => null,
            _ when req.GetType() == typeof(RequestBase) => new ClientPackage(t),
            _ => null,
        };
    }

    public override string ToString() => RequestFactory.getPackageName(type) ?? type.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
