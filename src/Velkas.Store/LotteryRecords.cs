namespace Velkas.Store;

/// <summary>The coming draw: its number, when it is drawn, the tickets sold and the coins its pot gathered so far.</summary>
public sealed record LotteryState(long Draw, DateTime NextDrawUtc, int TicketsSold, long Accumulated);

/// <summary>One ticket of a draw with its buyer as the results show it.</summary>
public sealed record LotteryTicket(uint Ticket, string PlayerId, string Nickname, string CountryCode, DateTime BoughtUtc);

/// <summary>A finished draw: the winning number (0: none), its winner and the prize paid, and its tickets.</summary>
public sealed record LotteryDraw(long Draw, DateTime DrawnUtc, uint Ticket, string WinnerId, long Prize, IReadOnlyList<LotteryTicket> Tickets);

/// <summary>A prize paid whose winner has not been told yet.</summary>
public sealed record LotteryPrize(long Draw, uint Ticket, long Prize);

public enum LotteryBuyResult
{
    Bought,
    AlreadyBought,
    TooMany,
    NotEnough,
    UnknownPlayer,
}
