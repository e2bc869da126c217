/*
 * Answers from the application's services or the current client at the moment of asking and keeps
 * no copy, so a changed room or client shows on the next read.
 */
using Velkas.App;
using Velkas.App.Services;
using Velkas.Net;

namespace Velkas.Match.Flow;

/// <summary>The match model's view of the application while a table scene runs.</summary>
public sealed class TableMatchSession(ITableServices services, Func<ITableClient?> client) : IMatchSession
{
    public DrelVelkasRoomInfoDTO? currentRoom => services.room;

    public MatchSectionMode sectionMode => services.section switch
    {
        GameSectionMode.ONLINE => MatchSectionMode.ONLINE,
        GameSectionMode.OFFLINE => MatchSectionMode.OFFLINE,
        GameSectionMode.TUTORIAL => MatchSectionMode.TUTORIAL,
        _ => MatchSectionMode.MENU,
    };

    /// <summary>
    /// Without a client the answer is false, as for a seated player.
    /// </summary>
    public bool isConnectedAsSpectator => client()?.AsSpectator ?? false;
}
