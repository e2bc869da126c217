/*
 * Shows four switches for sound, voice, microphone and vibration and keeps them in step with the
 * device settings. The template method builds a row for each switch and stores its on and off
 * objects; setup must follow, because it draws the initial state and takes the close callback. A
 * click changes the setting through SoundSwitches and then redraws that one switch from
 * DataLoader.device, so the popup holds no copy of a setting.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The table's sound settings: sound, voice, microphone and vibration, each saved at once.</summary>
public class PopUpSoundSettings : Component, IPopUpSoundSettings
{
    public const float WIDTH = 700, HEIGHT = 480;

    /// <summary>
    /// An on and an off object for each switch; the refresh methods hand both to showSwitch
    /// together with the current setting.
    /// </summary>
    public GameObject? soundOn, soundOff, voiceOn, voiceOff, micOn, micOff, vibrateOn, vibrateOff;
    public Action? _onClose;

    [PopupTemplate(PopupIndex.SOUND_SETTINGS)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpSoundSettings", parent, new Vector2(WIDTH, HEIGHT));
        var popup = root.AddComponent<PopUpSoundSettings>();
        var t = card.Transform;
        title(card, WIDTH, UiText.get("menu.settings.sound_title"));
        // Each row returns its button and the two state objects. The rows are 74 apart, at 88,
        // 162, 236 and 310; a further row has to fit above the close button or HEIGHT must grow.
        var (sound, sOn, sOff) = SoundSwitches.row(t, "Sound", "menu.settings.sound", 88, WIDTH);
        (popup.soundOn, popup.soundOff) = (sOn, sOff);
        sound.OnClick.AddListener(popup.onToggleSoundOnOffClick);
        var (voice, vOn, vOff) = SoundSwitches.row(t, "Voice", "menu.settings.voice", 162, WIDTH);
        (popup.voiceOn, popup.voiceOff) = (vOn, vOff);
        voice.OnClick.AddListener(popup.onToggleVoiceOnOffClick);
        var (mic, mOn, mOff) = SoundSwitches.row(t, "Microphone", "menu.settings.microphone", 236, WIDTH);
        (popup.micOn, popup.micOff) = (mOn, mOff);
        mic.OnClick.AddListener(popup.onToggleMicrophoneOnOffClick);
        var (vibrate, viOn, viOff) = SoundSwitches.row(t, "Vibrate", "menu.settings.vibrate", 310, WIDTH);
        (popup.vibrateOn, popup.vibrateOff) = (viOn, viOff);
        vibrate.OnClick.AddListener(popup.onToggleVibrateOnOffClick);
        var (close, caption) = UiKit.CaptionButton("CloseButton", t, UiKit.Ok, Bottom, new Vector2(0, -26), new Vector2(240, 60));
        caption.Text = UiText.get("generic.buttons.close");
        close.OnClick.AddListener(popup.onCloseClick);
        close.GameObject.AddComponent<UIButtonHandler>();
        return root;
    }

    /// <summary>
    /// Draws all four switches. Because the vibration switch is among them, opening the popup with
    /// vibration on also vibrates the device once.
    /// </summary>
    public void setup(Action? onClose)
    {
        _onClose = onClose;
        refreshSoundIcon();
        refreshVoiceIcon();
        refreshMicrophoneIcon();
        refreshVibrateIcon();
    }

    public void refreshSoundIcon() => SoundSwitches.showSwitch(soundOn, soundOff, DataLoader.device.sound);

    public void refreshVoiceIcon() => SoundSwitches.showSwitch(voiceOn, voiceOff, DataLoader.device.voice);

    public void refreshMicrophoneIcon() => SoundSwitches.showSwitch(micOn, micOff, DataLoader.device.microphone);

    /// <summary>While vibration is on, redrawing its switch vibrates the device once.</summary>
    public void refreshVibrateIcon()
    {
        // Read after the toggle, so switching vibration on gives a sample at once and switching it
        // off stays still.
        var on = DataLoader.device.vibrate;
        SoundSwitches.showSwitch(vibrateOn, vibrateOff, on);
        if (on) SoundSwitches.vibrate();
    }

    /// <summary>
    /// The setting changes first and the icon is drawn second, since the refresh reads the stored
    /// setting; reversed, the switch would show the old state. The other three handlers keep the
    /// same order.
    /// </summary>
    public void onToggleSoundOnOffClick()
    {
        SoundSwitches.toggleSound();
        refreshSoundIcon();
    }

    public void onToggleVoiceOnOffClick()
    {
        SoundSwitches.toggleVoice();
        refreshVoiceIcon();
    }

    public void onToggleMicrophoneOnOffClick()
    {
        SoundSwitches.toggleMicrophone();
        refreshMicrophoneIcon();
    }

    public void onToggleVibrateOnOffClick()
    {
        SoundSwitches.toggleVibrate();
        refreshVibrateIcon();
    }

    /// <summary>The callback runs before the popup goes.</summary>
    public void onCloseClick()
    {
        UiSound.play(PopupButtons.CLOSE_SOUND);
        // A null callback is allowed. The popup is still up while the callback runs, so the
        // dismissal comes after anything the callback does.
        _onClose?.Invoke();
        Popups.ui.dismissPopup();
    }
}
