/*
 * Checks the typed variable store that graphs, tasks and host code share. The first tests use a
 * board directly: typed values, conversion between enums and numbers, refused reads and writes,
 * and reporting of writes. The others run small tasks whose params are either bound to a variable
 * by name or hold a value of their own. Such a task reads and writes through its params, so the
 * result is visible on the board, or in the param itself when it is unbound.
 */
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;

namespace Velkas.Engine.Tests.Graph;

public class BlackboardTests
{
    /// <summary>
    /// The tests rely on the default numbering: LocalPlayer is 0, Bot1 is 1 and Bot2 is 2.
    /// </summary>
    private enum Seat { LocalPlayer, Bot1, Bot2 }
    private enum Face { Random, One, Two }

    [Fact]
    public void Variables_of_every_kind_keep_their_typed_values()
    {
        var board = new Blackboard();
        var table = new object();
        board.Add("autoroll", false);
        board.Add("offlineSetupIndex", 0);
        board.Add("volume", 1f);
        board.Add("section", "TitleScreen");
        board.Add("startingPlayer", Seat.LocalPlayer);
        // Add returns the variable itself. It is kept so that the list can later be checked
        // without going through a lookup by name.
        var dice = board.Add("localPlayerDiceDef", new List<Face>());
        board.Add<object?>("panel", null);

        Assert.True(board.Set("autoroll", true));
        Assert.True(board.Set("offlineSetupIndex", 3));
        Assert.True(board.Set("volume", 0.5f));
        Assert.True(board.Set("section", "OnlineMenu"));
        Assert.True(board.Set("startingPlayer", Seat.Bot2));
        // The list is changed in place and not set again, so the later check through dice passes
        // because Get hands out the stored list and not a copy.
        board.Get<List<Face>>("localPlayerDiceDef").Add(Face.Two);
        Assert.True(board.Set<object?>("panel", table));

        Assert.True(board.Get<bool>("autoroll"));
        Assert.Equal(3, board.Get<int>("offlineSetupIndex"));
        Assert.Equal(0.5f, board.Get<float>("volume"));
        Assert.Equal("OnlineMenu", board.Get<string>("section"));
        Assert.Equal(Seat.Bot2, board.Get<Seat>("startingPlayer"));
        Assert.Equal([Face.Two], dice.Value);
        Assert.Same(table, board.Get<object>("panel"));
    }

    [Fact]
    public void Enums_and_numbers_convert_both_ways()
    {
        var board = new Blackboard();
        board.Add("GameState", 0);
        board.Add("startingPlayer", Seat.LocalPlayer);

        // The number variable takes Bot1 as 1 and the enum variable takes 2 as Bot2. Both can then
        // be read either as a number or as a Seat.
        Assert.True(board.Set("GameState", Seat.Bot1));
        Assert.True(board.Set("startingPlayer", 2));

        Assert.Equal(1, board.Get<int>("GameState"));
        Assert.Equal(Seat.Bot1, board.Get<Seat>("GameState"));
        Assert.Equal(Seat.Bot2, board.Get<Seat>("startingPlayer"));
        Assert.Equal(2, board.Get<int>("startingPlayer"));
    }

    [Fact]
    public void A_missing_variable_or_a_wrong_type_is_a_warning_and_changes_nothing()
    {
        var board = new Blackboard();
        board.Add("GameType", 1);
        var warnings = new List<string>();
        void Listen(string message, string stack, LogType type)
        {
            // The log event is static, so messages unrelated to this board may arrive too; the
            // prefix and type filter them out. The lock guards the list in case a message is
            // raised on another thread.
            if (type == LogType.Warning && message.StartsWith("Blackboard:", StringComparison.Ordinal)) lock (warnings) warnings.Add(message);
        }
        Log.MessageReceived += Listen;
        try
        {
            Assert.False(board.Set("tutorialSteps", 4));
            Assert.False(board.Set("GameType", "auction"));
            // Reading a missing int yields the default 0 along with a warning, so a caller can't
            // tell it from a stored 0 by the value alone.
            Assert.Equal(0, board.Get<int>("bidOwner"));
            Assert.False(board.TryGet("GameType", out string _));
        }
        finally
        {
            // Done in finally because a failed assertion would otherwise leave this listener
            // attached to the static event for later tests.
            Log.MessageReceived -= Listen;
        }

        Assert.Equal(1, board.Get<int>("GameType"));
        Assert.False(board.Has("tutorialSteps"));
        lock (warnings)
        {
            Assert.Contains(warnings, w => w.Contains("tutorialSteps"));
            Assert.Contains(warnings, w => w.Contains("GameType") && w.Contains("String"));
            Assert.Contains(warnings, w => w.Contains("bidOwner"));
        }
    }

