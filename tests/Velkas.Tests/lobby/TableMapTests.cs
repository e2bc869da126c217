/*
 * Drives the lobby's table map over a connection to the harness's game server, then checks the
 * requests that server received and the texts on screen. The map tests begin with reachMap, which
 * must finish before a page is read, because the scroller's index is meaningful to them once it
 * rests. From there they click arrows, send replies from the server side and wait with live, or
 * let time pass with liveFor to show that something does not happen. The second class checks the
 * page-to-tables mapping and seat prices without any connection.
 */
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>The table map after the checklist: pages, availability by page, the weekend countdown, the way back.</summary>
[Collection(AppDataCollection.Name)]
public sealed class TableMapTests : OnlineLobbyHarness
{
    private QvScroller scroller => QvScroller.instance!;

    /// <summary>
    /// Identification has to come first, as the balances are sent over that connection. The final
    /// wait also needs the scroller at rest, so that callers can compare currentIndex at once.
    /// </summary>
    private void reachMap()
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        sendBalancesAndNoPendingRoom();
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving(), 10), "no table map:\n" + tail());
    }

    /// <summary>
    /// Looks through the requests received since the test began, so it tells that a page asked at
    /// some time, not that it asked just now. It separates the pages visited here because their
    /// mode and buy-in pairs differ.
    /// </summary>
    private bool asked(byte mode, ushort buyin) =>
        game.all.Any(p => p.type == RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY && p.byteValue == mode && p.uintValue == buyin);

    private static string playersText(int page) =>
        GameObject.Find("Page" + page)!.Transform.Find("Players")!.GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void The_resting_page_asks_for_its_tables_players_and_shows_the_answer()
    {
        reachMap();
        // the lobby opens on the basic table
        Assert.Equal(2u, scroller.currentIndex);
        Assert.True(live(() => asked(52, 1), 5), "no availability request:\n" + tail());

        // The payload is the mode, the buy-in and then the two counts, which the page joins as "3
        // / 7".
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY, (byte)52, (ushort)1, (ushort)3, (ushort)7));
        Assert.True(live(() => playersText(2) == "3 / 7", 5), "the count was not shown:\n" + tail());

        // a reply about other tables is not written on this page
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY, (byte)52, (ushort)30, (ushort)1, (ushort)9));
        // Time has to pass here: without it the text would be unchanged merely because the reply
        // had not arrived yet.
        liveFor(0.5f);
        Assert.Equal("3 / 7", playersText(2));
    }

    [Fact]
    public void The_arrows_move_one_page_the_new_page_asks_for_its_own_tables_and_the_map_reopens_there()
    {
        reachMap();
        click("NextPage");
        Assert.True(live(() => scroller.currentIndex == 3 && !scroller.isMoving(), 5), tail());
        Assert.Equal(QvScroller.NO_PLAYERS_TEXT, playersText(3));
        Assert.True(live(() => asked(52, 8), 5), "the tournament page did not ask:\n" + tail());
        click("NextPage");
        Assert.True(live(() => scroller.currentIndex == 4 && !scroller.isMoving(), 5), tail());
        Assert.True(live(() => asked(32, 5), 5), "the three-dice page did not ask:\n" + tail());

        // back to the title and online again: the map opens on the page where it rested
        click("BackButton");
        Assert.True(live(() => shown("TitleScreen"), 5), tail());
        click("OnlineButton");
        click("GuestLogin");
        // tcp.isIdentified alone does not show a new login, so a second accepted connection is
        // required too.
        Assert.True(live(() => game.acceptedConnections >= 2 && tcp.isIdentified, 10), tail());
        sendBalancesAndNoPendingRoom();
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving(), 10), tail());
        Assert.Equal(4u, scroller.currentIndex);
    }

    [Fact]
    public void The_private_table_page_asks_nothing()
    {
        reachMap();
        click("PreviousPage");
        Assert.True(live(() => scroller.currentIndex == 1 && !scroller.isMoving(), 5), tail());
        click("PreviousPage");
        Assert.True(live(() => scroller.currentIndex == 0 && !scroller.isMoving(), 5), tail());
        // Counted after the scroller rests on page 0, so requests made by the pages passed on the
        // way are already included.
        var before = game.all.Count(p => p.type == RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY);
        liveFor(1.5f);
        Assert.Equal(before, game.all.Count(p => p.type == RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY));
        // only the middle page and its neighbours are shown
        Assert.True(GameObject.Find("Page1") is { ActiveInHierarchy: true });
        // Page 2 was on screen when the map opened, so not finding it now shows that it was hidden
        // on the way.
        Assert.Null(GameObject.Find("Page2"));
    }

    [Fact]
    public void The_weekend_countdown_is_asked_again_until_the_server_answers()
    {
        reachMap();
        // No answer is sent before this point, so a second request within 8 s can come from the
        // retry.
        Assert.True(live(() => game.all.Count(p => p.type == RequestFactory.PACKAGE_TYPE_SECONDS_LEFT_TO_WEEKEND_TABLE) >= 2, 8),
            "the countdown was not asked again:\n" + tail());
        var countdown = GameObject.Find("OnlineMenu")!.GetComponentsInChildren<Label>(true).First(l => l.GameObject.Name == "Countdown");
        Assert.Equal(L("generic.popup.status_loading"), countdown.Text);

        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, RequestFactory.PLAYER_PROFILE_SECONDS_LEFT_TO_WEEKEND_TABLE, 7200u));
        Assert.True(live(() => countdown.Text != L("generic.popup.status_loading"), 5), tail());
        // two hours less the moments since the answer
        Assert.StartsWith("1H 59M", countdown.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Back_from_the_map_closes_the_connection_for_good()
    {
        reachMap();
        click("BackButton");
        Assert.True(live(() => shown("TitleScreen"), 5), tail());
        // Two further seconds with an unchanged count show that the client does not reconnect by
        // itself after leaving.
        var connections = game.acceptedConnections;
        liveFor(2f);
        Assert.False(tcp.isIdentified);
        Assert.Equal(connections, game.acceptedConnections);
    }
}

/// <summary>Which tables each lobby page asks about.</summary>
public sealed class LobbyPageTablesTests
{
    [Theory]
    [InlineData(1u, 52, 13)]
    [InlineData(2u, 52, 1)]
    [InlineData(3u, 52, 8)]
    [InlineData(4u, 32, 5)]
    [InlineData(5u, 52, 3)]
    [InlineData(6u, 52, 30)]
    [InlineData(7u, 52, 43)]
    [InlineData(8u, 52, 90)]
    [InlineData(9u, 52, 286)]
    [InlineData(12u, 52, 1)]
    public void A_page_asks_for_its_mode_and_buy_in(uint page, byte mode, ushort buyin) =>
        Assert.Equal((mode, buyin), QvScroller.tablesOfPage(page));

    [Fact]
    public void The_private_table_page_asks_for_nothing() => Assert.Null(QvScroller.tablesOfPage(0));

    /// <summary>
    /// The price is not one flat rate: 1 and 30 cost 350 coins per unit of buy-in (30 × 350 =
    /// 10500), while 5 costs 1150, which is 230 per unit.
    /// </summary>
    [Theory]
    [InlineData((ushort)5, 1150)]
    [InlineData((ushort)1, 350)]
    [InlineData((ushort)30, 10500)]
    public void A_seat_costs_its_buy_in_in_coins(ushort buyin, long coins) => Assert.Equal(coins, OnlineMapSection.priceOf(buyin));
}
