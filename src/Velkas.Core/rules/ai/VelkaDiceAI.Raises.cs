/*
 * Builds and picks the raises a bot can make over the last bid. GenerateLegalRaises yields a
 * small, ordered set of candidates. ChooseRaise filters them by z-score and face momentum, scores
 * the rest by effective probability less a penalty for what they reveal, and then applies minimum
 * scores scaled by the bot's risk appetite. ChooseBluffRaise walks the same candidates but keeps
 * only faces the hand has no support for. Both check their pick with IsLegalRaise, which holds the
 * raising rules. ChooseRaise also draws from the shared rng, so calling it, even through
 * CanMakeSolidRaise, changes later random results.
 */
namespace Velkas.Rules;

public sealed partial class VelkaDiceAI
{
    /// <summary>
    /// Matches the longest list GenerateLegalRaises can yield: after a bid on ones, 3 higher
    /// amounts plus 5 faces times 3 amounts make 18.
    /// </summary>
    public const int MaxCandidatesPerStep = 18;
    public const double RaiseMaxZSameAmountFace = 0.55;
    public const double RaiseMaxZAmountUp = 0.65;
    public const int RaiseMinLocalSupportForStretch = 3;
    public const double TrustZSlack = 0.12;
    public const double ColdSwitchMinTrustedMomentum = 0.35;
    public const double HotLastFaceTrustedMomentum = 0.8;
    public const double ColdSwitchExtraMinProb = 0.32;
    public const int HighAmountOffsetNDiv = 3;
    public const double RevealPenaltyPerExtra = 0.012;
    public const double RaiseMinProb = 0.3;
    public const double FromOnesToNonOnesMinProb = 0.33;
    public const double SwitchToOnesMinProb = 0.33;
    public const int SwitchToOnesMinOwnOnes = 1;
    public const double SwitchToOnesNearBestMargin = 0.03;
    public const double TrustRaiseFloorSwing = 0.06;
    public const int MomentumWindow = 5;
    public const double SolidRaiseMinProb = 0.52;
    public const double SecondChoiceMargin = 0.04;
    public const double ProbeChance = 0.12;
    public const double ProbeMinProb = 0.18;
    public const double BluffRaiseMinProb = 0.4;

    /// <summary>Rank for ties and same-amount face changes: TWO..SIX 2..6, ONE above them all.</summary>
    public static int FaceRank(DieFace f) => f switch
    {
        DieFace.TWO => 2,
        DieFace.THREE => 3,
        DieFace.FOUR => 4,
        DieFace.FIVE => 5,
        DieFace.SIX => 6,
        DieFace.ONE => 7,
        _ => 99,
    };

    /// <summary>
    /// The lock needs a bid on the table, so the opening bid of a palifico round is not bound by
    /// it.
    /// </summary>
    public static bool PalificoActiveThisRound(CurrentGameState s, Pre pre) =>
        s.processPalifico && s.palificoFace >= DieFace.ONE && s.palificoFace <= DieFace.SIX && s.bids is { Count: > 0 };

    /// <summary>
    /// The clamp comes before the cast because a plain byte cast would wrap: 256 would become 0,
    /// whereas here it stays 255.
    /// </summary>
    public static PlayerBid MakeBid(int amount, DieFace face, int ownerIndex) =>
        new((byte)Clamp(amount, 1, byte.MaxValue), face, (BTPlayers)ownerIndex);

    /// <summary>
    /// The order of the tests matters: range first, then the opening bid, then the palifico lock,
    /// which overrides the normal rules for changing face. A null candidate is illegal; a null last
    /// bid allows any face and amount within range.
    /// </summary>
    public static bool IsLegalRaise(Pre pre, CurrentGameState s, PlayerBid? last, PlayerBid? cand)
    {
        if (cand is null || cand.amount == 0 || cand.amount > pre.totalDice) return false;
        if (cand.die < DieFace.ONE || cand.die > DieFace.SIX) return false;
        if (last is null) return true;
        if (PalificoActiveThisRound(s, pre)) return cand.die == s.palificoFace && cand.amount > last.amount;
        if (cand.die == last.die) return cand.amount > last.amount;
        // Integer division sets the price of moving to ones: over 5 or 4 fours, 5 / 2 and 4 / 2
        // both give 2, so at least 3 ones are needed.
        if (cand.die == DieFace.ONE) return cand.amount > last.amount / 2;
        // Leaving ones costs double: 3 ones are beaten by 6 of another face, not by 5.
        if (last.die == DieFace.ONE) return cand.amount >= 2 * last.amount;
        return cand.amount > last.amount || (cand.amount == last.amount && FaceRank(cand.die) > FaceRank(last.die));
    }

