using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>A question with an OK and a Cancel button.</summary>
public class PopUpConfirm : Component, IPopUpConfirm
{
    public Label? confirm_description;
    public Label? confirm_title;
    public Label? confirm_button_caption_ok;
    public Label? confirm_button_caption_cancel;
    public Button? confirm_button_ok;
    public Button? confirm_button_cancel;
    public Action? onOk { get; set; }
    public Action? onCancel { get; set; }

    [PopupTemplate(PopupIndex.CONFIRM)]
    public static GameObject template(Transform? parent) => question<PopUpConfirm>(parent, (p, q) =>
        (p.confirm_title, p.confirm_description, p.confirm_button_ok, p.confirm_button_caption_ok, p.confirm_button_cancel, p.confirm_button_caption_cancel) =
        (q.title, q.text, q.ok, q.okCaption, q.cancel, q.cancelCaption));

    public void setup(string title, string content, string okCaption, string cancelCaption)
    {
        UiKit.setText(confirm_title, title);
        UiKit.setText(confirm_description, content);
        UiKit.setText(confirm_button_caption_ok, okCaption);
        UiKit.setText(confirm_button_caption_cancel, cancelCaption);
        confirm_button_ok?.OnClick.AddListener(OnButtonOKClick);
        confirm_button_cancel?.OnClick.AddListener(OnButtonCancelClick);
    }

    public void OnButtonOKClick() => PopupButtons.close(onOk);

    public void OnButtonCancelClick() => PopupButtons.close(onCancel);
}
