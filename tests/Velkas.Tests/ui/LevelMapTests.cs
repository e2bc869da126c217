/*
 * Drives the scrolling map of offline levels with simulated keys, wheel, clicks and drags, then
 * checks which level rests in the middle and what the stations around it show. A test records
 * progress through complete before it calls openMap, because the level the map opens on follows
 * from the completed ones. openMap connects the map to the campaign and player fields and steps
 * the host until the map is still, so later assertions read settled positions. The nested Card
 * takes the place of the level card and records what the map tells it.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class LevelMapTests : UiHost
{
    /// <summary>
    /// Records the calls the map makes to its level card, so tests can check the refreshes and the
    /// play button without building the real view.
    /// </summary>
    private sealed class Card : IOfflineInfoPanelView
    {
        /// <summary>
        /// Level ids in the order the map refreshed the card; the last entry is the level the card
        /// would be showing now.
        /// </summary>
        public readonly List<int> shown = [];
        /// <summary>
        /// Stays null until the map first sets the button. Assert.True and Assert.False both fail
        /// on null, so a map that never reports is caught too.
        /// </summary>
        public bool? playEnabled;
        public int clears;
        public void clear() => clears++;
        public void setPlayButtonEnabled(bool enabled) => playEnabled = enabled;
        public void refresh(LevelData level) => shown.Add(level.id);
    }

    private readonly OfflineLevelsData campaign = new();
    private readonly PlayerData player = new();
    private readonly Card card = new();

    public LevelMapTests() => campaign.load();

    /// <summary>
    /// Sources are assigned before the first step, so the map has its levels and progression when
    /// it starts running. The wait also asks for map.first, since a map without items could count
    /// as not moving.
    /// </summary>
    private QvScrollerOfflineLevels openMap()
    {
        var map = OfflineLevelsMap.build(canvas.Transform, new Vector2(1280, 400), card);
        map.levelsSource = () => campaign.levels;
        map.progressionOf = player.getLevelProgression;
        Assert.True(host.StepUntil(() => map.first is not null && !map.isMoving(), 3));
        return map;
    }

    /// <summary>
    /// Takes a zero-based position in campaign.levels and looks up the level's id, which is the key
    /// to the progression. By default only the first star is earned.
    /// </summary>
    private void complete(int level, bool s1 = true, bool s2 = false, bool s3 = false) =>
        player.getLevelProgression(campaign.levels[level].id).markAsCompleted(s1, s2, s3);

    [Fact]
    public void Each_rule_badge_has_one_colour_on_the_map_the_level_card_and_the_practice_panel()
    {
        var map = openMap();
        var levelCard = Velkas.Lobby.OfflineInfoPanelView.build(canvas.Transform, Vector2.Zero);
        var station = map.levelMiddle!;
        var chips = new[] { levelCard.rulePalifico, levelCard.ruleReversa, levelCard.ruleCalza };
        var panel = new[] { Velkas.Lobby.PractisePanelView.PALIFICO_ON, Velkas.Lobby.PractisePanelView.REVERSA_ON, Velkas.Lobby.PractisePanelView.CALZA_ON };
        // Index k must mean the same rule in all three places: 0 is palifico, 1 reversa, 2 calza.
        // Reordering station.rules would make this compare different badges.
        for (var k = 0; k < 3; k++)
        {
            var onMap = station.rules[k]!.GetComponent<Velkas.Engine.UI.Image>()!.Color;
            Assert.Equal(onMap, chips[k]!.GetComponent<Velkas.Engine.UI.Image>()!.Color);
            Assert.Equal(onMap, panel[k]);
        }
        // Guards against a match that proves nothing: without it, three badges sharing a single
        // colour would pass the loop.
        Assert.Equal(3, panel.Distinct().Count());
    }

    [Fact]
    public void The_arrow_keys_the_wheel_and_a_click_on_a_level_move_the_map()
    {
        // Three completed levels open the map at index 3, which leaves room to move both ways.
        complete(0);
        complete(1);
        complete(2);
        var map = openMap();
        Assert.Equal(3u, map.middleItem!.index);

        void settle() => Assert.True(host.StepUntil(() => !map.isMoving(), 3));
        // The key is held for a single step, so one press must move the map by exactly one level,
        // from 3 to 2.
        host.Input.KeyDown(Velkas.Engine.Core.Key.Left);
        host.Step();
        host.Input.KeyUp(Velkas.Engine.Core.Key.Left);
        settle();
        Assert.Equal(2u, map.middleItem!.index);
        Assert.Equal(0f, map.middleItem.position, 1);

        host.Input.KeyDown(Velkas.Engine.Core.Key.Right);
        host.Step();
        host.Input.KeyUp(Velkas.Engine.Core.Key.Right);
        settle();
        Assert.Equal(3u, map.middleItem!.index);

        var centre = map.levelMiddle!.rect!.Rect.Center;
        // A wheel value of -1 goes forward, 3 to 4, and +1 comes back to 3.
        host.Input.Scroll(centre.X, centre.Y, -1);
        settle();
        Assert.Equal(4u, map.middleItem!.index);
        host.Input.Scroll(centre.X, centre.Y, 1);
        settle();
        Assert.Equal(3u, map.middleItem!.index);

        host.Input.Click(map.levelLeft1!.rect!.Rect.Center);
        settle();
        Assert.Equal(2u, map.middleItem!.index);
        Assert.Equal(0f, map.middleItem.position, 1);
        // The card is refreshed some time after the map comes to rest, so this waits for it
        // instead of asserting at once.
        Assert.True(host.StepUntil(() => card.shown.LastOrDefault() == campaign.levels[2].id, 3), "the level card did not follow");

        // the first level is as far as the map goes
        for (var i = 0; i < 4; i++)
        {
            host.Input.KeyDown(Velkas.Engine.Core.Key.Left);
            host.Step();
            host.Input.KeyUp(Velkas.Engine.Core.Key.Left);
            settle();
        }
        // From index 2, two presses reach 0 and the other two must leave the map there.
        Assert.Equal(0u, map.middleItem!.index);
    }

    [Fact]
    public void A_new_player_sees_level_1_open_and_every_other_locked()
    {
        var map = openMap();
        Assert.Equal(0, ((LevelData)map.middleItem!.data!).id);
        Assert.Equal(0f, map.middleItem.position);
        Assert.True(campaign.levels[0].available);
        Assert.All(campaign.levels.Skip(1), l => Assert.False(l.available));
        // Ids and indexes start at 0 while the printed number starts at 1, so level id 0 reads
        // "1".
        Assert.Equal("1", map.levelMiddle!.levelNumber!.Text);
        // Nothing comes before the first level, so its left station is switched off rather than
        // left blank.
        Assert.False(map.levelLeft1!.GameObject.ActiveSelf);
        Assert.True(map.levelRight1!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_levels_0_to_2_completed_the_map_opens_on_level_3()
    {
        complete(0);
        complete(1, true, true);
        complete(2, true, true, true);
        var map = openMap();
        Assert.Equal(3u, map.middleItem!.index);
        Assert.Equal(0f, map.middleItem.position, 3);
        // Completing a level opens the one after it: 0 to 2 are done, 3 is open because 2 is done,
        // and 4 stays locked.
        Assert.Equal([true, true, true, true, false], campaign.levels.Take(5).Select(l => l.available));
        Assert.Equal("4", map.levelMiddle!.levelNumber!.Text);
        Assert.Equal("3", map.levelLeft1!.levelNumber!.Text);
        Assert.Equal(-216f, map.levelLeft1.rect!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Stations_show_stars_earned_paths_of_completed_levels_and_hide_stars_of_others()
    {
        complete(0, true, false, true);
        var map = openMap();
        var done = map.levelLeft1!;
        Assert.Equal("1", done.levelNumber!.Text);
        Assert.Equal(map.path_enabled, done.path!.Color);
        // Each star holds two children, the empty picture at 0 and the full one at 1, and exactly
        // one of them is active on a completed level.
        bool full(int k) => done.stars[k]!.Transform.Children[1].GameObject.ActiveSelf;
        bool empty(int k) => done.stars[k]!.Transform.Children[0].GameObject.ActiveSelf;
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(full));
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(empty));
        var open = map.levelMiddle!;
        Assert.Equal(map.path_disabled, open.path!.Color);
        // On a level not yet completed the star objects themselves are off, so neither picture
        // shows.
        Assert.All(open.stars, s => Assert.False(s!.ActiveSelf));
    }

    [Fact]
    public void Each_station_shows_its_mode_badge_and_the_rules_its_level_lists()
    {
        var map = openMap();
        var station = map.levelRight1!;
        // Filling the station directly avoids scrolling to a level of the wanted kind; the same
        // station is reused for the next check.
        map.updateLevel(station, campaign.levels.First(l => l.type == GAME_TYPE.AUCTION));
        Assert.True(station.auctionBadge!.ActiveSelf);
        Assert.False(station.turnsBadge!.ActiveSelf);
        var ruled = campaign.levels.First(l => l.rules.Length > 0);
        map.updateLevel(station, ruled);
        // The loop casts k to GAME_RULES, so the order of station.rules has to follow the enum's
        // values 0 to 2.
        for (var k = 0; k < 3; k++) Assert.Equal(ruled.rules.Contains((GAME_RULES)k), station.rules[k]!.ActiveSelf);
    }

    [Fact]
    public void The_middle_badge_is_largest_and_the_middle_path_shows_only_with_a_next_level()
    {
        var map = openMap();
        Assert.Equal(1.35f, map.levelMiddle!.badgeContainer!.LocalScale.X, 3);
        Assert.Equal(1f, map.levelRight1!.badgeContainer!.LocalScale.X, 3);
        Assert.True(map.levelMiddle.path!.GameObject.ActiveSelf);
        Assert.False(map.levelRight2!.path!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Dragging_to_the_next_level_moves_the_middle_scrolls_and_refreshes_the_card_once_still()
    {
        foreach (var k in Enumerable.Range(0, 6)) complete(k);
        var map = openMap();
        Assert.Equal(6u, map.middleItem!.index);
        // Gives the card time to catch up with the opening position before its last id is read.
        host.Advance(0.5f);
        Assert.Equal(6, card.shown[^1]);
        Assert.True(card.playEnabled);
        // Drops sounds from opening, so the scroll sound found later must come from the drag.
        sounds.Clear();
        host.Input.PointerDown(800, 360);
        // A first move of 10 to the left is already enough to disable play, well before the middle
        // level changes.
        host.Input.PointerMove(790, 360);
        Assert.False(card.playEnabled);
        // Continues left to 560, 240 in total. How far the map then runs on is left open, so the
        // test only asks for an index above 6.
        for (var x = 780; x >= 560; x -= 20) host.Input.PointerMove(x, 360);
        host.Input.PointerUp();
        Assert.True(host.StepUntil(() => !map.isMoving(), 3));
        Assert.True(map.middleItem.index > 6);
        Assert.Equal(map.middleItem.index, map.currentIndex);
        Assert.Contains("ui-scroll", soundNames);
        Assert.True(card.playEnabled);
        host.Advance(0.5f);
        Assert.Equal((int)map.middleItem.index, card.shown[^1]);
        Assert.Equal((map.middleItem.index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), map.levelMiddle!.levelNumber!.Text);
    }
}
