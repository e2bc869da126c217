/*
 * Chooses the bot's first bid of a round. ChooseOpeningBid and ChooseOpeningBidBluff pick a face
 * from the bot's own hand, and both can hand over to MaskedOpening, which weighs the runner-up
 * faces. Whichever face comes out, BuildSafestAggressiveOpen turns it into an amount, starting
 * from a third of the dice on the table (a sixth for ones) and testing it with PAt against a
 * probability floor. The random draws come from the shared rng, so their order decides the outcome
 * for a given seed.
 */
namespace Velkas.Rules;

public sealed partial class VelkaDiceAI
{
    public const double OpenProbFloorNonOne = 0.52;
    public const double OpenProbFloorOnes = 0.34;
    public const int OpenHighFaceSlack = 1;
    public const int OpenOnesMinOwnOnes = 2;
    public const double InfoMaskHU = 0.35;
    public const double InfoMaskMulti = 0.15;
    public const int MaskCandidateTopK = 3;
    public const double MaskMinProbFloorSlack = 0.03;
    public const double AmountJitterProbHU = 0.3;
    public const double AmountJitterProbMulti = 0.18;
    public const double BluffOpenAbsentHU = 0.4;
    public const double BluffOpenAbsentMulti = 0.2;
    public const double BluffOpenFloorHU = 0.468;

