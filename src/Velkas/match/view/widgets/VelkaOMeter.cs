using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Net;

namespace Velkas.Match.View;

/// <summary>A seat's bluff-ratio bar: the share of the player's rated bids that were true, shown at online tables.</summary>
public class VelkaOMeter : Component
{
    public Image? fill;

    /// <summary>Whether the bar may show (online tables only); the application's section by default.</summary>
    public Func<bool> online = static () => AvatarPictures.isOnline();

    public void SetFill(DrelVelkasRoomInfoDTO? room, int localSlot)
    {
        float amount = 0;
        bool show = false;
        if (room is not null && localSlot >= 0)
        {
            var slot = room.slots[room.slotLocalToRemote((byte)localSlot)];
            if (slot.follower != 0 && slot.enabled)
            {
                amount = (float)slot.honesty / slot.follower;
                show = online();
            }
        }
        if (fill is not null) fill.FillAmount = amount;
        GameObject.SetActive(show);
    }
}
