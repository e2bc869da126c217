using System.Collections;
using Velkas.Engine.Core;
using Velkas.Net;

namespace Velkas.App.Platform;

/// <summary>
/// The answer of a social network call. <see cref="RawResult"/> is the network's text (JSON for a successful
/// call); <see cref="Error"/> is non-empty when the call failed; <see cref="Cancelled"/> when the player cancelled.
/// </summary>
public sealed record SocialResult(string RawResult, string Error = "", bool Cancelled = false);

/// <summary>A request to the player's friends on the network: an invitation or an announcement.</summary>
public sealed record SocialAppRequest(
    string message,
    string actionType,
    string objectId,
    IReadOnlyList<string> to,
    IReadOnlyList<string> filters,
    string data,
    string title);

/// <summary>
/// The social network's SDK as the game uses it: initialisation, the login with read permissions, graph requests,
/// app requests and app events. Every answer arrives on the main thread.
/// </summary>
public interface ISocialNetworkSdk
{
    /// <summary>
    /// Starts the SDK. <paramref name="onInitComplete"/> runs once it is ready (never where the network is not
    /// available); <paramref name="onHideUnity"/> hears whether the game was hidden (true) or shown again.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    bool IsInitialized { get; }

    /// <summary>The SDK holds a logged-in user with an access token.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The permissions granted to the current access token; empty without one.</summary>
    IReadOnlyList<string> GrantedPermissions { get; }

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult?> callback);

    void LogOut();

    /// <summary>A GET of the graph path and query (for example "/me?fields=first_name").</summary>
    void GraphGet(string query, Action<SocialResult?> callback);

    void AppRequest(SocialAppRequest request, Action<SocialResult?>? callback);

    /// <summary>An app event with its parameters (texts and whole numbers) and an optional value to sum.</summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters);

    /// <summary>Tells the network that the app is active again.</summary>
    void ActivateApp();

    /// <summary>The picture endpoint's address for a path such as "/{id}/picture?type=square".</summary>
    string PictureAddress(string path);
}

/// <summary>A picture download under way; stopping it means its callback never runs.</summary>
public interface IPictureTransfer
{
    void Stop();
}

/// <summary>Picture downloads over the web requests' HTTP client, stepped once a frame on a scene object that lives on.</summary>
public static class PictureTransfers
{
    /// <summary>Starts a download of <paramref name="url"/>; <paramref name="done"/> gets the bytes, or none on failure.</summary>
    public static IPictureTransfer http(string url, Action<byte[]?> done)
    {
        var download = VelkasApplication.instance.httpManager is { } http ? http.GetImageFromURL(url, done) : new PictureDownload(url, done);
        var transfer = new Transfer(download);
        Component? runner = (Component?)SoundManagerX.instance ?? AppLifecycle.ensure();
        runner.StartRoutine(transfer.run());
        return transfer;
    }

    private sealed class Transfer(PictureDownload download) : IPictureTransfer
    {
        public void Stop() => download.Stop();

        public IEnumerator run()
        {
            while (!download.Update()) yield return null;
        }
    }
}

/// <summary>The social network on this desktop: not available, so it never initialises and every call is refused.</summary>
public sealed class DesktopSocialNetwork : ISocialNetworkSdk
{
    public bool IsInitialized => false;
    public bool IsLoggedIn => false;
    public IReadOnlyList<string> GrantedPermissions => [];

    public void Init(Action onInitComplete, Action<bool> onHideUnity) => NotAvailable.Note("social network");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult?> callback) =>
        callback(new SocialResult("", NotAvailable.Status));

    public void LogOut() { }

    public void GraphGet(string query, Action<SocialResult?> callback) => callback(new SocialResult("", NotAvailable.Status));

    public void AppRequest(SocialAppRequest request, Action<SocialResult?>? callback) => callback?.Invoke(new SocialResult("", NotAvailable.Status));

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) { }

    public void ActivateApp() { }

    public string PictureAddress(string path) => "";
}
