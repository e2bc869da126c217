/*
 * Tests mesh data and a few small rendering types next to it. The mesh tests cover triangle
 * winding, the copy a renderer makes of a shared mesh, and the limit on drawn triangles together
 * with its effect on a frame's signature. The remaining tests cover hex colour parsing and the
 * life of a particle burst, which is the one test here that advances the host's clock.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Tests.Rendering;

public class MeshTests : EngineTest
{
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "box", MeshBuilder.Box(Vector3.One) },
        { "disc", MeshBuilder.Disc(1f, 16) },
        { "sector", MeshBuilder.Sector(1f, 0, 90, 8) },
        { "cylinder", MeshBuilder.Cylinder(1f, 2f, 16) },
        { "torus", MeshBuilder.Torus(1f, 0.2f, 16, 8) },
        { "quad", MeshBuilder.Quad(2, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_meshes_face_outwards(string name, Mesh mesh)
    {
        // every triangle winds counter-clockwise seen from the side its normal points to
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, so it is skipped.
            if (face.LengthSquared() < 1e-10f) continue;
            // Corner normals can differ on curved shapes, so their sum stands for the triangle;
            // only the sign of the dot product matters, so nothing is normalised.
            var n = mesh.Normals[mesh.Triangles[i]] + mesh.Normals[mesh.Triangles[i + 1]] + mesh.Normals[mesh.Triangles[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {i / 3} winds against its normal");
        }
        // Fails for a mesh whose bounds have shrunk to a point; a flat shape still passes.
        Assert.NotEqual(centre, mesh.BoundsMax);
    }

    [Fact]
    public void Renderer_mesh_is_a_private_copy_for_texture_coordinates()
    {
        var shared = MeshBuilder.Quad(1, 1);
        var a = new GameObject("a").AddComponent(new MeshRenderer { SharedMesh = shared });
        var b = new GameObject("b").AddComponent(new MeshRenderer { SharedMesh = shared });
        // Reading Mesh gives this renderer its own copy, while SharedMesh stays the common one.
        // Halving the copy's (1, 1) corner must leave b's corner at (1, 1).
        var own = a.Mesh!;
        own.UV = own.UV.Select(uv => uv * 0.5f).ToArray();
        Assert.NotSame(shared, own);
        Assert.Equal(new Vector2(0.5f, 0.5f), own.UV[2]);
        Assert.Equal(new Vector2(1, 1), b.SharedMesh!.UV[2]);
    }

    [Fact]
    public void A_mesh_draws_all_its_triangles_unless_told_fewer_and_a_copy_draws_as_many()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // Six faces of two triangles make 12. The setter clamps to that range: 99 becomes 12 and
        // -1 becomes 0.
        Assert.Equal(12, box.DrawnTriangles);
        box.DrawnTriangles = 4;
        Assert.Equal(4, box.Copy().DrawnTriangles);
        box.DrawnTriangles = 99;
        Assert.Equal(12, box.DrawnTriangles);
        box.DrawnTriangles = -1;
        Assert.Equal(0, box.DrawnTriangles);
    }

    [Fact]
    public void A_frame_drawing_fewer_triangles_of_a_mesh_has_another_signature()
    {
        var box = MeshBuilder.Box(Vector3.One);
        int Signature()
        {
            // A new signature per call keeps the first draw out of the second value.
            var signature = new FrameSignature(new NullRenderer());
            signature.BeginFrame();
            signature.DrawMesh(box, new Material(Color.White), Matrix4x4.Identity);
            return signature.Value;
        }
        int all = Signature();
        box.DrawnTriangles = 6;
        Assert.NotEqual(all, Signature());
    }

    [Fact]
    public void Hex_colours_parse_and_bad_ones_are_refused()
    {
        Assert.True(Color.TryParseHex("#22AA55", out var c));
        Assert.Equal((0x22, 0xAA, 0x55, 255), (c.R8, c.G8, c.B8, c.A8));
        Assert.True(Color.TryParseHex("#FF000080", out var half));
        // Eight digits carry alpha last, so 0x80 gives 128; with six digits alpha is 255.
        Assert.Equal(128, half.A8);
        Assert.False(Color.TryParseHex("#GG0000", out _));
        Assert.False(Color.TryParseHex("#12345", out _));
    }

    [Fact]
    public void Particle_burst_emits_and_dies_out()
    {
        var burst = new GameObject("Confetti").AddComponent(new ParticleBurst { Lifetime = 0.5f });
        burst.Emit(30);
        Assert.Equal(30, burst.AliveCount);
        Host.Advance(0.6f);
        Assert.Equal(0, burst.AliveCount);
    }
}
