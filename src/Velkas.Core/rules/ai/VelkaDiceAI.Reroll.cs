/*
 * Decides when a bot rerolls its hand or reverses play, and rates how weak the hand is.
 * ShouldGeneralReroll looks for a hand that is poor for the face being bid, while
 * ShouldSabotageReroll compares the last bid's probability before and after the bot's own dice are
 * thrown back. A sabotage is held per seat in sabotageCtx, and MaybeFinalizePendingSabotage judges
 * it once decisionsCounter has moved on, possibly closing sabotage for the round. The reversa
 * methods compare the dice of living neighbours, and IsHandWeak and IsHandVeryWeak share the
 * figures from ReadHandStrength.
 */
namespace Velkas.Rules;

public sealed partial class VelkaDiceAI
{
    public const double RerollDangerBandLow = 0.45;
    public const double RerollDangerBandHigh = 0.7;
    public const double RerollTrustedMomentumThresh = 1.2;
    public const int RerollMinStreak = 2;
    public const int LateGamePlayers = 3;
    public const double ExpectedGainMin = 0.8;
    public const double ExpectedGainMinLastCharge = 1.2;
    public const double SabR_MinTruthBase = 0.5;
    public const double SabR_MinTruthHU_Bonus = -0.03;
    public const double SabR_MinTruthSmallPoolBonus = -0.02;
    public const double SabR_MinTruthPropUpBonus = -0.04;
    public const double SabR_TruthEasePerTilt = -0.05;
    public const double SabR_TruthEasePerRisk = -0.04;
    public const double SabR_ScarcityFloor = 0.22;
    public const double SabR_HighLeverageTruth = 0.7;
    public const int SabR_EndgameAliveMax = 3;
    public const double SabR_MinDropRequired = 0.1;
    public const double SabR_MinDropStrongPropUp = 0.14;
    public const int ReversaDiceGap = 2;
    public const double WeakRatio1 = 1.0, WeakRatio2 = 1.0, WeakRatio3 = 0.67, WeakRatio4 = 0.5, WeakRatio5 = 0.5;
    public const double VeryWeakRatio3 = 0.67, VeryWeakRatio4 = 0.4, VeryWeakRatio5 = 0.4;

    private int[]? initRerolls;
    private int[]? initSkips;
    /// <summary>
    /// Indexed by seat, like the two arrays below. MaybeFinalizePendingSabotage checks only
    /// sabotageCtx for null, so all three must exist together and have matching lengths.
    /// </summary>
    private bool[]? sabotageRerollUsedThisRound;
    private int[]? sabotageRerollCountThisRound;
    private SabotageRecord[]? sabotageCtx;

    /// <summary>
    /// A missing array or a seat past its end reads as an inactive record, so callers need no null
    /// test of their own.
    /// </summary>
    internal SabotageRecord GetSabotageRecord(int idx) => sabotageCtx is not null && idx < sabotageCtx.Length ? sabotageCtx[idx] : default;

    internal bool SabotageUsedThisRound(int idx) => sabotageRerollUsedThisRound is not null && idx < sabotageRerollUsedThisRound.Length && sabotageRerollUsedThisRound[idx];

    internal int SabotageCountThisRound(int idx) => sabotageRerollCountThisRound is not null && idx < sabotageRerollCountThisRound.Length ? sabotageRerollCountThisRound[idx] : 0;

    /// <summary>
    /// A charge alone is not enough: the seat must not have bid yet in this round.
    /// </summary>
    public static bool CanUseReroll(CurrentGameState s, int idx) =>
        s.processReroll && idx >= 0 && s.playerRerollsLeft is not null && idx < s.playerRerollsLeft.Length
        && s.playerRerollsLeft[idx] > 0 && PlayerHasNotBidThisRound(s, idx);

    internal double RerollRatio(CurrentGameState s, int me) => ScarcityRatio(Entry(s.playerRerollsLeft, me), initRerolls, me);

