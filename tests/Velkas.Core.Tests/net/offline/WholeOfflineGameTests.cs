/*
 * Runs complete offline games from a seed and checks how they end, that they repeat exactly, and
 * that bots act on their turns. Play seeds the shared dice generator, builds the simulation,
 * attaches an optional watcher for received packages and runs to the end; the bot test steps the
 * game itself to compare the table before and after each step. Because the generator is static
 * state, the class joins the collection that keeps such tests from running in parallel with one
 * another.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Net.Tests.Offline;

/// <summary>Whole seeded games: the local seat played by an engine-driven client, seats 1 to 4 by the host's bots.</summary>
[Collection(nameof(DiceRNGCollection))]
public class WholeOfflineGameTests
{
    private static readonly uint[] RuleSets =
    [
        0,
        TableRules.PALIFICO,
        TableRules.REVERSE,
        TableRules.CALZA,
        TableRules.REROLL,
        TableRules.SKIP,
        TableRules.ALL,
    ];

    /// <summary>
    /// Two turn modes, seven rule sets and three seeds give 42 games.
    /// </summary>
    public static TheoryData<bool, uint, int> Games()
    {
        var data = new TheoryData<bool, uint, int>();
        foreach (bool turns in new[] { true, false })
            foreach (uint rules in RuleSets)
                foreach (int seed in new[] { 1, 2, 3 })
                    data.Add(turns, rules, seed);
        return data;
    }

    internal static OfflineGameSimulation Play(bool turns, uint rules, int seed, Action<OfflineGameSimulation.Received>? watch = null)
    {
        // Seeding comes before the game is built, so that its dice depend on this seed and not on
        // an earlier test.
        DiceRNG.setSeed(seed);
        var game = new OfflineGameSimulation(new OfflineGameSimulation.Options(seed, turns, rules, quiet: true));
        game.received = watch;
        game.playToEnd();
        return game;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_seeded_game_runs_from_the_first_roll_to_the_game_over(bool turns, uint rules, int seed)
    {
        var types = new List<byte>();
        var game = Play(turns, rules, seed, p => types.Add(p.type));
        var table = game.table;

        Assert.True(game.isOver, $"the game stalled after {game.steps} steps");
        Assert.Equal(RequestFactory.PACKAGE_TYPE_GAMEOVER, types[^1]);
        Assert.Equal(1, types.Count(t => t == RequestFactory.PACKAGE_TYPE_GAMEOVER));
        // A game ends when the local seat is out of dice, even with several bots still in, or when
        // one seat is left.
        Assert.True(table.dice_num[0] == 0 || table.getTotalPlayersWithAtLeastOneDie() == 1, "the game ended by the rules");
        Assert.Equal(game.roundsJudged, game.rounds);
        Assert.True(game.localActions > 0, "the local seat played");
        Assert.True(game.rounds >= 2);
        var over = game.gameOver!.pack;
        // Position 1 goes to exactly the seats that still hold dice, so several seats can share
        // it.
        for (int seat = 0; seat < 5; seat++)
            Assert.Equal(table.dice_num[seat] > 0, over.position[seat] == 1);
        // A rule that is switched off must leave no trace; with rules 0 all three counters are
        // checked, with ALL none is.
        if ((rules & TableRules.REVERSE) == 0) Assert.Equal(0, game.directionChanges);
        if ((rules & TableRules.SKIP) == 0) Assert.Equal(0, game.skips);
        if ((rules & TableRules.CALZA) == 0) Assert.Equal(0, game.roundsByExactCall);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_same_seed_plays_the_same_game(bool turns)
    {
        string Stream(int seed)
        {
            var lines = new List<string>();
            Play(turns, TableRules.ALL, seed, p => lines.Add(p.type + ":" + Describe(p.record)));
            return string.Join("\n", lines);
        }

        string first = Stream(7);
        Assert.Equal(first, Stream(7));
        Assert.NotEqual(first, Stream(8));
    }

    [Fact]
    public void Every_bot_turn_ends_with_an_accepted_action_of_that_bot()
    {
        int botTurns = 0, rejected = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            DiceRNG.setSeed(seed);
            var game = new OfflineGameSimulation(new OfflineGameSimulation.Options(seed, true, TableRules.ALL, quiet: true));
            game.received = p => { if (p.record is DrelDecisionRejectedDTO) rejected++; };
            var table = game.table;
            // The step limit turns a stalled game into a failed assertion below instead of an
            // endless loop.
            while (!game.isOver && game.steps < 20_000)
            {
                // Seat and count are read before the step, since the step can move the turn on.
                byte seat = table.turn;
                ushort before = table.decisions_made;
                game.step();
                if (seat == 0) continue;
                botTurns++;
                Assert.True(table.decisions_made > before, $"seed {seed}: bot {seat} did nothing on its turn");
            }
            Assert.True(game.isOver);
        }
        Assert.True(botTurns > 100);
    }

    /// <summary>
    /// Record types without a case give an empty text, so for them the streams compare only the
    /// package code and its place.
    /// </summary>
    private static string Describe(DrelServerPackageBaseDTO? record) => record switch
    {
        DrelPlayerDecisionDTO d => $"{d.turn} {d.bid.amount} {d.bid.die} {d.calza} {d.decisions_made}",
        DrelRollDiceDTO r => $"{r.turn} {string.Join(",", r.dice)}",
        DrelRevealDiceDTO v => string.Join("/", v.player_dice.Select(h => string.Join(",", h))),
        DrelSetTurnDTO t => t.turn.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "",
    };
}
