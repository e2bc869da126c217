/*
 * Plays clips from the resource folder and checks both the normal course and the refusals. A test
 * builds a player with limits on address, file size and frame width, calls Prepare, and keeps
 * calling Update through stepUntil until an event or state arrives. Refusals go through
 * assertRefused, which expects an error event and no picture. The class owns a temporary folder
 * for files that a test has to make itself.
 */
using Velkas.Engine.IO;
using Velkas.Engine.Video;

namespace Velkas.Engine.Tests.Video;

/// <summary>The clip player decodes the shipped clips through FFmpeg, and refuses what it must not play.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private static readonly string clips = Path.Combine(AppFiles.ResourceRoot, "Videos");
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("velkas-clips-").FullName;

    public void Dispose()
    {
        Directory.Delete(scratch, true);
        GC.SuppressFinalize(this);
    }

    private static string urlOf(string file) => new Uri(file).AbsoluteUri;

    private static VideoLimits onlyFrom(string folder, long maxBytes = 2_000_000, int maxWidth = 320) => new()
    {
        allows = url => url is not null && url.StartsWith(urlOf(folder) + "/", StringComparison.Ordinal),
        maxBytes = maxBytes,
        maxWidth = maxWidth,
    };

    /// <summary>Steps the player with 1/60 s frames until <paramref name="done"/> or the time is up.</summary>
    private static void stepUntil(VideoPlayer player, Func<bool> done, double seconds = 20)
    {
        // The limit is real time, not the sum of the frame steps, so a player that never gets
        // there fails the test instead of hanging it.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the clip player never got there");
            player.Update(1f / 60f);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_shipped_clip_decodes_into_changing_frames_of_its_size_and_loops_at_its_end()
    {
        using var player = new VideoPlayer(onlyFrom(clips)) { url = urlOf(Path.Combine(clips, "video0.mov")) };
        int prepared = 0, ends = 0;
        string? error = null;
        // Listeners are added before Prepare so that no event can be missed.
        player.prepareCompleted += _ => prepared++;
        player.loopPointReached += _ => ends++;
        player.errorReceived += (_, e) => error = e;
        player.Prepare();
        // Waiting for an error as well ends the wait at once on failure, and the next line then
        // shows the message.
        stepUntil(player, () => player.isPrepared || error is not null);
        Assert.Null(error);
        Assert.Equal(1, prepared);
        Assert.Equal((160, 120), (player.texture!.Width, player.texture.Height));
        // A copy, so that the comparison still holds the first frame if the player writes new ones
        // into the same array.
        var first = (byte[])player.texture.Pixels.Clone();
        player.Play();
        stepUntil(player, () => player.frameIndex >= 20);
        Assert.NotEqual(first, player.texture.Pixels);
        stepUntil(player, () => ends == 1);
        // 3 s at 15 frames a second
        Assert.Equal(45, player.framesDecoded);
        Assert.True(player.isPlaying, "a looping clip goes on after its end");
    }

    [Fact]
    public void An_address_outside_the_allow_list_ends_in_the_error_event_with_nothing_shown()
    {
        // The file is a copy of a clip from the allowed folder, so its address is what must get it
        // refused.
        string file = Path.Combine(scratch, "video0.mov");
        File.Copy(Path.Combine(clips, "video0.mov"), file);
        using var player = new VideoPlayer(onlyFrom(clips)) { url = urlOf(file) };
        assertRefused(player, "not an allowed");
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "missing", "no clip" },
        { "text", "" },
        { "big", "bytes is more than" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_file_a_file_that_is_no_video_and_an_oversize_clip_end_in_the_error_event(string kind, string reason)
    {
        string file = Path.Combine(scratch, "video1.mov");
        // Nothing is written for "missing", so the address is allowed but no file is there.
        if (kind == "text") File.WriteAllText(file, "this is not a video at all\n");
        if (kind == "big") File.Copy(Path.Combine(clips, "video1.mov"), file);
        // Only "big" gets the 1000 byte cap; its content is a shipped clip, so size has to be the
        // reason.
        using var player = new VideoPlayer(onlyFrom(scratch, maxBytes: kind == "big" ? 1000 : 2_000_000)) { url = urlOf(file) };
        assertRefused(player, reason);
    }

    [Fact]
    public void A_clip_with_frames_larger_than_the_cap_ends_in_the_error_event()
    {
        using var player = new VideoPlayer(onlyFrom(clips, maxWidth: 100)) { url = urlOf(Path.Combine(clips, "video2.mov")) };
        assertRefused(player, "larger than");
    }

    /// <summary>
    /// Waits for the error, looks for the reason in its text, and then checks that the clip was
    /// never reported as prepared, has no texture and showed no frame.
    /// </summary>
    private static void assertRefused(VideoPlayer player, string reason)
    {
        string? error = null;
        int prepared = 0;
        player.errorReceived += (_, e) => error = e;
        player.prepareCompleted += _ => prepared++;
        player.Prepare();
        stepUntil(player, () => error is not null);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Equal(0, prepared);
        Assert.Null(player.texture);
        Assert.Equal(0, player.framesShown);
    }
}