    /// <summary>A reroll because the hand is poor for the face the table is bidding on.</summary>
    public bool ShouldGeneralReroll(Pre pre, CurrentGameState s, PlayerBid last, int myIndex, double pAtLeast)
    {
        if (!CanUseReroll(s, myIndex)) return false;
        double ra = GetPersonalitySafe(myIndex).riskAppetite;
        int n = MyDice(pre, myIndex);
        int alive = AlivePlayers(s);
        // Risk appetite widens the band on both sides: 0.45 to 0.7 at 1.0, about 0.41 to 0.77 at
        // 1.1.
        bool danger = pAtLeast >= RerollDangerBandLow / ra && pAtLeast <= RerollDangerBandHigh * ra;
        bool hot = TrustedFaceMomentum(s, last.die, MomentumWindow) >= RerollTrustedMomentumThresh
            && SameFaceStreak(s, last.die) >= RerollMinStreak;
        // Only a full table with a hand of three or more dice needs danger or a hot face; fewer
        // players or dice go straight on to the gain test.
        if (alive >= 4 && !danger && !hot && n >= 3) return false;

        var face = PickDominantFace(pre, s, last, myIndex);
        int sup = LocalSupportForFace(s.dice![myIndex], face);
        int left = s.playerRerollsLeft is not null && myIndex < s.playerRerollsLeft.Length ? s.playerRerollsLeft[myIndex] : 1;
        // A lone die is rerolled in this range without weighing the gain.
        if (pAtLeast >= 0.35 && pAtLeast <= 0.7 && n == 1 && left > 0) return true;

        // The last charge asks for more gain, while a small table or hand asks for less: with two
        // dice, three players and charges to spare, 0.8 - 0.2 - 0.15 = 0.45.
        double need = left == 1 ? ExpectedGainMinLastCharge : ExpectedGainMin;
        if (alive < 4) need -= 0.2;
        if (n < 3) need -= 0.15;
        // Compares the expected hits of a fresh hand with the support held now.
        if (FaceChance(face) * n - sup < need) return false;
        return sup < 2 || hot || alive < 4;
    }

    /// <summary>The face a reroll is made for.</summary>
    public DieFace PickDominantFace(Pre pre, CurrentGameState s, PlayerBid last, int myIndex)
    {
        // A face that is both repeated and trusted wins at once, even if another has more
        // momentum.
        if (SameFaceStreak(s, last.die) >= RerollMinStreak
            && TrustedFaceMomentum(s, last.die, MomentumWindow) >= RerollTrustedMomentumThresh) return last.die;

        // Starting from the last face with a strict comparison means a tie stays with it.
        var face = last.die;
        double best = TrustedFaceMomentum(s, last.die, MomentumWindow);
        for (var f = DieFace.TWO; f <= DieFace.SIX; f++)
        {
            double v = TrustedFaceMomentum(s, f, MomentumWindow);
            if (v > best)
            {
                best = v;
                face = f;
            }
        }
        // Below this the bids say nothing useful, and the hand decides instead.
        if (best >= 0.01) return face;

        var hand = s.dice![myIndex];
        int s5 = LocalSupportForFace(hand, DieFace.FIVE), s6 = LocalSupportForFace(hand, DieFace.SIX);
        // SIX and FIVE come before lower faces even when those have more support; between the two,
        // a tie goes to SIX.
        if (s5 > 0 || s6 > 0) return s6 >= s5 ? DieFace.SIX : DieFace.FIVE;

        var top = DieFace.TWO;
        for (var f = DieFace.THREE; f <= DieFace.SIX; f++)
            if (LocalSupportForFace(hand, f) > LocalSupportForFace(hand, top)) top = f;
        return top;
    }

    /// <summary>
    /// A hand with two or more hits for the bid must promise a larger fall, 0.14 instead of 0.1.
    /// </summary>
    public double ComputeSabotageMinDrop(Pre pre, CurrentGameState s, PlayerBid last, int myIndex) =>
        HandSuccessesForFace(s.dice![myIndex], last.die) >= 2 ? SabR_MinDropStrongPropUp : SabR_MinDropRequired;

