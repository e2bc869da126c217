using Velkas.App.Platform;
using Velkas.Engine.Rendering;

namespace Velkas.Tests.App.Platform;

/// <summary>
/// A social network whose answers the test writes: it initialises at once, answers a login with
/// <see cref="loginAnswer"/> and a profile request with <see cref="profileAnswer"/>, and keeps every request and
/// event it was given.
/// </summary>
public sealed class ScriptedSocialNetwork : ISocialNetworkSdk
{
    public bool initialized = true;
    /// <summary>The SDK holds a logged-in user (from the start, or after a successful login answer).</summary>
    public bool loggedIn;
    public List<string> permissions = [];
    public SocialResult? loginAnswer = new("", NotAvailable.Status);
    /// <summary>A successful login answer logs the user in, as the network does.</summary>
    public bool loginLogsIn = true;
    public SocialResult? profileAnswer;
    /// <summary>The answer to a request for the friend list.</summary>
    public SocialResult? friendsAnswer;
    /// <summary>Answers are held until <see cref="answerAll"/> when set.</summary>
    public bool holdAnswers;

    public readonly List<IReadOnlyList<string>> loginsAsked = [];
    public readonly List<string> graphQueries = [];
    public readonly List<(SocialAppRequest request, Action<SocialResult?>? callback)> appRequests = [];
    public readonly List<(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)> events = [];
    public int activations, logouts;
    private readonly List<Action> held = [];

    public int tutorialEvents => events.Count(e => e.name == "tutorial_start");
    public int invites => appRequests.Count(r => r.request.filters.Contains("app_non_users"));

    public bool IsInitialized => initialized;
    public bool IsLoggedIn => loggedIn;
    public IReadOnlyList<string> GrantedPermissions => permissions;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        if (initialized) onInitComplete();
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult?> callback)
    {
        loginsAsked.Add(permissions);
        answer(() =>
        {
            if (loginLogsIn && loginAnswer is { Error.Length: 0, Cancelled: false, RawResult.Length: > 0 }) loggedIn = true;
            callback(loginAnswer);
        });
    }

    public void LogOut()
    {
        logouts++;
        loggedIn = false;
    }

    public void GraphGet(string query, Action<SocialResult?> callback)
    {
        graphQueries.Add(query);
        var reply = query.StartsWith("/me/friends", StringComparison.Ordinal) ? friendsAnswer : profileAnswer;
        answer(() => callback(reply));
    }

    public void AppRequest(SocialAppRequest request, Action<SocialResult?>? callback) => appRequests.Add((request, callback));

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) =>
        events.Add((name, valueToSum, parameters));

    public void ActivateApp() => activations++;

    /// <summary>Where the pictures are; the tests' own address by default.</summary>
    public string pictureHost = "https://pictures.test";

    public string PictureAddress(string path) => pictureHost + path;

    private void answer(Action a)
    {
        if (holdAnswers) held.Add(a);
        else a();
    }

    /// <summary>Delivers the held answers in order.</summary>
    public void answerAll()
    {
        var now = held.ToList();
        held.Clear();
        foreach (var a in now) a();
    }
}

/// <summary>Game services whose login answer the test gives: at once (<see cref="isReady"/>) or when it calls <see cref="answer"/>.</summary>
public sealed class ScriptedGameServices : IGameServicesSdk
{
    public bool available = true;
    /// <summary>The login is answered as soon as it starts, with <see cref="loginAnswer"/> and <see cref="loginError"/>.</summary>
    public bool isReady { get; set; } = true;
    public GameServicesLogin? loginAnswer;
    public string? loginError = NotAvailable.Status;
    public Texture? picture;
    public string? scoreError;
    public int logins, pictureRequests;
    public readonly List<(string leaderboard, long score)> scores = [];

    public bool IsAvailable => available;

    public event Action<GameServicesLogin?, string?>? LoginStatusChanged;

    public void Login()
    {
        logins++;
        if (isReady) answer(loginAnswer, loginError);
    }

    public void answer(GameServicesLogin? result, string? error) => LoginStatusChanged?.Invoke(result, error);

    public void LoadPlayerPicture(Action<Texture?> callback)
    {
        pictureRequests++;
        callback(picture);
    }

    public void SubmitScore(string leaderboard, long score, Action<string?> callback)
    {
        scores.Add((leaderboard, score));
        callback(scoreError);
    }
}

/// <summary>Sign in with Apple whose answers wait for the next <see cref="Update"/>, as the real one's do.</summary>
public sealed class ScriptedAppleSignIn : IAppleSignIn
{
    public bool supported = true;
    public AppleCredentialState state = AppleCredentialState.Authorized;
    public AppleSignInError? stateError;
    public IAppleCredential? credential;
    public AppleSignInError loginError = new(1001, "canceled");
    public readonly List<string> stateQueries = [];
    public int logins;
    private readonly List<Action> pending = [];

    public bool IsSupported => supported;

    public void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<AppleSignInError> onError)
    {
        stateQueries.Add(userId);
        pending.Add(() =>
        {
            if (stateError is { } e) onError(e);
            else onState(state);
        });
    }

    public void LoginWithAppleId(bool fullName, bool email, Action<IAppleCredential> onSuccess, Action<AppleSignInError> onError)
    {
        logins++;
        pending.Add(() =>
        {
            if (credential is { } c) onSuccess(c);
            else onError(loginError);
        });
    }

    public void Update()
    {
        var now = pending.ToList();
        pending.Clear();
        foreach (var a in now) a();
    }
}
