/*
 * Plays the way from the title screen through the connection checklist to the table map, with
 * scripted login layers, a loopback web server and a scripted game server. A usual run goes
 * online, waits for the identification, then sends balances and perhaps a room, and checks the
 * rows, the packets received and the stored player. Whatever the login will read, such as replies,
 * login answers or a closed port, has to be set before the online button is clicked. Tests that
 * change the player or the managers at the title use goOnlineAfter, which also collects the rows.
 * Leaving the balances out is how a test holds the checklist at its profile step.
 */
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>From the title screen through the connection checklist, by clicks and keys, against loopback servers.</summary>
[Collection(AppDataCollection.Name)]
public sealed class ConnectionChecklistTests : OnlineLobbyHarness
{
    [Fact]
    public void A_guest_renews_the_token_identifies_with_it_and_reaches_the_table_map()
    {
        var player = "device-123";
        // Set before going online, because the server compares it with the digest in the
        // identification; the count of zero refusals below relies on it.
        game.expectedDigest = DigestFor(Token, player);
        goOnline();

        Assert.True(identifiedWithin(10), "not identified:\n" + tail());
        Assert.Equal(0, Volatile.Read(ref game.refusedDigests));
        // the token was renewed for the device's own id before the game server heard of the player
        var renewal = web.posts.Single(p => p.form.TryGetValue("uid", out var uid) && uid == player);
        // The uid and the did of the renewal are both the device's id, and the game server must
        // then receive that same id as the player.
        Assert.Equal(player, renewal.form["did"]);
        Assert.Equal(player, game.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY)!.text);
        Assert.StartsWith(L("menu.checklist.nickname_guest"), tcp.nickname, StringComparison.Ordinal);

