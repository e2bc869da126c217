/*
 * Builds and drives the dice game played while a table fills, as one part of the waiting room's
 * view. The panel is assembled hidden, and each seat card gets a row of small dice; from then on
 * the methods only change what those stored elements show. The roll and buy buttons do no rolling
 * or buying themselves: they raise request flags for other code to act on. That code passes
 * results back through the show methods, which copy numbers and faces into labels and dice. The
 * element fields are empty until the panel is built, so the code that reads them here allows for
 * null.
 */
using System.Globalization;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

// The dice game of the waiting room: five dice rolled against the server's budget, the holds, the tickets won,
// the offer of more rolls, and the other seats' results as small dice beside their seats.
public partial class MatchmakingView
{
    /// <summary>
    /// MICRO_IDLE is 0, the default of a new int array, so the recorded states agree with the
    /// hidden dice before any roll.
    /// </summary>
    public const int MICRO_IDLE = 0, MICRO_WILD = 1, MICRO_OTHER = 2, MICRO_OTHER_AGAIN = 3;

    /// <summary>
    /// Changing this does not touch the label; showRollsLeft has to run afterwards.
    /// </summary>
    public int rolls_left;
    public bool waiting_for_roll;
    public readonly int[] wildDiceHoldCounters = new int[MiniDiceGame.DICE];
    /// <summary>
    /// Empty until miniGame appends one entry per die, left to right, so the index here is the
    /// die's number.
    /// </summary>
    public readonly List<MiniDieCombo> diceCombo = [];
    public Label? rollsLeftText, ticketsWonText, buyRollsText;
    /// <summary>The offer of more rolls; shown while it is active.</summary>
    public GameObject? buyRollsPopup;
    public Image? autorollIndicator;
    public Label? autorollCaption;
    /// <summary>Per local seat, its five small dice.</summary>
    public readonly Image?[][] playersMicroDice = [.. Enumerable.Range(0, SEATS).Select(_ => new Image?[MiniDiceGame.DICE])];
    /// <summary>
    /// The last state given to each small die, kept apart from the picture so that showMicroDice
    /// can tell a repeated result from a first one.
    /// </summary>
    public readonly int[][] playersMicroDiceState = [.. Enumerable.Range(0, SEATS).Select(_ => new int[MiniDiceGame.DICE])];
    public GameObject? minigamePanel;

    /// <summary>Automatic rolling is on.</summary>
    public bool autoroll;

    /// <summary>A roll was asked for by the panel's button; the waiting room takes it.</summary>
    public bool rollRequested;

    /// <summary>The player asked to buy more rolls; the waiting room takes it.</summary>
    public bool buyRequested;

    public bool miniGameShown => minigamePanel is { ActiveSelf: true };

    /// <summary>
    /// Reads the current state from the panel itself, so there is no separate flag to keep in step.
    /// Automatic rolling stops on opening as well as on closing.
    /// </summary>
    public void toggleMiniGameOnOff()
    {
        UiKit.show(minigamePanel, !miniGameShown);
        autoroll = false;
    }

    /// <summary>
    /// Returns the game to its closed state: panel and offer hidden, holds at zero, no roll
    /// awaited. rolls_left keeps its value.
    /// </summary>
    public void resetMiniGame()
    {
        waiting_for_roll = false;
        UiKit.show(minigamePanel, false);
        autoroll = false;
        Array.Clear(wildDiceHoldCounters);
        clearMicroDice();
        showBuyOffer(false);
    }

    /// <summary>
    /// Goes through setMicroDie so that states and pictures change together; the next roll then
    /// starts from MICRO_OTHER again.
    /// </summary>
    public void clearMicroDice()
    {
        for (int seat = 0; seat < SEATS; seat++)
            for (int die = 0; die < MiniDiceGame.DICE; die++) setMicroDie(seat, die, MICRO_IDLE);
    }

    public void showBuyOffer(bool shown) => UiKit.show(buyRollsPopup, shown);

    /// <summary>
    /// Looks at the offer's own active flag, so it can be true while the panel around it is closed.
    /// </summary>
    public bool buyOfferShown => buyRollsPopup is { ActiveSelf: true };

