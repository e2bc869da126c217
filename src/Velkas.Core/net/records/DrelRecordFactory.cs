namespace Velkas.Net;

/// <summary>
/// Builds the record of a completed package from its parser, copying every value off the reused parser: the
/// record declared for the package's code with <see cref="FromServerAttribute"/>, chosen by the index byte for
/// the profile values. Codes whose handler builds no record (handshake, chat, pings, game values, lottery lists
/// and the like) and codes without a server layout give null, as do profile values of an index without a record.
/// </summary>
public static partial class DrelRecordFactory
{
    /// <summary>
    /// The record of <paramref name="r"/>; <paramref name="playerID"/> is the local player's account id,
    /// used by the basic room records.
    /// </summary>
    /// <exception cref="FormatException">GET_ONLINE_PLAYERS with a text that is not a number.</exception>
    public static DrelServerPackageBaseDTO? create(IRequest r, string playerID)
    {
        ArgumentNullException.ThrowIfNull(r);
        return build(r, playerID);
    }

    /// <summary>The codes that have a record, ascending (for some, only at some indices).</summary>
    public static partial ReadOnlySpan<byte> recordCodes();

    private static partial DrelServerPackageBaseDTO? build(IRequest r, string playerID);
}
