namespace Velkas.Net;

/// <summary>The spectators of a room and the receiving player's seat code.</summary>
public sealed class RequestVelkasSpectatorList : RequestBase
{
    /// <summary>Seat codes from this value on are spectator rows.</summary>
    public const byte FIRST_SPECTATOR_CODE = 5;
    public const byte NO_SEAT = 255;

    /// <summary>0 to 4 a player seat; a spectator row index; 255 none.</summary>
    public byte slot;
    /// <summary>True when <see cref="slot"/> is a spectator row rather than a player seat.</summary>
    public bool isSpectatorSlot;
    public ushort total;
    /// <summary>The spectator lines in row order; an empty row is an empty text.</summary>
    public List<string> spectators = [];

    private enum Step : byte { Slot, Total, Flag, Text }

    private readonly ShortTextReader text = new();
    private Step step;
    private int counter;

    public RequestVelkasSpectatorList() : base(RequestSizeType.DYNAMIC, 0) => reset();

    public override void populate(byte b)
    {
        switch (step)
        {
            case Step.Slot:
                isSpectatorSlot = b is >= FIRST_SPECTATOR_CODE and < NO_SEAT;
                slot = isSpectatorSlot ? (byte)(b - FIRST_SPECTATOR_CODE) : b;
                step = Step.Total;
                break;
            case Step.Total:
                total = shiftIn(total, b);
                if (++counter == 2)
                {
                    // rows are added as they arrive: a count larger than the payload allocates nothing
                    spectators = new List<string>(Math.Min((int)total, 16));
                    step = Step.Flag;
                }
                break;
            case Step.Flag:
                if (spectators.Count >= total) break;
                if (b == 1) step = Step.Text;
                else spectators.Add(string.Empty);
                break;
            case Step.Text:
                if (!text.feed(b)) break;
                spectators.Add(text.text);
                step = Step.Flag;
                break;
        }
    }

    public override void reset()
    {
        slot = 0;
        isSpectatorSlot = false;
        total = 0;
        spectators = [];
        text.reset();
        step = Step.Slot;
        counter = 0;
    }
}
