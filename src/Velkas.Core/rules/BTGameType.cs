/*
 * Names the game modes; an unset variable reads as TurnsMode, not InvalidMode.
 */
namespace Velkas.Rules;

public enum BTGameType
{
    TurnsMode = 0,
    AuctionMode = 1,
    InvalidMode = 2,
}
