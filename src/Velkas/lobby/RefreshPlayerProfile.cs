/*
 * Keeps the open profile page in step with the server. The constructor registers the package
 * handlers once, but they are attached to a client only from OnExecute to OnStop. OnExecute fills
 * the page from the profile already in memory and then asks for the follow lists; OnUpdate later
 * asks for the number online and lets the client process its callbacks. Profile packages lead to
 * refreshAll, which rewrites the texts from DataLoader.player.online, while other replies go to
 * the follow panel, the slot or OnlineMapSection.
 */
using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The player's own profile page while it is open: the own slot and the statistics from the online profile, kept
/// current as profile values arrive; the follow lists asked for at once and the number online 0.4 s later; and the
/// replies that reach the page meanwhile (profiles, follows, a friend's pending table, lottery wins, room browser
/// replies). It never ends by itself.
/// </summary>
public class RefreshPlayerProfile : ActionTask
{
    public const string SELECT_BARS = "selectBars";
    public const float ONLINE_COUNT_DELAY = 0.4f;

    public GameObject? profilePanel;
    public PopupPlayerSlot? slot;
    public Label? coinsTxt, ticketsTxt, coinsEarnedTxt, diceCollectedTxt, gamesWonTxt, gamesCompletedTxt, opponentKnockedOutTxt,
        onlinePlayersTxt, updatedTxt;

    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    /// <summary>
    /// Null when the page has no such panel; the handlers then skip their work on the lists.
    /// </summary>
    public IProfilePanelView? panel_view;
    public bool refreshTotalPlayer;
    public float timer;
    public readonly DrelVelkasListener listener = new("RefreshPlayerProfileAction");

    /// <summary>
    /// The client taken in OnExecute, kept so that OnStop removes the listener from the same one
    /// even if the current client has changed since.
    /// </summary>
    private DrelTCPClient? tcp;

