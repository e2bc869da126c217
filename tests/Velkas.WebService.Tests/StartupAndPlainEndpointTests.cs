/*
 * Exercises the startup, collect, offline and track endpoints of the running service. The startup
 * tests go through the client's StartupRequest, whose Update is pumped until it ends; the others
 * post raw forms through Service.Http and read the keys of the reply. The service and its clock
 * are shared by the whole collection, so tests whose outcome depends on a device's earlier
 * requests use a fresh device id, and a moved clock is put back. Record builds the signed fields
 * for the progression test.
 */
using System.Globalization;
using Velkas.Net;

namespace Velkas.WebService.Tests;

[Collection(WebCollection.Name)]
public sealed class StartupAndPlainEndpointTests(ServiceFixture service) : ServiceTest(service)
{
    /// <summary>
    /// Joins the signed values before Record digests them. Records are acknowledged only if the
    /// service joins them with the same character.
    /// </summary>
    private const string Separator = "|";

    [Fact]
    public void Startup_reply_names_the_configured_game_server_and_the_device_address()
    {
        var startup = new StartupRequest(new StartupDevice("1.64", "dev-start", 7, "Model", 800, 600, 3, "en", ""));
        startup.Start();
        Pump.UntilDone(startup.Update);

        Assert.Equal(WebResult.Success, startup.Result);
        var reply = startup.Reply!;
        Assert.Equal("127.0.0.1", reply.Ip);
        Assert.Equal(ServiceFixture.GameHost, reply.Server);
        Assert.Equal(ServiceFixture.GamePort, reply.Port);
        // The ampersand has to travel escaped in the reply; a bare one would end the info value
        // after "New tables ".
        Assert.Equal("New tables & prizes", reply.Info);
        Assert.True(reply.RequireUpdate);
        Assert.Equal("ES", reply.CountryCode);
    }

    [Fact]
    public void Startup_form_carries_push_only_when_there_is_a_token()
    {
        var without = new StartupRequest(new StartupDevice("1.64", "d", 1, "m", 1, 1, 1, "en", "")).Form();
        var with = new StartupRequest(new StartupDevice("1.64", "d", 1, "m", 1, 1, 1, "en", "tok")).Form();

        Assert.DoesNotContain(without, p => p.Key == "push");
        // The keys are compared in order, so push must sit between lang and env, not merely be
        // present.
        Assert.Equal(["version", "did", "device", "model", "sw", "sh", "vh", "vl", "sc", "lang", "push", "env"], with.Select(p => p.Key));
    }

    [Fact]
    public void Startup_without_a_service_ends_failed_with_nothing_applied()
    {
        // Nothing is expected to listen on port 1 of the local machine, so the request ends
        // without any HTTP reply.
        WebServiceSettings.Endpoint = "http://127.0.0.1:1/";
        var startup = new StartupRequest(new StartupDevice("1.64", "d", 1, "m", 1, 1, 1, "en", ""));
        Pump.UntilDone(startup.Update);

        Assert.Equal(WebResult.ConnectionError, startup.Result);
        Assert.Null(startup.Reply);
    }

    [Fact]
    public async Task Collect_is_refused_inside_the_interval_and_confirmed_after_it()
    {
        var device = "collect-" + Guid.NewGuid().ToString("N");
        Dictionary<string, string>[] replies = new Dictionary<string, string>[3];
        var form = new[] { new KeyValuePair<string, string>("vh", "1"), new("vl", "64"), new("id", device) };

        replies[0] = await RawForm.PostAsync(Service.Http, "collect/", form);
        replies[1] = await RawForm.PostAsync(Service.Http, "collect/", form);
        // Moves the service's clock by 10801 seconds, three hours and one second, so the third
        // request falls outside the interval without real waiting. The finally block takes the
        // same amount off again even if the request throws, because the clock outlives this test.
        Service.Clock.Advance(TimeSpan.FromSeconds(10801));
        try
        {
            replies[2] = await RawForm.PostAsync(Service.Http, "collect/", form);
        }
        finally
        {
            Service.Clock.Advance(TimeSpan.FromSeconds(-10801));
        }

        Assert.Equal(["0", "1", "0"], replies.Select(r => r["r"]));
    }

