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
        Child(o.reverseUI, "Title", "Direction of play", 20, Color.White).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(340, 30), new Vector2(0.5f, 0f));
        o.reverseLeftButton = SmallButton(o.reverseUI, "reverseLeftButton", "< LEFT", new Vector2(-80, -14));
        o.reverseRightButton = SmallButton(o.reverseUI, "reverseRightButton", "RIGHT >", new Vector2(80, -14));
        o.reverseUI.SetActive(false);
    }
}
