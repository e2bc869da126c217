/*
 * Runs several tables at once and checks that state changed through one does not show up in
 * another. Each Seat owns a table, a recording client and a running turn task, and its blackboard
 * carries that table under TableContext.VARIABLE. Creating a table also makes it the current one,
 * so the first of two tables is exercised while the second is current, which exposes a task
 * reading the static instead of its blackboard. Further tests cover the static accessors, which
 * follow the entered table, and two full practice games stepped on one host.
 */
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Match.Play;

namespace Velkas.Tests.Match.Flow;

/// <summary>Two tables side by side: each task and component works on its own table, never on the other's.</summary>
[Collection(TableSceneCollection.Name)]
public class TableContextTests(TableScene scene)
{
    /// <summary>
    /// One local player's turn running on its own table. The constructor puts the client and the
    /// popup callback in place before the graph starts, and refusals collects the text of each
    /// information popup shown on this table.
    /// </summary>
    private sealed class Seat
    {
        public readonly TableContext table = PlayKit.Table();
        public readonly RecordingClient client = new();
        public readonly LocalPlayerPlaceBid turn = new();
        public readonly GraphOwner owner;
        public readonly List<string> refusals = [];

        public Seat()
        {
            table.client = client;
            ((InfoPopups)table.popups).info = (_, text) => refusals.Add(text);
            owner = new GraphOwner("turn", turn, board(table));
            owner.Start();
        }

        public void Run(float seconds)
        {
            // Advances in steps of 0.1 s, so Run(0.5f) makes about five updates. The 0.05
            // tolerance used by the assertions absorbs float rounding but not a whole extra step.
            for (float t = 0; t < seconds; t += 0.1f) owner.Update(0.1f);
        }
    }

    private static Blackboard board(TableContext table)
    {
        var b = PlayKit.Board();
        // PlayKit.Board() fills this variable with whichever table is current, so it is
        // overwritten here; without that, both seats would share the table created last.
        b.Set(TableContext.VARIABLE, table);
        return b;
    }

    [Fact]
    public void Two_turns_keep_their_own_idle_time_client_and_popups_whichever_table_is_current()
    {
        var first = new Seat();
        var second = new Seat();
        // Guards the premise of the test: from here on the first seat works while another table is
        // current.
        Assert.Same(second.table, TableContext.current);

        first.Run(2f);
        second.Run(0.5f);
        Assert.Equal(2f, first.table.fingerTimer, 0.05f);
        Assert.Equal(0.5f, second.table.fingerTimer, 0.05f);

        // The bid is placed through the table that is not current, so a lookup through the static
        // would send the package and set the waiting flag on the second table.
        Assert.True(first.turn.playerDropTokenOnTable(new PlayerBid(2, DieFace.THREE)));
        Assert.Equal([RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION], first.client.types);
        Assert.Empty(second.client.sent);
        Assert.True(first.table.model.waiting_for_server_resposne);
        Assert.False(second.table.model.waiting_for_server_resposne);
        second.turn.removeFinger();
        Assert.Equal(0f, second.table.fingerTimer);
        Assert.Equal(2f, first.table.fingerTimer, 0.05f);

        second.turn.onSkipTap();
        Assert.Single(second.refusals);
        Assert.Empty(first.refusals);
    }

    [Fact]
    public void Bots_and_risk_meters_of_two_tables_keep_their_own_state()
    {
        var first = PlayKit.Table();
        var second = PlayKit.Table();
        // Only the first table gets a bid, nine fours out of 25 dice, so its meter must rise above
        // 1 while the second stays at 0.
        PlayKit.Bid(first.model, 9, DieFace.FOUR, BTPlayers.Bot1);
        var firstMeter = new UpdateThermometer();
        PlayKit.Run(firstMeter, board(first));
        var secondMeter = new UpdateThermometer();
        PlayKit.Run(secondMeter, board(second));
        Assert.Equal(UpdateThermometer.stateOf(firstMeter.target), first.thermometerState);
        Assert.True(first.thermometerState > 1);
        Assert.Equal(0, second.thermometerState);

        // The two flags are given different values before the bot starts on the second table, so a
        // shared flag would fail one of the two assertions below.
        first.ai_done = true;
        var bot = new BotPlayer { aiSlot = BTPlayers.Bot2 };
        new GraphOwner("bot", bot, board(second)).Start();
        Assert.False(second.ai_done);
        Assert.True(first.ai_done);
    }

    [Fact]
    public void The_named_statics_reach_the_table_entered_last()
    {
        var first = PlayKit.Table();
        var second = PlayKit.Table();
        second.theme = BoardThemeType.JUNGLE;
        second.fingerTimer = 3f;
        second.ai_done = true;
        second.thermometerState = 4;
        Assert.Same(second.model, VelkasGameModel.instance);
        Assert.Equal((BoardThemeType.JUNGLE, 3f, true, 4), (MainGame.theme, LocalPlayerPlaceBid.fingerTimer, BotPlayer.ai_done, UpdateThermometer.STATE));

        // The second table holds non-default values and the first is untouched, so entering the
        // first must change what all four statics return.
        first.enter();
        Assert.Same(first.model, VelkasGameModel.instance);
        Assert.Equal((BoardThemeType.WOOD_OLD, 0f, false, 0), (MainGame.theme, LocalPlayerPlaceBid.fingerTimer, BotPlayer.ai_done, UpdateThermometer.STATE));
        // Writing through a static must reach the entered table as well, not just reading.
        BreakTimeUI.showTimer = true;
        Assert.True(first.showBreakTimer);
        Assert.False(second.showBreakTimer);
    }

    [Fact]
    public void Two_practice_tables_side_by_side_play_their_own_games()
    {
        Velkas.App.DataLoader.game.clear();
        var tables = new[]
        {
            PracticeTable.Build(new PracticeTable.Options(dicePerPlayer: 2, seed: 31, saveGame: false)),
            PracticeTable.Build(new PracticeTable.Options(dicePerPlayer: 3, seed: 32, saveGame: false)),
        };
        foreach (var t in tables) t.GameObject.AddComponent(new PracticeAutoPlayer { thinkSeconds = 0.3f });
        Assert.NotSame(tables[0].model, tables[1].model);

        // One StepUntil advances both games in the same frames, so their tasks interleave; running
        // them one after the other would not reveal shared state.
        Assert.True(scene.Host.StepUntil(() => tables.All(t => t.model.wave >= 2), seconds: 600), "both games reach their second round");
        foreach (var t in tables)
        {
            var host = t.client!.vhost!;
            Assert.Equal(0, t.forcedResynchronisations);
            Assert.Equal(host.table.decisions_made, t.services.room!.total_decisions_made);
            // the table's own reveal counter and camera, never the other table's
            Assert.True(t.table.view.revealCounter!.Transform.IsChildOf(t.table.objects!.hud.Transform));
            Assert.Same(t.table.objects.mainCamera.GameObject, t.table.view.pinchZoom!.GameObject);
        }
        foreach (var t in tables)
        {
            // The hud is destroyed separately from the table's own object, so that neither stays
            // behind in the scene host.
            EngineObject.Destroy(t.table.objects!.hud);
            EngineObject.Destroy(t.GameObject);
        }
    }
}
