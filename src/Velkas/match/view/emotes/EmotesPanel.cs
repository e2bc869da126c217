using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>
/// The social column of the heads-up display: the emotes list and its button, the table chat, the video clip, the
/// sound settings, the auto-play switch and the spectators. Shown at online tables (or everywhere with
/// <see cref="show"/>).
/// </summary>
public class EmotesPanel : Component
{
    /// <summary>The least time between two emotes of this device.</summary>
    public const double EMOTE_SPACING_SECONDS = 3.1;

    public const string SOUND_LIST_OPEN = "ui-emotesPopUp", SOUND_LIST_CLOSE = "ui-emotesPopUpClose", SOUND_REFUSED = "ui-popError",
        SOUND_AUTO = "ui-scroll";

    public bool show;

    /// <summary>The local player's auto-play state.</summary>
    public bool autoModeEnabled;

    /// <summary>The auto-play notice that blinks while auto-play is on; none on tables without one.</summary>
    public AutoFlashing? autoFlashing;

    /// <summary>The emotes list; open while its "state" is set.</summary>
    public GameObject? emoticonsList;
    public bool state;

    public Label? soundIcon;
    public GameObject? spectatorsButton;

    public bool hideOnIdleEnters;
    public bool isIdle = true;
    public GameObject? emotesButton;

    public DateTime voiceLastPlayed;
    public DateTime _emoteSent;

    /// <summary>The chat warning was accepted in this process; the player card shares it.</summary>
    public static bool chat_disclaimer;

    public ITableClient? client;
    public ITableServices? services;
    public TableContext? table;

    /// <summary>The clock; tests move it.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    /// <summary>Queues a voice clip with silence in front, only when the given seconds passed since the last; whether it was queued.</summary>
    public Func<string, float, float, bool> playVoice = (clip, front, gap) => SoundManagerX.instance?.playVoice(clip, front, gap) ?? false;

    /// <summary>Whether the spoken announcements are on.</summary>
    public Func<bool> voiceOn = () => DataLoader.device.voice;

    public EmotesPanel()
    {
        voiceLastPlayed = DateTime.Now;
        _emoteSent = voiceLastPlayed.AddHours(-1);
    }

    private bool isSpectator => client?.AsSpectator == true;

    private IPopupInterface popups => table?.popups ?? Popups.ui;

    private void play(string sound)
    {
        if (services is not null) services.play(sound);
        else UiSound.play(sound);
    }

    protected override void Start()
    {
        GameObject.SetActive(show || (services?.section ?? GameSectionMode.ONLINE) == GameSectionMode.ONLINE);
        refreshSoundIcon();
    }

    // ---------------------------------------------------------------- emotes

    public void toggleEmotes()
    {
        PlayerPersonality.currentOpen?.showBx(false);
        play(state ? SOUND_LIST_CLOSE : SOUND_LIST_OPEN);
        setState(!state);
    }

    private void setState(bool open)
    {
        state = open;
        emoticonsList?.SetActive(open);
        if (!open) return;
        paintList();
        // the open list lies over the seats' name plates
        emoticonsList?.Transform.Parent?.SetAsLastSibling();
    }

    /// <summary>Each button shows its emote's first frame, once the sprites are loaded.</summary>
    private void paintList()
    {
        if (emoticonsList is null) return;
        var tables = new SpriteSwap().tables;
        for (int k = 0; k < SpriteSwap.EMOTES; k++)
        {
            if (emoticonsList.Transform.Find("emote" + (k + 1))?.GameObject.GetComponent<Image>() is not { } image || image.Sprite is not null) continue;
            if (SpriteSwap.emotes_dict.TryGetValue(tables[k][0].key, out var sprite)) image.Sprite = sprite;
        }
    }

    /// <summary>Sends the emote of a list button (0 for the first); shown when the server echoes it.</summary>
    public void broadcastEmote(int index)
    {
        setState(false);
        var t = now();
        if ((t - _emoteSent).TotalSeconds < EMOTE_SPACING_SECONDS)
        {
            play(SOUND_REFUSED);
            return;
        }
        _emoteSent = t;
        client?.addToWriteBuffer(ClientPackages.EMOTION_ICON((byte)index, 0), true);
    }

    // ---------------------------------------------------------------- chat, clip, sound, spectators

