/*
 * Shows a referral code on a card with a copy button and an OK button. The template builds the
 * card and connects both buttons, and setup later writes the code into the label. Both buttons and
 * the Enter keys end in closing the popup, and they share one flag so that it is closed a single
 * time.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The player's own referral code, to give to friends; it can be copied. Return or keypad Enter close it.</summary>
public class PopUpGetVoucherCode : Component, IPopUpGetVoucherCode
{
    public Label? voucherCode;
    /// <summary>
    /// Set by the first click or key press; later ones return early, so they cannot close another
    /// popup that has come up meanwhile.
    /// </summary>
    private bool closed;

    [PopupTemplate(PopupIndex.REFERRAL_VOUCHER_CODE)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpGetVoucherCode", parent, new Vector2(620, 380));
        var popup = root.AddComponent<PopUpGetVoucherCode>();
        title(card, 620, UiText.get("referral.popup.code_title"));
        body(card, new Vector2(0, 80), new Vector2(560, 70), 22, UiText.get("referral.popup.code_desc"));
        UiKit.Box("CodeBox", card.Transform, UiKit.Inset, Top, new Vector2(0, 160), new Vector2(360, 80));
        popup.voucherCode = UiKit.TextLabel("Code", card.Transform, "", 44, Top, new Vector2(0, 160), new Vector2(340, 80), color: UiKit.Gold, bold: true);
        var (copy, copyCaption) = UiKit.CaptionButton("CopyButton", card.Transform, UiKit.Neutral, Bottom, new Vector2(-150, -26), new Vector2(250, 64));
        copyCaption.Text = UiText.get("referral.popup.copy");
        copy.OnClick.AddListener(popup.OnCopyClick);
        var (ok, okCaption) = UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 64));
        okCaption.Text = UiText.get("generic.buttons.ok");
        ok.OnClick.AddListener(popup.OnButtonClick);
        return root;
    }

    /// <summary>
    /// A null code is shown as empty text.
    /// </summary>
    public void setup(string code) => UiKit.setText(voucherCode, code ?? "");

    public void OnCopyClick()
    {
        if (closed) return;
        closed = true;
        // The label is the one place the code is kept, so it is read here before the popup closes.
        Device.Clipboard = voucherCode?.Text ?? "";
        PopupButtons.close(null);
    }

    public void OnButtonClick()
    {
        if (closed) return;
        closed = true;
        PopupButtons.close(null);
    }

    protected override void Update()
    {
        // Enter acts as OK: it closes without touching the clipboard.
        if (Input.GetKeyUp(Key.Enter) || Input.GetKeyUp(Key.KeypadEnter)) OnButtonClick();
    }
}
