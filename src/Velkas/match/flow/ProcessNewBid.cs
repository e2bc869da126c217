/*
 * Carries one bid or challenge from the graph into the match model, then lets the view and the
 * bots' pace follow. The method apply loads the blackboard variables into the private fields bid,
 * owner, doubt and calza, which the other methods read, and picks makeLocalDecision or
 * makeBotDecision by the owner. A bid must pass the model's addBid before its decision, chance and
 * history are recorded; a challenge goes straight to the record. setNextBid and logBid rely on
 * those fields, and on bot and chance, being set already.
 */
using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// Applies one decision from the graph's variables "bidData", "bidOwner", "bidDoubt" and "bidCalza" to the match
/// model and view, and ends at once: success when it was applied, failure when a bid was refused as not higher
/// than the round's last one. The local branch also disarms the bidding input; the opponent branch records the
/// decision on the opponent's seat.
/// </summary>
public class ProcessNewBid : ActionTask
{
    public const string BID_DATA = "bidData";
    public const string BID_OWNER = "bidOwner";
    public const string BID_DOUBT = "bidDoubt";
    public const string BID_CALZA = "bidCalza";

    /// <summary>A touch of the bidding input this recent keeps the offered bids when an opponent bids.</summary>
    public const float TOUCH_KEEPS_OFFER_SECONDS = 0.4f;

    public byte howManyBotsInDoubt;
    /// <summary>
    /// Set by opponent decisions only. A local decision leaves the earlier bot here, which is why
    /// setNextBid looks at the bid's owner first.
    /// </summary>
    public VelkaBot? bot;
    /// <summary>
    /// The accepted bid's probability as a fraction. It is cleared before each decision, so it
    /// stays 0 after a challenge or a refused bid.
    /// </summary>
    public float chance;

    private readonly VelkasGameModel? _model;

    /// <summary>Hides the tutorial step shown last.</summary>
    public static Action hideLastTutorialStep = TutorialStep.hideLastStep;

    public ProcessNewBid()
    {
    }

    internal ProcessNewBid(VelkasGameModel model) => _model = model;

    public override string Label => "ProcessNewBid";

    private VelkasGameModel model => _model ?? TableContext.of(this).model;

    private PlayerBid bid = new();
    private BTPlayers owner;
    private bool doubt;
    private bool calza;

    protected override void OnExecute() => EndAction(apply());

    private bool apply()
    {
        var board = Blackboard;
        // Without an owner the run ends before the tutorial counter or the model is touched.
        if (!board.TryGet(BID_OWNER, out owner))
        {
            Log.Error("ProcessNewBid: no \"" + BID_OWNER + "\" variable");
            return false;
        }
        board.TryGet(BID_DOUBT, out doubt);
        board.TryGet(BID_CALZA, out calza);
        if (!board.TryGet(BID_DATA, out PlayerBid? data) || data is null)
        {
            // A challenge carries no bid of its own, so missing bid data is an error only for a
            // bid.
            if (!doubt)
            {
                Log.Error("ProcessNewBid: a bid of " + owner + " without \"" + BID_DATA + "\"");
                return false;
            }
            data = new PlayerBid();
        }
        bid = data;
        // The owner variable outranks the owner stored in the bid.
        bid.owner = owner;

        var m = model;
        m.tutorialCounter++;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=#00FFFF>TutorialCounter:{0}</color>", m.tutorialCounter));
        hideLastTutorialStep();
        // Counted before makeBotDecision sets the acting bot's own flag; the pace formula there
        // subtracts 1 for that bot.
        howManyBotsInDoubt = (byte)m.bots.Count(b => b.doubt);
        chance = 0;

        bool result = owner != BTPlayers.LocalPlayer ? makeBotDecision() : makeLocalDecision();
        m.view.showWaitingForOthersMessage(!doubt, owner);
        return result;
    }

    private bool makeLocalDecision()
    {
        var m = model;
        var v = m.view;
        m.localPlayer_is_about_to_doubt = false;
        // Buttons and tokens lose their callbacks before the outcome is known, so this holds for a
        // refused bid too.
        foreach (var b in new[] { v.plusBidUIButton, v.minusBidUIButton, v.doubtUIButton, v.calzaUIButton, v.reversaUIButton, v.rerollUIButton, v.skipUIButton })
            if (b is not null) b.onTapTrigger = null;
        foreach (var t in v.biddingTokens)
            if (t is not null) t.onPlaceBid = null;
        // Read before addBid puts the new bid in last place; the auction rule below compares the
        // dice of the two.
        var before = m.getLastBid();
        if (doubt)
        {
            m.addPlayerDecision(owner, true, calza, null);
            Log.Info(GameUtils.getDebugBotColour(owner) + " Doubt!!!");
            m.localPlayer.doubt = true;
            m.localPlayer.refreshSegments = false;
            m.botActingTime = BTBotTimings.FAST;
            return true;
        }
        if (!m.addBid(bid.amount, bid.die, owner))
        {
            // After a refusal the offer starts again from offset 0, and no decision, chance or
            // history entry is recorded.
            v.biddingOffSet = 0;
            v.refreshBidOptions(false, false, true);
            m.botActingTime = BTBotTimings.DONT_CHANGE;
            return false;
        }
        m.addPlayerDecision(owner, false, false, m.getLastBid());
        m.localPlayer.doubt = false;
        chance = VelkaDiceProbabilities.getBidChance(m.totalDice, bid);
        logBid(bid);
        setNextBid();
        m.botActingTime = BTBotTimings.SLOW;
        // In an auction a bid on another die withdraws the bots' challenges: going from fives to
        // sixes does, raising the number of fives does not. The first bid has nothing to be
        // compared with.
        if (m.isAuctionMode() && before is not null && before.die != bid.die)
            foreach (var b in m.bots) withdraw(b);
        return true;
    }

