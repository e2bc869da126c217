/*
 * Checks the device settings file: its keys, its start counter, and which values survive a
 * restart, a version change or damage. Each load acts as one start of the application: it reads
 * device.dat if present, repairs or resets values, raises the counter and writes the file back.
 * Tests therefore prepare a file or change a first instance, then load again and compare. Platform
 * values come from the fixed DeviceInfo hooks that the base class sets, such as Spanish as the
 * device language.
 */
using System.Globalization;
using Velkas.App;

namespace Velkas.Tests.App;

[Collection(AppDataCollection.Name)]
public class DeviceDataTests : AppDataFolder
{
    /// <summary>
    /// Because load counts a start and writes the file, calling this twice in a test means two
    /// starts.
    /// </summary>
    private static DeviceData Started()
    {
        var d = new DeviceData();
        d.load();
        return d;
    }

    /// <summary>
    /// Splits at the first equals sign only, so a value may contain more of them. A line without
    /// one would throw.
    /// </summary>
    private Dictionary<string, string> SavedValues() =>
        File.ReadAllLines(PathOf("device.dat")).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

    [Fact]
    public void The_first_start_writes_the_file_with_counter_1_and_stays_first_time_in_memory()
    {
        var d = Started();
        // The flag stays true in memory for the whole first run, while the file already says False
        // for the next one.
        Assert.True(d.firstTime);
        var saved = SavedValues();
        Assert.Equal("1", saved["startupcounter"]);
        Assert.Equal("False", saved["firsttime"]);
        Assert.Equal("73", saved["fov"]);
        Assert.Equal("es", saved["lang"]);
        Assert.Equal("device-123", saved["id"]);
        // The device type is stored as its number: Handheld is 1.
        Assert.Equal("1", saved["type"]);
        Assert.Equal("1080", saved["screenwidth"]);
    }

    /// <summary>
    /// The order is checked as well as the names, so a new or moved key changes the file format
    /// this test fixes.
    /// </summary>
    [Fact]
    public void The_file_holds_the_seventeen_keys_in_order()
    {
        Started();
        var keys = File.ReadAllLines(PathOf("device.dat")).Select(l => l[..l.IndexOf('=')]);
        Assert.Equal(["version", "id", "firsttime", "sound", "type", "model", "push_token", "screenwidth", "screenheight",
            "startupcounter", "lang", "fov", "avatar_size", "avatar_hash", "voice", "microphone", "vibrate"], keys);
    }

    [Fact]
    public void The_second_start_keeps_the_switches_and_counts_two()
    {
        var first = Started();
        first.sound = false;
        first.vibrate = false;
        first.fov = 58.5f;
        first.save();
        // A different screen must not show up: with an unchanged version the saved 1080 wins over
        // the platform's 640.
        DeviceInfo.screenWidth = () => 640;
        var second = Started();
        Assert.False(second.firstTime);
        Assert.Equal(2, second.startUpCounter);
        Assert.False(second.sound);
        Assert.False(second.vibrate);
        Assert.True(second.voice);
        Assert.Equal(58.5f, second.fov);
        Assert.Equal(1080, second.screenWidth);
    }

    [Fact]
    public void A_file_of_another_version_resets_the_platform_values_and_keeps_the_rest()
    {
        // The file's version 2 differs from the current 1. Identity, type, model, push token,
        // screen size, language and field of view are taken afresh; switches and avatar values
        // stay, and the counter goes on from 41 to 42.
        File.WriteAllLines(PathOf("device.dat"), ["version=2", "id=old", "firsttime=False", "sound=False", "type=3", "model=Old",
            "push_token=tok", "screenwidth=1", "screenheight=2", "startupcounter=41", "lang=de", "fov=50", "avatar_size=99",
            "avatar_hash=abc", "voice=False", "microphone=False", "vibrate=False"]);
        var d = Started();
        Assert.Equal(("device-123", DeviceType.Handheld, "Pixel 9", "", 1080, 2400, "es", 73f),
            (d.ID, d.type, d.model, d.push_token, d.screenWidth, d.screenHeight, d.lang, d.fov));
        Assert.Equal((false, false, false, false, 42L, 99L, "abc"),
            (d.sound, d.voice, d.microphone, d.vibrate, d.startUpCounter, d.avatar_size, d.avatar_hash));
        Assert.Equal(1, d.version);
    }

