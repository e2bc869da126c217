/*
 * Runs the lottery's ticket window: the keypad edits one ticket number, and a purchase goes out
 * over tcp and is answered later through BuyTicketResult. template lays out the window and binds
 * its buttons, then setup fills in the first pot and the prompt. From there Update counts the held
 * pot record down once a second and asks for a new one every fifth second. RefreshAccumulated
 * draws that record, whether it has just arrived or was only counted down. The number is kept both
 * as text and as a value, and refreshNumber brings the two back in step after an edit.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The lottery's ticket window: the pot, the tickets sold with the time to the draw, a keypad for a number from 1
/// to 999,999, and the way to the own tickets and the last results. It hears the lottery's replies itself.
/// </summary>
public class PopUpRuvorudiBuyTicket : LotteryPopup, IPopUpRuvorudiBuyTicket
{
    /// <summary>
    /// Six digits are just enough for MAX_TICKET and far inside the range of uint, so parsing the
    /// typed text can't overflow.
    /// </summary>
    public const int MAX_DIGITS = 6;
    public const uint MAX_TICKET = 999_999;
    public static readonly Color GREEN = Color.FromHex("#5BD46A"), RED = Color.FromHex("#F25C54"), YELLOW = Color.FromHex("#F2C14E"),
        WHITE = Color.White, DARK = Color.FromHex("#55606E");

    public Label? TicketsSoldText, accumulatedText, digitsText, status, BuyButtonText;
    public Button? BuyButton;
    /// <summary>
    /// Digits without separators; the empty text stands for number 0, so a leading zero never stays
    /// in it.
    /// </summary>
    public string TicketNumberStr = "";
    public uint TicketNumber;
    /// <summary>
    /// secs counts the seconds since the last timed pot request; refreshMarimbaSoundIndex is the
    /// step, 0 to 6, of the rising note played when the pot's text changes.
    /// </summary>
    public int secs, refreshMarimbaSoundIndex;
    public float timer;
    public DrelRuvorudiAccumulatedDTO? ruvorudiAccDto;

    public PopUpRuvorudiBuyTicket() : base("RUVORUDI_TICKET") { }

    [PopupTemplate(PopupIndex.RUVORUDI)]
    public static GameObject template(Transform? parent)
    {
        const float width = 640;
        var (root, card) = UiKit.PopupFrame("PopUpRuvorudiBuyTicket", parent, new Vector2(width, 680));
        var popup = root.AddComponent<PopUpRuvorudiBuyTicket>();
        var c = card.Transform;
        title(card, width, UiText.get("ruvorudi.title"));
        popup.accumulatedText = UiKit.TextLabel("Pot", c, UiText.n0(PopUpShop.POT_FLOOR), 40, Top, new Vector2(0, 74), new Vector2(600, 50),
            color: UiKit.Gold, bold: true);
        popup.TicketsSoldText = UiKit.TextLabel("TicketsSold", c, "", 20, Top, new Vector2(0, 126), new Vector2(600, 28), color: UiKit.Muted);
        UiKit.Box("Display", c, UiKit.Inset, Top, new Vector2(0, 162), new Vector2(360, 64));
        popup.digitsText = UiKit.TextLabel("Digits", c, "0", 40, Top, new Vector2(0, 166), new Vector2(340, 56), bold: true);
        popup.status = UiKit.TextLabel("Status", c, "", 17, Top, new Vector2(0, 232), new Vector2(600, 48));
        for (int n = 0; n <= 9; n++)
        {
            // The handler needs its own copy: a for loop has one shared variable, so without it
            // each key would enter 10, the value n ends with.
            int digit = n;
            // Keys 1 to 9 fill three rows of three and 0 goes under the middle: 5 gives row 1,
            // column 1, so x = -190 + 96 = -94 and y = 290 + 66 = 356.
            int row = n == 0 ? 3 : (n - 1) / 3, col = n == 0 ? 1 : (n - 1) % 3;
            var (key, caption) = UiKit.CaptionButton("Key" + n.ToString(CultureInfo.InvariantCulture), c, UiKit.Neutral, Top,
                new Vector2(-190 + col * 96, 290 + row * 66), new Vector2(86, 58), 28);
            caption.Text = n.ToString(CultureInfo.InvariantCulture);
            key.OnClick.AddListener(() => popup.enterNumber(digit));
        }
        // The two clear keys stand on either side of the 0: y 488 is row 3 (290 + 3 * 66), and x
        // -190 and 2 are columns 0 and 2.
        var (clear, clearCaption) = UiKit.CaptionButton("ClearButton", c, UiKit.Cancel, Top, new Vector2(-190, 488), new Vector2(86, 58), 22);
        clearCaption.Text = "←";
        clear.OnClick.AddListener(() => popup.clear(false));
        var (clearAll, clearAllCaption) = UiKit.CaptionButton("ClearAllButton", c, UiKit.Cancel, Top, new Vector2(2, 488), new Vector2(86, 58), 22);
        clearAllCaption.Text = "C";
        clearAll.OnClick.AddListener(() => popup.clear(true));
        var (buy, buyCaption) = UiKit.CaptionButton("BuyButton", c, UiKit.Ok, Top, new Vector2(170, 290), new Vector2(220, 70), 19);
        buyCaption.Text = UiText.get("ruvorudi.buy", UiText.n0(LotteryRules.TICKET_PRICE));
        buy.OnClick.AddListener(popup.BuyClick);
        (popup.BuyButton, popup.BuyButtonText) = (buy, buyCaption);
        var (mine, mineCaption) = UiKit.CaptionButton("MyNumbersButton", c, UiKit.Neutral, Top, new Vector2(170, 370), new Vector2(220, 56), 19);
        mineCaption.Text = UiText.get("ruvorudi.mytickets");
        mine.OnClick.AddListener(popup.MyNumbersClick);
        var (results, resultsCaption) = UiKit.CaptionButton("ResultsButton", c, UiKit.Neutral, Top, new Vector2(170, 436), new Vector2(220, 56), 19);
        resultsCaption.Text = UiText.get("ruvorudi.results");
        results.OnClick.AddListener(popup.ResultsClick);
        var (back, backCaption) = UiKit.CaptionButton("BackButton", c, UiKit.Cancel, Bottom, new Vector2(0, -22), new Vector2(240, 58));
        backCaption.Text = UiText.get("generic.buttons.close");
        back.OnClick.AddListener(popup.backButton);
        return root;
    }

    /// <summary>
    /// The counters are reset before the pot is drawn, because drawing it may already play the
    /// first note and advance the sound step. The ticket number is not reset, only drawn again.
    /// </summary>
    public void setup(DrelRuvorudiAccumulatedDTO accumulated)
    {
        secs = 0;
        refreshMarimbaSoundIndex = 0;
        timer = 0;
        RefreshAccumulated(accumulated, false);
        setStatus(UiText.get("ruvorudi.status.enter.ticket"), WHITE);
        refreshNumber();
    }

    public void RefreshAccumulated(DrelRuvorudiAccumulatedDTO? accumulated, bool playTick)
    {
        // Null means no new record: the held one is drawn again, which is how Update shows its
        // countdown.
        if (accumulated is not null) ruvorudiAccDto = accumulated;
        if (ruvorudiAccDto is not { } pot) return;
        string sold = UiText.get("ruvorudi.tickets.sold", UiText.n0(pot.tickets));
        if (pot.seconds != 0) sold += " (" + GameUtils.secondsToTime(pot.seconds) + ")";
        UiKit.setText(TicketsSoldText, sold);
        // A pot below the floor is shown as the floor, the same text the template starts with, so
        // such a pot causes no change and no note.
        string shown = UiText.n0(Math.Max(PopUpShop.POT_FLOOR, pot.accumulated));
        // Comparing the drawn texts keeps the note to real changes. The clock tick is the other
        // branch, so the two sounds never play in one call, and it is heard only in the last hour,
        // from 3599 seconds down to 1.
        if (accumulatedText is not null && accumulatedText.Text != shown)
        {
            accumulatedText.Text = shown;
            if (pot.accumulated > PopUpShop.POT_FLOOR)
            {
                // Successive rises in pitch go 0, 2, 4 and so on up to 12, where the step stays at
                // 6 until setup resets it.
                UiSound.countupPitch = 2 * refreshMarimbaSoundIndex;
                UiSound.play("marimba_note");
                refreshMarimbaSoundIndex = Math.Min(6, refreshMarimbaSoundIndex + 1);
            }
        }
        else if (playTick && pot.seconds is >= 1 and < 3600) UiSound.play("turn-timer", pot.seconds);
    }

    public void enterNumber(int n)
    {
        UiSound.play("online-code");
        TicketNumberStr = (TicketNumberStr + n.ToString(CultureInfo.InvariantCulture));
        // A seventh digit is dropped: 123456 followed by 7 stays 123456.
        if (TicketNumberStr.Length > MAX_DIGITS) TicketNumberStr = TicketNumberStr[..MAX_DIGITS];
        TicketNumber = uint.Parse(TicketNumberStr, CultureInfo.InvariantCulture);
        refreshNumber();
    }

    public void clear(bool all)
    {
        // With one digit or none the text simply becomes empty, which also keeps the cut below
        // from running on an empty text, where it would throw.
        if (all || TicketNumberStr.Length <= 1) TicketNumberStr = "";
        else TicketNumberStr = TicketNumberStr[..^1];
        TicketNumber = TicketNumberStr.Length == 0 ? 0 : uint.Parse(TicketNumberStr, CultureInfo.InvariantCulture);
        refreshNumber();
    }

    private void refreshNumber()
    {
        // The text is rebuilt from the value, so both callers must set TicketNumber first. Typing
        // 0 and then 5 gives "0", which becomes empty here, and then "5" rather than "05".
        TicketNumberStr = TicketNumber == 0 ? "" : TicketNumber.ToString(CultureInfo.InvariantCulture);
        if (digitsText is not null)
        {
            digitsText.Text = UiText.n0(TicketNumber);
            // Also takes away the red that BuyTicketResult puts on a number already bought, as
            // soon as the number is edited.
            digitsText.Color = WHITE;
        }
        bool usable = TicketNumber is >= 1 and <= MAX_TICKET;
        if (BuyButton is not null) BuyButton.Interactable = usable;
        if (BuyButtonText is not null) BuyButtonText.Color = usable ? WHITE : DARK;
    }

    private void setStatus(string text, Color color)
    {
        if (status is null) return;
        status.Text = text;
        status.Color = color;
    }

    /// <summary>
    /// Only sends the number and shows dashes; the outcome is known when BuyTicketResult replaces
    /// them.
    /// </summary>
    public void BuyClick()
    {
        setStatus("- - -", WHITE);
        tcp?.addToWriteBuffer(ClientPackages.BUY_RUVORUDI_TICKET(TicketNumber), true);
    }

    /// <summary>
    /// The number shown comes from the reply, not from the keypad, which may have been edited since
    /// the purchase was sent. A result code without a case leaves the status as it was.
    /// </summary>
    public void BuyTicketResult(DrelBuyRuvorudiTicketDTO result)
    {
        ArgumentNullException.ThrowIfNull(result);
        string number = UiText.n0(result.ticket);
        switch (result.result)
        {
            case LotteryRules.BOUGHT:
                setStatus(UiText.get("ruvorudi.status.buy.success", number), GREEN);
                UiSound.play("ui-goalPopUp");
                // Empties the keypad and so disables the buy button until a new number is typed;
                // the status set above stays, as clear doesn't touch it.
                clear(true);
                requestPot();
                break;
            case LotteryRules.BAD_PLAYER: setStatus(UiText.get("ruvorudi.status.error.id"), RED); break;
            case LotteryRules.BAD_NUMBER: setStatus(UiText.get("ruvorudi.status.error.number"), RED); break;
            case LotteryRules.MAX_TICKETS:
                setStatus(UiText.get("ruvorudi.status.error.max.tickets"), RED);
                UiSound.play("ui-popError");
                break;
            case LotteryRules.ALREADY_BOUGHT:
                setStatus(UiText.get("ruvorudi.status.error.already.bought", number), YELLOW);
                UiSound.play("ui-popError");
                // The rejected number stays on the display for the player to change, so it is
                // marked rather than cleared.
                if (digitsText is not null) digitsText.Color = RED;
                requestPot();
                break;
            case LotteryRules.NOT_ENOUGH_GEMS:
                setStatus(UiText.get("ruvorudi.status.error.not_enough_gems"), YELLOW);
                UiSound.play("ui-popError");
                break;
            case LotteryRules.SERVER_ERROR: setStatus(UiText.get("ruvorudi.status.error.server"), RED); break;
        }
    }

    private void requestPot() => tcp?.addToWriteBuffer(ClientPackages.GET_RUVORUDI_ACCUMULATED(), true);

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < 1f) return;
        // Subtracting keeps the remainder: 1.03 goes on from 0.03, so the clock doesn't drift. One
        // call counts a single second, and a longer frame is caught up over the next ones.
        timer -= 1f;
        secs++;
        if (ruvorudiAccDto is { seconds: > 0 } pot)
        {
            pot.seconds--;
            RefreshAccumulated(null, true);
        }
        // Reached when secs is 5, so the countdown made here is corrected by a server record about
        // every five seconds.
        if (secs > 4)
        {
            requestPot();
            secs = 0;
        }
    }

    public void MyNumbersClick()
    {
        Popups.ui.dismissPopup();
        Popups.ui.showStatusPopup(UiText.get("generic.popup.status_loading"));
        LotteryReplies.hold(tcp);
        tcp?.GetMyRuvorudiTicketsNumbers();
    }

    public void ResultsClick()
    {
        Popups.ui.dismissPopup();
        Popups.ui.showStatusPopup(UiText.get("generic.popup.status_loading"));
        LotteryReplies.hold(tcp);
        tcp?.GetRuvorudiResults();
    }

    public void backButton()
    {
        UiSound.play("ui-popUpClose");
        Popups.ui.dismissPopup();
    }

    /// <summary>Back to the ticket window with the shop's pot record.</summary>
    public static void reopen() => VelkasApplication.instance.showRuvorudiPopup(PopUpShop.ruvorudiAccDTO ?? LotteryReplies.emptyPot());
}
