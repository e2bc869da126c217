/*
 * Simulates short-lived particles and hands them to the renderer as billboards. Emit appends
 * particles at the object's position, Update ages and moves them and drops the expired ones, and
 * RenderRegistry.DrawWorld calls Draw for each camera pass that sees the object. All three work on
 * the same list. Size and colour are worked out from age while drawing, so changing those
 * properties also alters particles already in flight.
 */
using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.Rendering;

/// <summary>Bursts of camera-facing particles that fly out, fall, fade and shrink.</summary>
public sealed class ParticleBurst : Component
{
    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life;
    }

    private readonly Random random = new();
    internal List<Particle> particles = [];

    public Texture? Texture { get; set; }
    public float Speed { get; set; } = 2f;
    public float Lifetime { get; set; } = 1f;
    public Vector3 Gravity { get; set; } = new(0, -4f, 0);
    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.02f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public int AliveCount => particles.Count;

    /// <summary>Sends out <paramref name="count"/> particles from the object's position.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            // Y runs from 0 to 1.5 and X and Z from -1 to 1, so particles start level or upwards,
            // never downwards.
            var dir = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 1.5f, random.NextSingle() * 2 - 1);
            if (dir == Vector3.Zero) dir = Vector3.UnitY;
            particles.Add(new Particle
            {
                Position = origin,
                Velocity = Vector3.Normalize(dir) * Speed * (0.5f + random.NextSingle() * 0.5f),
                Life = Lifetime * (0.7f + random.NextSingle() * 0.3f),
            });
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // Runs backwards because RemoveAt shifts later entries down; a forward loop would skip the
        // one after each removal.
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            // Particle is a struct, so p is a copy and its changes are lost unless written back.
            particles[i] = p;
        }
    }

    protected override void OnCloned() => particles = [];

    internal void Draw(IRenderer r)
    {
        foreach (var p in particles)
        {
            // For a positive Life, t goes from 0 at birth towards 1; halfway, the default size is
            // 0.085.
            var t = p.Age / p.Life;
            var size = StartSize + (EndSize - StartSize) * t;
            r.DrawBillboard(Texture, p.Position, new Vector2(size), Color.Lerp(StartColor, EndColor, t));
        }
    }

    internal override void Register(GameHost host) => host.Render.Particles.Add(this);
    internal override void Unregister(GameHost host) => host.Render.Particles.Remove(this);
}
