/*
 * Serves the shop requests and the shop part of the player's profile. onShopPackage picks the
 * handler and passes what it does not know to onLotteryPackage. A handler takes prices and rules
 * from ShopPrices, never from the client, lets the store carry out the change, and turns the
 * outcome's status into a message and fresh values. No shop state is kept in the session, so
 * balances, waiting times and costumes come from the store or its outcome each time.
 */
using Microsoft.Extensions.Logging;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Store;
using static Velkas.Net.RequestFactory;

namespace Velkas.Server;

// The online shop with the server as the only judge: free coins, diamonds into coins, dice costumes. Every refusal
// is answered with its reason, and the values the client shows are sent again as the store holds them.
internal sealed partial class PlayerSession
{
    /// <summary>
    /// True means the package was taken, even if the request was then refused; the lottery decides
    /// for the packages that match no case.
    /// </summary>
    private bool onShopPackage(ClientPackage p)
    {
        switch (p)
        {
            case EmptyPackage { type: PACKAGE_TYPE_COLLECT_REWARD }: onCollectReward(); return true;
            case AmountPackage { type: PACKAGE_TYPE_CONVERT_TICKETS } convert: onConvert(convert.amount); return true;
            case ChoicePackage { type: PACKAGE_TYPE_BUY_DIE } buy: onBuyDie(buy.index); return true;
            case ChoicePackage { type: PACKAGE_TYPE_EQUIP_DIE } equip: onEquipDie(equip.index); return true;
        }
        return onLotteryPackage(p);
    }

    /// <summary>
    /// Goes through ctx.time, so the clock can be replaced. Each use reads the time again, so two
    /// uses in one method may differ slightly.
    /// </summary>
    private DateTime utcNow => ctx.time.GetUtcNow().UtcDateTime;

