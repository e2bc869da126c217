using System.Collections.Concurrent;

namespace Velkas.Server;

/// <summary>
/// When each table decision passed through the server: read from its socket, taken up by its room, its broadcast
/// handed to every socket. Times are <see cref="System.Diagnostics.Stopwatch"/> ticks, so a program on the same
/// machine can set them beside its own.
/// </summary>
internal readonly record struct DecisionTimes(uint room, int game, int decisions, long read, long handled, long written)
{
    public const int SIZE = 4 + 4 + 4 + 8 + 8 + 8;
}

/// <summary>
/// Collects the rooms' decision times and writes them to a file when the server stops (the server benchmark's
/// look at where a decision's time goes). Each room keeps its own records and hands them over in blocks, so the
/// rooms share nothing but what they hand over.
/// </summary>
internal sealed class DecisionTrace(string path)
{
    /// <summary>Records a room keeps before it hands them over.</summary>
    public const int BLOCK = 1024;

    private readonly ConcurrentQueue<DecisionTimes[]> blocks = new();

    public void handOver(List<DecisionTimes> records)
    {
        if (records.Count == 0) return;
        blocks.Enqueue([.. records]);
        records.Clear();
    }

    /// <summary>Writes every record handed over so far; the count written.</summary>
    public long write()
    {
        long count = 0;
        using var file = new BinaryWriter(File.Create(path));
        while (blocks.TryDequeue(out var block))
        {
            foreach (var r in block)
            {
                file.Write(r.room);
                file.Write(r.game);
                file.Write(r.decisions);
                file.Write(r.read);
                file.Write(r.handled);
                file.Write(r.written);
            }
            count += block.Length;
        }
        return count;
    }

    public static IEnumerable<DecisionTimes> read(string path)
    {
        using var file = new BinaryReader(File.OpenRead(path));
        long records = file.BaseStream.Length / DecisionTimes.SIZE;
        for (long i = 0; i < records; i++)
            yield return new DecisionTimes(file.ReadUInt32(), file.ReadInt32(), file.ReadInt32(), file.ReadInt64(), file.ReadInt64(), file.ReadInt64());
    }
}
