using Velkas.Net;
using static Velkas.Rules.TableLimits;

namespace Velkas.Rules;

public partial class VelkasGameModel
{
    /// <summary>Seat 0 the local seat, 1..4 the opponent seats; null for any other value.</summary>
    public VelkaPlayer? getPlayer(BTPlayers seat) => seat switch
    {
        BTPlayers.LocalPlayer => localPlayer,
        >= BTPlayers.Bot1 and <= BTPlayers.Bot4 => bots[(int)seat - 1],
        _ => null,
    };

    public BTPlayers getPlayer(VelkaPlayer? seatObject)
    {
        if (seatObject is null) return BTPlayers.InvalidPlayer;
        if (ReferenceEquals(seatObject, localPlayer)) return BTPlayers.LocalPlayer;
        if (seatObject is VelkaBot bot && bot.index < bots.Length && ReferenceEquals(bots[bot.index], bot))
            return (BTPlayers)(bot.index + 1);
        return BTPlayers.InvalidPlayer;
    }

    /// <summary>seat − 1 (−1 for the local seat) for seats 0..4; −2 otherwise.</summary>
    public int getPlayerIndex(BTPlayers seat) => isSeat((int)seat) ? (int)seat - 1 : -2;

    public int getTotalPlayerDiceByDef(BTPlayers seat) => diceDefOf((int)seat)?.Count ?? 0;

    /// <summary>The die definitions of seat 0..4; null for any other seat.</summary>
    public List<BTDieFaces>? diceDefOf(int seat) => seat switch
    {
        0 => localPlayerDiceDef,
        1 => bot1DiceDef,
        2 => bot2DiceDef,
        3 => bot3DiceDef,
        4 => bot4DiceDef,
        _ => null,
    };

    public bool isOnlineAndGroupAvailable() => room is not null;

    /// <summary>The server slot of a seat: (playerSlot + seat) mod 5; the seat itself without a room.</summary>
    public int seatToServerSlot(int seat)
    {
        var r = room;
        return r is null ? seat : (r.playerSlot + seat) % SEATS;
    }

    /// <summary>The seat of a server slot: (slot − playerSlot + 5) mod 5; the slot itself without a room.</summary>
    public int serverSlotToSeat(int serverSlot)
    {
        var r = room;
        return r is null ? serverSlot : (serverSlot - r.playerSlot % SEATS + SEATS) % SEATS;
    }

    /// <summary>The seat takes part in the turn order: not removed from the room, holding dice, and not skipping when asked.</summary>
    internal bool isLocalSlotActive(int seat, bool processSkippedSlots)
    {
        if (!isSeat(seat)) return false;
        var r = room;
        if (r is not null && r.slots[seatToServerSlot(seat)].removed) return false;
        if (getPlayer((BTPlayers)seat)!.dice.Count == 0) return false;
        return !processSkippedSlots || !skippedTurn[seat];
    }

    public bool isLocalSlotAvailableToPlay(int seat) =>
        isSeat(seat) && isLocalSlotActive(seat, true) && view.howManyDiceVisible(view.diceViewsOf(seat)) > 0;

    public VelkaPlayer? whoIsNextActivePlayer(BTPlayers current, bool check_direction, bool processSkippedSlots)
    {
        if (check_direction && room is { clockwise: false })
            return whoIsPreviousActivePlayer(current, false, true);
        if (current == BTPlayers.LocalPlayer)
        {
            for (int s = 1; s < SEATS; s++)
                if (isLocalSlotActive(s, processSkippedSlots)) return getPlayer((BTPlayers)s);
            return localPlayer;
        }
        if (current is < BTPlayers.Bot1 or > BTPlayers.Bot4) return null;
        int k = (int)current;
        for (int step = 1; step <= SEATS; step++)
        {
            int s = (k + step) % SEATS;
            if (isLocalSlotActive(s, processSkippedSlots)) return getPlayer((BTPlayers)s);
        }
        return null;
    }

    public VelkaPlayer? whoIsPreviousActivePlayer(BTPlayers current, bool check_direction, bool processSkippedSlots)
    {
        if (check_direction && room is { clockwise: false })
            return whoIsNextActivePlayer(current, false, true);
        if (current == BTPlayers.LocalPlayer)
        {
            for (int s = SEATS - 1; s >= 1; s--)
                if (isLocalSlotActive(s, processSkippedSlots)) return getPlayer((BTPlayers)s);
            return localPlayer;
        }
        if (current is < BTPlayers.Bot1 or > BTPlayers.Bot4) return null;
        int k = (int)current;
        for (int step = 1; step <= SEATS; step++)
        {
            int s = (k - step + SEATS) % SEATS;
            if (isLocalSlotActive(s, processSkippedSlots)) return getPlayer((BTPlayers)s);
        }
        return null;
    }

    /// <summary>A seat drawn uniformly among the seats that hold dice; InvalidPlayer when none does.</summary>
    public BTPlayers getStartingPlayer()
    {
        Span<int> withDice = stackalloc int[SEATS];
        int n = 0;
        for (int s = 0; s < SEATS; s++)
            if (getPlayer((BTPlayers)s)?.dice.Count > 0) withDice[n++] = s;
        if (n == 0) return BTPlayers.InvalidPlayer;
        return (BTPlayers)withDice[DiceRNG.randomInt(n)];
    }

    public void ResetSkippedTurn() => skippedTurn = new bool[SEATS];

    /// <summary>In an auction step: the seat's server slot has already decided.</summary>
    public bool alreadySubmitedAuctionModeDecision(byte seat)
    {
        var pending = auction_pending_decisions;
        if (pending is null || !isSeat(seat)) return false;
        int slot = seatToServerSlot(seat);
        return slot < pending.Length && pending[slot] != 0;
    }

    private static bool isSeat(int seat) => seat is >= 0 and < SEATS;

    /// <summary>The seats' hands, seat 0 first.</summary>
    private IEnumerable<VelkaPlayer> seatsInOrder()
    {
        yield return localPlayer;
        foreach (var b in bots) yield return b;
    }

    private static bool isValidServerSlot(byte serverSlot) => serverSlot < TableLimits.SEATS;
}
