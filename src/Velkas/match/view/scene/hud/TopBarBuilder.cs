using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>
/// The bar along the top of the screen: the leave button, the dice on the table, lives and goals, the prize bars
/// of either mode, the rules sheet's button, and the connection and spectator counters of an online table.
/// </summary>
internal static class TopBarBuilder
{
    public static void Build(TableSceneObjects o)
    {
        var bar = new GameObject("TopBar", o.hud.Transform);
        // the bar spans the window's width and hides the dice that fly past it; its pieces keep to its left end
        var barRect = bar.AddComponent(new Image { Color = new Color(0.07f, 0.055f, 0.05f) }).RectTransform;
        barRect.AnchorMin = Vector2.Zero;
        barRect.AnchorMax = new Vector2(1f, 0f);
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.AnchoredPosition = Vector2.Zero;
        barRect.SizeDelta = new Vector2(0, 54);

        var back = new GameObject("backButton", bar.Transform);
        back.AddComponent(new Image { Color = new Color(0.75f, 0.2f, 0.18f) }).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(96, 38), new Vector2(0f, 0.5f));
        o.backButton = back.AddComponent<Button>();
        Localized(Child(back, "Text", "", 18, Color.White), "table.leave");

        var dice = new GameObject("tableDice", bar.Transform);
        dice.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.08f) }).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(124, 0), new Vector2(118, 38), new Vector2(0f, 0.5f));
        Localized(Child(dice, "Icon", "", 14, new Color(0.9f, 0.85f, 0.7f)), "table.dice").RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(44, 30), new Vector2(0f, 0.5f));
        o.tableDiceUI = Child(dice, "tableDiceUI", "x0", 24, Color.White);
        o.tableDiceUI.Bold = true;
        o.tableDiceUI.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(64, 30), new Vector2(1f, 0.5f));

        o.heartContainer = Localized(Pill(bar, "heartContainer", "", new Vector2(256, 0), new Color(0.85f, 0.25f, 0.3f, 0.9f)), "table.lives");
        o.starsButton = Localized(Pill(bar, "starsButton", "", new Vector2(352, 0), new Color(0.95f, 0.75f, 0.2f, 0.9f)), "table.goals");
        o.challengesButton = o.starsButton.AddComponent<Button>();

        TurnsPrizeBarBuilder.Build(o, bar);
        AuctionPrizeBarBuilder.Build(o, bar);

        // the rules sheet of the table's mode, at the bar's right end
        var rules = Pill(bar, "rulesButton", "?", Vector2.Zero, new Color(0.25f, 0.5f, 0.85f, 0.9f));
        rules.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(46, 38), new Vector2(1f, 0.5f));
        o.rulesButton = rules.AddComponent<Button>();
        o.spectatorsButton = Pill(bar, "spectatorsButton", "0", new Vector2(1020, 0), new Color(0.4f, 0.5f, 0.8f, 0.85f));
        o.spectatorsButton.SetActive(false);
    }
}
