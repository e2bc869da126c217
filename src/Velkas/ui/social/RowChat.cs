/*
 * Builds one chat row and keeps its height in step with its text. The static build method creates
 * the labels and marks, and the setters then fill them. The height cannot be set together with the
 * text, because the line count is known only after layout: SetText raises textChanged, and
 * LateUpdate calls measure until the label reports its lines. setLines then resizes the row and
 * raises the static flag on PopUpChat that asks for a new layout.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>One line of a chat: who wrote it (its colour mark and name), the text, and in an offline chat whether it was seen.</summary>
public class RowChat : Component
{
    public static readonly Color COLOR_GRAY = Color.FromHex("#333333"), COLOR_BRIGHT = Color.FromHex("#1BA0CC"),
        COLOR_OTHERS = Color.FromHex("#16AC55"), COLOR_SPECTATORS = Color.FromHex("#B368CB"),
        COLOR_SEEN = Color.FromHex("#6AFF6B"), COLOR_UNSEEN = Color.FromHex("#AFAFAF");

    /// <summary>
    /// NAME_WIDTH is where the message column starts, measured from the row's left edge.
    /// </summary>
    public const float LINE_HEIGHT = 32, EXTRA_LINE_HEIGHT = 16, NAME_WIDTH = 170;

    public RectTransform? container;
    public Image? playerColor;
    public Label? playerName;
    public Label? playerMessage;
    public Image? messageBackground;
    public Image? seen;
    public float linesHeight = LINE_HEIGHT;
    /// <summary>
    /// Raised by SetText and lowered by measure once the label has a line count.
    /// </summary>
    public bool textChanged;
    public string ID = "";

    /// <summary>
    /// Creates a row of one line at the parent's top left corner; placing it among the other rows
    /// is left to the caller.
    /// </summary>
    public static RowChat build(Transform parent, string name, float width)
    {
        var go = new GameObject(name, parent);
        var row = go.AddComponent<RowChat>();
        row.container = go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(width, LINE_HEIGHT), Vector2.Zero);
        row.messageBackground = UiKit.Node("Background", go.Transform).AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.25f) });
        row.messageBackground.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, LINE_HEIGHT), Vector2.Zero);
        row.playerColor = UiKit.Node("Colour", go.Transform).AddComponent(new Image { Color = COLOR_GRAY });
        row.playerColor.RectTransform.Place(Vector2.Zero, new Vector2(4, 4), new Vector2(8, LINE_HEIGHT - 8), Vector2.Zero);
        row.playerName = UiKit.Node("Name", go.Transform).AddComponent(new Label
        {
            FontSize = 18, Bold = true, Alignment = TextAlign.Left, WordWrap = false, RichText = false, ShrinkToFit = true, Color = COLOR_OTHERS,
        });
        // Spans 18 to 168, ending 2 before the message column. A long name shrinks to fit, since
        // this label does not wrap.
        row.playerName.RectTransform.Place(Vector2.Zero, new Vector2(18, 0), new Vector2(NAME_WIDTH - 20, LINE_HEIGHT), Vector2.Zero);
        row.playerMessage = UiKit.Node("Message", go.Transform).AddComponent(new Label
        {
            FontSize = 18, Alignment = TextAlign.Left, RichText = false, LineSpacing = 0.9f, Color = UiKit.Text,
        });
        // The 30 taken off at the right makes room for the seen mark. In a row 600 wide the
        // message ends at 570 and the mark covers 582 to 592.
        row.playerMessage.RectTransform.Place(Vector2.Zero, new Vector2(NAME_WIDTH, 6), new Vector2(width - NAME_WIDTH - 30, LINE_HEIGHT - 6), Vector2.Zero);
        row.seen = UiKit.Node("Seen", go.Transform).AddComponent(new Image { Color = COLOR_UNSEEN });
        row.seen.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-8, 12), new Vector2(10, 10), new Vector2(1f, 0f));
        // Stays hidden until MarkAsSeen is called, so a chat that does not track reading shows no
        // mark.
        row.seen.GameObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// Empties the texts and greys the mark; ID, the seen mark and the height keep their values.
    /// </summary>
    public void Clear()
    {
        UiKit.setText(playerName, "");
        UiKit.setText(playerMessage, "");
        if (playerColor is not null) playerColor.Color = COLOR_GRAY;
    }

    /// <summary>The writer's name: bright for the local player, its own colour for a spectator, else the players' colour.</summary>
    public void SetNickname(string nickname, bool showBright, bool isSpectator)
    {
        UiKit.setText(playerName, PeerText.clean(nickname));
        // Being bright outranks being a spectator: a local player who is watching gets
        // COLOR_BRIGHT, not COLOR_SPECTATORS.
        var colour = showBright ? COLOR_BRIGHT : isSpectator ? COLOR_SPECTATORS : COLOR_OTHERS;
        if (playerColor is not null) playerColor.Color = colour;
        if (playerName is not null) playerName.Color = colour;
    }

    public void SetText(string message)
    {
        UiKit.setText(playerMessage, PeerText.clean(message));
        textChanged = true;
    }

    public void SetID(string id) => ID = id ?? "";

    /// <summary>
    /// Any call makes the mark visible; with false it appears in the unseen colour and is not
    /// hidden.
    /// </summary>
    public void MarkAsSeen(bool isSeen)
    {
        if (seen is null) return;
        seen.GameObject.SetActive(true);
        seen.Color = isSeen ? COLOR_SEEN : COLOR_UNSEEN;
    }

    protected override void LateUpdate() => measure();

    /// <summary>Once the text is laid out: one line is 32 high, every further line 16 more; the chat lays its rows out again.</summary>
    public void measure()
    {
        // A count of zero is taken as not laid out yet. The flag stays up in that case, so the
        // next LateUpdate tries again and the row keeps its height meanwhile.
        if (!textChanged || playerMessage is null || playerMessage.LineCount == 0) return;
        textChanged = false;
        setLines(playerMessage.LineCount);
    }

    /// <summary>
    /// Three lines give 32 + 16 * 2 = 64; zero or one gives 32. Widths are kept and the heights
    /// alone change.
    /// </summary>
    public void setLines(int lines)
    {
        linesHeight = lines <= 1 ? LINE_HEIGHT : LINE_HEIGHT + EXTRA_LINE_HEIGHT * (lines - 1);
        if (container is not null) container.SizeDelta = new Vector2(container.SizeDelta.X, linesHeight);
        if (messageBackground is not null) messageBackground.RectTransform.SizeDelta = new Vector2(messageBackground.RectTransform.SizeDelta.X, linesHeight);
        // The 6 matches the message's top offset in build, so its lower edge meets the row's: 6 +
        // 58 = 64 for three lines.
        if (playerMessage is not null) playerMessage.RectTransform.SizeDelta = new Vector2(playerMessage.RectTransform.SizeDelta.X, linesHeight - 6);
        // The flag is static and so shared by the rows: several that change together ask for the
        // layout through the same flag.
        PopUpChat.refreshMessageHeight = true;
    }
}
