/*
 * Checks how a player slot gets its picture, colours, flag and notification, and which sources
 * AvatarPictures may ask. The constructor replaces the static hooks of AvatarPictures with
 * recording ones, a test builds a slot and steps the headless host, and the recorded paths and
 * addresses show where the slot looked. Dispose restores the hooks, since they and the picture
 * cache are shared by the whole process. Tests start offline and switch isOnline themselves when
 * they need the store.
 */
using System.Collections;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.View;

/// <summary>Steps its own engine, so it runs apart from the tests that build scenes in parallel.</summary>
[Collection(Velkas.Tests.App.AppDataCollection.Name)]
public sealed class PlayerSlotPictureTests : IDisposable
{
    /// <summary>
    /// Made in a field initializer, so the host exists before the constructor body runs and before
    /// a test creates its first object.
    /// </summary>
    private readonly Velkas.Engine.Backends.HeadlessHost host = new();
    private readonly List<string> resources = [];
    private readonly List<string> downloads = [];
    /// <summary>
    /// The hooks in place are captured here, before the constructor body overwrites them. This one
    /// also stays in use as the real loader behind the recording wrapper.
    /// </summary>
    private readonly Func<string, Sprite?> resource = AvatarPictures.resource;
    private readonly Func<string, Action<Sprite?>, IEnumerator> download = AvatarPictures.download;
    private readonly Func<bool> online = AvatarPictures.isOnline;
    private readonly Func<string, Texture?> flags = AvatarPictures.flagOf;
    private readonly string store = AvatarPictures.pictureStore;
    private readonly Func<Velkas.App.OfflineLevelsData> campaign = AvatarPictures.campaign;
    /// <summary>
    /// What the fake download hands back; null stands for a picture that was not found. It is read
    /// when the download finishes, so a test can replace it after construction.
    /// </summary>
    private Func<string, Sprite?> answer = _ => null;

    public PlayerSlotPictureTests()
    {
        // The cache is static and would otherwise answer for an id that an earlier test loaded,
        // leaving the recorded lists empty.
        AvatarPictures.cache_pictures.Clear();
        AvatarPictures.pictureStore = "https://pictures.test/avatars/";
        AvatarPictures.resource = path =>
        {
            resources.Add(path);
            return resource(path);
        };
        AvatarPictures.download = Download;
        AvatarPictures.isOnline = () => false;
        var levels = new Velkas.App.OfflineLevelsData();
        // The campaign comes from the shipped levels file, so the ids that count as known bots
        // here are the real ones.
        foreach (var line in Velkas.Engine.IO.AppFiles.ReadResourceText(Velkas.App.OfflineLevelsData.levelsFile)!.Split('\n')) levels.loadLine(line.Trim());
        AvatarPictures.campaign = () => levels;
    }

    /// <summary>
    /// Puts back each hook the constructor or a test replaced, and empties the cache so that no
    /// sprite from this test reaches the next one. The host goes last.
    /// </summary>
    public void Dispose()
    {
        AvatarPictures.resource = resource;
        AvatarPictures.download = download;
        AvatarPictures.isOnline = online;
        AvatarPictures.flagOf = flags;
        AvatarPictures.pictureStore = store;
        AvatarPictures.campaign = campaign;
        AvatarPictures.cache_pictures.Clear();
        host.Dispose();
    }

    /// <summary>
    /// Stands in for the network. As an iterator it records the address only when first advanced,
    /// then waits a frame before calling back, so a test must step the host more than once to see
    /// the result.
    /// </summary>
    private IEnumerator Download(string url, Action<Sprite?> callback)
    {
        downloads.Add(url);
        yield return null;
        callback(answer(url));
    }

    private static Sprite Picture(string name) => Sprite.Whole(new Texture(4, 4, name));

    /// <summary>
    /// Builds a slot with the widgets these tests look at as its children. The default picture is a
    /// new sprite for each slot, so a reference comparison tells it from a loaded one. The id is
    /// set after the widgets are in place.
    /// </summary>
    private UIPlayerSlot Slot(string id, int localSlot = 1)
    {
        var go = new GameObject("slot");
        var slot = go.AddComponent<UIPlayerSlot>();
        slot.localSlot = localSlot;
        slot.defaultPicture = Picture("default");
        slot.picture = new GameObject("picture", go.Transform).AddComponent<Image>();
        slot.flag = new GameObject("flag", go.Transform).AddComponent<Image>();
        slot.nicknameText = new GameObject("nickname", go.Transform).AddComponent<Label>();
        slot.imageFillColour = new GameObject("fill", go.Transform).AddComponent<Image>();
        slot.nicknameFillColour = new GameObject("nickFill", go.Transform).AddComponent<Image>();
        slot.id = id;
        return slot;
    }

