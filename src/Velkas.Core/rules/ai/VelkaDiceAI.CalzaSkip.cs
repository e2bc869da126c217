/*
 * Judges when a seat should pass its turn with a skip or call the last bid exact instead of
 * raising or challenging. The methods weigh pAtLeast and pExact, the caller's chances that the bid
 * holds or is met exactly, against limits shifted by dice count, trust, tilt and risk appetite.
 * ShouldCalza and ShouldSkip answer on their own, while ShouldPreferSkipOrCalzaOverRaise starts
 * from a raise already picked and hands weak ones to PickSkipElseCalza, which tries the skip
 * first. They only return a decision and spend no skip themselves, so the caller has to carry it
 * out.
 */
namespace Velkas.Rules;

public sealed partial class VelkaDiceAI
{
    /// <summary>
    /// Lower and upper bound of the chance to gamble on an exact call against a trusted bidder; the
    /// next four values say when the gamble is open.
    /// </summary>
    public const double CalzaTrustGambleBase = 0.04;
    public const double CalzaTrustGambleMax = 0.1;
    public const double CalzaGambleBandLo = 0.08;
    public const double CalzaGambleBandHi = 0.25;
    public const double CalzaGambleMinExact = 0.16;
    public const double CalzaGambleMinTrust = 0.72;
    /// <summary>
    /// Divided by the seat's risk appetite before use: an appetite of 1.1 lowers the bar to 0.3.
    /// </summary>
    public const double CalzaMinProb = 0.33;
    public const double CalzaNotLikelyTrue = 0.45;
    public const double LowTrustForCalza = 0.4;
    public const double CalzaTrustMaxAdj = 0.06;
    public const double CalzaConsensusAdj = 0.04;
    public const double CalzaShortBidderAdj = 0.03;
    /// <summary>
    /// Range of pAtLeast in which an exact call needs no extra margin; outside it pExact must beat
    /// its floor by CalzaBandBypassExactBoost.
    /// </summary>
    public const double CalzaBandLow = 0.2;
    public const double CalzaBandHigh = 0.75;
    public const double CalzaBandTrustExpand = 0.05;
    public const double CalzaBandBypassExactBoost = 0.06;
    public const double CalzaEVBias = 0.06;
    public const double CalzaEVBiasHU = 0.11;
    public const double CalzaPreferRaiseProbHU_Tougher = 0.65;
    public const double CalzaPreferRaiseProbMulti_Tougher = 0.58;
    public const double CalzaPreferRaiseDeltaVsExactHU = 0.18;
    public const double CalzaPreferRaiseDeltaVsExactMulti = 0.12;
    public const double CalzaPreferRaiseEVLead = 0.08;
    public const double CalzaRescueExactMinCanGain = 0.2;
    public const double CalzaRescueEdgeSlack = 0.03;
    public const double RaiseCautionBandLow = 0.35;
    public const double RaiseCautionBandHigh = 0.7;
    public const double GeneralRaiseCautionMinProb = 0.48;
    public const double FromOnesCautionMinProb = 0.52;
    public const double CautionRiskToughenPerTilt = 0.2;
    public const double CautionRiskToughenPerRisk = 0.12;
    public const double CautionSkipScarcityMin = 0.25;
    public const double HeadsUpCalzaExactWhenWeMatch = 0.8;
    public const double SkipScarcityMin = 0.34;
    public const int NextSabotageMinPropUp = 2;
    public const double ShortStackBandLow = 0.35;
    public const double ShortStackBandHigh = 0.75;
    public const double ShortStackSkipScarcityMin = 0.15;
    /// <summary>
    /// Used two ways for a seat with one die, as the next value is for two: ShouldCalza caps its
    /// limit for a doubtful bid with it, and ShouldSkip takes a bid above it as believable.
    /// </summary>
    public const double OneDieAvoidVelkaPAtLeast = 0.28;
    public const double TwoDiceAvoidVelkaPAtLeast = 0.45;
    public const double ShortStackPreferRaiseProb = 0.58;

