/*
 * Supplies the counting and probability work behind the bot's decisions. Precompute condenses the
 * visible hands into a Pre, CountKnownFast splits a bid into dice already seen and dice still
 * unseen, and BinomialAtLeast gives the chance that the unseen ones fill the gap; ScoreBid and PAt
 * chain these steps. EffectiveRaiseProb corrects the result for a next player who could reroll.
 * The remaining helpers read seats, turn order and the run of bids, treating missing arrays as
 * empty. The log-factorial cache is the one field changed here.
 */
namespace Velkas.Rules;

public sealed partial class VelkaDiceAI
{
    private const int LogFactCacheSize = 64;

    private double[] logFact = BuildLogFacts(LogFactCacheSize);

    /// <summary>Chance that one unseen die counts for the face (the face itself or a wild one).</summary>
    internal static double FaceChance(DieFace face) => face == DieFace.ONE ? 1.0 / 6.0 : 1.0 / 3.0;

    /// <summary>
    /// A hidden die counts towards the table total though its face is unknown; values outside
    /// ONE..SIX and HIDDEN are not dice.
    /// </summary>
    public static bool IsCountableDie(DieFace d) => d == DieFace.HIDDEN || (d >= DieFace.ONE && d <= DieFace.SIX);

    public static Pre Precompute(CurrentGameState s) => Precompute(s.dice);

    internal static Pre Precompute(DieFace[][]? hands)
    {
        var pre = new Pre();
        if (hands is null) return pre;
        pre.playerDice = new byte[hands.Length];
        for (int i = 0; i < hands.Length; i++)
        {
            var hand = hands[i];
            if (hand is null) continue;
            int count = 0;
            foreach (var d in hand)
            {
                if (!IsCountableDie(d)) continue;
                count++;
                if (d == DieFace.HIDDEN) pre.unknownDice++;
                else if (d == DieFace.ONE) pre.knownOnes++;
                else pre.knownFace[(int)d]++;
            }
            // The per-seat count is capped at 255 to fit a byte, while totalDice adds the full
            // count.
            pre.playerDice[i] = (byte)Math.Min(count, byte.MaxValue);
            pre.totalDice += count;
        }
        return pre;
    }

    public static void CountKnownFast(Pre pre, DieFace target, out int knownSucc, out int unknown)
    {
        unknown = pre.unknownDice;
        knownSucc = pre.knownOnes;
        // For ONE nothing is added, as knownOnes already holds the whole count.
        if (target >= DieFace.TWO && target <= DieFace.SIX) knownSucc += pre.knownFace[(int)target];
    }

    public static int LocalSupportForFace(DieFace[]? myDice, DieFace face) => HandSuccessesForFace(myDice, face);

    public static int HandSuccessesForFace(DieFace[]? hand, DieFace face)
    {
        if (hand is null) return 0;
        int n = 0;
        // A one supports every face, but a bid on ones is supported by ones alone: 1,1,4 gives 3
        // for FOUR and 2 for ONE.
        foreach (var d in hand)
            if (d == DieFace.ONE || (face != DieFace.ONE && d == face)) n++;
        return n;
    }

    public static PersonalSupportInfo PersonalSupport(DieFace[]? dice, DieFace face)
    {
        var info = new PersonalSupportInfo();
        if (dice is null) return info;
        foreach (var d in dice)
        {
            if (d == DieFace.ONE) info.ones++;
            else if (face != DieFace.ONE && d == face) info.onFace++;
        }
        info.support = face == DieFace.ONE ? info.ones : info.ones + info.onFace;
        return info;
    }

    /// <summary>How many of my dice a bid on the face points at beyond the first.</summary>
    public static int Revealiness(DieFace[]? myDice, DieFace face) => Math.Max(0, LocalSupportForFace(myDice, face) - 1);

    public static double ExpectedSupportAfterReroll(int handSize, DieFace face) => FaceChance(face) * handSize;

    public static double[] BuildLogFacts(int maxN)
    {
        // At least two entries, since ln 0! and ln 1! are both 0 and the loop builds on entry 1.
        var table = new double[Math.Max(2, maxN + 1)];
        for (int i = 2; i < table.Length; i++) table[i] = table[i - 1] + Math.Log(i);
        return table;
    }

    /// <summary>ln n!, from the cache, which grows when n lies beyond it.</summary>
    public double LogFact(int n)
    {
        // Keeps a negative argument from indexing the table; the binomial methods rule out such
        // values before they get here.
        if (n < 0) return 0;
        if (n >= logFact.Length)
        {
            int old = logFact.Length;
            Array.Resize(ref logFact, n + 1);
            // Continues from the last cached entry, so growing the table does not recompute the
            // old part.
            for (int i = Math.Max(2, old); i <= n; i++) logFact[i] = logFact[i - 1] + Math.Log(i);
        }
        return logFact[n];
    }

