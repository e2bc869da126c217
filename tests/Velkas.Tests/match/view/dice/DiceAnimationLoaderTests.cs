/*
 * Exercises the loader that reads a dice recording and plays it back by time. Tests write
 * recordings into an assets folder of their own with Put, build a loader with a fixed frame time,
 * call loadData and then ask getNextInterpolated for one die after another. Asking for die 0 moves
 * the playback time on, so it has to come first in each frame. In the numbered recordings die d of
 * frame f stands at (d, 100 + f, 0) and is turned by f about Y, so an expected pose can be worked
 * out from the two numbers.
 */
using System.Buffers.Binary;
using System.Numerics;
using Velkas.Match.View;
using Velkas.Tests.App;

namespace Velkas.Tests.Match.View;

/// <summary>
/// Test classes of one collection do not run in parallel, which matters because the last test sets
/// an environment variable that the whole process shares.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class DiceAnimationLoaderTests : AppDataFolder
{
    private readonly string assets;

    public DiceAnimationLoaderTests()
    {
        assets = UseOwnAssets();
    }

    /// <summary>
    /// Writes recording k of a hand size to dice/&lt;dice&gt;/&lt;k&gt;.bytes, the place loadData
    /// looks in. The bytes go in unchecked, so broken files can be written too.
    /// </summary>
    private void Put(int dice, int k, byte[] bytes)
    {
        var folder = Path.Combine(assets, "dice", dice.ToString());
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, k + ".bytes"), bytes);
    }

    /// <summary>
    /// The frame time is a delegate, so a fixed value replaces the real clock and a test can land
    /// on an exact fraction of a frame.
    /// </summary>
    private static DiceAnimationLoader Loader(float frameTime) => new() { frameTime = () => frameTime };

    [Fact]
    public void A_good_recording_loads_with_its_frames_length_and_end_faces()
    {
        Put(2, 7, RecordingFiles.Numbered(2, 120, face: 4));
        var loader = Loader(DiceAnimationLoader.FRAME_SECONDS);

        Assert.Equal(0, loader.loadData(2, 7));

        Assert.Equal(2, loader.totalDice);
        Assert.Equal(120, loader.totalFramesAll);
        Assert.Equal(240, loader.frames.Length);
        // The index of the first record of the last frame: 240 records less the 2 of one frame.
        Assert.Equal(238, loader.lastFrameIndex);
        Assert.Equal(120 * 0.016666f, loader.animationLength, 5);
        Assert.Equal(0, loader.index);
        Assert.Equal(7, loader.previousFileNum);
        Assert.Equal([4, 4], loader.faceValues);
        // die 1 of frame 3 is record 1 + 2 × 3
        Assert.Equal(new Vector3(1, 103, 0), loader.frames[7].position);
        Assert.Equal(DieOrientation.FromEuler(new Vector3(0, 3, 0)), loader.frames[7].quaternion);
    }

    /// <summary>
    /// Each row holds a name, the file's bytes and the code loadData must return for three dice: -1
    /// for a record count that is missing, zero or negative, -2 for a recording of another number
    /// of dice, -3 for a length that does not fit the count, -4 for a face or pose value out of
    /// range.
    /// </summary>
    public static TheoryData<string, byte[], int> BadRecordings()
    {
        // Three dice over 10 frames give 30 records. The face numbers are at bytes 8, 12 and 16,
        // and the records of 24 bytes start at byte 20, so record 4 starts at 20 + 24 × 4 = 116
        // and the angles of a record follow 12 bytes after its position.
        var good = RecordingFiles.Numbered(3, 10);
        byte[] With(Action<byte[]> change)
        {
            // The change is made on a copy, because the other rows are built from the same good
            // bytes.
            var copy = (byte[])good.Clone();
            change(copy);
            return copy;
        }
        return new TheoryData<string, byte[], int>
        {
            { "no records", RecordingFiles.Numbered(3, 0), -1 },
            { "no bytes", [], -1 },
            { "half a header", good[..5], -1 },
            { "negative record count", With(b => BinaryPrimitives.WriteInt32LittleEndian(b, -30)), -1 },
            { "recorded for two dice", RecordingFiles.Numbered(2, 10), -2 },
            { "recorded for five dice", RecordingFiles.Numbered(5, 10), -2 },
            { "a byte left over", [.. good, 0], -3 },
            { "a record left over", [.. good, .. new byte[24]], -3 },
            { "last record cut short", good[..^1], -3 },
            { "records missing", good[..^48], -3 },
            { "face number 0", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), 0)), -4 },
            { "face number 7", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), 7)), -4 },
            { "face number 257 that would pass as 1 in a byte", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 257)), -4 },
            { "a position that is not a number", With(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(20 + 24 * 4), float.NaN)), -4 },
            { "an infinite angle", With(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(20 + 24 * 9 + 12), float.PositiveInfinity)), -4 },
        };
    }

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_bad_recording_is_refused_and_leaves_an_empty_roll(string what, byte[] bytes, int expected)
    {
        // A good roll is loaded first, so the empty result below shows that a refused load also
        // clears what was there before.
        Put(3, 1, RecordingFiles.Numbered(3, 50));
        Put(3, 2, bytes);
        var loader = Loader(DiceAnimationLoader.FRAME_SECONDS);
        Assert.Equal(0, loader.loadData(3, 1));

        Assert.True(expected == loader.loadData(3, 2), what);

        Assert.Empty(loader.frames);
        Assert.Equal(0f, loader.animationLength);
        Assert.Null(loader.getNextInterpolated(0));
    }

    [Fact]
    public void A_missing_recording_is_an_empty_one()
    {
        var loader = Loader(DiceAnimationLoader.FRAME_SECONDS);

        Assert.Equal(-1, loader.loadData(4, 42));

        // The number is remembered even though nothing could be loaded.
        Assert.Equal(42, loader.previousFileNum);
        Assert.Null(loader.getNextInterpolated(0));
    }

    [Fact]
    public void No_dice_load_an_empty_roll_without_reading()
    {
        var loader = Loader(DiceAnimationLoader.FRAME_SECONDS);

        // With no dice the result is 0, a success, and previousFileNum is -1 afterwards although
        // recording 5 was asked for.
        Assert.Equal(0, loader.loadData(0, 5));

        Assert.Equal(0f, loader.animationLength);
        Assert.Equal(-1, loader.previousFileNum);
    }

    [Fact]
    public void Choosing_at_random_never_repeats_the_previous_recording()
    {
        var loader = Loader(DiceAnimationLoader.FRAME_SECONDS);
        var seen = new HashSet<int>();
        int previous = -1;
        for (int i = 0; i < 300; i++)
        {
            // A number of -1 asks for a random draw. The folder holds no recordings, so the loads
            // come back empty, but the number drawn can still be read from previousFileNum.
            loader.loadData(1, -1);
            Assert.NotEqual(previous, loader.previousFileNum);
            Assert.InRange(loader.previousFileNum, 0, 99);
            previous = loader.previousFileNum;
            seen.Add(previous);
        }
        Assert.True(seen.Count > 50, "the draw covers the recordings");
    }

    [Fact]
    public void Half_a_frame_in_one_die_lies_halfway_between_its_first_two_records()
    {
        Put(1, 0, RecordingFiles.Numbered(1, 120));
        // The time moves on before the pose is taken, so the first call already lies at frame 0.5,
        // between heights 100 and 101.
        var loader = Loader(0.5f * DiceAnimationLoader.FRAME_SECONDS);
        Assert.Equal(0, loader.loadData(1, 0));
        Assert.Equal(120 * 0.016666f, loader.animationLength, 5);

        var pose = loader.getNextInterpolated(0)!;

        Assert.Equal(0, loader.index);
        Assert.Equal(100.5f, pose.position.Y, 4);
        Assert.Equal(0.5f, pose.rotation.Y, 3);
        Assert.Equal(pose.position.Y, pose.py);
    }

    [Fact]
    public void Die_3_of_five_at_frame_10_plays_from_record_53_towards_record_58()
    {
        Put(5, 0, RecordingFiles.Numbered(5, 120));
        // Frame 10.25 lies a quarter of the way from frame 10 to frame 11. For die 3 of five these
        // are records 3 + 5 × 10 = 53 and 58, which gives height 110.25.
        var loader = Loader(10.25f * DiceAnimationLoader.FRAME_SECONDS);
        Assert.Equal(0, loader.loadData(5, 0));
        Assert.Equal(120, loader.totalFramesAll);

        Assert.NotNull(loader.getNextInterpolated(0));
        var pose = loader.getNextInterpolated(3)!;

        Assert.Equal(53, loader.index);
        Assert.Equal(new Vector3(3, 110.25f, 0), pose.position);
        var expected = Quaternion.Lerp(loader.frames[53].quaternion, loader.frames[58].quaternion, 0.25f);
        Assert.True(Quaternion.Dot(expected, pose.quaternion) > 0.99999f);
    }

    [Fact]
    public void Only_die_0_advances_the_playback_time()
    {
        Put(2, 0, RecordingFiles.Numbered(2, 60));
        var loader = Loader(DiceAnimationLoader.FRAME_SECONDS);
        loader.loadData(2, 0);

        loader.getNextInterpolated(0);
        loader.getNextInterpolated(1);
        loader.getNextInterpolated(1);

        // Three calls, but one frame time: if die 1 advanced the time as well, the roll would run
        // faster with more dice.
        Assert.Equal(DiceAnimationLoader.FRAME_SECONDS, loader.animationHead);
    }

    [Fact]
    public void Near_the_end_each_die_holds_its_last_record_and_then_the_roll_is_over()
    {
        Put(2, 0, RecordingFiles.Numbered(2, 30));
        // Frame 29.5 is past the last frame, 29, but still within the length of 30 frames. There
        // is no later record to blend with, so records 58 and 59 are returned as they are.
        var loader = Loader(29.5f * DiceAnimationLoader.FRAME_SECONDS);
        loader.loadData(2, 0);

        var first = loader.getNextInterpolated(0)!;
        Assert.Equal(new Vector3(0, 129, 0), first.position);
        var second = loader.getNextInterpolated(1)!;
        Assert.Equal(new Vector3(1, 129, 0), second.position);
        Assert.Same(loader.frames[59], second);

        // This call moves the time on to frame 59, beyond the length, and null tells the caller
        // that the roll is over.
        Assert.Null(loader.getNextInterpolated(0));
    }

    [Fact]
    public void Committed_recordings_load_through_the_resource_lookup()
    {
        // Replaces the test's own folder by the repository's assets; recording 99 is the last one
        // of each hand size.
        Environment.SetEnvironmentVariable("VELKAS_ASSETS_DIR", RecordingFiles.RepositoryAssets());
        Velkas.Engine.IO.AppFiles.Reset();
        var loader = Loader(DiceAnimationLoader.FRAME_SECONDS);
        for (int n = 1; n <= 5; n++)
        {
            Assert.Equal(0, loader.loadData(n, 99));
            Assert.Equal(n, loader.faceValues.Length);
        }
    }
}
