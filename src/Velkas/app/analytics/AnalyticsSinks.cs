using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.App;

/// <summary>Writes every event to the log.</summary>
public sealed class LogAnalyticsSink : IAnalyticsSink
{
    public const string PREFIX = "analytics: ";

    public void send(string eventName, IReadOnlyList<AnalyticsValue> values) => Log.Info(PREFIX + VelkasAnalytics.line(eventName, values));
}

/// <summary>
/// Sends events to the web service's tracking endpoint under the key "analytics", several to a post: the events
/// wait in a queue of at most <see cref="MAX_QUEUED"/> (the oldest go first), and a post leaves only when tracking
/// is on, no post is under way and <see cref="interval"/> has passed since the last one. The first event of a run
/// goes at once.
/// </summary>
public sealed class TrackAnalyticsSink : IAnalyticsSink
{
    public const string KEY = "analytics";
    public const int MAX_QUEUED = 100;

    private readonly Queue<string> queue = new();
    private DateTime? lastPost;
    private WebExchange? www;

    public TimeSpan interval { get; set; } = TimeSpan.FromMinutes(5);
    public Func<DateTime> clock { get; set; } = () => DateTime.UtcNow;
    public Func<bool> enabled { get; set; } = () => TrackingPolicy.enabled;

    /// <summary>Starts a post of the given form; the tracking form's post by default.</summary>
    public Func<IReadOnlyList<KeyValuePair<string, string>>, WebExchange?> post { get; set; } = TrackingForm.Post;

    public Func<TrackingDevice> device { get; set; } = TrackingDevice.Current;

    /// <summary>Events dropped because the queue was full.</summary>
    public int dropped { get; private set; }

    public int queued => queue.Count;

    public int posts { get; private set; }

    public void send(string eventName, IReadOnlyList<AnalyticsValue> values)
    {
        if (!enabled()) return;
        if (queue.Count >= MAX_QUEUED)
        {
            queue.Dequeue();
            dropped++;
        }
        queue.Enqueue(VelkasAnalytics.line(eventName, values));
        flush();
    }

    /// <summary>Posts the waiting events when the interval allows it.</summary>
    public void flush()
    {
        poll();
        if (queue.Count == 0 || www is not null) return;
        var t = clock();
        if (lastPost is { } last && t - last < interval) return;
        var desc = string.Join('\n', queue);
        try
        {
            www = post(TrackingForm.Build(device(), KEY, desc, true));
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or HttpRequestException)
        {
            Log.Info("analytics post failed: " + e.Message);
            return;
        }
        queue.Clear();
        lastPost = t;
        posts++;
    }

    private void poll()
    {
        if (www is not { IsDone: true } done) return;
        if (done.Result != WebResult.Success) Log.Info("analytics post: " + done.Result + " " + done.Error);
        done.Dispose();
        www = null;
    }
}
