/*
 * Builds the campaign card and the practice panel on a bare canvas in a headless engine and checks
 * the texts, colours and visibility they give for known data. The constructor loads the English
 * table before a panel is built, because the card's title is compared as English text. The
 * campaign test feeds the card a level and a progress object directly; the practice test puts a
 * setup index on a menu board, shows the panel and then clicks through its choices.
 */
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Lobby;
using Velkas.Rules;
using Xunit;

namespace Velkas.Tests.Lobby;

[Collection(EndToEndCollection.NAME)]
public sealed class OfflinePanelsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine host is up before
    /// languages are loaded or game objects are made.
    /// </summary>
    private readonly HeadlessHost host = new();

    public OfflinePanelsTests()
    {
        SavedFiles.install();
        // read the English table again: an earlier test of this process may have left another one under "en"
        LocalizationManager.instance.load("es");
        LocalizationManager.instance.load("en");
    }

    public void Dispose() => host.Dispose();

    private static Transform canvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent(new Velkas.Engine.UI.Canvas { ReferenceHeight = 720 });
        return go.Transform;
    }

    [Fact]
    public void The_campaign_card_shows_the_level_dice_stars_mode_and_rules()
    {
        var card = OfflineInfoPanelView.build(canvas(), System.Numerics.Vector2.Zero);
        var progress = new LevelProgression(4);
        progress.stars[1] = true;
        // Replaces the card's source of progress, so the stars come from the object above, with
        // star 1 alone earned, and not from a saved player.
        card.progressionOf = _ => progress;
        // Ids count from zero, so id 4 is titled "Level 5". Seat 0 has three dice: index 2 is the
        // last one lit and index 3 the first one dimmed. Seat 1 has one, so its index 1 is dimmed,
        // while the dice of seat 2, which has none, are hidden.
        var level = OfflineRoomsTests.level(4, [3, 1, 0, 0, 0], [BotCharacterData.LOCAL_ID, "bot01", "", "", ""], GAME_TYPE.AUCTION, GAME_RULES.CALZA);
        card.refresh(level);
        Assert.Equal("Level 5", card.title!.Text);
        Assert.Equal(OfflineInfoPanelView.COLOR_ENABLED, card.seatDice[0][2]!.Color);
        Assert.Equal(OfflineInfoPanelView.COLOR_DISABLED, card.seatDice[0][3]!.Color);
        Assert.Equal(OfflineInfoPanelView.COLOR_DISABLED, card.seatDice[1][1]!.Color);
        Assert.False(card.seatDice[2][0]!.GameObject.ActiveSelf);
        Assert.Equal(OfflineInfoPanelView.STAR_OFF, card.goals_stars[0]!.Color);
        Assert.Equal(OfflineInfoPanelView.STAR_ON, card.goals_stars[1]!.Color);
        Assert.True(card.auctionModeImage!.ActiveSelf);
        Assert.False(card.turnsModeImage!.ActiveSelf);
        Assert.True(card.ruleCalza!.ActiveSelf);
        Assert.False(card.rulePalifico!.ActiveSelf);
        // With no level on the card there is nothing to play, so the button must be disabled along
        // with the title being emptied.
        card.clear();
        Assert.False(card.playButton!.Interactable);
        Assert.Equal("", card.title.Text);
    }

    [Fact]
    public void The_practice_panel_draws_a_preset_when_shown_and_colours_its_choices()
    {
        var board = MainMenuGraph.newBoard();
        // The index must be on the board before the panel is shown, since showing it draws the
        // preset. The seeded Random makes that draw repeatable.
        board.Set(MainMenuGraph.OFFLINE_SETUP_INDEX, 3);
        var panel = PractisePanelView.build(canvas(), board);
        panel.random = new Random(1);
        panel.GameObject.SetActive(true);
        host.Step();
        // diceIndex counts from zero, so index 4 stands for five dice and the five die images are
        // lit.
        Assert.Equal(5, panel.settings.diceIndex + 1);
        Assert.True(panel.settings.getBotsAmount() >= 3);
        Assert.All(panel.diceImages, d => Assert.Equal(PractisePanelView.DIE_ON, d!.Color));
        // Choosing index 1 means two dice: images 0 and 1 are lit and those from index 2 on go
        // dark.
        panel.diceClick(1);
        Assert.Equal(PractisePanelView.DIE_ON, panel.diceImages[1]!.Color);
        Assert.Equal(PractisePanelView.DIE_OFF, panel.diceImages[2]!.Color);
        // Switching to auction mode also takes calza away: its image gets the off colour and its
        // mark is hidden.
        panel.gameModeClick(PractiseSettings.AUCTION);
        Assert.Equal(PractisePanelView.MODE_ON, panel.auctionModeimage!.Color);
        Assert.Equal(PractisePanelView.CALZA_OFF, panel.calzaImage!.Color);
        Assert.False(panel.calzaOn!.ActiveSelf);
        // The expected time is worked out from the panel's current settings, so the text must have
        // followed both clicks.
        Assert.Contains(panel.settings.estimatedTime().ToString(System.Globalization.CultureInfo.InvariantCulture), panel.timeText!.Text);
    }
}
