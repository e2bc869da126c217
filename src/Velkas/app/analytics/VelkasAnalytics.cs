using System.Globalization;
using Velkas.App.Platform;
using Velkas.App.Services;
using Velkas.Engine.Core;

namespace Velkas.App;

/// <summary>One named value of an analytics event.</summary>
public readonly record struct AnalyticsValue(string name, object value);

/// <summary>An analytics service that takes named events with their values.</summary>
public interface IAnalyticsSink
{
    void send(string eventName, IReadOnlyList<AnalyticsValue> values);
}

/// <summary>The standard event and parameter names of the analytics kit.</summary>
public static class AnalyticsNames
{
    public const string LEVEL_START = "level_start";
    public const string LEVEL_END = "level_end";
    public const string TUTORIAL_BEGIN = "tutorial_begin";
    public const string TUTORIAL_COMPLETE = "tutorial_complete";
    public const string LEVEL_NAME = "level_name";
    public const string SUCCESS = "success";
    public const string ITEM_ID = "item_id";
    public const string SOURCE = "source";
    public const string VALUE = "value";
}

/// <summary>
/// Reports what happens in the game to two services at once: the engine's service, which takes custom events with a
/// dictionary of values, and the analytics kit, with its standard events and parameter names. One match at a time:
/// <see cref="StartSession"/> opens it, <see cref="StopSession"/> closes it. Main thread only.
/// </summary>
public sealed class VelkasAnalytics : IVelkasAnalytics, IMatchAnalytics
{
    private readonly IAnalyticsSink engine;
    private readonly IAnalyticsSink sdk;

    /// <summary>Seconds since the application started when the current match began; 0 between matches.</summary>
    public float sessionSTartTime;

    /// <summary>The current match: "{game type}_{players}_{dice}_{online}".</summary>
    public string levelID = "";

    /// <summary>The engine's time since the application started, in seconds.</summary>
    public Func<float> now { get; set; } = () => (float)Time.RealtimeSinceStartup;

    public VelkasAnalytics(IAnalyticsSink engine, IAnalyticsSink sdk)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    /// <summary>The desktop's pair: the log for the engine's events, the web service's tracking endpoint for the kit's.</summary>
    public static VelkasAnalytics desktop() => new(new LogAnalyticsSink(), new TrackAnalyticsSink());

    public bool isAvailable => true;

    private static string flag(bool value) => value ? "True" : "False";

    public void StartSession(string gameType, byte totalActivePlayers, int totalDice, bool isOnline)
    {
        engine.send("SessionBegin",
        [
            new("GameType", gameType), new("TotalPlayers", totalActivePlayers), new("TotalDice", totalDice), new("online", flag(isOnline)),
        ]);
        levelID = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", gameType, totalActivePlayers, totalDice, flag(isOnline));
        sdk.send(AnalyticsNames.LEVEL_START,
        [
            new(AnalyticsNames.LEVEL_NAME, levelID), new("IsOnline", flag(isOnline)), new("GameType", gameType),
            new("TotalPlayers", (long)totalActivePlayers), new("TotalDice", (long)totalDice),
        ]);
        sessionSTartTime = now();
    }

    public void StopSession(bool success)
    {
        var length = now() - sessionSTartTime;
        engine.send("SessionEnd", [new("length", length)]);
        sdk.send(AnalyticsNames.LEVEL_END,
            [new(AnalyticsNames.LEVEL_NAME, levelID), new(AnalyticsNames.SUCCESS, flag(success)), new("Length", (double)length)]);
        sessionSTartTime = 0;
    }

    public void LogScreen(string title)
    {
        engine.send("Section", [new("name", title)]);
        sdk.send("Section", [new("Screen", title)]);
    }

    public void LogEvent(string category, string action, string owner, long value)
    {
        engine.send(category, [new("Action", action), new("Sender", owner), new("Value", value)]);
        sdk.send(category, [new(AnalyticsNames.ITEM_ID, action), new(AnalyticsNames.SOURCE, owner), new(AnalyticsNames.VALUE, value)]);
    }

    public void LogTutorialBegin() => sdk.send(AnalyticsNames.TUTORIAL_BEGIN, []);

    public void LogTutorialEnd() => sdk.send(AnalyticsNames.TUTORIAL_COMPLETE, []);

    /// <summary>One event as a line: its name, then "name=value" pairs separated by spaces.</summary>
    public static string line(string eventName, IReadOnlyList<AnalyticsValue> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var parts = new List<string>(values.Count + 1) { eventName };
        foreach (var v in values) parts.Add(v.name + "=" + Convert.ToString(v.value, CultureInfo.InvariantCulture));
        return string.Join(' ', parts);
    }
}
