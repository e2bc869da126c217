using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velkas.Match.View;

namespace Velkas.DiceRolls;

/// <summary>The poses of every die at every frame of one simulated throw, frame-major.</summary>
internal sealed record RollTake(int dice, Vector3[] positions, Quaternion[] orientations)
{
    public int frames => positions.Length / dice;
}

/// <summary>
/// Throws dice onto the table with the rigid-body world: gravity, bounces, friction and contacts between the dice
/// and with the table. One throw is decided entirely by the random source it is given.
/// </summary>
internal static class RollSimulator
{
    public const float FRAME_SECONDS = 0.016666f;
    public const int MAX_FRAMES = 360;

    private const float GRAVITY = 60f;
    // contacts are found once per world step: small steps keep fast dice from reaching into the table
    private const int STEPS_PER_FRAME = 12;
    private const int SUBSTEPS = 1;
    private const float REST_SPEED = 0.05f;
    private const int REST_FRAMES = 12;

    /// <summary>Simulates one throw; none when the dice were still moving after <see cref="MAX_FRAMES"/>.</summary>
    public static RollTake? Throw(int dice, Random rng)
    {
        var world = new World
        {
            Gravity = new JVector(0, -GRAVITY, 0),
            SubstepCount = SUBSTEPS,
            SolverIterations = (10, 4),
            AllowDeactivation = false,
            // contacts solved in a repeatable order: the same seed gives the same roll
            SolveMode = SolveMode.Deterministic,
        };

        var table = world.CreateRigidBody();
        table.AddShape(new BoxShape(80f, 2f, 80f));
        table.Position = new JVector(0, DiceRollStage.TABLE_TOP_Y - 1f, 0);
        table.MotionType = MotionType.Static;
        table.Friction = 0.4f;
        table.Restitution = 0.5f;

        var bodies = new RigidBody[dice];
        var throwVelocity = new Vector3(Range(rng, -1.5f, 1.5f), Range(rng, 0.5f, 2.5f), -Range(rng, 6f, 9f));
        var starts = StartPositions(dice, rng);
        for (int d = 0; d < dice; d++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(DiceRollStage.DIE_EDGE));
            body.Friction = 0.35f;
            body.Restitution = 0.5f;
            // damping is taken per world step: about 10 % of the speed and 30 % of the spin a second
            body.Damping = (0.1f / (60 * STEPS_PER_FRAME), 0.3f / (60 * STEPS_PER_FRAME));
            body.Position = ToJ(starts[d]);
            body.Orientation = ToJ(RandomOrientation(rng));
            var v = throwVelocity + new Vector3(Range(rng, -0.8f, 0.8f), Range(rng, -0.5f, 0.5f), Range(rng, -0.8f, 0.8f));
            body.Velocity = ToJ(v);
            body.AngularVelocity = new JVector(Range(rng, -12f, 12f), Range(rng, -12f, 12f), Range(rng, -12f, 12f));
            bodies[d] = body;
        }

        var positions = new List<Vector3>();
        var orientations = new List<Quaternion>();
        Record(bodies, positions, orientations);
        int still = 0;
        for (int frame = 1; frame < MAX_FRAMES; frame++)
        {
            for (int s = 0; s < STEPS_PER_FRAME; s++) world.Step(FRAME_SECONDS / STEPS_PER_FRAME, false);
            Record(bodies, positions, orientations);
            still = AllStill(bodies) ? still + 1 : 0;
            if (still >= REST_FRAMES)
                return new RollTake(dice, [.. positions], [.. orientations]);
        }
        return null;
    }

    /// <summary>Start points above the player's edge of the table, far enough apart that no two dice touch.</summary>
    private static Vector3[] StartPositions(int dice, Random rng)
    {
        var centre = new Vector3(Range(rng, -1f, 1f), Range(rng, 4.5f, 6f), Range(rng, 9f, 10f));
        if (dice == 1) return [centre];
        // corners of a regular polygon whose sides exceed a die's diagonal (1.74)
        float radius = 0.95f / MathF.Sin(MathF.PI / dice);
        float turn = Range(rng, 0f, MathF.Tau);
        var result = new Vector3[dice];
        for (int d = 0; d < dice; d++)
        {
            float a = turn + MathF.Tau * d / dice;
            result[d] = centre + new Vector3(MathF.Cos(a) * radius, Range(rng, -0.3f, 0.3f), MathF.Sin(a) * radius * 0.8f);
        }
        return result;
    }

    private static bool AllStill(RigidBody[] bodies)
    {
        foreach (var b in bodies)
            if (b.Velocity.Length() > REST_SPEED || b.AngularVelocity.Length() > REST_SPEED) return false;
        return true;
    }

    private static void Record(RigidBody[] bodies, List<Vector3> positions, List<Quaternion> orientations)
    {
        foreach (var b in bodies)
        {
            var p = b.Position;
            var q = b.Orientation;
            positions.Add(new Vector3(p.X, p.Y, p.Z));
            orientations.Add(Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W)));
        }
    }

    private static Quaternion RandomOrientation(Random rng)
    {
        // uniform over all orientations (Shoemake)
        float u1 = rng.NextSingle(), u2 = rng.NextSingle() * MathF.Tau, u3 = rng.NextSingle() * MathF.Tau;
        float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }

    private static float Range(Random rng, float min, float max) => min + (max - min) * rng.NextSingle();

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
