namespace Velkas.Rules;

/// <summary>
/// The waiting room's dice game of one seat, as the server plays it: five dice against a budget of rolls. A die
/// that shows one is held for the next rolls, its counter falling by one a roll (5 after the one, then 4 to 1);
/// a roll with all five dice on one wins a lottery ticket and frees every die. More rolls cost coins.
/// </summary>
public sealed class MiniDiceGame
{
    public const int DICE = 5;

    /// <summary>Rolls a seat starts with, and rolls a top-up gives, unless the server is set otherwise.</summary>
    public const byte ROLL_BUDGET = 50;

    /// <summary>The counter of a die that has just shown one.</summary>
    public const byte HOLD = 5;

    /// <summary>More rolls cost the room's buy-in times this, in coins.</summary>
    public const long TOPUP_PRICE_PER_BUYIN = 350;

    public static long topUpPrice(ushort buyin) => buyin * TOPUP_PRICE_PER_BUYIN;

    /// <summary>Rolls the seat starts with and a top-up gives.</summary>
    public byte budget { get; }

    public byte rollsLeft { get; private set; }

    public MiniDiceGame(byte budget = ROLL_BUDGET)
    {
        this.budget = budget == 0 ? ROLL_BUDGET : budget;
        rollsLeft = this.budget;
    }

    /// <summary>Tickets this seat won in the room.</summary>
    public ushort ticketsWon { get; private set; }

    /// <summary>The faces of the last roll; INVALID before the first.</summary>
    public DieFace[] faces { get; } = [DieFace.INVALID, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID];

    public byte[] holds { get; } = new byte[DICE];

    /// <summary>A bought top-up is on its way through the ledger: no second one is charged meanwhile.</summary>
    public bool topUpPending;

    /// <summary>
    /// One roll; false (nothing changes) with no roll left. <paramref name="nextFace"/> gives a face index 0 to 5;
    /// <paramref name="won"/> tells whether the roll won a ticket.
    /// </summary>
    public bool roll(Func<int, int> nextFace, out bool won)
    {
        ArgumentNullException.ThrowIfNull(nextFace);
        won = false;
        if (rollsLeft == 0) return false;
        rollsLeft--;
        for (int i = 0; i < DICE; i++)
        {
            if (holds[i] > 0) holds[i]--;
            if (holds[i] > 0) continue;
            faces[i] = (DieFace)Math.Clamp(nextFace((int)DieFace.TOTAL), 0, (int)DieFace.SIX);
            if (faces[i] == DieFace.ONE) holds[i] = HOLD;
        }
        if (Array.TrueForAll(faces, f => f == DieFace.ONE))
        {
            won = true;
            ticketsWon++;
            Array.Clear(holds);
        }
        return true;
    }

    /// <summary>The rolls a paid top-up gives; only when the budget ran out.</summary>
    public bool topUp()
    {
        topUpPending = false;
        if (rollsLeft != 0) return false;
        rollsLeft = budget;
        return true;
    }

    /// <summary>How many dice show one.</summary>
    public int ones => faces.Count(f => f == DieFace.ONE);
}
