/*
 * Tests the collecting of free coins: one request to the server, and 100 coins only on a confirmed
 * reply. The collector works on a real PlayerData, while CannedWeb supplies the server and a
 * recording host catches sounds and error popups. Collect starts an exchange and steps it to its
 * end, after which the tests check the coins, the validation count and the recorded calls. Saving
 * writes to the test's data folder.
 */
using System.Net;
using Velkas.App;
using Velkas.App.Progression;

namespace Velkas.Tests.App.Progression;

[Collection(AppDataCollection.Name)]
public sealed class FreeCoinsCollectorTests : AppDataFolder, IDisposable
{
    private const string ErrorPopup = "error|generic.popup.collect_error_title|generic.popup.collect_server_error";
    private const string CoinsSound = "sound|endResult-coinEnd";

    private readonly CannedWeb web = new();
    private readonly PlayerData player = new() { coins = 40 };
    private readonly RecordingProgressionHost host = new();
    private readonly FreeCoinsCollector collector;

    public FreeCoinsCollectorTests() => collector = new FreeCoinsCollector(player, () => "device-abc", host);

    /// <summary>
    /// Queue a reply before calling this: with none prepared the canned host fails the request,
    /// which looks like a lost connection.
    /// </summary>
    private void Collect()
    {
        Assert.True(collector.collectOfflineToken());
        Frames.Run(collector.Update);
    }

    [Fact]
    public void A_confirmed_collect_pays_100_coins_saves_and_plays_the_coins_sound()
    {
        // Starts at 1 so that the later check for 0 proves a reset and not just an untouched
        // default.
        player.collect_offline_validation = 1;
        web.Host.Reply("r=0");

        Collect();

        Assert.Equal(140, player.coins);
        Assert.Equal(0u, player.collect_offline_validation);
        Assert.Equal([CoinsSound], host.Calls);
        Assert.Equal("/collect/", web.Host.Received.Single().Path);
        Assert.Equal(new Dictionary<string, string> { ["vh"] = "1", ["vl"] = "64", ["id"] = "device-abc" }, web.Host.LastForm());
        // A fresh object loads the saved file, so 40 + 100 = 140 must have reached the disk and
        // not only memory.
        var saved = new PlayerData();
        saved.load();
        Assert.Equal(140, saved.coins);
    }

    [Fact]
    public void A_refused_collect_pays_nothing_and_counts_three()
    {
        web.Host.Reply("r=1");

        Collect();

        Assert.Equal(40, player.coins);
        // An explicit refusal sets the count from 0 to 3, while a lost or unclear reply adds only
        // 1.
        Assert.Equal(3u, player.collect_offline_validation);
        Assert.Equal([ErrorPopup], host.Calls);
    }

    /// <summary>
    /// Replies that are no confirmation: an empty body, a body without a result, an empty result,
    /// and "r=0" under an error status. The last two show that the HTTP status must be good before
    /// the body counts.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Unconfirmed => new()
    {
        { "", HttpStatusCode.OK },
        { "e=&token_err=0", HttpStatusCode.OK },
        { "r=", HttpStatusCode.OK },
        { "r=0", HttpStatusCode.InternalServerError },
        { "r=0", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Unconfirmed))]
    public void A_reply_that_does_not_confirm_pays_nothing_even_the_first_time(string reply, HttpStatusCode status)
    {
        web.Host.Reply(reply, status);

        Collect();

        Assert.Equal(40, player.coins);
        Assert.Equal(1u, player.collect_offline_validation);
        Assert.Equal([ErrorPopup], host.Calls);
    }

    [Fact]
    public void Failure_failure_confirmed_pays_only_the_confirmed_collect_and_resets_the_count()
    {
        // Replies are used in order, one for each Collect, so the count goes 1, 2 and then back to
        // 0 with the payment.
        web.Host.Drop().Drop().Reply("r=0");
        var counts = new List<uint>();
        var coins = new List<long>();

        for (var i = 0; i < 3; i++)
        {
            Collect();
            counts.Add(player.collect_offline_validation);
            coins.Add(player.coins);
        }

        Assert.Equal([1u, 2u, 0u], counts);
        Assert.Equal([40L, 40L, 140L], coins);
        Assert.Equal([ErrorPopup, ErrorPopup, CoinsSound], host.Calls);
    }

    [Fact]
    public void The_collect_routine_runs_one_collect_to_its_end()
    {
        web.Host.Reply("r=0");

        var routine = collector.CollectRoutine();
        while (routine.MoveNext()) Thread.Sleep(1);

        Assert.Equal(140, player.coins);
        Assert.True(collector.IsDone);
    }

    [Fact]
    public void A_second_press_while_a_collect_runs_does_nothing()
    {
        // Holding the reply keeps the first collect running while the second press is made.
        web.Host.Hold = true;
        // Two confirmations are ready, so a second request would be answered and paid. One
        // received request and 140 coins show that it was never sent.
        web.Host.Reply("r=0").Reply("r=0");
        Assert.True(collector.collectOfflineToken());

        Assert.False(collector.collectOfflineToken());
        Assert.False(collector.Update());
        web.Host.Release.SetResult();
        Frames.Run(collector.Update);

        Assert.Single(web.Host.Received);
        Assert.Equal(140, player.coins);
        Assert.True(collector.IsDone);
    }

    [Fact]
    public void A_collect_that_times_out_pays_nothing()
    {
        // The timeout is a static setting, so it is put back in the finally block even if an
        // assertion fails.
        var timeout = ProgressionSettings.RequestTimeout;
        ProgressionSettings.RequestTimeout = TimeSpan.FromMilliseconds(50);
        try
        {
            web.Host.Hold = true;
            // This reply would pay if it arrived. It is never released during the collect, so the
            // 50 ms limit ends the exchange first.
            web.Host.Reply("r=0");

            Collect();
        }
        finally
        {
            ProgressionSettings.RequestTimeout = timeout;
        }

        Assert.Equal(40, player.coins);
        Assert.Equal([ErrorPopup], host.Calls);
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface reaches this method and
    /// not only the base one. The web settings are restored before the base cleans up.
    /// </summary>
    public new void Dispose()
    {
        web.Dispose();
        base.Dispose();
    }
}
