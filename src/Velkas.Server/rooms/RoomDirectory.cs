using System.Collections.Concurrent;

namespace Velkas.Server;

/// <summary>
/// Where rooms are found: actor references by id, the summaries rooms publish, and the room each player sits in.
/// Rooms and sessions never share state through it; they only look each other up.
/// </summary>
internal sealed class RoomDirectory(Func<RoomSpec, Room> spawn)
{
    // rooms below this id are private tables
    public const uint FIRST_PUBLIC_ROOM_ID = 100_000;

    private readonly ConcurrentDictionary<uint, Room> rooms = new();
    private readonly ConcurrentDictionary<uint, RoomSummary> summaries = new();
    private readonly ConcurrentDictionary<string, uint> seatOf = new(StringComparer.Ordinal);
    private readonly object creating = new();
    private long nextPublicId = FIRST_PUBLIC_ROOM_ID - 1;

    public int count => rooms.Count;

    public Room? find(uint id) => rooms.TryGetValue(id, out var room) ? room : null;

    public RoomSummary? summary(uint id) => summaries.TryGetValue(id, out var s) ? s : null;

    public IEnumerable<RoomSummary> allSummaries => summaries.Values;

    /// <summary>A new public room, or a private one with a free id below <see cref="FIRST_PUBLIC_ROOM_ID"/>.</summary>
    public Room create(byte mode, ushort buyin, bool isPublic)
    {
        lock (creating)
        {
            uint id;
            if (isPublic)
            {
                id = (uint)Interlocked.Increment(ref nextPublicId);
            }
            else
            {
                do id = (uint)Random.Shared.Next(10_000, (int)FIRST_PUBLIC_ROOM_ID);
                while (rooms.ContainsKey(id));
            }
            var room = spawn(new RoomSpec(id, mode, buyin, isPublic));
            rooms[id] = room;
            return room;
        }
    }

    /// <summary>The public room of that kind waiting with a free seat that has the most players.</summary>
    public Room? findOpen(byte mode, ushort buyin)
    {
        RoomSummary? best = null;
        foreach (var s in summaries.Values)
        {
            if (!s.isPublic || !s.isWaiting || !s.hasFreeSeat || s.mode != mode || s.buyin != buyin) continue;
            if (best is null || s.seated > best.seated || (s.seated == best.seated && s.id < best.id)) best = s;
        }
        return best is null ? null : find(best.id);
    }

    public void publish(RoomSummary s) => summaries[s.id] = s;

    public void remove(uint id)
    {
        rooms.TryRemove(id, out _);
        summaries.TryRemove(id, out _);
    }

    public void seat(string playerId, uint roomId) => seatOf[playerId] = roomId;

    public void unseat(string playerId, uint roomId) =>
        seatOf.TryRemove(new KeyValuePair<string, uint>(playerId, roomId));

    /// <summary>The room the player still sits in, if any.</summary>
    public uint? roomOf(string playerId) => seatOf.TryGetValue(playerId, out var id) ? id : null;

    public IReadOnlyCollection<Room> all => (IReadOnlyCollection<Room>)rooms.Values;
}

/// <summary>What a room is made with.</summary>
public sealed record RoomSpec(uint id, byte mode, ushort buyin, bool isPublic);
