namespace Velkas.Store;

/// <summary>
/// The data the game server and the web service share. Every call is one short unit of work on its own
/// connection, so one store object may be used from many threads.
/// </summary>
public interface IVelkasStore
{
    /// <summary>Creates the tables that do not exist yet.</summary>
    void EnsureSchema();

    PlayerRecord? FindPlayer(string playerId);

    /// <summary>The player and every counter it has, by name, in one read.</summary>
    PlayerWithCounters? FindPlayerWithCounters(string playerId);

    /// <summary>
    /// Creates the player bound to its first device, with the starting balances of the store's settings; false
    /// when the id is taken.
    /// </summary>
    bool CreatePlayer(string playerId, string deviceId, string nickname, DateTime nowUtc);

    bool SetNickname(string playerId, string nickname);

    /// <summary>Adds (or, negative, removes) coins; returns the new balance, or null for an unknown player.</summary>
    long? AddCoins(string playerId, long amount);

    long? AddDiamonds(string playerId, long amount);

    /// <summary>
    /// Books the tables' fees (or, negative, takes them back): the part of the seats' prices that no prize pays out.
    /// Returns the fee account after the change.
    /// </summary>
    TableFees AddTableFees(long coins, long diamonds);

    TableFees GetTableFees();

    /// <summary>
    /// Writes the game server ledger's changes in one transaction, all of them or none; returns the values after it.
    /// </summary>
    LedgerResult ApplyLedger(LedgerBatch batch);

    // ---- the shop ----

    /// <summary>Pays the periodic free coins when the last collect is at least <paramref name="interval"/> old; moves the collect counter.</summary>
    ShopOutcome CollectReward(string playerId, long coins, DateTime nowUtc, TimeSpan interval);

    /// <summary>Turns diamonds into coins when the player has the diamonds and the last conversion is old enough.</summary>
    ShopOutcome ConvertDiamonds(string playerId, long diamonds, long coins, DateTime nowUtc, TimeSpan interval);

    /// <summary>Seconds until the timed operation of <paramref name="key"/> ("reward:" or "convert:" and the player) may run again.</summary>
    long SecondsUntil(string key, DateTime nowUtc, TimeSpan interval);

    /// <summary>Buys a dice costume for diamonds: once, and only with the diamonds in hand.</summary>
    ShopOutcome BuyCostume(string playerId, int die, long diamonds);

    IReadOnlyList<int> GetCostumes(string playerId);

    void SetEquippedCostume(string playerId, int die);

    /// <summary>The equipped costume; 0 (the plain die) when none was chosen.</summary>
    int GetEquippedCostume(string playerId);

    // ---- the lottery ----

    LotteryState GetLotteryState();

    /// <summary>Sets the first draw when none is set yet; returns when the coming draw is.</summary>
    DateTime ScheduleLottery(DateTime nowUtc, TimeSpan interval);

    /// <summary>
    /// Sells a ticket of the coming draw: once per number and player, at most <paramref name="maxTickets"/> each, paid
    /// with a ticket won (the counter <paramref name="freeTicketCounter"/>) or else with diamonds.
    /// </summary>
    LotteryBuyResult BuyLotteryTicket(string playerId, uint ticket, long diamonds, int maxTickets, string freeTicketCounter, DateTime nowUtc);

    /// <summary>The player's tickets of the coming draw.</summary>
    IReadOnlyList<LotteryTicket> GetLotteryTickets(string playerId);

    /// <summary>
    /// Draws when the draw is due, once whatever the number of servers: the winning number, its prize paid to its
    /// buyer in the same transaction, the next draw set. Null when no draw was due.
    /// </summary>
    LotteryDraw? RunLotteryDraw(DateTime nowUtc, TimeSpan interval, Func<IReadOnlyList<(string player, uint ticket)>, uint> winner,
        Func<long, long> prize, long potPerTicket);

    LotteryDraw? GetLastLotteryDraw();

    /// <summary>The prizes the player won and was not told of; they count as told from now.</summary>
    IReadOnlyList<LotteryPrize> TakeLotteryNotices(string playerId);

    /// <summary>The sums of the player's ledger entries, one per change of a balance since the player was created.</summary>
    LedgerTotals SumLedgerEntries(string playerId);

    /// <summary>A named counter of the player; 0 when never set.</summary>
    long GetCounter(string playerId, string name);


    long AddToCounter(string playerId, string name, long delta);

