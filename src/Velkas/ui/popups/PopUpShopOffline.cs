/*
 * Builds and runs the shop for offline play, which shows the rides left, the free coins row and a
 * row of ticks for rewarded videos. The template method creates the controls, Start attaches the
 * clicks and draws the first state, and Update then keeps the ride count current and blinks the
 * last tick. The number of videos lives in the key-value store behind a static property, so it
 * belongs to no popup instance and can be raised through the counter object while no shop is open.
 */
using System.Numerics;
using Velkas.App;
using Velkas.App.Rewards;
using Velkas.Engine.Core;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The offline shop: the free coins with their countdown, a rewarded video and the tick row of the videos watched
/// towards the next offline reward. Play with no rides left opens it.
/// </summary>
public class PopUpShopOffline : Component
{
    /// <summary>
    /// The key of the stored count; renaming it would make players start again from 0.
    /// </summary>
    public const string ADS_COUNTER_KEY = "OfflineShopVideos";
    public const float BLINK_OFF = 0.25f, BLINK_PERIOD = 0.5f;

    public Button? watchAdsButton;
    public Button? closeButton;
    public GameObject?[] watchTicks = [];
    public GameObject? lastTick;
    public Label? rides;
    public float timer;

    /// <summary>Rewarded videos watched offline since the last offline reward; kept in the key-value store, so a restart keeps it.</summary>
    public static int ads_counter
    {
        // Clamped on reading as well as on writing, so a negative number already in the store also
        // counts as 0.
        get => Math.Max(0, Prefs.GetInt(ADS_COUNTER_KEY, 0));
        set
        {
            Prefs.SetInt(ADS_COUNTER_KEY, Math.Max(0, value));
            // Saved on each write, which is what lets the count survive a restart.
            Prefs.Save();
        }
    }

    /// <summary>The counter as the reward payout raises it.</summary>
    public static IVideoCounter videoCounter { get; } = new StoredVideoCounter();

    /// <summary>
    /// Holds no number of its own: both directions go through ads_counter, so the clamping and
    /// saving there apply to this path too.
    /// </summary>
    private sealed class StoredVideoCounter : IVideoCounter
    {
        public int value
        {
            get => ads_counter;
            set => ads_counter = value;
        }
    }

    [PopupTemplate(PopupIndex.OFFLINE_SHOP)]
    public static GameObject template(Transform? parent)
    {
        const float width = 700;
        var (root, card) = UiKit.PopupFrame("PopUpShopOffline", parent, new Vector2(width, 560));
        var popup = root.AddComponent<PopUpShopOffline>();
        title(card, width, UiText.get("menu.shop.offline_title"));
        body(card, new Vector2(0, 76), new Vector2(640, 64), 22, UiText.get("menu.shop.offline_desc"));
        popup.rides = UiKit.TextLabel("Rides", card.Transform, "", 24, Top, new Vector2(0, 142), new Vector2(640, 34), color: UiKit.Gold, bold: true);

        UiKit.Box("FreeCoinsRow", card.Transform, UiKit.Inset, Top, new Vector2(0, 186), new Vector2(640, 130));
        UiKit.TextLabel("FreeCoinsTitle", card.Transform, UiText.get("menu.shop.freecoins_title"), 24, Top, new Vector2(0, 192),
            new Vector2(600, 34), bold: true);
        CollectTimeLeftUI.build(card.Transform, Top, new Vector2(0, 236), new Vector2(420, 66));

        UiKit.Box("VideoRow", card.Transform, UiKit.Inset, Top, new Vector2(0, 330), new Vector2(640, 130));
        UiKit.TextLabel("VideoText", card.Transform, UiText.get("menu.shop.videos_desc"), 21, Top, new Vector2(-125, 338),
            new Vector2(350, 58), TextAlign.Left);
        // One tick for each video of a payout, counting tick 0, which is shown even when no video
        // has been watched.
        var ticks = new GameObject?[RewardPayout.VIDEOS_PER_PAYOUT];
        for (var k = 0; k < ticks.Length; k++)
        {
            // Ticks stand 56 apart from x = -250, so tick 1 is at -194 and tick 2 at -138.
            var position = new Vector2(-250 + k * 56, 404);
            UiKit.Box("TickSlot" + k, card.Transform, UiKit.Card, Top, position, new Vector2(40, 40));
            // Tick 0 is muted because it stands for no video; the gold ones after it each mark a
            // watched video.
            ticks[k] = UiKit.Box("Tick" + k, card.Transform, k == 0 ? UiKit.Muted : UiKit.Gold, Top, position, new Vector2(30, 30)).GameObject;
        }
        popup.watchTicks = ticks;
        var (watch, watchCaption) = UiKit.CaptionButton("WatchAdButton", card.Transform, UiKit.Neutral, Top, new Vector2(190, 360),
            new Vector2(220, 62), 22);
        watchCaption.Text = UiText.get("menu.shop.watchad_button");
        popup.watchAdsButton = watch;

        var (close, closeCaption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(0, -24),
            new Vector2(240, 62));
        closeCaption.Text = UiText.get("generic.buttons.close");
        popup.closeButton = close;
        return root;
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(onCloseClick);
        watchAdsButton?.OnClick.AddListener(onWatchAdsClick);
        refreshTicks();
        refreshRides();
    }

    /// <summary>Tick 0 always; tick k (k ≥ 1) while k videos count; the highest shown blinks.</summary>
    public void refreshTicks()
    {
        // Read once, so the whole row is drawn from one value. A count of 2 shows ticks 0, 1 and 2
        // and blinks tick 2. There is no modulo here: a count past the end of the row shows every
        // tick and blinks the last.
        var count = ads_counter;
        lastTick = null;
        for (var k = 0; k < watchTicks.Length; k++)
        {
            var on = k == 0 || k <= count;
            UiKit.show(watchTicks[k], on);
            if (on) lastTick = watchTicks[k];
        }
        // The new last tick starts with its visible phase.
        timer = 0;
    }

    private void refreshRides() => UiKit.setText(rides, UiText.get("menu.offline.rides", UiText.n0(DataLoader.player.getRidesLeft())));

    /// <summary>
    /// The rides are read again on each frame, but the ticks are not; code that changes the video
    /// count while the popup is open has to call refreshTicks to show it.
    /// </summary>
    protected override void Update()
    {
        refreshRides();
        timer += Time.DeltaTime;
        // Tested before BLINK_OFF, since a time past the period satisfies both conditions and the
        // tick must come back on.
        if (timer >= BLINK_PERIOD)
        {
            UiKit.show(lastTick, true);
            timer = 0;
        }
        else if (timer >= BLINK_OFF) UiKit.show(lastTick, false);
    }

    public void onCloseClick() => PopupButtons.close(null);

    /// <summary>Asks for a rewarded video; where none can be shown nothing is paid and the player is told so.</summary>
    public void onWatchAdsClick()
    {
        // The shop closes before the video is asked for, so the notice about a missing video is
        // opened after the shop is dismissed.
        PopupButtons.close(null);
        if (!UiPlatform.playVideoAd(true, false))
            Popups.ui.showInfoPopup(UiText.get("generic.popup.system_info_title"), UiText.get("generic.popup.no_ads_available"), null,
                "generic.buttons.ok");
    }
}
