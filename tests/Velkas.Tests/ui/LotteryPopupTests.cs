/*
 * Opens the ticket popup through App with a hand-made pot record, then calls its methods directly
 * and reads back its texts and buy button. Parsing of the results message is tested apart, on
 * LotteryReplies alone, with no popup open.
 */
using Velkas.App;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>The lottery's ticket window and the shop's pot, without a server: number entry, the pot's floor, the results' text.</summary>
[Collection(AppDataCollection.Name)]
public sealed class LotteryPopupTests : UiHost
{
    /// <summary>
    /// Starts from the empty reply and sets just the three fields these tests vary.
    /// </summary>
    private static DrelRuvorudiAccumulatedDTO pot(ushort tickets, ushort seconds, uint accumulated)
    {
        var record = LotteryReplies.emptyPot();
        record.tickets = tickets;
        record.seconds = seconds;
        record.accumulated = accumulated;
        return record;
    }

    /// <summary>
    /// Steps the host once after showing, so the popup has run before a test reads it.
    /// </summary>
    private PopUpRuvorudiBuyTicket open(DrelRuvorudiAccumulatedDTO accumulated)
    {
        App.showRuvorudiPopup(accumulated);
        host.Step();
        return popupOf<PopUpRuvorudiBuyTicket>();
    }

    [Fact]
    public void Six_digits_are_kept_a_leading_zero_vanishes_and_only_1_to_999999_can_be_bought()
    {
        var popup = open(pot(0, 0, 0));
        // The seventh digit is ignored: the number stays at 123456 and does not become 1234567.
        foreach (int d in new[] { 1, 2, 3, 4, 5, 6, 7 }) popup.enterNumber(d);
        Assert.Equal(123_456u, popup.TicketNumber);
        Assert.Equal("123,456", popup.digitsText!.Text);
        Assert.True(popup.BuyButton!.Interactable);
        popup.clear(true);
        // A zero typed first adds nothing, so 0 then 7 gives 7. With the number back at 0 the
        // ticket cannot be bought.
        popup.enterNumber(0);
        popup.enterNumber(7);
        Assert.Equal(7u, popup.TicketNumber);
        popup.clear(false);
        Assert.Equal(0u, popup.TicketNumber);
        Assert.False(popup.BuyButton.Interactable);
        foreach (int d in new[] { 9, 9, 9, 9, 9, 9 }) popup.enterNumber(d);
        Assert.True(popup.BuyButton.Interactable);
    }

    [Theory]
    [InlineData(999_999u, "1,000,000")]
    [InlineData(3_456_789u, "3,456,789")]
    public void The_pot_never_shows_below_a_million(uint accumulated, string shown)
    {
        var popup = open(pot(4, 65, accumulated));
        Assert.Equal(shown, popup.accumulatedText!.Text);
        // Checks just the fixed start and the closing bracket, leaving the text between them free.
        Assert.StartsWith(UiText.get("ruvorudi.tickets.sold", "4"), popup.TicketsSoldText!.Text, StringComparison.Ordinal);
        Assert.EndsWith(")", popup.TicketsSoldText.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, "ruvorudi.status.buy.success")]
    [InlineData(4, "ruvorudi.status.error.already.bought")]
    [InlineData(254, "ruvorudi.status.error.not_enough_gems")]
    public void Each_answer_to_a_purchase_shows_its_status(byte result, string key)
    {
        var popup = open(pot(0, 0, 0));
        var answer = new DrelBuyRuvorudiTicketDTO(new RequestByteAndUint()) { result = result, ticket = 42 };
        popup.BuyTicketResult(answer);
        // Cutting at the first brace compares the wording before any placeholder that is still
        // unfilled; a text without braces is compared whole.
        Assert.StartsWith(UiText.get(key, "42").Split('{')[0], popup.status!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// All three parts must be numbers. On failure the ticket comes out as 0 even if its own part
    /// was readable, as with "12|3000000".
    /// </summary>
    [Theory]
    [InlineData("12|3000000|60", true, 12u)]
    [InlineData("12|3000000", false, 0u)]
    [InlineData("x|3000000|60", false, 0u)]
    [InlineData("", false, 0u)]
    public void A_results_reply_needs_three_numbers(string message, bool shown, uint ticket)
    {
        Assert.Equal(shown, LotteryReplies.tryParseResults(message, out var parsed, out _, out _));
        Assert.Equal(ticket, parsed);
    }
}
