using static Velkas.Rules.TableLimits;

namespace Velkas.Net;

/// <summary>The end of a game: table values, the receiving seat, the winner and per-seat results.</summary>
public sealed class RequestVelkasGameOver : RequestBase
{
    public const int SIZE = 68;

    public byte mode;
    public byte totalPlayersBuyIn;
    public ushort buyin;
    public ushort extraRollsCounter;
    public byte slot;
    public byte winnerSlot;
    public byte[] position = new byte[SEATS];
    public byte[] knockout = new byte[SEATS];
    public ushort[] tickets_collected = new ushort[SEATS];
    public ushort[] velka = new ushort[SEATS];
    public ushort[] honesty = new ushort[SEATS];
    public ushort[] follower = new ushort[SEATS];
    public ushort[] dice_collected = new ushort[SEATS];
    /// <summary>Engine time at which the game over arrived; set by the receiving screen, not on the wire.</summary>
    public float time_stamp;

    private int counter;

    public RequestVelkasGameOver() : base(RequestSizeType.FIXEDSIZE, SIZE) => reset();

    public override void populate(byte b)
    {
        int k = counter++;
        switch (k)
        {
            case 0: mode = b; break;
            case 1: totalPlayersBuyIn = b; break;
            case 2 or 3: buyin = shiftIn(buyin, b); break;
            case 4 or 5: extraRollsCounter = shiftIn(extraRollsCounter, b); break;
            case 6: slot = b; break;
            case 7: winnerSlot = b; break;
            case < 13: position[k - 8] = b; break;
            case < 18: knockout[k - 13] = b; break;
            case < 28: shiftInto(tickets_collected, k - 18, b); break;
            case < 38: shiftInto(velka, k - 28, b); break;
            case < 48: shiftInto(honesty, k - 38, b); break;
            case < 58: shiftInto(follower, k - 48, b); break;
            case < SIZE: shiftInto(dice_collected, k - 58, b); break;
        }
    }

    /// <summary>Zeroes the values and gives fresh arrays, so a record holding the previous arrays keeps them.</summary>
    public override void reset()
    {
        counter = 0;
        mode = totalPlayersBuyIn = slot = winnerSlot = 0;
        buyin = extraRollsCounter = 0;
        time_stamp = 0;
        position = new byte[SEATS];
        knockout = new byte[SEATS];
        tickets_collected = new ushort[SEATS];
        velka = new ushort[SEATS];
        honesty = new ushort[SEATS];
        follower = new ushort[SEATS];
        dice_collected = new ushort[SEATS];
    }

    private static void shiftInto(ushort[] values, int i, byte b) => values[i >> 1] = shiftIn(values[i >> 1], b);
}
