using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>The notice of coins granted for a watched video or a redeemed voucher.</summary>
public class PopUpRewaredVideo : Component, IPopUpRewaredVideo
{
    public Button? button;
    public Label? amount;

    public void setup(uint total)
    {
        UiKit.setText(amount, UiText.n0(total));
        button?.OnClick.AddListener(OnButtonClick);
        UiSound.play("ui-popUpOpen");
    }

    public void OnButtonClick() => PopupButtons.close(null);
}
