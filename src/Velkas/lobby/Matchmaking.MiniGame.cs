/*
 * Runs the dice game played while waiting for a table. A roll starts from the view's request flag
 * or the automatic mode; both set doRoll, which updateMiniGame turns into a package to the server.
 * The answers land in onWildDice, onWildDiceHoldCounters and onTicketsWon, which store faces,
 * counters and totals and start the stopping sequence. stopSequence then reveals one die per step
 * and, after the last, clears waiting_for_roll so that the next roll is accepted.
 * GetRandomYahtzeeDie and BuyMoreRolls hold the static roll and buy steps, called from here or run
 * as graph tasks.
 */
using System.Globalization;
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

// The waiting room's share of the dice game: the server's results stop the dice one after another, the automatic
// mode rolls again after a pause, and the other seats' results show beside their seats.
public partial class Matchmaking
{
    /// <summary>
    /// A die stops once more than 0.25 s have gathered and the timer then restarts at zero, so five
    /// dice need a little over 1.25 s. The automatic pause ends at 0.6 s or more.
    /// </summary>
    public const float STOP_STEP_SECONDS = 0.25f, AUTOROLL_PAUSE_SECONDS = 0.6f;

    /// <summary>The faces of the own last roll.</summary>
    public static readonly DieFace[] wildDice = [DieFace.ONE, DieFace.ONE, DieFace.ONE, DieFace.ONE, DieFace.ONE];

    /// <summary>
    /// Set by a roll request or by the automatic mode, and cleared by updateMiniGame just before it
    /// rolls.
    /// </summary>
    public bool doRoll;
    /// <summary>
    /// True while stopSequence still has a step to run; the automatic pause does not count during
    /// that time.
    /// </summary>
    public bool setDiceAnimators;
    public float setDiceAnimatorsTime;
    /// <summary>
    /// The next die to stop. It equals the number of dice once they have all stopped, and
    /// onWildDice sets it back to 0.
    /// </summary>
    public byte stopIndex;
    /// <summary>
    /// Seconds gathered since the last result, not a point in time; each dice or counter package
    /// for the room sets it back to 0.
    /// </summary>
    public float lastRollReceivedTime;
    public byte totalWilds;
    /// <summary>
    /// Passed to the hold sound: the number of counters from 1 to 4, raised by one for each
    /// spinning die that stops on HOLD.
    /// </summary>
    public byte wild_sound_counter;
    public ushort tickets_won;

    /// <summary>
    /// The view owns the value, so without a view it reads false and setting it does nothing.
    /// </summary>
    public bool autoroll
    {
        get => view?.autoroll ?? false;
        set
        {
            if (view is null) return;
            view.autoroll = value;
            view.showAutoroll();
        }
    }

    // every start with a room
    private void enterMiniGame()
    {
        // Runs before the rebuild in OnExecute. In the other order this reset would wipe the
        // ticket total that the rebuild restores.
        lastRollReceivedTime = 0;
        stopIndex = 0;
        tickets_won = 0;
        if (room is { } r) view?.showBuyPrice(r.buyin);
    }

    // every rebuild: the own seat's stored records, from the join
    private void rebuildMiniGame()
    {
        setDiceAnimators = false;
        wild_sound_counter = 0;
        setDiceAnimatorsTime = 0;
        if (view is null) return;
        view.resetMiniGame();
        var online = DataLoader.player.online;
        // The stored state is restored when all three records are present; if one is missing, the
        // freshly reset game stays as it is.
        if (online.group_wild_dice is not { } dice || online.group_wild_dice_coutners is not { } counters || online.group_tickets_won is not { } tickets)
            return;
        tickets_won = tickets.total;
        view.showTicketsWon(tickets_won);
        view.rolls_left = dice.rolls_left;
        view.showRollsLeft();
        for (int i = 0; i < view.diceCombo.Count && i < dice.dice.Length; i++)
        {
            wildDice[i] = dice.dice[i];
            // A face beyond SIX is shown as 0; the faces up to SIX pass their own number.
            view.diceCombo[i].setDieNum(dice.dice[i] <= DieFace.SIX ? (int)dice.dice[i] : 0);
            int counter = i < counters.counters.Length ? counters.counters[i] : 0;
            view.wildDiceHoldCounters[i] = counter;
            view.diceCombo[i].setCounterValue(counter);
            if (counter is >= 1 and <= 4) wild_sound_counter++;
        }
        // The dice are used up here, so a later rebuild does not bring back this roll unless a
        // record is stored again.
        online.group_wild_dice = null;
    }

