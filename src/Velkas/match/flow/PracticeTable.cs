using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Match.Flow;

/// <summary>
/// A practice game against four bots on an offline table: the table scene, the virtual host with the chosen
/// rules, the in-match controller and the match graph with every task of a round. The development entry of the
/// desktop program and the whole-game tests start it.
/// </summary>
public static class PracticeTable
{
    public const string SCENE = "Practice";

    /// <summary>The practice set-up: mode, rule bits, dice per seat, the table look and the dice seed (0: random).</summary>
    public sealed record Options(bool auction = false, uint rules = VelkasGameModel.RULE_PALIFICO | VelkasGameModel.RULE_REVERSE
        | VelkasGameModel.RULE_CALZA, byte dicePerPlayer = 5, string look = "wood", int seed = 0, bool saveGame = true);

    public static void Register(Options options) => SceneManager.Register(SCENE, _ => Build(options));

    /// <summary>A new practice table, with a match model and a context of its own, made the current table.</summary>
    public static MainGame Build(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.seed != 0) DiceRNG.setSeed(options.seed);
        VelkaDiceProbabilities.initialize();
        var o = TableSceneBuilder.Build(TableLook.ByName(options.look));
        BiddingInputSetup.attach(o);
        TableEffectsSetup.attach(o);
        var model = new VelkasGameModel();
        var table = new TableContext(model, new StatusLinePopups(model.view));
        byte first = (byte)DiceRNG.randomInt(TableLimits.SEATS);
        var room = Room(options, first);
        var hands = Hands(options.dicePerPlayer);
        room.playerHandDice = hands[0];
        var host = new VirtualHost(room, hands);
        // an auction table plays without table rules, as the practice set-up of the menu does
        uint rules = options.auction ? 0 : options.rules;
        foreach (uint bit in new[] { VelkasGameModel.RULE_PALIFICO, VelkasGameModel.RULE_REVERSE, VelkasGameModel.RULE_CALZA,
                     VelkasGameModel.RULE_REROLL, VelkasGameModel.RULE_SKIP })
            if ((rules & bit) != 0) host.setRule(bit);
        host.logBotInputs = false;
        var c = new VirtualHostTableClient(host);
        model.resetRules();
        model.rules = rules;
        model.mainMenuSetup = true;
        DataLoader.game.replay = false;
        DataLoader.game.levelIndex = GameData.PRACTICE_LEVEL_INDEX + 11;
        var services = new PracticeServices(room, options.saveGame);
        // the application's session reads the current room from the online profile
        DataLoader.player.online.group = room;

        var controller = OfflineTableController.attach(o, TableLook.ByName(options.look).Theme, table, c, services);
        table.enter();
        return controller;
    }

    public static DrelVelkasRoomInfoDTO Room(Options options, byte firstTurn)
    {
        // the bots' names are names in every language; the local seat is "you" in the player's own
        string[] names = [UiText.get("menu.practice.you"), "Marisol", "Kenji", "Amara", "Olek"];
        string[] countries = ["ES", "PE", "JP", "NG", "PL"];
        var r = new RequestVelkasRoomInfo
        {
            playerSlot = 0,
            currentTurn = firstTurn,
            mode = (byte)(options.dicePerPlayer * 10 + (options.auction ? 1 : 2)),
            animation = (byte)DiceRNG.randomInt(VelkasTable.MAX_DICE_ANIMATIONS),
            buyin = 1,
            status = GameUtils.STATUS_WAITING_FOR_ACTION,
        };
        for (int i = 0; i < 5; i++)
        {
            var slot = RequestPlayerSlot.Empty;
            slot.enabled = true;
            slot.id = i == 0 ? "PPPLOCAL" : "PPP" + i;
            slot.nickname = names[i];
            slot.country_code = countries[i];
            slot.total_dice = options.dicePerPlayer;
            slot.rollAgainCounter = VelkasTable.REROLL_LIMIT;
            slot.skipCounter = VelkasTable.SKIP_LIMIT;
            r.slots[i] = slot;
        }
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE);
        return new DrelVelkasRoomInfoDTO(r);
    }

    public static DieFace[][] Hands(byte dicePerPlayer) =>
        [.. Enumerable.Range(0, 5).Select(_ => Enumerable.Range(0, 5)
            .Select(i => i < dicePerPlayer ? Dice.GetAtRandom() : DieFace.INVALID).ToArray())];

    /// <summary>A table's services that say whether its offline game is kept on disk.</summary>
    public interface ISavesGame
    {
        bool saves { get; }
    }

    /// <summary>An offline table on its own (its popups go to the status line): leaving ends the program.</summary>
    private sealed class PracticeServices(DrelVelkasRoomInfoDTO room, bool saveGame) : ITableServices, ISavesGame
    {
        public bool saves => saveGame;
        public bool initialized => true;
        public GameSectionMode section => GameSectionMode.OFFLINE;
        public DrelVelkasRoomInfoDTO? room { get; set; } = room;
        public uint current_group_id { get; set; }
        public void play(string sound) => SoundManagerX.instance?.play(sound);
        public void play(string sound, float value) => SoundManagerX.instance?.play(sound, value);
        public void playVoice(string voice, float delay, float gap) => SoundManagerX.instance?.playVoice(voice, delay, gap);
        public bool voiceOn => DataLoader.device.voice;
        public void logEvent(string category, string action, string label, long value) { }
        public void hideGamePlayBanner() { }
        public void returnToMenu(BTMainMenuSections section, BTOnlineMenuSections onlineSection) => Application.Quit();
        public bool clearSavedGame() => saveGame && DataLoader.game.clear();
        public void substractCoins(long amount) { }
        public void savePlayer() { }
        public void prepareOfflineTable() { }
        public void increaseReversaCounter() => DataLoader.game.increaseReversaCounter();
    }
}
