using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>
/// The switches of the device's sound settings that the settings popups share: each flips its setting and saves
/// the device file at once.
/// </summary>
public static class SoundSwitches
{
    public const string VOICE_ACTIVATED = SoundEvents.VOICE_ACTIVATED;
    public const string VOICE_DISABLED = SoundEvents.VOICE_DISABLED;

    /// <summary>The sound manager's volume state; the settings are saved by the switch, not by the manager.</summary>
    public static Action<VolumeState> setVolumeState { get; set; } = v => SoundManagerX.instance?.setVolumeState(v, false);

    /// <summary>A voice clip played at once.</summary>
    public static Action<string> playVoice { get; set; } = clip => SoundManagerX.instance?.playVoice(clip, 0f, 0f);

    /// <summary>One short vibration of the device.</summary>
    public static Action vibrate { get; set; } = Device.Vibrate;

    private static DeviceData device => DataLoader.device;

    public static void toggleSound()
    {
        device.sound = !device.sound;
        device.save();
        setVolumeState(device.sound ? VolumeState.MUSIC_AND_FX : VolumeState.NO_SOUND);
    }

    public static void toggleVoice()
    {
        device.voice = !device.voice;
        device.save();
        playVoice(device.voice ? VOICE_ACTIVATED : VOICE_DISABLED);
    }

    public static void toggleMicrophone()
    {
        device.microphone = !device.microphone;
        device.save();
    }

    public static void toggleVibrate()
    {
        device.vibrate = !device.vibrate;
        device.save();
    }

    /// <summary>Shows the "on" object and hides the "off" one when the setting is on, the reverse when off.</summary>
    public static void showSwitch(GameObject? on, GameObject? off, bool value)
    {
        UiKit.show(on, value);
        UiKit.show(off, !value);
    }

    /// <summary>
    /// A switch row of a settings card: its caption on the left, and on the right a button holding the "on" and the
    /// "off" object, one of which is shown.
    /// </summary>
    public static (Button button, GameObject on, GameObject off) row(Transform card, string name, string captionKey, float y, float width)
    {
        UiKit.Box(name + "Row", card, UiKit.Inset, PopupLayout.Top, new Vector2(0, y), new Vector2(width - 60, 62));
        UiKit.TextLabel(name + "Caption", card, UiText.get(captionKey), 26, PopupLayout.Top, new Vector2(-width / 2 + 200, y),
            new Vector2(300, 62), TextAlign.Left);
        var holder = UiKit.Node(name + "Button", card);
        holder.AddComponent(new Image { Color = new Color(0, 0, 0, 0.25f) });
        UiKit.Rect(holder).Place(PopupLayout.Top, new Vector2(width / 2 - 130, y + 7), new Vector2(160, 48));
        var button = holder.AddComponent<Button>();
        holder.AddComponent<UIButtonHandler>();
        var on = state(holder.Transform, name + "On", UiKit.Ok, "menu.settings.on");
        var off = state(holder.Transform, name + "Off", UiKit.Cancel, "menu.settings.off");
        return (button, on, off);
    }

    private static GameObject state(Transform parent, string name, Color color, string key)
    {
        var go = UiKit.Node(name, parent);
        go.AddComponent(new Image { Color = color, RaycastTarget = false });
        UiKit.Rect(go).Stretch(3);
        var caption = UiKit.Node("Caption", go.Transform).AddComponent(new Label { Text = UiText.get(key), FontSize = 22, Bold = true, Color = UiKit.Text });
        caption.RaycastTarget = false;
        caption.RectTransform.Stretch(2);
        return go;
    }
}
