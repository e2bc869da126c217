/*
 * Checks how LocalizationManager reads a language table, answers lookups and picks a language.
 * Most tests send one shared table through WithTable, which writes it to an assets folder and
 * loads it with a new manager. The fallback and retry tests write their own files, because they
 * add a file between two loads. Managers come from createForTests, so entries that a test adds
 * stay out of LocalizationManager.instance.
 */
using System.Globalization;
using System.Text;
using Velkas.App;

namespace Velkas.Tests.App;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because the data folder and DeviceInfo are shared by the whole process.
/// </summary>
[Collection(AppDataCollection.Name)]
public class LocalizationManagerTests : AppDataFolder
{
    /// <summary>
    /// Each row is one parsing case. A doubled backslash puts a backslash and a letter into the
    /// file, while a single \n ends the row. The two a.b rows must keep their order, since the
    /// first one has to win.
    /// </summary>
    private const string Table =
        "a.b,one,two\n" +
        "x.esc,x\\cy\n" +
        "x.lines,line1\\nline2\n" +
        ",starts with a comma\n" +
        "no comma here\n" +
        "   ,blank key\n" +
        "x.y,[a.b]\n" +
        "x.z,[x.y]\n" +
        "x.missing,[not.there]\n" +
        "fmt,{0}-{1}-{2}-{3}-{4}\n" +
        "a.b,second value\n" +
        "menu.shop.invite_desc,Invite for {0}\n" +
        "menu.shop.collect_desc,{0} to {1}\n";

    /// <summary>
    /// The assets folder must be in place before load, which reads from it. The file starts with a
    /// UTF-8 byte order mark, so finding a.b, the first key, also shows that the mark does not
    /// become part of that key.
    /// </summary>
    private LocalizationManager WithTable(string code, string text)
    {
        var assets = UseOwnAssets();
        Directory.CreateDirectory(Path.Combine(assets, "Localization"));
        File.WriteAllText(Path.Combine(assets, "Localization", code + ".txt"), text, new UTF8Encoding(true));
        var manager = LocalizationManager.createForTests();
        manager.load(code);
        return manager;
    }

    [Fact]
    public void Only_the_first_comma_splits_and_escapes_become_comma_and_line_break()
    {
        var m = WithTable("es", Table);
        Assert.Equal("es", m.lang_code);
        Assert.Equal("one,two", m.GetLocalizedValue("a.b"));
        Assert.Equal("x,y", m.GetLocalizedValue("x.esc"));
        Assert.Equal("line1" + Environment.NewLine + "line2", m.GetLocalizedValue("x.lines"));
    }

    [Fact]
    public void Lines_without_a_usable_key_are_ignored()
    {
        var m = WithTable("es", Table);
        Assert.DoesNotContain("", m.localizedText.Keys);
        Assert.DoesNotContain("   ", m.localizedText.Keys);
        Assert.DoesNotContain(m.localizedText.Keys, k => k.StartsWith("no comma", StringComparison.Ordinal));
    }

    /// <summary>
    /// x.y holds [a.b] and gives the text of a.b. x.z holds [x.y] and gives the raw text of x.y,
    /// which is not followed further. A reference to an unknown key gives the name without its
    /// brackets.
    /// </summary>
    [Fact]
    public void References_are_resolved_one_level_deep()
    {
        var m = WithTable("es", Table);
        Assert.Equal("one,two", m.GetLocalizedValue("x.y"));
        Assert.Equal("[a.b]", m.GetLocalizedValue("x.z"));
        Assert.Equal("not.there", m.GetLocalizedValue("x.missing"));
    }

    [Fact]
    public void A_missing_key_comes_back_unchanged_also_with_arguments()
    {
        var m = WithTable("es", Table);
        Assert.Equal("nope.key", m.GetLocalizedValue("nope.key"));
        Assert.Equal("nope.key", m.GetLocalizedValue("nope.key", "1", "2"));
    }

