/*
 * Turns one simulated game into a GameHistory that a replay can play. The constructor seeds the
 * dice and builds the game; record then notes the opening roll, hooks take to the game's packages
 * and plays to the end. take translates each package into a tagged entry through add, which stamps
 * it with the running clock, wave and decision counter held in fields. A challenge is entered at
 * once but completed only when the reveal arrives. Game and history are built once per instance,
 * so record is meant to be called a single time.
 */
using System.Globalization;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Rules.GameData;

namespace Velkas.GameRecorder;

/// <summary>
/// Plays one seeded offline game of five seats with five dice in turns mode, every rule on, through the virtual host
/// (seat 0 decided by the engine and sent as client packages, seats 1 to 4 the host's bots) and records it event by
/// event as the game server records a table.
/// </summary>
public sealed class GameRecorder
{
    public const ushort TABLE_ID = 43;
    /// <summary>
    /// 90 days, or 7,776,000 seconds, added to the time of each event.
    /// </summary>
    private const uint EXPIRE_SECONDS = 90 * 24 * 3600;

    private readonly OfflineGameSimulation game;
    /// <summary>
    /// Supplies only the pauses between events; being a separate source, it takes no numbers from
    /// the one behind the dice.
    /// </summary>
    private readonly Random thinking;
    private readonly GameHistory history = new();
    private readonly int seed;
    /// <summary>
    /// Seconds since the Unix epoch, with milliseconds as the fraction.
    /// </summary>
    private double clock;
    private uint wave;
    private uint lastCounter;
    /// <summary>
    /// The same object that already stands in the history, so filling it in later changes the
    /// recorded entry; null when no challenge waits for its hands.
    /// </summary>
    private DecisionEntry? awaitingReveal;

