/*
 * Builds, in code, the objects that the flying opponent token and the reveal counter show
 * themselves with. Both public attach overloads collect a token, a heads-up canvas object and a
 * camera, then hand them to the private attach. That one dresses the token first and then builds
 * the counter panel, using the token's label as the sign that the work is already done. The
 * finished counter goes back to the overload, which stores it on its own scene object or view.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>Gives a built table the look of its effects: the flying opponent token and the reveal counter panel.</summary>
public static class TableEffectsSetup
{
    public static void attach(TableSceneObjects o)
    {
        ArgumentNullException.ThrowIfNull(o);
        // A null result means the token was dressed earlier, so the stored counter is kept instead
        // of being overwritten with null.
        if (attach(o.flyingOpponentToken, o.hud, o.mainCamera) is { } counter) o.revealCounter = counter;
    }

    /// <summary>The same from a match view and the table's heads-up canvas; runs once per table.</summary>
    public static void attach(GameView v)
    {
        ArgumentNullException.ThrowIfNull(v);
        var hud = EngineObject.FindObjectsOfType<Canvas>().FirstOrDefault(c => c.GameObject.Name == "HUD")?.GameObject;
        // Leaving before anything is built keeps the token unmarked, so a later call can still
        // attach once the canvas and token exist.
        if (hud is null || v.flyingOpponentToken is null) return;
        if (attach(v.flyingOpponentToken, hud, Camera.Main) is { } counter) v.revealCounter = counter;
    }

    /// <summary>The reveal counter made for the table; none when the effects were attached before.</summary>
    private static RevealDiceCounter? attach(FlyingOpponentToken token, GameObject hud, Camera? mainCamera)
    {
        // flyingToken sets the label, so this test must come before it. revealCounter has no guard
        // of its own and would add a second panel.
        if (token.label is not null) return null;
        flyingToken(token, hud, mainCamera);
        return revealCounter(hud);
    }

    /// <summary>
    /// Adds the coin and its rim under the token in the scene, and the bid label under the canvas,
    /// then gives the token its references to the label parts.
    /// </summary>
    private static void flyingToken(FlyingOpponentToken token, GameObject hud, Camera? mainCamera)
    {
        var coin = new GameObject("coin", token.Transform);
        var m = new Material(new Color(0.93f, 0.9f, 0.84f));
        m.SetFloat("_Glossiness", 0.6f);
        coin.AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Cylinder(1.05f, 0.3f, 40), SharedMaterial = m });
        // The scale takes the cylinder's 1.05 to 1.365, which meets the 1.37 of the torus below.
        // The rim is a sibling of the coin and is not scaled with it, so change these numbers
        // together.
        coin.Transform.LocalScale = new Vector3(1.3f);
        var rim = new GameObject("edge", token.Transform);
        rim.AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Torus(1.37f, 0.14f, 40, 8), SharedMaterial = new Material(new Color(0.55f, 0.32f, 0.16f)) });

        var label = new GameObject("flyingTokenBid", hud.Transform);
        label.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(90, 34));
        // The label is a child of the canvas and does not inherit the token's movement; the anchor
        // gets the token as its target for that.
        label.AddComponent(new WorldAnchor { target = token.Transform, camera = mainCamera, offset = new Vector3(0, 0.5f, 0) });
        var entry = label.AddComponent<BidEntryUI>();
        var amount = new GameObject("amount", label.Transform);
        entry.amountText = amount.AddComponent(new Label { FontSize = 30, Color = new Color(0.1f, 0.08f, 0.06f), Bold = true, WordWrap = false, Alignment = TextAlign.Center });
        entry.amountText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-16, 0), new Vector2(44, 34));
        var face = new GameObject("face", label.Transform);
        face.AddComponent(new Image { Color = new Color(0.55f, 0.32f, 0.16f) })
            .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(28, 28));
        token.faceText = new GameObject("number", face.Transform).AddComponent(new Label
        {
            FontSize = 22, Bold = true, Color = Color.White, WordWrap = false, Alignment = TextAlign.Center,
        });
        token.faceText.RectTransform.Stretch();
        token.entry = entry;
        // This assignment is what marks the token as dressed for the check in attach.
        token.label = label;
        // Hidden at first, because neither the amount nor the number has a text yet.
        label.SetActive(false);
    }

    /// <summary>A panel at the top of the screen: "current / total", the bid's die, a fill that follows the count.</summary>
    private static RevealDiceCounter revealCounter(GameObject hud)
    {
        var panel = new GameObject("RevealCounter", hud.Transform);
        panel.AddComponent(new Image { Color = new Color(0.08f, 0.07f, 0.06f, 0.82f) })
            .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(300, 70));
        var fill = new GameObject("Gradient", panel.Transform);
        fill.AddComponent(new Image { Color = new Color(0.95f, 0.75f, 0.25f, 0.5f), FillAmount = 0, FillMethod = FillMethod.Horizontal })
            .RectTransform.Stretch();
        // Adds one centred label to the panel; only the horizontal position, text and size differ
        // between the three calls.
        Label text(string name, string value, Vector2 pos, float size)
        {
            var go = new GameObject(name, panel.Transform);
            var l = go.AddComponent(new Label { Text = value, FontSize = size, Bold = true, WordWrap = false, Alignment = TextAlign.Center });
            l.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(90, 60));
            return l;
        }
        // The returned labels are dropped and no reference reaches the counter from here, so the
        // object names are what tells these children apart. Keep them stable.
        text("CounterCurrent", "0", new Vector2(-80, 0), 40);
        text("Slash", "/", new Vector2(-30, 0), 34);
        text("CounterTotal", "0", new Vector2(20, 0), 40);
        for (int f = 0; f < 6; f++)
        {
            // the bid's face as on the bid entries: its number on a white die
            var die = new GameObject("Die" + (f + 1), panel.Transform);
            // All six dice lie on the same spot, 100 to the right of the middle, and start
            // inactive, so just one should be switched on at a time.
            die.AddComponent(new Image { Color = new Color(0.97f, 0.95f, 0.9f) })
                .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(46, 46));
            var pip = new GameObject("face", die.Transform);
            pip.AddComponent(new Label { Text = (f + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), FontSize = 34,
                Bold = true, Color = new Color(0.1f, 0.08f, 0.06f), WordWrap = false, Alignment = TextAlign.Center }).RectTransform.Stretch();
            die.SetActive(false);
        }
        var glow = new GameObject("Glow", panel.Transform);
        glow.AddComponent(new Image { Color = new Color(0.6f, 1f, 0.6f, 0.25f) }).RectTransform.Stretch();
        glow.SetActive(false);
        // Added after all the children, so the whole panel already exists when the component
        // arrives.
        var counter = panel.AddComponent<RevealDiceCounter>();
        panel.SetActive(false);
        return counter;
    }
}
