using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>The parts several popup templates are built from: anchors, the title, the text, the question card and the goal rows.</summary>
public static class PopupLayout
{
    public static readonly Vector2 Top = new(0.5f, 0f), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 1f);

    public static Label title(GameObject card, float width, string text = "") =>
        UiKit.TextLabel("Title", card.Transform, text, 34, Top, new Vector2(0, 22), new Vector2(width - 40, 48), color: UiKit.Gold, bold: true);

    public static Label body(GameObject card, Vector2 position, Vector2 size, float font = 26, string text = "") =>
        UiKit.TextLabel("Description", card.Transform, text, font, Top, position, size);

    /// <summary>Title, text and an OK and a Cancel button, in the fields every two-button popup shares.</summary>
    public static (GameObject root, Label title, Label text, Button ok, Label okCaption, Button cancel, Label cancelCaption) question(Transform? parent, string name)
    {
        var (root, card) = UiKit.PopupFrame(name, parent, new Vector2(660, 350));
        var t = title(card, 660);
        var d = body(card, new Vector2(0, 86), new Vector2(600, 150));
        var (ok, okCaption) = UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 66));
        var (cancel, cancelCaption) = UiKit.CaptionButton("CancelButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 66));
        return (root, t, d, ok, okCaption, cancel, cancelCaption);
    }

    /// <summary>Three goal rows, each with its star on and off: the goals sheet and the offline results.</summary>
    public static (GameObject root, GameObject card, GameObject[] on, GameObject[] off, Label[] goals) goalRows(Transform? parent, string name, string titleKey)
    {
        var (root, card) = UiKit.PopupFrame(name, parent, new Vector2(700, 420));
        title(card, 700, UiText.get(titleKey));
        var on = new GameObject[3];
        var off = new GameObject[3];
        var goals = new Label[3];
        for (var k = 0; k < 3; k++)
        {
            var y = 92 + k * 76;
            UiKit.Box("Row" + k, card.Transform, UiKit.Inset, Top, new Vector2(0, y), new Vector2(640, 64));
            var star = UiKit.Star("Star" + k, card.Transform, Top, new Vector2(-280, y + 4), 56);
            off[k] = star.Transform.Children[0].GameObject;
            on[k] = star.Transform.Children[1].GameObject;
            goals[k] = UiKit.TextLabel("Goal" + k, card.Transform, "", 24, Top, new Vector2(40, y), new Vector2(540, 64), TextAlign.Left);
        }
        return (root, card, on, off, goals);
    }
}
