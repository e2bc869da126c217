using System.Collections.Concurrent;
using Velkas.Rules;

namespace Velkas.Server;

/// <summary>
/// Where rooms are found: actor references by id, the summaries rooms publish, the room each player sits in, and
/// the seats quick play has promised. Rooms and sessions never share state through it; they only look each other up.
/// </summary>
internal sealed class RoomDirectory(Func<RoomSpec, Room> spawn, TimeSpan holdLifetime)
{
    // rooms below this id are private tables
    public const uint FIRST_PUBLIC_ROOM_ID = 100_000;

    // private tables are found by a four-digit code
    public const uint LAST_PRIVATE_ROOM_ID = 9_999;

    /// <summary>How long a seat handed out by quick play waits for its player to enter.</summary>
    public TimeSpan holdLifetime { get; } = holdLifetime;

    private readonly ConcurrentDictionary<uint, Room> rooms = new();
    private readonly ConcurrentDictionary<uint, RoomSummary> summaries = new();
    private readonly ConcurrentDictionary<string, uint> seatOf = new(StringComparer.Ordinal);
    // guards creation, the holds, and the summaries as matchmaking counts them
    private readonly object matching = new();
    private readonly Dictionary<uint, List<Hold>> holds = [];
    private readonly Dictionary<string, uint> heldBy = new(StringComparer.Ordinal);
    private long nextPublicId = FIRST_PUBLIC_ROOM_ID - 1;

    private readonly record struct Hold(string playerId, long until);

    public int count => rooms.Count;

    public Room? find(uint id) => rooms.TryGetValue(id, out var room) ? room : null;

    public RoomSummary? summary(uint id) => summaries.TryGetValue(id, out var s) ? s : null;

    public IEnumerable<RoomSummary> allSummaries => summaries.Values;

    /// <summary>
    /// A new public room, or a private one (only <paramref name="members"/> may enter) with a free four-digit code;
    /// null when every code is taken.
    /// </summary>
    public Room? create(byte mode, ushort buyin, bool isPublic, IReadOnlySet<string>? members = null)
    {
        lock (matching)
        {
            uint id;
            if (isPublic)
            {
                id = (uint)Interlocked.Increment(ref nextPublicId);
            }
            else if (freePrivateId() is { } free)
            {
                id = free;
            }
            else
            {
                return null;
            }
            var room = spawn(new RoomSpec(id, mode, buyin, isPublic, isPublic ? null : members));
            rooms[id] = room;
            return room;
        }
    }

    private uint? freePrivateId()
    {
        for (int attempt = 0; attempt < 32; attempt++)
        {
            uint id = (uint)Random.Shared.Next(1, (int)LAST_PRIVATE_ROOM_ID + 1);
            if (!rooms.ContainsKey(id)) return id;
        }
        for (uint id = 1; id <= LAST_PRIVATE_ROOM_ID; id++)
            if (!rooms.ContainsKey(id)) return id;
        return null;
    }

    /// <summary>
    /// Quick play: the public room of that kind that waits with the most players and a seat nobody else was
    /// promised, else a new one; the seat is held for <paramref name="playerId"/> until it enters or the hold
    /// runs out, so players asking at the same moment are handed different seats.
    /// </summary>
    public Room takeOpenSeat(byte mode, ushort buyin, string playerId)
    {
        lock (matching)
        {
            long now = Environment.TickCount64;
            release(playerId);
            RoomSummary? best = null;
            int bestTaken = -1;
            foreach (var s in summaries.Values)
            {
                if (!s.isPublic || !s.isWaiting || s.mode != mode || s.buyin != buyin || !rooms.ContainsKey(s.id)) continue;
                if (Array.IndexOf(s.playerIds, playerId) >= 0) return rooms[s.id];
                int taken = s.seated + heldSeats(s, now);
                if (taken >= TableLimits.SEATS) continue;
                if (taken > bestTaken || (taken == bestTaken && s.id < best!.id))
                {
                    best = s;
                    bestTaken = taken;
                }
            }
            var room = best is not null ? rooms[best.id] : create(mode, buyin, isPublic: true)!;
            if (!holds.TryGetValue(room.id, out var list)) holds[room.id] = list = [];
            list.Add(new Hold(playerId, now + (long)holdLifetime.TotalMilliseconds));
            heldBy[playerId] = room.id;
            return room;
        }
    }

    /// <summary>Whether the room, with <paramref name="seated"/> players, has a seat for the player that nobody else holds.</summary>
    public bool admits(uint roomId, string playerId, int seated)
    {
        lock (matching)
        {
            int others = 0;
            if (holds.TryGetValue(roomId, out var list))
            {
                long now = Environment.TickCount64;
                foreach (var h in list)
                    if (h.until > now && h.playerId != playerId) others++;
            }
            return seated + others < TableLimits.SEATS;
        }
    }

    /// <summary>Whether a player was promised a seat in the room and may still come.</summary>
    public bool hasHolds(uint roomId)
    {
        lock (matching)
        {
            if (!holds.TryGetValue(roomId, out var list)) return false;
            long now = Environment.TickCount64;
            list.RemoveAll(h => h.until <= now);
            return list.Count > 0;
        }
    }

    // holds of players not yet seated in the summary's room
    private int heldSeats(RoomSummary s, long now)
    {
        if (!holds.TryGetValue(s.id, out var list)) return 0;
        int n = 0;
        foreach (var h in list)
            if (h.until > now && Array.IndexOf(s.playerIds, h.playerId) < 0) n++;
        return n;
    }

    private void release(string playerId)
    {
        if (!heldBy.Remove(playerId, out var roomId) || !holds.TryGetValue(roomId, out var list)) return;
        list.RemoveAll(h => h.playerId == playerId);
        if (list.Count == 0) holds.Remove(roomId);
    }

    /// <summary>A room's new summary; a player it seats no longer needs a held seat.</summary>
    public void publish(RoomSummary s)
    {
        lock (matching)
        {
            summaries[s.id] = s;
            if (!holds.ContainsKey(s.id)) return;
            foreach (var player in s.playerIds)
                if (heldBy.TryGetValue(player, out var held) && held == s.id) release(player);
        }
    }

    public void remove(uint id)
    {
        lock (matching)
        {
            rooms.TryRemove(id, out _);
            summaries.TryRemove(id, out _);
            if (holds.Remove(id, out var list))
                foreach (var h in list) heldBy.Remove(h.playerId);
        }
    }

    public void seat(string playerId, uint roomId) => seatOf[playerId] = roomId;

    public void unseat(string playerId, uint roomId) =>
        seatOf.TryRemove(new KeyValuePair<string, uint>(playerId, roomId));

    /// <summary>The room the player still sits in, if any.</summary>
    public uint? roomOf(string playerId) => seatOf.TryGetValue(playerId, out var id) ? id : null;

    public IReadOnlyCollection<Room> all => (IReadOnlyCollection<Room>)rooms.Values;
}

/// <summary>What a room is made with; a private room admits only its members.</summary>
public sealed record RoomSpec(uint id, byte mode, ushort buyin, bool isPublic, IReadOnlySet<string>? members = null);
