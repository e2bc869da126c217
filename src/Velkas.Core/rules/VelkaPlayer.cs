using System.Collections;

namespace Velkas.Rules;

/// <summary>One seat of the match model: the hand, the newest bids and the score.</summary>
public class VelkaPlayer
{
    public const int MAX_BID_HISTORY = 3;

    /// <summary>Set and read by the match flow: the seat's bid display is to be refreshed.</summary>
    public bool refreshSegments;
    public bool doubt;
    /// <summary>The seat's challenge was an exact call.</summary>
    public bool calza;
    public Dice dice = new();
    /// <summary>The newest bids, newest first; the entry objects live as long as the seat.</summary>
    public readonly PlayerBid[] bidsHistory = new PlayerBid[MAX_BID_HISTORY];
    public int score;
    /// <summary>The view's score label; the model never touches it.</summary>
    public object? scoreUI;

    public VelkaPlayer()
    {
        for (int i = 0; i < bidsHistory.Length; i++) bidsHistory[i] = EmptyHistoryEntry();
    }

    /// <summary>One <see cref="DieFace.TWO"/>, used by the legacy bot routine: a fresh object on every read.</summary>
    public static PlayerBid minimum_bid => new(1, DieFace.TWO);

    /// <summary>The number of history entries that hold a bid (0..3).</summary>
    public byte totalHistoryBids()
    {
        byte n = 0;
        foreach (var b in bidsHistory) if (b.die != DieFace.INVALID) n++;
        return n;
    }

    /// <summary>Shifts the history by one (the oldest entry drops out) and copies <paramref name="bid"/> into the newest.</summary>
    public void addToBidHistory(PlayerBid bid)
    {
        for (int i = bidsHistory.Length - 1; i > 0; i--) bidsHistory[i].copyFrom(bidsHistory[i - 1]);
        bidsHistory[0].copyFrom(bid);
    }

    /// <summary>Clears the challenge, the hand and the history (owners stay); the score only when asked.</summary>
    public void reset(bool includingScore)
    {
        doubt = false;
        dice.Clear();
        if (includingScore) score = 0;
        foreach (var b in bidsHistory)
        {
            b.amount = 1;
            b.die = DieFace.INVALID;
        }
    }

    /// <summary>The hand becomes the faces that are not INVALID, in order.</summary>
    public void setDice(DieFace[] faces)
    {
        dice.Clear();
        foreach (var f in faces) if (f != DieFace.INVALID) dice.Add(f);
    }

    /// <summary>Hook of the view: no animation here.</summary>
    public virtual IEnumerator? showScoreUI() => null;

    /// <summary>Hook of the view.</summary>
    public virtual void resetScoreUI()
    {
    }

    private static PlayerBid EmptyHistoryEntry() => new(1, DieFace.INVALID);
}
