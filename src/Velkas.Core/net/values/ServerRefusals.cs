namespace Velkas.Net;

/// <summary>
/// The refusals the game server sends in a server message: keys of the client's text tables, so that the client
/// shows each in the player's language.
/// </summary>
public static class ServerRefusals
{
    public const string NOT_ENOUGH_COINS = "generic.popup.refused_not_enough_coins";
    public const string NOT_ENOUGH_DIAMONDS = "generic.popup.refused_not_enough_diamonds";
    public const string NOT_AVAILABLE = "generic.popup.refused_not_available";
    public const string NOT_READY = "generic.popup.refused_not_ready";
}
