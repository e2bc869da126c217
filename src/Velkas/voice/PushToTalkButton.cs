using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Voice;

/// <summary>
/// The push-to-talk button: held, the microphone sends. Its caption says when it cannot: no capture device, or the
/// microphone switched off in the sound settings; while the player talks it lights up.
/// </summary>
public sealed class PushToTalkButton : Component, IPushToTalkButton
{
    public static readonly Color Talking = new(0.45f, 1f, 0.5f), Idle = Color.White, Unavailable = new(0.55f, 0.55f, 0.6f);

    public Label? caption;
    public string talkKey = "", missingKey = "", offKey = "";
    public Func<MicrophoneControl?> control = () => MicrophoneControl.instance;
    public GenericUIButton? hold;

    private string shownKey = "";

    /// <summary>Makes <paramref name="button"/> a push-to-talk button whose caption reads the three keys.</summary>
    public static PushToTalkButton attach(GameObject button, string talkKey, string missingKey, string offKey)
    {
        ArgumentNullException.ThrowIfNull(button);
        var ptt = button.GetComponent<PushToTalkButton>() ?? button.AddComponent<PushToTalkButton>();
        ptt.caption = button.GetComponent<Label>() ?? button.GetComponentInChildren<Label>(true);
        (ptt.talkKey, ptt.missingKey, ptt.offKey) = (talkKey, missingKey, offKey);
        if (ptt.hold is null)
        {
            ptt.hold = button.GetComponent<GenericUIButton>() ?? button.AddComponent<GenericUIButton>();
            ptt.hold.onPress.AddListener(() => ptt.control()?.micButtonDown());
            ptt.hold.onRelease.AddListener(() => ptt.control()?.micButtonReleased());
        }
        // the caption is ours to change: a scene-start lookup must not put the plain key back
        if (ptt.caption?.GetComponent<LocalizedText>() is { } fixedText) fixedText.Enabled = false;
        ptt.refresh();
        return ptt;
    }

    public bool active
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    public void releaseHeldPress() => hold?.releaseIfHold();

    /// <summary>The caption's key now: what the button would do if pressed.</summary>
    public string captionKey
    {
        get
        {
            var c = control();
            if (c is not null && !c.hasMicrophone) return missingKey;
            if (!DataLoader.device.microphone) return offKey;
            return talkKey;
        }
    }

    protected override void Update() => refresh();

    public void refresh()
    {
        if (caption is null) return;
        var key = captionKey;
        if (key != shownKey)
        {
            shownKey = key;
            caption.Text = UiText.get(key);
        }
        caption.Color = control()?.recording == true ? Talking : key == talkKey ? Idle : Unavailable;
    }
}
