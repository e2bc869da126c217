using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;

namespace Velkas.Match.View;

/// <summary>
/// A seat's avatar slot on the heads-up display: picture, nickname, country flag, seat colour, turn countdown,
/// counters, win-streak crown, bluff-ratio bar and a flashing notification. Callers write its data and call its
/// operations; it redraws itself on its next active frame.
/// </summary>
public class UIPlayerSlot : Component
{
    public const float FLASH_HALF_SECONDS = 0.15f;
    public const int FLASHES = 10;
    public const string FLASH_SOUND = "online-code";
    public const string NO_NICKNAME = "- - -";

    public static readonly Color DISABLED_COLOUR = Color.FromBytes(150, 150, 150, 255);
    public static readonly Color MATCHMAKING_ENABLED_COLOUR = Color.FromBytes(92, 92, 92, 255);

    public static readonly Color[] SLOT_COLOUR =
    [
        Color.FromBytes(172, 135, 53, 255), Color.FromBytes(45, 111, 28, 255), Color.FromBytes(191, 31, 31, 255),
        Color.FromBytes(31, 75, 161, 255), Color.FromBytes(167, 15, 201, 255),
    ];

    public string id = "";
    public string country_code = "";
    public string nickname = "";
    public int localSlot = -1;

    public Sprite? defaultPicture;
    public Image? picture, flag, notification, imageFillColour, nicknameFillColour;
    public Label? nicknameText;
    public Label? timerText;
    public GameObject? timer;
    public GameObject? autoPlayMarker;
    public Label? countersText;
    public VelkaOMeter? velkaometer;
    public CrownWinStreak? crownWinStreak;

    /// <summary>The room the seat belongs to; none outside a room (no seat colours then).</summary>
    public DrelVelkasRoomInfoDTO? room;

    public int tapAnimation;

    /// <summary>The player's statistics were asked to redraw.</summary>
    public bool personalityDirty;
    public byte skipCounter, rerollCounter, winStreak;

    /// <summary>A redraw is due; a new slot draws itself on its first frame.</summary>
    public bool executeRefresh = true;
    public int _animationState = -1;
    public bool pendingLoadAvatar;
    public bool _retryDownloadingPicture;
    public float flashing_timer;
    public int flashing_notification;

    /// <summary>The sound of the notification flash; the table's sound when the slot sits at a table.</summary>
    public Action<string> playSound = static _ => { };

    /// <summary>The picture download of this slot while it runs.</summary>
    public Routine? download;

    public bool IsEmpty() => string.IsNullOrEmpty(id);

    public bool IsLocalBot() => AvatarPictures.isLocalBot(id);

    /// <summary>The speaker mark shown while the seat's voice plays; its bar follows the loudness.</summary>
    public Velkas.Voice.SpeakerMark? speaker;

    /// <summary>Plays the clips the seat's player sends, above the name plate; hidden between clips.</summary>
    public Velkas.UI.QvPlayerVideo? video;

    public void clear()
    {
        id = "";
        _animationState = -1;
        nickname = NO_NICKNAME;
        country_code = "";
        executeRefresh = true;
        StopRoutine(download);
        download = null;
        pendingLoadAvatar = false;
        _retryDownloadingPicture = false;
        if (picture is not null) picture.Sprite = defaultPicture;
        if (nicknameText is not null) nicknameText.Text = "";
        if (imageFillColour is not null) imageFillColour.Color = DISABLED_COLOUR;
        if (nicknameFillColour is not null) nicknameFillColour.Color = DISABLED_COLOUR;
        hideTimer();
    }

    public void setNickname(string text)
    {
        nickname = text ?? "";
        if (nicknameText is not null) nicknameText.Text = nickname;
        executeRefresh = true;
    }

    public void forceRefresh() => executeRefresh = true;

    /// <summary>
    /// Fetches the picture of <see cref="id"/>: a player's from the picture store, an offline bot's portrait from the
    /// resources. A slot not in the scene yet loads on its first active frame.
    /// </summary>
    public void loadAvatarPicture(bool force)
    {
        if (!force && AvatarPictures.cache_pictures.ContainsKey(id))
        {
            executeRefresh = true;
            return;
        }
        if (force) AvatarPictures.cache_pictures.Remove(id);
        if (GameObject is not { ActiveInHierarchy: true } || !IsActiveAndEnabled)
        {
            pendingLoadAvatar = true;
            return;
        }
        pendingLoadAvatar = false;
        if (IsEmpty() || id == AvatarPictures.LOCAL_ID || id == AvatarPictures.EMPTY_ID) return;
        if (!AvatarPictures.isOnline() && AvatarPictures.isKnownBot(id))
        {
            OnSpriteLoaded(AvatarPictures.resource(AvatarPictures.BOTS_FOLDER + id));
            return;
        }
        // bots of the server have no picture anywhere, and no remote id ever names a resource
        if (IsLocalBot()) return;
        startDownload(AvatarPictures.storeAddress(id));
    }

