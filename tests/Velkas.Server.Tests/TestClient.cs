/*
 * Gives a test one raw connection to the server, with a background loop that turns incoming bytes
 * into a growing list of packages. Connecting must come first, because it sets the stream and
 * starts the loop; identification follows over the same send and wait calls. The loop appends
 * under a lock and then releases a semaphore, while waiters scan the list under that lock and mark
 * what they consume. A snapshot reads the same list without consuming anything.
 */
using System.Net;
using System.Net.Sockets;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>One package the test client received: its type, its record when it has one, and its plain values.</summary>
public sealed record Received(byte type, DrelServerPackageBaseDTO? record, string text, byte value, double number = 0);

/// <summary>
/// A minimal protocol client for the tests: it writes framed packages with the wire offset and parses everything
/// the server sends into records, keeping them in arrival order for the test to wait on.
/// </summary>
public sealed class TestClient : IAsyncDisposable, ITableLink
{
    /// <summary>
    /// The limit for one package wait and also for waiting on the close.
    /// </summary>
    private static readonly TimeSpan WAIT = TimeSpan.FromSeconds(20);

    private readonly TcpClient tcp = new();
    private NetworkStream stream = null!;
    /// <summary>
    /// Also the lock object for itself and for taken. Entries are only appended, so an index stays
    /// valid for the whole life of the client.
    /// </summary>
    private readonly List<Received> all = [];
    /// <summary>
    /// Indices into all that a wait has already returned; a package is thus handed out once but
    /// stays visible in snapshots.
    /// </summary>
    private readonly HashSet<int> taken = [];
    /// <summary>
    /// Only a wake-up signal. Its count does not say how many packages are left, so waiters rescan
    /// the list after each wake.
    /// </summary>
    private readonly SemaphoreSlim arrived = new(0);
    private readonly byte wireOffset;
    private Task reading = Task.CompletedTask;

    public string playerId { get; private set; } = "";
    public bool closedByServer { get; private set; }

    public TestClient(byte wireOffset = PackageFormatter.BYTES_SHIFTED) => this.wireOffset = wireOffset;

    public static async Task<TestClient> ConnectAsync(IPEndPoint server)
    {
        var client = new TestClient();
        await client.ConnectToAsync(server);
        return client;
    }

    public async Task ConnectToAsync(IPEndPoint server)
    {
        await tcp.ConnectAsync(server);
        tcp.NoDelay = true;
        stream = tcp.GetStream();
        // Started last, because the loop reads from stream at once.
        reading = Task.Run(ReadLoopAsync);
    }