    [Fact]
    public void Blanks_around_the_language_are_removed_and_an_empty_one_gets_the_device_language()
    {
        // The version line matters: without a matching one the language would be reset whatever it
        // said. Keys left out keep their defaults.
        File.WriteAllLines(PathOf("device.dat"), ["version=1", "firsttime=False", "lang=  en  "]);
        Assert.Equal("en", Started().lang);
        File.WriteAllLines(PathOf("device.dat"), ["version=1", "firsttime=False", "lang="]);
        Assert.Equal("es", Started().lang);
    }

    /// <summary>
    /// A stored code must equal an offered one exactly, so upper-case "EN" is refused too. The
    /// result is es because the device language is es-ES.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("xx")]
    [InlineData("EN")]
    public void A_language_the_game_does_not_offer_gets_the_device_language(string stored)
    {
        File.WriteAllLines(PathOf("device.dat"), ["version=1", "firsttime=False", "lang=" + stored]);
        Assert.Equal("es", Started().lang);
    }

    /// <summary>
    /// Acceptance depends on the LANGUAGES list and not on whether a table file exists.
    /// </summary>
    [Theory]
    [InlineData("pt")]
    [InlineData("zh")]
    [InlineData("fr")]
    public void A_chosen_language_is_kept_even_before_its_table_is_shipped(string code)
    {
        File.WriteAllLines(PathOf("device.dat"), ["version=1", "firsttime=False", "lang=" + code]);
        Assert.Equal(code, Started().lang);
    }

    /// <summary>
    /// The settings popup and DeviceData each have a language list. A code added to only one of
    /// them, or in another position, fails here.
    /// </summary>
    [Fact]
    public void The_settings_offer_exactly_the_languages_the_device_file_keeps() =>
        Assert.Equal(DeviceData.LANGUAGES, Velkas.UI.PopUpSettings.Languages.Select(l => l.code));

    /// <summary>
    /// loadProperty reports whether it used the line; an unknown key or a line without an equals
    /// sign gives false and changes nothing.
    /// </summary>
    [Fact]
    public void A_key_in_another_letter_case_is_ignored()
    {
        var d = new DeviceData();
        Assert.False(d.loadProperty("Sound=False"));
        Assert.True(d.sound);
        Assert.True(d.loadProperty("sound=False"));
        Assert.False(d.sound);
        Assert.False(d.loadProperty("no equals sign"));
    }

    /// <summary>
    /// None of these contents yields a usable version line, so the platform values are taken afresh
    /// and the counter goes from 0 to 1 as on a first start.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0x00, 0x3D, 0xC3 })]
    [InlineData(new byte[] { (byte)'v', (byte)'e', (byte)'r' })]
    public void An_empty_garbled_or_cut_file_loads_the_defaults(byte[] content)
    {
        File.WriteAllBytes(PathOf("device.dat"), content);
        var d = Started();
        Assert.Equal(("device-123", 73f, 1L, true), (d.ID, d.fov, d.startUpCounter, d.sound));
    }

    [Fact]
    public void A_value_with_an_equals_sign_round_trips()
    {
        var d = Started();
        d.push_token = "a=b=c";
        d.avatar_hash = "x=";
        d.save();
        var again = new DeviceData();
        // The lines are fed in one by one instead of calling load, so only the parsing is tested
        // and no further start is counted.
        foreach (var line in File.ReadAllLines(PathOf("device.dat"))) again.loadProperty(line);
        Assert.Equal(("a=b=c", "x="), (again.push_token, again.avatar_hash));
    }

    [Fact]
    public void The_field_of_view_reads_back_the_same_under_a_decimal_comma()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Under es-ES a culture-dependent format would write 58,5. The file must hold 58.5
            // whatever the culture, or a change of system language would make it unreadable.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("es-ES");
            var d = Started();
            d.fov = 58.5f;
            d.save();
            Assert.Contains("fov=58.5", File.ReadAllLines(PathOf("device.dat")));
            Assert.Equal(58.5f, Started().fov);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
