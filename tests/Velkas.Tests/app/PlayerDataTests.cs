/*
 * Checks how a player profile is written to player.dat, read back and judged valid, and how its
 * coins, rides, stars and ids change. A test usually fills a PlayerData, saves it, perhaps edits
 * the file as text, then loads a second object and compares. The last line of the file is a hash,
 * so an edited or cut file still loads but reports itself invalid. Tests that swap static
 * settings, callbacks or the culture put them back in a finally block, because that state outlives
 * the test.
 */
using System.Globalization;
using Velkas.App;
using Velkas.Rules;

namespace Velkas.Tests.App;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the tests
/// change static state such as SavedFileSettings and SavedDataNotice.
/// </summary>
[Collection(AppDataCollection.Name)]
public class PlayerDataTests : AppDataFolder
{
    /// <summary>
    /// Reads the file into a new object, so a value seen on it came from player.dat or from the
    /// defaults, not from the object that was saved.
    /// </summary>
    private static PlayerData Loaded()
    {
        var p = new PlayerData();
        p.load();
        return p;
    }

    /// <summary>
    /// Reads the file again on each call, so it shows the latest save. The whole file is in memory
    /// on return, which lets a test write the same path from these lines.
    /// </summary>
    private string[] Lines() => File.ReadAllLines(PathOf("player.dat"));

    [Fact]
    public void A_fresh_profile_saves_the_built_values_without_progression()
    {
        new PlayerData().save();
        var lines = Lines();
        Assert.Contains("coins=1200", lines);
        Assert.Contains("p_country=ZZ", lines);
        Assert.Contains("ctype=4", lines);
        Assert.Contains("rated=0", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("progression=", StringComparison.Ordinal));
        // 25 plain keys, 9 video slots and the hash make 35. The progression line is left out
        // while no level has an entry; with one, the file has 36 lines.
        Assert.Equal(35, lines.Length);
        Assert.StartsWith("hash=", lines[^1]);
    }

    [Fact]
    public void The_keys_are_written_in_order()
    {
        var p = new PlayerData();
        // Asking for a level creates its entry, and that is enough for save to write the
        // progression line.
        p.getLevelProgression(0);
        p.save();
        var keys = Lines().Select(l => l[..l.IndexOf('=')]).ToArray();
        Assert.Equal(["version", "coins", "counter", "collect_schedule_time", "collect_offline_validation", "dice_collected", "pid",
            "fb_id", "fb_name", "fb_email", "fb_friends", "fb_friends_name", "p_name", "apple_name", "p_country", "p_id", "apple_id",
            "apple_email", "g_id", "join_code", "join_rules", "join_dice", "rated", "ptype", "ctype"], keys[..25]);
        // Indexes 25 to 33 hold the nine video slots 0 to 8, so progression and hash follow at 34
        // and 35.
        Assert.Equal("video_url_0", keys[25]);
        Assert.Equal("video_url_8", keys[33]);
        Assert.Equal(["progression", "hash"], keys[34..]);
    }

    [Fact]
    public void A_saved_profile_loads_back_valid_and_equal()
    {
        // The values are picked to strain the format: the coins do not fit in 32 bits, "pid=1"
        // holds the separator itself, so a line must be split at its first equals sign, and "A|B"
        // holds the bar that progression texts use.
        var p = new PlayerData
        {
            coins = 987654321012, counter = 7, collect_schedule_time = 1700000000, collect_offline_validation = 2,
            dice_collected = 33, platformID = "pid=1", fb_id = "123", fb_name = "Ana", fb_friends = "1,2", fb_friends_name = "A|B",
            country_code = "AR", join_code = 42, join_rules = 5, join_dice = 3, rated = true,
            platformType = PlatformType.ANDROID, connectionType = PlayerConnectionType.FACEBOOK,
        };
        p.SetVideoURL(8, "https://v/8");
        // Level 3 is touched before level 1 on purpose: the texts come back in the order the
        // entries were made, not sorted by id.
        p.getLevelProgression(3).markAsCompleted(true, false, true);
        p.getLevelProgression(1).markAsCompleted(true, true, false);
        p.save();
        var q = Loaded();
        Assert.True(q.IsValid());
        Assert.Equal((p.coins, p.counter, p.collect_schedule_time, p.collect_offline_validation, p.dice_collected),
            (q.coins, q.counter, q.collect_schedule_time, q.collect_offline_validation, q.dice_collected));
        Assert.Equal((p.platformID, p.fb_id, p.fb_name, p.fb_friends, p.fb_friends_name, p.country_code),
            (q.platformID, q.fb_id, q.fb_name, q.fb_friends, q.fb_friends_name, q.country_code));
        Assert.Equal((42, 5, 3, true, PlatformType.ANDROID, PlayerConnectionType.FACEBOOK),
            (q.join_code, q.join_rules, q.join_dice, q.rated, q.platformType, q.connectionType));
        Assert.Equal("https://v/8", q.GetVideoURL(8));
        // A text is the id, three stars and the completion count. One marking of level 3 with
        // true, false, true gives "3|yes|no|yes|1".
        Assert.Equal(["3|yes|no|yes|1", "1|yes|yes|no|1"], q.getProgressionStrings());
    }

