using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Store;

namespace Velkas.Bench;

/// <summary>
/// Linux's epoll, for the server benchmark's client loops: one thread waits on hundreds of sockets at once with no
/// thread pool between a socket's bytes and the bot that reads them.
/// </summary>
internal static class Epoll
{
    public const int EPOLLIN = 0x001;
    private const int EPOLL_CTL_ADD = 1;
    private const int EINTR = 4;

    // struct epoll_event is packed on x86-64 (12 bytes), naturally aligned elsewhere (16 bytes)
    public static readonly int stride = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 3 : 4;
    private static readonly int dataAt = stride == 3 ? 1 : 2;

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_create1(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_ctl(int epfd, int op, int fd, int[] ev);

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_wait(int epfd, int[] events, int maxevents, int timeout);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int closeFd(int fd);

    public static int create()
    {
        int fd = epoll_create1(0);
        if (fd < 0) throw new InvalidOperationException("epoll_create1 failed: " + Marshal.GetLastPInvokeError());
        return fd;
    }

    public static void add(int epfd, int fd, int data)
    {
        var ev = new int[stride];
        ev[0] = EPOLLIN;
        ev[dataAt] = data;
        if (epoll_ctl(epfd, EPOLL_CTL_ADD, fd, ev) != 0) throw new InvalidOperationException("epoll_ctl failed: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>The number of ready sockets (0 on a signal or the timeout); <see cref="data"/> names each.</summary>
    public static int wait(int epfd, int[] events, int timeoutMs)
    {
        int n = epoll_wait(epfd, events, events.Length / stride, timeoutMs);
        if (n >= 0) return n;
        int error = Marshal.GetLastPInvokeError();
        if (error == EINTR) return 0;
        throw new InvalidOperationException("epoll_wait failed: " + error);
    }

    public static int data(int[] events, int i) => events[i * stride + dataAt];

    public static void close(int epfd) => closeFd(epfd);
}

/// <summary>What the bots share with the benchmark: the think time now, and the measure being taken.</summary>
internal sealed class ClientSettings
{
    private long thinkTicks;

    /// <summary>How long a bot thinks before each decision; zero plays as fast as the rules allow.</summary>
    public TimeSpan think
    {
        get => TimeSpan.FromTicks(Volatile.Read(ref thinkTicks) * TimeSpan.TicksPerSecond / Stopwatch.Frequency);
        set => Volatile.Write(ref thinkTicks, value.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond);
    }

    public long thinkStopwatchTicks => Volatile.Read(ref thinkTicks);

    /// <summary>The window decisions are counted in now; null between windows.</summary>
    public volatile Measure? measure;

    public volatile bool stopping;
}

/// <summary>
/// One measuring window: each client loop adds to its own slot, so the loops never share a list; read once the
/// window is over and the loops have moved on.
/// </summary>
internal sealed class Measure(int loops, bool keepDecisions)
{
    public readonly List<double>[] latencies = [.. Enumerable.Range(0, loops).Select(_ => new List<double>())];
    public readonly List<ClientDecision>[] decisions = [.. Enumerable.Range(0, loops).Select(_ => new List<ClientDecision>())];
    public readonly long[] decisionCounts = new long[loops];
    // per game: from its last decision read to its game over read, and from the game over to the next game's start
    public readonly List<double>[] gameOverWaits = [.. Enumerable.Range(0, loops).Select(_ => new List<double>())];
    public readonly List<double>[] nextGameWaits = [.. Enumerable.Range(0, loops).Select(_ => new List<double>())];
    public readonly bool keepDecisions = keepDecisions;

    public double[] sortedLatencies()
    {
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return all;
    }
}

/// <summary>
/// A decision as its table's bots saw it (Stopwatch ticks): the send began and returned, the first and last seat's
/// loop woke with its broadcast, the last seat read it.
/// </summary>
internal readonly record struct ClientDecision(uint room, int game, int decisions, long sendBegan, long sendReturned,
    long firstWoke, long lastWoke, long lastRead);

/// <summary>
/// One thread driving the sockets of whole tables: it waits on all of them with epoll, reads what arrived, lets each
/// bot answer, and keeps the bots' think times in a timer queue. A table's bots all live on one loop, so what they
/// share needs no lock.
/// </summary>
internal sealed class ClientLoop
{
    private const int IDLE_WAIT_MS = 10;

    private readonly int index;
    private readonly ClientSettings settings;
    private readonly List<ServerBot> bots = [];
    private readonly PriorityQueue<ServerBot, long> timers = new();
    private readonly int epfd = Epoll.create();
    private readonly Thread thread;
    public readonly byte[] buffer = new byte[64 * 1024];

    public ClientLoop(int index, ClientSettings settings)
    {
        this.index = index;
        this.settings = settings;
        thread = new Thread(run) { IsBackground = true, Name = "bench client loop " + index };
    }

    public int slot => index;
    public ClientSettings config => settings;

    public void add(ServerBot bot)
    {
        Epoll.add(epfd, bot.fd, bots.Count);
        bots.Add(bot);
    }

    public void start() => thread.Start();

    public void join(TimeSpan wait) => thread.Join(wait);

    public void after(ServerBot bot, long dueTicks) => timers.Enqueue(bot, dueTicks);

    public Exception? failure { get; private set; }

    private void run()
    {
        var events = new int[Epoll.stride * 512];
        try
        {
            foreach (var bot in bots) bot.begin();
            while (!settings.stopping)
            {
                long now = Stopwatch.GetTimestamp();
                while (timers.TryPeek(out var due, out long at) && at <= now)
                {
                    timers.Dequeue();
                    due.thought();
                }
                int timeout = IDLE_WAIT_MS;
                if (timers.TryPeek(out _, out long next))
                    timeout = (int)Math.Clamp((next - now + Stopwatch.Frequency / 1000 - 1) * 1000 / Stopwatch.Frequency, 0, IDLE_WAIT_MS);
                int n = Epoll.wait(epfd, events, timeout);
                long woke = Stopwatch.GetTimestamp();
                for (int i = 0; i < n; i++) bots[Epoll.data(events, i)].readable(woke);
            }
        }
        catch (Exception e) when (!settings.stopping)
        {
            failure = e;
        }
        finally
        {
            foreach (var bot in bots) bot.close();
            Epoll.close(epfd);
        }
    }
}

/// <summary>What the bots of one table share: the room, the start and the decision being timed. Touched by one loop only.</summary>
internal sealed class ServerTable(ClientLoop loop)
{
    public readonly ClientLoop loop = loop;
    public readonly List<ServerBot> bots = [];
    // the table is private to its bots, so the server opens one room per table instead of filling one
    public readonly List<string> ids = [];
    public uint? room;
    public int joined;
    // the first seat's reading of the game's last decision and of its game over
    public long lastDecisionRead, gameOverRead;
    public bool started;
    public long games;

    // the decisions in flight: in the closed loop the next one goes out before every seat read the last
    private readonly Flight[] flights = [.. Enumerable.Range(0, 8).Select(_ => new Flight())];

    private sealed class Flight
    {
        public long sendBegan, sendReturned, firstWoke, lastWoke;
        public int expected = -1, seen, game;
    }

    public void sending(int decisionsMadeAfter, int gameNumber, long began)
    {
        var f = flights[decisionsMadeAfter & 7];
        f.sendBegan = began;
        f.expected = decisionsMadeAfter;
        f.game = gameNumber;
        f.seen = 0;
    }

    /// <summary>The first seat read a game over: how long after the game's last decision it came.</summary>
    public void gameOver(long read)
    {
        if (loop.config.measure is { } measure && lastDecisionRead > 0)
            measure.gameOverWaits[loop.slot].Add(Stopwatch.GetElapsedTime(lastDecisionRead, read).TotalMilliseconds);
        gameOverRead = read;
    }

    /// <summary>The first seat read a new game's start: how long after the last game over it came.</summary>
    public void gameStarted(long read)
    {
        if (loop.config.measure is { } measure && gameOverRead > 0)
            measure.nextGameWaits[loop.slot].Add(Stopwatch.GetElapsedTime(gameOverRead, read).TotalMilliseconds);
        gameOverRead = 0;
    }

    public void sent(int decisionsMadeAfter, long returned) => flights[decisionsMadeAfter & 7].sendReturned = returned;

    /// <summary>A seat read the broadcast of a decision; the first seat counts it, the last completes its timing.</summary>
    public void received(int decisionsMade, long woke, long read)
    {
        var f = flights[decisionsMade & 7];
        if (decisionsMade != f.expected) return;
        var measure = loop.config.measure;
        if (f.seen == 0)
        {
            f.firstWoke = woke;
            if (measure is not null) measure.decisionCounts[loop.slot]++;
        }
        f.lastWoke = woke;
        if (++f.seen < bots.Count) return;
        f.expected = -1;
        if (measure is null) return;
        measure.latencies[loop.slot].Add(Stopwatch.GetElapsedTime(f.sendBegan, read).TotalMilliseconds);
        if (measure.keepDecisions && room is { } r)
            measure.decisions[loop.slot].Add(new ClientDecision(r, f.game, decisionsMade, f.sendBegan, f.sendReturned, f.firstWoke, f.lastWoke, read));
    }
}

/// <summary>One seat: a raw protocol client that identifies, joins its table, votes and plays, driven by its loop.</summary>
internal sealed class ServerBot
{
    private const byte NO_SEAT = 255;
    private readonly string id;
    private readonly string token;
    private readonly ServerTable table;
    private readonly byte index;
    private readonly Socket socket;
    private readonly RequestProcessor processor = new(new RequestFactory());
    private byte seat = NO_SEAT;
    private byte turn = NO_SEAT;
    private bool roundHasBid, roundOver, inGame, identified, thinking;
    private int decisionsMade;
    private int actedKey = -1;
    private int rounds, game;
    public long rejections;
    public long sendStalls;

    public ServerBot(string id, string token, ServerTable table, byte index, IPEndPoint server)
    {
        this.id = id;
        this.token = token;
        this.table = table;
        this.index = index;
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // a blocking connect: the socket never meets the runtime's own event loop
        socket.Connect(server);
        socket.Blocking = false;
        fd = (int)socket.Handle;
    }

    public int fd { get; }

    public void begin() => send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, id));

    public void close() => socket.Dispose();

    public void readable(long woke)
    {
        var buffer = table.loop.buffer;
        while (true)
        {
            int n = socket.Receive(buffer, 0, buffer.Length, SocketFlags.None, out SocketError error);
            if (error == SocketError.WouldBlock) break;
            if (error != SocketError.Success) throw new SocketException((int)error);
            if (n == 0) throw new InvalidOperationException("the server closed the connection of " + id);
            long read = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++)
            {
                if (processor.execute((byte)(buffer[i] - PackageFormatter.BYTES_SHIFTED)) == RequestProcessor.Status.READY && processor.req is { } req)
                    onPackage(req, woke, read);
            }
            if (n < buffer.Length) break;
        }
        act();
    }

