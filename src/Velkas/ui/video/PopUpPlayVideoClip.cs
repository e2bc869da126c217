/*
 * Runs a popup of clip slots from which one clip is sent to the table. The template builds the
 * slots, setup clears the selection and starts a chain in which the end of one slot's loading
 * starts the next. The arrays share the slot number as index, and each player carries it as its
 * tag, so a callback finds its frame, preview and label. Choosing a slot repaints the frames and
 * buttons and moves playback to it. A typed address is loaded into the chosen slot and becomes
 * that slot's saved address if it loads, which is what Send then reads.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The clip chooser: the player's nine clip slots with their previews, loaded one after another the first time it
/// opens; a typed address loads into the selected slot (and is saved when it plays); Send passes the selected slot's
/// address to the table. Closing only hides it, so its previews stay for the rest of the scene.
/// </summary>
public class PopUpPlayVideoClip : Component, IPopUpPlayVideoClip
{
    public const int SLOTS = PlayerData.VIDEO_SLOTS;
    public const float WIDTH = 960, HEIGHT = 600;
    /// <summary>
    /// Three columns take 3 * 176 + 2 * 16 = 560 and end at 596, clear of the right column, which
    /// starts at 960 - 36 - 300 = 624. A change of size must keep that gap.
    /// </summary>
    public const float SLOT_W = 176, SLOT_H = 136;

    public static readonly Color COLOR_SELECTED = Color.FromBytes(0xFF, 0xA1, 0x40, 0xFF), COLOR_GREYOUT = Color.FromBytes(0x11, 0x11, 0x11, 0xAA),
        COLOR_LOADING = Color.FromBytes(0xFF, 0x00, 0xF4, 0xFF), BUTTON_COLOR_ENABLED = Color.FromBytes(0x00, 0xB6, 0x51, 0xFF),
        BUTTON_COLOR_GREYOUT = Color.FromBytes(0x66, 0x66, 0x66, 0xAA);

    /// <summary>
    /// Filled by template and indexed by slot, like the three arrays below; empty until then, so
    /// loops over them do nothing.
    /// </summary>
    public QvPlayerVideo[] videos = [];
    public Image[] frames = [];
    public Image[] videoPreview = [];

    /// <summary>Per slot: "loading" or "failed" while it is so, else empty.</summary>
    public Label[] states = [];
    public InputField? inputURL;
    public Button? LoadURLButton, SendURLButton;
    public Action<string>? onSendURL { get; set; }
    /// <summary>
    /// The chosen slot, or -1 for none. It is used directly as an index, so code must test for -1
    /// first.
    /// </summary>
    public int selected = -1;
    public int loadingIndex = -1;
    /// <summary>
    /// The next slot the chain will load. It only grows, and setup does not reset it, so opening
    /// the popup again does not reload slots already started.
    /// </summary>
    public int startLoadingIndex;

    [PopupTemplate(PopupIndex.PLAY_VIDEO)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpPlayVideoClip", parent, new Vector2(WIDTH, HEIGHT));
        var popup = root.AddComponent<PopUpPlayVideoClip>();
        var t = card.Transform;
        title(card, WIDTH, UiText.get("menu.clips.title"));
        popup.videos = new QvPlayerVideo[SLOTS];
        popup.frames = new Image[SLOTS];
        popup.videoPreview = new Image[SLOTS];
        popup.states = new Label[SLOTS];
        for (int i = 0; i < SLOTS; i++) slot(popup, t, i);

        // The right column is anchored to the card's right edge, hence the negative x offsets.
        const float right = 36, column = 300;
        var hint = UiKit.Node("Hint", t).AddComponent(new Label { FontSize = 20, Color = UiKit.Muted, Text = UiText.get("menu.clips.hint") });
        UiKit.Rect(hint.GameObject).Place(new Vector2(1, 0), new Vector2(-right, 92), new Vector2(column, 120));
        var field = UiKit.Node("InputURL", t);
        field.AddComponent(new Image { Color = UiKit.Inset });
        UiKit.Rect(field).Place(new Vector2(1, 0), new Vector2(-right, 226), new Vector2(column, 56));
        var text = UiKit.Node("Text", field.Transform).AddComponent(new Label
        {
            FontSize = 18, Alignment = TextAlign.Left, WordWrap = false, RichText = false, Color = UiKit.Text, ShrinkToFit = true,
        });
        text.RectTransform.Stretch(10);
        var placeholder = UiKit.Node("Placeholder", field.Transform).AddComponent(new Label
        {
            FontSize = 18, Alignment = TextAlign.Left, WordWrap = false, Color = UiKit.Muted, Text = UiText.get("menu.clips.address"),
        });
        placeholder.RectTransform.Stretch(10);
        popup.inputURL = field.AddComponent(new InputField { TextComponent = text, Placeholder = placeholder, CharacterLimit = 300 });
        var (load, loadCaption) = UiKit.CaptionButton("LoadURLButton", t, BUTTON_COLOR_GREYOUT, new Vector2(1, 0), new Vector2(-right, 296),
            new Vector2(column, 60));
        loadCaption.Text = UiText.get("menu.clips.load");
        load.OnClick.AddListener(popup.LoadVideoURLClick);
        popup.LoadURLButton = load;
        var (send, sendCaption) = UiKit.CaptionButton("SendURLButton", t, BUTTON_COLOR_GREYOUT, new Vector2(1, 0), new Vector2(-right, 382),
            new Vector2(column, 64), 26);
        sendCaption.Text = UiText.get("menu.clips.send");
        send.OnClick.AddListener(popup.OnSendSelectedClick);
        popup.SendURLButton = send;
        var (close, closeCaption) = UiKit.CaptionButton("CloseButton", t, UiKit.Cancel, new Vector2(1, 0), new Vector2(-right, 470),
            new Vector2(column, 60));
        closeCaption.Text = UiText.get("generic.buttons.close");
        close.OnClick.AddListener(popup.OnCloseClick);
        return root;
    }

    private static void slot(PopUpPlayVideoClip popup, Transform parent, int i)
    {
        // Column is i % 3 and row is i / 3. Slot 5 is column 2, row 1: x = 36 + 2 * 192 = 420 and
        // y = 84 + 150 = 234.
        var position = new Vector2(36 + i % 3 * (SLOT_W + 16), 84 + i / 3 * (SLOT_H + 14));
        var frame = UiKit.Node("Slot" + i.ToString(CultureInfo.InvariantCulture), parent);
        var image = frame.AddComponent(new Image { Color = COLOR_GREYOUT });
        UiKit.Rect(frame).Place(Vector2.Zero, position, new Vector2(SLOT_W, SLOT_H));
        int index = i;
        frame.AddComponent<Button>().OnClick.AddListener(() => popup.OnVideoSlotClip(index));
        popup.frames[i] = image;
        var preview = UiKit.Node("Preview", frame.Transform).AddComponent(new Image { Color = Color.White, RaycastTarget = false, PreserveAspect = true });
        preview.RectTransform.Stretch(8);
        // Off until showPreview has a still picture for it.
        preview.Enabled = false;
        popup.videoPreview[i] = preview;
        var player = UiKit.Node("Video", frame.Transform);
        // inactive until loading starts: activation is what loads it
        player.SetActive(false);
        var display = player.AddComponent(new Image { Color = Color.White, RaycastTarget = false, PreserveAspect = true, Enabled = false });
        display.RectTransform.Stretch(8);
        // The tag must equal the array index, because the callbacks reach frames, states and
        // videoPreview through it.
        var video = player.AddComponent(new QvPlayerVideo
        {
            display = display, tag = i, autoPlay = false, releaseAfterLoop = false, cacheTexture = true,
        });
        popup.videos[i] = video;
        var state = UiKit.Node("State", frame.Transform).AddComponent(new Label { FontSize = 16, Color = UiKit.Text, Bold = true, RaycastTarget = false });
        state.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(SLOT_W - 12, 22), new Vector2(0.5f, 1f));
        popup.states[i] = state;
    }

    /// <summary>
    /// The selection is reset before refreshSelection, which reads it to paint the frames and
    /// buttons. The chain then goes on from startLoadingIndex and does nothing once the slots have
    /// been started.
    /// </summary>
    public void setup()
    {
        selected = -1;
        refreshSelection();
        UiSound.play("ui-popUpOpen");
        continueLoadingChain();
    }

    /// <summary>The address a slot sends: the profile's, or the slot's default clip.</summary>
    public static string addressOf(int slot)
    {
        var saved = DataLoader.player.GetVideoURL(slot);
        return string.IsNullOrEmpty(saved) ? PictureStore.defaultClip(slot) : saved;
    }

    /// <summary>
    /// Starts one slot and returns; the rest follows from the ready callback, which calls this
    /// method again. The chain ends when startLoadingIndex reaches the number of videos.
    /// </summary>
    private void continueLoadingChain()
    {
        if (startLoadingIndex >= videos.Length) return;
        // Takes the slot and moves the index on at once, so the next call gets the following slot
        // whatever comes of this one.
        int i = startLoadingIndex++;
        var player = videos[i];
        frames[i].Color = COLOR_LOADING;
        showState(i, "menu.clips.loading");
        player.LoadAndPlay(addressOf(i));
        player.OnReadyToPlay = (p, success) =>
        {
            // The selection may have changed during loading, so it is read here, at the end, and
            // not when loading began.
            frames[p.tag].Color = p.tag == selected ? COLOR_SELECTED : COLOR_GREYOUT;
            showState(p.tag, success ? null : "menu.clips.failed");
            if (p.cacheTexture) showPreview(p);
            // a slot chosen while it was still loading can be sent once it has loaded
            if (success && p.tag == selected) paint(SendURLButton, true);
            // Reached after a failure as well, so one clip that cannot be loaded does not keep the
            // later slots from loading.
            continueLoadingChain();
        };
        // The still picture may be ready at another moment than the clip, so showPreview is tried
        // on both events and returns early while there is no texture.
        player.OnCacheReady = showPreview;
    }

    /// <summary>
    /// Puts the cached still in the slot and switches the player's own image off, so the two do not
    /// lie over each other.
    /// </summary>
    private void showPreview(QvPlayerVideo p)
    {
        if (p.cachedTexture is not { } still) return;
        var preview = videoPreview[p.tag];
        preview.Texture = still;
        preview.Enabled = true;
        if (p.display is not null) p.display.Enabled = false;
    }

    /// <summary>
    /// A null key clears the label; a slot number outside the array is ignored.
    /// </summary>
    private void showState(int slot, string? key)
    {
        if (slot >= 0 && slot < states.Length) states[slot].Text = key is null ? "" : UiText.get(key);
    }

    public void refreshSelection()
    {
        for (int i = 0; i < frames.Length; i++) frames[i].Color = i == selected ? COLOR_SELECTED : COLOR_GREYOUT;
        // Send is switched off first and comes back at the end only for a chosen slot whose clip
        // has loaded. With no selection both buttons stay off.
        paint(SendURLButton, false);
        if (selected < 0)
        {
            paint(LoadURLButton, false);
            return;
        }
        paint(LoadURLButton, true);
        if (videos[selected].loadedSuccessfully) paint(SendURLButton, true);
    }

    /// <summary>
    /// Sets the clickable state and the colour together, so a button that looks grey also ignores
    /// clicks.
    /// </summary>
    private static void paint(Button? button, bool enabled)
    {
        if (button is null) return;
        button.Interactable = enabled;
        if (button.GetComponent<Image>() is { } image) image.Color = enabled ? BUTTON_COLOR_ENABLED : BUTTON_COLOR_GREYOUT;
    }

    /// <summary>
    /// Clicking the chosen slot again clears the choice. With slot 4 chosen, a click on 4 pauses it
    /// and gives -1, while a click on 6 pauses 4 and resumes 6.
    /// </summary>
    public void OnVideoSlotClip(int index)
    {
        if (index < 0 || index >= videos.Length) return;
        // Must come before selected changes, or the earlier clip could no longer be found to pause
        // it.
        if (selected >= 0) videos[selected].Pause();
        selected = selected == index ? -1 : index;
        refreshSelection();
        if (selected >= 0) videos[selected].Resume();
    }

    /// <summary>
    /// Replaces the clip in the chosen slot. The old clip is stopped and its still removed before
    /// the new load starts, so the slot does not show the former picture under the new address.
    /// </summary>
    public void LoadVideoURLClick()
    {
        if (selected < 0) return;
        loadingIndex = selected;
        var player = videos[selected];
        player.Stop();
        // Takes the place of the chain's callback, since a typed clip has to be saved and must not
        // start another slot.
        player.OnReadyToPlay = typedClipReady;
        player.OnCacheReady = showPreview;
        frames[selected].Color = COLOR_LOADING;
        showState(selected, "menu.clips.loading");
        player.ClearCahce();
        videoPreview[selected].Enabled = false;
        player.LoadAndPlay((inputURL?.Text ?? "").Trim());
    }

    private void typedClipReady(QvPlayerVideo player, bool success)
    {
        int slot = player.tag;
        if (success)
        {
            // Saved only after a successful load, so a bad address never replaces the stored one.
            // addressOf returns the new address from here on.
            DataLoader.player.SetVideoURL(slot, player.videoUrl);
            DataLoader.player.save();
            player.Resume();
            paint(SendURLButton, true);
            if (player.cacheTexture) showPreview(player);
        }
        showState(slot, success ? null : "menu.clips.failed");
        // Removed after one use, so a later ready event from this player does not save the address
        // again.
        player.OnReadyToPlay = null;
        frames[slot].Color = COLOR_SELECTED;
    }

    public void OnSendSelectedClick()
    {
        if (selected >= 0)
        {
            // Read from the profile or the default, not from the input field: text typed but not
            // loaded has no effect on what is sent.
            var address = addressOf(selected);
            Log.Info("Send video URL: " + address);
            // An empty address is not passed on, but the popup closes all the same, as it does
            // with no slot chosen.
            if (address.Length > 0) onSendURL?.Invoke(address);
        }
        PopupButtons.close(null);
    }

    public void OnCloseClick() => PopupButtons.close(null);
}
