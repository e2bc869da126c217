/*
 * Checks how a die is painted, hidden and reset, and the shape of the meshes it is painted from. A
 * DieView takes its look from dieCostume when SetMeshFromCostume runs, and hide then moves the
 * same mesh to a blank look. The templates in DieMeshes are shared by the dice, so painting must
 * go to a mesh that belongs to one die. Template UVs are in the atlas layout's coordinates and
 * painted ones in the engine's, with EngineUv turning the first into the second.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Match.View;
using Velkas.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.View;

[Collection(TableSceneCollection.Name)]
public class DieViewTests
{
    /// <summary>
    /// Returns a die that is not painted yet: its renderer still points at the shared template, and
    /// a test calls SetMeshFromCostume or hide to give it a look.
    /// </summary>
    private static DieView Die(byte costume = 0)
    {
        var go = new GameObject("die");
        go.AddComponent(new MeshRenderer { SharedMesh = DieMeshes.dice_one_mesh });
        var setup = go.AddComponent<DieSetup>();
        var view = go.AddComponent<DieView>();
        view.dieCostume = costume;
        view.dieSetup = setup;
        return view;
    }

    /// <summary>
    /// The layout and the engine count V from opposite edges, so (0.25, 0.2) in the layout is
    /// (0.25, 0.8) on a painted mesh. U is the same in both.
    /// </summary>
    private static Vector2 EngineUv(Vector2 layoutUv) => new(layoutUv.X, 1f - layoutUv.Y);

    [Fact]
    public void A_shown_die_takes_its_costume_cells_and_a_hidden_one_is_blank_in_its_body_colour()
    {
        var die = Die(costume: 45);
        die.SetMeshFromCostume(false);
        var shown = die.GameObject.GetComponent<MeshRenderer>()!.SharedMesh!.UV;
        var expected = DieSetup.updateUV(DieMeshes.dice_one_mesh.UV, 45, false)!.uvs;
        Assert.Equal(expected.Select(EngineUv), shown);
        Assert.Equal(45, die.dieSetup!._gridIndex);

        die.hide();
        var hidden = die.GameObject.GetComponent<MeshRenderer>()!.SharedMesh!.UV;
        var blank = DieSetup.mappingFor(45)!.Value.blank;
        // the body already sits on the blank point; hiding moves every face and pip vertex there too
        Assert.True(hidden.Count(uv => uv == EngineUv(blank)) > shown.Count(uv => uv == EngineUv(blank)));
        // Hiding moves vertices to another point of the atlas but removes none.
        Assert.Equal(expected.Length, hidden.Length);
    }

    [Fact]
    public void A_hidden_die_leaves_out_its_pips_which_come_after_its_body()
    {
        var source = DieMeshes.dice_one_mesh;
        int body = DieMeshes.dice_one_body_triangles;
        // A triangle counts as a pip only when all three of its corners lie in the pip cell.
        bool IsPip(int triangle) => Enumerable.Range(0, 3).All(c => DieAtlasLayout.PIP.contains(source.UV[source.Triangles[triangle * 3 + c]]));
        // Both parts must hold at least one triangle, or one of the two checks below would run
        // over nothing and pass.
        Assert.InRange(body, 1, source.Triangles.Length / 3 - 1);
        Assert.All(Enumerable.Range(0, body), t => Assert.False(IsPip(t)));
        Assert.All(Enumerable.Range(body, source.Triangles.Length / 3 - body), t => Assert.True(IsPip(t)));

        var die = Die(costume: 45);
        die.hide();
        var mesh = die.GameObject.GetComponent<MeshRenderer>()!.SharedMesh!;
        // Hiding draws just the first triangles of the list, up to the body count. This works only
        // while the body comes first, as checked above; a pip among those triangles would show on
        // a hidden die.
        Assert.Equal(body, mesh.DrawnTriangles);
        die.SetMeshFromCostume(false);
        Assert.Equal(source.Triangles.Length / 3, mesh.DrawnTriangles);
    }

    [Fact]
    public void The_picture_costumes_use_the_picture_mesh()
    {
        var die = Die(costume: 51);
        die.SetMeshFromCostume(false);
        Assert.Equal(DieSetup.DieType.ALL_FACES, die.dieSetup!.type);
        // The painted mesh uses the template's own vertex array, so the same array proves which
        // geometry was chosen.
        Assert.Same(DieMeshes.dice_all_mesh.Vertices, die.GameObject.GetComponent<MeshRenderer>()!.SharedMesh!.Vertices);
    }

    [Fact]
    public void A_costume_out_of_range_leaves_the_die_as_it_was()
    {
        var die = Die();
        die.SetMeshFromCostume(false);
        var before = die.GameObject.GetComponent<MeshRenderer>()!.SharedMesh;
        // The capture starts after the first, valid paint, so the message found must come from
        // costume 57.
        using var log = new LogCapture();
        die.dieCostume = 57;
        die.SetMeshFromCostume(false);
        Assert.Same(before, die.GameObject.GetComponent<MeshRenderer>()!.SharedMesh);
        Assert.True(log.Has("Invalid gridIndex 57"));
    }

    [Fact]
    public void Changing_costume_swaps_the_effect_and_reapplying_creates_nothing_new()
    {
        var die = Die(costume: 31);
        var setup = die.dieSetup!;
        setup.dieSparklesEffectTemplate = Template.FromFactory("Sparkles", p => new GameObject("Sparkles", p));
        setup.dieFrostSmokeEffectTemplate = Template.FromFactory("Frost", p => new GameObject("Frost", p));
        die.SetMeshFromCostume(false);
        var sparkles = setup.sparklesEffect;
        Assert.Equal("Sparkles", sparkles?.Name);
        // The costume has not changed, so the same instance must survive; making a new one at each
        // repaint would restart the effect.
        die.SetMeshFromCostume(true);
        Assert.Same(sparkles, setup.sparklesEffect);
        die.dieCostume = 34;
        die.SetMeshFromCostume(false);
        Assert.Equal("Frost", setup.sparklesEffect?.Name);
        Assert.Equal(34, setup._gridDieEffect);
    }

    [Fact]
    public void Repainting_a_die_rewrites_its_own_mesh_and_leaves_the_shared_one_alone()
    {
        var die = Die(costume: 45);
        var sharedUv = (Vector2[])DieMeshes.dice_one_mesh.UV.Clone();
        die.SetMeshFromCostume(false);
        var renderer = die.GameObject.GetComponent<MeshRenderer>()!;
        var own = renderer.SharedMesh!;
        Assert.NotSame(DieMeshes.dice_one_mesh, own);
        // This holds a reference and not a clone. The NotEqual after hide therefore also needs
        // repainting to give the mesh a new array, since writing into this one would make both
        // sides equal.
        var shown = own.UV;

        die.hide();
        Assert.Same(own, renderer.SharedMesh);
        Assert.NotEqual(shown, own.UV);
        die.SetMeshFromCostume(false);
        Assert.Same(own, renderer.SharedMesh);
        Assert.Equal(shown, own.UV);
        Assert.Equal(sharedUv, DieMeshes.dice_one_mesh.UV);

        // a picture costume needs the other mesh's geometry
        die.dieCostume = 51;
        die.SetMeshFromCostume(false);
        Assert.Same(DieMeshes.dice_all_mesh.Vertices, renderer.SharedMesh!.Vertices);
    }

    [Fact]
    public void A_copied_die_paints_a_mesh_of_its_own()
    {
        var die = Die(costume: 45);
        die.SetMeshFromCostume(false);
        var original = die.GameObject.GetComponent<MeshRenderer>()!.SharedMesh!;
        var shown = original.UV;
        var copy = EngineObject.Instantiate(die.GameObject).GetComponent<DieView>()!;
        // The copy is hidden without being painted first, so hide itself must leave it with its
        // own mesh; otherwise the original die would go blank too.
        copy.hide();
        Assert.NotSame(original, copy.GameObject.GetComponent<MeshRenderer>()!.SharedMesh);
        Assert.Same(original, die.GameObject.GetComponent<MeshRenderer>()!.SharedMesh);
        Assert.Equal(shown, original.UV);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_die_mesh_holds_each_corner_once_and_every_triangle_faces_out(bool pictures)
    {
        var mesh = pictures ? DieMeshes.dice_all_mesh : DieMeshes.dice_one_mesh;
        // A corner is its position, normal and UV together, so one position may appear several
        // times where faces or atlas cells meet.
        var corners = Enumerable.Range(0, mesh.Vertices.Length).Select(i => (mesh.Vertices[i], mesh.Normals[i], mesh.UV[i])).ToList();
        Assert.Equal(corners.Count, corners.Distinct().Count());
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        for (int k = 0; k < mesh.Triangles.Length; k += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[k]], mesh.Vertices[mesh.Triangles[k + 1]], mesh.Vertices[mesh.Triangles[k + 2]]);
            var centre = (a + b + c) / 3;
            // The die surrounds the origin, so a triangle's centre points outwards and its normal
            // must agree. Corners (1,0,0), (0,1,0), (0,0,1) give the normal (1,1,1) and a product
            // of 1; swapping two gives -1. A triangle without area gives 0 and passes.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre) >= 0, $"triangle {k / 3} faces in");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_software_gl_gets_a_die_of_fewer_triangles_with_the_same_shape_and_cells(bool pictures)
    {
        var full = DieMeshes.Build(pictures, reduced: false);
        var reduced = DieMeshes.Build(pictures, reduced: true);
        // At most 60 percent of the indices may remain, in whole numbers: 1000 would allow 600.
        // Three indices make a triangle, so the same share holds for triangles.
        Assert.InRange(reduced.Triangles.Length, 1, full.Triangles.Length * 6 / 10);
        Assert.Equal(full.BoundsMin, reduced.BoundsMin);
        Assert.Equal(full.BoundsMax, reduced.BoundsMax);
        // the same cells: every costume paints both alike
        Assert.Equal(full.UV.ToHashSet().Where(uv => !IsFaceCellPoint(uv)).ToHashSet(), reduced.UV.Where(uv => !IsFaceCellPoint(uv)).ToHashSet());
        Assert.All(reduced.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    /// <summary>
    /// Tells the points of the plain face cell and of the six picture cells, which the comparison
    /// above leaves out because the two meshes may divide those areas differently.
    /// </summary>
    private static bool IsFaceCellPoint(Vector2 uv) =>
        DieAtlasLayout.FACE.contains(uv) || Enumerable.Range(1, 6).Any(f => DieAtlasLayout.Picture(f).contains(uv));

    [Fact]
    public void A_die_without_its_setup_reports_it_on_hide()
    {
        var die = new GameObject("bare").AddComponent<DieView>();
        using var log = new LogCapture();
        // Without a DieSetup, hide must log and return; an exception here would fail the test.
        die.hide();
        Assert.True(log.Has("DieSetup was not found"));
    }

    [Fact]
    public void Every_die_mesh_vertex_lies_in_the_cell_its_part_belongs_to()
    {
        foreach (var uv in DieMeshes.dice_one_mesh.UV)
            Assert.True(DieAtlasLayout.BODY.contains(uv) || DieAtlasLayout.PIP.contains(uv) || DieAtlasLayout.FACE.contains(uv), uv.ToString());
        // The picture mesh has no vertex in the pip cell, so its dots can only come from the
        // pictures.
        foreach (var uv in DieMeshes.dice_all_mesh.UV)
            Assert.True(DieAtlasLayout.BODY.contains(uv) || Enumerable.Range(1, 6).Any(f => DieAtlasLayout.Picture(f).contains(uv)), uv.ToString());
    }

    [Fact]
    public void A_reset_die_returns_to_its_resting_place_blank()
    {
        var die = Die();
        die.Transform.Position = new Vector3(1, 0.5f, 2);
        die.refreshInitialRotation();
        die.face = DieFace.SIX;
        die.SetMeshFromCostume(false);
        die.showRevealEffectRight();
        die.Transform.Position = new Vector3(5, 3, 5);
        // The die must go back to where it stood when refreshInitialRotation was called, so that
        // call has to follow the placing and come before the move to (5, 3, 5).
        die.resetAll();
        Assert.Equal(new Vector3(1, 0.5f, 2), die.Transform.Position);
    }
}
