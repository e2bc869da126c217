namespace Velkas.Server;

/// <summary>A player's place in a room: a seat 0 to 4, or a spectator place.</summary>
internal sealed class RoomSeat(PlayerCard card, PlayerSession session, IPeer peer)
{
    public PlayerCard card = card;
    public PlayerSession session = session;

    /// <summary>The connection to send to; null while the player is away (disconnected or left mid-game).</summary>
    public IPeer? peer = peer;

    public bool vote;

    /// <summary>Paid the buy-in and plays the running game.</summary>
    public bool inGame;

    /// <summary>Left the running game; the seat is played for until the game ends.</summary>
    public bool left;

    public bool autoPlay;

    /// <summary>While a waiting-room seat's player is away: the tick count until which the seat waits for it.</summary>
    public long awayUntil;

    /// <summary>A spectator's place code (5 and above), kept while it watches.</summary>
    public byte spectatorCode;

    /// <summary>The seat's waiting-room dice game, kept while the player holds the seat.</summary>
    public Velkas.Rules.MiniDiceGame miniGame = new();

    public string id => card.id;
}
