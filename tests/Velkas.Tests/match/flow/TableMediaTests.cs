/*
 * Builds an online or offline table scene over fake services and a fake client, then checks its
 * clip button, the clips that arrive for its seats and its voice chat. Each test gets its table
 * from the table helper, which points the picture store at a local folder, builds the scene
 * objects and starts the game. Server records are queued on the fake client and take effect only
 * when a frame runs, through the game itself or the shared scene host. The picture store's address
 * is static, so Dispose puts the earlier one back and destroys the objects that were built.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Voice;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.Flow;

/// <summary>The clip button, received clips at the seats and the voice chat of a built online table.</summary>
[Collection(TableSceneCollection.Name)]
public sealed class TableMediaTests(TableScene scene) : IDisposable
{
    /// <summary>
    /// A file address that ends in a slash, so that a clip's address is made by appending its bare
    /// file name.
    /// </summary>
    private static readonly string store = new Uri(Path.Combine(AppFiles.ResourceRoot, "Videos")).AbsoluteUri + "/";
    /// <summary>
    /// Each call of the table helper adds two roots, so a test that builds two tables leaves four
    /// objects to destroy.
    /// </summary>
    private readonly List<GameObject> built = [];
    /// <summary>
    /// Read while the test object is constructed, before the table helper overwrites the static
    /// address.
    /// </summary>
    private readonly string previousStore = PictureStore.BaseAddress;

    /// <summary>
    /// The player's slot goes both into the room and into the voice table's place, so that seats
    /// and voice agree on where the local player sits.
    /// </summary>
    private (MainGame game, FakeTableServices services, FakeTableClient client, TableSceneObjects o) table(GameSectionMode section,
        bool spectator = false, byte playerSlot = 0)
    {
        _ = scene;
        PictureStore.BaseAddress = store;
        var services = new FakeTableServices { section = section, room = Room(playerSlot) };
        var o = TableSceneBuilder.Build(TableLook.ByName("wood"));
        built.Add(o.root);
        built.Add(o.hud);
        var client = new FakeTableClient { AsSpectator = spectator };
        var model = NewModel();
        // a table opened from the menu: its listener takes the server's records
        model.mainMenuSetup = true;
        var game = MainGame.ofScene(o, services.table(model), client);
        // The services and the voice table are assigned before startTable, so the fakes are in
        // place when the game starts.
        game.services = services;
        game.voiceTable = new Velkas.Tests.Voice.FakeVoiceTable { place = (77u, playerSlot) };
        o.root.AddComponent(game);
        game.startTable();
        return (game, services, client, o);
    }

    public void Dispose()
    {
        PictureStore.BaseAddress = previousStore;
        // An object may already be gone when the test ends, so only living ones are destroyed.
        foreach (var go in built)
            if (EngineObject.IsAlive(go)) EngineObject.Destroy(go);
    }

    [Fact]
    public void The_clip_button_opens_the_chooser_whose_send_puts_the_address_on_the_table()
    {
        var (_, services, client, o) = table(GameSectionMode.ONLINE);
        Assert.True(o.videoClipButton.ActiveInHierarchy);
        o.videoClipButton.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Contains("clips", services.calls);
        // Two sends are made but one package is expected, because an empty address puts nothing on
        // the table. The filter leaves out packages of other types that the table may have sent.
        services.lastClipSend!(store + "video4.mov");
        services.lastClipSend!("");
        Assert.Equal([RequestFactory.PACKAGE_TYPE_VIDEOCLIP], client.sentTypes.Where(t => t == RequestFactory.PACKAGE_TYPE_VIDEOCLIP));
    }

    /// <summary>
    /// Each case has one reason for the missing button: the first is online but a spectator, the
    /// second is a player but offline.
    /// </summary>
    [Theory]
    [InlineData(GameSectionMode.ONLINE, true)]
    [InlineData(GameSectionMode.OFFLINE, false)]
    public void A_spectator_and_an_offline_table_have_no_clip_button(GameSectionMode section, bool spectator)
    {
        var (_, services, _, o) = table(section, spectator);
        Assert.False(o.videoClipButton.ActiveInHierarchy);
        // Calls the handler directly, past the inactive button, so the handler too must refuse to
        // open the chooser.
        o.videoClipButton.GetComponent<VideoClipButton>()?.showVideoClipPopUp();
        Assert.DoesNotContain("clips", services.calls);
    }

    [Fact]
    public void A_received_clip_plays_at_the_senders_seat_and_a_clip_for_an_empty_seat_or_no_seat_plays_nowhere()
    {
        var (game, _, client, o) = table(GameSectionMode.ONLINE, playerSlot: 1);
        // what the match graph's set-up does at the start
        o.bindInto(game.table.view);
        var slots = o.playerAvatarSlots;
        // server seat 3 is local seat 2 for the player in seat 1
        slots[2]!.id = "sender";
        // With all seats active, a hidden seat cannot be the reason why a clip does not play.
        foreach (var s in slots) s!.GameObject.SetActive(true);
        // With the player in seat 1, server seat 3 becomes local seat 3 - 1 = 2, which has an id.
        // Seat 4 becomes local seat 3, which was given none, and 7 is no seat at the table.
        client.incoming.Enqueue(Records.Clip(3, store + "video6.mov"));
        client.incoming.Enqueue(Records.Clip(4, store + "video6.mov"));
        client.incoming.Enqueue(Records.Clip(7, store + "video6.mov"));
        game.frame(1f / 60f);
        Assert.True(slots[2]!.video!.GameObject.ActiveSelf);
        for (int s = 0; s < slots.Length; s++)
            if (s != 2) Assert.False(slots[s]!.video!.GameObject.ActiveSelf);
        Assert.Equal(store + "video6.mov", slots[2]!.video!.videoUrl);
    }

    [Fact]
    public void A_talking_seat_shows_its_speaker_mark_and_lights_its_seat_colour()
    {
        var (game, _, client, o) = table(GameSectionMode.ONLINE, playerSlot: 1);
        o.bindInto(game.table.view);
        var encoder = Concentus.OpusCodecFactory.CreateEncoder(24000, 1, Concentus.Enums.OpusApplication.OPUS_APPLICATION_VOIP);
        encoder.ForceMode = Concentus.Enums.OpusMode.MODE_CELT_ONLY;
        // 960 samples at 24000 Hz make packets of 40 ms.
        var pcm = new short[960];
        var opus = new byte[1276];
        // Ninety steps last 1.5 seconds and bring 45 packets, or 1.8 seconds of sound, so the seat
        // is still talking when the marks are checked.
        for (int f = 0; f < 90; f++)
        {
            if (f % 2 == 0)
            {
                // A 200 Hz tone makes 8 whole cycles in 960 samples, so leaving out the odd frames
                // causes no jump in the wave between packets.
                for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(14000 * Math.Sin(2 * Math.PI * 200 * (f * 960 + i) / 24000.0));
                int n = encoder.Encode(pcm, 960, opus, opus.Length);
                client.incoming.Enqueue(Velkas.Tests.Voice.MicrophoneControlTests.record(3, opus.AsSpan(0, n)));
            }
            scene.Host.Step(1f / 60f);
        }
        // server seat 3 is local seat 2 for the player in seat 1
        Assert.True(o.playerAvatarSlots[2].speaker!.shown);
        Assert.False(o.playerAvatarSlots[3].speaker!.shown);
        // The talker's colour is at index 3 while its avatar is at index 2, so the two arrays must
        // not be read with the same index.
        Assert.InRange(o.playerSegmentColours[3].GetFloat("_Brightness"), 0.2f, 1f);
        Assert.True(o.playerSegmentColours[3].GetColor("_EmissionColor").R > 0f);
        // Dispose destroys scene objects but does not close voice chat, so the test does it.
        game.voice!.close();
    }

    [Fact]
    public void An_online_table_opens_voice_chat_with_a_push_to_talk_button_and_an_offline_table_has_none()
    {
        var (online, _, _, o) = table(GameSectionMode.ONLINE);
        Assert.NotNull(online.voice?.control);
        Assert.Same(online.voice!.control, MicrophoneControl.instance);
        Assert.NotNull(o.micButton.GetComponent<PushToTalkButton>());
        // Voice is closed before the offline table is built, so the two tables do not overlap in
        // voice chat.
        online.voice.close();
        var (offline, _, _, _) = table(GameSectionMode.OFFLINE);
        Assert.Null(offline.voice);
    }
}
