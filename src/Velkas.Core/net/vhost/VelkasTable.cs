using System.Text;
using Velkas.Diagnostics;
using Velkas.Rules;

namespace Velkas.Net;

/// <summary>
/// The rules of one dice table, as the game server applies them: seats 0 to 4, the round's bids and challenges,
/// verdicts, new rounds and the end of the game. It knows no connection, client or engine: the caller feeds it
/// parsed actions (with the seat byte set to the acting seat) and takes the answers from its
/// <see cref="ITableOutbox"/>. Not thread-safe: whoever hosts it runs one action at a time.
/// </summary>
public sealed partial class VelkasTable
{
    public const int MAX_PLAYERS_PER_ROOM = TableLimits.SEATS;
    public const uint MAX_DICE_PER_PLAYER = 5;
    public const byte REROLL_LIMIT = 5;
    public const byte SKIP_LIMIT = 3;
    public const int MAX_DICE_ANIMATIONS = 100;
    public const ushort costToPerDie = 60;
    public const ushort cost_to_buy_out = 0;

    /// <summary>Winner byte of the game over when no seat holds dice.</summary>
    public const byte NO_WINNER = 255;

    private const int STATS_TEXT_LIMIT = 255;

    private readonly ITableOutbox outbox;
    private readonly DiceRNG dice;

    public bool isTurnsMode;
    public byte turn;
    public readonly bool[] doubt = new bool[MAX_PLAYERS_PER_ROOM];
    public readonly byte[] dice_num = new byte[MAX_PLAYERS_PER_ROOM];
    public readonly DieFace[][] players_dice = newHands();
    public readonly ushort[] follower = new ushort[MAX_PLAYERS_PER_ROOM];
    public readonly ushort[] velka = new ushort[MAX_PLAYERS_PER_ROOM];
    public readonly ushort[] honesty = new ushort[MAX_PLAYERS_PER_ROOM];
    public readonly ushort[] dice_collected = new ushort[MAX_PLAYERS_PER_ROOM];
    public readonly byte[] position = new byte[MAX_PLAYERS_PER_ROOM];
    public readonly byte[] knockout = new byte[MAX_PLAYERS_PER_ROOM];
    public readonly bool[] skippedTurn = new bool[MAX_PLAYERS_PER_ROOM];
    public readonly bool[] diceRevealed = new bool[MAX_PLAYERS_PER_ROOM];
    public List<AuctionPlayerDecision> auction_decisions = [];
    public HistoricBids bids = [];
    public HistoricDecisions decisions = [];
    public sbyte direction = 1;
    public DieFace palifico = DieFace.INVALID;
    public DieFace detected_palifico = DieFace.INVALID;
    public byte wave;
    public ushort decisions_made;
    public uint rules;
    public byte _groupMode;
    public readonly ushort[] rollAgainCounter = new ushort[MAX_PLAYERS_PER_ROOM];
    public readonly ushort[] skipCounter = new ushort[MAX_PLAYERS_PER_ROOM];
    public byte totalPlayersBuyIn;
    public byte dice_animation;
    public ushort buyIn = 1;

    /// <summary>
    /// When set, a skip needs <see cref="TableRules.SKIP"/> and a reroll <see cref="TableRules.REROLL"/> (reason 10). Off
    /// offline, where every table accepts both (the recorded games rely on it); the online server turns it on.
    /// </summary>
    public bool enforceSkipAndRerollRules;

    /// <summary>
    /// When set (the default), the game is over as soon as seat 0 holds no dice: offline, seat 0 is the player.
    /// An online table clears it: the others play on until only one seat holds dice.
    /// </summary>
    public bool seatZeroOutEndsGame = true;

    /// <summary>
    /// When set, a reroll's new hand goes to the rerolling seat alone. Offline every seat's reroll reaches the one
    /// client (the recorded game relies on that stream); an online table sets it so no player sees another's dice.
    /// </summary>
    public bool rerolledHandToSeatOnly;

    /// <summary>
    /// The players' account ids and nicknames per seat, for the statistics lines; set by the host. A seat left
    /// null is written as "ID_{seat}" and "Nickname_{seat}".
    /// </summary>
    public readonly string?[] playerIds = new string?[MAX_PLAYERS_PER_ROOM];
    public readonly string?[] nicknames = new string?[MAX_PLAYERS_PER_ROOM];

    /// <summary>The recorded game being replayed; null in a live game.</summary>
    public ITableReplay? replay;

    /// <summary>The hands of the next round when a script fixes them (seat 0 first); none to roll them.</summary>
    public Func<DieFace[][]?>? scriptedRoundHands;

