using System.Globalization;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Diagnostics;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>What starting an offline table needs of the application: rides, popups, the host, the rules, the scene.</summary>
public interface IOfflineTableServices
{
    long ridesLeft { get; }
    GameData game { get; }

    /// <summary>The player's own country code (campaign seats of "PPPLOCAL").</summary>
    string playerCountry { get; }

    /// <summary>The campaign's "local" character's country code (practice seat 0).</summary>
    string localCharacterCountry { get; }

    string localize(string key);
    string localize(string key, int number);

    void showInfoPopup(string title, string content, string captionKey);
    void showOfflineShopPopup();

    /// <summary>The room becomes the player's current room.</summary>
    void setGroup(DrelVelkasRoomInfoDTO room);

    void createVirtualHost(DrelVelkasRoomInfoDTO room, DieFace[][] hands);

    /// <summary>The virtual host replays the recorded game.</summary>
    void startReplay(GameData.GameHistory history);

    /// <summary>Clears the match model's rule bits.</summary>
    void resetModelRules();

    /// <summary>Sets a rule bit on the virtual host and on the match model.</summary>
    void setRule(uint bit);

    void setDoResumeOnlineGame(bool resume);
    void setTestSkipSlots(byte[] seats);

    void loadGame(int totalPlayers, int dicePerPlayer, bool auction);
}

/// <summary>The application's own services.</summary>
public sealed class ApplicationOfflineTableServices : IOfflineTableServices
{
    public static readonly ApplicationOfflineTableServices instance = new();

    private static VelkasApplication app => VelkasApplication.instance;

    /// <summary>The game server of the next offline table, prepared here for the table scene.</summary>
    public VirtualHost? host { get; private set; }

    public long ridesLeft => DataLoader.player.getRidesLeft();
    public GameData game => DataLoader.game;
    public string playerCountry => DataLoader.player.country_code;

    public string localCharacterCountry =>
        DataLoader.offline_campaign.bots.TryGetValue("local", out var local) ? local.country_code : DataLoader.player.country_code;

    public string localize(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    public string localize(string key, int number) =>
        LocalizationManager.instance.GetLocalizedValue(key, number.ToString(CultureInfo.InvariantCulture));

    public void showInfoPopup(string title, string content, string captionKey) =>
        Popups.ui.showInfoPopup(localize(title), localize(content), null, captionKey);

    public void showOfflineShopPopup() => app.showOfflineShopPopup();

    public void setGroup(DrelVelkasRoomInfoDTO room) => DataLoader.player.online.group = room;

    // the table talks to its virtual host directly: the game-server client's own reader must not share it
    public void createVirtualHost(DrelVelkasRoomInfoDTO room, DieFace[][] hands)
    {
        app.tcp_client?.resetVHost();
        host = new VirtualHost(room, hands) { logBotInputs = false };
    }

    public void startReplay(GameData.GameHistory history) => host?.startReplay(history);

    public void resetModelRules() => VelkasGameModel.instance.resetRules();

    public void setRule(uint bit)
    {
        if (host is { } h) h.setRule(bit);
        else Log.Warning("no virtual host for rule " + bit);
        VelkasGameModel.instance.setRule(bit);
    }

    public void setDoResumeOnlineGame(bool resume) => VelkasGameModel.instance.doResumeOnlineGame = resume;

    public void setTestSkipSlots(byte[] seats) => VelkasGameModel.instance.testSkipSlots = seats;

    public void loadGame(int totalPlayers, int dicePerPlayer, bool auction) => app.loadGame(totalPlayers, dicePerPlayer, auction ? 1 : 0);
}
