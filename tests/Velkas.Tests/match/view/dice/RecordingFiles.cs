using System.Numerics;
using Velkas.Match.View;

namespace Velkas.Tests.Match.View;

/// <summary>Recordings made in code, and the committed ones of the repository.</summary>
internal static class RecordingFiles
{
    /// <summary>The repository's assets folder, found from the test's own folder upwards.</summary>
    public static string RepositoryAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "dice", "1"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/dice above " + AppContext.BaseDirectory);
    }

    public static string CommittedPath(int dice, int k) => Path.Combine(RepositoryAssets(), "dice", dice.ToString(), k + ".bytes");

    /// <summary>
    /// Bytes of a recording whose die d at frame f lies at (d, 100 + f, 0) with rotation (0, f, 0), so that
    /// every record tells its own index; every die ends on <paramref name="face"/>.
    /// </summary>
    public static byte[] Numbered(int dice, int frames, int face = 1)
    {
        var records = new List<(Vector3, Vector3)>();
        for (int f = 0; f < frames; f++)
            for (int d = 0; d < dice; d++)
                records.Add((new Vector3(d, 100 + f, 0), new Vector3(0, f, 0)));
        return DiceRecording.Write(Enumerable.Repeat(face, dice).ToArray(), records);
    }

    /// <summary>
    /// One die that falls from height 5 and lands at frame <paramref name="landingFrame"/>, then lies still,
    /// resting with <paramref name="restingFace"/> up, <paramref name="frames"/> frames in all.
    /// </summary>
    public static byte[] Falling(int frames, int landingFrame, int restingFace)
    {
        var rest = DieOrientation.ToEuler(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f) * DiceAnimationLoader.getDiceFace(restingFace));
        var records = new List<(Vector3, Vector3)>();
        for (int f = 0; f < frames; f++)
        {
            float y = f >= landingFrame ? 0.5f : 5f - 4.5f * f / landingFrame;
            records.Add((new Vector3(0, y, 3), rest));
        }
        return DiceRecording.Write([restingFace], records);
    }
}
