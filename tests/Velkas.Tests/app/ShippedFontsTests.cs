/*
 * Compares the characters the game can show with those its font files can draw. One source is the
 * localization tables, loaded one by one; the other is the string literals found by scanning the
 * client's source text. Both give sets of code points, which are checked against the maps read
 * from the two font files of a weight. The first file is the main face and the second the Chinese
 * one, and a character counts as drawn if either has it.
 */
using System.Text.RegularExpressions;
using Velkas.App;
using Velkas.Engine.IO;
using Velkas.Engine.Rendering;

namespace Velkas.Tests.App;

/// <summary>The fonts under assets draw every character of every shipped table, in both weights.</summary>
[Collection(AppDataCollection.Name)]
public sealed partial class ShippedFontsTests : AppDataFolder
{
    public static TheoryData<string> Weights() => new(["regular", "bold"]);

    private static string[] Files(string weight) => weight == "bold" ? FontFiles.Bold : FontFiles.Regular;

    /// <summary>
    /// Asserts that the file was found before reading it, so a font that is not shipped fails with
    /// its name instead of a null error.
    /// </summary>
    private static SortedSet<int> Map(string file)
    {
        var path = FontFiles.Find(file);
        Assert.True(path is not null, file + " is shipped under assets/" + FontFiles.Folder);
        return FontFiles.Codepoints(File.ReadAllBytes(path!));
    }

    /// <summary>
    /// Maps each code point to the first table and key that use it, which lets a failure say where
    /// the character comes from. Line breaks are left out because they need no glyph.
    /// </summary>
    private static Dictionary<int, string> TableCharacters()
    {
        var found = new Dictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppFiles.ResourceRoot, "Localization"), "*.txt"))
        {
            // A new manager for each table keeps the texts of one language from being counted
            // under the code of another.
            var manager = LocalizationManager.createForTests();
            var code = Path.GetFileNameWithoutExtension(file);
            manager.load(code);
            foreach (var (key, text) in manager.localizedText)
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value is not ('\n' or '\r')) found.TryAdd(rune.Value, code + " " + key);
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Weights))]
    public void Every_character_of_every_table_has_a_glyph(string weight)
    {
        var files = Files(weight);
        var drawn = Map(files[0]);
        drawn.UnionWith(Map(files[1]));
        var characters = TableCharacters();
        // Guards against an empty pass: had the tables not loaded, nothing would be missing. One
        // Chinese and one German character prove that both kinds of table were read.
        Assert.Contains((int)'骰', characters.Keys);
        Assert.Contains((int)'ß', characters.Keys);
        var missing = characters.Where(c => !drawn.Contains(c.Key))
            .Select(c => $"U+{c.Key:X4} {char.ConvertFromUtf32(c.Key)} ({c.Value})").ToList();
        Assert.True(missing.Count == 0, weight + " lacks: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(Weights))]
    public void Latin_text_is_drawn_by_the_main_face_and_the_chinese_face_holds_only_what_the_tables_use(string weight)
    {
        var files = Files(weight);
        var main = Map(files[0]);
        // 0x20 to 0x7E are the printable ASCII characters; 0x7F is a control code and is left out.
        for (int c = 0x20; c < 0x7F; c++) Assert.Contains(c, main);
        foreach (var c in "ÁÉÍÓÚáéíóúÀÈàèÂÊÎÔÛâêîôûÄËÏÖÜäëïöüÇçÑñßŒœ¡¿«»€…–—’") Assert.Contains((int)c, main);
        var chinese = Map(files[1]);
        // Characters the main face also has are taken away first, so shared ones such as digits
        // are not held against the Chinese face. What remains must occur in a table, so removing
        // the last use of a character from the tables makes this test fail until the font is cut
        // down too.
        chinese.ExceptWith(main);
        var used = TableCharacters().Keys.ToHashSet();
        Assert.NotEmpty(chinese);
        Assert.All(chinese, c => Assert.Contains(c, used));
    }

    /// <summary>
    /// Between the quotes it takes either a plain character or a backslash with the one after it,
    /// so an escaped quote does not end the literal. Group 1 is the text without its quotes.
    /// </summary>
    [GeneratedRegex("\"((?:[^\"\\\\\\n]|\\\\.)*)\"")]
    private static partial Regex StringLiteral();

    /// <summary>The characters other than ASCII in the client's string literals, comment lines left out.</summary>
    private static HashSet<int> CodeCharacters()
    {
        // The source folder is looked up beside the resource root, so this scan needs the source
        // tree and not just the built program.
        var src = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(AppFiles.ResourceRoot))!, "src", "Velkas");
        var found = new HashSet<int>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            foreach (var line in File.ReadLines(file))
            {
                var code = line.TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal) || code.StartsWith('*')) continue;
                foreach (System.Text.RegularExpressions.Match m in StringLiteral().Matches(line))
                    foreach (var rune in m.Groups[1].Value.EnumerateRunes())
                        if (rune.Value > 0x7E) found.Add(rune.Value);
            }
        return found;
    }

    [Theory]
    [MemberData(nameof(Weights))]
    public void Every_sign_the_client_writes_in_its_code_has_a_glyph(string weight)
    {
        var files = Files(weight);
        var drawn = Map(files[0]);
        drawn.UnionWith(Map(files[1]));
        var signs = CodeCharacters();
        // the scan finds the signs the interface writes, such as the dot between a table's dice and its mode
        Assert.Contains((int)'·', signs);
        var missing = signs.Where(c => !drawn.Contains(c)).Select(char.ConvertFromUtf32).ToList();
        Assert.True(missing.Count == 0, weight + " lacks: " + string.Join(" ", missing));
    }
}