    private void updateMiniGame(float dt)
    {
        if (view is null) return;
        if (view.rollRequested)
        {
            // Cleared before the spectator test, so a spectator's request is dropped instead of
            // waiting in the flag.
            view.rollRequested = false;
            if (!isSpectator)
            {
                // A roll by hand ends the automatic mode, even when the roll itself is refused
                // because an answer is still awaited.
                autoroll = false;
                if (!view.waiting_for_roll) doRoll = true;
            }
        }
        if (view.buyRequested)
        {
            view.buyRequested = false;
            BuyMoreRolls.buy(view, tcp, room?.buyin ?? 0);
        }
        if (doRoll)
        {
            doRoll = false;
            GetRandomYahtzeeDie.roll(view, tcp);
        }
        if (setDiceAnimators) stopSequence(dt);
        // automatic rolling
        autoroll = autoroll && view.rolls_left > 0;
        // The pause runs only between rolls: no die left to stop and no answer outstanding. doRoll
        // was already handled above, so the roll set here goes out on the next update.
        if (!setDiceAnimators && !view.waiting_for_roll && autoroll)
        {
            lastRollReceivedTime += dt;
            if (lastRollReceivedTime >= AUTOROLL_PAUSE_SECONDS)
            {
                autoroll = view.rolls_left > 0;
                doRoll = autoroll;
                lastRollReceivedTime = 0;
            }
        }
    }

    /// <summary>
    /// Stops at most one die per call. The call that stops the last die also runs the ending:
    /// release, own result, then the ticket or the empty-budget effects.
    /// </summary>
    private void stopSequence(float dt)
    {
        var v = view!;
        setDiceAnimatorsTime += dt;
        if (setDiceAnimatorsTime <= STOP_STEP_SECONDS) return;
        setDiceAnimatorsTime = 0;
        if (stopIndex < v.diceCombo.Count)
        {
            var die = v.diceCombo[stopIndex];
            die.setCounterValue(v.wildDiceHoldCounters[stopIndex]);
            // Read before the face is set, because the sound depends on whether the die was
            // spinning until now. A die that was held kept its face and gets the decrease sound.
            bool wasSpinning = die.animating;
            die.setDieNum(wildDice[stopIndex] <= DieFace.SIX ? (int)wildDice[stopIndex] : 0);
            if (wasSpinning)
            {
                if (v.wildDiceHoldCounters[stopIndex] == MiniDiceGame.HOLD)
                {
                    // The count is capped at 5. Starting from 2, the next two dice that stop on
                    // HOLD play with 3 and 4.
                    wild_sound_counter = (byte)Math.Min(5, wild_sound_counter + 1);
                    Log.Info("MINIGAME_DIE_SPIN_STOP_ON_WILD: " + wild_sound_counter.ToString(CultureInfo.InvariantCulture));
                    UiSound.play("minigame-dieSpinStopOnHold", wild_sound_counter);
                }
                else UiSound.play("minigame-dieSpinStop");
            }
            else UiSound.play("minigame-wildDecreaseHold");
            stopIndex++;
        }
        if (stopIndex < v.diceCombo.Count) return;
        // The next roll is allowed from here on, not from the arrival of the result, so a roll
        // cannot overtake dice that are still stopping.
        v.waiting_for_roll = false;
        setDiceAnimators = false;
        if (room is { } r) v.showMicroDice(r.slotRemoteToLocal(r.playerSlot), wildDice);
        if (totalWilds == MiniDiceGame.DICE)
        {
            UiSound.play("minigame-wonTicket");
            // The total is shown with the last die, although onTicketsWon may have stored it
            // earlier.
            v.showTicketsWon(tickets_won);
            for (int i = 0; i < v.diceCombo.Count; i++)
            {
                v.diceCombo[i].flashFrame();
                v.diceCombo[i].shake();
                // With its counter at 0 a die is no longer held, so the next roll spins all of
                // them again.
                v.wildDiceHoldCounters[i] = 0;
            }
        }
        else if (v.rolls_left == 0)
        {
            UiSound.play("minigame-noRollsLeft");
            foreach (var die in v.diceCombo) die.shake();
            v.showBuyOffer(true);
        }
    }

