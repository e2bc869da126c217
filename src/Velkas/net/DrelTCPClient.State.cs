/*
 * Stores what the server's packages report about the player, chat, spectators, a pending room,
 * friends and the lottery, and answers queries from that store. The response handlers cast a
 * package to the shape they expect, update the state and, where listeners are concerned, pass the
 * package or a record made from it on. Handlers run on a network thread while queries may come
 * from another, so the chat and lottery lists are locked on themselves, the friend list on
 * callback, and the spectator list and cached lottery result are volatile references read once
 * into a local. Lottery rows must be cleared before a new request, since the replies are appended
 * one by one.
 */
using System.Globalization;
using Velkas.App;

namespace Velkas.Net;

public sealed partial class DrelTCPClient
{
    /// <summary>
    /// Upper bound of the chat buffer: the handler drops the oldest line once this many are held,
    /// so the 302nd message pushes out the first.
    /// </summary>
    public const int MAX_CHAT_MESSAGES = 301;

    /// <summary>
    /// Guarded by a lock on the list itself. Its line objects stay inside this class and callers
    /// get copies, so a read mark can change only under the lock.
    /// </summary>
    private readonly List<DrelChatMessage> chat_messages = [];
    public volatile bool new_text_message_arrived;
    public volatile bool new_follower_notification;
    /// <summary>
    /// Code here touches this list and ruvorudi_results only under a lock on the list concerned. A
    /// reader elsewhere must take the same lock while enumerating, because a handler may be adding
    /// a row.
    /// </summary>
    public readonly List<DrelRuvorudiTicketNumber> ruvorudi_my_tickets = [];
    public readonly List<DrelRuvorudiTicketNumber> ruvorudi_results = [];
    private volatile DrelServerInfoMessageDTO? _previousRuvorudiResult;
    /// <summary>
    /// Starts at 0, so the first report can't be smaller and can't clear any cached results.
    /// </summary>
    private uint _lastRuvorudiAccumulated;
    public volatile DrelSpectatorListDTO? spectators;
    private bool _gamePlayPackageReceived;

    /// <summary>
    /// Works as a pair with the package time below: the server's figure and the clock reading when
    /// it came. With 43200 stamped at clock 100, secondsLeftToCollectReward gives 43140 at clock
    /// 160. Until a package arrives, this default counts down from the construction of the client.
    /// </summary>
    public uint secondsLeftTillCollectReward = 43200;
    public double secondsLeftTillCollectPackageTime;
    public uint secondsLeftTillEnableConvert = 3600;
    public double secondsLeftTillEnableConvertPackageTime;

    /// <summary>A game-play package arrived since the flag was last cleared.</summary>
    public bool gamePlayPackageReceived
    {
        get => Volatile.Read(ref _gamePlayPackageReceived);
        set => Volatile.Write(ref _gamePlayPackageReceived, value);
    }

    /// <summary>Seconds until the free reward may be collected; 0 once the wait is over.</summary>
    public double secondsLeftToCollectReward() => Math.Max(0, secondsLeftTillCollectReward - (clockNow - secondsLeftTillCollectPackageTime));

    /// <summary>Seconds until tickets may be converted; 0 once the wait is over.</summary>
    public double secondsLeftToEnableConvert() => Math.Max(0, secondsLeftTillEnableConvert - (clockNow - secondsLeftTillEnableConvertPackageTime));

    // ---- profile values ----

    private void responsePlayerProfileDouble(IRequest package)
    {
        var r = (RequestByteAndDouble)package;
        var online = DataLoader.player.online;
        // The amount travels as a double but is kept as a whole number, so it is converted before
        // any case uses it.
        ulong value = toWhole(r.doubleValue);
        switch (r.byteValue)
        {
            case RequestFactory.PLAYER_PROFILE_CURRENT_COINS:
                online.coins = value;
                Log("Coins: <color=#3A8>" + value.ToString("N0", CultureInfo.GetCultureInfo("en-US")) + "</color>");
                break;
            case RequestFactory.PLAYER_PROFILE_CURRENT_DIAMONDS:
                online.diamonds = value;
                break;
            case RequestFactory.PLAYER_PROFILE_COINS_EARNED:
                online.coins_earned = value;
                break;
            // An unknown selector changes nothing and returns before plain, so the package is not
            // passed on.
            default:
                return;
        }
        plain(package);
    }

