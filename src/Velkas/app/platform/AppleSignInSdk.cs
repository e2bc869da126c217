namespace Velkas.App.Platform;

/// <summary>What Sign in with Apple says of a stored user id.</summary>
public enum AppleCredentialState
{
    Revoked,
    Authorized,
    NotFound,
    Transferred,
}

/// <summary>A credential from a Sign in with Apple login.</summary>
public interface IAppleCredential
{
    string User { get; }
}

/// <summary>An Apple ID credential: the user id, the given name and the e-mail (either may be empty).</summary>
public sealed record AppleIdCredential(string User, string GivenName, string Email) : IAppleCredential;

/// <summary>A credential of another kind (a stored password, for example).</summary>
public sealed record OtherAppleCredential(string User) : IAppleCredential;

/// <summary>A failed Sign in with Apple call: the SDK's code and text.</summary>
public sealed record AppleSignInError(int Code, string Reason);

/// <summary>
/// The Sign in with Apple SDK: the credential state of a stored id and the full login asking for the name and the
/// e-mail. Its answers wait for <see cref="Update"/>, run once a frame on the main thread.
/// </summary>
public interface IAppleSignIn
{
    /// <summary>The platform offers Sign in with Apple.</summary>
    bool IsSupported { get; }

    void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<AppleSignInError> onError);

    void LoginWithAppleId(bool fullName, bool email, Action<IAppleCredential> onSuccess, Action<AppleSignInError> onError);

    /// <summary>Delivers the pending answers.</summary>
    void Update();
}

/// <summary>Sign in with Apple does not exist on this desktop.</summary>
public sealed class DesktopAppleSignIn : IAppleSignIn
{
    public static readonly DesktopAppleSignIn instance = new();

    public bool IsSupported => false;

    public void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<AppleSignInError> onError) =>
        onError(new AppleSignInError(-1, NotAvailable.Status));

    public void LoginWithAppleId(bool fullName, bool email, Action<IAppleCredential> onSuccess, Action<AppleSignInError> onError) =>
        onError(new AppleSignInError(-1, NotAvailable.Status));

    public void Update() { }
}
