/*
 * Checks the analytics facade and the tracking sink without a network or a real clock. In the
 * facade tests two Recorder sinks stand for the engine and the SDK service, and a settable clock
 * gives session times; each test calls the facade and then reads back what the sinks received. In
 * the sink tests, sink() wires a TrackAnalyticsSink to a form recorder, a fixed device and a
 * movable UTC time. Sending is what triggers a post, so those tests move the time first and then
 * send another event to see a batch leave.
 */
using Velkas.App;
using Velkas.Net;

namespace Velkas.Tests.App;

/// <summary>The analytics facade over its two sinks, and the sink that batches events for the tracking endpoint.</summary>
public sealed class AnalyticsTests
{
    private sealed class Recorder : IAnalyticsSink
    {
        /// <summary>
        /// Events are kept in arrival order, so an index in a test is the position of the call that
        /// reached this sink.
        /// </summary>
        public readonly List<(string name, IReadOnlyList<AnalyticsValue> values)> events = [];
        public void send(string eventName, IReadOnlyList<AnalyticsValue> values) => events.Add((eventName, values));
        /// <summary>
        /// Single makes the lookup strict: a value name that is missing or sent twice in one event
        /// throws and fails the test.
        /// </summary>
        public object value(int e, string name) => events[e].values.Single(v => v.name == name).value;
    }

    private readonly Recorder engine = new(), sdk = new();
    /// <summary>
    /// Seconds on the facade's clock. It starts above zero so that a recorded start time can be
    /// told apart from the 0 that means no match is open.
    /// </summary>
    private float clock = 12.5f;

    /// <summary>
    /// The lambda reads the field on each call, so a test can change clock between start and stop
    /// on the same facade.
    /// </summary>
    private VelkasAnalytics analytics() => new(engine, sdk) { now = () => clock };

    [Fact]
    public void A_match_start_names_the_level_and_reports_online_as_text()
    {
        var a = analytics();
        a.StartSession("NewTurnsMode", 4, 20, false);

        Assert.Equal("NewTurnsMode_4_20_False", a.levelID);
        Assert.Equal("SessionBegin", engine.events[0].name);
        Assert.Equal("False", engine.value(0, "online"));
        // Values travel boxed, so the type counts as well as the number: a boxed byte 4 does not
        // equal a boxed int 4.
        Assert.Equal((byte)4, engine.value(0, "TotalPlayers"));
        Assert.Equal(20, engine.value(0, "TotalDice"));
        Assert.Equal(AnalyticsNames.LEVEL_START, sdk.events[0].name);
        Assert.Equal("NewTurnsMode_4_20_False", sdk.value(0, AnalyticsNames.LEVEL_NAME));
        Assert.Equal("False", sdk.value(0, "IsOnline"));
        Assert.Equal(12.5f, a.sessionSTartTime);
    }

    [Fact]
    public void A_match_end_reports_its_length_and_success_and_closes_the_match()
    {
        var a = analytics();
        a.StartSession("NewAuctionMode", 5, 25, true);
        clock = 72.5f;
        a.StopSession(true);

        // The length is stop time minus start time: 72.5 - 12.5 = 60 seconds. Index 1 is used
        // because the start event took index 0.
        Assert.Equal(("SessionEnd", 60f), (engine.events[1].name, engine.value(1, "length")));
        Assert.Equal(AnalyticsNames.LEVEL_END, sdk.events[1].name);
        Assert.Equal("True", sdk.value(1, AnalyticsNames.SUCCESS));
        Assert.Equal("NewAuctionMode_5_25_True", sdk.value(1, AnalyticsNames.LEVEL_NAME));
        // Stopping puts the start time back to 0, so a second stop would not measure from the
        // finished match.
        Assert.Equal(0f, a.sessionSTartTime);
    }

    [Fact]
    public void A_match_end_without_a_start_reports_the_time_since_the_application_started()
    {
        var a = analytics();
        a.StopSession(false);
        // With no start recorded the subtraction is 12.5 - 0, which gives the whole clock reading,
        // and the level name goes out empty.
        Assert.Equal(12.5f, engine.value(0, "length"));
        Assert.Equal("", sdk.value(0, AnalyticsNames.LEVEL_NAME));
    }

    [Fact]
    public void Events_screens_and_the_tutorial_go_to_their_services_under_their_names()
    {
        var a = analytics();
        a.LogEvent("StartUp", "Counter", "LocalPlayer", 7);
        a.LogScreen("NewLocalTurnsGame");
        a.LogTutorialBegin();
        a.LogTutorialEnd();

        // The engine sink gets two events and the SDK sink four: the tutorial calls reach the SDK
        // only.
        Assert.Equal(["StartUp", "Section"], engine.events.Select(e => e.name));
        Assert.Equal("Counter", engine.value(0, "Action"));
        // The int 7 passed to LogEvent arrives as a long, hence the 7L.
        Assert.Equal(7L, engine.value(0, "Value"));
        Assert.Equal("NewLocalTurnsGame", engine.value(1, "name"));
        Assert.Equal(["StartUp", "Section", AnalyticsNames.TUTORIAL_BEGIN, AnalyticsNames.TUTORIAL_COMPLETE], sdk.events.Select(e => e.name));
        Assert.Equal("LocalPlayer", sdk.value(0, AnalyticsNames.SOURCE));
        Assert.Equal("NewLocalTurnsGame", sdk.value(1, "Screen"));
    }

