using System.Net;

namespace Velkas.Server;

internal static class ListenAddress
{
    /// <summary>The address of the Host setting: an address as written, or the first of a host name's.</summary>
    public static IPAddress resolve(string host)
    {
        if (IPAddress.TryParse(host, out var address)) return address;
        var addresses = Dns.GetHostAddresses(host);
        return addresses.FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
            ?? addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("GameServer:Host names no address: " + host);
    }
}
