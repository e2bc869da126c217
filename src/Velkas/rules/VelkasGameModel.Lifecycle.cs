/*
 * Starts, continues and ends a game on the model. startNewGame stores the seats' die definitions,
 * resets scores and deals; continueGame deals the next round from the same lists after the match
 * flow has reduced them; gameOver settles offline records and closes the analytics session. Both
 * dealing methods follow one order: clearRound, reset the seats and totals, deal through
 * setDiceFromBT, then recount with countSeats. The totals and the top bar are right only after
 * those steps.
 */
using System.Globalization;
using Velkas.App.Services;
using Velkas.Engine.Diagnostics;
using Velkas.Match.View;
using Velkas.Net;
using static Velkas.Rules.TableLimits;

namespace Velkas.Rules;

public partial class VelkasGameModel
{
    // the coins shown for a table: its buy-in times this
    private const int COINS_PER_BUYIN = 350;
    private const long OFFLINE_GAME_COST = 100;

    /// <summary>
    /// Begins a game dealt from these die definitions; the model keeps the given lists themselves, which the match
    /// flow reduces as seats lose dice. Scores start again at 0.
    /// </summary>
    public void startNewGame(BTGameType gameType, List<BTDieFaces> playerDice, List<BTDieFaces> bot1Dice,
        List<BTDieFaces> bot2Dice, List<BTDieFaces> bot3Dice, List<BTDieFaces> bot4Dice)
    {
        // All five lists are checked before any field changes, so a null argument leaves the
        // running game untouched.
        ArgumentNullException.ThrowIfNull(playerDice);
        ArgumentNullException.ThrowIfNull(bot1Dice);
        ArgumentNullException.ThrowIfNull(bot2Dice);
        ArgumentNullException.ThrowIfNull(bot3Dice);
        ArgumentNullException.ThrowIfNull(bot4Dice);
        var r = room;

        lastRoundActingPlayer = BTPlayers.InvalidPlayer;
        rematch = false;
        tutorialCounter = 0;
        this.gameType = gameType;
        tutorialMode = false;
        wave = 1;
        auction_pending_decisions = null;
        last_decision_submitted_from_client = false;

        GameView.show(view.finger, false);
        revealCounter = 0;
        confirmedPlayAgain = 0;
        view.hideAllSlotsTimers();
        timer_running = -1;
        server_seconds_left = TURN_SECONDS;
        // Without a room the pattern is false, so the direction is shown unmirrored.
        view.setTurnDirectionMirrored(r is { clockwise: false });

        // The lists must be in place before the deal below, which reads them through
        // localPlayerDiceDef and diceDefOf.
        localPlayerDiceDef = playerDice;
        bot1DiceDef = bot1Dice;
        bot2DiceDef = bot2Dice;
        bot3DiceDef = bot3Dice;
        bot4DiceDef = bot4Dice;
        view.forgetLastScrollingBid();
        view.hideAvatarGlow();
        botActingTime = BTBotTimings.FAST;
        clearRound();

        localPlayer.reset(true);
        totalActiveBots = 0;
        totalPlayersWith2DiceOrMore = 0;
        // setDiceFromBT adds one to this total per definition when its last argument is true, so
        // it has to start at 0: hands of 5, 3 and 0 dice leave it at 8.
        totalDice = 0;
        setDiceFromBT(ref localPlayer.dice, localPlayerDiceDef, true);
        for (int s = 1; s < SEATS; s++)
        {
            var bot = bots[s - 1];
            bot.reset(true);
            setDiceFromBT(ref bot.dice, diceDefOf(s)!, true);
        }
        // Needs every hand dealt, and must come before the log line and the analytics call that
        // report totalActivePlayers.
        countSeats();

        refreshTopBarUI();
        refreshDiceVisibility();
        refreshLives();
        Log.Info("<color=#FFFFFF>Game starts!</color> total dice: " + totalDice + ", total players:" + totalActivePlayers);

        showTopBar(r);
        var mode = session.sectionMode;
        GameView.show(view.heartContainer, mode != MatchSectionMode.TUTORIAL);
        GameView.show(view.starsButton, mode == MatchSectionMode.OFFLINE && offlineRecords.isCampaignLevel);
        GameView.show(view.connectionSignalPanel, mode == MatchSectionMode.ONLINE);
        view.refreshArrowTurns();
        if (isAuctionMode())
        {
            GameView.show(view.turnArrowCompass, false);
            cleanUpAllAcutionDecisions(false);
        }

        analytics.StartSession(isAuctionMode() ? "NewAuctionMode" : "NewTurnsMode", totalActivePlayers, totalDice,
            mode == MatchSectionMode.ONLINE);
    }