    [Fact]
    public void Edited_coins_make_the_profile_invalid_but_stay_the_balance()
    {
        new PlayerData().save();
        // The hash line is left as saved, so it no longer matches the coins. Loading still takes
        // over 999999; a caller that cares must ask IsValid.
        File.WriteAllLines(PathOf("player.dat"), Lines().Select(l => l == "coins=1200" ? "coins=999999" : l));
        var p = Loaded();
        Assert.False(p.IsValid());
        Assert.Equal(999999, p.coins);
    }

    [Fact]
    public void The_first_line_without_equals_ends_the_reading()
    {
        var p = new PlayerData { country_code = "UY", counter = 5 };
        p.save();
        var lines = Lines().ToList();
        // Index 2 lies between coins and counter. Everything from counter on is therefore never
        // read: counter stays 0 instead of 5, the country stays ZZ instead of UY, and the hash is
        // not reached, which makes the profile invalid.
        lines.Insert(2, "");
        File.WriteAllLines(PathOf("player.dat"), lines);
        var q = Loaded();
        Assert.False(q.IsValid());
        Assert.Equal(0u, q.counter);
        Assert.Equal("ZZ", q.country_code);
    }

    [Fact]
    public void A_login_name_with_line_breaks_cannot_add_lines()
    {
        // If the breaks were written as they are, the name would add a second coins line and a
        // rated line. The count of 35 shows the name stays on one line, and the profile is still
        // valid because the hash is made over what was really written.
        var p = new PlayerData { fb_name = "Eve\ncoins=99999999\r\nrated=1" };
        p.save();
        var q = Loaded();
        Assert.True(q.IsValid());
        Assert.Equal(1200, q.coins);
        Assert.False(q.rated);
        Assert.Equal(35, Lines().Length);
    }

    /// <summary>
    /// The three cases are a file of no bytes, bytes that are not valid UTF-8, and a single key
    /// with neither line end nor hash.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xC3, 0x28, 0x0A, 0xFF })]
    [InlineData(new byte[] { (byte)'c', (byte)'o', (byte)'i', (byte)'n', (byte)'s', (byte)'=', (byte)'5' })]
    public void An_empty_garbled_or_cut_profile_loads_invalid_without_an_exception(byte[] content)
    {
        File.WriteAllBytes(PathOf("player.dat"), content);
        // The notice list is static, so copies reported by earlier tests are dropped before this
        // load.
        SavedDataNotice.clear();
        PlayerData p = null!;
        SavedDataNotice.whileLoading(() => p = Loaded());
        Assert.False(p.IsValid());
        Assert.Equal("ZZ", p.country_code);
        // a profile that could not be read is kept beside the file, and the player will be told
        var copy = PathOf("player.dat") + ".damaged";
        // An empty file has nothing worth keeping, so no copy is made. Otherwise the copy must
        // match byte for byte, which rules out decoding and rewriting the text.
        if (content.Length > 0)
        {
            Assert.Equal(content, File.ReadAllBytes(copy));
            lock (SavedDataNotice.damagedCopies) Assert.Contains(copy, SavedDataNotice.damagedCopies);
        }
        else Assert.False(File.Exists(copy));
    }

    [Fact]
    public void Coins_read_back_the_same_under_another_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German groups digits with a dot and French with a space. Saving under one and
            // loading under the other shows that neither reaches the file.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            new PlayerData { coins = 1234567 }.save();
            Assert.Contains("coins=1234567", Lines());
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            Assert.Equal(1234567, Loaded().coins);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_profile_digest_uses_its_own_setting()
    {
        new PlayerData().save();
        var previous = SavedFileSettings.ProfileDigestSuffix;
        try
        {
            // The file was hashed with the previous suffix, so a check with another one fails. The
            // final assertion, after the suffix is restored, shows that the failed load left the
            // file usable.
            SavedFileSettings.ProfileDigestSuffix = "??";
            Assert.False(Loaded().IsValid());
        }
        finally
        {
            SavedFileSettings.ProfileDigestSuffix = previous;
        }
        Assert.True(Loaded().IsValid());
    }

