/*
 * Builds the auction pot display under the given bar and stores its objects in the
 * TableSceneObjects passed in, which is how other code reaches them. The bar is left inactive, so
 * it has to be activated before it shows.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The top bar's pot of an auction-mode table and its coins; a tap lists the prizes.</summary>
internal static class AuctionPrizeBarBuilder
{
    public static void Build(TableSceneObjects o, GameObject bar)
    {
        o.auctionTopBar = new GameObject("auctionTopBar", bar.Transform);
        o.auctionTopBar.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.06f) }).RectTransform
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 42));
        // Pot and coins split the 300-wide bar: with a 10 margin and 140 width each, they cover 10
        // to 150 and 150 to 290, meeting without overlap.
        o.auctionTablePot = Child(o.auctionTopBar, "auctionTablePot", "0", 20, new Color(1f, 0.85f, 0.35f));
        o.auctionTablePot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(140, 36), new Vector2(0f, 0.5f));
        o.auctionTablePotCoins = Child(o.auctionTopBar, "auctionTablePotCoins", "0", 20, Color.White);
        o.auctionTablePotCoins.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(140, 36), new Vector2(1f, 0.5f));
        o.autionPrizeListButton = o.auctionTopBar.AddComponent<Button>();
        o.auctionTopBar.SetActive(false);
    }
}
