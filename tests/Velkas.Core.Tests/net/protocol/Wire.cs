using Velkas.Net;

namespace Velkas.Net.Tests;

/// <summary>Helpers to write payloads and run bytes through a byte parser.</summary>
internal static class Wire
{
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>A package as the Builders would frame it, written here from the framing rules.</summary>
    public static byte[] Frame(byte type, RequestSizeType kind, params byte[] payload) =>
        PackageFormatter.frame(type, kind, payload);

    /// <summary>Feeds every byte and collects a snapshot of each completed package.</summary>
    public static List<(byte type, T parser)> ParseAll<T>(RequestProcessor processor, ReadOnlySpan<byte> bytes, Func<IRequest, T> snapshot)
    {
        var result = new List<(byte, T)>();
        while (processor.TryParse(ref bytes))
            result.Add((processor.getRequestType(), snapshot(processor.req!)));
        return result;
    }

    public static IRequest ParseOne(IRequestFactory factory, byte[] package)
    {
        var processor = new RequestProcessor(factory);
        ReadOnlySpan<byte> bytes = package;
        Assert.True(processor.TryParse(ref bytes), "package did not complete");
        Assert.True(bytes.IsEmpty, "bytes left after the package");
        return processor.req!;
    }

    /// <summary>A payload writer for the composite layouts.</summary>
    public sealed class Payload
    {
        private readonly List<byte> bytes = [];

        public Payload U8(int v) { bytes.Add((byte)v); return this; }
        public Payload U16(int v) { bytes.Add((byte)(v >> 8)); bytes.Add((byte)v); return this; }
        public Payload U32(uint v) { for (int s = 24; s >= 0; s -= 8) bytes.Add((byte)(v >> s)); return this; }
        public Payload F64(double v) { bytes.AddRange(BitConverter.GetBytes(v)); if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException(); return this; }
        public Payload Text(string s) { var t = System.Text.Encoding.UTF8.GetBytes(s); bytes.Add((byte)t.Length); bytes.AddRange(t); return this; }
        public Payload Raw(string s) { bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(s)); return this; }
        public Payload Code(string twoLetters) { bytes.Add((byte)twoLetters[0]); bytes.Add((byte)twoLetters[1]); return this; }
        public byte[] ToArray() => [.. bytes];
    }
}
