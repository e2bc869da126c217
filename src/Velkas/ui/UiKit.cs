/*
 * Holds the shared palette and builds plain UI objects from it in code. The builders create a
 * child through Node, add its image or label, and then position its rectangle against the parent
 * with an anchor, a position and a size. They return the component or object a caller goes on to
 * change, and keep no reference themselves. The small helpers at the end accept null, so screens
 * can pass parts they have not built.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>The look of the interface: one palette and the few builders every popup and screen is made of.</summary>
public static class UiKit
{
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Card = Color.FromHex("#1E2A38");
    /// <summary>
    /// Equal to Gold but a separate field, so changing one leaves the other as it is.
    /// </summary>
    public static readonly Color CardEdge = Color.FromHex("#F2C14E");
    public static readonly Color Inset = Color.FromHex("#2B3A4D");
    public static readonly Color Text = Color.FromHex("#F4F1E8");
    public static readonly Color Muted = Color.FromHex("#A9B4C2");
    public static readonly Color Gold = Color.FromHex("#F2C14E");
    public static readonly Color Ok = Color.FromHex("#2E7D32");
    public static readonly Color Cancel = Color.FromHex("#8E3B46");
    public static readonly Color Neutral = Color.FromHex("#3D5A80");
    public static readonly Color Own = Color.FromHex("#EEF970");

    /// <summary>A UI object under <paramref name="parent"/> with a rectangle.</summary>
    public static GameObject Node(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>
    /// Adds the rectangle when the object lacks one, so it also works on objects not made by Node.
    /// </summary>
    public static RectTransform Rect(GameObject go) => go.GetOrAddComponent<RectTransform>();

    /// <summary>The root of a popup: a dimmed full-screen backdrop that swallows the pointer, with a bordered card in the middle.</summary>
    public static (GameObject root, GameObject card) PopupFrame(string name, Transform? parent, Vector2 size)
    {
        var root = new GameObject(name, parent);
        root.AddComponent(new Image { Color = Backdrop }).RectTransform.Stretch();
        var edge = Node("Edge", root.Transform);
        edge.AddComponent(new Image { Color = CardEdge });
        // The edge is 6 units larger than the requested size and the card is inset by 3 on each
        // side, so the card itself keeps that size: 400 by 300 gives an edge of 406 by 306.
        Rect(edge).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(6, 6));
        var card = Node("Card", edge.Transform);
        card.AddComponent(new Image { Color = Card });
        Rect(card).Stretch(3);
        // Content belongs under the card; showing, hiding or removing the popup goes through the
        // root, which holds the backdrop too.
        return (root, card);
    }

    public static Image Box(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Node(name, parent);
        var image = go.AddComponent(new Image { Color = color });
        Rect(go).Place(anchor, position, size);
        return image;
    }

    /// <summary>
    /// A null colour stands for Text, because a static readonly field cannot be a default parameter
    /// value.
    /// </summary>
    public static Label TextLabel(string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
    {
        var go = Node(name, parent);
        var label = go.AddComponent(new Label { Text = text, FontSize = fontSize, Alignment = align, Color = color ?? Text, Bold = bold });
        Rect(go).Place(anchor, position, size);
        return label;
    }

    /// <summary>A coloured button with a centred caption; returns the button and its caption.</summary>
    public static (Button button, Label caption) CaptionButton(string name, Transform parent, Color color, Vector2 anchor,
        Vector2 position, Vector2 size, float fontSize = 24)
    {
        var go = Node(name, parent);
        go.AddComponent(new Image { Color = color });
        Rect(go).Place(anchor, position, size);
        var button = go.AddComponent<Button>();
        // No text is set here; the caller writes it through the returned label.
        var caption = Node("Caption", go.Transform).AddComponent(new Label { FontSize = fontSize, Bold = true, Color = Text });
        caption.RectTransform.Stretch(4);
        return (button, caption);
    }

    /// <summary>A star place: child 0 the empty star, child 1 the full one.</summary>
    public static GameObject Star(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var star = Node(name, parent);
        Rect(star).Place(anchor, position, new Vector2(size, size));
        var empty = Node("Empty", star.Transform);
        empty.AddComponent(new Image { Texture = UiArt.star, Color = Muted }).RectTransform.Stretch();
        // Full is created after Empty to hold the child order that callers index by. Both use the
        // same white texture and differ only in tint, and neither is hidden here, so an unearned
        // star needs child 1 switched off.
        var full = Node("Full", star.Transform);
        full.AddComponent(new Image { Texture = UiArt.star, Color = Gold }).RectTransform.Stretch();
        return star;
    }

    public static void show(GameObject? go, bool visible) => go?.SetActive(visible);

    /// <summary>
    /// Replaces the text only; colour, size and alignment stay as built.
    /// </summary>
    public static void setText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
