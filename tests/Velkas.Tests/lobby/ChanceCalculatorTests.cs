/*
 * Builds the chance calculator page on a test canvas, drags its two bars with pointer input and
 * compares the texts with figures worked out independently. One bar sets the dice on the table,
 * the other the dice of the bid; they are coupled, so moving one can move the other and rewrites
 * the shared chance line. The expected chances come from atLeast, a plain binomial sum, and are
 * put into the page's wording by shown. A full bar is fifty dice, and 1000 pixels of dragging
 * cover it.
 */
using System.Globalization;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Rules;
using Velkas.Tests.UI;

namespace Velkas.Tests.Lobby;

/// <summary>The chance calculator's two bars, dragged as a player would, and the chances they show.</summary>
public sealed class ChanceCalculatorTests : UiHost
{
    private readonly ChanceCalculatorView.Bars bars;
    private readonly List<string> sent = [];

    public ChanceCalculatorTests()
    {
        // Comes before the page is built, because the page already shows chances when it opens.
        VelkaDiceProbabilities.initialize();
        bars = ChanceCalculatorView.build(canvas.Transform, sent.Add).bars;
        host.Step();
    }

    /// <summary>The chance that at least <paramref name="amount"/> of <paramref name="dice"/> dice show a face, each with chance <paramref name="p"/>.</summary>
    private static double atLeast(int dice, int amount, double p)
    {
        // Sums the binomial terms from amount up to dice. The coefficient is built by multiplying
        // before dividing, which keeps each step whole: for 5 dice and k = 2 it goes 1, 5, 20 / 2
        // = 10.
        double sum = 0;
        for (int k = amount; k <= dice; k++)
        {
            double choose = 1;
            for (int i = 0; i < k; i++) choose = choose * (dice - i) / (i + 1);
            sum += choose * Math.Pow(p, k) * Math.Pow(1 - p, dice - k);
        }
        return sum;
    }

    /// <summary>
    /// Rounds to hundredths of a percent: 0.456789 becomes 4567.89, then 4568, then "45.68". The
    /// tilde is decided after rounding, so 0.99996 gives "~100.00" although the bid is not certain.
    /// The culture is fixed to keep the decimal point on any machine.
    /// </summary>
    private static string shown(double chance)
    {
        var c = Math.Round(chance * 10000, MidpointRounding.ToEven) / 100;
        return (c <= 0 || c >= 100 ? "~" : "") + c.ToString("N2", CultureInfo.GetCultureInfo("en-US"));
    }

    private Rect rectOf(QvSlider bar) => bar.GameObject.GetComponent<RectTransform>()!.Rect;

    /// <summary>Drags a bar sideways by <paramref name="pixels"/> after the pointer has moved far enough to drag.</summary>
    private void drag(QvSlider bar, float pixels)
    {
        var r = rectOf(bar);
        float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
        host.Input.PointerDown(x, y);
        // These first 10 pixels only start the drag and do not count towards the change; the four
        // moves after them cover exactly the requested distance.
        host.Input.PointerMove(x + 10, y);
        for (int i = 1; i <= 4; i++) host.Input.PointerMove(x + 10 + pixels * i / 4, y);
        host.Input.PointerUp();
    }

