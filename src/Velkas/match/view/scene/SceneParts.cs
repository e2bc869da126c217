using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>The small parts every piece of a table scene is made of: renderers, labels, buttons, dice, bid entries.</summary>
internal static class SceneParts
{
    public static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material) =>
        go.AddComponent(new MeshRenderer { SharedMesh = mesh, SharedMaterial = material });

    /// <summary>A label filling <paramref name="parent"/>.</summary>
    public static Label Child(GameObject parent, string name, string text, float size, Color colour)
    {
        var go = new GameObject(name, parent.Transform);
        var label = go.AddComponent(new Label { Text = text, FontSize = size, Color = colour, WordWrap = false });
        label.RectTransform.Stretch();
        return label;
    }

    /// <summary>The label shows the table's text of <paramref name="key"/>, looked up again when the scene starts.</summary>
    public static Label Localized(Label label, string key)
    {
        label.Text = UiText.get(key);
        label.ShrinkToFit = true;
        label.GameObject.AddComponent(new LocalizedText { key = key, textObj = label });
        return label;
    }

    /// <summary>The label of <paramref name="go"/>, or of its first child with one, shows the table's text of <paramref name="key"/>.</summary>
    public static GameObject Localized(GameObject go, string key)
    {
        if ((go.GetComponent<Label>() ?? go.GetComponentInChildren<Label>(true)) is { } label) Localized(label, key);
        return go;
    }

    public static Button Localized(Button button, string key)
    {
        Localized(button.GameObject, key);
        return button;
    }

    /// <summary>A bold heads-up label that a world anchor places.</summary>
    public static GameObject HudLabel(GameObject hud, string name, string text, float size, Color colour)
    {
        var go = new GameObject(name, hud.Transform);
        var label = go.AddComponent(new Label { Text = text, FontSize = size, Color = colour, Bold = true, WordWrap = false });
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(160, 30));
        return go;
    }

    /// <summary>A bid's amount and die face on the heads-up display, following <paramref name="anchor"/> in the world.</summary>
    public static BidEntryUI BidEntry(GameObject hud, string name, Transform anchor, Camera camera, float size, Vector3? offset = null,
        bool plate = true)
    {
        var go = new GameObject(name, hud.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(80, 30));
        var follow = go.AddComponent<WorldAnchor>();
        follow.target = anchor;
        follow.camera = camera;
        follow.offset = offset ?? Vector3.Zero;
        var entry = go.AddComponent<BidEntryUI>();
        // an entry on a plate is laid out for its size: an older bid's plate and die are smaller
        float k = plate ? size / 22f : 1f;
        if (plate)
        {
            // a dark plate under the amount keeps the white digits readable over a bright seat colour
            var backing = new GameObject("plate", go.Transform);
            backing.AddComponent(new Image { Color = new Color(0.06f, 0.05f, 0.05f, 0.85f) }).RectTransform
                .Place(new Vector2(0.5f, 0.5f), new Vector2(-8 * k, 0), new Vector2(66 * k, 32 * k));
            entry.plate = backing;
        }
        float step = size * 0.62f;
        entry.digit1 = Digit(go, "digit1", size, new Vector2(-21 * k - step, 0));
        entry.digit2 = Digit(go, "digit2", size, new Vector2(-21 * k, 0));
        var times = Child(go, "times", "x", size * 0.6f, Color.White);
        times.Bold = true;
        times.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-6 * k, 1), new Vector2(12, 30));
        entry.timesSymbol = times.GameObject;
        var dieIcon = new GameObject("die", go.Transform);
        dieIcon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(14 * k, 0), new Vector2(26 * k, 26 * k));
        entry.die = dieIcon.AddComponent<DieFaceSwitcher>();
        for (int f = 0; f < 7; f++)
        {
            var face = new GameObject("face" + f, dieIcon.Transform);
            face.AddComponent(new Image { Color = new Color(0.97f, 0.95f, 0.9f) }).RectTransform.Stretch();
            var digit = Child(face, "pips", f < 6 ? (f + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "T", size * 0.8f,
                new Color(0.08f, 0.08f, 0.1f));
            digit.Bold = true;
            face.SetActive(false);
        }
        entry.setBid(null);
        return entry;
    }

    /// <summary>One digit of a bid entry, its centre <paramref name="x"/> from the entry's centre.</summary>
    private static NumberModelSwitcher Digit(GameObject entry, string name, float size, Vector2 x)
    {
        var label = Child(entry, name, "", size, Color.White);
        label.Bold = true;
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), x, new Vector2(size * 0.7f, 30));
        var digit = label.GameObject.AddComponent<NumberModelSwitcher>();
        digit.digitText = label;
        return digit;
    }

    /// <summary>A coloured box with a bold caption on the top bar, <paramref name="x"/> from its left edge.</summary>
    public static GameObject Pill(GameObject parent, string name, string text, Vector2 x, Color colour)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent(new Image { Color = colour }).RectTransform.Place(new Vector2(0f, 0.5f), x, new Vector2(88, 34), new Vector2(0f, 0.5f));
        Child(go, "Text", text, 16, Color.White).Bold = true;
        return go;
    }

    /// <summary>A button of the right-hand column, <paramref name="row"/> rows up from its bottom.</summary>
    public static GameObject Round(GameObject parent, string name, string text, int row)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent(new Image { Color = new Color(0.08f, 0.08f, 0.1f, 0.75f) }).RectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(0, row * 54), new Vector2(50, 46), new Vector2(0.5f, 0f));
        go.AddComponent<Button>();
        Child(go, "Text", text, 15, Color.White);
        return go;
    }

    /// <summary>A button of a panel, placed from the panel's top.</summary>
    public static Button SmallButton(GameObject parent, string name, string text, Vector2 position)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent(new Image { Color = new Color(0.25f, 0.5f, 0.85f) }).RectTransform
            .Place(new Vector2(0.5f, 1f), position, new Vector2(140, 44), new Vector2(0.5f, 1f));
        Child(go, "Text", text, 18, Color.White);
        return go.AddComponent<Button>();
    }

    private static Mesh? revealRing;

    // one ring for every die; it is unlit, so on a software GL (which handles every vertex on the CPU, and a reveal
    // shows up to 25 rings) four sides round its thin tube draw the same picture as six
    private static Mesh RevealRing => revealRing ??= GraphicsQuality.Current.ReducedFill
        ? MeshBuilder.Torus(0.78f, 0.06f, 24, 4)
        : MeshBuilder.Torus(0.78f, 0.06f, 32, 6);

    /// <summary>A die of the table in <paramref name="costume"/>, with its pop animation and its reveal ring.</summary>
    public static GameObject Die(string name, Transform parent, byte costume)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new MeshRenderer { SharedMesh = DieMeshes.dice_one_mesh, SharedMaterial = DieAtlas.material });
        go.Transform.LocalScale = new Vector3(TableSceneBuilder.DIE_SCALE);
        var setup = go.AddComponent<DieSetup>();
        setup.reloadCostumeIndex = costume;
        DieCostumeEffects.attach(setup);
        var view = go.AddComponent<DieView>();
        view.dieCostume = costume;
        var pop = go.AddComponent<Animator>();
        pop.AddClip(new AnimationClip(DieView.SCALE_CLIP, 0.35f, (g, t) =>
            g.Transform.LocalScale = new Vector3(TableSceneBuilder.DIE_SCALE * (1f + 0.35f * MathF.Sin(t * MathF.PI)))));
        var reveal = new GameObject("revealEffect", go.Transform);
        Renderer(reveal, RevealRing, new Material(new Color(0.35f, 1f, 0.45f)) { Lit = false });
        reveal.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        reveal.SetActive(false);
        view.revealEffect = reveal;
        return go;
    }
}