    /// <summary>
    /// Turns a wire double into a ulong without an out-of-range cast: NaN, zero and negatives give
    /// 0, and anything from 2^64 up gives ulong.MaxValue. Halves go to the even neighbour, so 2.5
    /// becomes 2 and 3.5 becomes 4. Doubles hold whole numbers exactly only up to 2^53, which
    /// limits coins and friend ids alike.
    /// </summary>
    private static ulong toWhole(double value) =>
        double.IsNaN(value) || value <= 0 ? 0 : value >= ulong.MaxValue ? ulong.MaxValue : (ulong)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Has three outcomes: a profile counter is stored and goes on to plain, a countdown is stored
    /// with its arrival time and returns without plain, and an unknown selector is ignored.
    /// </summary>
    private void responsePlayerProfileUint(IRequest package)
    {
        var r = (RequestByteAndUint)package;
        var online = DataLoader.player.online;
        uint v = r.uintValue;
        switch (r.byteValue)
        {
            case RequestFactory.PLAYER_PROFILE_HONESTY: online.honesty = v; break;
            case RequestFactory.PLAYER_PROFILE_VELKA: online.velka = v; break;
            case RequestFactory.PLAYER_PROFILE_FOLLOWER: online.follower = v; break;
            case RequestFactory.PLAYER_PROFILE_DICE_COLLECTED: online.dice_collected = v; break;
            case RequestFactory.PLAYER_PROFILE_KNOCKOUT: online.knockout = v; break;
            case RequestFactory.PLAYER_PROFILE_GAMES_PLAYED: online.games_played = v; break;
            case RequestFactory.PLAYER_PROFILE_GAMES_COMPLETED: online.games_completed = v; break;
            case RequestFactory.PLAYER_PROFILE_GAMES_WON: online.games_won = v; break;
            case RequestFactory.PLAYER_PROFILE_POKES: online.pokes = v; break;
            case RequestFactory.PLAYER_PROFILE_DATA_1: online.data1 = v; break;
            case RequestFactory.PLAYER_PROFILE_DATA_2: online.data2 = v; break;
            case RequestFactory.PLAYER_PROFILE_TAG: online.tag = v; break;
            case RequestFactory.PLAYER_PROFILE_TOURNAMENT_COUNTER: online.tournament_counter = v; break;
            case RequestFactory.PLAYER_PROFILE_COLLECT_COUNTER: online.collect_counter = v; break;
            case RequestFactory.PLAYER_PROFILE_CROWN_WINS: online.crown_wins = v; break;
            // Nothing is stored for this value, but the break still leads to plain, unlike the two
            // countdowns below.
            case RequestFactory.PLAYER_PROFILE_SECONDS_LEFT_TO_WEEKEND_TABLE: break;
            case RequestFactory.PLAYER_PROFILE_SECONDS_LEFT_TO_COLLECT_REWARD:
                secondsLeftTillCollectReward = v;
                // The stamp has to be renewed with every new figure; with an old stamp the time
                // already passed would be subtracted from the fresh value.
                secondsLeftTillCollectPackageTime = clockNow;
                return;
            case RequestFactory.PLAYER_PROFILE_SECONDS_LEFT_TO_ENABLE_CONVERT:
                secondsLeftTillEnableConvert = v;
                secondsLeftTillEnableConvertPackageTime = clockNow;
                return;
            default:
                return;
        }
        plain(package);
    }

