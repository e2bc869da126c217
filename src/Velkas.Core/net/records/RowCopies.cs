namespace Velkas.Net;

// Records copy the rows of leaderboards and follow lists: the parser keeps its lists until a later package
// replaces them, and sorting must not reorder the parser's own list.
internal static class RowCopies
{
    public static LearboardRowData[] of(IReadOnlyList<LearboardRowData?> rows)
    {
        var copies = new LearboardRowData[rows.Count];
        for (int i = 0; i < copies.Length; i++)
        {
            var row = rows[i];
            copies[i] = row is null ? null! : new LearboardRowData
            {
                id = row.id,
                score = row.score,
                country_code = row.country_code,
                pokes = row.pokes,
                nickname = row.nickname,
            };
        }
        return copies;
    }

    public static FollowPlayerData[] of(IReadOnlyList<FollowPlayerData?> rows)
    {
        var copies = new FollowPlayerData[rows.Count];
        for (int i = 0; i < copies.Length; i++)
        {
            var row = rows[i];
            copies[i] = row is null ? null! : new FollowPlayerData
            {
                id = row.id,
                score = row.score,
                active = row.active,
                country_code = row.country_code,
                pokes = row.pokes,
                nickname = row.nickname,
            };
        }
        return copies;
    }

    /// <summary>Order of two rows of which at least one is missing: missing rows go last, two missing are equal.</summary>
    public static int compareMissing(object? a, object? b) => (a is null, b is null) switch
    {
        (true, true) => 0,
        (true, false) => 1,
        _ => -1,
    };
}
