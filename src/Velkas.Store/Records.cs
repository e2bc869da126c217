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
    bool IsChatRequest,
    string PartnerCountryCode = "");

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

/// <summary>The counters the leaderboards rank by, kept with the player's other counters.</summary>
public static class ScoreCounters
{
    /// <summary>Coins won at the tables.</summary>
    public const string COINS_EARNED = "coins_earned";

    /// <summary>Dice taken from other players, in sixtieths of the experience they give.</summary>
    public const string DICE_COLLECTED = "dice_collected";

    /// <summary>Games won at tournament tables.</summary>
    public const string CROWN_WINS = "crown_wins";

    /// <summary>Experience: coins earned plus a sixtieth of the dice collected.</summary>
    public const double DICE_PER_POINT = 60.0;
}

/// <summary>What a leaderboard ranks by.</summary>
public enum LeaderboardScore { Experience, Tournament, Coins }

/// <summary>Which rows of the ranking a leaderboard shows.</summary>
public enum LeaderboardScope
{
    /// <summary>The best players from the first.</summary>
    Top,
    /// <summary>The rows around the asking player.</summary>
    AroundPlayer,
    /// <summary>The asking player and the players they follow.</summary>
    Friends,
    /// <summary>The players whose nickname holds the search text.</summary>
    Search,
}

public sealed record LeaderboardQuery(string PlayerId, LeaderboardScore Score, LeaderboardScope Scope, int Rows, string Search = "");

public sealed record LeaderboardRow(string Id, string Nickname, string CountryCode, double Score, long Likes);

/// <summary>A page of a ranking: <see cref="First"/> is the rank of its first row less one, <see cref="Total"/> the ranked players.</summary>
public sealed record LeaderboardPage(long First, long Total, IReadOnlyList<LeaderboardRow> Rows);

/// <summary>
/// One row of a follow list. <see cref="Active"/> is, in the list of followed players, whether their online notices
/// are on; in the list of followers, whether the player follows them back.
/// </summary>
public sealed record FollowEntry(string Id, string Nickname, string CountryCode, double Score, bool Active, long Likes);

public enum FollowResult { Started, Updated }

public sealed record SocialCounts(long Likes, long Followers, long Following, long Friends);

/// <summary>The public profile's own values, as the player's client reported them.</summary>
public sealed record ProfileExtras(string CountryCode, string LocaleCode, string Os, bool PublicProfile, DateTime LastSeenUtc)
{
    public static readonly ProfileExtras None = new("", "", "", true, DateTime.UnixEpoch);
}

public enum ProfileField { CountryCode, LocaleCode, Os, PublicProfile }
