/*
 * Shows the online coin and diamond balances in two chips side by side, each with a caption and a
 * counter. build assembles the row and hands the chips to the component, Start fills them, and
 * Update compares the player's balances with the last shown amounts once a frame, calling refresh
 * on a difference. The last shown amounts are static, while shownOnce belongs to the instance.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;

namespace Velkas.UI;

/// <summary>The online coins and diamonds, counting up when they grow and set at once when they fall.</summary>
public class OnlinePlayerBalanceUI : Component
{
    public CounterText? coinsBalance, diamondsBalance;
    public GameObject? panelCoins, panelDiamonds;

    /// <summary>The balances last shown, shared by every instance.</summary>
    public static ulong coins, diamonds;

    /// <summary>
    /// False until this instance's first refresh, which therefore sets both counters directly,
    /// whatever the shared amounts hold.
    /// </summary>
    private bool shownOnce;

    public static OnlinePlayerBalanceUI build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var row = UiKit.Node("Balances", parent);
        UiKit.Rect(row).Place(anchor, position, new Vector2(520, 46));
        var ui = row.AddComponent<OnlinePlayerBalanceUI>();
        (ui.panelCoins, ui.coinsBalance) = chip(row.Transform, "CoinsBalance", "menu.online.coins", new Vector2(-134, 0), UiKit.Gold);
        (ui.panelDiamonds, ui.diamondsBalance) = chip(row.Transform, "DiamondsBalance", "menu.online.diamonds", new Vector2(134, 0),
            Color.FromHex("#7FDBFF"));
        return ui;
    }

    private static (GameObject, CounterText) chip(Transform parent, string name, string key, Vector2 position, Color color)
    {
        var panel = UiKit.Box(name, parent, UiKit.Inset, new Vector2(0.5f, 0.5f), position, new Vector2(250, 44));
        UiKit.TextLabel("Caption", panel.Transform, UiText.get(key), 16, new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(110, 36),
            TextAlign.Left, UiKit.Muted);
        var amount = UiKit.TextLabel("Amount", panel.Transform, "", 22, new Vector2(1, 0.5f), new Vector2(-66, 0), new Vector2(130, 36),
            TextAlign.Right, color, bold: true);
        return (panel.GameObject, amount.GameObject.AddComponent(new CounterText { field = amount }));
    }

    protected override void Start() => refresh();

    public void refresh()
    {
        var online = DataLoader.player.online;
        // The clamp comes before the cast, so a balance of -1 shows as 0 instead of wrapping to a
        // huge ulong.
        ulong c = (ulong)Math.Max(0, online.GetCoins()), d = (ulong)Math.Max(0, online.GetDiamonds());
        bool coinsRose = shownOnce && c > coins;
        if (coinsRose) coinsBalance?.setAmount((long)c, true);
        else coinsBalance?.forceAmount((long)c);
        // The flag is true for at most one counter per refresh, with coins first: when coins go
        // from 100 to 150 and diamonds from 5 to 8, coins get true and diamonds false.
        if (shownOnce && d > diamonds) diamondsBalance?.setAmount((long)d, !coinsRose);
        else diamondsBalance?.forceAmount((long)d);
        coins = c;
        diamonds = d;
        shownOnce = true;
    }

    protected override void Update()
    {
        var online = DataLoader.player.online;
        if ((ulong)Math.Max(0, online.GetCoins()) != coins || (ulong)Math.Max(0, online.GetDiamonds()) != diamonds) refresh();
    }
}
