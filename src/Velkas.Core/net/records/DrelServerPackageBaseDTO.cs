namespace Velkas.Net;

/// <summary>
/// Base of every record built from a package of the server. A record owns copies of everything it holds, so
/// it stays valid after the parser it came from has moved on to the next package.
/// Packages whose record is this base alone carry nothing but their type code.
/// </summary>
[FromServer<RequestBase>(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS)]
[FromServer<RequestBase>(RequestFactory.PACKAGE_TYPE_ROOM_KICKED_OUT)]
[FromServer<RequestBase>(RequestFactory.PACKAGE_TYPE_REFRESH_PLAYER_DATA_FROM_CACHE)]
[FromServer<RequestBase>(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_TICKETS)]
public class DrelServerPackageBaseDTO : IDrelServerPackage
{
    /// <summary>The package type code.</summary>
    public byte type;

    /// <summary>How many listeners left the record to a default slot method.</summary>
    public uint _notused;

    public DrelServerPackageBaseDTO(IRequest r)
    {
        ArgumentNullException.ThrowIfNull(r);
        type = r.getTypeCode();
    }

    public override string ToString() => type.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + getName();

    public virtual uint notUsedCounter() => _notused;

    public virtual string getName() => GetType().Name;

    public virtual byte getTypeCode() => type;

    public void increaseNotUsedCounter() => _notused++;
}
