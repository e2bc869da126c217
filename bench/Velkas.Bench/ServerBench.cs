using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Store;

namespace Velkas.Bench;

/// <summary>
/// The game server in its own process under C loopback clients at T tables, each seat played by a bot as fast as
/// the rules allow (open with one two, challenge any bid). Prints decisions per second, the time from a decision
/// sent to its broadcast received by every seat (50th and 99th percentile), the server's CPU time per decision
/// and its peak memory.
/// </summary>
public sealed class ServerBench : IBench
{
    public string Name => "server";
    public string Description => "server C T [seconds] [warm-up seconds] [--think MS]: C bot clients at T tables; decisions/s, broadcast p50/p99, CPU per decision, the ledger's backlog";

    public const double P99_GOAL_MS = 10;

    public int Run(string[] args)
    {
        int thinkAt = Array.IndexOf(args, "--think");
        think = thinkAt >= 0 && thinkAt + 1 < args.Length ? TimeSpan.FromMilliseconds(double.Parse(args[thinkAt + 1], CultureInfo.InvariantCulture)) : TimeSpan.Zero;
        if (thinkAt >= 0) args = [.. args.Take(thinkAt), .. args.Skip(thinkAt + 2)];
        int clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int tables = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 400;
        double seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        // play before the window, so that it measures code the runtime has finished optimising
        double warmUp = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        if (tables <= 0 || clients < 2 * tables || clients > 5 * tables)
        {
            Console.Error.WriteLine("usage: server C T [seconds] [warm-up seconds] with 2 to 5 clients per table");
            return 2;
        }
        return RunAsync(clients, tables, seconds, warmUp).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int clientCount, int tableCount, double seconds, double warmUp)
    {
        string folder = Path.Combine(Path.GetTempPath(), "velkas-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int port = freePort();
        var ids = Enumerable.Range(0, clientCount).Select(i => "bench" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var tokens = seedPlayers(folder, ids);

        using var server = startServer(folder, port);
        try
        {
            await waitListeningAsync(port, server);
            var endPoint = new IPEndPoint(IPAddress.Loopback, port);
            var tables = Enumerable.Range(0, tableCount).Select(_ => new BenchTable()).ToArray();
            var bots = new List<BenchBot>(clientCount);
            for (int i = 0; i < clientCount; i++)
            {
                var table = tables[i % tableCount];
                table.ids.Add(ids[i]);
                bots.Add(new BenchBot(ids[i], tokens[i], table, (byte)table.members++));
            }
            using var stop = new CancellationTokenSource();
            var sw = Stopwatch.StartNew();
            var running = bots.Select(b => Task.Run(() => b.RunAsync(endPoint, stop.Token))).ToList();
            await Task.WhenAll(tables.Select(t => t.started.Task)).WaitAsync(TimeSpan.FromSeconds(120));
            Figures.note("seated", string.Create(CultureInfo.InvariantCulture, $"{clientCount} clients at {tableCount} tables in {sw.Elapsed.TotalSeconds:F1} s"));
            if (warmUp > 0)
            {
                await Task.Delay(TimeSpan.FromSeconds(warmUp));
                Figures.figure("warm-up", warmUp, "s");
            }

            // measure from here on
            var cpuBefore = server.TotalProcessorTime;
            var clientCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            long decisionsBefore = tables.Sum(t => Interlocked.Read(ref t.decisions));
            foreach (var t in tables) t.measuring = true;
            var window = Stopwatch.StartNew();
            long peak = 0;
            while (window.Elapsed.TotalSeconds < seconds)
            {
                await Task.Delay(250);
                if (server.HasExited)
                {
                    Console.Error.WriteLine($"server exited with {server.ExitCode} during the window; its last output:");
                    lock (serverOutput) foreach (var line in serverOutput) Console.Error.WriteLine("server: " + line);
                    return 1;
                }
                server.Refresh();
                peak = Math.Max(peak, server.PeakWorkingSet64);
            }
            foreach (var t in tables) t.measuring = false;
            server.Refresh();
            var cpu = server.TotalProcessorTime - cpuBefore;
            var clientCpu = Process.GetCurrentProcess().TotalProcessorTime - clientCpuBefore;
            double elapsed = window.Elapsed.TotalSeconds;
            long decisions = tables.Sum(t => Interlocked.Read(ref t.decisions)) - decisionsBefore;
            stop.Cancel();
            await Task.WhenAny(Task.WhenAll(running), Task.Delay(5000));

            var latencies = tables.SelectMany(t => t.latencies).ToArray();
            Array.Sort(latencies);
            double p50 = percentile(latencies, 0.50), p99 = percentile(latencies, 0.99);
            long games = tables.Sum(t => t.games);
            long rejected = bots.Sum(b => b.rejections);
            Figures.figure("window", elapsed, "s");
            Figures.count("games over", games);
            Figures.count("decisions refused", rejected);
            Figures.figure("think time", think.TotalMilliseconds, "ms");
            Figures.figure("decisions", decisions / elapsed, "per s", 0);
            Figures.figure("broadcast p50", p50, "ms", 3);
            Figures.figure("broadcast p99", p99, "ms", 3);
            Figures.figure("server CPU per decision", cpu.TotalMilliseconds * 1000 / Math.Max(1, decisions), "us");
            Figures.figure("server cores", cpu.TotalSeconds / elapsed, "", 2);
            Figures.figure("server peak memory", peak / (1024.0 * 1024), "MiB", 0);
            Figures.figure("bench client cores", clientCpu.TotalSeconds / elapsed, "", 2);
            string? ledger;
            lock (serverOutput) ledger = serverOutput.LastOrDefault(l => l.Contains("Ledger: ", StringComparison.Ordinal));
            bool ledgerKeptPace = true;
            if (ledger is not null && LedgerReport.parse(ledger) is { } report)
            {
                Figures.figure("ledger writes", report.rate, "changes per s", 0);
                Figures.count("ledger backlog", report.backlog, "changes");
                Figures.count("ledger peak backlog", report.peak, "changes");
                double backlogSeconds = report.rate > 0 ? report.peak / report.rate : 0;
                Figures.figure("ledger peak backlog", backlogSeconds, "s of changes", 2);
                ledgerKeptPace = Figures.goal("ledger backlog", backlogSeconds < 1, "under one second of changes");
            }
            else
            {
                Figures.note("ledger", "no report (the window was shorter than its report interval)");
            }
            bool fast = Figures.goal("broadcast p99", p99 < P99_GOAL_MS, string.Create(CultureInfo.InvariantCulture, $"under {P99_GOAL_MS} ms"));
            if (decisions == 0 || !fast || !ledgerKeptPace) return 1;
            return 0;
        }
        finally
        {
            try { server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    internal static readonly Queue<string> serverOutput = new();

    // how long a bot thinks before each decision: with it the tables offer a stated load instead of all they can
    private static TimeSpan think;

    internal static double percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    internal static int freePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    internal static string[] seedPlayers(string folder, string[] ids)
    {
        var store = StoreFactory.Open(new StoreOptions { DataFolder = folder });
        var now = DateTime.UtcNow;
        var tokens = new string[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            store.CreatePlayer(ids[i], "bench-device", ids[i], now);
            store.AddCoins(ids[i], 1_000_000_000);
            tokens[i] = Credentials.NewToken();
            store.SetCredential(ids[i], Credentials.Digest(tokens[i]), now.AddDays(1));
        }
        return tokens;
    }

    internal static Process startServer(string folder, int port, int udpPort = -1)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Velkas.Server.dll");
        var info = new ProcessStartInfo("dotnet", [dll])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.Environment["VELKAS_GameServer__Port"] = port.ToString(CultureInfo.InvariantCulture);
        info.Environment["VELKAS_GameServer__FallbackPort"] = "0";
        info.Environment["VELKAS_GameServer__UdpPort"] = udpPort.ToString(CultureInfo.InvariantCulture);
        info.Environment["VELKAS_GameServer__CountdownSeconds"] = "0";
        info.Environment["VELKAS_GameServer__BreakSeconds"] = "0";
        info.Environment["VELKAS_GameServer__IdleSeconds"] = "60";
        info.Environment["VELKAS_GameServer__TurnSeconds"] = "30";
        // the bench's players show no rolls: their turns start at once
        info.Environment["VELKAS_GameServer__RollWaitSeconds"] = "0";
        info.Environment["VELKAS_Store__DataFolder"] = folder;
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        // the ledger's reports: its write rate and backlog
        info.Environment["Logging__LogLevel__Velkas.Server.Ledger"] = "Information";
        info.Environment["Logging__Console__FormatterName"] = "simple";
        info.Environment["Logging__Console__FormatterOptions__SingleLine"] = "true";
        var process = Process.Start(info) ?? throw new InvalidOperationException("server did not start");
        // the last lines are shown when the server ends before the bench does
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (serverOutput)
            {
                serverOutput.Enqueue(e.Data);
                if (serverOutput.Count > 40) serverOutput.Dequeue();
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    internal static async Task waitListeningAsync(int port, Process server)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (server.HasExited) throw new InvalidOperationException("server exited with " + server.ExitCode);
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }
        throw new TimeoutException("server not listening");
    }

    /// <summary>The ledger's report line: "Ledger: W changes written in S s (R/s), backlog B, peak backlog P".</summary>
    private sealed record LedgerReport(double rate, long backlog, long peak)
    {
        public static LedgerReport? parse(string line)
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, @"\(([0-9.]+)/s\), backlog (-?[0-9]+), peak backlog ([0-9]+)");
            if (!m.Success) return null;
            return new LedgerReport(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>What the bots of one table share: the room, the start barrier and the decision being timed.</summary>
    private sealed class BenchTable
    {
        public int members;
        // the table is private to its bots, so the server opens one room per table instead of filling one
        public readonly List<string> ids = [];
        public readonly TaskCompletionSource<uint> room = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int joined;
        public volatile bool measuring;
        public long decisions;
        public long games;
        public readonly List<double> latencies = [];

        private readonly object sync = new();
        private long sentAt;
        private int expected = -1;
        private int seen;

        public void sent(int decisionsMadeAfter)
        {
            lock (sync)
            {
                sentAt = Stopwatch.GetTimestamp();
                expected = decisionsMadeAfter;
                seen = 0;
            }
        }

        /// <summary>A seat received the broadcast of a decision; the last seat completes its timing.</summary>
        public void received(int decisionsMade, bool firstSeat)
        {
            if (firstSeat) Interlocked.Increment(ref decisions);
            lock (sync)
            {
                if (decisionsMade != expected) return;
                if (++seen < members) return;
                expected = -1;
                if (measuring) latencies.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
            }
        }
    }

    /// <summary>One seat: a raw protocol client that identifies, joins its table, votes and plays.</summary>
    private sealed class BenchBot(string id, string token, BenchTable table, byte index)
    {
        private const byte NO_SEAT = 255;
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        private readonly RequestProcessor processor = new(new RequestFactory());
        private byte seat = NO_SEAT;
        private byte turn = NO_SEAT;
        private bool roundHasBid, roundOver, inGame;
        private int decisionsMade;
        private int actedKey = -1;
        private int rounds;
        public long rejections;

        public async Task RunAsync(IPEndPoint server, CancellationToken stop)
        {
            try
            {
                await socket.ConnectAsync(server, stop);
                await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, id));
                var buffer = new byte[16 * 1024];
                while (!stop.IsCancellationRequested)
                {
                    int n = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, stop);
                    if (n == 0) return;
                    for (int i = 0; i < n; i++)
                    {
                        if (processor.execute((byte)(buffer[i] - PackageFormatter.BYTES_SHIFTED)) == RequestProcessor.Status.READY && processor.req is { } req)
                            await onPackageAsync(req);
                    }
                    await actAsync();
                }
            }
            catch (OperationCanceledException) { }
            catch (SocketException) { }
            finally
            {
                socket.Dispose();
            }
        }

        private async Task onPackageAsync(IRequest req)
        {
            switch (req.getTypeCode())
            {
                case RequestFactory.PACKAGE_TYPE_IDENTIFY:
                    string time = Velkas.Server.Identification.timeText(((RequestByteAndString)req).utfString);
                    await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION,
                        Credentials.IdentificationDigest(Credentials.Digest(token), time, id)));
                    break;
                case RequestFactory.PACKAGE_TYPE_IDENTIFIED:
                    if (index == 0)
                        await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)52, (ushort)1, 0u, string.Join(",", table.ids)));
                    else
                        await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, await table.room.Task, index));
                    break;
                case RequestFactory.PACKAGE_TYPE_CREATE_ROOM:
                    uint room = ((RequestUint)req).uintValue;
                    table.room.TrySetResult(room);
                    await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, index));
                    break;
                case RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED:
                    seat = ((RequestVelkasRoomInfo)req).playerSlot;
                    break;
                case RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME:
                    // everyone votes once the whole table sits
                    if (Interlocked.Increment(ref table.joined) == table.members) table.started.TrySetResult();
                    await table.started.Task;
                    await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START));
                    break;
                case RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED:
                    var state = (RequestVelkasRoomInfo)req;
                    turn = state.currentTurn;
                    decisionsMade = state.total_decisions_made;
                    roundHasBid = roundOver = false;
                    inGame = true;
                    actedKey = -1;
                    break;
                case RequestFactory.PACKAGE_TYPE_SET_TURN:
                    turn = ((Request1Byte)req).byteValue;
                    break;
                case RequestFactory.PACKAGE_TYPE_ROLLING_DICE:
                    turn = ((RequestByteByteAndShort)req).byteValue;
                    roundHasBid = roundOver = false;
                    rounds++;
                    break;
                case RequestFactory.PACKAGE_TYPE_REVEAL_ALL_DICE:
                    roundOver = true;
                    break;
                case RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION:
                    var d = (Request4ByteAndShort)req;
                    decisionsMade = d.shortValue;
                    if (d.byteValue != 0) roundHasBid = true;
                    turn = NO_SEAT;
                    table.received(decisionsMade, index == 0);
                    break;
                case RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED:
                    rejections++;
                    actedKey = -1;
                    break;
                case RequestFactory.PACKAGE_TYPE_GAMEOVER:
                    inGame = false;
                    if (index == 0) Interlocked.Increment(ref table.games);
                    await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START));
                    break;
            }
        }

        private async Task actAsync()
        {
            int key = rounds * 100_000 + decisionsMade;
            if (!inGame || turn != seat || roundOver || actedKey == key) return;
            actedKey = key;
            if (think > TimeSpan.Zero) await Task.Delay(think);
            table.sent(decisionsMade + 1);
            if (roundHasBid)
                await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)0, Dice.dieFaceToNum(DieFace.INVALID), seat, (byte)0));
            else
                await sendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)1, Dice.dieFaceToNum(DieFace.TWO), seat, (byte)0));
        }

        private async Task sendAsync(byte[] frame)
        {
            PackageFormatter.addWireOffset(frame);
            await socket.SendAsync(frame, SocketFlags.None);
        }
    }
}
