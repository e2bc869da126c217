/*
 * Checks how VelkasTable addresses its answers when an outbox carries them to single seats. Each
 * test builds a table on a RecordingOutbox, feeds it requests parsed from bytes, then reads the
 * recorded recipients, types and packages. The table already sends packages while it is being
 * constructed, so tests that count what one action sends clear the list first. The class shares a
 * collection with the other dice tests because DiceRNG is seeded through static state.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.VHost.HostHarness;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.VHost;

/// <summary>The table rules hosted the way a game server hosts one room: parsed requests in, answers per recipient out.</summary>
[Collection(nameof(DiceRNGCollection))]
public class TableHostingTests
{
    /// <summary>
    /// Keeps each package with the way it was sent. The type is read from index 4, so a package
    /// needs at least five bytes.
    /// </summary>
    private sealed class RecordingOutbox : ITableOutbox
    {
        public readonly List<(string to, byte seat, byte type, byte[] package)> sent = [];

        /// <summary>
        /// 255 marks a package without a single recipient; the seats here run from 0 to 4.
        /// </summary>
        public void toAll(byte[] package) => sent.Add(("all", 255, package[4], package));

        public void toSeat(byte seat, byte[] package) => sent.Add(("seat", seat, package[4], package));

        public void reply(byte seat, byte[] package) => sent.Add(("reply", seat, package[4], package));
    }

    // the server parses with the client-package table and sets the seat byte to the seat of the connection
    private static T Parse<T>(byte[] package) where T : IRequest => (T)Wire.ParseOne(new RequestFactoryFromClient(), package);

    [Fact]
    public void A_roll_gives_every_seat_its_own_hand_and_the_game_over_its_own_slot()
    {
        DiceRNG.setSeed(8);
        var outbox = new RecordingOutbox();
        var table = new VelkasTable(outbox, Room(), Hands(Hand(FIVE, TWO), Hand(ONE, THREE), Hand(SIX)));
        Assert.Equal(("all", 96), (outbox.sent[0].to, outbox.sent[0].type));
        outbox.sent.Clear();

        // Seat 0 holds a FIVE and seat 1 a ONE, which counts as a FIVE, so the bid of two is met.
        // The challenger drops from two dice to one and a new round is rolled.
        var bid = Parse<Request4Byte>(PackageFormatter.make(14, 2, Dice.dieFaceToNum(FIVE), 0, 0));
        table.responseDecisionMade(bid);
        var challenge = Parse<Request4Byte>(PackageFormatter.make(14, 0, 8, 1, 0));
        table.responseDecisionMade(challenge);

        // Seats 3 and 4 hold no dice but still get a roll package, so five are expected, in seat
        // order.
        var rolls = outbox.sent.Where(s => s.type == 81).ToList();
        Assert.Equal([0, 1, 2, 3, 4], rolls.Select(r => (int)r.seat));
        Assert.All(rolls, r => Assert.Equal("seat", r.to));
        for (byte seat = 0; seat < 5; seat++)
        {
            var record = new DrelRollDiceDTO((RequestByteByteAndShort)Wire.ParseOne(new RequestFactory(), rolls[seat].package));
            Assert.Equal(table.players_dice[seat], record.dice);
        }
    }

    [Fact]
    public void Game_over_is_built_for_each_recipient()
    {
        var outbox = new RecordingOutbox();
        var table = new VelkasTable(outbox, Room(), Hands(Hand(TWO), Hand(THREE, THREE)));
        // With only this counter set, the 4 in slot 1's package shows that the counter is looked
        // up for each recipient.
        table.rollAgainCounter[1] = 4;
        // No die shows FIVE or ONE, so the bid of three fails and seat 0 loses its only die,
        // leaving seat 1 as the winner.
        table.responseDecisionMade(Parse<Request4Byte>(PackageFormatter.make(14, 3, Dice.dieFaceToNum(FIVE), 0, 0)));
        table.responseDecisionMade(Parse<Request4Byte>(PackageFormatter.make(14, 0, 8, 1, 0)));

        var overs = outbox.sent.Where(s => s.type == 31).Select(s =>
            new DrelVelkasGameOverDTO((RequestVelkasGameOver)Wire.ParseOne(new RequestFactory(), s.package)).pack).ToList();

        Assert.Equal([0, 1, 2, 3, 4], overs.Select(o => (int)o.slot));
        Assert.Equal(4, overs[1].extraRollsCounter);
        Assert.All(overs, o => Assert.Equal(1, o.winnerSlot));
    }

    [Theory]
    [InlineData(false, "all")]
    [InlineData(true, "seat")]
    public void A_rerolled_hand_goes_to_its_seat_alone_where_the_table_asks(bool toSeatOnly, string expectedRecipient)
    {
        var outbox = new RecordingOutbox();
        var table = new VelkasTable(outbox, Room(), Hands(Hand(TWO, FOUR), Hand(THREE, THREE))) { rerolledHandToSeatOnly = toSeatOnly };
        outbox.sent.Clear();

        table.responseRerollDiceInGame(Parse<Request1Byte>(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE, 1)));

        // Only the package with the new dice follows rerolledHandToSeatOnly; the notice that a
        // seat has rerolled goes to all in both cases.
        var hand = Assert.Single(outbox.sent, s => s.type == RequestFactory.PACKAGE_TYPE_REROLLING_DICE);
        Assert.Equal(expectedRecipient, hand.to);
        if (toSeatOnly) Assert.Equal(1, hand.seat);
        Assert.Equal("all", Assert.Single(outbox.sent, s => s.type == RequestFactory.PACKAGE_TYPE_PLAYER_REROLLED_DICE).to);
    }

    [Fact]
    public void A_rejection_is_a_reply_to_the_acting_seat()
    {
        var outbox = new RecordingOutbox();
        var table = new VelkasTable(outbox, Room(), Hands(Hand(TWO), Hand(THREE, THREE)));
        outbox.sent.Clear();

        table.responseSkipTurn(Parse<Request1Byte>(PackageFormatter.make(137, 1)));

        // A single record also proves that the other seats hear nothing of the refused skip.
        var (to, seat, type, _) = Assert.Single(outbox.sent);
        Assert.Equal(("reply", 1, 80), (to, seat, type));
    }

    [Fact]
    public void A_replayed_round_deals_the_recorded_hands()
    {
        var outbox = new RecordingOutbox();
        var table = new VelkasTable(outbox, Room(), Hands(Hand(FIVE, TWO), Hand(ONE, THREE)));
        // The bid of one FIVE is met, so seat 1 falls to one die. The recorded hands match the
        // counts after that verdict: two and one.
        var recorded = Hands(Hand(SIX, SIX), Hand(FOUR));
        table.replay = new Recording(recorded);
        bool revealed = false;
        // The bids are still present only if the hook runs before the round is cleared; a later
        // call would leave revealed false.
        table.roundRevealed = () => revealed = table.bids.Count > 0;

        table.responseDecisionMade(Parse<Request4Byte>(PackageFormatter.make(14, 1, Dice.dieFaceToNum(FIVE), 0, 0)));
        table.responseDecisionMade(Parse<Request4Byte>(PackageFormatter.make(14, 0, 8, 1, 0)));

        Assert.True(revealed, "the round's hook runs before the round is cleared");
        Assert.Equal(Hand(SIX, SIX), table.players_dice[0]);
        Assert.Equal(Hand(FOUR), table.players_dice[1]);
    }

    private sealed class Recording(DieFace[][] hands) : ITableReplay
    {
        /// <summary>
        /// Hands out the same array on each call, which is enough because the test reaches just one
        /// new round.
        /// </summary>
        public DieFace[][]? takeNextRoundHands() => hands;
    }
}
