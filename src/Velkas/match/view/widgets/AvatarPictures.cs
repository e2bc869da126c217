using System.Collections;
using System.Globalization;
using Velkas.App;
using Velkas.Engine.Rendering;
using Velkas.Net;

namespace Velkas.Match.View;

/// <summary>
/// Where the seats' pictures come from: the players' pictures from the picture store ("{id}.jpg"), the offline bots'
/// portraits from the resource folder "Sprites/avatars/", and the pictures already fetched, kept for the process.
/// </summary>
public static class AvatarPictures
{
    public const string BOTS_FOLDER = "Sprites/avatars/";
    public const int CACHE_LIMIT = 200;
    public const string LOCAL_ID = "PPPLOCAL";
    public const string EMPTY_ID = "PPPEMPTY";
    public const string BOT_PREFIX = "PPP";

    /// <summary>The practice table's bots, seats 1 to 4.</summary>
    public static readonly string[] PracticeBots = ["PPP1", "PPP2", "PPP3", "PPP4"];

    /// <summary>Player id → picture, shared by every slot for the life of the process.</summary>
    public static readonly Dictionary<string, Sprite> cache_pictures = new(StringComparer.Ordinal);

    /// <summary>The picture store's base address (ends in "/"): the one store of pictures and clips.</summary>
    public static string pictureStore
    {
        get => PictureStore.BaseAddress;
        set => PictureStore.BaseAddress = value;
    }

    /// <summary>The social network's picture host, for numeric account ids.</summary>
    public static string socialPictureHost { get; set; } = "https://graph.facebook.com";

    /// <summary>Whether the seats belong to an online table; the application's section by default.</summary>
    public static Func<bool> isOnline { get; set; } = static () =>
        VelkasApplication.exists && VelkasApplication.instance.gameSectionMode == GameSectionMode.ONLINE;

    /// <summary>Starts a picture download: the routine to run, and the callback with the picture or none.</summary>
    public static Func<string, Action<Sprite?>, IEnumerator> download { get; set; } = DrelTCPClient.getSpriteFromURL;

    /// <summary>Reads a picture resource; none when it is missing.</summary>
    public static Func<string, Sprite?> resource { get; set; } = path => Texture.Load(path) is { } t ? Sprite.Whole(t) : null;

    /// <summary>The bot ids whose portraits ship with the game: the practice bots and the campaign's characters.</summary>
    public static bool isKnownBot(string id) =>
        Array.IndexOf(PracticeBots, id) >= 0
        || campaign().bots.Values.Any(b => b.id == id && b.id != LOCAL_ID && b.id != EMPTY_ID);

    /// <summary>The campaign whose characters are the known bots; the application's loaded one by default.</summary>
    public static Func<OfflineLevelsData> campaign { get; set; } = static () => DataLoader.offline_campaign;

    private static Dictionary<string, Texture>? ownFlags;

    /// <summary>The flag of a country code, none when there is none: the application's table, else the flag pictures read once.</summary>
    public static Func<string, Texture?> flagOf { get; set; } = code =>
    {
        if (VelkasApplication.exists) return VelkasApplication.instance.getCountryFlag(code);
        if (ownFlags is null)
        {
            ownFlags = new Dictionary<string, Texture>(StringComparer.Ordinal);
            CountryFlags.load(ownFlags);
        }
        return ownFlags.GetValueOrDefault(code);
    };

    public static bool isLocalBot(string id) => !string.IsNullOrEmpty(id) && id.StartsWith(BOT_PREFIX, StringComparison.Ordinal);

    /// <summary>The store address of a player's picture: the id without the characters a file name cannot hold.</summary>
    public static string storeAddress(string id)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var clean = new string([.. id.Where(c => Array.IndexOf(invalid, c) < 0 && c != '\\' && c != '/' && !char.IsControl(c))]);
        // a name made only of dots would leave the store's folder
        if (clean.Trim('.').Length == 0) return "";
        return pictureStore + Uri.EscapeDataString(clean) + ".jpg";
    }

    /// <summary>The social network's square picture of a numeric account id.</summary>
    public static string socialAddress(ulong account) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/picture?type=square&width=256&height=256", socialPictureHost.TrimEnd('/'), account);

    /// <summary>Adds a fetched picture; a full cache is emptied first.</summary>
    public static void remember(string id, Sprite sprite)
    {
        if (cache_pictures.Count > CACHE_LIMIT) cache_pictures.Clear();
        cache_pictures.TryAdd(id, sprite);
    }
}
