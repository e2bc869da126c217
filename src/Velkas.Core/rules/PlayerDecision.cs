namespace Velkas.Rules;

/// <summary>One decision of a player as the match flow shows it: a bid, or a challenge (possibly an exact call).</summary>
public class PlayerDecision
{
    /// <summary>Set by the flow once the decision has been animated.</summary>
    public bool seen;
    public bool doubt;
    /// <summary>The challenge is an exact call.</summary>
    public bool calza;
    public BTPlayers owner = BTPlayers.InvalidPlayer;
    /// <summary>The bid; the match model stores the round's own bid object here, and none for a challenge.</summary>
    public PlayerBid? bid = new(1, DieFace.TWO);

    public override string ToString() =>
        doubt ? "DOUBT! (" + owner + ")" : bid?.ToString() ?? string.Empty;
}
