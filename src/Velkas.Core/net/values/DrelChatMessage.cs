namespace Velkas.Net;

/// <summary>One line of the room chat kept by the client.</summary>
public sealed class DrelChatMessage
{
    /// <summary>The line holds a message.</summary>
    public bool used;

    /// <summary>The chat popup has shown the line.</summary>
    public bool read;

    /// <summary>Sender's seat: 0 to 4 a player seat, 5 and above a spectator row (seat - 5).</summary>
    public byte slot;

    public string message = "";

    public DrelChatMessage() => clear();

    /// <summary>Empties the line; <see cref="read"/> stays as it is.</summary>
    public void clear()
    {
        message = "";
        used = false;
        slot = 0;
    }

    /// <summary>Takes message, used flag and seat of another line; <see cref="read"/> stays as it is.</summary>
    public void copyFrom(DrelChatMessage source)
    {
        message = source.message;
        used = source.used;
        slot = source.slot;
    }
}
