/*
 * Chooses one action for the bot whose turn it is and writes it into an AIDecision. BotDecide
 * answers VELKA at once when the seat's dice cannot be read; otherwise it precomputes the state,
 * prepares the per-seat arrays and hands over to Decide. Decide works as a ladder in which the
 * first rung that fits wins: reversa, an opening bid, calza, the bot's own bid come round again,
 * and last a split into believable and doubtful bids at VelkaFloor. Raises go through IsLegalRaise
 * before they are written, with VELKA as the fallback. The generator and the per-seat arrays live
 * on between calls, so earlier turns influence later ones.
 */
using System.Diagnostics;
using Velkas.Diagnostics;

namespace Velkas.Rules;

/// <summary>
/// Decides what a bot does on its turn in an offline game, from what a player in its seat sees, and learns
/// the other players' honesty from revealed rounds. Draws only from its own generator; not thread-safe.
/// </summary>
public sealed partial class VelkaDiceAI
{
    public const double StronglyTrueProb = 0.7;
    public const double OneDieVelkaOnlyBelowPTrue = 0.12;
    /// <summary>
    /// Compared with one draw from 0 up to 1, so 0.25 bluffs about one heads-up opening in four.
    /// </summary>
    public const double OpeningBluffHU = 0.25;
    public const double OpeningBluffMulti = 0.15;
    public const double HeadsUpVelkaFloorMax = 0.24;
    /// <summary>
    /// Negative, so trust lowers the floor: a trust unit of 1 takes 0.06 off it, and the owner's
    /// bid is then believed at a smaller chance.
    /// </summary>
    public const double VelkaFloorTrustSwing = -0.06;
    public const double BluffRaiseMinPTrueWhenDoubtful = 0.1;
    public const double HeadsUpSkipRaiseMaxProb = 0.5;

    private readonly Random rng;

    /// <summary>An engine whose generator is seeded from the clock.</summary>
    public VelkaDiceAI() : this(new Random())
    {
    }

    /// <summary>An engine that repeats its decisions for the same seed and the same states.</summary>
    public VelkaDiceAI(int seed) : this(new Random(seed))
    {
    }

    /// <summary>
    /// Both public constructors end here. Decisions share this one sequence of draws, so adding,
    /// removing or reordering a draw changes later decisions for the same seed.
    /// </summary>
    internal VelkaDiceAI(Random generator)
    {
        rng = generator;
    }

    /// <summary>
    /// A seat outside the array counts as holding no dice instead of throwing.
    /// </summary>
    internal static int MyDice(Pre pre, int me) => me >= 0 && me < pre.playerDice.Length ? pre.playerDice[me] : 0;

    /// <summary>The decision for the seat <see cref="CurrentGameState.currentBotIndex"/>; never INVALID.</summary>
    public void BotDecide(CurrentGameState state, out AIDecision result)
    {
        result = new AIDecision();
        int me = state.currentBotIndex;
        if (state.dice is null || me >= state.dice.Length || state.dice[me] is null)
        {
            result.action = AIActionType.VELKA;
            return;
        }
        var pre = Precompute(state);
        // The precomputed array has its own length, so the seat is checked against it as well as
        // against state.dice.
        if (me >= pre.playerDice.Length)
        {
            result.action = AIActionType.VELKA;
            return;
        }

        // Must come before Decide, which writes to sabotageCtx without a null check. It also drops
        // the former round's records before pending sabotage is settled.
        EnsureBaselines(state);
        roundDiceCounts = (byte[])pre.playerDice.Clone();
        MaybeFinalizePendingSabotage(state);

        Decide(pre, state, me, result);
        DebugValidateDecision(state, pre, result);
    }

