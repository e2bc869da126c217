/*
 * Shows the choices held in one PractiseSettings object and lets the player change them. The build
 * method lays out the card and wires its buttons, and OnEnable draws a preset and paints the whole
 * card. From then on each click handler first changes the settings and then repaints the parts
 * that the change can affect. The refresh methods only read the settings, so they can run again at
 * no risk to the choices. Starting a game or a replay is handed over to OfflineTables.
 */
using System.Globalization;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The practice set-up: bots, dice per player, game mode and rules, with the estimated duration. Each time it
/// becomes active it draws a fresh preset; its play button starts the game and its replay button the recorded game.
/// </summary>
public class PractisePanelView : Component
{
    public static readonly Color DIE_ON = Color.FromHex("#FFFFFFFF"), DIE_OFF = Color.FromHex("#909090FF");
    public static readonly Color MODE_ON = Color.FromHex("#00B6A7FF"), MODE_OFF = Color.FromHex("#5A7876FF");
    public static readonly Color PALIFICO_ON = RuleColours.Palifico, PALIFICO_OFF = Color.FromHex("#22760DFF");
    public static readonly Color REVERSA_ON = RuleColours.Reversa, REVERSA_OFF = Color.FromHex("#207085FF");
    public static readonly Color CALZA_ON = RuleColours.Calza, CALZA_OFF = Color.FromHex("#8D1C8EFF");

    /// <summary>
    /// The widget fields are filled in by build. The images are checked for null before they are
    /// painted, so a view without them can still run its logic.
    /// </summary>
    public Image? turnsModeimage, auctionModeimage;
    public Image?[] diceImages = new Image?[5];
    /// <summary>
    /// Position i stands for the same bot as settings.bots[i]. The size is a literal 4 while
    /// refreshBots and build loop up to PractiseSettings.BOTS, so raising that constant alone would
    /// index past the end.
    /// </summary>
    public GameObject?[] botsON = new GameObject?[4], botsOFF = new GameObject?[4];
    public Label?[] botsNames = new Label?[4];
    public Label? localPlayerName;
    public Label? timeText;
    public Image? palificoImage, reversaImage, calzaImage;
    public GameObject? palificoOn, palificoOff, reversaOn, reversaOff, calzaOn, calzaOff;
    public Blackboard? bb;

    /// <summary>
    /// One object serves the view for its whole life. Every OnEnable overwrites it with a new
    /// preset, so choices made before the panel was hidden are not kept.
    /// </summary>
    public readonly PractiseSettings settings = new();

    /// <summary>The general random generator that draws the preset (tests give a seeded one).</summary>
    public Random random = Random.Shared;

    /// <summary>
    /// A function rather than a value, so OfflineTables.application is read at the moment of a
    /// click and not when the view is created.
    /// </summary>
    public Func<OfflineTables> tables = () => OfflineTables.application;

    protected override void OnEnable()
    {
        // Without a board or an entry on it the index is 1. In presetsFor every index below 2
        // shares one table of one to four bots, 2 starts at two bots, and anything higher gives
        // three or four bots with five dice each.
        var setup = bb is not null && bb.TryGet(MainMenuGraph.OFFLINE_SETUP_INDEX, out int index) ? index : 1;
        // Build creates these captions empty, so their text comes from here. Bots are numbered
        // from 1 on screen and from 0 in the settings.
        for (var i = 0; i < botsNames.Length; i++)
            UiKit.setText(botsNames[i], UiText.get("menu.practice.bot", (i + 1).ToString(CultureInfo.InvariantCulture)));
        UiKit.setText(localPlayerName, UiText.get("menu.practice.you"));
        // Must run before refreshAll, which paints whatever the settings hold at that moment.
        settings.drawPreset(setup, random);
        refreshAll();
    }

    public void refreshAll()
    {
        refreshBots();
        refreshDice();
        refreshGameMode();
        refreshRules();
        refreshTime();
    }

