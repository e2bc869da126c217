using Velkas.Net;

namespace Velkas.Server;

/// <summary>What a room knows of a player who asks for a seat: a copy, read from the store by the session.</summary>
public sealed record PlayerCard(string id, string nickname, long coins, uint games, uint createDate, long diamonds = 0, long tournamentGames = 0)
{
    /// <summary>The players this one blocked: nothing they say at the table reaches this player.</summary>
    public IReadOnlySet<string> blocked { get; init; } = System.Collections.Frozen.FrozenSet<string>.Empty;

    /// <summary>The player's country as its client reported it.</summary>
    public string countryCode { get; init; } = COUNTRY_CODE;

    public const string COUNTRY_CODE = "ZZ";

    /// <summary>The dice costume the player has equipped.</summary>
    public byte costume { get; init; }

    public long balance(Currency currency) => currency == Currency.Diamonds ? diamonds : coins;

    /// <summary>The card after <paramref name="amount"/> of the currency came in (negative: went out).</summary>
    public PlayerCard plus(Currency currency, long amount) =>
        currency == Currency.Diamonds ? this with { diamonds = diamonds + amount } : this with { coins = coins + amount };
}

internal interface IRoomMessage;

/// <summary>The player's blocked list changed; the room keeps its seat's copy.</summary>
internal sealed record BlocksChanged(string playerId, IReadOnlySet<string> blocked) : IRoomMessage;

/// <summary>ENTER_ROOM, REENTER_ROOM and ENTER_ROOM_AS_SPECTATOR; the seat wish is only a wish.</summary>
internal sealed record EnterRoom(PlayerCard card, PlayerSession session, IPeer peer, byte seatWish, bool asSpectator) : IRoomMessage;

/// <summary>LEAVE_ROOM; a quiet leave (the player moves to another room) sends no LEAVE_ROOM_SUCCESS.</summary>
internal sealed record LeaveRoom(string playerId, IPeer peer, bool quiet = false) : IRoomMessage;

/// <summary>The player's connection is gone; a seat in a running game stays for a reconnection.</summary>
internal sealed record PeerLost(string playerId, IPeer peer) : IRoomMessage;

/// <summary>
/// A table action, chat line, emote, vote or query; the seat is the room's record of the player. <paramref name="readAt"/>:
/// when its bytes were read (Stopwatch ticks; 0 when not known).
/// </summary>
internal sealed record PlayerAction(string playerId, IPeer peer, ClientPackage package, long readAt = 0) : IRoomMessage;

/// <summary>One Opus frame the player spoke, come by the UDP side channel.</summary>
internal sealed record VoiceFrame(string playerId, byte[] opus) : IRoomMessage;

internal sealed record TimerElapsed(long generation) : IRoomMessage;

/// <summary>The ledger has stored the payout of the room's game <paramref name="game"/>: its game over may be told.</summary>
internal sealed record PayoutStored(long game) : IRoomMessage;

/// <summary>Time to free the waiting-room seats whose players did not reconnect.</summary>
internal sealed record AwayCheck : IRoomMessage;

/// <summary>Every seat and spectator is told to go; the room stops.</summary>
internal sealed record CloseRoom : IRoomMessage;

internal interface ISessionMessage;

/// <summary>A package for the session's player from elsewhere on the server (a follow, a friend coming online).</summary>
internal sealed record Deliver(byte[] frame) : ISessionMessage;

internal sealed record PackageArrived(ClientPackage package) : ISessionMessage;

internal sealed record ConnectionEnded(CloseReason reason) : ISessionMessage;

/// <summary>The room granted a seat (or a spectator place).</summary>
internal sealed record SeatGranted(Room room, byte seat, bool spectator) : ISessionMessage;

/// <summary>The player no longer belongs to the room.</summary>
internal sealed record SeatReleased(Room room) : ISessionMessage;

/// <summary>The same player identified on another connection.</summary>
internal sealed record SessionReplaced : ISessionMessage;

/// <summary>The ledger's answer to a seat's purchase of more mini-game rolls.</summary>
internal sealed record RollsPaid(string playerId, bool made) : IRoomMessage;

/// <summary>A lottery prize was paid to the player: the session tells it and its new balance.</summary>
internal sealed record LotteryWon : ISessionMessage;
