/*
 * Builds a pseudo-random stream of framed packages in memory, adds the wire offset to its bytes,
 * and times a parser reading it against a plain copy. Run first parses the stream once and stops
 * if the package count is wrong, then times copy and parse, and does the same for a stream without
 * room states. BuildMix makes the streams, Parse feeds one to the processor in blocks, and Measure
 * turns a repeated action into megabytes per second. One processor serves both streams, so its
 * buffers have grown before the timing starts.
 */
using System.Diagnostics;
using Velkas.Net;

namespace Velkas.Bench;

/// <summary>Parse throughput and allocations of the byte parser on a realistic mix of server packages.</summary>
public sealed class ProtocolBench : IBench
{
    public string Name => "protocol";
    public string Description => "byte parser MB/s and allocations per package vs a plain copy";

    private const int Packages = 20_000;

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 50;
        var (stream, mixCount) = BuildMix();
        PackageFormatter.addWireOffset(stream);
        Figures.note("mix", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Packages} packages, {stream.Length / 1024.0:F0} KiB " +
            $"({mixCount.decisions} decisions, {mixCount.pings} pings, {mixCount.turns} turns, {mixCount.rooms} room states)"));

        var processor = new RequestProcessor(new RequestFactory());
        long parsed = Parse(processor, stream); // warm-up: parser buffers reach their size
        // A different count would mean that the framing and the parser disagree, and the speeds
        // would then describe some other work.
        if (parsed != Packages)
        {
            Console.Error.WriteLine($"parsed {parsed} packages, expected {Packages}");
            return 1;
        }

        // Sized for the stream with room states. The smaller stream is copied into it later, so it
        // must stay at least as long as both.
        var copyTarget = new byte[stream.Length];
        double copyMBs = Measure(rounds, stream.Length, () => stream.AsSpan().CopyTo(copyTarget));
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        double parseMBs = Measure(rounds, stream.Length, () => Parse(processor, stream));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        var (smallStream, _) = BuildMix(withRooms: false);
        PackageFormatter.addWireOffset(smallStream);
        Parse(processor, smallStream);
        double smallMBs = Measure(rounds, smallStream.Length, () => Parse(processor, smallStream));
        double smallCopyMBs = Measure(rounds, smallStream.Length, () => smallStream.AsSpan().CopyTo(copyTarget));
        // One pass is enough for this figure: the parser has already been over this stream, and
        // the counter covers the current thread, on which Parse runs.
        long smallBefore = GC.GetAllocatedBytesForCurrentThread();
        Parse(processor, smallStream);
        long smallAllocated = GC.GetAllocatedBytesForCurrentThread() - smallBefore;

        Figures.figure("copy", copyMBs, "MB per s");
        Figures.figure("parse", parseMBs, "MB per s");
        // Megabytes per second divided by bytes per package leaves millions of packages per
        // second: 200 MB/s at 20 bytes each is 10 M.
        Figures.figure("parse", parseMBs / (stream.Length / (double)Packages), "M packages per s", 2);
        Figures.ratio("parse to copy", parseMBs / copyMBs);
        Figures.figure("allocations per package", allocated / (double)(rounds * Packages), "B");
        Figures.figure("without room states parse", smallMBs, "MB per s");
        Figures.figure("without room states copy", smallCopyMBs, "MB per s");
        Figures.ratio("without room states parse to copy", smallMBs / smallCopyMBs);
        Figures.figure("without room states allocations per package", smallAllocated / (double)Packages, "B");
        return 0;
    }

    /// <summary>
    /// Calls the action once untimed, then times the rounds and returns decimal megabytes per
    /// second: 1,000,000 bytes over 50 rounds in 0.5 s gives 100. The byte count must be what one
    /// call handles.
    /// </summary>
    private static double Measure(int rounds, int bytes, Action action)
    {
        action();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++)
            action();
        return (double)bytes * rounds / watch.Elapsed.TotalSeconds / 1e6;
    }

    /// <summary>
    /// Counts the packages completed in one pass. TryParse moves the block past what it has read,
    /// and a package cut by a block's end is finished from the next one, so the blocks must go to
    /// the same processor in order.
    /// </summary>
    private static long Parse(RequestProcessor processor, byte[] stream)
    {
        long count = 0;
        // the client reads at most 10 240 bytes per socket read
        for (int offset = 0; offset < stream.Length; offset += 10_240)
        {
            ReadOnlySpan<byte> block = stream.AsSpan(offset, Math.Min(10_240, stream.Length - offset));
            while (processor.TryParse(ref block, PackageFormatter.BYTES_SHIFTED))
                count++;
        }
        return count;
    }

    private static (byte[] stream, (int decisions, int pings, int turns, int rooms)) BuildMix(bool withRooms = true)
    {
        // The fixed seed gives the same mix on each run, so that figures from two runs can be
        // compared.
        var random = new Random(7);
        var stream = new List<byte>();
        var count = (decisions: 0, pings: 0, turns: 0, rooms: 0);
        byte[] room = RoomState();
        for (int i = 0; i < Packages; i++)
        {
            // Of 100 equally likely picks, 60 make a decision, 20 a ping, 15 a turn and 5 a room
            // state; without rooms those last 5 become turns.
            int pick = random.Next(100);
            if (pick < 60)
            {
                stream.AddRange(PackageFormatter.frame(14, RequestSizeType.FIXEDSIZE,
                    [(byte)random.Next(1, 20), (byte)random.Next(1, 7), (byte)random.Next(5), 0, 0, (byte)i]));
                count.decisions++;
            }
            else if (pick < 80)
            {
                stream.AddRange(PackageFormatter.frame(17, RequestSizeType.DYNAMIC, "hi"u8));
                count.pings++;
            }
            else if (pick < 95 || !withRooms)
            {
                stream.AddRange(PackageFormatter.frame(16, RequestSizeType.FIXEDSIZE, [(byte)random.Next(5)]));
                count.turns++;
            }
            else
            {
                stream.AddRange(room);
                count.rooms++;
            }
        }
        return (stream.ToArray(), count);
    }

    private static byte[] RoomState()
    {
        var payload = new List<byte> { 2, 0, 3, 52, 9, 0, 12, 0x12, 0x34, 0, 5, 1, 3, 2, 0, 4 };
        payload.AddRange([3, 0x13, 4, 0x14, 5, 0x22, 0, 0x23]);
        string[] lines =
        [
            "10203040506|5|2|10|20|30|AR|Ana|1|7|3|2|1|1700000000",
            "guest-8812|4|0|3|1|99|ES|Bo|1|0|5|3|0|1700000001",
            "10203040507|5|1|0|0|0|UY|Carla|1|2|5|3|4|1700000002",
        ];
        foreach (var line in lines)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(line);
            payload.Add(1);
            // The length goes out as a single byte, so a line may take at most 255 bytes in UTF-8.
            payload.Add((byte)bytes.Length);
            payload.AddRange(bytes);
        }
        payload.AddRange([0, 0]);
        return PackageFormatter.frame(7, RequestSizeType.DYNAMIC, payload.ToArray());
    }
}
