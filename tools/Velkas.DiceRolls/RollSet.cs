using System.Numerics;
using Velkas.Match.View;

namespace Velkas.DiceRolls;

/// <summary>
/// Makes the recorded rolls "dice/{n}/{k}": for each recording a random source seeded from the set's seed, n and k,
/// throws until one throw keeps every rule of <see cref="RollCheck"/>. The same seed always gives the same bytes.
/// </summary>
public static class RollSet
{
    public const int DEFAULT_SEED = 20261226;
    public const int MAX_ATTEMPTS = 400;

    /// <summary>Told about every throw tried (the tool's verbose mode).</summary>
    public static Action<string>? Probe;

    public static int Parallelism = Environment.ProcessorCount;

    /// <summary>The stored bytes of recording <paramref name="k"/> of <paramref name="dice"/> dice.</summary>
    public static byte[] Make(int dice, int k, int seed)
    {
        var rng = new Random(unchecked(seed * 7919 + dice * 1009 + k));
        for (int attempt = 0; attempt < MAX_ATTEMPTS; attempt++)
        {
            var take = RollSimulator.Throw(dice, rng);
            if (take is null) { Probe?.Invoke($"{dice}/{k} attempt {attempt}: still moving"); continue; }
            var stored = Stored(take);
            var fault = RollCheck.Fault(dice, stored.positions, stored.orientations);
            Probe?.Invoke($"{dice}/{k} attempt {attempt}: {take.frames} frames, {fault ?? "kept"}");
            if (fault is not null) continue;
            return stored.bytes;
        }
        throw new InvalidOperationException($"no acceptable throw of {dice} dice for recording {k}");
    }

    /// <summary>Writes recordings 0 to count − 1 for 1 to maxDice dice under root/dice/{n}/{k}.bytes; returns the bytes written.</summary>
    public static long WriteAll(string root, int seed, int maxDice = 5, int count = 100)
    {
        long total = 0;
        var jobs = new List<(int n, int k)>();
        for (int n = 1; n <= maxDice; n++)
        {
            Directory.CreateDirectory(Path.Combine(root, "dice", n.ToString()));
            for (int k = 0; k < count; k++) jobs.Add((n, k));
        }
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Parallelism }, job =>
        {
            var bytes = Make(job.n, job.k, seed);
            File.WriteAllBytes(Path.Combine(root, "dice", job.n.ToString(), job.k + ".bytes"), bytes);
            Interlocked.Add(ref total, bytes.Length);
        });
        return total;
    }

    /// <summary>
    /// The take as the game will read it back (float Euler angles), so that the checks and the recorded
    /// end faces see exactly the stored poses.
    /// </summary>
    private static (byte[] bytes, Vector3[] positions, Quaternion[] orientations) Stored(RollTake take)
    {
        int count = take.positions.Length;
        var records = new (Vector3 position, Vector3 rotation)[count];
        var orientations = new Quaternion[count];
        for (int i = 0; i < count; i++)
        {
            var euler = DieOrientation.ToEuler(take.orientations[i]);
            records[i] = (take.positions[i], euler);
            orientations[i] = DieOrientation.FromEuler(euler);
        }
        var faces = new int[take.dice];
        int last = take.dice * (take.frames - 1);
        for (int d = 0; d < take.dice; d++) faces[d] = DieOrientation.FaceUp(orientations[last + d]);
        return (DiceRecording.Write(faces, records), take.positions, orientations);
    }
}