    /// <summary>
    /// The index counts from 0 and is clamped to 0..4: clicking the third die passes 2, which means
    /// three dice per player. Clicking the same die again changes nothing, so there is no way to
    /// choose zero dice.
    /// </summary>
    public void diceClick(int index)
    {
        settings.diceClick(index);
        refreshDice();
        refreshTime();
    }

    /// <summary>
    /// The rules are repainted too, because choosing auction mode sets them all to off. Going back
    /// to turns mode does not restore them; the player has to switch them on again.
    /// </summary>
    public void gameModeClick(int index)
    {
        settings.gameModeClick(index);
        refreshGameMode();
        refreshRules();
        refreshTime();
    }

    /// <summary>
    /// Takes the bit of the rule, not its position on the card, and flips that bit alone. In
    /// auction mode the settings ignore the click, and the repaint shows the same state as before.
    /// </summary>
    public void rulesClick(int rule)
    {
        settings.rulesClick(rule);
        refreshRules();
        refreshTime();
    }

    /// <summary>
    /// The settings refuse to switch off the last bot that is on, and refuse an index outside the
    /// seats. The error sound is the only sign of that; the repaint then shows the unchanged state.
    /// </summary>
    public void toggleBotOnOff(int index)
    {
        if (!settings.toggleBotOnOff(index)) UiSound.play("ui-popError");
        refreshBots();
        refreshTime();
    }

    /// <summary>
    /// Hands over the view's own settings object, not a copy, so code that holds on to it also sees
    /// the next preset drawn into it.
    /// </summary>
    public void playButtonClick() => tables().startPractise(settings);

    /// <summary>The rules sheet of the game mode chosen.</summary>
    public void showRulesClick()
    {
        if (settings.isAuction) Popups.ui.showAuctionRulesPopup();
        else Popups.ui.showRulesPopup();
    }

    /// <summary>
    /// Takes nothing from the settings: the choices on the card play no part in this call.
    /// </summary>
    public void loadGameReplay() => tables().startReplay();

    public void refreshBots()
    {
        // The On and Off texts lie on the same spot of the button, so exactly one of the two has
        // to be visible.
        for (var i = 0; i < PractiseSettings.BOTS; i++)
        {
            UiKit.show(botsON[i], settings.bots[i]);
            UiKit.show(botsOFF[i], !settings.bots[i]);
        }
    }

    public void refreshDice()
    {
        // Lights every die up to the chosen one, like a level bar: with diceIndex 2 the first
        // three are lit and the last two are dimmed.
        for (var i = 0; i < diceImages.Length; i++)
            if (diceImages[i] is { } image) image.Color = i <= settings.diceIndex ? DIE_ON : DIE_OFF;
    }

    public void refreshGameMode()
    {
        if (turnsModeimage is not null) turnsModeimage.Color = settings.isAuction ? MODE_OFF : MODE_ON;
        if (auctionModeimage is not null) auctionModeimage.Color = settings.isAuction ? MODE_ON : MODE_OFF;
    }

    public void refreshRules()
    {
        rule(VelkasGameModel.RULE_PALIFICO, palificoImage, palificoOn, palificoOff, PALIFICO_ON, PALIFICO_OFF);
        rule(VelkasGameModel.RULE_REVERSE, reversaImage, reversaOn, reversaOff, REVERSA_ON, REVERSA_OFF);
        rule(VelkasGameModel.RULE_CALZA, calzaImage, calzaOn, calzaOff, CALZA_ON, CALZA_OFF);
    }

    /// <summary>
    /// Paints one toggle from its bit in settings.rules: the button colour and the On or Off text
    /// always change together.
    /// </summary>
    private void rule(uint bit, Image? image, GameObject? on, GameObject? off, Color enabled, Color disabled)
    {
        var set = (settings.rules & bit) != 0;
        if (image is not null) image.Color = set ? enabled : disabled;
        UiKit.show(on, set);
        UiKit.show(off, !set);
    }

