using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>
/// The box a tap on a seat's name plate opens: the player's truths and bluffs, and like, information, follow and
/// voice-mute buttons. At most one box is open.
/// </summary>
public class PlayerPersonality : Component
{
    public const string SOUND_SENT = "ui-popUpOpenLong";

    public int slot = -1;
    public Button? toggleOnOffButton, infoButton, likeButton, followButton, muteButton;
    public Image? velkaometer, trustometer;
    public Label? truths, lies;

    /// <summary>The box itself, shown while it is open.</summary>
    public GameObject? box;

    public bool boxOpen, likeSent, followSent, initialised;
    public RequestPlayerSlot slotObj;

    public static readonly Color red = Color.FromBytes(219, 53, 0, 255), gray = Color.FromBytes(160, 160, 160, 255);

    /// <summary>The open box, at most one.</summary>
    public static PlayerPersonality? currentOpen;

    /// <summary>The room the seats belong to.</summary>
    public Func<DrelVelkasRoomInfoDTO?> room = () => DataLoader.player.online.group;

    /// <summary>Queues a package for the game server.</summary>
    public Action<byte[]>? send;

    /// <summary>The voice of the seats, when voice chat exists here: muted(id), setMuted(id, muted).</summary>
    public Func<string, bool>? isVoiceMuted;
    public Action<string, bool>? setVoiceMuted;

    public Func<string, string> text = UiText.get;
    public Action<string> showStatus = s => Popups.ui.showStatusPopup(s);

    protected override void Start() => initialise();

    public void initialise()
    {
        if (initialised) return;
        initialised = true;
        likeSent = followSent = false;
        likeButton?.OnClick.AddListener(onLike);
        infoButton?.OnClick.AddListener(onInfo);
        followButton?.OnClick.AddListener(onFollow);
        muteButton?.OnClick.AddListener(onMute);
        toggleOnOffButton?.OnClick.AddListener(toggleOnOff);
        load();
        boxOpen = false;
        box?.SetActive(false);
    }

    /// <summary>Copies the seat's record and fills the box from it.</summary>
    public void load()
    {
        if (room() is not { } r || slot < 0 || slot >= TableLimits.SEATS) return;
        byte remote = r.slotLocalToRemote((byte)slot);
        if (remote >= r.slots.Length) return;
        slotObj = r.slots[remote];
        string own = r.playerSlot < r.slots.Length ? r.slots[r.playerSlot].id : "";
        bool other = slotObj.id.Length > 0 && !string.Equals(slotObj.id, own, StringComparison.Ordinal);
        if (likeButton is not null) likeButton.Interactable = other && !likeSent;
        if (followButton is not null) followButton.Interactable = other && !followSent && !DataLoader.following.Exists(slotObj.id);
        UiKit.setText(truths, string.Format(CultureInfo.InvariantCulture, text("online.gameplay.truths"), slotObj.honesty));
        UiKit.setText(lies, string.Format(CultureInfo.InvariantCulture, text("online.gameplay.lies"), slotObj.velka));
        float honest = slotObj.follower != 0 ? (float)slotObj.honesty / slotObj.follower : 0f;
        float bluffs = slotObj.follower != 0 ? (float)slotObj.velka / slotObj.follower : 0f;
        if (velkaometer is not null) velkaometer.FillAmount = honest;
        if (trustometer is not null) trustometer.FillAmount = bluffs;
        refreshMuteColour();
    }

    private void refreshMuteColour()
    {
        if (muteButton?.GetComponent<Image>() is not { } image || isVoiceMuted is null || slot < 0) return;
        image.Color = isVoiceMuted(slotObj.id) ? gray : red;
    }

    /// <summary>Opens (only with a player on the seat) or closes the box; opening closes another open box.</summary>
    public void showBx(bool open)
    {
        if (open)
        {
            if (slotObj.id.Length == 0) return;
            if (currentOpen is not null && currentOpen != this) currentOpen.showBx(false);
        }
        if (box is null || !GameObject.ActiveInHierarchy) return;
        box.SetActive(open);
        boxOpen = open;
        if (open) currentOpen = this;
        else if (currentOpen == this) currentOpen = null;
    }

    /// <summary>The tap on the seat: an empty seat does nothing, an open box closes, a closed one opens.</summary>
    public void toggleOnOff()
    {
        load();
        if (slotObj.id.Length == 0) return;
        if (boxOpen)
        {
            showBx(false);
            return;
        }
        showBx(true);
    }

    public void makeItInvisible()
    {
        boxOpen = false;
        if (currentOpen == this) currentOpen = null;
        box?.SetActive(false);
    }

    public void onLike()
    {
        if (likeSent || slotObj.id.Length == 0) return;
        likeSent = true;
        if (likeButton is not null) likeButton.Interactable = false;
        send?.Invoke(ClientPackages.POKE_PLAYER(slotObj.id));
        UiSound.play(SOUND_SENT);
        showBx(false);
    }

    public void onFollow()
    {
        if (followSent || slotObj.id.Length == 0) return;
        followSent = true;
        if (followButton is not null) followButton.Interactable = false;
        send?.Invoke(ClientPackages.FOLLOW_PLAYER(1, slotObj.id));
        UiSound.play(SOUND_SENT);
        showBx(false);
    }

    public void onInfo()
    {
        showBx(false);
        Log.Info("show info for... " + slotObj.id);
        if (slotObj.id.Length == 0) return;
        showStatus(text("menu.profile.loading_player_info"));
        send?.Invoke(ClientPackages.GET_PLAYER_INFO(slotObj.id));
    }

    /// <summary>Flips the seat's voice mute, where voice chat exists.</summary>
    public void onMute()
    {
        if (isVoiceMuted is null || setVoiceMuted is null) return;
        bool muted = !isVoiceMuted(slotObj.id);
        setVoiceMuted(slotObj.id, muted);
        refreshMuteColour();
        byte remote = room()?.slotLocalToRemote((byte)Math.Max(0, slot)) ?? 0;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "toggle MUTE({0}) {1}, slot_local:{2} slot_remote:{3}", muted, slotObj.id, slot, remote));
    }
}
