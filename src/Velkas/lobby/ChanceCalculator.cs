using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// One bar of the chance calculator, dragged sideways: its fill is its value (1 to 50 dice). The table-dice bar
/// names the amount bar's fill as <see cref="min_image"/> and the amount bar the table-dice bar's as
/// <see cref="max_image"/>, so that the amount never exceeds the dice on the table. Either bar shows the chance that
/// a bid of that amount stands among that many dice, on a face other than ones and on ones.
/// </summary>
public class QvSlider : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int MAX_DICE = 50;
    public const float MIN_FILL = 0.02f;

    /// <summary>Fill per pixel dragged.</summary>
    public const float FILL_PER_PIXEL = 0.001f;

    public Image? image, max_image, min_image;
    public Label? chance, totalTxt, amountTxt;

    public bool _dragging;
    public float _startDraggingPos, _prevPos;
    public PlayerBid bid = new(1, DieFace.SIX);
    public byte previousTotal, previousAmount;

    /// <summary>The chance of a bid among the dice on the table, 0 to 1; the game's table of bid chances unless a test sets another.</summary>
    public Func<byte, PlayerBid, float> bidChance = VelkaDiceProbabilities.getBidChance;

    /// <summary>The dice a fill stands for: fill × 50 rounded half to even, within 1 to 50.</summary>
    public static byte valueOf(float fill) => (byte)Math.Clamp((int)MathF.Round(fill * MAX_DICE, MidpointRounding.ToEven), 1, MAX_DICE);

    /// <summary>A chance as a percentage with two decimals (half to even), and "~" before it when it is 0 or 100.</summary>
    public static (string prefix, float percent) percentOf(float chance)
    {
        float c = MathF.Round(chance * 10000f, MidpointRounding.ToEven) / 100f;
        return (c <= 0 || c >= 100 ? "~" : "", c);
    }

    protected override void Start() => refreshChance();

    private static bool severalFingers => Input.TouchCount > 1;

    public void OnBeginDrag(PointerEventData e)
    {
        if (severalFingers) return;
        _dragging = true;
        _startDraggingPos = _prevPos = e.Position.X;
    }

    public void OnDrag(PointerEventData e)
    {
        if (severalFingers || !_dragging) return;
        processPointerPosition(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (severalFingers) return;
        _dragging = false;
    }

    /// <summary>Moves the fill by how far the pointer went since the last move, pulls the coupled bar along, shows the chance.</summary>
    public void processPointerPosition(Vector2 pointer)
    {
        if (image is null) return;
        image.FillAmount = Math.Clamp(image.FillAmount + (pointer.X - _prevPos) * FILL_PER_PIXEL, MIN_FILL, 1);
        _prevPos = pointer.X;
        // fewer table dice pull the amount down, a higher amount pushes the table dice up
        if (min_image is not null && min_image.FillAmount > image.FillAmount) min_image.FillAmount = image.FillAmount;
        if (max_image is not null && max_image.FillAmount < image.FillAmount) max_image.FillAmount = image.FillAmount;
        refreshChance();
    }

    public void refreshChance()
    {
        byte total = 0, amount = 0;
        if (image is not null && min_image is not null)
        {
            total = valueOf(image.FillAmount);
            amount = valueOf(min_image.FillAmount);
        }
        else if (image is not null && max_image is not null)
        {
            total = valueOf(max_image.FillAmount);
            amount = valueOf(image.FillAmount);
        }
        if (total == previousTotal && amount == previousAmount) return;
        previousTotal = total;
        previousAmount = amount;

        bid = new PlayerBid(amount, DieFace.SIX);
        var (cPrefix, c) = percentOf(bidChance(total, bid));
        bid = new PlayerBid(amount, DieFace.ONE);
        var (oPrefix, o) = percentOf(bidChance(total, bid));

        var texts = LocalizationManager.instance;
        if (totalTxt is not null) totalTxt.Text = texts.GetLocalizedValue("menu.rolldice.totaldice", number(total));
        if (amountTxt is not null) amountTxt.Text = texts.GetLocalizedValue("menu.rolldice.biddingdice", number(amount));
        if (chance is not null)
            chance.Text = texts.GetLocalizedValue("menu.rolldice.probability", cPrefix, GameUtils.formatThousands(c, true), oPrefix,
                GameUtils.formatThousands(o, true));
        UiSound.play("ui-scroll");
    }

    private static string number(byte value) => value.ToString(CultureInfo.CurrentCulture);
}

/// <summary>The menu page of the chance calculator: the two bars, their counts and the chances, and the way back.</summary>
public static class ChanceCalculatorView
{
    public static readonly Vector2 BarSize = new(760, 44);

    /// <summary>The table-dice bar and the amount bar of a built page.</summary>
    public sealed record Bars(QvSlider totalDice, QvSlider amount, Label chance);

    public static (GameObject root, Bars bars) build(Transform canvas, Action<string> send)
    {
        var root = MenuKit.section(canvas, "RollTheDice");
        var t = root.Transform;
        MenuKit.backButton(t, send);
        MenuKit.text("Heading", t, "menu.rolldice.title", 46, MenuKit.Top, new Vector2(0, 34), new Vector2(800, 60), UiKit.Gold, bold: true);
        MenuKit.text("Hint", t, "menu.rolldice.hint", 22, MenuKit.Top, new Vector2(0, 100), new Vector2(860, 64), UiKit.Text);
        var card = MenuKit.panel("Card", t, MenuKit.Top, new Vector2(0, 184), new Vector2(900, 440), MenuArt.Panel, 22);

        var (totalBar, totalFill) = bar("TotalDiceBar", card.Transform, 54, Color.FromHex("#3D5A80"), 0.5f);
        var (amountBar, amountFill) = bar("AmountBar", card.Transform, 184, UiKit.Ok, 0.16f);
        var totalText = MenuKit.text("TotalDice", card.Transform, "", 28, MenuKit.Top, new Vector2(0, 8), new Vector2(760, 40), UiKit.Text, bold: true);
        var amountText = MenuKit.text("Amount", card.Transform, "", 28, MenuKit.Top, new Vector2(0, 138), new Vector2(760, 40), UiKit.Text, bold: true);
        var chance = MenuKit.text("Chance", card.Transform, "", 30, MenuKit.Top, new Vector2(0, 270), new Vector2(860, 110), UiKit.Gold, bold: true);

        var total = totalBar.AddComponent(new QvSlider { image = totalFill, min_image = amountFill, chance = chance, totalTxt = totalText, amountTxt = amountText });
        var amount = amountBar.AddComponent(new QvSlider { image = amountFill, max_image = totalFill, chance = chance, totalTxt = totalText, amountTxt = amountText });
        return (root, new Bars(total, amount, chance));
    }

    /// <summary>A track to drag and its fill, which shows the value.</summary>
    private static (GameObject track, Image fill) bar(string name, Transform parent, float y, Color color, float fill)
    {
        var track = MenuKit.panel(name, parent, MenuKit.Top, new Vector2(0, y), BarSize, UiKit.Inset, 12);
        var fillGo = UiKit.Node("Fill", track.Transform);
        var image = fillGo.AddComponent(new Image
        {
            Texture = MenuArt.rounded((int)BarSize.X, (int)BarSize.Y, 12),
            Color = color,
            FillMethod = FillMethod.Horizontal,
            FillAmount = fill,
            RaycastTarget = false,
        });
        image.RectTransform.Stretch();
        return (track.GameObject, image);
    }
}