    /// <summary>The raises worth considering after <paramref name="last"/>, in their fixed order; not all are legal.</summary>
    public IEnumerable<PlayerBid> GenerateLegalRaises(Pre pre, CurrentGameState state, PlayerBid last)
    {
        int me = state.currentBotIndex, total = pre.totalDice;
        if (PalificoActiveThisRound(state, pre))
        {
            if (last.die != state.palificoFace) yield break;
            // Three steps up at most, and never above the dice in play, so with 10 dice a last bid
            // of 9 yields only 10.
            for (int a = last.amount + 1; a <= Math.Min(last.amount + 3, total); a++) yield return MakeBid(a, state.palificoFace, me);
            yield break;
        }

        for (int a = last.amount + 1; a <= Math.Min(last.amount + 3, total); a++) yield return MakeBid(a, last.die, me);

        // Nothing comes out of this loop after a bid on ones, since ONE ranks 7, above all other
        // faces.
        if (total >= last.amount)
            for (var f = DieFace.TWO; f <= DieFace.SIX; f++)
                if (FaceRank(f) > FaceRank(last.die)) yield return MakeBid(last.amount, f, me);

        if (last.die != DieFace.ONE)
        {
            // The lowest number of ones IsLegalRaise accepts: after 7 fives h is 4, giving 4, 5
            // and 6 ones.
            int h = last.amount / 2 + 1;
            for (int a = h; a <= Math.Min(h + 2, total); a++) yield return MakeBid(a, DieFace.ONE, me);
        }
        else
        {
            // Capped at the total, so the amount can fall short of double: 4 ones among 7 dice
            // give 7, which IsLegalRaise later rejects because 8 are needed.
            int m = Math.Min(total, 2 * last.amount);
            for (var f = DieFace.TWO; f <= DieFace.SIX; f++)
                for (int a = m; a <= Math.Min(m + 2, total); a++) yield return MakeBid(a, f, me);
        }
    }

