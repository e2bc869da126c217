/*
 * Plays lobby scenarios end to end: the program's own screens are clicked while other players
 * speak the game server's protocol through ProtocolPlayer. A test reaches the table map, waits
 * with live until a state appears, then compares what the screen shows with what the store holds.
 * Servers, web client settings, timeouts and the match entry factory are process-wide or costly,
 * so the servers are built before the test body and Finish takes them down after it. The shared
 * xunit collection keeps these tests from running in parallel with others that touch the same
 * statics.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Server;
using Velkas.Store;
using Velkas.Tests.App;
using Velkas.UI;
using Velkas.WebService;

namespace Velkas.Tests.Lobby;

/// <summary>
/// The program against the real game server and web service on loopback, sharing one store, as tools/online.sh runs
/// them: the start-up reply names the game server, the service issues the guest's token, the game server identifies
/// the guest by it.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class RealServersLobbyTests : LobbyDriver
{
    /// <summary>
    /// C# runs field initializers before the base constructor, so both servers are up and the web
    /// client points at them before LobbyDriver sets anything up.
    /// </summary>
    private readonly SharedStoreServers servers = new();
    private IVelkasStore store => servers.store;

    /// <summary>
    /// The factory returns a new ModelMatchEntry on each call, so tables opened in one test do not
    /// share an entry.
    /// </summary>
    public RealServersLobbyTests()
    {
        // the tables these tests open are set up by the match model itself
        VelkasApplication.services.matchEntry = () => new ModelMatchEntry();
    }

    /// <summary>
    /// Filled by other, so that Finish can close the players a test made even when an assertion
    /// stops it halfway.
    /// </summary>
    private readonly List<ProtocolPlayer> others = [];
    /// <summary>
    /// Read before the test body runs, since the timeout is static and would otherwise carry over
    /// into later tests.
    /// </summary>
    private readonly float previousJoinTimeout = CreateGameRoom.timeoutSeconds;

    protected override void Finish()
    {
        // The protocol players go first, while the server they are connected to still runs;
        // disposing the servers also puts the web client's settings back.
        foreach (var other in others) other.Dispose();
        CreateGameRoom.timeoutSeconds = previousJoinTimeout;
        servers.Dispose();
    }

    [Fact]
    public void A_guest_goes_from_the_title_through_the_checklist_to_the_table_map_and_back()
    {
        // Both waits must be set before goOnline starts the checklist that reads them. Together
        // they make 20, the limit given to live below.
        ConnectToServer.profileTimeout = 10;
        ConnectToServer.pendingGameTimeout = 10;
        goOnline();

        // Arguments are evaluated from left to right, so tail() is read after the wait has ended
        // and a failure message holds the log up to that moment.
        Assert.True(live(() => shown("OnlineMenu"), 20), "the table map did not open:\n" + tail());
        // Assert.All also passes on an empty collection; it is the row read by index on the next
        // line that proves there are rows.
        Assert.All(rows, r => Assert.True(r.mark));
        Assert.Equal(L("menu.checklist.no_games_found"), rows[ConnectToServer.ROW_PENDING_GAME].text);
        // the service created the guest from its first contact, bound to this device
        var player = store.FindPlayer(DataLoader.device.ID);
        Assert.NotNull(player);
        // The guest's player id and device id are the same value here: the lookup above passes the
        // device id as a player id, and the record carries it as its device too.
        Assert.Equal(DataLoader.device.ID, player.DeviceId);
        Assert.True(tcp.isIdentified);

        // the resting page's availability answer reaches the page
        Assert.True(live(() => logged("TableIndex:2, available players:") > 0, 10), "no availability answer:\n" + tail());

        click("BackButton");
        Assert.True(live(() => shown("TitleScreen"), 5), tail());
        // Going back to the title also ends the identified connection. It is polled separately
        // because the screen may change before the connection state does.
        Assert.True(live(() => !tcp.isIdentified, 5));
    }

    private IPEndPoint gameEndPoint => servers.gameEndPoint;

    private ProtocolPlayer other(string id, string nickname)
    {
        var p = new ProtocolPlayer(store, id, nickname);
        // Listed before connecting, so a player whose identification fails is still disposed by
        // Finish.
        others.Add(p);
        p.connectAndIdentify(gameEndPoint);
        return p;
    }

    /// <summary>The guest reaches the table map through the checklist against the real servers.</summary>
    private void reachMap()
    {
        ConnectToServer.profileTimeout = 10;
        ConnectToServer.pendingGameTimeout = 10;
        goOnline();
        // The map counts as reached only when the scroller exists, its pages rest and no popup is
        // open; a click or page change sent earlier could meet a moving page or a covering popup.
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving() && !App.isPopupOpen(), 20), "no table map:\n" + tail());
    }

    /// <summary>
    /// Page 0 holds both private entrances, WithFriendsButton and JoinByCodeButton.
    /// </summary>
    private void goToPrivatePage() => goToPage(0);

    /// <summary>
    /// A MainGame alone is not enough: its client must be the DrelTableClient for the table to
    /// count as an online one.
    /// </summary>
    private static bool onlineTableRuns() =>
        EngineObject.FindObjectsOfType<Velkas.Match.Flow.MainGame>().Any(g => g.client is Velkas.Match.Flow.DrelTableClient);

    /// <summary>A protocol player takes a seat at the table of this code: looked up, asked for, entered.</summary>
    private static void joinByCode(ProtocolPlayer p, uint code)
    {
        // Each request waits for its reply before the next is sent, so a refusal fails at its own
        // step. A non-empty room info shows that this player may see the table.
        p.send(ClientPackages.GET_ROOM_INFO(code));
        Assert.False(p.record<DrelVelkasBasicRoomInfoDTO>(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO).empty);
        // With a code other than 0 the request names an existing table, and the reply must echo
        // that code; the tests that pass 0 get a new table's code back.
        p.send(ClientPackages.CREATE_ROOM(52, 1, code, ""));
        Assert.Equal(code, p.record<DrelRoomCreatedDTO>(RequestFactory.PACKAGE_TYPE_CREATE_ROOM).amount);
        p.send(ClientPackages.ENTER_ROOM(code, 1));
        p.record<DrelVelkasRoomInfoDTO>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);
    }

    [Fact]
    public void A_private_table_for_a_friend_shows_its_code_the_friend_joins_both_vote_and_the_game_is_played_to_its_end()
    {
        var friend = other("friend-ana", "Ana");
        startAtTitle();
        // The friend has to be followed before the private table popup opens, which is why this
        // test stops at the title instead of calling goOnline.
        DataLoader.following.Add(friend.id, false);
        click("OnlineButton");
        click("GuestLogin");
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving() && !App.isPopupOpen(), 20), "no table map:\n" + tail());
        var me = DataLoader.player.platformID;
        // Taken before the table is created, so the seat's price is still in it.
        var coinsBefore = store.FindPlayer(me)!.Coins;

        goToPrivatePage();
        click("WithFriendsButton", "Page0");
        Assert.True(live(() => App.getCurrentPopup()?.GetComponent<PopUpWithFriends>() is not null, 5),
            "no private table set-up: " + string.Join(",", DataLoader.following.GetList()) + " " + App.getCurrentPopup()?.Name + "\n" + tail());
        click("CreateButton", "PopUpWithFriends");
        Assert.True(live(() => shown("WaitingRoom"), 10), "no waiting room:\n" + tail());
        // The label pads the code to four digits, and parsing drops the zeros: "0042" becomes 42,
        // the number the protocol uses.
        var code = uint.Parse(labelText("WaitingRoom", "RoomCode"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(code, 1u, 9999u);
        Assert.Equal(code, DataLoader.player.online.current_group_id);

        joinByCode(friend, code);
        Assert.True(live(() => labelText("WaitingRoom", "PlayersAvailable") == "2", 10), tail());
        // Reads Seat0 to Seat4, because the screen may place a player at another seat than the
        // server's number for it.
        Assert.Contains("Ana", Enumerable.Range(0, 5).Select(i => labelText("Seat" + i, "Nickname")));

        // Both seated players vote for an early start, the guest by the button and the friend by a
        // package.
        click("StartEarlyButton");
        friend.send(ClientPackages.FORCE_TO_START());
        // Only the words before the first placeholder are compared, so the seconds counting down
        // do not matter: a text like "Starts in {0}" is matched by "Starts in ".
        Assert.True(live(() => labelText("WaitingRoom", "Status").StartsWith(
            L("menu.matching.game_starting").Split('{')[0], StringComparison.Ordinal), 10), "no countdown:\n" + tail());
        Assert.True(live(onlineTableRuns, 30), "the table did not open:\n" + tail());

        // the friend goes away: the server plays both seats once their turns run out, to the game's end
        friend.send(ClientPackages.LEAVE_ROOM());
        // Either popup will do, as automatic play decides who wins. With TurnSeconds at 2, the
        // limit of 240 leaves room for somewhat under 120 turns that run out.
        Assert.True(live(() => EngineObject.FindObjectsOfType<Velkas.Engine.UI.Button>().Any(b => b.GameObject.Name == "BackButton" && b.GameObject.ActiveInHierarchy
            && (b.GetComponentInParent<PopUpYouWon>() is not null || b.GetComponentInParent<PopUpYouLost>() is not null)), 240), "no game over:\n" + tail());
        click("BackButton");
        Assert.True(live(() => shown("OnlineMenu") && !shown("WaitingRoom"), 20), "not back at the tables:\n" + tail());

        // the seat was paid and the prize booked: the map shows the store's balance
        var coinsAfter = store.FindPlayer(me)!.Coins;
        // Only a difference is asserted, since the balance falls after a loss and rises after a
        // win.
        Assert.NotEqual(coinsBefore, coinsAfter);
        // The store is read directly, while the client learns its balance over the connection, so
        // the client's value is polled.
        Assert.True(live(() => DataLoader.player.online.GetCoins() == coinsAfter, 10), tail());
        Assert.Equal(UiText.n0(coinsAfter), GameObject.Find("OnlineMenu")!.Transform.Find("Coins/Amount")!.GameObject.GetComponent<Velkas.Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void A_friends_private_table_is_joined_on_the_code_pad_a_spectator_shows_and_the_countdown_runs()
    {
        reachMap();
        var me = DataLoader.player.platformID;
        var host = other("friend-bo", "Bo");
        var watcher = other("friend-cy", "Cy");
        // The 0 asks for a new table, and the last argument lists the ids let in, separated by
        // commas: the guest and the watcher.
        host.send(ClientPackages.CREATE_ROOM(52, 1, 0, me + "," + watcher.id));
        var code = host.record<DrelRoomCreatedDTO>(RequestFactory.PACKAGE_TYPE_CREATE_ROOM).amount;
        Assert.InRange(code, 1u, 9999u);
        host.send(ClientPackages.ENTER_ROOM(code, 0));
        host.record<DrelVelkasRoomInfoDTO>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);

        goToPrivatePage();
        click("JoinByCodeButton", "Page0");
        // D4 types the leading zeros as well: code 42 is pressed as 0, 0, 4, 2, each digit counted
        // up from Key.D0. The local host is a player, hence base.host for the input.
        foreach (var digit in code.ToString("D4", System.Globalization.CultureInfo.InvariantCulture))
            base.host.Input.PressKey(Velkas.Engine.Core.Key.D0 + (digit - '0'));
        // The pad looks the code up over the network; JoinButton is pressed only after the table
        // is reported as available.
        Assert.True(live(() => App.getCurrentPopup()?.GetComponent<PopUpJoinRoom>() is { available: true }, 10), tail());
        click("JoinButton", "PopUpJoinRoom");
        Assert.True(live(() => shown("WaitingRoom") && labelText("WaitingRoom", "PlayersAvailable") == "2", 10), "not seated:\n" + tail());
        Assert.Equal(code.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), labelText("WaitingRoom", "RoomCode"));

        // a friend watches: the count and the spectator list show him
        watcher.send(ClientPackages.CREATE_ROOM_AS_SPECTATOR(52, 1, code, ""));
        Assert.Equal(code, watcher.record<DrelRoomCreatedDTO>(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR).amount);
        watcher.send(ClientPackages.ENTER_ROOM_AS_SPECTATOR(code, 0));
        watcher.record<DrelVelkasRoomInfoDTO>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED);
        Assert.True(live(() => labelText("WaitingRoom", "SpectatorsTotal") == "1", 10), tail());
        click("SpectatorsButton");
        Assert.True(live(() => App.getCurrentPopup() is { } list && list.GetComponent<PopUpSpectatorList>() is not null
            && list.GetComponentsInChildren<Velkas.Engine.UI.Label>().Any(l => l.Text == "Cy"), 5), tail());
        // The list is closed first, so that StartEarlyButton is clicked with no popup above it.
        base.host.Input.PressKey(Velkas.Engine.Core.Key.Escape);
        Assert.True(live(() => !App.isPopupOpen(), 5), tail());

        host.send(ClientPackages.FORCE_TO_START());
        click("StartEarlyButton");
        Assert.True(live(() => labelText("WaitingRoom", "Status").StartsWith(
            L("menu.matching.game_starting").Split('{')[0], StringComparison.Ordinal), 10), "no countdown:\n" + tail());
        Assert.True(live(onlineTableRuns, 30), "the table did not open:\n" + tail());
    }

    [Fact]
    public void A_stranger_cannot_see_or_enter_a_private_table_and_a_table_the_guest_cannot_pay_is_refused_with_its_reason()
    {
        reachMap();
        var owner = other("owner-dee", "Dee");
        // The guest's id is not among those let in, which makes this a table of strangers to the
        // guest.
        owner.send(ClientPackages.CREATE_ROOM(52, 1, 0, "someone-else"));
        var code = owner.record<DrelRoomCreatedDTO>(RequestFactory.PACKAGE_TYPE_CREATE_ROOM).amount;
        owner.send(ClientPackages.ENTER_ROOM(code, 0));
        owner.record<DrelVelkasRoomInfoDTO>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);

        // the pad finds nothing under the code of strangers
        goToPrivatePage();
        click("JoinByCodeButton", "Page0");
        foreach (var digit in code.ToString("D4", System.Globalization.CultureInfo.InvariantCulture))
            host.Input.PressKey(Velkas.Engine.Core.Key.D0 + (digit - '0'));
        // No state change is expected that live could wait for, so the lookup simply gets a second
        // to be answered.
        liveFor(1f);
        click("JoinButton", "PopUpJoinRoom");
        Assert.Equal(L("menu.joingame.game_not_available"), labelText("PopUpJoinRoom", "Status"));
        click("BackButton", "PopUpJoinRoom");
        Assert.True(live(() => !App.isPopupOpen() && shown("OnlineMenu"), 5), tail());

        // the server refuses a seat the guest cannot pay, whatever the client believes of its coins
        DataLoader.player.online.coins = 1_000_000;
        // the premium table's price is beyond the guest's coins
        goToPage(7);
        // With its coins raised to 1,000,000 the client itself has no reason to stop the click, so
        // the refusal has to come from the server, which goes by the store.
        click("PlayButton", "Page7");
        Assert.True(live(() => App.isPopupOpen(), 10), tail());
        var info = App.getCurrentPopup()!.GetComponent<PopUpInfo>()!;
        Assert.Equal(string.Format(L("generic.popup.error_joining_game_desc"), L("generic.popup.rejected_INSUFFICIENT_FUNDS")), info.information_description!.Text);
        // A group id of 0 means the guest sits at no table after the refusal.
        Assert.Equal(0u, DataLoader.player.online.current_group_id);
        // The stored balance neither followed the client's 1,000,000 nor paid for the refused
        // seat.
        Assert.Equal(10_000, store.FindPlayer(DataLoader.player.platformID)!.Coins);
    }
}