    [Fact]
    public void A_name_is_added_only_once()
    {
        var board = new Blackboard();
        board.Add("GameState", 0);

        // The second Add uses another type, yet the name alone is enough for the refusal.
        Assert.Throws<ArgumentException>(() => board.Add("GameState", 1f));
    }

    [Fact]
    public void Tasks_conditions_and_the_host_share_the_owner_blackboard()
    {
        var board = new Blackboard();
        board.Add("bidOwner", Seat.LocalPlayer);
        board.Add("seen", -1);
        var copy = new CopyVariable { from = BlackboardParam.Bind<Seat>("bidOwner"), to = BlackboardParam.Bind<int>("seen") };
        var owner = new GraphOwner("test", Nodes.Sequence(Nodes.Check("host wrote Bot2?", bb => bb.Get<Seat>("bidOwner") == Seat.Bot2), copy), board);
        // The first pass fails at the check, because bidOwner is still LocalPlayer. Repeat keeps
        // the owner running after that failure, so a later frame can see the host's write, pass
        // the check and copy Bot2 as 2.
        owner.Repeat = true;

        owner.Start();
        Assert.Equal(-1, board.Get<int>("seen"));
        owner.Blackboard.Set("bidOwner", Seat.Bot2);
        Run.Frames(owner, 2);

        Assert.Equal(2, board.Get<int>("seen"));
    }

    [Fact]
    public void A_param_holds_a_fixed_value_until_it_is_bound()
    {
        // Plain values convert to unbound params. The run then overwrites the 7 held in the param
        // with 1, the number of Bot1, and the board stays empty.
        var task = new CopyVariable { from = Seat.Bot1, to = 7 };
        var board = new Blackboard();

        Assert.Equal(Status.Success, task.RunNow(board));

        Assert.False(task.from.IsBound);
        Assert.Equal(1, task.to.Value);
        Assert.Equal("Bot1", task.from.ToString());
    }

    [Fact]
    public void Every_write_is_reported_with_the_previous_value()
    {
        var board = new Blackboard();
        var state = board.Add("MatchState", 0);
        var writes = new List<(string, object?, object?)>();
        board.Written += (variable, previous) => writes.Add((variable.Name, previous, variable.BoxedValue));

        state.Value = 4;
        // Writing 4 over 4 is still reported, with 4 as the previous value. A listener that cares
        // about real changes has to compare the two values itself.
        board.Set("MatchState", 4);

        Assert.Equal([("MatchState", 0, 4), ("MatchState", 4, 4)], writes);
    }

    [Fact]
    public void Params_of_any_type_copy_one_variable_into_another()
    {
        var board = new Blackboard();
        board.Add("MainMenuSection", 0);
        board.Add("chosenSection", Seat.Bot2);
        // Binding as object lets one task class serve variables of different types. Here a Seat is
        // written into an int variable, and the board converts Bot2 to 2.
        var navigate = new Navigate { valueA = BlackboardParam.Bind<object?>("MainMenuSection"), valueB = BlackboardParam.Bind<object?>("chosenSection") };

        navigate.RunNow(board);

        Assert.Equal(2, board.Get<int>("MainMenuSection"));
        Assert.Equal("MainMenuSection = chosenSection", navigate.Label);
    }

    private sealed class Navigate : ActionTask
    {
        public BlackboardParam<object?> valueA = new();
        public BlackboardParam<object?> valueB = new();

        /// <summary>
        /// A bound param prints the name of its variable, so the label reads as an assignment
        /// between names and not between values.
        /// </summary>
        public override string Label => $"{valueA} = {valueB}";

        protected override void OnExecute()
        {
            valueA.Value = valueB.Value;
            EndAction(true);
        }
    }

    private sealed class CopyVariable : ActionTask
    {
        public BlackboardParam<Seat> from = new();
        public BlackboardParam<int> to = new();

        protected override void OnExecute()
        {
            to.Value = (int)from.Value;
            EndAction(true);
        }
    }
}
