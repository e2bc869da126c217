using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>Which kind of join a <see cref="CreateGameRoom"/> node performs.</summary>
public enum CreateGameType
{
    QUICK_GAME = 0,
    JOIN_GAME = 1,
    FACEBOOK = 2,
    RULES_GAME = 3,
    SERVER_NOTIFICATION_GAME = 4,
}

/// <summary>
/// Gets the player a seat (or a spectator's place) in an online room: a table chosen in the room browser, a
/// friend's table by its code, a private table for the player's friends, a table of fixed rules, or a room named
/// beforehand. The room is created or looked up (CREATE_ROOM), then entered (ENTER_ROOM); the join is done when
/// the own seat's tickets record arrives. The outcome goes to the graph as "joinGroupResult" ("success" or
/// "failed"). While a popup waits for the player's choice nothing times out; every other wait gives up after
/// <see cref="timeoutSeconds"/> with a message, and the player is back at the tables.
/// </summary>
public class CreateGameRoom : ActionTask
{
    public const string JOIN_GROUP_RESULT = "joinGroupResult", SUCCESS = "success", FAILED = "failed";
    public const float TIMEOUT_SECONDS = 5f;
    public const int TOURNAMENT_BUYIN = 7, TOURNAMENT_BUYIN_EXTRA_RULES = 8, TOURNAMENT_GAMES_LIMIT = 7;
    public const int THREE_DICE_BUYIN = 5, ALL_RULES_BUYIN = 10;

    /// <summary>How long a join may wait for the server (shortened by tests).</summary>
    public static float timeoutSeconds = TIMEOUT_SECONDS;

    public CreateGameType createGameType;
    /// <summary>The table's buy-in multiplier, which also names the kind of table.</summary>
    public int buyinX = 1;
    public bool auctionMode;
    /// <summary>The room asked for by its code; 0 for any.</summary>
    public uint _customRoomID;
    /// <summary>Seconds waited for the server since the last choice.</summary>
    public float timeout;
    public readonly DrelVelkasListener listener = new("CreateGameRoomAction");

    /// <summary>The room browser a quick game opens: its mode byte, dice per player and buy-in (0 and 0: any table).</summary>
    public byte browseMode, browseDice;
    public ushort browseBuyin;

    /// <summary>Opens the quick game's room browser in place of the one of <see cref="browseMode"/> and <see cref="browseBuyin"/>.</summary>
    public Action? openRoomBrowser;

    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    private DrelTCPClient? tcp;
    private bool ended;
    // the popup that waits for the player's answer; its going without one is a cancel
    private GameObject? choicePopup;
    private bool loadingMatch;
    private bool enterSent;

