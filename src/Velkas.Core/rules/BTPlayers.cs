namespace Velkas.Rules;

/// <summary>
/// The seat of a player. The match model has five seats, <see cref="LocalPlayer"/> and <see cref="Bot1"/>..<see cref="Bot4"/>,
/// online as well as offline; <see cref="InvalidPlayer"/> means nobody.
/// </summary>
public enum BTPlayers
{
    LocalPlayer = 0,
    Bot1 = 1,
    Bot2 = 2,
    Bot3 = 3,
    Bot4 = 4,
    Bot5 = 5,
    RemotePlayer1 = 6,
    RemotePlayer2 = 7,
    RemotePlayer3 = 8,
    RemotePlayer4 = 9,
    RemotePlayer5 = 10,
    InvalidPlayer = 11,
}
