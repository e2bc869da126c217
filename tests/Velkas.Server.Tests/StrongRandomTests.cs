/*
 * Samples StrongRandom many times and checks what can be seen from outside: bounds, an even spread
 * over six values, and separate instances that do not repeat each other.
 */
namespace Velkas.Server.Tests;

public sealed class StrongRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 6)]
    [InlineData(0, 144)]
    [InlineData(-3, 4)]
    [InlineData(0, 1 << 20)]
    public void Draws_stay_in_their_range(int min, int max)
    {
        var r = new StrongRandom();
        for (int i = 0; i < 5000; i++)
        {
            // The upper bound is exclusive, so the row (0, 1) allows only 0 and the row (-3, 4)
            // allows -3 to 3.
            Assert.InRange(r.Next(min, max), min, max - 1);
            if (min == 0) Assert.InRange(r.Next(max), 0, Math.Max(0, max - 1));
            // This limit is the largest double below 1.0, so a draw of exactly 1.0 fails.
            Assert.InRange(r.NextDouble(), 0.0, 0.9999999999999999);
        }
    }

    [Fact]
    public void Every_face_comes_up_about_as_often()
    {
        var r = new StrongRandom();
        var counts = new int[6];
        const int DRAWS = 60_000;
        for (int i = 0; i < DRAWS; i++) counts[r.Next(6)]++;
        // each face expects 10,000 draws; 600 is more than six standard deviations
        Assert.All(counts, c => Assert.InRange(c, DRAWS / 6 - 600, DRAWS / 6 + 600));
    }

    [Fact]
    public void Two_generators_draw_different_sequences()
    {
        var a = new StrongRandom();
        var b = new StrongRandom();
        Assert.NotEqual(Enumerable.Range(0, 64).Select(_ => a.Next()), Enumerable.Range(0, 64).Select(_ => b.Next()));
    }
}