    private void Decide(Pre pre, CurrentGameState state, int me, AIDecision result)
    {
        double tilt = GetTiltSafe(me);
        // Tilt shifts the appetite before the clamp: appetite 1.0 with tilt 0.4 gives 1.14, while
        // 1.2 with tilt 1 gives 1.55 and is cut to 1.35.
        double risk = Clamp(GetPersonalitySafe(me).riskAppetite + 0.35 * tilt, 0.8, 1.35);
        int myDice = MyDice(pre, me);
        bool headsUp = AlivePlayers(state) == 2;

        if (CanUseReversa(state) && ShouldUseReversa(pre, state))
        {
            result.action = AIActionType.REVERSA;
            return;
        }

        var last = LastBid(state);
        if (last is null)
        {
            double r = rng.NextDouble();
            var open = r < (headsUp ? OpeningBluffHU : OpeningBluffMulti) ? ChooseOpeningBidBluff(pre, state) : ChooseOpeningBid(pre, state);
            // Heads-up, an opening never claims more than the bot's own dice count, with a minimum
            // of one. Four fives from a bot with two dice becomes two fives.
            if (headsUp && open.amount > myDice) open = MakeBid(Math.Max(1, Math.Min(myDice, pre.totalDice)), open.die, me);
            SetBid(result, open);
            return;
        }

        CountKnownFast(pre, last.die, out int k, out int u);
        double p = FaceChance(last.die);
        // What the unknown dice must still supply: a bid of five with two known matches needs
        // three more among the u unknown dice. At zero or below, the bid already holds and pAt
        // asks for at least 0. Below zero the known dice exceed the bid, so an exact match is
        // impossible and pExact is 0.
        int need = last.amount - k;
        double pAt = BinomialAtLeast(u, p, Math.Max(0, need));
        double pExact = need < 0 ? 0 : BinomialPMF(u, p, need);

        // Asked before the owner test, so ShouldCalza also sees last bids made by the bot itself.
        if (ShouldCalza(pre, state, last, me, pAt, pExact))
        {
            result.action = AIActionType.CALZA;
            return;
        }

        if ((int)last.owner == me)
        {
            DecideOverOwnBid(pre, state, last, me, pAt, result);
            return;
        }

        // A chance exactly equal to the floor counts as doubtful, because the test below is
        // strict.
        double floor = VelkaFloor(state, last, risk, myDice, headsUp);
        if (pAt > floor) DecideOverBelievableBid(pre, state, last, me, pAt, pExact, headsUp, result);
        else DecideOverDoubtfulBid(pre, state, last, me, pAt, pExact, result);
    }

    /// <summary>The chance of the last bid at or below which it is doubtful.</summary>
    internal double VelkaFloor(CurrentGameState state, PlayerBid last, double risk, int myDice, bool headsUp)
    {
        double floor = risk * LikelyFalseProb;
        // One or two dice can only lower the floor, which makes a bot close to elimination slower
        // to challenge.
        if (myDice == 1) floor = Math.Min(floor, OneDieAvoidVelkaPAtLeast);
        else if (myDice == 2) floor = Math.Min(floor, TwoDiceAvoidVelkaPAtLeast);
        if (headsUp) floor = Math.Min(floor, HeadsUpVelkaFloorMax);
        // Trust is applied after the caps, so distrust can lift the floor above them. From a
        // heads-up floor of 0.24, a trust unit of 1 gives 0.18 and a unit of -1 gives 0.30.
        return Clamp(floor + TrustUnit(state, (int)last.owner) * VelkaFloorTrustSwing, 0.1, 0.5);
    }

    // The round came back to my own bid: raise it if anything holds, else challenge.
    private void DecideOverOwnBid(Pre pre, CurrentGameState state, PlayerBid last, int me, double pAt, AIDecision result)
    {
        if (pAt <= 0)
        {
            result.action = AIActionType.VELKA;
            return;
        }
        var cand = ChooseRaise(pre, state, last) ?? ChooseBluffRaise(pre, state, last);
        // Capped at the dice in play, so when the last bid already claims them all this only
        // repeats its amount, and IsLegalRaise decides whether it may stand.
        var oneMore = MakeBid(Math.Min(pre.totalDice, last.amount + 1), last.die, me);
        if (cand is not null)
        {
            // Falls back step by step: the chosen raise, one more of the same face, the same
            // amount on a higher-ranked face, then a challenge.
            if (IsLegalRaise(pre, state, last, cand)) SetBid(result, cand);
            else if (IsLegalRaise(pre, state, last, oneMore)) SetBid(result, oneMore);
            else if (FirstLegalSameAmountSwitch(pre, state, last, me) is { } sw) SetBid(result, sw);
            else result.action = AIActionType.VELKA;
            return;
        }
        // The raise found here only proves that something above the last bid can still be true;
        // the bid offered is one more of the same face.
        foreach (var raise in GenerateLegalRaises(pre, state, last))
        {
            if (PAt(pre, raise) <= 0) continue;
            SetLegalBidOrVelka(pre, state, last, oneMore, result);
            return;
        }
        result.action = AIActionType.VELKA;
    }

