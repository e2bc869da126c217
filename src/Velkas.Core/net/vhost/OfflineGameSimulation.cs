using Velkas.Rules;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Net;

/// <summary>
/// One whole offline game played headless through a <see cref="VirtualHost"/>, as the match flow would drive it:
/// seat 0 is decided by an engine of its own and sent as the client sends its packages (wire offset and all),
/// seats 1 to 4 are the host's bots, and every answer is read back through the client's parser and records.
/// Not thread-safe; the dice come from the process-wide <see cref="DiceRNG"/>, so seed that for a repeatable game.
/// </summary>
public sealed class OfflineGameSimulation
{
    /// <summary>One package the client read back: its type code and its record (null for a type without one).</summary>
    public readonly record struct Received(byte type, DrelServerPackageBaseDTO? record);

    /// <param name="seed">Seeds seat 0's engine and the order in which seats act in an auction exchange.</param>
    /// <param name="turnsMode">Turns mode; otherwise auction mode.</param>
    /// <param name="rules">Table rule bits (<see cref="TableRules.PALIFICO"/> and the others).</param>
    /// <param name="quiet">Keeps the table's log lines and the bots' input dumps out of the log.</param>
    public sealed record Options(int seed, bool turnsMode, uint rules, byte dicePerPlayer = 5, ushort buyIn = 43,
        int stepLimit = 20_000, bool quiet = false);

    private readonly RequestProcessor clientParser = new(new RequestFactory());
    private readonly VelkaDiceAI localEngine;
    private readonly Random policy;
    private readonly Options options;
    private readonly byte[] readBuffer = new byte[4096];
    private bool roundHadSkip;
    private bool lastDecisionWasCalza;
    private bool localRejected;

    public VirtualHost host { get; }

    public VelkasTable table => host.table;

    /// <summary>Every package read back, in order, as it is read.</summary>
    public Action<Received>? received;

    public int steps { get; private set; }
    public int rounds { get; private set; } = 1;
    public int roundsJudged { get; private set; }
    public int roundsByChallenge { get; private set; }
    public int roundsByExactCall { get; private set; }
    public int roundsWithSkip { get; private set; }
    public int skips { get; private set; }
    public int rerolls { get; private set; }
    public int directionChanges { get; private set; }
    public int rejections { get; private set; }
    public int localActions { get; private set; }
    public DrelVelkasGameOverDTO? gameOver { get; private set; }

    public bool isOver => gameOver is not null;

    /// <summary>Sets up the table: a random opening seat, every seat's dice drawn from the dice random source.</summary>
    public OfflineGameSimulation(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        localEngine = new VelkaDiceAI(options.seed);
        localEngine.SetBotPersonalities(Enumerable.Range(0, VelkasTable.MAX_PLAYERS_PER_ROOM)
            .Select(i => new BotPersonality(0.0, 1.0, "VelkasGPT-" + i)).ToArray());
        policy = new Random(options.seed);

        byte turn = (byte)DiceRNG.randomInt(VelkasTable.MAX_PLAYERS_PER_ROOM);
        var hands = new DieFace[VelkasTable.MAX_PLAYERS_PER_ROOM][];
        for (int seat = 0; seat < hands.Length; seat++)
        {
            hands[seat] = new DieFace[VelkasTable.MAX_DICE_PER_PLAYER];
            for (int i = 0; i < hands[seat].Length; i++)
                hands[seat][i] = i < options.dicePerPlayer ? Dice.GetAtRandom() : DieFace.INVALID;
        }
        host = new VirtualHost(Room(turn, options), hands);
        if (options.quiet)
        {
            host.logBotInputs = false;
            host.logBotDecisions = false;
            host.table.log = null;
        }
        foreach (uint bit in new[] { TableRules.PALIFICO, TableRules.REVERSE, TableRules.CALZA, TableRules.REROLL, TableRules.SKIP })
            if ((options.rules & bit) != 0) host.setRule(bit);
        readAll();
    }

