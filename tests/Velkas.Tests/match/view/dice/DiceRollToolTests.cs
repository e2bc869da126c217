/*
 * Checks that the tool behind the dice recordings is repeatable: RollSet.Make returns the same
 * bytes for the same hand size, number and seed, and WriteAll stores such results as files.
 */
using Velkas.DiceRolls;

namespace Velkas.Tests.Match.View;

public sealed class DiceRollToolTests
{
    [Fact]
    public void The_same_seed_makes_the_same_bytes_and_another_seed_another_roll()
    {
        var first = RollSet.Make(3, 17, 1234);
        var again = RollSet.Make(3, 17, 1234);
        var other = RollSet.Make(3, 17, 4321);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 41)]
    [InlineData(5, 99)]
    public void The_committed_recordings_are_what_the_tool_makes_with_its_seed(int dice, int k)
    {
        // A change to the simulation or the file format fails here until the committed recordings
        // are made again.
        var made = RollSet.Make(dice, k, RollSet.DEFAULT_SEED);

        Assert.Equal(File.ReadAllBytes(RecordingFiles.CommittedPath(dice, k)), made);
    }

    [Fact]
    public void A_small_run_writes_every_recording_of_each_hand_size()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velkas-rolls-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two hand sizes with three recordings each make the six files expected below; the
            // return value is the sum of their sizes.
            long bytes = RollSet.WriteAll(folder, 99, maxDice: 2, count: 3);

            var files = Directory.GetFiles(Path.Combine(folder, "dice"), "*.bytes", SearchOption.AllDirectories);
            Assert.Equal(6, files.Length);
            Assert.Equal(bytes, files.Sum(f => new FileInfo(f).Length));
            Assert.Equal(RollSet.Make(2, 1, 99), File.ReadAllBytes(Path.Combine(folder, "dice", "2", "1.bytes")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
