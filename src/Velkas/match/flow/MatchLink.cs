using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>What the match tasks need of the game-server client (or of the virtual host behind it offline).</summary>
public interface IMatchClient
{
    bool addToWriteBuffer(byte[] package, bool ifFailsTryToReconnect);
    bool isReady();
    bool isSpectator { get; }

    /// <summary>A decision, direction, reroll or skip package arrived that the graph has not drained yet.</summary>
    bool gamePlayPackageReceived { get; set; }

    void clearAllCallbackPacks();
    void disconnect(bool reconnect);

    /// <summary>The virtual host of an offline, tutorial or replay game; none online.</summary>
    VirtualHost? vhost { get; }

    void setReversa(bool clockwise);
}

/// <summary>
/// How the match tasks reach the client, the popups and the confirm panel. The in-match controller (or a test)
/// attaches them; without a client nothing is sent.
/// </summary>
public static class MatchLink
{
    public static IMatchClient? client;

    /// <summary>The match model of the table the tasks run on; the process-wide one unless the table has its own.</summary>
    public static VelkasGameModel model = VelkasGameModel.instance;

    public static Func<bool> isPopupOpen = () => false;

    /// <summary>Shows an information popup: title and text already localised.</summary>
    public static Action<string, string> showInfoPopup = (title, text) => Log.Info("popup: " + title + " / " + text);

    /// <summary>Asks the player to confirm; the action runs on yes. Without a panel the action runs at once.</summary>
    public static Action<ConfirmPanelType, Action> confirm = (_, yes) => yes();

    public static bool isOfflineSection = true;

    /// <summary>Offline games are saved after every step; a table that only shows itself saves nothing.</summary>
    public static bool saveGames;

    public static bool voiceOn => DataLoader.device.voice;

    public static bool isSpectator => client?.isSpectator ?? false;

    public static void send(byte[] package) => client?.addToWriteBuffer(package, true);

    /// <summary>Shows the refusal popup of a tap: both keys looked up.</summary>
    public static void refuse(string titleKey, string textKey)
    {
        var loc = LocalizationManager.instance;
        showInfoPopup(loc.GetLocalizedValue(titleKey), loc.GetLocalizedValue(textKey));
    }

    /// <summary>The table's own resynchronisation, when the in-match controller provides one.</summary>
    public static Action? resync;

    /// <summary>Drops what was received and reconnects, after which the server restores the table.</summary>
    public static void forceResynch()
    {
        if (resync is { } own)
        {
            own();
            return;
        }
        Log.Info("+++ FORCE SYNCHRONIZATION +++");
        var c = client;
        if (c is null) return;
        c.gamePlayPackageReceived = false;
        c.clearAllCallbackPacks();
        c.disconnect(true);
    }

    public static byte ownSlot => MatchLink.model.session.currentRoom?.playerSlot ?? 0;

    public static bool isReplay => DataLoader.game.replay;
}
