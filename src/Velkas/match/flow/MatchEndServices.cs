using Velkas.App;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// What closing a game needs of the application: the section, the room, the saved game, the way back to the menu
/// (the results popups come with the table's context).
/// </summary>
public interface IMatchEndServices
{
    GameSectionMode section { get; }
    bool isSpectator { get; }
    DrelVelkasRoomInfoDTO? room { get; }
    GameData game { get; }
    IReadOnlyList<LevelData> levels { get; }
    LevelProgression progressionOf(int levelId);

    /// <summary>The demonstration deal is on the table (it counts as no campaign level).</summary>
    bool isDemo { get; }

    void play(string sound);
    void vibrate();
    void logEvent(string category, string action, string label, long value);

    /// <summary>Queues a package for the game server; false when it could not be queued.</summary>
    bool send(byte[] package);

    /// <summary>Hides the container of the match graph; the graph stops with it.</summary>
    void hideMatchGraph();

    /// <summary>Forgets the player's room and room id.</summary>
    void clearRoom();

    /// <summary>Loads the menu; with <paramref name="remember"/> it opens at the given sections.</summary>
    void loadMainMenu(bool remember, BTMainMenuSections section, BTOnlineMenuSections online);
}
