using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Tests.App;

namespace Velkas.Tests.Lobby;

/// <summary>A data folder that takes no file is told once, when the menu first opens, before the first-run question.</summary>
[Collection(AppDataCollection.Name)]
public sealed class SavedDataNoticeTests : LobbyDriver
{
    private static string popupTexts() =>
        string.Join("|", Velkas.UI.Popups.ui.getCurrentPopup()?.GetComponentsInChildren<Label>(true).Select(l => l.Text) ?? []);

    [Fact]
    public void The_player_is_told_once_that_nothing_will_be_saved_and_the_menu_goes_on()
    {
        SavedDataNotice.readOnlyFolder = "/srv/velkas-readonly";
        // the process-wide device record as a first start finds it (earlier tests of this process answered the question)
        DataLoader.device.firstTime = true;
        GameEntry.Start();
        Assert.True(live(() => App.menu_controller is MainMenuController && Velkas.UI.Popups.ui.isPopupOpen(), 30), tail());
        Assert.Contains("/srv/velkas-readonly", popupTexts(), StringComparison.Ordinal);

        click("OkButton");

        // the opening goes on where it was (the first run's question, when this is one), and the notice never comes again
        Assert.True(live(() => !popupTexts().Contains("/srv/velkas-readonly", StringComparison.Ordinal), 5), popupTexts());
        liveFor(0.5f);
        Assert.DoesNotContain("/srv/velkas-readonly", popupTexts(), StringComparison.Ordinal);
        Assert.True(shown("TitleScreen"));
        Assert.Null(SavedDataNotice.readOnlyFolder);
    }

    [Fact]
    public void A_damaged_profile_at_the_start_is_kept_beside_the_new_one_and_named_to_the_player()
    {
        var file = SavedFiles.path("player.dat");
        File.WriteAllText(file, "coins=5\ngarbage\n");
        GameEntry.Start();
        Assert.True(live(() => App.menu_controller is MainMenuController && Velkas.UI.Popups.ui.isPopupOpen(), 30), tail());

        Assert.Contains(file + ".damaged", popupTexts(), StringComparison.Ordinal);
        Assert.Equal("coins=5\ngarbage\n", File.ReadAllText(file + ".damaged"));
    }
}
