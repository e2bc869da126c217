/*
 * Turns connection callbacks and notices from rooms and other sessions into messages that Receive
 * handles according to the current Stage. A connection starts Fresh, becomes Challenged once it
 * has sent a valid player id, and becomes Identified when its second identify package is accepted;
 * other packages except pings are dropped until then. After that, packages go to the social, shop
 * and room handlers, and what none of them takes is passed to the current room as a PlayerAction.
 * The room field and connection.route change together through setRoom, so voice routing follows
 * the seat. ConnectionEnded is the last step: it tells the room, releases the player id and stops
 * the mailbox.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;
using Velkas.Net;
using static Velkas.Net.RequestFactory;
using Velkas.Store;
using ConnectionError = Velkas.Net.DrelErrorDTO.ConnectionError;
using Rejection = Velkas.Net.DrelJoinGameRejectedDTO.RejectionReason;

namespace Velkas.Server;

/// <summary>
/// One client connection's player, as an actor: the identification handshake, the player's own requests
/// (nickname, room look-ups, creating and entering rooms) and the forwarding of table packages to its room.
/// </summary>
internal sealed partial class PlayerSession : Actor<ISessionMessage>
{
    /// <summary>
    /// The stage moves forward, with Closed reachable from any other value. In Closed, Receive
    /// drops client packages and fail sends nothing more.
    /// </summary>
    private enum Stage { Fresh, Challenged, Identified, Closed }

    private readonly ServerContext ctx;
    private readonly ILogger<PlayerSession> log;
    private readonly ClientConnection connection;
    private Stage stage = Stage.Fresh;
    /// <summary>
    /// Set by the first accepted identify package, before the client has proved it. It counts as
    /// proven from Stage.Identified on.
    /// </summary>
    private string playerId = "";
    /// <summary>
    /// The exact text sent as the challenge. It is kept because the client's answer is checked
    /// against this same text, not against a newer time.
    /// </summary>
    private string serverTime = "";
    private string nickname = PlayerTexts.DEFAULT_NICKNAME;
    /// <summary>
    /// The room that gets this player's table packages. It is set on the attempt to enter, before
    /// the room has granted a seat, so a value here does not prove that the player sits.
    /// </summary>
    private Room? room;

    public PlayerSession(ServerContext ctx, ClientConnection connection)
    {
        this.ctx = ctx;
        this.connection = connection;
        log = ctx.loggers.CreateLogger<PlayerSession>();
        // The callbacks do no work themselves; they post messages, so the session's state is
        // changed while Receive handles them.
        connection.onPackage = p => Tell(new PackageArrived(p));
        connection.onClosed = r => Tell(new ConnectionEnded(r));
        // Started last, so no message is handled before the fields above are set.
        StartMailbox();
    }

    /// <summary>
    /// Empty until an id has been sent, and still unproven while the stage is Challenged.
    /// </summary>
    public string id => playerId;

    /// <summary>The room and player a voice datagram of this session goes to; read by the UDP side channel.</summary>
    public RoomRoute? voiceRoute => connection.route;

    /// <summary>The address of the identified connection, which the UDP end point must share.</summary>
    public IPAddress? remoteAddress => stage == Stage.Identified ? (connection.remote as IPEndPoint)?.Address : null;

    /// <summary>The UDP end point proven to be this session's, or null; written by the side channel only.</summary>
    public volatile IPEndPoint? udpEndPoint;

    protected override void Receive(ISessionMessage message)
    {
        switch (message)
        {
            case PackageArrived m when stage != Stage.Closed: onPackage(m.package); break;
            // Has no stage guard, unlike packages: the clean-up must also run for sessions that
            // never identified or were already closed.
            case ConnectionEnded m: onEnded(m.reason); break;
            case SeatGranted m: setRoom(m.room); break;
            // A release from a room the player has already left for another must not clear the new
            // one, hence the check that it is the same room object.
            case SeatReleased m when ReferenceEquals(room, m.room): setRoom(null); break;
            case SessionReplaced: onReplaced(); break;
            case LotteryWon when stage == Stage.Identified: tellLotteryPrizes(); break;
            case Deliver m when stage == Stage.Identified: send(m.frame); break;
        }
    }

    /// <summary>
    /// An error while handling a message ends the connection only before identification, since a
    /// half-done handshake cannot go on. An identified session logs it and stays open.
    /// </summary>
    protected override void OnFailure(ISessionMessage message, Exception error)
    {
        log.LogError(error, "Session of {PlayerId} failed on {Message}", playerId, message?.GetType().Name);
        if (stage != Stage.Identified) fail(ConnectionError.DATABASE_ERROR);
    }

    private void send(byte[] frame) => connection.Send(frame);

    private void setRoom(Room? target)
    {
        room = target;
        // Voice gets no route before identification or after closing, even when a room is set.
        connection.route = target is null || stage != Stage.Identified ? null : new RoomRoute(target, playerId);
    }

    /// <summary>
    /// Does not change the stage. A caller that also wants later packages dropped sets Closed
    /// itself, and must do so after this call, because in Closed this returns without sending the
    /// error.
    /// </summary>
    private void fail(ConnectionError error)
    {
        if (stage == Stage.Closed) return;
        connection.CloseWith(ServerPackages.NOTIFY_ERROR((byte)error));
    }

    // ---- packages ----

    private void onPackage(ClientPackage p)
    {
        switch (p)
        {
            case TextPackage { type: PACKAGE_TYPE_PING } ping:
                send(ServerPackages.PING(ping.text));
                // Pings are answered before identification too, but they count for voice only once
                // the player is proven.
                if (stage == Stage.Identified) ctx.voice.sawPing(this);
                return;
            case IdentifyPackage identify:
                onIdentify(identify);
                return;
        }
        // nothing but the handshake counts before identification
        if (stage != Stage.Identified) return;
        // The first handler that returns true has consumed the package, and neither the later
        // handler nor the switch below sees it.
        if (onSocialPackage(p) || onShopPackage(p)) return;
        switch (p)
        {
            case TextPackage { type: PACKAGE_TYPE_NICKNAME } name: onNickname(name.text); break;
            case RoomRequestPackage { type: PACKAGE_TYPE_CREATE_ROOM } create: onCreateRoom(create); break;
            case RoomRequestPackage { type: PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR } watch:
                send(ServerPackages.CREATE_ROOM_AS_SPECTATOR(roomToJoin(watch.room_id)));
                break;
            case RoomInfoPackage info:
                send(ServerPackages.GET_ROOM_INFO(Room.basicRoom(lookUp(info.room_id))));
                break;
            case EmptyPackage { type: PACKAGE_TYPE_SECONDS_LEFT_TO_WEEKEND_TABLE }: onWeekendTable(); break;
            case EmptyPackage { type: PACKAGE_TYPE_GET_ONLINE_PLAYERS }:
                send(ServerPackages.GET_ONLINE_PLAYERS(0, ctx.players.count.ToString(CultureInfo.InvariantCulture)));
                break;
            case RoomRequestPackage { type: PACKAGE_TYPE_FIND_ANY_ROOM } find: onFindAnyRoom(find); break;
            case AvailabilityPackage availability: onAvailability(availability); break;
            case EnterRoomPackage entry:
                enter(entry.room_id, entry.seat, asSpectator: entry.type == PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR);
                break;
            case EmptyPackage { type: PACKAGE_TYPE_LEAVE_ROOM }:
                // With a room that accepts the message, the room does the rest and its
                // SeatReleased clears the field. Without one, or when Tell returns false, nobody
                // else would answer, so the session confirms the leave itself.
                if (room is null || !room.Tell(new LeaveRoom(playerId, connection)))
                {
                    setRoom(null);
                    send(ServerPackages.LEAVE_ROOM_SUCCESS());
                }
                break;
            default:
                // A table package sent while the player has no room is dropped without an answer.
                room?.Tell(new PlayerAction(playerId, connection, p));
                break;
        }
    }

    // ---- identification ----

    private void onIdentify(IdentifyPackage p)
    {
        // A repeated identify package is ignored, so the player id cannot change once proven.
        if (stage == Stage.Identified) return;
        if (p.version != RequestFactory.DIALOG_SERVER_VERSION)
        {
            log.LogInformation("Connection {ConnectionId} speaks version {Version}", connection.connectionId, p.version);
            fail(p.version < RequestFactory.DIALOG_SERVER_VERSION ? ConnectionError.LOWER_VERSION : ConnectionError.HIGHER_VERSION);
            return;
        }
        // The text of an identify package has two meanings: in Fresh it is the player id, in
        // Challenged it is the answer to the challenge.
        if (stage == Stage.Fresh)
        {
            if (string.IsNullOrEmpty(p.text))
            {
                fail(ConnectionError.PLAYER_ID_EMPTY);
                return;
            }
            if (!PlayerTexts.isValidPlayerId(p.text))
            {
                log.LogWarning("Connection {ConnectionId} identified with a malformed player id", connection.connectionId);
                fail(ConnectionError.INVALID_REQUEST);
                return;
            }
            playerId = p.text;
            serverTime = ctx.time.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            stage = Stage.Challenged;
            send(ServerPackages.IDENTIFY(RequestFactory.DIALOG_SERVER_VERSION, serverTime));
            return;
        }

        var result = ctx.identification.verify(playerId, serverTime, p.text);
        if (result == Identification.Result.Refused)
        {
            log.LogWarning("Player {PlayerId} failed identification from {Remote}", playerId, connection.remote);
            fail(ConnectionError.INVALID_REQUEST);
            // Set after fail, which would otherwise send nothing. It also means a wrong answer
            // gets no second try on this connection.
            stage = Stage.Closed;
            return;
        }
        var found = ctx.store.FindPlayerWithCounters(playerId);
        if (found is null)
        {
            // The result is not needed: CreatePlayer returns false if the id was taken in the
            // meantime, and the read that follows finds the record in both cases.
            ctx.store.CreatePlayer(playerId, "", PlayerTexts.DEFAULT_NICKNAME, ctx.time.GetUtcNow().UtcDateTime);
            found = ctx.store.FindPlayerWithCounters(playerId);
            log.LogInformation("Player {PlayerId} created on first contact", playerId);
        }
        nickname = found?.Player.Nickname is { Length: > 0 } n ? n : PlayerTexts.DEFAULT_NICKNAME;
        stage = Stage.Identified;
        // An older session holding the same id is told to close, so the newest connection wins.
        ctx.players.claim(playerId, this)?.Tell(new SessionReplaced());
        log.LogInformation("Player {PlayerId} identified on connection {ConnectionId}", playerId, connection.connectionId);

        send(ServerPackages.IDENTIFIED());
        sendProfile(found);
        sendShopProfile(found);
        sendPendingRoom();
        tellLotteryPrizes();
        onSocialIdentified(found);
    }

    private void sendProfile(PlayerWithCounters? found)
    {
        send(ServerPackages.PLAYER_PROFILE_DOUBLE(RequestFactory.PLAYER_PROFILE_CURRENT_COINS, (double)(found?.Player.Coins ?? 0)));
        send(ServerPackages.PLAYER_PROFILE_DOUBLE(RequestFactory.PLAYER_PROFILE_CURRENT_DIAMONDS, (double)(found?.Player.Diamonds ?? 0)));
        var counters = found?.Counters ?? new Dictionary<string, long>();
        sendCounter(RequestFactory.PLAYER_PROFILE_GAMES_PLAYED, counters, PlayerCounters.GAMES_PLAYED);
        sendCounter(RequestFactory.PLAYER_PROFILE_GAMES_COMPLETED, counters, PlayerCounters.GAMES_COMPLETED);
        sendCounter(RequestFactory.PLAYER_PROFILE_GAMES_WON, counters, PlayerCounters.GAMES_WON);
        sendCounter(RequestFactory.PLAYER_PROFILE_KNOCKOUT, counters, PlayerCounters.KNOCKOUT);
        sendCounter(RequestFactory.PLAYER_PROFILE_TOURNAMENT_COUNTER, counters, PlayerCounters.TOURNAMENT_GAMES);
    }

    private void sendCounter(byte index, IReadOnlyDictionary<string, long> counters, string counter)
    {
        // The package carries 32 unsigned bits, so the value is held in that range: a missing
        // counter gives 0, -5 gives 0 and 5,000,000,000 gives 4,294,967,295.
        long value = Math.Clamp(counters.GetValueOrDefault(counter), 0, uint.MaxValue);
        send(ServerPackages.PLAYER_PROFILE_UINT(index, (uint)value));
    }

    /// <summary>The room the player still sits in, or the empty record.</summary>
    private void sendPendingRoom()
    {
        RoomSummary? pending = ctx.rooms.roomOf(playerId) is { } roomId ? ctx.rooms.summary(roomId) : null;
        send(ServerPackages.GET_EXISTING_ROOM(Room.basicRoom(pending)));
    }

    private void onNickname(string text)
    {
        // An empty text is not refused; cleanNickname turns it into the default nickname.
        if (PlayerTexts.nicknameRefusal(text) is { } refusal)
        {
            log.LogInformation("Player {PlayerId} sent a nickname that was refused", playerId);
            inform(refusal);
            return;
        }
        // The reply carries the cleaned name, which can differ from what was sent: " Ann|a"
        // becomes "Anna" if the limit allows four characters.
        nickname = PlayerTexts.cleanNickname(text, ctx.options.NicknameMaxLength);
        ctx.store.SetNickname(playerId, nickname);
        send(ServerPackages.NICKNAME(nickname));
    }

    // ---- rooms ----

    private PlayerCard card()
    {
        // Read afresh for each entry, because balances and counters may have changed since
        // identification.
        var found = ctx.store.FindPlayerWithCounters(playerId);
        var record = found?.Player;
        // Seconds since 1970, held to the 32-bit range. CreatedUtc must not be of kind Local,
        // since a zero offset then throws on a machine whose own offset is not zero.
        uint created = record is null ? 0 : (uint)Math.Clamp(new DateTimeOffset(record.CreatedUtc, TimeSpan.Zero).ToUnixTimeSeconds(), 0, uint.MaxValue);
        uint games = (uint)Math.Clamp(found?.Counter(PlayerCounters.GAMES_PLAYED) ?? 0, 0, uint.MaxValue);
        return new PlayerCard(playerId, nickname, record?.Coins ?? 0, games, created, record?.Diamonds ?? 0,
            found?.Counter(PlayerCounters.TOURNAMENT_GAMES) ?? 0)
        {
            blocked = blocked,
            countryCode = countryOrDefault(ctx.store.GetProfileExtras(playerId).CountryCode),
            costume = (byte)Math.Clamp(ctx.store.GetEquippedCostume(playerId), 0, byte.MaxValue),
        };
    }

    private void onCreateRoom(RoomRequestPackage p)
    {
        byte mode = p.mode;
        ushort buyin = p.buyin;
        // Only a request with neither value gets the defaults. Mode 0 with buy-in 5 is passed on
        // as it stands.
        if (mode == 0 && buyin == 0)
        {
            mode = RoomMode.DEFAULT;
            buyin = 1;
        }
        // a room asked for by its id is only looked up: its own checks refuse the entry with their reasons
        uint created = p.room_id != 0 ? roomToJoin(p.room_id) : newRoomFor(mode, buyin, p.text);
        log.LogInformation("Player {PlayerId} asked for a room of mode {Mode}, buy-in {BuyIn}: {RoomId}", playerId, mode, buyin, created);
        send(ServerPackages.CREATE_ROOM(created));
    }

    // the room id of a find request is the page: how many matching rooms to pass over
    private void onFindAnyRoom(RoomRequestPackage p)
    {
        // A mode or buy-in of 0 matches any. Ordering by id keeps the pages steady: with matching
        // rooms 4, 7 and 9, page 2 passes over two and gives 9, while page 3 finds none and null
        // goes to findRoom.
        var found = ctx.rooms.allSummaries
            .Where(s => s.isPublic && s.seated > 0 && (p.mode == 0 || s.mode == p.mode) && (p.buyin == 0 || s.buyin == p.buyin))
            .OrderBy(s => s.id)
            .Skip((int)Math.Min(p.room_id, int.MaxValue))
            .FirstOrDefault();
        send(ServerPackages.FIND_ANY_ROOM(Room.findRoom(found)));
    }

    private void onAvailability(AvailabilityPackage p)
    {
        // players at the public tables of that kind, and those of them still waiting for more
        int total = 0, available = 0;
        // Here 0 is no wildcard; mode and buy-in must match exactly. With 3 players at a waiting
        // table that has a free seat and 4 at a full one, available is 3 and total is 7.
        foreach (var s in ctx.rooms.allSummaries)
        {
            if (!s.isPublic || s.mode != p.mode || s.buyin != p.buyin) continue;
            total += s.seated;
            if (s.isWaiting && s.hasFreeSeat) available += s.seated;
        }
        send(ServerPackages.ROOM_AVAILABILITY(p.mode, p.buyin,
            (ushort)Math.Min(available, ushort.MaxValue), (ushort)Math.Min(total, ushort.MaxValue)));
    }

    private void enter(uint roomId, byte seatWish, bool asSpectator)
    {
        // The session can refuse only an unknown or unreachable room. Everything else is decided
        // by the room, which answers with messages such as SeatGranted.
        var target = ctx.rooms.find(roomId);
        if (target is null)
        {
            send(ServerPackages.ENTER_ROOM_REJECTED((byte)Rejection.ROOM_ID_NOT_FOUND));
            return;
        }
        // The old room is left only when the target is a different one, so asking again for the
        // current room does not give up the seat.
        if (room is not null && !ReferenceEquals(room, target))
            room.Tell(new LeaveRoom(playerId, connection, quiet: true));
        // packages sent right behind the entry already go to the room, which ignores them unless it seats the player
        setRoom(target);
        // False means the room no longer takes messages, so the early setRoom is undone and the
        // client gets the same answer as for an unknown id.
        if (!target.Tell(new EnterRoom(card(), this, connection, seatWish, asSpectator)))
        {
            setRoom(null);
            send(ServerPackages.ENTER_ROOM_REJECTED((byte)Rejection.ROOM_ID_NOT_FOUND));
        }
    }

    // ---- the end ----

    private void onReplaced()
    {
        log.LogInformation("Player {PlayerId} identified elsewhere; connection {ConnectionId} closes", playerId, connection.connectionId);
        // Set before closing, so packages still waiting are dropped. The room and the player id
        // are let go later, when ConnectionEnded arrives.
        stage = Stage.Closed;
        connection.Close();
    }

    private void onEnded(CloseReason reason)
    {
        // The error must go out before the stage becomes Closed below. For a session already
        // closed by a replacement or a refused answer, fail does nothing.
        if (reason == CloseReason.Idle) fail(ConnectionError.INACTIVITY_TIMEOUT);
        else if (reason == CloseReason.BadInput) fail(ConnectionError.INVALID_PACKAGE);
        else connection.Close();
        stage = Stage.Closed;
        if (playerId.Length > 0)
        {
            // Must come before setRoom(null), which forgets whom to tell. The connection goes
            // along with the id, as the same player may be back on another one.
            room?.Tell(new PeerLost(playerId, connection));
            // Passes this session as well as the id, because a newer session may have claimed the
            // id by now.
            ctx.players.release(playerId, this);
        }
        ctx.voice.forget(this);
        setRoom(null);
        log.LogDebug("Connection {ConnectionId} of {PlayerId} ended: {Reason}", connection.connectionId, playerId, reason);
        // Comes last, as the session handles no message after its end.
        StopMailbox();
    }
}
