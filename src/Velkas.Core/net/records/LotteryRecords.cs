namespace Velkas.Net;

/// <summary>BUY_RUVORUDI_TICKET: the outcome of buying a lottery ticket.</summary>
public sealed class DrelBuyRuvorudiTicketDTO : DrelServerPackageBaseDTO
{
    public byte result;
    public uint ticket;

    public DrelBuyRuvorudiTicketDTO(RequestByteAndUint r) : base(r)
    {
        result = r.byteValue;
        ticket = r.uintValue;
    }
}

/// <summary>GET_RUVORUDI_ACCUMULATED: tickets sold, seconds to the draw, the pot.</summary>
public sealed class DrelRuvorudiAccumulatedDTO : DrelServerPackageBaseDTO
{
    public ushort tickets;
    public ushort seconds;
    public uint accumulated;

    public DrelRuvorudiAccumulatedDTO(RequestShortShortAndUint r) : base(r)
    {
        tickets = r.shortValue1;
        seconds = r.shortValue2;
        accumulated = r.uintValue;
    }
}

/// <summary>WON_RUVORUDI_ACCUMULATED: the player's winning ticket and prize.</summary>
public sealed class DrelWonRuvorudiDrawDTO : DrelServerPackageBaseDTO
{
    public uint ticket;
    public uint prize;

    public DrelWonRuvorudiDrawDTO(RequestUintUint r) : base(r)
    {
        ticket = r.uintValue1;
        prize = r.uintValue2;
    }
}
