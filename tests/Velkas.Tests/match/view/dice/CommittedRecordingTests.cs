/*
 * Checks the committed dice recordings, 100 for each hand size from one to five, against what
 * playback relies on. Each theory gets its recordings through Read, which fails the test when the
 * reader returns a code other than 0. Records lie frame by frame with one record per die, so die d
 * of frame f is record d + dice × f, and the tests index by that rule. One theory looks at the end
 * poses, one at the whole path, and one at the length and the fall.
 */
using System.Numerics;
using Velkas.DiceRolls;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Tests.Match.View;

public sealed class CommittedRecordingTests
{
    private const float FLAT_DEGREES = 1f;

    public static TheoryData<int> HandSizes() => new() { 1, 2, 3, 4, 5 };

    private static DiceRecording Read(int dice, int k)
    {
        var bytes = File.ReadAllBytes(RecordingFiles.CommittedPath(dice, k));
        Assert.Equal(0, DiceRecording.Read(bytes, dice, out var recording));
        return recording!;
    }

    [Theory]
    [MemberData(nameof(HandSizes))]
    public void Every_recording_ends_with_each_die_flat_on_the_table_showing_the_corrected_face(int dice)
    {
        for (int k = 0; k < 100; k++)
        {
            var recording = Read(dice, k);
            Assert.True(recording.totalRecords % dice == 0, $"{dice}/{k}: whole frames");
            // First record of the last frame: five dice over 120 frames make 600 records, so last
            // is 595 and die 3 ends at record 598.
            int last = recording.totalRecords - dice;
            for (int d = 0; d < dice; d++)
            {
                var end = recording.frames[last + d];
                int recorded = recording.faceValues[d];
                Assert.True(recorded == DieOrientation.FaceUp(end.quaternion), $"{dice}/{k} die {d}: stored end face");
                Assert.True(DieOrientation.TiltDegrees(end.quaternion) < FLAT_DEGREES, $"{dice}/{k} die {d}: lies flat");
                Assert.True(MathF.Abs(end.position.Y - DiceRollStage.RESTING_HEIGHT) < 0.02f, $"{dice}/{k} die {d}: on the table");
                var flat = new Vector2(end.position.X - DiceRollStage.LANDING_CENTRE.X, end.position.Z - DiceRollStage.LANDING_CENTRE.Z);
                Assert.True(flat.Length() < DiceRollStage.LANDING_RADIUS, $"{dice}/{k} die {d}: inside the landing disc");
                // A recording is played for whatever hand is dealt, so the correction has to bring
                // each of the six faces up from the recorded end face without tilting the die.
                for (var dealt = DieFace.ONE; dealt <= DieFace.SIX; dealt++)
                {
                    var shown = DiceAnimation.correctedRotation(end.quaternion, recorded, dealt);
                    Assert.True(Dice.dieFaceToNum(dealt) == DieOrientation.FaceUp(shown), $"{dice}/{k} die {d} dealt {dealt}");
                    Assert.True(DieOrientation.TiltDegrees(shown) < FLAT_DEGREES, $"{dice}/{k} die {d} dealt {dealt}: flat");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(HandSizes))]
    public void No_die_ever_sinks_into_the_table_or_into_another_die(int dice)
    {
        for (int k = 0; k < 100; k++)
        {
            var recording = Read(dice, k);
            var positions = recording.frames.Select(f => f.position).ToArray();
            var orientations = recording.frames.Select(f => f.quaternion).ToArray();
            // Null means no fault was found. The arrays keep the record order, so the check needs
            // the number of dice to tell frames apart.
            Assert.Null(RollCheck.Fault(dice, positions, orientations));
        }
    }

    [Theory]
    [MemberData(nameof(HandSizes))]
    public void The_dice_fall_from_above_and_land_on_the_table(int dice)
    {
        for (int k = 0; k < 100; k++)
        {
            var recording = Read(dice, k);
            int frames = recording.totalRecords / dice;
            Assert.InRange(frames, 30, 360);
            for (int d = 0; d < dice; d++)
            {
                Assert.True(recording.frames[d].position.Y > 4f, $"{dice}/{k} die {d} starts high");
                // One record below height 2 is enough here; the exact resting height is checked on
                // the last frame by the first theory.
                Assert.Contains(Enumerable.Range(0, frames), f => recording.frames[d + dice * f].position.Y < 2f);
            }
        }
    }
}
