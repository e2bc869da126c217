/*
 * Turns the bytes the server sends into records and hands them to the game on the main thread. On
 * the reader thread readCycle feeds each byte to the parser and passes finished packages to
 * processServerResponse, which finds the handler in the table filled by initResponseCases.
 * Handlers update the client's own state, queue a record under the callback lock, or both. Once a
 * frame processCallback empties that queue to the listeners. The table must be filled before the
 * first package arrives, or that package is logged and dropped.
 */
using System.Globalization;
using System.Net.Sockets;
using Velkas.App;
using Velkas.Rules;

namespace Velkas.Net;

public sealed partial class DrelTCPClient
{
    /// <summary>
    /// Main thread, once a frame: shows waiting friend-online toasts, delivers every record received since the
    /// last frame in arrival order, and reports a lost identified connection once.
    /// </summary>
    public void processCallback()
    {
        // Network threads need this lock to queue, so a slow listener also holds up reading. The
        // lock is re-entrant, so dispatchPacks can take it again.
        lock (callback)
        {
            checkForFriendsOnlineNotifications();
            callback.dispatchPacks();
            // Checked after the delivery, so records received before the loss reach the listeners
            // ahead of the report. The flag falls before anything runs, so an exception cannot
            // repeat the report each frame; responseIdentified raises it again. During a new
            // attempt the notice is left out, but onDisconnected still runs.
            if (!isClientAvailable() && notifyDisconnection)
            {
                notifyDisconnection = false;
                if (!connecting) showConnectionLost();
                try
                {
                    callback.onDisconnected?.Invoke();
                }
                catch (Exception e)
                {
                    Log("<color=#AA3366>(Exception onDisconnected)</color> " + e.Message);
                }
            }
        }
    }

    /// <summary>Network threads: queues a record for the next <see cref="processCallback"/>.</summary>
    public void notifyListeners(IDrelServerPackage record)
    {
        lock (callback) callback.addToList(record);
    }

    // a change to main-thread objects, in its place among the records
    private void notifyMainThread(Action change)
    {
        lock (callback) callback.addMainThreadAction(change);
    }

    public void addListener(IDrelTCPClientListener listener) => callback.addListener(listener);

    public void removeListener(IDrelTCPClientListener listener) => callback.removeListener(listener);

    public void clearAllCallbackPacks() => callback.clearAllCallbackPacks();

    // reader thread, while the client is available
    private void readCycle()
    {
        // CompleteConnect raises this flag for a new link. Resetting here, between reads, keeps a
        // package half parsed on the old link from mixing with the new bytes.
        if (resetParser)
        {
            resetParser = false;
            processor.reset();
        }
        // The local copy keeps one value for the check and the read even if vhost changes
        // meanwhile. Zero bytes from the host just end this pass, whereas zero from the stream
        // below means the other side closed.
        var host = vhost;
        if (host is not null)
        {
            sizeRead = host.Read(bytesFrom, 0, MAX_BUFF_SIZE);
            if (sizeRead == 0) return;
        }
        else
        {
            var s = stream;
            if (s is null)
            {
                destroyClient(DestroyClientReason.ReadingEmpty);
                return;
            }
            try
            {
                // Blocks until data arrives or ReadTimeout passes. A timeout means an idle link,
                // not a broken one, so the link is kept; other exceptions close it.
                sizeRead = s.Read(bytesFrom, 0, MAX_BUFF_SIZE);
            }
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.WouldBlock or SocketError.TimedOut })
            {
                Log("Read Stream timeout. No data received within ReadTimeout.");
                return;
            }
            catch (Exception e)
            {
                AddToLastError("(processResponseReaderThread) " + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
                destroyClient(DestroyClientReason.ReadingError);
                return;
            }
            if (sizeRead <= 0)
            {
                destroyClient(DestroyClientReason.ReadingEmpty);
                return;
            }
        }
        lock (clientLock) bytesReceived += (ulong)sizeRead;
        try
        {
            for (int i = 0; i < sizeRead; i++)
            {
                // The cast keeps the low eight bits, so a difference below zero wraps round: -1
                // becomes 255.
                byte incomingByte = (byte)(bytesFrom[i] - BYTES_SHIFTED);
                // The parser keeps its state between calls, so a package may be split over several
                // reads and one read may hold several packages.
                if (processor.execute(incomingByte) != RequestProcessor.Status.READY || processor.req is not { } req) continue;
                // The round trip counts only when the answer has the type last sent: sent at 10.00
                // s and answered at 10.08 s gives 0.08. A package of another type also ends the
                // measuring and leaves the old latency.
                if (Volatile.Read(ref calculatingLatency) && req.getTypeCode() == _lastPackageTypeSent)
                    Volatile.Write(ref latency, (float)(clockNow - lastPackageSent));
                Volatile.Write(ref calculatingLatency, false);
                processServerResponse(req);
            }
        }
        catch (Exception e)
        {
            // Also reached when a handler throws. The place in the byte stream can no longer be
            // relied on, so the rest of the buffer is dropped and the link closed.
            Log("<color=#AA3366>(Exception thread)</color> sizeRead:" + sizeRead + ", " + e.Message + "\n" + e.StackTrace);
            AddToLastError("(processResponseReaderThread) " + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            processor.reset();
            destroyClient(DestroyClientReason.ReadingError);
        }
    }

