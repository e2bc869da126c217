namespace Velkas.Server;

/// <summary>
/// The sending end of one client connection: framed packages without wire offset go in; the connection adds the
/// offset on a copy, so one array may be sent to many peers.
/// </summary>
public interface IPeer
{
    long connectionId { get; }

    void Send(byte[] frame);

    /// <summary>Sends frames laid end to end; the bytes are copied before the call returns.</summary>
    void Send(ReadOnlySpan<byte> frames);

    /// <summary>Sends what is queued, then closes the connection.</summary>
    void Close();
}
