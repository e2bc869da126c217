/*
 * Runs the tasks that set the stage of a table, outside a full match: showing and parking dice,
 * dealing a random hand, turning the table back and moving an object. The tasks find their table
 * through the blackboard variable that the helper board fills in, so a test prepares the table's
 * model first and then runs the task. Those that finish at once go through RunNow, while the move
 * needs a GraphOwner and frame updates.
 */
using System.Numerics;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.App;

namespace Velkas.Tests.Match.Flow;

[Collection(AppDataCollection.Name)]
public sealed class StagingTasksTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly HeadlessHost host = new();
    private readonly TableContext table = new(new VelkasGameModel(), new NoPopups());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The board carries the same table context the test changes through its field, so a hand set
    /// on the model before or after this call is the one the task sees.
    /// </summary>
    private Blackboard board()
    {
        var b = new Blackboard();
        b.Add(TableContext.VARIABLE, table);
        return b;
    }

    private static DieView die()
    {
        var go = new GameObject("die");
        go.AddComponent(new MeshRenderer { SharedMesh = DieMeshes.dice_one_mesh });
        var setup = go.AddComponent<DieSetup>();
        var view = go.AddComponent<DieView>();
        view.dieSetup = setup;
        return view;
    }

    /// <summary>
    /// The number of dice shown comes from the local hand, three here, not from the list of five.
    /// Face and costume are still expected on all five, including the two that stay hidden. Hiding
    /// binds no costume and also moves the dice to the parking position.
    /// </summary>
    [Fact]
    public void Shown_for_a_hand_of_three_only_the_first_three_dice_stand_blank_in_the_costume_and_removed_all_are_parked()
    {
        table.model.localPlayer.dice = new Dice([DieFace.TWO, DieFace.SIX, DieFace.SIX]);
        var dice = Enumerable.Range(0, 5).Select(_ => die()).ToList();
        var b = board();
        b.Add("dice", dice);
        b.Add("costume", 45);
        new SetVisibilityToAll { active = true, objs = BlackboardParam.Bind<List<DieView>?>("dice"), costume = BlackboardParam.Bind<int>("costume") }.RunNow(b);
        Assert.Equal([true, true, true, false, false], dice.Select(d => d.GameObject.ActiveSelf));
        Assert.All(dice, d => Assert.Equal((DieFace.ONE, (byte)45), (d.face, d.dieCostume)));

        new SetVisibilityToAll { active = false, objs = BlackboardParam.Bind<List<DieView>?>("dice") }.RunNow(b);
        Assert.All(dice, d => Assert.False(d.GameObject.ActiveSelf));
        Assert.All(dice, d => Assert.Equal(new Vector3(0, 20, 14), d.Transform.Position));
    }

    /// <summary>
    /// The hand starts with one die, so an empty result shows that zero replaces the old hand and
    /// does not leave it alone. Faces are random, so only their number and range can be checked.
    /// </summary>
    [Fact]
    public void A_random_hand_of_no_dice_is_empty_and_still_sounds()
    {
        table.model.localPlayer.dice = new Dice([DieFace.TWO]);
        var b = board();
        b.Add("n", 0);
        new SetLocalPlayerDiceAtRandom { totalDice = BlackboardParam.Bind<int>("n") }.RunNow(b);
        Assert.Empty(table.model.localPlayer.dice);
        b.Set("n", 4);
        new SetLocalPlayerDiceAtRandom { totalDice = BlackboardParam.Bind<int>("n") }.RunNow(b);
        Assert.Equal(4, table.model.localPlayer.dice.Count);
        Assert.All(table.model.localPlayer.dice, f => Assert.InRange(f, DieFace.ONE, DieFace.SIX));
    }

    [Fact]
    public void The_table_turns_back_to_the_players_view()
    {
        var t = new GameObject("Table");
        t.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        new RotateTable { table = t }.RunNow(board());
        Assert.Equal(Quaternion.Identity, t.Transform.LocalRotation);
    }

    [Fact]
    public void A_moved_object_is_eased_in_and_out_and_reaches_its_pose_after_the_default_half_second()
    {
        var o = new GameObject("moved");
        var task = new MoveSceneObject { movedObject = o, targetPosition = new Vector3(10, 0, 0), targetEulerAngle = new Vector3(0, 90, 0) };
        var owner = new GraphOwner("test", Nodes.Action(task), board());
        // The move lasts several frames, so it is driven by updates of a sixtieth of a second;
        // half a second is 30 of them. After 8 an even move would stand at 10 * 8 / 30, about 2.7,
        // which is above the upper bound of 2.5.
        owner.Start();
        for (int i = 0; i < 8; i++) owner.Update(Frame);
        // a quarter of the way in time is far less than a quarter of the way: the move starts slowly
        Assert.InRange(o.Transform.Position.X, 0.5f, 2.5f);
        Assert.True(task.IsRunning);
        // 24 more updates make 32 at most, two to spare over the 30 the move needs.
        for (int i = 0; i < 24 && task.IsRunning; i++) owner.Update(Frame);
        Assert.False(task.IsRunning);
        Assert.Equal(10, o.Transform.Position.X, 3);
        // A quaternion and its negative are the same turn, so the size of the dot product is
        // compared and its sign ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(Transform.FromEuler(new Vector3(0, 90, 0)), o.Transform.Rotation)) > 0.9999f);
    }
}