    /// <summary>Reader or UDP thread: stamps the receive time and runs the handler of the package's type.</summary>
    public void processServerResponse(IRequest package)
    {
        ArgumentNullException.ThrowIfNull(package);
        // Stamped before the lookup, so a package of unknown type also counts as a sign of life.
        lastPackageReceived = clockNow;
        byte code = package.getTypeCode();
        var handler = responseCases[code];
        if (handler is null)
        {
            Log("<color=#AA3366>WARNING!</color> response not found for package type " + code);
            return;
        }
        handler(package);
    }

    /// <summary>Builds the record of a package and queues it; nothing else.</summary>
    private void plain(IRequest package)
    {
        if (DrelRecordFactory.create(package, ID) is { } record) notifyListeners(record);
    }

    /// <summary>
    /// The lambdas in initResponseCases cast to a particular record class. If the factory gave
    /// another class for that code, the cast would throw here, and on the reader thread that ends
    /// in readCycle closing the link.
    /// </summary>
    private void plainLogged(IRequest package, Func<DrelServerPackageBaseDTO, string> line)
    {
        var record = DrelRecordFactory.create(package, ID);
        if (record is null) return;
        Log(line(record));
        notifyListeners(record);
    }

    /// <summary>
    /// The last handler set for a code wins. initResponseCases depends on this: it gives plain to
    /// all record codes first and then replaces some, so moving that first call down could undo the
    /// special handlers.
    /// </summary>
    private void set(DrelClientProcessResponse handler, params ReadOnlySpan<byte> codes)
    {
        foreach (byte code in codes) responseCases[code] = handler;
    }