    internal int LogFactCacheLength => logFact.Length;

    public double LogChoose(int n, int k) => LogFact(n) - LogFact(k) - LogFact(n - k);

    /// <summary>
    /// Works in logarithms so that large factorials do not overflow. p must lie strictly between 0
    /// and 1, which the values from FaceChance do.
    /// </summary>
    public double BinomialPMF(int n, double p, int k)
    {
        if (k < 0 || k > n) return 0;
        return Math.Exp(LogChoose(n, k) + k * Math.Log(p) + (n - k) * Math.Log(1 - p));
    }

    /// <summary>The chance of at least <paramref name="kMin"/> successes, summed on the shorter side of the distribution.</summary>
    public double BinomialAtLeast(int n, double p, int kMin)
    {
        if (kMin <= 0) return 1;
        if (n < kMin) return 0;
        // The upper tail has n - kMin + 1 terms and the lower one kMin. For n = 5 and kMin = 2
        // that is 4 against 2, so the lower side is summed and subtracted from 1.
        bool upper = n - kMin + 1 < kMin;
        int from = upper ? kMin : 0, to = upper ? n : kMin - 1;
        double ratio = p / (1 - p);
        double term = Math.Exp(LogChoose(n, from) + from * Math.Log(p) + (n - from) * Math.Log(1 - p));
        double sum = term;
        for (int i = from + 1; i <= to; i++)
        {
            // Derives each term from the one before, which avoids further logarithms. For n = 5
            // and p = 1/3 the terms are 0.132 and then 0.132 * 0.5 * 5 = 0.329, so at least 2
            // successes have a chance of about 0.54.
            term *= ratio * (n - i + 1) / i;
            sum += term;
        }
        return upper ? sum : 1 - sum;
    }

    /// <summary>How far a bid relies on luck among the unseen dice (normal approximation with continuity correction).</summary>
    public static double TailZScore(int unknown, double p, int needFromUnknown)
    {
        if (unknown <= 0) return double.NegativeInfinity;
        // Higher means riskier: needing 5 from 9 unseen dice at 1/3 gives (5 - 0.5 - 3) / sqrt(2),
        // about 1.06. The tiny lower bound keeps a zero variance from dividing by zero.
        return (Math.Max(0, needFromUnknown) - 0.5 - unknown * p) / Math.Sqrt(Math.Max(unknown * p * (1 - p), 1e-9));
    }

    /// <summary>pAt: the chance that the bid holds given what the deciding seat sees.</summary>
    public double ScoreBid(Pre pre, PlayerBid bid, out double pAtLeast)
    {
        CountKnownFast(pre, bid.die, out int k, out int u);
        // An amount already covered by known dice needs 0 more and so scores 1; a gap larger than
        // the number of unseen dice scores 0.
        pAtLeast = BinomialAtLeast(u, FaceChance(bid.die), Math.Max(0, bid.amount - k));
        return pAtLeast;
    }

    internal double PAt(Pre pre, PlayerBid bid) => ScoreBid(pre, bid, out double p);

    /// <summary>The chance a bid holds as its bidder saw it from its own hand.</summary>
    public double BidTruthProbGivenSelfHand(int totalDice, int myDiceCount, int mySupport, DieFace face, int bidAmount) =>
        BinomialAtLeast(totalDice - myDiceCount, FaceChance(face), Math.Max(0, bidAmount - mySupport));

    /// <summary>The chance of a raise once a next player who may reroll away its visible support is allowed for.</summary>
    public double EffectiveRaiseProb(Pre pre, CurrentGameState s, PlayerBid cand)
    {
        double baseProb = PAt(pre, cand);
        int me = s.currentBotIndex;
        int next = NextAlivePlayer(s, me);
        if (next == me) return baseProb;
        // The correction applies when the next player holds both a skip and a reroll, has not bid
        // yet and shows a full hand; otherwise the plain chance stands.
        if (!(s.processSkip && Entry(s.playerSkipsLeft, next) >= 1)) return baseProb;
        if (!(s.processReroll && Entry(s.playerRerollsLeft, next) >= 1)) return baseProb;
        if (!PlayerHasNotBidThisRound(s, next) || !PlayerDiceFullyRevealed(s, next)) return baseProb;

        CountKnownFast(pre, cand.die, out int k, out int u);
        int h = HandSuccessesForFace(s.dice![next], cand.die);
        if (h < NextSabotageMinPropUp) return baseProb;
        int handSize = next < pre.playerDice.Length ? pre.playerDice[next] : 0;
        // Takes the next player's support out of the known dice and treats that whole hand as
        // unseen. A bid of 4 on a non-one face with 4 known, 2 of them in a next hand of 3 dice,
        // falls from 1 to the chance of 2 in 3, about 0.26.
        return BinomialAtLeast(u + handSize, FaceChance(cand.die), Math.Max(0, cand.amount - Math.Max(0, k - h)));
    }

