/*
 * Keeps the named places of MatchGraph and the steps behind them in agreement. Probe overrides
 * `task` to note each name while Build assembles the graph, and the notes are compared with the
 * constants found by reflection. A constant that is never used and a name without a constant both
 * fail the test.
 */
using System.Reflection;
using Velkas.Engine.Graph;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.Flow;

[Collection(TableSceneCollection.Name)]
public class MatchGraphTests
{
    /// <summary>The graph's own steps, with the names of the places it asked for.</summary>
    private sealed class Probe(VelkasGameModel model) : MatchGraph(new TableContext(model, new NoPopups()))
    {
        public readonly List<string> asked = [];

        protected override Node task(string name)
        {
            asked.Add(name);
            return base.task(name);
        }

        /// <summary>
        /// Goes straight to the base method, so a lookup made by a test is not added to `asked`.
        /// </summary>
        public Node stepOf(string name) => base.task(name);
    }

    /// <summary>
    /// IsLiteral selects const fields, so any public string constant added to MatchGraph counts as
    /// a place and must be used by Build.
    /// </summary>
    private static IEnumerable<string> Places() =>
        typeof(MatchGraph).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void Every_place_of_the_graph_is_built_from_a_real_step()
    {
        var graph = new Probe(NewModel());
        var root = graph.Build();

        Assert.NotNull(root);
        Assert.Equal(Places().Order(StringComparer.Ordinal), graph.asked.Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_name_that_is_no_place_of_the_graph_is_a_mistake_caught_at_once()
    {
        var graph = new Probe(NewModel());
        var e = Assert.Throws<ArgumentException>(() => graph.stepOf("RollTheDiceTwice"));
        Assert.Contains("\"RollTheDiceTwice\"", e.Message, StringComparison.Ordinal);
    }
}
