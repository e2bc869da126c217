/*
 * Builds the menu's objects in code. A panel or die picture is a new node under the given parent
 * that gets an Image and is then placed by anchor, position and size. The back button is made by
 * button, which in turn builds on panel, and the pictures come from MenuArt's cached textures. No
 * state is kept here, so a caller that wants to change an element later must hold on to the
 * returned component.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>The menu's building blocks: rounded panels, buttons and texts, all texts by localisation key.</summary>
public static class MenuKit
{
    /// <summary>A menu screen: a node that fills the canvas.</summary>
    public static GameObject section(Transform canvas, string name)
    {
        var root = UiKit.Node(name, canvas);
        UiKit.Rect(root).Stretch();
        return root;
    }

    /// <summary>The screen's way back, at the top left: it sends the menu's Back.</summary>
    public static void backButton(Transform parent, Action<string> send) =>
        button("BackButton", parent, TopLeft, new Vector2(24, 20), new Vector2(150, 56), UiKit.Inset, "menu.title.back",
            () => send(MainMenuGraph.BACK), 24);

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so (0.5, 1) is the bottom
    /// centre.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0), Middle = new(0.5f, 0.5f),
        Bottom = new(0.5f, 1), BottomRight = new(1, 1), BottomLeft = new(0, 1);

    public static string T(string key) => UiText.get(key);

    /// <summary>
    /// The size is cut to whole pixels for the texture, and each side must be at least 2, because
    /// the radius is clamped between 1 and half the shorter side. Panels of equal size and radius
    /// share one white texture, so recolour through the Image, not the pixels.
    /// </summary>
    public static Image panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, int radius = 18)
    {
        var go = UiKit.Node(name, parent);
        var image = go.AddComponent(new Image { Texture = MenuArt.rounded((int)size.X, (int)size.Y, radius), Color = color });
        UiKit.Rect(go).Place(anchor, position, size);
        return image;
    }

    public static (Button button, Label caption) button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string captionKey, Action? onClick, float fontSize = 26)
    {
        // A third of the height, capped at 16: a height of 56 gives 18 and so 16, a height of 30
        // gives 10.
        var image = panel(name, parent, anchor, position, size, color, Math.Min(16, (int)size.Y / 3));
        var b = image.GameObject.AddComponent<Button>();
        var caption = UiKit.Node("Caption", image.Transform).AddComponent(new Label
        {
            Text = captionKey.Length == 0 ? "" : T(captionKey),
            FontSize = fontSize,
            Bold = true,
            Color = UiKit.Text,
        });
        caption.RectTransform.Stretch(6);
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return (b, caption);
    }

    public static Label text(string name, Transform parent, string textKeyOrEmpty, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center) =>
        UiKit.TextLabel(name, parent, textKeyOrEmpty.Length == 0 ? "" : T(textKeyOrEmpty), fontSize, anchor, position, size, align, color, bold);

    /// <summary>A die picture of <paramref name="pips"/> (0: a blank face).</summary>
    public static Image die(string name, Transform parent, int pips, Vector2 anchor, Vector2 position, float size, Color? tint = null)
    {
        var go = UiKit.Node(name, parent);
        // Takes a count of pips, so a face numbered from 0 needs 1 added first.
        var image = go.AddComponent(new Image { Texture = MenuArt.dieFace(pips), Color = tint ?? Color.White });
        UiKit.Rect(go).Place(anchor, position, new Vector2(size, size));
        return image;
    }
}
