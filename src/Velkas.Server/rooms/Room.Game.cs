using Microsoft.Extensions.Logging;
using Velkas.Net;
using Velkas.Rules;
using Rejection = Velkas.Net.DrelJoinGameRejectedDTO.RejectionReason;
using static Velkas.Rules.TableLimits;

namespace Velkas.Server;

// The waiting room's votes and countdown, and the online table: the table rules' own code, its answers routed to
// the seats, turn timers, auto-play and the end of the game.
internal sealed partial class Room
{
    private enum TimerKind { None, Expire, Countdown, RollWait, Turn, AutoPlay, Break }

    private const byte NO_TIMER_SECONDS = 255;

    private readonly TableOutbox outbox;
    // the room's own dice: rooms share no generator, no pile and no lock
    private readonly DiceRNG dice = new(new StrongRandom());
    private VelkasTable? table;
    private byte[]? winnerGameOver;

    // each seat's game over waits here until the ledger has stored the game's payout
    private readonly byte[]?[] heldGameOvers = new byte[]?[SEATS];
    private long payoutGeneration;
    // games this room has started, the first one 1
    private int gamesStarted;
    private bool gameOverSeen;
    private int autoSeat = -1;
    private bool autoRejected;
    private int playersAtStart;
    // the seats paid for the running game and its prizes are not yet paid out
    private bool paidIn;
    private long turnKey = -1;
    // a round's turns start once every seated client has shown its roll (or the wait ran out), so no seat's decision
    // reaches a client that is still showing the round before
    private int rolledWave = -1;
    private int rollWaitWave = -1;
    private long rollWaitUntil;
    private readonly bool[] rollShown = new bool[SEATS];

    private ITimer? timer;
    private long generation;
    private TimerKind armedKind;
    private long armedUntil;

    private TimeSpan autoPlayDelay => TimeSpan.FromSeconds(ctx.options.AutoPlayDelaySeconds);

    // ---- timers ----

