/*
 * Starts the game server as its own process on a free loopback port and sends it two crowds of
 * LobbyClient: a warm-up crowd, then the measured one. crowdAsync connects a whole crowd before
 * letting it go, so connecting is not part of the measured time. Each client then steps through
 * identification, quick play and entering a room, driven by the packages it receives, and notes
 * when it was seated. RunAsync gathers these notes and decides the exit code. The warm-up clients
 * stay connected until the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Bench;

/// <summary>
/// The lobby under a crowd: N loopback clients, connected first (each ping answered), identify at the same moment, ask for quick play
/// and enter the room they are handed, against the game server in its own process. Prints the median and 99th
/// percentile of the time from the first identification package to seated (the own seat's joining records done),
/// and whether every client got a seat, five to a room.
/// </summary>
public sealed class LobbyBench : IBench
{
    public string Name => "lobby";
    public string Description => "lobby N: N clients identify, find a room and enter at once; time to seated p50/p99 (goal: 500 clients, p99 < 200 ms)";

    public int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        if (count <= 0)
        {
            Console.Error.WriteLine("usage: lobby N with N > 0");
            return 2;
        }
        return RunAsync(count).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Returns 0 only if the server is still running, every measured client was seated without a
    /// refusal, and the rooms filled up properly.
    /// </summary>
    private static async Task<int> RunAsync(int count)
    {
        string folder = Path.Combine(Path.GetTempPath(), "velkas-lobby-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int port = ServerBench.freePort();
        // a first crowd warms the server up (code paths compiled, store connections open); the second one is measured
        var ids = Enumerable.Range(0, WARM_UP + count).Select(i => "lobby" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        // The tokens are matched to the ids by index when the clients are made.
        var tokens = ServerBench.seedPlayers(folder, ids);
        using var server = ServerBench.startServer(folder, port);
        var clients = new List<LobbyClient>(WARM_UP + count);
        try
        {
            // The server process needs time to start; connecting before it listens would be
            // refused.
            await ServerBench.waitListeningAsync(port, server);
            var endPoint = new IPEndPoint(IPAddress.Loopback, port);
            for (int i = 0; i < ids.Length; i++) clients.Add(new LobbyClient(ids[i], tokens[i]));
            await crowdAsync(clients.Take(WARM_UP).ToList(), endPoint);
            var measured = clients.Skip(WARM_UP).ToList();
            var wall = await crowdAsync(measured, endPoint);

            // Clients that were refused, cut off or timed out have no time and are left out of the
            // percentiles; they still fail the seat count below.
            var seated = measured.Where(c => c.seatedAfter is not null).ToList();
            var times = seated.Select(c => c.seatedAfter!.Value.TotalMilliseconds).ToArray();
            // times[^1] is read as the maximum, so the order must be ascending.
            Array.Sort(times);
            var rooms = seated.GroupBy(c => c.room).ToList();
            int refused = measured.Sum(c => c.refusals);
            Figures.count("clients", count);
            Figures.count("seated", seated.Count);
            Figures.count("rooms", rooms.Count);
            Figures.count("full rooms", rooms.Count(r => r.Count() == 5));
            Figures.count("refusals", refused);
            Figures.figure("all seated in", wall.Elapsed.TotalMilliseconds, "ms", 0);
            Figures.figure("time to seated p50", ServerBench.percentile(times, 0.50), "ms");
            Figures.figure("time to seated p99", ServerBench.percentile(times, 0.99), "ms");
            Figures.figure("time to seated max", times.Length > 0 ? times[^1] : double.NaN, "ms");
            // Only printed: the result is not part of the exit code, so a slow run in which
            // everybody is seated still returns 0.
            Figures.goal("time to seated p99", ServerBench.percentile(times, 0.99) < 200, "under 200 ms at 500 clients");
            if (server.HasExited)
            {
                Console.Error.WriteLine($"server exited with {server.ExitCode}");
                return 1;
            }
            // One room may be short, for counts that do not divide by five: 502 clients should
            // make 100 full rooms and one of two.
            bool fiveToARoom = rooms.Count(r => r.Count() < 5) <= 1 && rooms.All(r => r.Count() <= 5);
            return seated.Count == count && refused == 0 && fiveToARoom ? 0 : 1;
        }
        finally
        {
            // The clients go first, then the server, which works in the folder, then this
            // process's pooled connections; only then can the folder be deleted.
            foreach (var c in clients) c.Dispose();
            try { server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A multiple of five: 50 clients fill ten rooms, leaving no half-empty room for the measured
    /// clients to be put into, which would upset the five-to-a-room check.
    /// </summary>
    private const int WARM_UP = 50;

    // connects every client, then lets them all go at once from their first identification package; the time until the last is done
    private static async Task<Stopwatch> crowdAsync(List<LobbyClient> crowd, IPEndPoint endPoint)
    {
        await Task.WhenAll(crowd.Select(c => c.ConnectAsync(endPoint)));
        // One limit for the whole crowd. A client that runs into it ends quietly with seatedAfter
        // still null, so the run finishes and reports it as not seated.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var wall = Stopwatch.StartNew();
        // Task.Run puts the starts on the thread pool, so no client waits for the one before it to
        // reach its first await.
        await Task.WhenAll(crowd.Select(c => Task.Run(() => c.RunAsync(limit.Token))));
        wall.Stop();
        return wall;
    }

    /// <summary>One player: identify, quick play, enter; done when its own seat's tickets record arrives.</summary>
    private sealed class LobbyClient(string id, string token) : IDisposable
    {
        /// <summary>
        /// NoDelay sends each small package at once; otherwise the socket could hold it back and
        /// add to the measured time.
        /// </summary>
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        /// <summary>
        /// Fed one byte at a time and kept for the whole connection, since a package can be split
        /// over several reads.
        /// </summary>
        private readonly RequestProcessor processor = new(new RequestFactory());
        /// <summary>
        /// 255 matches no seat at a table, so a tickets record that comes before the grant cannot
        /// end the run.
        /// </summary>
        private byte seat = byte.MaxValue;
        private long startedAt;
        private bool done;

        public uint room;
        public int refusals;
        /// <summary>
        /// Null until the client is seated, and that is how the report tells who got a seat.
        /// </summary>
        public TimeSpan? seatedAfter;

        /// <summary>Connects and waits for the answer to a ping, so the server has taken the connection up.</summary>
        public async Task ConnectAsync(IPEndPoint server)
        {
            await socket.ConnectAsync(server);
            await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "hi"));
            var buffer = new byte[256];
            while (true)
            {
                int n = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None);
                if (n == 0) throw new IOException("closed before the ping answer");
                // Bytes travel shifted by BYTES_SHIFTED; taking it off again, wrapping within a
                // byte, gives the parser the real value.
                for (int i = 0; i < n; i++)
                    if (processor.execute((byte)(buffer[i] - PackageFormatter.BYTES_SHIFTED)) == RequestProcessor.Status.READY
                        && processor.req?.getTypeCode() == RequestFactory.PACKAGE_TYPE_PING)
                        return;
            }
        }

        public async Task RunAsync(CancellationToken stop)
        {
            try
            {
                // Taken before the first package is sent, so the whole exchange counts, including
                // the identification question and its answer.
                startedAt = Stopwatch.GetTimestamp();
                await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, id));
                var buffer = new byte[16 * 1024];
                while (!done && !stop.IsCancellationRequested)
                {
                    int n = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, stop);
                    // The server closed the connection: the client ends without a seat.
                    if (n == 0) return;
                    // Stops in mid-buffer once done, so later packages cannot change the result.
                    for (int i = 0; i < n && !done; i++)
                    {
                        if (processor.execute((byte)(buffer[i] - PackageFormatter.BYTES_SHIFTED)) == RequestProcessor.Status.READY && processor.req is { } req)
                            await onPackageAsync(req);
                    }
                }
            }
            catch (OperationCanceledException) { }
            catch (SocketException) { }
        }

        /// <summary>
        /// The expected order is identify question, identified, room number, entry granted, tickets
        /// record; each answer triggers the next request. A refusal ends the run, and other
        /// packages are ignored.
        /// </summary>
        private async Task onPackageAsync(IRequest req)
        {
            switch (req.getTypeCode())
            {
                // The server replies to the bare id with a question of the same type, answered
                // with a digest made from the token.
                case RequestFactory.PACKAGE_TYPE_IDENTIFY:
                    await sendAsync(IdentifyAnswer.to(req, token, id));
                    break;
                case RequestFactory.PACKAGE_TYPE_IDENTIFIED:
                    // quick play: the server picks the table
                    await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)0, (ushort)0, 0u, ""));
                    break;
                case RequestFactory.PACKAGE_TYPE_CREATE_ROOM:
                    room = ((RequestUint)req).uintValue;
                    // Room 0 means no room was given.
                    if (room == 0)
                    {
                        refusals++;
                        done = true;
                        break;
                    }
                    await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)Random.Shared.Next(5)));
                    break;
                case RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED:
                    // Must be known before the tickets record, which is compared with it.
                    seat = ((RequestVelkasRoomInfo)req).playerSlot;
                    break;
                case RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED:
                    refusals++;
                    done = true;
                    break;
                // The guard skips the records of the other seats; only the client's own one stops
                // the clock.
                case RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME when ((RequestByteShort)req).byteValue == seat:
                    seatedAfter = Stopwatch.GetElapsedTime(startedAt);
                    done = true;
                    break;
            }
        }

        private async Task sendAsync(byte[] frame)
        {
            // Shifts the array in place, so a frame may pass through here only once; each call is
            // given a newly made one.
            PackageFormatter.addWireOffset(frame);
            await socket.SendAsync(frame, SocketFlags.None);
        }

        public void Dispose() => socket.Dispose();
    }
}
