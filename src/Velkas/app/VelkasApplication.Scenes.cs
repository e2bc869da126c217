using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>The entries into the menu, the tables and the tutorial; each passes through the loading scene.</summary>
public sealed partial class VelkasApplication
{
    /// <summary>The five fixed hands of the tutorial, seat 0 being the local player.</summary>
    public static readonly DieFace[][] TutorialHands =
    [
        [DieFace.ONE, DieFace.TWO, DieFace.FOUR, DieFace.ONE, DieFace.FIVE],
        [DieFace.TWO, DieFace.SIX, DieFace.THREE, DieFace.TWO, DieFace.TWO],
        [DieFace.TWO, DieFace.TWO, DieFace.SIX, DieFace.ONE, DieFace.SIX],
        [DieFace.THREE, DieFace.THREE, DieFace.ONE, DieFace.ONE, DieFace.SIX],
        [DieFace.TWO, DieFace.THREE, DieFace.FOUR, DieFace.FOUR, DieFace.FIVE],
    ];

    /// <summary>Names the target and plays the current scene's intro, at whose end the loading scene is entered.</summary>
    public void executeLoader(string scene)
    {
        Loading.loadSceneName = scene ?? "";
        loading_intro?.playIntro(true);
    }

    /// <summary>Plays the overlays without changing the scene.</summary>
    public void executeLoader()
    {
        if (loading_outro is null) return;
        loading_outro.ready = false;
        loading_intro?.playIntro(false);
    }

    public void executeOutro() => loading_outro?.resetAndPlay();

    public void loadMainMenu()
    {
        matchEntry.mainMenuSetup = false;
        tcp_client?.resetVHost();
        executeLoader(SceneNames.MAIN_MENU);
    }

    /// <summary>Reloads the menu through the loading screen (after the interface language changed).</summary>
    public void reloadScene() => executeLoader("");

    /// <summary>An offline table: <paramref name="gameMode"/> 0 is turns mode, anything else auction mode.</summary>
    public void loadGame(int totalPlayers, int dicePerPlayer, int gameMode)
    {
        SetGameSectionMode(GameSectionMode.OFFLINE);
        matchEntry.mainMenuTotalPlayers = totalPlayers;
        matchEntry.mainMenuDicePerPlayer = dicePerPlayer;
        matchEntry.mainMenuSetup = true;
        matchEntry.mainMenuTurnsMode = gameMode == 0;
        executeLoader(SceneNames.TABLE_WOOD);
    }

    /// <summary>The online table of the player's current room; nothing without one.</summary>
    public void loadMultiplayerGame()
    {
        var room = DataLoader.player.online.group;
        if (room is null) return;
        SetGameSectionMode(GameSectionMode.ONLINE);
        matchEntry.mainMenuDicePerPlayer = room.mode / 10;
        matchEntry.mainMenuTurnsMode = room.mode % 10 == 2;
        matchEntry.mainMenuTotalPlayers = room.total_player_buyin;
        matchEntry.mainMenuSetup = true;
        executeLoader(SceneNames.tableSceneForBuyin(room.buyin));
    }

    /// <summary>The scripted tutorial table: five seats of five dice with fixed hands, seat 1 to play.</summary>
    public void loadTutorial()
    {
        SetGameSectionMode(GameSectionMode.TUTORIAL);
        var room = buildTutorialRoom();
        DataLoader.player.online.group = room;
        // like every offline table, the tutorial's table talks to its own virtual host; exact calls are on
        var tables = Velkas.Lobby.ApplicationOfflineTableServices.instance;
        tables.createVirtualHost(room, TutorialHands.Select(h => h.ToArray()).ToArray());
        tables.resetModelRules();
        tables.setRule(TableRules.CALZA);
        matchEntry.mainMenuTotalPlayers = 5;
        matchEntry.mainMenuDicePerPlayer = 5;
        matchEntry.mainMenuSetup = true;
        matchEntry.mainMenuTurnsMode = true;
        facebook?.TrackEventTutorialStarts();
        executeLoader(SceneNames.TUTORIAL);
        matchEntry.tutorialCounter = 0;
        analytics?.LogTutorialBegin();
    }

    /// <summary>The tutorial's room state as the server would send it.</summary>
    public static DrelVelkasRoomInfoDTO buildTutorialRoom()
    {
        var request = new RequestVelkasRoomInfo
        {
            animation = 0,
            buyin = 1,
            status = GameUtils.STATUS_WAITING_FOR_ACTION,
            decision_counter = 0,
            playerSlot = 0,
            mode = 52,
            playerHand = GameUtils.get5DiceHandInUShort(TutorialHands[0]),
            currentTurn = 1,
        };
        request.decisions.Clear();
        var bots = DataLoader.offline_campaign.bots;
        for (var i = 0; i < TableLimits.SEATS; i++)
        {
            var key = i == 0 ? "local" : "bot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var dice = (byte)TutorialHands[i].Count(f => f <= DieFace.SIX);
            var slot = RequestPlayerSlot.Empty;
            if (tutorialCharacter(bots, key, i) is { } bot)
            {
                slot.id = bot.id;
                slot.country_code = bot.country_code;
                slot.nickname = LocalizationManager.instance.GetLocalizedValue(bot.name);
            }
            slot.total_dice = dice;
            slot.enabled = dice > 0;
            request.slots[i] = slot;
        }
        return new DrelVelkasRoomInfoDTO(request);
    }

    // a table without "bot1".."bot4" gives the seats its characters in their order
    private static BotCharacterData? tutorialCharacter(Dictionary<string, BotCharacterData> bots, string key, int seat)
    {
        if (bots.TryGetValue(key, out var bot)) return bot;
        if (seat == 0) return null;
        return bots.Where(b => b.Key != "local" && b.Value.id != BotCharacterData.EMPTY_ID).Select(b => b.Value).Skip(seat - 1).FirstOrDefault();
    }

    /// <summary>Drops everything of the connection and reopens the menu at the online options.</summary>
    public void ResetAllGameAndLoadFromScratch()
    {
        tcp_client?.clearAllCallbackPacks();
        tcp_client?.disconnect(false);
        adsManager?.HideBanner();
        if (adsManager is not null) adsManager.bannerShowing = false;
        mainMenuSection = BTMainMenuSections.OnlineOptions;
        loadMainMenu();
        setMainMenu = true;
    }

    /// <summary>Loads the loading scene now (the end of an intro).</summary>
    public static void enterLoadingScene() => SceneManager.LoadScene(SceneNames.LOADING);
}
