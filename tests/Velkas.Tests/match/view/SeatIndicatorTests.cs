using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.View;

[Collection(TableSceneCollection.Name)]
public class SeatIndicatorTests
{
    /// <summary>
    /// A signal source whose values the test sets between steps, in place of a connection.
    /// </summary>
    private sealed class Link : ISignalSource
    {
        public bool measuring { get; set; }
        public float latency { get; set; }
        public bool disconnected { get; set; }
        public string? statusText(Func<string, string> text) => null;
    }

    private static (SignalStrenghtControl bars, Link link) Bars()
    {
        var link = new Link();
        var bars = new GameObject("signal").AddComponent(new SignalStrenghtControl { source = link });
        bars.latency = new GameObject("ms", bars.Transform).AddComponent<Label>();
        return (bars, link);
    }

    /// <summary>
    /// Each half second of delay costs one bar: 1.2 seconds holds two whole halves, so 5 - 2 = 3. A
    /// limit belongs to the lower count, as 0.49 gives 5 and 0.5 gives 4, and from 2.5 on the
    /// result stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(0.49f, 5)]
    [InlineData(0.5f, 4)]
    [InlineData(1.2f, 3)]
    [InlineData(1.99f, 2)]
    [InlineData(2.49f, 1)]
    [InlineData(2.5f, 0)]
    [InlineData(12f, 0)]
    public void The_bars_follow_the_last_round_trip(float seconds, int expected)
    {
        var (bars, link) = Bars();
        link.measuring = true;
        // The first step sees a measurement running and the second sees it ended, which is when
        // the latency is taken over.
        bars.step(0.016f);
        link.measuring = false;
        link.latency = seconds;
        bars.step(0.016f);
        Assert.Equal(expected, bars.state);
        // The label shows whole milliseconds capped at 9999, so 12 seconds does not read 12000.
        Assert.Equal(Math.Min(9999, Math.Round(seconds * 1000, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture), bars.latency!.Text);
    }

    [Fact]
    public void Twelve_seconds_reads_9999() => Assert.Equal("9999", SignalStrenghtControl.millisecondsText(12f));

    [Fact]
    public void Without_an_answer_the_bars_fall_one_every_three_quarters_of_a_second_and_stay_down()
    {
        var (bars, link) = Bars();
        link.measuring = true;
        var seen = new List<int>();
        // Six seconds in steps of 0.1, while five bars at 0.75 seconds each are gone after about
        // 3.75. The first sample is at 0.1 seconds with all five, and index 7 is at 0.8, just
        // after the first fall.
        for (int i = 0; i < 60; i++)
        {
            bars.step(0.1f);
            seen.Add(bars.state);
        }
        Assert.Equal(5, seen[0]);
        Assert.Equal(4, seen[7]);
        Assert.Equal(0, seen[^1]);
        // Distinct keeps the order of first appearance, so this shows that the bars pass through
        // each count without skipping one.
        Assert.Equal([5, 4, 3, 2, 1, 0], seen.Distinct());
        // an answer after the bars reached none is not shown
        link.measuring = false;
        link.latency = 0.1f;
        bars.step(0.1f);
        Assert.Equal(0, bars.state);
    }

    [Fact]
    public void A_change_of_bars_restarts_their_animation_through_minus_one()
    {
        var (bars, link) = Bars();
        bars.step(0.016f);
        link.measuring = true;
        bars.step(0.016f);
        link.measuring = false;
        link.latency = 1.2f;
        bars.step(0.016f);
        // The new state reaches the animator one step late: it gets -1 first and 3 on the next
        // step, so the change is seen as a fresh start.
        Assert.Equal(-1, bars.animatorState);
        bars.step(0.016f);
        Assert.Equal(3, bars.animatorState);
    }

    [Fact]
    public void A_lost_connection_shows_no_bars()
    {
        var (bars, link) = Bars();
        link.disconnected = true;
        bars.step(0.016f);
        Assert.Equal(0, bars.state);
    }

    /// <summary>
    /// The fill is truthful bids divided by rated ones, 1 / 4 = 0.25. With no rated bids it is 0
    /// and the bar hides, so nothing is divided by zero. Offline the fill is still worked out as
    /// 0.75 but the bar is hidden, and a disabled seat gives 0 and hides it too.
    /// </summary>
    [Theory]
    [InlineData(4u, 1u, true, true, 0.25f, true)]
    [InlineData(4u, 3u, true, false, 0.75f, false)]
    [InlineData(0u, 0u, true, true, 0f, false)]
    [InlineData(4u, 2u, false, true, 0f, false)]
    public void The_bluff_bar_shows_the_true_share_of_rated_bids_online(uint rated, uint truthful, bool enabled, bool online, float fill, bool shown)
    {
        var room = Room(playerSlot: 2);
        // The counts are stored under the server's seat while SetFill takes the local one, so the
        // test has to convert local seat 1 before writing them.
        var remote = room.slotLocalToRemote(1);
        room.slots[remote].follower = rated;
        room.slots[remote].honesty = truthful;
        room.slots[remote].enabled = enabled;
        var meter = new GameObject("meter").AddComponent(new VelkaOMeter { online = () => online });
        meter.fill = new GameObject("fill", meter.Transform).AddComponent<Image>();
        meter.SetFill(room, 1);
        Assert.Equal(fill, meter.fill.FillAmount, 4);
        Assert.Equal(shown, meter.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(4, true, true)]
    public void The_crown_shows_a_streak_and_its_number_from_two(byte streak, bool crown, bool number)
    {
        var go = new GameObject("crown");
        // The label is not handed to the crown, which has to reach it as a child of its own
        // object.
        var count = new GameObject("count", go.Transform).AddComponent<Label>();
        var c = go.AddComponent<CrownWinStreak>();
        c.SetWinStreak(streak);
        Assert.Equal(crown, go.ActiveSelf);
        // ActiveSelf ignores the parent, so a label left on under a hidden crown must be combined
        // with the crown's own state.
        Assert.Equal(number, count.GameObject.ActiveSelf && go.ActiveSelf);
        if (number) Assert.Equal("4", count.Text);
    }

    /// <summary>
    /// The segment needs a renderer with a material, because its state colour is read back from the
    /// surface's material.
    /// </summary>
    private static SegmentView Segment()
    {
        var go = new GameObject("segment");
        var mr = go.AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Quad(1, 1), SharedMaterial = new Material(Color.White) });
        return go.AddComponent(new SegmentView { surface = mr });
    }