    private void startDownload(string address)
    {
        if (address.Length == 0) return;
        StopRoutine(download);
        var forId = id;
        download = StartRoutine(AvatarPictures.download(address, sprite =>
        {
            // a slot given another player meanwhile ignores the old picture
            if (forId == id) OnSpriteLoaded(sprite);
        }));
    }

    public void OnSpriteLoaded(Sprite? sprite)
    {
        download = null;
        if (sprite is not null)
        {
            AvatarPictures.remember(id, sprite);
            executeRefresh = true;
            return;
        }
        if (!_retryDownloadingPicture && ulong.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var account) && account != 0)
        {
            _retryDownloadingPicture = true;
            startDownload(AvatarPictures.socialAddress(account));
        }
    }

    public void setTapAnimation(int animation)
    {
        tapAnimation = animation;
        _animationState = animation;
    }

    public void refreshPersonality()
    {
        personalityDirty = true;
        if (velkaometer is null) return;
        velkaometer.SetFill(room, localSlot);
        if (room is { } r && localSlot >= 0 && !r.slots[r.slotLocalToRemote((byte)localSlot)].enabled)
        {
            rerollCounter = skipCounter = 0;
            drawCounters();
        }
    }

    public void SetSkipCounter(byte counter)
    {
        skipCounter = counter;
        drawCounters();
    }

    public void SetRerollCounter(byte counter)
    {
        rerollCounter = counter;
        drawCounters();
    }

    public void SetWinStreak(byte streak)
    {
        winStreak = streak;
        crownWinStreak?.SetWinStreak(streak);
    }

    public void showAutoPlay(bool on) => autoPlayMarker?.SetActive(on);

    public void showTimer(int secs)
    {
        timer?.SetActive(true);
        if (timerText is not null) timerText.Text = secs.ToString(CultureInfo.InvariantCulture);
    }

    public void hideTimer() => timer?.SetActive(false);

    public bool isTimerShown => timer is { ActiveSelf: true };

    /// <summary>Blinks the notification icon ten times, 0.15 s on and 0.15 s off, with a sound each time.</summary>
    public void flashNotification()
    {
        flashing_notification = 1;
        flashing_timer = 0;
        notification?.GameObject.SetActive(true);
        playSound(FLASH_SOUND);
    }

    protected override void Start()
    {
        if (GameObject.GetComponentInParent<TableLink>()?.table is { } table) playSound = table.sound.play;
    }

    protected override void Update()
    {
        if (executeRefresh) redraw();
        if (pendingLoadAvatar) loadAvatarPicture(false);
        stepFlash(Time.DeltaTime);
    }

    private void stepFlash(float dt)
    {
        if (flashing_notification <= 0 || notification is null) return;
        flashing_timer += dt;
        if (flashing_timer >= FLASH_HALF_SECONDS * 2)
        {
            flashing_timer = 0;
            if (flashing_notification >= FLASHES)
            {
                flashing_notification = 0;
                notification.GameObject.SetActive(false);
                return;
            }
            flashing_notification++;
            notification.GameObject.SetActive(true);
            playSound(FLASH_SOUND);
        }
        else if (flashing_timer >= FLASH_HALF_SECONDS) notification.GameObject.SetActive(false);
    }

    private void redraw()
    {
        hideTimer();
        executeRefresh = false;
        if (picture is not null)
            picture.Sprite = AvatarPictures.cache_pictures.TryGetValue(id, out var cached) ? cached : defaultPicture;
        if (nicknameText is not null) nicknameText.Text = nickname;
        drawSeatColours();
        drawFlag();
    }

    private void drawSeatColours()
    {
        if (imageFillColour is null || localSlot < 0 || room is not { } r) return;
        var remote = r.slotLocalToRemote((byte)localSlot);
        bool enabled = r.slots[remote].enabled;
        Color colour;
        if (!enabled)
        {
            colour = DISABLED_COLOUR;
            SetWinStreak(0);
            showAutoPlay(false);
        }
        else colour = r.isGameRunning() ? SLOT_COLOUR[remote] : MATCHMAKING_ENABLED_COLOUR;
        imageFillColour.Color = colour;
        if (nicknameFillColour is not null) nicknameFillColour.Color = colour;
    }

    private void drawFlag()
    {
        if (flag is null) return;
        var texture = country_code.Length == 0 ? null : AvatarPictures.flagOf(country_code);
        flag.Texture = texture;
        flag.GameObject.SetActive(texture is not null);
    }

    public void showSpeaker(bool show) => speaker?.show(show);

    public Image? GetSpeakerFillImage() => speaker?.amplitude;

    public void PlayVideoClip(string videoURL) => video?.LoadAndPlay(videoURL);

    private void drawCounters()
    {
        if (countersText is null) return;
        countersText.Text = countersLine(rerollCounter, skipCounter, Velkas.App.LocalizationManager.instance.GetLocalizedValue);
    }

    /// <summary>The rerolls and skips left, in words of the table's language (the font has no arrow symbols).</summary>
    public static string countersLine(byte rerolls, byte skips, Func<string, string> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = new List<string>(2);
        if (rerolls > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, text("table.counters.rerolls"), rerolls));
        if (skips > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, text("table.counters.skips"), skips));
        return string.Join("  ", parts);
    }
}
