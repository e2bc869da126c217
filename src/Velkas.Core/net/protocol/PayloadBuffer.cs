using System.Text;

namespace Velkas.Net;

/// <summary>
/// Collects payload bytes of a reused parser. Keeps its storage between packages, so after warm-up a package
/// costs no allocation; its size stays within the longest payload the byte parser lets through.
/// </summary>
public sealed class PayloadBuffer
{
    private byte[] data;
    private int count;

    public PayloadBuffer(int initialCapacity = 64) => data = new byte[initialCapacity];

    public int Count => count;

    public int Capacity => data.Length;

    public ReadOnlySpan<byte> Span => data.AsSpan(0, count);

    public void Clear() => count = 0;

    public void Add(byte b)
    {
        if (count == data.Length)
            Array.Resize(ref data, data.Length * 2);
        data[count++] = b;
    }

    /// <summary>The bytes as UTF-8 text; invalid sequences become replacement characters.</summary>
    public string DecodeUtf8() => count == 0 ? string.Empty : Encoding.UTF8.GetString(data, 0, count);
}
