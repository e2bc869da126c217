using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// The ring in front of a seat at an auction table: dark without a digit, or bright with the digit it is given (the
/// table gives the order in which the seat decided on the standing bid). Its digit hides with the ring.
/// </summary>
public class AuctionPlayerCircle : Component
{
    public Material? brightMaterial, darkMaterial;

    /// <summary>The digit over the ring, on the heads-up display.</summary>
    public Label? digit;

    public MeshRenderer? m;

    /// <summary>Whether the table plays in auction mode; the table's room decides.</summary>
    public Func<bool> auctionMode = () => TableContext.current.model.session.currentRoom?.isAuctionMode() ?? false;

    private int shown = -1;

    /// <summary>The number the ring shows; -1 while it shows none.</summary>
    public int number => shown;

    private MeshRenderer? ring => m ??= GetComponent<MeshRenderer>();

    public void clear()
    {
        showDigit(-1);
        if (ring is not { } r) return;
        bool auction = auctionMode();
        r.Enabled = auction;
        if (auction) r.SharedMaterial = darkMaterial;
    }

    /// <summary>The bright ring with <paramref name="num"/>; true when the number differs from the one shown.</summary>
    public bool setNumber(int num)
    {
        if (ring is { } r)
        {
            r.SharedMaterial = brightMaterial;
            r.Enabled = true;
        }
        bool changed = num != shown;
        showDigit(num);
        return changed;
    }

    private void showDigit(int num)
    {
        shown = num;
        if (digit is null) return;
        digit.Text = num < 0 ? "" : num.ToString(CultureInfo.InvariantCulture);
        digit.GameObject.SetActive(num >= 0 && GameObject.ActiveInHierarchy);
    }

    protected override void OnEnable()
    {
        if (digit is not null) digit.GameObject.SetActive(shown >= 0);
    }

    protected override void OnDisable()
    {
        if (digit is not null) digit.GameObject.SetActive(false);
    }
}
