/*
 * Converts audio samples between float arrays, 16-bit arrays and little-endian byte arrays.
 * ToByteArray and ToFloatArray form a pair that must be given the same half flag, because the
 * bytes carry no mark of their format. BytesToShorts and ShortsToBytes move 16-bit samples without
 * scaling, and their one-argument overloads pass the whole array to the ranged ones. Each method
 * allocates its result and shares no state.
 */
using System.Buffers.Binary;

namespace Velkas.Rules;

// audio samples, little-endian throughout
public static partial class GameUtils
{
    private const float HalfScale = 32767f;

    /// <summary>With <paramref name="half"/>, 16-bit samples (× 32767, rounded half to even); otherwise 32-bit floats.</summary>
    public static byte[] ToByteArray(float[] floatArray, bool half)
    {
        if (half)
        {
            var bytes = new byte[floatArray.Length * 2];
            for (int i = 0; i < floatArray.Length; i++)
            {
                // The product is taken in double, so it is exact before rounding: 0.5 gives
                // 16383.5, a tie that goes to the even 16384.
                var scaled = Math.Round(floatArray[i] * (double)HalfScale, MidpointRounding.ToEven);
                // Samples beyond full scale saturate instead of wrapping round: 1.5 scales to
                // 49150 and is stored as 32767.
                var sample = (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), sample);
            }
            return bytes;
        }
        var floats = new byte[floatArray.Length * 4];
        for (int i = 0; i < floatArray.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(i * 4), floatArray[i]);
        return floats;
    }

    /// <summary>The inverse of <see cref="ToByteArray"/>; bytes past the last whole sample are ignored.</summary>
    public static float[] ToFloatArray(byte[] byteArray, bool half)
    {
        if (half)
        {
            var samples = new float[byteArray.Length / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(byteArray.AsSpan(i * 2)) / HalfScale;
            return samples;
        }
        var floats = new float[byteArray.Length / 4];
        for (int i = 0; i < floats.Length; i++) floats[i] = BinaryPrimitives.ReadSingleLittleEndian(byteArray.AsSpan(i * 4));
        return floats;
    }

    public static short[] BytesToShorts(byte[] input) => BytesToShorts(input, 0, input.Length);

    /// <summary><paramref name="length"/>/2 samples read from byte <paramref name="offset"/>.</summary>
    public static short[] BytesToShorts(byte[] input, int offset, int length)
    {
        // Offset and length count bytes; a range outside the array throws here. An odd length
        // drops its last byte.
        var source = input.AsSpan(offset, length);
        var samples = new short[length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(source[(i * 2)..]);
        return samples;
    }

    public static byte[] ShortsToBytes(short[] input) => ShortsToBytes(input, 0, input.Length);

    /// <summary><paramref name="length"/> samples from <paramref name="offset"/> as 2 × length bytes.</summary>
    public static byte[] ShortsToBytes(short[] input, int offset, int length)
    {
        // Here offset and length count samples, not bytes.
        var source = input.AsSpan(offset, length);
        var bytes = new byte[length * 2];
        for (int i = 0; i < source.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), source[i]);
        return bytes;
    }
}
