/*
 * Turns the room's live seats and table into the records that clients and look-ups receive.
 * roomState builds the full view for one viewer, and slotOf supplies the per-player part for it
 * and for the text lines. publish condenses the same state into a RoomSummary for ctx.rooms, and
 * the static basicRoom and findRoom fill their records from such a summary without touching the
 * room.
 */
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Rules.TableLimits;

namespace Velkas.Server;

// What the room tells about itself: room states, slot lines, the basic room and its published summary.
internal sealed partial class Room
{
    /// <summary>
    /// Stands in the hand field when there is no table or the viewer is a spectator, so a watcher's
    /// record carries no seat's dice.
    /// </summary>
    private const ushort NO_HAND = 0x7FFF;
    /// <summary>
    /// Starts at a value no real key takes, so the constructor's publish always goes out.
    /// </summary>
    private long publishedKey = -1;

    /// <summary>The room state as <paramref name="viewer"/> (a seat, or a spectator code) receives it.</summary>
    private RequestVelkasRoomInfo roomState(byte viewer)
    {
        var t = table;
        var r = new RequestVelkasRoomInfo
        {
            playerSlot = viewer,
            currentTurn = t?.turn ?? 0,
            status = status,
            mode = mode,
            animation = t?.dice_animation ?? 0,
            total_decisions_made = t?.decisions_made ?? 0,
            playerHand = t is not null && viewer < SEATS ? GameUtils.get5DiceHandInUShort(t.players_dice[viewer]) : NO_HAND,
            buyin = buyin,
            public_access = isPublic ? (byte)1 : (byte)0,
            total_player_buyin = t?.totalPlayersBuyIn ?? (byte)seatedCount(),
            wave = t?.wave ?? 0,
            direction = t is { direction: < 0 } ? (byte)1 : (byte)0,
        };
        if (t is not null)
        {
            foreach (var d in t.decisions)
            {
                byte seat = (byte)d.owner;
                // A doubt, or a decision without a bid, is sent as amount 0 and face 0. A bid's
                // face goes out one below its number and shares a byte with the seat: seat 3
                // bidding face number 5 gives 3 | (4 << 3) = 35.
                byte amount = d.bid is { } bid && !d.doubt ? bid.amount : (byte)0;
                byte face = amount == 0 ? (byte)0 : (byte)(Dice.dieFaceToNum(d.bid!.die) - 1);
                r.decisions.Add(new RequestHistoricDecision(amount, (byte)((seat & 7) | (face << 3))));
            }
        }
        for (int i = 0; i < SEATS; i++)
            r.slots[i] = seats[i] is { } s ? slotOf(s, i) : RequestPlayerSlot.Empty;
        return r;
    }

    private RequestPlayerSlot slotOf(RoomSeat s, int seat)
    {
        var t = table;
        // Table counters are read only for a seat in the game; otherwise the slot shows the mode's
        // full dice and unspent limits. enterLine passes SEATS to force that, while spectator
        // lines pass 0 and rely on inGame being false. Both counters are sent as what is left, the
        // limit minus what was used.
        bool playing = t is not null && seat < SEATS && s.inGame;
        return new RequestPlayerSlot
        {
            enabled = true,
            id = s.id,
            nickname = s.card.nickname,
            country_code = s.card.countryCode,
            vote = s.vote,
            total_dice = playing ? t!.dice_num[seat] : (byte)RoomMode.dicePerPlayer(mode),
            rollAgainCounter = (byte)(VelkasTable.REROLL_LIMIT - (playing ? t!.rollAgainCounter[seat] : 0)),
            skipCounter = (byte)(VelkasTable.SKIP_LIMIT - (playing ? t!.skipCounter[seat] : 0)),
            createDate = s.card.createDate,
            create_date = s.card.createDate,
            // every player at the table sees the dice the player wears
            dice_costume = s.card.costume,
        };
    }

    private string enterLine(RoomSeat s) => PackageFormatter.makeEnterLine(slotOf(s, SEATS));

    private string roomLine(byte seat) => PackageFormatter.makeRoomLine(slotOf(seats[seat]!, seat));

    /// <summary>The basic room record (existing room, room info).</summary>
    public static RequestVelkasBasicRoomInfo basicRoom(RoomSummary? s)
    {
        var r = new RequestVelkasBasicRoomInfo();
        // With no summary the record goes back as constructed; only a found room clears its empty
        // flag.
        if (s is null) return r;
        r.empty = false;
        r.id = s.id;
        r.buyin = s.buyin;
        r.status = s.status;
        r.mode = s.mode;
        r.total_players = s.seated;
        r.name = s.name;
        r.facebook_ids = string.Join(',', s.playerIds);
        return r;
    }

    public static RequestFindAnyRoom findRoom(RoomSummary? s)
    {
        var r = new RequestFindAnyRoom();
        if (s is null) return r;
        r.roomID = s.id;
        r.entryFee = s.buyin;
        r.status = s.status;
        r.mode = s.mode;
        r.totalPlayers = s.seated;
        r.totalSpectators = s.spectators;
        r.totalPlayersStarted = s.playersStarted;
        r.totalTableDice = s.tableDice;
        r.wave = s.wave;
        r.decisions = s.decisions;
        for (int i = 0; i < SEATS && i < r.slots.Length; i++) r.slots[i] = s.findLines[i];
        return r;
    }

    // a new summary only when something a look-up shows has changed
    private void publish()
    {
        var t = table;
        int seated = seatedCount();
        int tableDice = t?.getTableTotalDice() ?? 0;
        // rounds and dice are only shown in look-ups: refreshed with the next change of seats or status
        long key = status | ((long)seated << 8) | ((long)spectators.Count << 16) | ((long)seatMask() << 40);
        // An unchanged key ends the call here, which keeps it cheap after each message. Status 2
        // with players at seats 0, 1 and 3 and one watcher gives 2 | 3 << 8 | 1 << 16 | 11 << 40;
        // the mask makes the key differ when the same number of players sits at other seats.
        if (key == publishedKey) return;
        publishedKey = key;
        var ids = new List<string>(SEATS);
        var lines = new string[SEATS];
        int started = 0;
        for (int i = 0; i < SEATS; i++)
        {
            // A free seat keeps an empty line, so findRoom can copy the lines by seat number.
            lines[i] = "";
            if (seats[i] is not { } s) continue;
            ids.Add(s.id);
            if (s.inGame) started++;
            lines[i] = PackageFormatter.makeFindRoomLine(slotOf(s, i));
        }
        ctx.rooms.publish(new RoomSummary(id, mode, buyin, status, isPublic, name, [.. ids], (byte)seated,
            (byte)Math.Min(255, spectators.Count), (byte)started, (byte)tableDice, t?.wave ?? 0, t?.decisions_made ?? 0, lines));
    }

    /// <summary>
    /// Bit i stands for seat i and is also set while its player is away: seats 0 and 3 give 9.
    /// </summary>
    private int seatMask()
    {
        int mask = 0;
        for (int i = 0; i < SEATS; i++) if (seats[i] is not null) mask |= 1 << i;
        return mask;
    }
}