    [Theory]
    [InlineData("PPP2")]
    [InlineData("bot01")]
    [InlineData("bot16")]
    public void Offline_a_known_bot_shows_its_portrait_from_the_resources(string id)
    {
        var slot = Slot(id);
        slot.loadAvatarPicture(false);
        host.Step();
        // The list must match exactly: one request, with the id joined to the bots' folder. A
        // second lookup for the same picture would fail here.
        Assert.Equal([AvatarPictures.BOTS_FOLDER + id], resources);
        Assert.Empty(downloads);
        Assert.True(AvatarPictures.cache_pictures.ContainsKey(id));
        Assert.Same(AvatarPictures.cache_pictures[id], slot.picture!.Sprite);
        Assert.NotSame(slot.defaultPicture, slot.picture.Sprite);
    }

    /// <summary>
    /// These two ids have no portrait, so neither source may be asked even though the host has run
    /// a frame.
    /// </summary>
    [Theory]
    [InlineData("PPPLOCAL")]
    [InlineData("PPPEMPTY")]
    public void The_local_player_and_the_empty_seat_keep_the_default_picture(string id)
    {
        var slot = Slot(id);
        slot.loadAvatarPicture(false);
        host.Step();
        Assert.Empty(resources);
        Assert.Empty(downloads);
        Assert.Same(slot.defaultPicture, slot.picture!.Sprite);
    }

    /// <summary>
    /// Online, ids come from a server, so even a real campaign id such as PPP2 must not be turned
    /// into a resource path. The fake store answers null, which is why bot01 also ends with the
    /// default picture although it was asked for.
    /// </summary>
    [Theory]
    [InlineData("PPP2")]
    [InlineData("PPP../../../etc/passwd")]
    [InlineData("bot01")]
    public void Online_an_id_starting_like_a_bots_never_reads_the_resource_folder(string id)
    {
        AvatarPictures.isOnline = () => true;
        var slot = Slot(id);
        slot.loadAvatarPicture(false);
        // Three frames give a download time to start, wait and call back, so an empty list means
        // that none was begun.
        host.StepFrames(3);
        Assert.Empty(resources);
        Assert.Same(slot.defaultPicture, slot.picture!.Sprite);
        // a server's player named like a campaign character is a player like any other
        if (!id.StartsWith("PPP", StringComparison.Ordinal)) Assert.Equal(["https://pictures.test/avatars/bot01.jpg"], downloads);
        else Assert.Empty(downloads);
    }

    /// <summary>
    /// The prefix alone is not enough offline: an id that the campaign does not hold is never
    /// joined to the folder path, so its dots and slashes go nowhere.
    /// </summary>
    [Fact]
    public void Offline_an_unknown_id_starting_like_a_bots_reads_no_resource()
    {
        var slot = Slot("PPP9/../../secret");
        slot.loadAvatarPicture(false);
        host.StepFrames(2);
        Assert.Empty(resources);
        Assert.Empty(downloads);
    }

    [Fact]
    public void A_player_picture_comes_from_the_store_and_is_kept_for_the_next_time()
    {
        answer = url => Picture(url);
        AvatarPictures.isOnline = () => true;
        var slot = Slot("ana-77");
        slot.loadAvatarPicture(false);
        host.StepFrames(3);
        Assert.Equal(["https://pictures.test/avatars/ana-77.jpg"], downloads);
        Assert.Equal("https://pictures.test/avatars/ana-77.jpg", slot.picture!.Sprite!.Texture.Name);

        // A second slot with the same id must get the very same sprite while the download count
        // stays at one, which shows that the cache answered.
        var again = Slot("ana-77", localSlot: 2);
        again.loadAvatarPicture(false);
        host.StepFrames(2);
        Assert.Single(downloads);
        Assert.Same(slot.picture.Sprite, again.picture!.Sprite);
    }

