using System.Globalization;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// The two lines of a round's verdict: what the reveal counted against the last bid, then who loses a die (or wins
/// one back after a right exact call). Seat names come from the name plates; the local seat is addressed as "you".
/// </summary>
public static class VerdictText
{
    public static string of(TableContext table, PlayerBid last, byte counted, bool calza, bool bidStands, BTPlayers decider)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(last);
        var m = table.model;
        string face = Dice.dieFaceToNum(last.die).ToString(CultureInfo.InvariantCulture);
        string count = counted.ToString(CultureInfo.InvariantCulture), amount = last.amount.ToString(CultureInfo.InvariantCulture);
        string key = calza ? bidStands ? "table.verdict.exact_right" : "table.verdict.exact_wrong"
            : bidStands ? "table.verdict.stands" : "table.verdict.too_high";
        string first = format(table.text(key), count, face, amount);
        string second;
        // a right exact call by a seat that still holds five dice wins nothing back
        if (calza) second = bidStands ? (m.diceDefOf((int)decider)?.Count ?? 0) >= 5 ? table.text("table.verdict.nobody_loses") : gains(table, decider)
            : loses(table, decider);
        else if (m.isAuctionMode()) second = bidStands ? table.text("table.verdict.others_lose") : loses(table, last.owner);
        else second = loses(table, bidStands ? decider : last.owner);
        return first + "\n" + second;
    }

    private static string loses(TableContext t, BTPlayers seat) =>
        seat == BTPlayers.LocalPlayer ? t.text("table.verdict.you_lose") : format(t.text("table.verdict.loses"), name(t, seat));

    private static string gains(TableContext t, BTPlayers seat) =>
        seat == BTPlayers.LocalPlayer ? t.text("table.verdict.you_win_back") : format(t.text("table.verdict.wins_back"), name(t, seat));

    private static string name(TableContext t, BTPlayers seat)
    {
        var slots = t.model.view.playerAvatarSlots;
        int s = (int)seat;
        return s >= 0 && s < slots.Length && slots[s] is { nickname.Length: > 0 } slot ? slot.nickname : seat.ToString();
    }

    // a table's text whose {0} slots are missing or broken still shows, never throws
    private static string format(string pattern, params object[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, values);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }
}
