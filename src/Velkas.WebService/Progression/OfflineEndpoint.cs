/*
 * Takes in progression records in one upload and tells the client which are stored. Each index is
 * read and checked by Read, passed to the store, and acknowledged by its counter if the store
 * returns true. A bad record is skipped without stopping the rest.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>
/// POST "/offline/": the pending progression records ("total", then "k{i}_{key}"); the reply acknowledges the
/// numbers of the records now stored ("total", "k{i}"). A record whose digest is wrong is not acknowledged.
/// </summary>
public static class OfflineEndpoint
{
    public static void Map(WebApplication app) => app.MapPost("/offline/", HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IVelkasStore store, IOptions<WebServiceOptions> options,
        TimeProvider clock, ILogger<ProgressionRecord> log)
    {
        var o = options.Value;
        var form = await FormBody.ReadAsync(http.Request, http.RequestAborted);
        // A missing, signed or unreadable "total" leaves 0, so the loop does not run and the reply
        // carries "total" 0.
        int.TryParse(form["total"], NumberStyles.None, CultureInfo.InvariantCulture, out var total);
        // Records past the limit are neither read nor acknowledged: with the default, 250
        // announced records are handled as 100.
        total = Math.Min(total, o.MaxProgressionRecords);

        var acknowledged = new List<long>();
        for (var i = 0; i < total; i++)
        {
            var record = Read(form, i, o.ProgressionSeparator);
            if (record is null)
            {
                log.LogWarning("Progression record {Index} refused: incomplete or wrong digest", i);
                continue;
            }
            if (store.StoreProgression(record, clock.GetUtcNow().UtcDateTime)) acknowledged.Add(record.Counter);
        }
        log.LogInformation("Progression upload: {Received} records, {Acknowledged} acknowledged", total, acknowledged.Count);

        var reply = new KeyValueReply().Add("total", acknowledged.Count);
        // Reply indexes are packed and do not follow the upload's: if counters 7, 8 and 9 arrive
        // and 8 is refused, the reply is total 2, k0 = 7, k1 = 9.
        for (var i = 0; i < acknowledged.Count; i++) reply.Add($"k{i}", acknowledged[i]);
        return reply.ToResult();
    }

    private static ProgressionRecord? Read(FormBody form, int index, string separator)
    {
        string Field(string key) => form[$"k{index}_{key}"];
        // The digest covers the values as received, in the order of SignedKeys, so they must be
        // joined before any parsing; reordering the keys would refuse the clients' records.
        var signed = ProgressionDigest.SignedKeys.Select(Field).ToArray();
        if (!AsciiDigest.Equal(ProgressionDigest.Of(signed, separator), Field("hash"))) return null;
        if (!long.TryParse(Field("counter"), NumberStyles.None, CultureInfo.InvariantCulture, out var counter)) return null;
        // The balance may be negative, while the counter above takes digits only.
        if (!long.TryParse(Field("balance"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var balance)) return null;
        var device = Field("id");
        if (device.Length is 0 or > RenewOperation.MaxIdLength) return null;
        // Counts the flags equal to "1", giving 0 to 3: "1", "1", "0" makes 2.
        var stars = (Field("s0") == "1" ? 1 : 0) + (Field("s1") == "1" ? 1 : 0) + (Field("s2") == "1" ? 1 : 0);
        return new ProgressionRecord(device, counter, Field("os"), Field("cc"), balance, Field("level"), stars,
            Field("pid"), Field("fid"), Field("lang"));
    }
}