    [Fact]
    public async Task Progression_records_are_acknowledged_only_when_stored_with_their_digest()
    {
        var device = "prog-" + Guid.NewGuid().ToString("N");
        var form = new List<KeyValuePair<string, string>> { new("vh", "1"), new("vl", "64"), new("total", "3") };
        form.AddRange(Record(0, device, 2, goodDigest: true));
        form.AddRange(Record(1, device, 5, goodDigest: false));
        form.AddRange(Record(2, device, 7, goodDigest: true));

        var reply = await RawForm.PostAsync(Service.Http, "offline/", form);
        var resent = await RawForm.PostAsync(Service.Http, "offline/", form);

        // Records 0 and 2 pass and record 1 fails its digest. The reply numbers its
        // acknowledgements from k0 without gaps and returns the counters 2 and 7, not the
        // positions of the records in the form.
        Assert.Equal("2", reply["total"]);
        Assert.Equal(["2", "7"], new[] { reply["k0"], reply["k1"] });
        Assert.False(reply.ContainsKey("k2"));
        // a record sent again is acknowledged again, so a lost reply loses nothing
        Assert.Equal(reply, resent);
    }

    [Fact]
    public async Task Progression_reply_with_a_bad_total_acknowledges_nothing()
    {
        // A total that is not a number still gets a normal reply, one that counts zero records.
        var reply = await RawForm.PostAsync(Service.Http, "offline/", [new("total", "x'; DROP TABLE progression;--")]);
        Assert.Equal("0", reply["total"]);
    }

    [Fact]
    public async Task Tracking_is_stored_up_to_the_hourly_limit_of_the_device()
    {
        var device = "track-" + Guid.NewGuid().ToString("N");
        var statuses = new List<string>();
        // With <= the loop posts TrackingLimit + 1 reports, so just the last one is over the
        // limit.
        for (var i = 0; i <= ServiceFixture.TrackingLimit; i++)
        {
            var reply = await RawForm.PostAsync(Service.Http, "track/",
                [new("did", device), new("device", "Desktop"), new("key", "app_error"), new("value", "False"), new("desc", "(AppError) boom ' --")]);
            statuses.Add(reply["r"]);
        }
        // Another device id keeps the used-up limit out of the result, so the refusal is due to
        // the key.
        var otherKey = await RawForm.PostAsync(Service.Http, "track/", [new("did", device + "x"), new("key", "'; DROP TABLE tracking;--")]);

        Assert.Equal([.. Enumerable.Repeat("0", ServiceFixture.TrackingLimit), "limited"], statuses);
        Assert.Equal("refused", otherKey["r"]);
    }

    [Theory]
    [InlineData("online_connect", "True")]
    [InlineData("critical_error", "False")]
    [InlineData("analytics", "True")]
    public async Task Connection_and_table_reports_are_stored(string key, string value)
    {
        var reply = await RawForm.PostAsync(Service.Http, "track/",
            [new("did", "track-" + Guid.NewGuid().ToString("N")), new("key", key), new("value", value), new("desc", "identified")]);
        Assert.Equal("0", reply["r"]);
    }

    /// <summary>
    /// Yields one record's fields as k{index}_{key}, for example k1_hash. Names and values are
    /// paired by position, so values must follow the order and number of
    /// ProgressionDigest.SignedKeys. The pid, fid and lang fields join after the digest is taken
    /// and are not covered by it.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, string>> Record(int index, string device, int counter, bool goodDigest)
    {
        var values = new[] { device, "android", "ES", counter.ToString(CultureInfo.InvariantCulture), "1500", "12", "1", "0", "1" };
        var hash = ProgressionDigest.Of(values, Separator);
        // The signed values stay intact, so the record differs from a good one in nothing but its
        // hash.
        if (!goodDigest) hash = new string('0', 32);
        string[] keys = [.. ProgressionDigest.SignedKeys, "pid", "fid", "lang", "hash"];
        string[] all = [.. values, "p1", "", "en", hash];
        for (var i = 0; i < keys.Length; i++) yield return new($"k{index}_{keys[i]}", all[i]);
    }
}
