using System.Numerics;

namespace Velkas.Rules;

/// <summary>One seat's occupant of a campaign level as the saved game needs it.</summary>
public readonly record struct SavedSeatCharacter(string id, string nameKey, string countryCode);

/// <summary>A campaign level as the saved game reads it.</summary>
public interface ISavedGameLevel
{
    /// <summary>The character of a seat 0..4, or null for a seat without one.</summary>
    SavedSeatCharacter? getSeatCharacter(int seat);

    /// <summary>The localisation key of the level's goal whose bit is <paramref name="goalId"/>; null when it has none.</summary>
    string? getGoalDescriptionKey(uint goalId);
}

/// <summary>What the saved game asks of the application: section mode, campaign, texts and the goal notice.</summary>
public interface IGameDataContext
{
    bool isOfflineSectionMode { get; }
    int campaignLevelCount { get; }
    ISavedGameLevel? getCampaignLevel(int levelIndex);

    /// <summary>The country code of the campaign character "local".</summary>
    string localCountryCode { get; }

    string localize(string key);
    string localize(string key, string arg0);
    void showGoalNotification(string text);
}

/// <summary>The running offline game that a save copies from: the offline game server, the room, seats and camera.</summary>
public interface IOfflineGameSnapshot
{
    /// <summary>The offline game server's turn (its slot is the seat offline).</summary>
    BTPlayers turn { get; }
    int wave { get; }
    IReadOnlyList<PlayerBid> bids { get; }
    int getPlayerTotalDice(int seat);
    DieFace getPlayerDie(int seat, int index);
    bool clockwise { get; }
    int getScore(int seat);
    bool getDoubt(int seat);
    Vector3 cameraPosition { get; }
    Quaternion cameraRotation { get; }
}