    /// <summary>An opponent's decision: a challenge or a bid, exactly as the package says.</summary>
    public bool makeBotDecision()
    {
        var m = model;
        bot = owner != BTPlayers.LocalPlayer ? m.getPlayer(owner) as VelkaBot : null;
        // A seat without a VelkaBot fails here, before the model's bids and decisions are changed.
        if (bot is null) return false;
        // the package decides: a bid from a seat that challenged earlier in the round is a bid
        bot.doubt = doubt;
        if (!doubt)
        {
            bot.result.amount = bid.amount;
            bot.result.die = bid.die;
        }
        var before = m.getLastBid();
        if (bot.doubt)
        {
            bot.refreshSegments = false;
            Blackboard.Set(BID_DOUBT, true);
            m.addPlayerDecision(owner, true, calza, null);
            Log.Info(GameUtils.getDebugBotColour(owner) + " Doubt!!!");
            // The bots left to act after this challenge set the pace: 4 active with none in doubt
            // before gives 3, so FAST; 4 active with 2 in doubt gives 1, so NOW.
            m.botActingTime = m.totalActiveBots - howManyBotsInDoubt - 1 > 1 ? BTBotTimings.FAST : BTBotTimings.NOW;
            return true;
        }
        if (!m.addBid(bot.result.amount, bot.result.die, owner))
        {
            m.botActingTime = BTBotTimings.DONT_CHANGE;
            return false;
        }
        m.addPlayerDecision(owner, false, false, m.getLastBid());
        chance = VelkaDiceProbabilities.getBidChance(m.totalDice, bot.result);
        logBid(bot.result);
        bid.amount = bot.result.amount;
        bid.die = bot.result.die;
        bid.owner = owner;
        Blackboard.Set(BID_DOUBT, false);
        setNextBid();
        if (m.isAuctionMode() && before is not null && before.die != bot.result.die)
        {
            // An opponent's change of die also withdraws the local player's challenge, including
            // one that is only about to be made.
            withdraw(m.localPlayer);
            foreach (var b in m.bots) withdraw(b);
            m.localPlayer_is_about_to_doubt = false;
        }
        m.botActingTime = BTBotTimings.SLOW;
        // A touch 0.3 seconds ago leaves the offer as it stands; one 0.5 seconds ago lets it
        // return to offset 0.
        if (GameView.now() - m.lastTouchIteration > TOUCH_KEEPS_OFFER_SECONDS)
        {
            m.view.biddingOffSet = 0;
            m.view.refreshBidOptions(false, false, true);
        }
        return true;
    }

    private static void withdraw(VelkaPlayer p)
    {
        // Must read doubt before it is cleared: a player who was challenging gets a segment
        // refresh, and a refresh already marked is kept.
        p.refreshSegments = p.refreshSegments || p.doubt;
        p.doubt = false;
    }

    /// <summary>
    /// Expects chance to be computed for this bid already; 0.25 is logged as 25%.
    /// </summary>
    private void logBid(PlayerBid b) =>
        Log.Info(GameUtils.getDebugBotColour(owner) + " increase bid to [" + b + "], chance: "
            + (chance * 100).ToString(CultureInfo.InvariantCulture) + "%");

    /// <summary>The table's reaction to an accepted bid.</summary>
    public void setNextBid()
    {
        var m = model;
        m.view.lastBidScrollingTexture?.setState(SegmentView.States.OldBid);
        m.view.hideAvatarGlow();
        // The history gets a copy, because the blackboard's bid object is rewritten in place by
        // later decisions and would change past entries with it.
        var copy = new PlayerBid(bid.amount, bid.die, bid.owner);
        if (bid.owner == BTPlayers.LocalPlayer)
        {
            m.view.ringParticles?.Play();
            m.localPlayer.addToBidHistory(copy);
        }
        else if (bot is not null)
        {
            bot.addToBidHistory(copy);
        }
    }
}