    /// <summary>The room record the offline set-up builds for these options.</summary>
    public static DrelVelkasRoomInfoDTO Room(byte turn, Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var r = new RequestVelkasRoomInfo
        {
            playerSlot = VirtualHost.LOCAL_SEAT,
            currentTurn = turn,
            mode = (byte)(options.dicePerPlayer * 10 + (options.turnsMode ? 2 : 1)),
            buyin = options.buyIn,
            wave = 0,
            direction = 0,
        };
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE);
        return new DrelVelkasRoomInfoDTO(r);
    }

    /// <summary>Plays until the game-over package arrives; false when the step limit came first (a stall).</summary>
    public bool playToEnd()
    {
        while (!isOver && steps < options.stepLimit)
            step();
        return isOver;
    }

    /// <summary>One action: seat 0's when it is its turn (or, in auction mode, its share of the exchange), else a bot's.</summary>
    public void step()
    {
        steps++;
        bool local;
        if (table.isTurnsMode)
        {
            local = table.turn == VirtualHost.LOCAL_SEAT;
        }
        else
        {
            bool localMust = table.hasToDecide(VirtualHost.LOCAL_SEAT);
            bool botMay = false;
            for (byte seat = 1; seat < VelkasTable.MAX_PLAYERS_PER_ROOM; seat++)
                botMay |= table.hasToDecide(seat);
            local = localMust && (!botMay || policy.Next(VelkasTable.MAX_PLAYERS_PER_ROOM) == 0);
        }
        if (local) localAct();
        else host.AITakesAction(0);
        readAll();
    }

    // seat 0 decides with its own engine from what its seat sees, and sends it as the client does
    private void localAct()
    {
        localActions++;
        var state = host.gameStateFor(VirtualHost.LOCAL_SEAT, allVisible: false);
        localEngine.BotDecide(state, out var decision);
        var request = VirtualHost.requestFor(decision, VirtualHost.LOCAL_SEAT, table.direction == 1);
        if (sendFromClient(request)) return;

        byte me = VirtualHost.LOCAL_SEAT;
        bool mayChallenge = table.decisions.Count > 0 && table.bids.Count > 0 && !table.doesLastBidBelongToSlot(me);
        if (mayChallenge && sendFromClient(VirtualHost.SeatRequest.Challenge(me))) return;
        var lowest = host.lowestLegalBid(me);
        if (lowest is not null) sendFromClient(VirtualHost.SeatRequest.Bid(lowest, me));
    }

    // false when the host answered with a rejection
    private bool sendFromClient(VirtualHost.SeatRequest request)
    {
        var package = request.toPackage();
        PackageFormatter.addWireOffset(package);
        host.processPackageFromClient(package);
        localRejected = false;
        readAll();
        return !localRejected;
    }

    /// <summary>Reads everything the host queued, as the client's reader thread does, and takes note of it.</summary>
    public void readAll()
    {
        int n;
        while ((n = host.Read(readBuffer, 0, readBuffer.Length)) > 0)
        {
            ReadOnlySpan<byte> bytes = readBuffer.AsSpan(0, n);
            while (clientParser.TryParse(ref bytes, PackageFormatter.BYTES_SHIFTED))
            {
                var req = clientParser.req!;
                var package = new Received(req.getTypeCode(), DrelRecordFactory.create(req, "local"));
                note(package);
                received?.Invoke(package);
            }
        }
    }

    private void note(Received package)
    {
        switch (package.record)
        {
            case DrelPlayerDecisionDTO d:
                lastDecisionWasCalza = d.doubt && d.calza;
                break;
            case DrelRevealDiceDTO:
                roundsJudged++;
                if (lastDecisionWasCalza && table.hasRule(TableRules.CALZA)) roundsByExactCall++;
                else roundsByChallenge++;
                if (roundHadSkip) roundsWithSkip++;
                roundHadSkip = false;
                break;
            case DrelRollDiceDTO when package.type == RequestFactory.PACKAGE_TYPE_ROLLING_DICE:
                rounds++;
                break;
            case DrelRollDiceDTO:
                rerolls++;
                break;
            case DrelPlayerRerollDiceDTO when package.type == RequestFactory.PACKAGE_TYPE_SKIP_TURN:
                skips++;
                roundHadSkip = true;
                break;
            case DrelPlayerSetDirectionDTO:
                directionChanges++;
                break;
            case DrelDecisionRejectedDTO:
                rejections++;
                localRejected = true;
                break;
            case DrelVelkasGameOverDTO g:
                gameOver = g;
                break;
        }
    }
}
