using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The offline menu: the rides balance, the first-run tutorial, the rating request after a game, the offline shop,
/// and the fixed demonstration deal.
/// </summary>
public class OfflineMainMenu : Component
{
    public Label? balance;
    public Func<OfflineTables> tables = () => OfflineTables.application;

    protected override void Start()
    {
        refreshBalance();
        var device = DataLoader.device;
        var app = VelkasApplication.instance;
        if (device.firstTime)
        {
            device.firstTime = false;
            loadTutorial();
            return;
        }
        if (!app.showInterstitial) return;
        var player = DataLoader.player;
        // the interstitial itself belongs to the ads service, which has none to show here
        if (!(player.rated || device.startUpCounter < 3 || !app.won_last_game))
            Popups.ui.showConfirmPopup(UiText.get("generic.popup.rate_app_title"), UiText.get("generic.popup.rate_app"), onRateConfirmed, null,
                "generic.buttons.ok", "generic.buttons.later");
        app.showInterstitial = false;
    }

    protected override void Update() => refreshBalance();

    private void refreshBalance() => UiKit.setText(balance, UiText.get("menu.offline.rides", UiText.n0(DataLoader.player.getRidesLeft())));

    public void onRateConfirmed()
    {
        DataLoader.player.rated = true;
        DataLoader.player.save();
        VelkasApplication.instance.navigateToAppStore();
    }

    public void loadTutorial() => VelkasApplication.instance.loadTutorial();

    public void showShop() => VelkasApplication.instance.showOfflineShopPopup();

    /// <summary>The fixed demonstration table.</summary>
    public void loadGame() => tables().startDemo();
}
