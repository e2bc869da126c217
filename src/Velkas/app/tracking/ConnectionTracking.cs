using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.App;

/// <summary>
/// The connection and error reports of the checklist and of a table: one post at a time, its answer logged once
/// it has come. The caller keeps the exchange under way.
/// </summary>
public static class ConnectionTracking
{
    public static void send(ref WebExchange? www, string key, bool success, string desc)
    {
        Log.Info("<color=#11FF66>sendConnectionTracking... " + key + " " + (success ? "True" : "False") + "</color>");
        if (www is not null || !TrackingPolicy.TryTakePost()) return;
        try
        {
            www = TrackingForm.Post(TrackingForm.Build(TrackingDevice.Current(), key, desc, success));
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or HttpRequestException)
        {
            Log.Info("<color=#11FF66>sendConnectionTracking... False</color> " + e.Message);
        }
    }

    public static void poll(ref WebExchange? www)
    {
        if (www is not { IsDone: true } done) return;
        Log.Info("<color=#11FF66>sendConnectionTracking comm:</color> " + done.Result + " " + done.Text);
        done.Dispose();
        www = null;
    }
}
