/*
 * Runs a game room as an actor: players enter, watch, chat, speak, play and leave through messages
 * that Receive handles one at a time. Handlers change the seats, the spectators and the table
 * directly but only queue their frames with post; Receive then publishes the summary and flushOut
 * sends the queue, so answers leave after the state is settled. Voice skips both steps and is sent
 * at once. Timers and ledger callbacks touch no state and only Tell the room a message. A lost
 * connection keeps its seat for a while, or for the whole game if one is running, and close ends
 * the room for good.
 */
using Microsoft.Extensions.Logging;
using Velkas.Net;
using Velkas.Rules;
using Rejection = Velkas.Net.DrelJoinGameRejectedDTO.RejectionReason;
using static Velkas.Rules.TableLimits;
using static Velkas.Net.RequestFactory;

namespace Velkas.Server;

/// <summary>
/// One room as an actor: its seats, spectators, the waiting room and the table, changed only by its own messages
/// in order. It reaches players only through their connections' send queues and their sessions' mailboxes.
/// </summary>
internal sealed partial class Room : Actor<IRoomMessage>
{
    /// <summary>
    /// Seat numbers and spectator codes travel in the same byte, and roomState tells them apart by
    /// comparing with SEATS, so this must not be lower than SEATS.
    /// </summary>
    public const byte FIRST_SPECTATOR_CODE = 5;

    // a room nobody entered is dropped after this long
    private static readonly TimeSpan EMPTY_ROOM_LIFETIME = TimeSpan.FromSeconds(60);

    private readonly ServerContext ctx;
    private readonly ILogger log;
    /// <summary>
    /// The index is the seat number and null means free. An entry whose peer is null is still
    /// taken: its player is away.
    /// </summary>
    private readonly RoomSeat?[] seats = new RoomSeat?[SEATS];
    private readonly List<RoomSeat> spectators = [];
    private byte status = GameUtils.STATUS_WAITING_FOR_PLAYERS;
    /// <summary>
    /// Once set, Receive drops every later message; the message that closed the room still has its
    /// queued frames sent.
    /// </summary>
    private bool closed;

    public uint id { get; }
    public byte mode { get; }
    public ushort buyin { get; }
    public bool isPublic { get; }

    // the players a private room admits; fixed at creation, so sessions may read it
    private readonly IReadOnlySet<string>? members;

    public Room(ServerContext ctx, RoomSpec spec)
    {
        this.ctx = ctx;
        log = ctx.loggers.CreateLogger<Room>();
        id = spec.id;
        mode = spec.mode;
        buyin = spec.buyin;
        isPublic = spec.isPublic;
        members = spec.members;
        outbox = new TableOutbox(this);
        // Needs the fields above, which the summary reads. It runs before StartMailbox, so the
        // room is published before its first message is handled.
        publish();
        arm(TimerKind.Expire, EMPTY_ROOM_LIFETIME);
        StartMailbox();
    }

    /// <summary>A public room admits everyone; a private one only the players it was created for.</summary>
    public bool admitsPlayer(string playerId) => isPublic || members is null || members.Contains(playerId);

    public string name => (isPublic ? "Table " : "Private table ") + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Receive(IRoomMessage message)
    {
        // Messages that were already queued when the room closed end here.
        if (closed) return;
        if (message is VoiceFrame voice)
        {
            // voice changes nothing of the room: no summary to publish
            onVoice(voice);
            return;
        }
        if (ctx.trace is not null && message is PlayerAction { package: DecisionPackage } traced) traceBegin(traced);
        switch (message)
        {
            case EnterRoom m: onEnter(m); break;
            case LeaveRoom m: onLeave(m.playerId, m.peer, leaving: true, m.quiet); break;
            case PeerLost m: onLeave(m.playerId, m.peer, leaving: false); break;
            case PlayerAction m: onAction(m); break;
            case BlocksChanged m: onBlocksChanged(m); break;
            case TimerElapsed m: onTimer(m.generation); break;
            case PayoutStored m: releaseGameOver(m.game); break;
            case AwayCheck: onAwayCheck(); break;
            case RollsPaid m: onRollsPaid(m); break;
            case CloseRoom: close(); break;
        }
        // the summary goes out before the answers, so a look-up made after an answer sees the room as it left it
        if (!closed) publish();
        // Runs for a closed room too, because close() has only queued the kicked-out frames.
        flushOut();
        // Comes after the flush, so the last timestamp of the record includes handing the frames
        // to the connections.
        if (tracing) traceEnd();
    }

