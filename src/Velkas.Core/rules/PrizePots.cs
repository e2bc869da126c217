namespace Velkas.Rules;

/// <summary>What a table pays by place: two coin pots and five gem pots, from the room mode, buy-in and paying players.</summary>
public readonly record struct PrizePots(int coins1st, int coins2nd, int gems1, int gems2, int gems3, int gems4, int gems5)
{
    // each place's share of the gem pot per paying player and unit of buy-in; every row sums to 180
    private static readonly int[][] Shares =
    [
        [180, 0, 0, 0, 0],
        [120, 60, 0, 0, 0],
        [110, 50, 20, 0, 0],
        [110, 40, 20, 10, 0],
        [105, 40, 20, 10, 5],
    ];

    /// <summary>The share of place <paramref name="place"/> (1 to 5); 0 for a count of paying players outside 1 to 5.</summary>
    public static int share(int payingPlayers, int place) =>
        payingPlayers is >= 1 and <= 5 && place is >= 1 and <= 5 ? Shares[payingPlayers - 1][place - 1] : 0;

    public int gemsSum => gems1 + gems2 + gems3 + gems4 + gems5;

    public int gems(int place) => place switch { 1 => gems1, 2 => gems2, 3 => gems3, 4 => gems4, 5 => gems5, _ => 0 };

    public static PrizePots of(byte mode, ushort buyin, int payingPlayers)
    {
        var d = mode / 10 / 5.0;
        var c1 = roundEven(d * 200);
        var c2 = roundEven(d * 100);
        var f = payingPlayers * buyin;
        int gem(int place) => roundEven(Math.Max(0, d * (share(payingPlayers, place) * f)));
        return new PrizePots(c1 * f, c2 * f, gem(1), gem(2), gem(3), gem(4), gem(5));
    }

    private static int roundEven(double v) => (int)Math.Round(v, MidpointRounding.ToEven);
}
