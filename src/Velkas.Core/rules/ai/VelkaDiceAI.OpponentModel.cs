/*
 * Keeps what the bot remembers about the players between rounds: a trust value per seat, plus tilt
 * and a short-lived nudge from recent results. OnRoundRevealed does the learning, judging the
 * round's bids against the revealed dice and then updating tilt and fading the nudges. GetTrust,
 * NextPlayerRead and GetBluffChance read that memory when a bid is being decided. Trust arrays are
 * created on demand by EnsureOpp, while tilt and nudges exist once SetBotPersonalities has run;
 * before that they read as zero.
 */
namespace Velkas.Rules;

public sealed partial class VelkaDiceAI
{
    public const double TrustMin = 0.1;
    public const double TrustMax = 0.9;
    public const double TrustNeutral = 0.5;
    public const double TrustGainExact = 0.075;
    public const double TrustGainTrue = 0.04;
    public const double SafeTrueDiminishPerDie = 0.01;
    public const double TrustPenaltyLie = 0.08;
    public const double OvershootPenaltyPerDie = 0.015;
    public const double RiskyTrueBonus = 0.6;
    public const double RiskyFalsePenalty = 0.5;
    public const int ShortStackDice = 2;
    public const double ShortStackAmplifier = 1.35;
    /// <summary>
    /// Applied before the heads-up factor, so a heads-up bid can still move the delta by up to
    /// 0.175.
    /// </summary>
    public const double MaxDeltaPerBid = 0.1;
    public const int TrustWarmup = 8;
    public const double HeadsUpTrustAmplifier = 1.75;
    public const double LikelyFalseProb = 0.25;
    public const double NudgeLimit = 0.25;
    public const double NudgeExact = 0.05;
    public const double NudgeTrue = 0.02;
    public const double NudgeFalse = -0.03;
    public const double NudgeDecay = 0.85;

    private BotPersonality[]? personalities;
    private double[]? tiltLevels;
    private double[]? recentOutcomeNudge;
    private OpponentModel[]? opp;
    // dice per seat at this engine's latest decision of the round: the counts before the verdict
    private byte[]? roundDiceCounts;

    /// <summary>
    /// Also starts tilt and nudges afresh, so calling it in the middle of a game wipes both; trust
    /// is kept.
    /// </summary>
    public void SetBotPersonalities(BotPersonality[] botPersonalities)
    {
        personalities = botPersonalities;
        recentOutcomeNudge = new double[botPersonalities.Length];
        tiltLevels = new double[botPersonalities.Length];
    }

    public BotPersonality GetPersonalitySafe(int idx) =>
        personalities is not null && idx >= 0 && idx < personalities.Length ? personalities[idx] : BotPersonality.Default;

    public void EnsureOpp(CurrentGameState s)
    {
        int n = s.dice?.Length ?? 0;
        // A changed seat count discards the learned trust of the whole table, because the models
        // are tied to seat positions.
        if (opp is not null && opp.Length == n) return;
        opp = NewOpp(n, TrustNeutral);
    }

    private static OpponentModel[] NewOpp(int n, double trust)
    {
        var models = new OpponentModel[n];
        for (int i = 0; i < n; i++) models[i] = new OpponentModel { trust = trust, samples = 0 };
        return models;
    }

    public double GetTrust(CurrentGameState s, int playerIdx)
    {
        // Even this read can rebuild the models, so opp is non-null afterwards.
        EnsureOpp(s);
        return playerIdx >= 0 && playerIdx < opp!.Length ? opp[playerIdx].trust : TrustNeutral;
    }

    /// <summary>
    /// Maps trust to a signed scale around zero: 0.5 gives 0, 0.9 gives 0.8 and 0.1 gives -0.8.
    /// </summary>
    internal double TrustUnit(CurrentGameState s, int playerIdx) => 2 * (GetTrust(s, playerIdx) - TrustNeutral);

    internal OpponentModel? GetOpponentModel(int idx) => opp is not null && idx >= 0 && idx < opp.Length ? opp[idx] : null;

    internal double GetNudge(int idx) => recentOutcomeNudge is not null && idx >= 0 && idx < recentOutcomeNudge.Length ? recentOutcomeNudge[idx] : 0;

    public NextPlayerInfo NextPlayerRead(CurrentGameState s)
    {
        // With nobody else alive, this is the bot's own seat.
        int next = NextAlivePlayer(s, s.currentBotIndex);
        return new NextPlayerInfo
        {
            trust = GetTrust(s, next),
            canSkip = s.processSkip && Entry(s.playerSkipsLeft, next) >= 1,
            canReroll = s.processReroll && Entry(s.playerRerollsLeft, next) >= 1,
        };
    }

