/*
 * Lets tests talk to a VirtualHost in bytes, as a client would. Create sets up the host and
 * empties its output, Send passes in one request, and ReadAll parses what the host has written
 * since the last read. Since each read drains the output, a test sees just the answers to its
 * latest step.
 */
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Net.Tests.Offline;

/// <summary>The client's side of a virtual host: offset bytes in, answers read back through the client's parser and records.</summary>
internal sealed class OfflineClient(VirtualHost host)
{
    private readonly RequestProcessor parser = new(new RequestFactory());

    public VirtualHost host { get; } = host;

    public VelkasTable table => host.table;

    /// <summary>A host for a five-seat table in turns mode (mode 52 by default) with the given hands and rules.</summary>
    public static OfflineClient Create(DieFace[][] hands, byte turn, uint rules, bool turns = true)
    {
        var options = new OfflineGameSimulation.Options(0, turns, rules, quiet: true);
        var client = new OfflineClient(new VirtualHost(OfflineGameSimulation.Room(turn, options), hands));
        client.table.log = _ => { };
        // The rules are switched on one bit at a time, and the read afterwards discards the
        // packages that setup produced.
        foreach (uint bit in new[] { TableRules.PALIFICO, TableRules.REVERSE, TableRules.CALZA, TableRules.REROLL, TableRules.SKIP })
            if ((rules & bit) != 0) client.host.setRule(bit);
        client.ReadAll();
        return client;
    }

    public List<OfflineGameSimulation.Received> Send(VirtualHost.SeatRequest request)
    {
        var package = request.toPackage();
        PackageFormatter.addWireOffset(package);
        host.processPackageFromClient(package);
        return ReadAll();
    }

    /// <summary>
    /// Reads until the host returns 0 bytes. One chunk may hold several packages, so the inner loop
    /// parses until TryParse fails, and a bad checksum fails the test.
    /// </summary>
    public List<OfflineGameSimulation.Received> ReadAll()
    {
        var result = new List<OfflineGameSimulation.Received>();
        var buffer = new byte[512];
        int n;
        while ((n = host.Read(buffer, 0, buffer.Length)) > 0)
        {
            ReadOnlySpan<byte> bytes = buffer.AsSpan(0, n);
            while (parser.TryParse(ref bytes, PackageFormatter.BYTES_SHIFTED))
                result.Add(new(parser.req!.getTypeCode(), DrelRecordFactory.create(parser.req, "local")));
        }
        Assert.Equal(0L, parser.invalidChecksums);
        return result;
    }

    public static byte[] Types(IEnumerable<OfflineGameSimulation.Received> packages) => packages.Select(p => p.type).ToArray();

    /// <summary>
    /// Pads with INVALID to five places, so Hand() is a seat without dice. More than five faces
    /// would make CopyTo throw.
    /// </summary>
    public static DieFace[] Hand(params DieFace[] faces)
    {
        var hand = new DieFace[5];
        Array.Fill(hand, DieFace.INVALID);
        faces.CopyTo(hand, 0);
        return hand;
    }
}
