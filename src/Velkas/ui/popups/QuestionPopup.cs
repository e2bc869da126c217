using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// A question card with a title, a text, an OK and a Cancel button: the confirmation and the two questions
/// that share its fields. Each button plays the closing sound, closes the popup and then runs the answer.
/// </summary>
public abstract class QuestionPopup : Component
{
    public Label? confirm_description;
    public Label? confirm_title;
    public Label? confirm_button_caption_ok;
    public Label? confirm_button_caption_cancel;
    public Button? confirm_button_ok;
    public Button? confirm_button_cancel;
    public Action? onOk { get; set; }
    public Action? onCancel { get; set; }

    /// <summary>The question card named after <typeparamref name="T"/>, its parts in the fields.</summary>
    protected static GameObject card<T>(Transform? parent) where T : QuestionPopup, new() => question<T>(parent, (p, q) =>
        (p.confirm_title, p.confirm_description, p.confirm_button_ok, p.confirm_button_caption_ok, p.confirm_button_cancel, p.confirm_button_caption_cancel) =
        (q.title, q.text, q.ok, q.okCaption, q.cancel, q.cancelCaption));

    /// <summary>Sets the four texts and binds the buttons to <see cref="OnButtonOKClick"/> and <see cref="OnButtonCancelClick"/>.</summary>
    protected void show(string title, string content, string okCaption, string cancelCaption)
    {
        UiKit.setText(confirm_title, title);
        UiKit.setText(confirm_description, content);
        UiKit.setText(confirm_button_caption_ok, okCaption);
        UiKit.setText(confirm_button_caption_cancel, cancelCaption);
        confirm_button_ok?.OnClick.AddListener(OnButtonOKClick);
        confirm_button_cancel?.OnClick.AddListener(OnButtonCancelClick);
    }

    public void OnButtonOKClick() => PopupButtons.close(() => answered(true, onOk));

    public void OnButtonCancelClick() => PopupButtons.close(() => answered(false, onCancel));

    /// <summary>After the popup has closed: what the answer does besides running its callback.</summary>
    protected virtual void answered(bool ok, Action? callback) => callback?.Invoke();
}
