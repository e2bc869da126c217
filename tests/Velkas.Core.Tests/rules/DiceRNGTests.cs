/*
 * Checks the dice generator in both its forms: the static calls that go to a process-wide source,
 * and separately built sources with a generator and pile of their own. The tests seed the static
 * source, draw, and then read the pile through PileSnapshot to see what the draws did to it.
 * Seeding restarts the number sequence and lays the pile out afresh, so a test that compares exact
 * draws must call setSeed first. The last test enters a source with use, which redirects the
 * static calls of one thread until the scope is disposed.
 */
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

// the generator and its pile are process-wide: these tests run alone
[CollectionDefinition(nameof(DiceRNGCollection), DisableParallelization = true)]
public class DiceRNGCollection;

[Collection(nameof(DiceRNGCollection))]
public class DiceRNGTests
{
    /// <summary>
    /// Indexes the counters by face, so a pile entry above 5 throws here instead of being
    /// miscounted.
    /// </summary>
    private static int[] FaceCounts(byte[] pile)
    {
        var counts = new int[6];
        foreach (var f in pile) counts[f]++;
        return counts;
    }

    [Fact]
    public void Pile_keeps_144_faces_in_range_after_many_draws()
    {
        DiceRNG.setSeed(7);
        // Seeding alone fills the pile; no draw is needed before the first snapshot.
        Assert.Equal(DiceRNG.PILE_SIZE, DiceRNG.PileSnapshot().Length);
        for (int i = 0; i < 5000; i++)
        {
            var face = DiceRNG.randomDie();
            Assert.InRange(face, (byte)0, (byte)5);
        }
        var pile = DiceRNG.PileSnapshot();
        Assert.Equal(144, pile.Length);
        Assert.All(pile, f => Assert.InRange(f, (byte)0, (byte)5));
    }

    [Fact]
    public void A_draw_turns_the_first_five_entries_of_its_face_into_the_other_faces()
    {
        DiceRNG.setSeed(11);
        var fresh = DiceRNG.PileSnapshot();
        // The fresh layout repeats 0 to 5, so face f sits at f, f + 6, f + 12 and so on. The index
        // arithmetic below depends on that.
        Assert.Equal(Enumerable.Range(0, 144).Select(i => (byte)(i % 6)), fresh);

        var f = DiceRNG.randomDie();

        var pile = DiceRNG.PileSnapshot();
        // With f = 2, entries 2, 8, 14, 20 and 26 become 3, 4, 5, 0 and 1: the drawn face gives up
        // one place to each of the other five.
        for (int k = 0; k < 5; k++) Assert.Equal((f + k + 1) % 6, pile[f + 6 * k]);
        // Checks the rest of the pile: entries of other faces, and entries of f beyond the fifth
        // one at f + 24, keep their fresh value.
        for (int i = 0; i < 144; i++)
            if (i % 6 != f || i > f + 24) Assert.Equal(fresh[i], pile[i]);
        // A fresh pile holds 144 / 6 = 24 of each face. The drawn face loses five, leaving 19, and
        // the others gain one, making 25.
        var counts = FaceCounts(pile);
        for (int face = 0; face < 6; face++) Assert.Equal(face == f ? 19 : 25, counts[face]);
    }

    [Fact]
    public void Same_seed_repeats_the_draws()
    {
        static (byte[] dice, int[] ints, double[] doubles) Run()
        {
            // Must be inside Run: the second run has to start from the fresh pile as well as from
            // the same number sequence.
            DiceRNG.setSeed(1234);
            // ToArray makes the draws happen here, in this order. A lazy sequence would draw only
            // when compared, after both seedings.
            var dice = Enumerable.Range(0, 500).Select(_ => DiceRNG.randomDie()).ToArray();
            var ints = Enumerable.Range(0, 50).Select(_ => DiceRNG.randomRange(0, 100)).ToArray();
            var doubles = Enumerable.Range(0, 50).Select(_ => DiceRNG.NextDouble()).ToArray();
            return (dice, ints, doubles);
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first.dice, second.dice);
        Assert.Equal(first.ints, second.ints);
        Assert.Equal(first.doubles, second.doubles);
        // Guards against a run that repeats only because the generator is stuck on a few faces.
        Assert.Equal(6, first.dice.Distinct().Count());
    }

