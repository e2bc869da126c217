/*
 * Keeps the player's Apple identity for the application, driven by the engine's component
 * callbacks. Awake claims the singleton, Start probes the platform and tries quickLogin, and
 * Update pumps the SDK, whose answers wait for that call. login starts the full dialog, which ends
 * in onLoginSuccess or onLoginFailed. The identity lives in two stores: the preferences hold the
 * id that quickLogin checks, and the player file holds the id, name and e-mail that are copied
 * into the fields here.
 */
using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.Rendering;

namespace Velkas.App.Platform;

/// <summary>
/// Sign in with Apple: a scene object of the first scene, kept across scene changes. A quick login from the
/// stored user id when it starts, and the full login (name and e-mail) when the connection asks for it.
/// </summary>
public sealed class AppleLoginManager : Component
{
    public static AppleLoginManager? instance { get; private set; }

    /// <summary>The platform's Sign in with Apple; this desktop has none.</summary>
    public static IAppleSignIn platform { get; set; } = DesktopAppleSignIn.instance;

    /// <summary>
    /// Raised when the dialog ends in a stored Apple ID or in an error. A quick login does not
    /// raise it, nor does login when the player is already authenticated.
    /// </summary>
    public Action? onAuthenticationComplete;
    public Sprite? profilePicture;
    public bool authenticating, isAuthenticated, isPlatformAvailable;
    public string user_id = "", first_name = "", email = "";
    /// <summary>
    /// Stays null where the platform has no support, so Update does nothing and quickLogin and
    /// login return early.
    /// </summary>
    public IAppleSignIn? appleAuthManager;
    public const string AppleUserIdKey = "AppleUserIdKey";

    /// <summary>Draws the number of a made-up name, from 1000 to 9999999.</summary>
    public Func<int> drawNameNumber = () => Random.Shared.Next(1000, 10000000);

    protected override void Awake()
    {
        // A living earlier instance keeps the place. The newcomer returns before
        // DontDestroyOnLoad, so it is not marked to outlast its scene.
        if (instance is not null && IsAlive(instance)) return;
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        authenticating = false;
        isAuthenticated = false;
        isPlatformAvailable = platform.IsSupported;
        if (!isPlatformAvailable)
        {
            Log.Info("Apple Login : Platform not supported");
            return;
        }
        appleAuthManager = platform;
        quickLogin();
    }

    protected override void Update() => appleAuthManager?.Update();

    protected override void OnDestroy()
    {
        // Only the holder empties the slot, so destroying a duplicate leaves the kept instance
        // reachable.
        if (instance == this) instance = null;
    }

    /// <summary>Forgets the instance of an engine that is gone (tests and benchmarks).</summary>
    internal static void resetForTests() => instance = null;

    public bool isValid() => isAuthenticated && user_id.Length > 0;

    public void logout() { }

    /// <summary>The stored Apple id, when its credential is still authorised.</summary>
    public void quickLogin()
    {
        var stored = Prefs.GetString(AppleUserIdKey);
        if (string.IsNullOrWhiteSpace(stored) || appleAuthManager is null) return;
        appleAuthManager.GetCredentialState(stored, state =>
        {
            // Only Authorized signs the player in. Transferred matches no case and changes
            // nothing, while Revoked and NotFound are just logged; the stored id stays in the
            // preferences.
            switch (state)
            {
                case AppleCredentialState.Authorized:
                    user_id = stored;
                    isAuthenticated = true;
                    first_name = DataLoader.player.apple_name;
                    email = DataLoader.player.apple_email;
                    break;
                case AppleCredentialState.Revoked:
                case AppleCredentialState.NotFound:
                    Log.Info("Apple Login : the stored credential is " + state);
                    break;
            }
        }, _ => { });
    }

    public void login()
    {
        var player = DataLoader.player;
        if (isAuthenticated)
        {
            // No dialog is needed here: the fields are refreshed from the player file and the call
            // is over at once.
            copyFromPlayer(player);
            return;
        }
        if (appleAuthManager is null) return;
        copyFromPlayer(player);
        authenticating = true;
        appleAuthManager.LoginWithAppleId(true, true, onLoginSuccess, onLoginFailed);
    }

    private void copyFromPlayer(PlayerData player)
    {
        first_name = player.apple_name;
        user_id = player.apple_id;
        email = player.apple_email;
    }

    private void onLoginSuccess(IAppleCredential credential)
    {
        if (credential is not AppleIdCredential apple)
        {
            authenticating = false;
            return;
        }
        authenticating = false;
        var player = DataLoader.player;
        player.apple_id = apple.User;
        Prefs.SetString(AppleUserIdKey, apple.User);
        Prefs.Save();
        user_id = apple.User;
        // The name and the e-mail may come back empty, so each is copied only when it has text;
        // otherwise the value already in the player file stands.
        if (!string.IsNullOrWhiteSpace(apple.GivenName))
        {
            player.apple_name = apple.GivenName;
            first_name = apple.GivenName;
        }
        if (!string.IsNullOrWhiteSpace(apple.Email))
        {
            email = apple.Email;
            player.apple_email = apple.Email;
            player.online.email = apple.Email;
        }
        // Runs after the given name was tried, so a name is made up only when neither this login
        // nor an earlier one supplied it. A draw of 48213 gives "Player_48213".
        if (player.apple_name.Length == 0)
        {
            player.apple_name = string.Format(CultureInfo.InvariantCulture, "Player_{0}", drawNameNumber());
            first_name = player.apple_name;
        }
        player.save();
        // Set after the save and before the event, so a listener finds isValid true and the player
        // file already written.
        isAuthenticated = true;
        onAuthenticationComplete?.Invoke();
    }

    private void onLoginFailed(AppleSignInError error)
    {
        authenticating = false;
        isAuthenticated = false;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Apple Login error code: {0} reason:{1}", error.Code, error.Reason));
        onAuthenticationComplete?.Invoke();
    }
}
