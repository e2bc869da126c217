/*
 * Creates two cylinders under the seat, each with its own material and Animator, and stores the
 * animators in o.lives, a flat array shared by the seats.
 */
using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>The seat's two life markers on either side of its band, which shrink when a life is lost; hidden at first.</summary>
internal static class SeatLivesBuilder
{
    public static void Build(TableSceneObjects o, GameObject seat, int s)
    {
        for (int k = 0; k < 2; k++)
        {
            // The number matches the index in o.lives: seat 3 owns 6 (left, x = -3.1) and 7 (x =
            // 3.1).
            var life = new GameObject("life" + (2 * s + k), seat.Transform);
            var mat = new Material(new Color(0.92f, 0.2f, 0.25f));
            mat.SetColor("_EmissionColor", new Color(0.35f, 0.05f, 0.07f));
            Renderer(life, MeshBuilder.Cylinder(0.32f, 0.16f, 24), mat);
            life.Transform.LocalPosition = new Vector3((k == 0 ? -1 : 1) * 3.1f, 0.09f, TABLE_RADIUS - 1.2f);
            var anim = life.AddComponent<Animator>();
            // Only x and z shrink, to 0.5 at t = 1, so the marker narrows but keeps its height.
            anim.AddClip(new AnimationClip("lost", 0.3f, (go, t) => go.Transform.LocalScale = new Vector3(1f - 0.5f * t, 1f, 1f - 0.5f * t)));
            anim.AddClip(new AnimationClip("kept", 0.3f, (go, t) => go.Transform.LocalScale = Vector3.One));
            anim.BindBool("state", "lost", "kept");
            life.SetActive(false);
            o.lives[2 * s + k] = anim;
        }
    }
}
