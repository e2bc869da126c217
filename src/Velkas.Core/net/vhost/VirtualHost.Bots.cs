using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velkas.Diagnostics;
using Velkas.Rules;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Net;

// The bots: the decision engine acts for seats 1 to 4 when the match flow asks, and learns after every round.
public sealed partial class VirtualHost
{
    /// <summary>Reversals after which a bot's chain of decisions in one call stops.</summary>
    public const int MAX_DIRECTION_CHAIN_DEPTH = 9;

    private const byte NO_SEAT = 255;

    private static readonly JsonSerializerOptions stateJsonOptions = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private VelkaDiceAI ai = new(0);

    /// <summary>Writes the engine's input of every decision and memory feed to the log; diagnostics only.</summary>
    public bool logBotInputs = true;

    /// <summary>Writes every bot decision to the log.</summary>
    public bool logBotDecisions = true;

    // every hand as the verdict revealed it, before a die was taken or given
    private DieFace[][]? handsAtVerdict;

    // set when a rejection names the seat the host is acting for
    private byte actingSeat = NO_SEAT;
    private bool actingSeatRejected;

    // reused for every request the host builds itself: the table copies what it keeps
    private readonly Request4Byte decisionRequest = newRequest<Request4Byte>(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION);
    private readonly Request1Byte skipRequest = newRequest<Request1Byte>(RequestFactory.PACKAGE_TYPE_SKIP_TURN);
    private readonly Request1Byte rerollRequest = newRequest<Request1Byte>(RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE);
    private readonly Request2Byte directionRequest = newRequest<Request2Byte>(RequestFactory.PACKAGE_TYPE_SET_DIRECTION);

    /// <summary>
    /// One action of a seat as a client package would carry it: the type code and its payload bytes
    /// (<see cref="b1"/> to <see cref="b4"/>, as many as the type has).
    /// </summary>
    public readonly record struct SeatRequest(byte type, byte b1, byte b2 = 0, byte b3 = 0, byte b4 = 0)
    {
        public static SeatRequest Decision(byte amount, byte faceNumber, byte seat, bool calza) =>
            new(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, amount, faceNumber, seat, calza ? (byte)1 : (byte)0);

        public static SeatRequest Challenge(byte seat, bool calza = false) => Decision(0, CHALLENGE_FACE_NUMBER, seat, calza);

        public static SeatRequest Bid(PlayerBid bid, byte seat) => Decision(bid.amount, Dice.dieFaceToNum(bid.die), seat, false);

        /// <summary>The framed package a client sends for this action, without wire offset.</summary>
        /// <exception cref="InvalidOperationException">The type is none of a seat's actions.</exception>
        public byte[] toPackage() => type switch
        {
            RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION => ClientPackages.PLAYER_MADE_DECISION(b1, b2, b3, b4),
            RequestFactory.PACKAGE_TYPE_SET_DIRECTION => ClientPackages.SET_DIRECTION(b1, b2),
            RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE => ClientPackages.REROLL_INGAME_DICE(b1),
            RequestFactory.PACKAGE_TYPE_SKIP_TURN => ClientPackages.SKIP_TURN(b1),
            _ => throw new InvalidOperationException("no seat action has package type " + type),
        };
    }

    /// <summary>The face number of a challenge or exact call: no face.</summary>
    public const byte CHALLENGE_FACE_NUMBER = 8;

    /// <summary>The request the host handles for an engine decision of <paramref name="seat"/>.</summary>
    public static SeatRequest requestFor(AIDecision decision, byte seat, bool clockwise)
    {
        ArgumentNullException.ThrowIfNull(decision);
        return decision.action switch
        {
            AIActionType.BID when decision.bid is not null => SeatRequest.Bid(decision.bid, seat),
            AIActionType.VELKA => SeatRequest.Challenge(seat),
            AIActionType.CALZA => SeatRequest.Challenge(seat, calza: true),
            AIActionType.SKIP => new SeatRequest(RequestFactory.PACKAGE_TYPE_SKIP_TURN, seat),
            AIActionType.REROLL => new SeatRequest(RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE, seat),
            AIActionType.REVERSA => new SeatRequest(RequestFactory.PACKAGE_TYPE_SET_DIRECTION, seat, clockwise ? (byte)1 : (byte)0),
            // an unreadable decision is taken as a challenge
            _ => SeatRequest.Decision(0, 0, seat, false),
        };
    }

    partial void onCreated()
    {
        InitAI();
        table.allDiceRevealed = keepHandsAtVerdict;
        table.decisionRejected = (seat, _) =>
        {
            if (seat == actingSeat) actingSeatRejected = true;
        };
    }

    partial void onRoundRevealed() => BotFeedMemoryTable();