    /// <summary>
    /// A slash is removed rather than replaced, so "ab/c" becomes "abc", and a space is escaped as
    /// %20. An id of only dots, such as "..", gives an empty address instead of a file name.
    /// </summary>
    [Theory]
    [InlineData("ab/c", "https://pictures.test/avatars/abc.jpg")]
    [InlineData("../x", "https://pictures.test/avatars/..x.jpg")]
    [InlineData("..", "")]
    [InlineData("a b", "https://pictures.test/avatars/a%20b.jpg")]
    public void The_store_address_drops_what_a_file_name_cannot_hold(string id, string expected) =>
        Assert.Equal(expected, AvatarPictures.storeAddress(id));

    /// <summary>
    /// The store answers null here, so a second attempt depends on the id alone. 1234 goes to the
    /// store and then to the social address; "abc" is no number, and "0" is one but does not count
    /// as an account.
    /// </summary>
    [Theory]
    [InlineData("1234", 2)]
    [InlineData("abc", 1)]
    [InlineData("0", 1)]
    public void Only_a_numeric_account_retries_once_through_the_social_network(string id, int attempts)
    {
        AvatarPictures.isOnline = () => true;
        var slot = Slot(id);
        slot.loadAvatarPicture(false);
        // Six frames leave room for two downloads in a row, and for a third that would break the
        // count.
        host.StepFrames(6);
        Assert.Equal(attempts, downloads.Count);
        if (attempts == 2) Assert.Equal(AvatarPictures.socialAddress(1234), downloads[1]);
        Assert.Same(slot.defaultPicture, slot.picture!.Sprite);
    }

    [Fact]
    public void The_202nd_picture_empties_the_cache_first()
    {
        // Fills the cache to 201 entries, p0 to p200, which it still holds. The next one clears
        // all of them before it is added, so only "new" is left; old entries are not dropped one
        // at a time.
        for (int i = 0; i < 201; i++) AvatarPictures.remember("p" + i, Picture("p"));
        Assert.Equal(201, AvatarPictures.cache_pictures.Count);
        AvatarPictures.remember("new", Picture("new"));
        Assert.Equal(["new"], AvatarPictures.cache_pictures.Keys);
    }

    [Fact]
    public void A_slot_not_in_the_scene_loads_on_its_first_active_frame()
    {
        var slot = Slot("PPP3");
        slot.GameObject.SetActive(false);
        slot.loadAvatarPicture(false);
        // While its object is inactive the slot only marks the load as pending and touches no
        // source. The frames after activation carry the load out and lower the mark.
        Assert.True(slot.pendingLoadAvatar);
        Assert.Empty(resources);
        slot.GameObject.SetActive(true);
        host.StepFrames(2);
        Assert.False(slot.pendingLoadAvatar);
        Assert.Equal([AvatarPictures.BOTS_FOLDER + "PPP3"], resources);
    }

    [Fact]
    public void A_cleared_slot_shows_dashes_grey_fills_and_the_default_picture()
    {
        var slot = Slot("PPP1");
        // A bot's portrait is loaded first, so that clear has a picture to replace; on a fresh
        // slot the last check would prove little.
        slot.loadAvatarPicture(false);
        host.Step();
        slot.clear();
        host.Step();
        Assert.Equal(UIPlayerSlot.NO_NICKNAME, slot.nicknameText!.Text);
        Assert.Equal(UIPlayerSlot.DISABLED_COLOUR, slot.imageFillColour!.Color);
        Assert.Same(slot.defaultPicture, slot.picture!.Sprite);
    }

    /// <summary>
    /// The expected number is an index into SLOT_COLOUR, and both negative values mean the disabled
    /// colour. A disabled seat stays grey whatever the room's status is, here 0 and 9.
    /// </summary>
    [Theory]
    [InlineData(9, true, 2)]
    [InlineData(0, false, -1)]
    [InlineData(9, false, -2)]
    public void The_seat_colour_follows_the_server_seat_and_the_rooms_state(byte status, bool enabled, int expected)
    {
        var room = Room(playerSlot: 3);
        room.status = status;
        // Local seats count from the player's own server seat, round a table of five: with the
        // player at 3, local seat 4 is (3 + 4) % 5 = 2. That is why the first case expects colour
        // 2 and not 4.
        room.slots[(3 + 4) % 5].enabled = enabled;
        var slot = Slot("x", localSlot: 4);
        slot.room = room;
        slot.forceRefresh();
        host.Step();
        var colour = expected switch
        {
            -1 => UIPlayerSlot.DISABLED_COLOUR,
            -2 => UIPlayerSlot.DISABLED_COLOUR,
            _ => UIPlayerSlot.SLOT_COLOUR[expected],
        };
        Assert.Equal(colour, slot.imageFillColour!.Color);
        Assert.Equal(colour, slot.nicknameFillColour!.Color);
    }

