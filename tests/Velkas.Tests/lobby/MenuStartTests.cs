/*
 * Opens the real main menu scene with a prepared start-up reply and watches what it does by
 * itself: show the information text, ask about an update or upload waiting records. The
 * constructor installs the game client and popups before App.init runs in openMenu, which then
 * sets the start counter, applies the reply and loads the scene in that order. tcp holds the text
 * until the menu takes it, and web receives the uploads. Dispose puts back the shared link and
 * counter.
 */
using Velkas.App;
using Velkas.App.Platform;
using Velkas.App.Progression;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Tests.App.Core;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>
/// What the menu does as it opens: the start-up reply's information text (once, from the second start, with the
/// update question) and the upload of the waiting progression records.
/// </summary>
[Collection(EndToEndCollection.NAME)]
public sealed class MenuStartTests : AppHarness, IDisposable
{
    /// <summary>
    /// Runs without its threads, so the start-up reply comes solely from openMenu and not from a
    /// connection.
    /// </summary>
    private readonly DrelTCPClient tcp = new(startThreads: false);
    private readonly TrackingServer web = new() { replyFor = path => path.StartsWith("/offline/", StringComparison.Ordinal) ? "total=1&k0=1" : null };
    private readonly string previousStore = LinkSettings.AppStorePage;
    /// <summary>
    /// Stays null until openMenu has run, so Dispose leaves the counter alone in a test that never
    /// opened the menu.
    /// </summary>
    private long? previousStartUps;

    public MenuStartTests()
    {
        VelkasApplication.services.createGameServerClient = () => new DrelGameServerClient(tcp);
        // Gives the client its popups once the application exists, since they are built from that
        // instance.
        VelkasApplication.services.attachNeighbours = app => tcp.services.popups = new ClientPopups(app);
        MainMenuScene.Register();
        Popups.ui = new ApplicationPopups();
        LinkSettings.AppStorePage = "https://velkas.example/download/";
    }

    public new void Dispose()
    {
        LinkSettings.AppStorePage = previousStore;
        if (previousStartUps is { } n) DataLoader.device.startUpCounter = n;
        tcp.destroy();
        web.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Everything the menu looks at on opening must be in place before the scene loads: the counter
    /// decides whether the text may appear, and the reply supplies the text and the update demand.
    /// The wait for the controller and five more frames give a popup time to open.
    /// </summary>
    private void openMenu(long startUps, string info, bool update)
    {
        App.init(PopupTemplates.table);
        DataLoader.device.firstTime = false;
        // the counter lives on in the process: this test's own start is taken back at its end
        previousStartUps = DataLoader.device.startUpCounter - 1;
        // from the third to the sixth start the notification question would come first
        DataLoader.device.startUpCounter = startUps;
        tcp.applyStartupReply(new StartupReply(null, null, 0, info, update, null));
        SceneManager.LoadScene(SceneNames.MAIN_MENU);
        Assert.True(host.StepUntil(() => App.menu_controller is MainMenuController, 3f));
        host.StepFrames(5);
    }

    /// <summary>
    /// Finds the text by the word maintenance, so each information text in these tests must contain
    /// it; null means no popup or no such label.
    /// </summary>
    private string? shownText() =>
        App.getCurrentPopup()?.GetComponentsInChildren<Label>(true).Select(l => l.Text).FirstOrDefault(t => t.Contains("maintenance", StringComparison.Ordinal));

    [Fact]
    public void The_first_start_shows_nothing_and_keeps_the_text()
    {
        openMenu(1, "Server maintenance at noon", update: false);
        Assert.False(App.isPopupOpen());
        // The text stays in the client instead of being dropped, so it remains available after
        // this silent start.
        Assert.Equal("Server maintenance at noon", tcp.server_info);
    }

    [Fact]
    public void A_later_start_shows_the_text_once()
    {
        openMenu(2, "Server maintenance at noon", update: false);
        Assert.Equal("Server maintenance at noon", shownText());
        // Showing the text empties it in the client, which is why no popup returns after this one
        // is dismissed.
        Assert.Equal("", tcp.server_info);
        App.dismissPopup();
        host.StepFrames(5);
        Assert.False(App.isPopupOpen());
    }

    [Fact]
    public void An_update_demand_asks_and_its_ok_opens_the_download_page()
    {
        openMenu(7, "A new version with maintenance fixes is out", update: true);
        Assert.NotNull(shownText());
        // The page must not open before the player has agreed, so this is checked ahead of the
        // click.
        Assert.Empty(host.Headless.OpenedUrls);
        var ok = App.getCurrentPopup()!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "OkButton");
        host.Input.Click(ok.GetComponent<RectTransform>()!.Rect.Center);
        host.StepFrames(3);
        Assert.Equal(["https://velkas.example/download/"], host.Headless.OpenedUrls);
        Assert.False(App.isPopupOpen());
    }

    [Fact]
    public void Cancel_of_the_update_question_opens_nothing()
    {
        openMenu(7, "A new version with maintenance fixes is out", update: true);
        var cancel = App.getCurrentPopup()!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "CancelButton");
        host.Input.Click(cancel.GetComponent<RectTransform>()!.Rect.Center);
        host.StepFrames(3);
        Assert.Empty(host.Headless.OpenedUrls);
        // The question uses up the text even when it is refused.
        Assert.Equal("", tcp.server_info);
    }

    [Fact]
    public void Opening_the_menu_uploads_the_waiting_progression_records()
    {
        App.init(PopupTemplates.table);
        // the process's profile may have recorded games of earlier tests; this one records the first
        DataLoader.player.counter = 0;
        // Leaves one record on disk before the menu opens, so the upload has something to find.
        ProgressionRecorder.instance.submitProgression(null);
        Assert.Single(ProgressionFiles.Pending());
        Assert.True(ProgressionUploader.instance.IsPrepared);

        openMenu(2, "", update: false);
        // The upload depends on a real web exchange, so the loop gives it real time by sleeping
        // and still steps the host to let the menu's side move on. Ten seconds bound the wait.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (ProgressionFiles.Pending().Count > 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(10);
            host.Step();
        }
        Assert.Contains(web.posts, p => p.path == "/offline/");
        Assert.Empty(ProgressionFiles.Pending());
    }

    [Fact]
    public void Enter_sends_the_text_of_an_open_chat_once_per_press()
    {
        openMenu(2, "", update: false);
        // Swaps the chat template for a fake that notes its calls, so submissions can be counted.
        App.popup_templates[PopupIndex.CHAT] = Template.FromFactory("FakeChat", parent =>
        {
            var go = new GameObject("FakeChat", parent);
            go.AddComponent(new Velkas.Tests.App.Popups.FakeChat());
            return go;
        });
        App.showChatPopup();
        var chat = App.getCurrentPopup()!.GetComponent<Velkas.Tests.App.Popups.FakeChat>()!;
        // Enter held over five frames must submit once; the keypad's Enter is a second press,
        // which makes two.
        host.Input.KeyDown(Key.Enter);
        host.StepFrames(5);
        host.Input.KeyUp(Key.Enter);
        host.Input.PressKey(Key.KeypadEnter);
        Assert.Equal(2, chat.calls.Count(c => c == "submit"));
    }
}