    public static bool CanUseSkip(CurrentGameState s, int idx)
    {
        if (!s.processSkip || idx < 0 || s.playerSkipsLeft is null || idx >= s.playerSkipsLeft.Length) return false;
        if (s.playerSkipsLeft[idx] <= 0) return false;
        var last = LastBid(s);
        // There must be a bid to pass on and it must be another seat's, so the opening seat cannot
        // skip.
        return last is not null && (int)last.owner != idx;
    }

    /// <summary>Skips left against the starting allowance.</summary>
    internal double SkipRatio(CurrentGameState s, int me) => ScarcityRatio(Entry(s.playerSkipsLeft, me), initSkips, me);

    internal static double ScarcityRatio(int left, int[]? baselines, int me)
    {
        // One skip left of three gives 0.33. Without a baseline of at least 1 the skips left serve
        // as their own, so the ratio is 1 with any left and 0 with none.
        int init = baselines is not null && me >= 0 && me < baselines.Length && baselines[me] >= 1 ? baselines[me] : Math.Max(1, left);
        return (double)left / Math.Max(1, init);
    }

    /// <summary>Whether to call <paramref name="last"/> exact.</summary>
    public bool ShouldCalza(Pre pre, CurrentGameState state, PlayerBid last, int myIndex, double pAtLeast, double pExact)
    {
        // a seat never calls its own bid
        if (!state.processCalza || (int)last.owner == myIndex) return false;
        CountKnownFast(pre, last.die, out int k, out int u);
        // More known dice of the face than the bid names rule out an exact count.
        if (k > last.amount) return false;

        int owner = (int)last.owner;
        double trust = GetTrust(state, owner);
        // Signed distance from neutral trust: positive values lower the floor and widen the band
        // below, negative ones raise the floor.
        double tu = 2 * (trust - TrustNeutral);
        double ra = GetPersonalitySafe(myIndex).riskAppetite;
        double ws = WeightedFaceStreak(state, pre, last.die);
        int d = MyDice(pre, myIndex);
        bool headsUp = AlivePlayers(state) == 2;

        // The gamble needs trust of at least 0.72, so g is at least 0.15 * 0.22 + 0.04 = 0.073
        // when it counts, and at most 0.1.
        double g = Clamp(0.15 * Math.Max(0, trust - 0.5) + CalzaTrustGambleBase + 0.02 * Math.Min(3, Math.Max(0, ws)),
            CalzaTrustGambleBase, CalzaTrustGambleMax);
        // The draw stands last, so a random number is used up only when every other condition
        // holds.
        if (pAtLeast >= CalzaGambleBandLo && pAtLeast <= CalzaGambleBandHi && pExact >= CalzaGambleMinExact
            && trust >= CalzaGambleMinTrust && d <= 4 && rng.NextDouble() < g) return true;

        if (pExact < CalzaMinProb / ra) return false;
        if (pAtLeast <= CalzaNotLikelyTrue && trust < LowTrustForCalza) return false;

        // Two players left and the known dice already meet the bid: it is exact if no unknown die
        // counts. At a chance of 1/3 per die, two unknown dice give 0.44 and pass the neutral bar
        // of 0.38, while three give 0.30 and fail.
        if (headsUp && k == last.amount)
        {
            double noneCounts = Math.Pow(1 - FaceChance(last.die), u);
            double b = last.die == DieFace.ONE ? 0.52 : 0.38;
            if (noneCounts >= Clamp(b - 0.05 * Math.Max(0, tu) + 0.04 * Math.Max(0, -tu), 0.3, 0.7)) return true;
        }

        // Builds the lowest pExact accepted, easing it for short hands, trusted or short bidders
        // and support in hand. Since pExact has already passed CalzaMinProb / ra, this floor
        // matters mainly for a high risk appetite or low trust.
        double fl = d <= 2 ? 0.22 : d == 3 ? 0.24 : d == 4 ? 0.26 : 0.28;
        fl -= CalzaTrustMaxAdj * tu;
        if (ws > 0) fl -= CalzaConsensusAdj * Math.Min(1, ws / 3);
        int bidderDice = owner >= 0 && owner < pre.playerDice.Length ? pre.playerDice[owner] : 0;
        if (bidderDice <= 2) fl -= CalzaShortBidderAdj * (3 - bidderDice);
        int support = LocalSupportForFace(state.dice![myIndex], last.die);
        if (support >= 2) fl -= 0.01 * Math.Min(support - 1, 3);
        if (pre.unknownDice <= 6) fl -= 0.02;
        if (headsUp) fl -= 0.06;
        if (d == 2) fl -= 0.02;
        else if (d == 1) fl -= 0.04;
        fl = Clamp(fl, 0.05, 0.95);

        // At neutral trust the band is 0.2 to 0.75, heads-up 0.12 to 0.93, and heads-up with two
        // dice or fewer 0.1 to 0.95, where the limits stop it.
        double lo = CalzaBandLow - CalzaBandTrustExpand * Math.Max(0, tu);
        double hi = CalzaBandHigh + CalzaBandTrustExpand * Math.Max(0, tu);
        if (headsUp)
        {
            lo = Math.Max(0.1, lo - 0.08);
            hi = Math.Min(0.95, hi + 0.18);
        }
        if (d <= 2)
        {
            lo = Math.Max(0.1, lo - 0.03);
            hi = Math.Min(0.95, hi + 0.05);
        }
        bool inBand = pAtLeast >= lo && pAtLeast <= hi;

        double bias = (headsUp ? CalzaEVBiasHU : CalzaEVBias) + (d <= 2 ? 0.05 : 0);
        double ev = 2 * pExact - 1;

        // A strong raise goes before a middling exact call. With more than two players, a pExact
        // of 0.4 gives way to a raise of 0.58 and a pExact of 0.5 to one of 0.62.
        if (pExact < (headsUp ? 0.58 : 0.62) && ChooseRaise(pre, state, last) is { } c)
        {
            double e = EffectiveRaiseProb(pre, state, c);
            if (e >= (headsUp ? CalzaPreferRaiseProbHU_Tougher : CalzaPreferRaiseProbMulti_Tougher)
                && e >= pExact + (headsUp ? CalzaPreferRaiseDeltaVsExactHU : CalzaPreferRaiseDeltaVsExactMulti)
                && 2 * e - 1 >= ev + CalzaPreferRaiseEVLead) return false;
        }

        // The last test weighs both chances together. With a bias of 0.06 and pExact 0.35, ev is
        // -0.3: a pAtLeast of 0.3 passes against -0.36, while 0.2 fails against -0.26.
        if (pExact >= fl && (pExact >= fl + CalzaBandBypassExactBoost || inBand) && ev >= -pAtLeast - bias) return true;

        // an exact call instead of a challenge that is hardly better
        double f = LikelyFalseProb * ra;
        // Short hands and heads-up play cap how likely the bid may be here: one die among several
        // players allows pAtLeast up to 0.28 + 0.03 = 0.31, heads-up up to 0.24 + 0.06 = 0.3.
        if (d == 1) f = Math.Min(f, OneDieAvoidVelkaPAtLeast);
        else if (d == 2) f = Math.Min(f, TwoDiceAvoidVelkaPAtLeast);
        double slack = CalzaRescueEdgeSlack;
        if (headsUp)
        {
            f = Math.Min(f, 0.24);
            slack = 0.06;
        }
        return pExact >= CalzaRescueExactMinCanGain && pAtLeast <= f + slack;
    }

