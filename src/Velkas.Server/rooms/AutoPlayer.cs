using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Server;

/// <summary>
/// The decisions the server makes for a seat on auto-play: a cautious bid from its own hand, or a challenge
/// when the last bid is above what the table probably holds. Candidates come best first; the room tries them
/// until the table accepts one.
/// </summary>
public static class AutoPlayer
{
    public readonly record struct Choice(byte amount, byte faceNumber)
    {
        public bool isChallenge => amount == 0;
    }

    public static List<Choice> candidates(VelkasTable table, byte seat)
    {
        var list = new List<Choice>(3);
        int total = table.getTableTotalDice();
        int own = table.getPlayerTotalDice(seat);
        var last = table.bids.Count > 0 ? table.bids[^1] : null;
        if (last is null)
        {
            var face = bestFace(table, seat, out int count);
            list.Add(new Choice((byte)Math.Clamp(count, 1, Math.Max(1, total)), Dice.dieFaceToNum(face)));
            return list;
        }

        int mine = matching(table, seat, last.die);
        double expected = mine + (total - own) * (last.die == DieFace.ONE ? 1.0 / 6 : 1.0 / 3);
        bool canChallenge = table.decisions.Count > 0 && !table.doesLastBidBelongToSlot(seat);
        var raise = nextRaise(table, seat, last);
        if (canChallenge && (last.amount > expected + 0.5 || raise is null))
            list.Add(new Choice(0, Dice.dieFaceToNum(DieFace.INVALID)));
        if (raise is { } r) list.Add(r);
        if (canChallenge && list.Count == 1 && !list[0].isChallenge)
            list.Add(new Choice(0, Dice.dieFaceToNum(DieFace.INVALID)));
        return list;
    }

    // the same face one higher, or (under a locked face) only that face; null when the table holds no more dice
    private static Choice? nextRaise(VelkasTable table, byte seat, PlayerBid last)
    {
        int total = table.getTableTotalDice();
        var face = last.die;
        if (table.palifico == DieFace.INVALID)
        {
            var best = bestFace(table, seat, out _);
            var onBest = new PlayerBid(last.amount, best);
            if (onBest > last) return new Choice(last.amount, Dice.dieFaceToNum(best));
        }
        if (last.amount + 1 > total) return null;
        return new Choice((byte)(last.amount + 1), Dice.dieFaceToNum(face));
    }

    private static DieFace bestFace(VelkasTable table, byte seat, out int count)
    {
        var best = DieFace.TWO;
        count = 0;
        for (var face = DieFace.TWO; face <= DieFace.SIX; face++)
        {
            int n = matching(table, seat, face);
            if (n > count)
            {
                count = n;
                best = face;
            }
        }
        return best;
    }

    private static int matching(VelkasTable table, byte seat, DieFace face)
    {
        int n = 0;
        for (int i = 0; i < table.getPlayerTotalDice(seat); i++)
        {
            var die = table.getPlayerDie(seat, i);
            if (die == face || die == DieFace.ONE) n++;
        }
        return n;
    }
}