    /// <summary>A reroll that throws away the dice that make the last bid believable.</summary>
    public bool ShouldSabotageReroll(Pre pre, CurrentGameState s, PlayerBid last, int myIndex, double pAtLeast)
    {
        if (!s.processReroll || !CanUseReroll(s, myIndex) || !PlayerHasNotBidThisRound(s, myIndex)
            || !PlayerDiceFullyRevealed(s, myIndex)) return false;
        var record = GetSabotageRecord(myIndex);
        // The same counter value means this decision has already ordered a sabotage, so a second
        // one is refused.
        if (record.active && record.dcAtOrder == s.decisionsCounter) return false;
        if (SabotageUsedThisRound(myIndex)) return false;

        CountKnownFast(pre, last.die, out int k, out int u);
        // The known dice already make the bid true.
        if (k >= last.amount) return false;
        int alive = AlivePlayers(s);
        int mine = HandSuccessesForFace(s.dice![myIndex], last.die);
        double minTruth = alive < 3 ? SabR_MinTruthBase + SabR_MinTruthHU_Bonus : SabR_MinTruthBase;
        if (u < 9) minTruth += SabR_MinTruthSmallPoolBonus;
        // With unknown dice below 9 and two own hits the base of 0.5 falls to 0.44; a full tilt
        // takes off another 0.05 below.
        if (mine >= 2) minTruth += SabR_MinTruthPropUpBonus;
        double t = Clamp(GetTiltSafe(myIndex), 0, 1);
        // Appetite is reduced to its distance from neutral, between -0.15 and 0.2.
        double rd = Clamp(Clamp(GetPersonalitySafe(myIndex).riskAppetite, 0.85, 1.2) - 1, -0.15, 0.2);

        // The scarcity and truth tests apply only to a bid below 0.7 with more than three players
        // alive; otherwise only the drop in probability decides.
        if (pAtLeast < SabR_HighLeverageTruth && alive > SabR_EndgameAliveMax)
        {
            if (RerollRatio(s, myIndex) < SabR_ScarcityFloor) return false;
            if (pAtLeast < minTruth + SabR_TruthEasePerTilt * t + SabR_TruthEasePerRisk * rd) return false;
        }

        // The bot's dice join the unknown pool and its hits leave the known ones. For a bid of 5
        // with k 3, mine 2, u 10 and four own dice, 2 hits out of 10 become 4 out of 14.
        double pAfter = BinomialAtLeast(u + MyDice(pre, myIndex), FaceChance(last.die), Math.Max(0, last.amount - Math.Max(0, k - mine)));
        return pAtLeast - pAfter >= ComputeSabotageMinDrop(pre, s, last, myIndex);
    }

    /// <summary>At my next decision after a sabotage reroll, judges whether it paid off.</summary>
    public void MaybeFinalizePendingSabotage(CurrentGameState state)
    {
        int me = state.currentBotIndex;
        if (sabotageCtx is null || me >= sabotageCtx.Length) return;
        var record = sabotageCtx[me];
        // While the counter is unchanged the decision that ordered the reroll is still running, so
        // there is nothing to judge yet.
        if (!record.active || record.dcAtOrder == state.decisionsCounter) return;
        // With no bid on the table, the bid stored with the record is judged instead.
        var bid = LastBid(state) ?? record.lastBid;
        if (bid is not null)
        {
            var pre = Precompute(state);
            double pNow = PAt(pre, bid);
            // Success is either a solid raise now or a large enough fall: 0.6 to 0.45 passes a
            // minDrop of 0.1. The raise test runs first and draws from rng.
            bool success = CanMakeSolidRaise(pre, state, bid, me, out _, out _) || record.pBefore - pNow >= record.minDrop;
            sabotageRerollCountThisRound![me]++;
            // One failure leaves room for another try; a success or a second judged attempt closes
            // sabotage for the round.
            if (success || sabotageRerollCountThisRound[me] > 1) sabotageRerollUsedThisRound![me] = true;
        }
        // Written to the array element because record is only a copy. It is cleared even when no
        // bid was found, so a record is never judged twice.
        sabotageCtx[me].active = false;
    }

    public static bool CanUseReversa(CurrentGameState state) => state.processReversa && IsNewRound(state);

    /// <summary>At the start of a round: reverse so that the stronger neighbour does not play next.</summary>
    public bool ShouldUseReversa(Pre pre, CurrentGameState state)
    {
        int n = pre.playerDice.Length, me = state.currentBotIndex;
        if (n < 3) return false;
        int fwd = DirStep(state.turnDirectionClockwise);
        int nf = NeighborAlive(pre, state, me, fwd), nb = NeighborAlive(pre, state, me, -fwd);
        // The search came back to the bot itself, so there is no living neighbour to compare.
        if (nf == me || nb == me) return false;
        int df = pre.playerDice[nf], db = pre.playerDice[nb];
        // A gap of two dice settles it: 5 ahead and 3 behind reverses, 3 ahead and 5 behind does
        // not.
        if (df >= db + ReversaDiceGap) return true;
        if (db >= df + ReversaDiceGap) return false;
        int nnf = NeighborAlive(pre, state, nf, fwd), nnb = NeighborAlive(pre, state, nb, -fwd);
        // Equal neighbours are separated by the seats beyond them. With only two players alive
        // those seats are the bot itself, so the last line compares equal counts and gives false.
        if (nnf != me && nnb != me && df == db) return pre.playerDice[nnb] < pre.playerDice[nnf];
        return db < df;
    }

