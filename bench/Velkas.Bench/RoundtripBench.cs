/*
 * Measures how long one decision takes from the client's write queue back to a listener, sample by
 * sample. Run points the data folder variable at a temporary folder, then reports one list of
 * times from a virtual host and one from a socket. Both paths share trip, which queues a decision
 * and calls processCallback until the listener's counter has moved, and both drop their first 50
 * trips. The socket path talks to EchoServer, which serves one client on a thread of its own and
 * is listening before the client connects.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Velkas.Engine.Diagnostics;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Bench;

/// <summary>
/// Time from queuing a decision with <c>addToWriteBuffer</c> to its record reaching a listener in
/// <c>processCallback</c>: through the virtual host (timer thread, host, reader thread) and through a loopback socket
/// to a minimal echoing server. The main thread pumps continuously, so the figures leave out the frame wait; the
/// timer thread's 10 ms flush cycle is in them.
/// </summary>
public sealed class RoundtripBench : IBench
{
    public string Name => "roundtrip";
    public string Description => "decision to delivered record: median and p99 through the virtual host and a loopback socket";

    public int Run(string[] args)
    {
        int samples = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 2000;
        Log.WriteToConsole = false;
        Velkas.Diagnostics.CoreLog.Written += (_, _, _) => { };
        var data = Path.Combine(Path.GetTempPath(), "velkas-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Set before the first client is made, so that a lookup of the folder from then on finds
        // the temporary one.
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", data);
        try
        {
            report("virtual host", throughVirtualHost(samples));
            report("loopback TCP", throughSocket(samples));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Sorts the caller's list in place, which the percentiles and the maximum rely on. The list
    /// must hold at least one time.
    /// </summary>
    private static void report(string path, List<double> ms)
    {
        ms.Sort();
        // Nearest rank: the smallest time that has at least the share q of the times at or below
        // it. With 2000 times the median is rank 1000, index 999.
        double at(double q) => ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(q * ms.Count) - 1)];
        Figures.count(path + " samples", ms.Count);
        Figures.figure(path + " median", at(0.5), "ms", 3);
        Figures.figure(path + " p99", at(0.99), "ms", 3);
        Figures.figure(path + " max", ms[^1], "ms", 3);
        Figures.figure(path + " mean", ms.Average(), "ms", 3);
    }

    /// <summary>
    /// Seeded, and shared by both paths: the socket run continues the sequence where the virtual
    /// host run left it.
    /// </summary>
    private static readonly Random phase = new(26);

    // one decision's trip: queue it, pump the main thread until its record has been delivered. The decision is
    // made at a random moment of the timer's 10 ms cycle, as a player's would be.
    private static double trip(DrelTCPClient client, byte[] decision, Func<bool> delivered)
    {
        // The pause spins with Yield because a sleep could overshoot a wait of under 10 ms and
        // distort its random spread over the cycle.
        var wait = Stopwatch.StartNew();
        double pause = phase.NextDouble() * 10.0;
        while (wait.Elapsed.TotalMilliseconds < pause) Thread.Yield();
        // The clock starts after the pause, so the figure holds the queuing, the trip and the
        // delivery but not the wait before them.
        long start = Stopwatch.GetTimestamp();
        if (!client.addToWriteBuffer(decision, true)) throw new InvalidOperationException("the decision was refused");
        var guard = Stopwatch.StartNew();
        while (true)
        {
            client.processCallback();
            if (delivered()) return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // A lost answer ends the run with an exception after 5 s; without this limit the loop
            // would pump forever.
            if (guard.Elapsed > TimeSpan.FromSeconds(5)) throw new TimeoutException("no answer");
            Thread.Yield();
        }
    }

    private static List<double> throughVirtualHost(int samples)
    {
        var client = new DrelTCPClient();
        var results = new List<double>(samples);
        int arrived = 0;
        var listener = new DrelVelkasListener("roundtrip bench");
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, _ => arrived++);
        client.addListener(listener);
        try
        {
            VirtualHost? host = null;
            // The extra 50 trips warm up the code and are left out of the results, so the list
            // ends with exactly the number of samples asked for.
            for (int i = 0; i < samples + 50; i++)
            {
                // a bid that raises the last one by one; a fresh table when the bids run out
                if (host is null || host.table.bids.Count > 0 && host.table.bids[^1].amount >= host.getTableTotalDice())
                    host = client.createVirtualHost(room(), hands());
                // Read once the previous trip has delivered its record, since the next amount
                // builds on that bid: after a bid of 6 the next is 7, and an empty table starts at
                // 1.
                var last = host.table.bids.Count == 0 ? null : host.table.bids[^1];
                var decision = PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION,
                    (byte)(last is null ? 1 : last.amount + 1), Dice.dieFaceToNum(DieFace.FOUR), host.table.turn, (byte)0);
                // Taken before the decision is queued, so that an increase can be put down to this
                // trip.
                int before = arrived;
                double ms = trip(client, decision, () => arrived > before);
                if (i >= 50) results.Add(ms);
            }
        }
        finally
        {
            client.destroy();
        }
        return results;
    }

    private static List<double> throughSocket(int samples)
    {
        using var server = new EchoServer();
        var client = new DrelTCPClient();
        var results = new List<double>(samples);
        int arrived = 0;
        var listener = new DrelVelkasListener("roundtrip bench");
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, _ => arrived++);
        client.addListener(listener);
        try
        {
            client.connect("127.0.0.1", server.port, "bench", "Bench");
            var guard = Stopwatch.StartNew();
            // Waits for the handshake, so that no decision is queued, and no time taken, while the
            // client is still identifying itself.
            while (!client.isReady())
            {
                if (guard.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("not identified");
                Thread.Sleep(1);
            }
            var decision = PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)3, (byte)4, (byte)0, (byte)0);
            for (int i = 0; i < samples + 50; i++)
            {
                int before = arrived;
                // Each trip hands over its own copy, so the template keeps its bytes whatever is
                // done to the queued array.
                double ms = trip(client, (byte[])decision.Clone(), () => arrived > before);
                if (i >= 50) results.Add(ms);
            }
        }
        finally
        {
            client.destroy();
        }
        return results;
    }

    private static DrelVelkasRoomInfoDTO room()
    {
        var r = new RequestVelkasRoomInfo { playerSlot = 0, currentTurn = 0, mode = 52, animation = 1, buyin = 1 };
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE);
        return new DrelVelkasRoomInfoDTO(r);
    }

    private static DieFace[][] hands() =>
        [.. Enumerable.Range(0, 5).Select(_ => new[] { DieFace.ONE, DieFace.TWO, DieFace.THREE, DieFace.FOUR, DieFace.FIVE })];

    /// <summary>Answers the handshake, pings and decisions, as the game server does, on loopback.</summary>
    private sealed class EchoServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which the port property reads back once the
        /// listener has started.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly Thread thread;
        /// <summary>
        /// Null until the server's thread has accepted a client, which Dispose has to allow for.
        /// </summary>
        private Socket? socket;

        public EchoServer()
        {
            // Listening starts before the thread does, so a client may connect as soon as the
            // constructor has returned, even if serve has not reached its accept yet.
            listener.Start();
            thread = new Thread(serve) { IsBackground = true, Name = "echo server" };
            thread.Start();
        }

        public int port => ((IPEndPoint)listener.LocalEndpoint).Port;

        private void serve()
        {
            try
            {
                socket = listener.AcceptSocket();
                socket.NoDelay = true;
                // Kept for the whole connection, because a package can be split over two receives
                // and its first part must not be lost.
                var parser = new RequestProcessor(new RequestFactoryFromClient());
                var buffer = new byte[8192];
                ushort count = 0;
                int identifies = 0;
                while (true)
                {
                    int n = socket.Receive(buffer);
                    if (n <= 0) return;
                    ReadOnlySpan<byte> bytes = buffer.AsSpan(0, n);
                    var answer = new List<byte>();
                    while (parser.TryParse(ref bytes, PackageFormatter.BYTES_SHIFTED))
                    {
                        switch (parser.req)
                        {
                            case RequestByteAndString when parser.req.getTypeCode() == RequestFactory.PACKAGE_TYPE_IDENTIFY:
                                // The answer depends on how many identify requests came before:
                                // the first gets a zero byte and a string, each later one the
                                // identified package.
                                answer.AddRange(++identifies == 1
                                    ? PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, (byte)0, "1700000000")
                                    : PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFIED));
                                break;
                            case RequestString ping when ping.getTypeCode() == RequestFactory.PACKAGE_TYPE_PING:
                                answer.AddRange(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, ping.utfString));
                                break;
                            case Request4Byte d:
                                // Echoes the four bytes and adds a running number, 1 for the first
                                // decision. As a ushort it goes back to 0 after 65,535.
                                answer.AddRange(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION,
                                    d.byteValue, d.byteValue2, d.byteValue3, d.byteValue4, ++count));
                                break;
                        }
                    }
                    if (answer.Count == 0) continue;
                    var block = answer.ToArray();
                    // Answers are gathered without the offset, which is then added in place, once,
                    // over the whole block. Adding it per answer as well would garble the bytes.
                    PackageFormatter.addWireOffset(block);
                    socket.Send(block);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
            {
                // the client went away
            }
        }

        public void Dispose()
        {
            // Stop ends a pending accept and Close a pending receive. The exception either one
            // raises takes serve out of its loop, so the join need not use up its second.
            listener.Stop();
            socket?.Close();
            thread.Join(1000);
        }
    }
}
