using Velkas.App;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Tests.Match.Flow;

/// <summary>An online client as the table sees it: what was sent, cleared and disconnected.</summary>
internal sealed class FakeTableClient : ITableClient
{
    public readonly List<TableListener> listeners = [];
    public readonly List<byte[]> sent = [];
    public readonly Queue<DrelServerPackageBaseDTO> incoming = new();
    public int clears, disconnects;
    public float latency;

    public void processCallback()
    {
        // The count is read again on each pass, so records queued by a listener are delivered in
        // the same call, and a listener that calls clearAllCallbackPacks ends the loop.
        while (incoming.Count > 0)
        {
            var r = incoming.Dequeue();
            // Iterates over a copy, because a listener may add or remove listeners while handling
            // a record; changing the list during a foreach over it would throw.
            foreach (var l in listeners.ToArray()) l.deliver(r);
        }
    }

    public void addListener(TableListener listener) => listeners.Add(listener);
    public void removeListener(TableListener listener) => listeners.Remove(listener);

    public bool addToWriteBuffer(byte[] package, bool ifFailsTryToReconnect)
    {
        sent.Add(package);
        // Sending always succeeds here, so a table on this client never sees a failed write.
        return true;
    }

    public void clearAllCallbackPacks()
    {
        clears++;
        // Undelivered records are dropped, while sent packages and listeners stay.
        incoming.Clear();
    }

    /// <summary>
    /// Only counts the request: the queue is kept and onDisconnected is not raised, so a test has
    /// to invoke that callback itself.
    /// </summary>
    public void disconnect(bool reconnect) => disconnects++;
    public bool gamePlayPackageReceived { get; set; }
    public float getLastPackageLatency() => latency;
    public bool AsSpectator { get; set; }
    public int totalSpectators => 0;
    public VirtualHost? vhost => null;
    public Action? onDisconnected { get; set; }
    public Action? onRejoiningGame { get; set; }

    /// <summary>
    /// The type code sits at index 4, after the four marker bytes, so a package shorter than five
    /// bytes would throw here.
    /// </summary>
    public IEnumerable<byte> sentTypes => sent.Select(p => p[4]);
}

/// <summary>The application as the tests set it up, popups included; records what the table asks of it.</summary>
internal sealed class FakeTableServices : NoPopups, ITableServices
{
    public bool initialized { get; set; } = true;
    public GameSectionMode section { get; set; } = GameSectionMode.ONLINE;
    public DrelVelkasRoomInfoDTO? room { get; set; }
    public uint current_group_id { get; set; }
    public readonly List<string> calls = [];
    public bool savedGameOnDisk = true;
    public long coins = 1000;
    /// <summary>
    /// Each holds the callback of the latest popup of its kind and is null if that popup was given
    /// none; dismissPopup does not clear them.
    /// </summary>
    public Action? lastConfirmOk, lastConfirmCancel, lastInfoOk;

    /// <summary>
    /// Returns the key unchanged, so the titles recorded in calls are localization keys and do not
    /// depend on a language.
    /// </summary>
    public string localize(string key) => key;

    /// <summary>A table over <paramref name="model"/> whose popups and texts are these.</summary>
    public TableContext table(VelkasGameModel model) => new(model, this, texts: localize);

    public override void showInfoPopup(string title, string content, Action? onOk, string captionKey)
    {
        calls.Add("info " + title);
        lastInfoOk = onOk;
    }

    public override void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey)
    {
        calls.Add("confirm " + title);
        lastConfirmOk = onOk;
        lastConfirmCancel = onCancel;
    }

    public override void showStatusPopup(string text) => calls.Add("status " + text);
    /// <summary>
    /// Stars become one character each: true, false, true is recorded as the level id followed by
    /// "*-*".
    /// </summary>
    public override void showGoalsStarsPopup(LevelData level, bool[] stars) =>
        calls.Add("goals " + level.id + " " + string.Concat(stars.Select(s => s ? '*' : '-')));
    public Action? lastSoundSettingsClose;
    public override void showSoundSettingsPopup(Action? onClose)
    {
        calls.Add("sound settings");
        lastSoundSettingsClose = onClose;
    }
    public override void dismissPopup() => calls.Add("dismiss");
    public override void showRulesPopup() => calls.Add("rules");
    public override void showAuctionRulesPopup() => calls.Add("auction rules");
    public Action<string>? lastClipSend;
    public override void showPlayVideoPopup(Action<string>? onSendURL)
    {
        calls.Add("clips");
        lastClipSend = onSendURL;
    }
    /// <summary>
    /// Arguments are joined by spaces in parameter order: mode 52, no auction, multiplier 1 and
    /// five players give "prizes 52 False 1 5".
    /// </summary>
    public override void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) =>
        calls.Add("prizes " + gameMode + " " + auctionMode + " " + multiplier + " " + totalPlayers);
    public void play(string sound) => calls.Add("sound " + sound);
    public void play(string sound, float value) => calls.Add("sound " + sound + " " + value);
    public void playVoice(string voice, float delay, float gap) => calls.Add("voice " + voice);
    public bool voiceOn => false;
    public void logEvent(string category, string action, string label, long value) => calls.Add("event " + action);
    public void hideGamePlayBanner() { }
    /// <summary>When set, the way back to the menu fails with it.</summary>
    public Exception? menuFailure;

    public void returnToMenu(BTMainMenuSections s, BTOnlineMenuSections o)
    {
        // Throws before anything is recorded, so a failed return leaves no "menu" entry in calls.
        if (menuFailure is not null) throw menuFailure;
        calls.Add("menu " + s + " " + o);
    }

    public bool clearSavedGame()
    {
        calls.Add("clear saved game");
        // The result tells whether a save existed before the call: with the default setup the
        // first call returns true and later ones false.
        bool had = savedGameOnDisk;
        savedGameOnDisk = false;
        return had;
    }

    /// <summary>
    /// The balance stops at zero: taking 1500 from 1000 leaves 0, not -500.
    /// </summary>
    public void substractCoins(long amount) => coins = Math.Max(0, coins - amount);
    public void savePlayer() => calls.Add("save player");
    public void prepareOfflineTable() => calls.Add("offline table");
    public void increaseReversaCounter() => calls.Add("reversa counter");

    /// <summary>The waiting-room records the table kept, in order.</summary>
    public readonly List<DrelServerPackageBaseDTO> kept = [];

    public void keepWaitingRoomRecord(DrelServerPackageBaseDTO record) => kept.Add(record);
}

