using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The rules and dice per player of a private table and what it costs to enter: the part the code pad and the
/// private table set-up share, with the choice the player made last time.
/// </summary>
public abstract class PrivateTableSettings : Component
{
    public static readonly Color white = Color.FromHex("#FFFFFF");
    public static readonly Color red = Color.FromHex("#AE4444");
    public static readonly Color green = Color.FromHex("#90FF9A");
    public static readonly Color yellow = Color.FromHex("#EEF970");
    public static readonly Color dark = Color.FromHex("#004F2480");

    public const int MAX_DICE = 5;

    /// <summary>0 basic rules, 1 all rules.</summary>
    public int rules;
    public byte dice = MAX_DICE;
    public Label? buyinCost;
    public Label? basicRules;
    public Label? allRules;
    public Label?[] diceText = new Label?[MAX_DICE];
    public Button? rulesButton;
    public Button? diceButton;
    /// <summary>What the rules chip and each die sit on: dark while chosen, so the yellow reads; pale while not, so the dark reads.</summary>
    public Image? allRulesBack;
    public Image?[] diceBacks = new Image?[MAX_DICE];

    public static readonly Color chosenRulesBack = UiKit.Inset;
    public static readonly Color chosenDieBack = UiKit.Card;
    public static readonly Color notChosenBack = UiKit.Muted;

    /// <summary>Coins to enter a private or code table: all rules cost ten times the basic price.</summary>
    public static long entryCost(int dice, bool allRules) => (dice * 60L + 50) * (allRules ? 10 : 1);

    /// <summary>The entry cost of the rules and dice shown.</summary>
    public long cost => entryCost(dice, rules == 1);

    public void changeRules()
    {
        rules = rules == 0 ? 1 : 0;
        drawRules();
    }

    public void changeDice()
    {
        dice = dice >= MAX_DICE ? (byte)1 : (byte)(dice + 1);
        drawDice();
    }

    /// <summary>Basic rules always apply; the rules and dice chosen last time come back.</summary>
    protected void restoreSavedChoice()
    {
        if (basicRules is not null) basicRules.Color = yellow;
        var player = DataLoader.player;
        if (player.join_rules > 0) rules = 1;
        if (player.join_dice is >= 1 and <= MAX_DICE) dice = (byte)player.join_dice;
        drawRules();
        drawDice();
    }

    /// <summary>Keeps the rules and dice (and a code) for the next time, in the player file at once.</summary>
    protected void saveChoice(int? code = null)
    {
        var player = DataLoader.player;
        if (code is { } c) player.join_code = c;
        player.join_rules = rules;
        player.join_dice = dice;
        player.save();
    }

    protected void drawRules()
    {
        if (allRules is not null) allRules.Color = rules == 0 ? dark : yellow;
        if (allRulesBack is not null) allRulesBack.Color = rules == 0 ? notChosenBack : chosenRulesBack;
        drawCost();
    }

    protected void drawDice()
    {
        for (var i = 0; i < MAX_DICE; i++)
        {
            if (diceText[i] is { } die) die.Color = i < dice ? yellow : dark;
            if (diceBacks[i] is { } back) back.Color = i < dice ? chosenDieBack : notChosenBack;
        }
        drawCost();
    }

    private void drawCost() => UiKit.setText(buyinCost, UiText.n0(cost));

    protected static void setButtons(bool interactable, params Button?[] buttons)
    {
        foreach (var b in buttons)
            if (b is not null) b.Interactable = interactable;
    }

    /// <summary>
    /// The rules row, the dice row and the cost line, in a column of <paramref name="width"/> whose top centre is at
    /// <paramref name="top"/> on the card.
    /// </summary>
    protected static void buildChoice(PrivateTableSettings popup, Transform card, Vector2 top, float width)
    {
        var left = top.X - width / 2;
        UiKit.TextLabel("RulesCaption", card, UiText.get("menu.practice.rules"), 22, Top, new Vector2(top.X, top.Y), new Vector2(width, 30), TextAlign.Left, UiKit.Muted);
        var chip = (width - 12) / 2;
        UiKit.Box("BasicRulesChip", card, UiKit.Inset, Top, new Vector2(left + chip / 2, top.Y + 34), new Vector2(chip, 54));
        popup.basicRules = UiKit.TextLabel("BasicRules", card, UiText.get("menu.matching.basic_rules"), 24, Top,
            new Vector2(left + chip / 2, top.Y + 34), new Vector2(chip, 54), bold: true);
        var (rulesButton, allRules) = UiKit.CaptionButton("RulesButton", card, UiKit.Inset, Top,
            new Vector2(left + width - chip / 2, top.Y + 34), new Vector2(chip, 54));
        allRules.Text = "+ " + UiText.get("menu.matching.all_rules");
        (popup.rulesButton, popup.allRules) = (rulesButton, allRules);
        popup.allRulesBack = rulesButton.GetComponent<Image>();
        rulesButton.OnClick.AddListener(popup.changeRules);

        UiKit.TextLabel("DiceCaption", card, UiText.get("menu.practice.dice"), 22, Top, new Vector2(top.X, top.Y + 104), new Vector2(width, 30), TextAlign.Left, UiKit.Muted);
        var diceGo = UiKit.Node("DiceButton", card);
        diceGo.AddComponent(new Image { Color = UiKit.Inset });
        UiKit.Rect(diceGo).Place(Top, new Vector2(top.X, top.Y + 138), new Vector2(width, 62));
        popup.diceButton = diceGo.AddComponent<Button>();
        popup.diceButton.OnClick.AddListener(popup.changeDice);
        var step = width / MAX_DICE;
        for (var i = 0; i < MAX_DICE; i++)
        {
            var die = UiKit.Node("Die" + i, diceGo.Transform);
            popup.diceBacks[i] = die.AddComponent(new Image { Texture = UiArt.disc, Color = chosenDieBack });
            UiKit.Rect(die).Place(new Vector2(0, 0.5f), new Vector2(step * i + step / 2 - 24, 0), new Vector2(48, 48), new Vector2(0, 0.5f));
            var number = UiKit.Node("Number", die.Transform).AddComponent(new Label { Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), FontSize = 28, Bold = true });
            number.RectTransform.Stretch();
            popup.diceText[i] = number;
        }

        UiKit.TextLabel("CostCaption", card, UiText.get("menu.joingame.entry_cost"), 24, Top, new Vector2(top.X - width / 4, top.Y + 222), new Vector2(width / 2, 50), TextAlign.Left, UiKit.Muted);
        UiKit.Box("Coin", card, UiKit.Gold, Top, new Vector2(top.X + 20, top.Y + 231), new Vector2(32, 32)).Texture = UiArt.disc;
        popup.buyinCost = UiKit.TextLabel("Cost", card, "", 30, Top, new Vector2(top.X + width / 4 + 24, top.Y + 222), new Vector2(width / 2 - 48, 50),
            TextAlign.Left, UiKit.Gold, true);
    }
}
