/*
 * Decides one turn of an opponent seat by rule of thumb and leaves the outcome in the bot itself:
 * doubt, calza and doubt_reason, or the bid in result. Each call builds a Decision whose Run
 * tallies the hand, sets the odds of lying and trusting, reads the round, and then challenges or
 * picks a raise. Later steps revise that choice: CheckRaise may turn a raise into a challenge,
 * PushRaise may enlarge it, and FinalChecks may undo a challenge or make it an exact call. The
 * order matters, because unknown and chance are set early and read by the steps after.
 */
using System.Globalization;
using Velkas.Diagnostics;

namespace Velkas.Rules;

/// <summary>
/// The opponent seat's own rule-of-thumb decision routine (<c>bot.decide(...)</c>). The game's bots decide through
/// <see cref="VelkaDiceAI"/>; this routine is kept working beside it. It draws from <see cref="DiceRNG"/> and reads
/// chances from <see cref="VelkaDiceProbabilities"/>.
/// </summary>
public static class LegacyBotRoutine
{
    /// <summary>
    /// These codes go into doubt_reason, where 0 means no challenge. FinalChecks treats this first
    /// one apart: when the dice cannot reach the last bid, the challenge is neither swapped for a
    /// raise nor turned into an exact call.
    /// </summary>
    public const int DOUBT_REASON_PREVIOUS_BID_IS_TOO_HIGH = 1;
    public const int DOUBT_REASON_BELOW_THRESHOLD = 2;
    public const int DOUBT_REASON_BID_SUGGESTED_IS_HIGHER_THAN_WHOLE_TABLE = 3;
    public const int DOUBT_REASON_BID_SUGGESTED_HAS_VERY_LOW_CHANCE = 4;
    public const int DOUBT_REASON_BID_SUGGESTED_TOO_MANY_DICE_NOT_BELIEVABLE = 5;
    public const int DOUBT_REASON_OPPONENT_IS_LIKELY_TO_DOUBT_AND_VERY_RISKY = 6;
    public const int DOUBT_REASON_COMPUTATION_ERROR = 7;
    public const int DOUBT_REASON_MORE_DICE_THAN_THE_TABLE = 8;

    /// <summary>
    /// A trusting seat challenges a last bid with a chance up to this value, a distrusting one up
    /// to the next, so a chance of 0.4 is challenged only without trust.
    /// </summary>
    public const double DOUBT_THRESHOLD_LINE = 0.3;
    public const double TRUST_THRESHOLD_LINE = 0.45;

    /// <summary>Where the routine reads bid chances: the shared table.</summary>
    internal static Func<byte, PlayerBid, float> BidChance { get; set; } = VelkaDiceProbabilities.getBidChance;

    /// <summary>
    /// Decides whether to challenge the last bid (<see cref="VelkaPlayer.doubt"/>), call it exact
    /// (<see cref="VelkaPlayer.calza"/>) or raise (<see cref="VelkaBot.result"/>).
    /// </summary>
    /// <param name="faceLocked">The palifico face, or INVALID.</param>
    /// <param name="totalPlayers">Not used.</param>
    public static void decide(this VelkaBot bot, byte totalTableDice, byte totalPlayers, HistoricBids bids, bool isAuctionMode,
        bool nextTurnIsBot, DieFace faceLocked, bool processCalza)
    {
        // A new object per call keeps unknown and chance from carrying over between turns; the
        // caller reads the answer from the bot.
        new Decision(bot, totalTableDice, bids, isAuctionMode, nextTurnIsBot, faceLocked, processCalza).Run();
    }

