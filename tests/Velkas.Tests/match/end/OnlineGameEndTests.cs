/*
 * Drives the end of an online game through the real client connection, the table and the popups,
 * with a scripted server on the local machine. Both tests first call playToTheGameOver, whose
 * argument decides who wins, then press a popup button and check the packages the server received
 * and the state left for the menu. The client runs live, so each step waits for a visible effect
 * with a time limit before the next one starts. On a timeout the message includes the tail of the
 * log.
 */
using Velkas.App;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App;
using Velkas.Tests.Net;
using Velkas.UI;

namespace Velkas.Tests.Match.End;

/// <summary>
/// The last round of an online game of two seats with one die each, played at the program's own table against a
/// scripted game server: the opponent bids one four, the local player challenges with the space bar, the server
/// reveals the hands, ends the game and announces the break. What follows is what the player sees and sends.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class OnlineGameEndTests : OnlineTableHarness
{
    private const byte OWN = 0, OPPONENT = 1;
    private const uint BREAK_SECONDS = 9;
    /// <summary>
    /// A double because the profile package carries the balance in that form; the player's stored
    /// coins are compared as a whole number.
    /// </summary>
    private const double COINS_AFTER = 10_075;

    private readonly ScriptedServer server = new();

    public OnlineGameEndTests() : base(ClientTestKit.FastSettings())
    {
    }

    protected override void Finish() => server.Dispose();

    /// <summary>
    /// Describes the table as the server would announce it at the start: the opponent is to act,
    /// and the local hand is a single two with the other four places invalid. Slots from 2 upwards
    /// stay empty, so the game has just two players.
    /// </summary>
    private static DrelVelkasRoomInfoDTO startedRoom()
    {
        var r = new RequestVelkasRoomInfo
        {
            playerSlot = OWN, currentTurn = OPPONENT, status = GameUtils.STATUS_WAITING_FOR_ACTION, mode = 12, buyin = 1,
            total_player_buyin = 2, animation = 0,
            playerHand = GameUtils.get5DiceHandInUShort([DieFace.TWO, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID]),
        };
        r.decisions.Clear();
        string[] ids = ["me", "op"];
        string[] names = ["Ana", "Bruno"];
        for (int i = 0; i < r.slots.Length; i++)
        {
            var slot = RequestPlayerSlot.Empty;
            if (i < 2)
            {
                slot.enabled = true;
                slot.id = ids[i];
                slot.nickname = names[i];
                slot.country_code = "ES";
                slot.total_dice = 1;
            }
            r.slots[i] = slot;
        }
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED);
        return new DrelVelkasRoomInfoDTO(r);
    }

    /// <summary>
    /// Packs a hand of one die, with the other four places marked invalid.
    /// </summary>
    private static ushort hand(DieFace face) => GameUtils.get5DiceHandInUShort([face, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID]);

    /// <summary>
    /// Counts over the server's whole log, so a test can prove that something was sent once or not
    /// at all.
    /// </summary>
    private int sent(byte type) => server.all.Count(p => p.type == type);

    /// <summary>
    /// The round up to the game over: the opponent bids one four, the local player challenges by key, and the
    /// server answers with the hands (<paramref name="opponentDie"/> decides), the game over, the break and the balance.
    /// </summary>
    private void playToTheGameOver(DieFace opponentDie)
    {
        var client = tcp;
        client.connect("127.0.0.1", server.port, "me", "Ana");
        Assert.True(live(client.isReady, 10), "not identified:\n" + tail());
        // The table is opened only after the server has identified the client, and the first
        // decision is sent only once the round has reached its bidding state.
        openTable(startedRoom());
        Assert.True(live(() => matchState == (int)BTGameMatchStates.AllPlayersBidding, 30), "the round did not reach the bidding:\n" + tail());

        // The bid goes ahead of the turn change, so a bid is standing when the local player may
        // act. The key is pressed only after localMayAct turns true.
        server.Send(ServerPackages.PLAYER_MADE_DECISION(1, Dice.dieFaceToNum(DieFace.FOUR), OPPONENT, 0, 1), ServerPackages.SET_TURN(OWN));
        Assert.True(live(() => localMayAct, 20), "the local turn did not come:\n" + tail());
        challengeByKey();
        // A challenge travels as a decision with amount 0. The server must have received it before
        // the script goes on to the reveal.
        Assert.True(live(() => server.all.Any(p => p.type == RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION && p.byteValue == 0), 10),
            "the challenge was not sent:\n" + tail());

        // The bid is one four and the local die is a two, so the opponent's die alone decides. A
        // four, or a one, which counts for the bid as well, makes the bid good and the challenger
        // loses; with a three the challenger wins.
        bool won = opponentDie is not DieFace.FOUR and not DieFace.ONE;
        byte winner = won ? OWN : OPPONENT;
        var over = new RequestVelkasGameOver { mode = 12, totalPlayersBuyIn = 2, buyin = 1, slot = OWN, winnerSlot = winner };
        over.position[OWN] = won ? (byte)1 : (byte)2;
        over.position[OPPONENT] = won ? (byte)2 : (byte)1;
        over.tickets_collected[OWN] = 3;
        // Confirms the challenge, reveals the hands and ends the game, then adds the new balance
        // and the break. The two players' hands come first, and the three unused seats get a
        // filler value.
        server.Send(
            ServerPackages.PLAYER_MADE_DECISION(0, 8, OWN, 0, 2),
            ServerPackages.REVEAL_ALL_DICE(hand(DieFace.TWO), hand(opponentDie), 0x7FFF, 0x7FFF, 0x7FFF),
            ServerPackages.GAMEOVER(over),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_COINS, COINS_AFTER),
            ServerPackages.BREAK_TIME_STATUS(1, BREAK_SECONDS));
    }

    [Fact]
    public void A_won_game_shows_the_prizes_counts_the_break_down_and_a_rematch_vote_leads_to_the_waiting_room()
    {
        playToTheGameOver(DieFace.THREE);

        // Waits for the state that counts seconds, not just for the popup, because the texts and
        // the clock are checked right after.
        Assert.True(live(() => openPopup<PopUpYouWon>() is { state: PopUpYouWon.STATE.SECONDS_LEFT }, 20), "no counted won popup:\n" + tail());
        Assert.True(model.didLocalPlayerWinTheEntireGame());
        // one die each, buy-in 1, two paying players: coin pots of 80 and 40, diamond pots of 48 and 24
        Assert.Equal(["80", "40"], new[] { popupText("Coins0"), popupText("Coins1") });
        Assert.Equal(["48", "24", "0", "0", "0"], Enumerable.Range(0, 5).Select(k => popupText("Gems" + k)));
        // The game over gave the local seat 3 tickets, and the popup shows them a hundredfold.
        Assert.Equal("300", popupText("Tickets"));
        Assert.Equal(["1.", "2."], new[] { popupText("Place0"), popupText("Place1") });

        // the clock counts the server's break down while the results show
        var clock = breakClock;
        Assert.Equal(BREAK_SECONDS, game!.table.breakTime!.seconds);
        Assert.True(clock.container!.ActiveSelf, "the break clock is hidden");
        int first = int.Parse(clock.seconds!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // The upper limit is 8, one less than the announced 9, so the clock must already have
        // begun to count by the time the popup is ready.
        Assert.InRange(first, 1, (int)BREAK_SECONDS - 1);
        // Longer than one second, so the whole number on the clock has to drop at least once.
        liveFor(1.2f);
        int later = int.Parse(clock.seconds.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(later < first, "the clock did not count down: " + first + " then " + later);

        // the vote is sent once, the server's count shows, and its answer takes the player to the waiting room
        click("RematchButton");
        var popup = openPopup<PopUpYouWon>()!;
        // The button is locked by the click itself, before any answer arrives, which keeps a
        // second click from sending another vote.
        Assert.False(popup.button_rematch!.Interactable);
        liveFor(0.5f);
        Assert.Equal(1, sent(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN));
        Assert.True(model.rematch);
        server.Send(ServerPackages.PLAYER_CONFIRM_PLAY_AGAIN(2));
        Assert.True(live(() => popup.rematchReady!.Text == "2", 5), "the count did not show:\n" + tail());

        // These packages follow the vote. The client then leaves the table for matchmaking, with
        // the popup closed and the main menu scene set to load.
        server.Send(ServerPackages.GET_WILD_DICE(OWN, 50, 0x7FFF), ServerPackages.WILD_DICE_HOLD_COUNTERS(OWN, 0), ServerPackages.TICKETS_WON_IN_GAME(OWN, 3));
        Assert.True(live(() => App.mainMenuOnlineSection == BTOnlineMenuSections.MatchMaking, 5), "not on the way to the waiting room:\n" + tail());
        Assert.Equal(BTMainMenuSections.OnlineMenu, App.mainMenuSection);
        Assert.True(App.setMainMenu);
        Assert.Equal(SceneNames.MAIN_MENU, Loading.loadSceneName);
        Assert.False(Popups.ui.isPopupOpen());
        Assert.Equal(3, DataLoader.player.online.group_tickets_won!.total);
        // The group is kept and no leave package is sent: after a rematch vote the player stays in
        // the group, unlike in the lost game below, where going back gives the seat up.
        Assert.NotNull(DataLoader.player.online.group);
        Assert.Equal(0, sent(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
        Assert.Equal(1, sent(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN));
    }

    [Fact]
    public void A_lost_game_shows_the_lost_popup_and_back_returns_to_the_table_map_with_the_new_balance()
    {
        // A four makes the opponent's bid good, so the local challenge loses and the local seat
        // ends in position 2.
        playToTheGameOver(DieFace.FOUR);

        Assert.True(live(() => openPopup<PopUpYouLost>() is not null, 20), "no lost popup:\n" + tail());
        Assert.False(model.didLocalPlayerWinTheEntireGame());
        Assert.Null(openPopup<PopUpYouWon>());
        // The two coin pots of this game, 80 and 40, together.
        Assert.Equal("120", popupText("Pot"));
        Assert.Equal("300", popupText("Tickets"));

        click("BackButton");
        // Going back must tell the server once that the seat is free. The group and its id are
        // then cleared, so the menu opens on the table selection and not in a waiting room.
        Assert.True(live(() => sent(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM) == 1, 5), "the seat was not given up:\n" + tail());
        Assert.False(Popups.ui.isPopupOpen());
        Assert.Equal((BTMainMenuSections.OnlineMenu, BTOnlineMenuSections.SelectBar), (App.mainMenuSection, App.mainMenuOnlineSection));
        Assert.True(App.setMainMenu);
        Assert.Equal(SceneNames.MAIN_MENU, Loading.loadSceneName);
        Assert.Null(DataLoader.player.online.group);
        Assert.Equal(0u, DataLoader.player.online.current_group_id);
        // This balance came with the profile package sent after the game over, so it must have
        // been stored while the popup was still to come or on screen.
        Assert.Equal((ulong)COINS_AFTER, DataLoader.player.online.coins);
        Assert.False(model.mainMenuSetup);
        Assert.Equal(0, sent(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN));
    }
}
