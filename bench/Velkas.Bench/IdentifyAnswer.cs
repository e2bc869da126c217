using Velkas.Net;
using Velkas.Store;

namespace Velkas.Bench;

/// <summary>A bench client's answer to the server's identification question: the digest of its token, the server's time and its id.</summary>
internal static class IdentifyAnswer
{
    public static byte[] to(IRequest question, string token, string id)
    {
        string time = Velkas.Server.Identification.timeText(((RequestByteAndString)question).utfString);
        return PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION,
            Credentials.IdentificationDigest(Credentials.Digest(token), time, id));
    }
}
