/*
 * Lists the spectators of the current table in a scrolling popup. The template method builds the
 * frame, the scroll view and the text for an empty list; setup then fills the content from
 * RoomPopupLink and can be called again, since it removes the old rows first. The list is a
 * snapshot: nothing refreshes it between calls.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>Who is watching the current table, from the server's last spectator list.</summary>
public class PopUpSpectatorList : Component, IPopUpSpectatorList
{
    public const float MIN_CONTENT_HEIGHT = 472;
    public const float ROW_GAP = 5;

    /// <summary>The list's content rectangle, which holds the rows.</summary>
    public RectTransform? ticketPlayersContent;
    public ScrollView? scroll;
    /// <summary>Shown while nobody watches.</summary>
    public Label? emptyText;

    [PopupTemplate(PopupIndex.SPECTATORS)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpSpectatorList", parent, new Vector2(680, 680));
        var popup = root.AddComponent<PopUpSpectatorList>();
        title(card, 680, UiText.get("menu.spectators.title"));
        var view = UiKit.Node("List", card.Transform);
        view.AddComponent(new Image { Color = UiKit.Inset });
        // The view is 20 larger than the content in both directions, which leaves the margin of 10
        // that the content's offset uses.
        UiKit.Rect(view).Place(Top, new Vector2(0, 80), new Vector2(RowRuvorudiTicketPlayerResult.WIDTH + 20, MIN_CONTENT_HEIGHT + 20));
        var content = UiKit.Node("Content", view.Transform);
        popup.ticketPlayersContent = UiKit.Rect(content).Place(Vector2.Zero, new Vector2(10, 10),
            new Vector2(RowRuvorudiTicketPlayerResult.WIDTH, MIN_CONTENT_HEIGHT), Vector2.Zero);
        popup.scroll = view.AddComponent(new ScrollView { Content = popup.ticketPlayersContent });
        popup.emptyText = UiKit.TextLabel("Empty", card.Transform, UiText.get("menu.spectators.none"), 24, Top, new Vector2(0, 260), new Vector2(560, 60), color: UiKit.Muted);
        var (close, caption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(0, -26), new Vector2(250, 64));
        caption.Text = UiText.get("generic.buttons.close");
        close.OnClick.AddListener(popup.closePopUp);
        return root;
    }

    /// <summary>One row per spectator with an id, top down.</summary>
    public void setup()
    {
        if (ticketPlayersContent is null) return;
        // ToList copies the children first, so destroying them cannot disturb the collection being
        // walked.
        foreach (var child in ticketPlayersContent.Transform.Children.ToList()) EngineObject.Destroy(child.GameObject);
        UiSound.play(SoundEvents.POPUP_OPEN_LONG);
        var y = 0f;
        var rows = 0;
        // With no spectator list yet the loop runs over nothing and the empty text is shown.
        foreach (var spectator in RoomPopupLink.spectators()?.rows ?? [])
        {
            // Entries without an id take no row, no height and no number, so a list of only such
            // entries counts as empty.
            if (spectator.id.Length == 0) continue;
            var row = RowRuvorudiTicketPlayerResult.build(ticketPlayersContent.Transform, "Spectator" + rows++);
            // A create_date of 0 means no date is known and passes null; otherwise it is read as
            // Unix seconds and turned into local time.
            row.SetDate(spectator.create_date == 0 ? null : DateTimeOffset.FromUnixTimeSeconds(spectator.create_date).LocalDateTime, "menu.spectators.since");
            row.SetPlayer(spectator.id, spectator.country_code, spectator.nickname);
            row.container!.AnchoredPosition = new Vector2(0, y);
            // Rows differ in height, so each start is summed up: after a row of 60 the next one
            // begins 65 further.
            y += row.linesHeight + ROW_GAP;
        }
        // The content never gets smaller than 472, the height of the view's inner area; only a
        // longer list grows it and gives something to scroll.
        ticketPlayersContent.SizeDelta = new Vector2(ticketPlayersContent.SizeDelta.X, MathF.Max(MIN_CONTENT_HEIGHT, y));
        UiKit.show(emptyText?.GameObject, rows == 0);
    }

    /// <summary>Closes the list without a sound.</summary>
    public void closePopUp() => Popups.ui.dismissPopup();
}