    /// <summary>Replaces the player's credential (the digest of a freshly issued token).</summary>
    void SetCredential(string playerId, string digest, DateTime expiresUtc);

    PlayerCredential? GetCredential(string playerId);

    /// <summary>The player whose unexpired credential has this digest.</summary>
    string? FindPlayerByCredential(string digest, DateTime nowUtc);

    /// <summary>Records a one-time value; false when it was already used and has not expired.</summary>
    bool TryUseNonce(string nonce, DateTime expiresUtc, DateTime nowUtc);

    void SetAvatar(string playerId, byte[] jpeg, string kind, DateTime nowUtc);

    byte[]? GetAvatar(string playerId);

    long AddChatMessage(string senderId, string receiverId, string text, DateTime nowUtc);

    /// <summary>The player's conversations, newest first.</summary>
    IReadOnlyList<ChatPeer> GetChatPeers(string playerId, int max);

    /// <summary>The latest messages between two players, oldest first.</summary>
    IReadOnlyList<ChatMessage> GetConversation(string playerId, string partnerId, int max);

    /// <summary>Marks messages received by the player as seen; returns how many changed.</summary>
    int MarkChatMessagesSeen(string receiverId, IReadOnlyCollection<long> messageIds);

    /// <summary>The player's voucher code, made with <paramref name="newCode"/> on first use.</summary>
    string GetOrCreateVoucherCode(string playerId, Func<string> newCode);

    /// <summary>Redeems another player's code once per player, paying <paramref name="reward"/> coins.</summary>
    VoucherRedeemResult RedeemVoucher(string playerId, string code, long reward, DateTime nowUtc);

    /// <summary>Stores the record; true also when the same record of the device was stored before.</summary>
    bool StoreProgression(ProgressionRecord record, DateTime nowUtc);

    /// <summary>Takes a collect for <paramref name="key"/> when none was taken within <paramref name="interval"/>.</summary>
    bool TryCollect(string key, DateTime nowUtc, TimeSpan interval);

    /// <summary>Stores the entry unless the device already sent <paramref name="maxPerWindow"/> within the window.</summary>
    bool TryAddTracking(TrackingEntry entry, DateTime nowUtc, TimeSpan window, int maxPerWindow);

    // ---- social ----

    /// <summary>Starts following, or changes the notices of a follow that exists.</summary>
    FollowResult Follow(string followerId, string followedId, bool notify, DateTime nowUtc);

    /// <summary>Ends a follow; false when there was none.</summary>
    bool Unfollow(string followerId, string followedId);

    /// <summary>The players <paramref name="playerId"/> follows, best score first.</summary>
    IReadOnlyList<FollowEntry> GetFollowing(string playerId, int max);

    /// <summary>The players following <paramref name="playerId"/>, best score first.</summary>
    IReadOnlyList<FollowEntry> GetFollowers(string playerId, int max);

    /// <summary>The followers who asked to hear when the player comes online.</summary>
    IReadOnlyList<string> GetNotifiedFollowers(string playerId);

    /// <summary>Records a like once per pair; false when it was given before.</summary>
    bool AddLike(string likerId, string likedId, DateTime nowUtc);

    SocialCounts GetSocialCounts(string playerId);

    /// <summary>Blocks or unblocks; returns whether anything changed.</summary>
    bool SetBlocked(string blockerId, string blockedId, bool blocked, DateTime nowUtc);

    /// <summary>The players <paramref name="blockerId"/> blocked, oldest first.</summary>
    IReadOnlyList<string> GetBlocked(string blockerId, int max);

    bool IsBlocked(string blockerId, string blockedId);

    void SetProfileValue(string playerId, ProfileField field, string value);

    /// <summary>Stamps the player's last appearance.</summary>
    void SetLastSeen(string playerId, DateTime nowUtc);

    ProfileExtras GetProfileExtras(string playerId);

    /// <summary>The player's number, made on first use: a numeric alias for places that carry only numbers.</summary>
    long GetPlayerNumber(string playerId);

    string? FindPlayerByNumber(long number);

    LeaderboardPage GetLeaderboard(LeaderboardQuery query);

    /// <summary>Whether messages reached the player that arrived after the last notice was acknowledged.</summary>
    bool HasChatNotice(string playerId);

    /// <summary>The player saw the notice of the messages received so far.</summary>
    void AcknowledgeChatNotice(string playerId, DateTime nowUtc);
}
