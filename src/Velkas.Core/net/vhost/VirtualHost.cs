using Velkas.Diagnostics;
using Velkas.Rules;

namespace Velkas.Net;

/// <summary>
/// The game server of every game played without one: it takes the client's offset bytes (handed over by the
/// client's timer thread instead of a socket), parses them with its own factory, lets a <see cref="VelkasTable"/>
/// apply the rules for the local player at seat 0 and queues every answer, offset like the server's, in an output
/// buffer that the client's reader thread reads as if it were the socket.
/// </summary>
/// <remarks>
/// Lock order: the host lock (one action at a time, whichever thread it comes from) before the output lock.
/// </remarks>
public sealed partial class VirtualHost
{
    public enum ProcessorType : byte
    {
        UNKNOWN = 0,
        SHIFTED = 1,
        UNSHIFTED = 2,
    }

    public delegate void FuncProcessResponse(IRequest req);

    /// <summary>The seat of the local player, the only one this host delivers private packages to.</summary>
    public const byte LOCAL_SEAT = 0;

    public readonly uint MAX_DICE_PER_PLAYER = VelkasTable.MAX_DICE_PER_PLAYER;
    public readonly byte REROLL_LIMIT = VelkasTable.REROLL_LIMIT;
    public readonly byte SKIP_LIMIT = VelkasTable.SKIP_LIMIT;

    public ProcessorType processorType = ProcessorType.UNKNOWN;
    public readonly RequestProcessor processorShifted;
    public readonly FuncProcessResponse?[] responseCases = new FuncProcessResponse?[RequestFactory.MAX_REQUEST_TYPE];

    // the output buffer, also the output lock
    private readonly List<byte> outgoing = [];

    // held for the whole of every action on the game state
    private readonly object hostLock = new();

    /// <summary>The rules and state of the table; change it only under <see cref="runLocked"/>.</summary>
    public readonly VelkasTable table;

    /// <summary>
    /// A host for the table of <paramref name="room"/> (offline set-up, resume, tutorial or replay) with the
    /// seats' dealt <paramref name="hands"/>; the seats' statistics are queued at once.
    /// </summary>
    public VirtualHost(DrelVelkasRoomInfoDTO? room, DieFace[][]? hands)
    {
        processorShifted = new RequestProcessor(new RequestFactoryVirtualHost());
        responseCases[RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION] = r => table!.responseDecisionMade((Request4Byte)r);
        responseCases[RequestFactory.PACKAGE_TYPE_PING] = responsePing;
        responseCases[RequestFactory.PACKAGE_TYPE_ADDRESS] = responseAddress;
        responseCases[RequestFactory.PACKAGE_TYPE_SET_DIRECTION] = r => table!.responseSetDirection((Request2Byte)r);
        responseCases[RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT] = responseSendTurnSecondsLeft;
        responseCases[RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE] = r => table!.responseRerollDiceInGame((Request1Byte)r);
        responseCases[RequestFactory.PACKAGE_TYPE_SKIP_TURN] = r => table!.responseSkipTurn((Request1Byte)r);
        responseCases[RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED] = responseDiceAnimationEnded;
        // leaving an offline table asks nothing of the host: the table goes away with its scene
        responseCases[RequestFactory.PACKAGE_TYPE_LEAVE_ROOM] = _ => { };

        lock (hostLock)
        {
            table = new VelkasTable(new Outbox(this), null, hands) { log = Log, logError = LogError };
            table.roundRevealed = () => onRoundRevealed();
            onCreated();
            if (room is not null)
                table.restoreFrom(room);
        }
        Log("Virtual Host created.");
    }

    // hooks for the bots and the replay, filled in by their own part of this class
    partial void onCreated();

    partial void onRoundRevealed();

    /// <summary>Runs <paramref name="action"/> under the host lock: the entry points of the bots, replay and tutorial use it.</summary>
    public void runLocked(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (hostLock) action();
    }

    // ---- bytes in ----

    /// <summary>One flushed block of the client's send queue, every byte carrying the wire offset.</summary>
    public void processPackageFromClient(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        processPackageFromClient(bytes.AsSpan());
    }

    /// <inheritdoc cref="processPackageFromClient(byte[])"/>
    public void processPackageFromClient(ReadOnlySpan<byte> bytes)
    {
        lock (hostLock)
        {
            foreach (byte b in bytes)
                processIncomingByte(processorShifted, (byte)(b - PackageFormatter.BYTES_SHIFTED), ProcessorType.SHIFTED);
        }
    }

    /// <summary>Feeds one byte, without wire offset, and runs the handler of a package it completes.</summary>
    public void processIncomingByte(RequestProcessor processor, byte b, ProcessorType type)
    {
        ArgumentNullException.ThrowIfNull(processor);
        lock (hostLock)
        {
            // whatever a package holds, it must never take the client's timer thread down with it
            try
            {
                if (processor.execute(b) != RequestProcessor.Status.READY || processor.req is null)
                    return;
            }
            catch (Exception e)
            {
                CoreLog.Exception(e);
                processor.reset();
                return;
            }
            processorType = type;
            byte code = processor.req.getTypeCode();
            if (table.isReplay)
                CoreLog.Info("processing package type " + code + " in REPLAY mode...");
            var handler = code < responseCases.Length ? responseCases[code] : null;
            if (handler is null)
            {
                LogError("Processor type not found " + code);
                return;
            }
            try
            {
                handler(processor.req);
            }
            catch (Exception e)
            {
                CoreLog.Exception(e);
            }
        }
    }