    /// <summary>
    /// Only a wallet change is handed to plain; the three settings are stored silently, and any
    /// other selector is ignored.
    /// </summary>
    private void responsePlayerProfileByte(IRequest package)
    {
        var r = (Request2Byte)package;
        var online = DataLoader.player.online;
        switch (r.byteValue)
        {
            case RequestFactory.PLAYER_PROFILE_WALLET:
                online.wallet = r.byteValue2;
                plain(package);
                break;
            case RequestFactory.PLAYER_PROFILE_PUBLIC_PROFILE: online.public_profile = r.byteValue2; break;
            case RequestFactory.PLAYER_PROFILE_NOTIFICATIONS_ACTIVE: online.notifications_active = r.byteValue2; break;
            case RequestFactory.PLAYER_PROFILE_NOTIFY_OFFLINE_CHAT: online.offline_chat_new_message = r.byteValue2; break;
        }
    }

    private void responsePlayerProfileStr(IRequest package)
    {
        var r = (RequestByteAndString)package;
        if (r.byteValue != RequestFactory.PLAYER_PROFILE_COUNTRY_CODE) return;
        DataLoader.player.online.country_code = r.utfString;
        plain(package);
    }

    private void responseGameSpec(IRequest package)
    {
        var r = (RequestByteAndUint)package;
        DrelGameSpec.setValue(r.byteValue, r.uintValue);
    }

    // ---- chat ----

    private void responseChatMessage(IRequest package)
    {
        var r = (RequestByteAndString)package;
        lock (chat_messages)
        {
            // Making room before adding keeps the count at or below the limit. The removed line is
            // lost even if it was unread.
            if (chat_messages.Count >= MAX_CHAT_MESSAGES) chat_messages.RemoveAt(0);
            chat_messages.Add(new DrelChatMessage { used = true, read = false, slot = r.byteValue, message = r.utfString });
            // Raised after the line is in the buffer, so a thread that sees the flag and then
            // takes the lock finds the message already there.
            new_text_message_arrived = true;
        }
    }

    /// <summary>Copies of the buffer's lines, oldest first.</summary>
    public DrelChatMessage[] GetChatMessages()
    {
        // Copying under the lock lets the caller walk the result without one. Unlike
        // readChatMessages, this leaves the read marks in the buffer as they are.
        lock (chat_messages)
            return [.. chat_messages.Select(m =>
            {
                var copy = new DrelChatMessage { read = m.read };
                copy.copyFrom(m);
                return copy;
            })];
    }

    /// <summary>
    /// Copies of the buffer's lines, oldest first, each marked read in the buffer; with <paramref name="skipRead"/>
    /// the lines read before are left out.
    /// </summary>
    public DrelChatMessage[] readChatMessages(bool skipRead)
    {
        lock (chat_messages)
        {
            var lines = new List<DrelChatMessage>();
            foreach (var m in chat_messages)
            {
                if (skipRead && m.read) continue;
                // The mark goes on the buffer's own line, not on the copy. With one read and one
                // unread line, a call with skipRead returns the unread one, and the same call
                // repeated returns an empty array.
                m.read = true;
                var copy = new DrelChatMessage();
                copy.copyFrom(m);
                lines.Add(copy);
            }
            return [.. lines];
        }
    }

    public bool areChatMessagesEmpty()
    {
        lock (chat_messages) return chat_messages.Count == 0;
    }

    public bool lastChatMessageWasLocalPlayer()
    {
        // The room is fetched before the lock, so no session code runs while the chat lock is
        // held. Without a room there is no own seat to compare with, and the answer is false.
        var room = services.session?.currentRoom;
        lock (chat_messages)
        {
            if (room is null || chat_messages.Count == 0) return false;
            var last = chat_messages[^1];
            return last.used && last.slot == room.playerSlot;
        }
    }

    public bool lastChatMessagePlayerIsMuted()
    {
        var room = services.session?.currentRoom;
        lock (chat_messages)
        {
            if (room is null || chat_messages.Count == 0) return false;
            var last = chat_messages[^1];
            if (!last.used) return false;
            // Slots above 4 are spectator seats and are looked up in the spectator list; 0 to 4
            // index the room's own slots. A slot beyond the room's array gives an empty id, which
            // counts as not muted.
            string sender = last.slot > 4 ? GetSpectator(last.slot).id
                : last.slot < room.slots.Length ? room.slots[last.slot].id : "";
            return sender.Length > 0 && DataLoader.mute.Exists(sender);
        }
    }

