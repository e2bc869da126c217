using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Server;

/// <summary>The rule bits of an online table, by the table identifier its buy-in carries.</summary>
public static class TableRuleSet
{
    public const ushort POINTS_BUYIN_TABLE = 3;
    public const ushort TOURNAMENT_BUYIN_TABLE_EXTRA_RULES = 8;
    public const ushort PREMIUM_BUYIN_TABLE = 43;
    public const ushort MILLIONAIRES_BUYIN_TABLE = 286;

    public static uint rulesFor(ushort tableId) => tableId switch
    {
        <= 2 => 0,
        POINTS_BUYIN_TABLE => TableRules.REVERSE | TableRules.CALZA,
        4 => TableRules.REVERSE,
        TOURNAMENT_BUYIN_TABLE_EXTRA_RULES or PREMIUM_BUYIN_TABLE or MILLIONAIRES_BUYIN_TABLE => TableRules.ALL,
        _ => TableRules.PALIFICO | TableRules.REVERSE | TableRules.CALZA,
    };

    /// <summary>Auction tables play without table rules.</summary>
    public static uint rulesFor(byte mode, ushort tableId) => RoomMode.isAuction(mode) ? 0 : rulesFor(tableId);
}

/// <summary>The room mode byte: dice per player times ten, plus 1 for auction mode or 2 for turns mode.</summary>
public static class RoomMode
{
    public const byte DEFAULT = 52;

    public static bool isAuction(byte mode) => mode % 10 == 1;

    public static int dicePerPlayer(byte mode) => mode / 10;

    public static bool isValid(byte mode) => mode % 10 is 1 or 2 && dicePerPlayer(mode) is >= 1 and <= 5;
}