    /// <summary>
    /// A player without a stored record still gets the full set of values, with an empty dictionary
    /// standing in for the counters. The prefixes "reward:" and "convert:" keep the two waiting
    /// times of one player apart.
    /// </summary>
    private void sendShopProfile(PlayerWithCounters? found)
    {
        var counters = found?.Counters ?? new Dictionary<string, long>();
        sendCounter(PLAYER_PROFILE_COLLECT_COUNTER, counters, ShopCounters.COLLECT_COUNTER);
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_SECONDS_LEFT_TO_COLLECT_REWARD,
            clampUint(ctx.store.SecondsUntil("reward:" + playerId, utcNow, ShopPrices.COLLECT_INTERVAL))));
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_SECONDS_LEFT_TO_ENABLE_CONVERT,
            clampUint(ctx.store.SecondsUntil("convert:" + playerId, utcNow, ShopPrices.CONVERT_INTERVAL))));
        sendCostumes();
    }

    private void sendBalances(ShopOutcome o)
    {
        send(ServerPackages.PLAYER_PROFILE_DOUBLE(PLAYER_PROFILE_CURRENT_COINS, o.Coins));
        send(ServerPackages.PLAYER_PROFILE_DOUBLE(PLAYER_PROFILE_CURRENT_DIAMONDS, o.Diamonds));
    }

    private void onCollectReward()
    {
        // The size of the reward depends on how often the player has collected, so the counter is
        // read before CollectReward. The same earlier value is used for the log line, while the
        // client gets the counter from the outcome.
        long before = ctx.store.GetCounter(playerId, ShopCounters.COLLECT_COUNTER);
        var o = ctx.store.CollectReward(playerId, ShopPrices.collectCoins(before), utcNow, ShopPrices.COLLECT_INTERVAL);
        if (o.Status == ShopStatus.UnknownPlayer) return;
        // Too early is not the end: the balances, counter and remaining seconds below are sent as
        // well, which corrects a client whose countdown ran ahead.
        if (o.Status == ShopStatus.TooEarly) inform(ServerRefusals.NOT_READY);
        else log.LogInformation("Player {PlayerId} collected {Coins} coins", playerId, ShopPrices.collectCoins(before));
        sendBalances(o);
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_COLLECT_COUNTER, clampUint(o.Counter)));
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_SECONDS_LEFT_TO_COLLECT_REWARD, clampUint(o.SecondsLeft)));
    }

    private void onConvert(uint diamonds)
    {
        long coins = ShopPrices.convertCoins(diamonds);
        // Zero coins means that this number of diamonds cannot be converted; the store is not
        // asked and no waiting time is touched.
        if (coins == 0)
        {
            inform(ServerRefusals.NOT_AVAILABLE);
            return;
        }
        var o = ctx.store.ConvertDiamonds(playerId, diamonds, coins, utcNow, ShopPrices.CONVERT_INTERVAL);
        // The refusals with a message break out and go on to the balances. A success matches no
        // case and gets there directly.
        switch (o.Status)
        {
            case ShopStatus.UnknownPlayer: return;
            case ShopStatus.NotEnough: inform(ServerRefusals.NOT_ENOUGH_DIAMONDS); break;
            case ShopStatus.TooEarly: inform(ServerRefusals.NOT_READY); break;
        }
        sendBalances(o);
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_SECONDS_LEFT_TO_ENABLE_CONVERT, clampUint(o.SecondsLeft)));
    }

    private void onBuyDie(byte die)
    {
        if (!ShopPrices.isForSale(die))
        {
            // The masks are sent again so the client drops a costume it may already show as
            // bought.
            inform(ServerRefusals.NOT_AVAILABLE);
            sendCostumes();
            return;
        }
        var o = ctx.store.BuyCostume(playerId, die, ShopPrices.costumePrice(die));
        if (o.Status == ShopStatus.UnknownPlayer) return;
        // Every status other than the two tested here reaches the log line, which is why the line
        // carries the status.
        if (o.Status == ShopStatus.NotEnough) inform(ServerRefusals.NOT_ENOUGH_DIAMONDS);
        else log.LogInformation("Player {PlayerId} has dice costume {Die} ({Status})", playerId, die, o.Status);
        sendBalances(o);
        sendCostumes();
    }

    private void onEquipDie(byte die)
    {
        var found = ctx.store.FindPlayerWithCounters(playerId);
        // Clamped before the cast: a counter of 3,000,000,000 would otherwise wrap to a negative
        // int. An unknown player counts as 0 games.
        int games = (int)Math.Clamp(found?.Counter(PlayerCounters.GAMES_COMPLETED) ?? 0, 0, int.MaxValue);
        bool owned = ctx.store.GetCostumes(playerId).Contains(die);
        // Wearing depends on completed games, ownership and the current time together, so an
        // unowned costume is not refused here by itself; mayWear decides.
        if (!ShopPrices.mayWear(die, games, owned, utcNow))
        {
            inform(ServerRefusals.NOT_AVAILABLE);
            // Puts the client back to the costume the store has for the player.
            send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_TAG, (uint)ctx.store.GetEquippedCostume(playerId)));
            return;
        }
        ctx.store.SetEquippedCostume(playerId, die);
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_TAG, die));
    }

    /// <summary>
    /// The owned costumes travel as two bit masks in separate profile values, followed by the worn
    /// one, so the three sends belong together. The worn costume is clamped to 0 to 255, the range
    /// of the byte a client can choose from.
    /// </summary>
    private void sendCostumes()
    {
        var (data1, data2) = ShopPrices.costumeMasks(ctx.store.GetCostumes(playerId));
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_DATA_1, data1));
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_DATA_2, data2));
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_TAG, (uint)Math.Clamp(ctx.store.GetEquippedCostume(playerId), 0, 255)));
    }
}

/// <summary>The counters of the shop.</summary>
public static class ShopCounters
{
    /// <summary>
    /// The name under which both the profile and the reward read the counter; another text would
    /// look away from the counts already stored.
    /// </summary>
    public const string COLLECT_COUNTER = "collect_counter";
}
