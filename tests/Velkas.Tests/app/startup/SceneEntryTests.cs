/*
 * Calls the application's entry methods for tables, menu, tutorial and reset, and checks what each
 * one prepares before a scene is loaded. The results are read straight after the call, without
 * stepping frames: the target in Loading.loadSceneName, the section mode, the set-up values in
 * entry and the calls recorded by the harness's fakes. A FakeIntro takes the place of the loading
 * overlays, so an entry stores its target and plays the intro without moving on. The last class
 * does load a scene, to check how the AssetsManager instance is found.
 */
using Velkas.App;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App.Core;

namespace Velkas.Tests.App.Startup;

[Collection(AppDataCollection.Name)]
public sealed class SceneEntryTests : AppHarness
{
    /// <summary>
    /// One object serves as both intro and outro, so its intros list collects the calls made to
    /// either.
    /// </summary>
    private readonly FakeIntro intro = new();

    public SceneEntryTests()
    {
        // The AppHarness constructor has already run at this point, so the overlays are set on the
        // application that the test will use.
        App.loading_intro = intro;
        App.loading_outro = intro;
    }

    /// <summary>
    /// Builds a room as the server would describe it, with only the values that the entry reads in
    /// these tests. Three seats are used unless a test needs another number.
    /// </summary>
    private static DrelVelkasRoomInfoDTO Room(ushort buyin, byte mode, byte seats = 3) =>
        new(new RequestVelkasRoomInfo { buyin = buyin, mode = mode, total_player_buyin = seats });

    /// <summary>
    /// Buy-ins of 30, 8 and 5 have tables of their own. The wood table takes 1 as well as 43 and
    /// 90, so a higher buy-in does not by itself lead to another scene.
    /// </summary>
    [Theory]
    [InlineData(30, SceneNames.TABLE_JUNGLE)]
    [InlineData(8, SceneNames.TABLE_TOKIO)]
    [InlineData(5, SceneNames.TABLE_SAND)]
    [InlineData(1, SceneNames.TABLE_WOOD)]
    [InlineData(43, SceneNames.TABLE_WOOD)]
    [InlineData(90, SceneNames.TABLE_WOOD)]
    public void An_online_table_scene_follows_the_buy_in(ushort buyin, string scene)
    {
        DataLoader.player.online.group = Room(buyin, 52);
        App.loadMultiplayerGame();

        Assert.Equal(scene, Velkas.App.Loading.loadSceneName);
        Assert.Equal(GameSectionMode.ONLINE, App.gameSectionMode);
        Assert.Equal([true], intro.intros);
    }

    /// <summary>
    /// The mode's tens digit is the number of dice and its units digit the kind of play: 52 gives
    /// five dice with turns, 31 gives three dice without.
    /// </summary>
    [Theory]
    [InlineData(52, 5, true)]
    [InlineData(31, 3, false)]
    [InlineData(42, 4, true)]
    public void The_room_mode_byte_gives_dice_per_player_and_the_mode(byte mode, int dice, bool turns)
    {
        DataLoader.player.online.group = Room(1, mode, seats: 4);
        App.loadMultiplayerGame();

        Assert.Equal(dice, entry.mainMenuDicePerPlayer);
        Assert.Equal(turns, entry.mainMenuTurnsMode);
        Assert.Equal(4, entry.mainMenuTotalPlayers);
        Assert.True(entry.mainMenuSetup);
    }

    [Fact]
    public void Without_a_current_room_the_online_entry_does_nothing()
    {
        DataLoader.player.online.group = null;
        // A mode other than ONLINE is set first, so the assertion below can tell that the entry
        // left it alone.
        App.SetGameSectionMode(GameSectionMode.TABLES_MAIN_MENU);
        App.loadMultiplayerGame();

        Assert.Equal(GameSectionMode.TABLES_MAIN_MENU, App.gameSectionMode);
        Assert.Empty(intro.intros);
        Assert.Equal("", Velkas.App.Loading.loadSceneName);
    }

    [Fact]
    public void An_offline_game_enters_the_wood_table_with_its_set_up()
    {
        // The arguments are players, dice and the kind of play, where 1 means without turns, in
        // line with the units digit of a room's mode.
        App.loadGame(4, 5, 1);

        Assert.Equal(SceneNames.TABLE_WOOD, Velkas.App.Loading.loadSceneName);
        Assert.Equal(GameSectionMode.OFFLINE, App.gameSectionMode);
        Assert.Equal((4, 5, false, true), (entry.mainMenuTotalPlayers, entry.mainMenuDicePerPlayer, entry.mainMenuTurnsMode, entry.mainMenuSetup));
    }

    [Fact]
    public void The_main_menu_leaves_offline_mode_and_clears_the_set_up_mark()
    {
        // Sets the set-up mark first, so that finding it false afterwards shows the menu entry
        // cleared it.
        App.loadGame(5, 5, 0);
        App.SetGameSectionMode(GameSectionMode.OFFLINE);
        App.loadMainMenu();

        Assert.False(entry.mainMenuSetup);
        Assert.Equal(1, client.vhostResets);
        Assert.Equal(SceneNames.MAIN_MENU, Velkas.App.Loading.loadSceneName);
        // the menu tasks set the menu modes, not the entry
        Assert.Equal(GameSectionMode.OFFLINE, App.gameSectionMode);
    }

