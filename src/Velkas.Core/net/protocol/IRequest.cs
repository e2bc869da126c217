namespace Velkas.Net;

/// <summary>
/// A payload parser fed one byte at a time. One object serves every package of its types and is reset
/// before each; whoever keeps its values copies them before the next package of the same parser.
/// </summary>
public interface IRequest
{
    /// <summary>Takes the next payload byte.</summary>
    void populate(byte b);

    /// <summary>The payload is complete and its checksum good: finish derived values.</summary>
    void seal();

    byte getTypeCode();

    void setTypeCode(byte b);

    /// <summary>The fixed payload size of a fixed-size parser.</summary>
    uint getTargetSize();

    RequestSizeType getSizeType();

    /// <summary>Clears the per-package state.</summary>
    void reset();
}

/// <summary>Where a byte parser looks up the payload parser of a type code.</summary>
public interface IRequestFactory
{
    /// <summary>The parser for <paramref name="type"/>, already reset and given the type; null when none.</summary>
    IRequest? pointToRequestObject(byte type);
}
