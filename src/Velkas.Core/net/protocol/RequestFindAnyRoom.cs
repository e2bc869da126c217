/*
 * Parses a find-room answer one byte at a time. populate fills a 15-byte header by position, then
 * reads a flag byte per seat: 1 starts a text that goes to the ShortTextReader until it reports
 * the end, and another value stores an empty seat. A payload that ends early leaves the remaining
 * seats empty. The position is kept between calls, so reset must run before each package.
 */
using static Velkas.Rules.TableLimits;

namespace Velkas.Net;

/// <summary>The answer to a room search: the room found (id 0: none) and up to five seat lines.</summary>
public sealed class RequestFindAnyRoom : RequestBase
{
    private const int HeaderSize = 15;

    public uint roomID;
    public ushort entryFee;
    public byte status;
    public byte mode;
    public byte totalPlayers;
    public byte totalSpectators;
    public byte totalPlayersStarted;
    public byte totalTableDice;
    public byte wave;
    public ushort decisions;
    /// <summary>Find-room lines per seat; an empty seat is an empty text.</summary>
    public string[] slots = newSeats();

    private readonly ShortTextReader text = new();
    private int counter;
    private int seatIndex;
    private bool readingText;

    public RequestFindAnyRoom() : base(RequestSizeType.DYNAMIC, 0) => reset();

    public override void populate(byte b)
    {
        if (counter < HeaderSize)
        {
            // Multi-byte numbers arrive high byte first: 1 then 44 at positions 4 and 5 give an
            // entryFee of 256 + 44 = 300.
            switch (counter++)
            {
                case <= 3: roomID = shiftIn(roomID, b); break;
                case 4 or 5: entryFee = shiftIn(entryFee, b); break;
                case 6: status = b; break;
                case 7: mode = b; break;
                case 8: totalPlayers = b; break;
                case 9: totalSpectators = b; break;
                case 10: totalPlayersStarted = b; break;
                case 11: totalTableDice = b; break;
                case 12: wave = b; break;
                default: decisions = shiftIn(decisions, b); break;
            }
            return;
        }
        if (!readingText)
        {
            if (b == 1) readingText = true;
            else store(string.Empty);
            return;
        }
        if (!text.feed(b))
            return;
        readingText = false;
        // A text beyond the last seat is still read to its end, so that the next flag byte is
        // found.
        store(seatIndex < SEATS ? text.text : string.Empty);
    }

    public override void reset()
    {
        roomID = 0;
        entryFee = decisions = 0;
        status = mode = totalPlayers = totalSpectators = totalPlayersStarted = totalTableDice = wave = 0;
        slots = newSeats();
        text.reset();
        counter = 0;
        seatIndex = 0;
        readingText = false;
    }

    private void store(string line)
    {
        // seats beyond the fifth are ignored
        if (seatIndex < SEATS)
            slots[seatIndex] = line;
        seatIndex++;
    }

    /// <summary>
    /// The five entries must cover SEATS, which bounds the index in store.
    /// </summary>
    private static string[] newSeats() => [string.Empty, string.Empty, string.Empty, string.Empty, string.Empty];
}
