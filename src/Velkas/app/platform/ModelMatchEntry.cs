/*
 * Connects the match model, the session data and the popup interface to the abstractions that the
 * match and the game-server client use. The three classes store no values of their own: each
 * property or call is passed on when it is made, so a read shows the state at that moment. Set-up
 * values go to the shared VelkasGameModel, room data comes from DataLoader.player, and mode and
 * popups go through the VelkasApplication handed to the constructor.
 */
using Velkas.App.Services;
using Velkas.Rules;

namespace Velkas.App.Platform;

/// <summary>The set-up values written straight into the match model.</summary>
public sealed class ModelMatchEntry : IMatchEntry
{
    private static VelkasGameModel M => VelkasGameModel.instance;

    public int mainMenuTotalPlayers { get => M.mainMenuTotalPlayers; set => M.mainMenuTotalPlayers = value; }
    public int mainMenuDicePerPlayer { get => M.mainMenuDicePerPlayer; set => M.mainMenuDicePerPlayer = value; }
    public bool mainMenuTurnsMode { get => M.mainMenuTurnsMode; set => M.mainMenuTurnsMode = value; }
    public bool mainMenuSetup { get => M.mainMenuSetup; set => M.mainMenuSetup = value; }
    public int tutorialCounter { get => M.tutorialCounter; set => M.tutorialCounter = value; }
}

/// <summary>What the match model and the game-server client read of the application: the room and the mode.</summary>
public sealed class AppSession(VelkasApplication app) : IMatchSession, Net.IDrelClientSession
{
    public Net.DrelVelkasRoomInfoDTO? currentRoom => DataLoader.player.online.group;

    public uint currentGroupId => DataLoader.player.online.current_group_id;

    /// <summary>
    /// Modes without an arm of their own count as MENU, so a new match mode needs its own arm here.
    /// </summary>
    public MatchSectionMode sectionMode => app.gameSectionMode switch
    {
        GameSectionMode.ONLINE => MatchSectionMode.ONLINE,
        GameSectionMode.OFFLINE => MatchSectionMode.OFFLINE,
        GameSectionMode.TUTORIAL => MatchSectionMode.TUTORIAL,
        _ => MatchSectionMode.MENU,
    };

    /// <summary>
    /// False without a client, and also when the client is not a DrelGameServerClient.
    /// </summary>
    public bool isConnectedAsSpectator => (app.tcp_client as DrelGameServerClient)?.client.AsSpectator ?? false;
}

/// <summary>The client's information popups go through the controller's popup interface.</summary>
public sealed class ClientPopups(VelkasApplication app) : Net.IDrelClientPopups
{
    /// <summary>
    /// The callback and the caption swap places between the two signatures.
    /// </summary>
    public void showInfoPopup(string title, string description, string button, Action? onOk) =>
        app.showInfoPopup(title, description, onOk, button);

    public void showConfirmPopup(string title, string description, Action? onOk, Action? onCancel, string okButton, string cancelButton) =>
        app.showConfirmPopup(title, description, onOk, onCancel, okButton, cancelButton);
}
