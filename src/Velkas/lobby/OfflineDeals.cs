using Velkas.App;
using Velkas.Rules;
using static Velkas.Rules.TableLimits;

namespace Velkas.Lobby;

/// <summary>The dealt faces of an offline table: five seats of five faces, a missing die being INVALID.</summary>
public static class OfflineDeals
{
    public const int DICE = 5;

    /// <summary>Each seat's first <paramref name="counts"/>[seat] dice drawn at random, the rest no die.</summary>
    public static DieFace[][] deal(IReadOnlyList<int> counts)
    {
        var hands = new DieFace[SEATS][];
        for (var s = 0; s < SEATS; s++)
        {
            var n = s < counts.Count ? Math.Clamp(counts[s], 0, DICE) : 0;
            hands[s] = new DieFace[DICE];
            for (var j = 0; j < DICE; j++) hands[s][j] = j < n ? Dice.GetAtRandom() : DieFace.INVALID;
        }
        return hands;
    }

    public static DieFace[][] campaign(LevelData level) => deal(level.total_dice_per_players);

    /// <summary>Seat 0 always plays; seat i (1 to 4) only when bot i − 1 is on.</summary>
    public static DieFace[][] practise(int diceIndex, IReadOnlyList<bool> bots)
    {
        var counts = new int[SEATS];
        counts[0] = diceIndex + 1;
        for (var i = 1; i < SEATS; i++) counts[i] = i - 1 < bots.Count && bots[i - 1] ? diceIndex + 1 : 0;
        return deal(counts);
    }

    /// <summary>Seats below <paramref name="totalPlayers"/> get <paramref name="dicePerPlayer"/> dice.</summary>
    public static DieFace[][] firstSeats(int totalPlayers, int dicePerPlayer)
    {
        var counts = new int[SEATS];
        for (var i = 0; i < SEATS; i++) counts[i] = i < totalPlayers ? dicePerPlayer : 0;
        return deal(counts);
    }

    public static int diceOf(DieFace[] hand) => hand.Count(f => f is >= DieFace.ONE and <= DieFace.SIX);

    /// <summary>
    /// A start seat drawn from 0 to <paramref name="seatsDrawn"/> − 1; a seat without dice passes the turn on to the
    /// next one, at most five times.
    /// </summary>
    public static byte firstTurn(DieFace[][] hands, int seatsDrawn)
    {
        var seat = DiceRNG.randomRange(0, Math.Max(1, seatsDrawn));
        for (var i = 0; i < SEATS && diceOf(hands[seat]) == 0; i++) seat = (seat + 1) % SEATS;
        return (byte)seat;
    }
}