    public GameRecorder(int seed, DateTime start)
    {
        this.seed = seed;
        DiceRNG.setSeed(seed);
        thinking = new Random(seed);
        // SpecifyKind relabels the time without converting it: a start of 12:00 counts as 12:00
        // UTC whatever the machine's time zone.
        clock = new DateTimeOffset(DateTime.SpecifyKind(start, DateTimeKind.Utc)).ToUnixTimeMilliseconds() / 1000.0;
        game = new OfflineGameSimulation(new OfflineGameSimulation.Options(seed, true, TableRules.ALL, buyIn: TABLE_ID, quiet: true));
        history.id = "velkas-replay-" + seed.ToString(CultureInfo.InvariantCulture);
        history.start_date = DateTime.SpecifyKind(start, DateTimeKind.Utc).ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>Plays the game to its end; null when it did not end.</summary>
    public GameHistory? record()
    {
        // The opening hands are read from the table before play starts. This entry also ensures
        // that the list is not empty when the first and last times are read below.
        add(GameHistory.TAG_ROLL, game.table.turn, 0, 0, handsNow(), (uint)game.table.getTableTotalDice());
        game.received = take;
        if (!game.playToEnd()) return null;

        var table = game.table;
        history.mode = (uint)(table._groupMode);
        history.total_players_started = VelkasTable.MAX_PLAYERS_PER_ROOM;
        history.total_players_completed = (uint)table.getTotalPlayersWithAtLeastOneDie();
        // wave counts from 0 and rises with each later roll, so two such rolls mean three waves.
        history.total_waves = wave + 1;
        history.decisions_made = (uint)history.decisions.Count(e => e.tag != GameHistory.TAG_ROLL);
        history.time_diff = (uint)Math.Round(history.decisions[^1].datetime - history.decisions[0].datetime);
        history.slots = Seats(s => "ID_" + s);
        history.nicknames = Seats(s => "VelkasGPT-" + s);
        history.country_codes = Seats(_ => "ZZ");
        return history;
    }

    /// <summary>The seed the game was played with.</summary>
    public int gameSeed => seed;

    private static string[] Seats(Func<int, string> text) =>
        Enumerable.Range(0, VelkasTable.MAX_PLAYERS_PER_ROOM).Select(s => text(s)).ToArray();

    private void take(OfflineGameSimulation.Received package)
    {
        var table = game.table;
        switch (package.record)
        {
            case DrelPlayerDecisionDTO d when d.doubt:
                // In each decision case the counter is set before add, which copies it into the
                // entry; a new roll leaves it alone and so carries the count of the decision
                // before it.
                lastCounter = d.decisions_made;
                // the hands of a challenge are the revealed ones, which the next package brings
                awaitingReveal = add(d.calza ? GameHistory.TAG_CALZA : GameHistory.TAG_CHALLENGE, d.turn, 0,
                    VirtualHost.CHALLENGE_FACE_NUMBER, handsNow(), (uint)table.getTableTotalDice());
                break;
            case DrelPlayerDecisionDTO d:
                lastCounter = d.decisions_made;
                add(GameHistory.TAG_BID, d.turn, d.bid.amount, Dice.dieFaceToNum(d.bid.die), handsNow(), (uint)table.getTableTotalDice());
                break;
            case DrelRevealDiceDTO reveal when awaitingReveal is not null:
                // Replaces the hands noted at the time of the challenge with the revealed ones,
                // and the dice total with a count of the faces from ONE to SIX, leaving out any
                // other value.
                var hands = reveal.player_dice.Select(h => (uint)GameUtils.get5DiceHandInUShort(h)).ToArray();
                setHands(awaitingReveal, hands);
                awaitingReveal.dice = (uint)reveal.player_dice.Sum(h => h.Count(f => f is >= DieFace.ONE and <= DieFace.SIX));
                awaitingReveal = null;
                break;
            // Skips and rerolls arrive in the same record, and only the package type tells them
            // apart, so this narrower case has to come first.
            case DrelPlayerRerollDiceDTO skip when package.type == RequestFactory.PACKAGE_TYPE_SKIP_TURN:
                lastCounter = skip.decisions_made;
                add(GameHistory.TAG_SKIP, skip.turn, 0, 0, handsNow(), (uint)table.getTableTotalDice());
                break;
            case DrelPlayerRerollDiceDTO reroll:
                lastCounter = reroll.decisions_made;
                add(GameHistory.TAG_REROLL, reroll.turn, 0, 0, handsNow(), (uint)table.getTableTotalDice());
                break;
            case DrelPlayerSetDirectionDTO direction:
                lastCounter = direction.decisions_made;
                // The amount field carries the direction: 0 for clockwise, 1 for the other way.
                add(GameHistory.TAG_DIRECTION, direction.turn, direction.clockwise ? 0u : 1u, 0, handsNow(), (uint)table.getTableTotalDice());
                break;
            case DrelRollDiceDTO roll when package.type == RequestFactory.PACKAGE_TYPE_ROLLING_DICE:
                // Raised before add so that the roll is filed as the first event of its new wave.
                wave++;
                add(GameHistory.TAG_ROLL, roll.turn, 0, 0, handsNow(), (uint)table.getTableTotalDice());
                break;
        }
    }

    private uint[] handsNow()
    {
        var table = game.table;
        return Enumerable.Range(0, VelkasTable.MAX_PLAYERS_PER_ROOM)
            .Select(s => (uint)GameUtils.get5DiceHandInUShort(table.players_dice[s])).ToArray();
    }

    private DecisionEntry add(uint tag, uint owner, uint amount, uint face, uint[] hands, uint dice)
    {
        // the time a player takes: one to six seconds, to the millisecond
        if (history.decisions.Count > 0) clock += Math.Round(1.0 + thinking.NextDouble() * 5.0, 3);
        var entry = new DecisionEntry
        {
            datetime = clock,
            tag = tag,
            owner = owner,
            amount = amount,
            face = face,
            counter = lastCounter,
            wave = wave,
            dice = dice,
            buyin = TABLE_ID,
            expire = (uint)clock + EXPIRE_SECONDS,
        };
        setHands(entry, hands);
        history.decisions.Add(entry);
        return entry;
    }

    /// <summary>
    /// Needs at least five hands, indexed by seat; a shorter array throws.
    /// </summary>
    private static void setHands(DecisionEntry entry, uint[] hands)
    {
        entry.p0 = hands[0];
        entry.p1 = hands[1];
        entry.p2 = hands[2];
        entry.p3 = hands[3];
        entry.p4 = hands[4];
    }

    /// <summary>True when the recording holds every kind of event the replay plays.</summary>
    public static bool holdsEveryKind(GameHistory history)
    {
        ArgumentNullException.ThrowIfNull(history);
        var tags = history.decisions.Select(e => e.tag).ToHashSet();
        // The count is tested first, so an empty history gives false instead of failing on the
        // first entry. Beyond opening with a roll, each tag number from 1 to 7 must occur at least
        // once; lacking a single one gives false.
        return history.decisions.Count > 0 && history.decisions[0].tag == GameHistory.TAG_ROLL
            && Enumerable.Range(1, 7).All(t => tags.Contains((uint)t));
    }
}
