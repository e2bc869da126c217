/*
 * Load-tests the game server's voice relay by starting it as a separate process on a temporary
 * data folder and driving it with many clients from this process. Each client runs a TCP loop that
 * walks through identification and seating, and a UDP loop that collects relayed voice. Once all
 * are seated, rounds of pings bind the UDP end points, then one loop makes every client speak at a
 * fixed pace. Each frame carries its send time, which the receiving clients turn into a delay.
 * Server CPU time is read before and after the talking, and the clients' counters are summed at
 * the end.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Bench;

/// <summary>
/// Voice under a crowd: N loopback clients sit at N/5 tables of the game server in its own process, bind their UDP end
/// points with the keep-alive and then all talk at once, 25 frames a second each. Prints the server's CPU time per
/// relayed frame and the delay from sending a frame to its arrival at each listener (p50, p99).
/// </summary>
public sealed class VoiceBench : IBench
{
    private const int FRAMES_PER_SECOND = 25;
    /// <summary>
    /// At 25 frames a second this makes 100 frames per client, or 20000 frames for 200 clients.
    /// </summary>
    private const int TALK_SECONDS = 4;
    private const int OPUS_BYTES = 72;

    public string Name => "voice";
    public string Description => "voice N: N talkers at N/5 tables through the real server; relay CPU per frame, delay p50/p99 (goal: 200 talkers, p99 < 150 ms)";

    public int Run(string[] args)
    {
        // A first argument that is not a number throws here; a number below 2 prints the usage and
        // returns 2.
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        if (count < 2)
        {
            Console.Error.WriteLine("usage: voice N with N >= 2");
            return 2;
        }
        return RunAsync(count).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int count)
    {
        string folder = Path.Combine(Path.GetTempPath(), "velkas-voice-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int port = ServerBench.freePort(), udpPort = ServerBench.freePort();
        var ids = Enumerable.Range(0, count).Select(i => "voice" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        // The players are seeded into the folder before the server is started on it, and tokens[i]
        // belongs to ids[i].
        var tokens = ServerBench.seedPlayers(folder, ids);
        using var server = ServerBench.startServer(folder, port, udpPort);
        var clients = ids.Select((id, i) => new VoiceClient(i, id, tokens[i])).ToList();
        try
        {
            await ServerBench.waitListeningAsync(port, server);
            var tcp = new IPEndPoint(IPAddress.Loopback, port);
            var udp = new IPEndPoint(IPAddress.Loopback, udpPort);
            using var stop = new CancellationTokenSource();
            var readers = clients.Select(c => c.StartAsync(tcp, udp, stop.Token)).ToList();
            // WhenAll ends only when every client has been seated or has failed, so one refusal
            // surfaces after the others settle, or the 60 seconds run out first. Either way the
            // exception passes through the finally block, which cleans up.
            await Task.WhenAll(clients.Select(c => c.seated.Task)).WaitAsync(TimeSpan.FromSeconds(60));
            // the keep-alive goes with the ping, at each client's own moment as the clients' timers would send them;
            // a few rounds bind every end point
            for (int round = 0; round < 4; round++)
                await Task.WhenAll(clients.Select(async c =>
                {
                    await Task.Delay(Random.Shared.Next(3000));
                    await c.PingAsync();
                }));
            // The pause lets the server finish the last pings before its CPU baseline is read, so
            // that work stays mostly out of the relay figure.
            await Task.Delay(600);
            var cpuBefore = server.TotalProcessorTime;
            var talk = Stopwatch.StartNew();
            var frameTime = TimeSpan.FromSeconds(1.0 / FRAMES_PER_SECOND);
            for (int frame = 0; frame < FRAMES_PER_SECOND * TALK_SECONDS; frame++)
            {
                foreach (var c in clients) c.SpeakFrame();
                // The wait is measured against the start of the talk, not the previous frame, so
                // errors don't add up. If sending frame 0 takes 15 ms, the wait is 40 - 15 = 25
                // ms; a loop that has fallen behind skips the wait and catches up.
                var wait = frameTime * (frame + 1) - talk.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
            // Frames still under way get half a second to arrive before the counters are read.
            await Task.Delay(500);
            // Refresh drops process information the Process object may have cached, so the second
            // CPU reading is current.
            server.Refresh();
            var cpu = server.TotalProcessorTime - cpuBefore;
            stop.Cancel();
            long sent = clients.Sum(c => c.framesSent);
            long heardUdp = clients.Sum(c => c.heardUdp), heardTcp = clients.Sum(c => c.heardTcp);
            var delays = clients.SelectMany(c => c.delaysMs).ToArray();
            // The maximum below is the last element, so the array has to be in ascending order.
            Array.Sort(delays);
            int tables = clients.Select(c => c.room).Distinct().Count();
            Figures.count("talkers", count);
            Figures.count("tables", tables);
            Figures.count("frames spoken", sent);
            Figures.count("heard by UDP", heardUdp);
            Figures.count("heard over TCP", heardTcp);
            // This is all the CPU time the server used in the window, divided by frames sent, not
            // by deliveries. For example, 400 ms over 20000 frames is 20 us.
            Figures.figure("relay CPU per frame spoken", cpu.TotalMilliseconds * 1000 / Math.Max(1, sent), "us");
            double p99 = ServerBench.percentile(delays, 0.99);
            Figures.figure("send to arrival p50", ServerBench.percentile(delays, 0.50), "ms");
            Figures.figure("send to arrival p99", p99, "ms");
            Figures.figure("send to arrival max", delays.Length > 0 ? delays[^1] : double.NaN, "ms");
            Figures.goal("send to arrival p99", p99 < 150, "under 150 ms at 200 talkers");
            return 0;
        }
        finally
        {
            // The clients close first, then the server is killed, and only then is its data folder
            // deleted. Disposing a Process object doesn't end the process, so the kill is needed
            // when a step above throws.
            foreach (var c in clients) c.Dispose();
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>One player: identify, quick play, enter; then keep-alives, voice frames out and voice in.</summary>
    private sealed class VoiceClient(int index, string id, string token) : IDisposable
    {
        /// <summary>
        /// NoDelay switches off Nagle's algorithm, so small packages are not held back to be
        /// merged.
        /// </summary>
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        private readonly UdpClient udp = new(AddressFamily.InterNetwork);
        private readonly RequestProcessor processor = new(new RequestFactory());
        /// <summary>
        /// The TCP loop answers the server while the bench loop sends pings; the gate keeps one
        /// package from being mixed into another on the stream.
        /// </summary>
        private readonly object sendGate = new();
        /// <summary>
        /// Continuations run asynchronously so that completing this from the TCP loop doesn't run
        /// the waiting bench code inside that loop.
        /// </summary>
        public readonly TaskCompletionSource seated = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private byte seat = byte.MaxValue;
        public uint room;
        public long framesSent, heardUdp, heardTcp;
        public readonly List<double> delaysMs = [];

        public Task StartAsync(IPEndPoint tcp, IPEndPoint server, CancellationToken stop)
        {
            // Connecting binds a local port and fixes the peer, so the receive loop can start
            // before anything is sent and later sends need no address. It has to precede both
            // loops.
            udp.Connect(server);
            return Task.WhenAll(Task.Run(() => readTcpAsync(tcp, stop)), Task.Run(() => readUdpAsync(stop)));
        }

        private async Task readTcpAsync(IPEndPoint tcp, CancellationToken stop)
        {
            try
            {
                await socket.ConnectAsync(tcp, stop);
                send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, id));
                var buffer = new byte[16 * 1024];
                while (!stop.IsCancellationRequested)
                {
                    int n = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, stop);
                    if (n == 0) return;
                    for (int i = 0; i < n; i++)
                        if (processor.execute((byte)(buffer[i] - PackageFormatter.BYTES_SHIFTED)) == RequestProcessor.Status.READY && processor.req is { } req)
                            onPackage(req);
                }
            }
            catch (OperationCanceledException) { }
            catch (SocketException) { }
        }

        private async Task readUdpAsync(CancellationToken stop)
        {
            // This loop has its own parser because it runs alongside the TCP loop, and a half-read
            // package in one must not disturb the other. Datagram bytes go in as received, without
            // the subtraction the TCP bytes get.
            var parser = new RequestProcessor(new RequestFactory());
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var got = await udp.ReceiveAsync(stop);
                    foreach (byte b in got.Buffer)
                        if (parser.execute(b) == RequestProcessor.Status.READY && parser.req is RequestByteArray voice)
                            heard(voice, viaUdp: true);
                }
            }
            catch (OperationCanceledException) { }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }

        /// <summary>
        /// Both receive loops end up here, so the list and the counters change under one lock. The
        /// first eight bytes are read as the sender's Stopwatch timestamp, which is comparable
        /// because all clients run in this process; shorter payloads are ignored.
        /// </summary>
        private void heard(RequestByteArray voice, bool viaUdp)
        {
            if (voice.bytes.Length < 8) return;
            long sentAt = BinaryPrimitives.ReadInt64BigEndian(voice.bytes);
            lock (delaysMs)
            {
                delaysMs.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
                if (viaUdp) heardUdp++; else heardTcp++;
            }
        }

        /// <summary>
        /// Each answer from the server triggers the next step: identify, quick play, enter the
        /// room, seated. Room and seat are stored before seated completes, so the bench loop finds
        /// both set when it starts to ping and speak.
        /// </summary>
        private void onPackage(IRequest req)
        {
            switch (req.getTypeCode())
            {
                case RequestFactory.PACKAGE_TYPE_IDENTIFY:
                    send(IdentifyAnswer.to(req, token, id));
                    break;
                case RequestFactory.PACKAGE_TYPE_IDENTIFIED:
                    send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)0, (ushort)0, 0u, ""));
                    break;
                case RequestFactory.PACKAGE_TYPE_CREATE_ROOM:
                    room = ((RequestUint)req).uintValue;
                    // Room 0 means no table was found, which fails the whole run through seated.
                    if (room == 0) seated.TrySetException(new InvalidOperationException(id + " found no table"));
                    else send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)(index % 5)));
                    break;
                case RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED:
                    seat = ((RequestVelkasRoomInfo)req).playerSlot;
                    seated.TrySetResult();
                    break;
                case RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED:
                    seated.TrySetException(new InvalidOperationException(id + " was refused a seat"));
                    break;
                case RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS when req is RequestByteArray voice:
                    heard(voice, viaUdp: false);
                    break;
            }
        }

        /// <summary>A TCP ping and its keep-alive datagram naming the room.</summary>
        public Task PingAsync()
        {
            send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "hi"));
            // The keep-alive has the same package type as voice but carries only the four room
            // bytes, with no seat or sound.
            var payload = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(payload, room);
            sendUdp(ClientPackages.PLAYER_MICROPHONE_OPUS_UDP(payload));
            return Task.CompletedTask;
        }

        /// <summary>One voice frame whose first bytes are the moment it leaves.</summary>
        public void SpeakFrame()
        {
            // The layout is room in bytes 0 to 3, seat in byte 4 and timestamp in bytes 5 to 12;
            // the other 64 of the 77 bytes stay zero. The receiver looks for the timestamp at
            // offset 0, so it relies on the five leading bytes being gone on arrival.
            var payload = new byte[5 + OPUS_BYTES];
            BinaryPrimitives.WriteUInt32BigEndian(payload, room);
            payload[4] = seat;
            BinaryPrimitives.WriteInt64BigEndian(payload.AsSpan(5), Stopwatch.GetTimestamp());
            sendUdp(ClientPackages.PLAYER_MICROPHONE_OPUS_UDP(payload));
            // Counts frames spoken, including one whose send failed, since sendUdp swallows socket
            // errors.
            framesSent++;
        }

        private void sendUdp(byte[] package)
        {
            // The offset is applied to the array itself, so each call needs a freshly built
            // package; sending the same array twice would shift it twice.
            PackageFormatter.addWireOffset(package);
            try { udp.Send(package, package.Length); } catch (SocketException) { }
        }

        private void send(byte[] frame)
        {
            PackageFormatter.addWireOffset(frame);
            lock (sendGate)
            {
                try { socket.Send(frame); } catch (SocketException) { }
            }
        }

        public void Dispose()
        {
            socket.Dispose();
            udp.Dispose();
        }
    }
}
