using Velkas.Net;

namespace Velkas.Server;

/// <summary>
/// The parsers of packages from clients, with the payload cap declared per type: bytes past the cap are counted but never
/// stored, and the package is then refused.
/// </summary>
internal sealed class ServerPackageTable : IRequestFactory
{
    /// <summary>Cap of a dynamic type whose declaration sets none.</summary>
    public const int DEFAULT_CAP = 256;

    /// <summary>No dynamic payload from a client may be longer; the byte parser drops longer lengths unread.</summary>
    public const uint LARGEST_CAP = RequestFactoryFromClient.LARGEST_CAP;

    private readonly RequestFactoryFromClient inner = new();
    private readonly IRequest?[] parsers = new IRequest?[256];

    public ServerPackageTable()
    {
        for (int code = 0; code < 256; code++)
        {
            var parser = inner.getParser((byte)code);
            if (parser is null) continue;
            parsers[code] = parser.getSizeType() == RequestSizeType.DYNAMIC ? new CappedRequest(parser, capOf((byte)code)) : parser;
        }
    }

    public IRequest? pointToRequestObject(byte type)
    {
        var req = parsers[type];
        if (req is null) return null;
        req.reset();
        req.setTypeCode(type);
        return req;
    }

    /// <summary>Longest payload accepted for a dynamic type: its declared cap, else the default.</summary>
    public static int capOf(byte type) => RequestFactoryFromClient.declaredCap(type) is > 0 and var cap ? cap : DEFAULT_CAP;

    /// <summary>Unwraps the parser a <see cref="RequestProcessor"/> completed.</summary>
    public static IRequest unwrap(IRequest req, out bool overflowed)
    {
        if (req is CappedRequest capped)
        {
            overflowed = capped.overflowed;
            return capped.inner;
        }
        overflowed = false;
        return req;
    }

    private sealed class CappedRequest(IRequest inner, int cap) : IRequest
    {
        public readonly IRequest inner = inner;
        private int count;
        public bool overflowed => count > cap;

        public void populate(byte b)
        {
            if (++count <= cap) inner.populate(b);
        }

        public void seal() => inner.seal();
        public byte getTypeCode() => inner.getTypeCode();
        public void setTypeCode(byte b) => inner.setTypeCode(b);
        public uint getTargetSize() => inner.getTargetSize();
        public RequestSizeType getSizeType() => inner.getSizeType();

        public void reset()
        {
            count = 0;
            inner.reset();
        }
    }
}
