/*
 * Follows messages from the engine-free CoreLog into the engine's log and from there to the error
 * tracking. CoreLogForwarding.install() makes the connection. The first class records what
 * Log.MessageReceived delivers, and the second waits for the post that an error causes. The log is
 * shared by the whole process, so the forwarding tests mark their text with a new Guid and look
 * only for that.
 */
using System.Collections.Concurrent;
using Velkas.App;
using Velkas.Diagnostics;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;
using Velkas.Tests.App.Core;
using Velkas.Tests.App.Sound;

namespace Velkas.Tests.App.Wiring;

[Collection(AppDataCollection.Name)]
public sealed class CoreLogForwardingTests : IDisposable
{
    /// <summary>
    /// A log event is raised on the thread that logs, so the handler may run outside the test's
    /// thread and needs a queue that allows this.
    /// </summary>
    private readonly ConcurrentQueue<(string message, string stack, LogType type)> entries = new();

    public CoreLogForwardingTests()
    {
        Log.WriteToConsole = false;
        // xUnit creates the class anew for each test, so this runs repeatedly in one process and
        // relies on a repeated install adding no second handler.
        CoreLogForwarding.install();
        Log.MessageReceived += record;
    }

    private void record(string message, string stack, LogType type) => entries.Enqueue((message, stack, type));

    /// <summary>
    /// Filters by the test's own text, so that unrelated entries do not disturb the Single
    /// assertions.
    /// </summary>
    private List<(string message, string stack, LogType type)> EntriesWith(string text) =>
        [.. entries.Where(e => e.message.Contains(text, StringComparison.Ordinal))];

    public static TheoryData<CoreLogLevel, LogType> Levels() => new()
    {
        { CoreLogLevel.Info, LogType.Log },
        { CoreLogLevel.Warning, LogType.Warning },
        { CoreLogLevel.Error, LogType.Error },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_core_log_entry_reaches_the_engine_log_with_its_level(CoreLogLevel level, LogType expected)
    {
        var text = "core entry " + Guid.NewGuid().ToString("N");
        switch (level)
        {
            case CoreLogLevel.Info: CoreLog.Info(text); break;
            case CoreLogLevel.Warning: CoreLog.Warning(text); break;
            default: CoreLog.Error(text); break;
        }

        var entry = Assert.Single(EntriesWith(text));
        Assert.Equal((text, expected), (entry.message, entry.type));
        // Only an error is checked for its stack, which must reach back to the method that logged
        // it and not just to the forwarding code.
        if (expected == LogType.Error) Assert.Contains(nameof(A_core_log_entry_reaches_the_engine_log_with_its_level), entry.stack);
    }

    [Fact]
    public void A_core_exception_keeps_its_stack_trace()
    {
        var text = "broken table " + Guid.NewGuid().ToString("N");
        try
        {
            // Really thrown, because an exception object that was only created has no stack trace
            // to keep.
            throw new InvalidOperationException(text);
        }
        catch (InvalidOperationException e)
        {
            CoreLog.Exception(e);
        }

        var entry = Assert.Single(EntriesWith(text));
        Assert.Equal(LogType.Exception, entry.type);
        // The forwarded message is the type's short name, without its namespace, followed by the
        // exception's message.
        Assert.Equal("InvalidOperationException: " + text, entry.message);
        Assert.Contains(nameof(A_core_exception_keeps_its_stack_trace), entry.stack);
    }

    [Fact]
    public void Installing_again_forwards_each_entry_once()
    {
        // Together with the constructor this makes three installs, yet the warning below must
        // arrive exactly once.
        CoreLogForwarding.install();
        CoreLogForwarding.install();
        var text = "once " + Guid.NewGuid().ToString("N");
        CoreLog.Warning(text);
        Assert.Single(EntriesWith(text));
    }

    public void Dispose() => Log.MessageReceived -= record;
}

/// <summary>An error of the engine-free code is reported like the client's own.</summary>
[Collection(AppDataCollection.Name)]
public sealed class CoreErrorTrackingTests : SoundHarness, IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the SoundHarness constructor, so the server already
    /// exists when the harness sets itself up.
    /// </summary>
    private readonly TrackingServer server = new();

    public CoreErrorTrackingTests()
    {
        CoreLogForwarding.install();
        TrackingPolicy.enabled = true;
    }

    [Fact]
    public void An_error_of_the_core_code_is_posted_as_app_error()
    {
        CoreLog.Error("dice pile ran dry");
        Assert.True(server.WaitForPosts(1, TimeSpan.FromSeconds(5)));
        // The post has arrived, but the sending routine still needs frames to read the answer. It
        // gets up to 100 rounds, about a second, to finish before the server is disposed.
        for (var i = 0; i < 100 && sound._sendingTrackingError; i++)
        {
            Thread.Sleep(10);
            host.Step();
        }

        var post = Assert.Single(server.posts);
        Assert.Equal("app_error", post.form["key"]);
        // The description is built from a prefix with the message, then the log level, then
        // further text, each on a line of its own.
        Assert.StartsWith("(AppError) dice pile ran dry\nError\n", post.form["desc"]);
        Assert.Equal(GameUtils.getOSPlatform(), post.form["plat"]);
    }

    /// <summary>
    /// Tracking is switched off first, so that nothing logged while the server and the harness are
    /// closing is posted.
    /// </summary>
    public new void Dispose()
    {
        TrackingPolicy.enabled = false;
        server.Dispose();
        base.Dispose();
    }
}