    private void onWildDice(IDrelServerPackage pack)
    {
        // The package is handed on before the tests below, so this happens even when there is no
        // room or the table is already loading.
        OwnSeatRecords.keepWildDice(pack);
        if (pack is not DrelWildDiceDTO dice || room is not { } r || started) return;
        lastRollReceivedTime = 0;
        GetRandomYahtzeeDie.rolled |= dice.rolls_left < MiniDiceGame.ROLL_BUDGET;
        Log.Info("responseWildDice..... Slot:" + dice.slot.ToString(CultureInfo.InvariantCulture) + " (PlayerSlot:"
                 + r.playerSlot.ToString(CultureInfo.InvariantCulture) + "), RollsLeft:(" + dice.rolls_left.ToString(CultureInfo.InvariantCulture)
                 + "), Dice: " + string.Join(" | ", dice.dice));
        if (view is null) return;
        // Results of other seats, and whatever a spectator sees, go to the small dice beside the
        // seat and leave the own dice and counters alone. A full budget means that seat has not
        // rolled yet, so nothing is shown.
        if (dice.slot != r.playerSlot || isSpectator)
        {
            if (dice.rolls_left < MiniDiceGame.ROLL_BUDGET) view.showMicroDice(r.slotRemoteToLocal(dice.slot), dice.dice);
            return;
        }
        stopIndex = 0;
        view.rolls_left = dice.rolls_left;
        if (view.rolls_left != 0) view.showBuyOffer(false);
        totalWilds = dice.wildCounter;
        // The automatic mode ends when the rolls are used up or all the dice are wild.
        autoroll = autoroll && view.rolls_left > 0 && totalWilds < MiniDiceGame.DICE;
        view.showRollsLeft();
        setDiceAnimatorsTime = 0;
        setDiceAnimators = true;
        for (int i = 0; i < MiniDiceGame.DICE && i < dice.dice.Length; i++)
        {
            wildDice[i] = dice.dice[i];
            // Held dice keep their face, and with a full budget no roll has happened, so nothing
            // is set spinning.
            if (view.wildDiceHoldCounters[i] == 0 && dice.rolls_left < MiniDiceGame.ROLL_BUDGET && i < view.diceCombo.Count)
                view.diceCombo[i].setDieNum(MiniDieCombo.SPINNING);
        }
    }

    private void onWildDiceHoldCounters(IDrelServerPackage pack)
    {
        OwnSeatRecords.keepWildDiceHoldCounters(pack);
        if (pack is not DrelWildDiceHoldCountersDTO counters || room is not { } r || started) return;
        lastRollReceivedTime = 0;
        Log.Info("responseWildDiceHoldCounters..... Slot:" + counters.slot.ToString(CultureInfo.InvariantCulture) + " (PlayerSlot:"
                 + r.playerSlot.ToString(CultureInfo.InvariantCulture) + "), Counters:(" + string.Join(",", counters.counters) + ") ");
        if (counters.slot != r.playerSlot || view is null || isSpectator) return;
        // Restarts the step timer but leaves stopIndex alone: a running sequence continues with
        // its next die, and a finished one runs its ending once more.
        setDiceAnimatorsTime = 0;
        setDiceAnimators = true;
        wild_sound_counter = 0;
        for (int i = 0; i < MiniDiceGame.DICE && i < counters.counters.Length; i++)
        {
            view.wildDiceHoldCounters[i] = counters.counters[i];
            if (counters.counters[i] is >= 1 and <= 4) wild_sound_counter++;
        }
    }

