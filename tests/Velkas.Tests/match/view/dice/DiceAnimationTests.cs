/*
 * Plays recordings through DiceAnimation onto fake dice and checks faces, poses, sounds and the
 * end of the roll. A test writes a recording with Put, gets an animation from Roller, calls start
 * with the dealt hand, the dice and the recording number, and then calls execute once per frame
 * until it returns true. The fakes keep the last values they were given, and the names of played
 * sounds collect in a list shared by the test's helpers. Calling resetAnimation plays the prepared
 * roll again without another start.
 */
using System.Numerics;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.App;

namespace Velkas.Tests.Match.View;

/// <summary>
/// Stands in for a die on the table and remembers the last face and pose it was given, so a test
/// can read them after the roll.
/// </summary>
internal sealed class FakeDie : IRolledDie
{
    /// <summary>
    /// INVALID here and null in shownHidden mean that showForRoll has not been called, which is how
    /// a test sees that nothing was painted.
    /// </summary>
    public DieFace shownFace = DieFace.INVALID;
    public bool? shownHidden;
    /// <summary>
    /// Counts the calls of place, since the pose fields keep only the last one and cannot show how
    /// many frames reached the die.
    /// </summary>
    public int placements;
    public Vector3 position;
    public Quaternion rotation;

    public void showForRoll(DieFace face, bool hidden)
    {
        shownFace = face;
        shownHidden = hidden;
    }

    public void place(Vector3 position, Quaternion rotation)
    {
        placements++;
        this.position = position;
        this.rotation = rotation;
    }
}

[Collection(AppDataCollection.Name)]
public sealed class DiceAnimationTests : AppDataFolder
{
    private readonly string assets;
    private readonly List<string> sounds = [];

    public DiceAnimationTests()
    {
        assets = UseOwnAssets();
    }

