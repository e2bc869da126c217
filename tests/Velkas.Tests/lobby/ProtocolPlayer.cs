using System.Net;
using System.Net.Sockets;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Tests.Lobby;

/// <summary>
/// A second player for the tests that run the program against the real servers: a plain protocol client over its
/// own socket (the game's client keeps the program's one profile, so a second one in the process would write into
/// it). It identifies with a credential put in the store and keeps every record the server sends, in order.
/// </summary>
internal sealed class ProtocolPlayer : IDisposable
{
    private static readonly TimeSpan WAIT = TimeSpan.FromSeconds(20);

    private readonly TcpClient tcp = new();
    private readonly List<(byte type, DrelServerPackageBaseDTO? record, string text)> all = [];
    private readonly HashSet<int> taken = [];
    private readonly SemaphoreSlim arrived = new(0);
    private NetworkStream stream = null!;
    private Thread? reader;

    public string id { get; }

    /// <summary>The session token the credential is made of, for the player's web service forms.</summary>
    public string token { get; }

    private readonly string credential;

    /// <summary>A player stored with a credential (and the store's starting balances).</summary>
    public ProtocolPlayer(IVelkasStore store, string id, string nickname)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.id = id;
        var now = DateTime.UtcNow;
        store.CreatePlayer(id, "device-" + id, nickname, now);
        token = Credentials.NewToken();
        credential = Credentials.Digest(token);
        store.SetCredential(id, credential, now.AddDays(1));
    }

    public void connectAndIdentify(IPEndPoint server)
    {
        tcp.Connect(server);
        tcp.NoDelay = true;
        stream = tcp.GetStream();
        reader = new Thread(readLoop) { IsBackground = true, Name = "protocol player " + id };
        reader.Start();
        send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, id));
        var time = next(RequestFactory.PACKAGE_TYPE_IDENTIFY).text;
        send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION,
            Credentials.IdentificationDigest(credential, HandshakeDigest.timeText(time), id)));
        next(RequestFactory.PACKAGE_TYPE_IDENTIFIED);
    }

    public void send(byte[] package)
    {
        var bytes = (byte[])package.Clone();
        PackageFormatter.addWireOffset(bytes);
        lock (tcp) stream.Write(bytes);
    }

    /// <summary>The next record of <paramref name="type"/> not taken yet (and matching), waiting for it.</summary>
    public T record<T>(byte type, Func<T, bool>? match = null) where T : DrelServerPackageBaseDTO =>
        (T)next(type, r => r is T t && (match is null || match(t))).record!;

    public (byte type, DrelServerPackageBaseDTO? record, string text) next(byte type, Func<DrelServerPackageBaseDTO?, bool>? match = null)
    {
        var deadline = DateTime.UtcNow + WAIT;
        while (true)
        {
            lock (all)
            {
                for (int i = 0; i < all.Count; i++)
                {
                    if (taken.Contains(i) || all[i].type != type || (match is not null && !match(all[i].record))) continue;
                    taken.Add(i);
                    return all[i];
                }
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException("no package of type " + type + " for " + id);
            arrived.Wait(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
        }
    }

    private void readLoop()
    {
        var processor = new RequestProcessor(new RequestFactory());
        var buffer = new byte[10_240];
        try
        {
            while (true)
            {
                int n = stream.Read(buffer);
                if (n == 0) return;
                for (int i = 0; i < n; i++)
                {
                    if (processor.execute((byte)(buffer[i] - PackageFormatter.BYTES_SHIFTED)) != RequestProcessor.Status.READY || processor.req is null) continue;
                    var req = processor.req;
                    string text = req switch { RequestString s => s.utfString, RequestByteAndString s => s.utfString, _ => "" };
                    DrelServerPackageBaseDTO? made = null;
                    try { made = DrelRecordFactory.create(req, id); } catch (FormatException) { }
                    lock (all) all.Add((req.getTypeCode(), made, text));
                    arrived.Release();
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            // the test ended the connection, or the server did
        }
    }

    public void Dispose()
    {
        tcp.Dispose();
        reader?.Join(2000);
        arrived.Dispose();
    }
}