    // ---- simple handlers ----

    private void responsePing(IRequest req) =>
        addToWriteBuffer(ServerPackages.PING(((RequestString)req).utfString), false);

    private void responseAddress(IRequest req)
    {
    }

    // the host keeps no clock: a turn never runs out
    private void responseSendTurnSecondsLeft(IRequest req) =>
        addToWriteBuffer(ServerPackages.TURN_SECONDS_LEFT((byte)255), false);

    private void responseDiceAnimationEnded(IRequest req) =>
        addToWriteBuffer(ServerPackages.DICE_ANIMATION_ENDED(), false);

    // ---- bytes out ----

    /// <summary>
    /// Queues one or more framed packages as output, offset as on the wire; with <paramref name="duplicatePackageBytes"/>
    /// the offset goes onto a copy and <paramref name="package"/> stays as it is.
    /// </summary>
    public void addToWriteBuffer(byte[] package, bool duplicatePackageBytes)
    {
        ArgumentNullException.ThrowIfNull(package);
        var bytes = duplicatePackageBytes ? (byte[])package.Clone() : package;
        if (processorType != ProcessorType.UNSHIFTED)
            PackageFormatter.addWireOffset(bytes);
        lock (outgoing)
            outgoing.AddRange(bytes);
    }

    /// <summary>
    /// The reader thread's socket read: moves up to <paramref name="max"/> queued bytes into
    /// <paramref name="buffer"/> from <paramref name="offset"/>; 0 when there is nothing to read.
    /// </summary>
    public int Read(byte[] buffer, int offset, int max)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        lock (outgoing)
        {
            int n = Math.Min(Math.Min(max, outgoing.Count), buffer.Length - Math.Min(offset, buffer.Length));
            if (n <= 0) return 0;
            outgoing.CopyTo(0, buffer, offset, n);
            outgoing.RemoveRange(0, n);
            return n;
        }
    }

    /// <summary>Bytes queued and not yet read.</summary>
    public int pendingBytes
    {
        get { lock (outgoing) return outgoing.Count; }
    }

    // ---- table set-up and queries ----

    /// <summary>Adds a table rule (<see cref="TableRules.PALIFICO"/> and the others).</summary>
    public void setRule(uint rule)
    {
        lock (hostLock) table.setRule(rule);
    }

    public bool hasRule(uint rule)
    {
        lock (hostLock) return table.hasRule(rule);
    }

    public byte getPlayerTotalDice(byte seat) { lock (hostLock) return table.getPlayerTotalDice(seat); }
    public DieFace getPlayerDie(byte seat, int index) { lock (hostLock) return table.getPlayerDie(seat, index); }
    public int getTableTotalDice() { lock (hostLock) return table.getTableTotalDice(); }
    public int getTotalPlayersWithAtLeastOneDie() { lock (hostLock) return table.getTotalPlayersWithAtLeastOneDie(); }
    public byte getWave() { lock (hostLock) return table.wave; }
    public byte getTurn() { lock (hostLock) return table.turn; }
    public HistoricBids getBids() { lock (hostLock) return table.bids; }
    public HistoricDecisions getDecisions() { lock (hostLock) return table.decisions; }
    public int getPot() { lock (hostLock) return table.getPot(); }
    public bool isTheNextTurnABot() { lock (hostLock) return table.isTheNextTurnABot(); }
    public bool doesLastBidBelongToSlot(byte seat) { lock (hostLock) return table.doesLastBidBelongToSlot(seat); }
    public bool hasSubmittedAuctionDecision(byte seat) { lock (hostLock) return table.hasSubmittedAuctionDecision(seat); }

    /// <summary>Queues the seats' statistics again.</summary>
    public void sendAllPlayersStats() { lock (hostLock) table.sendAllPlayersStats(); }

    public static string diceToString(IEnumerable<DieFace> hand) => VelkasTable.diceToString(hand);

    public static void Log(string message) => CoreLog.Info(format(message));

    private static void LogError(string message) => CoreLog.Error(format(message));

    private static string format(string message) => "<color=#F1F100>VirtualHost:</color> <b>" + message + "</b>";

    /// <summary>Answers for the local player: everything public, its own private packages, every reply.</summary>
    private sealed class Outbox(VirtualHost host) : ITableOutbox
    {
        public void toAll(byte[] package) => host.addToWriteBuffer(package, true);

        public void toSeat(byte seat, byte[] package)
        {
            if (seat == LOCAL_SEAT) host.addToWriteBuffer(package, true);
        }

        // offline every seat's rejection reaches the one client, the bots' included
        public void reply(byte seat, byte[] package) => host.addToWriteBuffer(package, true);
    }
}
