using Velkas.Diagnostics;
using Velkas.Rules;
using static Velkas.Rules.GameData;

namespace Velkas.Net;

// The replay of a recorded game: every recorded decision is played back through the table's own handlers.
public sealed partial class VirtualHost
{
    private GameHistory? history;

    // the game-over package of a replay that ran out of events has been sent
    private bool replayEnded;

    /// <summary>The recorded game being replayed; null in a live game.</summary>
    public GameHistory? replayHistory
    {
        get { lock (hostLock) return history; }
    }

    /// <summary>True while a recorded game is replayed.</summary>
    public bool isReplay
    {
        get { lock (hostLock) return table.isReplay; }
    }

    /// <summary>
    /// Replays <paramref name="recorded"/> from its cursor on: the bots' turns take its decisions and every new round
    /// its rolled hands. The host is built from the hands of the first event, the cursor set by
    /// <see cref="GameHistory.GetFirstEventSlot"/>.
    /// </summary>
    public void startReplay(GameHistory recorded)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        lock (hostLock)
        {
            history = recorded;
            replayEnded = false;
            table.replay = new RecordedRounds(recorded);
        }
    }

    /// <summary>
    /// Plays the next recorded decision for the seat in turn (a reroll for the seat the event names). When the
    /// recording is used up before the game ended, the game ends with the game-over package.
    /// </summary>
    public void SubmitNextDecisionFromHistory()
    {
        lock (hostLock)
        {
            if (history is null)
            {
                LogError("SubmitNextDecisionFromHistory without a recorded game");
                return;
            }
            if (history.EndOfEventsReached())
            {
                endExhaustedReplay();
                return;
            }
            var entry = history.GetEvent(true, true);
            if (entry is null)
            {
                endExhaustedReplay();
                return;
            }
            Log("EVENT => " + entry);
            byte seat = table.turn;
            if (entry.owner != seat && entry.tag != GameHistory.TAG_REROLL)
                Log("recorded seat " + entry.owner + " differs from the seat in turn " + seat);
            switch (entry.tag)
            {
                case GameHistory.TAG_BID:
                    runRequest(SeatRequest.Decision(toByte(entry.amount), toByte(entry.face), seat, false));
                    break;
                case GameHistory.TAG_REROLL:
                    replayReroll(entry);
                    break;
                case GameHistory.TAG_CHALLENGE:
                    runRequest(SeatRequest.Challenge(seat));
                    break;
                case GameHistory.TAG_CALZA:
                    runRequest(SeatRequest.Challenge(seat, calza: true));
                    break;
                case GameHistory.TAG_SKIP:
                    runRequest(new SeatRequest(RequestFactory.PACKAGE_TYPE_SKIP_TURN, seat));
                    break;
                default:
                    CoreLog.Error("SubmitNextDecisionFromHistory, invalid TAG = " + entry.tag);
                    runRequest(SeatRequest.Decision(0, 0, seat, false));
                    break;
            }
        }
    }

    // a reroll may come from a seat out of turn: it belongs to the seat the event names
    private void replayReroll(DecisionEntry entry)
    {
        if (entry.owner >= VelkasTable.MAX_PLAYERS_PER_ROOM)
        {
            LogError("recorded reroll of seat " + entry.owner + ", which is no seat");
            return;
        }
        byte seat = (byte)entry.owner;
        if (seat != table.turn)
            Log("recorded reroll of seat " + seat + " while seat " + table.turn + " is in turn");
        byte slot = seat;
        var recorded = DecisionEntry.GetDice(entry.GetDiceValue(ref slot));
        int count = table.dice_num[seat];
        int recordedCount = recorded.Count(f => f != DieFace.INVALID);
        if (recordedCount != count)
            LogError("recorded reroll of seat " + seat + " holds " + recordedCount + " dice, the seat " + count);
        var hand = table.players_dice[seat];
        for (int i = 0; i < count && i < hand.Length; i++)
            hand[i] = recorded[i] is >= DieFace.ONE and <= DieFace.SIX ? recorded[i] : Dice.GetAtRandom();
        runRequest(new SeatRequest(RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE, seat));
    }

    private void endExhaustedReplay()
    {
        if (replayEnded || isGameOver()) return;
        replayEnded = true;
        Log("the recorded game has no further events: game over");
        table.notifyGameOver();
    }

    // the table ends the game once seat 0 or all seats but one have lost their dice
    private bool isGameOver() => table.getPlayerTotalDice(LOCAL_SEAT) == 0 || table.getTotalPlayersWithAtLeastOneDie() <= 1;

    private static byte toByte(uint value) => value > byte.MaxValue ? byte.MaxValue : (byte)value;

    /// <summary>The rolls of a recorded game, dealt round by round.</summary>
    private sealed class RecordedRounds(GameHistory recorded) : ITableReplay
    {
        public DieFace[][]? takeNextRoundHands()
        {
            var entry = recorded.GetEvent(true, false);
            if (entry is null) return null;
            if (entry.tag != GameHistory.TAG_ROLL)
                CoreLog.Error("decision tag (" + entry.tag + ") is not rolling dice");
            var hands = new DieFace[VelkasTable.MAX_PLAYERS_PER_ROOM][];
            for (byte seat = 0; seat < hands.Length; seat++)
            {
                byte slot = seat;
                hands[seat] = DecisionEntry.GetDice(entry.GetDiceValue(ref slot));
                CoreLog.Info("Player[" + seat + "] Dice: " + string.Join(",", hands[seat].Where(f => f != DieFace.INVALID).Select(Dice.dieFaceToString)));
            }
            return hands;
        }
    }
}
