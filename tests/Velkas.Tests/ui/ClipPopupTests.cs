/*
 * Drives the clip chooser popup through slot loading, reopening, sending and address editing. The
 * constructor points the static PictureStore at the local Videos folder and empties the saved slot
 * addresses; open() then shows the popup, and stepUntil pumps frames until a condition on it
 * holds. Addresses the popup hands back collect in sent. PictureStore and DataLoader.player are
 * static state, so a test that needs a saved address sets it before open(), and Finish puts the
 * store address back.
 */
using Velkas.App;
using Velkas.Engine.IO;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>The clip chooser over the shipped clips, served from a picture store that is a local folder.</summary>
[Collection(AppDataCollection.Name)]
public sealed class ClipPopupTests : UiHost
{
    private static readonly string clips = Path.Combine(AppFiles.ResourceRoot, "Videos");
    /// <summary>
    /// The trailing slash matters: tests append a bare file name, as in store + "video2.mov".
    /// </summary>
    private readonly string store = new Uri(clips).AbsoluteUri + "/";
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the address from before it
    /// is replaced.
    /// </summary>
    private readonly string previousStore = PictureStore.BaseAddress;
    private readonly List<string> sent = [];

    public ClipPopupTests()
    {
        PictureStore.BaseAddress = store;
        PictureStore.setClipAllowList(null);
        // With an empty address a slot falls back to its default clip.
        for (int i = 0; i < PlayerData.VIDEO_SLOTS; i++) DataLoader.player.SetVideoURL(i, "");
    }

    protected override void Finish()
    {
        PictureStore.BaseAddress = previousStore;
        PictureStore.setClipAllowList(null);
    }

    /// <summary>
    /// The limit is wall-clock time, not frames; the short sleep lets real time pass for loading. A
    /// condition that already holds runs no frame.
    /// </summary>
    private void stepUntil(Func<bool> done, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the clip popup never got there");
            host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Runs exactly one frame, which the first test relies on to find slot 0 still loading and
    /// startLoadingIndex at 1.
    /// </summary>
    private PopUpPlayVideoClip open()
    {
        popups.showPlayVideoPopup(sent.Add);
        host.Step();
        return popupOf<PopUpPlayVideoClip>();
    }

    /// <summary>
    /// Both halves are needed: the index reaching SLOTS says that the last slot was started, while
    /// its frame keeps the loading colour until it ends.
    /// </summary>
    private static bool chainDone(PopUpPlayVideoClip p) =>
        p.startLoadingIndex == PopUpPlayVideoClip.SLOTS && p.frames.All(f => f.Color != PopUpPlayVideoClip.COLOR_LOADING);

    [Fact]
    public void The_slots_load_one_after_another_with_previews_and_a_failed_slot_does_not_stop_the_chain()
    {
        DataLoader.player.SetVideoURL(4, store + "video_missing.mov");
        var p = open();
        Assert.Equal(PopUpPlayVideoClip.COLOR_LOADING, p.frames[0].Color);
        Assert.Equal(1, p.startLoadingIndex);
        stepUntil(() => chainDone(p));
        for (int i = 0; i < PopUpPlayVideoClip.SLOTS; i++)
        {
            Assert.Equal(PopUpPlayVideoClip.COLOR_GREYOUT, p.frames[i].Color);
            Assert.Equal(i != 4, p.videos[i].loadedSuccessfully);
            Assert.Equal(i != 4, p.videoPreview[i].Enabled);
        }
        Assert.Equal(UiText.get("menu.clips.failed"), p.states[4].Text);
        Assert.Equal("", p.states[0].Text);
    }

    [Fact]
    public void Opening_the_popup_again_shows_the_same_slots_without_loading_them_again()
    {
        var p = open();
        stepUntil(() => chainDone(p));
        var previews = p.videoPreview.Select(v => v.Sprite).ToArray();
        click("CloseButton");
        host.Step();
        Assert.Same(p, open());
        host.Step();
        Assert.Equal(PopUpPlayVideoClip.SLOTS, p.startLoadingIndex);
        Assert.All(p.frames, f => Assert.NotEqual(PopUpPlayVideoClip.COLOR_LOADING, f.Color));
        Assert.Equal(previews, p.videoPreview.Select(v => v.Sprite).ToArray());
    }

    [Fact]
    public void A_slot_with_no_saved_address_sends_its_default_clip_and_the_popup_closes()
    {
        var p = open();
        stepUntil(() => chainDone(p));
        // Slot index 2 falls back to video2.mov, the address expected in sent.
        p.OnVideoSlotClip(2);
        Assert.True(p.SendURLButton!.Interactable);
        click("SendURLButton");
        host.Step();
        Assert.Equal([store + "video2.mov"], sent);
        Assert.False(popups.isPopupOpen());
        Assert.Contains("ui-popUpClose", soundNames);
    }

    [Fact]
    public void A_typed_address_that_plays_is_saved_for_its_slot()
    {
        var p = open();
        stepUntil(() => chainDone(p));
        p.OnVideoSlotClip(1);
        p.inputURL!.Text = store + "video7.mov";
        click("LoadURLButton");
        Assert.Equal(PopUpPlayVideoClip.COLOR_LOADING, p.frames[1].Color);
        // Success ends in the selected colour, not the grey one, because slot 1 is the chosen
        // slot.
        stepUntil(() => p.frames[1].Color == PopUpPlayVideoClip.COLOR_SELECTED);
        Assert.Equal(store + "video7.mov", DataLoader.player.GetVideoURL(1));
        Assert.True(p.SendURLButton!.Interactable);
    }

    [Theory]
    [InlineData("https://elsewhere.example/video1.mov")]
    [InlineData("video_missing.mov")]
    public void A_typed_address_that_fails_leaves_the_saved_address_and_the_send_button_as_they_were(string typed)
    {
        DataLoader.player.SetVideoURL(1, store + "video3.mov");
        var p = open();
        stepUntil(() => chainDone(p));
        p.OnVideoSlotClip(1);
        Assert.True(p.SendURLButton!.Interactable);
        // The store path is known only at run time and cannot stand in an attribute, so the bare
        // file name gets its prefix here.
        p.inputURL!.Text = typed.StartsWith("https", StringComparison.Ordinal) ? typed : store + typed;
        click("LoadURLButton");
        // A failure ends in the selected colour too, so this wait proves nothing about success;
        // the saved address and the status text do.
        stepUntil(() => p.frames[1].Color == PopUpPlayVideoClip.COLOR_SELECTED);
        Assert.Equal(store + "video3.mov", DataLoader.player.GetVideoURL(1));
        Assert.Equal(UiText.get("menu.clips.failed"), p.states[1].Text);
        Assert.True(p.SendURLButton.Interactable);
        // the selection refreshed: the slot's player is no longer loaded
        p.refreshSelection();
        Assert.False(p.SendURLButton.Interactable);
    }
}