    /// <summary>The honest raise after <paramref name="last"/>, or none.</summary>
    public PlayerBid? ChooseRaise(Pre pre, CurrentGameState state, PlayerBid last)
    {
        int me = state.currentBotIndex;
        var myHand = state.dice![me];
        bool palActive = PalificoActiveThisRound(state, pre);
        // False only in an active palifico round when the bot's dice count is not 1; the choice is
        // then bound to the locked face.
        bool anyFace = MyDice(pre, me) == 1 || !palActive;
        // The three spans are indexed by the numeric face value, with ONE at 0, which is why the
        // own ones are read from sup[0] further down.
        Span<double> mom = stackalloc double[6];
        Span<int> cnt = stackalloc int[6];
        Span<int> sup = stackalloc int[6];
        for (var f = DieFace.ONE; f <= DieFace.SIX; f++)
        {
            mom[(int)f] = TrustedFaceMomentum(state, f, MomentumWindow);
            cnt[(int)f] = FaceMomentum(state, f, MomentumWindow);
            sup[(int)f] = LocalSupportForFace(myHand, f);
        }
        double tu = TrustUnit(state, (int)last.owner);
        int lastIdx = FaceIndex(last.die);

        PlayerBid? best = null, second = null, bestNonOne = null;
        double bestScore = double.NegativeInfinity, secondScore = double.NegativeInfinity, bestNonOneScore = double.NegativeInfinity;
        int accepted = 0;

        foreach (var cand in GenerateLegalRaises(pre, state, last))
        {
            if (!anyFace && cand.die != state.palificoFace) continue;
            int face = (int)cand.die;
            CountKnownFast(pre, cand.die, out int k, out int u);
            // Dice already in sight are taken off first, so z measures only what the unknown dice
            // must supply, never less than 0.
            double z = TailZScore(u, FaceChance(cand.die), Math.Max(0, cand.amount - k));
            bool keepsFaceUp = cand.die == last.die && cand.amount > last.amount;
            bool sameAmountSwitch = cand.amount == last.amount && cand.die != last.die;
            // Trust in the last bidder loosens the limit for going up on the same face and
            // tightens it for a same-amount move to another face except ONE. With tu at 0.5 the
            // limits become 0.65 + 0.06 = 0.71 and 0.55 - 0.06 = 0.49.
            double slack = keepsFaceUp ? TrustZSlack * tu
                : sameAmountSwitch && cand.die != DieFace.ONE ? -TrustZSlack * tu
                : 0;
            // Own support of 3 or more lifts the z limit altogether.
            if (sup[face] < RaiseMinLocalSupportForStretch
                && z > slack + (sameAmountSwitch ? RaiseMaxZSameAmountFace : RaiseMaxZAmountUp)) continue;

            double e = EffectiveRaiseProb(pre, state, cand);
            // Drops a high bid that leaves a hot face for a cold one, unless the hand holds more
            // of the new face and e reaches 0.32. With 20 dice, high means 7 or more, as 20 / 3 is
            // 6. The lastIdx test must precede mom[lastIdx], since FaceIndex can return -1.
            if (cand.die != last.die && cand.die != DieFace.ONE && cand.amount > pre.totalDice / HighAmountOffsetNDiv
                && mom[face] < ColdSwitchMinTrustedMomentum && lastIdx >= 0 && mom[lastIdx] >= HotLastFaceTrustedMomentum
                && !(sup[face] > sup[lastIdx] && e >= ColdSwitchExtraMinProb)) continue;

            double score = e - RevealPenaltyPerExtra * Revealiness(myHand, cand.die);
            // A new leader pushes the old one into second place however far behind it is; the
            // margin is checked only when second is used. Equal scores keep the earlier candidate.
            if (best is null || score > bestScore)
            {
                second = best;
                secondScore = bestScore;
                best = cand;
                bestScore = score;
            }
            else if (bestScore - score <= SecondChoiceMargin && WinsSecondPlace(cand, second, mom, cnt, sup))
            {
                second = cand;
                secondScore = score;
            }
            // Tracked apart from best so that a rejected move to ones still has another face to
            // fall back on.
            if (cand.die != DieFace.ONE && (bestNonOne is null || score > bestNonOneScore))
            {
                bestNonOne = cand;
                bestNonOneScore = score;
            }
            if (++accepted >= MaxCandidatesPerStep) break;
        }

        // now and then probe a face the hand does not hold
        double r = rng.NextDouble();
        if (r < ProbeChance && anyFace)
        {
            Span<int> zeros = stackalloc int[5];
            int zeroCount = 0;
            for (var f = DieFace.TWO; f <= DieFace.SIX; f++) if (sup[(int)f] == 0) zeros[zeroCount++] = (int)f;
            if (zeroCount > 0)
            {
                var probe = MakeBid(last.amount + 1, (DieFace)zeros[rng.Next(0, zeroCount)], me);
                // A probe that is likely enough ends the method here, and the scored candidates
                // are no longer considered.
                if (PAt(pre, probe) > ProbeMinProb) return IsLegalRaise(pre, state, last, probe) ? probe : null;
            }
        }

        // Under the lock the raise is simply one more of the locked face; scores and minimums play
        // no part.
        if (!anyFace)
        {
            var locked = MakeBid(last.amount + 1, state.palificoFace, me);
            return IsLegalRaise(pre, state, last, locked) ? locked : null;
        }
        if (best is null) return null;

        double ra = GetPersonalitySafe(me).riskAppetite;
        // The floor grows with riskAppetite: 0.3 at 1.0, 0.33 at 1.1.
        double baseMin = RaiseMinProb * ra;
        int ones = sup[0];

        if (SwitchToOnesFails(best, bestScore)) return FallBack();
        // A near-equal second choice is preferred when it gives away less of the hand: 0.41
        // against 0.44 qualifies, 0.39 does not.
        if (second is not null && bestScore - secondScore <= SecondChoiceMargin
            && Revealiness(myHand, second.die) < Revealiness(myHand, best.die))
        {
            best = second;
            bestScore = secondScore;
        }
        // Tested again because the swap may have put a bid on ones in first place.
        if (SwitchToOnesFails(best, bestScore)) return FallBack();

        // After the swap best can be the lower scorer, so bestNonOne gets its own chance: with a
        // floor of 0.33, best at 0.32 fails while bestNonOne at 0.34 is returned.
        if (last.die == DieFace.ONE && best.die != DieFace.ONE && bestScore < FromOnesToNonOnesMinProb * ra)
        {
            return bestNonOne is not null && bestNonOneScore >= FromOnesToNonOnesMinProb * ra && IsLegalRaise(pre, state, last, bestNonOne)
                ? bestNonOne
                : null;
        }

        // Trust lowers the floor for staying on the face and raises it for a same-amount switch.
        // From 0.3 with tu at 0.5 they become 0.27 and 0.315, held within 0.2 to 0.45; other
        // raises use the unclamped floor.
        double minimum = baseMin;
        if (best.die == last.die && best.amount > last.amount)
            minimum = Clamp(baseMin - TrustRaiseFloorSwing * tu, 0.2, 0.45);
        else if (best.amount == last.amount && best.die != last.die && best.die != DieFace.ONE)
            minimum = Clamp(baseMin + 0.03 * tu, 0.2, 0.45);
        if (bestScore >= minimum)
        {
            if (palActive && best.die != state.palificoFace) return null;
            return IsLegalRaise(pre, state, last, best) ? best : null;
        }
        return FallBack();

        // Moving to ones needs a high enough score, at least one own one, and a lead of more than
        // 0.03 over the best other face: 0.40 against 0.38 fails.
        bool SwitchToOnesFails(PlayerBid b, double score) =>
            b.die == DieFace.ONE && last.die != DieFace.ONE
            && (score < SwitchToOnesMinProb * ra || ones < SwitchToOnesMinOwnOnes
                || (bestNonOne is not null && score - bestNonOneScore <= SwitchToOnesNearBestMargin));

        PlayerBid? FallBack() =>
            bestNonOne is not null && bestNonOneScore >= baseMin && IsLegalRaise(pre, state, last, bestNonOne) ? bestNonOne : null;
    }

