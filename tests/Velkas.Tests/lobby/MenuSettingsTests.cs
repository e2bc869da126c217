/*
 * Changes the language through the settings popup, once from the title screen and once from the
 * offline menu, and checks that the menu returns to the same section in the new language. The
 * chosen language lives in DataLoader and LocalizationManager, which outlast a test, so Finish
 * sets both.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>The settings button of the title screen and the offline menu, and a language chosen there, by clicks.</summary>
[Collection(AppDataCollection.Name)]
public sealed class MenuSettingsTests : LobbyDriver
{
    private static bool settingsOpen() => VelkasApplication.instance.getCurrentPopup()?.GetComponent<PopUpSettings>() is not null;

    /// <summary>
    /// Expects the section to exist, as Find's result is used unchecked; the waits below therefore
    /// test shown first and skip this call while the menu is being rebuilt.
    /// </summary>
    private static string settingsCaption(string section) =>
        GameObject.Find(section)!.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "SettingsButton").GetComponentInChildren<Label>()!.Text;

    /// <summary>
    /// Sets both the stored language and the loaded texts, since changing one does not show in the
    /// other here.
    /// </summary>
    protected override void Finish()
    {
        DataLoader.device.lang = "en";
        LocalizationManager.instance.load("en");
    }

    [Fact]
    public void A_language_chosen_on_the_title_screen_rebuilds_the_menu_in_it_and_is_kept()
    {
        startAtTitle();
        // the device speaks Spanish
        Assert.Equal("es", DataLoader.device.lang);
        Assert.Equal("Ajustes", settingsCaption("TitleScreen"));

        click("SettingsButton");
        Assert.True(live(settingsOpen, 3), tail());
        click("EnglishButton");

        Assert.True(live(() => shown("TitleScreen") && settingsCaption("TitleScreen") == "Settings", 15), "the menu was not rebuilt in English:\n" + tail());
        Assert.False(settingsOpen());
        // Reads the device file itself, which proves that the choice was saved and not just held
        // in memory.
        Assert.Contains("lang=en", File.ReadAllLines(PathOf(DeviceData.deviceFileName)));
    }

    [Fact]
    public void The_offline_menu_has_the_settings_button_too_and_comes_back_in_the_language_chosen()
    {
        startAtTitle();
        click("OfflineButton");
        Assert.True(live(() => shown("OfflineMenu"), 5), tail());
        click("SettingsButton", "OfflineMenu");
        Assert.True(live(settingsOpen, 3), tail());
        click("EnglishButton");

        Assert.True(live(() => shown("OfflineMenu") && settingsCaption("OfflineMenu") == "Settings", 15), "not back at the offline menu in English:\n" + tail());
        Assert.False(shown("TitleScreen"));
    }
}
