using System.Buffers.Binary;
using Velkas.Diagnostics;

namespace Velkas.Rules;

/// <summary>
/// The chances of "dice/prob": entry [a][d] for a bid of a dice among d unknown dice. Records are 10 bytes:
/// amount, unknown dice, then the chance on ones and on any other face as little-endian floats.
/// </summary>
internal sealed class BidChanceTable
{
    public const int MAX_INDEX = 50;
    public const int RECORD_SIZE = 10;

    public static readonly BidChanceTable Empty = new(new DiceProbability?[MAX_INDEX + 1][], 0);

    private readonly DiceProbability?[]?[] _rows;

    private BidChanceTable(DiceProbability?[]?[] rows, int entries)
    {
        _rows = rows;
        EntryCount = entries;
    }

    public int EntryCount { get; }

    /// <summary>
    /// Reads the records; a record with an index past 50 and a trailing partial record are skipped.
    /// <paramref name="problem"/> names what was skipped or missing, or is null for a complete table.
    /// </summary>
    public static BidChanceTable Parse(ReadOnlySpan<byte> data, out string? problem)
    {
        var rows = new DiceProbability?[MAX_INDEX + 1][];
        int skipped = 0, entries = 0;
        int offset = 0;
        for (; offset + RECORD_SIZE <= data.Length; offset += RECORD_SIZE)
        {
            var record = data.Slice(offset, RECORD_SIZE);
            int a = record[0], d = record[1];
            if (a > MAX_INDEX || d > MAX_INDEX)
            {
                skipped++;
                continue;
            }
            var row = rows[a] ??= new DiceProbability?[MAX_INDEX + 1];
            if (row[d] is null) entries++;
            row[d] = new DiceProbability(
                BinaryPrimitives.ReadSingleLittleEndian(record[2..]),
                BinaryPrimitives.ReadSingleLittleEndian(record[6..]));
        }

        var table = new BidChanceTable(rows, entries);
        var problems = new List<string>();
        if (skipped > 0) problems.Add(skipped + " record(s) with an index above " + MAX_INDEX + " skipped");
        if (offset < data.Length) problems.Add((data.Length - offset) + " trailing byte(s) skipped");
        int missing = table.MissingEntries();
        if (missing > 0) problems.Add(missing + " bid(s) missing");
        problem = problems.Count == 0 ? null : string.Join(", ", problems);
        return table;
    }

    /// <summary>The chance that <paramref name="bid"/> holds among <paramref name="unknownDice"/> dice.</summary>
    public float getBidChance(byte unknownDice, PlayerBid bid)
    {
        ArgumentNullException.ThrowIfNull(bid);
        int amount = bid.amount, d = unknownDice;
        // callers subtract the dice they can see first: nothing left to find is certain, more than is hidden impossible
        if (amount == 0) return 1f;
        if (amount > d) return 0f;
        if (EntryCount == 0) return 0f; // the loader has already warned
        if (amount > MAX_INDEX || d > MAX_INDEX)
        {
            CoreLog.Error("bid (" + bid.die + ") higher than index, amount:" + amount + ", dice:" + d);
            return 0f;
        }
        var entry = _rows[amount]?[d];
        if (entry is null)
        {
            CoreLog.Error("bid (" + bid.die + ") not found in table, amount:" + amount + ", dice:" + d);
            return 0f;
        }
        return bid.die == DieFace.ONE ? entry.ones : entry.any;
    }

    internal DiceProbability? Entry(int amount, int dice) => _rows[amount]?[dice];

    private int MissingEntries()
    {
        int missing = 0;
        for (int a = 1; a <= MAX_INDEX; a++)
            for (int d = a; d <= MAX_INDEX; d++)
                if (_rows[a]?[d] is null) missing++;
        return missing;
    }
}
