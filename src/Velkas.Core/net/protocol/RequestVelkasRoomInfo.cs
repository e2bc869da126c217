/*
 * Builds the room state from a payload fed byte by byte, with a phase field that remembers the
 * place between calls. A 16-byte header ends with the number of decisions, which are then read as
 * two-byte pairs. Five seats follow, each a flag byte and, when the flag is 1, a length-prefixed
 * line that is parsed into a seat record. After the last seat, further bytes are ignored until a
 * reset starts the next payload.
 */
using static Velkas.Rules.TableLimits;

namespace Velkas.Net;

/// <summary>
/// The room state: a header, the decisions of the current round and five seat records.
/// Also built by hand (the saved offline game, the offline table set-up) and filled field by field.
/// </summary>
public sealed class RequestVelkasRoomInfo : RequestBase
{

    private enum Phase : byte { Header, Decisions, SeatFlag, SeatText, Done }

    public byte playerSlot;
    public byte currentTurn;
    public byte status;
    public byte mode;
    public byte animation;
    public ushort total_decisions_made;
    public ushort playerHand;
    public ushort buyin;
    public byte public_access;
    public byte total_player_buyin;
    public byte wave;
    public byte direction;
    public byte decision_counter;
    public List<RequestHistoricDecision> decisions = [];
    public RequestPlayerSlot[] slots = newSeats();

    private readonly ShortTextReader line = new();
    private Phase phase;
    private int counter;
    private int seatIndex;
    /// <summary>
    /// Has meaning only while amountPending is true, which is why reset leaves it alone.
    /// </summary>
    private byte pendingAmount;
    private bool amountPending;

    public RequestVelkasRoomInfo() : base(RequestSizeType.DYNAMIC, 0) => reset();

    /// <summary>True when the room is public.</summary>
    public bool isPublic => public_access == 1;

    public override void populate(byte b)
    {
        switch (phase)
        {
            case Phase.Header: populateHeader(b); break;
            case Phase.Decisions: populateDecision(b); break;
            case Phase.SeatFlag: populateSeatFlag(b); break;
            case Phase.SeatText: populateSeatText(b); break;
        }
    }

    public override void reset()
    {
        playerSlot = currentTurn = status = mode = animation = 0;
        total_decisions_made = playerHand = buyin = 0;
        public_access = total_player_buyin = wave = direction = decision_counter = 0;
        // A new list and a new array are made rather than cleared, so whoever holds the previous
        // ones keeps their contents.
        decisions = [];
        slots = newSeats();
        line.reset();
        phase = Phase.Header;
        counter = 0;
        seatIndex = 0;
        amountPending = false;
    }

    private void populateHeader(byte b)
    {
        switch (counter++)
        {
            case 0: playerSlot = b; break;
            case 1: currentTurn = b; break;
            case 2: status = b; break;
            case 3: mode = b; break;
            case 4: animation = b; break;
            case 5 or 6: total_decisions_made = shiftIn(total_decisions_made, b); break;
            case 7 or 8: playerHand = shiftIn(playerHand, b); break;
            case 9 or 10: buyin = shiftIn(buyin, b); break;
            case 11: public_access = b; break;
            case 12: total_player_buyin = b; break;
            case 13: wave = b; break;
            case 14: direction = b; break;
            // Reached by the sixteenth byte, at counter 15, since the phase then leaves the
            // header.
            default:
                decision_counter = b;
                decisions = new List<RequestHistoricDecision>(b);
                // With no decisions the phase must be skipped, or the first two seat bytes would
                // be taken as a decision pair.
                phase = b == 0 ? Phase.SeatFlag : Phase.Decisions;
                break;
        }
    }

    /// <summary>
    /// Pairs the bytes: the first is held and the second completes a decision, so a count of 3
    /// takes 6 bytes.
    /// </summary>
    private void populateDecision(byte b)
    {
        if (!amountPending)
        {
            pendingAmount = b;
            amountPending = true;
            return;
        }
        amountPending = false;
        decisions.Add(new RequestHistoricDecision(pendingAmount, b));
        if (decisions.Count >= decision_counter)
            phase = Phase.SeatFlag;
    }

    private void populateSeatFlag(byte b)
    {
        if (b == 1)
        {
            phase = Phase.SeatText;
            return;
        }
        // Any flag other than 1 means that no line follows, so the next byte is already the next
        // seat's flag.
        slots[seatIndex].enabled = false;
        nextSeat();
    }

    private void populateSeatText(byte b)
    {
        if (!line.feed(b))
            return;
        // The line's bytes must be parsed before the reader is fed again, as the next length byte
        // clears its buffer.
        if (RequestPlayerSlot.ParseOrWarn(line.bytes, SlotLineKind.Room, out var seat))
        {
            seat.enabled = true;
            slots[seatIndex] = seat;
        }
        // Runs even when the line was not parsed: the seat keeps its default entry and later seats
        // stay in their places.
        nextSeat();
    }

    private void nextSeat()
    {
        seatIndex++;
        // Leaving for Done after the last seat keeps seatIndex from being used past the end of
        // slots.
        phase = seatIndex < SEATS ? Phase.SeatFlag : Phase.Done;
    }

    private static RequestPlayerSlot[] newSeats() => new RequestPlayerSlot[SEATS];
}