    public void showRollsLeft() => UiKit.setText(rollsLeftText, UiText.get("menu.minigame.rolls_left", rolls_left.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The tickets won, a hundred per ticket, with thousands separators.</summary>
    public void showTicketsWon(int tickets) => UiKit.setText(ticketsWonText, UiText.get("menu.minigame.tickets", UiText.n0(tickets * 100L)));

    /// <summary>What more rolls cost at this table, as the server charges it.</summary>
    public void showBuyPrice(ushort buyin) =>
        UiKit.setText(buyRollsText, UiText.get("menu.minigame.buy_rolls", MiniDiceGame.ROLL_BUDGET.ToString(CultureInfo.InvariantCulture),
            UiText.n0(MiniDiceGame.topUpPrice(buyin))));

    /// <summary>
    /// The light takes its colour from autoroll only when this runs; the auto button calls it right
    /// after flipping the field.
    /// </summary>
    public void showAutoroll()
    {
        if (autorollIndicator is not null) autorollIndicator.Color = autoroll ? UiKit.Own : UiKit.Muted;
    }

    /// <summary>A seat's small die: 0 idle (hidden), 1 a one, 2 or 3 another face (two states, so a repeat still shows).</summary>
    public void setMicroDie(int localSeat, int die, int state)
    {
        if (localSeat < 0 || localSeat >= SEATS || die < 0 || die >= MiniDiceGame.DICE) return;
        // Recorded before the picture is looked up, so the state is right even for a die that has
        // no image.
        playersMicroDiceState[localSeat][die] = state;
        if (playersMicroDice[localSeat][die] is not { } image) return;
        image.GameObject.SetActive(state != MICRO_IDLE);
        image.Texture = MenuArt.dieFace(state == MICRO_WILD ? 1 : 0);
        // The two non-wild states share a texture and differ only in tint; that slight change is
        // what makes a repeated result visible.
        image.Color = state == MICRO_WILD ? UiKit.Gold : state == MICRO_OTHER ? UiKit.Text : new Color(0.85f, 0.88f, 0.95f, 1f);
    }

    /// <summary>A seat's five small dice after a roll with these faces.</summary>
    public void showMicroDice(int localSeat, IReadOnlyList<DieFace> faces)
    {
        if (localSeat < 0 || localSeat >= SEATS) return;
        // Non-ones alternate: a die that rolls another face three times running goes from idle to
        // 2, 3, then 2. A one gives 1, and the next other face starts at 2 again. With fewer faces
        // than dice the remaining dice keep their state; extra faces are ignored.
        for (int i = 0; i < MiniDiceGame.DICE && i < faces.Count; i++)
            setMicroDie(localSeat, i, faces[i] == DieFace.ONE ? MICRO_WILD
                : playersMicroDiceState[localSeat][i] == MICRO_OTHER ? MICRO_OTHER_AGAIN : MICRO_OTHER);
    }

    private static void microDice(MatchmakingView view, Transform card, int seat)
    {
        for (int i = 0; i < MiniDiceGame.DICE; i++)
        {
            // Steps of 20 around the middle die: i = 0 to 4 gives offsets -40, -20, 0, 20 and 40.
            // The 2 centres a row of five, so it depends on the dice count.
            var die = MenuKit.die("MicroDie" + i.ToString(CultureInfo.InvariantCulture), card, 0, MenuKit.Bottom,
                new Vector2((i - 2) * 20, 22), 16);
            die.RaycastTarget = false;
            die.GameObject.SetActive(false);
            view.playersMicroDice[seat][i] = die;
        }
    }

    /// <summary>
    /// Meant to run once per view, since each run appends to diceCombo.
    /// </summary>
    private static void miniGame(MatchmakingView view, Transform parent)
    {
        // Attached to the parent, not to the panel, so it stays available to reopen the panel once
        // that is hidden.
        MenuKit.button("MiniGameButton", parent, MenuKit.BottomRight, new Vector2(-24, -108), new Vector2(250, 44), UiKit.Neutral,
            "menu.minigame.toggle", view.toggleMiniGameOnOff, 20);
        var panel = MenuKit.panel("MiniGame", parent, MenuKit.BottomRight, new Vector2(-24, -156), new Vector2(330, 184), MenuArt.Panel, 18);
        view.minigamePanel = panel.GameObject;
        var p = panel.Transform;
        MenuKit.text("MiniGameTitle", p, "menu.minigame.title", 20, MenuKit.Top, new Vector2(0, 8), new Vector2(310, 26), UiKit.Gold, bold: true);
        for (int i = 0; i < MiniDiceGame.DICE; i++)
        {
            var holder = UiKit.Node("MiniDie" + i.ToString(CultureInfo.InvariantCulture), p);
            // Offsets run from -120 to 120; holders 56 wide at steps of 60 leave gaps of 4 and
            // span 296 of the panel's 330.
            UiKit.Rect(holder).Place(MenuKit.Top, new Vector2((i - 2) * 60, 38), new Vector2(56, 56));
            var combo = holder.AddComponent<MiniDieCombo>();
            // At 56 against the die's 46, the frame shows as a border of 5 on each side.
            combo.frame = MenuKit.panel("HoldFrame", holder.Transform, MenuKit.Middle, Vector2.Zero, new Vector2(56, 56), UiKit.Own, 10);
            combo.frame.RaycastTarget = false;
            combo.die = MenuKit.die("Die", holder.Transform, 1, MenuKit.Middle, Vector2.Zero, 46);
            combo.die.RaycastTarget = false;
            var badge = MenuKit.panel("HoldCount", holder.Transform, MenuKit.TopRight, new Vector2(6, -6), new Vector2(22, 22), UiKit.Cancel, 11);
            badge.RaycastTarget = false;
            combo.counterGroup = badge.GameObject;
            combo.counter = MenuKit.text("Count", badge.Transform, "", 16, MenuKit.Middle, Vector2.Zero, new Vector2(22, 22), UiKit.Text, bold: true);
            badge.GameObject.SetActive(false);
            view.diceCombo.Add(combo);
        }
        view.rollsLeftText = MenuKit.text("RollsLeft", p, "", 17, MenuKit.TopLeft, new Vector2(14, 98), new Vector2(150, 24), UiKit.Text,
            align: TextAlign.Left);
        view.ticketsWonText = MenuKit.text("TicketsWon", p, "", 17, MenuKit.TopRight, new Vector2(-14, 98), new Vector2(160, 24), UiKit.Gold,
            align: TextAlign.Right);
        MenuKit.button("RollButton", p, MenuKit.BottomLeft, new Vector2(14, -12), new Vector2(180, 46), UiKit.Ok, "menu.minigame.roll",
            () => view.rollRequested = true, 24);
        var (auto, autoCaption) = MenuKit.button("AutoRollButton", p, MenuKit.BottomRight, new Vector2(-14, -12), new Vector2(112, 46), UiKit.Neutral,
            "menu.minigame.auto", () =>
            {
                view.autoroll = !view.autoroll;
                view.showAutoroll();
            }, 20);
        // Shifts the caption right to leave room for the light at the button's left edge.
        autoCaption.RectTransform.AnchoredPosition = new Vector2(10, 0);
        view.autorollCaption = autoCaption;
        view.autorollIndicator = MenuKit.die("AutoLight", auto.Transform, 0, new Vector2(0, 0.5f), new Vector2(16, 0), 14, UiKit.Muted);
        view.autorollIndicator.Texture = UiArt.disc;
        view.autorollIndicator.RaycastTarget = false;

        // the offer of more rolls covers the panel
        var offer = MenuKit.panel("BuyRollsOffer", p, MenuKit.Middle, Vector2.Zero, new Vector2(330, 184), MenuArt.FeltDark, 18);
        // A child of the panel with the same 330 by 184 size, so it hides along with the panel.
        // Cancelling only hides the offer and raises no request.
        view.buyRollsPopup = offer.GameObject;
        MenuKit.text("NoRollsLeft", offer.Transform, "menu.minigame.no_rolls", 20, MenuKit.Top, new Vector2(0, 14), new Vector2(310, 28), UiKit.Gold,
            bold: true);
        view.buyRollsText = MenuKit.text("BuyRollsPrice", offer.Transform, "", 18, MenuKit.Top, new Vector2(0, 46), new Vector2(300, 64), UiKit.Text);
        MenuKit.button("BuyRollsButton", offer.Transform, MenuKit.BottomLeft, new Vector2(14, -12), new Vector2(180, 46), UiKit.Ok,
            "menu.minigame.buy", () => view.buyRequested = true, 22);
        MenuKit.button("CancelBuyRollsButton", offer.Transform, MenuKit.BottomRight, new Vector2(-14, -12), new Vector2(112, 46), UiKit.Cancel,
            "generic.buttons.cancel", () => view.showBuyOffer(false), 20);
        offer.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
    }
}