    private void onPackage(IRequest req, long woke, long read)
    {
        switch (req.getTypeCode())
        {
            case RequestFactory.PACKAGE_TYPE_IDENTIFY:
                send(IdentifyAnswer.to(req, token, id));
                break;
            case RequestFactory.PACKAGE_TYPE_IDENTIFIED:
                identified = true;
                if (index == 0)
                    send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)52, (ushort)1, 0u, string.Join(",", table.ids)));
                else if (table.room is { } known)
                    enter(known);
                break;
            case RequestFactory.PACKAGE_TYPE_CREATE_ROOM:
                uint room = ((RequestUint)req).uintValue;
                table.room = room;
                // the seats that identified before the room was made enter now
                foreach (var bot in table.bots)
                    if (bot.identified) bot.enter(room);
                break;
            case RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED:
                seat = ((RequestVelkasRoomInfo)req).playerSlot;
                break;
            case RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME:
                // everyone votes once the whole table sits
                if (table.started)
                {
                    vote();
                }
                else if (++table.joined == table.bots.Count)
                {
                    table.started = true;
                    foreach (var bot in table.bots) bot.vote();
                }
                break;
            case RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED:
                var state = (RequestVelkasRoomInfo)req;
                turn = state.currentTurn;
                decisionsMade = state.total_decisions_made;
                roundHasBid = roundOver = false;
                inGame = true;
                actedKey = -1;
                game++;
                if (index == 0) table.gameStarted(read);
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
                if (index == 0) table.lastDecisionRead = read;
                table.received(decisionsMade, woke, read);
                break;
            case RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED:
                rejections++;
                actedKey = -1;
                break;
            case RequestFactory.PACKAGE_TYPE_GAMEOVER:
                inGame = false;
                if (index == 0)
                {
                    table.games++;
                    table.gameOver(read);
                }
                vote();
                break;
        }
    }

    private void enter(uint room) => send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, index));

    private void vote() => send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START));

    private void act()
    {
        int key = rounds * 100_000 + decisionsMade;
        if (thinking || !inGame || turn != seat || roundOver || actedKey == key) return;
        actedKey = key;
        long think = table.loop.config.thinkStopwatchTicks;
        if (think > 0)
        {
            thinking = true;
            table.loop.after(this, Stopwatch.GetTimestamp() + think);
            return;
        }
        decide();
    }

    /// <summary>The think time is over: the decision goes out, unless the turn moved on meanwhile.</summary>
    public void thought()
    {
        thinking = false;
        if (!inGame || turn != seat || roundOver) return;
        decide();
    }

    private void decide()
    {
        int after = decisionsMade + 1;
        table.sending(after, game, Stopwatch.GetTimestamp());
        if (roundHasBid)
            send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)0, Dice.dieFaceToNum(DieFace.INVALID), seat, (byte)0));
        else
            send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)1, Dice.dieFaceToNum(DieFace.TWO), seat, (byte)0));
        table.sent(after, Stopwatch.GetTimestamp());
    }

    private void send(byte[] frame)
    {
        PackageFormatter.addWireOffset(frame);
        int at = 0;
        while (at < frame.Length)
        {
            int n = socket.Send(frame, at, frame.Length - at, SocketFlags.None, out SocketError error);
            if (error == SocketError.Success)
            {
                at += n;
                continue;
            }
            if (error != SocketError.WouldBlock) throw new SocketException((int)error);
            // the server is not reading: wait for it rather than queue
            sendStalls++;
            Thread.Yield();
        }
    }
}
