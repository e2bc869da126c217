/*
 * Wraps a DrelTCPClient so that a test can await its records one by one. A pump thread calls
 * processCallback, which hands packages to the listener; keep appends them to a list and signals a
 * semaphore. NextAsync scans that list for the first untaken match and marks it taken, leaving the
 * rest for later calls. The list and the taken set are shared between the pump and the test, and
 * both are guarded by the lock on the list.
 */
using Velkas.Net;

namespace Velkas.Server.Tests;

/// <summary>
/// The game's own client (<see cref="DrelTCPClient"/> with its threads) driven by a pump that stands in for the
/// main thread: every record it delivers is kept in order for the test.
/// </summary>
public sealed class RealPlayer : ITableLink, IDisposable
{
    private static readonly TimeSpan WAIT = TimeSpan.FromSeconds(30);

    private readonly DrelVelkasListener listener;
    private readonly List<DrelServerPackageBaseDTO> records = [];
    /// <summary>
    /// Holds indexes into records, which stay valid because records are only ever appended.
    /// </summary>
    private readonly HashSet<int> taken = [];
    private readonly SemaphoreSlim arrived = new(0);
    private readonly Thread pump;
    /// <summary>
    /// Volatile, because Dispose clears it on one thread while the pump reads it on another.
    /// </summary>
    private volatile bool running = true;

    public DrelTCPClient client { get; }

    /// <summary>The room the client's keep-alive names; the test sets it once the player is in.</summary>
    public readonly PlayerRoom session = new();
    public string id { get; }

    /// <param name="leavePendingRoomToClient">
    /// The existing-room record is not taken by the test, so the client re-enters its pending room by itself.
    /// </param>
    public RealPlayer(string id, string token, bool leavePendingRoomToClient = false, int udpPort = 1080)
    {
        this.id = id;
        client = new DrelTCPClient(new DrelClientSettings
        {
            serviceToken = () => token,
            identificationSecret = IdentificationSecret.ServiceCredential,
            udpPort = udpPort,
        });
        client.services.session = session;
        listener = new DrelVelkasListener("test " + id);
        for (int code = 0; code < DrelVelkasListener.SLOTS; code++)
        {
            // With the flag set, both existing-room codes stay without a handler; every other slot
            // still goes to keep.
            if (leavePendingRoomToClient && code is RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM or RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR)
                continue;
            listener.setFunc(code, keep);
        }
        client.addListener(listener);
        pump = new Thread(() =>
        {
            while (running)
            {
                client.processCallback();
                Thread.Sleep(2);
            }
        }) { IsBackground = true, Name = "test pump " + id };
        // Started last, so no package is pumped before the listener is in place.
        pump.Start();
    }

    private void keep(IDrelServerPackage pack)
    {
        if (pack is not DrelServerPackageBaseDTO record) return;
        lock (records) records.Add(record);
        arrived.Release();
    }

    public void Connect(int port) => client.connect("127.0.0.1", port, id, "nick " + id);

    public async Task<T> NextAsync<T>(Func<T, bool>? match = null) where T : DrelServerPackageBaseDTO =>
        (T)await NextAsync(r => r is T t && (match is null || match(t)));

    /// <summary>
    /// Skipped records are not lost: with coins then room waiting, asking for the room takes index
    /// 1, and a later call for coins still finds index 0. Throws TimeoutException after 30 seconds
    /// without a match.
    /// </summary>
    public async Task<DrelServerPackageBaseDTO> NextAsync(Func<DrelServerPackageBaseDTO, bool> match)
    {
        var deadline = DateTime.UtcNow + WAIT;
        while (true)
        {
            lock (records)
            {
                for (int i = 0; i < records.Count; i++)
                {
                    if (taken.Contains(i) || !match(records[i])) continue;
                    taken.Add(i);
                    return records[i];
                }
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException("no matching record for " + id);
            // A release may be left over from a record found without waiting, or may wake a
            // different waiter, so it only prompts a new scan. The 200 ms cap makes each waiter
            // look again even without a signal.
            await arrived.WaitAsync(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
        }
    }

    public List<DrelServerPackageBaseDTO> snapshot()
    {
        // Copies under the lock, so the caller can enumerate while the pump keeps adding.
        lock (records) return [.. records];
    }

    public async Task WaitIdentifiedAsync()
    {
        var deadline = DateTime.UtcNow + WAIT;
        while (!client.isReady())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(id + " did not identify");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// Records of other types stay untaken, so a test can still await coins or disconnections while
    /// a script plays.
    /// </summary>
    public async Task<DrelServerPackageBaseDTO?> NextGameRecordAsync() =>
        await NextAsync(r => Array.IndexOf(ScriptedPlayer.GAME_TYPES, r.getTypeCode()) >= 0);

    /// <summary>
    /// The frame is only handed to the client's write buffer; the completed task does not mean it
    /// has been sent.
    /// </summary>
    public Task SendAsync(byte[] frame)
    {
        client.addToWriteBuffer(frame, true);
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        running = false;
        // The pump is given up to two seconds to leave processCallback before the client is
        // destroyed.
        pump.Join(TimeSpan.FromSeconds(2));
        client.destroy();
    }
}

/// <summary>The application's side of one test player: only the room it is in.</summary>
public sealed class PlayerRoom : IDrelClientSession
{
    public DrelVelkasRoomInfoDTO? currentRoom { get; set; }
    public bool isConnectedAsSpectator { get; set; }
    /// <summary>
    /// Zero until the test assigns it; volatile so that a client thread reading currentGroupId sees
    /// the new value.
    /// </summary>
    public volatile uint roomId;
    public uint currentGroupId => roomId;
}
