/*
 * Builds a still scene of five dice on a round table, with a title bar and a hint, from meshes and
 * textures generated in code. Register hands Build to the scene manager under Name; Build then
 * sets up the camera and light and calls the table, dice and text builders in turn. The dice
 * depend on three matching orders: FaceValues and FaceNormals share one index per box face, and
 * PipAtlas lays out values in the grid from which BuildDice cuts its cells.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Desktop;

/// <summary>The first scene: a green table, five dice and a line of text. Escape quits.</summary>
public static class FirstScene
{
    public const string Name = "First";

    // face value on each box face: +X, −X, +Y, −Y, +Z, −Z (opposite faces add up to seven)
    private static readonly int[] FaceValues = [3, 4, 1, 6, 2, 5];
    /// <summary>
    /// Must keep the order of FaceValues, since an index found there is used here. Value 6 is at
    /// index 3, so its face points along -Y.
    /// </summary>
    private static readonly Vector3[] FaceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// Sits on the camera object and polls the input on each update, so quitting works as long as
    /// that object is alive and updated.
    /// </summary>
    private sealed class QuitOnBack : Component
    {
        protected override void Update()
        {
            if (Input.BackPressed) Application.Quit();
        }
    }

    private static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Background = new Color(0.08f, 0.09f, 0.12f);
        camera.Transform.LocalPosition = new Vector3(0, 7.2f, 7.4f);
        // From 7.2 up and 7 back, this looks down on the table at about 46 degrees.
        camera.Transform.LookAt(new Vector3(0, 0, 0.4f));
        camera.AddComponent<QuitOnBack>();

        var sun = new GameObject("Light");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        light.Ambient = new Color(0.30f, 0.32f, 0.38f);
        sun.Transform.LookAt(new Vector3(0.35f, -1f, -0.45f));

        BuildTable();
        BuildDice();
        BuildText();
    }

    private static void BuildTable()
    {
        var felt = new GameObject("Table");
        felt.AddComponent(new MeshRenderer
        {
            SharedMesh = MeshBuilder.Disc(4f, 96),
            SharedMaterial = new Material(new Color(0.13f, 0.48f, 0.27f), FeltTexture()),
        });
        var rim = new GameObject("Rim", felt.Transform);
        var wood = new Material(new Color(0.42f, 0.24f, 0.13f));
        wood.SetFloat("_Glossiness", 0.35f);
        // The ring lies at 4.05 with a tube of 0.22, so it reaches in to 3.83 and hides the felt's
        // edge at 4.
        rim.AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Torus(4.05f, 0.22f, 96, 20), SharedMaterial = wood });
        rim.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var baseCylinder = new GameObject("Base", felt.Transform);
        baseCylinder.AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Cylinder(4.05f, 0.6f, 96), SharedMaterial = wood });
        // Half the height of 0.6 plus 0.01, which puts the top of a centred cylinder just under
        // the felt so that the two surfaces do not coincide.
        baseCylinder.Transform.LocalPosition = new Vector3(0, -0.31f, 0);
    }

    private static Texture FeltTexture()
    {
        // A fixed seed gives the felt the same grain on each run.
        var random = new Random(7);
        return Texture.Create(128, 128, (x, y) =>
        {
            var dx = x / 127f - 0.5f;
            var dy = y / 127f - 0.5f;
            // Bright in the middle and darker outwards: 1.05 at the centre, about 0.83 at the
            // middle of a side and 0.73 in a corner, each with up to 0.03 of grain either way.
            var light = 1.05f - MathF.Sqrt(dx * dx + dy * dy) * 0.45f + (random.NextSingle() - 0.5f) * 0.06f;
            return new Color(light, light, light);
        }, "felt");
    }

    private static void BuildDice()
    {
        var pips = PipAtlas();
        var cells = new Vector4[6];
        for (var f = 0; f < 6; f++)
        {
            // Turns a face value into its atlas cell. Value 5 gives v = 4, column 1, row 1, and so
            // the rectangle from (1/3, 1/2) to (2/3, 1).
            var v = FaceValues[f] - 1;
            var (cx, cy) = (v % 3, v / 3);
            cells[f] = new Vector4(cx / 3f, cy / 2f, (cx + 1) / 3f, (cy + 1) / 2f);
        }
        // The five dice share this mesh and material, so a change to either shows on all of them.
        var mesh = MeshBuilder.Box(new Vector3(0.8f), cells);
        var material = new Material(Color.White, pips);
        material.SetFloat("_Glossiness", 0.45f);
        // Values on top, from left to right. Each must occur in FaceValues, or IndexOf gives -1
        // and the lookup of the normal throws.
        int[] shown = [5, 1, 3, 6, 1];
        var shadowMesh = MeshBuilder.Disc(0.75f, 40);
        var shadowMaterial = new Material(new Color(0, 0, 0, 0.55f), Texture.Create(64, 64, (x, y) =>
        {
            // 31.5 is the middle of 64 pixels. Opacity falls evenly to 0 at a radius of 32 pixels,
            // and the clamp keeps the corners at 0.
            var dx = (x - 31.5f) / 32f;
            var dy = (y - 31.5f) / 32f;
            return new Color(1, 1, 1, Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1));
        }, "shadow")) { Lit = false };
        for (var i = 0; i < 5; i++)
        {
            var die = new GameObject("Die" + (i + 1));
            die.AddComponent(new MeshRenderer { SharedMesh = mesh, SharedMaterial = material });
            die.AddComponent<BoxCollider>().FitTo(mesh);
            // Spreads the dice over an arc from -0.8 to 0.8 radians. The middle die has angle 0
            // and lands at (0, 0.4, 1.0); the height 0.4 is half the box, so it rests on the felt.
            var angle = (i - 2) * 0.4f;
            die.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 3.1f, 0.4f, MathF.Cos(angle) * 1.9f - 0.9f);
            var shadow = new GameObject("Shadow");
            shadow.AddComponent(new MeshRenderer { SharedMesh = shadowMesh, SharedMaterial = shadowMaterial });
            // Slightly above the felt to avoid flicker between coplanar surfaces. The shadow is no
            // child of the die, so the die's rotation does not tilt it.
            shadow.Transform.LocalPosition = die.Transform.LocalPosition with { Y = 0.012f };
            var up = FaceNormals[Array.IndexOf(FaceValues, shown[i])];
            // The right-hand rotation applies first: it brings the wanted face up, and the turn
            // about Y then keeps it up. Swapping the factors could tip another face to the top.
            die.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle + (i % 2 == 0 ? 0.25f : -0.2f)) * FromTo(up, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Shortest rotation between two directions. Both must have unit length, because the dot
    /// product is used as the cosine of the angle.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot > 0.9999f) return Quaternion.Identity;
        // Opposite vectors have a zero cross product, which cannot be normalised, so a half turn
        // about X is used. This suits -Y to Y, the case of value 6.
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot)));
    }

    /// <summary>Six die faces in a 3×2 grid (values 1..6 left to right, top to bottom).</summary>
    internal static Texture PipAtlas()
    {
        const int cell = 128;
        var ivory = new Color(0.97f, 0.95f, 0.9f);
        var edge = new Color(0.8f, 0.77f, 0.72f);
        var pip = new Color(0.12f, 0.12f, 0.14f);
        var red = new Color(0.75f, 0.1f, 0.12f);
        // Indexed by value minus one, with pip centres as fractions of a cell.
        var layouts = new (float x, float y)[][]
        {
            [(0.5f, 0.5f)],
            [(0.27f, 0.27f), (0.73f, 0.73f)],
            [(0.27f, 0.27f), (0.5f, 0.5f), (0.73f, 0.73f)],
            [(0.27f, 0.27f), (0.73f, 0.27f), (0.27f, 0.73f), (0.73f, 0.73f)],
            [(0.27f, 0.27f), (0.73f, 0.27f), (0.5f, 0.5f), (0.27f, 0.73f), (0.73f, 0.73f)],
            [(0.27f, 0.25f), (0.73f, 0.25f), (0.27f, 0.5f), (0.73f, 0.5f), (0.27f, 0.75f), (0.73f, 0.75f)],
        };
        return Texture.Create(cell * 3, cell * 2, (x, y) =>
        {
            // Integer division picks column and row: pixel (200, 130) is in column 1, row 1,
            // giving face 4, which is value 5.
            var face = x / cell + y / cell * 3;
            var u = (x % cell + 0.5f) / cell;
            var v = (y % cell + 0.5f) / cell;
            var border = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
            // Blends from the edge colour to ivory over the outer ninth of the cell, about 14
            // pixels.
            var c = Color.Lerp(edge, ivory, Math.Clamp(border * 9f, 0f, 1f));
            var radius = face == 0 ? 0.15f : 0.095f;
            foreach (var (px, py) in layouts[face])
            {
                var d = MathF.Sqrt((u - px) * (u - px) + (v - py) * (v - py));
                // The distance inside the pip's rim in pixels, clamped to 0..1, gives the pip a
                // soft edge one pixel wide.
                var cover = Math.Clamp((radius - d) * cell, 0f, 1f);
                c = Color.Lerp(c, face == 0 ? red : pip, cover);
            }
            return c;
        }, "pips");
    }

    private static void BuildText()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent(new Canvas { ReferenceHeight = 720 });
        var bar = new GameObject("TitleBar", canvasGo.Transform);
        bar.AddComponent(new Panel { Color = new Color(0.03f, 0.04f, 0.06f, 0.55f), RaycastTarget = false })
            .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(760, 64));
        // A child of the bar, so Stretch fits the text to the bar and both move together.
        var title = new GameObject("Title", bar.Transform);
        title.AddComponent(new Label
        {
            Text = "<b>Velkas</b>  \u00b7  five hidden dice, <color=#F2C14E>ones are wild</color>",
            FontSize = 30,
            Color = new Color(0.95f, 0.95f, 0.93f),
        }).RectTransform.Stretch();
        // Anchored at the vertical edge opposite the bar: y 1 with offset -18 against y 0 with 28,
        // so both offsets point inwards.
        var hint = new GameObject("Hint", canvasGo.Transform);
        hint.AddComponent(new Label { Text = "Esc to quit", FontSize = 18, Color = new Color(1, 1, 1, 0.55f) })
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(300, 30));
    }
}
