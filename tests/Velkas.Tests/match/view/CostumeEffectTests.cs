/*
 * Checks that a die gets the particle effect of its costume, keeps it while hidden, and swaps or
 * loses it when the costume changes. SetMeshFromCostume is the call that brings the effect in line
 * with dieCostume, so setting the field alone is not enough. The instance hangs under the die and
 * is reached through dieSetup.sparklesEffect, and its motes move as the host steps frames.
 */
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Match.View;

namespace Velkas.Tests.Match.View;

/// <summary>Steps its own engine, so it runs apart from the tests that build scenes in parallel.</summary>
[Collection(Velkas.Tests.App.AppDataCollection.Name)]
public sealed class CostumeEffectTests : IDisposable
{
    private readonly Velkas.Engine.Backends.HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The view's dieSetup is linked by hand here, since the tests read the effect through it.
    /// </summary>
    private static DieView TableDie(byte costume)
    {
        var view = SceneParts.Die("die", new GameObject("seat").Transform, costume).GetComponent<DieView>()!;
        view.dieSetup = view.GameObject.GetComponent<DieSetup>();
        return view;
    }

    [Theory]
    [InlineData(31, "dieSparklesEffect")]
    [InlineData(34, "dieFrostSmokeEffect")]
    [InlineData(50, "dieShineEffect")]
    [InlineData(49, "dieHalloweenEffect")]
    [InlineData(54, "dieDiamondEffect")]
    [InlineData(56, "dieFireEffect")]
    public void A_table_die_wears_its_costumes_effect_and_its_motes_rise_around_it(byte costume, string effect)
    {
        var die = TableDie(costume);
        die.SetMeshFromCostume(false);
        var instance = die.dieSetup!.sparklesEffect;
        Assert.NotNull(instance);
        Assert.Equal(effect, instance!.Name);
        Assert.Same(die.Transform, instance.Transform.Parent);
        var motes = instance.GetComponent<DieCostumeEffect>()!.motes;
        Assert.NotEmpty(motes);
        var before = motes.Select(m => m.Position).ToArray();
        host.StepFrames(10);
        Assert.All(motes, m => Assert.NotNull(m.GameObject.GetComponent<MeshRenderer>()!.SharedMesh));
        // One mote that has moved more than 0.01 is enough, while the height limit below holds for
        // all of them, measured from the die.
        Assert.Contains(motes.Select((m, i) => (m.Position - before[i]).Length()), d => d > 0.01f);
        Assert.All(motes, m => Assert.InRange(m.Position.Y - die.Transform.Position.Y, 0f, 2f));
    }

    [Fact]
    public void The_effect_stays_while_the_die_is_hidden_and_goes_with_a_costume_without_one()
    {
        var die = TableDie(31);
        die.SetMeshFromCostume(false);
        var sparkles = die.dieSetup!.sparklesEffect;
        die.hide();
        Assert.Same(sparkles, die.dieSetup.sparklesEffect);

        die.dieCostume = 34;
        die.SetMeshFromCostume(true);
        Assert.Equal("dieFrostSmokeEffect", die.dieSetup.sparklesEffect!.Name);

        die.dieCostume = 3;
        die.SetMeshFromCostume(false);
        host.StepFrames(2);
        Assert.Null(die.dieSetup.sparklesEffect);
        // A child that was destroyed but is still listed passes; only a live effect fails the
        // check.
        Assert.DoesNotContain(die.Transform.Children, c => c.GameObject.GetComponent<DieCostumeEffect>() is not null && EngineObject.IsAlive(c.GameObject));
    }
}
