/*
 * Checks how DieSetup moves a die's texture coordinates from the mesh's own cells to those of a
 * costume. costumeCell turns a costume number into a mesh kind and a cell, and updateUV uses them
 * to return the mapping and the moved points in the order they came in. The tests feed it small
 * sets of points taken from known atlas cells and check which cell the points end up in, for shown
 * and hidden dice and for pip and picture costumes.
 */
using System.Numerics;
using Velkas.Match.View;

namespace Velkas.Tests.Match.View;

public sealed class DieSetupMappingTests
{
    /// <summary>
    /// Fifteen points in a fixed order that the slices below rely on: 0 to 4 lie on the body, 5 to
    /// 9 on the pips, 10 to 14 on the faces.
    /// </summary>
    private static readonly Vector2[] PipMesh = Corners(DieAtlasLayout.BODY).Concat(Corners(DieAtlasLayout.PIP)).Concat(Corners(DieAtlasLayout.FACE)).ToArray();

    /// <summary>
    /// Four corners drawn in by the cell inset, then the centre as the last point. Corners show
    /// whether a whole cell fits its target; a centre alone would not.
    /// </summary>
    private static Vector2[] Corners(AtlasRect r)
    {
        var inner = r.inset(DieAtlasLayout.CELL_INSET);
        return [inner.min, new Vector2(inner.max.X, inner.min.Y), inner.max, new Vector2(inner.min.X, inner.max.Y), r.centre];
    }

    private static bool AllInside(IEnumerable<Vector2> uvs, AtlasRect cell) => uvs.All(cell.contains);

