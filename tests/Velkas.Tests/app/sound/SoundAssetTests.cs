/*
 * Compares the wav files in the assets folder with the clip names in SoundCatalog. Folder finds
 * the files on disk, and the tests check names, audio format and loudness. The remaining tests pin
 * the length and ends of lists that are indexed by an event parameter, where a lost entry would
 * shift the clip chosen.
 */
using Velkas.App;
using Velkas.Engine.Audio;
using Velkas.Engine.IO;

namespace Velkas.Tests.App.Sound;

public sealed class SoundAssetTests
{
    private static string Folder()
    {
        // Climbs from the test output folder towards the root until a parent holds the assets, so
        // the build depth does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", SoundLibrary.Folder);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("assets/Sounds");
    }

    [Fact]
    public void Every_clip_an_event_can_play_is_shipped()
    {
        var shipped = Directory.GetFiles(Folder(), "*.wav").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        // Collects the names instead of a yes or no, so a failure lists the missing clips. Extra
        // files are allowed.
        var missing = SoundCatalog.AllClipNames().Where(n => !shipped.Contains(n)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_shipped_clips_are_short_mono_sounds_that_are_not_silent()
    {
        foreach (var file in Directory.GetFiles(Folder(), "*.wav"))
        {
            var clip = AudioClip.FromWav(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
            Assert.NotNull(clip);
            Assert.Equal(1, clip!.Channels);
            Assert.InRange(clip.Length, 0.03f, 2f);
            // Uses the absolute value, so a peak of -0.5 counts as 0.5.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.2f, file);
        }
    }

    [Theory]
    [InlineData(nameof(SoundCatalog.countGood), 12)]
    [InlineData(nameof(SoundCatalog.countBad), 10)]
    [InlineData(nameof(SoundCatalog.countNeutral), 12)]
    [InlineData(nameof(SoundCatalog.countCalza), 11)]
    [InlineData(nameof(SoundCatalog.bid_start), 18)]
    [InlineData(nameof(SoundCatalog.ui_start_early), 5)]
    public void The_lists_picked_by_parameter_have_their_lengths(string list, int count)
    {
        // Reflection finds only public fields here, so turning a list into a property breaks this
        // line.
        var names = (string[])typeof(SoundCatalog).GetField(list)!.GetValue(null)!;
        Assert.Equal(count, names.Length);
        Assert.Equal(count, names.Distinct().Count());
    }

    [Fact]
    public void Ranges_count_up_by_one()
    {
        Assert.Equal(["ui-startEarly_00", "ui-startEarly_01", "ui-startEarly_02", "ui-startEarly_03", "ui-startEarly_04"], SoundCatalog.ui_start_early);
        Assert.Equal("accusation-countBad-minus01", SoundCatalog.countCalza[0]);
        Assert.Equal("accusation-countGood-08", SoundCatalog.countCalza[^1]);
    }
}