    /// <summary>The chance, in 0.01..0.275, that the bot tries a bluff raise this turn.</summary>
    public double GetBluffChance(CurrentGameState state, Pre pre)
    {
        int me = state.currentBotIndex;
        int d = MyDice(pre, me);
        var personality = GetPersonalitySafe(me);
        // With two dice, heads-up, neutral trust, no tilt or nudge, a bluffBias of 0 and a
        // riskAppetite of 1, the sum is 0.16 + 0.06 + 0.03 = 0.25.
        double v = d <= 2 ? 0.16 : 0.07;
        if (AlivePlayers(state) == 2) v += 0.06;
        var next = NextPlayerRead(state);
        v += personality.bluffBias + GetTiltSafe(me) * 0.13 + (next.trust - 0.5) * 0.18;
        int nextSeat = NextAlivePlayer(state, me);
        // A next player who has yet to bid and can both skip and reroll makes a bluff less
        // attractive.
        if (PlayerHasNotBidThisRound(state, nextSeat) && next.canSkip && next.canReroll) v -= 0.06;
        if (d <= 2) v += Clamp(personality.riskAppetite, 0.85, 1.2) * 0.03;
        v += GetNudge(me) * 0.1;
        return Clamp(v, 0.01, 0.275);
    }

    /// <summary>Learns from a finished round with every hand face up.</summary>
    public void OnRoundRevealed(CurrentGameState? finalState)
    {
        // A round without bids teaches nothing: it also leaves tilt, nudges and roundDiceCounts as
        // they were.
        if (finalState?.bids is not { Count: > 0 } bids) return;
        EnsureOpp(finalState);
        var revealed = finalState.revealedDice ?? finalState.dice;
        var pre = Precompute(revealed);
        int seats = opp!.Length;
        // Counted on the revealed hands, so when the host supplies them a seat that has just lost
        // its last die can still count.
        bool headsUp = CountAlive(revealed) == 2;

        foreach (var bid in bids)
        {
            int owner = (int)bid.owner;
            if (owner < 0 || owner >= seats || bid.die > DieFace.SIX) continue;
            int actual = TrueCount(pre, bid.die);
            int a = bid.amount;
            var ownerHand = revealed is not null && owner < revealed.Length ? revealed[owner] : null;
            int h = owner < pre.playerDice.Length ? pre.playerDice[owner] : 0;
            int sup = HandSuccessesForFace(ownerHand, bid.die);
            // Judges the bid by what its owner could know: its own hand is certain and the rest of
            // the table is treated as unseen.
            double pSelf = BidTruthProbGivenSelfHand(pre.totalDice, h, sup, bid.die, a);

            double d = TrustDelta(actual, a, pSelf, h, headsUp);
            ref var model = ref opp[owner];
            // The divisor starts at 8 and grows by one per bid, so early bids weigh more: a first
            // exact bid normally moves trust by 0.075 / 8, about 0.009.
            model.trust = Clamp(model.trust + d / Math.Max(TrustWarmup, model.samples + TrustWarmup), TrustMin, TrustMax);
            model.samples++;

            if (recentOutcomeNudge is not null && owner < recentOutcomeNudge.Length)
            {
                double step = actual == a ? NudgeExact : actual > a ? NudgeTrue : NudgeFalse;
                recentOutcomeNudge[owner] = Clamp(recentOutcomeNudge[owner] + step, -NudgeLimit, NudgeLimit);
            }
        }

        // Must run before roundDiceCounts is cleared, since PreviousDiceCounts may fall back on
        // it.
        UpdateTiltOnRoundResult(finalState, PreviousDiceCounts(finalState, revealed));
        roundDiceCounts = null;

        if (recentOutcomeNudge is not null)
            for (int i = 0; i < recentOutcomeNudge.Length; i++) recentOutcomeNudge[i] *= NudgeDecay;
    }

    /// <summary>The change of a bidder's trust for one bid, before the warm-up division.</summary>
    internal static double TrustDelta(int actual, int amount, double pSelf, int bidderDice, bool headsUp)
    {
        // A true bid earns less the further it stayed below the count: 3 under gives 0.01, and 5
        // under already costs 0.01.
        double d = actual == amount ? TrustGainExact
            : actual > amount ? TrustGainTrue - SafeTrueDiminishPerDie * (actual - amount)
            : -TrustPenaltyLie - OvershootPenaltyPerDie * (amount - actual);
        // For a bid that looked unlikely from its owner's hand: 6 claimed with 4 present gives
        // -0.11, then -0.165, which the cap cuts to -0.1 and heads-up play turns into -0.175.
        if (pSelf < LikelyFalseProb) d *= actual < amount ? 1 + RiskyFalsePenalty : 1 + RiskyTrueBonus;
        if (bidderDice <= ShortStackDice) d *= ShortStackAmplifier;
        d = Clamp(d, -MaxDeltaPerBid, MaxDeltaPerBid);
        if (headsUp) d *= HeadsUpTrustAmplifier;
        return d;
    }

