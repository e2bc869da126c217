using System.Collections.Concurrent;

namespace Velkas.Server;

/// <summary>Which session speaks for each identified player: a lookup of actor references, nothing more.</summary>
internal sealed class PlayerDirectory
{
    private readonly ConcurrentDictionary<string, PlayerSession> sessions = new(StringComparer.Ordinal);

    public int count => sessions.Count;

    /// <summary>Makes <paramref name="session"/> the player's; returns the session it replaces, if any.</summary>
    public PlayerSession? claim(string playerId, PlayerSession session)
    {
        PlayerSession? previous = null;
        sessions.AddOrUpdate(playerId, session, (_, old) =>
        {
            previous = old;
            return session;
        });
        return ReferenceEquals(previous, session) ? null : previous;
    }

    /// <summary>Forgets the player's session unless another one has claimed it since.</summary>
    public void release(string playerId, PlayerSession session) =>
        sessions.TryRemove(new KeyValuePair<string, PlayerSession>(playerId, session));

    public PlayerSession? find(string playerId) => sessions.TryGetValue(playerId, out var s) ? s : null;
}