    /// <summary>TWO..SIX by my support, highest first; on equal support the higher face first.</summary>
    public static List<FaceSupport> TopFacesBySupport(DieFace[]? myDice)
    {
        // Ones count towards every face here, so the hand 1,3,3,5,6 gives THREE 3, SIX 2, FIVE 2,
        // FOUR 1, TWO 1. A null hand gives five zeros in the order SIX down to TWO.
        var list = new List<FaceSupport>(5);
        for (var f = DieFace.SIX; f >= DieFace.TWO; f--)
            list.Add(new FaceSupport { face = f, support = LocalSupportForFace(myDice, f) });
        // insertion sort keeps the higher face first among equals
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].support < item.support; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
        return list;
    }

    /// <summary>An opening on <paramref name="face"/>: from the start amount down until the bid is likely enough.</summary>
    public PlayerBid BuildSafestAggressiveOpen(Pre pre, CurrentGameState state, DieFace face, int startAmount, double probFloor)
    {
        int me = state.currentBotIndex;
        bool headsUp = AlivePlayers(state) == 2;
        int maxA = pre.totalDice;
        if (headsUp) maxA = Math.Min(pre.totalDice, MyDice(pre, me));
        int own = LocalSupportForFace(state.dice![me], face);
        // The lowest amount is one more than the bot's own support, so the bid leans on at least
        // one other die, unless the cap maxA is lower.
        int minA = Math.Min(maxA, Math.Max(1, own + 1));
        int a = Math.Max(minA, Math.Min(startAmount, maxA));
        // Drawn before the loop, so the number of random draws does not depend on how far the
        // amount falls.
        double r = rng.NextDouble();
        // With 20 dice, 15 of them unseen, and no support, a start of 6 holds with about 0.38;
        // against a floor of 0.52 it drops to 5, which holds with about 0.60.
        while (PAt(pre, MakeBid(a, face, me)) < probFloor)
        {
            a--;
            if (a < minA)
            {
                // The floor is a goal and not a guarantee: if even minA is too unlikely, minA is
                // bid anyway.
                a = minA;
                break;
            }
        }
        if (r < (headsUp ? AmountJitterProbHU : AmountJitterProbMulti))
        {
            int j = rng.Next(0, 3);
            // The shift j - 1 is -1, 0 or +1. A shifted amount may fall slightly short of the
            // floor: for 0.52 it needs about 0.504.
            int a2 = Math.Max(minA, Math.Min(maxA, a + j - 1));
            if (a2 != a && PAt(pre, MakeBid(a2, face, me)) >= 0.97 * probFloor) a = a2;
        }
        return MakeBid(a, face, me);
    }

    public PlayerBid ChooseOpeningBid(Pre pre, CurrentGameState state)
    {
        bool headsUp = AlivePlayers(state) == 2;
        if (rng.NextDouble() < (headsUp ? InfoMaskHU : InfoMaskMulti)) return MaskedOpening(pre, state);

        var hand = state.dice![state.currentBotIndex];
        var s = OpeningSupports(hand, out int o);
        int best = 0;
        for (int f = 1; f <= 5; f++) best = Math.Max(best, s[f]);
        int s5 = s[(int)DieFace.FIVE], s6 = s[(int)DieFace.SIX];
        DieFace face;
        // A high face wins even when it is one support short of the best: with TWO at 3 and SIX at
        // 2, SIX is opened. SIX also wins a tie with FIVE.
        if (s5 >= best - OpenHighFaceSlack || s6 >= best - OpenHighFaceSlack) face = s6 >= s5 ? DieFace.SIX : DieFace.FIVE;
        else
        {
            face = DieFace.TWO;
            // The strict comparison leaves a tie with the lower face.
            for (var f = DieFace.THREE; f <= DieFace.FOUR; f++) if (s[(int)f] > s[(int)face]) face = f;
        }

        int s3 = Third(pre), s6Start = Sixth(pre);
        var bid = BuildSafestAggressiveOpen(pre, state, face, s3, OpenProbFloorNonOne);
        if (o < OpenOnesMinOwnOnes) return bid;
        var ones = BuildSafestAggressiveOpen(pre, state, DieFace.ONE, s6Start, OpenProbFloorOnes);
        // The bid that had to move least from its own starting amount wins; on equal distance the
        // likelier one does, and a full tie goes to the non-one face.
        int da = Math.Abs(bid.amount - s3), db = Math.Abs(ones.amount - s6Start);
        if (da < db) return bid;
        if (db < da) return ones;
        return PAt(pre, ones) <= PAt(pre, bid) ? bid : ones;
    }

    public PlayerBid ChooseOpeningBidBluff(Pre pre, CurrentGameState state)
    {
        bool headsUp = AlivePlayers(state) == 2;
        var hand = state.dice![state.currentBotIndex];
        var s = OpeningSupports(hand, out int o);
        var absent = new List<DieFace>(5);
        var single = new List<DieFace>(5);
        for (var f = DieFace.TWO; f <= DieFace.SIX; f++)
        {
            // Support includes the wild ones, so a single one in hand empties the absent list, and
            // two or more empty both lists.
            if (s[(int)f] == 0) absent.Add(f);
            else if (s[(int)f] == 1) single.Add(f);
        }

        if (absent.Count > 0 && rng.NextDouble() < (headsUp ? BluffOpenAbsentHU : BluffOpenAbsentMulti))
        {
            var face = absent[rng.Next(0, absent.Count)];
            return BuildSafestAggressiveOpen(pre, state, face, Third(pre), headsUp ? BluffOpenFloorHU : OpenProbFloorNonOne);
        }
        if (single.Count > 0)
        {
            // already in face-rank order, lowest first
            PlayerBid? best = null;
            // Starting below any probability makes the first candidate win, so best is set
            // whenever single has an entry.
            double bestP = double.NegativeInfinity;
            for (int i = 0; i < single.Count && i < MaskCandidateTopK; i++)
            {
                var bid = BuildSafestAggressiveOpen(pre, state, single[i], Third(pre), OpenProbFloorNonOne);
                double p = PAt(pre, bid);
                if (p > bestP)
                {
                    best = bid;
                    bestP = p;
                }
            }
            return best!;
        }
        // Reached with no ones when no face has exactly one support and the absent-face roll was
        // not taken, or with a single one when the hand also holds every other face.
        if (o <= 1) return BuildSafestAggressiveOpen(pre, state, DieFace.ONE, Sixth(pre), OpenProbFloorOnes);
        return MaskedOpening(pre, state);
    }

    // Bids on a nearly as good face so the best one stays hidden.
    private PlayerBid MaskedOpening(Pre pre, CurrentGameState state)
    {
        var faces = TopFacesBySupport(state.dice![state.currentBotIndex]);
        int s3 = Third(pre);
        var top = BuildSafestAggressiveOpen(pre, state, faces[0].face, s3, OpenProbFloorNonOne);
        PlayerBid? alt = null;
        double altP = double.NegativeInfinity;
        for (int i = 1; i < MaskCandidateTopK && i < faces.Count; i++)
        {
            var bid = BuildSafestAggressiveOpen(pre, state, faces[i].face, s3, OpenProbFloorNonOne);
            double p = PAt(pre, bid);
            if (p > altP)
            {
                alt = bid;
                altP = p;
            }
        }
        // The alternative may be up to 0.03 less likely than the top bid; it also passes when it
        // is the likelier of the two.
        return alt is not null && PAt(pre, top) - altP <= MaskMinProbFloorSlack ? alt : top;
    }

    // Support per face index (ONE..SIX) with ones wild; o = the ones.
    private static int[] OpeningSupports(DieFace[] hand, out int o)
    {
        var s = new int[6];
        o = 0;
        foreach (var d in hand)
        {
            if (d == DieFace.ONE) o++;
            else if (d >= DieFace.TWO && d <= DieFace.SIX) s[(int)d]++;
        }
        // Ones are added after counting: 1,1,4,4,6 gives FOUR 4, SIX 3 and 2 for the other faces,
        // including ONE.
        for (int f = 1; f < 6; f++) s[f] += o;
        s[0] = o;
        return s;
    }

    /// <summary>
    /// Integer division rounds down, so 10 dice give 3 here and 1 in Sixth; the minimum of 1 keeps
    /// a tiny table from starting at zero.
    /// </summary>
    private static int Third(Pre pre) => Math.Max(1, pre.totalDice / 3);

    private static int Sixth(Pre pre) => Math.Max(1, pre.totalDice / 6);
}