    public static int NeighborAlive(Pre pre, CurrentGameState s, int from, int step)
    {
        int n = pre.playerDice.Length;
        // Adding n after the remainder keeps a backward step in range: from seat 0 of 5, step -1
        // gives 4.
        return NextAlive(pre, s, ((from + step) % n + n) % n, step);
    }

    public static int NextAlive(Pre pre, CurrentGameState s, int start, int step)
    {
        int n = pre.playerDice.Length;
        // The start seat is tested too, and after one full circle without a seat holding dice the
        // start is returned.
        for (int i = 0, idx = start; i < n; i++, idx = ((idx + step) % n + n) % n)
            if (pre.playerDice[idx] > 0) return idx;
        return start;
    }

    public static int DirStep(bool clockwise) => clockwise ? 1 : -1;

    public DieFace BestTrustedMomentumFace(CurrentGameState s)
    {
        var face = DieFace.TWO;
        double best = TrustedFaceMomentum(s, face, MomentumWindow);
        for (var f = DieFace.THREE; f <= DieFace.SIX; f++)
        {
            double v = TrustedFaceMomentum(s, f, MomentumWindow);
            // Strict, so ties go to the lower face, and with no momentum anywhere the answer is
            // TWO.
            if (v > best)
            {
                best = v;
                face = f;
            }
        }
        return face;
    }

    public bool IsHandWeak(Pre pre, CurrentGameState s)
    {
        ReadHandStrength(pre, s, out int n, out int ones, out _, out double ratio, out bool palificoMiss);
        double need = n is 4 or 5 ? WeakRatio4 : n == 3 ? WeakRatio3 : WeakRatio1;
        // Two ones rescue a large hand that the ratio would fail: five dice with a best of 2 give
        // 0.4, under the 0.5 needed.
        if (n >= 4 && ones >= 2 && !palificoMiss && ratio >= 0.4) return false;
        if (ratio < need || palificoMiss) return true;
        // A small hand that passed the ratio is still weak when it has nothing for the face the
        // table trusts most.
        return n <= 3 && LocalSupportForFace(s.dice![s.currentBotIndex], BestTrustedMomentumFace(s)) == 0;
    }

    public bool IsHandVeryWeak(Pre pre, CurrentGameState s)
    {
        ReadHandStrength(pre, s, out int n, out int ones, out int best, out double ratio, out bool palificoMiss);
        double need = n is 4 or 5 ? VeryWeakRatio4 : n == 3 ? VeryWeakRatio3 : 1;
        // Five dice with a best of 2 just pass at 0.4, while a best of 1 gives 0.2 and is very
        // weak. The tests for three or fewer dice apply only without ones.
        return palificoMiss || (n == 3 && ones == 0 && best < 2) || (n < 3 && ones == 0 && best < n) || ratio < need;
    }

    private static void ReadHandStrength(Pre pre, CurrentGameState s, out int n, out int ones, out int best, out double ratio, out bool palificoMiss)
    {
        int me = s.currentBotIndex;
        var hand = s.dice![me];
        n = MyDice(pre, me);
        best = 0;
        for (var f = DieFace.TWO; f <= DieFace.SIX; f++) best = Math.Max(best, LocalSupportForFace(hand, f));
        // An empty hand gets 0, which avoids a division by zero and makes both callers rate it
        // weak.
        ratio = n == 0 ? 0 : (double)best / n;
        ones = LocalSupportForFace(hand, DieFace.ONE);
        // True when a hand of two or more dice has no support for the locked face; a lock on ONE
        // does not count.
        palificoMiss = PalificoActiveThisRound(s, pre) && n >= 2 && s.palificoFace >= DieFace.TWO && s.palificoFace <= DieFace.SIX
            && LocalSupportForFace(hand, s.palificoFace) == 0;
    }
}
