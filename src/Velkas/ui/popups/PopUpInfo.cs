/*
 * Shows a title, a message and one button. The template builds the card with its texts still to be
 * filled; setup writes them and connects the button. A click and the Enter keys both go through
 * OnButtonClick, which closes the popup with onOk.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>A message with one button; Return or keypad Enter count as its click.</summary>
public class PopUpInfo : Component, IPopUpInfo
{
    public Label? information_description;
    public Label? information_title;
    public Label? information_button_caption;
    public Button? information_button;
    public Action? onOk { get; set; }

    /// <summary>
    /// Lets the first click or key press through and stops the rest, so onOk is not handed over
    /// twice.
    /// </summary>
    private bool clicked;

    [PopupTemplate(PopupIndex.INFO)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpInfo", parent, new Vector2(620, 330));
        var popup = root.AddComponent<PopUpInfo>();
        popup.information_title = title(card, 620);
        popup.information_description = body(card, new Vector2(0, 86), new Vector2(560, 130));
        (popup.information_button, popup.information_button_caption) =
            UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(0, -26), new Vector2(240, 66));
        return root;
    }

    public void setup(string title, string content, string caption)
    {
        UiKit.setText(information_title, title);
        UiKit.setText(information_description, content);
        UiKit.setText(information_button_caption, caption);
        information_button?.OnClick.AddListener(OnButtonClick);
    }

    public void OnButtonClick()
    {
        if (clicked) return;
        clicked = true;
        // onOk is read at the click, so it may be assigned after setup; the flag is already set if
        // closing leads back here.
        PopupButtons.close(onOk);
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Enter) || Input.GetKeyUp(Key.KeypadEnter)) OnButtonClick();
    }
}
