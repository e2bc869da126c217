using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>
/// The tray's two hints: a line under it naming the keys, shown with the tray, and the hint finger over the tokens
/// that the local turn shows after a while without a move (hidden at first).
/// </summary>
internal static class TrayHintsBuilder
{
    public static void Build(TableSceneObjects o)
    {
        var keys = Child(o.hud, "trayKeys", UiText.get("table.hint.keys"), 14, new Color(0.92f, 0.88f, 0.78f));
        keys.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(900, 22), new Vector2(0.5f, 1f));
        keys.WordWrap = false;
        keys.GameObject.SetActive(false);
        o.tokensHolderObject.AddComponent<CompanionVisibility>().companion = keys.GameObject;
        o.trayKeys = keys.GameObject;

        // the finger's place in the scene keeps its name; what it shows lives on the heads-up layer, just above the
        // tokens wherever the window's shape puts them (see TrayHudPlacement), and bobs there
        var hint = new GameObject("fingerHint", o.hud.Transform);
        hint.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -196), new Vector2(BUBBLE_WIDTH, BUBBLE_HEIGHT), new Vector2(0.5f, 1f));
        var bubble = new GameObject("bubble", hint.Transform);
        bubble.AddComponent(new Image { Color = new Color(0.98f, 0.85f, 0.3f, 0.95f) }).RectTransform
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BUBBLE_WIDTH, BUBBLE_HEIGHT));
        Child(bubble, "Text", UiText.get("table.hint.finger"), 17, new Color(0.12f, 0.08f, 0.02f)).Bold = true;
        bubble.AddComponent(new Bob { amplitude = BOB });
        hint.SetActive(false);
        o.finger.AddComponent<CompanionVisibility>().companion = hint;
        o.fingerHint = hint;
    }

    public const float BUBBLE_WIDTH = 580, BUBBLE_HEIGHT = 32, BOB = 3;

    /// <summary>Above a token's centre, the top of its die as the tokens camera sees it (the die's far upper edge).</summary>
    public static readonly Vector3 TOKEN_TOP = new(0, 0.95f, -0.45f);
}

/// <summary>Moves a heads-up element up and down around where it was placed, so that the eye catches it.</summary>
public sealed class Bob : Component
{
    public float amplitude = 6f, speed = 6f;
    private Vector2 home;
    private bool placed;
    private float t;

    protected override void OnEnable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        if (!placed) home = rt.AnchoredPosition;
        placed = true;
        t = 0;
    }

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !placed) return;
        t += Time.DeltaTime;
        rt.AnchoredPosition = home + new Vector2(0, amplitude * MathF.Sin(t * speed));
    }
}
