using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// Takes a friend's referral code (5 to 9 characters, sent in upper case) and redeems it with the web service.
/// Return or keypad Enter close the popup without redeeming.
/// </summary>
public class PopUpRedeemVoucherCode : Component, IPopUpRedeemVoucherCode
{
    public const int MIN_LENGTH = 5, MAX_LENGTH = 9;

    public InputField? voucherCode;
    private bool closed;

    /// <summary>Sends the redemption of the upper-cased code; the application's goes through the controller.</summary>
    public static Action<string> redeem { get; set; } = code => VelkasApplication.instance.RedeemReferralVoucherCode(code);

    [PopupTemplate(PopupIndex.REDEEM_REFERRAL_VOUCHER_CODE)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpRedeemVoucherCode", parent, new Vector2(620, 360));
        var popup = root.AddComponent<PopUpRedeemVoucherCode>();
        title(card, 620, UiText.get("referral.popup.redeem_title"));
        body(card, new Vector2(0, 80), new Vector2(560, 60), 22, UiText.get("referral.popup.redeem_desc"));
        var field = UiKit.Node("InputField", card.Transform);
        field.AddComponent(new Image { Color = UiKit.Inset });
        UiKit.Rect(field).Place(Top, new Vector2(0, 156), new Vector2(360, 70));
        var text = UiKit.Node("Text", field.Transform).AddComponent(new Label
        {
            FontSize = 36, Alignment = TextAlign.Center, WordWrap = false, RichText = false, Bold = true, Color = UiKit.Gold,
        });
        text.RectTransform.Stretch(10);
        popup.voucherCode = field.AddComponent(new InputField { TextComponent = text, CharacterLimit = 16 });
        var (cancel, cancelCaption) = UiKit.CaptionButton("CancelButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 64));
        cancelCaption.Text = UiText.get("generic.buttons.cancel");
        cancel.OnClick.AddListener(popup.OnButtonClick);
        var (ok, okCaption) = UiKit.CaptionButton("RedeemButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 64));
        okCaption.Text = UiText.get("referral.popup.redeem_button");
        ok.OnClick.AddListener(popup.OnRedeemClick);
        return root;
    }

    public void setup()
    {
    }

    /// <summary>A code of 5 to 9 characters closes the popup, shows the loading status and is sent; any other stays.</summary>
    public void OnRedeemClick()
    {
        if (closed) return;
        var code = (voucherCode?.Text ?? "").ToUpperInvariant();
        if (code.Length is < MIN_LENGTH or > MAX_LENGTH) return;
        closed = true;
        PopupButtons.close(null);
        Popups.ui.showStatusPopup(UiText.get("generic.popup.status_loading"));
        redeem(code);
    }

    public void OnButtonClick()
    {
        if (closed) return;
        closed = true;
        PopupButtons.close(null);
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Enter) || Input.GetKeyUp(Key.KeypadEnter)) OnButtonClick();
    }
}