    [Fact]
    public void Without_an_intro_the_target_is_only_stored()
    {
        // Only the intro is removed. The same fake is still the outro, so an empty list shows that
        // the outro is not played in its place.
        App.loading_intro = null;
        App.loadGame(2, 3, 0);
        Assert.Equal(SceneNames.TABLE_WOOD, Velkas.App.Loading.loadSceneName);
        Assert.Empty(intro.intros);
    }

    [Fact]
    public void Playing_the_overlays_alone_clears_the_outro_mark_and_loads_nothing()
    {
        // Starts from true, as the call is expected to turn it off. The recorded false also
        // differs from the true that an entry with a target records.
        intro.ready = true;
        App.executeLoader();
        Assert.False(intro.ready);
        Assert.Equal([false], intro.intros);
    }

    [Fact]
    public void The_tutorial_table_is_a_scripted_room_with_seat_one_to_play()
    {
        App.loadTutorial();

        // the table's own virtual host, as for every offline table; the game-server client keeps none
        var room = DataLoader.player.online.group!;
        // This local hides the harness's host of the same name for the rest of the test, so host
        // below means the table's virtual host and no frames can be stepped through it.
        var host = Velkas.Lobby.ApplicationOfflineTableServices.instance.host!;
        Assert.Null(client.virtualRoom);
        Assert.Equal(GameSectionMode.TUTORIAL, App.gameSectionMode);
        Assert.Equal(SceneNames.TUTORIAL, Velkas.App.Loading.loadSceneName);
        // The local player sits in slot 0 while the turn belongs to slot 1, so the tutorial opens
        // with a bot's move.
        Assert.Equal(1, room.currentTurn);
        Assert.Equal(0, room.playerSlot);
        Assert.Equal(52, room.mode);
        Assert.Equal(GameUtils.STATUS_WAITING_FOR_ACTION, room.status);
        Assert.Equal(1, room.buyin);
        Assert.Empty(room.decisions);
        Assert.Equal([DieFace.ONE, DieFace.TWO, DieFace.FOUR, DieFace.ONE, DieFace.FIVE], room.playerHandDice);
        // Each seat must be taken and hold a full hand of five dice, since the script counts on a
        // complete table.
        Assert.All(room.slots, s => Assert.True(s.enabled && s.total_dice == 5));
        Assert.Equal(DataLoader.offline_campaign.bots["local"].id, room.slots[0].id);
        // the shipped table names its characters, not "bot1".."bot4": the seats take them in order
        Assert.Equal("bot03", room.slots[3].id);
        Assert.Equal("CL", room.slots[3].country_code);
        // Slot 0 is skipped as the local player's, and the four others must be four different
        // characters.
        Assert.Equal(4, room.slots.Skip(1).Select(s => s.id).Distinct().Count());
        // The scripted hand of the last seat must reach the virtual host's table, because that is
        // where the bots' dice are kept.
        Assert.Equal(VelkasApplication.TutorialHands[4], host.table.players_dice[4]);
        Assert.True(host.hasRule(TableRules.CALZA));
        Assert.Equal((5, 5, true, true, 0), (entry.mainMenuTotalPlayers, entry.mainMenuDicePerPlayer, entry.mainMenuTurnsMode, entry.mainMenuSetup, entry.tutorialCounter));
        Assert.Equal(1, social.tutorialEvents);
        Assert.Contains("tutorial", analytics.events);
    }

    [Fact]
    public void Reset_from_scratch_disconnects_for_good_and_reopens_the_online_options()
    {
        App.ResetAllGameAndLoadFromScratch();

        Assert.Equal(1, client.packsCleared);
        // A disconnect that allowed reconnecting could bring the old session back during the
        // reset.
        Assert.False(client.lastDisconnectReconnect);
        Assert.Equal(1, ads.hidden);
        Assert.False(ads.bannerShowing);
        Assert.Equal(BTMainMenuSections.OnlineOptions, App.mainMenuSection);
        // The section alone is not enough: this mark is set along with it for the menu that loads
        // next.
        Assert.True(App.setMainMenu);
        Assert.Equal(SceneNames.MAIN_MENU, Velkas.App.Loading.loadSceneName);
    }
}

[Collection(AppDataCollection.Name)]
public sealed class AssetsManagerTests : AppHarness
{
    [Fact]
    public void The_asset_holder_is_found_under_the_roots_also_when_inactive()
    {
        // The holder sits below the second root and is inactive, so a search that stops at the
        // first root or looks only at active objects would not find it.
        Engine.Core.SceneManager.Register("Assets", _ =>
        {
            new Engine.Core.GameObject("First");
            var holder = new Engine.Core.GameObject("Holder", new Engine.Core.GameObject("Second").Transform);
            // Switched off before the component is added, so the component is at no time part of
            // an active object.
            holder.SetActive(false);
            holder.AddComponent<AssetsManager>();
        });
        Engine.Core.SceneManager.LoadScene("Assets");
        Assert.NotNull(AssetsManager.instance);
        Assert.Equal("Holder", AssetsManager.instance!.Name);
    }
}
