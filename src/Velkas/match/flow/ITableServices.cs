using Velkas.App;
using Velkas.Net;

namespace Velkas.Match.Flow;

/// <summary>
/// What the in-match controller reaches of the application: its state and scene changes, the saved data, sounds and
/// analytics (popups and texts come with the table's context). <see cref="ApplicationTableServices"/> is the
/// application's own; tests record calls.
/// </summary>
public interface ITableServices
{
    bool initialized { get; }
    GameSectionMode section { get; }

    /// <summary>The player's current room record, or none.</summary>
    DrelVelkasRoomInfoDTO? room { get; set; }

    uint current_group_id { get; set; }

    void play(string sound);
    void play(string sound, float value);
    void playVoice(string voice, float delay, float gap);
    bool voiceOn { get; }

    void logEvent(string category, string action, string label, long value);
    void hideGamePlayBanner();

    /// <summary>Sets where the menu opens and loads it.</summary>
    void returnToMenu(BTMainMenuSections section, BTOnlineMenuSections onlineSection);

    /// <summary>Forgets the saved offline game; true when its file was there and was deleted.</summary>
    bool clearSavedGame();

    void substractCoins(long amount);
    void savePlayer();

    /// <summary>The first steps of an offline table: the zero-balance reminder and the interstitial for later levels.</summary>
    void prepareOfflineTable();

    void increaseReversaCounter();

    /// <summary>Keeps one of the own seat's waiting-room records (mini-game dice, counters, tickets) for the waiting room.</summary>
    void keepWaitingRoomRecord(DrelServerPackageBaseDTO record)
    {
    }

    /// <summary>After a rematch vote: the menu opens at the waiting room of the same table.</summary>
    void returnToWaitingRoom() => returnToMenu(BTMainMenuSections.OnlineMenu, BTOnlineMenuSections.MatchMaking);
}
