/*
 * Clicks through the menu's settings popup and the table's sound settings, and checks the switch
 * images, the saved device file and the calls that leave the interface. The constructor replaces
 * the static hooks for volume, voice, vibration, scene reload and web pages with recorders, and
 * sets the device settings to known values. Finish puts the hooks back. Tests compare the device
 * in memory with saved, which reads the file afresh.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.IO;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>The menu's settings popup and the table's sound settings, driven by clicks.</summary>
[Collection(AppDataCollection.Name)]
public sealed class SettingsPopupTests : UiHost
{
    private readonly List<VolumeState> volumes = [];
    private readonly List<string> voices = [];
    private readonly List<string> urls = [];
    private int vibrations, reloads;
    /// <summary>
    /// Field initialisers run before any constructor body, the base class's included. These fields
    /// therefore hold the hooks as they were before UiHost sets up the application and before the
    /// constructor below replaces them.
    /// </summary>
    private readonly Action<VolumeState> previousVolume = SoundSwitches.setVolumeState;
    private readonly Action<string> previousVoice = SoundSwitches.playVoice;
    private readonly Action previousVibrate = SoundSwitches.vibrate;
    private readonly Action previousReload = PopUpSettings.reloadScene;
    private readonly Action<string> previousOpenUrl = UiPlatform.openUrl;

    public SettingsPopupTests()
    {
        SoundSwitches.setVolumeState = volumes.Add;
        SoundSwitches.playVoice = voices.Add;
        SoundSwitches.vibrate = () => vibrations++;
        PopUpSettings.reloadScene = () => reloads++;
        UiPlatform.openUrl = urls.Add;
        // Runs after the UiHost constructor, which loads the device's own settings, so these
        // values win. Every switch starts on, and a first click turns it off.
        DataLoader.device.sound = true;
        DataLoader.device.voice = true;
        DataLoader.device.microphone = true;
        DataLoader.device.vibrate = true;
        DataLoader.device.lang = "en";
    }

    /// <summary>
    /// UiHost calls this first in Dispose, while the engine is still there. The hooks are static
    /// and would otherwise keep writing to the lists of a finished test.
    /// </summary>
    protected override void Finish()
    {
        SoundSwitches.setVolumeState = previousVolume;
        SoundSwitches.playVoice = previousVoice;
        SoundSwitches.vibrate = previousVibrate;
        PopUpSettings.reloadScene = previousReload;
        UiPlatform.openUrl = previousOpenUrl;
        // The localization instance is shared, and a language test may have left another table
        // loaded.
        LocalizationManager.instance.load("en");
    }

    /// <summary>The device settings as the saved file holds them now.</summary>
    private DeviceData saved()
    {
        var device = new DeviceData();
        // Feeds the file's lines into a new object, so a setting changed only in memory is not
        // seen as saved. Reading throws when the file does not exist, which fails a test whose
        // click saved nothing.
        foreach (var line in File.ReadAllLines(PathOf(DeviceData.deviceFileName))) device.loadProperty(line);
        return device;
    }

    /// <summary>
    /// False both when no object has this path and when it or one of its parents is inactive.
    /// </summary>
    private static bool shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private void openSettings()
    {
        popups.showSettingsPopup();
        host.Step();
    }

    [Fact]
    public void The_settings_show_each_switch_as_the_device_has_it_and_the_back_button_closes_them()
    {
        // Set before opening, so the popup has to read the device and cannot pass by showing every
        // switch as on.
        DataLoader.device.voice = false;
        openSettings();

        Assert.Equal(UiText.get("menu.settings.title"), textOf("Title"));
        Assert.True(shown("SoundOn"));
        Assert.False(shown("SoundOff"));
        Assert.False(shown("VoiceOn"));
        Assert.True(shown("VoiceOff"));
        Assert.True(App.canClosePopupFromSystemBackButton);
        popups.dismissPopupAfterSystemBackButton();
        Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void The_sound_switch_saves_at_once_and_sets_the_volume_state()
    {
        openSettings();

        click("SoundButton");
        Assert.False(DataLoader.device.sound);
        Assert.False(saved().sound);
        Assert.True(shown("SoundOff"));
        click("SoundButton");
        Assert.True(saved().sound);
        // The order matters: the first click turns the sound off and the second turns it on again,
        // with one call for each.
        Assert.Equal([VolumeState.NO_SOUND, VolumeState.MUSIC_AND_FX], volumes);
        Assert.True(popups.isPopupOpen());
    }

    [Fact]
    public void The_voice_switch_saves_and_says_whether_it_is_now_on()
    {
        openSettings();
        click("VoiceButton");
        Assert.False(saved().voice);
        click("VoiceButton");
        Assert.True(saved().voice);
        Assert.Equal([SoundSwitches.VOICE_DISABLED, SoundSwitches.VOICE_ACTIVATED], voices);
    }

    [Theory]
    [InlineData("EnglishButton", "en")]
    [InlineData("SpanishButton", "es")]
    [InlineData("PortugueseButton", "pt")]
    [InlineData("ChineseButton", "zh")]
    [InlineData("DutchButton", "nl")]
    [InlineData("GermanButton", "de")]
    [InlineData("FrenchButton", "fr")]
    public void A_language_is_saved_loaded_and_the_scene_is_built_again(string button, string code)
    {
        // Starts from a different language than the one clicked, so the checks below cannot pass
        // on the old value. For the English row that is Spanish, for the others English.
        DataLoader.device.lang = code == "en" ? "es" : "en";
        openSettings();
        sounds.Clear();

        click(button);

        Assert.Equal(code, DataLoader.device.lang);
        Assert.Equal(code, saved().lang);
        Assert.False(popups.isPopupOpen());
        // the button's press feedback, then the closing sound
        Assert.Equal(["ui-genericButtonDown", "ui-genericButtonUp", "ui-popUpClose"], soundNames);
        Assert.Equal(1, reloads);
        // a language whose table is not shipped shows the English texts
        var table = File.Exists(Path.Combine(AppFiles.ResourceRoot, "Localization", code + ".txt")) ? code : LocalizationManager.FALLBACK_LANGUAGE;
        Assert.Equal(table, LocalizationManager.instance.lang_code);
    }

    [Fact]
    public void The_language_in_use_chosen_again_still_saves_closes_and_reloads()
    {
        DataLoader.device.lang = "es";
        LocalizationManager.instance.load("es");
        openSettings();
        var marks = popupOf<PopUpSettings>().languageMarks;
        Assert.True(marks["es"].ActiveSelf);
        Assert.Equal(["es"], marks.Where(m => m.Value.ActiveSelf).Select(m => m.Key));
        // With the file gone, saved can succeed only if the click writes it again, even though the
        // language does not change.
        File.Delete(PathOf(DeviceData.deviceFileName));

        click("SpanishButton");

        Assert.Equal("es", saved().lang);
        Assert.False(popups.isPopupOpen());
        Assert.Equal(1, reloads);
    }

    [Fact]
    public void A_language_without_its_table_yet_is_kept_over_a_restart_and_marked_as_chosen()
    {
        openSettings();
        click("DutchButton");

        // the next start reads the choice from the device file
        var next = new DeviceData();
        next.load();
        Assert.Equal("nl", next.lang);
        DataLoader.device.lang = next.lang;
        openSettings();
        // The mark follows the language code of the device and not the table that is loaded, and
        // no second language may be marked.
        Assert.Equal(["nl"], popupOf<PopUpSettings>().languageMarks.Where(m => m.Value.ActiveSelf).Select(m => m.Key));
    }

    [Fact]
    public void The_privacy_and_terms_buttons_open_their_pages()
    {
        openSettings();
        click("PrivacyButton");
        click("TermsButton");
        Assert.Equal([LinkSettings.PrivacyPage, LinkSettings.TermsPage], urls);
        Assert.True(popups.isPopupOpen());
    }

    [Fact]
    public void Close_plays_the_close_sound_and_dismisses()
    {
        openSettings();
        sounds.Clear();
        click("CloseButton");
        Assert.False(popups.isPopupOpen());
        // Looks for the closing sound among the others, since the button's press feedback may be
        // recorded too.
        Assert.Contains("ui-popUpClose", soundNames);
    }

    // ---------------------------------------------------------------- the table's sound settings

    private void openSound(Action? onClose)
    {
        popups.showSoundSettingsPopup(onClose);
        host.Step();
    }

    [Fact]
    public void The_sound_settings_open_silently_and_vibrate_once_while_vibration_is_on()
    {
        DataLoader.device.microphone = false;
        openSound(null);

        // The sounds are not cleared after opening, so this also covers the opening itself.
        Assert.Empty(soundNames);
        Assert.Equal(1, vibrations);
        Assert.True(shown("MicrophoneOff"));
        Assert.True(shown("VibrateOn"));
        Assert.True(App.canClosePopupFromSystemBackButton);
    }

    [Fact]
    public void With_vibration_off_opening_does_not_vibrate_and_turning_it_on_vibrates_once()
    {
        DataLoader.device.vibrate = false;
        openSound(null);
        Assert.Equal(0, vibrations);

        click("VibrateButton");
        Assert.True(saved().vibrate);
        // Vibration gives a sample when it is switched on and none when it is switched off, so the
        // count stays at 1 after the second click.
        Assert.Equal(1, vibrations);
        click("VibrateButton");
        Assert.False(saved().vibrate);
        Assert.Equal(1, vibrations);
    }

    [Fact]
    public void The_four_switches_save_their_settings()
    {
        openSound(null);
        click("SoundButton");
        click("VoiceButton");
        click("MicrophoneButton");
        click("VibrateButton");
        // Read once after all four clicks, so each save must also have kept the settings changed
        // before it.
        var file = saved();
        Assert.False(file.sound);
        Assert.False(file.voice);
        Assert.False(file.microphone);
        Assert.False(file.vibrate);
        Assert.Equal([VolumeState.NO_SOUND], volumes);
        Assert.Equal([SoundSwitches.VOICE_DISABLED], voices);
        Assert.True(shown("MicrophoneOff"));
    }

    [Fact]
    public void Close_runs_the_callback_before_the_popup_goes()
    {
        // Starts as null, so the check below fails both when the callback does not run and when it
        // runs after the popup has closed.
        bool? openInCallback = null;
        openSound(() => openInCallback = popups.isPopupOpen());
        sounds.Clear();
        click("CloseButton");
        Assert.True(openInCallback);
        Assert.False(popups.isPopupOpen());
        Assert.Contains("ui-popUpClose", soundNames);
    }
}