    /// <summary>Runs after every verdict that leads to a next round, before the round is cleared.</summary>
    public Action? roundRevealed;

    /// <summary>Runs when a verdict reveals every hand, before any die is taken or given.</summary>
    public Action? allDiceRevealed;

    /// <summary>Runs for every rejection, with the seat whose action it was and the reason.</summary>
    public Action<byte, byte>? decisionRejected;

    /// <summary>Receives the table's log lines; null keeps them unwritten (and unbuilt).</summary>
    public Action<string>? log = CoreLog.Info;

    /// <summary>Receives the table's inconsistency reports.</summary>
    public Action<string> logError = CoreLog.Error;

    // counts finished rounds and game overs, so an auction exchange can tell that its round ended under it
    private int roundsEnded;

    /// <summary>
    /// A table with the given hands (five seats of up to five faces; missing dice <c>INVALID</c>) and, when
    /// <paramref name="room"/> is given, the state of its record; the record's statistics are sent at once.
    /// Its rolls, animations and opening seats come from <paramref name="dice"/>, the process-wide
    /// source of this thread (<see cref="DiceRNG.current"/>) when none is given.
    /// </summary>
    public VelkasTable(ITableOutbox outbox, DrelVelkasRoomInfoDTO? room, DieFace[][]? hands, DiceRNG? dice = null)
    {
        ArgumentNullException.ThrowIfNull(outbox);
        this.outbox = outbox;
        this.dice = dice ?? DiceRNG.current;
        if (hands is not null)
            dealHands(hands);
        if (room is not null)
            restoreFrom(room);
    }

    public bool isReplay => replay is not null;

    private void dealHands(DieFace[][] hands)
    {
        for (int seat = 0; seat < MAX_PLAYERS_PER_ROOM && seat < hands.Length; seat++)
        {
            var given = hands[seat] ?? [];
            var hand = players_dice[seat];
            byte count = 0;
            for (int i = 0; i < hand.Length; i++)
            {
                hand[i] = i < given.Length ? given[i] : DieFace.INVALID;
                if (hand[i] != DieFace.INVALID) count++;
            }
            dice_num[seat] = count;
        }
    }

    /// <summary>Takes the round, counters and direction of a room record and sends the statistics.</summary>
    public void restoreFrom(DrelVelkasRoomInfoDTO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        buyIn = room.buyin;
        dice_animation = room.animation;
        foreach (var bid in room.bids)
            bids.Add(new PlayerBid(bid.amount, bid.die, bid.owner));
        direction = room.clockwise ? (sbyte)1 : (sbyte)-1;
        turn = room.currentTurn;
        for (int i = 0; i < room.decisions.Length; i++)
        {
            var entry = room.decisions[i];
            byte owner = entry.getSlot();
            var decision = new PlayerDecision { owner = (BTPlayers)owner };
            if (entry.isChallenge)
            {
                decision.doubt = true;
                decision.bid = null;
            }
            else
            {
                decision.bid = new PlayerBid(entry.amount, Dice.numToDieFace(entry.getFaceNumber()), (BTPlayers)owner);
            }
            decisions.Add(decision);
            // a one-die opener fixed the face of the round
            if (i == 0 && dice_num[owner] == 1 && decision.bid is not null)
                detected_palifico = decision.bid.die;
        }
        for (int seat = 0; seat < MAX_PLAYERS_PER_ROOM && seat < room.doubt.Length; seat++)
            doubt[seat] = room.doubt[seat];
        decisions_made = room.total_decisions_made;
        wave = room.wave;
        _groupMode = room.mode;
        isTurnsMode = room.getGameType() == BTGameType.TurnsMode;
        sendAllPlayersStats();
    }

    // ---- rules and queries ----

    /// <summary>Adds rule bits; the palifico rule also locks the face of a restored one-die opener.</summary>
    public void setRule(uint rule)
    {
        rules |= rule;
        if (rule == TableRules.PALIFICO)
            palifico = detected_palifico;
    }

    /// <summary>True when any of the given bits is set.</summary>
    public bool hasRule(uint rule) => (rules & rule) != 0;

    public static bool isSeat(byte seat) => seat < MAX_PLAYERS_PER_ROOM;

    // a byte naming no seat of the table counts as a seat without dice that never challenged
    public bool holdsDice(byte seat) => isSeat(seat) && dice_num[seat] > 0;

    private bool hasChallenged(byte seat) => isSeat(seat) && doubt[seat];

