/*
 * Builds one tappable line of a result list and fills it in two stages. The overload with an owner
 * stores what a tap needs and sets the local player's dot, then hands plain numbers to the other
 * overload, which picks colour, text and bar length. A tap does nothing until the first of these
 * has run.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>One number of a draw's results: the number, how often it was bought (a bar against the most bought), the winner marked.</summary>
public class RowRuvorudiResult : Component
{
    /// <summary>
    /// COLOR_OTHERS paints the winner, COLOR_BRIGHT a number bought once and COLOR_GRAY the other
    /// numbers; the two bar colours are the ends of a blend.
    /// </summary>
    public static readonly Color COLOR_OTHERS = Color.FromHex("#F2C14E"), COLOR_BRIGHT = Color.FromHex("#8FE3A0"), COLOR_GRAY = Color.FromHex("#A9B4C2"),
        COLOR_BAR_ORANGE = Color.FromHex("#F29C38"), COLOR_BAR_RED = Color.FromHex("#E03B3B");

    public const float WIDTH = 620;

    public Label? playerTicket, playerMessage;
    public Image? ticketColor, bar, dot;
    public float linesHeight = 48;
    public float barFill;
    private PopUpRuvorudiResults.TicketRow? _ticket;
    private PopUpRuvorudiResults? _owner;

    public static RowRuvorudiResult build(Transform parent, string name)
    {
        var go = UiKit.Node(name, parent);
        UiKit.Rect(go).Place(Vector2.Zero, Vector2.Zero, new Vector2(WIDTH, 48), Vector2.Zero);
        var row = go.AddComponent<RowRuvorudiResult>();
        row.ticketColor = go.AddComponent(new Image { Color = new Color(1, 1, 1, 0.06f) });
        go.AddComponent<Button>().OnClick.AddListener(row.OnClick);
        row.playerTicket = UiKit.TextLabel("Number", go.Transform, "", 22, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(150, 36), TextAlign.Left,
            bold: true);
        row.dot = UiKit.Box("Dot", go.Transform, UiKit.Own, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(12, 12));
        row.dot.GameObject.SetActive(false);
        row.bar = UiKit.Box("Bar", go.Transform, COLOR_BAR_ORANGE, new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(200, 16));
        row.playerMessage = UiKit.TextLabel("Message", go.Transform, "", 18, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(210, 36),
            TextAlign.Right);
        return row;
    }

    public void SetTicket(PopUpRuvorudiResults owner, PopUpRuvorudiResults.TicketRow row, int highest)
    {
        ArgumentNullException.ThrowIfNull(row);
        _owner = owner;
        _ticket = row;
        var me = UiPlatform.playerId();
        // The "|" after the id stops a longer id that begins with this one from matching, and an
        // empty id leaves the dot hidden.
        UiKit.show(dot?.GameObject, me.Length > 0 && row.buyers.Any(b => b.extra.StartsWith(me + "|", StringComparison.Ordinal)));
        SetTicket(row.number, row.buyers.Count, row.IsWinner, highest);
    }

    public void SetTicket(uint number, int total, bool winner, int highest)
    {
        UiKit.setText(playerTicket, "#" + UiText.n0(number));
        var color = winner ? COLOR_OTHERS : total == 1 ? COLOR_BRIGHT : COLOR_GRAY;
        if (playerTicket is not null) playerTicket.Color = color;
        if (winner) showBar(1, COLOR_OTHERS, UiText.get("ruvorudi.winner"));
        else if (total == 1) showBar(1, COLOR_BRIGHT, UiText.get("ruvorudi.unique"));
        else
        {
            // The scale starts at one purchase: a total of 3 against a highest of 5 gives 2 / 4 =
            // 0.5, a bar 100 wide halfway between orange and red. A highest of 1 or less would
            // divide by zero or less, so it gives a full bar.
            float f = highest <= 1 ? 1 : Math.Clamp((total - 1) / (float)(highest - 1), 0, 1);
            showBar(f, Color.Lerp(COLOR_BAR_ORANGE, COLOR_BAR_RED, f), UiText.get("ruvorudi.appearances", UiText.n0(total)));
        }
        // showBar has just switched the bar on, so this hides it again for a number nobody bought,
        // unless that number won.
        if (total < 2 && !winner) UiKit.show(bar?.GameObject, total == 1);
    }

    private void showBar(float fill, Color color, string text)
    {
        barFill = fill;
        UiKit.setText(playerMessage, text);
        // The text and barFill are already set here, so they stay right on a row without a bar.
        if (bar is null) return;
        bar.GameObject.SetActive(true);
        bar.Color = color;
        bar.RectTransform.SizeDelta = new Vector2(200 * fill, 16);
    }

    public void OnClick()
    {
        if (_owner is not null && _ticket is not null) _owner.OnTicketClick(_ticket, playerMessage?.Text ?? "");
    }
}
