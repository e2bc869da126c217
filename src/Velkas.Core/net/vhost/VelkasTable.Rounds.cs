using Velkas.Rules;

namespace Velkas.Net;

// End of a round, the next roll, the end of the game and the dice helpers.
public sealed partial class VelkasTable
{
    /// <summary>
    /// The next round, unless only one seat holds dice or (with <see cref="seatZeroOutEndsGame"/>) seat 0 holds
    /// none: then the game is over.
    /// </summary>
    private void endRound()
    {
        roundsEnded++;
        if (getTotalPlayersWithAtLeastOneDie() > 1 && (dice_num[0] > 0 || !seatZeroOutEndsGame))
            increaseWaveAndRollNewDice();
        else
            notifyGameOver();
    }

    /// <summary>Starts the next round: statistics, new faces for every seat holding dice, the roll.</summary>
    public void increaseWaveAndRollNewDice()
    {
        roundsEnded++;
        roundRevealed?.Invoke();
        wave++;
        resetAllGameData(false);
        log?.Invoke("rolling dice... turn: " + turn + ", wave: " + wave);
        sendAllPlayersStats();

        DieFace[][]? recorded = replay?.takeNextRoundHands() ?? scriptedRoundHands?.Invoke();
        for (byte seat = 0; seat < MAX_PLAYERS_PER_ROOM; seat++)
        {
            if (dice_num[seat] > 0)
            {
                var hand = players_dice[seat];
                var source = recorded is not null && seat < recorded.Length ? recorded[seat] : null;
                if (source is not null)
                {
                    for (int i = 0; i < dice_num[seat]; i++)
                        hand[i] = i < source.Length && source[i] is >= DieFace.ONE and <= DieFace.SIX ? source[i] : dice.drawFace();
                }
                else
                {
                    setDiceAtRandom(hand, dice_num[seat]);
                }
                log?.Invoke("slot: " + seat + " = " + facesOf(seat, "|"));
            }
            else if (seat == turn)
            {
                jumpToNextPlayer();
            }
        }

        dice_animation = (byte)dice.drawInt(MAX_DICE_ANIMATIONS);
        for (byte seat = 0; seat < MAX_PLAYERS_PER_ROOM; seat++)
            outbox.toSeat(seat, ServerPackages.ROLLING_DICE(turn, dice_animation, packedHand(seat)));
    }

    /// <summary>Clears the round; with <paramref name="setNewTurn"/> a random seat holding dice opens the next one.</summary>
    public void resetAllGameData(bool setNewTurn)
    {
        resetAllDice();
        palifico = DieFace.INVALID;
        detected_palifico = DieFace.INVALID;
        bids = [];
        decisions = [];
        auction_decisions.Clear();
        ResetSkippedTurn();
        Array.Clear(doubt);
        Array.Clear(diceRevealed);
        if (!setNewTurn) return;
        turn = (byte)dice.drawInt(MAX_PLAYERS_PER_ROOM);
        for (int i = 0; i < MAX_PLAYERS_PER_ROOM && dice_num[turn] == 0; i++)
            turn = (byte)nextSeat(turn);
    }

    /// <summary>Dice on the table showing <paramref name="face"/> or a one (a one counts once for ones too).</summary>
    public int countDiceOfFace(DieFace face)
    {
        int n = 0;
        for (int seat = 0; seat < MAX_PLAYERS_PER_ROOM; seat++)
        {
            var hand = players_dice[seat];
            for (int i = 0; i < dice_num[seat] && i < hand.Length; i++)
                if (hand[i] == face || hand[i] == DieFace.ONE) n++;
        }
        return n;
    }

    /// <summary>Takes the seat's last die; false when it has none.</summary>
    public bool removeDieFromSlot(byte seat)
    {
        if (!isSeat(seat)) return false;
        if (isReplay) log?.Invoke("REPLAY removing die from slot [" + seat + "]");
        var hand = players_dice[seat];
        for (int i = Math.Min(dice_num[seat], hand.Length) - 1; i >= 0; i--)
        {
            if (hand[i] == DieFace.INVALID) continue;
            hand[i] = DieFace.INVALID;
            dice_num[seat]--;
            return true;
        }
        return false;
    }

    /// <summary>Gives a seat that still plays one more die, showing a one until the next roll; never above five.</summary>
    public bool addDieToSlot(byte seat)
    {
        if (!isSeat(seat) || dice_num[seat] == 0) return false;
        if (isReplay) log?.Invoke("REPLAY adding die to slot [" + seat + "]");
        var hand = players_dice[seat];
        for (int i = 0; i <= dice_num[seat] && i < MAX_DICE_PER_PLAYER; i++)
        {
            if (hand[i] != DieFace.INVALID) continue;
            hand[i] = DieFace.ONE;
            dice_num[seat]++;
            return true;
        }
        return false;
    }

    /// <summary>Rolls the first <paramref name="count"/> dice of a hand with the table's dice.</summary>
    public void setDiceAtRandom(DieFace[] hand, int count)
    {
        for (int i = 0; i < count && i < hand.Length; i++)
            hand[i] = dice.drawFace();
    }

    public void resetAllDice()
    {
        foreach (var hand in players_dice)
            Array.Fill(hand, DieFace.INVALID);
    }

    public void ResetSkippedTurn() => Array.Clear(skippedTurn);

    /// <summary>Every seat still holding dice takes place 1, the highest of them is the winner.</summary>
    public void notifyGameOver()
    {
        roundsEnded++;
        byte winner = NO_WINNER;
        for (byte seat = 0; seat < MAX_PLAYERS_PER_ROOM; seat++)
        {
            if (dice_num[seat] == 0) continue;
            position[seat] = 1;
            winner = seat;
        }
        for (byte seat = 0; seat < MAX_PLAYERS_PER_ROOM; seat++)
            outbox.toSeat(seat, getEndGamePackage(seat, winner, position, knockout, dice_collected, velka, honesty, follower));
        log?.Invoke("game over... WINNER: " + winner);
    }

    /// <summary>The GAMEOVER package as <paramref name="slot"/> receives it.</summary>
    public byte[] getEndGamePackage(byte slot, byte winner, byte[] position, byte[] knockout, ushort[] dice_collected,
        ushort[] velka, ushort[] honesty, ushort[] follower)
    {
        // tickets collected stay 0: none offline
        return ServerPackages.GAMEOVER(new RequestVelkasGameOver
        {
            mode = _groupMode, totalPlayersBuyIn = totalPlayersBuyIn, buyin = buyIn, slot = slot, winnerSlot = winner,
            extraRollsCounter = isSeat(slot) ? rollAgainCounter[slot] : (ushort)0,
            position = position, knockout = knockout, dice_collected = dice_collected,
            velka = velka, honesty = honesty, follower = follower,
        });
    }
}
