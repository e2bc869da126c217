/*
 * Builds the parts that one server's sessions and rooms share and keeps them in get-only
 * properties, so the set is fixed after construction. Rooms, the voice relay and the lottery
 * receive the context itself and reach the other parts through it. The relay and the lottery are
 * only created here; GameServer starts them.
 */
using Microsoft.Extensions.Logging;
using Velkas.Store;

namespace Velkas.Server;

/// <summary>What every session and room of one server shares: settings, the store and the directories.</summary>
internal sealed class ServerContext
{
    public ServerContext(GameServerOptions options, IVelkasStore store, ILoggerFactory loggers, TimeProvider time)
    {
        this.options = options;
        this.store = store;
        this.loggers = loggers;
        this.time = time;
        players = new PlayerDirectory();
        // The lambda captures this context for each room it makes. A negative hold time counts as
        // zero: -5 gives 0 seconds.
        rooms = new RoomDirectory(spec => new Room(this, spec), TimeSpan.FromSeconds(Math.Max(0, options.SeatHoldSeconds)));
        identification = new Identification(store, options.HandshakeSalt, time);
        ledger = new Ledger(store, loggers.CreateLogger<Ledger>());
        voice = new VoiceRelay(this, loggers.CreateLogger<VoiceRelay>());
        lottery = new LotteryDrawer(this, loggers.CreateLogger<LotteryDrawer>());
        if (options.DecisionTraceFile.Length > 0) trace = new DecisionTrace(options.DecisionTraceFile);
    }

    /// <summary>Where the rooms hand their decision times, when the server keeps them.</summary>
    public DecisionTrace? trace { get; }

    public LotteryDrawer lottery { get; }

    public VoiceRelay voice { get; }

    public Ledger ledger { get; }

    public GameServerOptions options { get; }
    public IVelkasStore store { get; }
    public ILoggerFactory loggers { get; }
    public TimeProvider time { get; }
    public PlayerDirectory players { get; }
    public RoomDirectory rooms { get; }
    public Identification identification { get; }
}
