using Velkas.Diagnostics;
using Velkas.Net;

namespace Velkas.Net.Tests;

public class ParserFuzzTests
{
    private const int Streams = 100_000;

    /// <summary>A valid package of a random accepted type with a random payload.</summary>
    private static byte[] RandomPackage(Random random, PackageTable table, byte[] types)
    {
        byte type = types[random.Next(types.Length)];
        var parser = table.getParser(type)!;
        int length = parser.getSizeType() switch
        {
            RequestSizeType.FIXEDSIZE => (int)parser.getTargetSize(),
            RequestSizeType.DYNAMIC => random.Next(4) == 0 ? random.Next(300) : random.Next(24),
            _ => 0,
        };
        var payload = new byte[length];
        random.NextBytes(payload);
        // composite payloads read counts and lengths: small values keep them walking their states
        if (random.Next(2) == 0)
            for (int i = 0; i < payload.Length; i++)
                payload[i] %= 8;
        return PackageFormatter.frame(type, parser.getSizeType(), payload);
    }

    private static byte[] RandomStream(Random random, PackageTable table, byte[] types)
    {
        var stream = new List<byte>();
        int parts = random.Next(1, 6);
        for (int p = 0; p < parts; p++)
        {
            switch (random.Next(6))
            {
                case 0:
                    var garbage = new byte[random.Next(40)];
                    random.NextBytes(garbage);
                    stream.AddRange(garbage);
                    break;
                case 1:
                    // a marker and a type followed by a length far beyond anything sent
                    stream.AddRange([0xFF, 0xFD, 0xFD, 0xFF, types[random.Next(types.Length)], (byte)random.Next(256), 0xFF, 0xFF, 0xFF]);
                    break;
                default:
                    stream.AddRange(RandomPackage(random, table, types));
                    break;
            }
        }
        var bytes = stream.ToArray();
        int mutations = random.Next(4);
        for (int m = 0; m < mutations && bytes.Length > 0; m++)
        {
            int at = random.Next(bytes.Length);
            switch (random.Next(3))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes = [.. bytes[..at], .. bytes[(at + 1)..]]; break;
                default: bytes = bytes[..at]; break;
            }
        }
        return bytes;
    }

    [Fact]
    public void Random_and_mutated_streams_never_throw_and_memory_stays_bounded()
    {
        static void Quiet(CoreLogLevel level, string message, string? stack) { }
        CoreLog.Written += Quiet;
        try
        {
            var random = new Random(20261226);
            PackageTable[] tables = [new RequestFactory(), new RequestFactoryFromClient()];
            var processors = tables.Select(t => new RequestProcessor(t)).ToArray();
            var types = tables.Select(t => t.registeredTypes().ToArray()).ToArray();
            long ready = 0;
            long parsing = 0, inputBytes = 0;
            for (int i = 0; i < Streams; i++)
            {
                int side = i & 1;
                ReadOnlySpan<byte> bytes = RandomStream(random, tables[side], types[side]);
                // once the parsers have seen the longest payloads, what they allocate themselves, on this thread only (tests
                // running beside this one do not count)
                bool measured = i > Streams / 10;
                if (measured) inputBytes += bytes.Length;
                long start = GC.GetAllocatedBytesForCurrentThread();
                // split into reads of random sizes, as a socket would deliver them
                while (!bytes.IsEmpty)
                {
                    var read = bytes[..Math.Min(bytes.Length, random.Next(1, 64))];
                    bytes = bytes[read.Length..];
                    while (processors[side].TryParse(ref read))
                        ready++;
                }
                if (measured) parsing += GC.GetAllocatedBytesForCurrentThread() - start;
            }

            Assert.True(ready > Streams, $"only {ready} packages completed");
            Assert.True(processors.Sum(p => p.oversizePackages) > 0);
            Assert.True(processors.Sum(p => p.invalidChecksums) > 0);
            // the parsers' buffers stop growing once they have seen the longest payloads: what they allocate is the
            // records they complete (about one byte per byte read), not buffers made anew
            Assert.True(parsing < 2 * inputBytes, $"the parsers allocated {parsing} bytes for {inputBytes} bytes read");
        }
        finally
        {
            CoreLog.Written -= Quiet;
        }
    }
}
