namespace Velkas.Rules;

public static partial class GameUtils
{
    /// <summary>Writes all of <paramref name="data"/> at the stream's position.</summary>
    public static void addToMemoryStream(MemoryStream ms, byte[] data) => ms.Write(data, 0, data.Length);

    /// <summary>Empties <paramref name="dest"/> and appends every element of <paramref name="source"/> in order.</summary>
    public static void bulkList<T>(IEnumerable<T> source, List<T> dest)
    {
        dest.Clear();
        dest.AddRange(source);
    }
}