    /// <summary>
    /// A fresh engine with the five seats' personalities. Its generator is seeded from the dice random source,
    /// so a seeded game repeats with its bots.
    /// </summary>
    public void InitAI()
    {
        lock (hostLock)
        {
            ai = new VelkaDiceAI(DiceRNG.randomInt(int.MaxValue));
            var personalities = new BotPersonality[VelkasTable.MAX_PLAYERS_PER_ROOM];
            for (int seat = 0; seat < personalities.Length; seat++)
                personalities[seat] = new BotPersonality(0.0, 1.0, "VelkasGPT-" + seat.ToString(CultureInfo.InvariantCulture));
            ai.SetBotPersonalities(personalities);
        }
    }

    /// <summary>
    /// Lets one bot act: in a replay the next recorded decision; in turns mode the seat in turn; in auction mode a
    /// bot that still has to decide in the exchange. Never seat 0 and never a seat without dice: then nothing happens.
    /// A direction choice is followed at once by the same bot's next decision, up to <paramref name="depth"/> 9.
    /// </summary>
    public void AITakesAction(int depth)
    {
        lock (hostLock)
        {
            if (isReplay)
            {
                SubmitNextDecisionFromHistory();
                return;
            }
            byte seat = table.isTurnsMode ? table.turn : chooseAuctionSeat();
            if (seat == NO_SEAT || seat == LOCAL_SEAT || !table.holdsDice(seat))
            {
                Log("no bot to act (seat " + seat + ")");
                return;
            }
            table.turn = seat;
            actFor(seat, depth);
        }
    }

    // from a random seat in the playing direction: the first bot that still has to decide in the exchange
    private byte chooseAuctionSeat()
    {
        int seat = DiceRNG.randomInt(VelkasTable.MAX_PLAYERS_PER_ROOM);
        for (int i = 0; i < VelkasTable.MAX_PLAYERS_PER_ROOM; i++)
        {
            if (seat != LOCAL_SEAT && table.hasToDecide((byte)seat)) return (byte)seat;
            seat = (seat + table.direction + VelkasTable.MAX_PLAYERS_PER_ROOM) % VelkasTable.MAX_PLAYERS_PER_ROOM;
        }
        return NO_SEAT;
    }

    private void actFor(byte seat, int depth)
    {
        BotDecide(out var decision);
        if (logBotDecisions) Log("BOT RESULT: " + decision.action + ", bid: " + bidText(decision.bid));
        var request = requestFor(decision, seat, table.direction == 1);
        if (!runForSeat(request, seat))
        {
            // ask once more; when the engine insists on what was refused, fall back to what the rules always allow
            BotDecide(out var second);
            var retry = requestFor(second, seat, table.direction == 1);
            if (logBotDecisions) Log("BOT RETRY: " + second.action + ", bid: " + bidText(second.bid));
            bool refusedAgain = retry == request;
            request = retry;
            if (refusedAgain || !runForSeat(retry, seat))
            {
                runFallback(seat);
                return;
            }
        }
        if (request.type == RequestFactory.PACKAGE_TYPE_SET_DIRECTION && depth <= MAX_DIRECTION_CHAIN_DEPTH && table.holdsDice(seat))
            actFor(seat, depth + 1);
    }

    private static string bidText(PlayerBid? bid) =>
        bid is null ? "n/a" : bid.amount.ToString(CultureInfo.InvariantCulture) + "x" + Dice.dieFaceToString(bid.die);

    // a challenge, or when the seat may not challenge (no bid yet, its own bid) the lowest bid it may make
    private void runFallback(byte seat)
    {
        bool mayChallenge = table.decisions.Count > 0 && table.bids.Count > 0 && !table.doesLastBidBelongToSlot(seat);
        if (mayChallenge && runForSeat(SeatRequest.Challenge(seat), seat)) return;
        var lowest = lowestLegalBid(seat);
        if (lowest is not null && runForSeat(SeatRequest.Bid(lowest, seat), seat)) return;
        LogError("no legal action found for seat " + seat);
    }

    /// <summary>The lowest bid above the round's last that <paramref name="seat"/> may make; null when there is none.</summary>
    public PlayerBid? lowestLegalBid(byte seat)
    {
        lock (hostLock)
        {
            var last = table.bids.Count > 0 ? table.bids[^1] : null;
            bool locked = last is not null && table.decisions.Count > 0 && table.palifico != DieFace.INVALID && table.getPlayerTotalDice(seat) > 1;
            int total = Math.Min(table.getTableTotalDice(), byte.MaxValue);
            PlayerBid? best = null;
            for (int amount = 1; amount <= total; amount++)
            {
                for (var face = DieFace.ONE; face <= DieFace.SIX; face++)
                {
                    if (locked && face != last!.die) continue;
                    var bid = new PlayerBid((byte)amount, face, (BTPlayers)seat);
                    if (last is not null && !(bid > last)) continue;
                    if (best is null || best > bid) best = bid;
                }
            }
            return best;
        }
    }