    // ---- seat and round reading ----

    internal static bool IsAlive(DieFace[][]? hands, int i) => hands is not null && i >= 0 && i < hands.Length && hands[i] is { Length: > 0 };

    public static int AlivePlayers(CurrentGameState s)
    {
        if (s.dice is null) return 0;
        int n = 0;
        for (int i = 0; i < s.dice.Length; i++) if (IsAlive(s.dice, i)) n++;
        return n;
    }

    public static int NextAlivePlayer(CurrentGameState s, int fromIdx)
    {
        var hands = s.dice;
        if (hands is null || hands.Length == 0) return fromIdx;
        int n = hands.Length, step = s.turnDirectionClockwise ? 1 : -1;
        for (int i = 1; i < n; i++)
        {
            // The second modulo is needed because % keeps the sign in C#: from seat 0 of 4,
            // counter-clockwise, -1 becomes 3.
            int idx = ((fromIdx + step * i) % n + n) % n;
            if (IsAlive(hands, idx)) return idx;
        }
        // Nobody else is alive; callers recognise this by getting their own seat back.
        return fromIdx;
    }

    public static bool PlayerHasNotBidThisRound(CurrentGameState s, int i)
    {
        if (s.bids is null) return true;
        foreach (var b in s.bids) if ((int)b.owner == i) return false;
        return true;
    }

    public static bool HasBotAlreadyBidThisRound(CurrentGameState s, int i) =>
        s.bids is { Count: > 0 } && !PlayerHasNotBidThisRound(s, i);

    public static bool PlayerDiceFullyRevealed(CurrentGameState s, int i)
    {
        // A missing seat or hand counts as fully revealed, because it hides nothing.
        if (s.dice is null || i < 0 || i >= s.dice.Length || s.dice[i] is null) return true;
        return Array.IndexOf(s.dice[i], DieFace.HIDDEN) < 0;
    }

    public static bool IsNewRound(CurrentGameState state) => state.bids is null || state.bids.Count == 0;

    internal static PlayerBid? LastBid(CurrentGameState s) => s.bids is { Count: > 0 } b ? b[^1] : null;

    /// <summary>
    /// A missing array or seat reads as 0, so such a player has no skips or rerolls left.
    /// </summary>
    internal static int Entry(int[]? values, int i) => values is not null && i >= 0 && i < values.Length ? values[i] : 0;

    // ---- momentum over the round's bids ----

    public static int FaceMomentum(CurrentGameState state, DieFace face, int window)
    {
        var bids = state.bids;
        if (bids is null || bids.Count == 0) return 0;
        int n = 0;
        // Counts matches among the latest bids even with other faces in between: for 4,6,4,4 and a
        // window of 4, face 4 gives 3, while SameFaceStreak gives 2.
        for (int i = Math.Max(0, bids.Count - window); i < bids.Count; i++) if (bids[i].die == face) n++;
        return n;
    }

    public static int SameFaceMomentum(CurrentGameState state, DieFace face, int window) => FaceMomentum(state, face, window);

    public double TrustedFaceMomentum(CurrentGameState state, DieFace face, int window)
    {
        var bids = state.bids;
        if (bids is null || bids.Count == 0) return 0;
        double sum = 0;
        for (int i = Math.Max(0, bids.Count - window); i < bids.Count; i++)
            if (bids[i].die == face) sum += GetTrust(state, (int)bids[i].owner);
        return sum;
    }

    public static int SameFaceStreak(CurrentGameState state, DieFace face)
    {
        var bids = state.bids;
        if (bids is null) return 0;
        int n = 0;
        for (int i = bids.Count - 1; i >= 0 && bids[i].die == face; i--) n++;
        return n;
    }

    public double WeightedFaceStreak(CurrentGameState state, Pre pre, DieFace face)
    {
        var bids = state.bids;
        if (bids is null) return 0;
        double sum = 0;
        for (int i = bids.Count - 1; i >= 0 && bids[i].die == face; i--)
            sum += (GetTrust(state, (int)bids[i].owner) - TrustMin) / (TrustMax - TrustMin);
        return sum;
    }

    /// <summary>
    /// NaN passes through unchanged, as both comparisons are false for it.
    /// </summary>
    public static double Clamp(double v, double lo, double hi) => v < lo ? lo : v > hi ? hi : v;

    public static int Clamp(int v, int lo, int hi) => v < lo ? lo : v > hi ? hi : v;
}
