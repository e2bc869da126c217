using System.Numerics;
using System.Text;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Text with colour, size and simple rich text (<c>&lt;b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>), wrapped to its width.
/// <see cref="LineCount"/> is known after the frame's layout.
/// </summary>
public sealed class Label : Graphic
{
    internal readonly record struct Run(string Text, Color? Color, bool Bold);
    internal readonly record struct Piece(string Text, Color? Color, bool Bold, float X, float Width);
    internal sealed record Line(List<Piece> Pieces, float Width);

    private string text = "";
    internal List<Line> lines = [];
    private float laidFont;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get; set; } = 24f;
    public bool Bold { get; set; }
    public bool RichText { get; set; } = true;
    public bool WordWrap { get; set; } = true;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public float LineSpacing { get; set; } = 1.15f;
    /// <summary>A text on one line that is wider than nine tenths of its box is drawn smaller until it fits (down to half its size).</summary>
    public bool ShrinkToFit { get; set; }

    public int LineCount => lines.Count;
    /// <summary>Height the text needs at its laid-out width (pixels).</summary>
    public float PreferredHeight => lines.Count * laidFont * LineSpacing;
    public float PreferredWidth => lines.Count == 0 ? 0 : lines.Max(l => l.Width);

    /// <summary>The text without its rich-text tags.</summary>
    public string PlainText => string.Concat(Parse(text, RichText).Select(r => r.Text));

    internal static List<Run> Parse(string s, bool rich)
    {
        var runs = new List<Run>();
        if (!rich) { runs.Add(new Run(s, null, false)); return runs; }
        var colors = new Stack<Color>();
        var bold = 0;
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0));
            sb.Clear();
        }
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                var close = s.IndexOf('>', i);
                if (close > i)
                {
                    var tag = s[(i + 1)..close];
                    var handled = true;
                    if (tag == "b") { Flush(); bold++; }
                    else if (tag == "/b") { Flush(); bold = Math.Max(0, bold - 1); }
                    else if (tag.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHex(tag[6..].Trim('"'), out var c)) { Flush(); colors.Push(c); }
                    else if (tag == "/color") { Flush(); if (colors.Count > 0) colors.Pop(); }
                    else handled = false;
                    if (handled) { i = close; continue; }
                }
            }
            sb.Append(s[i]);
        }
        Flush();
        return runs;
    }

    /// <summary>Breaks the text into lines of at most <paramref name="width"/> pixels.</summary>
    private (string text, float width, float size, bool bold, bool rich, bool wrap, bool shrink) laidFor;

    internal void LayoutText(IRenderer r, float width, float scale)
    {
        var size = FontSize * scale;
        var key = (text, width, size, Bold, RichText, WordWrap, ShrinkToFit);
        if (key == laidFor) return;
        laidFor = key;
        Lay(r, width, size);
        // a shrunk text keeps a tenth of its box free, so that it does not touch the edges
        var room = width * 0.9f;
        if (ShrinkToFit && !WordWrap && width > 0 && PreferredWidth > room + 0.5f)
            Lay(r, width, size * MathF.Max(0.5f, room / PreferredWidth));
    }

    private void Lay(IRenderer r, float width, float size)
    {
        laidFont = size;
        lines = [];
        var pieces = new List<Piece>();
        var x = 0f;
        void EndLine()
        {
            lines.Add(new Line(pieces, x));
            pieces = [];
            x = 0;
        }
        foreach (var run in Parse(text, RichText))
        {
            var bold = run.Bold || Bold;
            var parts = run.Text.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0) EndLine();
                foreach (var word in SplitKeepingSpaces(parts[p]))
                {
                    var w = r.MeasureText(word, size, bold).X;
                    if (WordWrap && x > 0 && x + w > width + 0.5f && !string.IsNullOrWhiteSpace(word)) EndLine();
                    if (x == 0 && pieces.Count == 0 && lines.Count > 0 && word == " ") continue;
                    pieces.Add(new Piece(word, run.Color, bold, x, w));
                    x += w;
                }
            }
        }
        if (pieces.Count > 0 || lines.Count == 0 && text.Length > 0) EndLine();
    }

    /// <summary>
    /// The words and spaces of a line, in order. Chinese and Japanese text has no spaces, so each of its characters
    /// is a word of its own, except that closing punctuation stays with the character before it and opening
    /// punctuation with the one after.
    /// </summary>
    internal static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == ' ')
            {
                if (i > start) yield return s[start..i];
                yield return " ";
                start = i + 1;
            }
            else if (i > start && BreaksBetween(s[i - 1], s[i]))
            {
                yield return s[start..i];
                start = i;
            }
        }
        if (start < s.Length) yield return s[start..];
    }

    private static bool IsIdeographic(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static bool BreaksBetween(char before, char after) =>
        (IsIdeographic(before) || IsIdeographic(after)) && !char.IsLowSurrogate(after)
        && !"，。、！？：；）》」』〉】”’…·%".Contains(after) && !"（《「『〈【“‘".Contains(before);

    internal override void Draw(IRenderer r, in UIDrawItem item)
    {
        var baseColor = FinalColor(item.Alpha);
        if (baseColor.A <= 0 || lines.Count == 0) return;
        var rect = item.Rect;
        var lineHeight = laidFont * LineSpacing;
        var total = lines.Count * lineHeight;
        var col = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var y = rect.Y + row switch { 0 => 0, 1 => (rect.Height - total) / 2, _ => rect.Height - total } + (lineHeight - laidFont) / 2;
        foreach (var line in lines)
        {
            var x0 = rect.X + col switch { 0 => 0, 1 => (rect.Width - line.Width) / 2, _ => rect.Width - line.Width };
            foreach (var piece in line.Pieces)
            {
                var c = piece.Color is { } pc ? pc with { A = pc.A * baseColor.A } * new Color(Tint.R, Tint.G, Tint.B) : baseColor;
                r.DrawText(piece.Text, new Vector2(x0 + piece.X, y), laidFont, c, piece.Bold);
            }
            y += lineHeight;
        }
    }
}
