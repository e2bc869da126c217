namespace Velkas.Net;

/// <summary>
/// The parsers of the client packages the offline server accepts (declared with
/// <see cref="FromClientAttribute.VirtualHost"/>); every other type is dropped.
/// </summary>
public sealed partial class RequestFactoryVirtualHost : PackageTable
{
    public RequestFactoryVirtualHost() => registerDeclared();

    private partial void registerDeclared();
}