    // ---- decision times, when the server keeps them ----

    private readonly List<DecisionTimes> traceRecords = [];
    private bool tracing;
    private long tracedRead, tracedHandled;

    private void traceBegin(PlayerAction m)
    {
        tracing = true;
        tracedRead = m.readAt;
        tracedHandled = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Without a table there is no decision count to record, so only the flag is cleared. Records
    /// are handed over in blocks; after a close, the last one is handed over here because close()
    /// passed on its list before this record was added.
    /// </summary>
    private void traceEnd()
    {
        tracing = false;
        if (table is null) return;
        traceRecords.Add(new DecisionTimes(id, gamesStarted, table.decisions_made, tracedRead, tracedHandled, System.Diagnostics.Stopwatch.GetTimestamp()));
        if (traceRecords.Count >= DecisionTrace.BLOCK || closed) ctx.trace!.handOver(traceRecords);
    }

    // everything a message makes the room send leaves at its end, one block per connection
    private readonly List<(IPeer peer, byte[] frame)> outgoing = [];

    /// <summary>
    /// A null peer is an absent player, so callers may post to a seat without checking that its
    /// player is connected.
    /// </summary>
    private void post(IPeer? peer, byte[] frame)
    {
        if (peer is not null) outgoing.Add((peer, frame));
    }

    // the room's own buffer for the frames one connection gets from one message: the connection copies them
    private byte[] block = new byte[1024];

    /// <summary>
    /// Joins the frames of each connection into one send while keeping their order. A queue of
    /// A:f1, B:g1, A:f2 becomes f1 and f2 together for A, then g1 for B. The scan restarts for each
    /// new connection, and entries already gathered are marked by a null peer.
    /// </summary>
    private void flushOut()
    {
        int count = outgoing.Count;
        for (int i = 0; i < count; i++)
        {
            var peer = outgoing[i].peer;
            if (peer is null) continue;
            var first = outgoing[i].frame;
            int length = 0, frames = 0;
            for (int j = i; j < count; j++)
            {
                if (!ReferenceEquals(outgoing[j].peer, peer)) continue;
                var frame = outgoing[j].frame;
                if (++frames > 1)
                {
                    // The first frame is copied only when a second one turns up, so a connection
                    // with a single frame gets that array without a copy.
                    if (frames == 2)
                    {
                        ensureBlock(first.Length);
                        first.CopyTo(block, 0);
                        length = first.Length;
                    }
                    ensureBlock(length + frame.Length);
                    frame.CopyTo(block, length);
                    length += frame.Length;
                }
                // Marks the entry as gathered; otherwise the outer loop would reach it later and
                // send it again.
                outgoing[j] = (null!, frame);
            }
            if (frames == 1) peer.Send(first);
            else peer.Send(block.AsSpan(0, length));
        }
        outgoing.Clear();
    }

    /// <summary>
    /// Grows the buffer to at least double and keeps its content, which holds the frames gathered
    /// so far. From 1024 bytes, a need of 1500 gives 2048 and a need of 5000 gives 5000.
    /// </summary>
    private void ensureBlock(int length)
    {
        if (block.Length >= length) return;
        var larger = new byte[Math.Max(length, block.Length * 2)];
        block.CopyTo(larger, 0);
        block = larger;
    }

    /// <summary>
    /// A failed message is only logged here; the seats and the table stay as the handler left them.
    /// </summary>
    protected override void OnFailure(IRoomMessage message, Exception error) =>
        log.LogError(error, "Room {RoomId} failed on {Message}", id, message?.GetType().Name);

    // ---- entering ----

    private void onEnter(EnterRoom m)
    {
        if (m.asSpectator)
        {
            enterAsSpectator(m);
            return;
        }
        // Looked up before the admission and capacity checks, so a returning player is not refused
        // for a running game or a full room.
        int existing = seatOf(m.card.id);
        if (existing >= 0)
        {
            rejoin((byte)existing, m);
            return;
        }
        if (!admitsPlayer(m.card.id))
        {
            reject(m.peer, Rejection.ROOM_ID_NOT_FOUND);
            return;
        }
        // The player moves from watching to a seat, so the spectator place is given up without a
        // LEAVE_ROOM_SUCCESS, which would contradict the entry being handled.
        if (spectatorOf(m.card.id) is { } watching) removeSpectator(watching, tellLeaver: false);
        if (!isJoinable)
        {
            reject(m.peer, Rejection.GAME_RUNNING_CLIENT_DIDNT_MATCH);
            return;
        }
        int seat = findFreeSeat(m.seatWish);
        // a seat quick play promised to another player is not free
        if (seat < 0 || !ctx.rooms.admits(id, m.card.id, seatedCount()))
        {
            reject(m.peer, Rejection.MAX_CAPACITY_REACHED);
            return;
        }
        if (refusal(m.card) is { } refused)
        {
            reject(m.peer, refused);
            return;
        }
        // The mini-game belongs to the seat entry: it starts fresh each time a seat is taken, and
        // a rejoin keeps it.
        var taken = new RoomSeat(m.card, m.session, m.peer) { miniGame = new MiniDiceGame(ctx.options.MiniGameRolls) };
        seats[seat] = taken;
        // Tells the room registry where the player sits; freeSeat, close and a mid-game leave undo
        // it with unseat.
        ctx.rooms.seat(m.card.id, id);
        m.session.Tell(new SeatGranted(this, (byte)seat, false));
        log.LogInformation("Player {PlayerId} sits at seat {Seat} of room {RoomId}", m.card.id, seat, id);

        // A newcomer stops a running countdown, and considerStart at the end judges the new set of
        // players.
        cancelCountdown();
        // Frames reach one connection in the order they are posted, so the grant with the room
        // state comes before the lists and records that follow.
        post(m.peer, ServerPackages.ENTER_ROOM_GRANTED(roomState((byte)seat)));
        sendToAllBut(m.peer, ServerPackages.PLAYER_ENTER_ROOM((byte)seat, enterLine(taken)));
        if (spectators.Count > 0) post(m.peer, spectatorList((byte)seat, spectatorLines()));
        sendJoinRecords(m.peer, (byte)seat);
        considerStart();
    }

    // the own seat's mini-game records; the seat's tickets record (78) comes last and completes the join
    private void sendJoinRecords(IPeer peer, byte seat)
    {
        var game = seats[seat]!.miniGame;
        post(peer, wildDice(seat, game));
        post(peer, ServerPackages.WILD_DICE_HOLD_COUNTERS(seat, DiceHand.pack(game.holds)));
        post(peer, ServerPackages.TICKETS_WON_IN_GAME(seat, game.ticketsWon));
    }

    /// <summary>A player who still holds a seat comes back (reconnection, re-entry): the seat and the table are restored.</summary>
    private void rejoin(byte seat, EnterRoom m)
    {
        var s = seats[seat]!;
        if (s.left)
        {
            // a player who left may not take the seat back before the game ends
            reject(m.peer, Rejection.MARKED_TO_BE_REMOVED);
            return;
        }
        // Kept because s.peer is overwritten before the old connection is closed. A PeerLost that
        // still names the old connection then no longer matches the seat, and onLeave ignores it.
        var old = s.peer;
        // Ends the wait for a reconnection, so the away check no longer counts this seat.
        s.awayUntil = 0;
        s.card = m.card;
        s.session = m.session;
        s.peer = m.peer;
        if (s.inGame) nameSeat(seat, s);
        if (old is not null && !ReferenceEquals(old, m.peer)) old.Close();
        m.session.Tell(new SeatGranted(this, seat, false));
        log.LogInformation("Player {PlayerId} is back at seat {Seat} of room {RoomId}", s.id, seat, id);
        post(m.peer, ServerPackages.ENTER_ROOM_GRANTED(roomState(seat)));
        if (spectators.Count > 0) post(m.peer, spectatorList(seat, spectatorLines()));
        if (armedKind == TimerKind.Break) post(m.peer, breakStatus());
        if (table is not null && s.inGame)
        {
            sendRestoredTable(m.peer, seat);
            // The seat was being played for; its player takes over again, and everyone is told.
            if (s.autoPlay)
            {
                s.autoPlay = false;
                sendToAll(ServerPackages.AUTO_PLAY(seat, (byte)0));
            }
        }
        sendJoinRecords(m.peer, seat);
    }

    private void enterAsSpectator(EnterRoom m)
    {
        if (!admitsPlayer(m.card.id))
        {
            reject(m.peer, Rejection.ROOM_ID_NOT_FOUND);
            return;
        }
        // A seated player may not watch as well, except one who left a running game: that seat is
        // kept with left set, and its former player may come back as a spectator.
        if (seatOf(m.card.id) >= 0 && seats[seatOf(m.card.id)] is { left: false })
        {
            reject(m.peer, Rejection.CLIENT_ALREADY_EXISTS);
            return;
        }
        var existing = spectatorOf(m.card.id);
        // The limit applies to new watchers only. One who is already listed just gets the new
        // connection and session, and keeps the code the others know.
        if (existing is null && spectators.Count >= ctx.options.MaxSpectators)
        {
            reject(m.peer, Rejection.ENTER_ROOM_REJECTED_EXCEED_SPECTATORS_LIMIT);
            return;
        }
        if (existing is not null)
        {
            existing.peer = m.peer;
            existing.session = m.session;
        }
        else
        {
            existing = new RoomSeat(m.card, m.session, m.peer) { spectatorCode = freeSpectatorCode() };
            spectators.Add(existing);
        }
        byte code = spectatorCode(existing);
        m.session.Tell(new SeatGranted(this, code, true));
        post(m.peer, ServerPackages.ENTER_ROOM_AS_SPECTATOR_GRANTED(roomState(code)));
        // The others learn of the watcher first and then get the full list, which also goes to the
        // newcomer.
        sendToAllBut(m.peer, ServerPackages.SPECTATOR_ENTER_ROOM(code,
            PackageFormatter.makeSpectatorLine(slotOf(existing, 0))));
        sendSpectatorLists();
        if (armedKind == TimerKind.Break) post(m.peer, breakStatus());
        if (table is not null) sendRestoredTable(m.peer, code);
    }

    private void reject(IPeer peer, Rejection reason) =>
        post(peer, ServerPackages.ENTER_ROOM_REJECTED((byte)reason));

    // ---- leaving ----

    private void onLeave(string playerId, IPeer peer, bool leaving, bool quiet = false)
    {
        // Checked before the seats, because a player who left a running game and now watches it
        // has both a kept seat and a spectator place; it is the watching that ends here.
        if (spectatorOf(playerId) is { } spectator)
        {
            // A message from an earlier connection must not remove a watcher who has since come
            // back on another one.
            if (!ReferenceEquals(spectator.peer, peer)) return;
            removeSpectator(spectator, tellLeaver: leaving && !quiet);
            closeIfEmpty();
            return;
        }
        int seat = seatOf(playerId);
        // A request to leave from someone without a place is still answered with success, so
        // repeating it does no harm; a lost connection needs no answer.
        if (seat < 0)
        {
            if (leaving && !quiet) post(peer, ServerPackages.LEAVE_ROOM_SUCCESS());
            return;
        }
        var s = seats[seat]!;
        // a stale connection's loss says nothing about the player's current one
        if (!leaving && !ReferenceEquals(s.peer, peer)) return;
        // only the player's current connection may give up its seat
        if (leaving && !ReferenceEquals(s.peer, peer) && s.peer is not null) return;
        if (leaving)
        {
            if (!quiet) post(peer, ServerPackages.LEAVE_ROOM_SUCCESS());
            // The session learns at once that it is free of this room, even when the seat itself
            // stays in the game.
            s.session.Tell(new SeatReleased(this));
        }

        // The game goes on with the seat in place. A player who leaves hands it to auto play and
        // cannot take it back, while one who only lost the connection may rejoin, and auto play is
        // not switched on here.
        if (table is not null && s.inGame)
        {
            // the seat stays in the game and is played for
            s.peer = null;
            if (leaving)
            {
                s.left = true;
                // The registry lets the player go although the seat entry stays, so it no longer
                // ties the player to this room.
                ctx.rooms.unseat(playerId, id);
                if (!s.autoPlay)
                {
                    s.autoPlay = true;
                    sendToAll(ServerPackages.AUTO_PLAY((byte)seat, (byte)1));
                }
                // If the turn is this seat's right now, auto play has to be armed here, since the
                // turn began before the player left.
                if (gameRunning && isSeatToPlay((byte)seat)) arm(TimerKind.AutoPlay, autoPlayDelay);
            }
            else
            {
                sendToAll(ServerPackages.PLAYER_DISCONNECTED((byte)seat));
            }
            log.LogInformation("Player {PlayerId} {Action} room {RoomId} mid-game; seat {Seat} is kept", playerId,
                leaving ? "left" : "lost the connection to", id, seat);
            // Must follow the clearing of s.peer above, or the player who is just going would
            // count as present.
            if (gameRunning && everyPlayerAway()) endAbandonedGame();
            return;
        }
        if (!leaving)
        {
            keepForReconnection((byte)seat, s);
            return;
        }
        freeSeat((byte)seat);
        closeIfEmpty();
        // closeIfEmpty may have closed the room, and a closed room must not start a countdown.
        if (!closed) considerStart();
    }

    // ---- a lost connection in the waiting room ----

    private ITimer? awayTimer;

    /// <summary>The seat waits a while for the player to reconnect: the server names it as the player's pending room.</summary>
    private void keepForReconnection(byte seat, RoomSeat s)
    {
        // With no peer and a deadline above 0, the seat counts as waiting for its player. A
        // setting of 30 seconds gives the current tick count plus 30000; a negative setting counts
        // as 0, which makes the seat due at once.
        s.peer = null;
        s.awayUntil = Environment.TickCount64 + (long)(Math.Max(0, ctx.options.ReconnectSeconds) * 1000);
        sendToAll(ServerPackages.PLAYER_DISCONNECTED(seat));
        log.LogInformation("Player {PlayerId} lost the connection to room {RoomId}; seat {Seat} waits for a reconnection", s.id, id, seat);
        armAwayCheck();
    }

    /// <summary>
    /// One timer serves all waiting seats and is set to the earliest deadline: with deadlines 5000
    /// and 9000 at tick 3000 it fires after 2000 ms, and onAwayCheck then sets it for the other
    /// seat. The callback only sends a message, so seats are changed in the mailbox alone.
    /// </summary>
    private void armAwayCheck()
    {
        long next = long.MaxValue;
        foreach (var s in seats)
            if (s is { peer: null, awayUntil: > 0 }) next = Math.Min(next, s.awayUntil);
        // Nobody is waiting. A timer still set from before may fire, but its check then finds no
        // seat to free.
        if (next == long.MaxValue) return;
        awayTimer ??= ctx.time.CreateTimer(_ => Tell(new AwayCheck()), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        awayTimer.Change(TimeSpan.FromMilliseconds(Math.Max(0, next - Environment.TickCount64)), Timeout.InfiniteTimeSpan);
    }

    /// <summary>Seats whose players did not come back in time are freed.</summary>
    private void onAwayCheck()
    {
        long now = Environment.TickCount64;
        for (byte seat = 0; seat < SEATS; seat++)
        {
            // A player who came back has a peer again, and a seat in a game is not freed here. The
            // 15 ms allowance lets a check that runs slightly early still free the seat instead of
            // needing another round.
            if (seats[seat] is not { peer: null, awayUntil: > 0, inGame: false } s || s.awayUntil > now + 15) continue;
            freeSeat(seat);
            s.session.Tell(new SeatReleased(this));
        }
        closeIfEmpty();
        // With the last waiting seat gone the room may just have closed; then neither a start nor
        // a new timer may follow.
        if (closed) return;
        considerStart();
        armAwayCheck();
    }

    private void freeSeat(byte seat)
    {
        var s = seats[seat];
        if (s is null) return;
        // Cleared before the broadcast, so the frame goes only to those who remain. The countdown
        // is stopped as well; onLeave and onAwayCheck call considerStart afterwards to judge the
        // remaining players.
        seats[seat] = null;
        ctx.rooms.unseat(s.id, id);
        cancelCountdown();
        sendToAll(ServerPackages.PLAYER_LEAVE_ROOM(seat));
        log.LogInformation("Seat {Seat} of room {RoomId} is free", seat, id);
    }

    private void removeSpectator(RoomSeat spectator, bool tellLeaver)
    {
        // The watcher is taken off the list before the broadcasts, so the leave record and the new
        // list go only to those who stay.
        byte code = spectatorCode(spectator);
        spectators.Remove(spectator);
        if (tellLeaver && spectator.peer is { } p) post(p, ServerPackages.LEAVE_ROOM_SUCCESS());
        spectator.session.Tell(new SeatReleased(this));
        sendToAll(ServerPackages.SPECTATOR_LEAVE_ROOM(code));
        sendSpectatorLists();
    }

    // ---- the spectator list ----

    /// <summary>Everyone in the room gets the list of spectators, each with its own seat code.</summary>
    private void sendSpectatorLists()
    {
        var lines = spectatorLines();
        for (byte seat = 0; seat < SEATS; seat++)
            if (seats[seat]?.peer is { } p) post(p, spectatorList(seat, lines));
        foreach (var s in spectators) post(s.peer, spectatorList(spectatorCode(s), lines));
    }

    // one row per spectator code from the first: a watcher's line, or an empty row for a code no one holds
    private string?[] spectatorLines()
    {
        // The row count follows the highest code in use, not the number of watchers. Codes 5 and 7
        // give 7 - 5 + 1 = 3 rows with the middle one null, so a row's position always tells its
        // code.
        int rows = 0;
        foreach (var s in spectators) rows = Math.Max(rows, s.spectatorCode - FIRST_SPECTATOR_CODE + 1);
        var lines = new string?[rows];
        foreach (var s in spectators) lines[s.spectatorCode - FIRST_SPECTATOR_CODE] = PackageFormatter.makeSpectatorLine(slotOf(s, 0));
        return lines;
    }

    private static byte[] spectatorList(byte viewer, string?[] lines) =>
        ServerPackages.SPECTATOR_ROOM_LIST(viewer, lines);

    private void closeIfEmpty()
    {
        if (spectators.Count > 0) return;
        // A seat whose player is away still counts, which keeps the room open until the
        // reconnection time has run out.
        foreach (var s in seats) if (s is not null) return;
        // a player handed a seat here is on the way
        if (ctx.rooms.hasHolds(id))
        {
            // Looks again once the promised seats have run out, instead of closing under a player
            // who is coming.
            arm(TimerKind.Expire, ctx.rooms.holdLifetime);
            return;
        }
        close();
    }

    /// <summary>
    /// Ends the room once; a second call does nothing. The kicked-out frames are only queued, and
    /// Receive sends them after this returns. Seats and spectators are not cleared, since the room
    /// handles no further message.
    /// </summary>
    private void close()
    {
        if (closed) return;
        closed = true;
        disarm();
        timer?.Dispose();
        awayTimer?.Dispose();
        foreach (var s in seats)
        {
            if (s is null) continue;
            ctx.rooms.unseat(s.id, id);
            post(s.peer, ServerPackages.ROOM_KICKED_OUT());
            s.session.Tell(new SeatReleased(this));
        }
        foreach (var s in spectators)
        {
            post(s.peer, ServerPackages.ROOM_KICKED_OUT());
            s.session.Tell(new SeatReleased(this));
        }
        // Settles a game cut short while the seats are still filled, before the room leaves the
        // registry.
        refundUnfinishedGame();
        ctx.trace?.handOver(traceRecords);
        ctx.rooms.remove(id);
        log.LogInformation("Room {RoomId} closed", id);
        StopMailbox();
    }

    // ---- actions ----

    private void onAction(PlayerAction m)
    {
        var p = m.package;
        int seat = seatOf(m.playerId);
        var spectator = seat < 0 ? spectatorOf(m.playerId) : null;
        // only the player's current connection speaks for it
        if (seat >= 0 ? !ReferenceEquals(seats[seat]!.peer, m.peer) : spectator is null || !ReferenceEquals(spectator.peer, m.peer))
            return;
        // Holds what needs no part in the game: chat and emotions from seats and spectators, and
        // clips from seats. Other packages pass on to the checks below.
        switch (p)
        {
            case TextPackage { type: RequestFactory.PACKAGE_TYPE_SEND_TEXT } chat:
                if (PlayerTexts.chatRefusal(chat.text) is { } refusal)
                {
                    post(m.peer, ServerPackages.SERVER_INFO_MESSAGE(refusal));
                    return;
                }
                string line = PlayerTexts.cleanChat(chat.text);
                // A text that cleaning leaves empty is dropped without an answer; a refused one
                // was answered above with the reason.
                if (line.Length > 0)
                    sendToAllButBlockers(m.playerId, ServerPackages.SEND_TEXT(seat >= 0 ? (byte)seat : spectatorCode(spectator!), line));
                return;
            case EmotionPackage emote:
                sendToAllButBlockers(m.playerId, ServerPackages.EMOTION_ICON(seat >= 0 ? (byte)seat : spectatorCode(spectator!), emote.icon, emote.extra));
                return;
            case TextPackage { type: RequestFactory.PACKAGE_TYPE_VIDEOCLIP } clip:
                // every member would fetch the address: only the configured store's clips, and only from a seat
                if (seat < 0 || !ClipAddresses.isAllowed(clip.text, ctx.options.clipPrefixes))
                {
                    log.LogWarning("Room {RoomId}: clip refused from {PlayerId}", id, m.playerId);
                    return;
                }
                sendToAllButBlockers(m.playerId, ServerPackages.VIDEOCLIP((byte)seat, clip.text));
                return;
        }
        // From here on only seats act. A spectator who tries a table action is told why it is
        // refused; other packages from spectators are ignored.
        if (seat < 0)
        {
            if (isTableAction(p.type))
                post(m.peer, ServerPackages.PLAYER_DECISION_REJECTED(table?.turn ?? 0,
                    RequestFactory.DECISION_REJECTED_REASON_12_PLAYER_IS_SPECTATOR));
            return;
        }
        switch (p.type)
        {
            case RequestFactory.PACKAGE_TYPE_FORCE_TO_START: onVote((byte)seat); break;
            case RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN:
                // A vote that onVote does not accept is neither announced nor answered with the
                // join records.
                if (!onVote((byte)seat)) break;
                sendToAll(ServerPackages.PLAYER_CONFIRM_PLAY_AGAIN((byte)votes()));
                // the voter goes back to this table's waiting room, which its own records open
                sendJoinRecords(m.peer, (byte)seat);
                break;
            case RequestFactory.PACKAGE_TYPE_AUTO_PLAY when p is AutoPlayPackage auto: onAutoPlay((byte)seat, auto.active != 0); break;
            case RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT:
                post(m.peer, ServerPackages.TURN_SECONDS_LEFT(secondsLeft()));
                break;
            case RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED:
                post(m.peer, ServerPackages.DICE_ANIMATION_ENDED());
                onRollShown((byte)seat);
                break;
            // Accepted without any effect; the case keeps it out of the default branch.
            case RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED:
                break;
            case RequestFactory.PACKAGE_TYPE_SET_WILD_DICE: onRollWildDice((byte)seat); break;
            case RequestFactory.PACKAGE_TYPE_TOPUP_ROLLS: onTopUpRolls((byte)seat); break;
            default:
                if (isTableAction(p.type)) onTableAction((byte)seat, p);
                break;
        }
    }

    /// <summary>
    /// Used twice: to answer spectators who try to play, and to route a seat's packages to the
    /// table. A new kind of table action has to be added here to get either.
    /// </summary>
    private static bool isTableAction(byte type) => type is RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION
        or RequestFactory.PACKAGE_TYPE_SET_DIRECTION or RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE
        or RequestFactory.PACKAGE_TYPE_SKIP_TURN;

    // ---- seats ----

    private bool isJoinable => status is GameUtils.STATUS_IDLE or GameUtils.STATUS_WAITING_FOR_PLAYERS or GameUtils.STATUS_STARTING_A_NEW_GAME;

    /// <summary>
    /// Also finds seats whose player is away or has left a running game; -1 means the player has no
    /// seat. A player has at most one, because onEnter turns a second entry into a rejoin.
    /// </summary>
    private int seatOf(string playerId)
    {
        for (int i = 0; i < SEATS; i++)
            if (seats[i] is { } s && s.id == playerId) return i;
        return -1;
    }

    // ---- voice ----

    /// <summary>
    /// Passes a frame to every other seat and spectator present: by UDP (164) to those whose end point is bound,
    /// by their TCP connection (134) to the others; the speaker's seat is the room's, whatever the datagram said.
    /// </summary>
    private void onVoice(VoiceFrame m)
    {
        int seat = seatOf(m.playerId);
        byte code;
        if (seat >= 0) code = (byte)seat;
        else if (spectatorOf(m.playerId) is { } watcher) code = watcher.spectatorCode;
        else return;
        // Each form of the frame is built when the first listener needs it and then shared, so a
        // room on one transport builds only one.
        byte[]? udpFrame = null, tcpFrame = null;
        foreach (var listener in seats.Concat(spectators))
        {
            if (listener?.peer is not { } peer || listener.id == m.playerId) continue;
            // Sent directly instead of through post, because Receive returns after voice without
            // reaching flushOut.
            if (listener.session.udpEndPoint is { } point)
                ctx.voice.sendTo(point, udpFrame ??= voiceFrame(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, code, m.opus));
            else
                peer.Send(tcpFrame ??= voiceFrame(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS, code, m.opus));
        }
    }

    private static byte[] voiceFrame(byte type, byte seat, byte[] opus)
    {
        // The payload is the speaker's code followed by the sound, so 80 bytes of opus make a
        // payload of 81. The frame is sealed only after it is filled.
        var frame = PackageFormatter.beginFrame(type, RequestSizeType.DYNAMIC, opus.Length + 1, out var payload);
        payload[0] = seat;
        opus.CopyTo(payload[1..]);
        PackageFormatter.sealFrame(frame, RequestSizeType.DYNAMIC);
        return frame;
    }

    private RoomSeat? spectatorOf(string playerId) => spectators.Find(s => s.id == playerId);

    private static byte spectatorCode(RoomSeat spectator) => spectator.spectatorCode;

    /// <summary>
    /// Takes the lowest code not in use: with watchers at 5 and 7 the next one gets 6. Reusing gaps
    /// keeps the spectator list short, as it has a row for each code up to the highest.
    /// </summary>
    private byte freeSpectatorCode()
    {
        for (int code = FIRST_SPECTATOR_CODE; code < byte.MaxValue; code++)
            if (!spectators.Exists(s => s.spectatorCode == code)) return (byte)code;
        return byte.MaxValue - 1;
    }

    /// <summary>
    /// The wish counts only if it names a free seat; otherwise the lowest free seat is taken, so
    /// any wish from SEATS up means no preference. The result is -1 when the room is full.
    /// </summary>
    private int findFreeSeat(byte wish)
    {
        if (wish < SEATS && seats[wish] is null) return wish;
        for (int i = 0; i < SEATS; i++)
            if (seats[i] is null) return i;
        return -1;
    }

    /// <summary>
    /// Counts taken seats, including those whose players are away, since these are not free for
    /// others.
    /// </summary>
    private int seatedCount()
    {
        int n = 0;
        foreach (var s in seats) if (s is not null) n++;
        return n;
    }

    /// <summary>
    /// Looks only at seats in the game; waiting players and spectators do not keep it alive. It is
    /// also true when no seat is in a game, so onLeave asks gameRunning first.
    /// </summary>
    private bool everyPlayerAway()
    {
        foreach (var s in seats)
            if (s is { inGame: true, peer: not null }) return false;
        return true;
    }

    // ---- sending ----

    private void sendToAll(byte[] frame)
    {
        // The same array is queued for everyone, so a frame must not be changed once it has been
        // passed in.
        foreach (var s in seats) post(s?.peer, frame);
        foreach (var s in spectators) post(s.peer, frame);
    }

    /// <summary>
    /// Leaves out a connection rather than a seat number, so it works the same for a seated player
    /// and a spectator.
    /// </summary>
    private void sendToAllBut(IPeer except, byte[] frame)
    {
        foreach (var s in seats)
            if (s?.peer is { } p && !ReferenceEquals(p, except)) post(p, frame);
        foreach (var s in spectators)
            if (s.peer is { } p && !ReferenceEquals(p, except)) post(p, frame);
    }

    // what a player says reaches everyone in the room except those who blocked the player
    private void sendToAllButBlockers(string senderId, byte[] frame)
    {
        // Each listener's own card decides, so a block works in one direction only. The sender is
        // not left out and gets the own frame back as well.
        foreach (var s in seats)
            if (s?.peer is { } p && !s.card.blocked.Contains(senderId)) post(p, frame);
        foreach (var s in spectators)
            if (s.peer is { } p && !s.card.blocked.Contains(senderId)) post(p, frame);
    }

    private void onBlocksChanged(BlocksChanged m)
    {
        int seat = seatOf(m.playerId);
        var place = seat >= 0 ? seats[seat] : spectatorOf(m.playerId);
        // The card is replaced by a copy with the new block list, which takes effect from the next
        // chat, emotion or clip.
        if (place is not null) place.card = place.card with { blocked = m.blocked };
    }

    private void sendToSeat(byte seat, byte[] frame)
    {
        // A spectator code or any other number from SEATS up is ignored instead of reaching past
        // the array.
        if (seat < SEATS) post(seats[seat]?.peer, frame);
    }

}
