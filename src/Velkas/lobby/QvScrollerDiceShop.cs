/*
 * Runs the shop as a window of seven reusable cards over a longer row of dice, all driven by
 * currentIndex. The static build method creates the cards and the info panel and wires the clicks.
 * A step through move redraws the cards at once through layout, while the info panel follows from
 * Update after a short rest. Buying and wearing create a request that Update drives until it is
 * done. Nothing here writes the result to the profile: Update compares the profile's tag and data
 * with the last values seen and redraws when they differ.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The dice-costume shop: a carousel of the costumes with the chosen one in the middle, larger; its panel names the
/// die, its price in diamonds and the games that unlock it, and offers to buy or to wear it. Owned and unlocked dice
/// are marked, the equipped one blinks. Buying and wearing are the server's to grant.
/// </summary>
public class QvScrollerDiceShop : Component
{
    /// <summary>
    /// Odd on purpose of the layout: VISIBLE / 2 is 3, which leaves three cards on each side of the
    /// middle one.
    /// </summary>
    public const int VISIBLE = 7;
    public const float SPACING = 128;

    public GameObject? buyButton, useButton;
    public Label? description, price, unlocks_description, equippedText;
    public readonly List<(RectTransform rect, Image body, Image[] pips, GameObject highlight)> cards = [];
    public uint currentIndex;
    /// <summary>
    /// Valid die indices run from 0 to total - 1. It must be at least 1, since move clamps to total
    /// - 1 and Math.Clamp throws when the upper bound is below the lower.
    /// </summary>
    public int total = ShopPrices.COSTUMES;
    public int flashing_counter;
    /// <summary>
    /// The profile values last seen by Update. They start at 0, so a profile with other values
    /// counts as changed on the first update.
    /// </summary>
    public uint _tag, _data1, _data2;
    public bool refreshInfoPanel = true;
    public float timer;
    /// <summary>
    /// The one request that Update drives, or null when none is running. A further click replaces
    /// it.
    /// </summary>
    public DiceCostumeRequest? pending;

    /// <summary>
    /// A function and not a stored client, so each click takes the connection that is current at
    /// that moment.
    /// </summary>
    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    /// <summary>
    /// Static, so the colours are read from the texture once and shared by later shops.
    /// </summary>
    private static (Color body, Color pips)[]? looks;

    /// <summary>Body and pip colours of each costume, read from the dice texture as the table's dice wear them.</summary>
    public static (Color body, Color pips) lookOf(int die)
    {
        // Reads the looks of all costumes on the first call. An index outside the array, negative
        // ones included, falls back to a white body with black pips on the next line.
        looks ??= [.. Enumerable.Range(0, ShopPrices.COSTUMES).Select(readLook)];
        return die >= 0 && die < looks.Length ? looks[die] : (Color.White, Color.Black);
    }

    private static (Color, Color) readLook(int die)
    {
        var tex = DieAtlas.texture;
        // Turns a texture coordinate into a pixel, with the vertical axis flipped. The clamp
        // handles the far edge: in a texture 256 wide, 1.0 gives 256 and is brought back to 255,
        // the last column.
        Color at(Vector2 uv) => tex.GetPixel(Math.Clamp((int)(uv.X * tex.Width), 0, tex.Width - 1), Math.Clamp((int)((1 - uv.Y) * tex.Height), 0, tex.Height - 1));
        // Without a mapping whose fill is known there is no place to sample, so the die gets a
        // fixed cream body with dark pips.
        if (DieSetup.mappingFor(die) is not { fillKnown: true } m) return (new Color(0.96f, 0.94f, 0.89f), new Color(0.1f, 0.1f, 0.12f));
        return (at(m.blank), at(DieAtlasLayout.PipCell(m.colourIndex).centre));
    }

    /// <summary>The available dice: free ones, bought ones and those the completed games unlock.</summary>
    public static bool isAvailable(int die)
    {
        var online = DataLoader.player.online;
        // Ownership is spread over two bit masks, and a bit in either one is enough.
        bool owned = (online.data1 & ShopPrices.costumeBit(die, true)) != 0 || (online.data2 & ShopPrices.costumeBit(die, false)) != 0;
        // Die 0 needs neither purchase nor games. The count is capped at int.MaxValue before the
        // cast, as a larger one could turn negative and lock dice that were already earned.
        return die == 0 || owned || GameUtils.canBeEquip((byte)die, (int)Math.Min(online.games_completed, int.MaxValue));
    }

    /// <summary>
    /// Cards are made once and never moved afterwards; layout only resizes, recolours and hides
    /// them. The shop component is added first because the button handlers capture it.
    /// </summary>
    public static QvScrollerDiceShop build(Transform parent, Action onClose)
    {
        var root = MenuKit.panel("DiceShop", parent, MenuKit.Middle, new Vector2(0, 10), new Vector2(1180, 600), UiKit.Card, 22);
        var shop = root.GameObject.AddComponent<QvScrollerDiceShop>();
        var t = root.Transform;
        MenuKit.text("DiceShopTitle", t, "online.diceshop.title", 32, MenuKit.Top, new Vector2(0, 16), new Vector2(700, 44), UiKit.Gold, bold: true);
        var strip = UiKit.Node("DiceArc", t);
        UiKit.Rect(strip).Place(MenuKit.Top, new Vector2(0, 70), new Vector2(1100, 200));
        for (int k = 0; k < VISIBLE; k++)
        {
            var card = UiKit.Node("Die" + k.ToString(CultureInfo.InvariantCulture), strip.Transform);
            // Cards stand 128 * 1.2 = 153.6 apart around the middle: k = 0 lies at -460.8, k = 3
            // at 0 and k = 6 at 460.8, within the strip's width of 1100.
            var rect = UiKit.Rect(card).Place(MenuKit.Middle, new Vector2((k - VISIBLE / 2) * SPACING * 1.2f, 0), new Vector2(110, 110));
            // This image sits on the card node itself, 110 wide behind a body of 96, so it shows
            // as a rim of 7 on each side.
            var highlight = card.AddComponent(new Image { Texture = MenuArt.rounded(110, 110, 22), Color = UiKit.Own });
            highlight.RaycastTarget = false;
            var body = MenuKit.panel("Body", card.Transform, MenuKit.Middle, Vector2.Zero, new Vector2(96, 96), Color.White, 20);
            body.RaycastTarget = false;
            var pips = new Image[5];
            // The spots form the five of a die: four corners and the centre.
            Vector2[] spots = [new(-26, -26), new(26, -26), Vector2.Zero, new(-26, 26), new(26, 26)];
            for (int p = 0; p < pips.Length; p++)
            {
                pips[p] = MenuKit.die("Pip" + p.ToString(CultureInfo.InvariantCulture), body.Transform, 0, MenuKit.Middle, spots[p], 18);
                pips[p].Texture = UiArt.disc;
                pips[p].RaycastTarget = false;
            }
            shop.cards.Add((rect, body, pips, highlight.GameObject));
        }
        MenuKit.button("PreviousDie", t, new Vector2(0, 0), new Vector2(16, 120), new Vector2(44, 110), UiKit.Gold, "menu.online.previous_page",
            () => shop.move(-1), 30).caption.Color = MenuArt.FeltDark;
        MenuKit.button("NextDie", t, new Vector2(1, 0), new Vector2(-16, 120), new Vector2(44, 110), UiKit.Gold, "menu.online.next_page",
            () => shop.move(1), 30).caption.Color = MenuArt.FeltDark;
        var info = MenuKit.panel("InfoPanel", t, MenuKit.Top, new Vector2(0, 290), new Vector2(700, 190), MenuArt.FeltDark, 18);
        info.RaycastTarget = false;
        shop.description = MenuKit.text("Description", info.Transform, "", 26, MenuKit.Top, new Vector2(0, 12), new Vector2(660, 34), UiKit.Text, bold: true);
        shop.price = MenuKit.text("Price", info.Transform, "", 22, MenuKit.Top, new Vector2(0, 50), new Vector2(660, 30), Color.FromHex("#7FDBFF"));
        shop.unlocks_description = MenuKit.text("Unlocks", info.Transform, "", 18, MenuKit.Top, new Vector2(0, 82), new Vector2(660, 28), UiKit.Muted);
        shop.equippedText = MenuKit.text("Equipped", info.Transform, "online.diceshop.equipped", 20, MenuKit.Bottom, new Vector2(0, -24),
            new Vector2(300, 40), UiKit.Own, bold: true);
        shop.buyButton = MenuKit.button("BuyButton", info.Transform, MenuKit.Bottom, new Vector2(0, -14), new Vector2(240, 56), UiKit.Ok,
            "online.diceshop.buy", shop.BuyClick, 22).button.GameObject;
        shop.useButton = MenuKit.button("UseButton", info.Transform, MenuKit.Bottom, new Vector2(0, -14), new Vector2(240, 56), UiKit.Neutral,
            "online.diceshop.use", shop.UseClick, 22).button.GameObject;
        // Buy and use occupy the same place on the panel, so both start hidden until
        // updateInfoPanel decides between them.
        shop.buyButton.SetActive(false);
        shop.useButton.SetActive(false);
        MenuKit.button("CloseDiceShop", t, MenuKit.Bottom, new Vector2(0, -16), new Vector2(220, 52), UiKit.Cancel, "generic.buttons.close", onClose, 22);
        return shop;
    }

    protected override void OnEnable()
    {
        // over everything else of the screen
        Transform.SetAsLastSibling();
        // Opens on the equipped die, or on the last one if the tag lies beyond the row.
        currentIndex = Math.Min((uint)(total - 1), DataLoader.player.online.tag);
        // The panel is filled directly and silently below, so a delayed refresh left over from
        // before is cancelled.
        refreshInfoPanel = false;
        timer = 0;
        layout();
        updateInfoPanel(false);
    }

    public void move(int step)
    {
        // Computed as a long because currentIndex is unsigned: a step of -1 from 0 gives -1, which
        // clamps to 0 and returns on the next line without a sound.
        long next = Math.Clamp((long)currentIndex + step, 0, total - 1);
        if (next == currentIndex) return;
        currentIndex = (uint)next;
        UiSound.play("ui-scroll");
        // Each step restarts the wait, so quick paging updates the info panel once, after the last
        // step.
        timer = 0;
        refreshInfoPanel = true;
        layout();
    }

    // the chosen die in the middle and its neighbours beside it, smaller further out
    private void layout()
    {
        for (int k = 0; k < cards.Count; k++)
        {
            // Maps a card to a die. With currentIndex 2, card 0 would be die -1 and is hidden,
            // card 3 is die 2 and card 6 is die 5.
            int die = (int)currentIndex + k - VISIBLE / 2;
            var (rect, body, pips, highlight) = cards[k];
            bool exists = die >= 0 && die < total;
            rect.GameObject.SetActive(exists);
            if (!exists) continue;
            // The middle card is drawn at 1.3, and its neighbours outwards at 0.92, 0.84 and 0.76.
            float scale = k == VISIBLE / 2 ? 1.3f : 1f - Math.Abs(k - VISIBLE / 2) * 0.08f;
            rect.SizeDelta = new Vector2(110, 110) * scale;
            body.RectTransform.SizeDelta = new Vector2(96, 96) * scale;
            var (bodyColor, pipColor) = lookOf(die);
            body.Color = bodyColor;
            foreach (var pip in pips) pip.Color = pipColor;
            // This also paints over the equipped die's blink, which Update puts back afterwards.
            highlight.GetComponent<Image>()!.Color = isAvailable(die) ? UiKit.Own : new Color(1, 1, 1, 0.08f);
        }
    }

    public void updateInfoPanel(bool playSound)
    {
        int die = (int)currentIndex;
        var online = DataLoader.player.online;
        UiKit.setText(description, UiText.get("online.diceshop.die", die.ToString(CultureInfo.InvariantCulture)));
        UiKit.setText(price, UiText.get("online.diceshop.price", UiText.n0(die < DrelGameSpec.DICE_PRICES.Length ? DrelGameSpec.DICE_PRICES[die] : 0)));
        // A die beyond the table needs 0 games, which shows as "N/A" below, just as its price
        // beyond the price table shows as 0.
        int needed = die < DrelGameSpec.DICE_UNLOCKS.Length ? DrelGameSpec.DICE_UNLOCKS[die] : 0;
        UiKit.setText(unlocks_description, needed <= 0 ? "N/A"
            : UiText.get("online.diceshop.unlocks", online.games_completed.ToString(CultureInfo.InvariantCulture), needed.ToString(CultureInfo.InvariantCulture)));
        bool equipped = online.tag == die;
        // Use requires available and buy requires its opposite, so the two buttons never show
        // together.
        bool available = isAvailable(die) || ShopPrices.isFreeCostume(die);
        UiKit.show(useButton, available && !equipped);
        UiKit.show(buyButton, !available && ShopPrices.isForSale(die));
        UiKit.show(equippedText?.GameObject, equipped);
        if (playSound) UiSound.play("ui-popUpOpen");
    }

    public void BuyClick()
    {
        pending = new BuyDie((byte)currentIndex, client());
        // A request that does not begin is dropped at once, so Update never drives it. UseClick
        // follows the same rule.
        if (!pending.begin()) pending = null;
    }

    public void UseClick()
    {
        pending = new EquipDie((byte)currentIndex, client());
        if (!pending.begin()) pending = null;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (pending is { } request)
        {
            // Driven before the check, so a request that finishes in this update is released in
            // the same one.
            request.update(dt);
            if (request.done) pending = null;
        }
        var online = DataLoader.player.online;
        // Compares values instead of waiting for the request, so a change of the profile from any
        // source redraws the shop.
        if (online.tag != _tag || online.data1 != _data1 || online.data2 != _data2)
        {
            (_tag, _data1, _data2) = (online.tag, online.data1, online.data2);
            layout();
            refreshInfoPanel = true;
            // Already past the 0.4 limit, so the block below refreshes the panel in this same
            // update instead of after the usual rest.
            timer = 1;
        }
        if (refreshInfoPanel)
        {
            timer += dt;
            if (timer > 0.4f)
            {
                refreshInfoPanel = false;
                updateInfoPanel(true);
            }
        }
        // the equipped die blinks: ten frames on, ten off
        flashing_counter = (flashing_counter + 1) % 20;
        // The card on which the equipped die now stands. With tag 5 and currentIndex 4 it is 3 + 5
        // - 4 = 4; with tag 9 and currentIndex 1 it is 11, outside the seven cards, and nothing
        // blinks. It runs after layout so that its colour wins.
        int middle = VISIBLE / 2 + (int)online.tag - (int)currentIndex;
        if (middle >= 0 && middle < cards.Count) cards[middle].highlight.GetComponent<Image>()!.Color = flashing_counter < 10 ? UiKit.Gold : UiKit.Own;
    }
}