    // every package with a record goes to the listeners as it is; the packages below also change the client's
    // own state, or have no record and are handled here alone
    private void initResponseCases()
    {
        set(plain, DrelRecordFactory.recordCodes());
        set(p => plainLogged(p, r => "<color=#AA3366>REJECTED</color>:" + r), RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED);
        set(p => plainLogged(p, r => "ServerInfoMessage: " + ((DrelServerInfoMessageDTO)r).message), RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE);
        set(p => plainLogged(p, r => "player Info received: " + ((DrelPublicPlayerProfileDTO)r).id), RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO);
        set(p => plainLogged(p, r => "UnfollowPlayer: " + ((DrelUnfollowPlayerDTO)r).player_id), RequestFactory.PACKAGE_TYPE_UNFOLLOW_PLAYER);
        set(p => plainLogged(p, r => "RemoveFollower: " + ((DrelRemoveFollowerPlayerDTO)r).player_id), RequestFactory.PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER);

        set(responseIdentifyBack, RequestFactory.PACKAGE_TYPE_IDENTIFY);
        set(responseIdentified, RequestFactory.PACKAGE_TYPE_IDENTIFIED);
        set(responseError, RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR);
        set(responseSimpleCheckSwitchServer, RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS, RequestFactory.PACKAGE_TYPE_ROOM_KICKED_OUT);
        set(responseSwitchServerPoint, RequestFactory.PACKAGE_TYPE_SWITCH_SERVER_ENDPOINT);
        set(responseChatMessage, RequestFactory.PACKAGE_TYPE_SEND_TEXT);
        set(responseRoomState, RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE, RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED,
            RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED, RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED);
        set(responsePlayerEnter, RequestFactory.PACKAGE_TYPE_PLAYER_ENTER_ROOM, RequestFactory.PACKAGE_TYPE_SPECTATOR_ENTER_ROOM);
        set(responsePlayerLeave, RequestFactory.PACKAGE_TYPE_PLAYER_LEAVE_ROOM, RequestFactory.PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM);
        // not SKIP_TURN_STATE: a skipped hand belongs to the restore after a rejoin and nothing drains it, so
        // raising the flag for it would force the next resynchronisation, and the rejoin after it would send it again
        set(responseGamePlay, RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, RequestFactory.PACKAGE_TYPE_SET_DIRECTION,
            RequestFactory.PACKAGE_TYPE_PLAYER_REROLLED_DICE, RequestFactory.PACKAGE_TYPE_SKIP_TURN);
        set(responseGetRoomInfo, RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO);
        set(responseExistingRoom, RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR);
        set(p => { AsSpectator = false; plain(p); }, RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        set(p => { AsSpectator = true; plain(p); }, RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR);
        set(responseSpectatorList, RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST);
        set(responseNickname, RequestFactory.PACKAGE_TYPE_NICKNAME);
        set(responsePlayerProfileDouble, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE);
        set(responsePlayerProfileUint, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT);
        set(responsePlayerProfileByte, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_BYTE);
        set(responsePlayerProfileStr, RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_STR);
        set(responseGameSpec, RequestFactory.PACKAGE_TYPE_GAME_SPEC_UINT);
        set(responseFriendOnline, RequestFactory.PACKAGE_TYPE_FRIEND_ONLINE);
        set(_ => new_follower_notification = true, RequestFactory.PACKAGE_TYPE_NEW_FOLLOWER_NOTIFICATION);
        set(responseForceRefreshSocialProfile, RequestFactory.PACKAGE_TYPE_FORCE_REFRESH_FACEBOOK_PROFILE);
        set(responseRuvorudiResults, RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_RESULTS);
        set(responseRuvorudiAccumulated, RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED);
        set(responseRuvorudiTicketNumber, RequestFactory.PACKAGE_TYPE_RUVORUDI_TICKET_NUMBER);
        set(responseRuvorudiTicketResult, RequestFactory.PACKAGE_TYPE_RUVORUDI_TICKET_RESULT);
        set(p => Log("PING (" + ((RequestString)p).utfString + ") latency <b>" + Volatile.Read(ref latency).ToString(CultureInfo.InvariantCulture) + "</b> secs"),
            RequestFactory.PACKAGE_TYPE_PING);
        set(_ => { }, RequestFactory.PACKAGE_TYPE_CONNECTION_TOKEN, RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED,
            RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED);
    }

    /// <summary>The package codes that have a handler.</summary>
    public IEnumerable<byte> handledCodes()
    {
        for (int i = 0; i < responseCases.Length; i++)
            if (responseCases[i] is not null) yield return (byte)i;
    }

    private void responseRoomState(IRequest package)
    {
        byte code = package.getTypeCode();
        if (code is RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED or RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED)
            cleanUpChatMessages();
        // These codes must have a record in the factory, as a null would throw on the next line.
        // AsSpectator is true for the spectator grant alone; the other three codes give false.
        var record = (DrelVelkasRoomInfoDTO)DrelRecordFactory.create(package, ID)!;
        record.AsSpectator = code == RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED;
        // the match model belongs to the main thread: its kept game over goes just before this record arrives
        lock (callback)
        {
            // One lock over both calls keeps them side by side in the queue: no delivery and no
            // record from another thread can come between them.
            callback.addMainThreadAction(dropKeptGameOver);
            callback.addToList(record);
        }
    }

    /// <summary>Drops the match model's kept game-over record; runs on the main thread.</summary>
    public Action dropKeptGameOver = () => VelkasGameModel.instance.game_over_dto = null;

    private void responseGamePlay(IRequest package)
    {
        // Raised before the record is queued, so code handling the record finds the flag already
        // up. responseGetRoomInfo lowers it, also ahead of its own record.
        Volatile.Write(ref _gamePlayPackageReceived, true);
        plain(package);
    }

    private void responseGetRoomInfo(IRequest package)
    {
        Volatile.Write(ref _gamePlayPackageReceived, false);
        plain(package);
    }

    private void responseNickname(IRequest package)
    {
        string name = ((RequestString)package).utfString;
        Log("responseNickname: <color=#22FF99><b>" + name + "</b></color>");
        // Stored on the network thread before the record is queued, so a listener handling the
        // record already reads the new name.
        DataLoader.player.online.nickname = name;
        plain(package);
    }

    private void responseForceRefreshSocialProfile(IRequest package)
    {
        // With another connection type the package is ignored, and no record is queued in either
        // case. The upload takes its turn in the queue, after the records already waiting.
        if (DataLoader.player.connectionType != PlayerConnectionType.FACEBOOK) return;
        // the social manager belongs to the main thread
        notifyMainThread(() => services.social.loginAndUploadFriendList());
    }
}
