/*
 * Checks how a table reports a failure to return to the menu. A fake service throws from
 * returnToMenu, MainGame posts the error to a local TrackingServer, and the tests read the posts
 * and the log back. Posting does not finish within the call, so assertions poll with a time limit,
 * and host frames must be stepped before the answer is logged. Tracking policy and the log event
 * are static, so the constructor sets them up and Dispose restores them.
 */
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Match.Flow;
using Velkas.Rules;
using Velkas.Tests.App;
using Velkas.Tests.App.Core;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.Flow;

/// <summary>A table that fails on its way out reports it to the tracking endpoint, once per table scene.</summary>
[Collection(AppDataCollection.Name)]
public sealed class TableErrorTrackingTests : AppDataFolder, IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TrackingServer web = new();
    private readonly List<string> log = [];
    private readonly Action<string, string, LogType> record;

    public TableErrorTrackingTests()
    {
        record = (message, _, _) =>
        {
            // The same lock is taken by logged(), so a message arriving on another thread cannot
            // alter the list while it is searched.
            lock (log) log.Add(message);
        };
        Log.MessageReceived += record;
        TrackingPolicy.enabled = true;
        TrackingPolicy.ResetSession();
    }

    /// <summary>
    /// Hides the base method; because the class lists IDisposable again, disposal through the
    /// interface lands here. The static log handler is detached first and the base is disposed
    /// last.
    /// </summary>
    public new void Dispose()
    {
        Log.MessageReceived -= record;
        TrackingPolicy.enabled = false;
        TrackingPolicy.ResetSession();
        web.Dispose();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>The application's menu cannot be loaded: every way back to it throws.</summary>
    private static FakeTableServices BrokenMenu() => new() { menuFailure = new InvalidOperationException("the menu scene is missing") };

    private MainGame table(ITableServices services)
    {
        var model = NewModel();
        model.mainMenuSetup = true;
        var client = new FakeTableClient();
        // The table gets popups from a separate fake, so only MainGame sees the services passed
        // in, including a menu that throws.
        return new GameObject("MainGame").AddComponent(new MainGame { client = client, services = services, table = new FakeTableServices().table(model) });
    }

    // the log's own error reports (the sound manager's) may reach the endpoint too; these are the table's
    private List<(string path, Dictionary<string, string> form)> reports =>
        [.. web.posts.Where(p => p.form.GetValueOrDefault("key") == "critical_error")];

    private static bool wait(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(10);
        // Checked once more after the deadline, so a condition met during the last sleep still
        // counts.
        return condition();
    }

    private bool logged(string text)
    {
        lock (log) return log.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_way_out_posts_one_critical_error_per_table_and_logs_the_answer()
    {
        var game = table(BrokenMenu());
        game.startTable();

        game.backToBars();
        // The second failure on the same table must add no post.
        game.backToBars();
        Assert.True(wait(() => reports.Count == 1), "no report was posted");
        Assert.True(host.StepUntil(() =>
        {
            Thread.Sleep(5);
            return logged("sendConnectionTracking comm:");
        }, 10f), "the answer was not logged");
        // Leaves time for a wrong second post to arrive before Assert.Single counts them.
        Thread.Sleep(200);

        var report = Assert.Single(reports);
        Assert.Equal("/track/", report.path);
        Assert.Equal(("critical_error", "False"), (report.form["key"], report.form["value"]));
        Assert.StartsWith("the menu scene is missing\n", report.form["desc"]);
        Assert.Null(game.www);

        // a new table scene reports its own error
        var next = table(BrokenMenu());
        next.startTable();
        next.backToBars();
        Assert.True(wait(() => reports.Count == 2), "the second table did not report");
    }

    [Fact]
    public void An_empty_description_or_tracking_turned_off_posts_nothing()
    {
        var game = table(new FakeTableServices());
        // An empty description returns without setting the sent flag, so the flag checked further
        // down can only come from the second call.
        game.sendErrorTracking("");
        Assert.False(game._trackingCritialErrorSent);

        TrackingPolicy.enabled = false;
        game.sendErrorTracking("dice table exploded");
        // With tracking off the flag is still set, although no request is created.
        Assert.True(game._trackingCritialErrorSent);
        Assert.Null(game.www);
        Thread.Sleep(200);
        Assert.Empty(reports);
    }
}