    private void onTicketsWon(IDrelServerPackage pack)
    {
        OwnSeatRecords.keepTicketsWon(pack);
        // Stored without being shown; the ending of a winning roll displays it, so the total does
        // not run ahead of the dice.
        if (pack is DrelTicketsWonInGameDTO tickets && room is { } r && tickets.slot == r.playerSlot) tickets_won = tickets.total;
    }
}

/// <summary>One roll of the waiting room's dice game: the client asks, the server rolls.</summary>
public class GetRandomYahtzeeDie : Velkas.Engine.Graph.ActionTask
{
    /// <summary>The game was played in the current room (a roll left fewer than the starting budget).</summary>
    public static bool rolled;

    public MatchmakingView? view;
    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    public override string Label => "GetRandomYahtzeeDie";

    protected override void OnExecute()
    {
        if (view is not null) roll(view, client());
        EndAction(true);
    }

    /// <summary>
    /// Starts a roll on the client before the server has answered: it takes one roll off, sets the
    /// free dice spinning and sends the request. The faces come later through onWildDice.
    /// </summary>
    public static void roll(MatchmakingView view, DrelTCPClient? tcp)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.rolls_left == 0)
        {
            UiSound.play("minigame-noRollsLeft");
            foreach (var die in view.diceCombo) die.shake();
            view.showBuyOffer(true);
            return;
        }
        if (view.waiting_for_roll) return;
        view.waiting_for_roll = true;
        // Cannot drop below zero, since an empty budget returned above. The server's own count
        // replaces this value when the result arrives.
        view.rolls_left--;
        view.showRollsLeft();
        for (int i = 0; i < view.diceCombo.Count; i++)
        {
            // Each roll uses up one step of a hold: a counter of 3 becomes 2 and the die stays,
            // while 1 becomes 0 and the die spins.
            view.wildDiceHoldCounters[i] = Math.Max(0, view.wildDiceHoldCounters[i] - 1);
            if (view.wildDiceHoldCounters[i] != 0) continue;
            view.diceCombo[i].setDieNum(MiniDieCombo.SPINNING);
            view.diceCombo[i].setCounterValue(0);
        }
        tcp?.addToWriteBuffer(ClientPackages.SET_WILD_DICE(), true);
        UiSound.play("minigame-roll");
    }
}

/// <summary>Buys more rolls once they ran out, at the price the offer shows; too few coins open the shortfall popup.</summary>
public class BuyMoreRolls : Velkas.Engine.Graph.ActionTask
{
    public MatchmakingView? view;
    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    public override string Label => "BuyMoreRolls";

    protected override void OnExecute()
    {
        if (view is not null) buy(view, client(), DataLoader.player.online.group?.buyin ?? 0);
        EndAction(true);
    }

    public static void buy(MatchmakingView view, DrelTCPClient? tcp, ushort buyin)
    {
        ArgumentNullException.ThrowIfNull(view);
        // Rolls can be bought only when none are left; otherwise the request is ignored.
        if (view.rolls_left != 0) return;
        long price = MiniDiceGame.topUpPrice(buyin);
        long coins = DataLoader.player.online.GetCoins();
        if (coins < price)
        {
            // Passes the missing amount, not the price: with a price of 500 and 320 coins the
            // popup gets 180. The test above keeps the difference positive, so the cast is exact.
            Popups.ui.showNotEnoughMoneyPopup((ulong)(price - coins));
            return;
        }
        view.showBuyOffer(false);
        // Neither the coins nor rolls_left change here; a new roll count is taken over when
        // onWildDice receives it.
        tcp?.addToWriteBuffer(ClientPackages.TOPUP_ROLLS(), true);
    }
}
