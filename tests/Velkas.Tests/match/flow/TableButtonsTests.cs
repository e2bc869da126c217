/*
 * Presses the buttons of a fully built table scene and checks which window they ask for. The
 * helper table builds the scene, joins it to a MainGame with fake services and a fake client, and
 * starts it; the fake services note the requests as text in calls, which the tests search.
 * CampaignEnd stands in for the match end services where a test needs campaign levels, stars or
 * the demo flag. The engine is shared with other tests of the collection, so the scene objects are
 * destroyed after each test.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Lobby;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.Flow;

/// <summary>The table's GOALS, SND and rules buttons and the emote panel, on the built table scene.</summary>
[Collection(TableSceneCollection.Name)]
public sealed class TableButtonsTests(TableScene scene) : IDisposable
{
    private readonly List<GameObject> built = [];

    private sealed class CampaignEnd : IMatchEndServices
    {
        public readonly GameData saved = new();
        public List<LevelData> campaign = [];
        public readonly Dictionary<int, LevelProgression> progress = [];
        public bool demo;

        public GameSectionMode section => GameSectionMode.OFFLINE;
        public bool isSpectator => false;
        public DrelVelkasRoomInfoDTO? room => null;
        public GameData game => saved;
        public IReadOnlyList<LevelData> levels => campaign;
        /// <summary>
        /// A missing progression is created and stored, so a later call with the same id returns
        /// the same object. That is how stars set by a test reach the code behind the button.
        /// </summary>
        public LevelProgression progressionOf(int levelId) => progress.TryGetValue(levelId, out var p) ? p : progress[levelId] = new LevelProgression(levelId);
        public bool isDemo => demo;
        public void play(string sound) { }
        public void vibrate() { }
        public void logEvent(string category, string action, string label, long value) { }
        public bool send(byte[] package) => false;
        public void hideMatchGraph() { }
        public void clearRoom() { }
        public void loadMainMenu(bool remember, BTMainMenuSections section, BTOnlineMenuSections online) { }
    }

    /// <summary>
    /// The match end services are replaced before the context goes to the game, and the fake
    /// services are set before the component is added and the table starts. Root and HUD are noted
    /// right after the build, so they are cleaned up even if a later step throws. The scene fixture
    /// is not read; it only has to exist, as it holds the running engine.
    /// </summary>
    private (MainGame game, FakeTableServices services, TableSceneObjects o) table(GameSectionMode section, IMatchEndServices? end = null)
    {
        _ = scene;
        var services = new FakeTableServices { section = section, room = Room() };
        var o = TableSceneBuilder.Build(TableLook.ByName("wood"));
        built.Add(o.root);
        built.Add(o.hud);
        var context = services.table(NewModel());
        if (end is not null) context.matchEnd = end;
        var game = MainGame.ofScene(o, context, new FakeTableClient());
        game.services = services;
        o.root.AddComponent(game);
        game.startTable();
        return (game, services, o);
    }

    public void Dispose()
    {
        // The alive check skips objects that were already destroyed during the test.
        foreach (var go in built)
            if (EngineObject.IsAlive(go)) EngineObject.Destroy(go);
    }

    /// <summary>
    /// Invokes the click event directly, so no pointer position or hit test is involved.
    /// </summary>
    private static void press(GameObject button) => button.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// The three cases get a room record alike, so the section alone decides about the emote, chat
    /// and microphone buttons.
    /// </summary>
    [Theory]
    [InlineData(GameSectionMode.OFFLINE, false)]
    [InlineData(GameSectionMode.TUTORIAL, false)]
    [InlineData(GameSectionMode.ONLINE, true)]
    public void The_emote_panel_shows_at_online_tables_only_and_the_sound_button_at_every_table(GameSectionMode section, bool emotes)
    {
        var (_, _, o) = table(section);
        Assert.Equal(emotes, o.emotesButton.ActiveInHierarchy);
        Assert.Equal(emotes, o.chatButton.ActiveInHierarchy);
        Assert.Equal(emotes, o.micButton.ActiveInHierarchy);
        Assert.True(o.soundButton.ActiveInHierarchy);
    }

    /// <summary>
    /// The setting belongs to the device data shared by the whole process, hence the restore in the
    /// finally block. The caption is compared after the setting changed and the stored closing
    /// callback ran, since the closing is what refreshes it.
    /// </summary>
    [Fact]
    public void SND_opens_the_sound_settings_and_their_closing_shows_the_setting_on_the_button()
    {
        var device = DataLoader.device;
        var before = device.sound;
        try
        {
            device.sound = true;
            var (_, services, o) = table(GameSectionMode.OFFLINE);
            var caption = o.soundButton.GetComponentInChildren<Label>()!;
            Assert.Equal(Color.White, caption.Color);
            press(o.soundButton);
            Assert.Equal(["sound settings"], services.calls.Where(c => c == "sound settings"));
            device.sound = false;
            services.lastSoundSettingsClose!();
            Assert.NotEqual(Color.White, caption.Color);
        }
        finally
        {
            device.sound = before;
        }
    }

    [Theory]
    [InlineData(BTGameType.TurnsMode, "rules")]
    [InlineData(BTGameType.AuctionMode, "auction rules")]
    public void The_rules_button_opens_the_sheet_of_the_tables_mode(BTGameType mode, string sheet)
    {
        var (game, services, o) = table(GameSectionMode.OFFLINE);
        // The mode changes after the table has started, so the sheet has to be chosen at the
        // click. The filter below matches both sheet names, which also proves that only one was
        // opened.
        game.model.gameType = mode;
        Assert.True(o.rulesButton.GameObject.ActiveInHierarchy);

        o.rulesButton.OnClick.Invoke();

        Assert.Equal([sheet], services.calls.Where(c => c.EndsWith("rules", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Level index 2 counts from zero and is the level with id 3. Its third star was earned before
    /// and its first goal is reached in the running game, so the two sources merge to *-*, with the
    /// second still open.
    /// </summary>
    [Fact]
    public void GOALS_opens_the_goals_of_the_level_with_the_stars_earned_before_or_in_this_game()
    {
        var end = new CampaignEnd();
        end.campaign = [.. Enumerable.Range(0, 4).Select(i => OfflineRoomsTests.level(i + 1, [3, 3, 0, 0, 0], [BotCharacterData.LOCAL_ID, "bot01", "", "", ""]))];
        end.saved.levelIndex = 2;
        end.progressionOf(3).stars = [false, false, true];
        end.saved.goals |= GameData.getGoalID(end.campaign[2].goals[0]!.index);
        var (_, services, o) = table(GameSectionMode.OFFLINE, end);

        press(o.starsButton);

        Assert.Contains("goals 3 *-*", services.calls);
    }

    /// <summary>
    /// Index 1 is a valid place in the list of four levels, so in the second case only the demo
    /// flag can keep the goals shut. The first case has no demo and relies on the practice index.
    /// </summary>
    [Theory]
    [InlineData(false, GameData.PRACTICE_LEVEL_INDEX)]
    [InlineData(true, 1)]
    public void GOALS_opens_nothing_outside_a_campaign_level(bool demo, int levelIndex)
    {
        var end = new CampaignEnd { demo = demo };
        end.campaign = [.. Enumerable.Range(0, 4).Select(i => OfflineRoomsTests.level(i + 1, [3, 3, 0, 0, 0], [BotCharacterData.LOCAL_ID, "bot01", "", "", ""]))];
        end.saved.levelIndex = levelIndex;
        var (_, services, o) = table(GameSectionMode.OFFLINE, end);

        press(o.starsButton);

        Assert.DoesNotContain(services.calls, c => c.StartsWith("goals", StringComparison.Ordinal));
    }
}
