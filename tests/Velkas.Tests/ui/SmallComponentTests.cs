/*
 * Checks small interface parts one at a time: held and tapped buttons, the loading curtains, a
 * lobby page, the rules panel's close action and the store buttons. Each test builds the few
 * objects it needs, sends pointer input or advances the host's time, and reads the state that
 * results. The curtain tests also replace the static hook that enters the loading scene and
 * restore it afterwards, so that loads are only counted.
 */
using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class SmallComponentTests : UiHost
{
    /// <summary>
    /// Centres the button on the 1280 by 720 canvas, so a pointer at (640, 360) hits it. At 200 by
    /// 80 it covers x from 540 to 740 and y from 320 to 400, which leaves (100, 100) and (10, 10)
    /// outside.
    /// </summary>
    private GameObject buttonAt(string name, Vector2 size)
    {
        var go = new GameObject(name, canvas.Transform);
        go.AddComponent(new Image()).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return go;
    }

    [Fact]
    public void Sliding_off_a_held_button_releases_it_once_with_the_cancel_sound()
    {
        var button = buttonAt("Hold", new Vector2(200, 80)).AddComponent<GenericUIButton>();
        int pressed = 0, released = 0;
        button.onPress.AddListener(() => pressed++);
        button.onRelease.AddListener(() => released++);
        host.Step();
        host.Input.PointerDown(640, 360);
        Assert.True(button.state_down);
        host.Input.PointerMove(100, 100);
        host.Input.PointerUp();
        // Sliding off and lifting the pointer are two events, but together they may release only
        // once.
        Assert.Equal((1, 1), (pressed, released));
        Assert.Equal(["ui-genericButtonDown", "ui-genericButtonCancel"], soundNames);
        Assert.False(button.state_down);
    }

    [Fact]
    public void Releasing_a_held_button_plays_the_up_sound_and_code_can_end_a_hold()
    {
        var button = buttonAt("Hold", new Vector2(200, 80)).AddComponent<GenericUIButton>();
        var released = 0;
        button.onRelease.AddListener(() => released++);
        host.Step();
        host.Input.Click(640, 360);
        Assert.Equal(1, released);
        host.Input.PointerDown(640, 360);
        // Ends the hold as a normal release, with the up sound. The pointer is still down at this
        // point, and lifting it afterwards must add neither a release nor a sound.
        button.releaseIfHold();
        host.Input.PointerUp();
        Assert.Equal(2, released);
        Assert.Equal(["ui-genericButtonDown", "ui-genericButtonUp", "ui-genericButtonDown", "ui-genericButtonUp"], soundNames);
    }

    [Fact]
    public void A_tap_button_of_200_by_80_shrinks_to_185_by_74_while_pressed()
    {
        var go = buttonAt("Tap", new Vector2(200, 80));
        var handler = go.AddComponent<UIButtonHandler>();
        var taps = 0;
        handler.onTap = () => taps++;
        host.Step();
        var rect = go.GetComponent<RectTransform>()!;
        host.Input.PointerDown(640, 360);
        // Both sides shrink by the same factor: 200 * 0.925 = 185 and 80 * 0.925 = 74.
        Assert.Equal(new Vector2(185, 74), rect.SizeDelta);
        host.Input.PointerUp();
        Assert.Equal(new Vector2(200, 80), rect.SizeDelta);
        Assert.Equal(1, taps);
        host.Input.PointerDown(640, 360);
        host.Input.PointerMove(10, 10);
        // The size comes back as soon as the pointer leaves, before it is lifted. Lifting it
        // outside then does not count as a tap.
        Assert.Equal(new Vector2(200, 80), rect.SizeDelta);
        Assert.Equal("ui-genericButtonCancel", soundNames[^1]);
        host.Input.PointerUp();
        Assert.Equal(1, taps);
    }

    private (LoadingIntro intro, LoadingOutro outro) curtains() => LoadingCurtainViews.build(canvas.Transform);

    [Fact]
    public void An_intro_without_the_loader_never_loads_and_chains_into_the_outro()
    {
        var loads = 0;
        var previous = LoadingIntro.enterLoadingScene;
        // The hook is static, so it is put back in the finally block even when an assertion fails.
        LoadingIntro.enterLoadingScene = () => loads++;
        try
        {
            var (intro, outro) = curtains();
            intro.playIntro(false);
            Assert.False(intro.ready);
            // This is long enough for the intro to finish, hide itself and start the outro; the
            // second advance lets the outro finish and hide too.
            host.Advance(0.4f);
            Assert.True(intro.ready);
            Assert.True(outro.ready);
            Assert.False(intro.GameObject.ActiveSelf);
            Assert.True(outro.GameObject.ActiveSelf);
            host.Advance(0.4f);
            Assert.False(outro.GameObject.ActiveSelf);
            Assert.Equal(0, loads);
        }
        finally
        {
            LoadingIntro.enterLoadingScene = previous;
        }
    }

    [Fact]
    public void An_intro_with_the_loader_enters_the_loading_scene_at_its_end_with_the_outro_hidden()
    {
        var loads = 0;
        var previous = LoadingIntro.enterLoadingScene;
        LoadingIntro.enterLoadingScene = () => loads++;
        try
        {
            var (intro, outro) = curtains();
            // Shown first, so that the check after playIntro proves the intro hides it.
            outro.GameObject.SetActive(true);
            intro.playIntro(true);
            Assert.False(outro.GameObject.ActiveSelf);
            host.Advance(0.2f);
            Assert.Equal(0, loads);
            // Half of the 0.4 advance has passed, so the curtain is partly faded in. The wide
            // range leaves room for easing and frame steps.
            Assert.InRange(intro.GetComponent<CanvasGroup>()!.Alpha, 0.3f, 0.8f);
            host.Advance(0.2f);
            Assert.Equal(1, loads);
            // The intro stays up when the loading scene is entered, so the screen remains covered,
            // and the outro is not chained as it is without the loader.
            Assert.True(intro.GameObject.ActiveSelf);
            Assert.False(outro.GameObject.ActiveSelf);
        }
        finally
        {
            LoadingIntro.enterLoadingScene = previous;
        }
    }

    /// <summary>
    /// With none available the text drops the first number and the slash, so 0 of 10 reads "10" and
    /// not "0 / 10".
    /// </summary>
    [Theory]
    [InlineData((ushort)3, (ushort)10, "3 / 10")]
    [InlineData((ushort)0, (ushort)10, "10")]
    public void A_lobby_page_shows_available_of_total_or_the_total_alone(ushort available, ushort total, string text)
    {
        var page = new GameObject("Page", canvas.Transform);
        page.AddComponent<RectTransform>().AnchoredPosition = new Vector2(-773, 0);
        var item = page.AddComponent(new QvScrollableItem { players = new GameObject("Players", page.Transform).AddComponent<Label>() });
        var next = new GameObject("Next", canvas.Transform).AddComponent<QvScrollableItem>();
        item.nextItem = next;
        // init takes the position from the anchored x, so that must be set before, and it links
        // both neighbours from nextItem alone. After that the position drives the anchor, as the
        // last check shows.
        item.init();
        Assert.Same(next, item.next);
        Assert.Same(item, next.prev);
        Assert.Equal(-773f, item.position);
        item.setPlayersAmountText(available, total);
        Assert.Equal(text, item.players!.Text);
        item.position = 120;
        Assert.Equal(new Vector2(120, 0), page.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void The_rules_sheet_close_action_dismisses_the_current_popup()
    {
        popups.showInfoPopup("T", "C", null, "generic.buttons.ok");
        // The panel sits on an object of its own, outside the popup, so dismiss has to act on
        // whichever popup is current.
        new GameObject("Rules").AddComponent<RulesPanelView>().dismiss();
        Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void Store_buttons_show_the_Android_variant()
    {
        var ios = new GameObject("ios");
        var android = new GameObject("android");
        // Starts from the opposite of the expected result, so the component has to switch both
        // images.
        android.SetActive(false);
        new GameObject("Buttons").AddComponent(new SetupPlatformButtons { iosImage = ios, androidImage = android });
        host.Step();
        Assert.False(ios.ActiveSelf);
        Assert.True(android.ActiveSelf);
    }
}
