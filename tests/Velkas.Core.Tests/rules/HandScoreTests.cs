/*
 * Checks how a hand is scored from the tables of known hands, or by the sum of its faces if no
 * table holds it. The test swaps the static resource reader for one that builds small tables in
 * memory, loads them and scores three hands. That reader is shared by the whole process, so the
 * class joins a named collection and restores the reader in a finally block.
 */
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

[Collection(nameof(BidChanceCollection))]
public class HandScoreTests
{
    /// <summary>
    /// A table is a run of two-byte keys, one packed hand after another.
    /// </summary>
    private static byte[] Keys(params DieFace[][] hands) =>
        hands.SelectMany(h => BitConverter.GetBytes(GameUtils.get5DiceHandInUShort(h))).ToArray();

    private static readonly DieFace[] FiveTwos = [DieFace.TWO, DieFace.TWO, DieFace.TWO, DieFace.TWO, DieFace.TWO];
    private static readonly DieFace[] FourFours = [DieFace.FOUR, DieFace.FOUR, DieFace.ONE, DieFace.FOUR, DieFace.FOUR];
    private static readonly DieFace[] Mixed = [DieFace.ONE, DieFace.THREE, DieFace.SIX, DieFace.SIX, DieFace.TWO];

    [Fact]
    public void Hands_score_by_the_first_table_that_holds_them_else_by_their_faces()
    {
        var saved = VelkaDiceProbabilities.ResourceReader;
        try
        {
            VelkaDiceProbabilities.ResourceReader = name => name switch
            {
                "dice/5ofkind" => Keys(FiveTwos),
                "dice/4ofkind" => Keys(FourFours, FiveTwos, Mixed), // Mixed holds no four equal faces: skipped
                "dice/3ofkind" => Keys(FiveTwos),
                _ => null,
            };
            VelkaDiceProbabilities.loadHandTables();

            Assert.Equal(50, VelkaDiceProbabilities.getHandScore(FiveTwos));
            // The one in this hand adds nothing: the score is 16, not 17.
            Assert.Equal(16, VelkaDiceProbabilities.getHandScore(FourFours)); // 4 × face number 4
            Assert.Equal(1 + 3 + 6 + 6 + 2, VelkaDiceProbabilities.getHandScore(Mixed));
        }
        finally
        {
            VelkaDiceProbabilities.ResourceReader = saved;
        }
    }
}