    [Fact]
    public void The_current_bid_holds_bright_then_dims_and_pauses_a_second_on_every_rise()
    {
        var seg = Segment();
        seg.setState(SegmentView.States.CurrentBid);
        var m = seg.flashingMaterial!;
        var trace = new List<float>();
        // 200 steps of 0.01 make two seconds: the first hold, the way down and part of the way up.
        for (int i = 0; i < 200; i++)
        {
            seg.stepFlash(0.01f);
            trace.Add(m.GetFloat(SegmentView.BRIGHTNESS));
        }
        // the first 0.75 s stay at the top
        Assert.All(trace.Take(74), b => Assert.Equal(SegmentView.FLASH_TOP, b, 4));
        // then an ease down to the bottom in about half a second
        int bottom = trace.FindIndex(b => b <= SegmentView.FLASH_BOTTOM + 0.001f);
        // Index 110 to 140 is 1.11 to 1.41 seconds; a hold of 0.75 and half a second of easing end
        // near 1.25.
        Assert.InRange(bottom, 110, 140);
        Assert.All(trace, b => Assert.InRange(b, SegmentView.FLASH_BOTTOM - 0.02f, SegmentView.FLASH_TOP));
        // at two seconds it is holding on the way up, near the middle, for a second
        float held = m.GetFloat(SegmentView.BRIGHTNESS);
        Assert.Equal(2, seg.flashingState);
        Assert.InRange(held, SegmentView.FLASH_BOTTOM - 0.001f, 0f);
        Assert.True(seg.flashingDelay > 0);
    }

    /// <summary>
    /// The flash brightness is kept as a float on the material and must not leak into the colour
    /// settings, which stay neutral before and after the flash.
    /// </summary>
    [Theory]
    [InlineData(SegmentView.States.Doubt)]
    [InlineData(SegmentView.States.CorrectBid)]
    [InlineData(SegmentView.States.CurrentBid)]
    public void A_segment_shows_its_state_colour_and_its_flash_brightness_darkens_nothing(SegmentView.States state)
    {
        var seg = Segment();
        seg.setState(state);
        var m = seg.surface!.Material!;
        Assert.True(m.ColorAdjust.IsNeutral);
        Assert.NotEqual(Color.Black, m.Color);
        // 1.2 seconds runs past the first hold, so for the current bid the brightness has already
        // dropped when neutrality is checked again.
        for (int i = 0; i < 120; i++) seg.stepFlash(0.01f);
        Assert.True(m.ColorAdjust.IsNeutral);
    }