    private static int TrueCount(Pre pre, DieFace face) =>
        face == DieFace.ONE ? pre.knownOnes : pre.knownOnes + pre.knownFace[(int)face];

    private static int CountAlive(DieFace[][]? hands)
    {
        if (hands is null) return 0;
        int n = 0;
        for (int i = 0; i < hands.Length; i++) if (IsAlive(hands, i)) n++;
        return n;
    }

    // The dice each seat held before the verdict: the revealed hands when the host gives them, else the counts
    // of this engine's latest decision in the round, else the hands as given (no seat then counts as losing dice).
    private int[] PreviousDiceCounts(CurrentGameState finalState, DieFace[][]? revealed)
    {
        int n = finalState.dice?.Length ?? 0;
        var counts = new int[n];
        // A seat that has no count in the chosen source stays at 0, which UpdateTiltOnRoundResult
        // does not treat as a loss.
        if (finalState.revealedDice is not null)
        {
            var pre = Precompute(finalState.revealedDice);
            for (int i = 0; i < n && i < pre.playerDice.Length; i++) counts[i] = pre.playerDice[i];
        }
        else if (roundDiceCounts is not null && roundDiceCounts.Length == n)
        {
            for (int i = 0; i < n; i++) counts[i] = roundDiceCounts[i];
        }
        else
        {
            var pre = Precompute(revealed);
            for (int i = 0; i < n && i < pre.playerDice.Length; i++) counts[i] = pre.playerDice[i];
        }
        return counts;
    }

    public void UpdateTiltOnRoundResult(CurrentGameState? finalState, int[]? prevDiceCounts)
    {
        if (tiltLevels is null || finalState?.dice is null || prevDiceCounts is null) return;
        var now = Precompute(finalState.dice);
        for (int i = 0; i < tiltLevels.Length; i++)
        {
            int prev = i < prevDiceCounts.Length ? prevDiceCounts[i] : 0;
            int held = i < now.playerDice.Length ? now.playerDice[i] : 0;
            var personality = GetPersonalitySafe(i);
            double ra = Clamp(personality.riskAppetite, 0.7, 1.3);
            double bb = Clamp(1 + 0.8 * personality.bluffBias, 0.9, 1.15);
            double calm = Clamp(1.25 - (ra - 1), 0.7, 1.2);
            // Tilt stays within 0..1 and ignores how many dice were lost. With riskAppetite 1 and
            // bluffBias 0, a loss adds 0.28 and another round takes off 0.072; a higher
            // riskAppetite heats up faster and can cool more slowly.
            tiltLevels[i] = prev > 0 && held < prev
                ? Math.Min(1, tiltLevels[i] + ra * 0.28 * bb)
                : Math.Max(0, tiltLevels[i] - calm * 0.06);
        }
    }

    public void ResetTiltLevels()
    {
        if (tiltLevels is not null) Array.Clear(tiltLevels);
    }

    public double GetTiltSafe(int idx) => tiltLevels is not null && idx >= 0 && idx < tiltLevels.Length ? tiltLevels[idx] : 0;

    /// <summary>
    /// Without a positive count the models are dropped and rebuilt at neutral on next use. A count
    /// that differs from the table's seats is replaced by EnsureOpp, and initialTrust is lost with
    /// it.
    /// </summary>
    public void ResetTableMemory(int? playerCount = null, double initialTrust = TrustNeutral) =>
        opp = playerCount is > 0 ? NewOpp(playerCount.Value, initialTrust) : null;

    public void ResetPlayerTrust(int playerIndex, double initialTrust = TrustNeutral)
    {
        if (opp is null || playerIndex < 0 || playerIndex >= opp.Length) return;
        opp[playerIndex] = new OpponentModel { trust = initialTrust, samples = 0 };
    }

    public void DecayTrustTowardNeutral(double factor)
    {
        if (opp is null) return;
        // The factor is the share of neutral: 0 changes nothing, 1 resets to 0.5, and 0.25 takes
        // 0.9 to 0.8. The sample count stays, so later bids keep their smaller weight.
        for (int i = 0; i < opp.Length; i++) opp[i].trust = factor * TrustNeutral + (1 - factor) * opp[i].trust;
    }

    public static bool IsHeadsUp(CurrentGameState s) => AlivePlayers(s) == 2;

    /// <summary>
    /// Tests for a difference and not for a larger value, so the wrap from 65535 to 0 still counts
    /// as an advance.
    /// </summary>
    public static bool DecisionCounterAdvanced(ushort then, ushort now) => then != now;
}
