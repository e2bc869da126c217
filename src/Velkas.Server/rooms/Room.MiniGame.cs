/*
 * Runs a seat's mini-game for players who are not in a running table game: rolling, announcing the
 * result and buying more rolls with coins. A roll is settled within one message. A purchase takes
 * two: onTopUpRolls marks the seat as pending and asks the ledger, whose answer returns through
 * the mailbox as RollsPaid for onRollsPaid to settle.
 */
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Server;

// The waiting room's dice game: every roll, hold and ticket is the room's; a client only asks.
internal sealed partial class Room
{
    private readonly StrongRandom miniGameDice = new();

    /// <summary>The faces of mini-game rolls; a test may fix them.</summary>
    internal Func<int, int>? miniGameFaces;

    private void onRollWildDice(byte seat)
    {
        var s = seats[seat]!;
        if (s.inGame && table is not null) return;
        var game = s.miniGame;
        if (!game.roll(miniGameFaces ?? miniGameDice.Next, out bool won))
        {
            // out of rolls: the record says so again, and nothing changes
            post(s.peer, wildDice(seat, game));
            return;
        }
        sendToAll(wildDice(seat, game));
        sendToAll(ServerPackages.WILD_DICE_HOLD_COUNTERS(seat, DiceHand.pack(game.holds)));
        if (!won) return;
        post(s.peer, ServerPackages.TICKETS_WON_IN_GAME(seat, game.ticketsWon));
        ctx.ledger.Tell(new CounterChange(s.id, PlayerCounters.LOTTERY_TICKETS_WON, 1));
    }

    private void onTopUpRolls(byte seat)
    {
        var s = seats[seat]!;
        var game = s.miniGame;
        // A purchase needs an empty roll count and no other purchase under way; without the
        // pending mark, a second request sent before the ledger answers would be charged too.
        if (game.rollsLeft != 0 || game.topUpPending || (s.inGame && table is not null)) return;
        game.topUpPending = true;
        // The callback carries the player's id rather than the seat number, since the seat may
        // change hands before the ledger answers.
        string playerId = s.id;
        ctx.ledger.Tell(BalanceChange.purchase(playerId, Currency.Coins, MiniDiceGame.topUpPrice(buyin), s.peer,
            (made, _) => Tell(new RollsPaid(playerId, made))));
    }

    private void onRollsPaid(RollsPaid m)
    {
        int seat = seatOf(m.playerId);
        if (seat < 0) return;
        var s = seats[seat]!;
        if (!m.made)
        {
            s.miniGame.topUpPending = false;
            post(s.peer, ServerPackages.SERVER_INFO_MESSAGE(ServerRefusals.NOT_ENOUGH_COINS));
            return;
        }
        s.miniGame.topUp();
        sendToAll(wildDice((byte)seat, s.miniGame));
    }

    private static byte[] wildDice(byte seat, MiniDiceGame game) =>
        ServerPackages.GET_WILD_DICE(seat, game.rollsLeft, DiceHand.pack(game.faces));
}
