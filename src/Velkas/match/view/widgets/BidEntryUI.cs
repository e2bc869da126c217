using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>The amount and die icon of one bid on a seat's segment (or on a token's face); blank for an empty bid.</summary>
public class BidEntryUI : Component
{
    public Label? amountText;
    public DieFaceSwitcher? die;
    public PlayerBid? shown;

    /// <summary>The backing shown only while a bid is.</summary>
    public GameObject? plate;

    public void setBid(PlayerBid? bid)
    {
        bool empty = bid is null || bid.die == DieFace.INVALID || bid.amount == 0;
        shown = empty ? null : new PlayerBid(bid!.amount, bid.die);
        if (amountText is not null) amountText.Text = empty ? "" : bid!.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        die?.setFace(empty ? DieFace.INVALID : bid!.die);
        plate?.SetActive(!empty);
    }

    public void clear() => setBid(null);
}
