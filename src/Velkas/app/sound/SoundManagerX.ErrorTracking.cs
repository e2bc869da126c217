/*
 * Turns error entries of the engine log into posts to the tracking endpoint, one at a time.
 * onLogEntry receives each entry, drops plain logs and warnings, and reports at once on the owner
 * thread or queues the entry for drainLogEntries, which Update calls each frame. report filters
 * repeats and asks TrackingPolicy before it starts the sendTracking routine. Awake must have set
 * ownerThread for the thread test to hold.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.App;

/// <summary>Errors, assertions and exceptions of the engine log, posted as "app_error" to the tracking endpoint.</summary>
public sealed partial class SoundManagerX
{
    public string _errorTrackingPayload = "";
    /// <summary>
    /// Set by report and cleared when sendTracking ends; while it is set, new entries are dropped,
    /// not kept for later.
    /// </summary>
    public bool _sendingTrackingError;
    public WebExchange? www;

    private int ownerThread;
    /// <summary>
    /// Holds just the latest entry, so A, A, B, A passes the repeat test three times.
    /// </summary>
    private string lastReportedEntry = "";
    private readonly ConcurrentQueue<(string message, string stack, LogType type, DateTime at)> pendingEntries = new();

    protected override void OnEnable() => Log.MessageReceived += onLogEntry;

    protected override void OnDisable() => Log.MessageReceived -= onLogEntry;

    private void onLogEntry(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Log or LogType.Warning) return;
        // Taken on arrival, so a queued entry keeps the time of the error, not that of the frame
        // that drains it.
        var at = DateTime.UtcNow;
        // entries from the network threads wait for the next frame
        if (Environment.CurrentManagedThreadId != ownerThread) pendingEntries.Enqueue((message, stackTrace, type, at));
        else report(message, stackTrace, type, at);
    }

    private void drainLogEntries()
    {
        while (pendingEntries.TryDequeue(out var entry)) report(entry.message, entry.stack, entry.type, entry.at);
    }

    /// <summary>The report text of one log entry.</summary>
    public static string reportText(string message, string stackTrace, LogType type, DateTime utc) =>
        string.Format(CultureInfo.InvariantCulture, "(AppError) {0}\n{1}\n{2:o}\n{3}", message, type.ToString(), utc, stackTrace);

    private void report(string message, string stackTrace, LogType type, DateTime at)
    {
        // the time differs between two reports of the same error, so the repeat test leaves it out
        var entry = message + "\n" + type + "\n" + stackTrace;
        if (entry == lastReportedEntry || _sendingTrackingError) return;
        lastReportedEntry = entry;
        // An entry refused here already counts as the last one, so its direct repeat does not ask
        // the policy again.
        if (!TrackingPolicy.TryTakePost()) return;
        _errorTrackingPayload = reportText(message, stackTrace, type, at);
        _sendingTrackingError = true;
        if (GameObject.ActiveInHierarchy) StartRoutine(sendTracking(_errorTrackingPayload));
        else _sendingTrackingError = false;
    }

    private IEnumerator sendTracking(string text)
    {
        try
        {
            www = TrackingForm.Post(TrackingForm.Build(TrackingDevice.Current(), "app_error", text));
            Log.Info("<color=#11FF66>sendConnectionTracking... True</color>");
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or HttpRequestException)
        {
            Log.Info("<color=#11FF66>sendConnectionTracking... False</color> " + e.Message);
            _sendingTrackingError = false;
            yield break;
        }
        while (!www.IsDone) yield return null;
        _sendingTrackingError = false;
        Log.Info("<color=#11FF66>sendConnectionTracking comm:</color> " + www.Result + " " + www.Text);
        www.Dispose();
        www = null;
    }
}
