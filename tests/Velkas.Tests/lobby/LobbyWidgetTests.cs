/*
 * Plays the lobby by simulated clicks and checks what appears on screen or which request turns up
 * in game.all. The login test stays at the title screen; the others begin with reachMap, which
 * goes online and waits until the table map stands still. From there a click opens a popup, and
 * live keeps polling a condition until it holds or its seconds run out. popup and clickUnder read
 * the running scene on each call, so they depend on the page or sheet already being there.
 */
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>
/// The lobby's small widgets by clicks: the login's platform button, the table map's quick play, the pages' rules
/// sheets, and the map of a minimised window.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class LobbyWidgetTests : OnlineLobbyHarness
{
    [Fact]
    public void The_platform_login_is_named_after_this_platforms_game_services()
    {
        startAtTitle();
        click("OnlineButton");
        Assert.True(host.StepUntil(() => shown("OnlineOptions"), 5), tail());
        // Inactive labels are searched as well, since the caption that must stay hidden could not
        // be found otherwise.
        var button = GameObject.Find("PlatformLogin")!;
        var captions = button.GetComponentsInChildren<Label>(true);
        Assert.True(captions.Single(l => l.GameObject.Name == "Caption").GameObject.ActiveSelf);
        Assert.False(captions.Single(l => l.GameObject.Name == "GameCenterCaption").GameObject.ActiveSelf);
        Assert.Equal(L("menu.connectiontype.platform_logintype_google"), captions.Single(l => l.GameObject.ActiveInHierarchy).Text);
    }

    /// <summary>
    /// The map has to be at rest before a test clicks, because clickUnder takes a button's centre
    /// once and a moving page would carry the button away from it.
    /// </summary>
    private void reachMap()
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        sendBalancesAndNoPendingRoom();
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving(), 10), "no table map:\n" + tail());
    }

    private static GameObject? popup() => Velkas.App.VelkasApplication.instance.getCurrentPopup();

    /// <summary>
    /// Looks for the button below one page, as more than one page has a button of the same name,
    /// such as RulesButton.
    /// </summary>
    private void clickUnder(string page, string name)
    {
        var button = GameObject.Find(page)!.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == name);
        host.Input.Click(button.GetComponent<RectTransform>()!.Rect.Center);
        host.Step();
    }

    [Fact]
    public void Quick_play_opens_the_room_browser_over_every_kind_of_table()
    {
        reachMap();
        click("QuickPlayButton");
        Assert.True(live(() => popup()?.GetComponent<PopUpRoom>() is not null, 3), tail());
        Assert.True(live(() => game.all.Any(p => p.type == RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM), 5), "no room search:\n" + tail());
        var search = game.all.First(p => p.type == RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM);
        Assert.Equal((0, 0u), (search.byteValue, search.uintValue));
    }

    [Fact]
    public void A_page_opens_its_rules_sheet_and_the_sheet_closes_again()
    {
        reachMap();
        clickUnder("Page2", "RulesButton");
        Assert.True(live(() => popup()?.Name.StartsWith("PopUpRules", StringComparison.Ordinal) == true, 3), "no rules sheet:\n" + tail());
        Assert.Contains(popup()!.GetComponentsInChildren<Label>(), l => l.Text == L("menu.rules.title"));
        click("CloseButton");
        Assert.True(live(() => popup() is null, 2));
        // the weekend page explains its auction mode
        scrollerGoTo(OnlineScreens.WEEKEND_PAGE);
        clickUnder("Page" + OnlineScreens.WEEKEND_PAGE, "RulesButton");
        Assert.True(live(() => popup()?.Name.StartsWith("PopUpAuctionRules", StringComparison.Ordinal) == true, 3), tail());
        Assert.Contains(popup()!.GetComponentsInChildren<Label>(), l => l.Text == L("menu.rules.auction_title"));
    }

    private void scrollerGoTo(int page)
    {
        QvScroller.instance!.goToPage(page);
        Assert.True(live(() => QvScroller.instance!.currentIndex == page && !QvScroller.instance.isMoving(), 5), tail());
    }

    [Fact]
    public void A_minimised_map_asks_nothing_until_the_window_is_back()
    {
        reachMap();
        int asked() => game.all.Count(p => p.type == RequestFactory.PACKAGE_TYPE_SECONDS_LEFT_TO_WEEKEND_TABLE);
        Assert.True(live(() => asked() >= 1, 5), tail());
        // The short run after pausing lets a request already under way arrive before the count is
        // taken. The next 4 s outlast the 3 s interval, so a map still running would raise the
        // count.
        host.SetPaused(true);
        liveFor(0.3f);
        var before = asked();
        // the countdown is asked every 3 s while the map runs
        liveFor(4f);
        Assert.Equal(before, asked());
        host.SetPaused(false);
        Assert.True(live(() => asked() > before, 3), "the map did not start again:\n" + tail());
        Assert.True(shown("OnlineMenu"));
    }
}
