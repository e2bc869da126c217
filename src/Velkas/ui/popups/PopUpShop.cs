/*
 * Builds and runs the online shop popup. The template method lays out the card, stores the labels,
 * ticks and buttons on the component and wires most of the clicks. On each enable the popup takes
 * the current connection, puts its listener there and asks for the lottery pot; on disable the
 * listener is taken off that same connection. Clicks send requests, open other popups or navigate,
 * and change no balance themselves. Results come back through shared state, the player's online
 * data and the static pot reply, which Update polls on each frame to redraw buttons, countdowns,
 * ticks and pot.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The online shop: the balances, the free coins collect with its countdown and its row of ticks, diamonds into
/// coins, the lottery's pot with the way to its tickets, and the referral codes. Every amount is the server's; a
/// button asks, the server answers.
/// </summary>
public class PopUpShop : Component
{
    /// <summary>
    /// Seconds within one blink: the last tick is visible up to 0.25, hidden from 0.25 to 0.5, then
    /// the period starts again.
    /// </summary>
    public const float BLINK_OFF = 0.25f, BLINK_PERIOD = 0.5f;
    public const uint POT_FLOOR = 1_000_000;
    public const int GAMES_FOR_REFERRAL = 5;

    public Label? collectText, collectAmount, convertTimeLeftText, ruvorudiAccumulatedText, referralCode;
    public Button? collectButton, convertGems1Button, convertGems2Button, convertGems3Button;
    public GameObject? x4;
    public GameObject?[] watchTicks = [];
    public GameObject? lastTick;
    public float tick_timer;
    /// <summary>
    /// The collect count the ticks were last drawn for. Update compares it with the player's online
    /// count and redraws only when the two differ.
    /// </summary>
    public uint collect_counter;
    public readonly DrelVelkasListener listener = new("POPUPSHOP");

    /// <summary>The last pot reply, kept for the process; the lottery popups read and count it down.</summary>
    public static DrelRuvorudiAccumulatedDTO? ruvorudiAccDTO;

    /// <summary>
    /// A function rather than a stored client, so each enable picks up the connection that is
    /// current at that moment.
    /// </summary>
    public Func<DrelTCPClient?> client = () => Velkas.Lobby.OnlineClient.current;
    private DrelTCPClient? tcp;

    public PopUpShop()
    {
        LotteryReplies.fill(listener);
        // A payload of another type than the expected one is ignored, here and in the server
        // message handler below.
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO,
            p => { if (p is DrelPublicPlayerProfileDTO profile) VelkasApplication.instance.showPlayerInfoPopup(profile); });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_NICKNAME, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE, p =>
        {
            if (p is DrelServerInfoMessageDTO info)
                Popups.ui.showInfoPopup(UiText.get("generic.popup.system_info_title"), ServerMessages.text(info.message), null, "generic.buttons.ok");
        });
    }

    /// <summary>
    /// The collect button gets no click handler here, unlike the others; Start adds it.
    /// </summary>
    [PopupTemplate(PopupIndex.SHOP)]
    public static GameObject template(Transform? parent)
    {
        const float width = 860;
        var (root, card) = UiKit.PopupFrame("PopUpShop", parent, new Vector2(width, 660));
        var popup = root.AddComponent<PopUpShop>();
        var c = card.Transform;
        title(card, width, UiText.get("menu.shop.title"));
        OnlinePlayerBalanceUI.build(c, Top, new Vector2(0, 74));

        // the free coins of the day
        UiKit.Box("CollectRow", c, UiKit.Inset, Top, new Vector2(0, 132), new Vector2(800, 128));
        popup.collectText = UiKit.TextLabel("CollectText", c, UiText.get("menu.shop.freecoins_title"), 22, Top, new Vector2(-200, 140),
            new Vector2(360, 30), TextAlign.Left, bold: true);
        popup.collectAmount = UiKit.TextLabel("CollectAmount", c, "", 30, Top, new Vector2(-200, 172), new Vector2(360, 38), TextAlign.Left,
            UiKit.Gold, bold: true);
        popup.x4 = UiKit.TextLabel("X4", c, "", 20, Top, new Vector2(-20, 180), new Vector2(200, 30), TextAlign.Left, UiKit.Muted).GameObject;
        // The array's length fixes the cycle: refreshTicks takes the collect count modulo this
        // length.
        var ticks = new GameObject?[ShopPrices.COLLECTS_PER_CYCLE];
        for (int k = 0; k < ticks.Length; k++)
        {
            // Ticks stand 40 apart from x = -340, so tick 1 is at -300 and tick 2 at -260. The
            // slot box shares the position, so a hidden tick leaves its empty slot in view.
            var position = new Vector2(-340 + k * 40, 220);
            UiKit.Box("TickSlot" + k.ToString(CultureInfo.InvariantCulture), c, UiKit.Card, Top, position, new Vector2(30, 30));
            // The last tick of the cycle has its own colour, which sets the final collect apart
            // from the others.
            ticks[k] = UiKit.Box("Tick" + k.ToString(CultureInfo.InvariantCulture), c, k == ticks.Length - 1 ? UiKit.Own : UiKit.Gold, Top, position,
                new Vector2(22, 22)).GameObject;
        }
        popup.watchTicks = ticks;
        var (collect, collectCaption) = UiKit.CaptionButton("CollectButton", c, UiKit.Ok, Top, new Vector2(250, 164), new Vector2(260, 64), 22);
        collectCaption.Text = UiText.get("menu.shop.collect_button");
        popup.collectButton = collect;

        // diamonds into coins
        UiKit.Box("ConvertRow", c, UiKit.Inset, Top, new Vector2(0, 272), new Vector2(800, 128));
        UiKit.TextLabel("ConvertTitle", c, UiText.get("menu.shop.convert_title"), 22, Top, new Vector2(-200, 280), new Vector2(360, 30),
            TextAlign.Left, bold: true);
        popup.convertTimeLeftText = UiKit.TextLabel("ConvertTimeLeft", c, "", 20, Top, new Vector2(200, 280), new Vector2(360, 30), TextAlign.Right,
            UiKit.Muted);
        // One button for each offer in the price table. The assignment after the loop reads
        // entries 0 to 2, so the table must hold at least three or building the popup throws.
        var convert = new Button[ShopPrices.CONVERSIONS.Length];
        for (int i = 0; i < convert.Length; i++)
        {
            var (diamonds, coins) = ShopPrices.CONVERSIONS[i];
            // With (i - 1) * 256 the three buttons sit at x = -256, 0 and 256, centred on the
            // card.
            var (b, caption) = UiKit.CaptionButton("Convert" + (i + 1).ToString(CultureInfo.InvariantCulture) + "Button", c, UiKit.Neutral, Top,
                new Vector2((i - 1) * 256, 318), new Vector2(244, 72), 17);
            caption.Text = UiText.get("menu.shop.convert_offer", UiText.n0(diamonds), UiText.n0(coins));
            // Declared inside the loop so that each click handler captures its own amount.
            // Capturing i instead would share one variable, which is past the end of the table
            // once the loop is over.
            uint amount = (uint)diamonds;
            b.OnClick.AddListener(() => popup.onConvertDiamondsClick(amount));
            convert[i] = b;
        }
        (popup.convertGems1Button, popup.convertGems2Button, popup.convertGems3Button) = (convert[0], convert[1], convert[2]);

        // the lottery and the codes
        UiKit.Box("LotteryRow", c, UiKit.Inset, Top, new Vector2(-202, 412), new Vector2(396, 150));
        UiKit.TextLabel("LotteryTitle", c, UiText.get("ruvorudi.title"), 22, Top, new Vector2(-202, 420), new Vector2(370, 30), bold: true);
        popup.ruvorudiAccumulatedText = UiKit.TextLabel("LotteryPot", c, UiText.get("menu.matching.amount_coins", UiText.n0(POT_FLOOR)), 28, Top, new Vector2(-202, 452),
            new Vector2(370, 36), color: UiKit.Gold, bold: true);
        var (lottery, lotteryCaption) = UiKit.CaptionButton("LotteryButton", c, UiKit.Ok, Top, new Vector2(-202, 496), new Vector2(300, 56), 20);
        lotteryCaption.Text = UiText.get("ruvorudi.buy.tickets");
        lottery.OnClick.AddListener(popup.onRuvorudiBuyTicketClick);
        UiKit.Box("ReferralRow", c, UiKit.Inset, Top, new Vector2(202, 412), new Vector2(396, 150));
        UiKit.TextLabel("ReferralTitle", c, UiText.get("referral.popup.code_title"), 22, Top, new Vector2(202, 420), new Vector2(370, 30), bold: true);
        popup.referralCode = UiKit.TextLabel("ReferralCode", c, "", 24, Top, new Vector2(202, 452), new Vector2(370, 34), color: UiKit.Gold, bold: true);
        var (code, codeCaption) = UiKit.CaptionButton("ReferralCodeButton", c, UiKit.Neutral, Top, new Vector2(110, 496), new Vector2(176, 56), 18);
        codeCaption.Text = UiText.get("menu.shop.referral_get");
        // The label is handed over as the target: the code that arrives later is written into it.
        code.OnClick.AddListener(() => popup.GetReferralVoucherCode(popup.referralCode));
        var (redeem, redeemCaption) = UiKit.CaptionButton("RedeemCodeButton", c, UiKit.Neutral, Top, new Vector2(294, 496), new Vector2(176, 56), 18);
        redeemCaption.Text = UiText.get("referral.popup.redeem_button");
        redeem.OnClick.AddListener(popup.RedeemReferralVoucherCode);

        var (close, closeCaption) = UiKit.CaptionButton("CloseButton", c, UiKit.Cancel, Bottom, new Vector2(0, -18), new Vector2(240, 58));
        closeCaption.Text = UiText.get("generic.buttons.close");
        close.OnClick.AddListener(popup.onCloseClick);
        return root;
    }

    /// <summary>
    /// The listener is added before the pot is requested, so that it is already in place when the
    /// reply comes. With no connection both steps are skipped and the shop still opens.
    /// </summary>
    protected override void OnEnable()
    {
        LotteryReplies.release();
        tcp = client();
        tcp?.addListener(listener);
        tcp?.addToWriteBuffer(ClientPackages.GET_RUVORUDI_ACCUMULATED(), true);
    }

    /// <summary>
    /// Uses the connection kept by OnEnable instead of asking for the current one, which may have
    /// changed since; the listener has to leave the connection it was added to. The field is not
    /// cleared, so a click handler can still send after the popup is dismissed.
    /// </summary>
    protected override void OnDisable() => tcp?.removeListener(listener);

    /// <summary>
    /// The counter is copied before refreshTicks, which works from the copy; in the other order the
    /// first drawing would be for a count of 0.
    /// </summary>
    protected override void Start()
    {
        collectButton?.OnClick.AddListener(onCollectClick);
        collect_counter = DataLoader.player.online.collect_counter;
        refreshTicks();
        showPot();
    }

    /// <summary>Tick 0 always, tick k up to the collects of this cycle; the last one shown blinks; the amount of the next collect.</summary>
    public void refreshTicks()
    {
        int length = watchTicks.Length;
        // The position within the cycle. With a row of 5 and 7 collects, 7 % 5 = 2, so ticks 0, 1
        // and 2 are shown and tick 2 blinks; at 10 collects only tick 0 is left. An empty row
        // gives 0 instead of dividing by zero.
        long cycle = length == 0 ? 0 : collect_counter % length;
        lastTick = null;
        for (int k = 0; k < length; k++)
        {
            bool on = k == 0 || k <= cycle;
            UiKit.show(watchTicks[k], on);
            if (on) lastTick = watchTicks[k];
        }
        // Restarting the blink gives the new last tick its full visible phase first.
        tick_timer = 0;
        // The price function gets the whole collect count, not the position within the cycle.
        long coins = ShopPrices.collectCoins(collect_counter);
        UiKit.setText(collectAmount, UiText.get("menu.matching.amount_coins", UiText.n0(coins)));
        // Shows the amount as four equal parts, for example 4000 as 4 × 1000. The division is on
        // whole numbers, so a remainder would be dropped from the part shown.
        UiKit.setText(x4?.GetComponent<Label>(), "(4 × " + UiText.n0(coins / 4) + ")");
    }

    /// <summary>The lottery's pot: never shown below a million.</summary>
    public void showPot()
    {
        // Before the first pot reply the label keeps the floor amount the template wrote. After it
        // the larger value wins: a pot of 250,000 still reads as 1,000,000, one of 1,200,000 as
        // itself.
        if (ruvorudiAccDTO is { } pot)
            UiKit.setText(ruvorudiAccumulatedText, UiText.get("menu.matching.amount_coins", UiText.n0(Math.Max(POT_FLOOR, pot.accumulated))));
    }

    protected override void Update()
    {
        var online = DataLoader.player.online;
        // Without a connection there are no countdowns to read, so buttons and captions stay as
        // they were; the blinking, the counter check and the pot below still run.
        if (tcp is { } c)
        {
            double collectLeft = c.secondsLeftToCollectReward();
            // Zero or less means the wait is over. The button is then enabled and captioned with
            // the collect text; until then its caption is the countdown.
            bool collectReady = collectLeft <= 0;
            if (collectButton is not null)
            {
                collectButton.Interactable = collectReady;
                if (collectButton.GetComponentInChildren<Label>() is { } caption)
                    caption.Text = collectReady ? UiText.get("menu.shop.collect_button") : GameUtils.secondsToTime(collectLeft);
            }
            double convertLeft = c.secondsLeftToEnableConvert();
            bool convertReady = convertLeft <= 0;
            // The three offers share one waiting time, so they are locked and released together.
            foreach (var b in new[] { convertGems1Button, convertGems2Button, convertGems3Button })
                if (b is not null) b.Interactable = convertReady;
            UiKit.setText(convertTimeLeftText, convertReady ? UiText.get("generic.buttons.ready") : GameUtils.secondsToTime(convertLeft));
        }
        tick_timer += Time.DeltaTime;
        // The full period is tested first because such a time also passes the BLINK_OFF test; the
        // other way round the tick would go dark and never come back.
        if (tick_timer >= BLINK_PERIOD)
        {
            UiKit.show(lastTick, true);
            tick_timer = 0;
        }
        else if (tick_timer >= BLINK_OFF) UiKit.show(lastTick, false);
        // The collect click does not touch the counter, so a collect shows up here, once the
        // player's online data carries a new count.
        if (online.collect_counter != collect_counter)
        {
            collect_counter = online.collect_counter;
            refreshTicks();
        }
        // Runs on each frame because the pot reply is static and nothing notifies this popup when
        // it is replaced.
        showPot();
    }

    public void onCollectClick()
    {
        Popups.ui.dismissPopup();
        tcp?.addToWriteBuffer(ClientPackages.COLLECT_REWARD(), true);
    }

    /// <summary>
    /// Closes the shop, then either sends the conversion or, with too few diamonds, offers the way
    /// to buy more. Holding exactly the amount is enough.
    /// </summary>
    public void onConvertDiamondsClick(uint amount)
    {
        Popups.ui.dismissPopup();
        long diamonds = DataLoader.player.online.GetDiamonds();
        if (diamonds >= amount)
        {
            tcp?.addToWriteBuffer(ClientPackages.CONVERT_TICKETS(amount), true);
            return;
        }
        // The missing part is computed as a long and is positive on this path: 30 diamonds against
        // an offer of 100 gives 70.
        Popups.ui.showConfirmPopup(UiText.get("generic.popup.not_enough_diamonds_title"),
            UiText.get("generic.popup.not_enough_diamonds_missing", UiText.n0(amount - diamonds)), onBuyConfirm, null, "generic.buttons.ok",
            "generic.buttons.cancel");
    }

    /// <summary>
    /// Does nothing when the current menu controller is not the main menu's, because the cast then
    /// yields null.
    /// </summary>
    public void onBuyConfirm() => (VelkasApplication.instance.menu_controller as Velkas.Lobby.MainMenuController)?.sendMessage(Velkas.Lobby.OnlineMapSection.NAVIGATE_TO_SHOP);

    /// <summary>
    /// Falls back to an empty pot while no pot reply has arrived, so the lottery popup always gets
    /// an object.
    /// </summary>
    public void onRuvorudiBuyTicketClick() => VelkasApplication.instance.showRuvorudiPopup(ruvorudiAccDTO ?? LotteryReplies.emptyPot());

    public void GetReferralVoucherCode(Label? code)
    {
        // Four games played are refused with a notice, five are enough. No request is sent for a
        // refused player.
        if (DataLoader.player.online.games_played < GAMES_FOR_REFERRAL)
        {
            Popups.ui.showInfoPopup(UiText.get("generic.popup.system_info_title"), UiText.get("referral.shop.req"), null, "generic.buttons.ok");
            return;
        }
        Popups.ui.showStatusPopup(UiText.get("generic.popup.status_loading"));
        new HttpGetReferralVoucherCodeRequest().send(text => UiKit.setText(code, text));
    }

    public void RedeemReferralVoucherCode() => VelkasApplication.instance.showRedeemReferralVoucherCodePopup();

    public void onCloseClick()
    {
        UiSound.play("ui-popUpClose");
        Popups.ui.dismissPopup();
    }
}
