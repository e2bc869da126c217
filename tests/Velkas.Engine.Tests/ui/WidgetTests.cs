/*
 * Tests the widgets' layout and input against exact pixel numbers: labels, input fields, scroll
 * views, anchors and canvas groups. The constructor makes one canvas that the widgets hang under,
 * and helpers add labels or scrolling lists to it. A test usually steps the host before reading
 * sizes or sending input, because positions and line counts come from layout. The window starts at
 * 1280 by 720, and y grows downwards. A second class checks how text is cut into pieces for
 * wrapping, with no host at all.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Engine.Tests.UI;

public class WidgetTests : EngineTest
{
    private readonly GameObject canvas;

    public WidgetTests()
    {
        canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
    }

    private Label MakeLabel(string text, float width, float fontSize = 20)
    {
        var go = new GameObject("Label", canvas.Transform);
        var label = go.AddComponent(new Label { Text = text, FontSize = fontSize });
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 200));
        return label;
    }

    /// <summary>
    /// At 10 pixels a character, a width of 110 holds 11 characters, giving "one two", "three
    /// four", "five six" and "seven eight", the last filling its line exactly. Tags take no width:
    /// in 90 pixels the coloured row breaks into "bold red", "words" and "here".
    /// </summary>
    [Theory]
    [InlineData("short", 400, 1)]
    [InlineData("one two three four five six seven eight", 110, 4)]
    [InlineData("first\nsecond\nthird", 400, 3)]
    [InlineData("<b>bold</b> <color=#FF0000>red words here</color>", 90, 3)]
    [InlineData("你好世界你好世界", 45, 2)]
    public void Line_count_is_known_after_layout(string text, float width, int lines)
    {
        // headless text advances half the font size per character: 20px font -> 10px a character
        var label = MakeLabel(text, width);
        Host.Step();
        Assert.Equal(lines, label.LineCount);
    }

    /// <summary>
    /// The box is 50 wide. Eight characters need 80, and shrinking gives 45, an 11.25 font, rather
    /// than filling the box exactly. Twenty characters stop at half size, 5 pixels each, and stick
    /// out at 100. Four need only 40 and keep their size.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", false, 100f)]
    [InlineData("abcdefgh", true, 45f)]
    [InlineData("abcdefghijklmnopqrst", true, 100f)]
    [InlineData("abcd", true, 40f)]
    public void A_one_line_text_shrinks_to_its_box_down_to_half_its_size(string text, bool shrink, float width)
    {
        var label = MakeLabel(text, 50);
        label.WordWrap = false;
        label.ShrinkToFit = shrink;
        Host.Step();
        Assert.Equal(1, label.LineCount);
        Assert.Equal(width, label.PreferredWidth, 0.01f);
    }

    [Fact]
    public void Rich_text_tags_are_not_shown_and_colours_apply_to_their_runs()
    {
        var runs = Label.Parse("a <b>b</b> <color=#22AA55>c</color> <i>d</i>", rich: true);
        // Only the bold and colour tags are taken out here; the i tag is not understood and stays
        // as text.
        Assert.Equal("a b c <i>d</i>", string.Concat(runs.Select(r => r.Text)));
        Assert.True(runs.Single(r => r.Text == "b").Bold);
        Assert.Equal("#22AA55", runs.Single(r => r.Text == "c").Color!.Value.ToHex());
        // Text outside a colour tag has a null colour, not a default one.
        Assert.Null(runs.First().Color);
    }

    [Fact]
    public void Input_field_takes_typing_backspace_and_submit()
    {
        var go = new GameObject("NameField", canvas.Transform);
        go.AddComponent<Image>().RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 40));
        var field = go.AddComponent(new InputField { CharacterLimit = 8 });
        var changes = new List<string>();
        string? submitted = null, ended = null;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(s => submitted = s);
        field.OnEndEdit.AddListener(s => ended = s);
        Host.Step();

        // The field has no focus yet, so this text must be dropped; otherwise it would turn up in
        // front of the name typed below.
        Host.Input.TypeText("ignored");
        Assert.Equal("", field.Text);
        Assert.True(Host.Input.ClickButton("NameField"));
        Assert.True(field.IsFocused);
        // Ten characters are typed, and the limit of 8 cuts them to "Ana Mari".
        Host.Input.TypeText("Ana Maria!");
        Assert.Equal("Ana Mari", field.Text);
        Host.Input.PressKey(Key.Backspace);
        Assert.Equal("Ana Mar", field.Text);
        Host.Input.PressKey(Key.Enter);
        Assert.Equal("Ana Mar", submitted);
        Assert.Equal("Ana Mar", ended);
        Assert.False(field.IsFocused);
        // One change is reported per TypeText call or key, not per character, and Enter reports
        // none.
        Assert.Equal(["Ana Mari", "Ana Mar"], changes);
    }

    [Fact]
    public void Tapping_elsewhere_ends_editing()
    {
        var go = new GameObject("NameField", canvas.Transform);
        go.AddComponent<Image>().RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 40));
        var field = go.AddComponent<InputField>();
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        Host.Step();
        Host.Input.ClickButton("NameField");
        Host.Input.TypeText("x");
        // Far outside the field, which spans 100 to 400 by 100 to 140. Losing focus this way still
        // hands the text to OnEndEdit.
        Host.Input.Click(900, 600);
        Assert.False(field.IsFocused);
        Assert.Equal("x", ended);
    }

    /// <summary>
    /// Makes a 300 by 400 view at (100, 100) whose content has rows * 50 pixels of height. No row
    /// objects are made; a test that needs one adds it.
    /// </summary>
    private (ScrollView view, RectTransform content) MakeList(int rows)
    {
        var viewGo = new GameObject("List", canvas.Transform);
        viewGo.AddComponent<Image>().RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 400));
        var contentGo = new GameObject("Content", viewGo.Transform);
        var content = contentGo.AddComponent<RectTransform>();
        // Anchors and pivot tie the content to the view's top edge and stretch it across the
        // width. Its y is therefore 0 at the start and goes negative as the list scrolls on.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, rows * 50);
        var view = viewGo.AddComponent(new ScrollView { Content = content });
        return (view, content);
    }

    [Fact]
    public void Scroll_view_drags_clamps_and_scrolls_to_the_end()
    {
        var (view, content) = MakeList(20);
        Host.Step();
        // 20 rows are 1000 pixels high, less the 400 in view.
        Assert.Equal(600f, view.ScrollRange.Y);

        Host.Input.Drag(new Vector2(250, 400), new Vector2(250, 200), steps: 10);
        // The pointer went up 200 pixels and the content must follow, with 20 pixels of slack
        // either way.
        Assert.InRange(content.AnchoredPosition.Y, -220f, -180f);

        // Pulls down 280 pixels, more than the list has scrolled, so the content must come to rest
        // at exactly 0 once the second has passed.
        Host.Input.Drag(new Vector2(250, 200), new Vector2(250, 480), steps: 10);
        Host.Advance(1f);
        Assert.Equal(0f, content.AnchoredPosition.Y);

        view.ScrollToEnd();
        Host.Step();
        Assert.Equal(-600f, content.AnchoredPosition.Y);
        Assert.Equal(1f, view.VerticalPosition);
    }

    [Fact]
    public void Scroll_view_keeps_coasting_after_a_flick_and_slows_down()
    {
        // 40 rows leave 1600 pixels to scroll, so a flick of 150 is not stopped by the end of the
        // list.
        var (_, content) = MakeList(40);
        Host.Step();
        Host.Input.Drag(new Vector2(250, 450), new Vector2(250, 300), steps: 3);
        var afterDrag = content.AnchoredPosition.Y;
        Host.StepFrames(5);
        var coasting = content.AnchoredPosition.Y;
        // Scrolling on makes y smaller, hence the less-than.
        Assert.True(coasting < afterDrag, "content moves on after release");
        Host.Advance(6f);
        var rest = content.AnchoredPosition.Y;
        Host.StepFrames(5);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Rows_outside_the_scroll_view_cannot_be_clicked()
    {
        var (_, content) = MakeList(20);
        var row = new GameObject("Row9", content.Transform);
        // Row 9 starts at 450 in the content, below the 400 pixels in view.
        row.AddComponent<Image>().RectTransform.Place(Vector2.Zero, new Vector2(0, 9 * 50), new Vector2(300, 50));
        var button = row.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Step();
        // The view's top, the row's offset and half a row give y = 575, past the view's lower edge
        // at 500.
        Host.Input.Click(200, 100 + 9 * 50 + 25);
        Assert.Equal(0, clicks);
        content.AnchoredPosition = new Vector2(0, -200);
        Host.Step();
        // With the content moved up 200 the same row is centred on y = 375, inside the view, so
        // the click counts.
        Host.Input.Click(200, 100 + 9 * 50 + 25 - 200);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Anchors_follow_the_window_size()
    {
        var go = new GameObject("Corner", canvas.Transform);
        var rt = go.AddComponent<Image>().RectTransform.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        var full = new GameObject("Full", canvas.Transform).AddComponent<Image>().RectTransform.Stretch(20);
        Host.Step();
        // The corner is both anchor and pivot: 1280 - 10 - 100 = 1170 and 720 - 10 - 50 = 660.
        // After the resize the same sums give 690 and 540.
        Assert.Equal(new Rect(1170, 660, 100, 50), rt.Rect);
        Assert.Equal(new Rect(20, 20, 1240, 680), full.Rect);
        Host.Resize(800, 600);
        Host.Step();
        Assert.Equal(new Rect(690, 540, 100, 50), rt.Rect);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_zero_blocking_lets_clicks_through()
    {
        var outer = new GameObject("Outer", canvas.Transform);
        var g1 = outer.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var inner = new GameObject("Inner", outer.Transform);
        inner.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var image = inner.AddComponent<Image>();
        image.RectTransform.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));
        Host.Step();
        var item = Host.Ui.Items.Single(i => i.Graphic == image);
        // Both groups apply, 0.5 * 0.5.
        Assert.Equal(0.25f, item.Alpha, 4);
        Assert.Same(inner, EventSystem.ElementAt(new Vector2(20, 20)));
        // Only the outer group is changed, so its setting must reach the image through the inner
        // group.
        g1.BlocksRaycasts = false;
        Host.Step();
        Assert.Null(EventSystem.ElementAt(new Vector2(20, 20)));
    }
}

/// <summary>
/// Checks the pieces a label may break between; joined together they give the text back, spaces
/// included.
/// </summary>
public class ChineseWrappingTests
{
    /// <summary>
    /// Latin words and "5%" stay whole and a space is its own piece. Closing marks cling to the
    /// character before them and an opening quote to the one after, so neither is left alone at a
    /// line's edge.
    /// </summary>
    [Theory]
    [InlineData("two words", new[] { "two", " ", "words" })]
    [InlineData("你好世界", new[] { "你", "好", "世", "界" })]
    [InlineData("你好，世界。", new[] { "你", "好，", "世", "界。" })]
    [InlineData("点“开始”入座", new[] { "点", "“开", "始”", "入", "座" })]
    [InlineData("加载中…… 5%", new[] { "加", "载", "中……", " ", "5%" })]
    [InlineData("每人 5 颗骰子", new[] { "每", "人", " ", "5", " ", "颗", "骰", "子" })]
    public void Chinese_text_breaks_between_characters_and_keeps_punctuation_with_its_neighbour(string text, string[] words) =>
        Assert.Equal(words, Label.SplitKeepingSpaces(text));
}
