/*
 * Lists the local player's offline conversations and requests one when its row is tapped. setup()
 * takes the peers held by the web request, and the other setup rebuilds the list from them: it
 * destroys the old rows, picks each row's preview and colours, stacks the rows and clears the
 * new-message flag. Rows keep the order of the given list, since nothing here sorts it. Each row
 * stores its partner's id and cleaned name and hands both to the popup's OnClick, which shows a
 * loading status and sends the conversation request.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The player's offline conversations, newest first: the partner, a preview, the date and the unread count; a tap opens the chat.</summary>
public class PopUpOfflineChatPeers : Component, IPopUpOfflineChatPeers
{
    public const float WIDTH = 760, LIST_HEIGHT = 472, ROW_GAP = 5;
    /// <summary>
    /// Counted as PeerText.cut counts, before its "..." is added: a preview of 30 letters shows 25
    /// and the dots.
    /// </summary>
    public const int PREVIEW = 25;

    public Label? title;
    public RectTransform? scrollerContent;
    public ChatMessagesScroller? scroll;
    public bool refreshMessageHeight;
    public readonly List<RowOfflinePeer> rows = [];

    public Func<HttpManager?> http = () => VelkasApplication.exists ? VelkasApplication.instance.httpManager : null;
    /// <summary>
    /// The game-server client's id when it has one that is not empty, else the platform id from the
    /// loaded player data.
    /// </summary>
    public Func<string> ownId = () => OnlineClient.current?.ID is { Length: > 0 } id ? id : DataLoader.player.platformID;

    [PopupTemplate(PopupIndex.OFFLINE_CHAT_PEERS)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpOfflineChatPeers", parent, new Vector2(WIDTH + 40, 640));
        var popup = root.AddComponent<PopUpOfflineChatPeers>();
        popup.title = title(card, WIDTH + 40, UiText.get("menu.chat.offline_title"));
        var view = UiKit.Node("List", card.Transform);
        view.AddComponent(new Image { Color = UiKit.Inset });
        UiKit.Rect(view).Place(Top, new Vector2(0, 76), new Vector2(WIDTH, LIST_HEIGHT));
        var content = UiKit.Node("Content", view.Transform);
        popup.scrollerContent = UiKit.Rect(content).Place(Vector2.Zero, Vector2.Zero, new Vector2(WIDTH, LIST_HEIGHT), Vector2.Zero);
        popup.scroll = view.AddComponent(new ChatMessagesScroller { Content = popup.scrollerContent });
        var (close, caption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Neutral, Bottom, new Vector2(0, -20), new Vector2(240, 56));
        caption.Text = UiText.get("generic.buttons.close");
        close.OnClick.AddListener(popup.closePopUp);
        return root;
    }

    /// <summary>
    /// With no web manager the list is built from no peers, which leaves it empty but still clears
    /// the flag.
    /// </summary>
    public void setup() => setup(http()?.GetRequest<HttpOfflineChatPeersRequest>(HttpManager.OFFLINE_CHAT_PEERS).peers ?? []);

    /// <summary>
    /// Rebuilds from scratch on each call, so it can be repeated with a new list; no row is reused.
    /// </summary>
    public void setup(IReadOnlyList<HttpOfflineChatPeersRequest.OfflinePeer> peers)
    {
        // Returns before acknowledge, so the new-message flag stays up when there is no list to
        // show.
        if (scrollerContent is null) return;
        // Walks a copy, because destroying a child can change the collection of children.
        foreach (var child in scrollerContent.Transform.Children.ToList()) EngineObject.Destroy(child.GameObject);
        rows.Clear();
        float y = 0;
        foreach (var peer in peers)
        {
            var row = RowOfflinePeer.build(scrollerContent.Transform, "Peer" + rows.Count, WIDTH);
            // Whether the local player wrote the last message, which picks the stripe colour
            // below; not whether the partner is the local player.
            bool mine = string.Equals(peer.last_message_sender_id, ownId(), StringComparison.Ordinal);
            string preview = PeerText.cut(peer.preview_message, PREVIEW);
            Color? note = null;
            // The order of these cases is a ranking: a chat request hides the mute or block note,
            // and either of them hides who wrote last.
            if (peer.chat_request)
            {
                preview = UiText.get("online.profile.offline.chat_request");
                note = Color.FromHex("#A0A0A0");
                row.SetColorOpaque();
            }
            else if (DataLoader.mute.Exists(peer.uid) || DataLoader.blocked.Exists(peer.uid))
            {
                // A partner on both lists is labelled as muted, because the mute list is asked
                // first.
                preview = "- - " + UiText.get(DataLoader.mute.Exists(peer.uid) ? "menu.profile.mute_button" : "menu.profile.block_button") + " - -";
                note = Color.FromHex("#E04040");
                row.SetColorGray();
            }
            else if (mine)
            {
                row.SetColorOpaque();
            }
            else
            {
                row.SetColorBright();
            }
            // Here the flag compares the partner's own id with the local player's and tints the
            // square mark.
            row.SetPlayer(peer.uid, peer.country_code, preview, peer.nickname, mine: string.Equals(peer.uid, ownId(), StringComparison.Ordinal));
            // Null keeps the muted colour given by build; a request or a mute or block note has
            // its own.
            if (note is { } c && row.playerMessage is not null) row.playerMessage.Color = c;
            row.SetCounter(peer.unreadTotal);
            // The value is in milliseconds since the Unix epoch in UTC, shown in the machine's
            // local time.
            row.SetDate(DateTimeOffset.FromUnixTimeMilliseconds(peer.last_message_at).LocalDateTime);
            row.OnClick = OnClick;
            // Each row is 64 high plus a gap of 5, so rows start at 0, 69 and 138. Six end at 414
            // and the content stays 472 high; a seventh ends at 483 and makes it scroll.
            row.container!.AnchoredPosition = new Vector2(0, y);
            y += row.linesHeight + ROW_GAP;
            rows.Add(row);
        }
        scrollerContent.SizeDelta = new Vector2(scrollerContent.SizeDelta.X, MathF.Max(LIST_HEIGHT, y));
        if (rows.Count > 0) refreshMessageHeight = true;
        acknowledge();
    }

    /// <summary>The server's new-message flag is cleared once the list is seen.</summary>
    private static void acknowledge()
    {
        var online = DataLoader.player.online;
        // A flag already at 0 sends nothing, so rebuilding the list does not repeat the package.
        if (online.offline_chat_new_message == 0) return;
        online.offline_chat_new_message = 0;
        // The server is told just through a ready client; the local flag is lowered either way.
        if (OnlineClient.current is { } c && c.isReady()) c.addToWriteBuffer(ClientPackages.NOTIFY_OFFLINE_CHAT(0), true);
    }

    /// <summary>
    /// Opens no chat itself: it shows the loading status and asks for the conversation with the
    /// partner of the tapped row.
    /// </summary>
    public void OnClick(string partnerId, string nickname)
    {
        Popups.ui.showStatusPopup(UiText.get("generic.popup.status_loading"));
        http()?.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION).send(partnerId, nickname);
    }

    public void closePopUp() => Popups.ui.dismissPopup();
}

/// <summary>One conversation of the offline chat list.</summary>
public class RowOfflinePeer : Component
{
    /// <summary>
    /// COLOR_GRAY, COLOR_BRIGHT and COLOR_OTHER_PLAYER serve the stripe at the left edge;
    /// COLOR_OTHER_PLAYER and COLOR_MY_PLAYER tint the square mark.
    /// </summary>
    public static readonly Color COLOR_GRAY = Color.FromHex("#333333"), COLOR_BRIGHT = Color.FromHex("#1BA0CC"), COLOR_OTHERS = Color.FromHex("#16AC55"),
        COLOR_OTHER_PLAYER = Color.FromHex("#37516B"), COLOR_MY_PLAYER = Color.FromHex("#3A7BBC");

    public RectTransform? container;
    public Image? ticketColor, playerColor, messageBackground;
    /// <summary>
    /// The names mislead: counter shows the date, while playerMessage and playerTicket are one
    /// label, the preview. The unread number sits in a label under counterHolder.
    /// </summary>
    public Label? playerNickname, playerMessage, playerTicket, counter;
    public GameObject? counterHolder;
    public Action<string, string>? OnClick;
    /// <summary>
    /// The height setup stacks by. It must match the 64 used for the row's size in build, or rows
    /// overlap or drift apart.
    /// </summary>
    public float linesHeight = 64;
    public string id = "", _nickname = "";

    /// <summary>
    /// Makes an empty row with its unread badge hidden; the caller still has to set the player,
    /// counter, date, click handler and position.
    /// </summary>
    public static RowOfflinePeer build(Transform parent, string name, float width)
    {
        var go = new GameObject(name, parent);
        var row = go.AddComponent<RowOfflinePeer>();
        row.container = go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 64), Vector2.Zero);
        row.messageBackground = go.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.25f) });
        row.ticketColor = UiKit.Node("State", go.Transform).AddComponent(new Image { Color = COLOR_GRAY });
        row.ticketColor.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 64), Vector2.Zero);
        row.playerColor = UiKit.Node("Mark", go.Transform).AddComponent(new Image { Color = COLOR_OTHER_PLAYER });
        row.playerColor.RectTransform.Place(Vector2.Zero, new Vector2(18, 12), new Vector2(40, 40), Vector2.Zero);
        row.playerNickname = label(go, "Nickname", new Vector2(70, 4), new Vector2(330, 28), 20, true);
        row.playerTicket = label(go, "Preview", new Vector2(70, 32), new Vector2(420, 28), 18, false);
        row.playerMessage = row.playerTicket;
        row.playerTicket.Color = UiKit.Muted;
        row.counter = label(go, "Date", new Vector2(420, 4), new Vector2(260, 28), 16, false);
        row.counter.Alignment = TextAlign.Right;
        row.counterHolder = UiKit.Node("Unread", go.Transform);
        row.counterHolder.AddComponent(new Image { Color = Color.FromHex("#D03030") }).RectTransform
            .Place(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(52, 34), new Vector2(1f, 0.5f));
        // Not kept in a field: SetCounter finds it as the label below counterHolder, so another
        // label there could be taken for it.
        UiKit.TextLabel("Count", row.counterHolder.Transform, "", 18, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 34), bold: true);
        row.counterHolder.SetActive(false);
        // The button sits on the row's root, so the whole row reacts to a tap.
        go.AddComponent<Button>().OnClick.AddListener(row.OnButtonClick);
        return row;
    }

    private static Label label(GameObject go, string name, Vector2 at, Vector2 size, float font, bool bold)
    {
        var l = UiKit.TextLabel(name, go.Transform, "", font, Vector2.Zero, at, size, TextAlign.Left, bold: bold);
        // With a zero pivot the given position is the label's upper left corner, in the row's own
        // coordinates.
        UiKit.Rect(l.GameObject).Pivot = Vector2.Zero;
        // Nicknames and previews come from other players, so markup in them is shown as plain
        // characters.
        l.RichText = false;
        l.WordWrap = false;
        return l;
    }

    public void SetColorGray() => setState(COLOR_GRAY);
    public void SetColorBright() => setState(COLOR_BRIGHT);
    public void SetColorOpaque() => setState(COLOR_OTHER_PLAYER);

    private void setState(Color c)
    {
        if (ticketColor is not null) ticketColor.Color = c;
    }

    /// <summary>
    /// Keeps the id and the full cleaned nickname for the click, while the label shows at most 25
    /// characters of the name. The message is shown as given, so the caller has to shorten it.
    /// </summary>
    public void SetPlayer(string playerId, string countryCode, string message, string nickname, bool mine)
    {
        id = playerId;
        _nickname = PeerText.clean(nickname);
        if (playerColor is not null) playerColor.Color = mine ? COLOR_MY_PLAYER : COLOR_OTHER_PLAYER;
        UiKit.setText(playerNickname, PeerText.cut(_nickname, 25));
        UiKit.setText(playerTicket, message);
    }

    /// <summary>Up to 99 unread, then "99+"; hidden with none.</summary>
    public void SetCounter(uint amount)
    {
        counterHolder?.SetActive(amount > 0);
        // Passes true to include inactive objects, since the holder is hidden at zero. 7 gives
        // "7", 99 gives "99" and 100 gives "99+".
        if (counterHolder?.GetComponentInChildren<Label>(true) is { } text)
            text.Text = Math.Min(99u, amount).ToString(CultureInfo.InvariantCulture) + (amount >= 100 ? "+" : "");
    }

    /// <summary>
    /// The invariant culture keeps the same digits and separators whatever the system's language.
    /// </summary>
    public void SetDate(DateTime date) => UiKit.setText(counter, date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));

    public void Clear()
    {
        UiKit.setText(playerNickname, "");
        UiKit.setText(playerTicket, "");
        UiKit.setText(counter, "");
        SetColorGray();
    }

    /// <summary>
    /// Passes the uncut nickname, not the label's shortened one; without a handler the tap does
    /// nothing.
    /// </summary>
    public void OnButtonClick() => OnClick?.Invoke(id, _nickname);
}
