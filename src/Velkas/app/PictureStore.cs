using System.Globalization;
using Velkas.Engine.Video;
using Velkas.Net;

namespace Velkas.App;

/// <summary>
/// The picture store: the web address that serves the player pictures and the video clips ("video{n}.mov"),
/// $VELKAS_PICTURE_STORE, else the web service's "avatars/". Clips play only from the addresses of
/// $VELKAS_CLIP_ALLOW (a comma-separated list of prefixes), else from the store itself.
/// </summary>
public static class PictureStore
{
    private static string? store = Environment.GetEnvironmentVariable("VELKAS_PICTURE_STORE");
    private static IReadOnlyList<string>? allow = parse(Environment.GetEnvironmentVariable("VELKAS_CLIP_ALLOW"));

    /// <summary>The store's base address, ending in "/"; null goes back to the web service's pictures.</summary>
    public static string BaseAddress
    {
        get => withSlash(store ?? WebServiceSettings.Endpoint + "avatars/");
        set => store = value;
    }

    /// <summary>The prefixes clips may come from: the setting, else the store alone.</summary>
    public static IReadOnlyList<string> ClipAllowList => allow ?? [BaseAddress];

    /// <summary>Replaces the allow-list; null goes back to the store alone.</summary>
    public static void setClipAllowList(IReadOnlyList<string>? prefixes) => allow = prefixes;

    /// <summary>The default clip of a slot.</summary>
    public static string defaultClip(int slot) => BaseAddress + string.Format(CultureInfo.InvariantCulture, "video{0}.mov", slot);

    /// <summary>What a clip may be before it is played.</summary>
    public static VideoLimits clipLimits => new() { allows = url => ClipAddresses.isAllowed(url, ClipAllowList) };

    private static IReadOnlyList<string>? parse(string? list) =>
        string.IsNullOrWhiteSpace(list) ? null : list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string withSlash(string address) => address.EndsWith('/') ? address : address + "/";
}
