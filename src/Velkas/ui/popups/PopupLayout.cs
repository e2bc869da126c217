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

    /// <summary>The texts and buttons of a two-button question.</summary>
    public readonly record struct QuestionParts(Label title, Label text, Button ok, Label okCaption, Button cancel, Label cancelCaption);

    /// <summary>A two-button question card named after <typeparamref name="T"/>, whose component <paramref name="bind"/> gets the card's texts and buttons.</summary>
    public static GameObject question<T>(Transform? parent, Action<T, QuestionParts> bind) where T : Component, new()
    {
        var (root, card) = UiKit.PopupFrame(typeof(T).Name, parent, new Vector2(660, 350));
        var popup = root.AddComponent<T>();
        var t = title(card, 660);
        var d = body(card, new Vector2(0, 86), new Vector2(600, 150));
        var (ok, okCaption) = UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 66));
        var (cancel, cancelCaption) = UiKit.CaptionButton("CancelButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 66));
        bind(popup, new QuestionParts(t, d, ok, okCaption, cancel, cancelCaption));
        return root;
    }

    /// <summary>The stars, goal texts and button of a goal sheet.</summary>
    public readonly record struct GoalParts(GameObject[] on, GameObject[] off, Label[] goals, Button button);

    /// <summary>
    /// Three goal rows, each with its star on and off, and one button, on a card named after <typeparamref name="T"/>:
    /// the goals sheet and the offline results. <paramref name="bind"/> hands the parts to the component.
    /// </summary>
    public static GameObject goalSheet<T>(Transform? parent, string titleKey, string buttonName, string captionKey, float buttonWidth,
        Action<T, GoalParts> bind) where T : Component, new()
    {
        var (root, card) = UiKit.PopupFrame(typeof(T).Name, parent, new Vector2(700, 420));
        var popup = root.AddComponent<T>();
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
        var (button, caption) = UiKit.CaptionButton(buttonName, card.Transform, UiKit.Ok, Bottom, new Vector2(0, -24), new Vector2(buttonWidth, 64));
        caption.Text = UiText.get(captionKey);
        bind(popup, new GoalParts(on, off, goals, button));
        return root;
    }
}
