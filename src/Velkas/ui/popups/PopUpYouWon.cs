/*
 * Shows the results of a finished match and animates them frame by frame. template builds the card
 * with empty labels, setup fills it from the game-over record, and Update then walks through
 * state: the pots are counted up, a short pause follows, and the tickets are counted last. _temp
 * counts the frames of the running state and restarts at each change of state. The time bar and
 * the rematch count are refreshed on every frame, whatever the state. The button listeners read
 * onBack and onRematch at the click, so PopupService can assign both after setup.
 */
using Velkas.Rules;
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The end of an online match: every place, the pots counted up, the lottery tickets won, a shrinking time bar and
/// the players who asked for a rematch.
/// </summary>
public class PopUpYouWon : Component, IPopUpYouWon
{
    /// <summary>
    /// The states run once in this order. SECONDS_LEFT is the last one, and Update has no step for
    /// it.
    /// </summary>
    public enum STATE { COUNTING_UP_COINS = 0, PAUSE_AFTER_COINS = 1, COUNTING_UP_TICKETS = 2, SECONDS_LEFT = 3 }

    public Label? pot1stText, pot1stTextCoins, pot2ndText, pot2ndTextCoins, pot3rdText, pot4thText, pot5thText, ticketsText;
    public Label? rematchReady, rematchAvailable;
    public Animator? rematchAnimator;
    /// <summary>
    /// Indexed by place minus one, like playerSlots, and not by seat.
    /// </summary>
    public Label?[] positionsText = new Label?[5];
    public PopupPlayerSlot?[] playerSlots = new PopupPlayerSlot?[5];
    public RectTransform? time_bar;
    public int seconds = 10;
    public Button? button_back;
    public Button? button_rematch;
    public Action? onBack { get; set; }
    public Action? onRematch { get; set; }
    public STATE state;
    /// <summary>
    /// Frames since the current state began. Whoever changes state must set it to 0, or the next
    /// state starts part way through its wait.
    /// </summary>
    public int _temp;
    public ushort _tickets;
    /// <summary>
    /// Share of the target added at each counting step, so 0.1 takes about ten steps.
    /// </summary>
    public float _coinsPerFrameFactor = 0.1f;
    /// <summary>
    /// One counter drives all the pot labels; each label shows it capped at its own pot.
    /// </summary>
    public int _current_pot;
    public int _current_tickets;
    public bool isAuctionMode;
    public int coins1st, coins2nd, gems1, gems2, gems3, gems4, gems5;
    public byte totalPlayersBuyIn;
    /// <summary>
    /// The rematch count last drawn; refreshRematch compares against it to react to changes only.
    /// </summary>
    public byte playAgainTotal;
    public float sinceTime;

    /// <summary>Engine seconds now; the time bar compares it with the record's time stamp.</summary>
    public static Func<float> now { get; set; } = () => (float)Time.ElapsedTime;

    /// <summary>
    /// In auction mode the first row shows all the gems as one pot.
    /// </summary>
    private int gemsTotal => gems1 + gems2 + gems3 + gems4 + gems5;

