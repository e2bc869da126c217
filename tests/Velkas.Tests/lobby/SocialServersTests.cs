using SkiaSharp;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Store;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>
/// The social screens of the program against the real game server and web service over one store: the program is
/// driven by injected clicks, keys and file drops from the title screen; the other players are protocol clients.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class SocialServersTests : LobbyDriver
{
    private readonly SharedStoreServers servers = new();
    private readonly List<ProtocolPlayer> others = [];
    private readonly string pictures = Path.Combine(Path.GetTempPath(), "velkas-social-pictures-" + Guid.NewGuid().ToString("N"));

    public SocialServersTests()
    {
        Directory.CreateDirectory(pictures);
        LeaderboardPanelView.SearchStr = "";
        AvatarPictures.cache_pictures.Clear();
        // the seats fetch pictures from these servers' store (an earlier test may have pinned another address)
        PictureStore.BaseAddress = WebServiceSettings.Endpoint + "avatars/";
    }

    protected override void Finish()
    {
        foreach (var other in others) other.Dispose();
        servers.Dispose();
        LeaderboardPanelView.SearchStr = "";
        if (VelkasApplication.exists) VelkasApplication.instance.topPlayersDTO = VelkasApplication.instance.playerPositionDTO = null;
        AvatarPictures.cache_pictures.Clear();
        // back to the web service's pictures, whichever service is set
        PictureStore.BaseAddress = null!;
        try { Directory.Delete(pictures, true); } catch (IOException) { }
    }

    private IVelkasStore store => servers.store;

    private ProtocolPlayer other(string id, string nickname, bool connect = true)
    {
        var p = new ProtocolPlayer(store, id, nickname);
        others.Add(p);
        if (connect) p.connectAndIdentify(servers.gameEndPoint);
        return p;
    }

    private string me => DataLoader.player.platformID;

    /// <summary>The title screen, the guest stored with <paramref name="coinsEarned"/> won, then the checklist to the table map.</summary>
    private void reachMap(long coinsEarned = 0)
    {
        ConnectToServer.profileTimeout = 10;
        ConnectToServer.pendingGameTimeout = 10;
        startAtTitle();
        // the guest is the installation: the service knows it by the device it plays on
        store.CreatePlayer(me, DataLoader.device.ID, "", DateTime.UtcNow);
        if (coinsEarned > 0) store.AddToCounter(me, ScoreCounters.COINS_EARNED, coinsEarned);
        click("OnlineButton");
        click("GuestLogin");
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving() && !App.isPopupOpen(), 20),
            $"no table map (web client {HttpRequestBase.Host.Client.PlayerId}, game client {DataLoader.player.platformID}, device {DataLoader.device.ID}):\n" + tail());
    }

    private void openProfile()
    {
        click("ProfileButton");
        Assert.True(live(() => shown("PlayerProfile") && !App.isPopupOpen(), 10), "no profile page:\n" + tail());
    }

    private PopupProfilePicture openPicturePopup()
    {
        openProfile();
        click("PictureButton");
        PopupProfilePicture? popup = null;
        Assert.True(live(() => (popup = App.getCurrentPopup()?.GetComponent<PopupProfilePicture>()) is not null, 5), tail());
        host.Step();
        return popup!;
    }

    /// <summary>A picture file: red on its left quarter, blue elsewhere.</summary>
    private string pictureFile(string name, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Blue);
            using var red = new SKPaint { Color = SKColors.Red };
            canvas.DrawRect(0, 0, width / 4f, height, red);
        }
        var path = Path.Combine(pictures, name);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    private static LeaderboardRowView[] shownRows() =>
        [.. GameObject.Find("Leaderboards")!.GetComponent<LeaderboardPanelView>()!.rows.Where(r => r.GameObject.ActiveSelf)];

    /// <summary>A tap on the shown input field of this name, then the text typed into it.</summary>
    private void typeInto(string field, string text)
    {
        InputField? target = null;
        Assert.True(live(() => (target = EngineObject.FindObjectsOfType<InputField>().FirstOrDefault(f => f.GameObject.Name == field
            && f.GameObject.ActiveInHierarchy && f.GetComponent<RectTransform>() is { Rect.Width: > 0 })) is not null, 5), "no field " + field + ":\n" + tail());
        host.Input.Click(target!.GetComponent<RectTransform>()!.Rect.Center);
        Assert.True(target.IsFocused);
        host.Input.TypeText(text);
        Assert.Equal(text, target.Text);
    }

    [Fact]
    public void The_leaderboard_shows_the_players_in_their_places_around_the_player_too_and_the_search_finds_one_by_nickname()
    {
        var ana = other("ana-board", "Anabel");
        var bo = other("bo-board", "Bo");
        store.AddToCounter(ana.id, ScoreCounters.COINS_EARNED, 5000);
        store.AddToCounter(bo.id, ScoreCounters.COINS_EARNED, 800);
        reachMap(coinsEarned: 2000);

        click("LeaderboardButton");
        click("TopButton", "Leaderboards");
        Assert.True(live(() => shownRows().Length == 3, 10), "no leaderboard rows:\n" + tail());
        var rows = shownRows();
        Assert.Equal(("#1.", "Anabel", "5,000", ana.id), (rows[0].position!.Text, rows[0].nickname!.Text, rows[0].xp!.Text, rows[0].id));
        Assert.Equal(("#2.", "2,000", me), (rows[1].position!.Text, rows[1].xp!.Text, rows[1].id));
        Assert.Equal(("#3.", "Bo", "800", bo.id), (rows[2].position!.Text, rows[2].nickname!.Text, rows[2].xp!.Text, rows[2].id));
        // the player's own row stands out
        Assert.Equal(LeaderboardRowView.yellow, rows[1].nickname!.Color);
        Assert.Equal(LeaderboardRowView.white, rows[0].nickname!.Color);

        // around the player: the same places, counted from the board's first row
        App.playerPositionDTO = null;
        click("MineButton", "Leaderboards");
        Assert.True(live(() => App.playerPositionDTO is not null && !App.isPopupOpen(), 10), "no board around the player:\n" + tail());
        var around = shownRows();
        var mine = Assert.Single(around, r => r.id == me);
        Assert.Equal("#2.", mine.position!.Text);
        Assert.Contains(around, r => r.id == ana.id && r.position!.Text == "#1.");

        click("SearchButton", "Leaderboards");
        Assert.True(live(() => App.getCurrentPopup()?.GetComponent<PopUpSearch>() is not null, 5), tail());
        typeInto("InputField", "nabe");
        host.Input.PressKey(Key.Enter);
        Assert.True(live(() => shownRows() is [{ id: var found }] && found == ana.id, 10), "the search found nothing:\n" + tail());
        Assert.Equal("Anabel", shownRows()[0].nickname!.Text);

        // a tap on the row opens the player's card from the server's profile
        click("Row0", "Leaderboards");
        Assert.True(live(() => App.getCurrentPopup()?.GetComponent<PopupPlayerInfo>() is { profile: { } card } && card.id == ana.id, 10), "no card:\n" + tail());
    }

    [Fact]
    public void A_picture_file_dropped_on_the_picture_popup_reaches_the_other_players_seat()
    {
        reachMap();
        var ana = other("ana-seat", "Anabel");
        var popup = openPicturePopup();
        host.Input.DropFiles(pictureFile("me.png", 900, 600));
        Assert.True(live(() => store.GetAvatar(me) is not null, 10), "nothing uploaded:\n" + tail());
        Assert.True(live(() => popup.status!.Text == "done", 5), "status: " + popup.status!.Text + "\n" + tail());

        // the other player's client learns who the player is from the server and its seat fetches the picture
        ana.send(ClientPackages.GET_PLAYER_INFO(me));
        var seen = ana.record<DrelPublicPlayerProfileDTO>(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO);
        Assert.Equal(me, seen.id);
        var seat = new GameObject("ana's seat").AddComponent(new UIPlayerSlot());
        seat.id = seen.id;
        seat.loadAvatarPicture(true);
        Sprite? shown = null;
        Assert.True(live(() => AvatarPictures.cache_pictures.TryGetValue(me, out shown), 10), "the seat has no picture:\n" + tail());
        var texture = shown!.Texture;
        Assert.Equal(texture.Width, texture.Height);
        // the middle square of a 900 × 600 picture starts at x 150: its red edge is a twelfth of the width
        Assert.True(texture.GetPixel(texture.Width / 40, texture.Height / 2).R > 0.7f);
        Assert.True(texture.GetPixel(texture.Width * 3 / 4, texture.Height / 2).B > 0.7f);
        Assert.True(texture.GetPixel(texture.Width / 4, texture.Height / 2).B > 0.7f);
    }

    private static bool onlineTableRuns() =>
        EngineObject.FindObjectsOfType<Velkas.Match.Flow.MainGame>().Any(g => g.client is Velkas.Match.Flow.DrelTableClient);

    [Fact]
    public void At_a_friends_table_an_emote_pops_up_in_the_waiting_room_and_the_friends_picture_shows_at_the_tables_seat()
    {
        var ana = other("ana-table", "Anabel");
        // her picture from a file, cut as the game cuts it and uploaded to the web service
        var (jpeg, _) = PictureFile.load(pictureFile("ana.png", 600, 900));
        Assert.Equal("", servers.post(ana, "avatar", ("pack", Convert.ToBase64String(jpeg!)))["e"]);

        ConnectToServer.profileTimeout = 10;
        ConnectToServer.pendingGameTimeout = 10;
        startAtTitle();
        DataLoader.following.Add(ana.id, false);
        click("OnlineButton");
        click("GuestLogin");
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving() && !App.isPopupOpen(), 20), "no table map:\n" + tail());
        goToPage(0);
        click("WithFriendsButton", "Page0");
        click("CreateButton", "PopUpWithFriends");
        Assert.True(live(() => shown("WaitingRoom"), 10), "no waiting room:\n" + tail());
        var code = uint.Parse(labelText("WaitingRoom", "RoomCode"), System.Globalization.CultureInfo.InvariantCulture);
        ana.send(ClientPackages.CREATE_ROOM(52, 1, code, ""));
        ana.record<DrelRoomCreatedDTO>(RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        ana.send(ClientPackages.ENTER_ROOM(code, 1));
        var room = ana.record<DrelVelkasRoomInfoDTO>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);
        Assert.True(live(() => labelText("WaitingRoom", "PlayersAvailable") == "2", 10), tail());

        // her emote, relayed by the server, pops up over her seat's picture in the waiting room
        ana.send(ClientPackages.EMOTION_ICON(6, 0));
        EmoticonControl? bubble = null;
        Assert.True(live(() => (bubble = GameObject.Find("WaitingRoom")?.GetComponentInChildren<EmoticonControl>()) is not null, 10), "no bubble:\n" + tail());
        Assert.Equal(7, bubble!.icon);
        // her server seat, as the program's own room record places it
        var seat = GameObject.Find("WaitingRoom")!.GetComponent<MatchmakingView>()!.playersSlots[DataLoader.player.online.group!.slotRemoteToLocal(room.playerSlot)];
        Assert.Equal(ana.id, seat.id);
        Assert.True(Math.Abs(seat.GetComponent<RectTransform>()!.Rect.Center.X - bubble.GetComponent<RectTransform>()!.Rect.Center.X) < 2f);

        // at the table her seat shows the picture from the store
        click("StartEarlyButton");
        ana.send(ClientPackages.FORCE_TO_START());
        Assert.True(live(onlineTableRuns, 30), "the table did not open:\n" + tail());
        Sprite? shownPicture = null;
        Assert.True(live(() => EngineObject.FindObjectsOfType<UIPlayerSlot>().Any(s => s.id == ana.id)
                               && AvatarPictures.cache_pictures.TryGetValue(ana.id, out shownPicture), 15), "no picture at her seat:\n" + tail());
        var texture = shownPicture!.Texture;
        // the middle square of a 600 × 900 picture is its whole width: the red quarter is the square's left quarter
        Assert.True(texture.GetPixel(texture.Width / 10, texture.Height / 2).R > 0.7f);
        Assert.True(texture.GetPixel(texture.Width / 2, texture.Height / 2).B > 0.7f);
        ana.send(ClientPackages.LEAVE_ROOM());
    }

    [Fact]
    public void A_message_left_while_the_player_was_away_is_read_later_and_the_answer_waits_for_the_partner()
    {
        var ana = other("ana-chat", "Anabel", connect: false);
        startAtTitle();
        store.CreatePlayer(me, DataLoader.device.ID, "", DateTime.UtcNow);
        // written while the guest is not in the game
        Assert.Equal("", servers.post(ana, "send_message", ("to", me), ("msg", "Rematch tonight?"))["e"]);

        ConnectToServer.profileTimeout = 10;
        ConnectToServer.pendingGameTimeout = 10;
        click("OnlineButton");
        click("GuestLogin");
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving() && !App.isPopupOpen(), 20), "no table map:\n" + tail());
        openProfile();
        click("MessagesButton");
        PopUpOfflineChatPeers? list = null;
        Assert.True(live(() => (list = App.getCurrentPopup()?.GetComponent<PopUpOfflineChatPeers>()) is { rows.Count: 1 }, 10), "no conversations:\n" + tail());
        var row = list!.rows[0];
        // a first message from a player not followed comes as a request to chat
        Assert.Equal(("Anabel", L("online.profile.offline.chat_request")), (row.playerNickname!.Text, row.playerTicket!.Text));
        Assert.True(row.counterHolder!.ActiveSelf);
        Assert.Equal("1", row.counterHolder.GetComponentInChildren<Label>(true)!.Text);

        click("Peer0");
        PopUpChat? chat = null;
        Assert.True(live(() => (chat = App.getCurrentPopup()?.GetComponent<PopUpChat>()) is { messages.Count: 1 }, 10), "no conversation:\n" + tail());
        Assert.Equal("Rematch tonight?", chat!.messages[0].playerMessage!.Text);
        // reading it marks it seen in the store
        Assert.True(live(() => store.GetConversation(me, ana.id, 10).All(m => m.Seen), 10), tail());

        // the answer, typed and sent with Enter while Anabel is away, is there when she looks
        typeInto("InputField", "Yes, at nine");
        host.Input.PressKey(Key.Enter);
        Assert.True(live(() => store.GetConversation(ana.id, me, 10).Any(m => m.SenderId == me), 10), "the answer was not kept:\n" + tail());
        var later = servers.post(ana, "get_conversation", ("with", me));
        Assert.Equal("", later["e"]);
        Assert.Contains("Yes, at nine", string.Join("&", later.Values), StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_input_is_refused_with_its_message_nothing_is_kept_and_both_servers_still_answer()
    {
        reachMap();
        var ana = other("ana-bad", "Anabel");
        var bo = other("bo-bad", "Bo");
        ana.send(ClientPackages.CREATE_ROOM(52, 1, 0, ""));
        var room = ana.record<DrelRoomCreatedDTO>(RequestFactory.PACKAGE_TYPE_CREATE_ROOM).amount;
        ana.send(ClientPackages.ENTER_ROOM(room, 0));
        ana.record<DrelVelkasRoomInfoDTO>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);
        bo.send(ClientPackages.ENTER_ROOM(room, 1));
        bo.record<DrelVelkasRoomInfoDTO>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);
        string info(ProtocolPlayer p) => p.next(RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE).text;

        // chat lines too long or holding markup
        ana.send(ClientPackages.SEND_TEXT(new string('x', 300)));
        Assert.Equal("The message is too long.", info(ana));
        ana.send(ClientPackages.SEND_TEXT("<color=red>hi</color>"));
        Assert.Equal("A message cannot hold formatting tags.", info(ana));

        // a nickname with control characters, to the game server and to the web service
        ana.send(ClientPackages.NICKNAME("Ana\u0007bel"));
        Assert.Equal("A nickname cannot hold control characters or formatting tags.", info(ana));
        var refused = servers.post(ana, "nickname", ("str", "Ana\u0001bel"));
        Assert.NotEqual("", refused.GetValueOrDefault("e", ""));

        // follows of oneself and of nobody
        ana.send(ClientPackages.FOLLOW_PLAYER(1, ana.id));
        Assert.Equal("You cannot do that to yourself.", info(ana));
        ana.send(ClientPackages.FOLLOW_PLAYER(1, "no-such-player"));
        Assert.Equal("That player does not exist.", info(ana));

        // pictures that are not pictures or too large: the service's answer, and the program's popup before it sends
        var notPicture = servers.post(ana, "avatar", ("pack", Convert.ToBase64String("<html>not a picture</html>"u8.ToArray())));
        Assert.Equal("invalid picture", notPicture["e"]);
        var tooLarge = servers.post(ana, "avatar", ("pack", new string('A', 950_004)));
        Assert.Equal("payload is too big", tooLarge["e"]);
        var popup = openPicturePopup();
        var text = Path.Combine(pictures, "notes.png");
        File.WriteAllText(text, "<b>not a picture</b>");
        host.Input.DropFiles(text);
        Assert.Equal(L("menu.profile.profile_picture_invalid_picture"), popup.status!.Text);
        var big = Path.Combine(pictures, "huge.jpg");
        using (var f = File.Create(big)) f.SetLength(PictureFile.MAX_FILE_BYTES + 1);
        host.Input.DropFiles(big);
        Assert.Equal(L("menu.profile.picture_too_large"), popup.status.Text);

        // nothing of it was kept
        Assert.Equal("Anabel", store.FindPlayer(ana.id)!.Nickname);
        Assert.Empty(store.GetFollowing(ana.id, 10));
        Assert.Null(store.GetAvatar(ana.id));
        Assert.Null(store.GetAvatar(me));
        Assert.Null(servers.picture(ana.id));

        // and both servers still answer: a good line reaches the other seat first, a follow is kept, a nickname taken
        ana.send(ClientPackages.SEND_TEXT("good game"));
        Assert.Equal("good game", bo.next(RequestFactory.PACKAGE_TYPE_SEND_TEXT).text);
        ana.send(ClientPackages.FOLLOW_PLAYER(1, bo.id));
        Assert.Equal(bo.id, ana.record<DrelFollowPlayerDTO>(RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER).player_id);
        Assert.Equal([bo.id], store.GetFollowing(ana.id, 10).Select(e => e.Id));
        Assert.Equal("", servers.post(ana, "nickname", ("str", "Anabella"))["e"]);
        Assert.Equal("Anabella", store.FindPlayer(ana.id)!.Nickname);
        Assert.True(tcp.isIdentified);
    }
}
