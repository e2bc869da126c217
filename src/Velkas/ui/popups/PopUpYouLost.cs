/*
 * Shows the result of a lost online match and lets the player go back or ask for a rematch. Texts
 * come from textsOf, which turns the game-over message into two formatted strings, and go in
 * through setup, which also wires the buttons. Both buttons end in close, which dismisses the
 * popup and runs the chosen callback at most once. Update only redraws the countdown; reaching
 * zero neither closes the popup nor calls anything here.
 */
using Velkas.Rules;
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Net;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The end of an online match the player did not win: the table's pot, the lottery tickets won and a rematch countdown from 15 s.</summary>
public class PopUpYouLost : Component, IPopUpYouLost
{
    public Label? potText;
    public Label? ticketsText;
    public Label? secondsText;
    /// <summary>
    /// The length of the countdown in seconds; secs below holds the time already passed.
    /// </summary>
    public int seconds = 15;
    public Button? button_back;
    public Button? button_rematch;
    public Action? onBack { get; set; }
    public Action? onRematch { get; set; }
    public float secs;

    /// <summary>
    /// The first flag keeps a repeated setup from adding the click handlers twice. The second is
    /// set by the first tap and never reset, so one instance serves a single answer.
    /// </summary>
    private bool bound, closed;

    [PopupTemplate(PopupIndex.YOU_LOST)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpYouLost", parent, new Vector2(660, 420));
        var popup = root.AddComponent<PopUpYouLost>();
        title(card, 660, UiText.get("menu.results.lost_title"));
        UiKit.Box("PotRow", card.Transform, UiKit.Inset, Top, new Vector2(0, 92), new Vector2(580, 58));
        UiKit.TextLabel("PotCaption", card.Transform, UiText.get("menu.results.pot"), 24, Top, new Vector2(-130, 92), new Vector2(280, 58), TextAlign.Left, UiKit.Muted);
        popup.potText = UiKit.TextLabel("Pot", card.Transform, "", 30, Top, new Vector2(140, 92), new Vector2(260, 58), TextAlign.Right, UiKit.Gold, bold: true);
        UiKit.Box("TicketsRow", card.Transform, UiKit.Inset, Top, new Vector2(0, 160), new Vector2(580, 58));
        UiKit.TextLabel("TicketsCaption", card.Transform, UiText.get("menu.results.tickets"), 24, Top, new Vector2(-130, 160), new Vector2(280, 58), TextAlign.Left, UiKit.Muted);
        popup.ticketsText = UiKit.TextLabel("Tickets", card.Transform, "", 30, Top, new Vector2(140, 160), new Vector2(260, 58), TextAlign.Right, bold: true);
        UiKit.TextLabel("RematchCaption", card.Transform, UiText.get("menu.results.rematch_time"), 22, Top, new Vector2(-90, 236), new Vector2(360, 40), TextAlign.Right, UiKit.Muted);
        popup.secondsText = UiKit.TextLabel("Seconds", card.Transform, "", 26, Top, new Vector2(176, 236), new Vector2(140, 40), TextAlign.Left, bold: true);
        var (back, backCaption) = UiKit.CaptionButton("BackButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 66));
        backCaption.Text = UiText.get("generic.buttons.back");
        var (rematch, rematchCaption) = UiKit.CaptionButton("RematchButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 66));
        rematchCaption.Text = UiText.get("menu.results.rematch");
        (popup.button_back, popup.button_rematch) = (back, rematch);
        return root;
    }

    /// <summary>The texts of a game over: the whole coin pot of the table, and the own lottery tickets (100 a ticket).</summary>
    public static (string pot, string tickets) textsOf(RequestVelkasGameOver gameOver)
    {
        ArgumentNullException.ThrowIfNull(gameOver);
        var pots = PrizePots.of(gameOver.mode, gameOver.buyin, gameOver.totalPlayersBuyIn);
        // A slot beyond the end of the ticket array counts as 0 tickets instead of throwing.
        var tickets = gameOver.slot < gameOver.tickets_collected.Length ? gameOver.tickets_collected[gameOver.slot] : 0;
        // The sum and the product are done as long, so large pots do not overflow a 32-bit number.
        // Twelve tickets give 12 * 100 = 1200.
        return (UiText.n0(pots.coins1st + (long)pots.coins2nd), UiText.n0(tickets * 100L));
    }

    public void setup(string pot, string tickets)
    {
        UiKit.setText(potText, pot);
        UiKit.setText(ticketsText, tickets);
        if (!bound)
        {
            bound = true;
            // The callback property is read at the tap, not here, so it may be assigned or
            // replaced after setup.
            button_back?.OnClick.AddListener(() => close(onBack));
            button_rematch?.OnClick.AddListener(() => close(onRematch));
        }
        // A repeated setup starts the countdown from the full time again.
        secs = 0;
        showSeconds();
    }

    private void close(Action? callback)
    {
        // a second tap while the popup goes must not leave or vote twice
        if (closed) return;
        closed = true;
        // Dismissed before the callback, so whatever the callback opens comes after this popup has
        // gone.
        Popups.ui.dismissPopup();
        callback?.Invoke();
    }

    protected override void Update()
    {
        secs += Time.DeltaTime;
        showSeconds();
    }

    private void showSeconds()
    {
        // Cut off at 0, then rounded to the nearest whole second with halves going to the even
        // number: 14.6 left shows 15, while both 14.5 and 13.5 show 14.
        var left = (int)Math.Round(Math.Max(0, seconds - secs), MidpointRounding.ToEven);
        UiKit.setText(secondsText, UiText.get("generic.popup.seconds_left", left.ToString(CultureInfo.InvariantCulture)));
    }
}
