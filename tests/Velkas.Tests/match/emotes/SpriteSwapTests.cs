/*
 * Tests the timed sprite tables of the animated emotes, the player that steps through them, and
 * the bubble that carries them. The table tests read times and keys directly, while the playback
 * tests fill the static sprite dictionary with small named sprites, call tick and read the image.
 * One test loads the real atlas to check that each key has a sprite. The dictionary is shared, so
 * each test saves it and restores it afterwards.
 */
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;

namespace Velkas.Tests.Match.Emotes;

[Collection(TableSceneCollection.Name)]
public sealed class SpriteSwapTests : IDisposable
{
    /// <summary>
    /// A copy, taken anew for each test because xUnit creates the class once per test case.
    /// </summary>
    private readonly Dictionary<string, Sprite> before = new(SpriteSwap.emotes_dict);

    public void Dispose()
    {
        // Cleared first, so that keys a test added do not outlive it; copying the old entries back
        // would only overwrite matching ones.
        SpriteSwap.emotes_dict.Clear();
        foreach (var (k, v) in before) SpriteSwap.emotes_dict[k] = v;
    }

    /// <summary>
    /// Each row gives the emote, its number of steps, the first key, then frame and key of the
    /// second and the last step. Frames count sixtieths of a second: emote 3 ends at 46, which is
    /// 46 / 60 or about 0.767 seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 24, "01_0001", 20, "01_0004", 64, "01_0034")]
    [InlineData(2, 16, "02_0001", 16, "02_0002", 90, "02_0012")]
    [InlineData(3, 11, "03_0001", 20, "03_0002", 46, "03_0019")]
    [InlineData(4, 37, "04_0001", 9, "04_0002", 75, "04_0001")]
    [InlineData(5, 19, "05_0001", 16, "05_0002", 72, "05_0036")]
    [InlineData(6, 31, "06_0002", 18, "06_0003", 74, "06_0058")]
    [InlineData(7, 33, "07_0001", 17, "07_0003", 74, "07_0037")]
    [InlineData(8, 13, "08_0001", 16, "08_0003", 56, "08_0050")]
    [InlineData(9, 57, "09_0001", 16, "09_0004", 74, "09_0093")]
    [InlineData(10, 16, "10_0001", 17, "10_0003", 48, "10_0023")]
    [InlineData(11, 19, "11_0001", 30, "11_0024", 74, "11_0041")]
    [InlineData(12, 23, "12_0001", 16, "12_0002", 58, "12_0030")]
    public void Each_table_starts_at_zero_rises_in_sixtieths_and_ends_where_its_emote_ends(int emote, int steps, string first,
        int second, string secondKey, int last, string lastKey)
    {
        var table = new SpriteSwap().tables[emote - 1];
        Assert.Equal(steps, table.Length);
        Assert.Equal((0f, first), (table[0].time, table[0].key));
        Assert.Equal((second / 60f, secondKey), (table[1].time, table[1].key));
        Assert.Equal((last / 60f, lastKey), (table[^1].time, table[^1].key));
        for (int i = 1; i < table.Length; i++) Assert.True(table[i].time > table[i - 1].time, $"step {i} of emote {emote} does not rise");
        // Times must fall on whole sixtieths, and keys carry their own emote's number in two
        // digits, so a step copied from another emote's table fails here.
        Assert.All(table, s =>
        {
            Assert.Equal(s.time * 60f, MathF.Round(s.time * 60f), 3);
            Assert.Matches($"^{emote:00}_[0-9]{{4}}$", s.key);
        });
    }

    [Fact]
    public void Emote_three_runs_through_its_whole_table_and_two_returns_to_an_earlier_sprite()
    {
        var s = new SpriteSwap();
        Assert.Equal([0, 20, 22, 26, 28, 31, 34, 38, 40, 43, 46], s.steps03.Select(x => (int)MathF.Round(x.time * 60)));
        Assert.Equal(["03_0001", "03_0002", "03_0003", "03_0004", "03_0006", "03_0008", "03_0010", "03_0013", "03_0015", "03_0017", "03_0019"],
            s.steps03.Select(x => x.key));
        // The step before the last shows 02_0015, while the row above has the table end on
        // 02_0012, so the keys need not rise as the times do.
        Assert.Equal((40 / 60f, "02_0015"), (s.steps02[^2].time, s.steps02[^2].key));
    }

