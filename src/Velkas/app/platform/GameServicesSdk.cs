using Velkas.Engine.Rendering;

namespace Velkas.App.Platform;

/// <summary>The local player's status with the platform's game services.</summary>
public enum GameServicesStatus
{
    Unauthenticated,
    Authenticated,
    Disabled,
}

/// <summary>The answer of the game services' login: the local player as the services know them.</summary>
public sealed record GameServicesLogin(GameServicesStatus status, string playerId, string displayName);

/// <summary>
/// The platform's game services SDK: availability, the one login with its status event, the player's picture and
/// the leaderboard scores. Every answer arrives on the main thread.
/// </summary>
public interface IGameServicesSdk
{
    bool IsAvailable { get; }

    /// <summary>Raised with the login's answer, or with an error text (the answer is then none).</summary>
    event Action<GameServicesLogin?, string?>? LoginStatusChanged;

    void Login();

    /// <summary>Loads the local player's picture; the callback gets none when there is no picture.</summary>
    void LoadPlayerPicture(Action<Texture?> callback);

    /// <summary>Submits a score to a leaderboard; the callback gets none on success, else the error text.</summary>
    void SubmitScore(string leaderboard, long score, Action<string?> callback);
}

/// <summary>No game services on this desktop: not available, so no login ever starts.</summary>
public sealed class DesktopGameServices : IGameServicesSdk
{
    public bool IsAvailable => false;

    public event Action<GameServicesLogin?, string?>? LoginStatusChanged
    {
        add { }
        remove { }
    }

    public void Login() => NotAvailable.Note("game services");

    public void LoadPlayerPicture(Action<Texture?> callback) => callback(null);

    public void SubmitScore(string leaderboard, long score, Action<string?> callback) => callback(NotAvailable.Status);
}
