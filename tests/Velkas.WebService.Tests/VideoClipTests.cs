/*
 * Fetches the default clips directly over HTTP to check their type, bytes and accepted names, then
 * lets VideoPlayer load one from the same address. The direct tests compare with the clips under
 * AppFiles.ResourceRoot; the player test runs its own update loop until the clip is prepared,
 * fails or runs out of time.
 */
using Velkas.Engine.IO;
using Velkas.Engine.Video;
using Velkas.Net;

namespace Velkas.WebService.Tests;

/// <summary>The picture store serves the nine default table clips beside the pictures, and the clip player plays them from there.</summary>
[Collection(WebCollection.Name)]
public sealed class VideoClipTests(ServiceFixture service) : ServiceTest(service)
{
    /// <summary>
    /// 0 and 8 are the two ends of the range of clip numbers.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public async Task Each_default_clip_is_served_as_a_quicktime_file(int n)
    {
        using var reply = await Service.Http.GetAsync(new Uri(Service.BaseAddress, $"avatars/video{n}.mov"));
        Assert.True(reply.IsSuccessStatusCode);
        Assert.Equal("video/quicktime", reply.Content.Headers.ContentType?.MediaType);
        var shipped = await File.ReadAllBytesAsync(Path.Combine(AppFiles.ResourceRoot, "Videos", $"video{n}.mov"));
        Assert.Equal(shipped, await reply.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// These names miss the pattern by a number past the end, a second digit, no digit, and an
    /// escaped slash in front of a name that would otherwise be valid.
    /// </summary>
    [Theory]
    [InlineData("video9.mov")]
    [InlineData("video10.mov")]
    [InlineData("video.mov")]
    [InlineData("..%2Fvideo1.mov")]
    public async Task Other_clip_names_are_not_found(string file)
    {
        using var reply = await Service.Http.GetAsync(new Uri(Service.BaseAddress, "avatars/" + file));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Fact]
    public void The_clip_player_plays_a_clip_from_the_store_over_http()
    {
        string prefix = new Uri(Service.BaseAddress, "avatars/").AbsoluteUri;
        // The player asks allows before using an address. The service's own prefix is passed in,
        // so clips below it are accepted.
        using var player = new VideoPlayer(new VideoLimits { allows = url => ClipAddresses.isAllowed(url, [prefix]) }) { url = prefix + "video5.mov" };
        string? error = null;
        // Subscribed before Prepare, so an error raised during that call is caught as well.
        player.errorReceived += (_, e) => error = e;
        player.Prepare();
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!player.isPrepared && error is null && DateTime.UtcNow < end)
        {
            // Each pass reports a sixtieth of a second to the player but sleeps only 5 ms; the
            // 20-second limit is measured in real time.
            player.Update(1f / 60f);
            Thread.Sleep(5);
        }
        // Checked first, so a failed load shows the player's own message instead of a bare false.
        Assert.Null(error);
        Assert.True(player.isPrepared);
        Assert.Equal((160, 120), (player.width, player.height));
    }
}