    // Among near-equal raises: more trusted momentum, then more bids on the face, then more own support,
    // then fewer dice, then the lower face.
    private static bool WinsSecondPlace(PlayerBid cand, PlayerBid? second, Span<double> mom, Span<int> cnt, Span<int> sup)
    {
        if (second is null) return true;
        int c = (int)cand.die, s = (int)second.die;
        // The comparison is exact, so later tie-breaks count only when both momenta are identical;
        // a full tie keeps the present second.
        if (mom[c] != mom[s]) return mom[c] > mom[s];
        if (cnt[c] != cnt[s]) return cnt[c] > cnt[s];
        if (sup[c] != sup[s]) return sup[c] > sup[s];
        if (cand.amount != second.amount) return cand.amount < second.amount;
        return FaceRank(cand.die) < FaceRank(second.die);
    }

    /// <summary>
    /// Gives -1 for a value outside ONE..SIX, which callers must test before indexing.
    /// </summary>
    private static int FaceIndex(DieFace f) => f >= DieFace.ONE && f <= DieFace.SIX ? (int)f : -1;

    public bool CanMakeSolidRaise(Pre pre, CurrentGameState s, PlayerBid last, int myIndex, out PlayerBid? bestRaise, out double effProb)
    {
        bestRaise = ChooseRaise(pre, s, last);
        // Recomputed without the reveal penalty, so it can exceed the score ChooseRaise used. When
        // it is below 0.52 the method returns false, yet bestRaise still holds the raise.
        effProb = bestRaise is null ? 0 : EffectiveRaiseProb(pre, s, bestRaise);
        return bestRaise is not null && effProb >= SolidRaiseMinProb;
    }

    /// <summary>A raise on a face the bot holds nothing of, or none.</summary>
    public PlayerBid? ChooseBluffRaise(Pre pre, CurrentGameState s, PlayerBid last)
    {
        int me = s.currentBotIndex;
        var myHand = s.dice![me];
        bool palActive = PalificoActiveThisRound(s, pre);
        double ra = GetPersonalitySafe(me).riskAppetite;
        PlayerBid? best = null;
        double bestV = 0;
        foreach (var cand in GenerateLegalRaises(pre, s, last))
        {
            if (palActive && MyDice(pre, me) >= 2 && cand.die != s.palificoFace) continue;
            if (LocalSupportForFace(myHand, cand.die) > 0) continue;
            // The more favourable of the two estimates counts, and it must reach 0.4.
            double v = Math.Max(PAt(pre, cand), EffectiveRaiseProb(pre, s, cand));
            if (v < BluffRaiseMinProb) continue;
            if (best is null || v > bestV)
            {
                best = cand;
                bestV = v;
            }
            else if (Math.Abs(v - bestV) <= SecondChoiceMargin / ra
                && (cand.amount < best.amount || (cand.amount == best.amount && FaceRank(cand.die) < FaceRank(best.die))))
            {
                // Takes the cheaper of two near-equal bids, and bestV follows it even downward, so
                // later candidates are measured against the new value.
                best = cand;
                bestV = v;
            }
        }
        // With no candidate left, best is null and IsLegalRaise answers false, so the result is
        // null.
        return IsLegalRaise(pre, s, last, best) ? best : null;
    }

    public static PlayerBid? EnforceRaiseLegalityOrNull(Pre pre, CurrentGameState s, PlayerBid? last, PlayerBid? cand) =>
        IsLegalRaise(pre, s, last, cand) ? cand : null;

    /// <summary>
    /// Checks only the locked face; amount and order against the last bid are left to IsLegalRaise.
    /// </summary>
    public static PlayerBid? EnforcePalificoOrNull(Pre pre, CurrentGameState s, PlayerBid? b)
    {
        if (b is null) return null;
        return !PalificoActiveThisRound(s, pre) || b.die == s.palificoFace ? b : null;
    }

    /// <summary>
    /// One sixth of the dice rounded up, but at least 2: 20 dice allow 4 ones, 6 dice allow 2.
    /// </summary>
    public static bool SmallOnesRaise(int amount, int totalDice) => amount <= Math.Max(2, (totalDice + 5) / 6);
}
