using System.Buffers.Binary;
using System.Numerics;

namespace Velkas.Rules;

/// <summary>
/// Computes the records of "dice/prob": for every a = 1..50 and d = a..50, P(X ≥ a) with X ~ Bin(d, 1/6) (a bid on
/// ones) and X ~ Bin(d, 1/3) (any other face, ones wild). Exact rational sums, so the output is the same on every machine.
/// </summary>
public static class DiceProbabilityTableBuilder
{
    public static byte[] Build()
    {
        const int max = BidChanceTable.MAX_INDEX;
        var output = new byte[max * (max + 1) / 2 * BidChanceTable.RECORD_SIZE];
        int offset = 0;
        for (int a = 1; a <= max; a++)
        {
            for (int d = a; d <= max; d++)
            {
                var record = output.AsSpan(offset, BidChanceTable.RECORD_SIZE);
                record[0] = (byte)a;
                record[1] = (byte)d;
                BinaryPrimitives.WriteSingleLittleEndian(record[2..], AtLeast(a, d, 1, 6));
                BinaryPrimitives.WriteSingleLittleEndian(record[6..], AtLeast(a, d, 1, 3));
                offset += BidChanceTable.RECORD_SIZE;
            }
        }
        return output;
    }

    /// <summary>P(X ≥ a) for X ~ Bin(d, p/q): Σ C(d,k) p^k (q−p)^(d−k) / q^d over k = a..d.</summary>
    internal static float AtLeast(int a, int d, int p, int q)
    {
        BigInteger numerator = BigInteger.Zero;
        BigInteger binomial = BigInteger.One; // C(d, k), starting at k = 0
        for (int k = 0; k <= d; k++)
        {
            if (k > 0) binomial = binomial * (d - k + 1) / k;
            if (k >= a) numerator += binomial * BigInteger.Pow(p, k) * BigInteger.Pow(q - p, d - k);
        }
        return ToFloat(numerator, BigInteger.Pow(q, d));
    }

    private static float ToFloat(BigInteger numerator, BigInteger denominator)
    {
        if (numerator.IsZero) return 0f;
        // scale so that the quotient has 62 or 63 significant bits, then convert through a long and a double
        int shift = (int)denominator.GetBitLength() - (int)numerator.GetBitLength() + 62;
        BigInteger quotient = shift >= 0 ? (numerator << shift) / denominator : numerator / (denominator << -shift);
        return (float)Math.ScaleB((double)(long)quotient, -shift);
    }
}
