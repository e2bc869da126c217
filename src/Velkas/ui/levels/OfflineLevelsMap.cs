/*
 * Creates the objects of the campaign map once, without level data: build makes the drag area,
 * calls station five times and hands the views to the scroller. The stations start at the centre
 * with both mode badges, three stars and three rule icons in place; the scroller later moves,
 * fills and hides them. Station and path widths follow QvScrollerOfflineLevels.SPACING, so the
 * paths reach from one station to the next.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>Builds the campaign map: a drag area with the five station views of <see cref="QvScrollerOfflineLevels"/>.</summary>
public static class OfflineLevelsMap
{
    private static readonly string[] RuleIconKeys = ["menu.offline.rule_icon_0", "menu.offline.rule_icon_1", "menu.offline.rule_icon_2"];

    public static QvScrollerOfflineLevels build(Transform parent, Vector2 size, IOfflineInfoPanelView? card = null)
    {
        var area = UiKit.Node("OfflineLevels", parent);
        // a see-through image catches the drags
        area.AddComponent(new Image { Color = new Color(0, 0, 0, 0.01f) });
        UiKit.Rect(area).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var stations = new OfflineLevelStationView[5];
        // The order runs from left to right and must match the initializer below, where index 2 is
        // the middle station.
        string[] names = ["levelLeft2", "levelLeft1", "levelMiddle", "levelRight1", "levelRight2"];
        for (var i = 0; i < 5; i++) stations[i] = station(area.Transform, names[i]);
        // The views and the card are assigned before the component is added, so its Start already
        // finds them.
        var map = area.AddComponent(new QvScrollerOfflineLevels
        {
            levelLeft2 = stations[0],
            levelLeft1 = stations[1],
            levelMiddle = stations[2],
            levelRight1 = stations[3],
            levelRight2 = stations[4],
            infoPanelView = card,
        });
        return map;
    }

    private static OfflineLevelStationView station(Transform parent, string name)
    {
        var root = UiKit.Node(name, parent);
        var rect = UiKit.Rect(root);
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(QvScrollerOfflineLevels.SPACING, 300));
        var view = root.AddComponent<OfflineLevelStationView>();
        view.rect = rect;
        var shadow = UiKit.Box("PathShadow", root.Transform, new Color(0, 0, 0, 0.45f), new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(QvScrollerOfflineLevels.SPACING, 14));
        // With its pivot on the left edge, the bar runs from this station's centre 216 to the
        // right, where the next station stands; the path below does the same.
        shadow.RectTransform.Pivot = new Vector2(0, 0.5f);
        view.pathShadow = shadow.GameObject;
        view.path = UiKit.Box("Path", root.Transform, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(QvScrollerOfflineLevels.SPACING, 12));
        view.path.RectTransform.Pivot = new Vector2(0, 0.5f);

        var badge = UiKit.Node("Badge", root.Transform);
        UiKit.Rect(badge).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
        // The scroller scales this node, so the gold image, the disc and the number grow together
        // while stars, rules and paths keep their size.
        view.badgeContainer = badge.Transform;
        badge.AddComponent(new Image { Texture = UiArt.disc, Color = UiKit.Gold });
        var disc = UiKit.Node("Disc", badge.Transform);
        view.disc = disc.AddComponent(new Image { Texture = UiArt.disc, Color = UiKit.Neutral });
        view.disc.RectTransform.Stretch(6);
        view.levelNumber = UiKit.Node("Number", badge.Transform).AddComponent(new Label { FontSize = 40, Bold = true, Color = UiKit.Text });
        view.levelNumber.RectTransform.Stretch();

        // The x offsets are -40, 0 and 40, and the y offsets -96, -104 and -96.
        for (var k = 0; k < 3; k++)
            view.stars[k] = UiKit.Star("Star" + k, root.Transform, new Vector2(0.5f, 0.5f), new Vector2((k - 1) * 40, -96 + (k == 1 ? -8 : 0)), 38);

        // The index k is the rule's number: updateLevel shows rules[(int)rule], so the icon keys,
        // the colours and this array must keep the same order.
        for (var k = 0; k < 3; k++)
        {
            var icon = UiKit.Node("Rule" + k, root.Transform);
            UiKit.Rect(icon).Place(new Vector2(0.5f, 0.5f), new Vector2((k - 1) * 40, 86), new Vector2(34, 34));
            icon.AddComponent(new Image { Texture = UiArt.disc, Color = Velkas.Rules.RuleColours.InBitOrder[k] });
            UiKit.Node("Letter", icon.Transform).AddComponent(new Label
            {
                Text = UiText.get(RuleIconKeys[k]),
                FontSize = 20,
                Bold = true,
                Color = UiKit.Text,
            }).RectTransform.Stretch();
            view.rules[k] = icon;
        }
        // Both mode badges share one position because updateLevel shows exactly one of them for a
        // level.
        view.turnsBadge = UiKit.TextLabel("TurnsBadge", root.Transform, UiText.get("challenge.menu.turnmode"), 18, new Vector2(0.5f, 0.5f),
            new Vector2(0, 126), new Vector2(200, 26), color: UiKit.Muted).GameObject;
        view.auctionBadge = UiKit.TextLabel("AuctionBadge", root.Transform, UiText.get("challenge.menu.auctionmode"), 18, new Vector2(0.5f, 0.5f),
            new Vector2(0, 126), new Vector2(200, 26), color: UiKit.Gold).GameObject;
        return view;
    }
}
