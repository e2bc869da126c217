/*
 * Shows the chat popup in one of two modes, chosen by whether setup gets a partner id: table lines
 * read from the game-server client's buffer, or an offline conversation held by a web request
 * object. build makes the widgets, setup wires the input and fills the list, and from then on
 * frame runs on each update to place rows, take in new table lines or ask for the conversation
 * again. Adding a row does not place it; that raises the static refreshMessageHeight, and the next
 * frame calls layout. The draft text is static as well, so it outlives a popup instance.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The chat: at a table the lines the game server relays between the players and spectators of the room; with one
/// partner the offline conversation the web service keeps. A line sent shows when it comes back.
/// </summary>
public class PopUpChat : Component, IPopUpChat
{
    /// <summary>
    /// LIST_HEIGHT is both the visible height of the list and the least height layout gives its
    /// content.
    /// </summary>
    public const float WIDTH = 760, LIST_HEIGHT = 472, ROW_GAP = 5, RELOAD_SECONDS = 10;
    public const int MAX_CHARACTERS = 200;
    /// <summary>
    /// Replaces the text of a muted writer; the row itself and the nickname still appear.
    /// </summary>
    public const string MUTED_TEXT = "- - -";
    public const string SOUND_NEW_LINE = "online-code", SOUND_REFUSED = "ui-popError";

    public RectTransform? scrollerContent;
    public ChatMessagesScroller? scroll;
    public InputField? inputField;
    public Label? titleText;
    /// <summary>
    /// Rows from top to bottom. Whether it is empty also decides how much of the table buffer is
    /// read and whether offline ids are checked.
    /// </summary>
    public readonly List<RowChat> messages = [];
    public bool OfflineChat;

    /// <summary>
    /// The unsent draft: written on each change of the field, put back by setup and emptied by
    /// clearText.
    /// </summary>
    public static string typing_message = "";
    public static bool initialized;
    /// <summary>
    /// Raised whenever rows were added; layout lowers it, so many rows added in one frame cost one
    /// layout.
    /// </summary>
    public static bool refreshMessageHeight;

    public string offlinePlayerID = "", offlinePlayerNickname = "";
    public string lastOfflineMessageSent = "";
    /// <summary>
    /// The start of the current reload wait: set by setup, by each reload request and by each reply
    /// taken in.
    /// </summary>
    public DateTime lastOfflineMessagesReceived = DateTime.Now;

    /// <summary>The game-server client whose chat buffer a table chat shows.</summary>
    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    /// <summary>The room the player is in.</summary>
    public Func<DrelVelkasRoomInfoDTO?> room = () => DataLoader.player.online.group;

    /// <summary>The web requests of the offline chat.</summary>
    public Func<HttpManager?> http = () => VelkasApplication.exists ? VelkasApplication.instance.httpManager : null;

    /// <summary>
    /// The clock behind the reload wait. setup, frame and the reply handling read it here, so a
    /// replacement moves them together.
    /// </summary>
    public Func<DateTime> now = () => DateTime.Now;

    [PopupTemplate(PopupIndex.CHAT)]
    public static GameObject template(Transform? parent) => build(parent, "PopUpChat");

    [PopupTemplate(PopupIndex.CHAT_OFFLINE, name = "PopUpChatOffline")]
    public static GameObject offlineTemplate(Transform? parent) => build(parent, "PopUpChatOffline");

    /// <summary>
    /// Both templates share this tree and differ just in the root's name; the mode is not fixed
    /// until setup sees the partner id.
    /// </summary>
    private static GameObject build(Transform? parent, string name)
    {
        var (root, card) = UiKit.PopupFrame(name, parent, new Vector2(WIDTH + 40, 660));
        var popup = root.AddComponent<PopUpChat>();
        popup.titleText = title(card, WIDTH + 40, UiText.get("menu.chat.title"));
        var view = UiKit.Node("List", card.Transform);
        view.AddComponent(new Image { Color = UiKit.Inset });
        UiKit.Rect(view).Place(Top, new Vector2(0, 76), new Vector2(WIDTH, LIST_HEIGHT));
        var content = UiKit.Node("Content", view.Transform);
        // Anchored at the list's upper left corner, so a row's y is its distance from the top. The
        // height is a start value that layout raises as rows are added.
        popup.scrollerContent = UiKit.Rect(content).Place(Vector2.Zero, Vector2.Zero, new Vector2(WIDTH, LIST_HEIGHT), Vector2.Zero);
        popup.scroll = view.AddComponent(new ChatMessagesScroller { Content = popup.scrollerContent });

        var field = UiKit.Node("InputField", card.Transform);
        field.AddComponent(new Image { Color = Color.FromHex("#101820") });
        // Measured from the card's middle, the 570 wide field spans -380 to 190 and the 160 wide
        // button 220 to 380. Together they fill WIDTH with a gap of 30, so a change to one needs a
        // change to the other.
        UiKit.Rect(field).Place(Bottom, new Vector2(-95, -24), new Vector2(WIDTH - 190, 60));
        var text = UiKit.Node("Text", field.Transform).AddComponent(new Label { FontSize = 24, Alignment = TextAlign.Left, WordWrap = false, RichText = false });
        text.RectTransform.Stretch(12);
        var hint = UiKit.Node("Hint", field.Transform).AddComponent(new Label
        {
            Text = UiText.get("menu.chat.type_here"), FontSize = 24, Alignment = TextAlign.Left, WordWrap = false, Color = UiKit.Muted, RichText = false,
        });
        hint.RectTransform.Stretch(12);
        popup.inputField = field.AddComponent(new InputField { TextComponent = text, Placeholder = hint, CharacterLimit = MAX_CHARACTERS });
        field.AddComponent<FieldInputSubmit>();
        var (send, sendCaption) = UiKit.CaptionButton("SendButton", card.Transform, UiKit.Ok, Bottom, new Vector2(WIDTH / 2 - 80, -24), new Vector2(160, 60));
        sendCaption.Text = UiText.get("menu.chat.send");
        send.OnClick.AddListener(popup.onSendText);
        var (close, closeCaption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Cancel, new Vector2(1f, 0f), new Vector2(-40, 20), new Vector2(56, 48));
        closeCaption.Text = "X";
        close.OnClick.AddListener(popup.closePopUp);
        return root;
    }

    /// <summary>
    /// A null or empty partner id means table chat. Each call adds the input listeners again, so
    /// call it once for a popup that was built.
    /// </summary>
    public void setup(string? peerId, string? peerNickname)
    {
        OfflineChat = !string.IsNullOrEmpty(peerId);
        offlinePlayerID = peerId ?? "";
        offlinePlayerNickname = PeerText.clean(peerNickname);
        // The list is first filled from the reply already held, so the first reload waits more
        // than RELOAD_SECONDS from here.
        lastOfflineMessagesReceived = now();
        if (OfflineChat && titleText is not null) titleText.Text = offlinePlayerNickname;
        initialized = true;
        if (inputField is not null)
        {
            // The draft goes back into the field before the listeners are attached, so restoring
            // it does not run them.
            inputField.Text = typing_message;
            inputField.OnEndEdit.AddListener(onInputEnds);
            inputField.OnValueChanged.AddListener(onInputChanged);
            inputField.OnSubmit.AddListener(_ => onSendText());
            inputField.Focus();
        }
        // Must come before the fill: with no rows left, a table chat reads its whole buffer and
        // not just the unread lines.
        RemoveAllMessages();
        if (scroll is not null) scroll.dragging = false;
        if (OfflineChat) loadOfflineMessagesFromResponse();
        else refreshMessagesFromSocket();
    }

    public void onInputChanged(string text) => typing_message = text;

    public void onInputEnds(string text) => typing_message = text;

    /// <summary>
    /// Empties the draft along with the field; otherwise the next setup would bring the sent line
    /// back.
    /// </summary>
    public void clearText()
    {
        typing_message = "";
        if (inputField is not null) inputField.Text = "";
    }

    /// <summary>
    /// Compares the field's own text, not the placeholder label, so a line that merely contains the
    /// hint is kept.
    /// </summary>
    public void clearTextIfEqualToDefault()
    {
        if (inputField is not null && inputField.Text == UiText.get("menu.chat.type_here")) clearText();
    }

    public void onSendText() => sendText();

    public void onSubmitText() => sendText();

    /// <summary>
    /// A table chat needs a ready client and a room, an offline chat needs neither. A refusal
    /// returns before clearText, so the text stays in the field for another try.
    /// </summary>
    public void sendText()
    {
        // Reads the field itself, so what is sent does not depend on a change event having run.
        if (inputField is not null) typing_message = inputField.Text;
        var c = client();
        if (!OfflineChat && (c is null || !c.isReady() || room() is null))
        {
            UiSound.play(SOUND_REFUSED);
            return;
        }
        // Spaces at the ends are dropped: "  hi " goes out as "hi", and a line of spaces has
        // length 0 and ends here without a sound.
        var text = typing_message.Trim();
        // the hint is never a line
        if (text.Length == 0 || text == UiText.get("menu.chat.type_here")) return;
        if (OfflineChat)
        {
            // Set before the request is tried, so it also holds a line whose sending was refused.
            lastOfflineMessageSent = text;
            // No manager, no such request and a send that returns false share one path: the sound,
            // and the draft kept.
            if (http()?.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE) is not { } request
                || !request.send(offlinePlayerID, text))
            {
                UiSound.play(SOUND_REFUSED);
                return;
            }
        }
        else
        {
            // The client cannot be null here, because the check at the top has already turned away
            // a table chat without one.
            c!.addToWriteBuffer(ClientPackages.SEND_TEXT(text), true);
        }
        clearText();
    }

    /// <summary>
    /// Leaves typing_message alone, so an unfinished line is there again at the next opening.
    /// </summary>
    public void closePopUp()
    {
        UiSound.play(SoundEvents.POPUP_CLOSE);
        Popups.ui.dismissPopup();
    }

    /// <summary>
    /// Rows may have been destroyed with their parent, hence the check for life. The children are
    /// copied to a list first because destroying them can change the collection being walked.
    /// </summary>
    public void RemoveAllMessages()
    {
        foreach (var row in messages)
            if (EngineObject.IsAlive(row.GameObject)) EngineObject.Destroy(row.GameObject);
        messages.Clear();
        if (scrollerContent is not null)
            foreach (var child in scrollerContent.Transform.Children.ToList()) EngineObject.Destroy(child.GameObject);
    }

    /// <summary>
    /// Compares exact characters. Rows of the table chat get no id from addLine, so this serves the
    /// offline chat.
    /// </summary>
    public bool IdAlreadyExists(string id) => messages.Exists(m => string.Equals(m.ID, id, StringComparison.Ordinal));

    // ---------------------------------------------------------------- table chat

    /// <summary>Adds the buffered lines: all of them when none are shown, else the ones not yet read.</summary>
    public void refreshMessagesFromSocket()
    {
        // Without a room or client the rows already shown stay as they are.
        var r = room();
        var c = client();
        if (r is null || c is null) return;
        bool shown = messages.Count > 0;
        foreach (var line in c.readChatMessages(skipRead: shown))
        {
            string id, nickname;
            // Slots 0 to 4 are seats, 5 and up spectators. Slot 2 takes its name from r.slots[2],
            // slot 7 from GetSpectator(7).
            bool spectator = line.slot >= 5;
            if (spectator)
            {
                var s = c.GetSpectator(line.slot);
                (id, nickname) = (s.id, s.nickname);
            }
            else if (line.slot < r.slots.Length)
            {
                (id, nickname) = (r.slots[line.slot].id, r.slots[line.slot].nickname);
            }
            else
            {
                // A seat number past the end of the room's slots has no writer to name, so the
                // line is dropped instead of indexing out of range.
                continue;
            }
            // A writer without an id cannot be matched with the mute list, so the text is shown.
            // The bright style marks the player's own seat, and is withheld while spectating.
            addLine(nickname, id.Length > 0 && DataLoader.mute.Exists(id) ? MUTED_TEXT : line.message,
                line.slot == r.playerSlot && !c.AsSpectator, spectator && id.Length > 0);
        }
        refreshMessageHeight = true;
    }

    /// <summary>Appends a row: the writer's name and colour and the text.</summary>
    public RowChat addLine(string nickname, string text, bool bright, bool spectator)
    {
        var row = addRow();
        row.SetText(text);
        row.SetNickname(nickname, bright, spectator);
        refreshMessageHeight = true;
        return row;
    }

    // ---------------------------------------------------------------- offline chat

    /// <summary>Adds the messages of the last conversation reply not yet shown, when the reply is this chat's partner's.</summary>
    public void loadOfflineMessagesFromResponse()
    {
        if (!OfflineChat || http()?.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION) is not { } reply) return;
        // a late reply for another partner never fills this chat
        if (!string.Equals(reply._with, offlinePlayerID, StringComparison.Ordinal)) return;
        // Ids of the partner's messages shown now for the first time, gathered so that one request
        // reports them together.
        var seen = new List<string>();
        // Taken before the loop adds rows: a fill into an empty list skips the id search for the
        // whole pass.
        bool any = messages.Count > 0;
        foreach (var m in reply.messages)
        {
            if (any && IdAlreadyExists(m.id)) continue;
            var row = addRow();
            row.SetText(DataLoader.mute.Exists(m.senderID) ? MUTED_TEXT : m.message);
            // Decided by exclusion: a sender other than the partner counts as the local player.
            bool mine = !string.Equals(m.senderID, offlinePlayerID, StringComparison.Ordinal);
            row.SetNickname(mine ? DataLoader.player.online.nickname : offlinePlayerNickname, mine, false);
            bool isSeen = m.seen;
            if (!mine && !m.seen)
            {
                seen.Add(m.id);
                // Written into the reply object itself, so reading the same reply again, as on
                // reopening the chat, does not report the message twice.
                m.seen = true;
                isSeen = true;
            }
            row.SetID(m.id);
            row.MarkAsSeen(isSeen);
        }
        if (reply.messages.Count > 0) refreshMessageHeight = true;
        if (seen.Count > 0) http()?.GetRequest<HttpOfflineChatMarkMessageSeenRequest>(HttpManager.OFFLINE_CHAT_MARK_MESSAGE_SEEN).send(seen);
        // Reached just for this partner's reply, and restarts the reload wait from its arrival.
        lastOfflineMessagesReceived = now();
    }

    /// <summary>
    /// Needs scrollerContent to exist. The name uses the count before adding, so the first row is
    /// "Row0".
    /// </summary>
    private RowChat addRow()
    {
        var row = RowChat.build(scrollerContent!.Transform, "Row" + messages.Count, WIDTH);
        messages.Add(row);
        return row;
    }

    // ---------------------------------------------------------------- every frame

    protected override void Update() => frame();

    /// <summary>
    /// Layout comes first, so rows added further down in this call get their place in the next
    /// frame.
    /// </summary>
    public void frame()
    {
        if (refreshMessageHeight) layout();
        if (!OfflineChat)
        {
            if (client() is { new_text_message_arrived: true } c)
            {
                // Lowered before the read, so a line arriving meanwhile raises it again and is
                // fetched in the next frame.
                c.new_text_message_arrived = false;
                refreshMessagesFromSocket();
                UiSound.play(SOUND_NEW_LINE);
            }
        }
        else if ((now() - lastOfflineMessagesReceived).TotalSeconds > RELOAD_SECONDS)
        {
            // Restarted at sending, not at the reply; otherwise each frame would send another
            // request until the answer came.
            lastOfflineMessagesReceived = now();
            http()?.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION).send(offlinePlayerID, offlinePlayerNickname);
        }
    }

    /// <summary>Rows from the top down, each below the last with a small gap; the newest in view unless the list is dragged.</summary>
    public void layout()
    {
        // Two rows of 40 and 64 with a gap of 5 sit at 0 and 45 and end at y = 114, so the content
        // keeps its least height of 472.
        refreshMessageHeight = false;
        float y = 0;
        foreach (var row in messages)
        {
            if (row.container is { } c) c.AnchoredPosition = new Vector2(0, y);
            y += row.linesHeight + ROW_GAP;
        }
        if (scrollerContent is not null) scrollerContent.SizeDelta = new Vector2(scrollerContent.SizeDelta.X, MathF.Max(LIST_HEIGHT, y));
        // While the player drags, the scroll position is left alone so that new lines do not pull
        // the view away.
        if (scroll is { dragging: false }) scroll.ScrollToEnd();
    }
}

/// <summary>The chat's list: a scroll view that knows while it is dragged.</summary>
public sealed class ChatMessagesScroller : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>
    /// Set it before Awake runs, which hands it to the scroll view; the templates do so in the
    /// initializer.
    /// </summary>
    public RectTransform? Content { get; set; }
    public bool dragging;
    private ScrollView? view;

    protected override void Awake()
    {
        // Uses a scroll view already on the object, or else adds one.
        view = GameObject.GetComponent<ScrollView>() ?? GameObject.AddComponent(new ScrollView());
        view.Content = Content;
    }

    public void OnBeginDrag(PointerEventData e) => dragging = true;

    public void OnEndDrag(PointerEventData e) => dragging = false;

    /// <summary>
    /// Looks the scroll view up when Awake has not stored it yet, and does nothing if there is
    /// none.
    /// </summary>
    public void ScrollToEnd() => (view ?? GameObject.GetComponent<ScrollView>())?.ScrollToEnd();
}

/// <summary>The chat's input: Enter sends the open chat's line; a tap clears the hint text.</summary>
public sealed class FieldInputSubmit : Component, IPointerEnterHandler
{
    public Signal onKeyboardDone { get; } = new();

    /// <summary>
    /// Runs when the pointer enters the field and finds the chat through the current popup, so it
    /// does nothing while another kind of popup is on top.
    /// </summary>
    public void OnPointerEnter(PointerEventData e)
    {
        if (Popups.ui.getCurrentPopup()?.GetComponent<PopUpChat>() is { } chat) chat.clearTextIfEqualToDefault();
    }
}
