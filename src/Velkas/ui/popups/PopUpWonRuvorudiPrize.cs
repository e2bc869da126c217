/*
 * Announces a lottery win with the ticket number and the prize. The template method builds empty
 * labels and wires the close button; setup fills both texts and plays the opening sound, so it
 * should run once for each showing.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>A lottery win: the winning number and the prize the server paid.</summary>
public class PopUpWonRuvorudiPrize : Component, IPopUpWonRuvorudiPrize
{
    public Label? ticketTxt, prizeTxt;

    [PopupTemplate(PopupIndex.RUVORUDI_WON_PRIZE)]
    public static GameObject template(Transform? parent)
    {
        const float width = 600;
        var (root, card) = UiKit.PopupFrame("PopUpWonRuvorudiPrize", parent, new Vector2(width, 400));
        var popup = root.AddComponent<PopUpWonRuvorudiPrize>();
        title(card, width, UiText.get("ruvorudi.won.title"));
        // Left empty until setup, because the sentence contains the ticket number.
        popup.ticketTxt = body(card, new Vector2(0, 90), new Vector2(540, 70), 24);
        popup.prizeTxt = UiKit.TextLabel("Prize", card.Transform, "", 52, Top, new Vector2(0, 170), new Vector2(540, 70), color: UiKit.Gold, bold: true);
        var (close, caption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Ok, Bottom, new Vector2(0, -26), new Vector2(240, 62));
        caption.Text = UiText.get("generic.buttons.ok");
        close.OnClick.AddListener(popup.OnCloseClick);
        return root;
    }

    public void setup(uint ticket, uint prize)
    {
        // The number is formatted first and then placed into the translated sentence, so each
        // language decides where it stands. The prize below is the bare formatted number, without
        // a unit.
        UiKit.setText(ticketTxt, UiText.get("ruvorudi.won.prize", UiText.n0(ticket)));
        UiKit.setText(prizeTxt, UiText.n0(prize));
        UiSound.play("ui-popUpOpen");
    }

    public void OnCloseClick()
    {
        UiSound.play("ui-popUpClose");
        Popups.ui.dismissPopup();
    }
}
