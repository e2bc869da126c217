/*
 * Asks for a player's name and hands it to onOk, or calls onCancel. setup fills the field and
 * connects its events, which keep typing_message up to date; the OK button and Enter both end in
 * OnOkClick. The first answer sets a flag that makes later ones do nothing.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>One line to type the name of the player to look for; Enter in the field counts as OK.</summary>
public class PopUpSearch : Component, IPopUpSearch
{
    public const int MAX_CHARACTERS = 32;

    public Action<string>? onOk { get; set; }
    public Action? onCancel { get; set; }
    public InputField? inputField;
    /// <summary>The text typed so far.</summary>
    public string typing_message = "";

    /// <summary>
    /// Set by the first OK or cancel, so that a second click, or Enter together with a click, can't
    /// close a popup or run a callback twice.
    /// </summary>
    private bool answered;

    [PopupTemplate(PopupIndex.SEARCH)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpSearch", parent, new Vector2(620, 320));
        var popup = root.AddComponent<PopUpSearch>();
        title(card, 620, UiText.get("menu.search.title"));
        var field = UiKit.Node("InputField", card.Transform);
        field.AddComponent(new Image { Color = UiKit.Inset });
        UiKit.Rect(field).Place(Top, new Vector2(0, 100), new Vector2(540, 66));
        // Rich text is off so that markup typed by the player is shown as plain characters.
        var text = UiKit.Node("Text", field.Transform).AddComponent(new Label { FontSize = 28, Alignment = TextAlign.Left, WordWrap = false, RichText = false });
        text.RectTransform.Stretch(14);
        var hint = UiKit.Node("Hint", field.Transform).AddComponent(new Label
        {
            Text = UiText.get("menu.search.hint"), FontSize = 26, Alignment = TextAlign.Left, WordWrap = false, Color = UiKit.Muted,
        });
        hint.RectTransform.Stretch(14);
        popup.inputField = field.AddComponent(new InputField { TextComponent = text, Placeholder = hint, CharacterLimit = MAX_CHARACTERS });
        var (cancel, cancelCaption) = UiKit.CaptionButton("CancelButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 64));
        cancelCaption.Text = UiText.get("generic.buttons.cancel");
        cancel.OnClick.AddListener(popup.OnCancelClick);
        var (ok, okCaption) = UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 64));
        okCaption.Text = UiText.get("menu.search.button");
        ok.OnClick.AddListener(popup.OnOkClick);
        return root;
    }

    /// <summary>Shows the last search in the field; only what is typed or edited counts.</summary>
    public void setup(string previous)
    {
        if (inputField is null) return;
        // Set before the listeners are added, so filling in the old text neither plays the key
        // sound nor changes typing_message. Pressing OK without an edit therefore passes the empty
        // text. Each call adds its listeners anew, so setup is meant to run once per window.
        inputField.Text = previous ?? "";
        inputField.OnValueChanged.AddListener(text =>
        {
            typing_message = text;
            UiSound.play(SoundEvents.ONLINE_ENTER_KEY_CODE);
        });
        // Takes the final text when editing ends, without the key sound.
        inputField.OnEndEdit.AddListener(text => typing_message = text);
        inputField.OnSubmit.AddListener(_ => OnOkClick());
    }

    public void OnOkClick()
    {
        if (answered) return;
        answered = true;
        // The flag is already set at this point, so a callback that leads back here finds the
        // question answered.
        PopupButtons.close(onOk, typing_message);
    }

    public void OnCancelClick()
    {
        if (answered) return;
        answered = true;
        PopupButtons.close(onCancel);
    }
}
