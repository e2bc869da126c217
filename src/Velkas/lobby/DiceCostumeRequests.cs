using System.Globalization;
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// A request of the dice shop to the server: it shows the synchronising popup, waits for the profile value that
/// confirms it, and gives up with the time-out popup after 5 s. A refusal comes as the server's message.
/// </summary>
public abstract class DiceCostumeRequest
{
    public const float TIMEOUT_SECONDS = 5f;

    public readonly byte index;
    public float timer;
    public bool done { get; private set; }
    protected readonly DrelVelkasListener listener;
    private readonly DrelTCPClient? tcp;

    protected DiceCostumeRequest(byte index, DrelTCPClient? tcp, string description)
    {
        this.index = index;
        this.tcp = tcp;
        listener = new DrelVelkasListener(description);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, responseDone);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE, refused);
    }

    protected abstract bool confirms(IDrelServerPackage pack);

    protected abstract byte[] request();

    /// <summary>Sends the request; false when it is not sent (the task then is over).</summary>
    public virtual bool begin()
    {
        timer = 0;
        Popups.ui.showStatusPopup(UiText.get("generic.popup.status_synchronizing"));
        tcp?.addListener(listener);
        if (tcp?.addToWriteBuffer(request(), true) == true) return true;
        finish();
        return false;
    }

    public void update(float dt)
    {
        if (done) return;
        timer += dt;
        if (timer < TIMEOUT_SECONDS) return;
        finish();
        Popups.ui.showInfoPopup(UiText.get("generic.popup.connection_error_title"), UiText.get("generic.popup.timeout"), null, "generic.buttons.ok");
    }

    private void responseDone(IDrelServerPackage pack)
    {
        if (done || !confirms(pack)) return;
        UiSound.play("accusation-dieRegain");
        Popups.ui.dismissPopup();
        finish();
    }

    // the server said no: its reason replaces the waiting popup
    private void refused(IDrelServerPackage pack)
    {
        if (done || pack is not DrelServerInfoMessageDTO info) return;
        finish();
        Popups.ui.showInfoPopup(UiText.get("generic.popup.system_info_title"), ServerMessages.text(info.message), null, "generic.buttons.ok");
    }

    protected void finish()
    {
        done = true;
        tcp?.removeListener(listener);
    }
}

/// <summary>Buys the costume for diamonds; done on the owned-costume masks or the equipped value. Too few diamonds ask nothing of the server.</summary>
public sealed class BuyDie(byte index, DrelTCPClient? tcp) : DiceCostumeRequest(index, tcp, "BuyDieAction")
{
    protected override bool confirms(IDrelServerPackage pack) => pack.GetType() == typeof(DrelTagDTO) || pack.GetType() == typeof(DrelData1DTO)
                                                                  || pack.GetType() == typeof(DrelData2DTO);

    protected override byte[] request() => ClientPackages.BUY_DIE(index);

    public override bool begin()
    {
        long price = index < DrelGameSpec.DICE_PRICES.Length ? DrelGameSpec.DICE_PRICES[index] : 0;
        long diamonds = DataLoader.player.online.GetDiamonds();
        if (diamonds >= price) return base.begin();
        Popups.ui.showConfirmPopup(UiText.get("generic.popup.not_enough_diamonds_title"),
            UiText.get("generic.popup.not_enough_diamonds_missing", UiText.n0(price - diamonds)),
            () => (VelkasApplication.instance.menu_controller as MainMenuController)?.sendMessage(OnlineMapSection.NAVIGATE_TO_SHOP), null,
            "generic.buttons.ok", "generic.buttons.cancel");
        finish();
        return false;
    }
}

/// <summary>Makes the costume the equipped one; done on the equipped value.</summary>
public sealed class EquipDie(byte index, DrelTCPClient? tcp) : DiceCostumeRequest(index, tcp, "EquipDieAction")
{
    protected override bool confirms(IDrelServerPackage pack)
    {
        if (pack.GetType() != typeof(DrelTagDTO)) return false;
        Log.Info("Die Equipped: " + ((DrelTagDTO)pack).amount.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    protected override byte[] request() => ClientPackages.EQUIP_DIE(index);
}