    /// <summary>
    /// Whole division by 100 drops the remainder: 99 gives 0, 199 gives 1 and 349 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(150, 1)]
    [InlineData(199, 1)]
    [InlineData(250, 2)]
    [InlineData(349, 3)]
    public void Rides_left_are_the_whole_hundreds_of_coins(long coins, long rides)
    {
        Assert.Equal(rides, new PlayerData { coins = coins }.getRidesLeft());
    }

    [Fact]
    public void Substracting_never_goes_below_zero_and_does_not_save()
    {
        var p = new PlayerData { coins = 300 };
        // 300 minus 500 would be -200 and is held at 0. No file exists afterwards, so a caller
        // that wants the new balance kept must save it.
        p.substractCoins(500);
        Assert.Equal(0, p.coins);
        Assert.False(File.Exists(PathOf("player.dat")));
    }

    [Fact]
    public void Adding_coins_up_to_100_cancels_the_reminder_and_saves()
    {
        var cancelled = 0;
        var previous = PlayerData.cancelLocalNotifications;
        // The callback is static, so a counter takes its place and the finally block returns the
        // previous one.
        PlayerData.cancelLocalNotifications = () => cancelled++;
        try
        {
            var p = new PlayerData { coins = 0 };
            p.addCoins(99);
            Assert.Equal(0, cancelled);
            // 0 + 99 = 99 stays under the limit and cancels nothing; one more coin reaches exactly
            // 100 and cancels once.
            p.addCoins(1);
            Assert.Equal(1, cancelled);
            Assert.Contains("coins=100", Lines());
        }
        finally
        {
            PlayerData.cancelLocalNotifications = previous;
        }
    }

    [Fact]
    public void Video_slots_outside_0_to_8_are_ignored()
    {
        var p = new PlayerData();
        Assert.True(p.IsVideoURLLoadoutSEmpty());
        // -1 and 9 are the nearest values outside the range. Writing there does nothing, and
        // reading slot 9 gives an empty text instead of throwing.
        p.SetVideoURL(-1, "x");
        p.SetVideoURL(9, "x");
        Assert.Equal("", p.GetVideoURL(9));
        Assert.True(p.IsVideoURLLoadoutSEmpty());
    }

    [Fact]
    public void The_first_progression_text_of_an_id_wins()
    {
        var p = new PlayerData();
        // Both texts carry id 2. The later one is dropped whole, not merged: its extra stars and
        // its count of 9 are gone.
        p.loadProgressionStrings(["2|yes|no|no|1", "2|yes|yes|yes|9"]);
        Assert.Equal(["2|yes|no|no|1"], p.getProgressionStrings());
    }

    [Fact]
    public void Marking_a_level_needs_the_first_star_and_keeps_earned_stars()
    {
        var r = new LevelProgression("4|yes|yes|no|2");
        // With the first star false the call changes nothing, not even the count, though the third
        // star is passed as true.
        r.markAsCompleted(false, true, true);
        Assert.Equal("4|yes|yes|no|2", r.convertToString());
        // The second star is passed as false but was already earned, so it stays; the third is
        // added and the count goes from 2 to 3.
        r.markAsCompleted(true, false, true);
        Assert.Equal("4|yes|yes|yes|3", r.convertToString());
    }

    /// <summary>
    /// Four fields instead of five, no text at all, and an id that is not a number each fall back
    /// to the zero entry without an exception.
    /// </summary>
    [Theory]
    [InlineData("4|yes|yes|no")]
    [InlineData("")]
    [InlineData("x|yes|yes|no|1")]
    public void A_short_or_broken_progression_text_gives_level_0(string text)
    {
        Assert.Equal("0|no|no|no|0", new LevelProgression(text).convertToString());
    }

    [Fact]
    public void The_guest_id_is_made_once_and_saved()
    {
        var p = new PlayerData();
        var id = p.generateID();
        Assert.StartsWith("WWW_", id);
        Assert.Equal(id, p.generateID());
        // The test never calls save, so finding the id in a new object shows that generateID wrote
        // the file itself.
        Assert.Equal(id, Loaded().generated_id);
    }

    [Fact]
    public void The_menu_code_restores_coins_and_counts_every_level_once_more()
    {
        var p = new PlayerData { coins = 3 };
        p.getLevelProgression(0).completed_counter = 2;
        p.applyKonamiCode();
        // Coins are set to the starting 1200, not added to the 3 already there, while the
        // completion count goes up by one, from 2 to 3.
        Assert.Equal(1200, p.coins);
        Assert.Equal(3, p.getLevelProgression(0).completed_counter);
    }
}
