namespace Velkas.Rules;

/// <summary>
/// One bid: an amount of dice showing a face. Shared by reference and changed in place.
/// Amount 0 stands for no bid (a challenge) in lists that mix bids and challenges.
/// </summary>
/// <remarks>
/// Bids are ordered by value (the amount, doubled on <see cref="DieFace.ONE"/>), then by face with
/// <see cref="DieFace.ONE"/> lowest. Equality looks at amount and face only, never at the owner.
/// </remarks>
public class PlayerBid
{
    public byte amount;
    public DieFace die = DieFace.INVALID;
    public BTPlayers owner = BTPlayers.InvalidPlayer;

    public PlayerBid()
    {
    }

    public PlayerBid(byte amount, DieFace die, BTPlayers owner = BTPlayers.InvalidPlayer)
    {
        this.amount = amount;
        this.die = die;
        this.owner = owner;
    }

    /// <summary>The lowest bid there is, one <see cref="DieFace.TWO"/>: a fresh object on every read.</summary>
    public static PlayerBid Lowest => new(1, DieFace.TWO);

    /// <summary>The amount, doubled on ones.</summary>
    internal int Value => die == DieFace.ONE ? amount * 2 : amount;

    // ONE ranks lowest, then TWO..SIX: exactly the face values
    private int FaceRank => (int)die;

    public static bool operator >(PlayerBid a, PlayerBid b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        int va = a.Value, vb = b.Value;
        return va > vb || (va == vb && a.FaceRank > b.FaceRank);
    }

    public static bool operator <(PlayerBid a, PlayerBid b) => b > a;

    /// <summary>Compares values only; the face is ignored.</summary>
    public static bool operator <=(PlayerBid a, PlayerBid b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Value <= b.Value;
    }

    /// <summary>Compares values only; the face is ignored.</summary>
    public static bool operator >=(PlayerBid a, PlayerBid b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Value >= b.Value;
    }

    public static bool operator ==(PlayerBid? a, PlayerBid? b)
    {
        if (a is null || b is null) return a is null && b is null;
        return a.amount == b.amount && a.die == b.die;
    }

    public static bool operator !=(PlayerBid? a, PlayerBid? b) => !(a == b);

    public override bool Equals(object? obj) => obj is PlayerBid other && this == other;

    public override int GetHashCode() => amount * (int)die;

    public void reset()
    {
        amount = 0;
        die = DieFace.INVALID;
        owner = BTPlayers.InvalidPlayer;
    }

    public void copyFrom(PlayerBid b)
    {
        amount = b.amount;
        die = b.die;
        owner = b.owner;
    }

    /// <summary>Writes amount and face into <paramref name="output"/>; its owner stays.</summary>
    public void copyTo(ref PlayerBid output)
    {
        output ??= new PlayerBid();
        output.amount = amount;
        output.die = die;
    }

    /// <summary>Lowers the amount by one for each die of the hand that shows the bid's face or a one.</summary>
    public void substract(Dice dice)
    {
        foreach (var d in dice)
        {
            if (amount == 0) return;
            if (d == die || d == DieFace.ONE) amount--;
        }
    }

    public void substractAmount(byte n) => amount = n >= amount ? (byte)0 : (byte)(amount - n);

    public override string ToString()
    {
        var text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + ToStringOnlyFace();
        return owner == BTPlayers.InvalidPlayer ? text : text + " (" + owner + ")";
    }

    public string ToStringOnlyFace()
    {
        if (die == DieFace.INVALID || amount == 0) return "DOUBT";
        var face = Dice.dieFaceToString(die);
        if (amount < 2) return face;
        return die == DieFace.SIX ? face + "es" : face + "s";
    }
}