    [Fact]
    public void Costume_0_keeps_pips_faces_and_body_in_the_first_cells()
    {
        var result = DieSetup.updateUV(PipMesh, 0, false)!;

        Assert.Equal(new DieUVMapping(DieSetup.DieType.FACE_ONE, 0, 0, true, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.0625f, 0.99609375f)), result.mapping);
        // Costume 0 leaves the body and pip points where the mesh has them; the five face points
        // have to lie in the first face cell.
        Assert.Equal(PipMesh[..10], result.uvs[..10]);
        Assert.True(AllInside(result.uvs[10..], DieAtlasLayout.FaceCell(0)));
    }

    /// <summary>
    /// Picture costumes keep their own number as cell, while pip costumes close the gaps they
    /// leave: 42 becomes 39 and 50 becomes 47, three less, and after costume 51 it is four less, so
    /// 56 becomes 52. Cell 39 therefore occurs for both kinds and has a meaning only together with
    /// the type.
    /// </summary>
    [Theory]
    [InlineData(0, DieSetup.DieType.FACE_ONE, 0)]
    [InlineData(38, DieSetup.DieType.FACE_ONE, 38)]
    [InlineData(39, DieSetup.DieType.ALL_FACES, 39)]
    [InlineData(41, DieSetup.DieType.ALL_FACES, 41)]
    [InlineData(42, DieSetup.DieType.FACE_ONE, 39)]
    [InlineData(45, DieSetup.DieType.FACE_ONE, 42)]
    [InlineData(50, DieSetup.DieType.FACE_ONE, 47)]
    [InlineData(51, DieSetup.DieType.ALL_FACES, 51)]
    [InlineData(52, DieSetup.DieType.FACE_ONE, 48)]
    [InlineData(53, DieSetup.DieType.FACE_ONE, 49)]
    [InlineData(56, DieSetup.DieType.FACE_ONE, 52)]
    public void Each_costume_takes_its_mesh_kind_and_cell(int costume, DieSetup.DieType type, int cell)
    {
        Assert.True(DieSetup.costumeCell(costume, out var t, out int g));
        Assert.Equal(type, t);
        Assert.Equal(cell, g);
    }

    /// <summary>
    /// Valid costumes run from 0 to 56. Outside them costumeCell returns false and updateUV null,
    /// so a caller has to check before using the result.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(57)]
    [InlineData(255)]
    public void A_costume_outside_the_table_maps_nothing(int costume)
    {
        Assert.False(DieSetup.costumeCell(costume, out _, out _));
        Assert.Null(DieSetup.updateUV(PipMesh, costume, false));
    }

    [Fact]
    public void Every_pip_costume_moves_body_pips_and_faces_into_its_own_cells()
    {
        for (int costume = 0; costume <= 56; costume++)
        {
            var result = DieSetup.updateUV(PipMesh, costume, false)!;
            if (result.mapping.type != DieSetup.DieType.FACE_ONE) continue;
            // The colour is found in two steps: the cell gives a colour index, and the index gives
            // the column and row of the body fill. The pips use the index directly, the faces the
            // cell.
            int c = DieSetup.faces_dots[result.mapping.cell];
            var (col, row) = DieSetup.dots_fill_colour[c];
            Assert.Equal(c, result.mapping.colourIndex);
            Assert.True(AllInside(result.uvs[..5], DieAtlasLayout.FillCell(col, row)), $"costume {costume}: body");
            Assert.True(AllInside(result.uvs[5..10], DieAtlasLayout.PipCell(c)), $"costume {costume}: pips");
            Assert.True(AllInside(result.uvs[10..], DieAtlasLayout.FaceCell(result.mapping.cell)), $"costume {costume}: faces");
        }
    }

    [Fact]
    public void A_hidden_die_keeps_its_body_colour_and_blanks_faces_and_pips_with_it()
    {
        var result = DieSetup.updateUV(PipMesh, 24, true)!;

        var (col, row) = DieSetup.dots_fill_colour[18];
        var fill = DieAtlasLayout.FillCell(col, row);
        Assert.Equal((5, 1), (col, row));
        Assert.True(AllInside(result.uvs[..5], fill));
        // Pip and face points all fall on one spot in the body fill, so nothing of the face can
        // show through.
        Assert.All(result.uvs[5..], uv => Assert.Equal(fill.centre, uv));
        // The body must look the same as on a shown die; hiding changes only the faces and pips.
        Assert.Equal(DieSetup.updateUV(PipMesh, 24, false)!.uvs[..5], result.uvs[..5]);
    }

    [Fact]
    public void The_picture_costumes_find_six_pictures_of_their_own_in_the_picture_band()
    {
        var native = Enumerable.Range(1, 6).Select(f => Corners(DieAtlasLayout.Picture(f))).ToArray();
        var used = new HashSet<(int, int)>();
        foreach (int costume in new[] { 39, 40, 41, 51 })
        {
            for (int f = 0; f < 6; f++)
            {
                var moved = DieSetup.updateUV(native[f], costume, false)!.uvs;
                var c = moved[^1];
                // The atlas is a grid of 16 by 16 cells, and cutting off the fraction of the
                // centre gives the cell: (0.28125, 0.09375) × 16 is (4.5, 1.5), so cell (4, 1).
                var cell = ((int)(c.X * 16), (int)(c.Y * 16));
                // The picture band is the two lowest rows, 0 and 1.
                Assert.True(cell.Item2 <= 1, $"costume {costume} face {f + 1} in the band");
                var rect = new AtlasRect(new Vector2(cell.Item1, cell.Item2) / 16f, new Vector2(cell.Item1 + 1, cell.Item2 + 1) / 16f);
                Assert.True(AllInside(moved, rect), $"costume {costume} face {f + 1} stays in one cell");
                // Add returns false for a cell already taken, which catches two faces sharing a
                // picture, also across costumes.
                Assert.True(used.Add(cell), $"costume {costume} face {f + 1} has a cell of its own");
            }
        }
        Assert.Equal(24, used.Count);
    }

    [Fact]
    public void A_hidden_picture_die_is_blank_in_its_body_colour()
    {
        // The five picture points come first and the five body points after them, which the slices
        // below depend on.
        var uvs = Corners(DieAtlasLayout.Picture(3)).Concat(Corners(DieAtlasLayout.BODY)).ToArray();

        var result = DieSetup.updateUV(uvs, 40, true)!;

        var fill = DieAtlasLayout.FillCell(1, 0);
        Assert.All(result.uvs[..5], uv => Assert.Equal(fill.centre, uv));
        Assert.True(AllInside(result.uvs[5..], fill));
    }

    [Theory]
    [InlineData(31, DieEffect.Sparkles)]
    [InlineData(34, DieEffect.FrostSmoke)]
    [InlineData(50, DieEffect.Shine)]
    [InlineData(49, DieEffect.Halloween)]
    [InlineData(54, DieEffect.Diamond)]
    [InlineData(56, DieEffect.Fire)]
    [InlineData(0, DieEffect.None)]
    [InlineData(47, DieEffect.None)]
    [InlineData(51, DieEffect.None)]
    public void Six_costumes_add_an_effect(int costume, DieEffect effect)
    {
        // Effects are looked up by cell, not by costume: costume 50 has cell 47 and shines, while
        // costume 47 has another cell and no effect.
        DieSetup.costumeCell(costume, out _, out int cell);

        Assert.Equal(effect, DieSetup.effectForCell(cell));
    }
}
