/*
 * Builds the level card from code and fills it from a LevelData. The static build creates the
 * panel, stores its labels, images and button in the view's fields and adds the opening animation;
 * refresh then writes a level and its saved stars into those fields and remembers the level for
 * playButtonClick, which hands it to OfflineTables. Filling the card and enabling its button are
 * separate steps: refresh leaves the button as it was, while clear disables it. Seat, goal and
 * player data are matched by index, and shorter level arrays are treated as empty entries.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>The card of the campaign level in the middle of the map: its seats and dice, goals and stars, mode, rules and play button.</summary>
public class OfflineInfoPanelView : Component, IOfflineInfoPanelView
{
    public static readonly Color COLOR_ENABLED = Color.FromHex("#00FF40FF"), COLOR_DISABLED = Color.FromHex("#D6D6D6FF");
    public static readonly Color STAR_ON = Color.FromHex("#FFFFFFFF"), STAR_OFF = Color.FromHex("#FFFFFF88");
    public const string OPEN_CLIP = "open";

    public Label? title;
    /// <summary>
    /// Indexed by seat, then by die. It stays empty until build fills it, so refresh and clear loop
    /// over its actual lengths and touch no dice before then.
    /// </summary>
    public Image?[][] seatDice = [];
    public Label?[] player_names = new Label?[5];
    public Label?[] goals_description = new Label?[3];
    public Image?[] goals_stars = new Image?[3];
    public Button? playButton;
    public GameObject? turnsModeImage, auctionModeImage, rulePalifico, ruleReversa, ruleCalza;
    public Animator? anim;
    /// <summary>
    /// Set by refresh and kept by clear, so a non-null value does not mean the card currently shows
    /// that level.
    /// </summary>
    public LevelData? level;

    /// <summary>
    /// Called anew on each refresh, so stars earned since the last one are picked up; assigning
    /// another delegate changes where progress comes from.
    /// </summary>
    public Func<int, LevelProgression> progressionOf = id => DataLoader.player.getLevelProgression(id);
    public Func<OfflineTables> tables = () => OfflineTables.application;

    public void show() => GameObject.SetActive(true);
    public void hide() => GameObject.SetActive(false);
    public void enablePlayButton() => setPlayButtonEnabled(true);
    public void cleanAndDisablePlayButton() => clear();

    public void setPlayButtonEnabled(bool enabled)
    {
        if (playButton is not null) playButton.Interactable = enabled;
    }

    /// <summary>
    /// Resets only the button, title, dice colours and names. Goals, stars, mode, rule chips and
    /// each die's active state keep their last values until the next refresh.
    /// </summary>
    public void clear()
    {
        setPlayButtonEnabled(false);
        UiKit.setText(title, "");
        foreach (var seat in seatDice)
            foreach (var die in seat)
                if (die is not null) die.Color = COLOR_DISABLED;
        foreach (var name in player_names) UiKit.setText(name, "");
    }

    public void refresh(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        this.level = level;
        // Level ids count from zero but the title counts from one: id 0 is shown as 1. The
        // invariant culture keeps the number's format independent of the system's locale.
        UiKit.setText(title, UiText.get("menu.practice.level", (level.id + 1).ToString(CultureInfo.InvariantCulture)));
        for (var s = 0; s < seatDice.Length; s++)
        {
            // A seat beyond the level's array counts as having no dice. With a count of 3, dice 0
            // to 2 get the enabled colour and dice 3 and 4 the disabled one; with 0 the whole row
            // is hidden.
            var count = s < level.total_dice_per_players.Length ? level.total_dice_per_players[s] : 0;
            for (var j = 0; j < seatDice[s].Length; j++)
            {
                if (seatDice[s][j] is not { } die) continue;
                die.Color = j < count ? COLOR_ENABLED : COLOR_DISABLED;
                // an empty seat shows no dice at all
                die.GameObject.SetActive(count > 0);
            }
        }
        var progress = progressionOf(level.id);
        for (var k = 0; k < 3; k++)
        {
            var goal = k < level.goals.Length ? level.goals[k] : null;
            UiKit.setText(goals_description[k], goal is null ? "" : UiText.get(goal.description));
            // Goal k and star k share an index, but the star follows saved progress alone, so it
            // is coloured even when the level has no goal k.
            if (goals_stars[k] is { } star) star.Color = k < progress.stars.Length && progress.stars[k] ? STAR_ON : STAR_OFF;
        }
        // Any type other than AUCTION is shown as turns mode, so exactly one of the two captions
        // is chosen.
        var auction = level.type == GAME_TYPE.AUCTION;
        UiKit.show(auctionModeImage, auction);
        UiKit.show(turnsModeImage, !auction);
        // The card is reused between levels and the loop below only switches chips on, so all
        // three must be hidden first or the previous level's rules would remain.
        UiKit.show(rulePalifico, false);
        UiKit.show(ruleReversa, false);
        UiKit.show(ruleCalza, false);
        foreach (var rule in level.rules)
        {
            // A rule without a chip on this card maps to null, so no chip is turned on for it.
            UiKit.show(rule switch
            {
                GAME_RULES.PALIFICO => rulePalifico,
                GAME_RULES.REVERSA => ruleReversa,
                GAME_RULES.CALZA => ruleCalza,
                _ => null,
            }, true);
        }
        for (var i = 0; i < player_names.Length; i++)
        {
            var p = i < level.players.Length ? level.players[i] : null;
            var dice = i < level.total_dice_per_players.Length ? level.total_dice_per_players[i] : 0;
            // A listed player with zero dice is left unnamed, matching the hidden dice row of that
            // seat.
            UiKit.setText(player_names[i], p is null || dice == 0 ? "" : UiText.get(p.name));
            if (player_names[i] is { } label) label.Color = p?.id == BotCharacterData.LOCAL_ID ? UiKit.Own : UiKit.Text;
        }
        anim?.Play(OPEN_CLIP);
        UiSound.play("ui-popUpOpen");
    }

    public void playButtonClick()
    {
        // startCampaign checks for itself that the level is available and a ride is left, and
        // opens a popup if not, so its false result needs no handling here.
        if (level is not null) tables().startCampaign(level);
    }

    /// <summary>The card's layout, under the level map.</summary>
    public static OfflineInfoPanelView build(Transform parent, Vector2 position)
    {
        var card = MenuKit.panel("OfflineInfoPanel", parent, MenuKit.Bottom, position, new Vector2(1100, 300), MenuArt.Panel, 24);
        var c = card.Transform;
        var view = card.GameObject.AddComponent<OfflineInfoPanelView>();
        view.title = MenuKit.text("Title", c, "", 34, MenuKit.TopLeft, new Vector2(30, 16), new Vector2(300, 44), UiKit.Gold, bold: true, align: TextAlign.Left);
        view.turnsModeImage = MenuKit.text("TurnsMode", c, "challenge.menu.turnmode", 20, MenuKit.TopLeft, new Vector2(30, 60), new Vector2(300, 28), UiKit.Muted, align: TextAlign.Left).GameObject;
        // Placed at the same position as the turns caption; they do not overlap because refresh
        // shows one and hides the other.
        view.auctionModeImage = MenuKit.text("AuctionMode", c, "challenge.menu.auctionmode", 20, MenuKit.TopLeft, new Vector2(30, 60), new Vector2(300, 28), UiKit.Gold, align: TextAlign.Left).GameObject;
        view.rulePalifico = ruleChip(c, "RulePalifico", "menu.practice.rule_palifico", 0, PractisePanelView.PALIFICO_ON);
        view.ruleReversa = ruleChip(c, "RuleReversa", "menu.practice.rule_reversa", 1, PractisePanelView.REVERSA_ON);
        view.ruleCalza = ruleChip(c, "RuleCalza", "menu.practice.rule_calza", 2, PractisePanelView.CALZA_ON);

        // five seats, each a name over a row of up to five dice
        view.seatDice = new Image?[5][];
        for (var s = 0; s < 5; s++)
        {
            // Seats are 128 apart and dice 23 apart: seat 4 starts at 542 and its last die at 542
            // + 4 * 23 = 634, left of the goals column at 680. Wider spacing would run into that
            // column.
            var x = 30 + s * 128;
            view.player_names[s] = MenuKit.text("Player" + s, c, "", 18, MenuKit.TopLeft, new Vector2(x, 140), new Vector2(124, 26), UiKit.Text, align: TextAlign.Left);
            view.seatDice[s] = new Image?[5];
            for (var j = 0; j < 5; j++)
                view.seatDice[s][j] = MenuKit.die("Die" + s + j, c, 0, MenuKit.TopLeft, new Vector2(x + j * 23, 170), 20, COLOR_DISABLED);
        }

        MenuKit.text("GoalsTitle", c, "menu.offline.goals_title", 22, MenuKit.TopLeft, new Vector2(680, 16), new Vector2(380, 30), UiKit.Muted, align: TextAlign.Left);
        for (var k = 0; k < 3; k++)
        {
            var star = UiKit.Node("Star" + k, c);
            view.goals_stars[k] = star.AddComponent(new Image { Texture = UiArt.star, Color = STAR_OFF });
            UiKit.Rect(star).Place(MenuKit.TopLeft, new Vector2(680, 54 + k * 44), new Vector2(34, 34));
            view.goals_description[k] = MenuKit.text("Goal" + k, c, "", 19, MenuKit.TopLeft, new Vector2(724, 56 + k * 44), new Vector2(350, 32), UiKit.Text, align: TextAlign.Left);
        }
        view.playButton = MenuKit.button("PlayButton", c, MenuKit.BottomRight, new Vector2(-30, -24), new Vector2(240, 68), UiKit.Ok, "menu.practice.play", view.playButtonClick, 30).button;

        var anim = card.GameObject.AddComponent<Animator>();
        anim.AddClip(new AnimationClip(OPEN_CLIP, 0.25f, (go, t) =>
        {
            // Scale runs from 0.96 at t = 0 to 1 at t = 1; OutBack overshoots before settling, so
            // the card briefly grows slightly past full size.
            var s = 0.96f + 0.04f * Tween.Evaluate(Ease.OutBack, t);
            go.Transform.LocalScale = new Vector3(s, s, 1);
        }));
        view.anim = anim;
        return view;
    }

    private static GameObject ruleChip(Transform c, string name, string key, int position, Color color)
    {
        // Positions 0, 1 and 2 give x 30, 180 and 330, leaving a gap of 10 between chips 140 wide.
        // Each rule keeps its own place, so hidden chips leave a space.
        var chip = MenuKit.panel(name, c, MenuKit.TopLeft, new Vector2(30 + position * 150, 94), new Vector2(140, 34), color, 12);
        MenuKit.text("Caption", chip.Transform, key, 18, MenuKit.Middle, Vector2.Zero, new Vector2(136, 30), UiKit.Text, bold: true);
        return chip.GameObject;
    }
}
