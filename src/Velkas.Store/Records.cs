namespace Velkas.Store;

/// <summary>One player as both servers know it. Times are UTC.</summary>
public sealed record PlayerRecord(
    string Id,
    string DeviceId,
    string Nickname,
    long Coins,
    long Diamonds,
    string AvatarKind,
    DateTime CreatedUtc);

/// <summary>A player with its named counters; a counter never set is absent.</summary>
public sealed record PlayerWithCounters(PlayerRecord Player, IReadOnlyDictionary<string, long> Counters)
{
    public long Counter(string name) => Counters.GetValueOrDefault(name);
}

/// <summary>The player's current credential: the digest of the service token and its expiry (UTC).</summary>
public sealed record PlayerCredential(string PlayerId, string Digest, DateTime ExpiresUtc)
{
    public bool IsValidAt(DateTime nowUtc) => nowUtc < ExpiresUtc;
}

/// <summary>One conversation of a player's offline chat, seen from that player.</summary>
public sealed record ChatPeer(
    string PartnerId,
    string PartnerNickname,
    string LastSenderId,
    string LastMessage,
    DateTime LastMessageUtc,
    int Unread,
    bool IsChatRequest);

public sealed record ChatMessage(long Id, string SenderId, string ReceiverId, string Text, DateTime CreatedUtc, bool Seen);

public enum VoucherRedeemResult { Redeemed, UnknownCode, OwnCode, AlreadyRedeemed }

/// <summary>One offline progression record of a device, as uploaded.</summary>
public sealed record ProgressionRecord(
    string DeviceId,
    long Counter,
    string Os,
    string CountryCode,
    long Balance,
    string Level,
    int Stars,
    string PlayerId,
    string SocialId,
    string Language);

/// <summary>One tracking post ("loading_error" or "app_error").</summary>
public sealed record TrackingEntry(string DeviceId, string Key, string Value, string Description, string Version, string Model);

/// <summary>The balances every new player starts with, from <see cref="StoreOptions"/>.</summary>
public sealed record StartingBalance(long Coins, long Diamonds)
{
    public static StartingBalance Of(StoreOptions options) =>
        new(Math.Max(0, options.StartingCoins), Math.Max(0, options.StartingDiamonds));
}

/// <summary>The fee account: what the tables kept of the prices their seats paid.</summary>
public sealed record TableFees(long Coins, long Diamonds);