    [Fact]
    public void Ranges_hold_their_bounds()
    {
        DiceRNG.setSeed(5);
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound of the integer forms is exclusive, so a limit of 1 leaves 0 as the
            // sole result.
            Assert.Equal(0, DiceRNG.randomInt(1));
            Assert.InRange(DiceRNG.randomRange(0, 100), 0, 99);
            Assert.InRange(DiceRNG.randomInt(6), 0, 5);
            Assert.InRange(DiceRNG.randomRange(2.0f, 4.0f), 2.0f, 4.0f);
        }
        // Empty ranges are allowed and give their lower bound instead of throwing.
        Assert.Equal(0, DiceRNG.randomInt(0));
        Assert.Equal(3, DiceRNG.randomRange(3, 3));
        Assert.Equal(2.5f, DiceRNG.randomRange(2.5f, 2.5f));
    }

    [Fact]
    public void Draws_from_many_threads_keep_the_pile_whole()
    {
        DiceRNG.setSeed(99);
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 2000; i++) DiceRNG.randomDie();
        });
        var pile = DiceRNG.PileSnapshot();
        Assert.Equal(144, pile.Length);
        // Holds only if no entry is out of range, as FaceCounts would throw on one before the sum
        // is taken.
        Assert.Equal(144, FaceCounts(pile).Sum());
        Assert.All(pile, f => Assert.InRange(f, (byte)0, (byte)5));
    }

    [Fact]
    public void Random_die_of_a_hand_is_a_real_face()
    {
        for (int i = 0; i < 200; i++) Assert.InRange(Dice.GetAtRandom(), DieFace.ONE, DieFace.SIX);
    }

    [Fact]
    public void A_source_of_its_own_draws_through_its_own_pile_as_the_shared_one_does()
    {
        DiceRNG.setSeed(21);
        var shared = Enumerable.Range(0, 300).Select(_ => DiceRNG.randomDie()).ToArray();
        var sharedPile = DiceRNG.PileSnapshot();

        var own = new DiceRNG(new Random(21));
        // A constructed source starts with no pile and fills it on its first draw, unlike the
        // shared one, which setSeed fills.
        Assert.Empty(own.pileSnapshot());
        var ownDraws = Enumerable.Range(0, 300).Select(_ => own.drawDie()).ToArray();

        // same generator, same pile rule: the same faces, and the shared pile is untouched by the other source
        Assert.Equal(shared, ownDraws);
        Assert.Equal(sharedPile, own.pileSnapshot());
        Assert.Equal(sharedPile, DiceRNG.PileSnapshot());
        Assert.Equal(DiceRNG.PILE_SIZE, own.pileSnapshot().Length);
    }

    [Fact]
    public void Sources_of_their_own_share_no_pile()
    {
        var a = new DiceRNG(new Random(1));
        // Same seed as the other source on purpose: only the pile can tell them apart, and it must
        // still be empty after 50 draws elsewhere.
        var b = new DiceRNG(new Random(1));
        for (int i = 0; i < 50; i++) a.drawDie();
        Assert.Empty(b.pileSnapshot());
        Assert.Equal(0, a.drawInt(1));
        Assert.InRange(a.drawFace(), DieFace.ONE, DieFace.SIX);
    }

    [Fact]
    public void A_thread_that_entered_a_source_draws_from_it_until_it_leaves_while_other_threads_keep_the_shared_one()
    {
        DiceRNG.setSeed(5);
        var expectedShared = Enumerable.Range(0, 40).Select(_ => DiceRNG.randomDie()).ToArray();
        // Records what a source seeded with 9 yields, for comparison with the draws made inside
        // the scope.
        var twin = new DiceRNG(new Random(9));
        var ownFaces = Enumerable.Range(0, 40).Select(_ => twin.drawDie()).ToArray();

        // Puts the shared source back to where expectedShared began, so the other thread should
        // reproduce it.
        DiceRNG.setSeed(5);
        var entered = new DiceRNG(new Random(9));
        byte[] inScope, otherThread = [];
        using (DiceRNG.use(entered))
        {
            Assert.Same(entered, DiceRNG.current);
            // Started while the scope is open, yet it must draw from the shared source. Scope
            // state kept in an AsyncLocal would flow into this new thread and break the check.
            var other = new Thread(() => otherThread = Enumerable.Range(0, 40).Select(_ => DiceRNG.randomDie()).ToArray());
            other.Start();
            other.Join();
            inScope = Enumerable.Range(0, 40).Select(_ => DiceRNG.randomDie()).ToArray();
        }

        Assert.Equal(ownFaces, inScope);
        Assert.Equal(expectedShared, otherThread);
        // Disposing the scope brings the shared instance back for this thread.
        Assert.Same(DiceRNG.instance, DiceRNG.current);
    }
}