    /// <summary>
    /// With status 0 an enabled seat does not take its seat colour yet, and its grey differs from
    /// that of a disabled seat.
    /// </summary>
    [Fact]
    public void An_enabled_seat_waiting_for_players_is_the_darker_grey()
    {
        var room = Room();
        room.status = 0;
        var slot = Slot("x");
        slot.room = room;
        slot.forceRefresh();
        host.Step();
        Assert.Equal(UIPlayerSlot.MATCHMAKING_ENABLED_COLOUR, slot.imageFillColour!.Color);
    }

    [Fact]
    public void The_flag_shows_for_a_known_country_and_hides_otherwise()
    {
        var pe = new Texture(3, 2, "pe");
        // Knows a single country, so the second code gets null and the slot must hide the flag
        // object, not leave the previous flag showing.
        AvatarPictures.flagOf = code => code == "PE" ? pe : null;
        var slot = Slot("x");
        slot.country_code = "PE";
        slot.forceRefresh();
        host.Step();
        Assert.True(slot.flag!.GameObject.ActiveSelf);
        Assert.Same(pe, slot.flag.Sprite!.Texture);

        slot.country_code = "QQ";
        slot.forceRefresh();
        host.Step();
        Assert.False(slot.flag.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shipped_flags_cover_the_bots_countries_and_the_unknown_one()
    {
        AvatarPictures.flagOf = flags;
        var table = new Dictionary<string, Texture>(StringComparer.Ordinal);
        Velkas.App.CountryFlags.load(table);
        // Checked by name so that a failure tells which code is missing; the count below guards
        // the rest of the table.
        foreach (var code in new[] { "ES", "AR", "CL", "MX", "PE", "UY", "CO", "BO", "PY", "EC", "VE", "ZZ", "US", "CN", "JP", "DE", "FR", "BR", "NL", "PT" })
            Assert.True(table.ContainsKey(code), "no flag for " + code);
        Assert.True(table.Count >= 249);
    }

    [Fact]
    public void Every_bot_character_and_practice_bot_has_a_portrait_that_loads()
    {
        // The local player and the empty seat are left out because they keep the default picture
        // and need no portrait.
        var ids = AvatarPictures.campaign().bots.Values.Select(b => b.id)
            .Where(id => id != AvatarPictures.LOCAL_ID && id != AvatarPictures.EMPTY_ID).Concat(AvatarPictures.PracticeBots).ToList();
        // Makes sure the campaign added ids of its own; otherwise the loop would test the practice
        // bots alone and still pass.
        Assert.True(ids.Count > AvatarPictures.PracticeBots.Length);
        foreach (var id in ids)
        {
            // Calls the captured loader directly, so neither the recording wrapper nor the cache
            // takes part.
            var picture = resource(AvatarPictures.BOTS_FOLDER + id);
            Assert.True(picture is { Width: > 32, Height: > 32 }, "no portrait for " + id);
        }
    }

    [Fact]
    public void The_notification_blinks_ten_times_with_a_sound_each_and_ends_hidden()
    {
        var slot = Slot("x");
        var sounds = new List<string>();
        slot.playSound = sounds.Add;
        slot.notification = new GameObject("dot", slot.Transform).AddComponent<Image>();
        slot.notification.GameObject.SetActive(false);
        slot.flashNotification();
        var shown = new List<bool>();
        // 80 steps of 0.05 make four seconds, long enough for the ten blinks to finish and for an
        // extra one to show up in the counts.
        for (int i = 0; i < 80; i++)
        {
            host.Step(0.05f);
            shown.Add(slot.notification.GameObject.ActiveSelf);
        }
        Assert.Equal(10, sounds.Count);
        Assert.All(sounds, s => Assert.Equal(UIPlayerSlot.FLASH_SOUND, s));
        Assert.False(slot.notification.GameObject.ActiveSelf);
        Assert.Equal(0, slot.flashing_notification);
        // ten times on: count the rises
        int rises = shown.Zip(shown.Skip(1)).Count(p => !p.First && p.Second);
        // Ten blinks give nine rises, because the dot is already on in the first sample and that
        // rise has no hidden sample before it.
        Assert.Equal(9, rises);
    }
}
