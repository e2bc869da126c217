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
        leaderboardButton(map);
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

    /// <summary>The way to the leaderboards, which open over the map at the best players by experience.</summary>
    public static Button leaderboardButton(GameObject map)
    {
        LeaderboardPanelView? panel = null;
        return MenuKit.button("LeaderboardButton", map.Transform, MenuKit.TopLeft, new Vector2(370, 20), new Vector2(200, 56), UiKit.Neutral,
            "menu.leaderboard.title", () =>
            {
                if (panel is null || !EngineObject.IsAlive(panel.GameObject))
                {
                    var canvas = map.GetComponentInParent<Canvas>()?.Transform ?? map.Transform;
                    panel = LeaderboardPanelView.build(canvas);
                }
                panel.GameObject.SetActive(true);
                panel.GameObject.Transform.SetAsLastSibling();
                panel.load(LeaderboardPanelView.GROUP_TYPE_TOP_PLAYERS);
            }, 24).button;
    }
}
