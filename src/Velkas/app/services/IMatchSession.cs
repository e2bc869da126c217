using Velkas.Net;

namespace Velkas.App.Services;

/// <summary>The kind of play under way, as the application controller keeps it.</summary>
public enum MatchSectionMode
{
    ONLINE = 0,
    OFFLINE = 1,
    TUTORIAL = 2,
    /// <summary>Any of the menu modes: no match is being played.</summary>
    MENU = 3,
}

/// <summary>
/// What the match model reads of the application and the player data: the player's current room record
/// (online from the game server, offline from the offline game server), the section mode and whether the
/// device watches the table as a spectator.
/// </summary>
public interface IMatchSession
{
    /// <summary>The player's current room, or null outside a table.</summary>
    DrelVelkasRoomInfoDTO? currentRoom { get; }

    MatchSectionMode sectionMode { get; }

    /// <summary>The client is in its room as a spectator.</summary>
    bool isConnectedAsSpectator { get; }
}

/// <summary>No room, no spectator, menu mode: the model runs without an application around it.</summary>
public sealed class NoMatchSession : IMatchSession
{
    public static readonly NoMatchSession instance = new();

    public DrelVelkasRoomInfoDTO? currentRoom => null;
    public MatchSectionMode sectionMode => MatchSectionMode.MENU;
    public bool isConnectedAsSpectator => false;
}