    public void cleanUpChatMessages()
    {
        lock (chat_messages) chat_messages.Clear();
    }

    // ---- spectators ----

    /// <summary>A copy of the spectator row of <paramref name="seat"/> (5 and above), or an empty slot.</summary>
    public RequestPlayerSlot GetSpectator(byte seat)
    {
        // One read into a local, because a handler may put in a new list between the bounds check
        // and the access. Seat 5 maps to row 0, so with 3 rows the seats 5 to 7 are valid.
        var list = spectators;
        if (list is null || seat < 5 || seat - 5 >= list.rows.Length) return RequestPlayerSlot.Empty;
        return list.rows[seat - 5];
    }

    private void responseSpectatorList(IRequest package)
    {
        var record = (DrelSpectatorListDTO)DrelRecordFactory.create(package, ID)!;
        spectators = record;
        notifyListeners(record);
    }

    private void responsePlayerEnter(IRequest package)
    {
        var record = (DrelPlayerEnterDTO)DrelRecordFactory.create(package, ID)!;
        if (record.type == RequestFactory.PACKAGE_TYPE_SPECTATOR_ENTER_ROOM)
        {
            var list = spectators;
            // Without a list, or with a seat outside it, the row is dropped, but the event is
            // still logged and reported to the listeners.
            if (list is not null && record.slot >= 5 && record.slot - 5 < list.rows.Length)
            {
                list.rows[record.slot - 5] = record.data;
                list.RefreshTotal();
            }
            Log(string.Format(CultureInfo.InvariantCulture, "Spectator enters the room, total:{0}, slot:{1}, ID:{2}, nickname:{3}",
                list?.total ?? 0, record.slot, record.data.id, record.data.nickname));
        }
        else
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Player enter the room, slot:{0}, ID:{1}, nickname:{2}", record.slot, record.data.id, record.data.nickname));
        }
        // Comes after the row update, so a listener that calls GetSpectator already sees the
        // newcomer.
        notifyListeners(record);
    }

    private void responsePlayerLeave(IRequest package)
    {
        var record = (DrelPlayerLeaveDTO)DrelRecordFactory.create(package, ID)!;
        if (record.type == RequestFactory.PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM)
        {
            var list = spectators;
            if (list is not null && record.slot >= 5 && record.slot - 5 < list.rows.Length)
            {
                // The row is blanked, not removed: seats are found by position, and removal would
                // shift each later spectator to a wrong seat.
                list.rows[record.slot - 5] = RequestPlayerSlot.Empty;
                list.RefreshTotal();
            }
            Log("Spectator leaves room, total:" + (list?.total ?? 0));
        }
        notifyListeners(record);
    }

    // ---- pending room ----

    private void responseExistingRoom(IRequest package)
    {
        var record = (DrelVelkasBasicRoomInfoDTO)DrelRecordFactory.create(package, ID)!;
        if (record.type == RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR)
        {
            record.reconnecting = true;
            record.AsSpectator = true;
            // The flag is set on the client as well as on the record, and the player branch clears
            // it, so a value left from an earlier room doesn't survive.
            AsSpectator = true;
            Log("...... existing room as spectator: " + record.id);
        }
        else
        {
            AsSpectator = false;
            Log("...... existing room as player: " + record.id);
        }
        // Stored before the listeners run, so one that reads existing_room gets this record and
        // not the previous one.
        existing_room = record;
        notifyListeners(record);
    }

    // ---- friends online ----

    private void responseFriendOnline(IRequest package)
    {
        var r = (RequestDoubleAndString)package;
        lock (callback) newFriendsOnline.Add(new FriendOnline(r.doubleValue, r.utfString));
    }

    /// <summary>Friends reported online and not yet shown.</summary>
    public int pendingFriendsOnline
    {
        get { lock (callback) return newFriendsOnline.Count; }
    }

    /// <summary>
    /// Without a holder the reports stay queued and are shown by the first call after one is set.
    /// The toasts run while the callback lock is held, so a holder must not wait for another thread
    /// that needs that lock.
    /// </summary>
    private void checkForFriendsOnlineNotifications()
    {
        var holder = onlineFriendNotificationHolder;
        if (holder is null) return;
        lock (callback)
        {
            while (newFriendsOnline.Count > 0)
            {
                var friend = newFriendsOnline[0];
                // Removed before it is shown, so a toast that throws is logged and not tried
                // again, and the friends behind it still get their turn.
                newFriendsOnline.RemoveAt(0);
                string id = toWhole(friend.id).ToString(CultureInfo.InvariantCulture);
                try
                {
                    holder.showFriendOnline(id, friend.nickname);
                }
                catch (Exception e)
                {
                    Log("<color=#AA3366>(Exception friend toast)</color> " + e.Message);
                }
            }
        }
    }

    // ---- lottery ----

    private void responseRuvorudiResults(IRequest package)
    {
        var record = new DrelServerInfoMessageDTO((RequestString)package);
        _previousRuvorudiResult = record;
        notifyListeners(record);
    }

    private void responseRuvorudiAccumulated(IRequest package)
    {
        var record = new DrelRuvorudiAccumulatedDTO((RequestShortShortAndUint)package);
        // A growing or equal amount keeps the cache: 500 then 520 changes nothing, while 520 then
        // 40 drops both the record and its rows, and the next GetRuvorudiResults asks the server.
        if (record.accumulated < _lastRuvorudiAccumulated)
        {
            // a draw has happened: the cached results are stale
            _previousRuvorudiResult = null;
            lock (ruvorudi_results) ruvorudi_results.Clear();
        }
        _lastRuvorudiAccumulated = record.accumulated;
        notifyListeners(record);
    }

    private void responseRuvorudiTicketNumber(IRequest package)
    {
        var r = (RequestUintUint)package;
        lock (ruvorudi_my_tickets)
            ruvorudi_my_tickets.Add(new DrelRuvorudiTicketNumber { ticket = r.uintValue1, seconds_ago = r.uintValue2 });
    }

    private void responseRuvorudiTicketResult(IRequest package)
    {
        var r = (RequestUintUintAndString)package;
        lock (ruvorudi_results)
        {
            string extra = r.utfString;
            // An empty text takes over that of the row before, which was itself filled in the same
            // way: "A", "", "" is stored as three rows with "A". An empty text in the first row
            // stays empty.
            if (extra.Length == 0 && ruvorudi_results.Count > 0) extra = ruvorudi_results[^1].extra;
            ruvorudi_results.Add(new DrelRuvorudiTicketNumber { ticket = r.uintValue1, seconds_ago = r.uintValue2, extra = extra });
        }
    }

    /// <summary>Asks for the player's tickets; they arrive one by one, then the end record 146.</summary>
    public void GetMyRuvorudiTicketsNumbers()
    {
        // Cleared before the request is queued, since the handler only appends and a second
        // request would otherwise double the tickets. If the request is refused, the list stays
        // empty.
        lock (ruvorudi_my_tickets) ruvorudi_my_tickets.Clear();
        addToWriteBuffer(ClientPackages.GET_RUVORUDI_TICKETS(), true);
    }

    /// <summary>Shows the cached results again when there are any; otherwise asks the server for them.</summary>
    public void GetRuvorudiResults()
    {
        var cached = _previousRuvorudiResult;
        bool haveRows;
        lock (ruvorudi_results) haveRows = ruvorudi_results.Count > 0;
        // Both parts are needed: the record to hand to the listeners and the rows they look up. If
        // either is missing, both are cleared below, so that the new rows don't join old ones.
        if (cached is not null && haveRows)
        {
            // Runs after the lock on the rows is released, so listeners are not called while it is
            // held.
            notifyListeners(cached);
            return;
        }
        _previousRuvorudiResult = null;
        lock (ruvorudi_results) ruvorudi_results.Clear();
        addToWriteBuffer(ClientPackages.GET_RUVORUDI_RESULTS(), true);
    }
}