    public byte getPlayerTotalDice(byte seat) => isSeat(seat) ? dice_num[seat] : (byte)0;

    public DieFace getPlayerDie(byte seat, int index) =>
        isSeat(seat) && (uint)index < MAX_DICE_PER_PLAYER ? players_dice[seat][index] : DieFace.INVALID;

    public int getTableTotalDice()
    {
        int total = 0;
        foreach (byte n in dice_num) total += n;
        return total;
    }

    public int getTotalPlayersWithAtLeastOneDie()
    {
        int seats = 0;
        foreach (byte n in dice_num) if (n > 0) seats++;
        return seats;
    }

    public int getPot() => buyIn * getTableTotalDice() * costToPerDie;

    /// <summary>True when the round has a bid and its last bid is <paramref name="seat"/>'s.</summary>
    public bool doesLastBidBelongToSlot(byte seat) => bids.Count > 0 && (byte)bids[^1].owner == seat;

    /// <summary>True when the seat has an entry in the current auction exchange.</summary>
    public bool hasSubmittedAuctionDecision(byte seat) => auction_decisions.Exists(d => d.slot == seat);

    /// <summary>
    /// From <see cref="turn"/>, steps in the playing direction up to five times: true when the first seat
    /// holding dice is not seat 0; false when no seat holds dice.
    /// </summary>
    public bool isTheNextTurnABot()
    {
        int seat = turn;
        for (int i = 0; i < MAX_PLAYERS_PER_ROOM; i++)
        {
            seat = nextSeat(seat);
            if (dice_num[seat] > 0) return seat != 0;
        }
        return false;
    }

    /// <summary>The face names of a hand joined by "|".</summary>
    public static string diceToString(IEnumerable<DieFace> hand) => string.Join("|", hand.Select(Dice.dieFaceToString));

    private int nextSeat(int seat) => ((seat + direction) % MAX_PLAYERS_PER_ROOM + MAX_PLAYERS_PER_ROOM) % MAX_PLAYERS_PER_ROOM;

    private ushort packedHand(int seat) => GameUtils.get5DiceHandInUShort(players_dice[seat]);

    private string facesOf(int seat, string separator) =>
        string.Join(separator, players_dice[seat].Take(dice_num[seat]).Select(Dice.dieFaceToString));

    // ---- statistics ----

    /// <summary>One UPDATE_PLAYER_STATS per seat holding dice, queued together.</summary>
    public void sendAllPlayersStats()
    {
        var packages = new List<byte[]>();
        var logLine = log is null ? null : new StringBuilder("PLAYERS STATS:");
        for (byte seat = 0; seat < MAX_PLAYERS_PER_ROOM; seat++)
        {
            if (dice_num[seat] == 0) continue;
            string text = statsLine(seat);
            packages.Add(ServerPackages.UPDATE_PLAYER_STATS(seat, text));
            logLine?.Append('\n').Append(text);
        }
        if (packages.Count > 0)
            outbox.toAll(join(packages));
        if (logLine is not null) log?.Invoke(logLine.ToString());
    }

    /// <summary>The room line of a seat: thirteen "|"-separated fields.</summary>
    public string statsLine(byte seat)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // a "|" inside a field would shift every field after it
        string id = (seatValue(playerIds, seat) ?? "ID_" + seat.ToString(inv)).Replace('|', '/');
        string nickname = (seatValue(nicknames, seat) ?? "Nickname_" + seat.ToString(inv)).Replace('|', '/');
        string text = string.Join('|',
            id,
            dice_num[seat].ToString(inv),
            "0",
            follower[seat].ToString(inv),
            velka[seat].ToString(inv),
            honesty[seat].ToString(inv),
            "ZZ",
            nickname,
            "0",
            "0",
            (REROLL_LIMIT - rollAgainCounter[seat]).ToString(inv),
            (SKIP_LIMIT - skipCounter[seat]).ToString(inv),
            "0");
        return text.Length > STATS_TEXT_LIMIT ? text[..STATS_TEXT_LIMIT] : text;
    }

    private static string? seatValue(string?[] values, byte seat) => seat < values.Length ? values[seat] : null;

    private static byte[] join(List<byte[]> packages)
    {
        var all = new byte[packages.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in packages)
        {
            p.CopyTo(all, at);
            at += p.Length;
        }
        return all;
    }

    private static DieFace[][] newHands()
    {
        var hands = new DieFace[MAX_PLAYERS_PER_ROOM][];
        for (int i = 0; i < hands.Length; i++)
            hands[i] = [DieFace.INVALID, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID];
        return hands;
    }
}
