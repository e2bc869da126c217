using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>
/// One bid on a seat's segment (or on a token's face): the tens digit from 10 on, the units digit, the times sign
/// and the die icon; blank for an empty bid. An entry without digits writes the amount into its text.
/// </summary>
public class BidEntryUI : Component
{
    public NumberModelSwitcher? digit1, digit2;
    public GameObject? timesSymbol;
    public Label? amountText;
    public DieFaceSwitcher? die;
    public PlayerBid? shown;

    /// <summary>The backing shown only while a bid is.</summary>
    public GameObject? plate;

    protected override void Start()
    {
        if (shown is null) clear();
    }

    public void setBid(PlayerBid? bid)
    {
        bool empty = bid is null || bid.die == DieFace.INVALID || bid.amount == 0;
        shown = empty ? null : new PlayerBid(bid!.amount, bid.die);
        if (amountText is not null) amountText.Text = empty ? "" : bid!.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (empty)
        {
            digit1?.GameObject.SetActive(false);
            digit2?.GameObject.SetActive(false);
        }
        else
        {
            int amount = bid!.amount;
            digit1?.GameObject.SetActive(amount > 9);
            if (amount > 9) digit1?.setModelNum(amount / 10 % 10);
            digit2?.GameObject.SetActive(true);
            digit2?.setModelNum(amount % 10);
        }
        timesSymbol?.SetActive(!empty);
        die?.setFace(empty ? DieFace.INVALID : bid!.die);
        plate?.SetActive(!empty);
    }

    public void clear() => setBid(null);

    /// <summary>The colour of the digits and the times sign.</summary>
    public void setTextColour(Color colour)
    {
        if (amountText is not null) amountText.Color = colour;
        foreach (var d in new[] { digit1, digit2 })
            if (d?.GameObject.GetComponent<Label>() is { } l) l.Color = colour;
        if (timesSymbol?.GetComponent<Label>() is { } times) times.Color = colour;
    }

    /// <summary>The amount as the entry shows it: the digits shown, or its text.</summary>
    public string amountShown
    {
        get
        {
            if (digit2 is null) return amountText?.Text ?? "";
            string s = "";
            if (digit1 is { GameObject.ActiveSelf: true } tens) s += tens.digitText?.Text;
            if (digit2 is { GameObject.ActiveSelf: true } units) s += units.digitText?.Text;
            return s;
        }
    }
}
