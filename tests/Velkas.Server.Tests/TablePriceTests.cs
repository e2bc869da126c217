/*
 * Checks the table prices and opening times through direct static calls, with no server running.
 * The entry price and currency are pinned by literal values, and the split into prizes and fee is
 * checked by a balance over one to five players. The gems table is compared with the figures a
 * room record computes for display, so the two calculations have to agree. The weekend table is
 * probed with UTC instants on both sides of its opening and closing.
 */
using Velkas.Net;

namespace Velkas.Server.Tests;

public sealed class TablePriceTests
{
    [Theory]
    [InlineData(52, 1, 350, Currency.Coins)]
    [InlineData(52, 10, 3500, Currency.Coins)]
    [InlineData(12, 1, 110, Currency.Coins)]
    [InlineData(32, 5, 1150, Currency.Coins)]
    [InlineData(52, 3, 1050, Currency.Coins)]
    [InlineData(52, 30, 10500, Currency.Coins)]
    [InlineData(52, 13, 15000, Currency.Diamonds)]
    [InlineData(32, 13, 15000, Currency.Diamonds)]
    public void Each_table_has_its_price_in_its_currency(byte mode, ushort buyin, long price, Currency currency)
    {
        Assert.Equal(price, TablePrice.entryPrice(mode, buyin));
        Assert.Equal(currency, TablePrice.currency(buyin));
    }

    [Theory]
    [InlineData(52, 1)]
    [InlineData(51, 1)]
    [InlineData(32, 5)]
    [InlineData(52, 286)]
    [InlineData(52, 13)]
    [InlineData(11, 13)]
    [InlineData(51, 13)]
    public void What_the_seats_pay_is_the_prizes_and_the_fee_and_the_fee_is_never_negative(byte mode, ushort buyin)
    {
        // A lone player is included, so the balance and the ordering of prizes must also hold when
        // nobody else pays.
        for (int players = 1; players <= 5; players++)
        {
            var (first, second) = TablePrice.split(mode, buyin, players);
            long fee = TablePrice.fee(mode, buyin, players);
            // With mode 52 and buy-in 1 a seat pays 350, so at three players the prizes and the
            // fee must add up to exactly 1050.
            Assert.Equal(players * TablePrice.entryPrice(mode, buyin), first + second + fee);
            Assert.True(fee >= 0, $"fee {fee} at {players} players");
            Assert.True(first >= second);
        }
    }

    [Theory]
    [InlineData(52, 5)]
    [InlineData(52, 2)]
    [InlineData(52, 1)]
    [InlineData(51, 4)]
    public void The_gems_table_pays_the_diamond_prizes_the_room_state_shows(byte mode, int players)
    {
        var room = new DrelVelkasRoomInfoDTO(new RequestVelkasRoomInfo { mode = mode, buyin = TableKind.GEMS_BUYIN_TABLE, total_player_buyin = (byte)players });
        var (first, second) = TablePrice.split(mode, TableKind.GEMS_BUYIN_TABLE, players);
        // Below two players, or in auction mode, one winner takes the full pot and second is 0.
        // The split counts in hundredths of the room's diamond figures, hence the factor 100.
        if (players < 2 || room.isAuctionMode())
            Assert.Equal((room.getTablePotDiamondsFull() * 100L, 0L), (first, second));
        else
            Assert.Equal((room.getTablePotDiamonds1stPlace() * 100L, room.getTablePotDiamonds2ndPlace() * 100L), (first, second));
    }

    /// <summary>
    /// Fractions round up: 1.5 seconds before Saturday gives 2, so the countdown does not reach 0
    /// early. Wednesday noon gives two and a half days, 216000 seconds.
    /// </summary>
    [Theory]
    [InlineData("2026-03-07T00:00:00Z", 0u)]
    [InlineData("2026-03-08T23:59:59Z", 0u)]
    [InlineData("2026-03-09T00:00:00Z", 5u * 86400)]
    [InlineData("2026-03-06T23:59:59Z", 1u)]
    [InlineData("2026-03-06T23:59:58.5Z", 2u)]
    [InlineData("2026-03-04T12:00:00Z", 2u * 86400 + 12 * 3600)]
    public void The_weekend_table_opens_on_saturday_and_closes_when_monday_begins(string utc, uint secondsLeft)
    {
        var now = DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(secondsLeft, WeekendTable.secondsUntilOpen(now));
        Assert.Equal(secondsLeft == 0, WeekendTable.isOpen(now));
    }
}
