using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Velkas.Server;

/// <summary>
/// A generator whose every draw comes from the system's cryptographic source: a player who sees many rolls
/// learns nothing about the next ones, as could happen with a generator recovered from its seed. The bytes are
/// fetched a block at a time, since one call to the source costs far more than a draw. Not thread-safe, as
/// <see cref="Random"/> is not: its owner draws under its own lock.
/// </summary>
internal sealed class StrongRandom : Random
{
    private const int BLOCK = 512;

    private readonly byte[] block = new byte[BLOCK];
    private int used = BLOCK;

    public override int Next() => Next(int.MaxValue);

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return maxValue <= 1 ? 0 : (int)below((uint)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        long range = (long)maxValue - minValue;
        return range <= 1 ? minValue : (int)(minValue + below((uint)range));
    }

    public override double NextDouble() => Sample();

    public override void NextBytes(byte[] buffer) => RandomNumberGenerator.Fill(buffer);

    public override void NextBytes(Span<byte> buffer) => RandomNumberGenerator.Fill(buffer);

    // 53 random bits: every double in [0, 1) on the grid of 2^-53
    protected override double Sample() => (next64() >> 11) * (1.0 / (1UL << 53));

    // uniform in [0, bound): values from the top partial range are drawn again, so no value is favoured
    private uint below(uint bound)
    {
        uint limit = (uint)(0x1_0000_0000UL - 0x1_0000_0000UL % bound);
        while (true)
        {
            uint r = next32();
            if (limit == 0 || r < limit) return r % bound;
        }
    }

    private uint next32()
    {
        if (used > BLOCK - 4) refill();
        uint r = BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(used));
        used += 4;
        return r;
    }

    private ulong next64() => ((ulong)next32() << 32) | next32();

    private void refill()
    {
        RandomNumberGenerator.Fill(block);
        used = 0;
    }
}
