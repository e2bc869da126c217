/*
 * Drives VelkasTable directly, without VirtualHost or the wire offset, to check the settings made
 * per table. RecordingOutbox stands in for the network and keeps each package the table sends.
 * Most tests play one short round, a bid that cannot hold and a challenge, so that the bidder
 * loses its last die. They then look at the recorded packages and the table's state for the end of
 * the game, the source of the dice or the names.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Rules;
using static Velkas.Net.Tests.VHost.HostHarness;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.VHost;

/// <summary>What a host that runs many tables at once sets on each: its own dice, the online end rule, the players' names.</summary>
[Collection(nameof(DiceRNGCollection))]
public class OnlineTableTests
{
    private sealed class RecordingOutbox : ITableOutbox
    {
        /// <summary>
        /// Seat 255 marks a package meant for all; the type is read from index 4, right behind the
        /// four marker bytes.
        /// </summary>
        public readonly List<(byte seat, byte type, byte[] package)> sent = [];

        public void toAll(byte[] package) => sent.Add((255, package[4], package));

        public void toSeat(byte seat, byte[] package) => sent.Add((seat, package[4], package));

        public void reply(byte seat, byte[] package) => sent.Add((seat, package[4], package));
    }

    /// <summary>
    /// The fourth byte stays 0, as in an ordinary bid sent by HostHarness.Bid.
    /// </summary>
    private static Request4Byte Decision(byte amount, DieFace face, byte seat) =>
        new() { byteValue = amount, byteValue2 = Dice.dieFaceToNum(face), byteValue3 = seat };

    /// <summary>
    /// Amount 0 with face number 8 is the challenge form; leaving the fourth byte at 0 makes it a
    /// plain challenge rather than a calza.
    /// </summary>
    private static Request4Byte Challenge(byte seat) => new() { byteValue = 0, byteValue2 = 8, byteValue3 = seat };

    // seat 0 bids three fives on one two and is challenged: it loses its last die
    private static (VelkasTable table, RecordingOutbox outbox) SeatZeroLosesItsLastDie(bool seatZeroOutEndsGame, DiceRNG? dice = null)
    {
        var outbox = new RecordingOutbox();
        var table = new VelkasTable(outbox, Room(), Hands(Hand(TWO), Hand(THREE, THREE), Hand(SIX, SIX)), dice)
        {
            seatZeroOutEndsGame = seatZeroOutEndsGame,
        };
        // Drops what the constructor sent, so the tests see only the packages of the round.
        outbox.sent.Clear();
        table.responseDecisionMade(Decision(3, FIVE, 0));
        table.responseDecisionMade(Challenge(1));
        return (table, outbox);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Seat_zero_out_of_dice_ends_the_game_only_under_the_offline_rule(bool seatZeroOutEndsGame)
    {
        var (table, outbox) = SeatZeroLosesItsLastDie(seatZeroOutEndsGame);

        Assert.Equal(0, table.dice_num[0]);
        var types = outbox.sent.Select(s => s.type).ToList();
        // The two outcomes exclude each other: either the game is over or new dice are rolled for
        // the next wave.
        Assert.Equal(seatZeroOutEndsGame, types.Contains(RequestFactory.PACKAGE_TYPE_GAMEOVER));
        Assert.Equal(!seatZeroOutEndsGame, types.Contains(RequestFactory.PACKAGE_TYPE_ROLLING_DICE));
        if (!seatZeroOutEndsGame)
        {
            Assert.Equal(1, table.wave);
            Assert.NotEqual(0, table.turn);
            // nobody is given a winner's place while the game goes on
            Assert.DoesNotContain((byte)1, table.position);
        }
    }

    [Fact]
    public void Online_game_ends_when_one_seat_holds_dice()
    {
        var outbox = new RecordingOutbox();
        // Seat 0 starts without dice, yet play goes on. Seat 1 then loses its only die on a bid of
        // three fives, and seat 2 alone is left.
        var table = new VelkasTable(outbox, Room(turn: 1), Hands(Hand(), Hand(TWO), Hand(SIX, SIX)))
        {
            seatZeroOutEndsGame = false,
        };
        outbox.sent.Clear();

        table.responseDecisionMade(Decision(3, FIVE, 1));
        table.responseDecisionMade(Challenge(2));

        var overs = outbox.sent.Where(s => s.type == RequestFactory.PACKAGE_TYPE_GAMEOVER).ToList();
        Assert.Equal(5, overs.Count);
        // The byte at payload offset 7 must be 2, the seat that still holds dice.
        Assert.All(overs, o => Assert.Equal(2, o.package[PackageFormatter.HEADER_SIZE + 7]));
    }

    [Fact]
    public void A_table_given_its_own_dice_rolls_from_them_and_leaves_the_shared_pile_alone()
    {
        DiceRNG.setSeed(3);
        var sharedPile = DiceRNG.PileSnapshot();

        // Equal seeds must give both tables the same new hands, turn and animation, while the
        // shared pile stays as it was before.
        var (first, _) = SeatZeroLosesItsLastDie(false, new DiceRNG(new Random(42)));
        var (second, _) = SeatZeroLosesItsLastDie(false, new DiceRNG(new Random(42)));

        Assert.Equal(sharedPile, DiceRNG.PileSnapshot());
        Assert.Equal(first.players_dice[1], second.players_dice[1]);
        Assert.Equal(first.players_dice[2], second.players_dice[2]);
        Assert.Equal((first.turn, first.dice_animation), (second.turn, second.dice_animation));
        // Only the first dice_num entries of a hand are dice in play, so the rest is not checked.
        Assert.All(first.players_dice[1].Take(first.dice_num[1]), f => Assert.InRange(f, ONE, SIX));
    }

    [Fact]
    public void A_table_without_dice_of_its_own_rolls_from_the_shared_source()
    {
        DiceRNG.setSeed(3);
        var sharedPile = DiceRNG.PileSnapshot();
        var (first, _) = SeatZeroLosesItsLastDie(false);
        Assert.NotEqual(sharedPile, DiceRNG.PileSnapshot());

        // The first round used up part of the shared pile, so it is seeded again to let the second
        // table start from the same state.
        DiceRNG.setSeed(3);
        var (second, _) = SeatZeroLosesItsLastDie(false);
        Assert.Equal(first.players_dice[2], second.players_dice[2]);
        Assert.Equal(first.turn, second.turn);
    }

    [Fact]
    public void Statistics_lines_carry_the_players_ids_and_nicknames()
    {
        var outbox = new RecordingOutbox();
        // Without a room record the constructor sends nothing, so the single recorded entry below
        // comes from sendAllPlayersStats.
        var table = new VelkasTable(outbox, null, Hands(Hand(TWO), Hand(THREE, THREE), Hand(SIX)));
        table.playerIds[0] = "p-0";
        // The bar separates the fields of a statistics line, so one inside a nickname is written
        // as a slash; otherwise the later fields would shift.
        table.nicknames[0] = "Ann|Bob";
        table.playerIds[2] = "p-2";
        table.nicknames[2] = "Cy";

        table.sendAllPlayersStats();

        // The statistics of all three seats travel in one byte array, which ParseAll splits into
        // its packages.
        var (_, type, package) = Assert.Single(outbox.sent);
        Assert.Equal(RequestFactory.PACKAGE_TYPE_UPDATE_PLAYER_STATS, type);
        var lines = Wire.ParseAll(new RequestProcessor(new RequestFactory()), package, r => ((RequestByteAndString)r).utfString)
            .Select(p => p.parser).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal("p-0|1|0|0|0|0|ZZ|Ann/Bob|0|0|5|3|0", lines[0]);
        // Seat 1 was given no name or id, so the line falls back to ones built from the seat
        // number.
        Assert.Equal("ID_1|2|0|0|0|0|ZZ|Nickname_1|0|0|5|3|0", lines[1]);
        Assert.StartsWith("p-2|1|", lines[2]);
        Assert.Contains("|Cy|", lines[2]);
    }
}
