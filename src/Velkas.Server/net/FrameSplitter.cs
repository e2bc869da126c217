using System.Buffers.Binary;
using Velkas.Net;

namespace Velkas.Server;

/// <summary>Walks a block of framed server packages (without wire offset) one package at a time.</summary>
internal static class FrameSplitter
{
    // read-only use: only the layouts' size kinds and fixed sizes are asked
    private static readonly RequestFactory serverLayouts = new();

    /// <summary>The length of the package starting at <paramref name="at"/>; 0 when the block holds no whole package there.</summary>
    public static int lengthAt(ReadOnlySpan<byte> block, int at)
    {
        if (block.Length - at < 5) return 0;
        var parser = serverLayouts.getParser(block[at + 4]);
        if (parser is null) return 0;
        long length;
        switch (parser.getSizeType())
        {
            case RequestSizeType.EMPTY:
                length = 5;
                break;
            case RequestSizeType.FIXEDSIZE:
                uint size = parser.getTargetSize();
                length = 5 + size + PackageFormatter.calculateCheckSumSize(size + 1);
                break;
            default:
                if (block.Length - at < 9) return 0;
                uint dynamic = BinaryPrimitives.ReadUInt32BigEndian(block[(at + 5)..]);
                length = 9L + dynamic + PackageFormatter.calculateCheckSumSize(dynamic + 5);
                break;
        }
        return length <= block.Length - at ? (int)length : 0;
    }

    public static IEnumerable<(byte type, int at, int length)> split(byte[] block)
    {
        int at = 0;
        while (at < block.Length)
        {
            int length = lengthAt(block, at);
            if (length == 0) yield break;
            yield return (block[at + 4], at, length);
            at += length;
        }
    }
}
