namespace Velkas.Net;

/// <summary>What listeners receive for every package from the server.</summary>
public interface IDrelServerPackage
{
    byte getTypeCode();
    uint notUsedCounter();
    string getName();
}