    /// <summary>
    /// Prepares the next round of the running game from the die definitions as the match flow has reduced them,
    /// and online from a pending roll of the local hand. Scores stay.
    /// </summary>
    public void continueGame()
    {
        var r = room;
        var roll = carry_on_dto;
        // A pending roll is used only when there is a room; otherwise it stays in carry_on_dto.
        if (r is not null && roll is not null)
        {
            comm_packs.Clear();
            // Rewrites the local definitions with the rolled faces, so the deal further down,
            // which clears the hand and rebuilds it from the definitions, yields the same dice
            // instead of random ones.
            applyLocalRoll(roll);
            for (byte slot = 0; slot < SEATS; slot++)
            {
                r.slots[slot].removed = !r.slots[slot].enabled;
                // Emptying the definitions of a disabled slot here makes the deal below give that
                // seat no dice, and countSeats then leaves it out.
                if (!r.slots[slot].enabled) removeAllPlayerDice(slot);
            }
            // Cleared once used, so that neither the next round nor setDiceFromReroll applies the
            // same roll again.
            carry_on_dto = null;
        }

        GameView.show(view.finger, false);
        revealCounter = 0;
        auction_pending_decisions = null;
        last_decision_submitted_from_client = false;
        rematch = false;
        view.hideAllSlotsTimers();
        view.refreshAllPlayerStats();
        timer_running = -1;
        server_seconds_left = TURN_SECONDS;
        // startNewGame sets 1, so the first continued round is wave 2 and logs "Wave2_" plus the
        // mode's name.
        wave++;

        analytics.LogScreen(string.Format(CultureInfo.InvariantCulture,
            isAuctionMode() ? "Wave{0}_LocalAuctionGame" : "Wave{0}_LocalTurnsGame", wave));

        view.forgetLastScrollingBid();
        if (isAuctionMode()) view.hideAvatarGlow();
        botActingTime = BTBotTimings.FAST;
        clearRound();

        // Passing false keeps the score, where startNewGame passes true to begin again at 0.
        localPlayer.reset(false);
        totalActiveBots = 0;
        totalActivePlayers = 0;
        totalPlayersWith2DiceOrMore = 0;
        totalDice = 0;
        confirmedPlayAgain = 0;
        // Without a room the direction shown so far is left as it is.
        if (r is not null) view.setTurnDirectionMirrored(!r.clockwise);

        setDiceFromBT(ref localPlayer.dice, localPlayerDiceDef, true);
        for (int s = 1; s < SEATS; s++)
        {
            var bot = bots[s - 1];
            bot.reset(false);
            setDiceFromBT(ref bot.dice, diceDefOf(s)!, true);
        }
        refreshDiceVisibility();
        refreshLives();
        countSeats();
        refreshTopBarUI();
        view.refreshArrowTurns();
        if (isAuctionMode())
        {
            GameView.show(view.turnArrowCompass, false);
            cleanUpAllAcutionDecisions(false);
        }

        Log.Info("Game continues! total dice: " + totalDice + ", total players:" + totalActivePlayers);
    }

