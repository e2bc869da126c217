/*
 * Checks the pure rules without a server: table rules, prices and pots, room modes, nicknames and
 * the automatic player. Most are tables of inputs and expected results, chosen around the points
 * where the result changes. The last test drives a VelkasTable directly, with RecordingOutbox
 * taking the place of the network and turning the table's replies into flags.
 */
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Server.Tests;

public sealed class RulesTests
{
    /// <summary>
    /// The result does not simply grow with the buy-in: 43 gives 31 but 90 gives 7 again, so each
    /// range needs its own row.
    /// </summary>
    [Theory]
    [InlineData(0, 0u)]
    [InlineData(1, 0u)]
    [InlineData(2, 0u)]
    [InlineData(3, 6u)]
    [InlineData(4, 2u)]
    [InlineData(5, 7u)]
    [InlineData(7, 7u)]
    [InlineData(8, 31u)]
    [InlineData(43, 31u)]
    [InlineData(90, 7u)]
    [InlineData(286, 31u)]
    public void Table_rules_follow_the_buy_in(ushort buyin, uint bits) => Assert.Equal(bits, TableRuleSet.rulesFor(buyin));

    [Fact]
    public void Auction_tables_play_without_rules() => Assert.Equal(0u, TableRuleSet.rulesFor(51, 8));

    /// <summary>
    /// In mode 52 a single player puts 300 into the pot, so 50 of the 350 is the fee. A buy-in of
    /// 10 multiplies both parts, giving 3500.
    /// </summary>
    [Theory]
    [InlineData(52, 1, 350)]
    [InlineData(32, 1, 230)]
    [InlineData(52, 10, 3500)]
    public void Entry_price_is_the_dice_share_and_the_fee(byte mode, ushort buyin, long price) =>
        Assert.Equal(price, TablePrice.entryPrice(mode, buyin));

    /// <summary>
    /// Five players at 300 make 1500, split 1000 and 500. A lone player takes the whole 300, and in
    /// mode 51 the winner takes all 1200.
    /// </summary>
    [Theory]
    [InlineData(52, 1, 5, 1000, 500)]
    [InlineData(32, 3, 4, 1440, 720)]
    [InlineData(52, 1, 1, 300, 0)]
    [InlineData(51, 1, 4, 1200, 0)]
    public void Pot_goes_two_thirds_to_the_winner_in_turns_mode(byte mode, ushort buyin, int players, long first, long second)
    {
        var split = TablePrice.split(mode, buyin, players);
        Assert.Equal((first, second), split);
        // The two shares must add up to the pot, so rounding may neither lose nor create coins.
        Assert.Equal(TablePrice.pot(mode, buyin, players), split.first + split.second);
    }

    // the prize table's example: five dice, buy-in 3, four paying players
    [Theory]
    [InlineData(52, 1, 1320)]
    [InlineData(52, 2, 480)]
    [InlineData(52, 3, 240)]
    [InlineData(52, 4, 120)]
    [InlineData(52, 5, 0)]
    [InlineData(51, 1, 2160)]
    [InlineData(51, 2, 0)]
    public void Gem_pots_by_place_match_the_prize_table(byte mode, int place, long gems) =>
        Assert.Equal(gems, TablePrice.gemPrize(mode, 3, 4, place));

    [Fact]
    public void The_gems_table_adds_no_gem_pots() =>
        Assert.Equal(0, TablePrice.gemPrize(52, TableKind.GEMS_BUYIN_TABLE, 5, 1));

    /// <summary>
    /// The tens digit is the number of dice and the units digit the kind: 53 fails on its kind, 62
    /// on six dice and 2 on having none.
    /// </summary>
    [Theory]
    [InlineData(52, true)]
    [InlineData(31, true)]
    [InlineData(11, true)]
    [InlineData(53, false)]
    [InlineData(62, false)]
    [InlineData(2, false)]
    public void Room_modes_name_dice_and_kind(byte mode, bool valid) => Assert.Equal(valid, RoomMode.isValid(mode));

    /// <summary>
    /// Separators and control characters are removed before the emptiness check, so a name made
    /// only of them becomes the default. The 26 letters are cut to the limit of 20.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a|b,c", "abc")]
    [InlineData("tab\there\nnew", "tabherenew")]
    [InlineData("  ", PlayerTexts.DEFAULT_NICKNAME)]
    [InlineData("||,,", PlayerTexts.DEFAULT_NICKNAME)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("\U0001F600\U0001F600", "\U0001F600\U0001F600")]
    public void Nicknames_lose_separators_and_control_characters(string given, string kept) =>
        Assert.Equal(kept, PlayerTexts.cleanNickname(given, 20));

    [Fact]
    public void Cutting_a_nickname_never_splits_a_character()
    {
        // The emoji takes two UTF-16 units, so cutting after three units would leave half of it.
        // The expected name has three characters in four units.
        string cut = PlayerTexts.cleanNickname("ab\U0001F600cd", 3);
        Assert.Equal("ab\U0001F600", cut);
    }

    [Fact]
    public void Auto_play_opens_a_round_with_a_bid_and_the_table_accepts_its_choices()
    {
        var outbox = new RecordingOutbox();
        var hands = new DieFace[5][];
        // Seats 3 and 4 hold no dice, so the table has to pass over them when the turn moves.
        for (int i = 0; i < 5; i++)
            hands[i] = i < 3 ? [DieFace.THREE, DieFace.THREE, DieFace.ONE, DieFace.FIVE, DieFace.SIX] : [];
        var table = new VelkasTable(outbox, null, hands) { isTurnsMode = true, log = _ => { }, turn = 0 };

        var first = AutoPlayer.candidates(table, 0);
        Assert.False(first[0].isChallenge);
        Assert.Equal(Dice.dieFaceToNum(DieFace.THREE), first[0].faceNumber);
        Assert.Equal(3, first[0].amount);

        // play many turns by the auto-player alone: it never offers only refused choices
        for (int step = 0; step < 200 && table.getTotalPlayersWithAtLeastOneDie() > 1 && !outbox.gameOver; step++)
        {
            // Read before the decision, because an accepted one may move the turn.
            byte seat = table.turn;
            bool taken = false;
            foreach (var c in AutoPlayer.candidates(table, seat))
            {
                // The flag is set by reply and must be cleared for each candidate, or an earlier
                // refusal would hide an accepted choice.
                outbox.rejected = false;
                table.responseDecisionMade(new Request4Byte { byteValue = c.amount, byteValue2 = c.faceNumber, byteValue3 = seat });
                if (!outbox.rejected) { taken = true; break; }
            }
            Assert.True(taken, "no accepted choice at step " + step);
        }
    }

    private sealed class RecordingOutbox : ITableOutbox
    {
        public bool rejected;
        public bool gameOver;
        public void toAll(byte[] package) { }
        /// <summary>
        /// The type code is the fifth byte of a package.
        /// </summary>
        public void toSeat(byte seat, byte[] package) { if (package[4] == RequestFactory.PACKAGE_TYPE_GAMEOVER) gameOver = true; }
        /// <summary>
        /// The table answers a single seat through reply when it refuses a decision, so any call
        /// counts as a rejection.
        /// </summary>
        public void reply(byte seat, byte[] package) => rejected = true;
    }
}
