namespace Velkas.Rules;

/// <summary>
/// The lottery: six-digit numbers bought for diamonds (or with a ticket won at the waiting room's dice), a draw on the
/// server's schedule. The winning number is the lowest one that exactly one player bought; its buyer wins the pot, which
/// otherwise carries over to the next draw.
/// </summary>
public static class LotteryRules
{
    public const uint MIN_TICKET = 1, MAX_TICKET = 999_999;

    /// <summary>A ticket's price in diamonds.</summary>
    public const long TICKET_PRICE = 100;

    /// <summary>Tickets one player may hold in one draw.</summary>
    public const int MAX_TICKETS_PER_DRAW = 10;

    /// <summary>Coins each ticket sold adds to the pot.</summary>
    public const long POT_PER_TICKET = 10_000;

    /// <summary>The pot paid is never below this.</summary>
    public const long POT_FLOOR = 1_000_000;

    /// <summary>The answers to a purchase.</summary>
    public const byte BOUGHT = 0, BAD_PLAYER = 1, BAD_NUMBER = 2, MAX_TICKETS = 3, ALREADY_BOUGHT = 4, NOT_ENOUGH_GEMS = 254, SERVER_ERROR = 255;

    public static bool isValidTicket(uint number) => number is >= MIN_TICKET and <= MAX_TICKET;

    /// <summary>The prize of a draw whose pot gathered <paramref name="accumulated"/>.</summary>
    public static long prize(long accumulated) => Math.Max(POT_FLOOR, accumulated);

    /// <summary>The winning number of a draw: the lowest bought by exactly one player; 0 when every number was shared.</summary>
    public static uint winningNumber(IEnumerable<(string player, uint ticket)> tickets)
    {
        ArgumentNullException.ThrowIfNull(tickets);
        return tickets.GroupBy(t => t.ticket).Where(g => g.Select(t => t.player).Distinct(StringComparer.Ordinal).Count() == 1)
            .Select(g => g.Key).DefaultIfEmpty(0u).Min();
    }
}