    /// <summary>Whether a skip or an exact call beats raising with <paramref name="cand"/>.</summary>
    public bool ShouldPreferSkipOrCalzaOverRaise(Pre pre, CurrentGameState s, PlayerBid last, PlayerBid? cand, int myIndex,
        double pAtLeast, double pExact, out AIActionType altAction, out PlayerBid? altBid)
    {
        // altBid stays null on every path, as neither a skip nor an exact call carries a bid.
        altAction = AIActionType.INVALID;
        altBid = null;
        if (cand is null) return false;
        var personality = GetPersonalitySafe(myIndex);
        // Scales the chance a raise must reach: tilt 0.5 and appetite 1.2 give 1 + 0.1 + 0.024 =
        // 1.124, which lifts 0.48 to about 0.54.
        double tough = 1 + CautionRiskToughenPerTilt * GetTiltSafe(myIndex)
            + CautionRiskToughenPerRisk * (Clamp(personality.riskAppetite, 0.85, 1.2) - 1);
        double e = EffectiveRaiseProb(pre, s, cand);
        bool leavesOnesCheaply = last.die == DieFace.ONE && cand.die != DieFace.ONE
            && cand.amount <= Math.Min(pre.totalDice, 2 * last.amount);
        // A raise from ONE to another face at no more than double the amount has its own bar and
        // is judged whatever pAtLeast is.
        if (leavesOnesCheaply)
        {
            if (e < FromOnesCautionMinProb * tough) return PickSkipElseCalza(pre, s, last, myIndex, pAtLeast, pExact, out altAction);
            return false;
        }
        if (pAtLeast >= RaiseCautionBandLow && pAtLeast <= RaiseCautionBandHigh && e < GeneralRaiseCautionMinProb * tough)
            return PickSkipElseCalza(pre, s, last, myIndex, pAtLeast, pExact, out altAction);
        return false;
    }

