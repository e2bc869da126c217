namespace Velkas.Net;

/// <summary>
/// Where a <see cref="VelkasTable"/> puts its answer packages, by recipient. Every package is a fresh framed
/// array without wire offset; a sink must not change it in place when it hands it to more than one recipient.
/// </summary>
public interface ITableOutbox
{
    /// <summary>A package for every seat of the table.</summary>
    void toAll(byte[] package);

    /// <summary>A package only <paramref name="seat"/> may see (its own hidden dice, its own game result).</summary>
    void toSeat(byte seat, byte[] package);

    /// <summary>The answer to the seat whose action it was (a rejection).</summary>
    void reply(byte seat, byte[] package);
}

/// <summary>
/// The recorded game a table replays: it deals the recorded hands instead of rolling. While a table has one,
/// rerolls draw no faces (the hand was set from the recording before the reroll was handled).
/// </summary>
public interface ITableReplay
{
    /// <summary>
    /// Takes the next recorded event for a new round and gives the five seats' hands (five faces each,
    /// missing dice <c>INVALID</c>); null when the recording holds no further event.
    /// </summary>
    Velkas.Rules.DieFace[][]? takeNextRoundHands();
}
