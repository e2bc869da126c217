using Velkas.Net;

namespace Velkas.Server;

/// <summary>The game server's settings, bound from the "GameServer" section and VELKAS_GameServer__* variables.</summary>
public sealed class GameServerOptions
{
    public const string Section = "GameServer";

    /// <summary>Address the listeners bind to.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>The configured TCP port; 0 takes a free port.</summary>
    public int Port { get; set; } = 9933;

    /// <summary>The second TCP port clients try after a failure on the configured one; 0 turns it off.</summary>
    public int FallbackPort { get; set; } = 1080;

    /// <summary>The UDP port of the voice side channel; 0 takes a free port, a negative port turns it off.</summary>
    public int UdpPort { get; set; } = 1080;

    /// <summary>Added to every TCP byte sent and taken from every byte received.</summary>
    public byte WireOffset { get; set; } = PackageFormatter.BYTES_SHIFTED;

    /// <summary>
    /// The shared handshake salt of clients that identify without a per-player credential. Empty (the default)
    /// accepts only players whose credential the store holds.
    /// </summary>
    public string HandshakeSalt { get; set; } = "";

    /// <summary>A connection that sends nothing for this long is closed (the client pings every 8 s).</summary>
    public double IdleSeconds { get; set; } = 11;

    /// <summary>Seconds of a turn before the server plays for the seat.</summary>
    public double TurnSeconds { get; set; } = 25;

    /// <summary>
    /// How long a round's turns wait for every seated client to report that it has shown the round's roll (the reveal
    /// of the round before, its counting and the roll take a slow client several seconds); 0 starts them at once.
    /// </summary>
    public double RollWaitSeconds { get; set; } = 20;

    /// <summary>Delay before the server plays for a seat on auto-play.</summary>
    public double AutoPlayDelaySeconds { get; set; } = 1;

    /// <summary>Start countdown once every seated player voted or the table is full.</summary>
    public int CountdownSeconds { get; set; } = 5;

    /// <summary>Pause after the game over before the room waits for players again.</summary>
    public double BreakSeconds { get; set; } = 5;

    public int MinPlayersToStart { get; set; } = 2;

    /// <summary>How long a waiting-room seat whose connection was lost waits for its player to come back.</summary>
    public double ReconnectSeconds { get; set; } = 20;

    /// <summary>How long a seat quick play hands out is kept for its player to enter.</summary>
    public double SeatHoldSeconds { get; set; } = 10;

    public int MaxSpectators { get; set; } = 20;

    /// <summary>Longest nickname kept, in characters.</summary>
    public int NicknameMaxLength { get; set; } = 20;

    /// <summary>Rolls of the waiting room's dice game a seat starts with and a top-up gives (1 to 255).</summary>
    public byte MiniGameRolls { get; set; } = Velkas.Rules.MiniDiceGame.ROLL_BUDGET;

    /// <summary>Seconds between two lottery draws; the pot's reply carries the time to the draw in 16 bits, so up to 65,535 show in full.</summary>
    public double LotteryDrawSeconds { get; set; } = 43_200;

    /// <summary>
    /// The address prefixes a video clip sent to a table may name, comma-separated (the picture store's clips); a clip
    /// from anywhere else is refused.
    /// </summary>
    public string ClipAllowList { get; set; } = "http://127.0.0.1:5080/avatars/";

    /// <summary>The clip prefixes as a list.</summary>
    public IReadOnlyList<string> clipPrefixes =>
        ClipAllowList.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Connections accepted at once; further ones are closed at once.</summary>
    public int MaxConnections { get; set; } = 20_000;

    /// <summary>
    /// A file the server writes at its stop with the times each table decision passed through it (read, taken up by
    /// its room, broadcast written); empty (the default) keeps none. For the server benchmark.
    /// </summary>
    public string DecisionTraceFile { get; set; } = "";
}