    [Fact]
    public void An_event_line_is_its_name_and_its_values_in_invariant_form() =>
        Assert.Equal("SessionEnd length=1.5 online=False", VelkasAnalytics.line("SessionEnd", [new("length", 1.5f), new("online", "False")]));

    // ---------------------------------------------------------------- the tracking sink

    private static readonly TrackingDevice device = new("device-1", "Desktop", "pc", "1.64", 1280, 720, 3, "linux", "en");

    private sealed class Posts
    {
        public readonly List<Dictionary<string, string>> forms = [];
        /// <summary>
        /// Returning null counts as a finished post: the sink empties its queue afterwards. Only an
        /// exception makes the tests below see events kept.
        /// </summary>
        public WebExchange? post(IReadOnlyList<KeyValuePair<string, string>> form)
        {
            forms.Add(form.ToDictionary(p => p.Key, p => p.Value));
            return null;
        }
    }

    /// <summary>
    /// The third item of the tuple moves the sink's clock. It assigns the captured local that the
    /// clock lambda reads, so it works after the sink is built.
    /// </summary>
    private static (TrackAnalyticsSink sink, Posts posts, Func<DateTime, DateTime> at) sink(bool enabled = true)
    {
        var posts = new Posts();
        var now = new DateTime(2026, 12, 27, 4, 0, 0, DateTimeKind.Utc);
        var s = new TrackAnalyticsSink { enabled = () => enabled, device = () => device, post = posts.post, clock = () => now };
        return (s, posts, t => now = t);
    }

    [Fact]
    public void Nothing_leaves_the_device_while_tracking_is_off()
    {
        var (s, posts, _) = sink(enabled: false);
        s.send("StartUp", [new("Value", 1L)]);
        Assert.Empty(posts.forms);
        // Events sent while tracking is off are discarded, not held back, so switching it on later
        // would not deliver them.
        Assert.Equal(0, s.queued);
    }

    [Fact]
    public void The_first_event_goes_at_once_and_later_ones_wait_for_the_interval_in_one_post()
    {
        var (s, posts, at) = sink();
        var start = new DateTime(2026, 12, 27, 4, 0, 0, DateTimeKind.Utc);
        s.send("StartUp", [new("Value", 1L)]);
        Assert.Single(posts.forms);
        Assert.Equal(TrackAnalyticsSink.KEY, posts.forms[0]["key"]);
        Assert.Equal("StartUp Value=1", posts.forms[0]["desc"]);
        Assert.Equal("device-1", posts.forms[0]["did"]);

        // One minute is inside the interval, so both events stay queued and the post count remains
        // 1.
        at(start.AddMinutes(1));
        s.send("Section", [new("name", "A")]);
        s.send("Section", [new("name", "B")]);
        Assert.Single(posts.forms);
        Assert.Equal(2, s.queued);

        // Exactly start + interval is already late enough. The event that triggers the post
        // travels with the waiting ones, one line each, oldest first.
        at(start + s.interval);
        s.send("Section", [new("name", "C")]);
        Assert.Equal(2, posts.forms.Count);
        Assert.Equal("Section name=A\nSection name=B\nSection name=C", posts.forms[1]["desc"]);
        Assert.Equal(0, s.queued);
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_events()
    {
        var (s, posts, _) = sink();
        s.send("first", []);
        // The first event opened the interval and the time stands still, so all of these are
        // queued. MAX_QUEUED + 5 arrivals against MAX_QUEUED places leave 5 dropped.
        for (var i = 0; i < TrackAnalyticsSink.MAX_QUEUED + 5; i++) s.send("e" + i, []);
        Assert.Single(posts.forms);
        Assert.Equal(TrackAnalyticsSink.MAX_QUEUED, s.queued);
        Assert.Equal(5, s.dropped);
    }

    [Fact]
    public void A_failed_post_keeps_the_events_for_the_next_one()
    {
        var (s, posts, _) = sink();
        var fail = true;
        // The lambda reads fail at call time, so one sink can fail first and succeed later.
        s.post = form => fail ? throw new InvalidOperationException("no address") : posts.post(form);
        s.send("StartUp", []);
        Assert.Equal(1, s.queued);
        fail = false;
        // The clock has not moved, yet this send posts at once: a failed attempt does not start
        // the waiting interval.
        s.send("Section", []);
        Assert.Equal("StartUp\nSection", Assert.Single(posts.forms)["desc"]);
    }
}
