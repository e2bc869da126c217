using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The banner at the top of the table while the local seat waits for the others to decide; hidden at first.</summary>
internal static class WaitForOthersBuilder
{
    public static void Build(TableSceneObjects o)
    {
        o.waitForOthers = new GameObject("waitForOthers", o.hud.Transform);
        o.waitForOthers.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.08f, 0.8f) }).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(420, 44), new Vector2(0.5f, 1f));
        Localized(Child(o.waitForOthers, "Text", "", 20, Color.White), "table.waiting_for_others");
        o.waitForOthers.SetActive(false);
    }
}
