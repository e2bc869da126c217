/*
 * Checks the id lists kept as text files in the data folder, and how list, localisation and
 * campaign loading cope with damaged or missing input. A DataList changes in memory and writes its
 * file only when asked to or when a removal succeeds. The tests therefore look at the file
 * directly, or load a second list of the same name to act as the next start of the application.
 */
using Velkas.App;

namespace Velkas.Tests.App;

/// <summary>
/// The data folder is set through a process-wide environment variable, so classes using it share
/// one collection and do not run in parallel.
/// </summary>
[Collection(AppDataCollection.Name)]
public class DataListTests : AppDataFolder
{
    [Fact]
    public void A_list_is_saved_one_entry_per_line_under_its_name()
    {
        var list = new DataList("mute");
        Assert.True(list.Add("p1", true));
        Assert.True(list.Add("p2", true));
        Assert.Equal("mute.dat", list.deviceFileName);
        Assert.Equal(["p1", "p2"], File.ReadAllLines(PathOf("mute.dat")));
        var again = new DataList("mute");
        again.load();
        Assert.Equal(["p1", "p2"], again.GetList());
    }

    [Fact]
    public void Adding_a_present_id_returns_false_and_does_not_save()
    {
        var list = new DataList("likes");
        list.Add("a", true);
        // With the file gone, any save would create it again, which makes an unwanted write
        // visible.
        File.Delete(PathOf("likes.dat"));
        Assert.False(list.Add("a", true));
        Assert.False(File.Exists(PathOf("likes.dat")));
        // Ids differ by letter case: "A" is new although "a" is present.
        Assert.True(list.Add("A", false));
    }

    [Fact]
    public void Removing_an_absent_id_returns_false_and_does_not_save()
    {
        var list = new DataList("blocked");
        Assert.False(list.Remove("x"));
        Assert.False(File.Exists(PathOf("blocked.dat")));
    }

    [Fact]
    public void Clear_without_save_brings_the_entries_back_on_the_next_start()
    {
        var list = new DataList("followers");
        list.Add("f1", true);
        // Clear empties memory only; the file still holds f1, which the second list reads back.
        list.Clear();
        Assert.Empty(list.GetList());
        var restarted = new DataList("followers");
        restarted.load();
        Assert.Equal(["f1"], restarted.GetList());
    }

    [Fact]
    public void A_hand_edited_duplicate_is_kept_and_remove_takes_the_first()
    {
        // The text gives four lines: a, b, a and an empty one. The last line break ends the empty
        // line and adds no fifth entry. Loading keeps duplicates, which Add would have refused.
        File.WriteAllText(PathOf("mute.dat"), "a\nb\na\n\n");
        var list = new DataList("mute");
        list.load();
        Assert.Equal(["a", "b", "a", ""], list.GetList());
        Assert.True(list.Remove("a"));
        Assert.Equal(["b", "a", ""], list.GetList());
        Assert.True(list.Exists("a"));
    }

    [Fact]
    public void A_missing_file_leaves_the_list_as_it_was()
    {
        var list = new DataList("likes");
        // Added without saving, so there is no file and load has nothing to replace the entry
        // with.
        list.Add("kept", false);
        list.load();
        Assert.Equal(["kept"], list.GetList());
    }

    [Fact]
    public void An_id_with_a_line_break_stays_one_entry()
    {
        var list = new DataList("followers");
        // Written as it is, the id would take two lines and come back as two entries.
        list.Add("ev\nil", true);
        var again = new DataList("followers");
        again.load();
        Assert.Single(again.GetList());
    }
}

[Collection(AppDataCollection.Name)]
public class DamagedResourceAndListTests : AppDataFolder
{
    [Fact]
    public void A_garbled_list_file_loads_without_an_exception()
    {
        // The bytes before the 0x0A line break are not valid UTF-8, and 0x61 after it is "a". Only
        // that last entry is checked, since the damaged line has no dependable text.
        File.WriteAllBytes(PathOf("blocked.dat"), [0xFF, 0xFE, 0xC3, 0x0A, 0x61]);
        var list = new DataList("blocked");
        list.load();
        Assert.Equal("a", list.GetList()[^1]);
    }

    [Fact]
    public void A_garbled_localisation_table_loads_what_it_can()
    {
        var assets = UseOwnAssets();
        Directory.CreateDirectory(Path.Combine(assets, "Localization"));
        // A damaged first line is followed by the good line "k,v", which must still be read.
        File.WriteAllBytes(Path.Combine(assets, "Localization", "es.txt"), [0xFF, 0x2C, 0xC3, 0x0A, (byte)'k', (byte)',', (byte)'v']);
        var m = LocalizationManager.createForTests();
        m.load("es");
        Assert.Equal("es", m.lang_code);
        Assert.Equal("v", m.GetLocalizedValue("k"));
    }

    [Fact]
    public void A_missing_campaign_resource_leaves_the_campaign_empty()
    {
        // The test's own assets folder is empty, so the campaign resource cannot be found.
        UseOwnAssets();
        var campaign = new OfflineLevelsData();
        campaign.load();
        Assert.Empty(campaign.levels);
    }
}
