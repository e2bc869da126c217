/*
 * Drives the online profile page through injected clicks against a scripted game server and a
 * scripted web service. Most tests log in, pass the table map and open the page through one
 * helper, then send server packages or click a button and step the program until the expected
 * label, popup, request or opened address appears. The profile and the saved following list are
 * shared by the whole process, so the fixture swaps in an empty profile before and after a test.
 * The follow list test puts a recording component on the page to see what the refresh hands over,
 * and the rounding of statistics is checked separately by direct calls.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>Follow lists of the profile page as a later screen will show them: what the refresh hands over.</summary>
public sealed class RecordingFollowLists : Component, IProfilePanelView
{
    /// <summary>
    /// One short text per call, in order of arrival. For the lists the following count stands
    /// before the follower count, as in "lists 0/0".
    /// </summary>
    public readonly List<string> calls = [];
    public void resetLists() => calls.Add("reset");
    public void refreshFollowLists(DrelFollowListsDTO lists) => calls.Add("lists " + lists.following.Length + "/" + lists.followers.Length);
    public void removeFromFollowingList(string playerId) => calls.Add("unfollow " + playerId);
    public void removeFromFollowersList(string playerId) => calls.Add("remove " + playerId);
}

/// <summary>The player's profile page, reached from the table map by clicks: statistics, requests, replies and links.</summary>
[Collection(AppDataCollection.Name)]
public sealed class ProfilePageTests : OnlineLobbyHarness
{
    /// <summary>
    /// Read when a request comes in, not when the reply function is built, so a test can change it
    /// at any point before its click.
    /// </summary>
    private volatile string historyReply = "e=&r=abc.123.sig-_&token_err=0";

    public ProfilePageTests()
    {
        // the profile lives on in the process: every test starts from an empty one and leaves one
        DataLoader.player.online = new OnlinePlayerData();
        // The base constructor has already scripted the start-up and renewal replies, and login
        // needs them. The earlier function is kept in a local because a call to web.replyFor
        // inside the new one would call itself without end.
        var scripted = web.replyFor!;
        web.replyFor = path => path.Contains("p=history_link", StringComparison.Ordinal) ? historyReply
            : path.Contains("p=avatar_code", StringComparison.Ordinal) ? "e=&r=one-time_code&token_err=0"
            : scripted(path);
    }

    /// <summary>
    /// Runs while the client still exists, as Dispose calls it before destroying the connection.
    /// The base part ends both servers first, then the profile is emptied for the next test.
    /// </summary>
    protected override void Finish()
    {
        base.Finish();
        DataLoader.player.online = new OnlinePlayerData();
    }

    private static byte[] Profile(byte index, uint value) =>
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, index, value);

    /// <summary>
    /// Goes from the title screen to the open page. The balances are sent only after
    /// identification, and the profile button is clicked only once the map has stopped moving. The
    /// diamonds stay at the default of 7.
    /// </summary>
    private void reachProfile(double coins = 4200)
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        sendBalancesAndNoPendingRoom(coins);
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving(), 10), "no table map:\n" + tail());
        click("ProfileButton");
        Assert.True(live(() => shown("PlayerProfile"), 5), "no profile page:\n" + tail());
    }

    /// <summary>
    /// Reads a label of the page and throws when the page or the label is missing, unlike
    /// labelText, which returns a placeholder text.
    /// </summary>
    private static string text(string name) =>
        GameObject.Find("PlayerProfile")!.GetComponentsInChildren<Label>(true).First(l => l.GameObject.Name == name).Text;

    /// <summary>
    /// Counts from the start of the test, login included, so a test that looks for one more package
    /// must note the count beforehand.
    /// </summary>
    private int count(byte type) => game.all.Count(p => p.type == type);

    [Fact]
    public void The_page_shows_the_statistics_asks_for_the_follow_lists_and_once_for_the_number_online()
    {
        reachProfile();
        Assert.Equal("4,200", text("Coins"));
        Assert.Equal("7", text("Diamonds"));
        Assert.Equal(DataLoader.player.online.nickname, text("Nickname"));
        Assert.True(live(() => count(RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS) == 1, 3), tail());
        Assert.True(live(() => count(RequestFactory.PACKAGE_TYPE_GET_ONLINE_PLAYERS) == 1, 3), tail());

        // values that arrive while the page is open are shown at once
        game.Send(
            Profile(RequestFactory.PLAYER_PROFILE_GAMES_PLAYED, 12), Profile(RequestFactory.PLAYER_PROFILE_GAMES_COMPLETED, 10),
            Profile(RequestFactory.PLAYER_PROFILE_GAMES_WON, 4), Profile(RequestFactory.PLAYER_PROFILE_KNOCKOUT, 1234),
            Profile(RequestFactory.PLAYER_PROFILE_DICE_COLLECTED, 90), Profile(RequestFactory.PLAYER_PROFILE_POKES, 3),
            Profile(RequestFactory.PLAYER_PROFILE_CROWN_WINS, 2),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_COINS_EARNED, 5000.0),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_COINS, 1250000.0));
        // The coins are the last package of the batch, so waiting for them gives the statistics
        // sent before them time to arrive.
        Assert.True(live(() => text("Coins") == "1,250,000", 5), tail());
        Assert.Equal("4 / 10", text("GamesWon"));
        Assert.Equal("10 / 12", text("GamesCompleted"));
        Assert.Equal("1,234", text("Knockouts"));
        // 90 sixtieths are 1.5 dice, which goes to the even 2
        Assert.Equal("2", text("DiceCollected"));
        // 5000 coins earned plus 90 / 60 dice make 5001.5, shown as a whole number.
        Assert.Equal("5,002", text("Experience"));
        Assert.Equal("3", text("Likes"));
        Assert.Equal("2", text("CrownWins"));

        // One more second of running gives a repeated request the chance to show up; both counts
        // must still be 1.
        liveFor(1f);
        Assert.Equal(1, count(RequestFactory.PACKAGE_TYPE_GET_ONLINE_PLAYERS));
        Assert.Equal(1, count(RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS));
    }

    [Fact]
    public void Follow_replies_keep_the_saved_following_list_and_the_page_lists_in_step()
    {
        // The steps of reachProfile are written out here because the recorder must be on the page
        // before it opens, or it would miss the reset.
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        sendBalancesAndNoPendingRoom();
        Assert.True(live(() => shown("OnlineMenu"), 10), tail());
        var panel = pageRoot().AddComponent<RecordingFollowLists>();
        click("ProfileButton");
        Assert.True(live(() => shown("PlayerProfile"), 5), tail());
        Assert.Equal(["reset"], panel.calls);

        DataLoader.following.Add("old-friend", true);
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS, new RequestFollowPlayerLists()));
        Assert.True(live(() => panel.calls.Contains("lists 0/0"), 5), tail());
        // an empty reply empties the saved list too
        Assert.False(DataLoader.following.Exists("old-friend"));

        DataLoader.following.Add("kept", true);
        // Two replies go out together. The test waits for the second and then expects the first to
        // have been recorded too.
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_UNFOLLOW_PLAYER, "kept"),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER, "fan"));
        Assert.True(live(() => panel.calls.Contains("remove fan"), 5), tail());
        Assert.Contains("unfollow kept", panel.calls);
        // The unfollow reply reaches the page's list but leaves the saved entry in place, while a
        // follow reply, below, adds to the saved list.
        Assert.True(DataLoader.following.Exists("kept"));

        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER, (byte)1, "new-friend"));
        Assert.True(live(() => DataLoader.following.Exists("new-friend"), 5), tail());
    }

    /// <summary>
    /// Includes inactive objects, because the page is looked up here before it has been opened.
    /// </summary>
    private static GameObject pageRoot() =>
        EngineObject.FindObjectsOfType<Transform>(includeInactive: true).First(t => t.GameObject.Name == "PlayerProfile").GameObject;

    [Fact]
    public void The_account_history_opens_with_the_service_link_never_with_the_player_id()
    {
        reachProfile();
        var before = web.posts.Count;
        // Holds the web service's answer back, so that the button can be observed between the
        // request and the reply. The Set further down lets the answer go.
        web.open.Reset();
        click("HistoryButton");
        // Found directly, since click would wait for an interactable button and this one is
        // expected to be disabled.
        var button = EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "HistoryButton");
        Assert.True(web.WaitForPosts(before + 1, TimeSpan.FromSeconds(5)), tail());
        host.Step();
        // the button rests while the link is on its way
        Assert.False(button.IsInteractable);
        web.open.Set();
        Assert.True(live(() => host.Headless.OpenedUrls.Count == 1, 5), "nothing opened:\n" + tail());
        // The r value of the scripted reply becomes the t parameter of the address. The session
        // token travels in the posted form instead.
        Assert.Equal(WebServiceSettings.Endpoint + "history/?t=abc.123.sig-_", host.Headless.OpenedUrls[0]);
        Assert.DoesNotContain(DataLoader.player.platformID, host.Headless.OpenedUrls[0], StringComparison.Ordinal);
        Assert.Equal(HttpTokenRequest.TOKEN, web.posts.Last().form["token"]);
        Assert.True(live(() => button.IsInteractable, 2));
    }

    [Fact]
    public void A_refused_history_link_opens_nothing_says_so_and_the_button_comes_back()
    {
        // A reply with token_err=1 and no r value stands for the refusal. The button must come
        // back even though no address was opened.
        historyReply = "e=invalid%20token&token_err=1";
        reachProfile();
        click("HistoryButton");
        Assert.True(live(() => VelkasApplication.instance.isPopupOpen(), 5), tail());
        Assert.Empty(host.Headless.OpenedUrls);
        var button = EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "HistoryButton");
        Assert.True(live(() => button.IsInteractable, 2));
    }

    /// <summary>
    /// Gives an empty text when no popup is open or the popup has no description, so it can be
    /// polled before the popup appears.
    /// </summary>
    private string popupText() => VelkasApplication.instance.getCurrentPopup()?.GetComponent<PopUpInfo>()?.information_description?.Text ?? "";

    [Fact]
    public void The_avatar_page_opens_with_a_one_time_code_not_the_token_and_its_ok_shows_the_avatar_again()
    {
        reachProfile();
        // The space and the ampersand test the escaping: the name must arrive as Ana%20%26%20Bo,
        // as a bare ampersand would end the nickname parameter early.
        DataLoader.player.online.nickname = "Ana & Bo";
        // Noted before the click, because the OK button is expected to send exactly one more
        // nickname package.
        var nicknames = count(RequestFactory.PACKAGE_TYPE_NICKNAME);
        click("AvatarPageButton");
        Assert.True(live(() => host.Headless.OpenedUrls.Count == 1, 5), "nothing opened:\n" + tail());
        Assert.Equal(LinkSettings.WebSite + "avatar/?lang=" + DataLoader.device.lang + "&nickname=Ana%20%26%20Bo&code=one-time_code",
            host.Headless.OpenedUrls[0]);
        Assert.DoesNotContain(HttpTokenRequest.TOKEN, host.Headless.OpenedUrls[0], StringComparison.Ordinal);
        Assert.Equal(HttpTokenRequest.TOKEN, web.posts.Last().form["token"]);
        Assert.True(live(() => popupText() == L("generic.popup.profile_picture_desc"), 3), tail());
        click("OkButton");
        Assert.True(live(() => count(RequestFactory.PACKAGE_TYPE_NICKNAME) == nicknames + 1, 3), tail());
    }

    [Fact]
    public void Without_a_browser_to_open_the_avatar_page_the_player_is_told_so()
    {
        reachProfile();
        host.Headless.CanOpenUrls = false;
        click("AvatarPageButton");
        Assert.True(live(() => popupText() == L("menu.profile.no_browser"), 5), tail());
        Assert.Empty(host.Headless.OpenedUrls);
        click("OkButton");
        Assert.True(live(() => !VelkasApplication.instance.isPopupOpen(), 3), tail());
    }

    [Fact]
    public void The_links_open_the_site_the_support_mail_and_the_community_and_invite_friends()
    {
        reachProfile();
        var id = Uri.EscapeDataString(DataLoader.player.platformID);
        // The order of the clicks matters, as the opened addresses are checked by position below.
        click("WebsiteButton");
        click("SupportButton");
        click("CommunityButton");
        Assert.True(live(() => host.Headless.OpenedUrls.Count == 3, 3), tail());
        Assert.Equal(LinkSettings.WebSite + "?id=" + id, host.Headless.OpenedUrls[0]);
        Assert.Equal("mailto:" + LinkSettings.SupportAddress + "?subject=VelkasDiceSupport&body=CustomerID:" + id, host.Headless.OpenedUrls[1]);
        Assert.Equal(LinkSettings.CommunityInvite, host.Headless.OpenedUrls[2]);
        // the player holds a social session: the invitation goes to the network
        App.facebook!.isLoggedIn = true;
        App.facebook.user_id = "1001";
        click("InviteButton");
        Assert.True(live(() => social.invites == 1, 2), tail());
    }

    [Fact]
    public void The_way_to_more_coins_shows_only_when_no_seat_can_be_paid()
    {
        reachProfile();
        Assert.Null(GameObject.Find("GetCoinsButton"));
        // The balance is changed in place, without a package or reopening the page. The click then
        // waits up to five seconds for the button, so the open page has to notice the change by
        // itself.
        DataLoader.player.online.coins = 100;
        click("GetCoinsButton");
        Assert.True(live(() => VelkasApplication.instance.getCurrentPopup()?.GetComponent<PopUpNotEnoughCoins>() is not null, 3), tail());
    }

    [Fact]
    public void Back_and_a_confirmed_friends_table_lead_to_the_table_map()
    {
        reachProfile();
        click("BackButton");
        Assert.True(live(() => shown("OnlineMenu"), 5), tail());
        // The page is opened again so that the offer of a table arrives while the profile is
        // showing. Accepting it must leave the page and store the room's id, 77, as the current
        // group.
        click("ProfileButton");
        Assert.True(live(() => shown("PlayerProfile"), 5), tail());

        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, new RequestVelkasBasicRoomInfo
        {
            empty = false, id = 77, buyin = 1, status = GameUtils.STATUS_WAITING_FOR_PLAYERS, mode = 52, total_players = 1, name = "friends",
            facebook_ids = "a-friend",
        }));
        Assert.True(live(() => VelkasApplication.instance.getCurrentPopup()?.GetComponent<PopUpAvailable>() is not null, 5), "no table offered:\n" + tail());
        click("OkButton");
        Assert.True(live(() => shown("OnlineMenu"), 5), tail());
        Assert.Equal(77u, DataLoader.player.online.current_group_id);
    }

    [Fact]
    public void Logging_out_forgets_the_login_closes_the_connection_and_the_next_play_online_asks_again()
    {
        reachProfile();

        click("LogoutButton");

        Assert.True(live(() => shown("TitleScreen"), 5), "not back at the title:\n" + tail());
        Assert.Equal(PlayerConnectionType.NONE, DataLoader.player.connectionType);
        // Waited for separately from the title screen, since the connection may close later.
        // Either no current client or an unavailable one counts as closed.
        Assert.True(live(() => OnlineClient.current is not { } c || !c.isClientAvailable(), 5), "the connection stayed open:\n" + tail());
        click("OnlineButton");
        Assert.True(host.StepUntil(() => shown("OnlineOptions"), 5), "the login choice did not open:\n" + tail());
    }
}

/// <summary>The counts of the profile's statistics.</summary>
public sealed class ProfileCountsTests
{
    /// <summary>
    /// The halves show the rounding: 150 / 60 is 2.5 and gives 2, while 210 / 60 is 3.5 and gives
    /// 4. Rounding halves up would give 3 for the first.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u)]
    [InlineData(90u, 2u)]
    [InlineData(150u, 2u)]
    [InlineData(210u, 4u)]
    [InlineData(61u, 1u)]
    public void Dice_collected_are_sixtieths_rounded_to_even(uint sixtieths, uint dice) => Assert.Equal(dice, RefreshPlayerProfile.diceOf(sixtieths));

    [Fact]
    public void Experience_is_the_coins_earned_and_a_sixtieth_of_the_dice()
    {
        var online = new Velkas.App.OnlinePlayerData { coins_earned = 1000, dice_collected = 30 };
        // 1000 + 30 / 60 is 1000.5: the fraction is kept here, and only the page shows a whole
        // number.
        Assert.Equal(1000.5, RefreshPlayerProfile.experienceOf(online));
    }
}
