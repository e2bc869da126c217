/*
 * Shows the last draw and who bought which number. setup copies the entries, groups them by number
 * into uniqueTickets and rewinds index and pos; Update then turns one group a frame into a row
 * until index reaches total. OnTicketClick fills a second window, laid over the list, with the
 * buyers of one group. Closing the whole popup returns to the ticket window.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Net;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The last draw: the winning number, the pot and the time, then one row per number bought with how many bought it,
/// built one row a frame; a row opens the window of its buyers.
/// </summary>
public class PopUpRuvorudiResults : LotteryPopup, IPopUpRuvorudiResults
{
    public const float MIN_CONTENT_HEIGHT = 472;

    /// <summary>A number with its buyers.</summary>
    public sealed class TicketRow
    {
        public uint number;
        public bool IsWinner;
        public readonly List<DrelRuvorudiTicketNumber> buyers = [];
    }

    public Label? title, desc, ticketPlayersTitle;
    public GameObject? content, ticketPlayerWindow, ticketPlayersContent;
    public uint WinnerTicket;
    public readonly List<TicketRow> uniqueTickets = [];
    public readonly List<RowRuvorudiResult> rows = [];
    /// <summary>
    /// highestNumberTicketCount is the size of the largest group and is handed to each row; total
    /// and index are the number of groups and the next one to build.
    /// </summary>
    public int highestNumberTicketCount, total, index;
    /// <summary>
    /// Where the next row goes; Y runs downwards as a negative number and is negated when a row is
    /// placed.
    /// </summary>
    public Vector2 pos;

    public PopUpRuvorudiResults() : base("RUVORUDI_RESULTS") { }

    [PopupTemplate(PopupIndex.RUVORUDI_RESULTS)]
    public static GameObject template(Transform? parent)
    {
        const float width = 700;
        var (root, card) = UiKit.PopupFrame("PopUpRuvorudiResults", parent, new Vector2(width, 660));
        var popup = root.AddComponent<PopUpRuvorudiResults>();
        popup.title = PopupLayout.title(card, width);
        popup.desc = body(card, new Vector2(0, 74), new Vector2(640, 56), 19);
        var list = UiKit.Box("List", card.Transform, UiKit.Inset, Top, new Vector2(0, 138), new Vector2(640, 420));
        popup.content = UiKit.Node("Content", list.Transform);
        UiKit.Rect(popup.content).Place(Vector2.Zero, new Vector2(10, 8), new Vector2(620, MIN_CONTENT_HEIGHT), Vector2.Zero);
        var (close, caption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(0, -22), new Vector2(240, 58));
        caption.Text = UiText.get("generic.buttons.back");
        close.OnClick.AddListener(popup.closePopUp);

        // the buyers of one number, over the list
        var window = UiKit.Box("TicketPlayerWindow", card.Transform, UiKit.Card, Top, new Vector2(0, 130), new Vector2(660, 440));
        popup.ticketPlayerWindow = window.GameObject;
        popup.ticketPlayersTitle = UiKit.TextLabel("BuyersTitle", window.Transform, "", 24, Top, new Vector2(0, 10), new Vector2(600, 34),
            color: UiKit.Gold, bold: true);
        popup.ticketPlayersContent = UiKit.Node("Buyers", window.Transform);
        UiKit.Rect(popup.ticketPlayersContent).Place(Vector2.Zero, new Vector2(20, 54), new Vector2(RowRuvorudiTicketPlayerResult.WIDTH, 320),
            Vector2.Zero);
        var (closeBuyers, closeBuyersCaption) = UiKit.CaptionButton("CloseBuyersButton", window.Transform, UiKit.Cancel, Bottom, new Vector2(0, -12),
            new Vector2(200, 50), 20);
        closeBuyersCaption.Text = UiText.get("generic.buttons.close");
        closeBuyers.OnClick.AddListener(popup.CloseTicketPlayerWindow);
        // Starts hidden; OnTicketClick shows it and CloseTicketPlayerWindow hides it again.
        window.GameObject.SetActive(false);
        return root;
    }

    public void setup(uint ticket, uint pot, uint seconds)
    {
        var entries = tcp is null ? [] : PopUpRuvorudiMyTickets.snapshot(tcp.ruvorudi_results);
        // Counts entries, not rows: a number bought twice counts as two.
        UiKit.setText(title, UiText.get("ruvorudi.results") + " (" + UiText.get("ruvorudi.appearances", UiText.n0(entries.Count)) + ")");
        WinnerTicket = ticket;
        string when = (DateTime.Now - TimeSpan.FromSeconds(seconds)).ToString("F", CultureInfo.CurrentCulture).Replace('\u202F', ' ');
        // A winning number of 0 means that nobody won, and the text without number, pot and time
        // is shown.
        UiKit.setText(desc, ticket != 0 ? LocalizationManager.instance.GetLocalizedValue("ruvorudi.results_desc", UiText.n0(ticket), UiText.n0(pot), when) : UiText.get("ruvorudi.results_no_win"));
        foreach (var row in rows) EngineObject.Destroy(row.GameObject);
        rows.Clear();
        uniqueTickets.Clear();
        uint previous = 0;
        TicketRow? current = null;
        // Sorting puts equal numbers next to each other, so a change of number is enough to start
        // a new group. Entries 9, 5, 5 give group 5 with two buyers, then group 9 with one. Number
        // 0 equals the starting value of previous, so it opens no group and its entries are passed
        // over.
        foreach (var entry in entries.OrderBy(e => e.ticket))
        {
            if (entry.ticket != previous)
            {
                current = new TicketRow { number = entry.ticket, IsWinner = entry.ticket == WinnerTicket };
                uniqueTickets.Add(current);
                previous = entry.ticket;
            }
            current?.buyers.Add(entry);
        }
        // Max throws on an empty list, so no entries give 0.
        highestNumberTicketCount = uniqueTickets.Count == 0 ? 0 : uniqueTickets.Max(r => r.buyers.Count);
        total = uniqueTickets.Count;
        // Rewinding comes after the groups are complete, and Update starts again from the first
        // one.
        index = 0;
        pos = Vector2.Zero;
    }

    /// <summary>
    /// Building one row a frame spreads the cost of a long list; once the rows are done, the first
    /// test ends each call at once.
    /// </summary>
    protected override void Update()
    {
        if (index >= total || content is null) return;
        var row = RowRuvorudiResult.build(content.Transform, "Result" + index.ToString(CultureInfo.InvariantCulture));
        // Filled before linesHeight is read below, so the step to the next row uses the height of
        // a finished row.
        row.SetTicket(this, uniqueTickets[index], highestNumberTicketCount);
        UiKit.Rect(row.GameObject).AnchoredPosition = new Vector2(pos.X, -pos.Y);
        // With a linesHeight of 40, pos.Y goes 0, -45, -90, and the rows are placed at 0, 45, 90.
        pos.Y -= row.linesHeight + 5;
        rows.Add(row);
        index++;
    }

    public void OnTicketClick(TicketRow row, string text)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (ticketPlayersContent is null) return;
        // Removes the lines of the number opened before. The children are copied first, so
        // destroying them can't disturb the list being walked.
        foreach (var child in ticketPlayersContent.Transform.Children.ToList()) EngineObject.Destroy(child.GameObject);
        UiKit.setText(ticketPlayersTitle, string.Format(CultureInfo.InvariantCulture, "#{0} ({1})", UiText.n0(row.number), text));
        UiKit.show(ticketPlayerWindow, true);
        UiSound.play("ui-popUpOpenLong");
        float y = 0;
        int n = 0;
        var now = DateTime.Now;
        foreach (var buyer in row.buyers)
        {
            var line = RowRuvorudiTicketPlayerResult.build(ticketPlayersContent.Transform, "Buyer" + (n++).ToString(CultureInfo.InvariantCulture));
            // An age of 0 is passed on as no date instead of as the present moment.
            line.SetDate(buyer.seconds_ago == 0 ? null : now - TimeSpan.FromSeconds(buyer.seconds_ago), "ruvorudi.bought_at");
            // the server's "id|country|badge|nickname"; a shorter text shows only the date
            var parts = buyer.extra.Split('|');
            // For "7|ES|b|Ana" this passes 7, ES and Ana; the badge in parts[2] is not used.
            if (parts.Length >= 4) line.SetPlayer(parts[0], parts[1], parts[3]);
            if (line.container is { } rect) rect.AnchoredPosition = new Vector2(0, y);
            y += line.linesHeight + 5;
        }
    }

    public void CloseTicketPlayerWindow() => UiKit.show(ticketPlayerWindow, false);

    public void closePopUp()
    {
        Popups.ui.dismissPopup();
        PopUpRuvorudiBuyTicket.reopen();
    }
}