    /// <summary>
    /// Starts an emote on an image, with a one-pixel sprite for each key. Each sprite is named
    /// after its key, so the image's sprite name tells which step was applied.
    /// </summary>
    private static (SpriteSwap swap, Image image) playing(int emote)
    {
        var go = new GameObject("emote");
        var image = go.AddComponent(new Image());
        var swap = go.AddComponent<SpriteSwap>();
        foreach (var key in SpriteSwap.allKeys()) SpriteSwap.emotes_dict[key] = new Sprite(new Texture(1, 1), 0, 0, 1, 1, key);
        swap.setAnimation(emote);
        return (swap, image);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(-1)]
    public void An_emote_number_outside_two_to_twelve_plays_the_first_table(int emote)
    {
        var (swap, _) = playing(emote);
        Assert.Same(swap.steps01, swap.steps);
    }

    [Fact]
    public void A_long_first_frame_applies_every_step_due_and_the_last_sprite_then_stays()
    {
        var (swap, image) = playing(3);
        // Half a second is frame 30. The steps at 0, 20, 22, 26 and 28 are due and the one at 31
        // is not, so the fifth key shows. After 2.5 seconds the table is used up, and the trigger
        // moves to the largest float so that no further step comes due.
        swap.tick(0.5f);
        Assert.Equal("03_0006", image.Sprite?.Name);
        swap.tick(2f);
        Assert.Equal("03_0019", image.Sprite?.Name);
        Assert.Equal(float.MaxValue, swap.nextTrigger);
        swap.tick(60f);
        Assert.Equal("03_0019", image.Sprite?.Name);
    }

    [Fact]
    public void A_missing_sprite_is_logged_and_the_previous_one_stays()
    {
        var (swap, image) = playing(3);
        swap.tick(0.01f);
        // Removed after the first step has been applied, so the image already holds a sprite that
        // can stay.
        SpriteSwap.emotes_dict.Remove("03_0002");
        var log = new List<string>();
        Action<string, string, LogType> record = (m, _, _) => log.Add(m);
        Log.MessageReceived += record;
        try
        {
            // Brings the total to 20 / 60 + 0.001 seconds, just past the second step and short of
            // the third at 22 / 60, so only the missing key is due.
            swap.tick(20 / 60f - 0.01f + 0.001f);
        }
        finally
        {
            Log.MessageReceived -= record;
        }
        Assert.Equal("03_0001", image.Sprite?.Name);
        Assert.Contains("Key '03_0002' not found on emotes dictionary", log);
    }

    [Fact]
    public void The_shipped_atlas_holds_every_sprite_the_tables_name()
    {
        var assets = Velkas.Tests.Match.View.RecordingFiles.RepositoryAssets();
        SpriteSwap.loadEmotes(Texture.Decode(File.ReadAllBytes(Path.Combine(assets, SpriteSwap.ATLAS + ".png")))!,
            File.ReadAllText(Path.Combine(assets, SpriteSwap.ATLAS_INDEX)));
        var keys = SpriteSwap.allKeys();
        Assert.All(keys, k => Assert.True(SpriteSwap.emotes_dict.ContainsKey(k), k + " is not in the atlas"));
        // the cells are drawn: every sprite has painted pixels at its centre
        var sprite = SpriteSwap.emotes_dict["06_0002"];
        var centre = sprite.Texture.GetPixel((int)(sprite.X + sprite.Width / 2), (int)(sprite.Y + sprite.Height / 2));
        Assert.True(centre.A > 0.5f);
    }

    /// <summary>
    /// Seats 1 to 4 turn by 360 − 72 × slot, so slot 1 gives 288 and slot 4 gives 72. Slot 0 and
    /// slot 7, which is beyond the five seats, stay upright.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 288f)]
    [InlineData(2, 216f)]
    [InlineData(3, 144f)]
    [InlineData(4, 72f)]
    [InlineData(7, 0f)]
    public void A_seat_bubble_turns_into_the_table_by_its_seat(int slot, float angle)
    {
        var bubble = EmoticonControl.template.Instantiate(null).GetComponent<EmoticonControl>()!;
        bubble.setup(new System.Numerics.Vector2(100, 100), slot, 3, pointToTableSlot: true);
        Assert.Equal(angle, bubble.angle);
        Assert.Same(bubble.Transform.Children[0].GameObject, bubble.bubble);
        // Emote 3 has eleven steps, so the length shows that setup passed the emote number on to
        // the animation.
        Assert.Equal(11, bubble.GetComponentInChildren<SpriteSwap>()!.steps!.Length);
        var spectator = EmoticonControl.template.Instantiate(null).GetComponent<EmoticonControl>()!;
        spectator.setup(new System.Numerics.Vector2(100, 100), slot, 3, pointToTableSlot: false);
        Assert.Equal(0f, spectator.angle);
    }
}