    [Fact]
    public void Up_to_five_arguments_fill_the_placeholders()
    {
        var m = WithTable("es", Table);
        Assert.Equal("a-b-c-d-e", m.GetLocalizedValue("fmt", "a", "b", "c", "d", "e"));
    }

    /// <summary>
    /// The test passes no arguments, so the manager supplies the amounts for these keys. German
    /// formatting would write 1.400, so the expected 1,400 shows that the current culture is not
    /// used.
    /// </summary>
    [Fact]
    public void Shop_texts_show_their_amounts_with_thousands_separators()
    {
        var m = WithTable("es", Table);
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("Invite for 50", m.GetLocalizedValue("menu.shop.invite_desc"));
            Assert.Equal("1,400 to 10,000", m.GetLocalizedValue("menu.shop.collect_desc"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_repeated_key_keeps_the_first_value()
    {
        Assert.Equal("one,two", WithTable("es", Table).GetLocalizedValue("a.b"));
    }

    /// <summary>
    /// The added entry is in no file, so it would be lost if the second load rebuilt the table.
    /// </summary>
    [Fact]
    public void Loading_the_current_language_again_keeps_the_table()
    {
        var m = WithTable("es", Table);
        m.localizedText["added"] = "kept";
        m.load("es");
        Assert.Equal("kept", m.GetLocalizedValue("added"));
    }

    /// <summary>
    /// lang_code names the table really loaded, here en. Were it set to pt, the second load would
    /// count as a repeat and the new pt.txt would not be read.
    /// </summary>
    [Fact]
    public void A_language_without_a_table_falls_back_to_english_and_is_not_marked_loaded()
    {
        var assets = UseOwnAssets();
        Directory.CreateDirectory(Path.Combine(assets, "Localization"));
        File.WriteAllText(Path.Combine(assets, "Localization", "en.txt"), "k,English\n");
        var m = LocalizationManager.createForTests();
        m.load("pt");
        Assert.Equal("en", m.lang_code);
        Assert.Equal("English", m.GetLocalizedValue("k"));
        File.WriteAllText(Path.Combine(assets, "Localization", "pt.txt"), "k,Português\n");
        m.load("pt");
        Assert.Equal(("pt", "Português"), (m.lang_code, m.GetLocalizedValue("k")));
    }

    /// <summary>
    /// The first load finds no Localization folder and leaves lang_code empty, so the second load
    /// of the same code is not skipped as already current.
    /// </summary>
    [Fact]
    public void A_failed_read_keeps_what_was_loaded_so_a_later_load_retries()
    {
        var assets = UseOwnAssets();
        var m = LocalizationManager.createForTests();
        m.load("en");
        Assert.Equal("", m.lang_code);
        Directory.CreateDirectory(Path.Combine(assets, "Localization"));
        File.WriteAllText(Path.Combine(assets, "Localization", "en.txt"), "k,now there\n");
        m.load("en");
        Assert.Equal(("en", "now there"), (m.lang_code, m.GetLocalizedValue("k")));
    }

    /// <summary>
    /// The region or script after the language is ignored, and a language outside the supported
    /// set, such as Italian, selects en.
    /// </summary>
    [Theory]
    [InlineData("es-ES", "es")]
    [InlineData("es-MX", "es")]
    [InlineData("pt-BR", "pt")]
    [InlineData("fr-FR", "fr")]
    [InlineData("nl-NL", "nl")]
    [InlineData("de-DE", "de")]
    [InlineData("zh-TW", "zh")]
    [InlineData("zh-Hans", "zh")]
    [InlineData("it-IT", "en")]
    [InlineData("en-GB", "en")]
    public void The_device_language_selects_its_table_code(string culture, string code)
    {
        DeviceInfo.systemLanguage = () => CultureInfo.GetCultureInfo(culture);
        Assert.Equal(code, LocalizationManager.getDeviceLanguageCode());
    }
}
