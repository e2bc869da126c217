using Velkas.Rules;
using Velkas.Net;

namespace Velkas.Server;

/// <summary>What a table's seats pay with and its prizes are paid in.</summary>
public enum Currency : byte { Coins, Diamonds }

/// <summary>The kinds of table a buy-in number names, and what each one asks of a player.</summary>
public static class TableKind
{
    public const ushort TOURNAMENT_BUYIN_TABLE = 7;
    public const ushort GEMS_BUYIN_TABLE = 13;
    public const ushort WEEKEND_FIVE_DICE_BUYIN_TABLE = 30;
    public const ushort WEEKEND_BUYIN_TABLE = 90;

    /// <summary>Tournament games a player may play in all.</summary>
    public const int TOURNAMENT_GAMES_LIMIT = 7;

    public static bool isTournament(ushort buyin) =>
        buyin is TOURNAMENT_BUYIN_TABLE or TableRuleSet.TOURNAMENT_BUYIN_TABLE_EXTRA_RULES;

    /// <summary>The tables the lobby opens only while the weekend table is open.</summary>
    public static bool isWeekendOnly(ushort buyin) =>
        buyin is WEEKEND_FIVE_DICE_BUYIN_TABLE or WEEKEND_BUYIN_TABLE or TableRuleSet.MILLIONAIRES_BUYIN_TABLE;
}

/// <summary>
/// A table's prices and prizes: what a seat pays at the start, the pot its players share, and the fee the table
/// keeps (what the seats paid beyond the prizes), so that every coin and diamond paid in is accounted for.
/// </summary>
public static class TablePrice
{
    public const int COINS_PER_DIE = VelkasTable.costToPerDie;
    public const int FEE_PER_BUYIN = 50;

    /// <summary>The diamonds a seat at the gems table pays; its coins are not touched.</summary>
    public const long GEMS_ENTRY_DIAMONDS = 15_000;

    /// <summary>Gems-table prizes are the room state's diamond prizes times this.</summary>
    public const int DIAMOND_PRIZE_FACTOR = 100;

    public static Currency currency(ushort buyin) => buyin == TableKind.GEMS_BUYIN_TABLE ? Currency.Diamonds : Currency.Coins;

    /// <summary>What a seat pays at the start: its dice' share of the pot and the table fee (diamonds at the gems table).</summary>
    public static long entryPrice(byte mode, ushort buyin) => currency(buyin) == Currency.Diamonds
        ? GEMS_ENTRY_DIAMONDS
        : (long)buyin * (RoomMode.dicePerPlayer(mode) * COINS_PER_DIE + FEE_PER_BUYIN);

    /// <summary>The coins at stake among <paramref name="players"/> paying seats.</summary>
    public static long pot(byte mode, ushort buyin, int players) => (long)RoomMode.dicePerPlayer(mode) * buyin * players * COINS_PER_DIE;

    /// <summary>
    /// First and second place's prizes in the table's currency, as the prize table shows them: two thirds of the pot
    /// to the winner and a third to the second, or the whole pot to the winner in auction mode or with fewer than two
    /// players. The gems table pays the diamond prizes the room state shows.
    /// </summary>
    public static (long first, long second) split(byte mode, ushort buyin, int players)
    {
        bool winnerTakesAll = players < 2 || RoomMode.isAuction(mode);
        if (currency(buyin) == Currency.Diamonds)
        {
            var room = new DrelVelkasRoomInfoDTO(new RequestVelkasRoomInfo { mode = mode, buyin = buyin, total_player_buyin = (byte)players });
            return winnerTakesAll
                ? ((long)room.getTablePotDiamondsFull() * DIAMOND_PRIZE_FACTOR, 0)
                : ((long)room.getTablePotDiamonds1stPlace() * DIAMOND_PRIZE_FACTOR, (long)room.getTablePotDiamonds2ndPlace() * DIAMOND_PRIZE_FACTOR);
        }
        var pots = PrizePots.of(mode, buyin, players);
        return winnerTakesAll ? ((long)pots.coins1st + pots.coins2nd, 0) : (pots.coins1st, pots.coins2nd);
    }

    /// <summary>
    /// The diamonds the house adds for finishing place <paramref name="place"/> (1 to 5) at a coin table, as the prize
    /// table shows them: every gem pot to the winner in auction mode. The gems table adds none.
    /// </summary>
    public static long gemPrize(byte mode, ushort buyin, int players, int place)
    {
        if (currency(buyin) == Currency.Diamonds) return 0;
        var pots = PrizePots.of(mode, buyin, players);
        if (RoomMode.isAuction(mode)) return place == 1 ? pots.gemsSum : 0;
        return pots.gems(place);
    }

    /// <summary>What the table keeps of a game of <paramref name="players"/> paying seats.</summary>
    public static long fee(byte mode, ushort buyin, int players)
    {
        var (first, second) = split(mode, buyin, players);
        return players * entryPrice(mode, buyin) - first - second;
    }
}

/// <summary>Whether a player may take a seat at a table: the room checks it on entry and again at the start.</summary>
public static class TableEntry
{
    /// <summary>Why the player may not play at the table, or null: the price in its currency, the tournament limit.</summary>
    public static DrelJoinGameRejectedDTO.RejectionReason? refusal(PlayerCard card, byte mode, ushort buyin)
    {
        if (card.balance(TablePrice.currency(buyin)) < TablePrice.entryPrice(mode, buyin))
            return DrelJoinGameRejectedDTO.RejectionReason.INSUFFICIENT_FUNDS;
        if (TableKind.isTournament(buyin) && card.tournamentGames >= TableKind.TOURNAMENT_GAMES_LIMIT)
            return DrelJoinGameRejectedDTO.RejectionReason.EXCEED_TOURNAMENT_MATCHES_LIMIT;
        return null;
    }
}

/// <summary>The weekend table opens on Saturday at midnight (UTC) and closes when Monday begins.</summary>
public static class WeekendTable
{
    public static bool isOpen(DateTimeOffset now) => now.UtcDateTime.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;

    /// <summary>Whole seconds (rounded up) until it opens; 0 while it is open.</summary>
    public static uint secondsUntilOpen(DateTimeOffset now)
    {
        if (isOpen(now)) return 0;
        var utc = now.UtcDateTime;
        int days = ((int)DayOfWeek.Saturday - (int)utc.DayOfWeek + 7) % 7;
        var opens = utc.Date.AddDays(days);
        return (uint)Math.Ceiling((opens - utc).TotalSeconds);
    }
}