    public bool PickSkipElseCalza(Pre pre, CurrentGameState s, PlayerBid last, int myIndex, double pAtLeast, double pExact,
        out AIActionType altAction)
    {
        // This asks only whether a skip is usable and a quarter of the allowance is left; the
        // finer tests of ShouldSkip do not apply. One skip of four passes, one of five does not.
        if (CanUseSkip(s, myIndex) && s.playerSkipsLeft is not null && SkipRatio(s, myIndex) >= CautionSkipScarcityMin)
        {
            altAction = AIActionType.SKIP;
            return true;
        }
        if (ShouldCalza(pre, s, last, myIndex, pAtLeast, pExact))
        {
            altAction = AIActionType.CALZA;
            return true;
        }
        altAction = AIActionType.INVALID;
        return false;
    }

    /// <summary>Whether to pass this turn with a skip.</summary>
    public bool ShouldSkip(Pre pre, CurrentGameState s, PlayerBid last, int myIndex, double pAtLeast)
    {
        if (!CanUseSkip(s, myIndex)) return false;
        double tilt = GetTiltSafe(myIndex);
        double ra = Clamp(GetPersonalitySafe(myIndex).riskAppetite, 0.85, 1.2);
        double cautious = Math.Max(0, 1 - ra);
        CountKnownFast(pre, last.die, out int k, out int u);
        double p = FaceChance(last.die);
        bool headsUp = AlivePlayers(s) == 2;
        int d = MyDice(pre, myIndex);
        double ratio = SkipRatio(s, myIndex);

        if (headsUp && k == last.amount && BinomialPMF(u, p, 0) >= HeadsUpCalzaExactWhenWeMatch) return false;
        // Once the known dice reach the amount the bid holds without the unknown ones, and a skip
        // is refused.
        if ((int)last.owner == myIndex || k >= last.amount) return false;

        double tol = 1 + 0.25 * (ra - 1) + 0.35 * tilt;
        // Only a bid in doubt is worth a skip. At appetite 1 and no tilt pAtLeast must lie between
        // 0.25 and 0.7; tilt raises the upper limit.
        if (pAtLeast >= 0.7 * tol || pAtLeast <= 0.25 / (1 - 0.3 * cautious)) return false;

        if (headsUp)
        {
            if (pAtLeast < 0.7 * Clamp(tol, 0.9, 1.25)) return false;
            // A raise good enough is preferred to the skip, and a higher tol lowers what counts as
            // good enough.
            if (ChooseRaise(pre, s, last) is { } hc && EffectiveRaiseProb(pre, s, hc) >= 0.5 / Clamp(tol, 1.0, 1.3)) return false;
            return ratio >= ShortStackSkipScarcityMin * Clamp(1 + 0.5 * tilt, 1.0, 1.3);
        }
        if (AlivePlayers(s) < 3) return false;

        // In a palifico round skips are held back: two left of three, 0.667, already falls short
        // of 0.67.
        if (PalificoActiveThisRound(s, pre) && ratio < 0.67 * Clamp(tol, 1.0, 1.25)) return false;

        // May be null when there is no raise to make, so each use below tests it first.
        var c = ChooseRaise(pre, s, last);
        int next = NextAlivePlayer(s, myIndex);
        // Skips when the next seat, still holding a skip and a reroll, visibly has two or more
        // dice for the face this seat would raise to. PlayerDiceFullyRevealed must stay ahead of
        // the read of that hand, so that hidden dice are never looked at.
        if (next != myIndex && s.processSkip && Entry(s.playerSkipsLeft, next) >= 1
            && s.processReroll && Entry(s.playerRerollsLeft, next) >= 1
            && PlayerHasNotBidThisRound(s, next) && PlayerDiceFullyRevealed(s, next) && c is not null
            && HandSuccessesForFace(s.dice![next], c.die) >= NextSabotageMinPropUp
            && ratio >= SkipScarcityMin * Clamp(tol, 0.9, 1.25)) return true;

        var myHand = s.dice![myIndex];
        // Second reason to skip: the raise would be a high one that switches to a face with little
        // momentum and no better support in hand, while the last face is running hot.
        if (c is not null && c.amount > pre.totalDice / HighAmountOffsetNDiv && c.die != DieFace.ONE && c.die != last.die)
        {
            double e = EffectiveRaiseProb(pre, s, c);
            if (e < 0.3 * Clamp(tol, 1.0, 1.25)
                && LocalSupportForFace(myHand, c.die) <= LocalSupportForFace(myHand, last.die)
                && TrustedFaceMomentum(s, c.die, MomentumWindow) < ColdSwitchMinTrustedMomentum
                && TrustedFaceMomentum(s, last.die, MomentumWindow) >= HotLastFaceTrustedMomentum
                && ratio >= SkipScarcityMin * Clamp(tol, 0.95, 1.2)) return true;
        }

        // o narrows the band from both ends and t widens it. With three dice or more, tilt 0.5 and
        // appetite 1 give 0.37 to 0.53; once o passes 0.17 with t at 0 the band is empty.
        double o = Clamp(0.18 * tilt + 0.12 * (ra - 1), 0, 0.25);
        double t = Clamp(0.1 * cautious, 0, 0.15);
        double lo = Math.Max(0.05, (d <= 2 ? ShortStackBandLow : 0.28) + o - t);
        double hi = Math.Min(0.95, (d <= 2 ? ShortStackBandHigh : 0.62) - o + t);
        if (pAtLeast < lo || pAtLeast > hi) return false;

        int mySupport = LocalSupportForFace(myHand, last.die);
        // Support for the bid in hand speaks against a skip: one die is enough in a longer hand,
        // two are needed in a hand of one or two dice.
        if (d <= 2 ? mySupport >= 2 : mySupport > 0) return false;

        if (d <= 2)
        {
            // A seat on its last die may spend a skip however few are left. Failing this block is
            // no refusal, as the general ratio test below still decides.
            bool enoughSkips = ratio >= Math.Max(ShortStackSkipScarcityMin, 0.15 * (1 + 0.6 * tilt)) || d == 1;
            bool believable = pAtLeast > (d == 1 ? OneDieAvoidVelkaPAtLeast : TwoDiceAvoidVelkaPAtLeast);
            bool goodRaise = c is not null && EffectiveRaiseProb(pre, s, c)
                >= ShortStackPreferRaiseProb * Clamp(1 + 0.15 * tilt + 0.1 * (ra - 1), 1.0, 1.25);
            if (enoughSkips && believable && !goodRaise) return true;
        }
        // At a factor of 1 one skip left of three, 0.333, is not enough, while one of two is.
        return ratio >= SkipScarcityMin * Clamp(1 + 0.25 * tilt + 0.1 * (ra - 1), 1.0, 1.35);
    }
}
