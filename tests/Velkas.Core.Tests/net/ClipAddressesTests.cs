/*
 * Checks ClipAddresses.isAllowed against a fixed list of one web prefix and one file prefix, with
 * addresses that differ from an allowed one in a single respect, such as scheme, host, folder or
 * length.
 */
using Velkas.Net;

namespace Velkas.Net.Tests;

/// <summary>Only the configured store's clips pass: the allow-list is matched on the parsed address.</summary>
public sealed class ClipAddressesTests
{
    /// <summary>
    /// The second prefix has no closing slash, yet the clipsX row must fail, so a prefix has to end
    /// at a folder boundary.
    /// </summary>
    private static readonly string[] store = ["https://pictures.velkas.net/avatars/", "file:///srv/clips"];

    /// <summary>
    /// Host case is ignored, a dot-dot path is judged by the folder it resolves to, and a bare
    /// prefix without a clip name is refused.
    /// </summary>
    [Theory]
    [InlineData("https://pictures.velkas.net/avatars/video3.mov", true)]
    [InlineData("https://PICTURES.velkas.net/avatars/video3.mov", true)]
    [InlineData("file:///srv/clips/video1.mov", true)]
    [InlineData("http://pictures.velkas.net/avatars/video3.mov", false)]
    [InlineData("https://pictures.velkas.net/avatarsX/video3.mov", false)]
    [InlineData("https://pictures.velkas.net/avatars/../secret/video3.mov", false)]
    [InlineData("https://pictures.velkas.net/avatars/", false)]
    [InlineData("https://user:pw@pictures.velkas.net/avatars/video3.mov", false)]
    [InlineData("https://pictures.velkas.net.evil.example/avatars/video3.mov", false)]
    [InlineData("http://192.168.0.1/avatars/video3.mov", false)]
    [InlineData("ftp://pictures.velkas.net/avatars/video3.mov", false)]
    [InlineData("file:///srv/clipsX/video1.mov", false)]
    [InlineData("video3.mov", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_address_passes_only_under_an_allowed_prefix(string? url, bool allowed) =>
        Assert.Equal(allowed, ClipAddresses.isAllowed(url, store));

    [Fact]
    public void An_address_longer_than_a_clip_package_carries_is_refused()
    {
        // Prefix and ending would pass; the run of letters alone reaches MAX_LENGTH, so length is
        // the only reason to refuse.
        var url = store[0] + new string('a', ClipAddresses.MAX_LENGTH) + ".mov";
        Assert.False(ClipAddresses.isAllowed(url, store));
    }

    [Fact]
    public void Nothing_passes_an_empty_list() => Assert.False(ClipAddresses.isAllowed(store[0] + "video1.mov", []));
}
