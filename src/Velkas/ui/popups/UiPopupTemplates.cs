/*
 * Builds popups in code and files a factory for each under its popup number. register asks create
 * for a table of factories and copies the filled places into PopupTemplates. A factory gets a
 * parent, makes a frame with a card, adds the popup component to the root, hangs labels and
 * buttons on the card, stores in the component those it has fields for and returns the root. The
 * component is added before its fields are filled, so they are not yet set while AddComponent
 * runs. question, goalRows and slot build the parts that several popups have in common.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>The popup templates of the interface, by their numbers in the application's popup table.</summary>
public static class UiPopupTemplates
{
    /// <summary>
    /// Short names for the numbers used below. They are constants because notEnoughCoins uses them
    /// as switch cases, and some differ from the PopupIndex name, such as FREE_COINS for
    /// GET_FREE_COINS.
    /// </summary>
    private const int INFO = PopupIndex.INFO, CONFIRM = PopupIndex.CONFIRM, YOU_WON = PopupIndex.YOU_WON, STATUS = PopupIndex.STATUS,
        NOT_ENOUGH_COINS = PopupIndex.NOT_ENOUGH_MONEY, GOALS_STARS = PopupIndex.GOALS_STARS, OFFLINE_RESULTS = PopupIndex.OFFLINE_RESULTS,
        CONVERT_DIAMONDS = PopupIndex.CONVERT_DIAMONDS, FREE_COINS = PopupIndex.GET_FREE_COINS, PRACTISE = PopupIndex.PRACTISE,
        PRIZE_TABLE = PopupIndex.PRIZE_TABLE, REWARDED_VIDEO = PopupIndex.REWARDED_VIDEO, ADS_CONSENT = PopupIndex.ADS_CONSENT,
        DISCORD = PopupIndex.DISCORD, AVAILABLE = PopupIndex.AVAILABLE;

    /// <summary>Puts this folder's templates into the application's table (before the first scene hands it over).</summary>
    public static void register()
    {
        // Places that create leaves null are skipped, so registering touches no popup number
        // without a factory here.
        var table = create();
        for (var i = 0; i < table.Length; i++)
            if (table[i] is { } template) PopupTemplates.register(i, template);
    }

    /// <summary>
    /// Anchors on the card with y growing downwards: offsets from Top are positive to move into the
    /// card, offsets from Bottom are negative. A button at Bottom with y -26 therefore keeps 26
    /// units below it.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 1f);

    /// <summary>A full-size table with this folder's templates in their places.</summary>
    public static Template?[] create()
    {
        // The popup number is the array index, so each number has to be below COUNT or the
        // assignment throws. The name given to a template equals the name its builder gives the
        // root, so a rename has to change both.
        var table = new Template?[PopupIndex.COUNT];
        table[INFO] = Template.FromFactory("PopUpInfo", info);
        table[CONFIRM] = Template.FromFactory("PopUpConfirm", confirm);
        table[YOU_WON] = Template.FromFactory("PopUpYouWon", youWon);
        table[STATUS] = Template.FromFactory("PopUpStatus", status);
        // Three numbers share one builder; the lambda passes the number on as the kind, which
        // decides name, title, height and buttons.
        table[NOT_ENOUGH_COINS] = Template.FromFactory("PopUpNotEnoughCoins", p => notEnoughCoins(p, NOT_ENOUGH_COINS));
        table[CONVERT_DIAMONDS] = Template.FromFactory("PopUpConvertDiamonds", p => notEnoughCoins(p, CONVERT_DIAMONDS));
        table[FREE_COINS] = Template.FromFactory("PopUpFreeCoins", p => notEnoughCoins(p, FREE_COINS));
        table[GOALS_STARS] = Template.FromFactory("PopUpGoalsStarsInfo", goalsStars);
        table[OFFLINE_RESULTS] = Template.FromFactory("PopUpOfflineResults", offlineResults);
        table[PRACTISE] = Template.FromFactory("PopUpPractise", practise);
        table[PRIZE_TABLE] = Template.FromFactory("PopUpPrizeTable", prizeTable);
        table[REWARDED_VIDEO] = Template.FromFactory("PopUpRewaredVideo", rewardedVideo);
        table[ADS_CONSENT] = Template.FromFactory("PopUpTargetedAds", p => twoButtons<PopUpTargetedAds>(p, "PopUpTargetedAds"));
        table[DISCORD] = Template.FromFactory("PopUpDiscord", p => twoButtons<PopUpDiscord>(p, "PopUpDiscord"));
        table[AVAILABLE] = Template.FromFactory("PopUpAvailable", available);
        return table;
    }

    /// <summary>
    /// Centred near the top of the card, 40 narrower than the card so that 20 stay free on each
    /// side. The width has to be the one given to PopupFrame. Callers with a fixed title pass the
    /// text and drop the result; info and question leave it empty and keep the label.
    /// </summary>
    private static Label title(GameObject card, float width, string text = "") =>
        UiKit.TextLabel("Title", card.Transform, text, 34, Top, new Vector2(0, 22), new Vector2(width - 40, 48), color: UiKit.Gold, bold: true);

    /// <summary>
    /// Hangs from the top edge like the title, so the y position has to clear the title, which ends
    /// at 22 + 48 = 70.
    /// </summary>
    private static Label body(GameObject card, Vector2 position, Vector2 size, float font = 26, string text = "") =>
        UiKit.TextLabel("Description", card.Transform, text, font, Top, position, size);

    /// <summary>
    /// Title, text and button caption stay empty and the button gets no listener here; the labels
    /// and the button are only handed to the component.
    /// </summary>
    private static GameObject info(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpInfo", parent, new Vector2(620, 330));
        var popup = root.AddComponent<PopUpInfo>();
        popup.information_title = title(card, 620);
        popup.information_description = body(card, new Vector2(0, 86), new Vector2(560, 130));
        (popup.information_button, popup.information_button_caption) =
            UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(0, -26), new Vector2(240, 66));
        return root;
    }

    /// <summary>Title, text and an OK and a Cancel button, in the fields every two-button popup shares.</summary>
    private static (GameObject root, Label title, Label text, Button ok, Label okCaption, Button cancel, Label cancelCaption) question(Transform? parent, string name)
    {
        // Returns the parts loose instead of filling a component, because each caller copies them
        // into a component type of its own. The buttons are 250 wide and centred at 150 and -150,
        // so they span 25 to 275 on either side and leave a gap of 50 between them.
        var (root, card) = UiKit.PopupFrame(name, parent, new Vector2(660, 350));
        var t = title(card, 660);
        var d = body(card, new Vector2(0, 86), new Vector2(600, 150));
        var (ok, okCaption) = UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 66));
        var (cancel, cancelCaption) = UiKit.CaptionButton("CancelButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 66));
        return (root, t, d, ok, okCaption, cancel, cancelCaption);
    }

    /// <summary>
    /// Adds the component to the root that question returns and copies the six parts across;
    /// captions and listeners are left unset.
    /// </summary>
    private static GameObject confirm(Transform? parent)
    {
        var q = question(parent, "PopUpConfirm");
        var popup = q.root.AddComponent<PopUpConfirm>();
        (popup.confirm_title, popup.confirm_description, popup.confirm_button_ok, popup.confirm_button_caption_ok, popup.confirm_button_cancel, popup.confirm_button_caption_cancel) =
            (q.title, q.text, q.ok, q.okCaption, q.cancel, q.cancelCaption);
        return q.root;
    }

    /// <summary>
    /// The constraint lets any component type through, but the fields are filled by the switch on
    /// the concrete type. A further popup type needs its own case, or its labels and buttons stay
    /// unset.
    /// </summary>
    private static GameObject twoButtons<T>(Transform? parent, string name) where T : Component, new()
    {
        var q = question(parent, name);
        var popup = q.root.AddComponent<T>();
        switch (popup)
        {
            // The pattern variable is the component just added under its real type, so these
            // assignments fill the popup on the root.
            case PopUpDiscord d:
                (d.confirm_title, d.confirm_description, d.confirm_button_ok, d.confirm_button_caption_ok, d.confirm_button_cancel, d.confirm_button_caption_cancel) =
                    (q.title, q.text, q.ok, q.okCaption, q.cancel, q.cancelCaption);
                break;
            case PopUpTargetedAds a:
                (a.confirm_title, a.confirm_description, a.confirm_button_ok, a.confirm_button_caption_ok, a.confirm_button_cancel, a.confirm_button_caption_cancel) =
                    (q.title, q.text, q.ok, q.okCaption, q.cancel, q.cancelCaption);
                break;
        }
        return q.root;
    }

    /// <summary>
    /// A card with one centred message and no button of its own, so whoever shows it also has to
    /// see to its closing.
    /// </summary>
    private static GameObject status(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpStatus", parent, new Vector2(560, 130));
        var popup = root.AddComponent<PopUpStatus>();
        popup.content = UiKit.TextLabel("Content", card.Transform, "", 28, Middle, Vector2.Zero, new Vector2(520, 100));
        return root;
    }

    private static GameObject notEnoughCoins(Transform? parent, int kind)
    {
        // The free-coins card is taller because its two button rows start at 180 and 260, each 62
        // high, and end at 322. The Back button starts at 470 - 26 - 62 = 382, below them; on a
        // card of 330 it would cover them.
        var height = kind == FREE_COINS ? 470 : 330;
        var (root, card) = UiKit.PopupFrame(kind switch { CONVERT_DIAMONDS => "PopUpConvertDiamonds", FREE_COINS => "PopUpFreeCoins", _ => "PopUpNotEnoughCoins" },
            parent, new Vector2(660, height));
        var popup = root.AddComponent<PopUpNotEnoughCoins>();
        // The title is fixed by the kind and its label is not kept, while the text below goes to
        // textNeeded empty.
        title(card, 660, UiText.get(kind switch
        {
            CONVERT_DIAMONDS => "menu.shop.convert_title",
            FREE_COINS => "menu.shop.freecoins_title",
            _ => "generic.popup.not_enough_coins_title",
        }));
        popup.textNeeded = body(card, new Vector2(0, 80), new Vector2(600, 80));
        // Creates a button of one common size on this card, sets its caption and binds the click
        // at once. It returns the button but not the caption label.
        Button add(string name, string key, Color color, Vector2 anchor, Vector2 pos, Action click)
        {
            var (b, caption) = UiKit.CaptionButton(name, card.Transform, color, anchor, pos, new Vector2(280, 62), 22);
            caption.Text = UiText.get(key);
            b.OnClick.AddListener(click);
            return b;
        }
        switch (kind)
        {
            // This pair sits above the Back button: on the 330 card it covers 162 to 224, just
            // under the text that ends at 160, and Back begins at 242.
            case NOT_ENOUGH_COINS:
                add("ConvertButton", "menu.shop.convert_button", UiKit.Neutral, Bottom, new Vector2(-150, -106), popup.onConvertClick);
                add("FreeCoinsButton", "menu.shop.freecoins_button", UiKit.Ok, Bottom, new Vector2(150, -106), popup.onGetFreeCoinsClick);
                break;
            case FREE_COINS:
                var collect = add("CollectButton", "menu.shop.collect_button", UiKit.Ok, Top, new Vector2(-150, 180), popup.onCollectClick);
                popup.collectButton = collect;
                // The caption is looked up among the button's children because add does not return
                // it; the lookup relies on CaptionButton putting its label inside the button.
                popup.collectText = collect.GetComponentInChildren<Label>();
                add("WatchAdButton", "menu.shop.watchad_button", UiKit.Neutral, Top, new Vector2(150, 180), popup.onWatchAdsClick);
                add("InviteButton", "menu.shop.invite_button", UiKit.Neutral, Top, new Vector2(-150, 260), popup.onInviteClick);
                add("ShareButton", "menu.shop.share_button", UiKit.Neutral, Top, new Vector2(150, 260), popup.onShareClick);
                break;
        }
        // Added after the switch, so each kind has a way back whatever its other buttons are.
        add("BackButton", "generic.buttons.back", UiKit.Cancel, Bottom, new Vector2(0, -26), popup.onBackClick);
        return root;
    }

    /// <summary>Three goal rows, each with its star on and off: the goals sheet and the offline results.</summary>
    private static (GameObject root, GameObject card, GameObject[] on, GameObject[] off, Label[] goals) goalRows(Transform? parent, string name, string titleKey)
    {
        // Both callers add their own button to the returned card, which is why the card comes back
        // along with the root.
        var (root, card) = UiKit.PopupFrame(name, parent, new Vector2(700, 420));
        title(card, 700, UiText.get(titleKey));
        var on = new GameObject[3];
        var off = new GameObject[3];
        var goals = new Label[3];
        for (var k = 0; k < 3; k++)
        {
            // Rows are 64 high at 92, 168 and 244, which leaves 12 between them. The last ends at
            // 308, above the callers' button, which starts at 420 - 24 - 64 = 332.
            var y = 92 + k * 76;
            UiKit.Box("Row" + k, card.Transform, UiKit.Inset, Top, new Vector2(0, y), new Vector2(640, 64));
            var star = UiKit.Star("Star" + k, card.Transform, Top, new Vector2(-280, y + 4), 56);
            // The star's first child is the unlit picture and the second the lit one. This depends
            // on the order in which UiKit.Star creates them; a swap there would turn the goals'
            // display around.
            off[k] = star.Transform.Children[0].GameObject;
            on[k] = star.Transform.Children[1].GameObject;
            goals[k] = UiKit.TextLabel("Goal" + k, card.Transform, "", 24, Top, new Vector2(40, y), new Vector2(540, 64), TextAlign.Left);
        }
        return (root, card, on, off, goals);
    }

    /// <summary>
    /// The star arrays are handed over whole and keep row order, so index k in both belongs to goal
    /// k. The button is stored without a listener.
    /// </summary>
    private static GameObject goalsStars(Transform? parent)
    {
        var g = goalRows(parent, "PopUpGoalsStarsInfo", "menu.offline.goals_title");
        var popup = g.root.AddComponent<PopUpGoalsStarsInfo>();
        (popup.stars_on, popup.stars_off) = (g.on, g.off);
        (popup.goal0, popup.goal1, popup.goal2) = (g.goals[0], g.goals[1], g.goals[2]);
        var (button, caption) = UiKit.CaptionButton("OkButton", g.card.Transform, UiKit.Ok, Bottom, new Vector2(0, -24), new Vector2(240, 64));
        caption.Text = UiText.get("generic.buttons.ok");
        popup.button = button;
        return g.root;
    }

    /// <summary>
    /// Same rows and same field layout as the goals sheet, with another title, component and button
    /// caption.
    /// </summary>
    private static GameObject offlineResults(Transform? parent)
    {
        var g = goalRows(parent, "PopUpOfflineResults", "menu.offline.results_title");
        var popup = g.root.AddComponent<PopUpOfflineResults>();
        (popup.stars_on, popup.stars_off) = (g.on, g.off);
        (popup.goal0, popup.goal1, popup.goal2) = (g.goals[0], g.goals[1], g.goals[2]);
        var (button, caption) = UiKit.CaptionButton("ContinueButton", g.card.Transform, UiKit.Ok, Bottom, new Vector2(0, -24), new Vector2(260, 64));
        caption.Text = UiText.get("generic.buttons.continue");
        popup.button = button;
        return g.root;
    }

    private static GameObject practise(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpPractise", parent, new Vector2(620, 330));
        var popup = root.AddComponent<PopUpPractise>();
        title(card, 620, UiText.get("menu.practice.title"));
        // The position in this list is the number passed to OnButtonOKClick, 0 for turnmode and 1
        // for auctionmode, so reordering the entries changes what each button answers.
        string[] options = ["challenge.menu.turnmode", "challenge.menu.auctionmode"];
        for (var i = 0; i < options.Length; i++)
        {
            // The lambda needs its own copy: a for loop has a single i that closures share, and it
            // would be 2 by the time of any click, for both buttons.
            var option = i;
            var (b, caption) = UiKit.CaptionButton("Option" + i, card.Transform, UiKit.Neutral, Top, new Vector2(i == 0 ? -150 : 150, 110), new Vector2(260, 80));
            caption.Text = UiText.get(options[i]);
            b.OnClick.AddListener(() => popup.OnButtonOKClick(option));
        }
        var (cancel, cancelCaption) = UiKit.CaptionButton("CancelButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(0, -24), new Vector2(240, 62));
        cancelCaption.Text = UiText.get("generic.buttons.cancel");
        // All buttons of this popup are bound here and none is stored in the component, unlike the
        // builders that hand their buttons over unbound.
        cancel.OnClick.AddListener(popup.OnButtonCancelClick);
        return root;
    }

    /// <summary>
    /// Title and description are fixed texts; the component gets only the amount label, still
    /// empty, and the unbound button.
    /// </summary>
    private static GameObject rewardedVideo(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpRewaredVideo", parent, new Vector2(560, 330));
        var popup = root.AddComponent<PopUpRewaredVideo>();
        title(card, 560, UiText.get("generic.popup.reward_title"));
        body(card, new Vector2(0, 80), new Vector2(500, 40), 24, UiText.get("generic.popup.reward_desc"));
        popup.amount = UiKit.TextLabel("Amount", card.Transform, "", 54, Top, new Vector2(0, 124), new Vector2(500, 70), color: UiKit.Gold, bold: true);
        var (button, caption) = UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(0, -24), new Vector2(240, 64));
        caption.Text = UiText.get("generic.buttons.ok");
        popup.button = button;
        return root;
    }

    private static GameObject prizeTable(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpPrizeTable", parent, new Vector2(640, 540));
        var popup = root.AddComponent<PopUpPrizeTable>();
        title(card, 640, UiText.get("menu.prizetable.title"));
        popup.gameTypeText = UiKit.TextLabel("GameType", card.Transform, "", 24, Top, new Vector2(0, 70), new Vector2(560, 34), color: UiKit.Muted);
        UiKit.TextLabel("CoinsHeader", card.Transform, UiText.get("menu.prizetable.coins"), 22, Top, new Vector2(20, 110), new Vector2(200, 30), color: UiKit.Muted);
        UiKit.TextLabel("GemsHeader", card.Transform, UiText.get("menu.prizetable.gems"), 22, Top, new Vector2(210, 110), new Vector2(200, 30), color: UiKit.Muted);
        // Five places win gems but only the first two have a coins label, so the coins column
        // stays blank from the third row down.
        var coins = new Label[2];
        var gems = new Label[5];
        for (var k = 0; k < 5; k++)
        {
            // Rows are 46 high and 54 apart, from 146 to the fifth at 362, which ends at 408. The
            // buttons begin at 540 - 24 - 62 = 454, so a sixth row would run into them.
            var y = 146 + k * 54;
            UiKit.Box("Row" + k, card.Transform, UiKit.Inset, Top, new Vector2(0, y), new Vector2(580, 46));
            // The index counts from 0, the place from 1: row 0 reads "1.". The invariant culture
            // keeps the number's format the same in every language.
            UiKit.TextLabel("Place" + k, card.Transform, (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".", 26,
                Top, new Vector2(-220, y), new Vector2(80, 46), color: UiKit.Gold, bold: true);
            if (k < 2) coins[k] = UiKit.TextLabel("Coins" + k, card.Transform, "", 26, Top, new Vector2(20, y), new Vector2(200, 46));
            gems[k] = UiKit.TextLabel("Gems" + k, card.Transform, "", 26, Top, new Vector2(210, y), new Vector2(200, 46));
        }
        (popup.pot1stTextCoins, popup.pot2ndTextCoins) = (coins[0], coins[1]);
        (popup.pot1stTextGems, popup.pot2ndTextGems, popup.pot3rdTextGems, popup.pot4thTextGems, popup.pot5thTextGems) = (gems[0], gems[1], gems[2], gems[3], gems[4]);
        // The button stored as backButton carries the OK caption.
        var (back, backCaption) = UiKit.CaptionButton("BackButton", card.Transform, UiKit.Ok, Bottom, new Vector2(130, -24), new Vector2(220, 62));
        backCaption.Text = UiText.get("generic.buttons.ok");
        var (rules, rulesCaption) = UiKit.CaptionButton("RulesButton", card.Transform, UiKit.Neutral, Bottom, new Vector2(-130, -24), new Vector2(220, 62));
        rulesCaption.Text = UiText.get("menu.prizetable.rules");
        (popup.backButton, popup.rulesButton) = (back, rules);
        // The animator sits on the card, not on the root, so the pulse scales the card and its
        // contents only.
        var anim = card.AddComponent<Animator>();
        anim.AddClip(new AnimationClip(PopUpPrizeTable.REFRESH_CLIP, 0.25f, (go, t) =>
        {
            // Half a sine wave: the scale is 1 at t = 0, 1.06 at t = 0.5 and 1 again at t = 1.
            // Ending at the starting size lets the clip be played again without a jump or a
            // growing card.
            var s = 1f + 0.06f * MathF.Sin(t * MathF.PI);
            go.Transform.LocalScale = new Vector3(s, s, 1);
        }));
        popup.anim = anim;
        return root;
    }

    /// <summary>
    /// Makes a square avatar place: a disc on the node itself and a letter label stretched over it
    /// as a child. No nameLabel is set here, so a caller that shows names has to add one, as youWon
    /// does.
    /// </summary>
    private static PopupPlayerSlot slot(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var go = UiKit.Node(name, parent);
        UiKit.Rect(go).Place(anchor, position, new Vector2(size, size));
        var s = go.AddComponent<PopupPlayerSlot>();
        s.disc = go.AddComponent(new Image { Texture = UiArt.disc, Color = UiKit.Neutral });
        // The letter scales with the disc at half its size, so a slot of 84 gets a font of 42 and
        // one of 50 gets 25.
        s.initial = UiKit.Node("Initial", go.Transform).AddComponent(new Label { FontSize = size * 0.5f, Bold = true, Color = UiKit.Text });
        s.initial.RectTransform.Stretch();
        return s;
    }

    private static GameObject available(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpAvailable", parent, new Vector2(700, 400));
        var popup = root.AddComponent<PopUpAvailable>();
        title(card, 700, UiText.get("menu.joingame.available"));
        popup.TableNameText = UiKit.TextLabel("TableName", card.Transform, "", 28, Top, new Vector2(0, 74), new Vector2(600, 40), bold: true);
        // Both sprites are only stored in the component; the currency picture below starts as a
        // plain gold box.
        popup.coinIcon = Sprite.Whole(UiArt.disc);
        popup.gemIcon = Sprite.Whole(UiArt.star);
        popup.currencyIcon = UiKit.Box("Currency", card.Transform, UiKit.Gold, Top, new Vector2(-64, 124), new Vector2(36, 36));
        popup.TableCostText = UiKit.TextLabel("TableCost", card.Transform, "", 28, Top, new Vector2(64, 118), new Vector2(200, 48), TextAlign.Left, UiKit.Gold, true);
        // The slots are 110 apart around the middle one, at -220, -110, 0, 110 and 220. With a
        // size of 84 they leave gaps of 26 and reach 262 to each side, inside the card's 350. They
        // are created at once and in order, so index 0 is the leftmost.
        popup.slots = [.. Enumerable.Range(0, 5).Select(i => slot(card.Transform, "Slot" + i, Top, new Vector2((i - 2) * 110, 186), 84))];
        var (ok, okCaption) = UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 64));
        okCaption.Text = UiText.get("generic.buttons.ok");
        var (cancel, cancelCaption) = UiKit.CaptionButton("CancelButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 64));
        cancelCaption.Text = UiText.get("generic.buttons.cancel");
        (popup.okButton, popup.cancelButton) = (ok, cancel);
        return root;
    }

    /// <summary>
    /// Gems stand left of coins here, the reverse of the prize table, so column positions cannot be
    /// copied between the two.
    /// </summary>
    private static GameObject youWon(Transform? parent)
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
            // Rows are 58 high and 66 apart; the fifth starts at 370 and ends at 428, just above
            // the tickets line at 444.
            var y = 106 + k * 66;
            UiKit.Box("Row" + k, card.Transform, UiKit.Inset, Top, new Vector2(0, y), new Vector2(800, 58));
            // positionsText and playerSlots are written element by element, so the component has
            // to bring both arrays with room for five entries before this loop runs.
            popup.positionsText[k] = UiKit.TextLabel("Place" + k, card.Transform, "", 30, Top, new Vector2(-350, y), new Vector2(70, 58), bold: true);
            popup.playerSlots[k] = slot(card.Transform, "Player" + k, Top, new Vector2(-260, y + 4), 50);
            // The name label is a child of the card, not of the slot, so hiding or moving the
            // slot's node leaves the name where it is.
            popup.playerSlots[k]!.nameLabel = UiKit.TextLabel("Name" + k, card.Transform, "", 26, Top, new Vector2(-90, y), new Vector2(240, 58), TextAlign.Left);
            gems[k] = UiKit.TextLabel("Gems" + k, card.Transform, "", 28, Top, new Vector2(120, y), new Vector2(180, 58), color: UiKit.Gold, bold: true);
            if (k < 2) coins[k] = UiKit.TextLabel("Coins" + k, card.Transform, "", 28, Top, new Vector2(300, y), new Vector2(180, 58));
        }
        (popup.pot1stText, popup.pot2ndText, popup.pot3rdText, popup.pot4thText, popup.pot5thText) = (gems[0], gems[1], gems[2], gems[3], gems[4]);
        (popup.pot1stTextCoins, popup.pot2ndTextCoins) = (coins[0], coins[1]);
        UiKit.TextLabel("TicketsCaption", card.Transform, UiText.get("menu.results.tickets"), 24, Top, new Vector2(-200, 444), new Vector2(300, 40), TextAlign.Right, UiKit.Muted);
        popup.ticketsText = UiKit.TextLabel("Tickets", card.Transform, "", 28, Top, new Vector2(80, 444), new Vector2(200, 40), TextAlign.Left, bold: true);
        UiKit.Box("TimeBarBack", card.Transform, UiKit.Inset, Top, new Vector2(0, 496), new Vector2(700, 12));
        var bar = UiKit.Box("TimeBar", card.Transform, UiKit.Gold, Top, new Vector2(-350, 496), new Vector2(700, 12));
        // Moving the pivot to the left edge makes -350 the bar's left end, so at full width it
        // covers -350 to 350 like its background. A change of width or horizontal scale then keeps
        // the left end fixed.
        bar.RectTransform.Pivot = new Vector2(0, 0);
        popup.time_bar = bar.RectTransform;
        UiKit.TextLabel("RematchCaption", card.Transform, UiText.get("menu.results.rematch_ready"), 22, Bottom, new Vector2(-60, -96), new Vector2(300, 34), TextAlign.Right, UiKit.Muted);
        // The count is split into three labels, ready, slash and available, so each number can be
        // set without rebuilding the text.
        popup.rematchReady = UiKit.TextLabel("RematchReady", card.Transform, "", 24, Bottom, new Vector2(120, -96), new Vector2(40, 34), bold: true);
        UiKit.TextLabel("RematchOf", card.Transform, "/", 24, Bottom, new Vector2(150, -96), new Vector2(20, 34));
        popup.rematchAvailable = UiKit.TextLabel("RematchAvailable", card.Transform, "", 24, Bottom, new Vector2(180, -96), new Vector2(40, 34), bold: true);
        var (back, backCaption) = UiKit.CaptionButton("BackButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -22), new Vector2(250, 62));
        backCaption.Text = UiText.get("generic.buttons.back");
        var (rematch, rematchCaption) = UiKit.CaptionButton("RematchButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -22), new Vector2(250, 62));
        rematchCaption.Text = UiText.get("menu.results.rematch");
        (popup.button_back, popup.button_rematch) = (back, rematch);
        // Only the rematch button carries this animator, so the rest of the card keeps its size.
        var anim = rematch.GameObject.AddComponent<Animator>();
        // Grows the button from 1 to 1.08; the off clip runs from 1.08 back to 1, so each begins
        // at the size where the other ends.
        anim.AddClip(new AnimationClip("on", 0.2f, (go, t) => go.Transform.LocalScale = new Vector3(1 + 0.08f * t, 1 + 0.08f * t, 1)));
        anim.AddClip(new AnimationClip("off", 0.2f, (go, t) => go.Transform.LocalScale = new Vector3(1.08f - 0.08f * t, 1.08f - 0.08f * t, 1)));
        // The two clip names have to match those given to AddClip above.
        anim.BindBool("state", "on", "off");
        popup.rematchAnimator = anim;
        return root;
    }
}
