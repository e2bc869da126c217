namespace Velkas.App;

/// <summary>The kind of play the player is in.</summary>
public enum GameSectionMode
{
    ONLINE = 0,
    OFFLINE = 1,
    TUTORIAL = 2,
    TITLE_SCREEN_MAIN_MENU = 3,
    TABLES_MAIN_MENU = 4,
}

/// <summary>The main menu's sections.</summary>
public enum BTMainMenuSections
{
    TitleScreen = 0,
    OfflineMenu = 1,
    OnlineOptions = 2,
    OnlineCheckList = 3,
    OnlineMenu = 4,
    RollTheDice = 5,
    Invalid = 6,
}

/// <summary>The online menu's sub-sections.</summary>
public enum BTOnlineMenuSections
{
    PlayerProfile = 0,
    SelectBar = 1,
    MatchMaking = 2,
    Leaderboards = 3,
    DiceShop = 4,
    ShopFull = 5,
    TournamentLeaderboards = 6,
    MillionairesLeaderboards = 7,
}

/// <summary>The overlay a scene plays before it is replaced.</summary>
public interface ILoadingIntro
{
    bool ready { get; }
    /// <summary>Shows the overlay; at its end it loads "Loading" when <paramref name="executeLoader"/> is set, else plays the outro.</summary>
    void playIntro(bool executeLoader);
}

/// <summary>The overlay a scene plays once it has loaded.</summary>
public interface ILoadingOutro
{
    bool ready { get; set; }
    void resetAndPlay();
}