    public RefreshPlayerProfile()
    {
        // The handler ignores which value arrived and rewrites all the texts, so one method covers
        // the four package types.
        foreach (var code in new[]
                 {
                     RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT,
                     RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_BYTE, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_STR,
                 })
            listener.setFunc(code, _ => refreshAll());
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_ONLINE_PLAYERS, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, responseGetExistingRoom);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR, responseGetExistingRoom);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO, OnlineMapSection.responseGetPlayerInfo);
        // The row leaves the list on the server's package and not on the click. A package of
        // another type is ignored, here and in the handlers below that test the type.
        listener.setFunc(RequestFactory.PACKAGE_TYPE_UNFOLLOW_PLAYER, p =>
        {
            if (p is DrelUnfollowPlayerDTO r) panel_view?.removeFromFollowingList(r.player_id);
        });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER, p =>
        {
            if (p is DrelRemoveFollowerPlayerDTO r) panel_view?.removeFromFollowersList(r.player_id);
        });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_NICKNAME, p =>
        {
            if (p is DrelNicknameDTO r) slot?.setNickname(r.nickname);
        });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS, responseFollowList);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER, OnlineMapSection.responseFollowPlayer);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_POKE_PLAYER, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED, OnlineMapSection.responseWonRuvorudiDraw);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM, OnlineMapSection.responseFindAnyRoom);
    }

    public override string Label => "Refresh Player Profile";

    protected override void OnExecute()
    {
        // Looks on the panel object itself first, then below it with inactive children included,
        // because ProfileScreen builds the follow lists switched off. A missing or destroyed
        // object gives null.
        panel_view = profilePanel is not null && EngineObject.IsAlive(profilePanel) ? profilePanel.GetComponent<IProfilePanelView>() ?? profilePanel.GetComponentInChildren<IProfilePanelView>(true) : null;
        panel_view?.resetLists();
        tcp = client();
        // Attached before the request for the follow lists goes out at the end of this method, so
        // the listener is in place when the reply comes.
        tcp?.addListener(listener);
        var player = DataLoader.player;
        if (slot is not null)
        {
            slot.clear();
            slot.id = player.platformID;
            slot.setNickname(player.online.nickname);
            slot.country_code = player.online.country_code;
            slot.loadAvatar(false);
        }
        timer = 0;
        refreshTotalPlayer = true;
        // Shows the values already known at once, without waiting for a package.
        refreshAll();
        tcp?.addToWriteBuffer(ClientPackages.FOLLOW_LISTS(), true);
    }

    protected override void OnUpdate()
    {
        // Asks once per run, since the flag is cleared when the wait is over. The limit must be
        // exceeded: with frames of 0.15 s the sums are 0.15, 0.30 and 0.45, so the third frame
        // sends.
        if (refreshTotalPlayer)
        {
            timer += DeltaTime;
            if (timer > ONLINE_COUNT_DELAY)
            {
                refreshTotalPlayer = false;
                tcp?.addToWriteBuffer(ClientPackages.GET_ONLINE_PLAYERS(), true);
            }
        }
        tcp?.processCallback();
    }

    /// <summary>
    /// Left attached, the listener would go on writing to the texts and lists of a page that is no
    /// longer running.
    /// </summary>
    protected override void OnStop() => tcp?.removeListener(listener);

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (e.Name == MainMenuController.EVENT_APPLICATION && e.ValueIs(OnlineMapSection.SHOW_SHOP)) VelkasApplication.instance.showShopPopup(true);
    }

    /// <summary>Writes every statistics text from the online profile.</summary>
    public void refreshAll()
    {
        // Go by the values and not by the field names here: ticketsTxt shows the diamonds,
        // coinsEarnedTxt the experience and onlinePlayersTxt the pokes.
        var online = DataLoader.player.online;
        UiKit.setText(coinsTxt, GameUtils.formatThousands(online.GetCoins()));
        UiKit.setText(ticketsTxt, GameUtils.formatThousands(online.GetDiamonds()));
        UiKit.setText(coinsEarnedTxt, GameUtils.formatThousands(experienceOf(online)));
        // A stored 90 is 1.5 and shows as 2, while 150 is 2.5 and also shows as 2, the even
        // neighbour.
        UiKit.setText(diceCollectedTxt, GameUtils.formatThousands(diceOf(online.dice_collected)));
        // Reads as won / completed, and the next line as completed / played.
        UiKit.setText(gamesWonTxt, GameUtils.formatThousands(online.games_won) + " / " + GameUtils.formatThousands(online.games_completed));
        UiKit.setText(gamesCompletedTxt, GameUtils.formatThousands(online.games_completed) + " / " + GameUtils.formatThousands(online.games_played));
        UiKit.setText(opponentKnockedOutTxt, GameUtils.formatThousands(online.knockout));
        UiKit.setText(onlinePlayersTxt, GameUtils.formatThousands(online.pokes));
        // The crown label has no field of its own. It is found by name under the games-won label,
        // where ProfileScreen.build puts it, and a page without it is simply skipped.
        if (gamesWonTxt is not null && EngineObject.IsAlive(gamesWonTxt)
            && gamesWonTxt.GameObject.GetComponentsInChildren<Label>(true).FirstOrDefault(l => l.GameObject.Name == "CrownWins") is { } crowns)
            crowns.Text = online.crown_wins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The experience: coins earned plus a sixtieth of the dice collected.</summary>
    public static double experienceOf(OnlinePlayerData online) => online.coins_earned + online.dice_collected / 60.0;

    /// <summary>Dice collected are counted in sixtieths; a half goes to the even neighbour.</summary>
    public static uint diceOf(uint diceCollected) => (uint)Math.Round(diceCollected / 60.0, MidpointRounding.ToEven);

    /// <summary>
    /// Serves the replies for players and for spectators. A package that is not a room's
    /// information counts as no running game.
    /// </summary>
    private void responseGetExistingRoom(IDrelServerPackage pack) =>
        VelkasApplication.instance.CheckForExistingGame(onConfirmJoinFriend, pack is DrelVelkasBasicRoomInfoDTO room && room.isGameRunning());

    private void responseFollowList(IDrelServerPackage pack)
    {
        if (pack is not DrelFollowListsDTO lists) return;
        // The view is refreshed first, then the stored following list is replaced as a whole:
        // cleared, refilled from the package and saved after the last entry. Ids missing from the
        // package are thereby dropped.
        panel_view?.refreshFollowLists(lists);
        DataLoader.following.Clear();
        foreach (var entry in lists.following) DataLoader.following.Add(entry.id, false);
        DataLoader.following.save();
    }

    /// <summary>A friend's table: it becomes the room to join and the table map, which joins it, opens.</summary>
    public void onConfirmJoinFriend()
    {
        // Without a room known to the client there is nothing to join, and no event is sent.
        if (tcp?.existing_room is not { } table) return;
        // Has to be set before the event goes out, since the map that the event opens joins the
        // room with this id.
        DataLoader.player.online.current_group_id = table.id;
        SendEvent(MainMenuController.EVENT_APPLICATION, SELECT_BARS);
    }
}
