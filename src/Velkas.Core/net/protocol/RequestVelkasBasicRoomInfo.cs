namespace Velkas.Net;

/// <summary>A short description of a room: id, buy-in, status, mode, players, name and the players' account ids.</summary>
public sealed class RequestVelkasBasicRoomInfo : RequestBase
{
    private const int HeaderSize = 9;

    public uint id;
    public ushort buyin;
    public byte status;
    public byte mode;
    public byte total_players;
    public string name = string.Empty;
    /// <summary>Account ids of the players, comma-separated.</summary>
    public string facebook_ids = string.Empty;
    /// <summary>True when the payload had no bytes: no room to report.</summary>
    public bool empty;

    private readonly ShortTextReader text = new();
    private int counter;
    private int textsRead;

    public RequestVelkasBasicRoomInfo() : base(RequestSizeType.DYNAMIC, 0) => reset();

    public override void populate(byte b)
    {
        empty = false;
        if (counter < HeaderSize)
        {
            switch (counter++)
            {
                case <= 3: id = shiftIn(id, b); break;
                case 4 or 5: buyin = shiftIn(buyin, b); break;
                case 6: status = b; break;
                case 7: mode = b; break;
                default: total_players = b; break;
            }
            return;
        }
        if (textsRead >= 2 || !text.feed(b))
            return;
        if (textsRead++ == 0)
            name = text.text;
        else
            facebook_ids = text.text;
    }

    public override void reset()
    {
        id = 0;
        buyin = 0;
        status = mode = total_players = 0;
        name = string.Empty;
        facebook_ids = string.Empty;
        empty = true;
        text.reset();
        counter = 0;
        textsRead = 0;
    }
}
