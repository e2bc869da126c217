using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>
/// The tutorial's bubble in the free corner left of the table, where it covers no seat, bid, die or token, with the line
/// that asks for a tap, and the dimming overlay some steps show behind it; both hidden at first.
/// </summary>
public static class TutorialBubbleBuilder
{
    public const string BUBBLE = "tutorialBubble", MASK = "tutorialMask";
    public const string TOUCH_HINT_KEY = "howto.touch_hint";

    public static TutorialUIBubble Build(TableSceneObjects o, Func<string, string> texts)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(texts);
        var mask = new GameObject(MASK, o.hud.Transform);
        mask.AddComponent(new Panel { Color = new Color(0f, 0f, 0f, 0.45f) }).RectTransform.Stretch();
        mask.SetActive(false);

        var go = new GameObject(BUBBLE, o.hud.Transform);
        go.AddComponent(new Panel { Color = new Color(0.09f, 0.1f, 0.16f, 0.93f) }).RectTransform
            .Place(Vector2.Zero, new Vector2(16, 66), new Vector2(356, 264), Vector2.Zero);
        var bubble = go.AddComponent(new TutorialUIBubble());
        var text = Child(go, "Text", "", 20, Color.White);
        text.WordWrap = true;
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(326, 214), new Vector2(0.5f, 0f));
        bubble.description = text;
        var hint = Child(go, "TouchHint", texts(TOUCH_HINT_KEY), 15, new Color(1f, 0.85f, 0.35f, 1f));
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(336, 22), new Vector2(0.5f, 1f));
        bubble.touchHint = hint;
        hint.GameObject.SetActive(false);
        go.SetActive(false);
        return bubble;
    }
}
