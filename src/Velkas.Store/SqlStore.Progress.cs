/*
 * Takes in what devices report, progression snapshots and tracking entries, and guards repeatable
 * actions with a cool-down. The three methods are independent, and repeats or excess are turned
 * away by what the tables already hold.
 */
namespace Velkas.Store;

internal sealed partial class SqlStore
{
    /// <summary>
    /// A repeated report with the same device and counter keeps the first values, yet still returns
    /// true because the row is there. The answer means stored, not newly stored.
    /// </summary>
    public bool StoreProgression(ProgressionRecord r, DateTime nowUtc)
    {
        using var c = Open();
        Execute(c, null,
            """
            INSERT INTO progression (device_id, counter, os, country_code, balance, level, stars, player_id, social_id, lang, received_ms)
            VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6, @p7, @p8, @p9, @p10)
            ON CONFLICT (device_id, counter) DO NOTHING
            """,
            r.DeviceId, r.Counter, r.Os, r.CountryCode, r.Balance, r.Level, r.Stars, r.PlayerId, r.SocialId, r.Language, Ms(nowUtc));
        return Scalar(c, null, "SELECT 1 FROM progression WHERE device_id = @p0 AND counter = @p1", r.DeviceId, r.Counter) is not null;
    }

    /// <summary>
    /// With a 60 s interval and a last mark of 1,000,000 ms, a call at 1,059,999 is refused and one
    /// at 1,060,000 passes. A refusal leaves the mark as it was, so retrying does not prolong the
    /// wait.
    /// </summary>
    public bool TryCollect(string key, DateTime nowUtc, TimeSpan interval)
    {
        using var c = Open();
        var now = Ms(nowUtc);
        // one statement, so two collects at once cannot both pass
        var taken = Execute(c, null,
            """
            INSERT INTO collects (collect_key, last_ms) VALUES (@p0, @p1)
            ON CONFLICT (collect_key) DO UPDATE SET last_ms = excluded.last_ms
            WHERE collects.last_ms <= @p2
            """, key, now, now - (long)interval.TotalMilliseconds);
        return taken == 1;
    }

    public bool TryAddTracking(TrackingEntry e, DateTime nowUtc, TimeSpan window, int maxPerWindow)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        var recent = Long(Scalar(c, t, "SELECT COUNT(*) FROM tracking WHERE device_id = @p0 AND received_ms > @p1",
            e.DeviceId, Ms(nowUtc - window)));
        // With a limit of 3, the fourth entry inside the window is refused and not stored, so
        // refusals do not count towards the limit.
        if (recent >= maxPerWindow) return false;
        Execute(c, t,
            """
            INSERT INTO tracking (device_id, track_key, value, description, version, model, received_ms)
            VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6)
            """, e.DeviceId, e.Key, e.Value, e.Description, e.Version, e.Model, Ms(nowUtc));
        t.Commit();
        return true;
    }
}