    /// <summary>
    /// Builds the card and stores the parts that change on the component. Their texts stay empty
    /// here because setup writes them for each match.
    /// </summary>
    [PopupTemplate(PopupIndex.YOU_WON)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpYouWon", parent, new Vector2(860, 630));
        var popup = root.AddComponent<PopUpYouWon>();
        title(card, 860, UiText.get("menu.results.title"));
        UiKit.TextLabel("GemsHeader", card.Transform, UiText.get("menu.prizetable.gems"), 22, Top, new Vector2(120, 72), new Vector2(180, 30), color: UiKit.Muted);
        UiKit.TextLabel("CoinsHeader", card.Transform, UiText.get("menu.prizetable.coins"), 22, Top, new Vector2(300, 72), new Vector2(180, 30), color: UiKit.Muted);
        var gems = new Label[5];
        var coins = new Label[2];
        for (var k = 0; k < 5; k++)
        {
            // Rows are 66 apart and 58 high: y runs 106, 172, 238, 304, 370, so the last row ends
            // at 428, above the tickets line at 444.
            var y = 106 + k * 66;
            UiKit.Box("Row" + k, card.Transform, UiKit.Inset, Top, new Vector2(0, y), new Vector2(800, 58));
            popup.positionsText[k] = UiKit.TextLabel("Place" + k, card.Transform, "", 30, Top, new Vector2(-350, y), new Vector2(70, 58), bold: true);
            popup.playerSlots[k] = PopupPlayerSlot.build(card.Transform, "Player" + k, Top, new Vector2(-260, y + 4), 50);
            popup.playerSlots[k]!.nameLabel = UiKit.TextLabel("Name" + k, card.Transform, "", 26, Top, new Vector2(-90, y), new Vector2(240, 58), TextAlign.Left);
            gems[k] = UiKit.TextLabel("Gems" + k, card.Transform, "", 28, Top, new Vector2(120, y), new Vector2(180, 58), color: UiKit.Gold, bold: true);
            // Coins are paid to the first two places only, so the other rows get no coin label.
            if (k < 2) coins[k] = UiKit.TextLabel("Coins" + k, card.Transform, "", 28, Top, new Vector2(300, y), new Vector2(180, 58));
        }
        (popup.pot1stText, popup.pot2ndText, popup.pot3rdText, popup.pot4thText, popup.pot5thText) = (gems[0], gems[1], gems[2], gems[3], gems[4]);
        (popup.pot1stTextCoins, popup.pot2ndTextCoins) = (coins[0], coins[1]);
        UiKit.TextLabel("TicketsCaption", card.Transform, UiText.get("menu.results.tickets"), 24, Top, new Vector2(-200, 444), new Vector2(300, 40), TextAlign.Right, UiKit.Muted);
        popup.ticketsText = UiKit.TextLabel("Tickets", card.Transform, "", 28, Top, new Vector2(80, 444), new Vector2(200, 40), TextAlign.Left, bold: true);
        UiKit.Box("TimeBarBack", card.Transform, UiKit.Inset, Top, new Vector2(0, 496), new Vector2(700, 12));
        var bar = UiKit.Box("TimeBar", card.Transform, UiKit.Gold, Top, new Vector2(-350, 496), new Vector2(700, 12));
        // With the pivot on the left edge the bar starts at -350, level with its background, and
        // scaling X shrinks it towards the left instead of the middle.
        bar.RectTransform.Pivot = new Vector2(0, 0);
        popup.time_bar = bar.RectTransform;
        UiKit.TextLabel("RematchCaption", card.Transform, UiText.get("menu.results.rematch_ready"), 22, Bottom, new Vector2(-60, -96), new Vector2(300, 34), TextAlign.Right, UiKit.Muted);
        popup.rematchReady = UiKit.TextLabel("RematchReady", card.Transform, "", 24, Bottom, new Vector2(120, -96), new Vector2(40, 34), bold: true);
        UiKit.TextLabel("RematchOf", card.Transform, "/", 24, Bottom, new Vector2(150, -96), new Vector2(20, 34));
        popup.rematchAvailable = UiKit.TextLabel("RematchAvailable", card.Transform, "", 24, Bottom, new Vector2(180, -96), new Vector2(40, 34), bold: true);
        var (back, backCaption) = UiKit.CaptionButton("BackButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -22), new Vector2(250, 62));
        backCaption.Text = UiText.get("generic.buttons.back");
        var (rematch, rematchCaption) = UiKit.CaptionButton("RematchButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -22), new Vector2(250, 62));
        rematchCaption.Text = UiText.get("menu.results.rematch");
        (popup.button_back, popup.button_rematch) = (back, rematch);
        var anim = rematch.GameObject.AddComponent<Animator>();
        // The two clips meet: "on" ends at scale 1.08, where "off" begins, and "off" ends at 1,
        // where "on" begins, so the button does not jump between them.
        anim.AddClip(new AnimationClip("on", 0.2f, (go, t) => go.Transform.LocalScale = new Vector3(1 + 0.08f * t, 1 + 0.08f * t, 1)));
        anim.AddClip(new AnimationClip("off", 0.2f, (go, t) => go.Transform.LocalScale = new Vector3(1.08f - 0.08f * t, 1.08f - 0.08f * t, 1)));
        anim.BindBool("state", "on", "off");
        popup.rematchAnimator = anim;
        return root;
    }

    /// <summary>
    /// Resets the counters, draws the places and starts the count from zero. PopupService calls it
    /// once on each new popup; it also adds the button listeners. A null record throws before
    /// anything is changed.
    /// </summary>
    public void setup(RequestVelkasGameOver gameOver)
    {
        ArgumentNullException.ThrowIfNull(gameOver);
        state = STATE.COUNTING_UP_COINS;
        // A slot past the end of the array counts as no tickets rather than an index error.
        _tickets = gameOver.slot < gameOver.tickets_collected.Length ? gameOver.tickets_collected[gameOver.slot] : (ushort)0;
        // The lowest bit of mode marks an auction: 3 is one, 2 is not.
        isAuctionMode = (gameOver.mode & 1) == 1;
        totalPlayersBuyIn = gameOver.totalPlayersBuyIn;
        playAgainTotal = 0;
        sinceTime = gameOver.time_stamp;
        UiKit.setText(rematchAvailable, totalPlayersBuyIn.ToString(CultureInfo.InvariantCulture));
        UiKit.setText(rematchReady, "0");
        rematchAnimator?.SetBool("state", false);

        // The record carries no pot sizes, so they are worked out from the mode, the buy-in and
        // the number of players who paid it.
        var pots = PrizePots.of(gameOver.mode, gameOver.buyin, totalPlayersBuyIn);
        (coins1st, coins2nd, gems1, gems2, gems3, gems4, gems5) = (pots.coins1st, pots.coins2nd, pots.gems1, pots.gems2, pots.gems3, pots.gems4, pots.gems5);

        // position[seat] holds the place of a seat, counted from 1. With position 2, 1, 3 the
        // first row gets seat 1 and the second row seat 0. A place that no seat holds leaves its
        // row empty, and if two seats share a place the later seat is the one drawn.
        for (var place = 1; place <= 5; place++)
        {
            for (var seat = 0; seat < 5 && seat < gameOver.position.Length; seat++)
            {
                if (gameOver.position[seat] != place) continue;
                // A seat with no known player keeps an empty name and avatar, but its place number
                // is still written below.
                if (UiPlatform.roomSeat(seat) is { } who && who.id.Length > 0 && playerSlots[place - 1] is { } slot)
                {
                    // The id and nickname must be set before loadAvatar, which takes the initial
                    // from the nickname, or from the id when the nickname is empty.
                    slot.id = who.id;
                    slot.country_code = who.country;
                    slot.setNickname(who.nickname);
                    slot.loadAvatar(false);
                }
                if (positionsText[place - 1] is { } label)
                {
                    label.Text = place.ToString(CultureInfo.InvariantCulture) + ".";
                    label.Color = seat == gameOver.slot ? UiKit.Own : Color.White;
                }
            }
        }
        if (gameOver.winnerSlot == gameOver.slot) UiPlatform.onLocalPlayerWon(gameOver.mode, gameOver.buyin);

        _current_pot = 0;
        _current_tickets = 0;
        _coinsPerFrameFactor = 0.1f;
        // Blank labels stay until the first counting step, eight frames after the start.
        foreach (var label in new[] { pot1stText, pot1stTextCoins, pot2ndText, pot2ndTextCoins, pot3rdText, pot4thText, pot5thText, ticketsText })
            UiKit.setText(label, "");
        button_back?.OnClick.AddListener(OnButtonBackClick);
        button_rematch?.OnClick.AddListener(OnButtonRematchClick);
        _temp = 0;
        // The pitch lives in UiSound and rises during the count, so it must go back to 0 for each
        // popup.
        UiSound.countupPitch = 0;
        UiSound.play("endResult-coin");
    }

    /// <summary>
    /// onBack runs while this popup is still the current one. The dismissal then closes whichever
    /// popup is current at that moment, so onBack must not open another.
    /// </summary>
    public void OnButtonBackClick()
    {
        onBack?.Invoke();
        Popups.ui.dismissPopup();
    }

    /// <summary>
    /// Without a callback the click does nothing and the buttons stay usable. Otherwise the popup
    /// stays open and both buttons are switched off, so the request is made once and the player can
    /// no longer leave by the back button.
    /// </summary>
    public void OnButtonRematchClick()
    {
        if (onRematch is null) return;
        onRematch();
        if (button_back is not null) button_back.Interactable = false;
        if (button_rematch is not null) button_rematch.Interactable = false;
    }

    protected override void Update()
    {
        _temp += 1;
        refreshTimeBar();
        refreshRematch();
        switch (state)
        {
            case STATE.COUNTING_UP_COINS:
                // One step every eighth frame, the first when _temp reaches 8.
                if (_temp % 8 == 0) countCoins();
                break;
            case STATE.PAUSE_AFTER_COINS:
                if (_temp >= 20)
                {
                    state = STATE.COUNTING_UP_TICKETS;
                    _temp = 0;
                }
                break;
            case STATE.COUNTING_UP_TICKETS:
                if (_temp % 8 == 0) countTickets();
                break;
        }
    }

    private void countCoins()
    {
        // A first pot of 0 skips the count and goes straight to the final figures.
        if (_current_pot < gems1)
        {
            UiSound.countupPitch += 25 * Time.DeltaTime;
            UiSound.play("endResult-coin");
            var target = isAuctionMode ? gemsTotal : gems1;
            // Min stops the last step at the target. For a target of 1234 each step adds about
            // 123, giving 123, 246 and so on to 1230 after ten steps, and the eleventh lands on
            // 1234.
            _current_pot = (int)Math.Round(Math.Min(target, _coinsPerFrameFactor * target + _current_pot), MidpointRounding.ToEven);
            UiKit.setText(pot1stText, UiText.n0(_current_pot));
            if (isAuctionMode)
            {
                // The cast makes the sum a long, so two large pots cannot overflow an int.
                UiKit.setText(pot1stTextCoins, UiText.n0(Math.Min(coins1st + (long)coins2nd, _current_pot)));
            }
            else
            {
                // Smaller pots stop at their own size while the counter goes on: at 400, a second
                // pot of 300 shows 300.
                UiKit.setText(pot2ndText, UiText.n0(Math.Min(gems2, _current_pot)));
                UiKit.setText(pot3rdText, UiText.n0(Math.Min(gems3, _current_pot)));
                UiKit.setText(pot4thText, UiText.n0(Math.Min(gems4, _current_pot)));
                UiKit.setText(pot5thText, UiText.n0(Math.Min(gems5, _current_pot)));
                UiKit.setText(pot1stTextCoins, UiText.n0(Math.Min(coins1st, _current_pot)));
                UiKit.setText(pot2ndTextCoins, UiText.n0(Math.Min(coins2nd, _current_pot)));
            }
            return;
        }
        // The counter follows the gems, so a coin pot larger than it is still capped at this
        // point. The exact figures are therefore written once more below.
        UiSound.play("endResult-coinEnd");
        state = STATE.PAUSE_AFTER_COINS;
        _temp = 0;
        // An auction fills the first row only; the other pot labels keep the empty text from
        // setup.
        if (isAuctionMode)
        {
            UiKit.setText(pot1stText, UiText.n0(gemsTotal));
            UiKit.setText(pot1stTextCoins, UiText.n0(coins1st + (long)coins2nd));
            return;
        }
        UiKit.setText(pot1stTextCoins, UiText.n0(coins1st));
        UiKit.setText(pot2ndTextCoins, UiText.n0(coins2nd));
        UiKit.setText(pot1stText, UiText.n0(gems1));
        UiKit.setText(pot2ndText, UiText.n0(gems2));
        UiKit.setText(pot3rdText, UiText.n0(gems3));
        UiKit.setText(pot4thText, UiText.n0(gems4));
        UiKit.setText(pot5thText, UiText.n0(gems5));
    }

    private void countTickets()
    {
        // At most ten tickets are counted one by one. With 14 tickets the label goes from 100 to
        // 1,000 in ten steps, and the next call writes 1,400 and ends the count.
        if (_current_tickets <= 9 && _current_tickets < _tickets)
        {
            _current_tickets += 1;
            UiSound.play("endResult-ticket", _current_tickets);
            UiKit.setText(ticketsText, UiText.n0(_current_tickets * 100L));
            return;
        }
        state = STATE.SECONDS_LEFT;
        _temp = 0;
        UiKit.setText(ticketsText, UiText.n0(_tickets * 100L));
    }

    private void refreshTimeBar()
    {
        if (time_bar is null) return;
        var t = now() - sinceTime;
        if (t < 15) return;
        // The bar is full up to 15 seconds after the time stamp, half at 22 and empty from 29 on.
        // Max keeps the scale from turning negative after that.
        time_bar.Transform.LocalScale = new Vector3(MathF.Max(0, 29 - t) / 14f, 1, 1);
    }

    private void refreshRematch()
    {
        var confirmed = UiPlatform.confirmedPlayAgain();
        // Called every frame, so without this return the sound would play on every frame too.
        if (confirmed == playAgainTotal) return;
        playAgainTotal = confirmed;
        UiKit.setText(rematchReady, confirmed.ToString(CultureInfo.InvariantCulture));
        UiSound.play("ui-startEarly", totalPlayersBuyIn - confirmed);
        rematchAnimator?.SetBool("state", confirmed > 0);
    }
}
