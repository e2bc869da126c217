using Microsoft.Extensions.Logging;
using Velkas.Net;
using Rejection = Velkas.Net.DrelJoinGameRejectedDTO.RejectionReason;

namespace Velkas.Server;

// The lobby's requests with the server as the authority: which rooms a player may see, join or create.
internal sealed partial class PlayerSession
{
    /// <summary>Friends a private table may be created for.</summary>
    public const int MAX_FRIENDS = 50;

    /// <summary>The summary of a room the player may see: a private table is not there for a stranger.</summary>
    private RoomSummary? lookUp(uint roomId) =>
        ctx.rooms.find(roomId) is { } room && room.admitsPlayer(playerId) ? ctx.rooms.summary(roomId) : null;

    /// <summary>The id of an existing room the player may enter, else 0 after the refusal with its reason.</summary>
    private uint roomToJoin(uint roomId)
    {
        if (roomId != 0 && ctx.rooms.find(roomId) is { } room && room.admitsPlayer(playerId)) return roomId;
        refuse(Rejection.ROOM_ID_NOT_FOUND);
        return 0;
    }

    /// <summary>
    /// A new room: a private one for the listed friends, else quick play's seat at a public table of that kind.
    /// 0 for a table that does not exist or is closed, or after the refusal with its reason (price, tournament limit).
    /// </summary>
    private uint newRoomFor(byte mode, ushort buyin, string friends)
    {
        if (!RoomMode.isValid(mode) || buyin == 0) return 0;
        if (TableKind.isWeekendOnly(buyin) && !WeekendTable.isOpen(ctx.time.GetUtcNow()))
        {
            log.LogInformation("Player {PlayerId} asked for weekend table {BuyIn} while it is closed", playerId, buyin);
            return 0;
        }
        if (TableEntry.refusal(card(), mode, buyin) is { } refused)
        {
            refuse(refused);
            return 0;
        }
        if (string.IsNullOrEmpty(friends)) return ctx.rooms.takeOpenSeat(mode, buyin, playerId).id;
        var members = membersOf(friends);
        if (members is null) return 0;
        return ctx.rooms.create(mode, buyin, isPublic: false, members)?.id ?? 0;
    }

    // the creator and the listed friends; null when the list names nobody valid or too many
    private HashSet<string>? membersOf(string friends)
    {
        var members = new HashSet<string>(StringComparer.Ordinal) { playerId };
        foreach (var part in friends.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // a friend who blocked the player gets no invitation
            if (!PlayerTexts.isValidPlayerId(part) || ctx.store.IsBlocked(part, playerId)) continue;
            members.Add(part);
            if (members.Count > MAX_FRIENDS + 1) return null;
        }
        return members.Count > 1 ? members : null;
    }

    private void refuse(Rejection reason) =>
        send(ServerPackages.ENTER_ROOM_REJECTED((byte)reason));

    private void onWeekendTable() =>
        send(ServerPackages.PLAYER_PROFILE_UINT(RequestFactory.PLAYER_PROFILE_SECONDS_LEFT_TO_WEEKEND_TABLE,
            WeekendTable.secondsUntilOpen(ctx.time.GetUtcNow())));
}
