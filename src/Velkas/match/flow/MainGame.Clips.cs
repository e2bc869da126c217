using Velkas.App;
using Velkas.Match.View;
using Velkas.Net;
using static Velkas.Net.RequestFactory;

namespace Velkas.Match.Flow;

public partial class MainGame
{
    /// <summary>Online, for a seated player: the clip button sends the chosen clip to the table.</summary>
    private void setupClips()
    {
        if (services.section != GameSectionMode.ONLINE || (videoClipButton ?? view.videoClipButton) is not { } button) return;
        VideoClipButton.attach(button, onSend => table.popups.showPlayVideoPopup(onSend), url => send(ClientPackages.VIDEOCLIP(url)),
            () => client?.AsSpectator == true);
        button.SetActive(client?.AsSpectator != true);
    }

    private void setupClipListeners() => on<DrelVideoClipDTO>(PACKAGE_TYPE_VIDEOCLIP, responsePlayVideoClip);

    /// <summary>A clip a seated player sent plays at that player's seat, when it comes from an allowed address.</summary>
    public void responsePlayVideoClip(DrelVideoClipDTO r)
    {
        if (!seatInRange(r.slot, "VIDEOCLIP")) return;
        var slots = view.playerAvatarSlots;
        int local = localSeat(r.slot);
        if (local >= slots.Length || slots[local] is not { } slot || string.IsNullOrEmpty(slot.id)) return;
        slot.PlayVideoClip(r.url ?? "");
    }
}
