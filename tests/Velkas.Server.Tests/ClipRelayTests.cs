/*
 * Sends video clip addresses from real game clients through a server and checks who receives them.
 * SeatedRoom supplies the server, two seated players and a spectator, and is built anew before
 * each test and disposed after it. The address of the Videos folder serves both as the server's
 * allow list and as the base address of the receiving side. One test goes on to play the received
 * clip in a headless engine, while the others check that only the permitted clip gets through.
 */
using Velkas.Engine.Core;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Store;
using Velkas.UI;

namespace Velkas.Server.Tests;

/// <summary>A clip sent by one player reaches the table through the real server and plays at the sender's seat.</summary>
[Collection(RealClientCollection.NAME)]
public sealed class ClipRelayTests : IAsyncLifetime
{
    /// <summary>
    /// The folder's URI has no slash at its end, so one is added. A file name can then be appended
    /// directly, and the allowed prefix ends at the folder's boundary.
    /// </summary>
    private static readonly string store = new Uri(Path.Combine(AppFiles.ResourceRoot, "Videos")).AbsoluteUri + "/";
    private SeatedRoom seated = null!;
    private TestServer t => seated.t;
    private uint room => seated.room;
    private Dictionary<RealPlayer, byte> seats => seated.seats;

    /// <summary>
    /// xUnit makes a new instance for each test and awaits this first. The shorthand properties
    /// above fail with a null reference if they are used earlier.
    /// </summary>
    public async Task InitializeAsync() => seated = await SeatedRoom.StartAsync(o => o.ClipAllowList = store);

    public async Task DisposeAsync() => await seated.DisposeAsync();

    private Task<RealPlayer> playerAsync(string id) => seated.playerAsync(id);

    /// <summary>Two seated players and a spectator in one room.</summary>
    private Task<(RealPlayer a, RealPlayer b, RealPlayer watcher)> tableAsync() => seated.tableAsync("c");

    [Fact]
    public async Task A_sent_clip_reaches_the_other_seat_with_the_senders_seat_and_plays_there()
    {
        var (a, b, _) = await tableAsync();
        string clip = store + "video3.mov";
        // The package carries only the address, so the seat in the received record has to be
        // filled in by the server.
        a.client.addToWriteBuffer(ClientPackages.VIDEOCLIP(clip), true);
        var heard = await b.NextAsync<DrelVideoClipDTO>();
        Assert.Equal(seats[a], heard.slot);
        Assert.Equal(clip, heard.url);

        // the receiving table: the sender's seat plate with its clip player, over the shipped clips as the store
        using var host = new Velkas.Engine.Backends.HeadlessHost();
        // The base address is static and outlives the test, so the old value is kept and put back
        // in the finally block.
        var previous = Velkas.App.PictureStore.BaseAddress;
        Velkas.App.PictureStore.BaseAddress = store;
        try
        {
            var plate = new GameObject("playerSlot");
            var seat = plate.AddComponent(new UIPlayerSlot { id = a.id });
            var video = new GameObject("video", plate.Transform);
            // The video object starts inactive and its image disabled, so the checks at the end
            // can pass only if PlayVideoClip leads to both being used.
            video.SetActive(false);
            var display = video.AddComponent(new Image { Enabled = false });
            seat.video = video.AddComponent(new QvPlayerVideo { display = display });
            seat.PlayVideoClip(heard.url);
            var end = DateTime.UtcNow.AddSeconds(30);
            // The pattern also matches null, so the loop runs on while there is no video player
            // yet. It goes on at frame 9 and stops at frame 10, which needs frames to advance and
            // not just the first one to load.
            while (seat.video.vp?.frameIndex is null or < 10)
            {
                Assert.True(DateTime.UtcNow < end, "the clip never played at the seat");
                host.Step();
                Thread.Sleep(2);
            }
            Assert.True(display.Enabled);
            Assert.Same(seat.video.vp!.texture, display.Sprite?.Texture);
        }
        finally
        {
            Velkas.App.PictureStore.BaseAddress = previous;
        }
    }

    [Theory]
    [InlineData("http://192.168.1.1/admin.mov")]
    [InlineData("file:///etc/passwd")]
    [InlineData("../video1.mov")]
    public async Task The_server_refuses_a_clip_from_outside_the_allow_list(string address)
    {
        var (a, b, _) = await tableAsync();
        // The relative case is appended to the store address, so it starts with the allowed prefix
        // and yet leads out of the folder. It shows that comparing the beginning of the text is
        // not enough.
        var url = address.StartsWith("..", StringComparison.Ordinal) ? store + address : address;
        a.client.addToWriteBuffer(ClientPackages.VIDEOCLIP(url), true);
        // a clip sent after it from the store arrives, and it is the only one
        a.client.addToWriteBuffer(ClientPackages.VIDEOCLIP(store + "video0.mov"), true);
        // Both clips travel on the same connection in order. When the second arrives, the first
        // has been handled, so the count below is not taken too early.
        var heard = await b.NextAsync<DrelVideoClipDTO>();
        Assert.Equal(store + "video0.mov", heard.url);
        Assert.Single(b.snapshot().OfType<DrelVideoClipDTO>());
    }

    [Fact]
    public async Task A_spectator_sends_no_clip()
    {
        var (a, b, w) = await tableAsync();
        // This address lies inside the store, so the allow list cannot be what stops it; the only
        // difference from the next clip is that a spectator sends it.
        w.client.addToWriteBuffer(ClientPackages.VIDEOCLIP(store + "video1.mov"), true);
        a.client.addToWriteBuffer(ClientPackages.VIDEOCLIP(store + "video2.mov"), true);
        var heard = await b.NextAsync<DrelVideoClipDTO>();
        Assert.Equal(store + "video2.mov", heard.url);
        Assert.Single(b.snapshot().OfType<DrelVideoClipDTO>());
    }
}
