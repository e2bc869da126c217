using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Lobby;

/// <summary>
/// Starts the offline tables: a campaign level, a practice game, the replay of the recorded game, the demonstration
/// deal, and the resume of the saved game. Each builds the room and the hands, hands them to the virtual host, sets
/// the rules and loads the table.
/// </summary>
public sealed class OfflineTables
{
    public const string RECORDED_GAME_RESOURCE = "offline/replay";
    public const long OFFLINE_RIDE = 100;

    private readonly IOfflineTableServices s;

    public OfflineTables(IOfflineTableServices services) => s = services;

    public static OfflineTables application => new(ApplicationOfflineTableServices.instance);

    /// <summary>Which kind of offline game is on the table; the demonstration deal changes no progress.</summary>
    public static OfflineGameKind current { get; set; } = OfflineGameKind.None;

    /// <summary>A campaign level; false when it is locked or no ride is left (a popup says why).</summary>
    public bool startCampaign(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!level.available)
        {
            s.showInfoPopup("generic.popup.not_available_title", "generic.popup.complete_previous_level", "generic.buttons.ok");
            return false;
        }
        if (s.ridesLeft <= 0)
        {
            s.showOfflineShopPopup();
            return false;
        }
        var hands = OfflineDeals.campaign(level);
        var room = new DrelVelkasRoomInfoDTO(OfflineRooms.campaign(level, hands, s.playerCountry, s.localize));
        s.setGroup(room);
        s.createVirtualHost(room, hands);

        var game = s.game;
        game.clear();
        game.totalPlayersStarted = level.getTotalPlayers();
        game.totalDicePerPlayerStarted = level.getHighestDicePerPlayer();
        game.gameType = level.type == GAME_TYPE.TURNS ? BTGameType.TurnsMode : BTGameType.AuctionMode;
        game.clockwise = true;
        game.gameState = 1;
        game.levelIndex = level.id;
        saveStarted(game);

