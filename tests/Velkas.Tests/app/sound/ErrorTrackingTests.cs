/*
 * Follows a logged error from Log to the form that reaches a local TrackingServer. The harness
 * supplies a running sound manager, whose _sendingTrackingError flag tells whether a post is in
 * flight. Tests log something, wait for the server to see the post, then call Settle so that the
 * flag is clear before the next step. TrackingPolicy, WebServiceSettings and HttpTokenRequest hold
 * static state, which the constructor and Dispose set or put back.
 */
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Net;
using Velkas.Tests.App.Core;

namespace Velkas.Tests.App.Sound;

[Collection(AppDataCollection.Name)]
public sealed class ErrorTrackingTests : SoundHarness, IDisposable
{
    /// <summary>
    /// C# runs these initializers before the base constructor, so the server exists and the secret
    /// is remembered before the sound scene loads.
    /// </summary>
    private readonly TrackingServer server = new();
    private readonly string previousSecret = WebServiceSettings.Secret;

    public ErrorTrackingTests() => TrackingPolicy.enabled = true;

    /// <summary>Steps frames until the post in flight has ended.</summary>
    private void Settle()
    {
        Assert.True(host.StepUntil(() => !sound._sendingTrackingError, 10f) || WaitReal());
    }

    /// <summary>
    /// Fallback for when the frames run out before the network does: up to 200 rounds of 10 ms,
    /// about two seconds of real time, with a frame stepped in each.
    /// </summary>
    private bool WaitReal()
    {
        for (var i = 0; i < 200 && sound._sendingTrackingError; i++)
        {
            Thread.Sleep(10);
            host.Step();
        }
        return !sound._sendingTrackingError;
    }

    [Fact]
    public void An_error_is_posted_as_app_error_with_the_tracking_form()
    {
        Log.Error("dice table exploded");
        Assert.True(server.WaitForPosts(1, TimeSpan.FromSeconds(5)));
        Settle();

        var post = Assert.Single(server.posts);
        Assert.Equal("/track/", post.path);
        Assert.Equal("app_error", post.form["key"]);
        Assert.Equal("False", post.form["value"]);
        Assert.StartsWith("(AppError) dice table exploded\nError\n", post.form["desc"]);
        // Field order is part of what is checked; the server gives it under the extra key __order.
        Assert.Equal("did,device,model,version,sw,sh,vh,vl,sc,plat,lang,key,value,desc", post.form["__order"]);
        Assert.Equal(("1", "64"), (post.form["vh"], post.form["vl"]));
        Assert.NotEqual("android", post.form["plat"]);
    }

    [Theory]
    [InlineData(LogType.Log)]
    [InlineData(LogType.Warning)]
    public void Plain_entries_and_warnings_are_not_reported(LogType type)
    {
        Log.Write("just saying", "", type);
        host.StepFrames(5);
        // Real time for a wrongly sent post to arrive; without it the list could be empty merely
        // because the check came too early.
        Thread.Sleep(150);
        Assert.Empty(server.posts);
    }

    [Fact]
    public void The_same_error_twice_in_a_row_is_reported_once()
    {
        // one place logging the same failure twice: same message, same stack
        for (var i = 0; i < 2; i++)
        {
            Log.Error("same failure");
            Assert.True(server.WaitForPosts(1, TimeSpan.FromSeconds(5)));
            // Waiting for the first post to end matters: otherwise the second error could be
            // dropped for being in flight rather than for being a repeat. In the second round
            // WaitForPosts returns on the post already counted.
            Settle();
        }
        host.StepFrames(5);
        Thread.Sleep(150);
        Assert.Single(server.posts);
    }

    [Fact]
    public void A_different_error_while_a_post_is_in_flight_is_dropped()
    {
        // Closes the gate so that the server holds the first post open. It must be set again
        // before Settle, which waits for that post to end.
        server.open.Reset();
        Log.Error("first");
        Assert.True(server.WaitForPosts(1, TimeSpan.FromSeconds(5)));
        Log.Exception(new InvalidOperationException("second"));
        server.open.Set();
        Settle();
        Thread.Sleep(150);

        var post = Assert.Single(server.posts);
        Assert.Contains("first", post.form["desc"], StringComparison.Ordinal);
    }

    [Fact]
    public void Posts_stop_at_the_session_cap()
    {
        for (var i = 0; i < TrackingPolicy.MaxPostsPerSession + 3; i++)
        {
            // The number makes each message differ, so the rule against repeats cannot hide the
            // cap.
            Log.Error("failure " + i);
            // Past the cap the expected count stops growing; waiting for i + 1 posts would time
            // out.
            Assert.True(server.WaitForPosts(Math.Min(i + 1, TrackingPolicy.MaxPostsPerSession), TimeSpan.FromSeconds(5)));
            Settle();
        }
        Thread.Sleep(150);
        Assert.Equal(TrackingPolicy.MaxPostsPerSession, server.posts.Count);
    }

    [Fact]
    public void A_secret_in_the_message_never_leaves_the_device()
    {
        WebServiceSettings.Secret = "s3cr3t-shared";
        HttpTokenRequest.TOKEN = "token-abcdef";
        Log.Error("request failed for pass s3cr3t-shared with token-abcdef");
        Assert.True(server.WaitForPosts(1, TimeSpan.FromSeconds(5)));
        Settle();

        var desc = Assert.Single(server.posts).form["desc"];
        Assert.DoesNotContain("s3cr3t-shared", desc, StringComparison.Ordinal);
        Assert.DoesNotContain("token-abcdef", desc, StringComparison.Ordinal);
        Assert.Contains(TrackingPolicy.Redacted, desc, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_logged_on_another_thread_is_reported_on_the_next_frame()
    {
        var thread = new Thread(() => Log.Error("from the reader thread"));
        thread.Start();
        thread.Join();
        // Join has returned, so the error is logged, but no frame has run on the test's thread
        // yet; the post starts with the Step below.
        Assert.Empty(server.posts);
        host.Step();
        Assert.True(server.WaitForPosts(1, TimeSpan.FromSeconds(5)));
        Settle();
    }

    [Fact]
    public void With_posts_off_nothing_is_sent()
    {
        TrackingPolicy.enabled = false;
        Log.Error("quiet failure");
        host.StepFrames(5);
        Thread.Sleep(150);
        Assert.Empty(server.posts);
    }

    /// <summary>
    /// Hides the base method. Since the class names IDisposable again, a call through the interface
    /// lands here, and base.Dispose has to be called by hand.
    /// </summary>
    public new void Dispose()
    {
        WebServiceSettings.Secret = previousSecret;
        HttpTokenRequest.TOKEN = "";
        server.Dispose();
        base.Dispose();
    }
}