    public void showChatPopUp()
    {
        PlayerPersonality.currentOpen?.showBx(false);
        if (chat_disclaimer)
        {
            openChat();
            return;
        }
        string text(string key) => table?.text(key) ?? UiText.get(key);
        popups.showConfirmPopup(text("generic.popup.system_info_title"), text("generic.popup.chat_warning"), () =>
        {
            chat_disclaimer = true;
            openChat();
        }, null, "generic.buttons.ok", "generic.buttons.cancel");
    }

    private void openChat() => popups.open<IPopUpChat>(PopupIndex.CHAT, p => p.setup(null, null));

    /// <summary>The video clip's popup; a spectator sends none.</summary>
    public void showVideoClipPopUp()
    {
        if (isSpectator) return;
        VelkasApplication.instance.showPlayVideoPopup(OnSendUrl);
    }

    public void OnSendUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        client?.addToWriteBuffer(ClientPackages.VIDEOCLIP(url), true);
    }

    public void onToggleSoundOnOffClick() => popups.showSoundSettingsPopup(refreshSoundIcon);

    /// <summary>The sound button is bright while sound is on, dim while it is off.</summary>
    public void refreshSoundIcon()
    {
        if (soundIcon is not null) soundIcon.Color = DataLoader.device.sound ? Color.White : new Color(0.55f, 0.55f, 0.6f);
    }

    public void onSpectatorClick() => popups.showSpectatorsPopup();

    // ---------------------------------------------------------------- auto-play

    public void ToggleAuto()
    {
        SetAuto(!autoModeEnabled, true);
        play(SOUND_AUTO);
    }

    /// <summary>Sets the local player's auto-play state; the switch sends it, the server's report does not.</summary>
    public void SetAuto(bool active, bool sendPackage)
    {
        if (isSpectator) return;
        bool was = autoModeEnabled;
        autoModeEnabled = active;
        if (autoFlashing is not null)
        {
            if (active) autoFlashing.Show();
            else autoFlashing.Hide();
            if (was != active && voiceOn()) announce(active);
        }
        if (sendPackage) client?.addToWriteBuffer(ClientPackages.AUTO_PLAY(autoModeEnabled ? (byte)1 : (byte)0), true);
    }

    private void announce(bool active)
    {
        string second = active ? "voice_activated" : "voice_disabled";
        if (playVoice("voice_autopilot", 0.01f, 1f)) playVoice(second, 0.9f, 0f);
        else if ((now() - voiceLastPlayed).TotalSeconds > 0.5) playVoice(second, 0.05f, 0f);
        else return;
        voiceLastPlayed = now();
    }

    public bool IsAutoModeEnabled() => autoModeEnabled;

    // ---------------------------------------------------------------- idle hand-shake

    public void onIdleEnter()
    {
        isIdle = true;
        if (!hideOnIdleEnters) return;
        setState(false);
        emotesButton?.SetActive(false);
        hideOnIdleEnters = false;
    }

    public void onIdleLeave() => isIdle = false;

    /// <summary>Hides the emotes button now when the panel is idle, else once it next is.</summary>
    public void hideEmotesButton()
    {
        if (isIdle)
        {
            setState(false);
            emotesButton?.SetActive(false);
        }
        else
        {
            hideOnIdleEnters = true;
        }
    }

    // ---------------------------------------------------------------- the list's buttons

    /// <summary>Builds the emotes list beside the panel: twelve buttons, each sending its emote.</summary>
    public void buildList(Transform parent, Vector2 anchor, Vector2 position)
    {
        var list = new GameObject("emoticonsList", parent);
        // the buttons show the emotes' first frames; the list behind them stays dark
        list.AddComponent(new Image { Color = new Color(0.05f, 0.06f, 0.1f, 0.88f) }).RectTransform
            .Place(anchor, position, new Vector2(4 * 72 + 12, 3 * 72 + 12), new Vector2(1f, 0f));
        for (int k = 0; k < SpriteSwap.EMOTES; k++)
        {
            int index = k;
            var b = new GameObject("emote" + (k + 1), list.Transform);
            var image = b.AddComponent(new Image { Color = Color.White, PreserveAspect = true });
            image.RectTransform.Place(Vector2.Zero, new Vector2(8 + k % 4 * 72, 8 + k / 4 * 72), new Vector2(64, 64), Vector2.Zero);
            b.AddComponent<Button>().OnClick.AddListener(() => broadcastEmote(index));
        }
        emoticonsList = list;
        setState(false);
    }
}