    /// <summary>
    /// Tries TWO to SIX in order and skips faces that do not outrank the last one, so ones are not
    /// offered. Null means that no such switch is legal.
    /// </summary>
    private static PlayerBid? FirstLegalSameAmountSwitch(Pre pre, CurrentGameState state, PlayerBid last, int me)
    {
        for (var f = DieFace.TWO; f <= DieFace.SIX; f++)
        {
            if (FaceRank(f) <= FaceRank(last.die)) continue;
            var bid = MakeBid(last.amount, f, me);
            if (IsLegalRaise(pre, state, last, bid)) return bid;
        }
        return null;
    }

    /// <summary>
    /// Takes the first option that fits: solid raise, reroll, skip, random bluff, strong raise, any
    /// bluff, any raise. The order is the policy, so moving a block changes how the bot plays.
    /// </summary>
    private void DecideOverBelievableBid(Pre pre, CurrentGameState state, PlayerBid last, int me, double pAt, double pExact,
        bool headsUp, AIDecision result)
    {
        if (CanMakeSolidRaise(pre, state, last, me, out var solid, out _))
        {
            SetLegalBidOrVelka(pre, state, last, solid!, result);
            return;
        }
        if (ShouldSabotageReroll(pre, state, last, me, pAt))
        {
            // Keeps the chance before the reroll and the decision counter, so that the effect can
            // be judged later. EnsureBaselines has already made the array for this seat count.
            sabotageCtx![me] = new SabotageRecord
            {
                active = true,
                pBefore = pAt,
                minDrop = ComputeSabotageMinDrop(pre, state, last, me),
                lastBid = last,
                dcAtOrder = state.decisionsCounter,
            };
            result.action = AIActionType.REROLL;
            return;
        }
        if (ShouldGeneralReroll(pre, state, last, me, pAt))
        {
            result.action = AIActionType.REROLL;
            return;
        }
        if (headsUp && CanUseSkip(state, me))
        {
            var c = ChooseRaise(pre, state, last);
            double e = c is null ? 0 : EffectiveRaiseProb(pre, state, c);
            // Skips when the bid is very likely true but no good raise exists: pAt 0.8 with a best
            // raise at 0.45 skips, with one at 0.55 it goes on.
            if (pAt >= StronglyTrueProb && (c is null || e < HeadsUpSkipRaiseMaxProb))
            {
                result.action = AIActionType.SKIP;
                return;
            }
        }
        if (ShouldSkip(pre, state, last, me, pAt))
        {
            result.action = AIActionType.SKIP;
            return;
        }
        // The draw comes first, so it is used up even when no bluff raise is found.
        if (rng.NextDouble() < GetBluffChance(state, pre) && ChooseBluffRaise(pre, state, last) is { } bluff)
        {
            Offer(pre, state, last, bluff, me, pAt, pExact, result);
            return;
        }
        if (pAt >= StronglyTrueProb && ChooseRaise(pre, state, last) is { } strong)
        {
            Offer(pre, state, last, strong, me, pAt, pExact, result);
            return;
        }
        if (ChooseBluffRaise(pre, state, last) is { } bluff2)
        {
            Offer(pre, state, last, bluff2, me, pAt, pExact, result);
            return;
        }
        if (ChooseRaise(pre, state, last) is { } raise)
        {
            Offer(pre, state, last, raise, me, pAt, pExact, result);
            return;
        }
        // Nothing can be raised. A bot on its last die skips if it can while the bid has more than
        // a 0.12 chance; otherwise it challenges even a believable bid.
        result.action = MyDice(pre, me) == 1 && CanUseSkip(state, me) && pAt > OneDieVelkaOnlyBelowPTrue
            ? AIActionType.SKIP
            : AIActionType.VELKA;
    }

    /// <summary>
    /// Saves the last die first: with one die and a skip available, pAt 0.13 skips but 0.12 does
    /// not. Then comes a possible bluff, and a challenge is the default.
    /// </summary>
    private void DecideOverDoubtfulBid(Pre pre, CurrentGameState state, PlayerBid last, int me, double pAt, double pExact, AIDecision result)
    {
        if (MyDice(pre, me) == 1 && CanUseSkip(state, me) && pAt > OneDieVelkaOnlyBelowPTrue)
        {
            result.action = AIActionType.SKIP;
            return;
        }
        if (rng.NextDouble() < GetBluffChance(state, pre) && pAt > BluffRaiseMinPTrueWhenDoubtful
            && ChooseBluffRaise(pre, state, last) is { } bluff)
        {
            Offer(pre, state, last, bluff, me, pAt, pExact, result);
            return;
        }
        result.action = AIActionType.VELKA;
    }

