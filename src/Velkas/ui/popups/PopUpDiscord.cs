using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The invitation to the players' chat server: OK ends it for good, "later" lets it come again.</summary>
public class PopUpDiscord : Component, IPopUpDiscord
{
    public const string SHOWN_KEY = "DiscordPopupShown";

    public Label? confirm_description;
    public Label? confirm_title;
    public Label? confirm_button_caption_ok;
    public Label? confirm_button_caption_cancel;
    public Button? confirm_button_ok;
    public Button? confirm_button_cancel;
    public Action? onOk;
    public Action? onCancel;

    [PopupTemplate(PopupIndex.DISCORD)]
    public static GameObject template(Transform? parent) => question<PopUpDiscord>(parent, (p, q) =>
        (p.confirm_title, p.confirm_description, p.confirm_button_ok, p.confirm_button_caption_ok, p.confirm_button_cancel, p.confirm_button_caption_cancel) =
        (q.title, q.text, q.ok, q.okCaption, q.cancel, q.cancelCaption));

    public void setup()
    {
        UiKit.setText(confirm_title, UiText.get("dialog.ads.discord_title"));
        UiKit.setText(confirm_description, UiText.get("dialog.ads.discord_desc"));
        UiKit.setText(confirm_button_caption_ok, UiText.get("generic.buttons.ok"));
        UiKit.setText(confirm_button_caption_cancel, UiText.get("generic.buttons.later"));
        confirm_button_ok?.OnClick.AddListener(OnButtonOKClick);
        confirm_button_cancel?.OnClick.AddListener(OnButtonCancelClick);
    }

    public void OnButtonOKClick()
    {
        UiSound.play(PopupButtons.CLOSE_SOUND);
        Popups.ui.dismissPopup();
        UiPlatform.storeInt(SHOWN_KEY, 1);
        UiPlatform.openUrl(UiPlatform.discordInviteUrl);
        onOk?.Invoke();
    }

    public void OnButtonCancelClick()
    {
        UiSound.play(PopupButtons.CLOSE_SOUND);
        Popups.ui.dismissPopup();
        UiPlatform.storeInt(SHOWN_KEY, 0);
        onCancel?.Invoke();
    }
}