    public CreateGameRoom()
    {
        listener.setFunc(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, responseRoomCreated);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, responseRoomCreatedAsSpectator);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED, responseJoinRoomRejected);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, responseJoinRoomGranted);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED, responseJoinRoomGranted);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE, responseWildDice);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS, responseWildDiceHoldCounters);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME, responseTicketsWonInGame);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FORCE_TO_START, responseForceToStart);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, responseRoomInfo);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_AUTO_PLAY, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST, p => Log.Info("(CreateGameRoom) spectator list: " + p.getName()));
        listener.setFunc(RequestFactory.PACKAGE_TYPE_NICKNAME, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM, responseFindAnyRoom);
        // the room about to be entered may send these before its grant is handled
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_ENTER_ROOM, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SPECTATOR_ENTER_ROOM, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_LEAVE_ROOM, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS, _ => { });
    }

    public override string Label => "CreateGameRoom";

    /// <summary>The room mode byte: dice per player × 10, plus 1 in auction mode or 2 in turns mode.</summary>
    public static byte roomMode(int dicePerPlayer, bool auction) => (byte)(dicePerPlayer * 10 + (auction ? 1 : 2));

    /// <summary>The coins a seat costs: the multiplier times 60 per die plus 50.</summary>
    public static long priceOf(int dicePerPlayer, int buyin) => (long)buyin * (dicePerPlayer * 60 + 50);

    public static bool isTournament(int buyin) => buyin is TOURNAMENT_BUYIN or TOURNAMENT_BUYIN_EXTRA_RULES;

    protected override void OnExecute()
    {
        // a new room's dice game has not been played yet
        GetRandomYahtzeeDie.rolled = false;
        ended = false;
        loadingMatch = false;
        enterSent = false;
        choicePopup = null;
        timeout = 0;
        var online = DataLoader.player.online;
        if (createGameType == CreateGameType.FACEBOOK)
        {
            var friends = PrivateTableFriends.ids();
            if (friends.Length == 0)
            {
                terminateAction(false);
                info("generic.popup.facebook_title", PrivateTableFriends.socialLoggedIn ? "generic.popup.facebook_no_friends" : "generic.popup.facebook_friends_needed");
                return;
            }
        }
        if (createGameType == CreateGameType.RULES_GAME && isTournament(buyinX) && online.tournament_counter >= TOURNAMENT_GAMES_LIMIT)
        {
            terminateAction(false);
            info("generic.popup.not_available_title", "menu.joingame.game_not_available");
            return;
        }
        Matchmaking.initialize = true;
        tcp = client();
        tcp?.addListener(listener);
        switch (createGameType)
        {
            case CreateGameType.SERVER_NOTIFICATION_GAME:
                joinGameRoom();
                break;
            case CreateGameType.JOIN_GAME:
                Popups.ui.showJoinRoomPopup(onNumberChosen);
                waitForChoice();
                break;
            case CreateGameType.FACEBOOK:
                Popups.ui.showPlayWithFriendsPopup(onFriendPopupConfirmed);
                waitForChoice();
                break;
            case CreateGameType.RULES_GAME:
                createGameRoom(buyinX == THREE_DICE_BUYIN ? 3 : 5);
                break;
            case CreateGameType.QUICK_GAME:
                if (openRoomBrowser is { } open) open();
                else Popups.ui.showRoomPopup(browseMode, browseDice, browseBuyin);
                waitForChoice();
                if (choicePopup?.GetComponent<PopUpRoom>() is { } browser)
                {
                    browser.onOk = () => choicePopup = null;
                    browser.onCancel = () =>
                    {
                        choicePopup = null;
                        terminateAction(false);
                    };
                }
                break;
        }
    }

    private void waitForChoice() => choicePopup = Popups.ui.getCurrentPopup();

    protected override void OnStop() => tcp?.removeListener(listener);

    protected override void OnUpdate()
    {
        tcp?.processCallback();
        if (ended || !IsRunning || loadingMatch) return;
        if (choicePopup is not null)
        {
            if (EngineObject.IsAlive(choicePopup) && ReferenceEquals(Popups.ui.getCurrentPopup(), choicePopup)) return;
            // the popup went without an answer (the back key, or another popup took its place)
            choicePopup = null;
            terminateAction(false);
            return;
        }
        timeout += DeltaTime;
        if (timeout <= timeoutSeconds) return;
        Log.Info("..... joining game, no answer from the server");
        // a seat asked for and not confirmed is given up, so nothing is held or charged
        if (enterSent) tcp?.addToWriteBuffer(ClientPackages.LEAVE_ROOM(), false);
        terminateAction(false);
        info("generic.popup.error_joining_game_title", "generic.popup.error_joining_game_timeout");
    }

    /// <summary>Ends the task once: success or failure to the graph, after the current popup was closed.</summary>
    public void terminateAction(bool success)
    {
        if (ended) return;
        ended = true;
        choicePopup = null;
        Popups.ui.dismissPopup();
        if (!success) DataLoader.player.online.current_group_id = 0;
        SendEvent(JOIN_GROUP_RESULT, success ? SUCCESS : FAILED);
        EndAction(true);
    }

    /// <summary>Enters the room <c>current_group_id</c> at a random seat.</summary>
    public void joinGameRoom()
    {
        var id = DataLoader.player.online.current_group_id;
        if (id == 0)
        {
            terminateAction(false);
            return;
        }
        var slot = (byte)DiceRNG.randomInt(5);
        Log.Info("..... Joining game, id:" + id.ToString(CultureInfo.InvariantCulture) + ", slot: " + slot.ToString(CultureInfo.InvariantCulture));
        if (!send(ClientPackages.ENTER_ROOM(id, slot))) return;
        enterSent = true;
    }

    /// <summary>Checks the price and asks the server for a room of <paramref name="totalDice"/> dice per player.</summary>
    public void createGameRoom(int totalDice)
    {
        var mode = roomMode(totalDice, auctionMode);
        var buyin = (ushort)buyinX;
        var online = DataLoader.player.online;
        if (buyin == OnlineMapSection.DIAMOND_TABLE)
        {
            if (online.GetDiamonds() < OnlineMapSection.DIAMOND_TABLE_PRICE)
            {
                terminateAction(false);
                Popups.ui.showConfirmPopup(L("generic.popup.not_enough_diamonds_title"),
                    L("generic.popup.not_enough_diamonds_desc", UiText.n0(OnlineMapSection.DIAMOND_TABLE_PRICE - online.GetDiamonds())),
                    () => SendEvent(MainMenuController.EVENT_APPLICATION, OnlineMapSection.NAVIGATE_TO_SHOP), null,
                    "generic.buttons.ok", "generic.buttons.cancel");
                return;
            }
        }
        else
        {
            var price = priceOf(totalDice, buyin);
            if (online.GetCoins() < price)
            {
                terminateAction(false);
                Popups.ui.showNotEnoughMoneyPopup((ulong)(price - online.GetCoins()));
                return;
            }
        }
        Log.Info("..... Creating new game, multiplier:" + buyin.ToString(CultureInfo.InvariantCulture) + ", game mode: "
                 + mode.ToString(CultureInfo.InvariantCulture));
        var quick = createGameType == CreateGameType.QUICK_GAME;
        var friends = createGameType == CreateGameType.FACEBOOK ? string.Join(",", PrivateTableFriends.ids()) : "";
        send(ClientPackages.CREATE_ROOM(quick ? (byte)0 : mode, quick ? (ushort)0 : buyin, _customRoomID, friends));
    }

    // a request the client could not queue (no connection) ends the join at once
    private bool send(byte[] package)
    {
        if (tcp?.addToWriteBuffer(package, true) == true) return true;
        terminateAction(false);
        info("generic.popup.error_joining_game_title", "generic.popup.error_joining_game_offline");
        return false;
    }

    /// <summary>The code pad's answer: 0 is a cancel, any other code the table to join with the saved settings.</summary>
    public void onNumberChosen(int roomID)
    {
        choicePopup = null;
        if (roomID <= 0)
        {
            terminateAction(false);
            return;
        }
        _customRoomID = (uint)roomID;
        createFromSavedChoice();
    }

    /// <summary>The private table set-up's answer.</summary>
    public void onFriendPopupConfirmed(bool success)
    {
        choicePopup = null;
        if (!success)
        {
            terminateAction(false);
            return;
        }
        createFromSavedChoice();
    }

    private void createFromSavedChoice()
    {
        var player = DataLoader.player;
        buyinX = player.join_rules > 0 ? ALL_RULES_BUYIN : 1;
        createGameRoom(player.join_dice is >= 1 and <= 5 ? player.join_dice : 5);
    }

    /// <summary>Ends the join and opens the shop (a refusal for too few coins).</summary>
    public void buyMoreCoins()
    {
        if (!IsRunning) return;
        terminateAction(false);
        VelkasApplication.instance.showShopPopup(true);
    }

    public void cancelBuyMore()
    {
        if (IsRunning) terminateAction(false);
    }

    private static void info(string titleKey, string textKey) => Popups.ui.showInfoPopup(L(titleKey), L(textKey), null, "generic.buttons.ok");

    private static string L(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    private static string L(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, LocalizationManager.instance.GetLocalizedValue(key), args);

    // ---- handlers ----

    private void responseRoomCreated(IDrelServerPackage pack)
    {
        if (ended || pack is not DrelRoomCreatedDTO created) return;
        DataLoader.player.online.current_group_id = created.amount;
        if (created.amount != 0)
        {
            joinGameRoom();
            return;
        }
        Log.Info("..... creating new game, failed!");
        terminateAction(false);
        info("generic.popup.error_joining_game_title", "generic.popup.error_creating_game_desc");
    }

    private void responseRoomCreatedAsSpectator(IDrelServerPackage pack)
    {
        if (ended || pack is not DrelRoomCreatedDTO created) return;
        DataLoader.player.online.current_group_id = created.amount;
        if (created.amount == 0)
        {
            Log.Info("..... joining new game as spectator, failed!");
            terminateAction(false);
            info("generic.popup.error_joining_game_title", "generic.popup.error_joining_game_desc_unknown");
            return;
        }
        Log.Info("..... Joining game as spectator, id:" + created.amount.ToString(CultureInfo.InvariantCulture) + ", slot: 0");
        if (send(ClientPackages.ENTER_ROOM_AS_SPECTATOR(created.amount, 0))) enterSent = true;
    }

    private void responseJoinRoomRejected(IDrelServerPackage pack)
    {
        if (ended) return;
        var description = JoinRefusal.text(pack);
        Log.Info("..... joining failed, rejected! " + description);
        terminateAction(false);
        Popups.ui.showInfoPopup(L("generic.popup.error_joining_game_title"),
            description.Length > 0 ? L("generic.popup.error_joining_game_desc", description) : L("generic.popup.error_joining_game_desc_unknown"),
            null, "generic.buttons.ok");
    }

    private void responseJoinRoomGranted(IDrelServerPackage pack)
    {
        if (ended || pack is not DrelVelkasRoomInfoDTO room) return;
        var spectator = pack.getTypeCode() == RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED;
        var model = VelkasGameModel.instance;
        DataLoader.player.online.group = room;
        if (room.isAuctionMode()) model.resetRules();
        else model.setRules(room.buyin);
        model.online_roll_animation_index = room.animation;
        model.doResumeOnlineGame = room.isGameRunning();
        if (spectator)
        {
            if (tcp is not null) tcp.AsSpectator = true;
            Popups.ui.dismissStatusPopup();
            Matchmaking.initialize = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "..... joining as spectator successfully complete! total_players:{0}, buyin:{1}, playerSlot:{2}",
                room.total_player_buyin, room.buyin, room.playerSlot));
        }
        if (room.isGameRunning())
        {
            Log.Info("..... game started already!");
            // the table takes over: nothing here may time out or take the table's records while it loads
            loadingMatch = true;
            ended = true;
            choicePopup = null;
            EndAction(true);
            VelkasApplication.instance.loadMultiplayerGame();
            return;
        }
        // a spectator has no seat, so no seat records follow
        if (spectator) terminateAction(true);
    }

    private static bool ownSeat(byte slot) => DataLoader.player.online.group is { } room && room.playerSlot == slot;

    private static void responseWildDice(IDrelServerPackage pack)
    {
        if (pack is DrelWildDiceDTO dice && ownSeat(dice.slot)) DataLoader.player.online.group_wild_dice = dice;
    }

    private static void responseWildDiceHoldCounters(IDrelServerPackage pack)
    {
        if (pack is DrelWildDiceHoldCountersDTO counters && ownSeat(counters.slot)) DataLoader.player.online.group_wild_dice_coutners = counters;
    }

    private void responseTicketsWonInGame(IDrelServerPackage pack)
    {
        if (ended || pack is not DrelTicketsWonInGameDTO tickets || !ownSeat(tickets.slot)) return;
        DataLoader.player.online.group_tickets_won = tickets;
        terminateAction(true);
    }

    private static void responseForceToStart(IDrelServerPackage pack)
    {
        if (pack is DrelForceStartDTO vote && DataLoader.player.online.group is { } room && vote.slot < room.slots.Length)
            room.slots[vote.slot].vote = true;
    }

    private static void responseRoomInfo(IDrelServerPackage pack)
    {
        // an empty answer is no table the player may see: the code is wrong or the table is private
        if (pack is DrelVelkasBasicRoomInfoDTO room) Popups.ui.refreshJoinRoomPopup(room.empty ? null : room);
    }

    private static void responseFindAnyRoom(IDrelServerPackage pack)
    {
        if (pack is not DrelFindAnyRoomDTO room) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            ">>>>>> ROOM AVAILABLE, id:{0}, mode:{1}, status:{2}, players:{3}, spectators:{4}, players_started:{5}, table_dice:{6}",
            room.id, room.mode, room.status, room.totalPlayers, room.totalSpectators, room.totalPlayersStarted, room.totalTableDice));
        Popups.ui.populateRoomPopup(room);
    }
}

/// <summary>
/// Whom a private table is opened for: the social network's friends when the player is logged in there, else the
/// players the player follows.
/// </summary>
public static class PrivateTableFriends
{
    public static bool socialLoggedIn =>
        VelkasApplication.exists && VelkasApplication.instance.facebook is { isLoggedIn: true } social && social.user_id.Length > 0;

    /// <summary>The friends' player ids, without empty or repeated ones.</summary>
    public static string[] ids()
    {
        var source = socialLoggedIn ? DataLoader.player.fb_friends.Split(',') : DataLoader.following.GetList();
        return [.. source.Select(id => id.Trim()).Where(id => id.Length > 0).Distinct(StringComparer.Ordinal)];
    }
}

/// <summary>The words of the server's reason for refusing a seat, in the player's language.</summary>
public static class JoinRefusal
{
    /// <summary>The reason's text; empty for a record without a known reason.</summary>
    public static string text(IDrelServerPackage? pack) =>
        pack is DrelJoinGameRejectedDTO refused && DrelJoinGameRejectedDTO.localizationKey(refused.code) is { } key
            ? LocalizationManager.instance.GetLocalizedValue(key)
            : "";
}
