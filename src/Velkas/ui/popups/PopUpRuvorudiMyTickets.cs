/*
 * Shows the player's own tickets as rows built in one go from the list held by the connection.
 * setup copies that list under its lock, counts it in the title, clears the rows of an earlier
 * call and stacks the new ones downwards. Closing leads back to the ticket window.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The player's tickets of the coming draw, lowest number first, each with the moment it was bought.</summary>
public class PopUpRuvorudiMyTickets : LotteryPopup, IPopUpRuvorudiMyTickets
{
    public const float ROW_HEIGHT = 44, MIN_CONTENT_HEIGHT = 472;

    public Label? title;
    public GameObject? content;
    /// <summary>
    /// The rows now shown, kept so that the next setup can destroy them; their count also numbers
    /// the row being built.
    /// </summary>
    public readonly List<GameObject> messages = [];

    public PopUpRuvorudiMyTickets() : base("RUVORUDI_MY_TICKETS") { }

    [PopupTemplate(PopupIndex.MY_RUVORUDI_TICKETS)]
    public static GameObject template(Transform? parent)
    {
        const float width = 640;
        var (root, card) = UiKit.PopupFrame("PopUpRuvorudiMyTickets", parent, new Vector2(width, 620));
        var popup = root.AddComponent<PopUpRuvorudiMyTickets>();
        popup.title = PopupLayout.title(card, width);
        var list = UiKit.Box("List", card.Transform, UiKit.Inset, Top, new Vector2(0, 80), new Vector2(580, 440));
        popup.content = UiKit.Node("Content", list.Transform);
        UiKit.Rect(popup.content).Place(Vector2.Zero, new Vector2(10, 8), new Vector2(560, MIN_CONTENT_HEIGHT), Vector2.Zero);
        var (close, caption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(0, -22), new Vector2(240, 58));
        caption.Text = UiText.get("generic.buttons.back");
        close.OnClick.AddListener(popup.closePopUp);
        return root;
    }

    public void setup()
    {
        // Without a connection the window shows an empty list and a count of 0.
        var tickets = tcp is null ? [] : snapshot(tcp.ruvorudi_my_tickets);
        UiKit.setText(title, UiText.get("ruvorudi.mytickets") + string.Format(CultureInfo.InvariantCulture, " ({0})", tickets.Count));
        foreach (var row in messages) EngineObject.Destroy(row);
        messages.Clear();
        float y = 0;
        // Read once, so that tickets of equal age show the same time however long the loop takes.
        var now = DateTime.Now;
        foreach (var ticket in tickets.OrderBy(t => t.ticket))
        {
            var row = UiKit.Node("Ticket" + messages.Count.ToString(CultureInfo.InvariantCulture), content!.Transform);
            UiKit.Rect(row).Place(Vector2.Zero, new Vector2(0, y), new Vector2(560, ROW_HEIGHT), Vector2.Zero);
            row.AddComponent(new Image { Color = new Color(1, 1, 1, 0.06f), RaycastTarget = false });
            UiKit.TextLabel("Number", row.Transform, "#" + UiText.n0(ticket.ticket), 22, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(160, 36),
                TextAlign.Left, UiKit.Gold, bold: true);
            // The record holds an age in seconds, so the moment is worked out backwards from the
            // local clock: 3600 gives one hour before now. Some cultures' formats contain a narrow
            // no-break space, for instance before AM or PM, which becomes a plain space here.
            string when = (now - TimeSpan.FromSeconds(ticket.seconds_ago)).ToString("F", CultureInfo.CurrentCulture).Replace('\u202F', ' ');
            UiKit.TextLabel("When", row.Transform, when, 17, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(380, 36), TextAlign.Right, UiKit.Muted);
            messages.Add(row);
            // Five units of gap between rows: they start at 0, 49, 98 and so on.
            y += ROW_HEIGHT + 5;
        }
    }

    /// <summary>
    /// The copy lets callers sort and walk the tickets after the lock is released. The lock is on
    /// the list itself, so it only holds off code that locks the same list object.
    /// PopUpRuvorudiResults uses it for its entries too.
    /// </summary>
    internal static List<DrelRuvorudiTicketNumber> snapshot(List<DrelRuvorudiTicketNumber> list)
    {
        lock (list) return [.. list];
    }

    public void closePopUp()
    {
        Popups.ui.dismissPopup();
        PopUpRuvorudiBuyTicket.reopen();
    }
}