    /// <summary>
    /// The fill is multiplied by 50. The ties show the rounding: 0.05 gives 2.5 and goes down to 2,
    /// 0.07 gives 3.5 and goes up to 4. An empty bar still stands for one die.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(1f, 50)]
    [InlineData(0.05f, 2)]
    [InlineData(0.07f, 4)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 1)]
    public void A_fill_stands_for_fifty_dice_rounded_half_to_even(float fill, int dice) => Assert.Equal(dice, QvSlider.valueOf(fill));

    [Fact]
    public void The_page_opens_at_25_dice_and_a_bid_of_8_with_the_chances_of_the_games_own_rules()
    {
        Assert.Equal("25 dice on the table", bars.totalDice.totalTxt!.Text);
        Assert.Equal("Your bid: 8 dice of one face", bars.amount.amountTxt!.Text);
        // a face other than ones is also shown by every one; ones only by themselves
        var any = VelkaDiceProbabilities.getBidChance(25, new PlayerBid(8, DieFace.SIX));
        var ones = VelkaDiceProbabilities.getBidChance(25, new PlayerBid(8, DieFace.ONE));
        // A third is two faces out of six, the bid face and the ones; a bid on ones has a single
        // face, hence a sixth. The rules' figures are compared to three decimals.
        Assert.Equal(atLeast(25, 8, 1.0 / 3), any, 3);
        Assert.Equal(atLeast(25, 8, 1.0 / 6), ones, 3);
        Assert.Equal($"Holds: {shown(any)}% on any face but ones · {shown(ones)}% on ones", bars.chance.Text);
    }

    [Fact]
    public void Dragging_the_amount_bar_100_pixels_right_adds_five_dice_to_the_bid_and_shows_their_chances()
    {
        sounds.Clear();
        drag(bars.amount, 100);
        // The bid of 8 starts at 8 / 50 = 0.16; 100 pixels add 0.1, and 0.26 × 50 = 13.
        Assert.Equal(0.26f, bars.amount.image!.FillAmount, 4);
        Assert.Equal("Your bid: 13 dice of one face", bars.amount.amountTxt!.Text);
        Assert.Equal("25 dice on the table", bars.amount.totalTxt!.Text);
        Assert.Equal($"Holds: {shown(atLeast(25, 13, 1.0 / 3))}% on any face but ones · {shown(atLeast(25, 13, 1.0 / 6))}% on ones", bars.chance.Text);
        Assert.Contains("ui-scroll", soundNames);
    }

    [Fact]
    public void Fewer_table_dice_than_the_bid_pull_the_bid_down_with_them()
    {
        drag(bars.totalDice, -400);
        Assert.Equal(0.1f, bars.totalDice.image!.FillAmount, 4);
        // On the table bar min_image follows the bid. The table drops from 0.5 to 0.1, below the
        // bid's 0.16, so the bid comes down to 0.1 as well.
        Assert.Equal(0.1f, bars.totalDice.min_image!.FillAmount, 4);
        Assert.Equal("5 dice on the table", bars.totalDice.totalTxt!.Text);
        // With five dice, (1/3)^5 is about 0.0041 and (1/6)^5 about 0.00013, shown as 0.41% and
        // 0.01%.
        Assert.Equal("Your bid: 5 dice of one face", bars.totalDice.amountTxt!.Text);
        // five of five: only when every die shows it
        Assert.Equal($"Holds: {shown(Math.Pow(1.0 / 3, 5))}% on any face but ones · {shown(Math.Pow(1.0 / 6, 5))}% on ones", bars.chance.Text);
    }

    [Fact]
    public void A_higher_bid_pushes_the_table_dice_up_and_a_full_bar_is_fifty()
    {
        // 0.16 + 0.9 would pass the end of the bar, so the fill stops at 1, and max_image, which
        // follows the table dice, is pushed there too.
        drag(bars.amount, 900);
        Assert.Equal(1f, bars.amount.image!.FillAmount);
        Assert.Equal(1f, bars.amount.max_image!.FillAmount);
        Assert.Equal("50 dice on the table", bars.amount.totalTxt!.Text);
        Assert.Equal("Your bid: 50 dice of one face", bars.amount.amountTxt!.Text);
        drag(bars.amount, -2000);
        Assert.Equal(QvSlider.MIN_FILL, bars.amount.image.FillAmount);
        Assert.Equal("Your bid: 1 dice of one face", bars.amount.amountTxt.Text);
    }

    [Fact]
    public void A_certain_bid_and_an_impossible_one_show_a_tilde_before_the_rounded_figure()
    {
        Assert.Equal(("~", 100f), QvSlider.percentOf(1f));
        Assert.Equal(("~", 0f), QvSlider.percentOf(0f));
        Assert.Equal(("~", 100f), QvSlider.percentOf(0.99999f));
        Assert.Equal(("", 45.68f), QvSlider.percentOf(0.456789f));
        // The chance is 1 − (2/3)^25, about 0.99996, which rounds to 100.00 and so gets the tilde.
        drag(bars.amount, -2000);
        // one die of any face among 25: a sure thing to two decimals
        Assert.StartsWith("Holds: ~100.00% on any face but ones · ", bars.chance.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Moves_too_small_to_change_a_count_neither_rewrite_the_texts_nor_play_a_sound()
    {
        // A marker text: if the page rewrote the line, even with the same figures, the marker
        // would be gone.
        bars.chance.Text = "unchanged";
        sounds.Clear();
        // Four pixels add 0.004, and 0.164 × 50 = 8.2 still rounds to 8.
        drag(bars.amount, 4);
        Assert.Equal("unchanged", bars.chance.Text);
        Assert.DoesNotContain("ui-scroll", soundNames);
    }

    [Fact]
    public void A_bar_coupled_to_no_other_shows_nothing_and_plays_no_sound()
    {
        sounds.Clear();
        var label = MenuKit.text("Lonely", canvas.Transform, "", 20, MenuKit.Top, Vector2.Zero, new Vector2(100, 20));
        var lonely = new GameObject("LonelyBar", canvas.Transform).AddComponent(new QvSlider { chance = label });
        host.Step();
        // Asked for directly, since without a partner bar there is no pair of counts to work a
        // chance from.
        lonely.refreshChance();
        Assert.Equal("", label.Text);
        Assert.DoesNotContain("ui-scroll", soundNames);
    }

    [Fact]
    public void Back_leaves_the_page()
    {
        click("BackButton");
        Assert.Equal([MainMenuGraph.BACK], sent);
    }
}
