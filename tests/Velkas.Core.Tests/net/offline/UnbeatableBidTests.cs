/*
 * Plays short scripted deals against the offline host to check when a skip is refused because it
 * would return the turn to a bidder with no raise left. Each test deals fixed hands, so the dice
 * total is known, sends a bid and then skips, and reads both the answers and the table state.
 * Seats dealt an empty hand are passed over, which lets a skip reach the bid's owner quickly.
 */
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.Offline.OfflineClient;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.Offline;

/// <summary>A skip may not hand the turn back to the owner of a bid that owner cannot raise: the round could never end.</summary>
public class UnbeatableBidTests
{
    private static VirtualHost.SeatRequest Bid(byte seat, byte amount, DieFace face) =>
        VirtualHost.SeatRequest.Bid(new PlayerBid(amount, face), seat);

    private static VirtualHost.SeatRequest Skip(byte seat) => new(RequestFactory.PACKAGE_TYPE_SKIP_TURN, seat);

    /// <summary>
    /// Four dice are on the table. Four ONE leaves nothing higher, so the skip is refused; three
    /// ONE can still grow to four; four SIX is at the full amount, yet a raise by face remains.
    /// </summary>
    [Theory]
    [InlineData(4, ONE, false)]
    [InlineData(3, ONE, true)]
    [InlineData(4, SIX, true)]
    public void The_last_skip_before_a_bid_comes_back_to_its_owner_needs_a_raise_left(byte amount, DieFace face, bool skipAccepted)
    {
        var client = Create([Hand(TWO, TWO), Hand(THREE, THREE), Hand(), Hand(), Hand()], turn: 0, rules: TableRules.SKIP);
        client.Send(Bid(0, amount, face));

        var answer = client.Send(Skip(1));

        if (skipAccepted)
        {
            Assert.Equal([137, 138, 16], Types(answer));
            Assert.Equal(0, client.table.turn);
        }
        else
        {
            var rejection = Assert.IsType<DrelDecisionRejectedDTO>(Assert.Single(answer).record);
            Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_14_MAX_LIMIT_REACHED, rejection.reason);
            Assert.Equal(1, client.table.turn);
            Assert.Equal(0, client.table.skipCounter[1]);
            // the seat can still challenge, and the round ends
            Assert.Contains((byte)79, Types(client.Send(VirtualHost.SeatRequest.Challenge(1))));
        }
    }

    [Fact]
    public void Under_palifico_the_owner_held_to_the_face_cannot_raise_a_bid_of_every_die()
    {
        // seat 2 opens with one die and fixes FOUR; seat 0, holding two dice, bids all five dice on FOUR
        var client = Create([Hand(TWO, TWO), Hand(THREE, THREE), Hand(FOUR), Hand(), Hand()], turn: 2,
            rules: TableRules.SKIP | TableRules.PALIFICO);
        client.Send(Bid(2, 1, FOUR));
        client.Send(Bid(0, 5, FOUR));
        Assert.Equal(FOUR, client.table.palifico);

        // Seat 1's skip is accepted because the turn goes to seat 2, not to the bidder. Seat 2's
        // own skip would pass empty seats 3 and 4 and land on seat 0.
        Assert.Equal([137, 138, 16], Types(client.Send(Skip(1))));
        Assert.True(client.table.skipHandsBackUnbeatableBid(2));
        var refused = Assert.IsType<DrelDecisionRejectedDTO>(Assert.Single(client.Send(Skip(2))).record);

        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_14_MAX_LIMIT_REACHED, refused.reason);
        Assert.Equal(2, client.table.turn);
    }

    [Fact]
    public void A_skip_that_passes_the_turn_to_another_seat_is_not_affected_by_an_unbeatable_bid()
    {
        // Six dice are dealt, so six ONE cannot be raised.
        var client = Create([Hand(TWO, TWO), Hand(THREE, THREE), Hand(FIVE, FIVE), Hand(), Hand()], turn: 0, rules: TableRules.SKIP);
        client.Send(Bid(0, 6, ONE));

        Assert.Equal([137, 138, 16], Types(client.Send(Skip(1))));
        Assert.Equal(2, client.table.turn);
        // From seat 2 the next seat with dice is the bidder, so this skip gets a single answer and
        // no turn change.
        Assert.Equal(80, Assert.Single(client.Send(Skip(2))).type);
    }
}
