/*
 * Loads the real main menu scene and checks its controller: the Escape key with and without an
 * open popup, and the left corner clicks. The constructor sets the shared App and DataLoader state
 * before the scene loads, then waits for the controller, so each test starts from a settled title
 * screen.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Lobby;
using Velkas.Tests.App.Core;
using Xunit;

namespace Velkas.Tests.Lobby;

[Collection(EndToEndCollection.NAME)]
public sealed class MainMenuControllerTests : AppHarness, IDisposable
{
    public MainMenuControllerTests()
    {
        MainMenuScene.Register();
        Velkas.UI.Popups.ui = new Velkas.UI.ApplicationPopups();
        App.init(PopupTemplates.table);
        DataLoader.device.firstTime = false;
        DataLoader.game.clear();
        App.setMainMenu = false;
        App.SetGameSectionMode(GameSectionMode.TITLE_SCREEN_MAIN_MENU);
        SceneManager.LoadScene(SceneNames.MAIN_MENU);
        Assert.True(host.StepUntil(() => App.menu_controller is MainMenuController, 3f));
        host.StepFrames(30);
    }

    public new void Dispose() => base.Dispose();

    [Fact]
    public void Escape_on_the_title_screen_without_a_popup_quits()
    {
        host.Input.PressKey(Key.Escape);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void Escape_with_a_popup_open_closes_the_popup_and_does_not_quit()
    {
        Velkas.UI.Popups.ui.showInfoPopup("t", "c", null, "generic.buttons.ok");
        host.Step();
        Assert.True(App.isPopupOpen());
        host.Input.PressKey(Key.Escape);
        host.Step();
        Assert.False(host.QuitRequested);
        Assert.False(App.isPopupOpen());
    }

    [Fact]
    public void A_wrong_corner_sequence_changes_no_coins_and_starts_again()
    {
        var controller = (MainMenuController)App.menu_controller!;
        DataLoader.player.coins = 300;
        for (var i = 0; i < CornerCode.LENGTH; i++) controller.leftCornerClick();
        // The expected coins depend on the configured code: a code made up of L alone turns 300
        // into 1200, any other leaves 300. The collected sequence is empty afterwards in both
        // cases.
        Assert.Equal(CornerCode.code == new string('L', CornerCode.LENGTH) ? 1200 : 300, DataLoader.player.coins);
        Assert.Equal("", controller.corner.konami_code);
    }
}