    private sealed class Decision(VelkaBot bot, byte totalTableDice, HistoricBids? bids, bool isAuctionMode, bool nextTurnIsBot,
        DieFace faceLocked, bool processCalza)
    {
        /// <summary>
        /// A null list and an empty one both count as an opening turn, which lets ReadRound index
        /// bids without a null check of its own.
        /// </summary>
        private readonly bool hasBids = bids is { Count: > 0 };
        /// <summary>
        /// Dice outside the seat's own hand, never below 0; set in SetUp.
        /// </summary>
        private int unknown;
        /// <summary>
        /// Chance that the last bid holds once the seat's own dice are taken off it. On an opening
        /// turn it rates the one TWO that SetUp puts into lastBid.
        /// </summary>
        private float chance;

        public void Run()
        {
            // Must come before the two draws, since it rewrites the lieFactor and trustFactor they
            // are compared with.
            SetUp();
            bool lie = DiceRNG.NextDouble() <= bot.lieFactor;
            bool trust = DiceRNG.NextDouble() <= bot.trustFactor;
            ReadRound();

            var lastBid = bot.lastBid;
            if (!hasBids)
            {
                // The opening bid is a single die. A liar names a face its hand lacks, a
                // distrusting seat its most frequent face, and a trusting seat keeps the random
                // one.
                var face = Dice.GetAtRandom();
                if (lie) face = bot.dieCountZero;
                else if (!trust) face = bot.dieHighestCount;
                bot.result.amount = 1;
                bot.result.die = face;
            }
            else if (unknown + Own(lastBid.die) < lastBid.amount) SetAsDoubt(DOUBT_REASON_PREVIOUS_BID_IS_TOO_HIGH, 1);
            else if (trust ? chance <= DOUBT_THRESHOLD_LINE : chance <= TRUST_THRESHOLD_LINE) SetAsDoubt(DOUBT_REASON_BELOW_THRESHOLD, 2);
            else
            {
                // A liar raises towards a face it does not hold, a trusting seat follows the face
                // the table has bid up most, and a distrusting one relies on its own hand.
                var toward = lie
                    ? (bot.dieLowestCount == lastBid.die ? bot.dieLowestCount : bot.dieCountZero)
                    : trust ? bot.communityBid.die : bot.dieHighestCount;
                SetResultToNextBid(toward);
            }

            if (!bot.doubt) CheckRaise();
            PushRaise();
            if (FinalChecks()) return;

            // Last nets for a raise that ranks below the bid it answers or exceeds the dice on the
            // table. Both do nothing when a challenge already stands.
            if (hasBids && !bot.doubt && bot.result < lastBid) SetAsDoubt(DOUBT_REASON_COMPUTATION_ERROR, 7);
            if (bot.result.amount > totalTableDice) SetAsDoubt(DOUBT_REASON_MORE_DICE_THAN_THE_TABLE, 8);
        }

        private void SetUp()
        {
            bot.doubt = false;
            bot.calza = false;
            bot.doubt_reason = 0;
            bot.lieFactor = 0.25f;
            bot.trustFactor = 0.7f;
            Array.Clear(bot.diceFacesCount);
            var counts = bot.diceFacesCount;
            // The tally has six slots, so a die above SIX, such as INVALID, must be left out.
            foreach (var d in bot.dice) if (d <= DieFace.SIX) counts[(int)d]++;
            bot.lastExternalBid.reset();
            bot.result.reset();
            bot.communityBid.copyFrom(new PlayerBid(1, DieFace.TWO));
            bot.lastBid.copyFrom(new PlayerBid(1, DieFace.TWO));

            // ties go to the higher face
            DieFace highest = DieFace.ONE, lowest = DieFace.ONE, zero = DieFace.ONE;
            // For the hand TWO, TWO, FIVE, FIVE, SIX this gives highest FIVE, and FOUR for both
            // lowest and zero. The last two agree whenever a face is missing; a hand with all six
            // faces leaves zero at ONE.
            for (var f = DieFace.ONE; f <= DieFace.SIX; f++)
            {
                if (counts[(int)f] >= counts[(int)highest]) highest = f;
                if (counts[(int)f] <= counts[(int)lowest]) lowest = f;
                if (counts[(int)f] == 0) zero = f;
            }
            bot.dieHighestCount = highest;
            bot.dieLowestCount = lowest;
            bot.dieCountZero = zero;

            unknown = Math.Max(0, totalTableDice - bot.dice.Count);
            if (isAuctionMode) bot.lieFactor = 0.05f;
            if (totalTableDice > 20) bot.trustFactor = 0.9f;
            // Placed last so that it overrides the auction and large-table values: a locked face
            // at an auction table of 25 dice still gives 0.5 and 0.35.
            if (faceLocked != DieFace.INVALID || unknown <= 5)
            {
                bot.lieFactor = 0.5f;
                bot.trustFactor = 0.35f;
            }
        }

        private void ReadRound()
        {
            if (hasBids)
            {
                bot.lastBid.copyFrom(bids![^1]);
                // the bid that brought its face to the highest running total
                Span<int> totals = stackalloc int[6];
                int highest = 0;
                foreach (var b in bids)
                {
                    if (b.die > DieFace.SIX) continue;
                    // Every bid on a face adds to its total, and ONE counts double. After two
                    // FOURs and two ONEs the totals are 2 and 4, so ONE leads; three more FOURs
                    // make 5 and FOUR takes over. An equal total goes to the later bid.
                    totals[(int)b.die] += b.die == DieFace.ONE ? b.amount * 2 : b.amount;
                    if (totals[(int)b.die] >= highest)
                    {
                        highest = totals[(int)b.die];
                        bot.communityBid.copyFrom(b);
                    }
                }
            }
            bot.lastExternalBid.copyFrom(MinusOwn(bot.lastBid));
            var ext = bot.lastExternalBid;
            // An amount of 0 means the hand alone covers the bid, and an amount above the unknown
            // dice cannot be reached, so the table is asked only for cases in between.
            chance = ext.amount == 0 ? 1f : unknown >= ext.amount ? Chance(unknown, ext) : 0f;
            bot.doubtChance = chance;
        }

        private void CheckRaise()
        {
            var result = bot.result;
            // A raise that needs more dice than the hand and the unknown dice can supply becomes a
            // challenge, unless the last bid is already certain.
            if (hasBids && unknown + Own(result.die) < result.amount && chance < 1)
            {
                SetAsDoubt(DOUBT_REASON_BID_SUGGESTED_IS_HIGHER_THAN_WHOLE_TABLE, 3);
                return;
            }
            var reduced = MinusOwn(result);
            if (reduced.amount > 0 && reduced.amount <= unknown && Chance(unknown, reduced) <= DOUBT_THRESHOLD_LINE)
            {
                bool coin = DiceRNG.randomInt(2) == 0;
                if (coin && bot.dieHighestCount != DieFace.ONE && faceLocked != DieFace.INVALID
                    && 2 * Raw(DieFace.ONE) >= Raw(bot.dieHighestCount))
                    SetResultToNextBid(DieFace.ONE);
                else if (hasBids && Own(bot.lastBid.die) < 0.33 * bot.lastBid.amount && chance < 0.3333)
                    SetAsDoubt(DOUBT_REASON_BID_SUGGESTED_HAS_VERY_LOW_CHANCE, 4);
            }
        }

        // Bids a little more than the minimum when the next player is a person.
        private void PushRaise()
        {
            // A following bot stops the push too, except when this seat is down to one die.
            if (totalTableDice <= 2 || bot.doubt || chance < 0.5 || (nextTurnIsBot && bot.dice.Count != 1)) return;
            var result = bot.result;
            // Outside auctions the bound of the draw is about a third of the dice above the bid:
            // 20 dice and a bid of 5 give 15 * 0.333 = 4.995, rounded to 5.
            int n = isAuctionMode
                ? DiceRNG.randomInt(hasBids ? 3 : 2)
                : DiceRNG.randomInt((int)Math.Round(Math.Max(1, totalTableDice - result.amount) * 0.333, MidpointRounding.ToEven));
            for (int i = 0; i < n; i++)
            {
                // Each step needs a chance above 0.45 twice: before it for the bid against the
                // whole table, and after it for what the hand leaves open. A step failing the
                // second test is taken back.
                if (result.amount >= totalTableDice || Chance(totalTableDice, result) <= TRUST_THRESHOLD_LINE) break;
                result.amount++;
                var reduced = MinusOwn(result);
                if (reduced.amount > 0 && reduced.amount <= unknown && Chance(unknown, reduced) <= TRUST_THRESHOLD_LINE)
                {
                    result.amount--;
                    break;
                }
            }
        }

        /// <returns>True when the routine ends here.</returns>
        private bool FinalChecks()
        {
            var result = bot.result;
            var lastBid = bot.lastBid;
            // The draw lets some challenges give way to a raise from the hand's most frequent
            // face; it must beat the last bid and respect a locked face.
            if (bot.doubt && bot.doubt_reason != DOUBT_REASON_PREVIOUS_BID_IS_TOO_HIGH && DiceRNG.randomInt(5) > 0)
            {
                // a raise the hand alone makes true
                var sure = new PlayerBid(Own(bot.dieHighestCount), bot.dieHighestCount);
                if (sure.amount > 0 && sure > lastBid && (faceLocked == DieFace.INVALID || sure.die == faceLocked))
                {
                    bot.doubt = false;
                    bot.calza = false;
                    bot.doubt_reason = 0;
                    result.amount = sure.amount;
                    result.die = sure.die;
                }
            }
            // The raise is tested again because PushRaise may have enlarged it or the block above
            // may have replaced it.
            if (!bot.doubt)
            {
                if (!hasBids && result.amount > totalTableDice)
                {
                    SetAsDoubt(DOUBT_REASON_MORE_DICE_THAN_THE_TABLE, 9);
                    return true;
                }
                var reduced = MinusOwn(result);
                if (reduced.amount > unknown) SetAsDoubt(DOUBT_REASON_BID_SUGGESTED_TOO_MANY_DICE_NOT_BELIEVABLE, 5);
                else if (reduced.amount > 0 && chance < 0.33333 && Chance(unknown, reduced) <= DOUBT_THRESHOLD_LINE
                    && Own(result.die) < 0.33 * reduced.amount)
                    SetAsDoubt(DOUBT_REASON_OPPONENT_IS_LIKELY_TO_DOUBT_AND_VERY_RISKY, 6);
            }
            if (bot.doubt && processCalza && bot.doubt_reason != DOUBT_REASON_PREVIOUS_BID_IS_TOO_HIGH && chance >= 0.09
                && (bot.communityBid.die == lastBid.die || totalTableDice <= 10 || lastBid.die == bot.dieHighestCount || bot.dice.Count == 1))
            {
                // doubt stays true beside calza, so an exact call is a kind of challenge. Tables
                // of 13 dice or more never get one here.
                bot.calza = totalTableDice < 13 && DiceRNG.randomInt(4) > 0;
                CoreLog.Info(string.Format(CultureInfo.InvariantCulture, "<color=#55FFFF>CALZA? {0}, chance: {1}</color>", bot.calza, chance));
            }
            else if (result.amount > totalTableDice)
            {
                SetAsDoubt(DOUBT_REASON_MORE_DICE_THAN_THE_TABLE, 10);
                return true;
            }
            return false;
        }

        // The lowest raise over the last bid towards face t; a locked face keeps the round on it.
        private void SetResultToNextBid(DieFace t)
        {
            var last = bot.lastBid;
            var result = bot.result;
            int amount = last.amount;
            var face = t;
            if (faceLocked == DieFace.INVALID || bot.dice.Count < 2)
            {
                // With no lock in force, three FOURs become three FIVEs towards FIVE, four TWOs
                // towards TWO, and 3 / 2 + 1 = 2 ONEs towards ONE. Leaving two ONEs for another
                // face takes four.
                if (last.die == DieFace.ONE) amount = t != DieFace.ONE ? last.amount * 2 : last.amount + 1;
                else if (last.die >= t) amount = t != DieFace.ONE ? last.amount + 1 : last.amount / 2 + 1;
            }
            else
            {
                face = faceLocked;
                amount = last.amount + 1;
            }
            // Doubling can pass 255, and the cast to byte would then wrap to a small bid.
            result.amount = (byte)Math.Min(amount, byte.MaxValue);
            result.die = face;
        }

        private void SetAsDoubt(int reason, int line)
        {
            // The first reason wins, so later checks can call this freely. The line argument only
            // labels the calling spot in the log.
            if (bot.doubt) return;
            bot.doubt = true;
            bot.doubt_reason = reason;
            CoreLog.Info(string.Format(CultureInfo.InvariantCulture,
                "<color=#00FFFF>(new generated bid: {0}) AI Doubt:{1}</color> caller:{2}", bot.result, reason, line));
        }

        /// <summary>
        /// Asks the hand itself through countDieType, whereas Raw reads the per-face tally made in
        /// SetUp.
        /// </summary>
        private byte Own(DieFace face) => bot.dice.countDieType(face);

        private int Raw(DieFace face) => face <= DieFace.SIX ? bot.diceFacesCount[(int)face] : 0;

        // the bid with the seat's own dice of its face, and its ones, taken off
        private PlayerBid MinusOwn(PlayerBid bid)
        {
            // Five FOURs against a hand of ONE, FOUR, FOUR leave 5 - 2 - 1 = 2 to find elsewhere.
            // For a bid on ONE the ones are taken off just once.
            int amount = bid.amount - Raw(bid.die);
            if (bid.die != DieFace.ONE) amount -= Raw(DieFace.ONE);
            return new PlayerBid((byte)Math.Max(0, amount), bid.die);
        }

        private static float Chance(int dice, PlayerBid bid) =>
            BidChance((byte)Math.Min(dice, byte.MaxValue), bid);
    }
}
