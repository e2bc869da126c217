/*
 * Lists what the first five places win in coins and gems. The template builds the rows with empty
 * labels and a short pulse animation, and setup fills the labels from PrizePots according to the
 * table's mode and player count. setup may be called again on an open popup to show new values,
 * with restartAnimation to draw attention to the change. The bound flag keeps such repeated calls
 * from attaching the button handlers twice.
 */
using Velkas.Rules;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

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

    /// <summary>
    /// Set by the first setup; without it, each refresh in place would add one more handler to both
    /// buttons, and one click would run them several times.
    /// </summary>
    private bool bound;

    [PopupTemplate(PopupIndex.PRIZE_TABLE)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpPrizeTable", parent, new Vector2(640, 540));
        var popup = root.AddComponent<PopUpPrizeTable>();
        title(card, 640, UiText.get("menu.prizetable.title"));
        popup.gameTypeText = UiKit.TextLabel("GameType", card.Transform, "", 24, Top, new Vector2(0, 70), new Vector2(560, 34), color: UiKit.Muted);
        UiKit.TextLabel("CoinsHeader", card.Transform, UiText.get("menu.prizetable.coins"), 22, Top, new Vector2(20, 110), new Vector2(200, 30), color: UiKit.Muted);
        UiKit.TextLabel("GemsHeader", card.Transform, UiText.get("menu.prizetable.gems"), 22, Top, new Vector2(210, 110), new Vector2(200, 30), color: UiKit.Muted);
        var coins = new Label[2];
        var gems = new Label[5];
        // Rows start at 146 and step by 54, so the fifth is at 362, and a height of 46 leaves 8
        // between them. Only the first two places get a coin label, as coins are split into two
        // pots at most, while all five get a gem label.
        for (var k = 0; k < 5; k++)
        {
            var y = 146 + k * 54;
            UiKit.Box("Row" + k, card.Transform, UiKit.Inset, Top, new Vector2(0, y), new Vector2(580, 46));
            UiKit.TextLabel("Place" + k, card.Transform, (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".", 26,
                Top, new Vector2(-220, y), new Vector2(80, 46), color: UiKit.Gold, bold: true);
            if (k < 2) coins[k] = UiKit.TextLabel("Coins" + k, card.Transform, "", 26, Top, new Vector2(20, y), new Vector2(200, 46));
            gems[k] = UiKit.TextLabel("Gems" + k, card.Transform, "", 26, Top, new Vector2(210, y), new Vector2(200, 46));
        }
        (popup.pot1stTextCoins, popup.pot2ndTextCoins) = (coins[0], coins[1]);
        (popup.pot1stTextGems, popup.pot2ndTextGems, popup.pot3rdTextGems, popup.pot4thTextGems, popup.pot5thTextGems) = (gems[0], gems[1], gems[2], gems[3], gems[4]);
        var (back, backCaption) = UiKit.CaptionButton("BackButton", card.Transform, UiKit.Ok, Bottom, new Vector2(130, -24), new Vector2(220, 62));
        backCaption.Text = UiText.get("generic.buttons.ok");
        var (rules, rulesCaption) = UiKit.CaptionButton("RulesButton", card.Transform, UiKit.Neutral, Bottom, new Vector2(-130, -24), new Vector2(220, 62));
        rulesCaption.Text = UiText.get("menu.prizetable.rules");
        (popup.backButton, popup.rulesButton) = (back, rules);
        var anim = card.AddComponent<Animator>();
        // The scale is 1 at t = 0 and t = 1 and peaks at 1.06 at t = 0.5, so the card swells
        // slightly and returns to its normal size.
        anim.AddClip(new AnimationClip(REFRESH_CLIP, 0.25f, (go, t) =>
        {
            var s = 1f + 0.06f * MathF.Sin(t * MathF.PI);
            go.Transform.LocalScale = new Vector3(s, s, 1);
        }));
        popup.anim = anim;
        return root;
    }

    /// <summary>
    /// The other overload casts its arguments to exactly these types, which is what makes the
    /// compiler pick this one instead of calling itself. It also limits the player count to a byte:
    /// 300 arrives as 255 and -1 as 0.
    /// </summary>
    public void setup(byte gameMode, bool isAuctionMode, ushort multiplier, byte totalPlayers)
    {
        UiKit.setText(gameTypeText, UiText.get(isAuctionMode ? "challenge.menu.auctionmode" : "challenge.menu.turnmode"));
        Label?[] all = [pot1stTextCoins, pot1stTextGems, pot2ndTextCoins, pot2ndTextGems, pot3rdTextGems, pot4thTextGems, pot5thTextGems];
        // Every label is blanked first because the branches below fill different sets; otherwise a
        // refresh from turn mode to auction mode would leave old values in places two to five.
        foreach (var label in all) UiKit.setText(label, "");
        var pots = PrizePots.of(gameMode, multiplier, totalPlayers);
        if (isAuctionMode)
        {
            // In auction mode the first place takes both coin pots and the sum of the gems. The
            // cast to long makes the addition 64-bit, so two large pots can't wrap around.
            UiKit.setText(pot1stTextCoins, UiText.n0(pots.coins1st + (long)pots.coins2nd));
            UiKit.setText(pot1stTextGems, UiText.n0(pots.gemsSum));
        }
        else
        {
            // A single paying player gets both coin pots in the first row and the second coin
            // label stays blank; pots of 700 and 300 show as 1000 in total. Gems are still listed
            // for all five places.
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