    [Fact]
    public void Leaving_the_current_bid_stops_the_flash_and_coming_back_restarts_it_at_the_top()
    {
        var seg = Segment();
        seg.setState(SegmentView.States.CurrentBid);
        // Takes the flash out of its first hold, so that the top brightness and the full hold
        // found later prove a restart and not a continuation.
        for (int i = 0; i < 120; i++) seg.stepFlash(0.01f);
        seg.setState(SegmentView.States.OldBid);
        Assert.Equal(0, seg.flashing);
        Assert.Null(seg.flashingMaterial);
        seg.setState(SegmentView.States.CurrentBid);
        Assert.Equal(SegmentView.FLASH_TOP, seg.flashingMaterial!.GetFloat(SegmentView.BRIGHTNESS), 4);
        Assert.Equal(SegmentView.FLASH_FIRST_HOLD, seg.flashingDelay, 4);
    }

    private static NumberModelSwitcher TextDigit(Transform parent, string name)
    {
        var label = new GameObject(name, parent).AddComponent<Label>();
        return label.GameObject.AddComponent(new NumberModelSwitcher { digitText = label });
    }

    /// <summary>
    /// The first digit holds the tens and is hidden below ten, so 7 shows one digit, while the zero
    /// of 30 is kept.
    /// </summary>
    [Theory]
    [InlineData(12, "12", true)]
    [InlineData(7, "7", false)]
    [InlineData(30, "30", true)]
    public void A_bid_entry_shows_the_tens_digit_from_ten_on(byte amount, string digits, bool tens)
    {
        var go = new GameObject("entry");
        var entry = go.AddComponent<BidEntryUI>();
        entry.digit1 = TextDigit(go.Transform, "d1");
        entry.digit2 = TextDigit(go.Transform, "d2");
        entry.timesSymbol = new GameObject("times", go.Transform);
        entry.setBid(new PlayerBid(amount, DieFace.FIVE));
        Assert.Equal(digits, entry.amountShown);
        Assert.Equal(tens, entry.digit1.GameObject.ActiveSelf);
        Assert.True(entry.timesSymbol.ActiveSelf);
        entry.clear();
        Assert.False(entry.digit2.GameObject.ActiveSelf);
        Assert.False(entry.timesSymbol.ActiveSelf);
    }

    [Fact]
    public void A_digit_with_children_shows_exactly_the_child_of_its_number_and_names_a_missing_one()
    {
        var go = new GameObject("digit");
        for (int d = 0; d < 10; d++)
            if (d != 4) new GameObject("n" + d, go.Transform);
        var digit = go.AddComponent<NumberModelSwitcher>();
        using var log = new LogCapture();
        Assert.True(digit.setModelNum(7));
        Assert.True(log.Has("Error fiding digit 4 in object digit"));
        Assert.Equal(["n7"], go.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name));
        // The result tells whether the number shown has changed, so a repeated 7 gives false.
        // Clearing forgets the number, and the same 7 counts as a change again.
        Assert.False(digit.setModelNum(7));
        digit.clear();
        Assert.True(digit.setModelNum(7));
    }

    /// <summary>
    /// The step is not in proportion to the distance: 1000 moves by 16 in a frame of 0.016 seconds,
    /// and 100 moves by 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 16)]
    [InlineData(0, 100, 6)]
    public void A_counting_label_advances_its_step_each_frame_and_stops_on_the_value(int from, int to, int perFrame)
    {
        var label = new GameObject("count").AddComponent<Label>();
        var sounds = new List<string>();
        var c = label.GameObject.AddComponent(new Counting { text_ui = label, play = (s, _) => sounds.Add(s) });
        Assert.True(c.startCounting(from, to));
        c.stepCount(0.016f);
        Assert.Equal(perFrame, c.step);
        int frames = 1;
        // The cap on frames ends the loop if the count never settles, and the value check then
        // fails.
        while (c.animating && frames < 1000)
        {
            c.stepCount(0.016f);
            frames++;
        }
        Assert.Equal(to, c.value);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(Counting.COIN_END, sounds[^1]);
        // The label already stands on the target, so there is nothing to count and the call is
        // refused, although the starting value given differs.
        Assert.False(c.startCounting(from, to));
    }
}
