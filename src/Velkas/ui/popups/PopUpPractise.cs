/*
 * Offers three table sizes and a cancel button, and reports the choice through callbacks. The
 * template wires the buttons to the popup's handlers, which read onOk and onCancel only when
 * clicked, so the callbacks may be assigned after the popup is built.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// A choice among practice options, the size of the table the set-up starts from; each option button of the
/// template carries its number.
/// </summary>
public class PopUpPractise : Component, IPopUpPractise
{
    public Action<int>? onOk { get; set; }
    public Action? onCancel { get; set; }

    [PopupTemplate(PopupIndex.PRACTISE)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpPractise", parent, new Vector2(620, 330));
        var popup = root.AddComponent<PopUpPractise>();
        title(card, 620, UiText.get("menu.practice.title"));
        string[] options = ["menu.practice.size_small", "menu.practice.size_medium", "menu.practice.size_full"];
        for (var i = 0; i < options.Length; i++)
        {
            // A for loop has one shared variable, which is 3 by the time a button is clicked; the
            // copy lets each handler pass its own 0, 1 or 2.
            var option = i;
            // Offsets are -196, 0 and 196, so buttons 180 wide stand 16 apart.
            var (b, caption) = UiKit.CaptionButton("Option" + i, card.Transform, UiKit.Neutral, Top, new Vector2((i - 1) * 196, 110), new Vector2(180, 80));
            caption.Text = UiText.get(options[i]);
            b.OnClick.AddListener(() => popup.OnButtonOKClick(option));
        }
        var (cancel, cancelCaption) = UiKit.CaptionButton("CancelButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(0, -24), new Vector2(240, 62));
        cancelCaption.Text = UiText.get("generic.buttons.cancel");
        cancel.OnClick.AddListener(popup.OnButtonCancelClick);
        return root;
    }

    public void setup()
    {
    }

    public void OnButtonOKClick(int option) => PopupButtons.close(onOk, option);

    public void OnButtonCancelClick() => PopupButtons.close(onCancel);
}
