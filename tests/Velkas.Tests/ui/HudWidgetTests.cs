/*
 * Exercises the small widgets of the match screen on a canvas assembled in code: counter, confirm
 * panel, break clock, screen adjusters, blinking icons, palifico hint and chat marker. Helpers
 * such as counter(), confirmPanel() and breakClock() build the objects a widget needs; the test
 * then steps or advances the host and reads labels, colours and active flags. Several widgets take
 * their input from static members of HudSignals, IPhoneXScreen and BreakTimeUI, which a test sets
 * and which must be put back afterwards, in a finally block or in Finish.
 */
using Velkas.Tests.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Net;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class HudWidgetTests : UiHost
{
    /// <summary>
    /// Label and CounterText share one object, since the tests reach the label through the
    /// counter's GetComponent. The step gives the counter a frame to start up before an amount is
    /// set.
    /// </summary>
    private CounterText counter()
    {
        var go = new GameObject("Balance", canvas.Transform);
        go.AddComponent<Label>();
        var c = go.AddComponent<CounterText>();
        host.Step();
        return c;
    }

    /// <summary>
    /// The step takes the sign of the direction, so 1000 to 995 counts by -1, and it is still 1 for
    /// a distance of only 5. From 0 to 15 by 2, seven steps reach 14 and the eighth would give 16,
    /// so it is clamped to 15.
    /// </summary>
    [Theory]
    [InlineData(0L, 5L, 1L, new[] { "1", "2", "3", "4", "5" })]
    [InlineData(0L, 1000L, 100L, new[] { "100", "200", "300", "400", "500", "600", "700", "800", "900", "1,000" })]
    [InlineData(1000L, 995L, -1L, new[] { "999", "998", "997", "996", "995" })]
    [InlineData(0L, 15L, 2L, new[] { "2", "4", "6", "8", "10", "12", "14", "15" })]
    public void A_count_steps_every_fourth_frame_and_is_clamped_at_its_target(long from, long to, long step, string[] texts)
    {
        var c = counter();
        c.forceAmount(from);
        c.setAmount(to, false);
        Assert.Equal(step, c._amountPerFrame);
        var label = c.GetComponent<Label>()!;
        var seen = new List<string>();
        // Frames count from 1, so f % 4 == 0 picks the fourth, eighth and so on; in between, the
        // label must still show the last value noted. The bound of 400 keeps a counter that never
        // ends from hanging the test.
        for (var f = 1; c.isCountingAnimationInProgress() && f < 400; f++)
        {
            host.Step();
            if (f % 4 != 0) Assert.True(seen.Count == 0 || seen[^1] == label.Text);
            else seen.Add(label.Text);
        }
        Assert.Equal(texts, seen);
        // One sound for the whole count, not one for each step.
        Assert.Equal(["endResult-coinEnd"], soundNames);
    }

    [Fact]
    public void Setting_the_amount_shown_does_nothing()
    {
        var c = counter();
        c.forceAmount(250);
        // The amount equals the one shown, so no count may start; otherwise the end sound would
        // play with no visible change.
        c.setAmount(250, true);
        Assert.False(c.animating);
        Assert.Empty(sounds);
    }

    /// <summary>
    /// The buttons are 200 wide and centred 300 apart, so they do not overlap and a click has one
    /// clear target. The panel is hidden only once its component has its references, which leaves
    /// it to Show to bring it up.
    /// </summary>
    private GameplayConfirmPanel confirmPanel()
    {
        var panel = new GameObject("ConfirmPanel", canvas.Transform);
        panel.AddComponent(new Panel()).RectTransform.Stretch();
        var title = new GameObject("Title", panel.Transform).AddComponent(new Label());
        Button make(string name, float x)
        {
            var go = new GameObject(name, panel.Transform);
            go.AddComponent(new Image()).RectTransform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(x, 100), new System.Numerics.Vector2(200, 60));
            return go.AddComponent<Button>();
        }
        var c = panel.AddComponent(new GameplayConfirmPanel { ruleConfirmTitleUI = title, ruleConfirmYesButton = make("Yes", 150), ruleConfirmCancelButton = make("Cancel", -150) });
        panel.SetActive(false);
        return c;
    }

    [Fact]
    public void The_reroll_panel_asks_its_question_and_cancel_never_confirms()
    {
        var panel = confirmPanel();
        var confirmed = 0;
        panel.Show(ConfirmPanelType.Reroll, () => confirmed++);
        host.Step();
        Assert.Equal("Reroll?", panel.ruleConfirmTitleUI!.Text);
        click("Cancel");
        Assert.Equal(0, confirmed);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(["ui-popUpClose"], soundNames);
        // The same panel is used again with the same counter: if the cancelled Reroll callback
        // were still held, Yes would bring the total to 2 instead of 1.
        panel.Show(ConfirmPanelType.Calza, () => confirmed++);
        host.Step();
        Assert.Equal("Calza?", panel.ruleConfirmTitleUI.Text);
        click("Yes");
        Assert.Equal(1, confirmed);
        Assert.Equal("ui-genericButtonUp", soundNames[^1]);
    }

    /// <summary>
    /// BreakTimeUI sits on an object outside the container, so it stays active while it hides the
    /// container. The emotes object is also outside, so hiding the clock does not hide it by
    /// itself.
    /// </summary>
    private (BreakTimeUI clock, GameObject container, GameObject emotes) breakClock()
    {
        var container = new GameObject("Container", canvas.Transform);
        var clockImage = new GameObject("Clock", container.Transform).AddComponent(new Image());
        var seconds = new GameObject("Seconds", container.Transform).AddComponent(new Label());
        var emotes = new GameObject("Emotes", canvas.Transform);
        var ui = new GameObject("BreakTime", canvas.Transform).AddComponent(new BreakTimeUI { container = container, clock = clockImage, seconds = seconds, emotesButton = emotes });
        return (ui, container, emotes);
    }

    /// <summary>
    /// No constructor runs, so fields other than these two stay zero or null. In these tests status
    /// 1 is a running break and 0 one that is not running.
    /// </summary>
    private static DrelBreakTimeStatusDTO record(byte status, uint seconds)
    {
        var r = (DrelBreakTimeStatusDTO)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(DrelBreakTimeStatusDTO));
        r.status = status;
        r.seconds = seconds;
        return r;
    }

    [Fact]
    public void A_running_break_shows_the_counting_clock_at_once_and_the_same_seconds_do_not_restart_it()
    {
        var (clock, container, emotes) = breakClock();
        emotes.SetActive(false);
        BreakTimeUI.showTimer = true;
        BreakTimeUI.dto = record(1, 45);
        host.Step();
        Assert.True(container.ActiveSelf);
        Assert.Equal("45", clock.seconds!.Text);
        Assert.Equal(Color.White, clock.clock!.Color);
        // 45 - 3.05 leaves 41.95 s, which shows as 42.
        host.Advance(3.05f);
        Assert.Equal("42", clock.seconds.Text);
        // A new object with equal seconds: the widget must compare the value, not the reference,
        // or the clock would jump back to 45. The 20 further down differs and does restart it.
        BreakTimeUI.dto = record(1, 45);
        host.Step();
        Assert.Equal("42", clock.seconds.Text);
        BreakTimeUI.dto = record(1, 20);
        host.Step();
        Assert.Equal("20", clock.seconds.Text);
    }

    [Fact]
    public void A_break_that_is_not_running_shows_nothing_until_it_reaches_zero_then_the_green_clock_with_the_emotes()
    {
        var (clock, container, _) = breakClock();
        BreakTimeUI.showTimer = false;
        BreakTimeUI.dto = record(0, 45);
        host.Step();
        Assert.False(container.ActiveSelf);
        host.Advance(20f);
        Assert.False(container.ActiveSelf);
        // The hidden clock still counts. This record has run 5 s at the next check and 10.5 s at
        // the last, past zero, and only then does the container appear, with dashes in place of a
        // number.
        BreakTimeUI.dto = record(0, 10);
        host.Advance(5f);
        Assert.False(container.ActiveSelf);
        host.Advance(5.5f);
        Assert.True(container.ActiveSelf);
        Assert.Equal("--", clock.seconds!.Text);
        Assert.Equal(clock.green, clock.clock!.Color);
    }

    [Fact]
    public void Without_a_record_the_clock_is_hidden()
    {
        var (_, container, _) = breakClock();
        BreakTimeUI.dto = null;
        // breakClock does not hide the container, so its being hidden is the widget's own doing in
        // this first frame.
        host.Step();
        Assert.False(container.ActiveSelf);
    }

    /// <summary>
    /// In both cases the factor is width / 1080, so 720 gives 0.6667. The height is 720 both times,
    /// which shows that it is the width that counts.
    /// </summary>
    [Theory]
    [InlineData(1080, 1f)]
    [InlineData(720, 0.6667f)]
    public void The_canvas_scale_follows_the_screen_width(int width, float factor)
    {
        host.Resize(width, 720);
        var scaler = canvas.GameObject.AddComponent<AutoAdjustScaleFactor>();
        host.Step();
        Assert.Equal(factor, scaler.factor, 4);
        host.Step();
        Assert.Equal(factor, canvas.ScaleFactor, 3);
    }

    [Fact]
    public void A_full_screen_safe_area_leaves_the_panel_where_it_is_and_the_adjustment_is_made_once()
    {
        var panel = new GameObject("Panel", canvas.Transform);
        var rect = panel.AddComponent(new Image()).RectTransform;
        // A start other than zero shows that the position is left alone and not merely reset.
        rect.AnchoredPosition = new System.Numerics.Vector2(0, 12);
        var safe = panel.AddComponent<IPhoneXScreen>();
        host.Step();
        Assert.Equal(12f, rect.AnchoredPosition.Y);
        // The component switches itself off after one pass, so later frames cannot shift the panel
        // again.
        Assert.False(safe.Enabled);
    }

    [Fact]
    public void A_notch_moves_the_panel_down_by_half_the_lost_height_in_1136_units()
    {
        var previous = IPhoneXScreen.safeArea;
        IPhoneXScreen.safeArea = () => new Rect(0, 40, 1280, 640);
        try
        {
            var panel = new GameObject("Panel", canvas.Transform);
            var rect = panel.AddComponent(new Image()).RectTransform;
            panel.AddComponent<IPhoneXScreen>();
            host.Step();
            // The screen is 720 high and the safe area 640, so 80 is lost. Half of that, 40,
            // scaled by 1136 / 720 gives about 63.11.
            Assert.Equal(80 * 0.5f * 1136f / 720f, rect.AnchoredPosition.Y, 3);
        }
        finally
        {
            IPhoneXScreen.safeArea = previous;
        }
    }

    [Fact]
    public void The_reward_icon_blinks_only_while_its_news_waits()
    {
        var news = true;
        var previous = HudSignals.newFollower;
        HudSignals.newFollower = () => news;
        try
        {
            var image = new GameObject("Icon", canvas.Transform).AddComponent(new Image());
            new GameObject("Flash").AddComponent(new FlashImageRewardReady { img = image, type = FlashingType.NEW_FOLLOWER });
            // The checks fall at 0.3 s and 0.55 s, on either side of the second quarter-second
            // change, so the icon is off and then on again. Once the news is gone it is hidden
            // within a frame, even from the visible phase.
            host.Advance(0.3f);
            Assert.False(image.Enabled);
            host.Advance(0.25f);
            Assert.True(image.Enabled);
            news = false;
            host.Step();
            Assert.False(image.Enabled);
        }
        finally
        {
            HudSignals.newFollower = previous;
        }
    }

    [Fact]
    public void The_palifico_hint_plays_its_sound_and_goes_away_for_good()
    {
        var hint = new GameObject("Swipe", canvas.Transform);
        var swipe = hint.AddComponent<SwipeControl>();
        // Hidden first, so that its being active afterwards is the work of show.
        hint.SetActive(false);
        swipe.show(1);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(1, swipe.state);
        Assert.Equal(["turn-palifico"], soundNames);
        swipe.dismiss();
        host.Step();
        Assert.False(hint.ActiveSelf);
        // The component goes as well as the object's visibility, so this object cannot show the
        // hint again.
        Assert.Null(hint.GetComponent<SwipeControl>());
    }

    [Fact]
    public void The_palifico_hint_goes_by_itself_after_a_few_seconds()
    {
        var hint = new GameObject("Swipe", canvas.Transform);
        var swipe = hint.AddComponent<SwipeControl>();
        swipe.show(1);
        // Checks half a second before and half a second after the limit, so the test holds for
        // other values of SHOWN_SECONDS too.
        host.Advance(SwipeControl.SHOWN_SECONDS - 0.5f);
        Assert.True(hint.ActiveSelf);
        host.Advance(1f);
        Assert.False(hint.ActiveSelf);
        Assert.Null(hint.GetComponent<SwipeControl>());
    }

    [Fact]
    public void The_auto_play_label_blinks_a_quarter_second_on_and_off_while_its_controller_runs()
    {
        var parent = new GameObject("AutoPlay", canvas.Transform);
        // The controller sits on the label's parent, and AutoFlashing is handed no reference to
        // it.
        var controller = parent.AddComponent<Velkas.Engine.Animation.Animator>();
        var label = new GameObject("Label", parent.Transform).AddComponent(new Label { Text = "AUTO" });
        var flashing = label.GameObject.AddComponent<AutoFlashing>();
        host.Step();
        flashing.Show();
        Assert.True(label.Enabled);
        host.Advance(0.3f);
        Assert.False(label.Enabled);
        host.Advance(0.25f);
        Assert.True(label.Enabled);
        controller.Enabled = false;
        // With the controller disabled, Show turns the label off at once, so it does not stay lit
        // from the visible phase it was in.
        flashing.Show();
        Assert.False(label.Enabled);
    }

    [Fact]
    public void The_chat_marker_turns_off_once_and_on_once()
    {
        var unseen = false;
        var previous = HudSignals.unseenChatMessage;
        HudSignals.unseenChatMessage = () => unseen;
        try
        {
            var marker = new GameObject("Marker", canvas.Transform);
            var group = marker.AddComponent<CanvasGroup>();
            var anim = marker.AddComponent<Velkas.Engine.Animation.Animator>();
            var note = marker.AddComponent<ChatNewMessageNotification>();
            host.Step();
            // In this widget -1 stands for turned off and 1 for turned on; while off, the group is
            // transparent and the animator is stopped.
            Assert.Equal(-1, note.showing);
            Assert.Equal(0f, group.Alpha);
            Assert.False(anim.Enabled);
            unseen = true;
            host.Step();
            Assert.Equal(1, note.showing);
            Assert.True(anim.Enabled);
        }
        finally
        {
            HudSignals.unseenChatMessage = previous;
        }
    }

    /// <summary>
    /// Both fields are static and would otherwise carry a break over into the next test.
    /// </summary>
    protected override void Finish()
    {
        BreakTimeUI.dto = null;
        BreakTimeUI.showTimer = false;
    }
}
