using static Velkas.Rules.TableLimits;

namespace Velkas.Rules;

/// <summary>One saved bid as the room record carries it: amount and (owner slot mod 8) + 8 × face.</summary>
public readonly record struct SavedDecision(byte amount, byte data);

/// <summary>One seat of the restored room.</summary>
public sealed class SavedRoomSlot
{
    public bool enabled;
    public byte total_dice;
    public string id = "";
    public string nickname = "";
    public string country_code = "";
}

/// <summary>
/// The room of a saved offline game, in the fields of the room payload record that the offline game server and the
/// match start from.
/// </summary>
public sealed class SavedRoomRecord
{
    public const byte STATUS_RUNNING = 2;

    public int animation;
    public uint buyin = 1;
    public int decision_counter;
    public int total_decisions_made;
    public List<SavedDecision> decisions = [];
    public byte direction;
    public byte mode;
    public ushort playerHand;
    public byte playerSlot;
    public bool public_access = true;
    public SavedRoomSlot[] slots = [];
    public byte currentTurn;
    public byte status = STATUS_RUNNING;
    public int total_player_buyin;
    public int wave;
}

public partial class GameData
{
    /// <summary>
    /// Builds the room of the saved game, or null when it cannot be restored (a campaign level that does not exist,
    /// or no application context to read it from).
    /// </summary>
    public SavedRoomRecord? restoreReqFromData()
    {
        ISavedGameLevel? level = null;
        if (isChallengeLevelIndex())
        {
            if (levelIndex < 0 || context is null) return null;
            level = context.getCampaignLevel(levelIndex);
            if (level is null) return null;
        }
        var room = new SavedRoomRecord
        {
            animation = DiceRNG.randomRange(0, 100),
            decision_counter = bidsHistory.Count,
            total_decisions_made = bidsHistory.Count,
            decisions = [.. bidsHistory.Select(toDecision)],
            direction = (byte)(clockwise ? 0 : 1),
            mode = (byte)(10 * totalDicePerPlayerStarted + (gameType == BTGameType.AuctionMode ? 1 : 2)),
            playerHand = GameUtils.get5DiceHandInUShort(restoreDiceFacesFromData()[0]),
            playerSlot = 0,
            public_access = true,
            total_player_buyin = totalPlayersStarted,
            wave = round,
        };
        room.slots = new SavedRoomSlot[SEATS];
        for (var s = 0; s < SEATS; s++) room.slots[s] = restoreSlot(s, level);
        room.currentTurn = restoreTurn(room.slots);
        return room;
    }

    /// <summary>Each seat's saved hand as five faces; a random or missing die is INVALID.</summary>
    public DieFace[][] restoreDiceFacesFromData()
    {
        var hands = new DieFace[SEATS][];
        for (var s = 0; s < SEATS; s++)
        {
            var defs = diceDefOf(s);
            hands[s] = new DieFace[MAX_DICE];
            for (var i = 0; i < MAX_DICE; i++)
                hands[s][i] = i < defs.Count ? Dice.numToDieFace((byte)Math.Clamp((int)defs[i], 0, 6)) : DieFace.INVALID;
        }
        return hands;
    }

    private static SavedDecision toDecision(PlayerBid bid)
    {
        var face = bid.amount == 0 ? 7 : (int)bid.die & 7;
        var slot = (int)bid.owner % 8;
        return new SavedDecision(bid.amount, (byte)(slot + 8 * face));
    }

    private SavedRoomSlot restoreSlot(int s, ISavedGameLevel? level)
    {
        var defs = diceDefOf(s);
        var slot = new SavedRoomSlot
        {
            enabled = defs.Count > 0,
            total_dice = (byte)Math.Min(defs.Count, MAX_DICE),
        };
        if (level is not null)
        {
            var character = level.getSeatCharacter(s);
            slot.id = character?.id ?? "";
            slot.nickname = character is { } c ? context!.localize(c.nameKey) : "";
            slot.country_code = character?.countryCode ?? "";
        }
        else
        {
            slot.id = "PPP" + s;
            slot.nickname = context is null ? ""
                : s == 0 ? context.localize("menu.practice.you")
                : context.localize("menu.practice.bot", s.ToString(System.Globalization.CultureInfo.InvariantCulture));
            slot.country_code = s == 0 ? context?.localCountryCode ?? "" : "";
        }
        if (!slot.enabled) slot.id = "";
        return slot;
    }

    private byte restoreTurn(SavedRoomSlot[] slots)
    {
        if (bidsHistory.Count == 0) return (byte)Math.Clamp((int)bidOwner, 0, SEATS - 1);
        var turn = ((int)bidsHistory[^1].owner & 7) % SEATS;
        var anyChallenge = bidsHistory.Any(b => b.amount == 0);
        if (gameType != BTGameType.TurnsMode || anyChallenge) return (byte)turn;
        // the turn passes to the next seat that still plays; a table with none keeps it
        var next = turn;
        for (var step = 0; step < SEATS; step++)
        {
            next = clockwise ? (next + 1) % SEATS : (next + SEATS - 1) % SEATS;
            if (slots[next].enabled) return (byte)next;
        }
        return (byte)turn;
    }
}