/// <summary>
/// Builds server records directly from request objects, each stamped with its type code by Make.
/// The decisions argument is the running count the record carries, so a test that queues several
/// must number them in the order the table should apply them.
/// </summary>
internal static class Records
{
    /// <summary>
    /// The seat goes into the third byte, after amount and face, unlike the skip and reroll
    /// records, where it comes first.
    /// </summary>
    public static DrelPlayerDecisionDTO Bid(byte seat, byte amount, DieFace face, ushort decisions) =>
        new(Make(new Request4ByteAndShort { byteValue = amount, byteValue2 = Dice.dieFaceToNum(face), byteValue3 = seat, shortValue = decisions },
            RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION));

    /// <summary>
    /// Shares the type code of a bid; only the amount of 0 and the 8 in the face position tell the
    /// two apart.
    /// </summary>
    public static DrelPlayerDecisionDTO Challenge(byte seat, ushort decisions) =>
        new(Make(new Request4ByteAndShort { byteValue = 0, byteValue2 = 8, byteValue3 = seat, shortValue = decisions },
            RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION));

    public static DrelPlayerRerollDiceDTO Skip(byte seat, ushort decisions) =>
        new(Make(new Request2ByteAndShort { byteValue = seat, byteValue2 = 1, shortValue = decisions }, RequestFactory.PACKAGE_TYPE_SKIP_TURN));

    /// <summary>
    /// Has the same body as Skip, so the type code alone separates them.
    /// </summary>
    public static DrelPlayerRerollDiceDTO Reroll(byte seat, ushort decisions) =>
        new(Make(new Request2ByteAndShort { byteValue = seat, byteValue2 = 1, shortValue = decisions }, RequestFactory.PACKAGE_TYPE_PLAYER_REROLLED_DICE));

    public static DrelDecisionRejectedDTO Rejected(byte seat) =>
        new(Make(new Request2Byte { byteValue = seat, byteValue2 = 1 }, RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED));

    public static DrelSecondsLeftDTO Seconds(byte s) =>
        new(Make(new Request1Byte { byteValue = s }, RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT));

    /// <summary>
    /// The caller picks the type code, since the same body serves more than one kind of roll
    /// record.
    /// </summary>
    public static DrelRollDiceDTO Roll(byte type, byte seat = 0) =>
        new(Make(new RequestByteByteAndShort { byteValue = seat, byte2Value = 3, shortValue = 0x7FFF }, type));

    /// <summary>The room granted again, as after a reconnection.</summary>
    public static DrelVelkasRoomInfoDTO Granted()
    {
        var r = new RequestVelkasRoomInfo { mode = 52, buyin = 1, total_player_buyin = 5 };
        // Every slot is enabled, but ids, dice and decisions keep the request's defaults; a test
        // that needs them has to fill them in.
        for (int i = 0; i < r.slots.Length; i++) r.slots[i].enabled = true;
        return new DrelVelkasRoomInfoDTO(Make(r, RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED));
    }

    public static DrelBreakTimeStatusDTO BreakTime(byte status, uint seconds) =>
        new(Make(new RequestByteAndUint { byteValue = status, uintValue = seconds }, RequestFactory.PACKAGE_TYPE_BREAK_TIME_STATUS));

    public static DrelConfirmPlayAgainDTO PlayAgain(byte total) =>
        new(Make(new Request1Byte { byteValue = total }, RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN));

    public static DrelTicketsWonInGameDTO TicketsWon(byte seat, ushort total) =>
        new(Make(new RequestByteShort { byteValue = seat, ushortValue = total }, RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME));

    public static DrelVideoClipDTO Clip(byte seat, string url)
    {
        var r = new RequestByteAndString { byteValue = seat, utfString = url };
        return new DrelVideoClipDTO(Make(r, RequestFactory.PACKAGE_TYPE_VIDEOCLIP));
    }

    public static DrelWildDiceDTO WildDice(byte seat) =>
        new(Make(new RequestByteByteAndShort { byteValue = seat, byte2Value = 50, shortValue = 0x7FFF }, RequestFactory.PACKAGE_TYPE_GET_WILD_DICE));

    /// <summary>
    /// Stamps the code on the request it was given and returns that same object with its concrete
    /// type, so the call can sit inside a DTO constructor.
    /// </summary>
    private static T Make<T>(T r, byte type) where T : RequestBase
    {
        r.setTypeCode(type);
        return r;
    }
}
