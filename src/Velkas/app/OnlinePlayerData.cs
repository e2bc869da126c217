using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.App;

/// <summary>The player's profile on the game server and the room the player is in; never saved.</summary>
public class OnlinePlayerData
{
    public ulong diamonds, coins, coins_earned;
    public string nickname = "", email = "", country_code = "";
    public uint games_played, games_completed, games_won, dice_collected, honesty, velka, follower, knockout,
        current_group_id, pokes, data1, data2, tag, collect_counter, tournament_counter, crown_wins;
    public byte wallet, notifications_active, public_profile, offline_chat_new_message;

    /// <summary>The record of the room the player is in, or none.</summary>
    public DrelVelkasRoomInfoDTO? group;

    /// <summary>The own seat's waiting-room records of the room joined last (its dice, their counters, its tickets).</summary>
    public DrelWildDiceDTO? group_wild_dice;
    public DrelWildDiceHoldCountersDTO? group_wild_dice_coutners;
    public DrelTicketsWonInGameDTO? group_tickets_won;

    public long GetCoins() => signed(coins, "coins");
    public long GetDiamonds() => signed(diamonds, "diamonds");

    private static long signed(ulong balance, string what)
    {
        if (balance <= long.MaxValue) return (long)balance;
        Log.Error("Online " + what + " balance out of range: " + balance);
        return 0;
    }
}
