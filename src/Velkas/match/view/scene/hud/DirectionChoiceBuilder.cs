/*
 * Builds a panel at the centre of the heads-up layer with a localized title and two buttons, then
 * hands the panel and both buttons over through the fields of TableSceneObjects; no click handler
 * is attached here.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The panel on which the local seat chooses the direction of play, left or right; hidden at first.</summary>
internal static class DirectionChoiceBuilder
{
    public static void Build(TableSceneObjects o)
    {
        o.reverseUI = new GameObject("reverseUI", o.hud.Transform);
        o.reverseUI.AddComponent(new Panel()).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 120));
        Localized(Child(o.reverseUI, "Title", "", 20, Color.White), "table.direction_title").RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(340, 30), new Vector2(0.5f, 0f));
        // The offsets -80 and 80 mirror each other about the middle, so a change to one needs the
        // same change to the other.
        o.reverseLeftButton = Localized(SmallButton(o.reverseUI, "reverseLeftButton", "", new Vector2(-80, -14)), "table.direction_left");
        o.reverseRightButton = Localized(SmallButton(o.reverseUI, "reverseRightButton", "", new Vector2(80, -14)), "table.direction_right");
        o.reverseUI.SetActive(false);
    }
}