    /// <summary>
    /// Ends the game. Offline: the campaign level's stars, the cost of a lost game (not for the replay of the
    /// recorded game, which the player did not play), the progress and the saves. Always: analytics.
    /// </summary>
    public void gameOver(bool didLocalPlayerWin)
    {
        if (session.sectionMode == MatchSectionMode.OFFLINE)
        {
            Log.Info("GameOver Offline...");
            var records = offlineRecords;
            if (records.isCampaignLevel)
            {
                bool star1 = records.isLevelGoalReached(0);
                bool star2 = records.isLevelGoalReached(1);
                bool star3 = records.isLevelGoalReached(2);
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "Level markAsCompleted... star1:{0}, star2:{1}, star3:{2}", star1, star2, star3));
                records.markLevelCompleted(star1, star2, star3);
            }
            // The charge depends on didLocalPlayerWinTheEntireGame, not on the parameter, which
            // only reaches analytics.StopSession.
            if (!records.isReplay && !didLocalPlayerWinTheEntireGame()) records.substractCoins(OFFLINE_GAME_COST);
            records.submitProgression();
            records.savePlayer();
            records.clearSavedGame();
        }
        analytics.LogScreen(isAuctionMode() ? "OnlineAuctionGameEnd" : "OnlineTurnsGameEnd");
        analytics.StopSession(didLocalPlayerWin);
    }

    /// <summary>The dice label and the local hand of every bid token's chance widget.</summary>
    public void refreshTopBarUI()
    {
        // Reads totalDice and the local hand as they stand, so call it after dealing.
        GameView.setText(view.tableDiceUI, "x" + totalDice.ToString(CultureInfo.InvariantCulture));
        foreach (var token in view.biddingTokens) token?.chance?.setLocalPlayerDice(localPlayer.dice);
    }

    /// <summary>Forgets the decisions of the auction step and hides the auction circles; <paramref name="flashing"/> has no effect.</summary>
    public void cleanUpAllAcutionDecisions(bool flashing)
    {
        auction_pending_decisions = null;
        last_decisions_bid_dropped = null;
        foreach (var circle in view.auctionPlayerCircles)
        {
            circle?.GetComponent<AuctionPlayerCircle>()?.clear();
            GameView.show(circle, false);
        }
    }

    /// <summary>
    /// Shared by both dealing methods. Emptying the bids and setting palifico to INVALID go
    /// together: checkForPalifico treats a bid count of 1 as the round's opening, which is what
    /// lets a seat with one die lock a new face.
    /// </summary>
    private void clearRound()
    {
        bids.Clear();
        notifyPalifico = false;
        notifyCalza = false;
        palifico = DieFace.INVALID;
        setDirectionSent = false;
        playersDecisions.Clear();
    }

    /// <summary>
    /// Derives the seat totals from the hands. With 1 die for the local player and bots holding 5,
    /// 2, 0 and 0, there are 2 active bots, 3 active players and 2 seats with two dice or more.
    /// checkForPalifico uses the last total to decide whether to notify.
    /// </summary>
    private void countSeats()
    {
        byte bots = 0, twoOrMore = 0;
        foreach (var b in this.bots)
            if (b.dice.Count > 0) bots++;
        foreach (var p in seatsInOrder())
            if (p.dice.Count >= 2) twoOrMore++;
        totalActiveBots = bots;
        totalActivePlayers = (byte)(bots + (localPlayer.dice.Count > 0 ? 1 : 0));
        totalPlayersWith2DiceOrMore = twoOrMore;
    }

    /// <summary>
    /// Shows at most one of the two bars, and only online with a room; otherwise both are hidden
    /// and their labels keep their old text.
    /// </summary>
    private void showTopBar(DrelVelkasRoomInfoDTO? r)
    {
        bool online = session.sectionMode == MatchSectionMode.ONLINE && r is not null;
        if (isAuctionMode())
        {
            GameView.show(view.turnsTopBar, false);
            GameView.show(view.auctionTopBar, online);
            if (!online) return;
            GameView.setText(view.auctionTablePot, GameUtils.formatThousands(r!.getTablePotDiamondsFull()));
            // The buy-in is widened to long before multiplying, so the product cannot overflow an
            // int; a buy-in of 200 shows 70000 coins.
            GameView.setText(view.auctionTablePotCoins, GameUtils.formatThousands((long)r.buyin * COINS_PER_BUYIN));
        }
        else
        {
            GameView.show(view.auctionTopBar, false);
            GameView.show(view.turnsTopBar, online);
            if (!online) return;
            GameView.setText(view.turns1stPlacePrize, GameUtils.formatThousands(r!.getTablePotDiamonds1stPlace()));
            GameView.setText(view.turns1stPlacePrizeCoins, GameUtils.formatThousands((long)r.buyin * COINS_PER_BUYIN));
            GameView.setText(view.turns2ndPlacePrize, GameUtils.formatThousands(r.getTablePotDiamonds2ndPlace()));
        }
    }
}
