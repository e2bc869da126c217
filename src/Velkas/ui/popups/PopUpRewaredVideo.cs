/*
 * Announces an amount of coins and closes on OK. The template builds the card with an empty amount
 * label; setup then writes the total, attaches the click handler and plays the opening sound.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The notice of coins granted for a watched video or a redeemed voucher.</summary>
public class PopUpRewaredVideo : Component, IPopUpRewaredVideo
{
    public Button? button;
    public Label? amount;

    [PopupTemplate(PopupIndex.REWARDED_VIDEO)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpRewaredVideo", parent, new Vector2(560, 330));
        var popup = root.AddComponent<PopUpRewaredVideo>();
        title(card, 560, UiText.get("generic.popup.reward_title"));
        body(card, new Vector2(0, 80), new Vector2(500, 40), 24, UiText.get("generic.popup.reward_desc"));
        popup.amount = UiKit.TextLabel("Amount", card.Transform, "", 54, Top, new Vector2(0, 124), new Vector2(500, 70), color: UiKit.Gold, bold: true);
        var (button, caption) = UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(0, -24), new Vector2(240, 64));
        caption.Text = UiText.get("generic.buttons.ok");
        popup.button = button;
        return root;
    }

    /// <summary>
    /// Run this once for each popup built, since every call adds a click listener. Label and button
    /// must have been set by the template: a missing button is skipped, which would leave the popup
    /// without a working OK.
    /// </summary>
    public void setup(uint total)
    {
        UiKit.setText(amount, UiText.n0(total));
        button?.OnClick.AddListener(OnButtonClick);
        UiSound.play("ui-popUpOpen");
    }

    /// <summary>
    /// Passes null because nobody waits for an answer: the notice only has to close.
    /// </summary>
    public void OnButtonClick() => PopupButtons.close(null);
}