    /// <summary>
    /// Last stop for a chosen raise: a skip or calza may still replace it, and alt is read only
    /// when the check returns true.
    /// </summary>
    private void Offer(Pre pre, CurrentGameState state, PlayerBid last, PlayerBid bid, int me, double pAt, double pExact, AIDecision result)
    {
        if (ShouldPreferSkipOrCalzaOverRaise(pre, state, last, bid, me, pAt, pExact, out var alt, out _))
        {
            result.action = alt;
            return;
        }
        SetLegalBidOrVelka(pre, state, last, bid, result);
    }

    // a bid the table would refuse would stall the bot's turn: challenge instead
    private static void SetLegalBidOrVelka(Pre pre, CurrentGameState state, PlayerBid last, PlayerBid bid, AIDecision result)
    {
        if (IsLegalRaise(pre, state, last, bid)) SetBid(result, bid);
        else result.action = AIActionType.VELKA;
    }

    /// <summary>
    /// Sets action and bid together, keeping the rule DebugValidateDecision checks: a bid is
    /// present exactly when the action is BID.
    /// </summary>
    private static void SetBid(AIDecision result, PlayerBid bid)
    {
        result.action = AIActionType.BID;
        result.bid = bid;
    }

    private void EnsureBaselines(CurrentGameState state)
    {
        int n = state.dice!.Length;
        // Built from what is left at the first call and kept by this method while the seat count
        // stays the same; a new round clears only the sabotage arrays.
        if (initRerolls is null || initRerolls.Length != n) initRerolls = Baselines(state.playerRerollsLeft, n);
        if (initSkips is null || initSkips.Length != n) initSkips = Baselines(state.playerSkipsLeft, n);
        if (sabotageRerollUsedThisRound is null || sabotageRerollUsedThisRound.Length != n) sabotageRerollUsedThisRound = new bool[n];
        if (sabotageRerollCountThisRound is null || sabotageRerollCountThisRound.Length != n) sabotageRerollCountThisRound = new int[n];
        if (sabotageCtx is null || sabotageCtx.Length != n) sabotageCtx = new SabotageRecord[n];
        if (IsNewRound(state))
        {
            Array.Clear(sabotageRerollUsedThisRound);
            Array.Clear(sabotageRerollCountThisRound);
            Array.Clear(sabotageCtx);
        }
    }

    private static int[] Baselines(int[]? left, int n)
    {
        var baseline = new int[n];
        // A missing seat or a zero counts as 1: left [3, 0] with n = 3 gives [3, 1, 1].
        for (int i = 0; i < n; i++) baseline[i] = Math.Max(1, left is not null && i < left.Length ? left[i] : 1);
        return baseline;
    }

    // ---- debug checks ----

    /// <summary>Writes "ASSERT: " and the message to the error log when the condition fails.</summary>
    public static void DBG_ASSERT(bool cond, string msg, CurrentGameState? state)
    {
        if (!cond) CoreLog.Error("ASSERT: " + msg);
    }

    /// <summary>
    /// Calls compiled without DEBUG are dropped together with the evaluation of their arguments, so
    /// no needed side effect may go into them. The same holds for the two checks below.
    /// </summary>
    [Conditional("DEBUG")]
    public static void DebugValidateState(CurrentGameState s, Pre pre)
    {
        if (s.dice is null) return;
        foreach (var hand in s.dice)
            if (hand is not null)
                foreach (var d in hand) DBG_ASSERT(d <= DieFace.HIDDEN, "die face out of range", s);
    }

    [Conditional("DEBUG")]
    public static void DebugValidateMonotoneBids(CurrentGameState s, Pre pre)
    {
        if (s.bids is null) return;
        // Strictly above: a repeated bid is reported too. Lists of zero or one bid pass.
        for (int i = 1; i < s.bids.Count; i++) DBG_ASSERT(s.bids[i] > s.bids[i - 1], "bid not above the one before", s);
    }

    [Conditional("DEBUG")]
    public static void DebugValidateDecision(CurrentGameState s, Pre pre, AIDecision result)
    {
        DBG_ASSERT(result.action != AIActionType.INVALID, "undecided", s);
        DBG_ASSERT((result.action == AIActionType.BID) == (result.bid is not null), "bid and action disagree", s);
    }
}