    /// <summary>
    /// Three bots with three dice each give 9 minutes. Auction mode makes that 7.2, rounded down to
    /// 7; turns mode with calza makes it 9.9, rounded to 10. The two factors do not meet, since
    /// auction mode has no rules.
    /// </summary>
    public void refreshTime() =>
        UiKit.setText(timeText, UiText.get("menu.practice.estimatedtime", settings.estimatedTime().ToString(CultureInfo.InvariantCulture)));

    /// <summary>The panel's layout: a card with the seats, the dice, the mode, the rules, the duration and the buttons.</summary>
    public static PractisePanelView build(Transform parent, Blackboard board)
    {
        var root = UiKit.Node("PractisePanel", parent);
        UiKit.Rect(root).Stretch();
        // Switched off before the view is added, so OnEnable does not run while the widget fields
        // are still null. The caller activates the panel once it is built.
        root.SetActive(false);
        var card = MenuKit.panel("Card", root.Transform, MenuKit.Middle, new Vector2(0, 30), new Vector2(980, 560), MenuArt.Panel, 26);
        var c = card.Transform;
        var view = root.AddComponent(new PractisePanelView { bb = board });
        MenuKit.text("Title", c, "menu.practice.title", 40, MenuKit.Top, new Vector2(0, 18), new Vector2(600, 52), UiKit.Gold, bold: true);

        // seats: the local player, then the four bots that can be switched on and off
        MenuKit.text("SeatsLabel", c, "menu.practice.players", 22, MenuKit.TopLeft, new Vector2(40, 92), new Vector2(200, 30), UiKit.Muted, align: TextAlign.Left);
        var you = MenuKit.panel("LocalPlayer", c, MenuKit.TopLeft, new Vector2(40, 126), new Vector2(160, 70), UiKit.Own, 14);
        view.localPlayerName = UiKit.Node("Name", you.Transform).AddComponent(new Label { FontSize = 24, Bold = true, Color = Color.FromHex("#1E2A38") });
        view.localPlayerName.RectTransform.Stretch(4);
        for (var i = 0; i < PractiseSettings.BOTS; i++)
        {
            // A copy for each pass of the loop. The lambda would otherwise share i, which is 4
            // after the loop, and every bot button would ask for a seat that the settings refuse.
            var index = i;
            var (b, caption) = MenuKit.button("Bot" + i, c, MenuKit.TopLeft, new Vector2(220 + i * 180, 126), new Vector2(164, 70),
                UiKit.Inset, "", () => view.toggleBotOnOff(index), 22);
            caption.RectTransform.Place(MenuKit.Top, new Vector2(0, 6), new Vector2(150, 30));
            view.botsNames[i] = caption;
            view.botsON[i] = MenuKit.text("On", b.Transform, "menu.practice.bot_on", 18, MenuKit.Bottom, new Vector2(0, -8), new Vector2(150, 24), Color.FromHex("#7CFC9A"), bold: true).GameObject;
            view.botsOFF[i] = MenuKit.text("Off", b.Transform, "menu.practice.bot_off", 18, MenuKit.Bottom, new Vector2(0, -8), new Vector2(150, 24), UiKit.Muted).GameObject;
        }

        // dice per player
        MenuKit.text("DiceLabel", c, "menu.practice.dice", 22, MenuKit.TopLeft, new Vector2(40, 218), new Vector2(300, 30), UiKit.Muted, align: TextAlign.Left);
        for (var i = 0; i < view.diceImages.Length; i++)
        {
            // Copied for the same reason as with the bots: a shared i would end at 5, be clamped
            // to 4, and make every die choose five dice.
            var index = i;
            var die = MenuKit.die("Die" + i, c, i + 1, MenuKit.TopLeft, new Vector2(40 + i * 78, 252), 64);
            die.GameObject.AddComponent<Button>().OnClick.AddListener(() => view.diceClick(index));
            view.diceImages[i] = die;
        }

        // game mode
        MenuKit.text("ModeLabel", c, "menu.practice.mode", 22, MenuKit.TopLeft, new Vector2(480, 218), new Vector2(300, 30), UiKit.Muted, align: TextAlign.Left);
        // The starting colours of the two mode buttons match turns mode, which each preset
        // chooses.
        view.turnsModeimage = MenuKit.button("TurnsMode", c, MenuKit.TopLeft, new Vector2(480, 252), new Vector2(220, 64), MODE_ON,
            "challenge.menu.turnmode", () => view.gameModeClick(PractiseSettings.TURNS), 22).button.GetComponent<Image>();
        // the rules sheet of the mode chosen
        MenuKit.button("ModeRulesButton", c, MenuKit.TopLeft, new Vector2(884, 212), new Vector2(52, 36), UiKit.Neutral, "menu.rules.mark",
            view.showRulesClick, 24);
        view.auctionModeimage = MenuKit.button("AuctionMode", c, MenuKit.TopLeft, new Vector2(716, 252), new Vector2(220, 64), MODE_OFF,
            "challenge.menu.auctionmode", () => view.gameModeClick(PractiseSettings.AUCTION), 22).button.GetComponent<Image>();

        // rules
        MenuKit.text("RulesLabel", c, "menu.practice.rules", 22, MenuKit.TopLeft, new Vector2(40, 340), new Vector2(300, 30), UiKit.Muted, align: TextAlign.Left);
        (view.palificoImage, view.palificoOn, view.palificoOff) = ruleToggle(c, view, "Palifico", "menu.practice.rule_palifico", 0, VelkasGameModel.RULE_PALIFICO);
        (view.reversaImage, view.reversaOn, view.reversaOff) = ruleToggle(c, view, "Reversa", "menu.practice.rule_reversa", 1, VelkasGameModel.RULE_REVERSE);
        (view.calzaImage, view.calzaOn, view.calzaOff) = ruleToggle(c, view, "Calza", "menu.practice.rule_calza", 2, VelkasGameModel.RULE_CALZA);

        // Stays empty until refreshTime fills it on activation.
        view.timeText = MenuKit.text("EstimatedTime", c, "", 26, MenuKit.BottomLeft, new Vector2(40, -40), new Vector2(360, 40), UiKit.Text, align: TextAlign.Left);
        MenuKit.button("ReplayButton", c, MenuKit.BottomRight, new Vector2(-316, -28), new Vector2(240, 70), UiKit.Neutral, "menu.practice.replay", view.loadGameReplay, 24);
        MenuKit.button("PlayButton", c, MenuKit.BottomRight, new Vector2(-40, -28), new Vector2(260, 70), UiKit.Ok, "menu.practice.play", view.playButtonClick, 30);
        return view;
    }

    /// <summary>
    /// Builds one rule button and returns the parts that refreshRules repaints. The position is a
    /// column: 0, 1 and 2 start at x 40, 340 and 640, and a width of 280 leaves gaps of 20. The
    /// lambda captures the parameter bit, which is separate for each call, so no copy is needed
    /// here.
    /// </summary>
    private static (Image, GameObject, GameObject) ruleToggle(Transform c, PractisePanelView view, string name, string key, int position, uint bit)
    {
        var (b, caption) = MenuKit.button(name, c, MenuKit.TopLeft, new Vector2(40 + position * 300, 374), new Vector2(280, 64), UiKit.Inset, key,
            () => view.rulesClick((int)bit), 22);
        caption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(190, 40));
        caption.Alignment = TextAlign.Left;
        var on = MenuKit.text("On", b.Transform, "menu.practice.rule_on", 20, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(70, 30), UiKit.Text, bold: true);
        var off = MenuKit.text("Off", b.Transform, "menu.practice.rule_off", 20, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(70, 30), UiKit.Muted);
        return (b.GetComponent<Image>()!, on.GameObject, off.GameObject);
    }
}
