using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The layer of the players' heads-up pieces with the status line in the bottom-left corner.</summary>
internal static class StatusTextBuilder
{
    public static void Build(TableSceneObjects o)
    {
        o.avatars = new GameObject("avatars", o.hud.Transform);
        o.avatars.AddComponent<RectTransform>().Stretch();
        var status = Child(o.avatars, "StatusText", "", 20, new Color(1f, 0.96f, 0.85f));
        status.RectTransform.Place(new Vector2(0f, 0f), new Vector2(18, 64), new Vector2(340, 60), new Vector2(0f, 0f));
        status.WordWrap = true;
        status.Alignment = TextAlign.TopLeft;
    }
}
