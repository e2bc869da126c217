using System.Buffers.Binary;
using Velkas.Diagnostics;

namespace Velkas.Rules;

// Poker-style hand scores from six tables of packed five-dice hands (16-bit little-endian keys, first die in the
// top bits). Start-up does not load them; a hand found in no table scores the sum of its face numbers.
public static partial class VelkaDiceProbabilities
{
    private static volatile HandTables _handTables = HandTables.None;

    /// <summary>Loads the six hand tables through <see cref="ResourceReader"/>; a missing one stays empty.</summary>
    public static void loadHandTables()
    {
        var tables = new HandTables(
            LoadFlatHandTable("dice/5ofkind", 50, "5 of a kind file loaded. total:"),
            LoadFlatHandTable("dice/5straight", 40, "large straight (5 dice) file loaded. total:"),
            LoadFlatHandTable("dice/4straight", 30, "small straight (4 dice) file loaded. total:"),
            LoadFlatHandTable("dice/fullhouse", 25, "fullhouse file loaded. total:"),
            LoadOfAKindHandTable("dice/4ofkind", 4, "4 of a kind file loaded. total:"),
            LoadOfAKindHandTable("dice/3ofkind", 3, "3 of a kind file loaded. total:"));
        _handTables = tables;
    }

    /// <summary>The score of the first five dice of <paramref name="hand"/>.</summary>
    public static byte getHandScore(DieFace[] hand)
    {
        var key = GameUtils.get5DiceHandInUShort(hand);
        foreach (var table in _handTables.InLookupOrder)
            if (table.TryGetValue(key, out var score)) return score;
        int sum = 0;
        for (int i = 0; i < 5; i++) sum += (int)hand[i] + 1;
        return (byte)sum;
    }

    private static Dictionary<ushort, byte> LoadFlatHandTable(string name, byte score, string loadedMessage) =>
        LoadHandTable(name, loadedMessage, _ => score);

    private static Dictionary<ushort, byte> LoadOfAKindHandTable(string name, int times, string loadedMessage) =>
        LoadHandTable(name, loadedMessage, key =>
        {
            var face = FaceHeld(key, times);
            return face < 0 ? null : (byte)(times * (face + 1));
        });

    private static Dictionary<ushort, byte> LoadHandTable(string name, string loadedMessage, Func<ushort, byte?> scoreOf)
    {
        var table = new Dictionary<ushort, byte>();
        byte[]? data;
        try
        {
            data = ResourceReader(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data = null;
        }
        if (data is null)
        {
            CoreLog.Warning("\"" + name + "\" not found");
            return table;
        }
        for (int offset = 0; offset + 2 <= data.Length; offset += 2)
        {
            var key = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(offset));
            if (scoreOf(key) is byte score) table[key] = score;
        }
        CoreLog.Info(loadedMessage + table.Count);
        return table;
    }

    /// <summary>The face value held at least <paramref name="times"/> times in a packed hand, or -1.</summary>
    private static int FaceHeld(ushort key, int times)
    {
        Span<int> counts = stackalloc int[8];
        for (int i = 0; i < 5; i++) counts[(key >> (12 - 3 * i)) & 7]++;
        for (int face = 0; face <= (int)DieFace.SIX; face++)
            if (counts[face] >= times) return face;
        return -1;
    }

    private sealed record HandTables(
        Dictionary<ushort, byte> FiveOfAKind,
        Dictionary<ushort, byte> LargeStraight,
        Dictionary<ushort, byte> SmallStraight,
        Dictionary<ushort, byte> FullHouse,
        Dictionary<ushort, byte> FourOfAKind,
        Dictionary<ushort, byte> ThreeOfAKind)
    {
        public static readonly HandTables None = new([], [], [], [], [], []);

        public IEnumerable<Dictionary<ushort, byte>> InLookupOrder =>
            [FiveOfAKind, LargeStraight, SmallStraight, FullHouse, FourOfAKind, ThreeOfAKind];
    }
}
