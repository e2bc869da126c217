/*
 * Checks how QvSimpleScroller moves a linked list of items: coasting, braking outside the bounds,
 * snapping, choosing the middle item and following the pointer. The physics tests build a chain
 * with list, pass its head to a RecordingScroller and call updateFrame themselves, so frames can
 * be counted. The pointer tests use dragArea, whose scroller steps itself as the host advances.
 * Initializing a list already gives it a small push, so tests that need a resting list let it
 * settle first.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>A scroller that steps its physics every frame and notes every hook call.</summary>
public sealed class RecordingScroller : QvSimpleScroller
{
    /// <summary>
    /// A change from no middle item is noted with uint.MaxValue as the index before, which keeps it
    /// apart from a change from index 0.
    /// </summary>
    public readonly List<(uint before, uint after)> middleChanges = [];
    public int allUpdated, started, stopped;
    public float headAtStop, secondAtStop;
    public bool stepsItself;

    /// <summary>
    /// The base Update is not called, so engine frames leave the list alone unless stepsItself is
    /// set. Tests that call updateFrame by hand therefore get exactly one step per call.
    /// </summary>
    protected override void Update()
    {
        if (stepsItself) updateFrame();
    }

    protected override void onMiddleChange(IQvSimpleScrollableItem? before, IQvSimpleScrollableItem after) =>
        middleChanges.Add((before?.index ?? uint.MaxValue, after.index));

    protected override void onMiddleChangeAllUpdated() => allUpdated++;
    protected override void onStartMoving() => started++;

    /// <summary>
    /// Copies the positions while the hook runs, because they can still change before the frame
    /// ends. With a single item there is no second position, and NaN is kept instead.
    /// </summary>
    protected override void onStopMoving()
    {
        stopped++;
        headAtStop = _first!.position;
        secondAtStop = _first.next?.position ?? float.NaN;
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here, as some tests
/// replace the static screenDpi and touchCount.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class ScrollerPhysicsTests : UiHost
{
    /// <summary>
    /// Places item i at headAt + i * dist and links it both ways; the ends keep their missing
    /// neighbour. The count must be at least 1, since callers hand items[0] to the scroller.
    /// </summary>
    private static QvSimpleScrollableItem[] list(int count, float dist, float headAt = 0)
    {
        var items = Enumerable.Range(0, count).Select(i => new QvSimpleScrollableItem { _dist = dist, _position = headAt + i * dist }).ToArray();
        for (var i = 1; i < count; i++)
        {
            items[i - 1]._next = items[i];
            items[i]._prev = items[i - 1];
        }
        return items;
    }

    private static RecordingScroller scroller(QvSimpleScrollableItem[] items)
    {
        var s = new GameObject("Scroller").AddComponent<RecordingScroller>();
        s.initialize(items[0]);
        return s;
    }

    /// <summary>
    /// Returns the number of frames stepped. The limit ends the loop for a list that does not come
    /// to rest, so callers still have to assert where it stopped.
    /// </summary>
    private static int runUntilStill(RecordingScroller s, int limit = 600)
    {
        var frames = 0;
        while (s.isMoving() && frames < limit)
        {
            s.updateFrame();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_fresh_list_coasts_eight_frames_about_33_units_then_snaps_back_to_its_head_in_twelve()
    {
        var items = list(3, 434);
        var s = scroller(items);
        Assert.Equal(1, s.started);
        var steps = new List<float>();
        for (var f = 0; f < 8; f++)
        {
            var before = items[0].position;
            s.updateFrame();
            steps.Add(items[0].position - before);
        }
        // Each step is 0.8 of the one before: -8, -6.4 and so on down to -8 * 0.8^7 = -1.678. The
        // eight steps add up to -40 * (1 - 0.8^8) = -33.29, and then the speed is cut to zero and
        // the snap takes over.
        Assert.Equal(-8f, steps[0], 4);
        Assert.Equal(-6.4f, steps[1], 4);
        Assert.Equal(-1.678f, steps[7], 3);
        Assert.Equal(-33.29f, items[0].position, 2);
        Assert.Equal(434f - 33.29f, items[1].position, 2);
        Assert.Equal(0f, s._speed);
        Assert.Same(items[0], s.middleItem);
        var snapping = runUntilStill(s);
        Assert.Equal(12, snapping);
        Assert.Equal(1, s.stopped);
        Assert.Equal(0f, items[0].position);
        Assert.Same(items[0], s.middleItem);
        Assert.Equal(3, s.getTotalItems());
    }

    /// <summary>
    /// The push carries the list 33.29 units to the left, so the second item becomes the nearest
    /// when the spacing is under twice that, 66.58. At 68 the head is at -33.29 and the next item
    /// at 34.71, so the head wins; at 60 the next item is at 26.71 and wins.
    /// </summary>
    [Theory]
    [InlineData(68f, 0)]
    [InlineData(60f, 1)]
    public void The_start_push_settles_on_the_head_unless_the_spacing_is_below_about_67(float dist, int settles)
    {
        var items = list(3, dist);
        var s = scroller(items);
        runUntilStill(s);
        Assert.Same(items[settles], s.middleItem);
        Assert.Equal(0f, items[settles].position, 3);
        Assert.Equal(-settles * dist, items[0].position, 3);
    }

    [Fact]
    public void A_single_item_brakes_outside_the_bounds_and_returns_to_zero()
    {
        var items = list(1, 434);
        var s = scroller(items);
        // The field holds 0 for one item while getTotalItems gives 1, so the two must not be mixed
        // up.
        Assert.Equal(0f, s._totalItems);
        s.updateFrame();
        Assert.Equal(1f, s._breakFactor);
        Assert.Equal(-8f, items[0].position, 4);
        s.updateFrame();
        Assert.Equal(0.1f, s._breakFactor);
        // The first frame moves by the full 8 units. The second would add 6.4, but the brake
        // factor of 0.1 leaves 0.64, which gives -8.64. The snap distance is that same offset from
        // zero.
        Assert.Equal(-8.64f, items[0].position, 4);
        Assert.Equal(-8.64f, s._snapDistance, 4);
        runUntilStill(s);
        Assert.Equal(0f, items[0].position, 4);
        Assert.Equal(1, s.getTotalItems());
    }

    [Fact]
    public void A_fling_past_the_last_item_brakes_ten_times_harder_and_snaps_back_to_it()
    {
        var items = list(3, 100);
        var s = scroller(items);
        runUntilStill(s);
        // Restarts the motion by hand, without a pointer. A negative speed moves the list left,
        // and the last item is at zero when the head is at -200, so anything beyond that is
        // outside the bounds.
        s._speed = -300;
        s._moving = s._checkSnap = true;
        var braked = false;
        while (s.isMoving())
        {
            s.updateFrame();
            braked |= s._breakFactor == 0.1f;
        }
        Assert.True(braked);
        Assert.Same(items[2], s.middleItem);
        Assert.Equal(0f, items[2].position, 3);
        Assert.Equal(-200f, items[0].position, 3);
    }

    [Fact]
    public void Of_two_items_equally_near_zero_the_middle_stays_and_among_others_the_earlier_wins()
    {
        // The items lie at -50, 50 and 150, so the first two are equally far from zero.
        var items = list(3, 100, -50);
        var s = scroller(items);
        s.updateAllItemsPosition();
        Assert.Same(items[0], s.middleItem);
        Assert.Empty(s.middleChanges);

        // Setting the middle directly reports no change; the single pair recorded below comes from
        // the update. The third item is 150 away, so it loses to the tied pair, and the earlier of
        // the two is taken.
        s.middleItem = items[2];
        s.updateAllItemsPosition();
        Assert.Same(items[0], s.middleItem);
        Assert.Equal([(2u, 0u)], s.middleChanges);
    }

    [Fact]
    public void Passing_three_items_in_one_frame_reports_each_change_in_list_order_and_the_whole_once()
    {
        var items = list(5, 100);
        var s = scroller(items);
        runUntilStill(s);
        s.middleChanges.Clear();
        s.allUpdated = 0;
        // Only the head is moved; the update places the others behind it at -220, -120, -20 and
        // 80. Going down the list, each item up to the fourth is nearer to zero than the one
        // before, which gives three changes, and the fifth is farther away again.
        items[0].position = -320;
        s.updateAllItemsPosition();
        Assert.Equal([(0u, 1u), (1u, 2u), (2u, 3u)], s.middleChanges);
        Assert.Equal(1, s.allUpdated);
        Assert.Same(items[3], s.middleItem);
        Assert.Equal(80f, items[4].position, 3);
    }

    [Fact]
    public void On_stop_the_head_is_final_while_the_others_still_hold_the_last_frame_chain()
    {
        var items = list(3, 434);
        var s = scroller(items);
        runUntilStill(s);
        Assert.Equal(0f, s.headAtStop);
        // The stop hook runs after the head is set to zero but before the chain is laid out from
        // it, so code in the hook must not rely on the other positions. Once the frame is over,
        // the second item is at 434 as expected.
        Assert.NotEqual(s.headAtStop + 434f, s.secondAtStop);
        Assert.Equal(434f, items[1].position);
    }

    [Fact]
    public void A_list_longer_than_10002_items_is_numbered_up_to_10001_with_an_error()
    {
        var errors = new List<string>();
        // The list is locked because a log message could arrive from another thread while the test
        // reads it.
        void onLog(string m, string _, LogType t)
        {
            if (t == LogType.Error) lock (errors) errors.Add(m);
        }
        Log.MessageReceived += onLog;
        try
        {
            var items = list(10005, 10);
            var s = scroller(items);
            Assert.Equal(10001u, items[10001].index);
            // Items past index 10001 are not numbered and keep the default index 0, so their index
            // does not identify them.
            Assert.Equal(0u, items[10002].index);
            Assert.Equal(10002, s.getTotalItems());
            lock (errors) Assert.Contains("Something terrible happen with this list", errors);
        }
        finally
        {
            Log.MessageReceived -= onLog;
        }
    }

    [Fact]
    public void Without_a_head_the_step_does_nothing()
    {
        var s = new GameObject("Empty").AddComponent<RecordingScroller>();
        s.updateFrame();
        s.updateAllItemsPosition();
        Assert.False(s.isMoving());
    }

    /// <summary>A full-screen drag area with a self-stepping scroller of <paramref name="count"/> items.</summary>
    private (RecordingScroller s, QvSimpleScrollableItem[] items) dragArea(int count, float dist)
    {
        var area = new GameObject("Area", canvas.Transform);
        area.AddComponent(new Image { Color = new Color(0, 0, 0, 0.01f) }).RectTransform.Stretch();
        var s = area.AddComponent(new RecordingScroller { stepsItself = true });
        var items = list(count, dist);
        s.initialize(items[0]);
        // Waits out the push from initialize, so the tests start with the head at rest.
        Assert.True(host.StepUntil(() => !s.isMoving(), 3));
        return (s, items);
    }

    /// <summary>
    /// The travel measured is 100 units, so the head moves 100 * 0.8 * 320 / dpi: 160 at a dpi of
    /// 160 and 80 at 320. A dpi of 0 gives the same result as 320 and does not divide by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f)]
    [InlineData(160f, 160f)]
    [InlineData(320f, 80f)]
    public void A_drag_moves_the_head_by_0_8_times_the_pointer_travel_scaled_by_320_over_dpi(float dpi, float moved)
    {
        var previous = QvSimpleScroller.screenDpi;
        QvSimpleScroller.screenDpi = () => dpi;
        try
        {
            var (s, items) = dragArea(4, 434);
            var origin = items[0].position;
            host.Input.PointerDown(300, 360);
            // The first 10 units only begin the drag and do not move the list; otherwise the head
            // would move by 88 and not by 80 at 320 dpi.
            host.Input.PointerMove(310, 360);
            Assert.True(s._dragging);
            host.Input.PointerMove(410, 360);
            Assert.Equal(origin + moved, items[0].position, 3);
            host.Input.PointerUp();
            Assert.False(s._dragging);
        }
        finally
        {
            QvSimpleScroller.screenDpi = previous;
        }
    }

    [Fact]
    public void A_fling_to_the_left_coasts_to_a_later_item_and_rests_exactly_on_it()
    {
        var (s, items) = dragArea(6, 216);
        host.Input.Drag(new Vector2(900, 360), new Vector2(600, 360), 6);
        Assert.True(host.StepUntil(() => !s.isMoving(), 3));
        Assert.NotSame(items[0], s.middleItem);
        Assert.Equal(0f, s.middleItem!.position, 3);
        // The push at the start cannot add a change here, because 216 is well above the spacing at
        // which it would reach the second item.
        Assert.True(s.middleChanges.Count >= 2);
    }

    [Fact]
    public void A_release_without_speed_snaps_from_where_the_list_is()
    {
        var (s, items) = dragArea(4, 434);
        host.Input.PointerDown(300, 360);
        host.Input.PointerMove(310, 360);
        host.Input.PointerMove(410, 360);
        // Clearing the speed before the release leaves nothing to coast with, so the list has to
        // snap from its dragged position. The range below allows a small step but rules out a
        // jump.
        s._speed = 0;
        var before = items[0].position;
        host.Input.PointerUp();
        Assert.InRange(items[0].position, before - 10, before + 10);
        Assert.True(host.StepUntil(() => !s.isMoving(), 3));
        Assert.Equal(0f, items[0].position, 3);
    }

    [Fact]
    public void A_second_finger_keeps_the_list_from_being_dragged()
    {
        var (s, items) = dragArea(4, 434);
        var origin = items[0].position;
        var previous = QvSimpleScroller.touchCount;
        QvSimpleScroller.touchCount = () => 2;
        try
        {
            host.Input.Drag(new Vector2(300, 360), new Vector2(600, 360), 6);
            Assert.False(s._dragging);
            Assert.Equal(origin, items[0].position);
        }
        finally
        {
            QvSimpleScroller.touchCount = previous;
        }
    }
}
