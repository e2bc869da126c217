/*
 * Builds and animates the small motes that circle a die wearing certain costumes. The static
 * templates are handed to a DieSetup by attach, and a template's factory creates a game object
 * holding a DieCostumeEffect and its mote children. Update then advances that effect's own clock,
 * and step derives a mote's place and size from the clock, its index and the look, so no state is
 * kept per mote. Mesh and materials are shared between instances, while time and motes belong to
 * one effect.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>How a costume's effect moves: motes that rise from the die and swell and shrink on the way.</summary>
public sealed record DieEffectLook(int count, float radius, float rise, float spin, float cycleSeconds, float size, Color colour, Color glow);

/// <summary>
/// A costume's effect around its die: a ring of small glowing motes that rise from the die's top, turn around it
/// and swell and fade over their cycle (sparkles, frost smoke, shine, Halloween embers, diamond glints, flames).
/// </summary>
public class DieCostumeEffect : Component
{
    public DieEffectLook look = new(8, 0.6f, 1f, 1f, 1f, 0.15f, Color.White, Color.Black);
    public Transform[] motes = [];
    public float time;

    /// <summary>
    /// The golden angle in radians, about 137.5 degrees, which spreads successive motes round the
    /// ring without lining them up.
    /// </summary>
    private const float GOLDEN = 2.39996f;

    protected override void Update() => step(Time.DeltaTime);

    /// <summary>
    /// Takes only the parent's position, not its rotation, so the motes keep rising along world y
    /// while the die tumbles. Without a parent the effect's own position is the centre.
    /// </summary>
    public void step(float dt)
    {
        time += dt;
        var die = Transform.Parent?.Position ?? Transform.Position;
        for (int i = 0; i < motes.Length; i++)
        {
            // Spaces the motes evenly through the cycle, and the remainder sends each back to the
            // start. With the Sparkles look, mote 5 of 10 at time 0 has phase 0.5, hence radius
            // 0.75 × 0.8 = 0.6 and height 0.45 + 0.9 × 0.5 = 0.9.
            float phase = (time / look.cycleSeconds + i / (float)motes.Length) % 1f;
            float angle = i * GOLDEN + time * look.spin;
            float r = look.radius * (0.6f + 0.4f * phase);
            motes[i].Position = die + new Vector3(MathF.Cos(angle) * r, 0.45f + look.rise * phase, MathF.Sin(angle) * r);
            // The sine is 0 at both ends of the cycle, which hides the jump from the top back to
            // the start; the added 0.001 keeps the scale above zero.
            motes[i].LocalScale = new Vector3(look.size * MathF.Sin(phase * MathF.PI) + 0.001f);
        }
    }
}

/// <summary>The six effect templates the dice costumes attach, made once and shared by every die.</summary>
public static class DieCostumeEffects
{
    private static Mesh? _mote;

    /// <summary>A small diamond-shaped mote (an octahedron of radius 1).</summary>
    public static Mesh mote => _mote ??= Octahedron();

    public static readonly Template Sparkles = Make("dieSparklesEffect", new(10, 0.75f, 0.9f, 2.2f, 0.9f, 0.13f, new Color(1f, 0.92f, 0.5f), new Color(1f, 0.8f, 0.3f)));
    public static readonly Template FrostSmoke = Make("dieFrostSmokeEffect", new(9, 0.55f, 0.6f, 0.5f, 1.8f, 0.2f, new Color(0.85f, 0.95f, 1f, 0.7f), new Color(0.5f, 0.7f, 0.9f)));
    public static readonly Template Shine = Make("dieShineEffect", new(6, 0.7f, 0.3f, 1.2f, 1.2f, 0.13f, new Color(1f, 1f, 1f), new Color(0.9f, 0.9f, 0.8f)));
    public static readonly Template Halloween = Make("dieHalloweenEffect", new(9, 0.65f, 1f, -1.4f, 1.4f, 0.11f, new Color(1f, 0.5f, 0.05f), new Color(0.7f, 0.25f, 0.05f)));
    public static readonly Template Diamond = Make("dieDiamondEffect", new(10, 0.8f, 0.7f, 1.8f, 1f, 0.1f, new Color(0.75f, 0.97f, 1f), new Color(0.35f, 0.7f, 1f)));
    public static readonly Template Fire = Make("dieFireEffect", new(14, 0.4f, 1.1f, 3f, 0.7f, 0.16f, new Color(1f, 0.42f, 0.05f), new Color(0.6f, 0.15f, 0f)));

    /// <summary>Hands the six templates to a die's costume component.</summary>
    public static void attach(DieSetup setup)
    {
        setup.dieSparklesEffectTemplate = Sparkles;
        setup.dieFrostSmokeEffectTemplate = FrostSmoke;
        setup.dieShineEffectTemplate = Shine;
        setup.dieHalloweenEffectTemplate = Halloween;
        setup.dieDiamondEffectTemplate = Diamond;
        setup.dieFireEffectTemplate = Fire;
    }

    private static Template Make(string name, DieEffectLook look)
    {
        // Created outside the factory, so one material serves all instances of the template and a
        // change to it shows on each of them.
        var material = new Material(look.colour) { Lit = false };
        material.SetColor("_EmissionColor", look.glow);
        return Template.FromFactory(name, parent =>
        {
            var go = new GameObject(name, parent);
            var effect = go.AddComponent(new DieCostumeEffect { look = look });
            effect.motes = new Transform[look.count];
            for (int i = 0; i < look.count; i++)
            {
                var m = new GameObject("mote" + i, go.Transform);
                m.AddComponent(new MeshRenderer { SharedMesh = mote, SharedMaterial = material });
                effect.motes[i] = m.Transform;
            }
            // Places the motes at time 0 right away, so they do not sit at their default pose
            // until the first Update.
            effect.step(0);
            return go;
        });
    }

    private static Mesh Octahedron()
    {
        Vector3[] corners = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Corners run counter-clockwise seen from outside; swapping two of them would turn that
        // face inward.
        int[][] faces = [[2, 4, 0], [2, 0, 5], [2, 5, 1], [2, 1, 4], [3, 0, 4], [3, 5, 0], [3, 1, 5], [3, 4, 1]];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var f in faces)
        {
            // The solid is centred on the origin, so the sum of a face's corners points straight
            // out of it. Corners are added again for each face, 24 in all, because each face needs
            // its own normal.
            var n = Vector3.Normalize(corners[f[0]] + corners[f[1]] + corners[f[2]]);
            foreach (var c in f)
            {
                triangles.Add(vertices.Count);
                vertices.Add(corners[c]);
                normals.Add(n);
                uvs.Add(new Vector2(0.5f, 0.5f));
            }
        }
        return new Mesh([.. vertices], [.. normals], [.. uvs], [.. triangles], "mote");
    }
}
