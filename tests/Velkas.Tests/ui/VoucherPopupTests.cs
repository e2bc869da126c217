/*
 * Drives the redeem popup and the own-code popup through the app's show methods, with simulated
 * clicks and keys. The redeem popup hands an accepted code to a static delegate, which the
 * constructor points at the sent list, so a test reads there what would have been redeemed. That
 * static outlives the test, so Finish puts the earlier delegate back.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class VoucherPopupTests : UiHost
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the delegate as it was
    /// before the swap.
    /// </summary>
    private readonly Action<string> previousRedeem = PopUpRedeemVoucherCode.redeem;
    private readonly List<string> sent = [];

    public VoucherPopupTests() => PopUpRedeemVoucherCode.redeem = sent.Add;

    protected override void Finish() => PopUpRedeemVoucherCode.redeem = previousRedeem;

    private void openRedeem(string typed)
    {
        App.showRedeemReferralVoucherCodePopup();
        host.Step();
        popupOf<PopUpRedeemVoucherCode>().voucherCode!.Text = typed;
    }

    /// <summary>
    /// Lengths 4 and 10 lie just outside the accepted range of 5 to 9, and 0 is the empty field.
    /// </summary>
    [Theory]
    [InlineData("ABCD")]
    [InlineData("ABCDEFGHIJ")]
    [InlineData("")]
    public void A_code_shorter_than_5_or_longer_than_9_is_not_sent_and_the_popup_stays(string typed)
    {
        openRedeem(typed);
        click("RedeemButton");
        Assert.Empty(sent);
        Assert.NotNull(popup?.GetComponent<PopUpRedeemVoucherCode>());
    }

    /// <summary>
    /// Lengths 5 and 9 are the two ends of the accepted range.
    /// </summary>
    [Theory]
    [InlineData("abcde", "ABCDE")]
    [InlineData("Xy7kq2mNp", "XY7KQ2MNP")]
    public void A_code_of_5_to_9_characters_is_sent_in_upper_case_behind_the_loading_status(string typed, string code)
    {
        openRedeem(typed);
        click("RedeemButton");
        host.Step();
        Assert.Equal([code], sent);
        Assert.StartsWith("Loading", popupOf<PopUpStatus>().content!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Enter_in_the_redeem_popup_closes_it_without_redeeming()
    {
        openRedeem("ABCDE");
        host.Input.PressKey(Key.Enter);
        Assert.Empty(sent);
        Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void The_own_code_is_shown_and_copy_puts_it_on_the_clipboard_and_closes()
    {
        App.showReferralVoucherCodePopup("K7MPQ");
        host.Step();
        Assert.Equal("K7MPQ", textOf("Code"));
        // Drops the sounds made by opening, so the last assertion sees the closing sound alone.
        sounds.Clear();
        click("CopyButton");
        Assert.Equal("K7MPQ", Device.Clipboard);
        Assert.False(popups.isPopupOpen());
        Assert.Equal(["ui-popUpClose"], soundNames);
    }

    [Fact]
    public void Return_closes_the_own_code_popup()
    {
        App.showReferralVoucherCodePopup("K7MPQ");
        host.Step();
        host.Input.PressKey(Key.KeypadEnter);
        Assert.False(popups.isPopupOpen());
    }
}
