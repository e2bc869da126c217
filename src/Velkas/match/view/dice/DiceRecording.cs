using System.Buffers.Binary;
using System.Numerics;

namespace Velkas.Match.View;

/// <summary>
/// One recorded roll as stored in "dice/{n}/{k}", little-endian: int32 record count R, int32 dice count D,
/// D × int32 face number (1 to 6) each die shows at the end, then R records of six float32
/// (position x, y, z, Euler rotation x, y, z in degrees). Records are frame-major: die d of frame f is record d + D × f.
/// </summary>
public sealed class DiceRecording
{
    public const int HEADER_BYTES = 8;
    public const int RECORD_BYTES = 24;

    public const int OK = 0;
    public const int EMPTY = -1;
    public const int DICE_MISMATCH = -2;
    public const int BAD_LENGTH = -3;
    public const int CORRUPT = -4;

    public DiceRecording(byte[] faceValues, DieFrameData[] frames)
    {
        this.faceValues = faceValues;
        this.frames = frames;
    }

    /// <summary>Per die, the face number 1 to 6 it shows when the recording ends.</summary>
    public byte[] faceValues { get; }

    /// <summary>All records, frame-major.</summary>
    public DieFrameData[] frames { get; }

    public int totalDice => faceValues.Length;
    public int totalRecords => frames.Length;

    /// <summary>The stored bytes of a recording.</summary>
    public static byte[] Write(IReadOnlyList<int> faceValues, IReadOnlyList<(Vector3 position, Vector3 rotation)> records)
    {
        var bytes = new byte[HEADER_BYTES + 4 * faceValues.Count + RECORD_BYTES * records.Count];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, records.Count);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], faceValues.Count);
        int at = HEADER_BYTES;
        foreach (var face in faceValues)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], face);
            at += 4;
        }
        foreach (var (p, r) in records)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], p.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4)..], p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 8)..], p.Z);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 12)..], r.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 16)..], r.Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 20)..], r.Z);
            at += RECORD_BYTES;
        }
        return bytes;
    }

    /// <summary>
    /// Reads a recording of <paramref name="expectedDice"/> dice. Results: <see cref="OK"/>; <see cref="EMPTY"/> for no
    /// bytes, a short header or no records; <see cref="DICE_MISMATCH"/>; <see cref="BAD_LENGTH"/> when the bytes do not end
    /// exactly after the records; <see cref="CORRUPT"/> for a face number outside 1 to 6 or a pose value that is not finite.
    /// </summary>
    public static int Read(ReadOnlySpan<byte> bytes, int expectedDice, out DiceRecording? recording)
    {
        recording = null;
        if (bytes.Length < HEADER_BYTES) return EMPTY;
        int records = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        int dice = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (records <= 0) return EMPTY;
        if (dice != expectedDice) return DICE_MISMATCH;
        long expected = HEADER_BYTES + 4L * dice + (long)RECORD_BYTES * records;
        if (bytes.Length != expected) return BAD_LENGTH;

        var faces = new byte[dice];
        int at = HEADER_BYTES;
        for (int d = 0; d < dice; d++, at += 4)
        {
            int face = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
            if (face is < 1 or > 6) return CORRUPT;
            faces[d] = (byte)face;
        }
        var frames = new DieFrameData[records];
        for (int i = 0; i < records; i++, at += RECORD_BYTES)
        {
            var frame = new DieFrameData(
                BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 4)..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 8)..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 12)..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 16)..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 20)..]));
            if (!frame.isFinite) return CORRUPT;
            frames[i] = frame;
        }
        recording = new DiceRecording(faces, frames);
        return OK;
    }
}
