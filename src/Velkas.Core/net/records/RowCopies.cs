namespace Velkas.Net;

// Records copy the rows of leaderboards and follow lists: the parser keeps its lists until a later package
// replaces them, and sorting must not reorder the parser's own list.
internal static class RowCopies
{
    public static LearboardRowData[] of(IReadOnlyList<LearboardRowData?> rows) => copies(rows, row => row.copy());

    public static FollowPlayerData[] of(IReadOnlyList<FollowPlayerData?> rows) => copies(rows, row => row.copy());

    // a missing row stays missing
    private static T[] copies<T>(IReadOnlyList<T?> rows, Func<T, T> copy) where T : class
    {
        var result = new T[rows.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = rows[i] is { } row ? copy(row) : null!;
        return result;
    }

    /// <summary>Order of two rows of which at least one is missing: missing rows go last, two missing are equal.</summary>
    public static int compareMissing(object? a, object? b) => (a is null, b is null) switch
    {
        (true, true) => 0,
        (true, false) => 1,
        _ => -1,
    };
}