    /// <summary>Runs a seat's request through the table's handler; false when the table rejected it.</summary>
    private bool runForSeat(SeatRequest request, byte seat)
    {
        byte outer = actingSeat;
        bool outerRejected = actingSeatRejected;
        actingSeat = seat;
        actingSeatRejected = false;
        try
        {
            runRequest(request);
            return !actingSeatRejected;
        }
        finally
        {
            actingSeat = outer;
            actingSeatRejected = outerRejected;
        }
    }

    private void runRequest(SeatRequest request)
    {
        switch (request.type)
        {
            case RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION:
                decisionRequest.byteValue = request.b1;
                decisionRequest.byteValue2 = request.b2;
                decisionRequest.byteValue3 = request.b3;
                decisionRequest.byteValue4 = request.b4;
                table.responseDecisionMade(decisionRequest);
                break;
            case RequestFactory.PACKAGE_TYPE_SKIP_TURN:
                skipRequest.byteValue = request.b1;
                table.responseSkipTurn(skipRequest);
                break;
            case RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE:
                rerollRequest.byteValue = request.b1;
                table.responseRerollDiceInGame(rerollRequest);
                break;
            case RequestFactory.PACKAGE_TYPE_SET_DIRECTION:
                directionRequest.byteValue = request.b1;
                directionRequest.byteValue2 = request.b2;
                table.responseSetDirection(directionRequest);
                break;
            default:
                LogError("no handler for a seat request of type " + request.type);
                break;
        }
    }

    /// <summary>The engine's decision for the seat in turn.</summary>
    public void BotDecide(out AIDecision decision)
    {
        lock (hostLock)
        {
            var state = gameStateFor(table.turn, allVisible: false);
            logState("BotDecide:\n", state);
            ai.BotDecide(state, out decision);
        }
    }

    /// <summary>Lets the engine learn from the round just judged: every hand visible, and the hands as revealed.</summary>
    public void BotFeedMemoryTable()
    {
        lock (hostLock)
        {
            var state = gameStateFor(table.turn, allVisible: true);
            state.revealedDice = handsAtVerdict;
            handsAtVerdict = null;
            logState("BotFeedMemoryTable:\n", state);
            ai.OnRoundRevealed(state);
        }
    }

    /// <summary>
    /// The table as <paramref name="seat"/> sees it: its own faces, the faces of hands opened by a skip and
    /// <c>HIDDEN</c> for the rest; with <paramref name="allVisible"/> every face.
    /// </summary>
    public CurrentGameState gameStateFor(byte seat, bool allVisible)
    {
        lock (hostLock)
        {
            int seats = VelkasTable.MAX_PLAYERS_PER_ROOM;
            var dice = new DieFace[seats][];
            var rerolls = new int[seats];
            var skips = new int[seats];
            bool reroll = table.hasRule(TableRules.REROLL), skip = table.hasRule(TableRules.SKIP);
            for (int s = 0; s < seats; s++)
            {
                bool visible = allVisible || s == seat || table.diceRevealed[s];
                var hand = new DieFace[table.dice_num[s]];
                for (int i = 0; i < hand.Length; i++)
                    hand[i] = visible ? table.players_dice[s][i] : DieFace.HIDDEN;
                dice[s] = hand;
                rerolls[s] = reroll ? VelkasTable.REROLL_LIMIT - table.rollAgainCounter[s] : 0;
                skips[s] = skip ? VelkasTable.SKIP_LIMIT - table.skipCounter[s] : 0;
            }
            return new CurrentGameState
            {
                decisionsCounter = table.decisions_made,
                bids = table.bids,
                currentBotIndex = seat,
                palificoFace = table.palifico,
                turnDirectionClockwise = table.direction == 1,
                processPalifico = table.hasRule(TableRules.PALIFICO),
                processReversa = table.hasRule(TableRules.REVERSE),
                processCalza = table.hasRule(TableRules.CALZA),
                processReroll = reroll,
                processSkip = skip,
                playerRerollsLeft = rerolls,
                playerSkipsLeft = skips,
                dice = dice,
            };
        }
    }

    private void keepHandsAtVerdict()
    {
        var hands = new DieFace[VelkasTable.MAX_PLAYERS_PER_ROOM][];
        for (int s = 0; s < hands.Length; s++)
            hands[s] = table.players_dice[s].Take(table.dice_num[s]).ToArray();
        handsAtVerdict = hands;
    }

    // diagnostics only: whatever goes wrong here must not stop the decision
    private void logState(string title, CurrentGameState state)
    {
        if (!logBotInputs) return;
        try
        {
            Log(title + JsonSerializer.Serialize(state, stateJsonOptions));
        }
        catch (Exception e)
        {
            CoreLog.Warning("bot input not logged: " + e.Message);
        }
    }

    private static T newRequest<T>(byte type) where T : RequestBase, new()
    {
        var request = new T();
        request.setTypeCode(type);
        return request;
    }
}
