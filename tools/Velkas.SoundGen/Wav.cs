/*
 * Converts between float samples and the bytes of a WAV file. Encode writes a fixed 44-byte header
 * followed by the samples, while Decode walks the chunks of a file, since others may stand before
 * the data, and returns at the first data chunk. Voices.Speak uses Decode to read what espeak-ng
 * wrote.
 */
using System.Buffers.Binary;

namespace Velkas.SoundGen;

/// <summary>16-bit mono PCM WAV files.</summary>
public static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own eight-byte chunk header: three samples make 6 data
        // bytes, a 50-byte file and a value of 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second and, next, bytes per frame: both follow from one channel of two bytes
        // and must change with the format.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        return bytes;
    }

    /// <summary>The samples of a 16-bit PCM file, mixed to mono, with its sample rate.</summary>
    public static (float[] samples, int rate) Decode(byte[] file)
    {
        var s = file.AsSpan();
        // Position 12 skips the RIFF header unchecked; channels and rate hold only until a fmt
        // chunk replaces them.
        int channels = 1, rate = 22050, pos = 12;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            // espeak writes an open-ended data size when it streams
            if (size < 0 || pos + 8 + size > s.Length) size = s.Length - pos - 8;
            var body = s.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                // Only channels and rate are read, not the sample format, so the caller must
                // supply 16-bit PCM.
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Integer division drops an incomplete last frame: 7 bytes of stereo give one
                // frame.
                var frames = body.Length / 2 / channels;
                var outp = new float[frames];
                for (var i = 0; i < frames; i++)
                {
                    float sum = 0;
                    for (var c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(body[((i * channels + c) * 2)..]) / 32768f;
                    // Averaging keeps the mix in range: 16384 left and 0 right give 0.25.
                    outp[i] = sum / channels;
                }
                return (outp, rate);
            }
            // Chunks are padded to an even length, so a 5-byte body advances 14 bytes, header
            // included.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
