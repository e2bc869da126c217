namespace Velkas.Rules;

/// <summary>
/// A source of chance, safe to call from any thread. Every rolled die is drawn through a pile of 144 faces in
/// which a face that has just come up is thinned out, so streaks of the same face are rarer than with independent
/// dice while every face stays possible. The static members draw from the process-wide <see cref="instance"/>,
/// or from the source a thread entered with <see cref="use"/>; a host that runs tables side by side gives each its
/// own source, so their draws share no lock and no pile.
/// </summary>
public sealed class DiceRNG
{
    public const int PILE_SIZE = 144;
    private const int FACES = 6;
    private const int REPLACED_PER_DRAW = 5;

    public static readonly DiceRNG instance = new();

    [ThreadStatic] private static DiceRNG? entered;

    /// <summary>The source the static members draw from on this thread.</summary>
    public static DiceRNG current => entered ?? instance;

    /// <summary>
    /// Until the returned scope is disposed, the static members draw from <paramref name="source"/> on this thread
    /// (one simulated game per thread, each with its own source).
    /// </summary>
    public static Scope use(DiceRNG source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var previous = entered;
        entered = source;
        return new Scope(previous);
    }

    /// <summary>Restores the source a thread drew from before <see cref="use"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly DiceRNG? previous;

        internal Scope(DiceRNG? previous) => this.previous = previous;

        public void Dispose() => entered = previous;
    }

    // A lock object of its own: setSeed replaces the generator, so locking the generator itself would
    // let a draw on the new generator overlap the refill. Monitor is re-entrant, which the nested draws need.
    private readonly object _sync = new();
    private Random rng = new();
    private readonly List<byte> _pile = new(PILE_SIZE);

    private DiceRNG()
    {
    }

    /// <summary>A source of its own drawing from <paramref name="generator"/>, with a fresh pile.</summary>
    public DiceRNG(Random generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        rng = generator;
    }

    /// <summary>One face value 0..5 (<see cref="DieFace.ONE"/>..<see cref="DieFace.SIX"/>), drawn through the pile.</summary>
    public static byte randomDie() => current.drawDie();

    /// <summary><see cref="randomDie"/> from this source.</summary>
    public byte drawDie()
    {
        lock (_sync)
        {
            var pile = _pile;
            if (pile.Count == 0) FillPile(pile);
            byte face = pile[drawInt(PILE_SIZE)];
            int replaced = 0;
            for (int i = 0; i < pile.Count && replaced < REPLACED_PER_DRAW; i++)
            {
                if (pile[i] != face) continue;
                replaced++;
                pile[i] = (byte)((face + replaced) % FACES);
            }
            return face;
        }
    }

    /// <summary><see cref="NextDouble"/> as a float (a value just below 1 may round to 1).</summary>
    public static float random() => (float)NextDouble();

    /// <summary>A number in [0, 1).</summary>
    public static double NextDouble()
    {
        var self = current;
        lock (self._sync) return self.rng.NextDouble();
    }

    /// <summary>Uniform in [0, <paramref name="maxLessThanValue"/>); 0 when it is 1 or less.</summary>
    public static int randomInt(int maxLessThanValue) => current.drawInt(maxLessThanValue);

    /// <summary><see cref="randomInt"/> from this source.</summary>
    public int drawInt(int maxLessThanValue)
    {
        if (maxLessThanValue <= 1) return 0;
        lock (_sync) return rng.Next(maxLessThanValue);
    }

    /// <summary><see cref="randomDie"/> from this source, as a face.</summary>
    public DieFace drawFace() => (DieFace)drawDie();

    /// <summary>Uniform in [min, max); min when max is not above min.</summary>
    public static int randomRange(int minEqualOrHigherValue, int maxLessThanValue)
    {
        if (maxLessThanValue <= minEqualOrHigherValue) return minEqualOrHigherValue;
        var self = current;
        lock (self._sync) return self.rng.Next(minEqualOrHigherValue, maxLessThanValue);
    }

    /// <summary>(max − min) × <see cref="random"/> + min.</summary>
    public static float randomRange(float minEqualOrHigherValue, float maxLessThanValue)
    {
        lock (current._sync) return (maxLessThanValue - minEqualOrHigherValue) * random() + minEqualOrHigherValue;
    }

    /// <summary>
    /// Replaces the generator by one seeded with <paramref name="seed"/> (clock-seeded when negative) and
    /// starts a fresh pile: with a fixed seed the draws repeat.
    /// </summary>
    public static void setSeed(int seed)
    {
        var self = instance;
        lock (self._sync)
        {
            self.rng = seed < 0 ? new Random() : new Random(seed);
            self._pile.Clear();
            FillPile(self._pile);
        }
    }

    /// <summary>A copy of the pile, empty before the first draw.</summary>
    internal static byte[] PileSnapshot() => instance.pileSnapshot();

    internal byte[] pileSnapshot()
    {
        lock (_sync) return [.. _pile];
    }

    private static void FillPile(List<byte> pile)
    {
        for (int i = 0; i < PILE_SIZE; i++) pile.Add((byte)(i % FACES));
    }
}
