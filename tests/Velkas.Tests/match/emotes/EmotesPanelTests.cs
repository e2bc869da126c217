/*
 * Tests the emote panel and the table's handling of arriving emotes against a fake client and fake
 * services. The panel tests move a clock by hand and read the sent packages, the service calls and
 * the requested voice clips. The queue tests put messages into the client's incoming queue and
 * step the game frame by frame, counting the bubbles on the canvas. Both classes run a headless
 * host and share static player data, which they reset after each test.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.Tests.Match.Flow;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.Emotes;

[Collection(AppDataCollection.Name)]
public sealed class EmotesPanelTests : AppDataFolder, IDisposable
{
    private readonly Velkas.Engine.Backends.HeadlessHost host = new();
    private readonly FakeTableClient client = new();
    private readonly FakeTableServices services = new();
    /// <summary>
    /// Stands still until a test moves it, so the gaps between actions are exact and no test has to
    /// wait.
    /// </summary>
    private DateTime clock = DateTime.Now;
    private readonly List<(string clip, float front)> voices = [];

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here and not in the
    /// base; that is why base.Dispose is called by hand. The static flag and mute list are reset
    /// first, or they would leak into the next test.
    /// </summary>
    public new void Dispose()
    {
        EmotesPanel.chat_disclaimer = false;
        DataLoader.mute.Clear();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a panel whose time and voice come from the test. The list is built last, after the
    /// client, services and clock are in place.
    /// </summary>
    private EmotesPanel panel(bool withNotice = false)
    {
        var go = new GameObject("emotesPanel");
        var p = go.AddComponent(new EmotesPanel { client = client, services = services, table = services.table(NewModel()) });
        p.now = () => clock;
        p.voiceOn = () => true;
        // Records each requested clip, even one it refuses. Returning false for voice_autopilot
        // plays the case in which the opening clip cannot start, while other clips are accepted.
        p.playVoice = (clip, front, gap) =>
        {
            voices.Add((clip, front));
            return clip != "voice_autopilot";
        };
        if (withNotice) p.autoFlashing = new GameObject("notice", go.Transform).AddComponent(new AutoFlashing { field = new Label() });
        p.buildList(go.Transform, Vector2.Zero, Vector2.Zero);
        return p;
    }

    /// <summary>
    /// Byte 4 of a sent package holds its type, and the payload starts at byte 5.
    /// </summary>
    private IEnumerable<byte[]> emotesSent => client.sent.Where(s => s[4] == RequestFactory.PACKAGE_TYPE_EMOTION_ICON);

    [Theory]
    [InlineData(3.0, 1)]
    [InlineData(3.1, 2)]
    public void Emotes_are_spaced_by_three_seconds_and_a_tenth(double gap, int sent)
    {
        var p = panel();
        p.broadcastEmote(4);
        // A gap of exactly 3.0 seconds is still too short: the second emote is dropped and the
        // refusal sound plays. At 3.1 both are sent and no refusal is heard.
        clock = clock.AddSeconds(gap);
        p.broadcastEmote(7);
        Assert.Equal(sent, emotesSent.Count());
        Assert.Equal(sent == 1, services.calls.Contains("sound " + EmotesPanel.SOUND_REFUSED));
        // the button's index and an extra zero
        Assert.Equal([4, 0], emotesSent.First()[5..7].Select(b => (int)b));
    }

    [Fact]
    public void A_list_button_sends_its_emote_and_closes_the_list()
    {
        var p = panel();
        p.toggleEmotes();
        Assert.True(p.state);
        Assert.True(p.emoticonsList!.ActiveSelf);
        // Buttons are named from 1 but send from 0, so emote12 puts 11 into the package. The sound
        // list must hold the opening sound alone, which shows that picking an emote adds neither a
        // refusal nor a closing sound.
        p.emoticonsList.Transform.Find("emote12")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(p.emoticonsList.ActiveSelf);
        Assert.Equal(11, emotesSent.Single()[5]);
        Assert.Equal(["sound " + EmotesPanel.SOUND_LIST_OPEN], services.calls.Where(c => c.StartsWith("sound", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_chat_opens_after_its_warning_was_accepted_once()
    {
        var p = panel();
        p.showChatPopUp();
        Assert.Contains("confirm generic.popup.system_info_title", services.calls);
        Assert.False(EmotesPanel.chat_disclaimer);
        // Plays the player's consent. The flag turns true only in this callback, so merely showing
        // the warning does not count as accepting it.
        services.lastConfirmOk!();
        Assert.True(EmotesPanel.chat_disclaimer);
        // Drops the calls of the first opening, so the check below sees only what the second one
        // asked for.
        services.calls.Clear();
        p.showChatPopUp();
        Assert.DoesNotContain("confirm generic.popup.system_info_title", services.calls);
    }

    [Fact]
    public void The_switch_sends_the_auto_play_state_and_the_servers_report_does_not()
    {
        var p = panel();
        p.ToggleAuto();
        Assert.True(p.IsAutoModeEnabled());
        var auto = client.sent.Single(s => s[4] == RequestFactory.PACKAGE_TYPE_AUTO_PLAY);
        Assert.Equal(1, auto[5]);
        // A state reported by the server must not be sent back. The switch goes off, yet the
        // client still holds only the package of the toggle above.
        p.SetAuto(false, sendPackage: false);
        Assert.False(p.IsAutoModeEnabled());
        Assert.Single(client.sent);
    }

    [Fact]
    public void A_spectators_switch_changes_nothing_and_sends_nothing()
    {
        client.AsSpectator = true;
        // The notice is attached so that a state change would have something to announce; the
        // empty voice list then shows that the switch was ignored, not that the notice was
        // missing.
        var p = panel(withNotice: true);
        p.ToggleAuto();
        Assert.False(p.IsAutoModeEnabled());
        Assert.Empty(client.sent);
        Assert.Empty(voices);
    }

    [Fact]
    public void Two_changes_within_half_a_second_announce_only_the_first()
    {
        var p = panel(withNotice: true);
        clock = clock.AddSeconds(2);
        p.SetAuto(true, false);
        // The second change comes 0.3 seconds after the first, inside the half second. It still
        // asks for the opening clip, but no state clip follows, so the list ends with a second
        // voice_autopilot.
        clock = clock.AddSeconds(0.3);
        p.SetAuto(false, false);
        // the opening clip is refused here (too soon after another), so only the state clips count
        Assert.Equal(["voice_autopilot", "voice_activated", "voice_autopilot"], voices.Select(v => v.clip));
        Assert.Equal(0.05f, voices[1].front);
    }
}

/// <summary>The table's emote queue: emotes wait for the bidding view, one bubble a frame, none from muted players.</summary>
[Collection(AppDataCollection.Name)]
public sealed class EmoteQueueTests : AppDataFolder, IDisposable
{
    private readonly Velkas.Engine.Backends.HeadlessHost host = new();
    private readonly FakeTableClient client = new();
    private readonly FakeTableServices services = new();
    private readonly MainGame game;
    private readonly GameObject canvas;

    /// <summary>
    /// Sets up a table whose seats carry the ids p0, p1 and so on, which the mute and follow tests
    /// use to tie a player to a slot. Room, model, canvas and camera must be ready before
    /// startTable.
    /// </summary>
    public EmoteQueueTests()
    {
        var room = Records.Granted();
        for (int i = 0; i < room.slots.Length; i++) room.slots[i].id = "p" + i;
        services.room = room;
        var model = NewModel();
        model.mainMenuSetup = true;
        canvas = new GameObject("HUD");
        canvas.AddComponent(new Canvas());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, -10);
        game = new GameObject("MainGame").AddComponent(new MainGame
        {
            client = client, services = services, table = services.table(model), emoteCanvas = canvas, mainCamera = camera,
            playerColours = [.. Enumerable.Range(0, 5).Select(i => new GameObject("seat" + i))],
        });
        game.startTable();
    }

    public new void Dispose()
    {
        DataLoader.mute.Clear();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds an emote message as it would arrive from the server: the seat's slot in the first
    /// byte, the icon in the second.
    /// </summary>
    private static DrelEmoticonDTO emote(byte slot, byte icon)
    {
        var r = new Request3Byte { byteValue = slot, byteValue2 = icon };
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_EMOTION_ICON);
        return new DrelEmoticonDTO(r);
    }

    private int bubbles => canvas.GetComponentsInChildren<EmoticonControl>(true).Count();

    [Fact]
    public void Emotes_wait_for_the_bidding_view_then_show_one_a_frame_and_a_seventh_is_dropped()
    {
        // Seven emotes arrive, with slots running 0 to 4 and then 0 and 1. The first frame moves
        // them into the queue, which stops at six, and shows none because the camera is not yet in
        // the bidding position. Each later frame takes one out: 6, 5, 4.
        for (byte i = 0; i < 7; i++) client.incoming.Enqueue(emote((byte)(i % 5), i));
        game.frame(0.016f);
        Assert.Equal(6, game._emotesQueue.Count);
        Assert.Equal(0, bubbles);
        game.model.cameraInBiddingPosition = true;
        game.frame(0.016f);
        Assert.Equal(1, bubbles);
        // the server's icon is one below the emote shown
        Assert.Equal(1, canvas.GetComponentInChildren<EmoticonControl>()!.icon);
        game.frame(0.016f);
        Assert.Equal(2, bubbles);
        Assert.Equal(4, game._emotesQueue.Count);
        Assert.Equal(2, services.calls.Count(c => c.StartsWith("sound " + MainGame.SOUND_EMOTE, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_muted_player_and_a_spectator_without_id_show_nothing_and_play_nothing()
    {
        // Slot 2 belongs to p2, so its emote is suppressed by the mute list. Slot 6 is looked up
        // through spectatorOf, which returns an empty record without an id.
        DataLoader.mute.Add("p2", false);
        game.spectatorOf = _ => RequestPlayerSlot.Empty;
        game.model.cameraInBiddingPosition = true;
        game.showEmote(2, 5);
        game.showEmote(6, 5);
        Assert.Equal(0, bubbles);
        Assert.DoesNotContain(services.calls, c => c.StartsWith("sound " + MainGame.SOUND_EMOTE, StringComparison.Ordinal));
        // The counter-check: an unmuted seat shows its bubble under the same conditions, so the
        // zero above comes from the two filters.
        game.showEmote(3, 5);
        Assert.Equal(1, bubbles);
    }

    [Fact]
    public void A_follow_reply_keeps_the_id_and_flashes_the_seat_that_shows_it()
    {
        var plates = Enumerable.Range(0, 5).Select(i => new GameObject("plate" + i).AddComponent<UIPlayerSlot>()).ToArray();
        game.model.view.playerAvatarSlots = plates;
        // The reply names the player by id, not by seat. The game has to find p3 among the room's
        // slots, which leads to plate 3, and the other plates must stay still.
        var r = new RequestByteAndString { byteValue = 1, utfString = "p3" };
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER);
        client.incoming.Enqueue(new DrelFollowPlayerDTO(r));
        game.frame(0.016f);
        Assert.True(DataLoader.following.Exists("p3"));
        Assert.Equal(1, plates[3].flashing_notification);
        Assert.All(plates.Where((_, i) => i != 3), p => Assert.Equal(0, p.flashing_notification));
        // The followed ids are static, and Dispose clears only the mute list, so this entry is
        // removed here.
        DataLoader.following.Remove("p3");
    }
}
