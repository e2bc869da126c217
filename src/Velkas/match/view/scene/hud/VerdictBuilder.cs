using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The banner under the reveal counter that says who was proved wrong and who loses or wins a die; hidden at first.</summary>
internal static class VerdictBuilder
{
    public static void Build(TableSceneObjects o)
    {
        o.verdict = new GameObject("verdict", o.hud.Transform);
        o.verdict.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.08f, 0.88f) }).RectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, -108), new Vector2(560, 70));
        var text = Child(o.verdict, "Text", "", 20, new Color(1f, 0.95f, 0.8f));
        text.WordWrap = true;
        text.Alignment = TextAlign.Center;
        o.verdict.AddComponent<TimedHide>();
        o.verdict.SetActive(false);
    }
}

/// <summary>Hides its object once <see cref="secondsLeft"/> run out; zero or less keeps it up.</summary>
public sealed class TimedHide : Component
{
    public float secondsLeft;

    protected override void Update()
    {
        if (secondsLeft <= 0) return;
        secondsLeft -= Time.DeltaTime;
        if (secondsLeft <= 0) GameObject.SetActive(false);
    }
}
