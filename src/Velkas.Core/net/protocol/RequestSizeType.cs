namespace Velkas.Net;

/// <summary>How a package type carries its payload.</summary>
public enum RequestSizeType : byte
{
    /// <summary>Marker and type byte only: no length, no payload, no checksum.</summary>
    EMPTY = 0,
    /// <summary>A payload of the type's fixed size, no length field.</summary>
    FIXEDSIZE = 1,
    /// <summary>A four-byte length field, then that many payload bytes.</summary>
    DYNAMIC = 2,
}
