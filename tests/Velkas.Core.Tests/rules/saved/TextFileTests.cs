/*
 * Checks how GameUtils saves, loads, splits and removes text files, in a temporary folder from
 * SavedFolder. Saving reports failure as false, and loading a missing source gives null, so
 * callers test results and need not catch exceptions in these cases. The hook and the resource
 * reader are static, so tests that set them must put them back.
 */
using System.Text;
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules.Saved;

[Collection(SavedFilesCollection.Name)]
public class TextFileTests : SavedFolder
{
    [Fact]
    public void A_saved_file_starts_with_the_byte_order_mark_and_reads_back_without_it()
    {
        var path = PathOf("a.dat");
        Assert.True(GameUtils.SaveTextFile(path, ["x=1", "y=é"]));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal(["x=1", "y=é"], GameUtils.LoadTextFile(path, false));
    }

    [Fact]
    public void A_missing_file_gives_nothing()
    {
        Assert.Null(GameUtils.LoadTextFile(PathOf("none.dat"), false));
    }

    /// <summary>
    /// A final line break adds no empty last line, but an empty line in the middle is kept. A
    /// leading byte order mark is dropped, and an empty text gives no lines.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n", new[] { "a", "b" })]
    [InlineData("a\r\nb", new[] { "a", "b" })]
    [InlineData("a\rb\r", new[] { "a", "b" })]
    [InlineData("\uFEFFa\n\nb", new[] { "a", "", "b" })]
    [InlineData("", new string[0])]
    public void Lines_end_at_any_line_end_and_a_last_line_needs_none(string text, string[] expected)
    {
        Assert.Equal(expected, GameUtils.splitTextLines(text));
    }

    [Fact]
    public void Garbled_bytes_read_without_an_exception()
    {
        var path = PathOf("g.dat");
        // A reader that detects encodings would take FF FE for a UTF-16 mark and pair up the
        // bytes, losing the line feed. Getting a as the last line shows that this does not happen.
        File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0xC3, (byte)'\n', (byte)'a']);
        var lines = GameUtils.LoadTextFile(path, false);
        Assert.NotNull(lines);
        Assert.Equal("a", lines[^1]);
    }

    [Fact]
    public void An_interrupted_save_leaves_the_previous_file_whole()
    {
        var path = PathOf("p.dat");
        GameUtils.SaveTextFile(path, ["coins=1200"]);
        // The hook runs before the new content replaces the target, so throwing here imitates a
        // crash at that moment.
        GameUtils.beforeReplaceHook = _ => throw new IOException("power cut");
        Assert.False(GameUtils.SaveTextFile(path, ["coins=5"]));
        GameUtils.beforeReplaceHook = null;
        Assert.Equal(["coins=1200"], GameUtils.LoadTextFile(path, false));
        // Only p.dat may remain; a leftover temporary file would make it two.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void Appending_adds_lines_after_the_existing_ones()
    {
        var path = PathOf("l.dat");
        GameUtils.SaveTextFile(path, ["a"]);
        GameUtils.SaveTextFile(path, ["b"], append: true);
        Assert.Equal(["a", "b"], GameUtils.LoadTextFile(path, false));
    }

    /// <summary>
    /// The parent folders do not exist, and saving neither creates them nor throws.
    /// </summary>
    [Fact]
    public void An_unwritable_target_reports_false()
    {
        Assert.False(GameUtils.SaveTextFile(Path.Combine(folder, "no", "such", "dir.dat"), ["a"]));
    }

    [Fact]
    public void Removing_reports_whether_the_file_existed()
    {
        var path = PathOf("r.dat");
        File.WriteAllText(path, "x", Encoding.UTF8);
        Assert.True(GameUtils.RemoveTextFile(path));
        Assert.False(GameUtils.RemoveTextFile(path));
    }

    [Fact]
    public void Resources_are_read_through_the_configured_reader()
    {
        var previous = SavedFileSettings.ReadResource;
        try
        {
            // Resource text goes through the same mark removal and line splitting as a file, and
            // an unknown name gives null.
            SavedFileSettings.ReadResource = name => name == "offline/levels" ? Encoding.UTF8.GetBytes("\uFEFFa=1\r\nb=2") : null;
            Assert.Equal(["a=1", "b=2"], GameUtils.LoadTextFile("offline/levels", true));
            Assert.Null(GameUtils.LoadTextFile("nothing", true));
        }
        finally
        {
            SavedFileSettings.ReadResource = previous;
        }
    }
}