        s.resetModelRules();
        foreach (var bit in OfflineRooms.ruleBits(level.rules)) s.setRule(bit);
        current = OfflineGameKind.Campaign;
        s.loadGame(5, 5, level.type != GAME_TYPE.TURNS);
        return true;
    }

    /// <summary>A practice game from the panel's choices; false when no ride is left.</summary>
    public bool startPractise(PractiseSettings p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (s.ridesLeft <= 0)
        {
            s.showOfflineShopPopup();
            return false;
        }
        var hands = OfflineDeals.practise(p.diceIndex, p.bots);
        var room = new DrelVelkasRoomInfoDTO(OfflineRooms.practise(hands, p.isAuction, p.getBotsAmount(), s.localCharacterCountry, s.localize, s.localize));
        s.setGroup(room);
        s.createVirtualHost(room, hands);

        var game = s.game;
        game.clear();
        game.totalPlayersStarted = p.getBotsAmount() + 1;
        game.totalDicePerPlayerStarted = p.diceIndex + 1;
        game.gameType = p.isAuction ? BTGameType.AuctionMode : BTGameType.TurnsMode;
        game.clockwise = true;
        game.gameState = 1;
        game.levelIndex = p.levelIndex();
        game.rules = p.rules;
        saveStarted(game);

        s.resetModelRules();
        foreach (var bit in OfflineRooms.practiseBits(p.rules)) s.setRule(bit);
        current = OfflineGameKind.Practise;
        s.loadGame(5, 5, p.isAuction);
        return true;
    }

    private static void saveStarted(GameData game)
    {
        game.save();
        // the file just written holds a game that can be resumed
        game.valid = true;
    }

    /// <summary>The recorded game shipped with the program, as stored (percent-encoded JSON).</summary>
    public static string recordedGameText(GameData game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (string.IsNullOrEmpty(game.gameJSON)) game.gameJSON = Resources.LoadText(RECORDED_GAME_RESOURCE)?.Trim() ?? "";
        return game.gameJSON;
    }

    /// <summary>Replays the recorded game; false when it has no decisions or does not open with the deal.</summary>
    public bool startReplay()
    {
        var game = s.game;
        var history = GameData.GameHistory.FromPercentEncoded(recordedGameText(game));
        game.history = history;
        if (history is null)
        {
            Log.Warning("the recorded game cannot be read");
            return false;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "HistoryGame id:'{0}', mode:{1}, decisions:{2}), slots:{3}",
            history.id, history.mode, history.decisions.Count, string.Join(", ", history.slots)));
        if (history.decisions.Count == 0) return false;
        game.clear();
        game.replay = true;
        var deal = history.decisions[0];
        if (deal.tag != GameData.GameHistory.TAG_ROLL) return false;

        var hands = new DieFace[TableLimits.SEATS][];
        for (byte seat = 0; seat < TableLimits.SEATS; seat++)
        {
            var slot = seat;
            hands[seat] = GameData.DecisionEntry.GetDice(deal.GetDiceValue(ref slot));
            Log.Info("... " + seat + " -> " + string.Join(",", hands[seat]));
        }
        var auction = history.mode % 10 != 2;
        var players = (int)Math.Clamp(history.total_players_started, 1u, 5u);
        var request = OfflineRooms.practise(hands, auction, players - 1, s.localCharacterCountry, s.localize, s.localize);
        request.playerSlot = 0;
        request.currentTurn = history.GetFirstEventSlot();
        for (var i = 0; i < TableLimits.SEATS; i++)
        {
            var slot = request.slots[i];
            slot.id = i < history.slots.Length ? history.slots[i] : "";
            slot.nickname = i < history.nicknames.Length ? history.nicknames[i] : "";
            slot.country_code = i < history.country_codes.Length ? history.country_codes[i] : "";
            request.slots[i] = slot;
        }
        var room = new DrelVelkasRoomInfoDTO(request);
        s.setGroup(room);
        s.createVirtualHost(room, hands);
        s.startReplay(history);
        s.resetModelRules();
        foreach (var bit in new uint[] { 1, 2, 4, 8, 16 }) s.setRule(bit);
        current = OfflineGameKind.Replay;
        s.loadGame(5, 5, auction);
        return true;
    }

    /// <summary>The fixed demonstration table, in the middle of a turns-mode round; nothing is saved.</summary>
    public void startDemo()
    {
        var game = s.game;
        game.unsaved = true;
        game.clockwise = true;
        game.totalPlayersStarted = 5;
        game.totalDicePerPlayerStarted = 5;
        game.levelIndex = 1;
        var hands = OfflineRooms.demoDeal();
        var room = new DrelVelkasRoomInfoDTO(OfflineRooms.demo(hands, s.localize, s.localize));
        s.setTestSkipSlots([3]);
        s.setGroup(room);
        s.setDoResumeOnlineGame(true);
        s.createVirtualHost(room, hands);
        s.resetModelRules();
        foreach (var bit in new uint[] { 4, 1, 2 }) s.setRule(bit);
        current = OfflineGameKind.Demo;
        s.loadGame(5, 5, false);
    }

    /// <summary>
    /// Resumes the saved game; a saved game whose local player has no dice left is discarded, costing one ride when
    /// its file was removed. False when nothing was resumed.
    /// </summary>
    public bool resumeLocalGame(IReadOnlyList<LevelData> campaign, Action<long> substractCoins, Action savePlayer)
    {
        ArgumentNullException.ThrowIfNull(campaign);
        ArgumentNullException.ThrowIfNull(substractCoins);
        ArgumentNullException.ThrowIfNull(savePlayer);
        var game = s.game;
        // the demonstration deal is no game to resume
        if (game.unsaved) return false;
        var auction = game.gameType == BTGameType.AuctionMode;
        var saved = game.restoreReqFromData();
        if (saved is null || saved.slots.Length == 0 || !saved.slots[0].enabled || saved.slots[0].total_dice == 0)
        {
            if (game.clear())
            {
                substractCoins(OFFLINE_RIDE);
                savePlayer();
            }
            return false;
        }
        var room = new DrelVelkasRoomInfoDTO(OfflineRooms.fromSaved(saved));
        s.setGroup(room);
        s.setDoResumeOnlineGame(true);
        s.resetModelRules();
        s.createVirtualHost(room, game.restoreDiceFacesFromData());
        if (game.levelIndex < campaign.Count)
        {
            if (game.levelIndex >= 0)
                foreach (var bit in OfflineRooms.ruleBits(campaign[game.levelIndex].rules)) s.setRule(bit);
            current = OfflineGameKind.Campaign;
        }
        else
        {
            foreach (var bit in OfflineRooms.practiseBits(game.rules)) s.setRule(bit);
            current = OfflineGameKind.Practise;
        }
        s.loadGame(game.totalPlayersStarted, game.totalDicePerPlayerStarted, auction);
        return true;
    }
}

/// <summary>The kind of offline game being played.</summary>
public enum OfflineGameKind
{
    None,
    Campaign,
    Practise,
    Replay,
    Demo,
}
