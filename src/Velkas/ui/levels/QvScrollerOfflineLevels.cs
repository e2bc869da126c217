/*
 * Runs the campaign map by linking the levels into a scrollable list and showing up to five of
 * them through a fixed set of views. Start decides which levels are open, builds the list and
 * picks the opening position. Update reads input, lets the base scroller advance and places the
 * views at their items' positions; when the middle item changes, onMiddleChange binds the views to
 * the new neighbours. The card is driven by refreshInfoPanel and timer, which the movement
 * callbacks set and Update consumes.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>
/// The campaign level map: one data item per level, 216 apart, with five station views bound around the middle
/// level. It opens on the last level that is open and refreshes the level card once the map has been still for 0.4 s.
/// </summary>
public class QvScrollerOfflineLevels : QvSimpleScroller, IPointerClickHandler
{
    public const float SPACING = 216;
    public const float CARD_DELAY = 0.4f;

    public IOfflineInfoPanelView? infoPanelView;
    public OfflineLevelStationView? levelLeft2, levelLeft1, levelMiddle, levelRight1, levelRight2;
    public bool refreshInfoPanel;
    public QvSimpleScrollableItem? first;
    public float timer;
    public uint currentIndex;
    public Color path_enabled = new(40 / 255f, 214 / 255f, 0, 1);
    public Color path_disabled = new(128 / 255f, 128 / 255f, 128 / 255f, 1);
    public Color disc_available = Color.FromHex("#3D5A80");
    public Color disc_locked = Color.FromHex("#4A4F57");

    /// <summary>The campaign's levels in order.</summary>
    public Func<IReadOnlyList<LevelData>> levelsSource = () => DataLoader.offline_campaign.levels;

    /// <summary>The player's progress record of a level id.</summary>
    public Func<int, LevelProgression> progressionOf = id => DataLoader.player.getLevelProgression(id);

    public QvScrollerOfflineLevels()
    {
        useXaxis = true;
    }

    protected override void Start()
    {
        var levels = levelsSource();
        if (levels.Count == 0) return;
        float start = 0;
        QvSimpleScrollableItem? previous = null;
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            // The first level is open from the outset, a later one once the level before it has
            // been completed at least once.
            var available = i == 0 || progressionOf(levels[i - 1].id).completed_counter > 0;
            // The last open level wins: with levels 0 and 1 completed, level 2 is the last open
            // one and start is -432, which shifts the list two steps of 216 to the left and puts
            // that level in the middle.
            if (i > 0 && available) start = -SPACING * i;
            // updateLevel reads this for the disc colour, so it must be set before the stations
            // are bound.
            level.available = available;
            var item = new QvSimpleScrollableItem { _dist = SPACING, _position = i * SPACING, _data = level, _prev = previous };
            if (previous is null) first = item;
            else previous._next = item;
            previous = item;
        }
        first!.position = start;
        initialize(first);
        refreshInfoPanel = true;
        timer = 0;
        updateLevelStations(first);
    }

    public void updateLevelStations(IQvSimpleScrollableItem middle)
    {
        bind(levelMiddle, middle);
        bind(levelLeft1, middle.prev);
        bind(levelLeft2, middle.prev?.prev);
        bind(levelRight1, middle.next);
        bind(levelRight2, middle.next?.next);
    }

    private void bind(OfflineLevelStationView? station, IQvSimpleScrollableItem? item)
    {
        // A missing neighbour leaves the old content in its view; place then hides that view.
        if (station is not null && item?.data is LevelData level) updateLevel(station, level);
    }

    public void updateLevel(OfflineLevelStationView station, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(station);
        ArgumentNullException.ThrowIfNull(level);
        var progress = progressionOf(level.id);
        UiKit.setText(station.levelNumber, (level.id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (station.path is not null) station.path.Color = progress.completed_counter > 0 ? path_enabled : path_disabled;
        if (station.disc is not null) station.disc.Color = level.available ? disc_available : disc_locked;
        UiKit.show(station.turnsBadge, level.type == GAME_TYPE.TURNS);
        UiKit.show(station.auctionBadge, level.type != GAME_TYPE.TURNS);
        // The view may still show the rules of another level, so its icons are hidden before this
        // level's are shown.
        foreach (var icon in station.rules) UiKit.show(icon, false);
        foreach (var rule in level.rules)
        {
            var k = (int)rule;
            if (k is >= 0 and < 3 && k < station.rules.Length) UiKit.show(station.rules[k], true);
        }
        var completed = progress.completed_counter > 0;
        for (var k = 0; k < station.stars.Length; k++)
        {
            if (station.stars[k] is not { } star) continue;
            star.SetActive(completed);
            if (!completed) continue;
            // A record with fewer stars than the view counts the absent ones as not earned.
            var earned = k < progress.stars.Length && progress.stars[k];
            var children = star.Transform.Children;
            if (children.Count > 0) children[0].GameObject.SetActive(!earned);
            if (children.Count > 1) children[1].GameObject.SetActive(earned);
        }
    }

    /// <summary>The arrow keys and the mouse wheel step through the levels as a swipe does.</summary>
    private void keysAndWheel()
    {
        if (Input.GetKeyDown(Key.Right)) moveBy(1);
        else if (Input.GetKeyDown(Key.Left)) moveBy(-1);
        // Only the sign of the wheel counts, so a fast spin still makes one call per frame; a key
        // pressed in the same frame makes its own.
        var wheel = Input.MouseScrollDelta;
        if (wheel < 0) moveBy(1);
        else if (wheel > 0) moveBy(-1);
    }

    /// <summary>A click on a level beside the middle one brings it to the middle.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        (OfflineLevelStationView? station, int offset)[] beside = [(levelLeft2, -2), (levelLeft1, -1), (levelRight1, 1), (levelRight2, 2)];
        foreach (var (station, offset) in beside)
        {
            // A hidden view keeps its last position, so without the activity check it could still
            // take the click.
            if (station is not { rect: { } r } || !station.GameObject.ActiveInHierarchy || !r.Rect.Contains(e.Position)) continue;
            moveBy(offset);
            return;
        }
    }

    protected override void Update()
    {
        keysAndWheel();
        updateFrame();
        var middle = middleItem;
        if (middle is not null)
        {
            // A path leads right to the next level, so the last level shows none; levelRight2
            // never shows one, since the level after it has no view.
            place(levelMiddle, middle, middle.next is not null);
            place(levelLeft1, middle.prev, true);
            place(levelLeft2, middle.prev?.prev, true);
            place(levelRight1, middle.next, middle.next?.next is not null);
            place(levelRight2, middle.next?.next, false);
        }
        if (!refreshInfoPanel) return;
        timer += Time.DeltaTime;
        if (timer <= CARD_DELAY) return;
        refreshInfoPanel = false;
        updateInfoPanel();
    }

    private static void place(OfflineLevelStationView? station, IQvSimpleScrollableItem? item, bool pathShown)
    {
        if (station is null) return;
        station.GameObject.SetActive(item is not null);
        if (item is null) return;
        var x = item.position;
        if (station.rect is not null) station.rect.AnchoredPosition = new Vector2(x, station.rect.AnchoredPosition.Y);
        if (station.path is not null) station.path.GameObject.SetActive(pathShown);
        UiKit.show(station.pathShadow, pathShown);
        if (station.badgeContainer is not null)
        {
            // The badge grows as it nears the centre: the scale is 1.35 at x = 0, 1.175 at 100 and
            // 1 from 200 on, so a neighbour resting at 216 has its normal size.
            var s = 1 + 0.35f * (1 - MathF.Min(1, MathF.Abs(x) / 200f));
            station.badgeContainer.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>Shows the middle level on the level card.</summary>
    public void updateInfoPanel()
    {
        if (middleItem?.data is LevelData level) infoPanelView?.refresh(level);
    }

    protected override void onMiddleChange(IQvSimpleScrollableItem? before, IQvSimpleScrollableItem after)
    {
        updateLevelStations(after);
        currentIndex = after.index;
        // The card delay counts from here, even while the map moves on, so levels passed in quick
        // succession do not refresh the card.
        timer = 0;
        refreshInfoPanel = true;
    }

    protected override void onMiddleChangeAllUpdated() => UiSound.play("ui-scroll");

    protected override void onStartMoving()
    {
        infoPanelView?.clear();
        infoPanelView?.setPlayButtonEnabled(false);
    }

    protected override void onStopMoving()
    {
        infoPanelView?.setPlayButtonEnabled(true);
        // The timer is not reset here: after a drag that ends on the level already shown on the
        // card, it is past 0.4 and the cleared card fills again at the next check in Update.
        refreshInfoPanel = true;
    }
}
