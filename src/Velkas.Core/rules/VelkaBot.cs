namespace Velkas.Rules;

/// <summary>One of the four opponent seats (seat = <see cref="index"/> + 1).</summary>
public class VelkaBot : VelkaPlayer
{
    /// <summary>0..3.</summary>
    public readonly byte index;
    /// <summary>The bid the seat is about to make, written by the match flow before it joins the round.</summary>
    public PlayerBid result = new();

    // working fields of the legacy bot routine
    public float lieFactor = 0.2f;
    public float trustFactor = 0.7f;
    public double doubtChance;
    public DieFace dieLowestCount;
    public DieFace dieCountZero;
    public DieFace dieHighestCount;
    public byte[] diceFacesCount = new byte[6];
    public PlayerBid lastExternalBid = new(1, DieFace.TWO);
    public PlayerBid communityBid = new(1, DieFace.TWO);
    public PlayerBid lastBid = new(1, DieFace.TWO);
    public PlayerBid bidTemp = new(1, DieFace.TWO);
    public int doubt_reason;

    public VelkaBot(byte index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, (byte)3);
        this.index = index;
        dice = new Dice();
    }
}
