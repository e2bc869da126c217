using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>What the pots of the current table are worth for the current number of paying players.</summary>
public class PopUpPrizeTable : Component, IPopUpPrizeTable
{
    public const string REFRESH_CLIP = "refresh";

    public Label? gameTypeText;
    public Label? pot1stTextCoins;
    public Label? pot1stTextGems;
    public Label? pot2ndTextCoins;
    public Label? pot2ndTextGems;
    public Label? pot3rdTextGems;
    public Label? pot4thTextGems;
    public Label? pot5thTextGems;
    public Animator? anim;
    public Button? backButton;
    public Button? rulesButton;

    private bool bound;

    public void setup(byte gameMode, bool isAuctionMode, ushort multiplier, byte totalPlayers)
    {
        UiKit.setText(gameTypeText, UiText.get(isAuctionMode ? "challenge.menu.auctionmode" : "challenge.menu.turnmode"));
        Label?[] all = [pot1stTextCoins, pot1stTextGems, pot2ndTextCoins, pot2ndTextGems, pot3rdTextGems, pot4thTextGems, pot5thTextGems];
        foreach (var label in all) UiKit.setText(label, "");
        var pots = PrizePots.of(gameMode, multiplier, totalPlayers);
        if (isAuctionMode)
        {
            UiKit.setText(pot1stTextCoins, UiText.n0(pots.coins1st + (long)pots.coins2nd));
            UiKit.setText(pot1stTextGems, UiText.n0(pots.gemsSum));
        }
        else
        {
            if (totalPlayers == 1)
            {
                UiKit.setText(pot1stTextCoins, UiText.n0(pots.coins1st + (long)pots.coins2nd));
            }
            else
            {
                UiKit.setText(pot1stTextCoins, UiText.n0(pots.coins1st));
                UiKit.setText(pot2ndTextCoins, UiText.n0(pots.coins2nd));
            }
            UiKit.setText(pot1stTextGems, UiText.n0(pots.gems1));
            UiKit.setText(pot2ndTextGems, UiText.n0(pots.gems2));
            UiKit.setText(pot3rdTextGems, UiText.n0(pots.gems3));
            UiKit.setText(pot4thTextGems, UiText.n0(pots.gems4));
            UiKit.setText(pot5thTextGems, UiText.n0(pots.gems5));
        }
        if (bound) return;
        bound = true;
        backButton?.OnClick.AddListener(OnButtonBackClick);
        rulesButton?.OnClick.AddListener(showRulesPopup);
    }

    /// <summary>The room mode byte, its auction flag, the buy-in and the paying players, as the popup interface passes them.</summary>
    public void setup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) =>
        setup((byte)gameMode, auctionMode, (ushort)multiplier, (byte)Math.Clamp(totalPlayers, 0, 255));

    /// <summary>Plays the refresh animation after a set-up in place.</summary>
    public void restartAnimation() => anim?.Play(REFRESH_CLIP);

    public void showRulesPopup() => Popups.ui.showRulesPopup();

    public void OnButtonBackClick() => Popups.ui.dismissPopup();
}
