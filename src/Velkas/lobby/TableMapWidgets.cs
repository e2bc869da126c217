using System.Globalization;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The table map's entries beside its pages: the pages' owner (<see cref="BarsOnlineView"/>) and the quick-play
/// button, whose join opens the owner's room browser, each page's rules sheet, and the way to the profile page.
/// </summary>
public static class TableMapWidgets
{
    public static BarsOnlineView add(GameObject map, OnlineViews views, Action<string> send)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(views);
        var t = map.Transform;
        var pages = t.Find("TablePages")?.GameObject ?? map;
        var bars = pages.AddComponent(new BarsOnlineView { scroller = views.scroller });
        views.barsPanel = pages.Transform;
        MenuKit.button("QuickPlayButton", t, MenuKit.BottomRight, new Vector2(-24, -72), new Vector2(230, 56), UiKit.Ok, "menu.online.quick_play",
            () => send(MainMenuGraph.QUICK_PLAY), 24);
        ProfileScreen.profileButton(t, send);
        for (var i = 0; i < QvScroller.pageTables.Length; i++)
        {
            if (pages.Transform.Find("Page" + i.ToString(CultureInfo.InvariantCulture)) is not { } page) continue;
            var auction = i == OnlineScreens.WEEKEND_PAGE;
            // a small mark in the corner, clear of the heading
            MenuKit.button("RulesButton", page, MenuKit.TopRight, new Vector2(-10, 24), new Vector2(42, 42), UiKit.Inset, "menu.rules.mark",
                () => { if (auction) views.scroller?.showAuctionRulesPopup(); else views.scroller?.showRulesPopup(); }, 18);
        }
        return bars;
    }
}
