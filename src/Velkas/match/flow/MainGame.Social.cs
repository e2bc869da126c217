using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.UI;
using static Velkas.Net.RequestFactory;

namespace Velkas.Match.Flow;

public partial class MainGame
{
    /// <summary>An emote waiting to be shown: the server seat (5 and above a spectator) and the emote number.</summary>
    public readonly record struct EmoteItem(byte slot, byte icon);

    /// <summary>At most this many emotes wait; later ones are dropped.</summary>
    public const int EMOTE_QUEUE = 6;

    public const float SPECTATOR_BUBBLE_SCALE = 0.4f, SPECTATOR_BUBBLE_RAISE = 50f;
    public const string SOUND_EMOTE = "ui-emoteAppears";

    public readonly List<EmoteItem> _emotesQueue = [];

    /// <summary>The canvas the bubbles go on; the match view's emote panel; the camera the seats are seen through.</summary>
    public GameObject? emoteCanvas;
    public Template emoteTemplate = EmoticonControl.template;
    public Camera? mainCamera;
    public GameObject? spectatorsButton;
    public PlayerPersonality?[] personalities = [];

    /// <summary>A spectator's record by seat (5 and above).</summary>
    public Func<byte, RequestPlayerSlot> spectatorOf = seat => Velkas.Lobby.OnlineClient.current?.GetSpectator(seat) ?? RequestPlayerSlot.Empty;

    /// <summary>Hands the table's client and popups to the emote panel and the seats' boxes.</summary>
    private void wireSocial()
    {
        if (emotesPanel?.GetComponent<EmotesPanel>() is { } panel)
        {
            panel.client = client;
            panel.services = services;
            panel.table = table;
        }
        foreach (var p in personalities)
        {
            if (p is null) continue;
            p.room = () => room;
            p.send = send;
            p.text = table.text;
            p.showStatus = table.popups.showStatusPopup;
        }
    }

    /// <summary>The listener's slots for the social packages: emotes, server notices, follows, profiles and the lottery prize.</summary>
    private void setupSocialListeners()
    {
        on<DrelEmoticonDTO>(PACKAGE_TYPE_EMOTION_ICON, r => addToEmoteQueue(r.slot, (byte)(r.icon + 1)));
        on<DrelServerInfoMessageDTO>(PACKAGE_TYPE_SERVER_INFO_MESSAGE, r =>
            table.popups.showInfoPopup(table.text("generic.popup.system_info_title"), PeerText.clean(r.message), null, "generic.buttons.ok"));
        on<DrelFollowPlayerDTO>(PACKAGE_TYPE_FOLLOW_PLAYER, responseFollowPlayer);
        on<DrelPublicPlayerProfileDTO>(PACKAGE_TYPE_GET_PLAYER_INFO, r =>
        {
            table.popups.dismissStatusPopup();
            table.popups.open<IPopupPlayerInfo>(PopupIndex.PLAYER_INFO, p => p.setup(r));
        });
        on<DrelWonRuvorudiDrawDTO>(PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED, r =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "WON RUVORUDI! ticket:{0}, prize:{1:N0}", r.ticket, r.prize));
            table.popups.open<IPopUpWonRuvorudiPrize>(PopupIndex.RUVORUDI_WON_PRIZE, p => p.setup(r.ticket, r.prize));
        });
    }

    public void responseFollowPlayer(DrelFollowPlayerDTO r)
    {
        if (r.player_id.Length == 0) return;
        DataLoader.following.Add(r.player_id, true);
        if (room is not { } g) return;
        for (byte s = 0; s < g.slots.Length; s++)
        {
            if (!string.Equals(g.slots[s].id, r.player_id, StringComparison.Ordinal)) continue;
            byte local = g.slotRemoteToLocal(s);
            if (local < view.playerAvatarSlots.Length) view.playerAvatarSlots[local]?.flashNotification();
            return;
        }
    }

    /// <summary>Keeps an emote for the frames to come; with six waiting, it is dropped.</summary>
    public void addToEmoteQueue(byte slot, byte icon)
    {
        if (_emotesQueue.Count < EMOTE_QUEUE) _emotesQueue.Add(new EmoteItem(slot, icon));
    }

    /// <summary>One waiting emote a frame, while the camera looks at the bids.</summary>
    private void emoteStep()
    {
        if (_emotesQueue.Count == 0 || !model.cameraInBiddingPosition) return;
        var item = _emotesQueue[0];
        _emotesQueue.RemoveAt(0);
        showEmote(item.slot, item.icon);
    }

    /// <summary>The bubble of an emote at its seat, or above the spectators' button for a spectator; muted players show none.</summary>
    public void showEmote(byte slot, byte icon)
    {
        if (room is not { } r) return;
        try
        {
            if (slot >= 5)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Spectator slot:{0} emote:{1}", slot, icon));
                var spectator = spectatorOf(slot);
                if (spectator.id.Length == 0 || DataLoader.mute.Exists(spectator.id)) return;
                var at = spectatorsButton?.GetComponent<RectTransform>() is { } button ? centreOf(button) : new Vector2(640, 60);
                bubble(at - new Vector2(0, SPECTATOR_BUBBLE_RAISE), slot, icon, false, SPECTATOR_BUBBLE_SCALE);
            }
            else
            {
                if (slot >= r.slots.Length || DataLoader.mute.Exists(r.slots[slot].id)) return;
                byte local = r.slotRemoteToLocal(slot);
                var anchor = local < playerColours.Length ? playerColours[local] : null;
                var cam = mainCamera ?? Camera.Main;
                if (anchor is null || cam is null) return;
                var point = anchor.Transform.Find("emoteAnchor") ?? anchor.Transform;
                var p = cam.WorldToScreenPoint(point.Position);
                float scale = emoteCanvas?.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
                bubble(new Vector2(p.X, p.Y) / MathF.Max(scale, 1e-3f), local, icon, true, 1f);
            }
        }
        catch (Exception e)
        {
            sendErrorTracking(e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            Log.Error("..... error showEmote(" + slot + "," + icon + ")! " + e.Message);
        }
    }

    private void bubble(Vector2 at, int slot, byte icon, bool pointToTableSlot, float scale)
    {
        if (emoteCanvas is null) return;
        var go = emoteTemplate.Instantiate(emoteCanvas.Transform);
        if (go.GetComponent<RectTransform>() is { } rt) rt.SizeDelta *= scale;
        go.GetComponent<EmoticonControl>()?.setup(at, slot, icon, pointToTableSlot);
        services.play(SOUND_EMOTE, icon);
    }

    private Vector2 centreOf(RectTransform rt)
    {
        float scale = emoteCanvas?.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        return new Vector2(rt.Rect.X + rt.Rect.Width / 2, rt.Rect.Y + rt.Rect.Height / 2) / MathF.Max(scale, 1e-3f);
    }
}
