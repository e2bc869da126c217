namespace Velkas.Net;

/// <summary>One lottery ticket of the player, or one drawn lottery result.</summary>
public sealed class DrelRuvorudiTicketNumber
{
    public uint ticket;

    /// <summary>How long ago, in seconds, the ticket was bought or drawn.</summary>
    public uint seconds_ago;

    /// <summary>For results, the text sent with the result; empty for the player's own tickets.</summary>
    public string extra = "";
}
