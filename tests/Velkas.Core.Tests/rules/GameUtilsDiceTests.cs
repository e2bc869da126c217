/*
 * Checks the game rules built on die faces and status bytes: the conversion to die definitions,
 * the packing of a hand into 16 bits, the unlocking of costumes and the grouping of room statuses.
 * The packing puts five faces into three bits each, first die highest, and the tests unpack it
 * again to prove the layout. Costume tests pass the date in, so their results do not depend on the
 * day they run.
 */
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

public class GameUtilsDiceTests
{
    /// <summary>
    /// Values that are not a real face map to RANDOM instead of failing.
    /// </summary>
    [Theory]
    [InlineData(DieFace.ONE, BTDieFaces.One)]
    [InlineData(DieFace.SIX, BTDieFaces.Six)]
    [InlineData(DieFace.INVALID, BTDieFaces.RANDOM)]
    [InlineData(DieFace.HIDDEN, BTDieFaces.RANDOM)]
    [InlineData(DieFace.TOTAL, BTDieFaces.RANDOM)]
    public void Faces_convert_to_die_definitions(DieFace face, BTDieFaces expected)
    {
        Assert.Equal(expected, GameUtils.ConvertDieFaceToBTDieFaces(face));
    }

    [Fact]
    public void First_die_goes_to_the_top_bits()
    {
        var hand = new Dice([DieFace.ONE, DieFace.TWO, DieFace.THREE, DieFace.FOUR, DieFace.FIVE]);
        // Faces count from 0 here, so the hand packs as 000 001 010 011 100, which is 0x029C.
        Assert.Equal(0x029C, GameUtils.get5DiceHandInUShort(hand));
        Assert.Equal(0b101_000_000_000_000, GameUtils.get5DiceHandInUShort([DieFace.SIX, DieFace.ONE, DieFace.ONE, DieFace.ONE, DieFace.ONE]));
    }

    /// <summary>
    /// The second hand shows that INVALID also survives in three bits; the third has a sixth die,
    /// which packing ignores.
    /// </summary>
    public static TheoryData<DieFace[]> Hands => new()
    {
        new[] { DieFace.SIX, DieFace.SIX, DieFace.SIX, DieFace.SIX, DieFace.SIX },
        new[] { DieFace.THREE, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID },
        new[] { DieFace.FIVE, DieFace.ONE, DieFace.FOUR, DieFace.TWO, DieFace.SIX, DieFace.THREE },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void Packed_hand_unpacks_to_the_first_five_faces(DieFace[] hand)
    {
        var packed = GameUtils.get5DiceHandInUShort(hand);
        // The shifts are 12, 9, 6, 3 and 0, and the mask 7 keeps one face.
        var unpacked = Enumerable.Range(0, 5).Select(i => (DieFace)((packed >> (12 - 3 * i)) & 7));
        Assert.Equal(hand.Take(5), unpacked);
        // Five faces of three bits use 15 bits, so the top bit stays clear.
        Assert.True(packed < 1 << 15);
    }

    [Fact]
    public void Packing_a_short_hand_is_refused()
    {
        // A hand of fewer than five dice is not padded; the caller has to supply five places.
        Assert.Throws<ArgumentException>(() => GameUtils.get5DiceHandInUShort([DieFace.ONE, DieFace.TWO]));
    }

    /// <summary>
    /// Rows sit on either side of a limit where they can: die 33 is refused at 69 games and allowed
    /// at 70. Some dice need no games, while 57 and 255 stay refused however many were played.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(34, 0, true)]
    [InlineData(31, 0, true)]
    [InlineData(56, 0, true)]
    [InlineData(1, 4, false)]
    [InlineData(2, 5, true)]
    [InlineData(8, 9, false)]
    [InlineData(9, 20, true)]
    [InlineData(23, 29, false)]
    [InlineData(30, 50, true)]
    [InlineData(33, 69, false)]
    [InlineData(33, 70, true)]
    [InlineData(43, 90, true)]
    [InlineData(47, 99, false)]
    [InlineData(48, 119, false)]
    [InlineData(55, 120, true)]
    [InlineData(57, 100000, false)]
    [InlineData(255, 100000, false)]
    public void Costume_unlocks_with_completed_games(byte die, int games, bool expected)
    {
        Assert.Equal(expected, GameUtils.canBeEquip(die, games, new DateTime(2026, 6, 15)));
    }

    /// <summary>
    /// The window runs from 29 October to 1 November, both included, and so crosses a month's end.
    /// </summary>
    [Theory]
    [InlineData(10, 28, false)]
    [InlineData(10, 29, true)]
    [InlineData(10, 31, true)]
    [InlineData(11, 1, true)]
    [InlineData(11, 2, false)]
    public void Halloween_costume_only_around_halloween(int month, int day, bool expected)
    {
        Assert.Equal(expected, GameUtils.canBeEquip(49, 500, new DateTime(2026, month, day)));
        // Same answer with no games as with 500: for this die the date alone decides.
        Assert.Equal(expected, GameUtils.canBeEquip(49, 0, new DateTime(2026, month, day)));
    }

    /// <summary>
    /// The groups are not exclusive: 8 is both running and rolling. Nor do they cover every byte,
    /// as 6 and 200 belong to none, so a status that is not running cannot be taken as finished.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, true, false)]
    [InlineData(1, false, false, false, true, false)]
    [InlineData(2, true, false, false, false, false)]
    [InlineData(3, false, true, false, false, false)]
    [InlineData(4, true, false, false, false, false)]
    [InlineData(5, false, false, true, false, false)]
    [InlineData(6, false, false, false, false, false)]
    [InlineData(7, false, true, false, false, false)]
    [InlineData(8, true, false, false, false, true)]
    [InlineData(9, true, false, false, false, false)]
    [InlineData(200, false, false, false, false, false)]
    public void Room_status_tests(byte status, bool running, bool finished, bool starting, bool waiting, bool rolling)
    {
        Assert.Equal(running, GameUtils.isGameRunning(status));
        Assert.Equal(finished, GameUtils.isGameFinished(status));
        Assert.Equal(starting, GameUtils.isGameStarting(status));
        Assert.Equal(waiting, GameUtils.isGameWaitingToStart(status));
        Assert.Equal(rolling, GameUtils.isGameRollingDice(status));
    }
}
