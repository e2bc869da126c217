/*
 * Applies the result of a challenge to dice, scores and campaign goals, then animates it.
 * OnExecute takes the last bid, the outcome and the calza flag from the model and hands them to
 * auction or turns. Those change the dice lists and scores at once and queue the affected die
 * views in diceList; OnUpdate then only plays the queue, one die per interval, and ends the task
 * when it is empty. RevealDice and ResolveWinner must be done before, because this task clears
 * revealCounter.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// Carries out the verdict of a challenge: which seat loses a die (at the points tables, a life), which regains one
/// after a correct calza, the scores, the campaign goals and the animated removal or return of the dice.
/// </summary>
public class SubstractDiceFromLosers : ActionTask
{
    /// <summary>
    /// Bound to the key bidOwner but used as the challenger; the bidder is the owner of the last
    /// bid.
    /// </summary>
    public BlackboardParam<BTPlayers> doubtPlayer = BlackboardParam.Bind<BTPlayers>("bidOwner");
    public float IntervalBetweenDice = 0.4f;
    public float IntervalPlaySound = 0.2f;
    public ParticleBurst? removeDieEffect, revealCorrectEffect;
    public GameObject? counterPanel;
    public RevealDiceCounter? counter_ui;
    public List<DieView> diceList = [];
    /// <summary>
    /// Next entry of diceList to animate; the task is finished when it reaches the list's count.
    /// </summary>
    public byte index;
    public float time, delay;
    public bool won;
    public bool soundPlayed;
    private bool calza;
    private PlayerBid? lastBid;

    /// <summary>Score events of the round: category, action, seat name, new score.</summary>
    public static Action<string, string, string, int> logEvent = (_, _, _, _) => { };

    /// <summary>The table's saturation, hue and light animations; restarted on every loss or regained die.</summary>
    public override string Label => "Substract Dice From Losers";

    private TableContext table => TableContext.of(this);
    private VelkasGameModel model => table.model;
    private static GameData game => DataLoader.game;
    private bool offline => table.isOfflineSection;

    private static string seatName(BTPlayers s) => s == BTPlayers.LocalPlayer ? "LocalPlayer" : s.ToString();

    protected override void OnExecute()
    {
        var m = model;
        m.ResetSkippedTurn();
        counter_ui ??= counterPanel?.GetComponentInChildren<RevealDiceCounter>(true)
                       ?? (m.view.revealCounter is { } c && EngineObject.IsAlive(c) ? c : null);
        counter_ui?.hide();
        // Bid, outcome and calza flag are held in fields because OnUpdate needs them for its
        // sounds and for choosing between removal and return.
        lastBid = m.getLastBid();
        won = m.didPlayerWonRound();
        calza = m.notifyCalza;
        diceList.Clear();
        // Without a bid nobody loses or scores; the queue stays empty and OnUpdate ends the task.
        if (lastBid is not null)
        {
            if (m.isAuctionMode()) auction(m, lastBid);
            else turns(m, lastBid, doubtPlayer.Value);
        }
        index = 0;
        // Cleared only after the verdict methods above have run.
        m.revealCounter = 0;
        soundPlayed = false;
        time = 0;
        delay = 0;
        var room = m.session.currentRoom;
        // At an online points table outside auction mode the lives are refreshed first, and the
        // dice wait another 0.5 s.
        if (!offline && !m.isAuctionMode() && room is { buyin: VelkasGameModel.POINTS_BUYIN_TABLE })
        {
            m.view.refreshLivesStatus();
            table.sound.play("minigame-noRollsLeft");
            delay = 0.5f;
        }
    }

    // ---- verdicts ----

    private void auction(VelkasGameModel m, PlayerBid bid)
    {
        var bidder = bid.owner;
        // The bid stood: the other seats with dice each give up one, and the bidder scores per die
        // taken. Three dice at a die value of 100 and a stake of 2 bring 600.
        if (won)
        {
            int taken = 0;
            for (int s = 0; s < TableLimits.SEATS; s++)
            {
                var seat = (BTPlayers)s;
                if (seat == bidder || !TurnRules.holdsDice(m, seat)) continue;
                // A seat from which nothing was taken does not add to the bidder's score.
                if (!addDiceToRemoveList(seat)) continue;
                taken++;
                if (bidder == BTPlayers.LocalPlayer) collectDie();
            }
            if (bidder == BTPlayers.LocalPlayer) bigBidGoal(bid);
            if (m.getPlayer(bidder) is { } p)
            {
                p.score += taken * m.die_score_value * m.stake_multiplier;
                logEvent("GameScoreAuction", "IncreaseAfterWinning", seatName(bidder), p.score);
            }
            return;
        }
        addDiceToRemoveList(bidder);
        // The bid failed: one die's value, times the stake, is split among the other active
        // players, so there must be more than one active. With four active and a value of 100 each
        // gets 33; halves go to the even number, so 12.5 becomes 12.
        int share = (int)Math.Round((1f / (m.totalActivePlayers - 1)) * m.die_score_value * m.stake_multiplier,
            MidpointRounding.ToEven);
        for (int s = 0; s < TableLimits.SEATS; s++)
        {
            var seat = (BTPlayers)s;
            // Seats already out of dice get no share, and neither does the bidder.
            if (seat == bidder || (m.diceDefOf(s)?.Count ?? 0) == 0 || m.getPlayer(seat) is not { } p) continue;
            p.score += share;
            logEvent("GameScoreAuction", "IncreaseAfterDoubt", seatName(seat), p.score);
        }
    }

    private void turns(VelkasGameModel m, PlayerBid bid, BTPlayers challenger)
    {
        var bidder = bid.owner;
        // The bid stood, or the calza was exact: a plain challenger loses a die and a calza caller
        // gets one back.
        if (won)
        {
            if (challenger == BTPlayers.LocalPlayer)
            {
                if (calza)
                {
                    if (offline) game.reportGoalAchieved(GameData.GOAL_22_WIN_A_ROUND_WITH_CALZA, true);
                    game.increaseCalzaWonCounter();
                    if (m.wave == 1) game.reportGoalAchieved(GameData.GOAL_28_WIN_CALZA_FIRST_ROUND, true);
                    addDiceToCalzaList(BTPlayers.LocalPlayer);
                }
                else addDiceToRemoveList(BTPlayers.LocalPlayer);
            }
            else if (challenger is >= BTPlayers.Bot1 and <= BTPlayers.Bot4)
            {
                if (calza)
                {
                    addDiceToCalzaList(challenger);
                    return;
                }
                addBotDieToTheRemoveListByDoubtPlayer(m, challenger, bid);
            }
            else Log.Error("unable to find who doubt " + challenger);
            // Tutorial rounds move dice but leave the scores alone.
            if (m.tutorialMode || m.getPlayer(bidder) is not { } p) return;
            p.score += m.die_score_value * m.stake_multiplier;
            if (bidder == BTPlayers.LocalPlayer)
            {
                if (offline && m.didPlayerWonRoundWithExactAmount())
                    game.reportGoalAchieved(GameData.GOAL_7_WIN_A_ROUND_WITH_EXACT_AMOUNT, true);
                if (m.palifico != DieFace.INVALID) game.reportGoalAchieved(GameData.GOAL_29_WIN_A_PALIFICO_ROUND, true);
                collectDie();
            }
            logEvent("GameScoreTurns", "IncreaseAfterWinning", seatName(bidder), p.score);
            return;
        }
        if (calza)
        {
            // a wrong exact call costs the caller a die and earns nothing
            addDiceToRemoveList(challenger);
            return;
        }
        if (m.palifico != DieFace.INVALID && challenger == BTPlayers.LocalPlayer)
            game.reportGoalAchieved(GameData.GOAL_29_WIN_A_PALIFICO_ROUND, true);
        // A bot's loss goes through its own method because campaign goals may hang on it; the
        // local player's loss has none to check.
        if (bidder == BTPlayers.LocalPlayer) addDiceToRemoveList(BTPlayers.LocalPlayer);
        else addBotDieToTheRemoveListByCallingThemVelka(m, bidder, challenger);
        // The successful challenger earns one die's value times the stake, the same amount a
        // bidder gets in turns for a bid that stood.
        if (m.tutorialMode || m.getPlayer(challenger) is not { } c) return;
        c.score += m.die_score_value * m.stake_multiplier;
        logEvent("GameScoreTurns", "IncreaseAfterDoubt", seatName(challenger), c.score);
    }

    private static void collectDie()
    {
        DataLoader.player.increaseDiceCollected();
        game.increaseDiceCollected();
    }

    private static void bigBidGoal(PlayerBid bid)
    {
        // Only the higher goal is reported: a bid of eight or more gives GOAL_18, six or seven
        // gives GOAL_13, and five or fewer gives nothing.
        if (bid.amount > 7) game.reportGoalAchieved(GameData.GOAL_18_WIN_A_ROUND_BY_BIDDING_MORE_EQUAL_THAN_8X, true);
        else if (bid.amount > 5) game.reportGoalAchieved(GameData.GOAL_13_WIN_A_ROUND_BY_BIDDING_MORE_EQUAL_THAN_6X, true);
    }

    /// <summary>
    /// Null when the game is not at a challenge level or its index lies outside the campaign's
    /// list; callers then skip the goals that depend on the level.
    /// </summary>
    private static LevelData? campaignLevel()
    {
        if (!game.isChallengeLevelIndex()) return null;
        var levels = DataLoader.offline_campaign.levels;
        return game.levelIndex >= 0 && game.levelIndex < levels.Count ? levels[game.levelIndex] : null;
    }

    private static void firstDieGoal(VelkasGameModel m, BTPlayers opponent)
    {
        if (campaignLevel() is not { } level) return;
        int seat = (int)opponent;
        if (seat >= level.total_dice_per_players.Length) return;
        // A hand still as large as the level dealt it means this is the seat's first lost die, so
        // the check has to run before the die is removed.
        if ((m.diceDefOf(seat)?.Count ?? 0) != level.total_dice_per_players[seat]) return;
        // The first such die reports GOAL_6; once that is achieved, the next one reports GOAL_31.
        game.reportGoalAchieved(game.hasGoalAchieved(GameData.GOAL_6_TAKE_A_PLAYER_FIRST_DIE)
            ? GameData.GOAL_31_TAKE_TWO_PLAYER_FIRST_DIE
            : GameData.GOAL_6_TAKE_A_PLAYER_FIRST_DIE, true);
    }

    private static void knockoutCheck(VelkasGameModel m, BTPlayers opponent)
    {
        // Must run after the removal: only an empty hand counts as a knockout.
        if ((m.diceDefOf((int)opponent)?.Count ?? 0) > 0) return;
        game.increaseKnockoutCounter();
        if (campaignLevel() is { } level && level.getTotalPlayers() == m.totalActivePlayers)
            game.reportGoalAchieved(GameData.GOAL_12_KNOCK_AN_OPPONENT_BEFORE_ANYONE_ELSE, true);
    }

    /// <summary>An opponent challenged and the bid stood: it loses a die.</summary>
    public void addBotDieToTheRemoveListByDoubtPlayer(VelkasGameModel m, BTPlayers opponent, PlayerBid bid)
    {
        // The order around the removal matters: firstDieGoal compares the untouched hand, while
        // knockoutCheck looks at what is left. Both count only offline and for a bid by the local
        // player.
        bool localBidder = offline && bid.owner == BTPlayers.LocalPlayer;
        if (localBidder)
        {
            firstDieGoal(m, opponent);
            bigBidGoal(bid);
        }
        addDiceToRemoveList(opponent);
        if (localBidder) knockoutCheck(m, opponent);
    }

    /// <summary>An opponent's bid was challenged and failed: it loses a die.</summary>
    public void addBotDieToTheRemoveListByCallingThemVelka(VelkasGameModel m, BTPlayers opponent, BTPlayers challenger)
    {
        bool localChallenger = offline && challenger == BTPlayers.LocalPlayer;
        if (localChallenger)
        {
            if (m.wave == 1) game.reportGoalAchieved(GameData.GOAL_11_WIN_FIRST_ROUND_CALLING_VELKA, true);
            firstDieGoal(m, opponent);
            // This goal needs the palifico rule, exactly one die left for the local player and at
            // least one bid made by that player.
            if (m.hasRule(VelkasGameModel.RULE_PALIFICO) && m.localPlayerDiceDef.Count == 1
                                                         && m.getTotalBidsMadeByPlayer(BTPlayers.LocalPlayer) > 0)
                game.reportGoalAchieved(GameData.GOAL_10_WIN_ROUND_CALLING_VELKA_AS_PALIFICO, true);
        }
        addDiceToRemoveList(opponent);
        if (localChallenger) knockoutCheck(m, opponent);
    }

    // ---- queues ----

    public bool addDiceToRemoveList(BTPlayers seat)
    {
        // Returns true only if dice were taken, which auction relies on for its score. An empty
        // hand returns false before any effect plays.
        var m = model;
        var defs = m.diceDefOf((int)seat);
        var views = m.view.diceViewsOf((int)seat);
        if (defs is null || defs.Count == 0) return false;
        // the cloth greys for a moment
        table.objects?.tableBackground.AnimateSaturation();
        m.view.pinchZoom?.AnimateLight(-1);
        var room = m.session.currentRoom;
        if (!offline && !m.isAuctionMode() && room is { buyin: VelkasGameModel.POINTS_BUYIN_TABLE })
        {
            var slot = room.slots[room.slotLocalToRemote((byte)seat)];
            // At a points table a loss costs a point first, taken off here only when game_over_dto
            // is set. Going from 2 to 1 leaves the dice alone and returns false; at 0 the whole
            // hand goes.
            if (m.game_over_dto is not null && slot.points > 0) slot.points--;
            if (slot.points > 0) return false;
            while (defs.Count > 0) takeLast(defs, views);
            return true;
        }
        takeLast(defs, views);
        return true;
    }

    /// <summary>
    /// Takes from the end so that the remaining dice keep their view slots: of five dice, index 4
    /// goes first. The list must not be empty, which the caller checks. A die without a view still
    /// leaves the list, just without animation.
    /// </summary>
    private void takeLast(List<BTDieFaces> defs, DieView[] views)
    {
        int i = defs.Count - 1;
        if (i < views.Length && views[i] is { } d) diceList.Add(d);
        defs.RemoveAt(i);
    }

    public bool addDiceToCalzaList(BTPlayers seat)
    {
        var m = model;
        var defs = m.diceDefOf((int)seat);
        var views = m.view.diceViewsOf((int)seat);
        // Five dice is the ceiling; a full hand gains nothing, queues nothing and plays no effect.
        if (defs is null || defs.Count >= 5) return false;
        // The new die has no rolled face yet. It takes the next free slot, so a hand of three
        // lights up view index 3.
        defs.Add(BTDieFaces.RANDOM);
        int i = defs.Count - 1;
        if (i < views.Length && views[i] is { } d) diceList.Add(d);
        // the cloth's colour turns and comes back
        table.objects?.tableBackground.AnimateHUE();
        m.view.pinchZoom?.AnimateLight(1);
        return true;
    }

    // ---- animation ----

    protected override void OnUpdate()
    {
        if (delay > 0)
        {
            delay -= DeltaTime;
            return;
        }
        var m = model;
        // Also reached at once when nothing was queued, so the clean-up of effects and the refresh
        // of the top bar happen on that path too.
        if (index >= diceList.Count)
        {
            for (int s = 0; s < TableLimits.SEATS; s++)
                foreach (var d in m.view.diceViewsOf(s)) d?.resetEffects();
            m.refreshTopBarUI();
            m.view.showArmsInTokio();
            EndAction(true);
            return;
        }
        time += DeltaTime;
        // Dice come back only for a correct calza; in the remaining cases the queue holds dice to
        // remove.
        bool regain = calza && won;
        // The sound leads the visual change: it plays 0.2 s into a die's 0.4 s interval, and
        // soundPlayed limits it to once per die.
        if (!soundPlayed && time >= IntervalPlaySound)
        {
            soundPlayed = true;
            table.sound.vibrate();
            if (regain) table.sound.play("accusation-dieRegain");
            else
            {
                var die = diceList[index];
                // Dice left including this one, so three queued dice pass 3, 2 and 1.
                float left = diceList.Count - index;
                // Losing a local die sounds as a loss. Another seat's die is neutral if the local
                // player neither doubted nor made the bid, and a win otherwise.
                string sound = m.view.doesBelongToLocalPlayer(die) ? "accusation-dieDestroyLose"
                    : !m.localPlayer.doubt && lastBid is not null && lastBid.owner != BTPlayers.LocalPlayer
                        ? "accusation-dieDestroyNeutral"
                        : "accusation-dieDestroyWin";
                table.sound.play(sound, left);
            }
        }
        if (time < IntervalBetweenDice) return;
        time -= IntervalBetweenDice;
        soundPlayed = false;
        var d2 = diceList[index];
        if (regain)
        {
            d2.GameObject.SetActive(true);
            d2.hide();
            d2.animateScale();
            emitAt(revealCorrectEffect, d2.initialPosition);
        }
        else
        {
            d2.resetEffects();
            d2.GameObject.SetActive(false);
            emitAt(removeDieEffect, d2.initialPosition);
        }
        index++;
    }

    private static void emitAt(ParticleBurst? effect, System.Numerics.Vector3 at)
    {
        if (effect is null) return;
        effect.Transform.Position = at;
        effect.Emit(30);
    }
}

/// <summary>Waits for the seats' score counters; no seat shows one, so it ends at once.</summary>
public class CounterAnimation : ActionTask
{
    public override string Label => "Counter Animation";

    /// <summary>
    /// Ends from OnUpdate, so the task finishes with its first update.
    /// </summary>
    protected override void OnUpdate() => EndAction(true);
}