        // The checklist waits for these packets after the identification; without them it would
        // fail at the profile row.
        sendBalancesAndNoPendingRoom();
        Assert.True(live(() => shown("OnlineMenu"), 10), "the table map did not open:\n" + tail());
        Assert.Equal(4200, DataLoader.player.online.GetCoins());
        // The balance is checked twice: as a number in the player's data and as the grouped text
        // the map shows.
        Assert.Equal("4,200", GameObject.Find("OnlineMenu")!.Transform.Find("Coins/Amount")!.GameObject.GetComponent<Velkas.Engine.UI.Label>()!.Text);
        // the checklist's rows all ended with their ticks, the last one saying that no game was waiting
        Assert.All(rows, r => Assert.True(r.mark));
        Assert.Equal(L("menu.checklist.no_games_found"), row(ConnectToServer.ROW_PENDING_GAME).text);
        Assert.Equal(player, DataLoader.player.platformID);
        Assert.Equal(PlayerConnectionType.BASIC, DataLoader.player.connectionType);
    }

    [Fact]
    public void The_guest_nickname_is_kept_for_the_next_connection()
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        // Taken before going back, since the second login has to produce the same name again.
        var first = tcp.nickname;
        click("BackButton");
        Assert.True(live(() => shown("TitleScreen"), 5));

        click("OnlineButton");
        click("GuestLogin");
        // Asks for a second accepted connection as well as the identification, so that the first
        // connection cannot satisfy the wait.
        Assert.True(live(() => game.acceptedConnections >= 2 && tcp.isIdentified, 10), tail());
        Assert.Equal(first, tcp.nickname);
        // The stored preference is read too, which shows that the name is not merely held in
        // memory.
        Assert.Equal(first, Velkas.Engine.IO.Prefs.GetString(PlayerData.PREF_GUEST_NICKNAME));
    }

    [Fact]
    public void A_refused_renewal_fails_the_login_row_once_and_try_again_goes_on()
    {
        // An encoded form with an error text, an empty r and the token_err field, in place of the
        // usual renewal. It must be in place before the checklist asks for its token.
        renewReply = "e=invalid%20token&r=&token_err=1";
        goOnline();

        var login = row(ConnectToServer.ROW_LOGIN);
        // A row's mark is true after success and false after failure, so this waits for the cross.
        Assert.True(live(() => login.mark == false, 10), "the login row did not fail:\n" + tail());
        Assert.Equal(L("menu.checklist.token_failed"), login.text);
        // Without a renewed token the client does not go on to the game server.
        Assert.Equal(0, game.acceptedConnections);
        // the error shows once: dismissed, it does not come back while the checklist waits
        Assert.True(App.isPopupOpen());
        click("OkButton");
        // Lets the checklist run on for two seconds after the dismissal, time enough for a
        // repeated error to show up.
        liveFor(2f);
        Assert.False(App.isPopupOpen());
        Assert.Equal(0, game.acceptedConnections);

        // The good reply is put in place before the click, because trying again requests a new
        // token.
        renewReply = RenewReply(Token);
        click("RetryButton");
        Assert.True(identifiedWithin(10), "try again did not connect:\n" + tail());
        sendBalancesAndNoPendingRoom();
        Assert.True(live(() => shown("OnlineMenu"), 10), tail());
    }

    [Fact]
    public void Balances_that_never_come_end_in_the_failure_state_and_the_client_stops_retrying()
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());

        var profile = row(ConnectToServer.ROW_PROFILE);
        // Nothing was sent after the identification, so the wait for the balances runs out and
        // crosses this row.
        Assert.True(live(() => profile.mark == false, 5), "the profile row did not fail:\n" + tail());
        Assert.Equal(L("menu.checklist.profile_failed"), profile.text);
        Assert.True(GameObject.Find("RetryButton") is { ActiveInHierarchy: true });
        Assert.True(shown("OnlineCheckList"));
        // Counted after the failure, not before, so that only attempts made in the failure state
        // would change the number during the next 2.5 seconds.
        var connections = game.acceptedConnections;
        liveFor(2.5f);
        Assert.Equal(connections, game.acceptedConnections);
        Assert.False(tcp.isIdentified);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_fails_the_server_row_and_posts_one_connection_report()
    {
        // The policy is static and decides about reports, so it is switched on and its session
        // reset before the failing connection is made.
        TrackingPolicy.enabled = true;
        TrackingPolicy.ResetSession();
        // Nothing listens on this port, so the start-up request and the renewal still work while
        // the connection to the game server is refused.
        namedPort = Net.ScriptedServer.closedPort();
        goOnline();

        var server = row(ConnectToServer.ROW_CONNECTION);
        Assert.True(live(() => server.mark == false, 10), "the server row did not fail:\n" + tail());
        Assert.Equal(L("menu.checklist.server_unreachable"), server.text);
        Assert.True(live(() => web.posts.Any(p => p.path == "/track/"), 5), tail());
        // The first report has arrived by now; another second gives a second one the chance to
        // appear before exactly one is asserted.
        liveFor(1f);
        var reports = web.posts.Where(p => p.path == "/track/").ToList();
        var report = Assert.Single(reports);
        // The value is the text form of a boolean, with a capital letter.
        Assert.Equal(("online_connect", "False"), (report.form["key"], report.form["value"]));
        Assert.NotEmpty(report.form["desc"]);
    }

    [Fact]
    public void Escape_during_a_wait_goes_back_to_the_title_once_and_closes_the_connection()
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        // the balances never come: the checklist waits for them

        host.Input.KeyDown(Key.Escape);
        // The key stays down while the page changes to the title, which is the moment at which a
        // held key could be taken for a new press there.
        liveFor(1.5f);
        host.Input.KeyUp(Key.Escape);

        Assert.True(live(() => shown("TitleScreen"), 3), "not back at the title:\n" + tail());
        // held down, the key acted once: the title screen did not take it as a second press and quit
        Assert.False(host.QuitRequested);
        // Counted at the title, so that two further seconds without a new connection show that the
        // client does not reconnect in the background.
        var connections = game.acceptedConnections;
        liveFor(2f);
        Assert.False(tcp.isIdentified);
        Assert.Equal(connections, game.acceptedConnections);
    }

    /// <summary>
    /// Both buttons lead to login layers that fail here, and the checklist then falls back to the
    /// guest login by itself, without a click on try again.
    /// </summary>
    [Theory]
    [InlineData("FacebookLogin", "menu.checklist.facebook_login_failed")]
    [InlineData("PlatformLogin", "menu.checklist.authentication_failed")]
    public void A_login_that_is_not_available_fails_its_row_and_the_player_goes_on_as_a_guest(string button, string failureKey)
    {
        goOnline(button);

        var login = row(ConnectToServer.ROW_LOGIN);
        Assert.True(live(() => login.mark == false, 5), "the login row did not fail:\n" + tail());
        // Only the beginning is compared, because the row's text goes on with the guest nickname,
        // which the next check looks for.
        Assert.StartsWith(L(failureKey), login.text, StringComparison.Ordinal);
        Assert.Contains(DataLoader.player.online.nickname, login.text, StringComparison.Ordinal);
        Assert.True(identifiedWithin(10), "the guest login did not go on:\n" + tail());
        Assert.Equal("device-123", game.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY)!.text);
        // The type ends as NONE, whereas a guest login the player chose ends as BASIC, as the
        // first test shows.
        Assert.Equal(PlayerConnectionType.NONE, DataLoader.player.connectionType);
    }

    [Fact]
    public void A_social_login_without_a_user_id_never_identifies_anyone_by_it()
    {
        // The network reports a login, but no profile with an id is supplied, so there is nothing
        // to identify by and the device's id is used.
        social.loggedIn = true;
        goOnline("FacebookLogin");

        Assert.True(identifiedWithin(10), tail());
        Assert.False(row(ConnectToServer.ROW_LOGIN).mark);
        Assert.Equal("device-123", game.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY)!.text);
    }

    [Fact]
    public void A_pending_room_the_server_refuses_crosses_the_games_row_and_the_player_goes_on_to_the_tables()
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        // The balances let the checklist pass its profile step, and the room that follows lists
        // the player's own id. That makes it a game to return to, which the client enters without
        // asking the player.
        game.Send(
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_COINS, 100.0),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_DIAMONDS, 0.0),
            Net.Packages.BasicRoom(4711, GameUtils.STATUS_WAITING_FOR_ACTION, "device-123"));
        Assert.True(live(() => game.all.Any(p => p.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM), 5), "no re-entry was asked:\n" + tail());
        var enter = game.all.First(p => p.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM);
        Assert.Equal(4711u, enter.uintValue);

        // The refusal is sent only after the request to enter has been seen, since it is the
        // answer to it.
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED, (byte)1));
        Assert.True(live(() => shown("OnlineMenu"), 5), tail());
        Assert.False(row(ConnectToServer.ROW_PENDING_GAME).mark);
        // The refused room must not stay behind as the current one: 4711 was asked for, and 0 is
        // what remains.
        Assert.Equal(0u, DataLoader.player.online.current_group_id);
    }

    /// <summary>
    /// Sends the same packets as for a pending room, except that the listed players do not include
    /// device-123. That difference turns the automatic return into an offer the player has to
    /// accept. Call it after the identification, when the client is ready to receive.
    /// </summary>
    private void sendFriendsTable()
    {
        // a running room of friends, in which the player does not sit
        game.Send(
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_COINS, 5000.0),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_DIAMONDS, 0.0),
            Net.Packages.BasicRoom(815, GameUtils.STATUS_WAITING_FOR_ACTION, "friend-1,friend-2"));
    }

    [Fact]
    public void A_friends_table_is_offered_and_its_ok_asks_to_enter_it()
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        sendFriendsTable();
        // The popup is matched by its name as well, so an error popup would not pass for the
        // offer.
        Assert.True(live(() => App.isPopupOpen() && App.getCurrentPopup()!.Name.StartsWith("PopUpAvailable", StringComparison.Ordinal), 5),
            "no offer:\n" + tail());
        Assert.Equal(L("menu.checklist.available_friends_online"), row(ConnectToServer.ROW_PENDING_GAME).text);

        click("OkButton");
        Assert.True(live(() => game.all.Any(p => p.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM), 5), "no entry was asked:\n" + tail());
        Assert.Equal(815u, game.all.First(p => p.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM).uintValue);
    }

    [Fact]
    public void A_friends_table_offer_closed_by_the_back_key_goes_on_to_the_tables_without_joining()
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        sendFriendsTable();
        // The key may be pressed only once the offer is open; before that, it would leave the
        // checklist for the title.
        Assert.True(live(() => App.isPopupOpen(), 5), "no offer:\n" + tail());

        // Closes the offer and nothing more: the table map opens next, not the title screen.
        host.Input.PressKey(Key.Escape);
        Assert.True(live(() => shown("OnlineMenu"), 5), "the checklist did not go on:\n" + tail());
        Assert.Equal(L("menu.checklist.join_friends_cancelled"), row(ConnectToServer.ROW_PENDING_GAME).text);
        // Looks through all packets the server received, so a request to enter at any earlier
        // moment would be found too.
        Assert.DoesNotContain(game.all, p => p.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM);
        Assert.Equal(0u, DataLoader.player.online.current_group_id);
    }

    [Fact]
    public void A_stored_platform_login_goes_straight_to_the_checklist()
    {
        startAtTitle();
        // Set after the start at the title and before the click, because the online button looks
        // at the stored type to choose its way.
        DataLoader.player.connectionType = PlayerConnectionType.DEVICE_PLATFORM;

        click("OnlineButton");

        Assert.True(host.StepUntil(() => shown("OnlineCheckList"), 5), "the checklist did not open:\n" + tail());
        // The page with the login choices is skipped, since the stored type already answers that
        // question.
        Assert.False(shown("OnlineOptions"));
    }

    /// <summary>From the title to the checklist with <paramref name="login"/>, once <paramref name="beforeOnline"/> ran at the title.</summary>
    private void goOnlineAfter(Action beforeOnline, string? login)
    {
        startAtTitle();
        // Runs after the title is up, when the loaded player and the managers exist to be changed,
        // and before the click that reads them.
        beforeOnline();
        click("OnlineButton");
        // With null no login button is clicked: the stored connection type is then expected to
        // lead straight to the checklist.
        if (login is not null) click(login);
        Assert.True(host.StepUntil(() => shown("OnlineCheckList"), 5), "the checklist did not open:\n" + tail());
        // Collected once the checklist is open. Sorting by object name in ordinal order makes the
        // order independent of how the objects are found and of the culture.
        rows = [.. EngineObject.FindObjectsOfType<ConnectionChecklistItem>().OrderBy(r => r.GameObject.Name, StringComparer.Ordinal)];
    }

    [Fact]
    public void A_social_login_identifies_with_the_networks_id_and_name_and_sends_the_profile_extras_and_friends()
    {
        // Login, permissions and profile are scripted as the network's JSON answers. The id, the
        // first name, the gender and the email each turn up in a different place below.
        social.loginAnswer = new SocialResult("{\"access_token\":\"t\"}");
        social.permissions = ["public_profile", "email"];
        social.profileAnswer = new SocialResult("{\"id\":\"10203040\",\"first_name\":\"Rosa\",\"gender\":\"female\",\"email\":\"rosa@mail.test\"}");
        // The friend is added inside the callback because App.facebook is dereferenced there, and
        // it is ready only at the title.
        goOnlineAfter(() => App.facebook!.friends.Add(new FacebookManager.FacebookFriend(new Dictionary<string, string> { ["id"] = "4711" })),
            "FacebookLogin");

        Assert.True(identifiedWithin(10), tail());
        Assert.Equal("10203040", game.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY)!.text);
        Assert.Equal("Rosa", tcp.nickname);
        Assert.Equal("rosa@mail.test", DataLoader.player.online.email);
        Assert.True(row(ConnectToServer.ROW_LOGIN).mark);
        // the extras and the friend follow the identification, from the checklist's next steps
        Assert.True(live(() => game.all.Any(p => p.type == RequestFactory.PACKAGE_TYPE_FACEBOOK_FRIEND_UINT64), 5), tail());
        Assert.Contains(game.all, p => p.type == RequestFactory.PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA
                                       && p.byteValue == RequestFactory.PLAYER_EXTRA_GENDER && p.text == "female");
        // Read from the file, which shows that the id was saved and not only set on the player.
        Assert.Equal("10203040", savedPlayerValue("fb_id"));
        Assert.Equal(PlayerConnectionType.FACEBOOK, DataLoader.player.connectionType);
    }

    [Fact]
    public void A_social_login_still_under_way_shows_its_seconds_and_the_player_waits()
    {
        // The network takes the login but gives no answer, so the login row stays in its waiting
        // state.
        social.holdAnswers = true;
        goOnline("FacebookLogin");
        liveFor(1.5f);
        // The row's template has a placeholder for the seconds; cutting it at the first brace
        // leaves the fixed beginning, which does not change as time passes.
        Assert.StartsWith(L("menu.checklist.facebook_login").Split('{')[0], row(ConnectToServer.ROW_LOGIN).text, StringComparison.Ordinal);
        Assert.Equal(0, game.acceptedConnections);
        // The chosen type is already set while the login is pending; it is the failing logins
        // above that end with NONE.
        Assert.Equal(PlayerConnectionType.FACEBOOK, DataLoader.player.connectionType);
    }

    [Fact]
    public void A_game_services_login_identifies_with_the_services_id_and_name()
    {
        platform.loginAnswer = new GameServicesLogin(GameServicesStatus.Authenticated, "g-77", "Rosa");
        platform.loginError = null;
        goOnline("PlatformLogin");

        Assert.True(identifiedWithin(10), tail());
        Assert.Equal("g-77", game.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY)!.text);
        Assert.Equal("Rosa", tcp.nickname);
        Assert.True(row(ConnectToServer.ROW_LOGIN).mark);
        // Friends are sent after a social login, and a login through the game services must send
        // none.
        Assert.DoesNotContain(game.all, p => p.type == RequestFactory.PACKAGE_TYPE_FACEBOOK_FRIEND_UINT64);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_apple_login_signs_in_with_apple_or_fails_its_row_and_goes_on_as_a_guest(bool signsIn)
    {
        var apple = new Velkas.Tests.App.Platform.ScriptedAppleSignIn();
        // Without a credential the scripted sign-in fails, which is how the false case is made.
        if (signsIn) apple.credential = new AppleIdCredential("apple-9", "Rosa", "");
        // The platform is static, so the finally block puts the desktop one back even when an
        // assertion fails.
        AppleLoginManager.platform = apple;
        VelkasApplication.services.findAppleLoginManager = () => AppleLoginManager.instance;
        try
        {
            goOnlineAfter(() => DataLoader.player.connectionType = PlayerConnectionType.SIGNIN_APPLE, null);

            Assert.True(identifiedWithin(10), tail());
            // One attempt in both cases: a failed sign-in is followed by the guest login, not by
            // another try.
            Assert.Equal(1, apple.logins);
            var login = row(ConnectToServer.ROW_LOGIN);
            // The login row keeps its cross in the failing case, even though the guest login has
            // gone on and identified the player.
            Assert.Equal(signsIn, login.mark);
            if (signsIn)
            {
                Assert.Equal("apple-9", game.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY)!.text);
                Assert.Equal("Rosa", tcp.nickname);
            }
            else
            {
                Assert.StartsWith(L("menu.checklist.authentication_failed"), login.text, StringComparison.Ordinal);
                Assert.Equal("device-123", game.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY)!.text);
                Assert.Equal(PlayerConnectionType.NONE, DataLoader.player.connectionType);
            }
        }
        finally
        {
            AppleLoginManager.platform = DesktopAppleSignIn.instance;
        }
    }

    [Theory]
    [InlineData(PlayerConnectionType.FACEBOOK, "menu.checklist.facebook_login_failed")]
    [InlineData(PlayerConnectionType.DEVICE_PLATFORM, "menu.checklist.authentication_failed")]
    [InlineData(PlayerConnectionType.SIGNIN_APPLE, "menu.checklist.authentication_failed")]
    public void On_the_desktops_own_layers_a_stored_platform_login_fails_its_row_and_the_guest_goes_on(PlayerConnectionType stored, string failureKey)
    {
        // Takes the managers from a plain AppServices in place of the scripted ones. The three
        // factories are swapped before goOnlineAfter, because the start at the title may already
        // call them.
        var desktop = new AppServices();
        VelkasApplication.services.createFacebookManager = desktop.createFacebookManager;
        VelkasApplication.services.createPlatformManager = desktop.createPlatformManager;
        VelkasApplication.services.findAppleLoginManager = desktop.findAppleLoginManager;
        goOnlineAfter(() => DataLoader.player.connectionType = stored, null);

        var login = row(ConnectToServer.ROW_LOGIN);
        Assert.True(live(() => login.mark == false, 5), "the login row did not fail:\n" + tail());
        Assert.StartsWith(L(failureKey), login.text, StringComparison.Ordinal);
        Assert.True(identifiedWithin(10), "the guest login did not go on:\n" + tail());
        Assert.Equal("device-123", game.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY)!.text);
        Assert.Equal(PlayerConnectionType.NONE, DataLoader.player.connectionType);
    }

    /// <summary>
    /// Reads player.dat as lines of key=value. The equals sign belongs to the match, so a longer
    /// key with the same beginning is not taken. For fb_id the key has 5 characters, the slice
    /// starts at 6, and "fb_id=10203040" gives "10203040". A missing key throws and fails the test.
    /// </summary>
    private string savedPlayerValue(string key) =>
        File.ReadAllLines(PathOf("player.dat")).First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
}