    /// <summary>The identification handshake with the digest of the player's credential.</summary>
    public async Task<bool> IdentifyAsync(string id, string credentialDigest)
    {
        // Set before anything is sent, because the read loop passes it to the record factory for
        // every package that comes back.
        playerId = id;
        // The server answers the first identify package with a time text. The second sends a
        // digest over the credential digest, that time and the id, so it cannot be prepared before
        // the first answer has arrived.
        await SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, id));
        var time = await WaitForAsync(RequestFactory.PACKAGE_TYPE_IDENTIFY);
        await SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION,
            Credentials.IdentificationDigest(credentialDigest, Identification.timeText(time.text), id)));
        var answer = await WaitForAnyAsync(RequestFactory.PACKAGE_TYPE_IDENTIFIED, RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR);
        return answer.type == RequestFactory.PACKAGE_TYPE_IDENTIFIED;
    }

    public async Task SendAsync(byte[] frame)
    {
        // The offset is added in place, so a copy is shifted. Without it, a caller sending the
        // same frame twice would send it shifted twice.
        var bytes = (byte[])frame.Clone();
        PackageFormatter.addWireOffset(bytes, wireOffset);
        await stream.WriteAsync(bytes);
    }

    public async Task<DrelServerPackageBaseDTO?> NextGameRecordAsync() => (await WaitForAnyAsync(ScriptedPlayer.GAME_TYPES, null)).record;

    /// <summary>Bytes exactly as given, no offset added.</summary>
    public async Task SendRawAsync(byte[] bytes) => await stream.WriteAsync(bytes);

    public async Task<Received> WaitForAsync(byte type, Func<Received, bool>? match = null) =>
        await WaitForAnyAsync([type], match);

    public Task<Received> WaitForAnyAsync(params byte[] types) => WaitForAnyAsync(types, null);

    /// <summary>The first package not yet taken of one of the types (and matching), waiting for it when needed.</summary>
    public async Task<Received> WaitForAnyAsync(byte[] types, Func<Received, bool>? match)
    {
        // One deadline covers the whole call, so a stream of unrelated packages does not extend
        // the wait.
        var deadline = DateTime.UtcNow + WAIT;
        while (true)
        {
            // Finding and marking happen under one lock, so two waiters cannot take the same
            // package.
            lock (all)
            {
                for (int i = 0; i < all.Count; i++)
                {
                    // Packages passed over stay available for later waits. If types 7, 5, 5 have
                    // arrived, waiting for 5 twice returns the second and then the third, and 7
                    // can still be taken afterwards.
                    if (taken.Contains(i) || Array.IndexOf(types, all[i].type) < 0 || (match is not null && !match(all[i]))) continue;
                    taken.Add(i);
                    return all[i];
                }
                // Checked after the scan, so packages that arrived before the close are still
                // delivered.
                if (closedByServer && reading.IsCompleted)
                    throw new IOException("closed by the server while waiting for " + string.Join(",", types));
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException("no package of type " + string.Join(",", types) + " for " + playerId);
            // The wait is capped at 200 ms because another waiter may have used up the signal; the
            // next scan then finds the package anyway.
            await arrived.WaitAsync(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
        }
    }

    /// <summary>Every package received so far, in order.</summary>
    public List<Received> snapshot()
    {
        lock (all) return [.. all];
    }

    /// <summary>Waits until the server closes the connection.</summary>
    public async Task<bool> WaitClosedAsync()
    {
        var done = await Task.WhenAny(reading, Task.Delay(WAIT));
        return done == reading && closedByServer;
    }

    /// <summary>Cuts the socket without a goodbye, as a lost network does.</summary>
    public void Cut()
    {
        // Lingering for zero seconds makes the close reset the connection instead of ending it in
        // an orderly way.
        tcp.Client.LingerState = new LingerOption(true, 0);
        tcp.Close();
    }

    private async Task ReadLoopAsync()
    {
        var processor = new RequestProcessor(new RequestFactory());
        var buffer = new byte[10_240];
        try
        {
            while (true)
            {
                // A read may end in the middle of a package or hold several, so bytes go one by
                // one into a processor that lives as long as the loop.
                int n = await stream.ReadAsync(buffer);
                if (n == 0) break;
                for (int i = 0; i < n; i++)
                {
                    // The cast wraps, undoing the offset modulo 256: with an offset of 10, wire
                    // byte 3 becomes 249.
                    if (processor.execute((byte)(buffer[i] - wireOffset)) != RequestProcessor.Status.READY || processor.req is null) continue;
                    var req = processor.req;
                    string text = req switch
                    {
                        RequestString s => s.utfString,
                        RequestByteAndString s => s.utfString,
                        RequestDoubleAndString s => s.utfString,
                        // a profile byte as "index:value"
                        Request2Byte b when req.getTypeCode() == RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_BYTE =>
                            b.byteValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" +
                            b.byteValue2.ToString(System.Globalization.CultureInfo.InvariantCulture),
                        _ => "",
                    };
                    byte value = req switch
                    {
                        Request1Byte b => b.byteValue,
                        RequestByteAndString b => b.byteValue,
                        _ => 0,
                    };
                    DrelServerPackageBaseDTO? record = null;
                    // A package whose record cannot be parsed is still stored, with a null record,
                    // so a test can wait for its type.
                    try { record = DrelRecordFactory.create(req, playerId); } catch (FormatException) { }
                    double number = req is RequestDoubleAndString d ? d.doubleValue : 0;
                    // Added before the signal is released, so a woken waiter finds it.
                    lock (all) all.Add(new Received(req.getTypeCode(), record, text, value, number));
                    arrived.Release();
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { }
        // Set however the loop ends: on a zero-length read or on a caught error, which a local cut
        // or dispose can raise too. The release wakes a waiter to notice it.
        closedByServer = true;
        arrived.Release();
    }

    public async ValueTask DisposeAsync()
    {
        tcp.Dispose();
        // Disposing the socket ends the pending read; awaiting the loop here keeps it from
        // outliving the test, and its errors are ignored.
        try { await reading; } catch { }
    }
}
