/*
 * Builds the strip of three prize labels in the top bar and stores the strip, its labels and its
 * button in TableSceneObjects. TopBarBuilder calls it for every table, next to the auction strip,
 * so it starts hidden and has to be activated where it applies.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The top bar's prizes of a turns-mode table (first place, its coins, second place); a tap lists them all.</summary>
internal static class TurnsPrizeBarBuilder
{
    public static void Build(TableSceneObjects o, GameObject bar)
    {
        o.turnsTopBar = new GameObject("turnsTopBar", bar.Transform);
        o.turnsTopBar.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.06f) }).RectTransform
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 42));
        o.turns1stPlacePrize = Child(o.turnsTopBar, "turns1stPlacePrize", "0", 20, new Color(1f, 0.85f, 0.35f));
        // The three labels, each 130 wide, span x = 10 to 140, 145 to 275 and 280 to 410 of the
        // 420, with gaps of 5 between them.
        o.turns1stPlacePrize.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(130, 36), new Vector2(0f, 0.5f));
        o.turns1stPlacePrizeCoins = Child(o.turnsTopBar, "turns1stPlacePrizeCoins", "0", 20, Color.White);
        o.turns1stPlacePrizeCoins.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 36));
        o.turns2ndPlacePrize = Child(o.turnsTopBar, "turns2ndPlacePrize", "0", 20, new Color(0.8f, 0.82f, 0.9f));
        o.turns2ndPlacePrize.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(130, 36), new Vector2(1f, 0.5f));
        o.turnsPrizeListButton = o.turnsTopBar.AddComponent<Button>();
        o.turnsTopBar.SetActive(false);
    }
}
