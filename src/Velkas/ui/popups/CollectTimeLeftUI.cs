using System.Numerics;
using Velkas.App;
using Velkas.App.Progression;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Rules;

namespace Velkas.UI;

/// <summary>
/// The offline free-coins button: shown while the player has fewer than 100 coins; it counts down to the moment
/// the coins may be collected, then offers them and starts the collect against the web service.
/// </summary>
public class CollectTimeLeftUI : Component
{
    public const double PROCESSING_SECONDS = 5;

    public Label? seconds_text;
    public Label? claim_text;
    public GameObject? token_anim;
    public Button? button;
    public GameObject? glow;
    public double seconds_left;
    public float processing_seconds;
    public bool animating;
    public readonly DateTime origin = DateTime.UnixEpoch;
    public float timer;

    /// <summary>The current time (UTC); the tests set their own.</summary>
    public static Func<DateTime> utcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Starts the player's free-coins collect; the application's runs against the web service.</summary>
    public static Action startCollect { get; set; } = () => FreeCoinsCollector.startApplicationCollect();

    /// <summary>The button with its two labels and its coin, placed under <paramref name="parent"/>.</summary>
    public static CollectTimeLeftUI build(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 24,
        string name = "CollectButton")
    {
        var holder = UiKit.Node("FreeCoins", parent);
        UiKit.Rect(holder).Place(anchor, position, size + new Vector2(16, 16));
        var ui = holder.AddComponent<CollectTimeLeftUI>();
        ui.glow = UiKit.Box("Glow", holder.Transform, UiKit.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(12, 12)).GameObject;
        var (b, caption) = UiKit.CaptionButton(name, holder.Transform, UiKit.Ok, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize);
        caption.Text = UiText.get("menu.shop.freecoins_claim", UiText.n0(FreeCoinsCollector.FreeCoins));
        // the caption keeps clear of the coin on the left
        caption.RectTransform.AnchoredPosition = new Vector2(22, 0);
        caption.RectTransform.SizeDelta = new Vector2(-52, -8);
        ui.claim_text = caption;
        ui.seconds_text = UiKit.TextLabel("SecondsLeft", b.Transform, "", fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(8, 8), bold: true);
        ui.token_anim = UiKit.Box("Coin", b.Transform, UiKit.Gold, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(28, 28)).GameObject;
        ui.button = b;
        return ui;
    }

    protected override void Start()
    {
        animating = true;
        button?.OnClick.AddListener(onCollectClick);
        timer = 0;
        processing_seconds = 0;
        refreshLabels();
    }

    /// <summary>Whether the button is offered now.</summary>
    public bool offered => DataLoader.player.coins < 100 && processing_seconds <= 0;

    public void refreshLabels()
    {
        var visible = offered;
        UiKit.show(button?.GameObject, visible);
        UiKit.show(glow, visible);
        var now = (utcNow() - origin).TotalSeconds;
        seconds_left = Math.Max(0, DataLoader.player.collect_schedule_time - now);
        // a waiting button does not look like one to press
        if (button?.GetComponent<Image>() is { } face) face.Color = seconds_left > 0 ? UiKit.Neutral : UiKit.Ok;
        if (seconds_left > 0)
        {
            UiKit.show(claim_text?.GameObject, false);
            UiKit.show(seconds_text?.GameObject, true);
            UiKit.setText(seconds_text, UiText.get("menu.shop.freecoins_wait", GameUtils.secondsToTime(seconds_left)));
            if (animating)
            {
                UiKit.show(token_anim, false);
                animating = false;
            }
        }
        else
        {
            UiKit.show(claim_text?.GameObject, true);
            UiKit.show(seconds_text?.GameObject, false);
            if (!animating)
            {
                UiKit.show(token_anim, true);
                animating = true;
            }
        }
    }

    public void onCollectClick()
    {
        if (seconds_left > 0)
        {
            Popups.ui.showInfoPopup(UiText.get("generic.popup.not_available_title"), UiText.get("generic.popup.collect_still_time_left"), null,
                "generic.buttons.ok");
            return;
        }
        processing_seconds = (float)PROCESSING_SECONDS;
        refreshLabels();
        startCollect();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        while (timer >= 1f)
        {
            timer -= 1f;
            processing_seconds = Math.Max(0, processing_seconds - 1);
            refreshLabels();
        }
        // the coin pulses while the coins wait to be collected
        if (animating && token_anim is { } coin && coin.GetComponent<RectTransform>() is { } r)
        {
            var s = 28f + 4f * MathF.Sin((float)Time.ElapsedTime * 6f);
            r.SizeDelta = new Vector2(s, s);
        }
    }
}