    // one timer per room, re-armed; a fire carries the generation it was armed for
    private void arm(TimerKind kind, TimeSpan delay)
    {
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        Interlocked.Increment(ref generation);
        armedKind = kind;
        armedUntil = Environment.TickCount64 + (long)delay.TotalMilliseconds;
        timer ??= ctx.time.CreateTimer(_ => Tell(new TimerElapsed(Interlocked.Read(ref generation))), null,
            Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    private void disarm()
    {
        Interlocked.Increment(ref generation);
        armedKind = TimerKind.None;
        timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private void onTimer(long g)
    {
        // a fire already under way when the timer was re-armed may carry the new generation: it is early
        if (g != Interlocked.Read(ref generation) || armedKind == TimerKind.None) return;
        if (Environment.TickCount64 + 15 < armedUntil) return;
        var kind = armedKind;
        armedKind = TimerKind.None;
        switch (kind)
        {
            case TimerKind.Expire: closeIfEmpty(); break;
            case TimerKind.Countdown: startGame(); break;
            case TimerKind.RollWait: onRollWaitOver(); break;
            case TimerKind.Turn: onTurnTimeout(); break;
            case TimerKind.AutoPlay: playForAutoSeats(); break;
            case TimerKind.Break: resetAfterGame(); break;
        }
    }

    private byte secondsLeft()
    {
        if (armedKind != TimerKind.Turn) return NO_TIMER_SECONDS;
        long ms = Math.Max(0, armedUntil - Environment.TickCount64);
        return (byte)Math.Min(NO_TIMER_SECONDS - 1, (ms + 999) / 1000);
    }

    // ---- waiting room ----

    private int votes()
    {
        int n = 0;
        foreach (var s in seats) if (s is { vote: true }) n++;
        return n;
    }

    /// <summary>A start-early vote; during the break after a game it counts for the next one. False when it does not count.</summary>
    private bool onVote(byte seat)
    {
        if (!isJoinable && status != GameUtils.STATUS_WINNER_SHOW) return false;
        seats[seat]!.vote = true;
        sendToAll(ServerPackages.FORCE_TO_START(seat, (byte)votes()));
        considerStart();
        return true;
    }

    /// <summary>The countdown starts once every seated player voted (two at least) or the table is full.</summary>
    private void considerStart()
    {
        if (status != GameUtils.STATUS_WAITING_FOR_PLAYERS) return;
        int seated = seatedCount();
        if (seated < Math.Max(1, ctx.options.MinPlayersToStart)) return;
        if (seated < SEATS && votes() < seated) return;
        status = GameUtils.STATUS_STARTING_A_NEW_GAME;
        int seconds = Math.Clamp(ctx.options.CountdownSeconds, 0, 250);
        sendToAll(ServerPackages.STARTING_NEWGAME_COUNTDOWN((byte)seconds));
        arm(TimerKind.Countdown, TimeSpan.FromSeconds(seconds));
    }

    private void cancelCountdown()
    {
        if (status != GameUtils.STATUS_STARTING_A_NEW_GAME) return;
        status = GameUtils.STATUS_WAITING_FOR_PLAYERS;
        disarm();
    }

    // ---- the game ----

    private void startGame()
    {
        if (status != GameUtils.STATUS_STARTING_A_NEW_GAME) return;
        for (byte seat = 0; seat < SEATS; seat++)
        {
            var s = seats[seat];
            if (s is null) continue;
            // the room's own account of the player: read on entry, changed by this room's charges, prizes and games;
            // a player away since the waiting room is not charged for a game it cannot see
            if (s.peer is null || refusal(s.card) is not null)
            {
                post(s.peer, ServerPackages.ROOM_KICKED_OUT());
                s.session.Tell(new SeatReleased(this));
                freeSeat(seat);
            }
        }
        status = GameUtils.STATUS_WAITING_FOR_PLAYERS;
        if (seatedCount() < Math.Max(1, ctx.options.MinPlayersToStart))
        {
            considerStart();
            return;
        }

        int diceEach = RoomMode.dicePerPlayer(mode);
        var hands = new DieFace[SEATS][];
        playersAtStart = 0;
        for (byte seat = 0; seat < SEATS; seat++)
        {
            hands[seat] = [DieFace.INVALID, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID, DieFace.INVALID];
            var s = seats[seat];
            if (s is null) continue;
            charge(s);
            s.inGame = true;
            s.vote = false;
            s.autoPlay = s.peer is null;
            s.left = false;
            for (int i = 0; i < diceEach; i++) hands[seat][i] = this.dice.drawFace();
            playersAtStart++;
        }

        ctx.ledger.Tell(new FeeChange(currency, TablePrice.fee(mode, buyin, playersAtStart)));
        paidIn = true;
        gamesStarted++;

        rolledWave = rollWaitWave = -1;
        table = new VelkasTable(outbox, null, hands, dice)
        {
            log = log.IsEnabled(LogLevel.Trace) ? tableLog : null,
            logError = message => log.LogWarning("Room {RoomId} table: {Message}", id, message),
            enforceSkipAndRerollRules = true,
            seatZeroOutEndsGame = false,
            rerolledHandToSeatOnly = true,
            isTurnsMode = !RoomMode.isAuction(mode),
            _groupMode = mode,
            buyIn = buyin,
            totalPlayersBuyIn = (byte)playersAtStart,
            dice_animation = (byte)dice.drawInt(VelkasTable.MAX_DICE_ANIMATIONS),
        };
        for (byte seat = 0; seat < SEATS; seat++)
            if (seats[seat] is { inGame: true } s) nameSeat(seat, s);
        uint rules = TableRuleSet.rulesFor(mode, buyin);
        if (rules != 0) table.setRule(rules);
        table.turn = randomSeatInGame();
        status = GameUtils.STATUS_WAITING_FOR_ACTION;
        turnKey = -1;
        winnerGameOver = null;
        Array.Clear(heldGameOvers);
        gameOverSeen = false;
        // every game logs twice: its arguments are boxed only when the line is written
        if (log.IsEnabled(LogLevel.Information))
            log.LogInformation("Room {RoomId} starts a game with {Players} players, mode {Mode}, buy-in {BuyIn}", id, playersAtStart, mode, buyin);

        for (byte seat = 0; seat < SEATS; seat++)
            if (seats[seat]?.peer is { } p)
                post(p, ServerPackages.NEWGAME_STARTED(roomState(seat)));
        foreach (var s in spectators)
            post(s.peer, ServerPackages.NEWGAME_STARTED(roomState(spectatorCode(s))));
        scheduleTurn();
    }

    // the statistics lines the table sends carry the player's id and nickname
    private void nameSeat(byte seat, RoomSeat s)
    {
        if (table is null) return;
        table.playerIds[seat] = s.id;
        table.nicknames[seat] = s.card.nickname;
    }

    private void tableLog(string message)
    {
        if (log.IsEnabled(LogLevel.Trace)) log.LogTrace("Room {RoomId} table: {Message}", id, message);
    }

    private byte randomSeatInGame()
    {
        int start = dice.drawInt(SEATS);
        for (int i = 0; i < SEATS; i++)
        {
            int seat = (start + i) % SEATS;
            if (seats[seat] is { inGame: true }) return (byte)seat;
        }
        return 0;
    }

    private void onTableAction(byte seat, ClientPackage p)
    {
        var s = seats[seat]!;
        if (table is null || !s.inGame)
        {
            post(s.peer, ServerPackages.PLAYER_DECISION_REJECTED(table?.turn ?? seat,
                RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN));
            return;
        }
        // the room's record of the player names the seat, whatever seat the package names
        switch (p)
        {
            case DecisionPackage d:
                table.responseDecisionMade(new Request4Byte { byteValue = d.amount, byteValue2 = d.face, byteValue3 = seat, byteValue4 = d.calza });
                break;
            case DirectionPackage d:
                table.responseSetDirection(new Request2Byte { byteValue = seat, byteValue2 = d.clockwise });
                break;
            case SeatPackage { type: RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE }:
                table.responseRerollDiceInGame(new Request1Byte { byteValue = seat });
                break;
            case SeatPackage { type: RequestFactory.PACKAGE_TYPE_SKIP_TURN }:
                table.responseSkipTurn(new Request1Byte { byteValue = seat });
                break;
        }
        afterTableChange();
    }

    private void onAutoPlay(byte seat, bool on)
    {
        var s = seats[seat]!;
        if (s.autoPlay == on) return;
        s.autoPlay = on;
        sendToAll(ServerPackages.AUTO_PLAY(seat, on ? (byte)1 : (byte)0));
        if (table is not null) scheduleTurn(force: true);
    }

    private bool isSeatToPlay(byte seat) =>
        table is not null && (table.isTurnsMode ? table.turn == seat && table.holdsDice(seat) : table.hasToDecide(seat));

    /// <summary>Runs after every change of the table: the end of the game, the next turn's timer.</summary>
    private void afterTableChange()
    {
        if (table is null) return;
        if (gameOverSeen)
        {
            gameOverSeen = false;
            finishGame();
            return;
        }
        scheduleTurn();
    }

    /// <summary>A game is on the table and not yet over: its turns have timers. After the game over the break's timer runs.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(table))]
    private bool gameRunning => table is not null && status != GameUtils.STATUS_WINNER_SHOW;

    private void scheduleTurn(bool force = false)
    {
        if (!gameRunning) return;
        if (waitingForRolls()) return;
        long key = ((long)table.wave << 32) | ((long)table.turn << 24) | ((long)table.decisions.Count << 8) | (uint)table.auction_decisions.Count;
        if (!force && key == turnKey && armedKind is TimerKind.Turn or TimerKind.AutoPlay) return;
        turnKey = key;
        bool autoPending = false;
        for (byte seat = 0; seat < SEATS; seat++)
            if (seats[seat] is { inGame: true, autoPlay: true } && isSeatToPlay(seat)) autoPending = true;
        if (autoPending) arm(TimerKind.AutoPlay, autoPlayDelay);
        else arm(TimerKind.Turn, TimeSpan.FromSeconds(ctx.options.TurnSeconds));
    }

    // ---- the round's roll on every client ----

    private bool waitingForRolls()
    {
        if (ctx.options.RollWaitSeconds <= 0 || table!.wave == rolledWave) return false;
        if (rollWaitWave != table.wave)
        {
            rollWaitWave = table.wave;
            Array.Clear(rollShown);
            rollWaitUntil = Environment.TickCount64 + (long)(ctx.options.RollWaitSeconds * 1000);
        }
        if (everyRollShown() || Environment.TickCount64 >= rollWaitUntil)
        {
            rolledWave = table.wave;
            return false;
        }
        arm(TimerKind.RollWait, TimeSpan.FromMilliseconds(rollWaitUntil - Environment.TickCount64));
        return true;
    }

    // the seats whose client shows the table: a player who left or is away has nothing to wait for
    private bool everyRollShown()
    {
        for (byte seat = 0; seat < SEATS; seat++)
            if (seats[seat] is { inGame: true, left: false, peer: not null } && !rollShown[seat]) return false;
        return true;
    }

    private void onRollShown(byte seat)
    {
        rollShown[seat] = true;
        if (gameRunning && table.wave == rollWaitWave && table.wave != rolledWave && everyRollShown()) scheduleTurn(force: true);
    }

    private void onRollWaitOver()
    {
        if (!gameRunning) return;
        rolledWave = table.wave;
        scheduleTurn(force: true);
    }

    private void onTurnTimeout()
    {
        if (table is null) return;
        for (byte seat = 0; seat < SEATS; seat++)
        {
            var s = seats[seat];
            if (s is not { inGame: true } || !isSeatToPlay(seat) || s.autoPlay) continue;
            s.autoPlay = true;
            sendToAll(ServerPackages.AUTO_PLAY(seat, (byte)1));
            log.LogInformation("Seat {Seat} of room {RoomId} ran out of time and is played for", seat, id);
        }
        playForAutoSeats();
    }

    private void playForAutoSeats()
    {
        if (table is null) return;
        bool played = false;
        for (byte seat = 0; seat < SEATS && table is not null && !gameOverSeen; seat++)
        {
            if (seats[seat] is not { inGame: true, autoPlay: true } || !isSeatToPlay(seat)) continue;
            playFor(seat);
            played = true;
            if (table.isTurnsMode) break;
        }
        if (table is null) return;
        if (played) afterTableChange();
        else scheduleTurn(force: true);
    }

    // tries the auto-player's choices until the table takes one; its refusals go to nobody
    private void playFor(byte seat)
    {
        var choices = AutoPlayer.candidates(table!, seat);
        autoSeat = seat;
        try
        {
            foreach (var choice in choices)
            {
                autoRejected = false;
                table!.responseDecisionMade(new Request4Byte
                {
                    byteValue = choice.amount,
                    byteValue2 = choice.faceNumber,
                    byteValue3 = seat,
                    byteValue4 = 0,
                });
                if (!autoRejected) return;
            }
        }
        finally
        {
            autoSeat = -1;
        }
    }

    private void endAbandonedGame()
    {
        for (byte seat = 0; seat < SEATS; seat++)
            if (seats[seat] is { inGame: true } s) s.autoPlay = true;
        scheduleTurn(force: true);
    }

    private void finishGame()
    {
        var t = table!;
        status = GameUtils.STATUS_WINNER_SHOW;
        int winner = -1, second = -1;
        for (int seat = 0; seat < SEATS; seat++)
        {
            if (t.dice_num[seat] > 0) winner = seat;
            if (t.position[seat] == 2) second = seat;
        }
        var (firstCoins, secondCoins) = TablePrice.split(mode, buyin, playersAtStart);
        long paidOut = 0;
        for (byte seat = 0; seat < SEATS; seat++)
        {
            var s = seats[seat];
            if (s is not { inGame: true }) continue;
            long prize = seat == winner ? firstCoins : seat == second ? secondCoins : 0;
            paidOut += prize;
            int place = seat == winner ? 1 : t.position[seat];
            long gems = TablePrice.gemPrize(mode, buyin, playersAtStart, place);
            s.card = s.card.plus(currency, prize) with { games = s.card.games + 1 };
            if (gems > 0)
            {
                // the house adds the gem pots: its account pays them, so every diamond stays accounted for
                s.card = s.card.plus(Currency.Diamonds, gems);
                ctx.ledger.Tell(new FeeChange(Currency.Diamonds, -gems));
                ctx.ledger.Tell(new BalanceChange(s.id, Currency.Diamonds, gems, s.peer));
            }
            ctx.ledger.Tell(new CounterChange(s.id, PlayerCounters.GAMES_PLAYED, 1));
            if (!s.left) ctx.ledger.Tell(new CounterChange(s.id, PlayerCounters.GAMES_COMPLETED, 1));
            if (seat == winner) ctx.ledger.Tell(new CounterChange(s.id, PlayerCounters.GAMES_WON, 1));
            if (t.knockout[seat] > 0) ctx.ledger.Tell(new CounterChange(s.id, PlayerCounters.KNOCKOUT, t.knockout[seat]));
            if (t.dice_collected[seat] > 0) ctx.ledger.Tell(new CounterChange(s.id, Velkas.Store.ScoreCounters.DICE_COLLECTED, t.dice_collected[seat]));
            if (prize > 0 && currency == Currency.Coins) ctx.ledger.Tell(new CounterChange(s.id, Velkas.Store.ScoreCounters.COINS_EARNED, prize));
            if (seat == winner && TableKind.isTournament(buyin))
                ctx.ledger.Tell(new CounterChange(s.id, Velkas.Store.ScoreCounters.CROWN_WINS, 1, s.peer, RequestFactory.PLAYER_PROFILE_CROWN_WINS));
            // the balance follows the game over and the counters
            ctx.ledger.Tell(new BalanceChange(s.id, currency, prize, s.peer));
        }
        // a place nobody took leaves its prize with the table
        if (firstCoins + secondCoins > paidOut) ctx.ledger.Tell(new FeeChange(currency, firstCoins + secondCoins - paidOut));
        paidIn = false;
        if (log.IsEnabled(LogLevel.Information))
            log.LogInformation("Room {RoomId} game over: winner seat {Winner} takes {First}, second seat {Second} takes {SecondCoins} ({Currency})",
            id, winner, firstCoins, second, secondCoins, currency);
        // nobody is told the game is over before its payout is stored: a server stopped in between loses no pot
        long game = ++payoutGeneration;
        if (!ctx.ledger.Tell(new LedgerMark(() => Tell(new PayoutStored(game))))) releaseGameOver(game);
    }

    private void releaseGameOver(long game)
    {
        if (game != payoutGeneration) return;
        for (byte seat = 0; seat < SEATS; seat++)
        {
            if (heldGameOvers[seat] is not { } package) continue;
            heldGameOvers[seat] = null;
            sendToSeat(seat, package);
        }
        // spectators see the game over as the winner does
        if (winnerGameOver is { } watched)
            foreach (var s in spectators) post(s.peer, watched);
        arm(TimerKind.Break, TimeSpan.FromSeconds(ctx.options.BreakSeconds));
        sendToAll(breakStatus());
    }

    // ---- prices ----

    private Currency currency => TablePrice.currency(buyin);

    private long price => TablePrice.entryPrice(mode, buyin);

    private Rejection? refusal(PlayerCard card) => TableEntry.refusal(card, mode, buyin);

    private void charge(RoomSeat s)
    {
        s.card = s.card.plus(currency, -price);
        ctx.ledger.Tell(new BalanceChange(s.id, currency, -price, s.peer));
        if (!TableKind.isTournament(buyin)) return;
        s.card = s.card with { tournamentGames = s.card.tournamentGames + 1 };
        ctx.ledger.Tell(new CounterChange(s.id, PlayerCounters.TOURNAMENT_GAMES, 1, s.peer, RequestFactory.PLAYER_PROFILE_TOURNAMENT_COUNTER));
    }

    /// <summary>A game that ends before its game over (the server stops) gives every seat its price (and tournament game) back.</summary>
    private void refundUnfinishedGame()
    {
        if (!paidIn) return;
        paidIn = false;
        foreach (var s in seats)
        {
            if (s is not { inGame: true }) continue;
            ctx.ledger.Tell(new BalanceChange(s.id, currency, price, s.peer));
            if (TableKind.isTournament(buyin)) ctx.ledger.Tell(new CounterChange(s.id, PlayerCounters.TOURNAMENT_GAMES, -1));
        }
        ctx.ledger.Tell(new FeeChange(currency, -TablePrice.fee(mode, buyin, playersAtStart)));
        log.LogInformation("Room {RoomId} closed mid-game; {Players} seats get their price back", id, playersAtStart);
    }

    /// <summary>The break after a game: on, with the seconds left, while the break timer runs; else off.</summary>
    private byte[] breakStatus()
    {
        bool on = armedKind == TimerKind.Break;
        uint seconds = on ? (uint)Math.Max(0, (armedUntil - Environment.TickCount64 + 999) / 1000) : 0;
        return ServerPackages.BREAK_TIME_STATUS(on ? (byte)1 : (byte)0, seconds);
    }

    /// <summary>After the break: seats of players who are gone are freed; the others wait for the next game.</summary>
    private void resetAfterGame()
    {
        table = null;
        status = GameUtils.STATUS_WAITING_FOR_PLAYERS;
        sendToAll(breakStatus());
        for (byte seat = 0; seat < SEATS; seat++)
        {
            var s = seats[seat];
            if (s is null) continue;
            s.inGame = false;
            s.autoPlay = false;
            if (s.left || s.peer is null)
            {
                if (!s.left) s.session.Tell(new SeatReleased(this));
                freeSeat(seat);
            }
        }
        closeIfEmpty();
        if (!closed) considerStart();
    }

    /// <summary>A seat or spectator back at a running table: the hands shown by skips and who plays on auto-play.</summary>
    private void sendRestoredTable(IPeer peer, byte viewer)
    {
        var t = table!;
        for (byte seat = 0; seat < SEATS; seat++)
        {
            if (t.dice_num[seat] > 0)
                post(peer, ServerPackages.UPDATE_PLAYER_STATS(seat, roomLine(seat)));
            if (t.diceRevealed[seat])
                post(peer, ServerPackages.SKIP_TURN_STATE(seat, GameUtils.get5DiceHandInUShort(t.players_dice[seat])));
            if (seats[seat] is { autoPlay: true } && seat != viewer)
                post(peer, ServerPackages.AUTO_PLAY(seat, (byte)1));
        }
    }

    // ---- the table's answers ----

    private void routeToSeat(byte seat, byte[] package)
    {
        if (package.Length > GAMEOVER_WINNER_AT && package[PackageFormatter.HEADER_SIZE - 1] == RequestFactory.PACKAGE_TYPE_GAMEOVER)
        {
            gameOverSeen = true;
            if (package[GAMEOVER_WINNER_AT] == seat) winnerGameOver = package;
            if (seat < SEATS)
            {
                heldGameOvers[seat] = package;
                return;
            }
        }
        sendToSeat(seat, package);
    }

    // the winner's seat byte of a game over package: the header, then mode, buy-ins, buy-in, rerolls and the slot
    private const int GAMEOVER_WINNER_AT = PackageFormatter.HEADER_SIZE + 7;

    private void routeReply(byte seat, byte[] package)
    {
        if (seat == autoSeat)
        {
            autoRejected = true;
            return;
        }
        sendToSeat(seat, package);
    }

    private sealed class TableOutbox(Room room) : ITableOutbox
    {
        public void toAll(byte[] package) => room.sendToAll(package);

        public void toSeat(byte seat, byte[] package) => room.routeToSeat(seat, package);

        public void reply(byte seat, byte[] package) => room.routeReply(seat, package);
    }
}

/// <summary>Names of the players' counters in the store.</summary>
public static class PlayerCounters
{
    public const string GAMES_PLAYED = "games_played";
    public const string GAMES_COMPLETED = "games_completed";
    public const string GAMES_WON = "games_won";
    public const string KNOCKOUT = "knockout";
    public const string TOURNAMENT_GAMES = "tournament_counter";

    /// <summary>Lottery tickets won in the waiting room's dice game and not yet used.</summary>
    public const string LOTTERY_TICKETS_WON = "lottery_tickets_won";
}