    private void Put(int dice, int k, byte[] bytes)
    {
        var folder = Path.Combine(assets, "dice", dice.ToString());
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, k + ".bytes"), bytes);
    }

    /// <summary>
    /// Sounds go into the list instead of being played, and each execute takes exactly one frame
    /// time, so the number of calls does not depend on the machine.
    /// </summary>
    private DiceAnimation Roller(bool spectator = false)
    {
        var roller = new DiceAnimation { playSound = sounds.Add, isSpectator = () => spectator };
        roller.loader.frameTime = () => DiceAnimationLoader.FRAME_SECONDS;
        return roller;
    }

    /// <summary>
    /// Returns how many calls of execute left the roll running; the call that ends it is not
    /// counted. The limit turns a roll that never ends into a failed test instead of a hanging one.
    /// </summary>
    private static int PlayToEnd(DiceAnimation roller)
    {
        int frames = 0;
        while (!roller.execute())
            if (++frames > 10_000) throw new InvalidOperationException("the roll never ends");
        return frames;
    }

    [Fact]
    public void A_die_recorded_ending_on_two_rests_showing_the_dealt_five()
    {
        // The recorded end face, 2, differs from the dealt 5, so the die can only pass if its
        // rotation is corrected. The position has to stay the recorded one.
        Put(1, 0, RecordingFiles.Falling(frames: 80, landingFrame: 20, restingFace: 2));
        var die = new FakeDie();
        var roller = Roller();

        roller.start(new Dice([DieFace.FIVE]), [die], 0);
        PlayToEnd(roller);

        Assert.Equal(5, DieOrientation.FaceUp(die.rotation));
        Assert.True(DieOrientation.TiltDegrees(die.rotation) < 0.01f);
        Assert.Equal(new Vector3(0, 0.5f, 3), die.position);
    }

    [Fact]
    public void Start_paints_each_die_with_its_dealt_face_blank_for_a_spectator()
    {
        Put(2, 3, RecordingFiles.Numbered(2, 10));
        var dice = new[] { new FakeDie(), new FakeDie() };

        // A spectator's die is still given its real face; the hidden flag alone says that it is to
        // be drawn blank.
        Roller(spectator: true).start(new Dice([DieFace.THREE, DieFace.SIX]), dice, 3);

        Assert.Equal(DieFace.THREE, dice[0].shownFace);
        Assert.Equal(DieFace.SIX, dice[1].shownFace);
        Assert.True(dice[0].shownHidden);
        Assert.True(dice[1].shownHidden);
    }

    [Fact]
    public void The_landing_sound_plays_once_per_die_and_the_closing_roll_once_when_much_is_left()
    {
        // below height 2 from frame 14 on, 286 records left: the closing roll is armed and plays when 100 remain
        Put(1, 0, RecordingFiles.Falling(frames: 300, landingFrame: 20, restingFace: 4));
        var roller = Roller();
        roller.start(new Dice([DieFace.ONE]), [new FakeDie()], 0);

        PlayToEnd(roller);
        roller.resetAnimation();
        // False shows that the rewound roll is running again; the list below must still hold just
        // the two sounds.
        Assert.False(roller.execute());

        Assert.Equal([DiceAnimation.SOUND_LAND, DiceAnimation.SOUND_ROLL], sounds);
    }

    [Fact]
    public void No_closing_roll_when_fewer_than_170_records_remain_after_the_last_landing()
    {
        // below height 2 from frame 41 on: 159 records left
        Put(1, 0, RecordingFiles.Falling(frames: 200, landingFrame: 60, restingFace: 4));
        var roller = Roller();
        roller.start(new Dice([DieFace.ONE]), [new FakeDie()], 0);

        PlayToEnd(roller);

        Assert.Equal([DiceAnimation.SOUND_LAND], sounds);
    }

    [Fact]
    public void The_roll_ends_with_the_recording()
    {
        Put(3, 0, RecordingFiles.Numbered(3, 40));
        var dice = new[] { new FakeDie(), new FakeDie(), new FakeDie() };
        var roller = Roller();
        roller.start(new Dice([DieFace.ONE, DieFace.TWO, DieFace.THREE]), dice, 0);

        int frames = PlayToEnd(roller);

        // one frame time per frame over 40 frames of 0.016666 s (the sum may round either side of the length)
        Assert.InRange(frames, 39, 40);
        // Each counted frame placed each die once, so the call that ended the roll placed none.
        Assert.All(dice, d => Assert.Equal(frames, d.placements));
        Assert.Equal(new Vector3(2, 139, 0), dice[2].position);
        // Once over, the roll stays over: a further call returns true again.
        Assert.True(roller.execute());
    }

    [Fact]
    public void More_dice_in_the_hand_than_objects_end_the_roll_at_once()
    {
        Put(2, 0, RecordingFiles.Numbered(2, 40));
        var die = new FakeDie();
        var roller = Roller();
        roller.start(new Dice([DieFace.ONE, DieFace.TWO]), [die], 0);

        // Die 0 is placed before die 1 is found to have no object, hence one placement although
        // the roll ends in the first call.
        Assert.True(roller.execute());
        Assert.Equal(1, die.placements);
    }

    [Fact]
    public void A_roll_that_failed_to_load_paints_nothing_and_ends_at_once()
    {
        // A recording of three dice stored under hand size 2 makes the load fail, since the loader
        // refuses another number of dice.
        Put(2, 0, RecordingFiles.Numbered(3, 40));
        var dice = new[] { new FakeDie(), new FakeDie() };
        var roller = Roller();

        roller.start(new Dice([DieFace.ONE, DieFace.TWO]), dice, 0);

        Assert.Equal(DieFace.INVALID, dice[0].shownFace);
        Assert.True(roller.execute());
        Assert.Equal(0, dice[0].placements);
    }

    [Fact]
    public void Rewinding_plays_the_prepared_roll_again_from_its_first_frame()
    {
        Put(1, 0, RecordingFiles.Numbered(1, 20));
        var die = new FakeDie();
        var roller = Roller();
        roller.start(new Dice([DieFace.ONE]), [die], 0);
        PlayToEnd(roller);

        roller.resetAnimation();
        roller.execute();

        // One call after the rewind gives height 101, not 100, because the time moves on by a
        // frame before the die is placed.
        Assert.Equal(101, die.position.Y, 4);
    }

    [Theory]
    [InlineData(DieFace.INVALID)]
    [InlineData(DieFace.HIDDEN)]
    public void A_die_without_a_real_face_keeps_its_recorded_orientation(DieFace dealt)
    {
        // There is no face to turn up for these values, so the pose has to come back exactly as it
        // went in.
        var pose = DiceAnimationLoader.getDiceFace(3);

        Assert.Equal(pose, DiceAnimation.correctedRotation(pose, 3, dealt));
    }

    [Fact]
    public void Every_committed_roll_played_out_rests_flat_showing_the_dealt_hand()
    {
        Environment.SetEnvironmentVariable("VELKAS_ASSETS_DIR", RecordingFiles.RepositoryAssets());
        Velkas.Engine.IO.AppFiles.Reset();
        for (int n = 1; n <= 5; n++)
            for (int k = 0; k < 100; k++)
            {
                // Varies the hand with the recording: for k = 4 three dice get the values 4, 0 and
                // 2. Over the hundred recordings each die is dealt all six values from 0 to 5.
                var hand = new Dice(Enumerable.Range(0, n).Select(d => (DieFace)((k + 2 * d) % 6)));
                var dice = Enumerable.Range(0, n).Select(_ => new FakeDie()).ToArray();
                var roller = Roller();
                roller.start(hand, dice, k);
                PlayToEnd(roller);
                for (int d = 0; d < n; d++)
                {
                    Assert.True(Dice.dieFaceToNum(hand[d]) == DieOrientation.FaceUp(dice[d].rotation), $"{n}/{k} die {d}");
                    Assert.True(DieOrientation.TiltDegrees(dice[d].rotation) < 1f, $"{n}/{k} die {d} flat");
                    // The centre of a resting die lies about half a unit above the table, so 0.52
                    // leaves a small tolerance.
                    Assert.True(dice[d].position.Y < 0.52f, $"{n}/{k} die {d} on the table");
                }
            }
    }
}
