namespace Velkas.WebService;

/// <summary>The service's settings, section "WebService" of appsettings.json or WebService__* environment variables.</summary>
public sealed class WebServiceOptions
{
    public const string Section = "WebService";

    /// <summary>The twelve-character secret shared with every client; enters each form's "pass".</summary>
    public string SharedSecret { get; set; } = "";

    /// <summary>The game server named in the start-up reply.</summary>
    public string GameServerHost { get; set; } = "127.0.0.1";
    public int GameServerPort { get; set; } = 1080;

    /// <summary>The information text of the start-up reply (empty: none) and whether it demands an update.</summary>
    public string ServerInfo { get; set; } = "";
    public bool RequireUpdate { get; set; }

    /// <summary>The country code given to every device at start-up (empty: none sent).</summary>
    public string CountryCode { get; set; } = "";

    public int TokenLifetimeSeconds { get; set; } = 6 * 3600;

    /// <summary>
    /// The service's own key for the links to a player's pages (never shared with clients); empty: a random key of
    /// each run.
    /// </summary>
    public string PageTokenSecret { get; set; } = "";

    /// <summary>How long such a link opens its page.</summary>
    public int PageTokenLifetimeSeconds { get; set; } = 120;

    /// <summary>How long a code for the avatar page may be redeemed (once).</summary>
    public int AvatarCodeLifetimeSeconds { get; set; } = 60;

    /// <summary>How far "_ts" may be from the service's clock, either way.</summary>
    public int TimestampWindowSeconds { get; set; } = 300;

    public int MaxRequestBytes { get; set; } = 1_200_000;
    public int MaxAvatarBase64Chars { get; set; } = 950_000;
    public int MaxAvatarSourcePixels { get; set; } = 4096 * 4096;
    public int AvatarSide { get; set; } = 256;
    public int AvatarJpegQuality { get; set; } = 85;

    /// <summary>Path of the picture store; a picture is served as this path + "{player id}.jpg".</summary>
    public string PicturePath { get; set; } = "/avatars/";

    /// <summary>
    /// Folder of the default table clips, served beside the pictures as "video{n}.mov"; empty: the repository's
    /// assets/Videos found above the program.
    /// </summary>
    public string VideoFolder { get; set; } = "";

    public int MaxNicknameLength { get; set; } = 24;
    public int MaxChatMessageLength { get; set; } = 500;
    public int MaxChatPeers { get; set; } = 50;
    public int MaxConversationMessages { get; set; } = 100;
    public int ChatCacheSeconds { get; set; } = 60;

    public long VoucherReward { get; set; } = 35000;
    public int VoucherCodeLength { get; set; } = 8;

    public int CollectIntervalSeconds { get; set; } = 10800;

    public int TrackingPerDevicePerHour { get; set; } = 30;
    public int MaxTrackingDescription { get; set; } = 16000;

    /// <summary>The one-character separator between the nine values of a progression record's digest.</summary>
    public string ProgressionSeparator { get; set; } = "|";
    public int MaxProgressionRecords { get; set; } = 100;

    /// <summary>A PKCS#12 certificate for HTTPS endpoints (empty: HTTP only).</summary>
    public string CertificatePath { get; set; } = "";
    public string CertificatePassword { get; set; } = "";
}
