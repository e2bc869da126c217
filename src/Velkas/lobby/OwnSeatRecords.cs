using Velkas.App;
using Velkas.Net;

namespace Velkas.Lobby;

/// <summary>
/// The records about the own seat that the waiting room and the table map both keep for the table to come: a record
/// about another seat is not the player's and is dropped.
/// </summary>
public static class OwnSeatRecords
{
    private static bool ownSeat(byte slot) => DataLoader.player.online.group is { } room && room.playerSlot == slot;

    public static void keepWildDice(IDrelServerPackage pack)
    {
        if (pack is DrelWildDiceDTO dice && ownSeat(dice.slot)) DataLoader.player.online.group_wild_dice = dice;
    }

    public static void keepWildDiceHoldCounters(IDrelServerPackage pack)
    {
        if (pack is DrelWildDiceHoldCountersDTO counters && ownSeat(counters.slot)) DataLoader.player.online.group_wild_dice_coutners = counters;
    }

    public static void keepTicketsWon(IDrelServerPackage pack)
    {
        if (pack is DrelTicketsWonInGameDTO tickets && ownSeat(tickets.slot)) DataLoader.player.online.group_tickets_won = tickets;
    }
}
